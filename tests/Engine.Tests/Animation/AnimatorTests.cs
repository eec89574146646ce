/*
 * Pins down how an Animator runs its controller: parameters, transition conditions, triggers, exit
 * times, cross-fades, clocks and layers. TwoStates builds a controller with "Idle" and "Other" and
 * lets the test add parameters and transitions; Make puts it on an object in a fresh HeadlessHost.
 * A test then sets parameters, steps the host and asks which state is playing. Transitions are
 * mostly given duration 0, so a single step shows the outcome. Misuse is checked through the
 * number of matching entries in the world's log.
 */
namespace Velmora.Engine.Tests.Animation;

[Collection("World")]
public class AnimatorTests
{
    /// <summary>
    /// The callback runs after both states exist, so inside it layer.states[0] is "Idle" and
    /// states[1] is "Other". No defaultState is set, and the animator then starts in the first
    /// state, "Idle". The pose of "Other" is "Walk", which lets a test tell a pose name from a
    /// state name.
    /// </summary>
    static AnimatorController TwoStates(Action<AnimatorController, AnimatorLayer> build)
    {
        var c = new AnimatorController { name = "test" };
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", "Idle");
        layer.AddState("Other", "Walk");
        build(c, layer);
        return c;
    }

    /// <summary>
    /// The host is made before the object, since SceneObject is given no world and has to find one
    /// already in place. No step is taken here, so the caller can still set parameters, subscribe
    /// to events or change the clock before the first state is entered.
    /// </summary>
    static (HeadlessHost host, Animator anim) Make(AnimatorController c)
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Soldier");
        var anim = o.AddComponent<Animator>();
        anim.controller = c;
        return (host, anim);
    }

    [Fact]
    public void Parameters_are_read_and_written_by_name_and_by_id_with_their_defaults()
    {
        var c = TwoStates((c, _) => c.AddFloat("Forwards", 0.5f).AddInt("AnimState", 2).AddBool("Crouching", true).AddTrigger("Fire"));
        var (_, a) = Make(c);

        // Read before any step: the defaults are there as soon as a controller is assigned.
        Assert.Equal(0.5f, a.GetFloat("Forwards"));
        Assert.Equal(2, a.GetInteger(Animator.StringToHash("AnimState")));
        Assert.True(a.GetBool("Crouching"));

        // Values are written by id and read back by name, or the reverse, which shows that both
        // reach the same parameter.
        int forwards = Animator.StringToHash("Forwards");
        a.SetFloat(forwards, 3.25f);
        a.SetInteger("AnimState", 7);
        a.SetBool(Animator.StringToHash("Crouching"), false);
        a.SetTrigger("Fire");

        Assert.Equal(3.25f, a.GetFloat("Forwards"));
        Assert.Equal(7, a.GetInteger(Animator.StringToHash("AnimState")));
        Assert.False(a.GetBool("Crouching"));
        Assert.True(a.IsTriggerSet(Animator.StringToHash("Fire")));
        a.ResetTrigger("Fire");
        Assert.False(a.IsTriggerSet("Fire"));
        Assert.True(a.HasParameter("Forwards"));
        Assert.True(a.HasParameter(forwards));
        Assert.False(a.HasParameter("Sprinting"));
    }

    [Fact]
    public void String_to_hash_is_stable_and_tells_names_apart()
    {
        Assert.Equal(Animator.StringToHash("Crouching"), Animator.StringToHash("Crouching"));
        Assert.NotEqual(Animator.StringToHash("Hit1"), Animator.StringToHash("Hit2"));
        // Names are case-sensitive, so "Fire" and "fire" are two parameters.
        Assert.NotEqual(Animator.StringToHash("Fire"), Animator.StringToHash("fire"));
        // Fixed across runs and machines: the FNV-1a value of the empty name is the offset basis.
        Assert.Equal(unchecked((int)2166136261), Animator.StringToHash(""));
    }

    [Fact]
    public void Missing_and_wrong_kind_parameters_warn_once_each_and_change_nothing()
    {
        var c = TwoStates((c, _) => c.AddBool("Fire").AddFloat("Forwards"));
        var (host, a) = Make(c);

        // Three rounds of the same mistakes; the counts of 1 below would be 3 if a warning were
        // logged per call.
        for (int i = 0; i < 3; i++)
        {
            a.SetTrigger("Fire");               // a bool, not a trigger
            a.SetFloat("Horizontal", 1);        // missing
            a.SetInteger(Animator.StringToHash("Nope"), 4);
        }
        // The wrong-kind SetTrigger must leave the bool untouched, and reading a missing parameter
        // gives zero instead of throwing.
        Assert.False(a.GetBool("Fire"));
        Assert.Equal(0f, a.GetFloat("Horizontal"));
        Assert.Equal(0, a.GetInteger("Forwards")); // a float asked for as an int
        Assert.Equal(1, host.World.Log.Count("'Fire' is a Bool, not a Trigger"));
        Assert.Equal(1, host.World.Log.Count("'Horizontal' does not exist"));
        // A call by id carries no name, so the warning quotes the hash number instead.
        Assert.Equal(1, host.World.Log.Count($"with id {Animator.StringToHash("Nope")} does not exist"));
        // This warning comes from the GetInteger call above, so reads are checked for kind as well
        // as writes.
        Assert.Equal(1, host.World.Log.Count("'Forwards' is a Float, not a Int"));
    }

    [Fact]
    public void An_animator_without_a_controller_warns_once_and_answers_defaults()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("o").AddComponent<Animator>();
        // Writes, steps and reads all run without a controller, yet they share a single warning.
        // The values written are dropped, and the state name reads as empty, not null.
        a.SetBool("Crouching", true);
        a.SetFloat("Forwards", 1);
        host.Step(3);
        Assert.False(a.GetBool("Crouching"));
        Assert.False(a.HasParameter("Crouching"));
        Assert.Equal("", a.CurrentStateName);
        Assert.Equal(1, host.World.Log.Count("has no controller"));
    }

    /// <summary>
    /// Columns are parameter type, mode, threshold, the setter to run, and whether the transition
    /// should fire. Greater and Less are strict: 0.1 against a threshold of 0.1 fires neither.
    /// Equal on a bool compares it as 1 or 0, so true matches threshold 1 and not 0. The True and
    /// False rows pass a threshold of 0 whatever the outcome, as those modes look at the value
    /// alone.
    /// </summary>
    public static TheoryData<AnimatorParameterType, AnimatorConditionMode, float, Action<Animator>, bool> Conditions => new()
    {
        { AnimatorParameterType.Bool, AnimatorConditionMode.True, 0, a => a.SetBool("p", true), true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.True, 0, a => a.SetBool("p", false), false },
        { AnimatorParameterType.Bool, AnimatorConditionMode.False, 0, a => a.SetBool("p", false), true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.Equal, 1, a => a.SetBool("p", true), true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.Equal, 0, a => a.SetBool("p", true), false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.1f, a => a.SetFloat("p", 0.2f), true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.1f, a => a.SetFloat("p", 0.1f), false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.1f, a => a.SetFloat("p", 0.05f), true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.1f, a => a.SetFloat("p", 0.1f), false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equal, 3, a => a.SetInteger("p", 3), true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equal, 3, a => a.SetInteger("p", 2), false },
        { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 3, a => a.SetInteger("p", 2), true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 1, a => a.SetInteger("p", 2), true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2, a => a.SetInteger("p", 2), false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Less, 1, a => a.SetInteger("p", 0), true },
        { AnimatorParameterType.Trigger, AnimatorConditionMode.True, 0, a => a.SetTrigger("p"), true },
        { AnimatorParameterType.Trigger, AnimatorConditionMode.True, 0, _ => { }, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Each_condition_kind_decides_the_transition(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, Action<Animator> set, bool moves)
    {
        var c = TwoStates((c, layer) =>
        {
            // Added straight to the list because the type comes from the data row, while the Add
            // helpers are one per type.
            c.parameters.Add(new AnimatorParameter { name = "p", type = type });
            layer.states[0].AddTransition("Other", 0).When("p", mode, threshold);
        });
        var (host, a) = Make(c);
        set(a);
        // One step is enough: with duration 0 the animator is fully in "Other" as soon as the
        // condition holds.
        host.Step();
        Assert.Equal(moves, a.IsInState("Other"));
    }

    [Fact]
    public void All_conditions_of_a_transition_must_hold()
    {
        var c = TwoStates((c, layer) =>
        {
            c.AddFloat("Forwards").AddBool("Crouching");
            layer.states[0].AddTransition("Other", 0).When("Forwards", AnimatorConditionMode.Greater, 0.1f).When("Crouching", AnimatorConditionMode.False);
        });
        var (host, a) = Make(c);
        // Forwards at 1 passes its limit of 0.1, so the crouching condition alone holds the
        // animator back. Clearing it on the next step completes the pair.
        a.SetFloat("Forwards", 1);
        a.SetBool("Crouching", true);
        host.Step();
        Assert.True(a.IsInState("Idle"));
        a.SetBool("Crouching", false);
        host.Step();
        Assert.True(a.IsInState("Other"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_that_uses_it()
    {
        var c = TwoStates((c, layer) =>
        {
            // Both directions listen to the same trigger. If the first transition left it set, the
            // animator would swing back to "Idle" during the five extra steps.
            c.AddTrigger("Hit1");
            layer.states[0].AddTransition("Other", 0).WhenTriggered("Hit1");
            layer.states[1].AddTransition("Idle", 0).WhenTriggered("Hit1");
        });
        var (host, a) = Make(c);
        a.SetTrigger("Hit1");
        host.Step();
        Assert.True(a.IsInState("Other"));
        Assert.False(a.IsTriggerSet("Hit1"));
        host.Step(5);
        Assert.True(a.IsInState("Other")); // the way back needs a second trigger
        a.SetTrigger("Hit1");
        host.Step();
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void A_trigger_no_transition_uses_stays_set_until_one_can_or_it_is_reset()
    {
        var c = TwoStates((c, layer) =>
        {
            c.AddTrigger("Reloading").AddBool("Ready");
            // While Ready is false the transition fails as a whole, and a failed transition must
            // not use up the trigger it tested.
            layer.states[0].AddTransition("Other", 0).WhenTriggered("Reloading").When("Ready", AnimatorConditionMode.True);
        });
        var (host, a) = Make(c);
        a.SetTrigger("Reloading");
        host.Step(3);
        Assert.True(a.IsTriggerSet("Reloading"));
        // The reset comes before Ready is set; in the other order the waiting trigger would fire
        // on the next step. With the trigger gone, Ready alone is not enough.
        a.ResetTrigger("Reloading");
        a.SetBool("Ready", true);
        host.Step();
        Assert.True(a.IsInState("Idle"));
        a.SetTrigger("Reloading");
        host.Step();
        Assert.True(a.IsInState("Other"));
    }

    [Fact]
    public void Any_state_transitions_leave_whatever_state_is_playing_but_not_into_themselves()
    {
        var c = TwoStates((c, layer) =>
        {
            c.AddBool("Dead").AddFloat("Forwards");
            layer.AddState("Death", "Death", 1.2f, loop: false);
            layer.states[0].AddTransition("Other", 0).When("Forwards", AnimatorConditionMode.Greater, 0.1f);
            // Dead stays true through all ten steps, so this transition's condition keeps holding
            // after "Death" is entered. With canTransitionToSelf left at its default it does not
            // fire again.
            layer.AddAnyStateTransition("Death", 0).When("Dead", AnimatorConditionMode.True);
        });
        var (host, a) = Make(c);
        var entered = new List<string>();
        a.StateEntered += (s, _) => entered.Add(s);
        a.SetFloat("Forwards", 1);
        host.Step();
        Assert.True(a.IsInState("Other"));
        a.SetBool("Dead", true);
        host.Step(10);
        Assert.True(a.IsInState("Death"));
        Assert.Equal(new[] { "Idle", "Other", "Death" }, entered); // Death entered once, not every frame
        // Ten steps of a 1.2 s state carry it past a tenth of its length; re-entering it on each
        // step would keep the time near zero.
        Assert.True(a.NormalizedTime > 0.1f);
    }

    [Fact]
    public void Any_state_transition_allowed_to_self_restarts_its_state()
    {
        var c = TwoStates((c, layer) =>
        {
            c.AddTrigger("Fire");
            layer.AddState("Shot", "Fire", 1f, loop: false);
            // The flag is set on the transition that the call chain returns, and it is what lets
            // "Shot" interrupt itself.
            layer.AddAnyStateTransition("Shot", 0).WhenTriggered("Fire").canTransitionToSelf = true;
        });
        var (host, a) = Make(c);
        a.SetTrigger("Fire");
        host.Step(30);
        Assert.True(a.IsInState("Shot"));
        // Thirty steps reach about half of a 1 s state, so a step is roughly 1/60 s. The second
        // trigger must throw that progress away and bring the time back under 0.05.
        Assert.InRange(a.NormalizedTime, 0.4f, 0.6f);
        a.SetTrigger("Fire");
        host.Step();
        Assert.True(a.NormalizedTime < 0.05f);
    }

    [Fact]
    public void Exit_time_holds_a_transition_until_the_state_has_played_that_far()
    {
        var c = TwoStates((c, layer) =>
        {
            var hit = layer.AddState("Hit", "Hit1", 0.5f, loop: false);
            // Exit time is a fraction of the state's length, so 1 means the full 0.5 s. There is
            // no condition: reaching that point is enough to leave.
            hit.AddTransition("Idle", 0).AfterExitTime(1f);
            // Needed because "Idle" was added first and would otherwise be the starting state.
            layer.defaultState = "Hit";
        });
        var (host, a) = Make(c);
        // 0.4 s of 0.5 s is 0.8 of the state, too early to leave; the further 0.15 s brings it to
        // 0.55 s, past the exit time.
        host.Advance(0.4f);
        Assert.True(a.IsInState("Hit"));
        host.Advance(0.15f);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void A_cross_fade_reports_both_states_and_settles_after_its_duration()
    {
        var c = TwoStates((c, layer) =>
        {
            c.AddFloat("Forwards");
            layer.states[0].AddTransition("Other", 0.25f).When("Forwards", AnimatorConditionMode.Greater, 0.1f);
        });
        var (host, a) = Make(c);
        a.SetFloat("Forwards", 1);
        host.Step();
        Assert.True(a.IsInTransition());
        // During the fade the state being left remains the current one, and the target is reported
        // as the next.
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal("Other", a.GetNextStateName());
        host.Advance(0.1f);
        var pb = a.GetPlayback(0);
        Assert.Equal("Idle", pb.Pose);
        Assert.Equal("Walk", pb.NextPose);
        // 0.1 s of a 0.25 s fade is 0.4, and the step that began the fade may add a little, hence
        // the range up to 0.5. NextPose is "Walk", the pose of "Other", not its name.
        Assert.InRange(pb.Blend, 0.3f, 0.5f);
        host.Advance(0.2f);
        Assert.False(a.IsInTransition());
        Assert.True(a.IsInState("Other"));
    }

    [Fact]
    public void Speed_parameter_and_animator_speed_scale_the_state_clock()
    {
        var c = TwoStates((c, layer) =>
        {
            c.AddFloat("Forwards", 2f);
            // The clock rate comes from the parameter's value, here its default of 2, with no
            // SetFloat call.
            layer.states[0].speedParameter = "Forwards";
        });
        var (host, a) = Make(c);
        a.speed = 0.5f;
        host.Advance(1f);
        // The range reaches above 1, so normalized time is expected to count on past a full pass
        // and not wrap to 0. It also relies on a state added without a length lasting 1 s.
        Assert.InRange(a.NormalizedTime, 0.98f, 1.02f); // 1 s × 2 × 0.5
    }

    [Fact]
    public void Disabled_animator_keeps_its_parameters_but_does_not_move()
    {
        var c = TwoStates((c, layer) =>
        {
            c.AddBool("Go");
            layer.states[0].AddTransition("Other", 0).When("Go", AnimatorConditionMode.True);
        });
        var (host, a) = Make(c);
        // Enters "Idle" first, so there is a running state whose time can be compared before and
        // after.
        host.Step();
        a.Enabled = false;
        a.SetBool("Go", true);
        float before = a.NormalizedTime;
        host.Step(10);
        Assert.True(a.IsInState("Idle"));
        // Exact equality is meant: a disabled animator's clock may not move at all. The "Go" set
        // meanwhile is kept, and takes effect on the first step after enabling.
        Assert.Equal(before, a.NormalizedTime);
        a.Enabled = true;
        host.Step();
        Assert.True(a.IsInState("Other"));
    }

    [Fact]
    public void Paused_game_time_freezes_an_animator_unless_it_runs_on_real_time()
    {
        var c = TwoStates((_, _) => { });
        var (host, scaled) = Make(c);
        var unscaled = new SceneObject("ui").AddComponent<Animator>();
        unscaled.controller = TwoStates((_, _) => { });
        unscaled.useUnscaledTime = true;
        host.Step();
        // A scale of 0 stops game time, while Advance still passes 0.5 s of real time. The first
        // animator must hold its exact value and the second must gain nearly all of that half
        // second.
        host.World.Clock.TimeScale = 0;
        float frozen = scaled.NormalizedTime;
        host.Advance(0.5f);
        Assert.Equal(frozen, scaled.NormalizedTime);
        Assert.True(unscaled.NormalizedTime > 0.45f);
    }

    [Fact]
    public void Broken_references_in_a_definition_are_reported_and_never_fire()
    {
        var c = TwoStates((c, layer) =>
        {
            // This transition has no condition, so it would fire on the first step if its missing
            // target were not caught.
            layer.states[0].AddTransition("Nowhere", 0);
            // The target here exists, but the parameter does not. The condition has to count as
            // failed; dropping it would leave a transition that fires freely.
            layer.states[0].AddTransition("Other", 0).When("Missing", AnimatorConditionMode.True);
        });
        var (host, a) = Make(c);
        host.Step(3);
        Assert.True(a.IsInState("Idle"));
        Assert.True(host.World.Log.Contains("missing state 'Nowhere'"));
        Assert.True(host.World.Log.Contains("missing parameter 'Missing'"));
    }

    [Fact]
    public void Play_switches_at_once_and_layers_are_found_by_name()
    {
        var c = TwoStates((c, _) => c.AddLayer("UpperBody", 0.5f).AddState("Aim", "Aim"));
        var (host, a) = Make(c);
        // No step follows, so Play must switch within the call itself. The second layer is already
        // in "Aim" too, its first and only state.
        a.Play("Other");
        Assert.True(a.IsInState("Other"));
        Assert.Equal(1, a.GetLayerIndex("UpperBody"));
        Assert.Equal(0.5f, a.GetLayerWeight(1));
        Assert.True(a.IsInState("Aim", 1));
        // An unknown name is logged and leaves the current state as it was.
        a.Play("Nope");
        Assert.True(a.IsInState("Other"));
        Assert.True(host.World.Log.Contains("no state 'Nope'"));
    }
}
