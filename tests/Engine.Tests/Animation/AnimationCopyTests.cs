/*
 * Checks an Animator from two sides: a controller filled in as bare fields, and a set of animators
 * that changes while AnimationSystem is stepping through it. Both tests build a HeadlessHost
 * first, then scene objects, and drive time with Step or Advance. What happened is read from
 * StateEntered events, state queries and the system's animator count.
 */
namespace Velmora.Engine.Tests.Animation;

[Collection("World")]
public class AnimationCopyTests
{
    [Fact]
    public void A_controller_written_as_plain_data_runs_like_a_built_one()
    {
        // The shape a content file fills in: fields only, no helper calls.
        var controller = new AnimatorController
        {
            name = "Door",
            parameters = { new AnimatorParameter { name = "Open", type = AnimatorParameterType.Bool } },
            layers =
            {
                new AnimatorLayer
                {
                    // "Opening" is listed first, so starting in "Closed" depends on defaultState
                    // and not on list order.
                    name = "Base",
                    defaultState = "Closed",
                    states =
                    {
                        new AnimatorState { name = "Opening", pose = "", length = 0.5f, loop = false,
                            transitions = { new AnimatorTransition { to = "Open", hasExitTime = true, exitTime = 1, duration = 0 } } },
                        new AnimatorState { name = "Closed",
                            transitions = { new AnimatorTransition { to = "Opening", duration = 0,
                                conditions = { new AnimatorCondition { parameter = "Open", mode = AnimatorConditionMode.True } } } } },
                        new AnimatorState { name = "Open" },
                    },
                },
            },
        };
        var host = new HeadlessHost();
        var door = new SceneObject("Door").AddComponent<Animator>();
        door.controller = controller;
        var entered = new List<string>();
        // Subscribed before the first step, because entering the default state raises the event
        // too and "Closed" is expected in the list.
        door.StateEntered += (s, _) => entered.Add(s);
        host.Step();
        door.SetBool("Open", true);
        // 0.6 s outlasts the 0.5 s "Opening" state, whose exit time of 1 means one full pass, so
        // "Open" is reached within this call.
        host.Advance(0.6f);
        Assert.Equal(new[] { "Closed", "Opening", "Open" }, entered);
    }

    [Fact]
    public void Animators_disabled_or_destroyed_while_the_system_walks_them_are_skipped_safely()
    {
        var host = new HeadlessHost();
        var c = new AnimatorController();
        var l = c.AddLayer("Base");
        l.AddState("A", "");
        l.AddState("B", "").length = 0.1f;
        c.AddBool("Go");
        l.states[0].AddTransition("B", 0).When("Go", AnimatorConditionMode.True);
        var first = new SceneObject("first").AddComponent<Animator>();
        var second = new SceneObject("second").AddComponent<Animator>();
        var third = new SceneObject("third").AddComponent<Animator>();
        foreach (var a in new[] { first, second, third }) a.controller = c;
        first.StateEntered += (s, _) =>
        {
            // Entering "A" on the first step raises this event as well; without the guard the
            // others would be disabled and destroyed before "Go" is set.
            if (s != "B") return;
            second.Enabled = false;
            host.World.Destroy(third.SceneObject);
            // Adds an animator during the walk, so the set grows as well as shrinks while it is
            // being stepped through.
            new SceneObject("late").AddComponent<Animator>().controller = c;
        };
        host.Step();
        foreach (var a in new[] { first, second, third }) a.SetBool("Go", true);
        host.Step();
        Assert.True(first.IsInState("B"));
        // "Go" was set on second too, so staying in "A" shows that disabling it took effect within
        // the same step.
        Assert.True(second.IsInState("A"));
        host.Step(3);
        // Four animators were made; leaving out the disabled one and the destroyed one gives 2.
        Assert.Equal(2, host.World.GetSystem<AnimationSystem>().AnimatorCount);
    }
}
