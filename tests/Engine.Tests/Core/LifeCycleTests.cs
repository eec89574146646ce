/*
 * Checks the order in which the world calls its components, how waiting routines follow the clock,
 * and what happens when a component throws. Small behaviours record what is called on them, and
 * the tests step a headless host and compare the record. Objects are made without naming a world
 * and join the host's, so the host must be created first. The record is static, so tests that use
 * it start with a new list.
 */
using System.Collections;

namespace Velmora.Engine.Tests.Core;

[Collection("World")]
public class LifeCycleTests
{
    sealed class Recorder : Behaviour
    {
        public static List<string> Calls = new();
        public string id = "";
        void Add(string what) => Calls.Add($"{id}.{what}");
        protected internal override void OnCreated() => Add("created");
        protected internal override void OnEnabled() => Add("enabled");
        protected internal override void OnFirstRun() => Add("first");
        protected internal override void OnFrame() => Add("frame");
        protected internal override void OnAfterFrame() => Add("after");
        protected internal override void OnDisabled() => Add("disabled");
        protected internal override void OnDestroyed() => Add("destroyed");
    }

    /// <summary>
    /// The id is set before the component is added, or calls made while adding it would be recorded
    /// without one.
    /// </summary>
    static Recorder Make(SceneObject o, string id)
    {
        var r = new Recorder { id = id };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void Active_object_runs_the_whole_cycle_in_order()
    {
        Recorder.Calls = new();
        var host = new HeadlessHost();
        var o = new SceneObject("a");
        Make(o, "a");
        host.Step();
        // Disabling comes before destroying, and the expected list holds "disabled" once:
        // destruction does not repeat it for a component that is already off.
        o.GetComponent<Recorder>()!.Enabled = false;
        host.World.Destroy(o);
        host.Step();
        Assert.Equal(new[] { "a.created", "a.enabled", "a.first", "a.frame", "a.after", "a.disabled", "a.destroyed" }, Recorder.Calls);
    }

    [Fact]
    public void Inactive_object_is_created_only_when_activated_and_all_enable_before_any_first_run()
    {
        Recorder.Calls = new();
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        o.SetActive(false);
        Make(o, "x");
        Make(o, "y");
        host.Step();
        Assert.Empty(Recorder.Calls);
        o.SetActive(true);
        // No step lies in between, so SetActive itself runs these calls, finishing x before it
        // starts y.
        Assert.Equal(new[] { "x.created", "x.enabled", "y.created", "y.enabled" }, Recorder.Calls);
        host.Step();
        // Skips the four calls already checked and stops before the "after" calls.
        Assert.Equal(new[] { "x.first", "y.first", "x.frame", "y.frame" }, Recorder.Calls.Skip(4).Take(4));
    }

    [Fact]
    public void Destroyed_object_is_gone_at_once_and_removed_at_the_end_of_the_frame()
    {
        Recorder.Calls = new();
        var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        Make(child, "c");
        host.Step();
        // Only the parent is destroyed; the child goes with it and can no longer be found, though
        // its OnDestroyed waits for the next step.
        host.World.Destroy(parent);
        Assert.Null(host.World.Find("child"));
        Assert.True(child.IsDestroyed);
        host.Step();
        Assert.Contains("c.destroyed", Recorder.Calls);
        Assert.Empty(host.World.ActiveScene.Roots);
    }

    sealed class Waiter : Behaviour
    {
        public List<string> log = new();
        public IEnumerator GameWait()
        {
            log.Add("start");
            yield return Wait.Seconds(1f);
            log.Add("game");
        }
        public IEnumerator RealWait()
        {
            yield return Wait.RealSeconds(1f);
            log.Add("real");
        }
    }

    [Fact]
    public void Game_time_waits_pause_under_time_scale_zero_and_real_waits_do_not()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.GameWait());
        w.StartRoutine(nameof(Waiter.RealWait));
        host.World.Clock.TimeScale = 0;
        // Fifteen frames of 0.1 are 1.5 real seconds, enough for the real wait, while game time
        // stands still.
        host.Step(15);
        Assert.Equal(new[] { "start", "real" }, w.log);
        host.World.Clock.TimeScale = 1;
        // Eleven frames give 1.1 game seconds, one frame beyond the wait.
        host.Step(11);
        Assert.Equal(new[] { "start", "real", "game" }, w.log);
    }

    sealed class Faulty : Behaviour
    {
        protected internal override void OnEnabled() => throw new InvalidOperationException("broken on enable");
        protected internal override void OnFrame() => throw new InvalidOperationException("broken every frame");
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_the_others_keep_running()
    {
        Recorder.Calls = new();
        var host = new HeadlessHost();
        host.ExpectError("broken on enable");
        host.ExpectError("broken every frame");
        var o = new SceneObject("o");
        o.AddComponent<Faulty>();
        Make(o, "ok");
        host.Step(2);
        Assert.Equal(2, Recorder.Calls.Count(c => c == "ok.frame"));
        Assert.True(host.World.Log.Contains("broken on enable", LogLevel.Error));
        // The error is logged once per frame: neither the failed enable nor the first failed frame
        // switches the component off.
        Assert.Equal(2, host.World.Log.Count("broken every frame"));
    }
}
