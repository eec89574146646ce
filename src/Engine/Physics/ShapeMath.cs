using System.Numerics;

namespace Velmora.Engine;

/// <summary>Shared helpers for turning collider fields into physics shapes.</summary>
internal static class ShapeMath
{
    /// <summary>Shapes are never thinner than this, so a flat box still blocks.</summary>
    public const float MinExtent = 1e-3f;

    public static void Decompose(in Matrix4x4 m, out Vector3 scale, out Quaternion rotation)
    {
        if (!Matrix4x4.Decompose(m, out scale, out rotation, out _))
        {
            // A degenerate (zero) scale: keep the axes' lengths and drop the rotation.
            scale = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
            rotation = Quaternion.Identity;
        }
        rotation = Quaternion.Normalize(rotation);
    }

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
