using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velmora.Engine;

/// <summary>
/// Base of every collider. A collider on an object under an enabled <see cref="RigidBody"/> (on the object or a
/// parent) is one of that body's shapes; any other collider is fixed geometry that a script may still move by
/// its transform. The collider's layer is its object's layer. The transform's scale, and a child collider's
/// place in a dynamic body, are taken when the shape is built; call <see cref="Refresh"/> after changing them
/// at run time. Field changes (a box's size) and children moving within a kinematic body (animated bones) are
/// noticed at the next step.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts and blocks nothing.</summary>
    public bool isTrigger;

    /// <summary>Static level geometry marked as ground: the navigation bake walks on it.</summary>
    public bool walkable;

    // ---- state kept by the physics system ----------------------------------------------------------------
    internal PhysicsSystem? System;           // set while registered
    internal int Id;                          // stable per collider, for pair keys
    internal int Index = -1;                  // slot in the system's list
    internal bool Dirty;                      // shapes or attachment to be rebuilt at the next flush
    internal RigidBody? Attached;             // the rigid body this collider is a shape of
    internal JBody? OwnBody;                  // the body of its own when it is not part of a rigid body
    internal readonly List<RigidBodyShape> Shapes = new();
    internal Matrix4x4 BuiltInBody;           // the object's place in its rigid body's frame when the shape was built
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    /// <summary>The rigid body this collider moves with, or null for fixed geometry.</summary>
    public RigidBody? AttachedRigidBody => Attached;

    /// <summary>Registered with the physics world: enabled on an active object.</summary>
    internal bool IsRegistered => System != null;

    /// <summary>
    /// Appends the collider's shape as world-space triangles (three points each, front faces outward), for the
    /// navigation bake and the drawing of debug shapes. Returns false when the shape has none.
    /// </summary>
    public virtual bool AppendWorldTriangles(List<Vector3> into) => false;

    /// <summary>No rigid body moves it: level geometry.</summary>
    public virtual bool IsStaticGeometry => FindRigidBodyAbove() == null;

    /// <summary>Rebuilds the physics shape at the next step or query (after a change of size or scale).</summary>
    public void Refresh() => System?.MarkDirty(this);

    /// <summary>
    /// Builds the physics shapes of this collider. <paramref name="toBody"/> maps points of the collider's
    /// object (scaled, as in its transform) into the frame of the body that will carry the shapes.
    /// </summary>
    internal abstract void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into);

    /// <summary>True when a shape field changed since the shapes were built.</summary>
    internal virtual bool ShapeChanged() => false;

    /// <summary>Whether this collider may join a rigid body; level meshes and the character body never do.</summary>
    internal virtual bool JoinsRigidBodies => true;

    /// <summary>The motion of the body of its own: fixed, or moved by code (the character body).</summary>
    internal virtual bool OwnBodyIsKinematic => false;

    /// <summary>Where the body of its own stands: the object's position and rotation.</summary>
    internal virtual void GetOwnBodyPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }

    /// <summary>The nearest enabled rigid body on this object or a parent.</summary>
    internal RigidBody? FindRigidBodyAbove()
    {
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    protected internal sealed override void OnEnabled() => World.GetSystem<PhysicsSystem>().Register(this);

    protected internal sealed override void OnDisabled() => System?.Unregister(this);

    protected internal sealed override void OnDestroyed() => System?.Unregister(this);

    /// <summary>The eight corners of a box in the collider object's space, for the triangle output.</summary>
    private protected void AppendBox(List<Vector3> into, Vector3 center, Vector3 size)
    {
        var m = Transform.LocalToWorld;
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = Vector3.Transform(local, m);
        }
        // Faces as quads of corner indices, wound so cross(b - a, c - a) points out of the box.
        ReadOnlySpan<int> quads = [0, 2, 3, 1, /* -Z */ 4, 5, 7, 6, /* +Z */ 0, 4, 6, 2, /* -X */ 1, 3, 7, 5, /* +X */
                                   0, 1, 5, 4, /* -Y */ 2, 6, 7, 3 /* +Y */];
        for (int f = 0; f < 6; f++)
        {
            int a = quads[f * 4], b = quads[f * 4 + 1], d = quads[f * 4 + 2], e = quads[f * 4 + 3];
            into.Add(c[a]); into.Add(c[b]); into.Add(c[d]);
            into.Add(c[a]); into.Add(c[d]); into.Add(c[e]);
        }
    }

    /// <summary>A coarse sphere or capsule (two half spheres joined by a cylinder) as world triangles.</summary>
    private protected void AppendRound(List<Vector3> into, Vector3 center, float radius, float cylinderHalf, int axis)
    {
        const int rings = 6, segments = 10;
        var m = Transform.LocalToWorld;
        Vector3 Point(int ring, int seg)
        {
            // ring 0 is the bottom pole, ring `rings` the top; the upper half is lifted by the cylinder.
            float phi = MathF.PI * ring / rings - MathF.PI / 2;
            float theta = 2 * MathF.PI * seg / segments;
            float y = MathF.Sin(phi) * radius + (ring * 2 >= rings ? cylinderHalf : -cylinderHalf);
            float r = MathF.Cos(phi) * radius;
            var p = new Vector3(MathF.Cos(theta) * r, y, MathF.Sin(theta) * r);
            p = axis switch { 0 => new Vector3(p.Y, p.Z, p.X), 2 => new Vector3(p.Z, p.X, p.Y), _ => p };
            return Vector3.Transform(center + p, m);
        }
        for (int ring = 0; ring < rings; ring++)
            for (int seg = 0; seg < segments; seg++)
            {
                var a = Point(ring, seg); var b = Point(ring, seg + 1);
                var c = Point(ring + 1, seg); var d = Point(ring + 1, seg + 1);
                into.Add(a); into.Add(c); into.Add(b);
                into.Add(b); into.Add(c); into.Add(d);
            }
    }
}
