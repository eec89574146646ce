/*
 * Follows a rocket from the launcher on a vehicle through its flight to its burst, and checks the
 * blast damage that results. The Launcher helper builds a vehicle, a launcher parented to it and a
 * rocket template; Launch then puts a rocket into the world and returns it, so a test can
 * subscribe to Exploded or change its fields before advancing time. Targets around the expected
 * burst point record the damage. Two tests call the radius damage code directly, to fix its
 * falloff and its route to the player without a flight.
 */
using System.Numerics;
using Velmora.Engine;
using static Velmora.Kits.Tests.Combat.CombatFixture;

namespace Velmora.Kits.Tests.Combat;

[Collection("World")]
public class RocketTests
{
    static WeaponLauncher Launcher(Vector3 at, Vector3 towards, out SceneObject vehicle)
    {
        vehicle = new SceneObject("Vehicle");
        vehicle.Transform.Position = at;
        var launcherObj = new SceneObject("Launcher");
        // Passing false keeps the local position rather than the world one, so the launcher lands
        // on the vehicle. The rotation is set afterwards, in world terms, to face the aim point.
        launcherObj.SetParent(vehicle, false);
        launcherObj.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(towards - at));
        var launcher = launcherObj.AddComponent<WeaponLauncher>();
        var template = SceneObject.CreateTemplate("Rocket");
        var r = template.AddComponent<Rocket>();
        r.damage = 100f;
        r.explosionRadius = 5f;
        r.speed = 20f;
        launcher.rocket = template;
        return launcher;
    }

    /// <summary>
    /// The share is 1 - distance / radius: 2.5 m of 5 m leaves 50 of 100. Past the edge the result
    /// stays at 0 instead of going negative (7 m would give -40), and a radius of 0 also gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 100f)]
    [InlineData(2.5f, 5f, 50f)]
    [InlineData(5f, 5f, 0f)]
    [InlineData(7f, 5f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void Blast_damage_falls_off_linearly_to_nothing_at_the_edge(float distance, float radius, float expected) =>
        Assert.Equal(expected, RadiusDamage.Falloff(100f, distance, radius), 3);

    [Fact]
    public void A_launched_rocket_flies_from_the_launcher_and_bursts_on_the_first_thing_in_its_path()
    {
        var host = NewWorld();
        var launcher = Launcher(Vector3.Zero, new Vector3(0, 0, 1), out var vehicle);
        // The hull encloses the launch point, so the rocket starts inside a collider of its own
        // vehicle and must ignore it, both in flight and in the blast.
        var vehiclePart = TargetBox("Hull", Vector3.Zero, size: 1.5f);
        vehiclePart.SceneObject.SetParent(vehicle);
        Box("Wall", new Vector3(0, 0, 20), new Vector3(6, 6, 1), PhysicsLayers.LevelGeometry);
        var near = TargetBox("Near", new Vector3(1, 0, 19));     // ~1.1 m from the burst
        var far = TargetBox("Far", new Vector3(-4, 0, 19.5f));   // 4 m from the burst
        var outside = TargetBox("Outside", new Vector3(7, 0, 19)); // 7 m
        host.Step();

        var rocket = launcher.Launch();
        Assert.NotNull(rocket);
        Vector3? burst = null;
        rocket!.Exploded += p => burst = p;
        // At 20 m/s the wall's near face, at z = 19.5, is reached in just under 1 s, so the flight
        // fits.
        host.Advance(1.5f);

        Assert.NotNull(burst);
        Assert.InRange(burst!.Value.Z, 19.3f, 19.6f);
        Assert.True(rocket.SceneObject.IsDestroyed);
        var nearHit = Assert.Single(near.Hits);
        var farHit = Assert.Single(far.Hits);
        Assert.True(nearHit.isExplosion);
        Assert.True(nearHit.damage > farHit.damage, $"near {nearHit.damage} should exceed far {farHit.damage}");
        // 4 m from a 5 m blast leaves 100 * (1 - 4/5) = 20; the margin allows for the burst point
        // not lying exactly on the wall's face.
        Assert.InRange(farHit.damage, 15f, 25f);
        Assert.Empty(outside.Hits);
        Assert.Empty(vehiclePart.Hits); // its own hull neither stopped the rocket nor was hurt
        // The blame goes to the vehicle at the top of the hierarchy, not to the launcher object
        // beneath it.
        Assert.Same(vehicle.Transform, nearHit.attacker);
    }

    [Fact]
    public void A_rocket_that_meets_nothing_vanishes_after_eight_seconds_without_a_burst()
    {
        var host = NewWorld();
        var launcher = Launcher(Vector3.Zero, new Vector3(0, 0, 1), out _);
        var rocket = launcher.Launch()!;
        bool burst = false;
        rocket.Exploded += _ => burst = true;
        // The two advances end at 7.9 s and 8.1 s, either side of the lifetime. Running out of
        // time destroys the rocket without raising Exploded.
        host.Advance(7.9f);
        Assert.False(rocket.SceneObject.IsDestroyed);
        host.Advance(0.2f);
        Assert.True(rocket.SceneObject.IsDestroyed);
        Assert.False(burst);
    }

    [Fact]
    public void A_homing_rocket_follows_a_target_that_moves_off_its_line()
    {
        var host = NewWorld();
        var launcher = Launcher(Vector3.Zero, new Vector3(0, 0, 1), out _);
        var heli = TargetBox("Heli", new Vector3(0, 0, 40), size: 2f);
        // The target is set on the launcher before Launch, which is how the rocket comes to home
        // on it; the turn rate is set on the launched rocket itself.
        launcher.target = heli.Transform;
        var rocket = launcher.Launch()!;
        rocket.turnRate = 120f;
        host.Step();
        // The target jumps about 36 degrees off the line after one frame of flight, so a rocket
        // that had stored its first position would miss. The new spot is some 43 m away, a little
        // over 2 s at 20 m/s, within the 4 s allowed.
        heli.Transform.Position = new Vector3(25, 5, 35);

        host.Advance(4f);

        Assert.NotEmpty(heli.Hits);
        Assert.True(rocket.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_launcher_without_a_rocket_fires_nothing_and_says_so()
    {
        var host = NewWorld();
        var launcher = new SceneObject("Empty").AddComponent<WeaponLauncher>();
        // A missing rocket is reported by a null result and a log entry, not by an exception, so
        // callers have to check the result.
        Assert.Null(launcher.Launch());
        Assert.Contains(host.World.Log.Entries, e => e.Text.Contains("no rocket"));
    }

    [Fact]
    public void A_blast_reaches_the_player_through_his_damage_entry()
    {
        var host = NewWorld();
        var player = new SceneObject("Player");
        var entry = player.AddComponent<PlayerEntry>();
        var body = Box("Capsule", new Vector3(2, 0, 0), new Vector3(1, 2, 1), PhysicsLayers.PlayerBody);
        body.SceneObject.SetParent(player);
        host.Step();
        RadiusDamage.Apply(host.World, Vector3.Zero, 6f, 60f, Layers.All, null, isPlayer: false);
        var hit = Assert.Single(entry.Hits);
        // The body is 2 m from the centre of a 6 m blast: 60 * (1 - 2/6) = 40. It arrives through
        // the entry on the parent, since the capsule has none.
        Assert.Equal(40f, hit.damage, 2);
    }
}
