/*
 * Checks how long tracers live, both the pooled bullet tracers of the world's system and the line
 * tracer component that owns a scene object. Tests add a tracer, step a host whose default frame
 * is 1/60 s, and look at the pool or the render registry.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

[Collection("World")]
public class TracerTests
{
    [Fact]
    public void Bullet_tracers_fade_and_expire_in_game_time()
    {
        var host = new HeadlessHost();
        var tracers = host.World.GetSystem<BulletTracers>();
        tracers.Add(Vector3.Zero, Vector3.UnitZ * 50, Color.Yellow, lifetime: 0.1f);
        host.Step(3); // 0.05 s
        Assert.Equal(1, tracers.Count);
        Assert.InRange(tracers.Active[0].CurrentColor.A, 0.4f, 0.6f);
        // Seven frames make 0.117 s, past the 0.1 s lifetime.
        host.Step(4);
        Assert.Equal(0, tracers.Count);
    }

    [Fact]
    public void A_full_tracer_pool_drops_the_oldest()
    {
        var host = new HeadlessHost();
        var tracers = host.World.GetSystem<BulletTracers>();
        tracers.Add(Vector3.Zero, Vector3.One, Color.Red, lifetime: 10f);
        host.Step();
        // One red tracer plus a full capacity of white ones is one too many. The 10 s lifetime
        // rules out expiry, so only the pool limit can have removed the red one.
        for (int i = 0; i < BulletTracers.Capacity; i++) tracers.Add(Vector3.Zero, Vector3.UnitX * i, Color.White, lifetime: 10f);
        Assert.Equal(BulletTracers.Capacity, tracers.Count);
        foreach (var t in tracers.Active) Assert.NotEqual(Color.Red, t.Color);
    }

    [Fact]
    public void A_line_tracer_with_a_lifetime_removes_its_object()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Tracer");
        var line = o.AddComponent<LineTracer>();
        line.lifetime = 0.2f;
        line.Show(Vector3.Zero, new Vector3(0, 0, 30));
        host.Step();
        Assert.Contains(line, host.World.GetSystem<RenderRegistry>().Lines);
        // With the first frame this makes about 0.267 s, beyond the 0.2 s lifetime.
        host.Advance(0.25f);
        Assert.True(o.IsDestroyed);
        Assert.DoesNotContain(line, host.World.GetSystem<RenderRegistry>().Lines);
    }
}
