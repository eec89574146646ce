using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's own (scaled) space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    Vector3 builtCenter, builtSize;

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        builtCenter = center;
        builtSize = size;
        ShapeMath.Decompose(toBody, out var scale, out var rotation);
        var extent = Vector3.Max(Vector3.Abs(size * scale), new Vector3(ShapeMath.MinExtent));
        var offset = Vector3.Transform(center, toBody);
        var size3 = new JVector(extent.X, extent.Y, extent.Z);
        // A transformed shape doubles the cost of every query on it: wrap only when the box really is offset or turned.
        if (offset.LengthSquared() < PlainTolerance * PlainTolerance && IsIdentity(rotation))
            into.Add(new ColliderBoxShape(this, size3));
        else
            into.Add(new ColliderShape(this, new BoxShape(size3), offset, JMatrix.CreateFromQuaternion(rotation)));
    }

    const float PlainTolerance = 1e-6f;

    static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < PlainTolerance;

    internal override bool ShapeChanged() => builtCenter != center || builtSize != size;

    public override bool AppendWorldTriangles(List<Vector3> into)
    {
        AppendBox(into, center, size);
        return true;
    }
}
