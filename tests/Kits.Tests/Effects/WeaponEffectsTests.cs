/*
 * Checks what a weapon shows when it fires: the impact chosen by the tag of the surface hit, and
 * the tracer line drawn to the hit point. Each test makes its own headless world, adds a weapon
 * and a wall, and steps one frame before calling the effects directly. Tracers come from a pool of
 * fixed size, so the second test counts distinct objects rather than shots.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits.Tests.Effects;

[Collection("World")]
public class WeaponEffectsTests
{
    [Theory]
    [InlineData("Metal", ImpactKind.Sparks)]
    [InlineData("Stone", ImpactKind.Sparks)]
    [InlineData("Flesh", ImpactKind.Blood)]
    [InlineData("Untagged", ImpactKind.Dust)]
    [InlineData("", ImpactKind.Dust)]
    public void The_impact_follows_the_surface_tag(string tag, ImpactKind kind)
    {
        var host = new HeadlessHost(new World());
        var fx = new SceneObject("Weapon").AddComponent<WeaponEffects>();
        var wall = new SceneObject("Wall") { Tag = tag };
        var box = wall.AddComponent<BoxCollider>();
        host.Step();

        Assert.True(fx.ImpactEffects(box, new Vector3(0, 1, 0), true, false, Vector3.UnitY));
        Assert.Equal(kind, fx.LastImpact);
        var emitter = fx.EmitterFor(kind);
        Assert.True(emitter.ParticleCount > 0);
        Assert.Equal(new Vector3(0, 1, 0), emitter.Transform.Position);
        // With no collider there is no surface to read a tag from, so the call reports that
        // nothing was shown.
        Assert.False(fx.ImpactEffects(null, Vector3.Zero, true, false, Vector3.UnitY));
    }

    [Fact]
    public void Tracers_stop_at_what_they_hit_and_are_reused_rather_than_created_per_shot()
    {
        var host = new HeadlessHost(new World());
        var fx = new SceneObject("Weapon").AddComponent<WeaponEffects>();
        fx.tracerCount = 3;
        var wall = new SceneObject("Wall");
        // The expected end at Z 10 is the near face of the box: its centre at 10.5 less half of a
        // depth of 1.
        wall.Transform.Position = new Vector3(0, 0, 10.5f);
        wall.AddComponent<BoxCollider>();
        host.Step();

        var first = fx.BulletTracer(Vector3.UnitZ, Vector3.Zero, -3f, 0f, false)!;
        Assert.Equal(Vector3.Zero, first.start);
        Assert.Equal(10f, first.end.Z, 3);
        var seen = new HashSet<LineTracer> { first };
        // Eight shots with the first one; the set keeps distinct tracers, so a pool of three must
        // leave three.
        for (int i = 0; i < 7; i++) seen.Add(fx.BulletTracer(Vector3.UnitX, Vector3.Zero, 0.5f, 0f, false)!);
        Assert.Equal(3, seen.Count);
        Assert.Equal(3, host.World.FindObjectsOfType<LineTracer>().Count);
    }
}
