using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>A physics shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A convex shape placed inside its body's frame (offset and turned), carrying its collider.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix orientation)
        : base(shape, translation, orientation) => Collider = collider;

    public Collider Collider { get; }
}

/// <summary>A box sitting exactly on its body's frame: queried directly, without the cost of a transformed shape.</summary>
internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider collider, JVector size) : base(size) => Collider = collider;

    public Collider Collider { get; }
}

/// <summary>One triangle of a level mesh, carrying its collider (kept a plain triangle so edge smoothing applies).</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }
}

/// <summary>A query sphere that needs no allocation.</summary>
internal readonly struct SphereSupport : ISupportMappable
{
    readonly float radius;

    public SphereSupport(float radius) => this.radius = radius;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float len = direction.Length();
        result = len < 1e-12f ? new JVector(radius, 0, 0) : direction * (radius / len);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}

/// <summary>An upright query capsule (axis along Y) that needs no allocation.</summary>
internal readonly struct CapsuleSupport : ISupportMappable
{
    readonly float radius, halfLength;

    public CapsuleSupport(float radius, float halfLength)
    {
        this.radius = radius;
        this.halfLength = halfLength;
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float len = direction.Length();
        var n = len < 1e-12f ? new JVector(0, 1, 0) : direction * (1f / len);
        result = n * radius + new JVector(0, n.Y >= 0 ? halfLength : -halfLength, 0);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
