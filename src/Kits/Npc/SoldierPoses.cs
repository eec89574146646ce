/*
 * Turns a pose name and a playback time into bone rotations for the box soldier, computed from
 * sines and easing curves rather than stored clips. SoldierPoseDriver calls Evaluate for a layer's
 * current state and, during a transition, for the next one too. Evaluate clears the target,
 * derives a loop phase and a one-shot progress from the time, and passes them to one or more pose
 * helpers. Nothing is kept between calls, so the result depends on the arguments alone. Helpers
 * that assign a bone replace earlier writes while those using += build on them, so their order
 * within a case matters.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// The procedural poses of a box soldier, by name. Each is a pure function of how far the state has played:
/// loops use the fraction of the normalized time as their phase, one-shot poses run from 0 to 1 and come
/// back to rest at 1 so that leaving them at their end does not jump. Angles are degrees from rest.
/// </summary>
public static class SoldierPoses
{
    /// <summary>
    /// A new pose name needs an entry in both Exists and the switch in Evaluate; without the latter
    /// it shows the rest pose.
    /// </summary>
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string CrouchIdle = "CrouchIdle";
    public const string CrouchWalk = "CrouchWalk";
    /// <summary>Upper body: rifle raised to the shoulder.</summary>
    public const string Aim = "Aim";
    /// <summary>Upper body: aim with a recoil kick at the start of every cycle.</summary>
    public const string Fire = "Fire";
    public const string Reload = "Reload";
    public const string RocketFire = "RocketFire";
    /// <summary>
    /// BuildBaseLayer passes the literals "Hit1", "Hit2" and "Hit3" as pose names, so changing
    /// these values alone would make those states show rest.
    /// </summary>
    public const string Hit1 = "Hit1";
    public const string Hit2 = "Hit2";
    public const string Hit3 = "Hit3";
    public const string HitCrouch = "HitCrouch";
    public const string Death = "Death";

    const float Tau = MathF.PI * 2f;

    /// <summary>Whether the library knows the pose.</summary>
    public static bool Exists(string pose) => pose is Idle or Walk or Run or CrouchIdle or CrouchWalk or Aim or Fire
        or Reload or RocketFire or Hit1 or Hit2 or Hit3 or HitCrouch or Death;

    /// <summary>Writes the named pose at the given point of its state into <paramref name="into"/> (rest when unknown).</summary>
    public static void Evaluate(string pose, float seconds, float normalizedTime, SoldierPose into)
    {
        // The driver reuses its pose objects, and helpers write only the bones they move, so
        // without this reset old angles would linger and the += helpers would pile up frame after
        // frame.
        into.Clear();
        // Keeps the fraction only: 2.75 gives 0.75, and a whole number gives 0, the start of the
        // next cycle.
        float phase = normalizedTime - MathF.Floor(normalizedTime);
        // Past its end a one-shot stays at 1, which is what keeps a dead soldier lying down.
        float once = MathUtil.Clamp01(normalizedTime);
        switch (pose)
        {
            case Idle: IdlePose(seconds, into); break;
            case Walk: Stride(phase, into, legs: 28, knees: 35, arms: 18, elbows: -15, lean: 2, bob: 0.03f); break;
            case Run: Stride(phase, into, legs: 45, knees: 75, arms: 35, elbows: -80, lean: 12, bob: 0.06f); break;
            // Crouch leaves the arms alone and IdleArms writes nothing else, so the two combine
            // without overwriting each other.
            case CrouchIdle: Crouch(into); IdleArms(seconds, into); break;
            case CrouchWalk: CrouchStride(phase, into); break;
            case Aim: AimPose(seconds, into); break;
            case Fire: AimPose(seconds, into); Recoil(1f - phase, into); break;
            case Reload: ReloadPose(once, into); break;
            case RocketFire: RocketPose(once, into); break;
            // Punch peaks a quarter of the way in: the square root of 0.25 is 0.5, and the sine of
            // half of pi is 1.
            case Hit1: HitBack(Punch(once), into); break;
            case Hit2: HitTwist(Punch(once), into); break;
            case Hit3: HitDouble(Punch(once), into); break;
            // Crouch assigns the spine and hips, so it must run before HitBack adds to them. At
            // the peak the spine is at 18 - 22 * 0.8 = 0.4 degrees, almost upright.
            case HitCrouch: Crouch(into); HitBack(Punch(once) * 0.8f, into); into.FullBody = 1; break;
            case Death: DeathPose(once, into); break;
        }
    }

    /// <summary>0 at the start and end of a one-shot, rising fast and settling slowly.</summary>
    static float Punch(float t) => MathF.Sin(MathF.PI * MathF.Sqrt(MathUtil.Clamp01(t)));

    /// <summary>
    /// Eases from 0 to 1 with no slope at either end; 0.25 gives about 0.16. It expects 0 to 1, so
    /// callers clamp first.
    /// </summary>
    static float Smooth(float t) => t * t * (3f - 2f * t);

    static void IdlePose(float seconds, SoldierPose p)
    {
        // Runs on seconds with a 3.2 s period, the length the controllers give the idle states.
        // The spine pitches between 0 and 2 degrees and the head counters half of the swing.
        float breath = MathF.Sin(Tau * seconds / 3.2f);
        p[SoldierBone.Spine] = new Vector3(1f + breath, 0, 0);
        p[SoldierBone.Head] = new Vector3(-0.5f * breath, 0, 0);
        IdleArms(seconds, p);
    }

    static void IdleArms(float seconds, SoldierPose p)
    {
        float sway = MathF.Sin(Tau * seconds / 3.2f) * 1.5f;
        p[SoldierBone.UpperArmL] = new Vector3(-8 + sway, 0, -6);
        p[SoldierBone.UpperArmR] = new Vector3(-8 - sway, 0, 6);
        p[SoldierBone.LowerArmL] = new Vector3(-20, 0, 0);
        p[SoldierBone.LowerArmR] = new Vector3(-20, 0, 0);
    }

    /// <summary>A walking or running cycle: legs swing opposite each other, arms opposite the legs.</summary>
    static void Stride(float phase, SoldierPose p, float legs, float knees, float arms, float elbows, float lean, float bob)
    {
        // The sine places the legs and the cosine tells which one is moving forward. When walking,
        // phase 0.25 puts the left leg 28 degrees forward and the right 28 back; at phase 0 the
        // left knee is folded to 5 + 35 = 40.
        float s = MathF.Sin(Tau * phase), c = MathF.Cos(Tau * phase);
        p[SoldierBone.UpperLegL] = new Vector3(-legs * s, 0, 0);
        p[SoldierBone.UpperLegR] = new Vector3(legs * s, 0, 0);
        // A knee folds while its leg swings forward.
        p[SoldierBone.LowerLegL] = new Vector3(5 + knees * MathF.Max(0, c), 0, 0);
        p[SoldierBone.LowerLegR] = new Vector3(5 + knees * MathF.Max(0, -c), 0, 0);
        p[SoldierBone.UpperArmL] = new Vector3(arms * s, 0, -6);
        p[SoldierBone.UpperArmR] = new Vector3(-arms * s, 0, 6);
        p[SoldierBone.LowerArmL] = new Vector3(elbows, 0, 0);
        p[SoldierBone.LowerArmR] = new Vector3(elbows, 0, 0);
        // The spine hangs from the hips, so its -7 against their 5 leaves the shoulders turned
        // about 2 degrees the opposite way.
        p[SoldierBone.Hips] = new Vector3(0, 5 * s, 0);
        p[SoldierBone.Spine] = new Vector3(lean, -7 * s, 0);
        // Hips are at rest height as the legs pass and lowest when they are spread, so they dip
        // twice a cycle, by 3 cm when walking.
        p.HipsOffset = new Vector3(0, -bob * (1 - MathF.Abs(c)), 0);
    }

    static void Crouch(SoldierPose p)
    {
        p.HipsOffset = new Vector3(0, -0.4f, 0);
        // Knee angles add to the thigh's: -80 + 100 leaves the left shin tilted about 20 degrees
        // back, and -70 + 110 the right one about 40.
        p[SoldierBone.UpperLegL] = new Vector3(-80, 0, -4);
        p[SoldierBone.UpperLegR] = new Vector3(-70, 0, 4);
        p[SoldierBone.LowerLegL] = new Vector3(100, 0, 0);
        p[SoldierBone.LowerLegR] = new Vector3(110, 0, 0);
        p[SoldierBone.Spine] = new Vector3(18, 0, 0);
        // Cancels most of the spine's 18 degree lean so the face stays nearly level.
        p[SoldierBone.Head] = new Vector3(-14, 0, 0);
    }

    static void CrouchStride(float phase, SoldierPose p)
    {
        // Supplies the spine and head; the hips and legs it sets are replaced below, so it has to
        // come first.
        Crouch(p);
        float s = MathF.Sin(Tau * phase), c = MathF.Cos(Tau * phase);
        p.HipsOffset = new Vector3(0, -0.32f - 0.02f * MathF.Abs(s), 0);
        p[SoldierBone.UpperLegL] = new Vector3(-60 - 18 * s, 0, -4);
        p[SoldierBone.UpperLegR] = new Vector3(-60 + 18 * s, 0, 4);
        p[SoldierBone.LowerLegL] = new Vector3(80 + 20 * MathF.Max(0, c), 0, 0);
        p[SoldierBone.LowerLegR] = new Vector3(80 + 20 * MathF.Max(0, -c), 0, 0);
        p[SoldierBone.UpperArmL] = new Vector3(-10 + 10 * s, 0, -6);
        p[SoldierBone.UpperArmR] = new Vector3(-10 - 10 * s, 0, 6);
        p[SoldierBone.LowerArmL] = new Vector3(-30, 0, 0);
        p[SoldierBone.LowerArmR] = new Vector3(-30, 0, 0);
    }

    /// <summary>The rifle at the shoulder: right arm forward, left hand under the barrel.</summary>
    static void AimPose(float seconds, SoldierPose p)
    {
        float sway = MathF.Sin(Tau * seconds / 2.7f) * 0.8f;
        // The head's opposite 6 degree yaw keeps the face forward while the torso turns.
        p[SoldierBone.Spine] = new Vector3(3, -6, 0);
        p[SoldierBone.Head] = new Vector3(3 + sway, 6, 0);
        p[SoldierBone.UpperArmR] = new Vector3(-82 + sway, 8, 10);
        p[SoldierBone.LowerArmR] = new Vector3(-12, 0, 0);
        p[SoldierBone.UpperArmL] = new Vector3(-70 + sway, 32, -4);
        p[SoldierBone.LowerArmL] = new Vector3(-42, 0, 0);
        p[SoldierBone.WeaponHolder] = new Vector3(0, 0, 0);
    }

    /// <summary>The kick of one shot: muzzle and shoulders thrown up and back, <paramref name="k"/> from 1 to 0.</summary>
    static void Recoil(float k, SoldierPose p)
    {
        // Cubing makes the kick die quickly: halfway through the cycle k is 0.125, so the right
        // arm's 9 degrees are down to about 1.1.
        k = k * k * k;
        p[SoldierBone.Spine] += new Vector3(-4 * k, 0, 0);
        p[SoldierBone.Head] += new Vector3(-2 * k, 0, 0);
        p[SoldierBone.UpperArmR] += new Vector3(-9 * k, 0, 0);
        p[SoldierBone.UpperArmL] += new Vector3(-6 * k, 0, 0);
        p[SoldierBone.WeaponHolder] += new Vector3(-10 * k, 0, 0);
    }

    /// <summary>Rifle lowered and tilted, left hand working at the magazine, eyes on it.</summary>
    static void ReloadPose(float t, SoldierPose p)
    {
        // Time 0 leaves out the aiming sway. The offsets below scale with e, which is 0 at both
        // ends, so a reload starts and finishes in the plain aim.
        AimPose(0, p);
        float e = MathF.Sin(MathF.PI * t);
        // Three back-and-forth movements of the left arm, up to 8 degrees, faded in and out by e.
        float fiddle = MathF.Sin(Tau * 3 * t) * 8 * e;
        p[SoldierBone.Spine] += new Vector3(8 * e, 0, 0);
        p[SoldierBone.Head] += new Vector3(22 * e, -6 * e, 0);
        p[SoldierBone.UpperArmR] += new Vector3(40 * e, -10 * e, 0);
        p[SoldierBone.LowerArmR] += new Vector3(-25 * e, 0, 0);
        p[SoldierBone.UpperArmL] += new Vector3(35 * e + fiddle, -10 * e, 0);
        p[SoldierBone.LowerArmL] += new Vector3(-45 * e, 0, 0);
        p[SoldierBone.WeaponHolder] += new Vector3(30 * e, 0, 25 * e);
    }

    /// <summary>Launcher on the right shoulder; a heavy kick at the shot that fades over the state.</summary>
    static void RocketPose(float t, SoldierPose p)
    {
        // The first factor raises the launcher over the first fifth of the state, the second
        // lowers it over the last quarter; between them it is fully up.
        float raise = Smooth(MathUtil.Clamp01(t * 5f)) * Smooth(MathUtil.Clamp01((1f - t) * 4f));
        // The kick starts at 0.2, just as the raise completes, and falls to about 0.14 by 0.4.
        // Multiplying by raise brings it to 0 at the end.
        float kick = t < 0.2f ? 0 : MathF.Exp(-(t - 0.2f) * 10f) * raise;
        p[SoldierBone.Spine] = new Vector3(4 - 12 * kick, -10 * raise, 0);
        p[SoldierBone.Head] = new Vector3(4 * raise, 12 * raise, -8 * raise);
        p[SoldierBone.UpperArmR] = new Vector3(-110 * raise - 10 * kick, 0, 30 * raise);
        p[SoldierBone.LowerArmR] = new Vector3(-100 * raise, 0, 0);
        p[SoldierBone.UpperArmL] = new Vector3(-75 * raise, 35 * raise, 0);
        p[SoldierBone.LowerArmL] = new Vector3(-50 * raise, 0, 0);
        p[SoldierBone.WeaponHolder] = new Vector3(-20 * kick, 0, 0);
        p.HipsOffset = new Vector3(0, 0, -0.06f * kick);
    }

    static void HitBack(float h, SoldierPose p)
    {
        // At 1 the driver gives the upper-body layer no weight, so an aiming or reloading pose
        // cannot hide the reaction.
        p.FullBody = 1;
        // Adds instead of assigning, because HitCrouch lays this over the crouch; Hit1 starts from
        // the cleared pose.
        p[SoldierBone.Spine] += new Vector3(-22 * h, 0, 0);
        p[SoldierBone.Head] += new Vector3(-18 * h, 0, 0);
        p[SoldierBone.UpperArmL] += new Vector3(18 * h, 0, -25 * h);
        p[SoldierBone.UpperArmR] += new Vector3(18 * h, 0, 25 * h);
        p.HipsOffset += new Vector3(0, 0, -0.08f * h);
    }

    static void HitTwist(float h, SoldierPose p)
    {
        p.FullBody = 1;
        // Assigns its bones, so unlike HitBack it would replace a pose written before it. The yaws
        // of hips, spine and head stack up through the hierarchy.
        p[SoldierBone.Hips] = new Vector3(0, 10 * h, 0);
        p[SoldierBone.Spine] = new Vector3(6 * h, 28 * h, -10 * h);
        p[SoldierBone.Head] = new Vector3(8 * h, 15 * h, 0);
        p[SoldierBone.UpperArmL] = new Vector3(-30 * h, 0, -45 * h);
        p[SoldierBone.UpperArmR] = new Vector3(10 * h, 0, 20 * h);
        p[SoldierBone.UpperLegR] = new Vector3(-15 * h, 0, 0);
        p[SoldierBone.LowerLegR] = new Vector3(25 * h, 0, 0);
    }

    static void HitDouble(float h, SoldierPose p)
    {
        p.FullBody = 1;
        p[SoldierBone.Spine] = new Vector3(32 * h, 0, 0);
        p[SoldierBone.Head] = new Vector3(18 * h, 0, 0);
        p[SoldierBone.UpperArmL] = new Vector3(-40 * h, 20 * h, 0);
        p[SoldierBone.UpperArmR] = new Vector3(-40 * h, -20 * h, 0);
        p[SoldierBone.LowerArmL] = new Vector3(-60 * h, 0, 0);
        p[SoldierBone.LowerArmR] = new Vector3(-60 * h, 0, 0);
        p[SoldierBone.UpperLegL] = new Vector3(-25 * h, 0, 0);
        p[SoldierBone.UpperLegR] = new Vector3(-20 * h, 0, 0);
        p[SoldierBone.LowerLegL] = new Vector3(40 * h, 0, 0);
        p[SoldierBone.LowerLegR] = new Vector3(35 * h, 0, 0);
        // Lowers the hips to go with the bent knees, which shorten the legs.
        p.HipsOffset = new Vector3(0, -0.14f * h, 0);
    }

    /// <summary>Knees give, then the body falls on its back; held at the end.</summary>
    static void DeathPose(float t, SoldierPose p)
    {
        p.FullBody = 1;
        // Knees are fully bent at 0.4 of the state, while the fall runs from 0.2 to 1, so the two
        // overlap and the body is already tipping as it sinks.
        float buckle = Smooth(MathUtil.Clamp01(t * 2.5f));
        float fall = Smooth(MathUtil.Clamp01((t - 0.2f) / 0.8f));
        p[SoldierBone.Hips] = new Vector3(-88 * fall, 0, 0);
        // At the end the hips are 0.8 m down, about 0.15 m above the ground for SoldierSkeleton's
        // 0.95 m hip height, and 0.25 m back.
        p.HipsOffset = new Vector3(0, -0.3f * buckle - 0.5f * fall, -0.25f * fall);
        // The 1 - fall factor trades the buckled angle for the lying one: the left thigh is near
        // -30 degrees at 0.4 and ends at -5.
        p[SoldierBone.UpperLegL] = new Vector3(-35 * buckle * (1 - fall) - 5 * fall, 0, -8 * fall);
        p[SoldierBone.UpperLegR] = new Vector3(-30 * buckle * (1 - fall) - 15 * fall, 0, 10 * fall);
        p[SoldierBone.LowerLegL] = new Vector3(60 * buckle * (1 - fall) + 10 * fall, 0, 0);
        p[SoldierBone.LowerLegR] = new Vector3(50 * buckle * (1 - fall) + 30 * fall, 0, 0);
        p[SoldierBone.Spine] = new Vector3(15 * buckle * (1 - fall) - 5 * fall, 0, 0);
        p[SoldierBone.Head] = new Vector3(-20 * fall, 20 * fall, 0);
        p[SoldierBone.UpperArmL] = new Vector3(-20 * fall, 0, -70 * fall);
        p[SoldierBone.UpperArmR] = new Vector3(-40 * fall, 0, 55 * fall);
        p[SoldierBone.LowerArmL] = new Vector3(-25 * fall, 0, 0);
        p[SoldierBone.LowerArmR] = new Vector3(-10 * fall, 0, 0);
    }
}
