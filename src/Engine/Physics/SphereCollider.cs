/*
 * Builds one physics sphere from a centre and radius, keeping the values used so a later field
 * change can be detected.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    Vector3 builtCenter;
    float builtRadius;

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        builtCenter = center;
        builtRadius = radius;
        ShapeMath.Decompose(toBody, out var scale, out _);
        // A radius of 0.5 under scale (1, -3, 2) gives 1.5; a zero radius is raised to MinExtent.
        float r = MathF.Max(MathF.Abs(radius) * ShapeMath.MaxAbs(scale), ShapeMath.MinExtent);
        // Unlike the radius, the centre is scaled on each axis separately.
        into.Add(new ColliderShape(this, new SphereShape(r), Vector3.Transform(center, toBody), JMatrix.Identity));
    }

    /// <summary>
    /// Compares the fields only, so a changed scale goes unreported here.
    /// </summary>
    internal override bool ShapeChanged() => builtCenter != center || builtRadius != radius;

    public override bool AppendWorldTriangles(List<Vector3> into)
    {
        AppendRound(into, center, radius, 0, 1);
        return true;
    }
}
