/*
 * Tests the soldier's animation from parameters to bones: animator parameters choose states, and
 * the pose driver turns those states into bone rotations and hip height. Most tests create the
 * nested Soldier, set parameters, advance its host and then check the state name, the bones or
 * both. Layer 0 holds the movement, hit and death states, and layer 1 the weapon states. The waits
 * are chosen to land inside a state or well past its end, so changing a clip or transition length
 * can break them.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits.Tests.Npc;

[Collection("World")]
public class SoldierPoseTests
{
    /// <summary>
    /// A complete soldier in a world of its own. The host is a field initialiser, so it exists
    /// before the constructor creates the root object.
    /// </summary>
    sealed class Soldier
    {
        public readonly HeadlessHost Host = new();
        public readonly SceneObject Root;
        public readonly Animator Animator;
        public readonly SoldierPoseDriver Driver;

        public Soldier(AnimatorController? controller = null)
        {
            Root = new SceneObject("Soldier");
            // The bones are built before the driver is added, so that it has something to bind to.
            SoldierSkeleton.Build(Root);
            Animator = Root.AddComponent<Animator>();
            Animator.controller = controller ?? SoldierAnimatorControllers.Create();
            Driver = Root.AddComponent<SoldierPoseDriver>();
        }

        /// <summary>
        /// An unknown bone name throws here instead of giving null.
        /// </summary>
        public Transform Bone(string name) => Root.FindDescendant(name)!.Transform;

        /// <summary>The largest angle a bone strays from rest over the given seconds.</summary>
        public float MaxSwing(string bone, float seconds)
        {
            float max = 0;
            // Counts 60 steps to a second, so 2 s are 120 steps; a fraction of a step is dropped.
            int frames = (int)(seconds * 60);
            for (int i = 0; i < frames; i++)
            {
                Host.Step();
                // The legs rest at the identity rotation, so the angle to it is the swing. The
                // maximum is kept because a swinging leg passes through rest again and again.
                max = MathF.Max(max, MathUtil.Angle(Bone(bone).LocalRotation, Quaternion.Identity));
            }
            return max;
        }
    }

    [Fact]
    public void The_driver_finds_every_bone_of_the_built_skeleton()
    {
        var s = new Soldier();
        s.Host.Step();
        Assert.Equal(SoldierBones.Count, s.Driver.BoundBoneCount);
        Assert.Equal(SoldierSkeleton.HipsHeight, s.Bone(SoldierBones.Hips).LocalPosition.Y, 2);
    }

    [Fact]
    public void Walking_swings_the_legs_and_standing_keeps_them_still()
    {
        var idle = new Soldier();
        // The idle soldier is measured to the end before the walker and its new host are created.
        float idleSwing = idle.MaxSwing(SoldierBones.UpperLegL, 2f);

        var walker = new Soldier();
        walker.Animator.SetFloat("Forwards", 1f);
        float walkSwing = walker.MaxSwing(SoldierBones.UpperLegL, 2f);

        Assert.True(walker.Animator.IsInState("Walk"));
        Assert.True(idleSwing < 2f, $"idle legs moved {idleSwing}°");
        Assert.True(walkSwing > 20f, $"walking legs moved only {walkSwing}°");
    }

    [Fact]
    public void Walking_legs_move_opposite_each_other()
    {
        var s = new Soldier();
        s.Animator.SetFloat("Forwards", 1f);
        s.Host.Advance(1.25f); // settled in the walk, a quarter into a stride
        // Turning a downward vector by the thigh's rotation gives the direction the leg points.
        // One leg forward and one back have z of opposite sign, which makes the product negative.
        var left = Vector3.Transform(-Vector3.UnitY, s.Bone(SoldierBones.UpperLegL).LocalRotation);
        var right = Vector3.Transform(-Vector3.UnitY, s.Bone(SoldierBones.UpperLegR).LocalRotation);
        Assert.True(left.Z * right.Z < 0, $"feet at z {left.Z} and {right.Z}");
    }

    [Fact]
    public void Death_drops_and_lays_the_body_down_and_holds_it()
    {
        var s = new Soldier();
        s.Host.Step(5);
        s.Animator.SetBool("Dead", true);
        s.Host.Advance(2f);
        var hips = s.Bone(SoldierBones.Hips);
        Assert.True(s.Animator.IsInState("Death"));
        Assert.True(hips.LocalPosition.Y < SoldierSkeleton.HipsHeight - 0.6f, $"hips at {hips.LocalPosition.Y}");
        // An upright torso would give y = 1. Below 0.2 it is tipped by more than about 78 degrees.
        var up = Vector3.Transform(Vector3.UnitY, hips.LocalRotation);
        Assert.True(up.Y < 0.2f, $"the torso still points up ({up})");
        // Taken after the fall has ended; a death clip that looped or faded back to idle would
        // move the hips away from this.
        var held = hips.LocalRotation;
        s.Host.Advance(1f);
        Assert.True(MathUtil.Angle(held, hips.LocalRotation) < 0.5f);
        s.Animator.SetTrigger("Hit1");
        s.Host.Step(5);
        Assert.True(s.Animator.IsInState("Death")); // the dead show no hit reactions
    }

    [Fact]
    public void Crouching_lowers_the_hips_and_walking_later_stands_up()
    {
        var s = new Soldier();
        s.Animator.SetBool("Crouching", true);
        s.Host.Advance(1f);
        Assert.True(s.Animator.IsInState("CrouchIdle"));
        Assert.True(s.Bone(SoldierBones.Hips).LocalPosition.Y < SoldierSkeleton.HipsHeight - 0.3f);
        // Both parameters change before the next step, so the soldier has to get from crouching to
        // walking with no further input.
        s.Animator.SetBool("Crouching", false);
        s.Animator.SetFloat("Forwards", 1f);
        s.Host.Advance(1f);
        Assert.True(s.Animator.IsInState("Walk"));
        Assert.True(s.Bone(SoldierBones.Hips).LocalPosition.Y > SoldierSkeleton.HipsHeight - 0.1f);
    }

    [Theory]
    [InlineData("Hit1", "Hit1")]
    [InlineData("Hit2", "Hit2")]
    [InlineData("Hit3", "Hit3")]
    public void Each_hit_trigger_plays_its_reaction_then_returns_to_idle(string trigger, string state)
    {
        var s = new Soldier();
        s.Host.Step(5);
        // The reaction is measured against the idle spine, not against the identity, because the
        // idle pose may bend the spine by itself.
        var spineAtRest = s.Bone(SoldierBones.Spine).LocalRotation;
        s.Animator.SetTrigger(trigger);
        // 0.2 s falls within the reaction, and the further second below is enough for it to end
        // without another parameter being set.
        s.Host.Advance(0.2f);
        Assert.True(s.Animator.IsInState(state));
        Assert.True(MathUtil.Angle(spineAtRest, s.Bone(SoldierBones.Spine).LocalRotation) > 10f);
        s.Host.Advance(1f);
        Assert.True(s.Animator.IsInState("Idle"));
    }

    [Fact]
    public void A_hit_while_crouched_plays_the_crouched_reaction_and_stays_low()
    {
        var s = new Soldier();
        s.Animator.SetBool("Crouching", true);
        s.Host.Advance(1f);
        s.Animator.SetTrigger("hitWhileCrouch");
        s.Host.Advance(0.2f);
        Assert.True(s.Animator.IsInState("HitCrouch"));
        // The hips have to stay low during the reaction too; a standing hit pose would lift them.
        Assert.True(s.Bone(SoldierBones.Hips).LocalPosition.Y < SoldierSkeleton.HipsHeight - 0.3f);
        s.Host.Advance(1f);
        Assert.True(s.Animator.IsInState("CrouchIdle"));
    }

    [Fact]
    public void Engaging_raises_the_rifle_and_firing_kicks_it()
    {
        var s = new Soldier();
        s.Animator.SetBool("Engaging", true);
        s.Host.Advance(1f);
        Assert.True(s.Animator.IsInState("Aim", 1));
        var arm = Vector3.Transform(-Vector3.UnitY, s.Bone(SoldierBones.UpperArmR).LocalRotation);
        // The arm hangs along -Y at rest. A z above 0.9 means it points within about 26 degrees of
        // straight ahead.
        Assert.True(arm.Z > 0.9f, $"right arm points {arm}");

        s.Animator.SetBool("Fire", true);
        float kick = 0;
        // Taken once the aim has settled, so that what follows measures the recoil alone.
        var aimed = s.Bone(SoldierBones.WeaponHolder).LocalRotation;
        for (int i = 0; i < 30; i++)
        {
            s.Host.Step();
            // The recoil comes and goes, so the largest angle over 30 frames is kept; a single
            // sample could fall between kicks.
            kick = MathF.Max(kick, MathUtil.Angle(aimed, s.Bone(SoldierBones.WeaponHolder).LocalRotation));
        }
        // Fire is a bool in this controller, so the state lasts until the bool is cleared.
        Assert.True(s.Animator.IsInState("Fire", 1));
        Assert.True(kick > 2f, $"recoil only {kick}°");
        s.Animator.SetBool("Fire", false);
        s.Host.Advance(0.5f);
        Assert.True(s.Animator.IsInState("Aim", 1));
    }

    [Fact]
    public void Reload_and_rocket_triggers_play_once_and_return_to_aiming()
    {
        var s = new Soldier();
        // Engaging stays set throughout, which is why both actions end in Aim and not in Empty.
        s.Animator.SetBool("Engaging", true);
        s.Host.Advance(0.5f);
        s.Animator.SetTrigger("Reloading");
        // 0.75 s is inside the reload and 1.95 s is past it; the rocket shot is checked in the
        // same way at 0.5 s and 1.7 s.
        s.Host.Advance(0.75f);
        Assert.True(s.Animator.IsInState("Reload", 1));
        s.Host.Advance(1.2f);
        Assert.True(s.Animator.IsInState("Aim", 1));
        s.Animator.SetTrigger("RocketFire");
        s.Host.Advance(0.5f);
        Assert.True(s.Animator.IsInState("RocketFire", 1));
        s.Host.Advance(1.2f);
        Assert.True(s.Animator.IsInState("Aim", 1));
    }

    [Fact]
    public void The_trigger_kind_controller_plays_one_shot_per_fire_trigger()
    {
        // Here Fire is a trigger, used up by one shot. Engaging is not set, so layer 1 falls back
        // to Empty without any reset.
        var s = new Soldier(SoldierAnimatorControllers.Create(fireIsTrigger: true));
        s.Host.Step();
        s.Animator.SetTrigger("Fire");
        s.Host.Advance(0.1f);
        Assert.True(s.Animator.IsInState("Fire", 1));
        s.Host.Advance(0.5f);
        Assert.True(s.Animator.IsInState("Empty", 1));
    }

    [Theory]
    [InlineData(0, "Idle")]
    [InlineData(1, "Walk")]
    [InlineData(2, "Run")]
    [InlineData(3, "Idle")]
    public void Anim_state_controller_follows_the_integer(int value, string state)
    {
        var s = new Soldier(SoldierAnimatorControllers.CreateWithAnimState());
        s.Animator.SetInteger("AnimState", value);
        s.Host.Advance(0.5f);
        Assert.True(s.Animator.IsInState(state));
        // The value 3 leaves the body in Idle and raises the weapon on layer 1; the other values
        // leave that layer empty.
        Assert.Equal(value == 3 ? "Aim" : "Empty", s.Animator.GetCurrentStateName(1));
    }

    [Fact]
    public void Running_is_chosen_from_speed_or_sprinting()
    {
        var s = new Soldier();
        s.Animator.SetFloat("Forwards", 4f);
        s.Host.Advance(0.5f);
        Assert.True(s.Animator.IsInState("Run"));
        // At speed 1 only the sprint flag can account for running, and the same speed gives Walk
        // once the flag is cleared.
        s.Animator.SetFloat("Forwards", 1f);
        s.Animator.SetBool("Sprinting", true);
        s.Host.Advance(0.5f);
        Assert.True(s.Animator.IsInState("Run"));
        s.Animator.SetBool("Sprinting", false);
        s.Host.Advance(0.5f);
        Assert.True(s.Animator.IsInState("Walk"));
    }

    [Fact]
    public void Default_controller_defines_every_soldier_parameter()
    {
        // The host is not used again, but it has to be created first to give the scene object a
        // world.
        _ = new HeadlessHost();
        var a = new SceneObject("s").AddComponent<Animator>();
        a.controller = SoldierAnimatorControllers.Create();
        foreach (var p in new[] { "Crouching", "Engaging", "Fire", "Forwards", "Horizontal", "Reloading", "RocketFire",
                     "Hit1", "Hit2", "Hit3", "hitWhileCrouch", "Sprinting", "Melee", "DodgeRight", "DodgeLeft" })
            Assert.True(a.HasParameter(p), p);
    }

    [Fact]
    public void A_disabled_animator_holds_the_pose()
    {
        var s = new Soldier();
        s.Animator.SetFloat("Forwards", 1f);
        s.Host.Advance(0.6f);
        s.Animator.Enabled = false;
        // Taken in mid-stride, where a running animator would change the leg on the next step. The
        // comparison is exact: not even a small blend may be written.
        var held = s.Bone(SoldierBones.UpperLegL).LocalRotation;
        s.Host.Advance(0.5f);
        Assert.Equal(held, s.Bone(SoldierBones.UpperLegL).LocalRotation);
    }

    [Fact]
    public void Every_named_pose_moves_some_bone_away_from_rest()
    {
        // One pose object serves all the names, so Evaluate has to overwrite what the call before
        // it left there.
        var pose = new SoldierPose();
        foreach (var name in new[] { SoldierPoses.Walk, SoldierPoses.Run, SoldierPoses.CrouchIdle, SoldierPoses.CrouchWalk,
                     SoldierPoses.Aim, SoldierPoses.Fire, SoldierPoses.Reload, SoldierPoses.RocketFire, SoldierPoses.Hit1,
                     SoldierPoses.Hit2, SoldierPoses.Hit3, SoldierPoses.HitCrouch, SoldierPoses.Death })
        {
            SoldierPoses.Evaluate(name, 0.3f, 0.3f, pose);
            // The largest turn of any bone about any axis, whatever its sign.
            float largest = pose.Rotations.Max(r => MathF.Max(MathF.Abs(r.X), MathF.Max(MathF.Abs(r.Y), MathF.Abs(r.Z))));
            Assert.True(largest > 5f, name);
        }
        // An unknown name must clear the pose: the rotations of Death are still in it from the
        // last pass of the loop.
        SoldierPoses.Evaluate("NoSuchPose", 0.3f, 0.3f, pose);
        Assert.All(pose.Rotations, r => Assert.Equal(Vector3.Zero, r));
    }

    [Fact]
    public void Copies_of_a_soldier_template_animate_on_their_own()
    {
        var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("SoldierTemplate");
        SoldierSkeleton.Build(template);
        var animator = template.AddComponent<Animator>();
        animator.controller = SoldierAnimatorControllers.Create();
        // The driver points at the template's own animator. Instantiate has to redirect that to
        // the copy's animator, or both copies would be posed by the template's.
        template.AddComponent<SoldierPoseDriver>().animator = animator;
        var voice = new AudioSource { clip = new AudioClip("alert", 8000, 1, new float[8000]), spatialBlend = 1 };
        template.AddComponent(voice);

        var a = host.World.Instantiate(template);
        var b = host.World.Instantiate(template);
        var animA = a.GetComponent<Animator>()!;
        var animB = b.GetComponent<Animator>()!;
        Assert.Same(animA, a.GetComponent<SoldierPoseDriver>()!.animator); // the reference follows the copy
        Assert.True(a.GetComponent<AudioSource>()!.IsPlaying);             // play on awake when placed, not before
        Assert.False(voice.IsPlaying);

        animA.SetFloat("Forwards", 1f);
        host.Advance(1f);
        Assert.True(animA.IsInState("Walk"));
        Assert.True(animB.IsInState("Idle"));
        // The parameter set on the first copy must not reach the second, although both got the
        // same controller.
        Assert.Equal(0f, animB.GetFloat("Forwards"));
        float swingA = 0, swingB = 0;
        for (int i = 0; i < 60; i++)
        {
            // Both copies live in one world, so one step moves both and the swings cover the same
            // frames.
            host.Step();
            swingA = MathF.Max(swingA, MathUtil.Angle(a.FindDescendant(SoldierBones.UpperLegL)!.Transform.LocalRotation, Quaternion.Identity));
            swingB = MathF.Max(swingB, MathUtil.Angle(b.FindDescendant(SoldierBones.UpperLegL)!.Transform.LocalRotation, Quaternion.Identity));
        }
        Assert.True(swingA > 20f && swingB < 2f, $"walker {swingA}°, stander {swingB}°");
        // Three animators exist, but the template's must not be registered or updated.
        Assert.Equal(2, host.World.GetSystem<AnimationSystem>().AnimatorCount);
    }
}
