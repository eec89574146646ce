/*
 * Checks the two things that blow up in place: barrels, which burst when their health runs out and
 * set off their neighbours, and mines, which burst when a body comes near or a shot lands. Both
 * deal radius damage that shrinks with distance, so the expected numbers follow from the radius
 * and damage set in the Barrel and PlaceMine helpers. Tests listen to the Exploded or Triggered
 * event for order and cause, and read the damage from recording targets. Time is advanced in short
 * steps to fall before or after a chain or arming delay.
 */
using System.Numerics;
using Velmora.Engine;
using static Velmora.Kits.Tests.Combat.CombatFixture;

namespace Velmora.Kits.Tests.Combat;

[Collection("World")]
public class ExplosiveTests
{
    /// <summary>
    /// With a radius of 5 m, barrels 4 m apart reach the next one but not the one after, at 8 m.
    /// That spacing is what makes a chain run in order.
    /// </summary>
    static ExplosiveObject Barrel(string name, Vector3 at)
    {
        var barrel = Box(name, at, Vector3.One).SceneObject.AddComponent<ExplosiveObject>();
        barrel.health = 10f;
        barrel.explosionRadius = 5f;
        barrel.explosionDamage = 100f;
        barrel.chainDelay = 0.2f;
        return barrel;
    }

    [Fact]
    public void A_shot_barrel_sets_off_its_neighbours_one_after_another_and_spares_what_is_out_of_reach()
    {
        var host = NewWorld();
        var a = Barrel("A", Vector3.Zero);
        var b = Barrel("B", new Vector3(4, 0, 0));
        var c = Barrel("C", new Vector3(8, 0, 0));
        var d = Barrel("D", new Vector3(20, 0, 0));
        var order = new List<string>();
        foreach (var x in new[] { a, b, c, d }) { var n = x.SceneObject.Name; x.Exploded += _ => order.Add(n); }
        var bystander = TargetBox("Bystander", new Vector3(10, 0, 0));
        host.Step();

        // 15 damage exceeds the 10 health, and the burst happens inside this call: the order list
        // is checked with no frame in between.
        a.ApplyDamage(15f, Vector3.UnitX, Vector3.Zero, null, isPlayer: true, isExplosion: false);
        Assert.Equal(new[] { "A" }, order);      // a shot goes off at once
        Assert.True(b.IsDetonating);
        host.Advance(0.1f);
        Assert.Equal(new[] { "A" }, order);      // a chained one waits its delay
        // 0.7 s have now passed, enough for two chain delays of 0.2 s: B bursts at about 0.2 s and
        // C at about 0.4 s.
        host.Advance(0.6f);

        Assert.Equal(new[] { "A", "B", "C" }, order);
        Assert.False(d.IsDetonating);
        Assert.True(a.SceneObject.IsDestroyed && b.SceneObject.IsDestroyed && c.SceneObject.IsDestroyed);
        var hit = Assert.Single(bystander.Hits); // only C's blast reaches it
        Assert.True(hit.isExplosion);
        // The bystander's centre is 2 m from C, giving 100 * (1 - 2/5) = 60. B, 6 m away, is out
        // of range.
        Assert.Equal(60f, hit.damage, 2);
    }

    [Fact]
    public void A_barrel_takes_hits_until_its_health_is_gone_and_bursts_only_once()
    {
        var host = NewWorld();
        var a = Barrel("A", Vector3.Zero);
        int bursts = 0;
        a.Exploded += _ => bursts++;
        host.Step();
        a.ApplyDamage(6f, Vector3.UnitX, Vector3.Zero, null, true, false);
        Assert.Equal(0, bursts);
        // The first hit left 4 health, so this one bursts the barrel. The next arrives before a
        // frame has run and must not raise the event again.
        a.ApplyDamage(6f, Vector3.UnitX, Vector3.Zero, null, true, false);
        a.ApplyDamage(6f, Vector3.UnitX, Vector3.Zero, null, true, false);
        host.Step();
        Assert.Equal(1, bursts);
        Assert.NotNull(host.World.Find("Explosion effect"));
    }
}

[Collection("World")]
public class MineTests
{
    static Mine PlaceMine(Vector3 at)
    {
        var mine = new SceneObject("Mine");
        mine.Transform.Position = at;
        var m = mine.AddComponent<Mine>();
        m.explosionRadius = 4f;
        m.explosionDamage = 80f;
        m.armDelay = 0.2f;
        return m;
    }

    [Theory]
    [InlineData(PhysicsLayers.PlayerBody, true)]
    [InlineData(PhysicsLayers.NpcBody, true)]
    [InlineData(PhysicsLayers.NpcBodyPart, true)]
    [InlineData(Layers.Default, false)]
    [InlineData(PhysicsLayers.LevelGeometry, false)]
    public void A_mine_goes_off_for_the_player_and_npc_bodies_only(int layer, bool goesOff)
    {
        var host = NewWorld();
        var mine = PlaceMine(Vector3.Zero);
        var walker = TargetBox("Walker", new Vector3(5, 0, 0), layer: layer);
        // The walker waits 5 m off while the 0.2 s arming delay runs out, so the later result
        // depends on its layer alone.
        host.Advance(0.5f);
        Assert.False(mine.HasExploded);

        // Moved by navigation: no rigid body, no trigger contact.
        walker.Transform.Position = new Vector3(1f, 0, 0);
        host.Advance(0.2f);

        Assert.Equal(goesOff, mine.HasExploded);
        Assert.Equal(goesOff, mine.SceneObject.IsDestroyed);
        // At 1 m from a 4 m blast the share is 3/4, so 80 becomes 60.
        if (goesOff) Assert.Equal(80f * (1f - 1f / 4f), Assert.Single(walker.Hits).damage, 2);
    }

    [Fact]
    public void A_mine_is_harmless_until_armed_and_a_shot_sets_it_off()
    {
        var host = NewWorld();
        var mine = PlaceMine(Vector3.Zero);
        var player = new SceneObject("Player");
        var entry = player.AddComponent<PlayerEntry>();
        var body = Box("Capsule", new Vector3(0.5f, 0, 0), new Vector3(1, 2, 1), PhysicsLayers.PlayerBody);
        body.SceneObject.SetParent(player);
        // One frame is about 0.017 s, well inside the 0.2 s arming delay, although the player's
        // box already covers the mine.
        host.Step();
        Assert.False(mine.HasExploded); // standing on it when the level starts
        host.Advance(0.3f);
        Assert.True(mine.HasExploded);
        Assert.Single(entry.Hits);

        var second = PlaceMine(new Vector3(30, 0, 0));
        // Starts as a real collider so that the final null check proves the event was raised, and
        // with no collider: a shot has no body to report.
        Collider? by = new BoxCollider();
        second.Triggered += c => by = c;
        // The second mine is still unarmed after this single frame, so the delay holds back the
        // proximity check but not a shot.
        host.Step();
        second.ApplyDamage(5f, Vector3.UnitX, Vector3.Zero, null, true, false);
        Assert.True(second.HasExploded);
        Assert.Null(by);
    }
}
