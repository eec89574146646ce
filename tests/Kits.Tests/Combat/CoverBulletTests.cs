/*
 * Fires single bullets through small physics scenes and checks what they hit, whom they blame and
 * when they vanish. Each test makes a new world first, because the fixture's boxes, targets and
 * bullets are created without naming one; it then sets the bullet's fields and advances time in
 * frames of 1/60 s. Targets record the hits they receive, so a test reads the outcome from those
 * lists and from whether the bullet's object is destroyed. Bullets start at the origin, and the
 * aim point gives only a direction, not a range.
 */
using System.Numerics;
using Velmora.Engine;
using static Velmora.Kits.Tests.Combat.CombatFixture;

namespace Velmora.Kits.Tests.Combat;

[Collection("World")]
public class CoverBulletTests
{
    [Fact]
    public void A_bullet_hurts_the_first_receiver_in_its_path_once_and_is_gone()
    {
        var host = NewWorld();
        var front = TargetBox("Front", new Vector3(0, 0, 20));
        var behind = TargetBox("Behind", new Vector3(0, 0, 30));
        var shooter = new SceneObject("Shooter").Transform;
        // The aim point 1 m ahead is normalised into a rotation, so the bullet flies on along +Z
        // to the targets at 20 and 30 m.
        var bullet = Bullet(Vector3.Zero, new Vector3(0, 0, 1), damage: 4f);
        bullet.owner = shooter;

        host.Advance(1.5f);

        var hit = Assert.Single(front.Hits);
        Assert.Equal(4f, hit.damage);
        Assert.Same(shooter, hit.attacker);
        Assert.False(hit.isExplosion);
        Assert.True(Vector3.Dot(hit.dir, Vector3.UnitZ) > 0.99f);
        Assert.Empty(behind.Hits);
        Assert.True(bullet.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_fast_bullet_still_hits_a_thin_wall_it_would_jump_over_in_one_frame()
    {
        var host = NewWorld();
        var wall = TargetBox("Thin", new Vector3(0, 0, 10), size: 0.05f);
        var bullet = Bullet(Vector3.Zero, new Vector3(0, 0, 1));
        // One step is 200 times the wall's 0.05 m thickness, so the hit must come from testing the
        // path between two positions, not from overlap at the end of a frame.
        bullet.speed = 600f; // 10 m per frame
        host.Advance(0.2f);
        Assert.Single(wall.Hits);
    }

    [Fact]
    public void A_bullet_hits_the_player_through_his_damage_entry_on_a_parent_of_the_collider()
    {
        var host = NewWorld();
        var player = new SceneObject("Player");
        var entry = player.AddComponent<PlayerEntry>();
        var body = Box("Body", new Vector3(0, 0, 15), new Vector3(1, 2, 1), PhysicsLayers.PlayerBody);
        // The collider's own object has no receiver, so the bullet must search up the parents to
        // find the damage entry. The player stands at the origin, so parenting does not shift the
        // body.
        body.SceneObject.SetParent(player);
        var enemy = new SceneObject("Enemy").Transform;
        var bullet = Bullet(Vector3.Zero, new Vector3(0, 0, 15), damage: 7f);
        bullet.owner = enemy;

        host.Advance(1f);

        var hit = Assert.Single(entry.Hits);
        Assert.Equal((7f, enemy, false), (hit.damage, hit.attacker, hit.melee));
    }

    [Fact]
    public void A_bullet_passes_over_its_shooters_own_colliders()
    {
        var host = NewWorld();
        var shooter = TargetBox("Shooter", new Vector3(0, 0, 2), size: 1f);
        var victim = TargetBox("Victim", new Vector3(0, 0, 10));
        var bullet = Bullet(Vector3.Zero, new Vector3(0, 0, 1));
        // The shooter's box spans z 1.5 to 2.5, right in the line of fire. Ownership alone lets
        // the bullet through; without it the shooter would be the first receiver hit.
        bullet.owner = shooter.Transform;
        host.Advance(1f);
        Assert.Empty(shooter.Hits);
        Assert.Single(victim.Hits);
    }

    [Fact]
    public void A_bullet_that_meets_nothing_is_gone_after_three_seconds_and_hurts_nothing_later()
    {
        var host = NewWorld();
        var bullet = Bullet(Vector3.Zero, new Vector3(0, 0, 1));
        bullet.speed = 10f;
        // Beyond 3 s of flight at 10 m/s.
        var far = TargetBox("Far", new Vector3(0, 0, 35));

        // The two advances bracket the lifetime, at 2.9 s and 3.1 s. By 3 s the bullet has flown
        // 30 m, short of the far box's face at 34.5 m; the further 2 s would carry a surviving
        // bullet through it.
        host.Advance(2.9f);
        Assert.False(bullet.SceneObject.IsDestroyed);
        host.Advance(0.2f);
        Assert.True(bullet.SceneObject.IsDestroyed);
        host.Advance(2f);
        Assert.Empty(far.Hits);
    }

    [Fact]
    public void A_homing_bullet_fired_sideways_turns_onto_its_target()
    {
        var host = NewWorld();
        var aim = TargetBox("Aim", new Vector3(0, 0, 20));
        var decoy = TargetBox("Decoy", new Vector3(20, 0, 0));
        var bullet = Bullet(Vector3.Zero, new Vector3(1, 0, 0));
        bullet.speed = 15f;
        // Read as degrees per second, this makes the quarter turn in about 0.25 s, or 3.75 m of
        // flight at 15 m/s, long before the decoy 20 m along the starting direction.
        bullet.turnRate = 360f;
        bullet.SetHomingTarget(aim.Transform);

        host.Advance(3f);

        Assert.Single(aim.Hits);
        Assert.Empty(decoy.Hits);
    }

    [Fact]
    public void A_wall_stops_a_bullet_without_damage_to_what_stands_behind_it()
    {
        var host = NewWorld();
        // The wall carries no hit receiver, so a bullet must end on a plain collider too, not just
        // on something it can damage.
        Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f), PhysicsLayers.LevelGeometry);
        var behind = TargetBox("Behind", new Vector3(0, 0, 10));
        var bullet = Bullet(Vector3.Zero, new Vector3(0, 0, 1));
        host.Advance(1f);
        Assert.Empty(behind.Hits);
        Assert.True(bullet.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_layer_mask_lets_a_bullet_fly_through_layers_it_does_not_test()
    {
        var host = NewWorld();
        var ghost = TargetBox("Ghost", new Vector3(0, 0, 5), layer: PhysicsLayers.Corpse);
        var victim = TargetBox("Victim", new Vector3(0, 0, 10));
        var bullet = Bullet(Vector3.Zero, new Vector3(0, 0, 1));
        // The ghost stands nearer on the same line, so the victim's hit shows that an untested
        // layer neither takes damage nor uses up the bullet.
        bullet.layerMask = Layers.Mask(Layers.Default);
        host.Advance(1f);
        Assert.Empty(ghost.Hits);
        Assert.Single(victim.Hits);
    }

    /// <summary>
    /// The gap between the flight line and the post is 0.3 m: a radius of 0 misses it, while 0.5 m
    /// reaches across.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void A_thick_path_test_catches_a_target_the_thin_ray_passes_by(float hitRadius, bool hits)
    {
        var host = NewWorld();
        var post = TargetBox("Post", new Vector3(0.8f, 0, 10), size: 1f); // its near face 0.3 m off the line
        var bullet = Bullet(Vector3.Zero, new Vector3(0, 0, 1));
        bullet.hitRadius = hitRadius;
        host.Advance(1f);
        Assert.Equal(hits ? 1 : 0, post.Hits.Count);
    }
}
