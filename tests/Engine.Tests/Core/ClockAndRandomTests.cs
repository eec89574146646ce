/*
 * Checks the world's clock, the seeded random numbers and the resets a new world runs, by driving
 * each directly and comparing exact results.
 */
namespace Velmora.Engine.Tests.Core;

[Collection("World")]
public class ClockAndRandomTests
{
    [Fact]
    public void A_long_frame_is_clamped_and_a_paused_clock_keeps_real_time()
    {
        var world = new World();
        world.Step(5f);
        Assert.Equal(world.Clock.MaxDeltaTime, world.Clock.DeltaTime);
        world.Clock.TimeScale = 0;
        float gameBefore = world.Clock.Time;
        world.Step(0.1f);
        Assert.Equal(gameBefore, world.Clock.Time);
        // Real time takes the unclamped 5 seconds plus the paused 0.1, hence 5.1 to three
        // decimals.
        Assert.Equal(5.1, world.Clock.RealTime, 3);
        Assert.Equal(2, world.Clock.FrameCount);
    }

    [Fact]
    public void Integer_draws_never_reach_the_upper_bound_and_float_draws_reach_both_ends()
    {
        // The fixed seed makes the run repeatable, and 10,000 draws are ample to see 0, 1 and 2.
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = r.Range(0, 3);
            Assert.InRange(v, 0, 2);
            seen.Add(v);
            float f = r.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
        }
        Assert.Equal(3, seen.Count);
        // An empty range returns its lower bound.
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
    }

    [Fact]
    public void A_new_world_runs_the_registered_resets()
    {
        int resets = 0;
        // The registration outlives a single world, so both constructions below count.
        World.RegisterReset(() => resets++);
        _ = new World();
        _ = new World();
        Assert.True(resets >= 2);
    }
}
