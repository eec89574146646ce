using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A pose of the soldier: for each bone a rotation away from its rest rotation, in Euler degrees (X pitches:
/// a negative X swings a hanging limb forward, a positive X tips the spine or head forward), plus an offset of
/// the hips from their rest position in metres.
/// </summary>
public sealed class SoldierPose
{
    public readonly Vector3[] Rotations = new Vector3[SoldierBones.Count];
    public Vector3 HipsOffset;
    /// <summary>How much the pose owns the whole body (hit reactions, death): an upper-body layer yields to it.</summary>
    public float FullBody;

    public ref Vector3 this[SoldierBone bone] => ref Rotations[(int)bone];

    public void Clear()
    {
        Array.Clear(Rotations);
        HipsOffset = Vector3.Zero;
        FullBody = 0;
    }

    public void CopyFrom(SoldierPose other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        HipsOffset = other.HipsOffset;
        FullBody = other.FullBody;
    }

    /// <summary>This pose becomes a mix of a and b (t = 0 is a, 1 is b).</summary>
    public void Blend(SoldierPose a, SoldierPose b, float t)
    {
        for (int i = 0; i < Rotations.Length; i++) Rotations[i] = Vector3.Lerp(a.Rotations[i], b.Rotations[i], t);
        HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t);
        FullBody = a.FullBody + (b.FullBody - a.FullBody) * t;
    }
}
