/*
 * Runs particle emitters in a world without a display and checks how many particles live, where
 * they go and when they end. A test makes a host first, because the scene object is created
 * without naming a world, then builds an emitter, usually through the helper, and moves time on
 * with Advance or Step. The results are read back from the emitter's counts, particles and state
 * flags. Default frames last 1/60 s, so limits are set a little away from the exact moment of a
 * change.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because a new scene object joins a world that the test never passes to it.
/// </summary>
[Collection("World")]
public class ParticleEmitterTests
{
    static ParticleEmitter Emitter(HeadlessHost host, Action<ParticleEmitter> setUp, Vector3? position = null)
    {
        // Set up while inactive, as a content file does, so the emitter starts with its fields in place.
        var o = new SceneObject("Fx");
        o.SetActive(false);
        o.Transform.Position = position ?? Vector3.Zero;
        var e = o.AddComponent<ParticleEmitter>();
        setUp(e);
        o.SetActive(true);
        return e;
    }

    [Fact]
    public void A_burst_emits_at_once_and_every_particle_dies_after_its_lifetime()
    {
        // With no rate, the burst is the only source. At 0.45 s all 12 still live, and at 0.55 s
        // they are past 0.5 s. The emitter counts as finished once its 0.1 s duration is over and
        // the last particle is gone.
        var host = new HeadlessHost();
        var e = Emitter(host, e => { e.loop = false; e.rate = 0; e.burst = 12; e.lifetime = 0.5f; e.jitter = 0; e.duration = 0.1f; });
        Assert.Equal(12, e.ParticleCount);
        host.Advance(0.45f);
        Assert.Equal(12, e.ParticleCount);
        host.Advance(0.1f);
        Assert.Equal(0, e.ParticleCount);
        Assert.True(e.IsFinished);
    }

    [Fact]
    public void A_looping_emitter_emits_at_its_rate_and_never_exceeds_its_cap()
    {
        var host = new HeadlessHost();
        // The lifetime of 10 s outlasts the test, so the count equals what was emitted: 30 in one
        // second, give or take one for a fraction carried between frames.
        var e = Emitter(host, e => { e.rate = 30; e.lifetime = 10f; e.jitter = 0; e.maxParticles = 1000; });
        host.Advance(1f);
        Assert.InRange(e.ParticleCount, 29, 31);

        var capped = Emitter(host, e => { e.rate = 500; e.lifetime = 10f; e.maxParticles = 40; });
        host.Advance(1f);
        Assert.Equal(40, capped.ParticleCount);
    }

    [Fact]
    public void Particles_move_along_the_forward_cone_and_fall_with_gravity()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Gun");
        o.Transform.EulerAngles = new Vector3(0, 90, 0); // forward is +X
        var e = o.AddComponent<ParticleEmitter>();
        e.loop = false; e.rate = 0; e.burst = 20; e.speed = 10; e.jitter = 0; e.spreadAngle = 10; e.lifetime = 5;
        e.gravity = new Vector3(0, -10, 0);
        // This object was active when the component was added, so the fields arrive late. Clear
        // and Play start the burst again with them.
        e.Clear();
        e.Play();
        host.Advance(0.5f);
        // At 10 degrees off the axis, the forward path is 10 x cos 10 x 0.5 = 4.92. The highest
        // vertical speed is 10 x sin 10 - 10 x 0.5 = -3.26, just under the limit below.
        foreach (var p in e.Particles)
        {
            Assert.InRange(p.Position.X, 4.5f, 5.1f);             // ~10 m/s for 0.5 s along +X
            Assert.True(p.Position.Y < 0.5f, $"y {p.Position.Y}"); // gravity pulled it down (cone gives at most ~0.87 up)
            Assert.True(p.Velocity.Y < -3f);
        }
    }

    [Fact]
    public void Colour_and_size_run_from_start_to_end_over_the_life()
    {
        var host = new HeadlessHost();
        var e = Emitter(host, e =>
        {
            e.loop = false; e.rate = 0; e.burst = 1; e.lifetime = 1f; e.jitter = 0;
            e.startSize = 1; e.endSize = 3; e.startColor = Color.White; e.endColor = Color.Black.WithAlpha(0);
        });
        host.Advance(0.5f);
        var p = e.Particles[0];
        Assert.Equal(2f, e.SizeAt(p), 1);
        Assert.Equal(0.5f, e.ColorAt(p).A, 1);
    }

    [Fact]
    public void A_paused_game_freezes_the_particles()
    {
        var host = new HeadlessHost();
        var e = Emitter(host, e => { e.rate = 20; e.lifetime = 1f; e.speed = 3; });
        host.Advance(0.5f);
        int n = e.ParticleCount;
        var first = e.Particles[0].Position;
        // The 2 s that follow exceed the 1 s lifetime, so an emitter running on real time would
        // show new particles here.
        host.World.Clock.TimeScale = 0;
        host.Advance(2f);
        Assert.Equal(n, e.ParticleCount);
        Assert.Equal(first, e.Particles[0].Position);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3[] Run()
        {
            // Each run gets a fresh world with the same seed, as a shared one would carry its
            // random state from the first run into the second.
            var host = new HeadlessHost(new World(seed: 7));
            var e = Emitter(host, e => e.ApplyPreset(ParticlePreset.Sparks));
            e.Play();
            host.Step(5);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(ParticlePreset.MuzzleFlash)]
    [InlineData(ParticlePreset.Sparks)]
    [InlineData(ParticlePreset.Explosion)]
    public void One_shot_presets_finish_and_can_remove_their_object(ParticlePreset preset)
    {
        var host = new HeadlessHost();
        var e = Emitter(host, e => { e.preset = preset; e.destroyWhenFinished = true; });
        Assert.True(e.ParticleCount > 0);
        Assert.False(e.loop);
        // 600 frames are 10 s, an upper limit for the presets. The registry is read one frame
        // after the object is destroyed.
        Assert.True(host.StepUntil(() => e.SceneObject.IsDestroyed, 600));
        host.Step();
        Assert.DoesNotContain(e, host.World.GetSystem<RenderRegistry>().Emitters);
    }

    [Fact]
    public void Smoke_keeps_going_until_stopped()
    {
        var host = new HeadlessHost();
        var e = Emitter(host, e => e.preset = ParticlePreset.Smoke);
        host.Advance(3f);
        Assert.True(e.IsPlaying);
        Assert.True(e.ParticleCount > 10);
        // Stopping ends emission only. The emitter is finished when the particles already in the
        // air have died, hence the further 5 s.
        e.Stop();
        host.Advance(5f);
        Assert.True(e.IsFinished);
    }
}
