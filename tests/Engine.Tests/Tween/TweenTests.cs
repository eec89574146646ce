/*
 * Plays tweens in a world without a display and checks values, completion, cancelling, looping and
 * timing. A tween registers itself when it is created, without being handed a world, so the host
 * has to exist first. After that the tween moves only as frames are stepped, and the tests read
 * the result from a captured variable, a transform or a UI component. The tween system of the
 * world is asked directly where the number of active tweens or cancelling by target matters.
 * Frames last 0.1 s, which makes n steps equal n tenths of a second.
 */
using System.Numerics;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using TweenT = Velmora.Engine.Tweening.Tween;

namespace Velmora.Engine.Tests.Tween;

/// <summary>
/// The alias TweenT is needed because the last part of this namespace is also called Tween and
/// would hide the class of that name.
/// </summary>
[Collection("World")]
public class TweenTests
{
    // Tenth-of-a-second frames keep the sums of frame times easy to follow.
    static HeadlessHost Host() => new(frameSeconds: 0.1f);

    [Fact]
    public void Value_tween_hits_known_values_and_completes_exactly_once()
    {
        var host = Host();
        var seen = new List<float>();
        int completed = 0;
        var t = TweenT.Value(0, 10, 1f, seen.Add).OnComplete(() => completed++);
        host.Step(3);
        Assert.Equal(3f, seen[^1], 1e-4f);
        host.Step(4);
        Assert.Equal(7f, seen[^1], 1e-4f);
        Assert.Equal(0, completed);
        host.Step(3);
        Assert.Equal(10f, seen[^1]);  // lands exactly on the end value
        Assert.Equal(1, completed);
        Assert.True(t.IsComplete);
        host.Step(5);
        Assert.Equal(1, completed);
        // Ten frames gave ten values: none was sent at creation and none in the five frames after
        // the end.
        Assert.Equal(10, seen.Count);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Delay_holds_the_start_value_and_the_start_is_taken_when_the_delay_ends()
    {
        var host = Host();
        var o = new SceneObject("Panel");
        TweenT.Move(o, new Vector3(10, 0, 0), 1f).SetDelay(0.5f);
        host.Step(3);
        Assert.Equal(0f, o.Transform.LocalPosition.X);
        o.Transform.LocalPosition = new Vector3(4, 0, 0); // moved during the delay: the tween starts from here
        host.Step(2);
        // Half of the second has now passed since the delay ended, so X is 4 + (10 - 4) x 0.5 = 7.
        // A start taken at creation would give 5 instead.
        host.Step(5);
        Assert.Equal(7f, o.Transform.LocalPosition.X, 1e-4f);
        host.Step(5);
        Assert.Equal(10f, o.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Starts its tween from inside a frame callback, where the moment of creation falls in the
    /// middle of a frame that is already being counted.
    /// </summary>
    sealed class PopIn : Behaviour
    {
        public SceneObject? star;
        public int startedFrame = -1;
        public bool done;
        protected internal override void OnFrame()
        {
            // The frame number doubles as a flag that the tween has started, so it starts once.
            // The null check covers frames before the test has assigned the star.
            if (startedFrame >= 0 || star == null) return;
            // As the result panel does: scale 2, show, tween to 1 in half a second with in-out-back.
            star.Transform.LocalScale = new Vector3(2);
            star.SetActive(true);
            TweenT.Scale(star, Vector3.One, 0.5f).SetEase(Ease.InOutBack).OnComplete(() => done = true);
            startedFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void Pop_in_started_during_a_frame_follows_the_time_since_it_started()
    {
        var host = Host();
        var star = new SceneObject("Star");
        star.SetActive(false);
        // The component sits on a separate, active object, since the star is inactive until this
        // component shows it.
        var pop = new SceneObject("Panel").AddComponent<PopIn>();
        pop.star = star;
        host.Step();
        Assert.Equal(2f, star.Transform.LocalScale.X); // no time has passed since it started
        host.Step(2);
        // t = 0.2 / 0.5 = 0.4: in-out-back at 0.4 by hand is 0.64 x (3.5949095 x 0.8 - 2.5949095) / 2 = 0.0899...
        float k = 0.64f * (3.5949095f * 0.8f - 2.5949095f) / 2f;
        Assert.Equal(2f - k, star.Transform.LocalScale.X, 1e-4f);
        host.Step(2);
        // t = 0.8: v = -0.4, (0.16 x (3.5949095 x -0.4 + 2.5949095) + 2) / 2 = 1.0925557: it overshoots below 1.
        Assert.Equal(2f - 1.0925557f, star.Transform.LocalScale.X, 1e-4f);
        Assert.False(pop.done);
        // The fifth frame after the start reaches 0.5 s. Scale must equal one exactly, with no
        // trace of the overshoot.
        host.Step();
        Assert.Equal(Vector3.One, star.Transform.LocalScale);
        Assert.True(pop.done);
    }

    [Fact]
    public void Real_time_tween_plays_while_the_game_is_paused_and_game_time_one_waits()
    {
        var host = Host();
        host.World.Clock.TimeScale = 0;
        float real = 0, game = 0;
        TweenT.Value(0, 1, 1f, v => real = v).SetRealTime();
        TweenT.Value(0, 1, 1f, v => game = v);
        host.Step(5);
        Assert.Equal(0.5f, real, 1e-4f);
        Assert.Equal(0f, game);
        host.World.Clock.TimeScale = 2;
        // Two frames are 0.2 s of real time, taking the first tween from 0.5 to 0.7. At double
        // speed they are 0.4 s of game time for the second.
        host.Step(2);
        Assert.Equal(0.7f, real, 1e-4f);
        Assert.Equal(0.4f, game, 1e-4f);
    }

    [Fact]
    public void Cancel_by_target_stops_its_tweens_without_completion()
    {
        var host = Host();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        int completed = 0;
        TweenT.Scale(a, new Vector3(3), 1f).OnComplete(() => completed++);
        TweenT.Move(a, new Vector3(5, 0, 0), 1f).OnComplete(() => completed++);
        TweenT.Move(b, new Vector3(5, 0, 0), 1f).OnComplete(() => completed++);
        var system = host.World.GetSystem<TweenSystem>();
        host.Step(5);
        Assert.True(system.IsTweening(a));
        // The return value is the number of tweens stopped: the scale and the move of A, but not
        // the move of B.
        Assert.Equal(2, system.Cancel(a));
        Assert.False(system.IsTweening(a));
        var scale = a.Transform.LocalScale;
        // Ten more frames would have finished both tweens of A, so an unchanged scale shows that
        // they no longer run. B completes in this time.
        host.Step(10);
        Assert.Equal(scale, a.Transform.LocalScale);
        Assert.Equal(1, completed); // only B's
        Assert.Equal(5f, b.Transform.LocalPosition.X);
    }

    [Fact]
    public void Cancel_with_completion_jumps_to_the_end()
    {
        var host = Host();
        var a = new SceneObject("A");
        int completed = 0;
        TweenT.Move(a, new Vector3(5, 0, 0), 1f).OnComplete(() => completed++);
        host.Step(2);
        // The end value is applied within this call, as no frame is stepped before the position is
        // read. The frames afterwards check that completion is not reported a second time.
        host.World.GetSystem<TweenSystem>().Cancel(a, complete: true);
        Assert.Equal(5f, a.Transform.LocalPosition.X);
        host.Step(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Destroying_the_object_ends_its_tween_quietly()
    {
        var host = Host();
        var a = new SceneObject("A");
        int completed = 0;
        var t = TweenT.Scale(a, new Vector3(3), 1f).OnComplete(() => completed++);
        host.Step(2);
        host.World.Destroy(a);
        // These frames run past the end of the tween with its target gone. It has to end as
        // cancelled, without completing and without an error in the log.
        host.Step(10);
        Assert.True(t.IsCancelled);
        Assert.Equal(0, completed);
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Ping_pong_loops_go_back_and_end_where_they_started()
    {
        var host = Host();
        // A start of -1 lies outside the tween's range, so a value of 0 at the end must have come
        // from the tween.
        float v = -1;
        int completed = 0;
        // Two ping-pong loops are one way out and one way back, 1 s each. Completion is reported
        // once for the pair, not once per loop.
        TweenT.Value(0, 1, 1f, x => v = x).SetLoops(2, LoopType.PingPong).OnComplete(() => completed++);
        host.Step(5);
        Assert.Equal(0.5f, v, 1e-4f);
        host.Step(7);
        Assert.Equal(0.8f, v, 1e-4f); // 1.2 s: on the way back
        host.Step(8);
        Assert.Equal(0f, v);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Restart_loops_for_ever_until_cancelled()
    {
        var host = Host();
        float v = -1;
        var t = TweenT.Value(0, 1, 1f, x => v = x).SetLoops(-1);
        // 2.5 s are two whole loops and half of the third. The tolerance is wider here because 25
        // frame times have been added up.
        host.Step(25);
        Assert.Equal(0.5f, v, 1e-3f);
        Assert.True(t.IsActive);
        t.Cancel();
        host.Step();
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Zero_duration_lands_on_the_end_in_the_next_frame()
    {
        var host = Host();
        var a = new SceneObject("A");
        int completed = 0;
        TweenT.Move(a, new Vector3(1, 2, 3), 0f).OnComplete(() => completed++);
        // Progress cannot be found by dividing by a duration of zero, so the tween has to go
        // straight to its end and still complete once.
        host.Step();
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_keep_playing()
    {
        var host = Host();
        // The error is announced before the frames that cause it, since this test wants it in the
        // log.
        host.ExpectError("boom");
        float other = 0;
        // This tween is created first and throws from its setter, so the second one gets its
        // values only if the exception is contained.
        TweenT.Value(0, 1, 0.2f, _ => throw new InvalidOperationException("boom"));
        TweenT.Value(0, 1, 1f, x => other = x);
        host.Step(5);
        Assert.Equal(0.5f, other, 1e-4f);
        Assert.True(host.World.Log.Contains("boom"));
    }

    [Fact]
    public void Panel_slides_to_its_anchored_position_and_fades()
    {
        var host = Host();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Main");
        panel.SetParent(canvas, keepWorldPosition: false);
        var rect = panel.AddComponent<UIRect>();
        rect.anchoredPosition = new Vector2(0, 800);
        var group = panel.AddComponent<PanelGroup>();
        group.alpha = 0;
        var img = panel.AddComponent<Image>();
        TweenT.MoveAnchored(rect, Vector2.Zero, 0.5f).SetEase(Ease.InOutBack);
        TweenT.Alpha(group, 1, 0.5f);
        TweenT.ColorTo(img, Color.Red, 0.5f);
        host.Step(5);
        // The in-out-back ease overshoots on the way, yet the end must be exactly zero. The
        // rectangle from 590 to 690 and 310 to 410 is then centred on (640, 360).
        Assert.Equal(Vector2.Zero, rect.anchoredPosition);
        Assert.Equal(new ScreenRect(590, 310, 100, 100), rect.ScreenRect);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(Color.Red, img.color);
    }

    [Fact]
    public void Rotate_turns_through_the_angles_between()
    {
        var host = Host();
        var a = new SceneObject("Spinner");
        TweenT.Rotate(a, new Vector3(0, 0, 90), 1f);
        host.Step(5);
        Assert.Equal(45f, a.Transform.LocalEulerAngles.Z, 1e-2f);
        host.Step(5);
        // RotateBy adds to the angles the object has now. Z therefore stays at 90 while Y runs
        // from 0 to 90.
        TweenT.RotateBy(a, new Vector3(0, 90, 0), 1f);
        host.Step(5);
        Assert.Equal(45f, a.Transform.LocalEulerAngles.Y, 1e-2f);
        Assert.Equal(90f, a.Transform.LocalEulerAngles.Z, 1e-2f);
        host.Step(5);
        Assert.Equal(90f, a.Transform.LocalEulerAngles.Y, 1e-2f);
    }
}

[Collection("World")]
public class TweenCallbackTests
{
    [Fact]
    public void Callbacks_may_start_and_cancel_tweens_while_tweens_play()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var system = host.World.GetSystem<TweenSystem>();
        float chained = -1;
        int cancelledCompletions = 0;
        TweenT.Value(0, 1, 0.5f, _ => { }).OnComplete(() =>
        {
            // Cancelling everything has to come before the new tween is made, or that one would be
            // cancelled too. Both happen while the system is still working through its tweens for
            // the frame.
            system.CancelAll();
            // A tween started from a completion starts from this moment: no time has passed for it yet.
            TweenT.Value(0, 1, 1f, v => chained = v);
        });
        TweenT.Value(0, 1, 2f, _ => { }).OnComplete(() => cancelledCompletions++);
        host.Step(5);
        // Still the initial -1: the new tween has not even sent its start value in the frame that
        // created it.
        Assert.Equal(-1f, chained);
        host.Step(3);
        Assert.Equal(0.3f, chained, 1e-4f);
        // 2.8 s have passed in total, so the 2 s tween would have completed by now had it
        // survived.
        host.Step(20);
        Assert.Equal(1f, chained);
        Assert.Equal(0, cancelledCompletions);
        Assert.Equal(0, system.ActiveCount);
    }
}
