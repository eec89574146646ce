/*
 * Turns the capsule's fields into one physics shape in body space, and separately into world
 * triangles. BuildShapes records the field values it used, and ShapeChanged compares the current
 * fields with that record, so edits show up until the next build.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// A capsule of total <see cref="height"/> (end caps included) and <see cref="radius"/> around
/// <see cref="center"/>, along the object's X (0), Y (1) or Z (2) axis as <see cref="direction"/> says.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    Vector3 builtCenter;
    float builtRadius, builtHeight;
    int builtDirection;

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        builtCenter = center;
        builtRadius = radius;
        builtHeight = height;
        builtDirection = direction;
        ShapeMath.Decompose(toBody, out var scale, out var rotation);
        int axis = Math.Clamp(direction, 0, 2);
        var abs = Vector3.Abs(scale);
        float along = axis == 0 ? abs.X : axis == 2 ? abs.Z : abs.Y;
        // A capsule stays round, so under uneven scale the larger of the two cross-axis scales
        // sets the radius.
        float across = axis == 0 ? MathF.Max(abs.Y, abs.Z) : axis == 2 ? MathF.Max(abs.X, abs.Y) : MathF.Max(abs.X, abs.Z);
        float r = MathF.Max(MathF.Abs(radius) * across, ShapeMath.MinExtent);
        // Straight part between the caps: height 2 and radius 0.5 at scale 1 leave 1; a height
        // below the diameter gives 0.
        float length = MathF.Max(MathF.Abs(height) * along - 2 * r, 0);
        // The physics capsule lies along Y; turn it onto the chosen axis.
        var turn = axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        // With no straight part left, a sphere stands in.
        RigidBodyShape shape = length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
        // The product applies turn first, then the body rotation.
        into.Add(new ColliderShape(this, shape, Vector3.Transform(center, toBody),
            JMatrix.CreateFromQuaternion(Quaternion.Normalize(rotation * turn))));
    }

    internal override bool ShapeChanged() =>
        builtCenter != center || builtRadius != radius || builtHeight != height || builtDirection != direction;

    public override bool AppendWorldTriangles(List<Vector3> into)
    {
        // Half the straight part in unscaled units: height 2 and radius 0.5 give 0.5.
        float half = MathF.Max(height * 0.5f - radius, 0);
        AppendRound(into, center, radius, half, Math.Clamp(direction, 0, 2));
        return true;
    }
}
