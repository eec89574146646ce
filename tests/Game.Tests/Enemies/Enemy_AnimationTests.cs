/*
 * Checks how events raised on the Enemy_Master hub reach the parameters of an Animator through the
 * Enemy_Animation component on the same soldier. Make builds the soldier, hangs a child object
 * with the Animator below it, adds Enemy_Animation and steps one frame. The tests then raise hub
 * events and read the animator straight afterwards, without another frame. Sprinting is the
 * exception, being called on the component itself, and the last test leaves the animator out and
 * reads the world log instead.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Enemies;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// other classes marked World.
/// </summary>
[Collection("World")]
public class Enemy_AnimationTests
{
    /// <summary>
    /// The animator's object is parented before Enemy_Animation is added, and a frame passes before
    /// anything is returned, so start-up work finds a complete soldier.
    /// </summary>
    static (SoldierFixture f, Enemy_Master hub, Animator animator, Enemy_Animation anim) Make()
    {
        var f = new SoldierFixture();
        var (c, _) = f.Soldier(Vector3.Zero, _ => { });
        var body = new SceneObject("Body");
        body.SetParent(c.SceneObject);
        var animator = body.AddComponent(new Animator { controller = SoldierAnimatorControllers.Create() }) as Animator;
        var anim = c.SceneObject.AddComponent<Enemy_Animation>();
        f.Host.Step();
        return (f, c.GetComponent<Enemy_Master>()!, animator!, anim);
    }

    [Theory]
    [InlineData("fire", "Fire", true)]
    [InlineData("crouch", "Crouching", true)]
    [InlineData("engage", "Engaging", true)]
    [InlineData("disengage", "Engaging", false)]
    public void Hub_events_set_the_bool_parameters(string evt, string parameter, bool expected)
    {
        var (_, hub, animator, _) = Make();
        // Starting from the opposite value proves that the event wrote the parameter. For
        // disengage, Engaging is first true, so the expected false cannot be a mere default.
        animator.SetBool(parameter, !expected);
        switch (evt)
        {
            case "fire": hub.CallEventEnemyFire(true); break;
            case "crouch": hub.CallEventEnemyCrouching(true); break;
            case "engage": hub.CallEventEnemyEngage(); break;
            case "disengage": hub.CallEventSetDisengage(); break;
        }
        Assert.Equal(expected, animator.GetBool(parameter));
    }

    [Theory]
    [InlineData("reload", "Reloading")]
    [InlineData("rocket", "RocketFire")]
    [InlineData("hit", "Hit2")]
    public void Hub_events_set_the_triggers(string evt, string trigger)
    {
        var (_, hub, animator, _) = Make();
        switch (evt)
        {
            case "reload": hub.CallEventEnemyReload(); break;
            case "rocket": hub.CallEventEnemyRocketLauncher(); break;
            case "hit": hub.CallEventEnemyHit("Hit2"); break;
        }
        Assert.True(animator.IsTriggerSet(trigger));
    }

    [Fact]
    public void A_hit_while_crouched_plays_the_crouched_reaction_whatever_was_chosen()
    {
        var (_, hub, animator, _) = Make();
        hub.CallEventEnemyCrouching(true);
        hub.CallEventEnemyHit("Hit3");
        Assert.True(animator.IsTriggerSet("hitWhileCrouch"));
        // The crouched reaction must replace the chosen one, not join it, so the absence of Hit3
        // is checked as well.
        Assert.False(animator.IsTriggerSet("Hit3"));
    }

    [Fact]
    public void Walking_stands_the_soldier_up_and_reads_the_agent_speed_and_idle_zeroes_the_movement()
    {
        var (f, hub, animator, _) = Make();
        var agent = hub.GetComponent<NavAgent>()!;
        // The agent has to be on the move before the walking event, because Forwards is read from
        // its speed.
        agent.SetDestination(new Vector3(10, 0, 0));
        f.Run(0.5f);
        // Crouching is switched on first so that the false below shows the walking event clearing
        // it.
        hub.CallEventEnemyCrouching(true);
        hub.CallEventEnemyWalking();
        Assert.False(animator.GetBool("Crouching"));
        Assert.InRange(animator.GetFloat("Forwards"), 0.5f, 1.01f); // the walking speed of 1
        hub.CallEventEnemyIdle();
        Assert.Equal(0f, animator.GetFloat("Forwards"));
        Assert.Equal(0f, animator.GetFloat("Horizontal"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sprinting_sets_the_parameter_only_when_the_controller_has_it(bool hasParameter)
    {
        var (_, _, animator, anim) = Make();
        // An empty controller has no Sprinting parameter. The component's own flag must still
        // change, and no warning naming the parameter may be logged.
        if (!hasParameter) animator.controller = new AnimatorController();
        Assert.Equal(hasParameter, animator.HasParameter("Sprinting"));
        anim.StartSprinting();
        Assert.True(anim.isSprinting());
        if (hasParameter) Assert.True(animator.GetBool("Sprinting"));
        anim.StopSprinting();
        Assert.False(anim.isSprinting());
        Assert.False(animator.Log.Contains("Sprinting", LogLevel.Warning));
    }

    [Fact]
    public void Without_an_animator_every_handler_does_nothing()
    {
        var f = new SoldierFixture();
        var (c, _) = f.Soldier(Vector3.Zero, _ => { });
        c.SceneObject.AddComponent<Enemy_Animation>();
        var hub = c.GetComponent<Enemy_Master>()!;
        hub.CallEventEnemyWalking();
        hub.CallEventEnemyHit("Hit1");
        hub.CallEventEnemyFire(true);
        hub.CallEventEnemyFire();
        hub.CallEventSetDisengage();
        hub.CallEventEnemyCrouching(true);
        Assert.False(f.World.Log.Contains("failed", LogLevel.Error));
    }
}
