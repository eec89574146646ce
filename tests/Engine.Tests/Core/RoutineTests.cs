/*
 * Checks how routines started on a component advance with the frames: when they first run, what
 * they wait for and what ends them. Runner supplies the routine bodies and writes to a log, and
 * Make places it in a fresh world with frames of 0.1 s, so step counts read as tenths of a second.
 * A test starts a routine, steps the host and compares the log. Delayed calls by method name are
 * timed the same way.
 */
using System.Collections;

namespace Velmora.Engine.Tests.Core;

[Collection("World")]
public class RoutineTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();

        /// <summary>
        /// Never ends by itself, so the log length is one for the start plus one for each frame in
        /// which it was resumed.
        /// </summary>
        public IEnumerator Ticker()
        {
            for (int i = 0; ; i++)
            {
                log.Add("tick" + i);
                yield return null;
            }
        }

        public IEnumerator Timed(float seconds, string label)
        {
            yield return Wait.Seconds(seconds);
            log.Add(label);
        }

        public IEnumerator Outer()
        {
            log.Add("outer start");
            // StartRoutine runs Timed up to its own wait and returns its handle; yielding that
            // handle parks Outer until Timed has ended.
            yield return StartRoutine(Timed(0.5f, "inner"));
            log.Add("outer end");
        }

        public IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            log.Add("end of frame " + Time.FrameCount);
        }

        public void Ping() => log.Add("ping");
    }

    static (HeadlessHost host, Runner runner) Make(float frame = 0.1f)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        var runner = new SceneObject("runner").AddComponent<Runner>();
        return (host, runner);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_then_once_a_frame()
    {
        var (host, r) = Make();
        r.StartRoutine(r.Ticker());
        Assert.Equal(new[] { "tick0" }, r.log);
        host.Step(3);
        Assert.Equal(new[] { "tick0", "tick1", "tick2", "tick3" }, r.log);
    }

    [Fact]
    public void Stop_by_name_stops_only_that_routine()
    {
        var (host, r) = Make();
        r.StartRoutine(r.Ticker());
        // Due on the fourth step, at 0.4 s. Six steps are played in total, so it finishes after
        // Ticker was stopped, which shows the stop left it alone.
        r.StartRoutine(r.Timed(0.35f, "timed"));
        host.Step();
        r.StopRoutine(nameof(Runner.Ticker));
        host.Step(5);
        Assert.Equal(new[] { "tick0", "tick1", "timed" }, r.log);
    }

    [Fact]
    public void Disabling_a_component_keeps_its_routines_but_deactivating_or_destroying_the_object_stops_them()
    {
        var (host, r) = Make();
        r.StartRoutine(r.Ticker());
        r.Enabled = false;
        host.Step(2);
        // tick0 at the start plus two steps make three, although the component was disabled for
        // both.
        Assert.Equal(3, r.log.Count);

        r.SceneObject.SetActive(false);
        host.Step(2);
        r.SceneObject.SetActive(true);
        host.Step(2);
        // Still three: activating the object again does not revive a routine that deactivation
        // stopped.
        Assert.Equal(3, r.log.Count);

        r.StartRoutine(r.Ticker());
        host.World.Destroy(r.SceneObject);
        host.Step(2);
        // The fourth entry is the new routine's tick0, written inside StartRoutine. The destroy
        // comes before the next step, so no tick1 follows.
        Assert.Equal(4, r.log.Count);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused_with_a_warning()
    {
        var (host, r) = Make();
        r.SceneObject.SetActive(false);
        var routine = r.StartRoutine(r.Ticker());
        // A refused start still returns a handle, already done, so callers need no null check. The
        // body has not run even to its first wait.
        Assert.True(routine.IsDone);
        Assert.Empty(r.log);
        Assert.True(host.World.Log.Contains("not active", LogLevel.Warning));
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_after_it_ends()
    {
        var (host, r) = Make();
        r.StartRoutine(r.Outer());
        // Four steps make 0.4 s, short of the inner wait of 0.5 s. Three more reach 0.7 s, and the
        // log shows the inner end before the outer.
        host.Step(4);
        Assert.Equal(new[] { "outer start" }, r.log);
        host.Step(3);
        Assert.Equal(new[] { "outer start", "inner", "outer end" }, r.log);
    }

    [Fact]
    public void End_of_frame_waits_resume_in_the_same_frame_after_the_updates()
    {
        var (host, r) = Make();
        host.Step();
        r.StartRoutine(r.EndOfFrame());
        host.Step();
        // The routine starts between the first and second step. Frame number 2 proves it resumed
        // within the second step and not at the third.
        Assert.Equal(new[] { "end of frame 2" }, r.log);
    }

    [Fact]
    public void Delayed_calls_fire_after_game_time_and_can_be_cancelled()
    {
        var (host, r) = Make();
        r.InvokeLater(nameof(Runner.Ping), 0.25f);
        Assert.True(r.IsInvoking(nameof(Runner.Ping)));
        // Two steps reach 0.2 s, before the 0.25 s delay; the third reaches 0.3 s and fires the
        // call.
        host.Step(2);
        Assert.Empty(r.log);
        host.Step();
        Assert.Equal(new[] { "ping" }, r.log);

        r.InvokeLater(nameof(Runner.Ping), 0.1f);
        r.CancelInvoke(nameof(Runner.Ping));
        host.Step(3);
        Assert.Single(r.log);
    }

    [Fact]
    public void Game_waits_follow_the_time_scale()
    {
        var (host, r) = Make();
        // Each 0.1 s frame now counts as 0.05 s of game time. 19 steps give 0.95 s and 21 give
        // 1.05 s, which avoids testing right at 1 s, where float rounding would decide.
        host.World.Clock.TimeScale = 0.5f;
        r.StartRoutine(r.Timed(1f, "slow"));
        host.Step(19);
        Assert.Empty(r.log);
        host.Step(2);
        Assert.Equal(new[] { "slow" }, r.log);
    }
}
