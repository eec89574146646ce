using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// Moves a box soldier's bones (found by the names of <see cref="SoldierBones"/> under this object) into the
/// poses its <see cref="Animator"/> plays. Layer 0 poses the whole body, cross-fading as the animator does;
/// the upper-body layer, when the controller has one, is laid over the spine, head, arms and weapon with its
/// weight, except while the body plays a full-body pose (a hit or death). Bones then follow the pose with a
/// short smoothing, so even an instant switch of state does not snap.
/// </summary>
public sealed class SoldierPoseDriver : Behaviour, IPoseDriver
{
    /// <summary>The animator to follow; the one on this object or its children when not set.</summary>
    public Animator? animator;
    /// <summary>Seconds the bones take to catch up about two thirds of the way to the pose (0: at once).</summary>
    public float smoothTime = 0.05f;
    /// <summary>Index of the animator layer that drives the upper body; -1 for none.</summary>
    public int upperBodyLayer = 1;

    readonly Transform?[] bones = new Transform?[SoldierBones.Count];
    readonly Quaternion[] rest = new Quaternion[SoldierBones.Count];
    readonly Quaternion[] shown = new Quaternion[SoldierBones.Count];
    Vector3 hipsRest, shownHipsOffset;
    bool bound, snapNext = true, warnedNoAnimator;
    readonly SoldierPose restPose = new(), first = new(), second = new(), upper = new();

    /// <summary>The pose worked out at the last frame (before smoothing).</summary>
    public SoldierPose TargetPose { get; } = new();

    /// <summary>How many of the bones were found.</summary>
    public int BoundBoneCount
    {
        get
        {
            int n = 0;
            foreach (var b in bones) if (b != null) n++;
            return n;
        }
    }

    public Transform? GetBone(SoldierBone bone) => bones[(int)bone];

    protected override void OnEnabled()
    {
        snapNext = true;
        World.GetSystem<AnimationSystem>().AddDriver(this);
    }

    protected override void OnDisabled() => World.FindSystem<AnimationSystem>()?.RemoveDriver(this);

    /// <summary>Finds the bones again and takes their present transforms as the rest pose.</summary>
    public void Rebind()
    {
        for (int i = 0; i < SoldierBones.Count; i++)
        {
            var found = SceneObject.FindDescendant(SoldierBones.Names[i]);
            bones[i] = found?.Transform;
            rest[i] = found?.Transform.LocalRotation ?? Quaternion.Identity;
            shown[i] = Quaternion.Identity;
        }
        hipsRest = bones[(int)SoldierBone.Hips]?.LocalPosition ?? Vector3.Zero;
        shownHipsOffset = Vector3.Zero;
        bound = true;
        snapNext = true;
    }

    void IPoseDriver.ApplyPose(float deltaTime)
    {
        if (IsDestroyed || !IsActiveAndEnabled) return;
        animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        if (animator == null)
        {
            if (!warnedNoAnimator) Log.Warning($"SoldierPoseDriver on '{SceneObject.Path}' has no animator to follow.");
            warnedNoAnimator = true;
            return;
        }
        if (!animator.IsActiveAndEnabled || animator.LayerCount == 0) return; // a stopped animator holds the last pose
        if (!bound) Rebind();

        EvaluateLayer(animator.GetPlayback(0), restPose, TargetPose);
        if (upperBodyLayer > 0 && upperBodyLayer < animator.LayerCount)
        {
            var playback = animator.GetPlayback(upperBodyLayer);
            float weight = playback.LayerWeight * (1f - TargetPose.FullBody);
            if (weight > 0)
            {
                EvaluateLayer(playback, TargetPose, upper);
                for (int i = 0; i < SoldierBones.Count; i++)
                    if (SoldierBones.IsUpperBody((SoldierBone)i))
                        TargetPose.Rotations[i] = Vector3.Lerp(TargetPose.Rotations[i], upper.Rotations[i], weight);
            }
        }
        Place(deltaTime);
    }

    /// <summary>The pose of a layer, cross-faded; a state without a pose shows <paramref name="below"/>.</summary>
    void EvaluateLayer(in AnimatorLayerPlayback playback, SoldierPose below, SoldierPose into)
    {
        Evaluate(playback.Pose, playback.Time, playback.NormalizedTime, below, first);
        if (!playback.InTransition)
        {
            into.CopyFrom(first);
            return;
        }
        Evaluate(playback.NextPose, playback.NextTime, playback.NextNormalizedTime, below, second);
        into.Blend(first, second, playback.Blend);
    }

    static void Evaluate(string pose, float time, float normalized, SoldierPose below, SoldierPose into)
    {
        if (string.IsNullOrEmpty(pose)) into.CopyFrom(below);
        else SoldierPoses.Evaluate(pose, time, normalized, into);
    }

    void Place(float deltaTime)
    {
        float follow = snapNext || smoothTime <= 0 ? 1f : 1f - MathF.Exp(-deltaTime / smoothTime);
        snapNext = false;
        for (int i = 0; i < SoldierBones.Count; i++)
        {
            var bone = bones[i];
            if (bone == null) continue;
            var target = MathUtil.FromEuler(TargetPose.Rotations[i]);
            shown[i] = follow >= 1f ? target : Quaternion.Slerp(shown[i], target, follow);
            bone.LocalRotation = rest[i] * shown[i];
        }
        shownHipsOffset = Vector3.Lerp(shownHipsOffset, TargetPose.HipsOffset, follow);
        var hips = bones[(int)SoldierBone.Hips];
        if (hips != null) hips.LocalPosition = hipsRest + shownHipsOffset;
    }
}
