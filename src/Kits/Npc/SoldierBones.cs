using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>The bones of a box-built soldier that the pose driver moves, by index.</summary>
public enum SoldierBone
{
    Hips, Spine, Head, UpperArmL, UpperArmR, LowerArmL, LowerArmR, UpperLegL, UpperLegR, LowerLegL, LowerLegR, WeaponHolder,
}

/// <summary>
/// Names of a soldier's bones: objects with these names anywhere under the soldier's object are its bones.
/// The usual hierarchy (see <see cref="SoldierSkeleton"/>) is Hips → Spine → Head and the arms, Hips → legs,
/// and the weapon holder in the right hand.
/// </summary>
public static class SoldierBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm.L";
    public const string UpperArmR = "UpperArm.R";
    public const string LowerArmL = "LowerArm.L";
    public const string LowerArmR = "LowerArm.R";
    public const string UpperLegL = "UpperLeg.L";
    public const string UpperLegR = "UpperLeg.R";
    public const string LowerLegL = "LowerLeg.L";
    public const string LowerLegR = "LowerLeg.R";
    public const string WeaponHolder = "WeaponHolder";

    public const int Count = 12;

    /// <summary>Names in <see cref="SoldierBone"/> order.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        Hips, Spine, Head, UpperArmL, UpperArmR, LowerArmL, LowerArmR, UpperLegL, UpperLegR, LowerLegL, LowerLegR, WeaponHolder,
    };

    /// <summary>The bones an upper-body layer may take over.</summary>
    public static bool IsUpperBody(SoldierBone b) => b is SoldierBone.Spine or SoldierBone.Head or SoldierBone.UpperArmL
        or SoldierBone.UpperArmR or SoldierBone.LowerArmL or SoldierBone.LowerArmR or SoldierBone.WeaponHolder;
}

/// <summary>
/// Builds the bone objects of a 1.8 m box soldier under a root: each bone's origin is its joint (hips, neck,
/// shoulders, elbows, hip joints, knees), limbs hang down along −Y and the soldier faces +Z. Meshes are added
/// by whoever builds the soldier's looks.
/// </summary>
public static class SoldierSkeleton
{
    public const float HipsHeight = 0.95f;

    public static SceneObject Build(SceneObject root)
    {
        var hips = Bone(root, SoldierBones.Hips, new Vector3(0, HipsHeight, 0));
        var spine = Bone(hips, SoldierBones.Spine, new Vector3(0, 0.08f, 0));
        Bone(spine, SoldierBones.Head, new Vector3(0, 0.58f, 0));
        var upperL = Bone(spine, SoldierBones.UpperArmL, new Vector3(-0.23f, 0.52f, 0));
        var upperR = Bone(spine, SoldierBones.UpperArmR, new Vector3(0.23f, 0.52f, 0));
        Bone(upperL, SoldierBones.LowerArmL, new Vector3(0, -0.3f, 0));
        var lowerR = Bone(upperR, SoldierBones.LowerArmR, new Vector3(0, -0.3f, 0));
        Bone(lowerR, SoldierBones.WeaponHolder, new Vector3(0, -0.27f, 0.04f));
        var legL = Bone(hips, SoldierBones.UpperLegL, new Vector3(-0.11f, -0.04f, 0));
        var legR = Bone(hips, SoldierBones.UpperLegR, new Vector3(0.11f, -0.04f, 0));
        Bone(legL, SoldierBones.LowerLegL, new Vector3(0, -0.45f, 0));
        Bone(legR, SoldierBones.LowerLegR, new Vector3(0, -0.45f, 0));
        return hips;
    }

    static SceneObject Bone(SceneObject parent, string name, Vector3 localPosition)
    {
        var bone = SceneObject.CreateTemplate(name);
        bone.Transform.LocalPosition = localPosition;
        bone.SetParent(parent, keepWorldPosition: false);
        return bone;
    }
}
