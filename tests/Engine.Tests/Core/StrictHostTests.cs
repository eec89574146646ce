/*
 * Checks how HeadlessHost turns logged errors into StrictWorldException, and when it does not.
 * Faulty throws in the step its field names, and the shared Steps data runs the same faults
 * through a strict and a lenient host. The remaining tests write to the log directly: before the
 * host exists, from another thread, or where the exception is caught. An error can surface at the
 * Log.Error call or at the next Step, and ExpectError has to be called before that point.
 */
using System.Collections;

namespace Velmora.Engine.Tests.Core;

/// <summary>A strict headless world turns every error entry a test did not announce into a failure.</summary>
[Collection("World")]
public class StrictHostTests
{
    /// <summary>Throws in the step it is told to.</summary>
    sealed class Faulty : Behaviour
    {
        public string step = "";
        void Fail(string here)
        {
            if (step == here) throw new InvalidOperationException($"broken in {here}");
        }
        protected internal override void OnEnabled() => Fail("enabling");
        protected internal override void OnFirstRun()
        {
            Fail("first run");
            // The first run starts the routine and returns normally. Broken yields once before
            // throwing, so its fault comes from a later resume and not from inside StartRoutine.
            if (step == "routine") StartRoutine(Broken());
        }
        protected internal override void OnFrame() => Fail("frame");
        protected internal override void OnAfterFrame() => Fail("after-frame");

        static IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("broken in routine");
        }
    }

    /// <summary>
    /// Each name must match a string that Faulty compares with, and it also appears in the
    /// exception message. A misspelt name would cause no fault at all.
    /// </summary>
    public static TheoryData<string> Steps => new() { "enabling", "first run", "frame", "after-frame", "routine" };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_component_that_throws_fails_the_test_with_its_own_exception(string step)
    {
        var host = new HeadlessHost();
        var thrown = Assert.Throws<StrictWorldException>(() =>
        {
            // Created inside the checked lambda because enabling can fail before any step is
            // played. Three steps leave the routine time to start and be resumed.
            new SceneObject("o").AddComponent(new Faulty { step = step });
            host.Step(3);
        });
        Assert.Contains($"broken in {step}", thrown.Message);
        // The component's own exception is kept as the inner one, so a failing test points at the
        // real cause. IsType accepts this exact type and no subclass.
        var cause = Assert.IsType<InvalidOperationException>(thrown.InnerException);
        Assert.Equal($"broken in {step}", cause.Message);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_lenient_world_logs_the_same_fault_and_plays_on(string step)
    {
        var host = new HeadlessHost(strict: false);
        new SceneObject("o").AddComponent(new Faulty { step = step });
        host.Step(3);
        Assert.True(host.World.Log.Contains($"broken in {step}", LogLevel.Error));
        // Being lenient changes the throwing, not the bookkeeping: the host still collects the
        // error for whoever asks.
        Assert.NotEmpty(host.UnexpectedErrors);
    }

    [Fact]
    public void An_expected_error_passes_and_any_other_still_fails()
    {
        var host = new HeadlessHost();
        host.ExpectError("broken in frame");
        new SceneObject("o").AddComponent(new Faulty { step = "frame" });
        host.Step(3);
        // One fault for each of the three steps: the component keeps running after it throws, and
        // a single announcement covers the repeats.
        Assert.Equal(3, host.World.Log.Count("broken in frame"));

        // Here the exception comes straight out of the Error call, with no step needed.
        var other = Assert.Throws<StrictWorldException>(() => host.World.Log.Error("something else"));
        Assert.Equal("something else", other.Entry.Text);
    }

    [Fact]
    public void Warnings_never_fail_a_strict_world()
    {
        // There is no assertion because an exception from either call would fail the test.
        var host = new HeadlessHost();
        host.World.Log.Warning("only a warning");
        host.Step();
    }

    [Fact]
    public void An_error_written_before_the_host_existed_fails_the_first_step_unless_expected()
    {
        var world = new World();
        world.Log.Error("early trouble");
        Assert.Throws<StrictWorldException>(() => new HeadlessHost(world).Step());

        var excused = new World();
        excused.Log.Error("early trouble");
        // Wrapping a world that already holds an error does not throw. That leaves room to
        // announce the error before the first step checks it.
        var host = new HeadlessHost(excused);
        host.ExpectError("early trouble");
        host.Step();
    }

    [Fact]
    public void An_error_written_on_another_thread_fails_the_next_step()
    {
        var host = new HeadlessHost();
        // The call returns normally on the worker, since an unhandled exception there would end
        // the process. The error is held for the next step on the test's thread.
        var writer = new Thread(() => host.World.Log.Error("from a worker"));
        writer.Start();
        writer.Join();
        var thrown = Assert.Throws<StrictWorldException>(() => host.Step());
        Assert.Equal("from a worker", thrown.Entry.Text);
    }

    [Fact]
    public void An_error_swallowed_on_its_way_still_fails_the_step()
    {
        var host = new HeadlessHost();
        try { host.World.Log.Error("caught by someone"); } catch (StrictWorldException) { }
        // Catching the first exception does not clear the error; it stays recorded and the step
        // raises it again.
        Assert.Throws<StrictWorldException>(() => host.Step());
    }
}
