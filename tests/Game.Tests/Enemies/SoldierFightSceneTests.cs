/*
 * Plays a whole fight with soldiers loaded from the game's content: three are placed, alerted,
 * left to shoot at the player and then killed one by one. TargetPlayer takes the hits and counts
 * them, so the test can tell whether fire arrives and whether it stops. The order of the setup
 * matters: content is mounted before the soldier is loaded, and the ground exists before
 * navigation is baked.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Enemies;

/// <summary>The player's body as the soldiers see it: a collider on the player layer and a damage entry.</summary>
sealed class TargetPlayer : Behaviour, IPlayerDamage
{
    public float hitPoints = 100f;
    public int hits;

    /// <summary>
    /// Hit points are not clamped and may fall below zero, so a long fight never ends itself and
    /// the totals stay comparable.
    /// </summary>
    public void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack)
    {
        hitPoints -= damage;
        hits++;
    }
}

[Collection("World")]
public class SoldierFightSceneTests
{
    [Fact]
    public void Three_alerted_soldiers_shoot_the_player_and_shot_dead_leave_their_corpses_where_they_stood()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var world = host.World;
        GameContent.Mount(world);
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.LevelGeometry };
        // The box is 1 m high, so its top lies at height 0, where the soldiers stand.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(60, 1, 60), walkable = true });
        NavigationSystem.For(world).Bake();
        SoldierFixture.CountingLevel();

        var player = new SceneObject("Player") { Tag = "Player", Layer = PhysicsLayers.PlayerBody };
        player.Transform.Position = new Vector3(0, 0.9f, -15);
        player.AddComponent(new CapsuleCollider { radius = 0.4f, height = 1.8f });
        var target = player.AddComponent<TargetPlayer>();

        var spots = new[] { new Vector3(-6, 0, 10), new Vector3(0, 0, 12), new Vector3(6, 0, 10) };
        var soldiers = new List<SceneObject>();
        foreach (var spot in spots)
        {
            var route = new SceneObject("Attack route");
            var w = new SceneObject("Waypoint 0");
            w.SetParent(route);
            // The only waypoint is the soldier's own spot, so taking his attack route means
            // holding his place.
            w.Transform.Position = spot;
            var path = route.AddComponent<WaypointPath>();
            var soldier = world.Instantiate(world.Resources.Load("Enemies/Rifleman")!, spot, MathUtil.FromEuler(0, 180, 0));
            var c = soldier.GetComponent<Enemy_Controller>()!;
            c.AttackingPoints = path;
            // He must not set off by himself; GetAlert starts him once all three are in place.
            c.onStart = false;
            soldiers.Add(soldier);
        }
        host.Step();
        foreach (var s in soldiers) s.GetComponent<Enemy_Controller>()!.GetAlert();

        host.Advance(12f);
        Assert.True(target.hits > 0, "the player was hit");
        Assert.True(target.hitPoints < 100f);

        foreach (var (soldier, spot) in soldiers.Zip(spots))
        {
            // Position and health are read before the hit, because the soldier is destroyed one
            // step after it.
            var stood = soldier.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(stood.X, stood.Z), new Vector2(spot.X, spot.Z)) < 1f, "each held its cover");
            var health = soldier.GetComponent<Enemy_Health>()!;
            var head = soldier.GetComponentsInChildren<Enemy_DamageHandler>().Single(h => h.Name == "Head");
            head.ApplyDamage(100, Vector3.Normalize(stood - player.Transform.Position), player.Transform.Position, player.Transform, true, false);
            host.Step();
            Assert.True(soldier.IsDestroyed);
            var corpse = health.dead!;
            Assert.True(Vector3.Distance(stood, corpse.Position) < 0.01f, "the corpse takes the soldier's place");
        }
        Assert.Equal(3, world.FindObjectOfType<_LevelManager>()!.GetTotalEnemiesKilled());
        float hpAtEnd = target.hitPoints;
        host.Advance(3f);
        // Compared with the hit points left after the last kill, not with 100; 12 points are
        // allowed for bullets already on their way.
        Assert.True(target.hitPoints >= hpAtEnd - 12f, "no new fire once they are dead (bullets in flight may still land)");
    }
}
