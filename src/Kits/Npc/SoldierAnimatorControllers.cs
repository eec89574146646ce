using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// Ready-made controllers for box soldiers with the poses of <see cref="SoldierPoses"/>. Layer 0 ("Base")
/// moves the body: idle, walk and run from the "Forwards" speed, crouching, hit reactions and death;
/// layer 1 ("UpperBody") raises, fires and reloads the weapon.
/// </summary>
public static class SoldierAnimatorControllers
{
    /// <summary>Agent speed (m/s) above which a soldier walks.</summary>
    public const float WalkThreshold = 0.1f;
    /// <summary>Agent speed (m/s) above which a soldier runs (walking is about 1, running about 4).</summary>
    public const float RunThreshold = 2.5f;

    const AnimatorConditionMode True = AnimatorConditionMode.True, False = AnimatorConditionMode.False,
        Greater = AnimatorConditionMode.Greater, Less = AnimatorConditionMode.Less,
        Equal = AnimatorConditionMode.Equal, NotEqual = AnimatorConditionMode.NotEqual;

    /// <summary>
    /// A soldier driven by the parameters "Crouching", "Engaging", "Fire" (a bool that holds the firing pose,
    /// or a trigger that plays one shot when <paramref name="fireIsTrigger"/>), "Forwards", "Horizontal",
    /// "Reloading", "RocketFire", "Hit1", "Hit2", "Hit3", "hitWhileCrouch", "Sprinting", "Melee", "DodgeRight",
    /// "DodgeLeft" and "Dead".
    /// </summary>
    public static AnimatorController Create(bool fireIsTrigger = false)
    {
        var c = new AnimatorController { name = fireIsTrigger ? "Soldier (fire trigger)" : "Soldier" };
        c.AddBool("Crouching").AddBool("Engaging");
        if (fireIsTrigger) c.AddTrigger("Fire"); else c.AddBool("Fire");
        c.AddFloat("Forwards").AddFloat("Horizontal")
            .AddTrigger("Reloading").AddTrigger("RocketFire")
            .AddTrigger("Hit1").AddTrigger("Hit2").AddTrigger("Hit3").AddTrigger("hitWhileCrouch")
            .AddBool("Sprinting").AddTrigger("Melee").AddTrigger("DodgeRight").AddTrigger("DodgeLeft")
            .AddBool("Dead");

        BuildBaseLayer(c.AddLayer("Base"));
        BuildUpperLayer(c.AddLayer("UpperBody"), fireIsTrigger);
        return c;
    }

    /// <summary>
    /// A soldier driven by one integer "AnimState" (0 standing, 1 walking, 2 running, 3 shooting) and the
    /// trigger "Attack" for each shot, plus "Dead".
    /// </summary>
    public static AnimatorController CreateWithAnimState()
    {
        var c = new AnimatorController { name = "Soldier (AnimState)" };
        c.AddInt("AnimState").AddTrigger("Attack").AddBool("Dead");

        var body = c.AddLayer("Base");
        body.AddState("Idle", SoldierPoses.Idle, 3.2f);
        body.AddState("Walk", SoldierPoses.Walk, 1.0f);
        body.AddState("Run", SoldierPoses.Run, 0.7f);
        body.AddState("Death", SoldierPoses.Death, 1.2f, loop: false);
        body.AddAnyStateTransition("Death", 0.1f).When("Dead", True);
        foreach (var (state, value) in new[] { ("Idle", 0), ("Walk", 1), ("Run", 2), ("Idle", 3) })
            body.AddAnyStateTransition(state, 0.2f).When("AnimState", Equal, value).When("Dead", False);

        var arms = c.AddLayer("UpperBody");
        arms.AddState("Empty", "");
        arms.AddState("Aim", SoldierPoses.Aim, 2.7f);
        arms.AddState("Fire", SoldierPoses.Fire, 0.25f, loop: false);
        arms.AddAnyStateTransition("Fire", 0.05f).WhenTriggered("Attack").canTransitionToSelf = true;
        arms.FindState("Empty")!.AddTransition("Aim", 0.2f).When("AnimState", Equal, 3);
        arms.FindState("Aim")!.AddTransition("Empty", 0.3f).When("AnimState", NotEqual, 3);
        arms.FindState("Fire")!.AddTransition("Aim", 0.1f).AfterExitTime().When("AnimState", Equal, 3);
        arms.FindState("Fire")!.AddTransition("Empty", 0.25f).AfterExitTime().When("AnimState", NotEqual, 3);
        return c;
    }

    static void BuildBaseLayer(AnimatorLayer body)
    {
        var idle = body.AddState("Idle", SoldierPoses.Idle, 3.2f);
        var walk = body.AddState("Walk", SoldierPoses.Walk, 1.0f);
        walk.speedParameter = "Forwards"; // one stride a second at walking speed, slower when slower
        var run = body.AddState("Run", SoldierPoses.Run, 0.7f);
        var crouch = body.AddState("CrouchIdle", SoldierPoses.CrouchIdle, 3.2f);
        var crouchWalk = body.AddState("CrouchWalk", SoldierPoses.CrouchWalk, 1.2f);
        crouchWalk.speedParameter = "Forwards";
        foreach (var hit in new[] { "Hit1", "Hit2", "Hit3" })
            body.AddState(hit, hit, 0.6f, loop: false).AddTransition("Idle", 0.2f).AfterExitTime();
        body.AddState("HitCrouch", SoldierPoses.HitCrouch, 0.6f, loop: false).AddTransition("CrouchIdle", 0.2f).AfterExitTime();
        body.AddState("Death", SoldierPoses.Death, 1.2f, loop: false);

        // Death beats everything; a dead soldier shows no more hit reactions.
        body.AddAnyStateTransition("Death", 0.1f).When("Dead", True);
        foreach (var hit in new[] { "Hit1", "Hit2", "Hit3" })
            body.AddAnyStateTransition(hit, 0.05f).WhenTriggered(hit).When("Dead", False).canTransitionToSelf = true;
        body.AddAnyStateTransition("HitCrouch", 0.05f).WhenTriggered("hitWhileCrouch").When("Dead", False).canTransitionToSelf = true;

        idle.AddTransition("CrouchIdle", 0.25f).When("Crouching", True);
        idle.AddTransition("Run", 0.2f).When("Forwards", Greater, RunThreshold);
        idle.AddTransition("Walk", 0.2f).When("Forwards", Greater, WalkThreshold);

        walk.AddTransition("CrouchWalk", 0.25f).When("Crouching", True);
        walk.AddTransition("Idle", 0.25f).When("Forwards", Less, WalkThreshold);
        walk.AddTransition("Run", 0.2f).When("Forwards", Greater, RunThreshold);
        walk.AddTransition("Run", 0.2f).When("Sprinting", True);

        run.AddTransition("CrouchWalk", 0.25f).When("Crouching", True);
        run.AddTransition("Idle", 0.25f).When("Forwards", Less, WalkThreshold);
        run.AddTransition("Walk", 0.2f).When("Forwards", Less, RunThreshold).When("Sprinting", False);

        crouch.AddTransition("Idle", 0.25f).When("Crouching", False);
        crouch.AddTransition("CrouchWalk", 0.2f).When("Forwards", Greater, WalkThreshold);
        crouchWalk.AddTransition("Walk", 0.25f).When("Crouching", False);
        crouchWalk.AddTransition("CrouchIdle", 0.2f).When("Forwards", Less, WalkThreshold);
    }

    static void BuildUpperLayer(AnimatorLayer arms, bool fireIsTrigger)
    {
        var empty = arms.AddState("Empty", "");
        var aim = arms.AddState("Aim", SoldierPoses.Aim, 2.7f);
        var fire = fireIsTrigger
            ? arms.AddState("Fire", SoldierPoses.Fire, 0.25f, loop: false)
            : arms.AddState("Fire", SoldierPoses.Fire, 0.09f); // one kick per shot at the soldiers' fire rate
        var reload = arms.AddState("Reload", SoldierPoses.Reload, 1.5f, loop: false);
        var rocket = arms.AddState("RocketFire", SoldierPoses.RocketFire, 1.2f, loop: false);

        arms.AddAnyStateTransition("Reload", 0.1f).WhenTriggered("Reloading");
        arms.AddAnyStateTransition("RocketFire", 0.1f).WhenTriggered("RocketFire");

        empty.AddTransition("Aim", 0.2f).When("Engaging", True);
        aim.AddTransition("Empty", 0.3f).When("Engaging", False);
        if (fireIsTrigger)
        {
            arms.AddAnyStateTransition("Fire", 0.05f).WhenTriggered("Fire").canTransitionToSelf = true;
        }
        else
        {
            // A held "Fire" waits for a reload or rocket to finish before it shows again.
            empty.AddTransition("Fire", 0.05f).When("Fire", True);
            aim.AddTransition("Fire", 0.05f).When("Fire", True);
            fire.AddTransition("Aim", 0.1f).When("Fire", False).When("Engaging", True);
            fire.AddTransition("Empty", 0.2f).When("Fire", False).When("Engaging", False);
        }
        foreach (var oneShot in fireIsTrigger ? new[] { fire, reload, rocket } : new[] { reload, rocket })
        {
            oneShot.AddTransition("Aim", 0.15f).AfterExitTime().When("Engaging", True);
            oneShot.AddTransition("Empty", 0.25f).AfterExitTime().When("Engaging", False);
        }
    }
}
