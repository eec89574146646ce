using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Velmora.Engine;

/// <summary>
/// The world's physics: owns the simulation, runs fixed steps of <see cref="FrameClock.FixedDeltaTime"/> for
/// the game time that passed (at most <see cref="MaxStepsPerFrame"/> a frame), keeps bodies and transforms in
/// step, and delivers trigger contacts after each step. Queries (rays, segments, overlaps, sphere casts) are
/// in the other part of this class. The simulation is created the first time a collider or body appears and
/// kept for the run.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem
{
    JWorld? world;
    readonly List<Collider> colliders = new();
    readonly List<RigidBody> bodies = new();
    readonly List<CharacterJoint> joints = new();
    readonly List<Collider> dirtyColliders = new();
    readonly List<RigidBody> dirtyBodies = new();
    readonly List<RigidBody> writeOrder = new();
    readonly List<RigidBodyShape> shapeBuffer = new();
    readonly CollisionFilter filter = new();
    readonly TriggerContacts triggers;
    bool jointsDirty, orderDirty;
    float accumulator;
    int nextColliderId = 1;
    Vector3 gravity = new(0, -9.81f, 0);

    public PhysicsSystem() => triggers = new TriggerContacts(this);

    /// <summary>A frame never runs more fixed steps than this; slower frames let the simulation fall behind.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Step on worker threads (faster with many bodies; single-threaded steps are repeatable).</summary>
    public bool MultiThreaded { get; set; }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world != null) world.Gravity = value;
        }
    }

    /// <summary>Fixed steps run since the world started.</summary>
    public long StepCount { get; private set; }

    internal float FixedStep => World.Clock.FixedDeltaTime > 1e-5f ? World.Clock.FixedDeltaTime : 1f / 50f;

    internal JWorld Simulation => world ??= CreateSimulation();

    /// <summary>
    /// Runs a throwaway simulation once, so the first real step of a level does not pay the simulation's
    /// start-up cost (tens of milliseconds). A host may call it while a loading screen shows.
    /// </summary>
    public static void Prewarm()
    {
        var w = new JWorld();
        var ground = w.CreateRigidBody();
        ground.AddShape(new BoxShape(10, 1, 10), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        var crate = w.CreateRigidBody();
        crate.AddShape(new BoxShape(1), MassInertiaUpdateMode.Update);
        crate.Position = new JVector(0, 1, 0);
        for (int i = 0; i < 3; i++) w.Step(1f / 50f, false);
        w.DynamicTree.RayCast(new JVector(0, 5, 0), new JVector(0, -1, 0), 10f, null, null, out _, out _, out _);
        w.DynamicTree.SweepCastSphere(0.5f, new JVector(0, 5, 0), new JVector(0, -1, 0), 10f, null, null, out _, out _, out _, out _, out _);
        w.Dispose();
    }

    JWorld CreateSimulation()
    {
        var w = new JWorld { Gravity = gravity, BroadPhaseFilter = filter };
        return w;
    }

    // ---- registration ------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.System != null) return;
        c.System = this;
        if (c.Id == 0) c.Id = nextColliderId++;
        c.Index = colliders.Count;
        colliders.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.System != this) return;
        Detach(c);
        triggers.Forget(c);
        SwapRemove(colliders, c.Index, static (moved, index) => moved.Index = index);
        c.Index = -1;
        c.System = null;
        c.Dirty = false;
    }

    internal void Register(RigidBody rb)
    {
        if (rb.System != null) return;
        rb.System = this;
        rb.Index = bodies.Count;
        bodies.Add(rb);
        var body = Simulation.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        rb.ResetApplied();
        rb.CenterOffset = Vector3.Zero;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        rb.LastPosition = rb.Transform.Position;
        rb.LastRotation = rb.Transform.Rotation;
        rb.KinematicMoving = false;
        MarkDirty(rb);
        // Colliders below it (down to the next body) now belong to it.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
            if (c.IsRegistered) MarkDirty(c);
        orderDirty = true;
        jointsDirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.System != this) return;
        if (rb.Body != null) Simulation.Remove(rb.Body);
        rb.Body = null;
        foreach (var c in rb.Colliders)
        {
            c.Attached = null;
            c.Shapes.Clear();
            if (c.IsRegistered) MarkDirty(c);
        }
        rb.Colliders.Clear();
        SwapRemove(bodies, rb.Index, static (moved, index) => moved.Index = index);
        rb.Index = -1;
        rb.System = null;
        rb.Dirty = false;
        orderDirty = true;
        jointsDirty = true;
    }

    /// <summary>
    /// Takes the item at <paramref name="index"/> out by moving the last item into its slot, so nothing after it
    /// shifts; the moved item is told its new slot.
    /// </summary>
    static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        setIndex(moved, index);
        list.RemoveAt(last);
    }

    internal void Register(CharacterJoint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        jointsDirty = true;
    }

    internal void Unregister(CharacterJoint j)
    {
        if (!joints.Remove(j)) return;
        j.Release(this);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Dirty || c.System != this) return;
        c.Dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(RigidBody rb)
    {
        if (rb.Dirty || rb.System != this) return;
        rb.Dirty = true;
        dirtyBodies.Add(rb);
    }

    protected internal override void ComponentRemoved(Behaviour component)
    {
        switch (component)
        {
            case Collider c: Unregister(c); break;
            case RigidBody rb: Unregister(rb); break;
            case CharacterJoint j: Unregister(j); break;
        }
    }

    // ---- building bodies and shapes ------------------------------------------------------------------------

    /// <summary>Brings shapes, attachments and joints up to date with the components.</summary>
    internal void Flush()
    {
        if (dirtyColliders.Count == 0 && dirtyBodies.Count == 0 && !jointsDirty) return;
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            if (!c.Dirty) continue;
            c.Dirty = false;
            if (!c.IsRegistered) continue;
            Detach(c);
            var rb = c.JoinsRigidBodies ? c.FindRigidBodyAbove() : null;
            if (rb != null && rb.IsRegistered)
            {
                c.Attached = rb;
                rb.Colliders.Add(c);
                MarkDirty(rb);
            }
            else CreateOwnBody(c);
        }
        dirtyColliders.Clear();
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            if (!rb.Dirty) continue;
            rb.Dirty = false;
            if (rb.IsRegistered && rb.Body != null) RebuildShapes(rb);
        }
        dirtyBodies.Clear();
        if (jointsDirty)
        {
            jointsDirty = false;
            foreach (var j in joints) j.Build(this);
        }
    }

    void Detach(Collider c)
    {
        if (c.Attached != null)
        {
            c.Attached.Colliders.Remove(c);
            MarkDirty(c.Attached);
            c.Attached = null;
        }
        if (c.OwnBody != null)
        {
            Simulation.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        c.Shapes.Clear();
    }

    void CreateOwnBody(Collider c)
    {
        c.GetOwnBodyPose(out var pos, out var rot);
        var toBody = c.Transform.LocalToWorld * WorldToFrame(pos, rot);
        shapeBuffer.Clear();
        c.BuildShapes(toBody, shapeBuffer);
        if (shapeBuffer.Count == 0) return;
        var body = Simulation.CreateRigidBody();
        body.Tag = c;
        body.MotionType = c.OwnBodyIsKinematic ? MotionType.Kinematic : MotionType.Static;
        body.Position = pos;
        body.Orientation = rot;
        body.AddShapes(shapeBuffer, MassInertiaUpdateMode.Preserve);
        c.Shapes.AddRange(shapeBuffer);
        c.OwnBody = body;
        c.SyncedPosition = c.Transform.Position;
        c.SyncedRotation = c.Transform.Rotation;
    }

    /// <summary>Rebuilds all shapes of a rigid body around its centre of mass.</summary>
    void RebuildShapes(RigidBody rb)
    {
        var body = rb.Body!;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var toBodyFrame = WorldToFrame(pos, rot);
        shapeBuffer.Clear();
        foreach (var c in rb.Colliders)
        {
            int from = shapeBuffer.Count;
            c.BuiltInBody = c.Transform.LocalToWorld * toBodyFrame;
            c.BuildShapes(c.BuiltInBody, shapeBuffer);
            c.Shapes.Clear();
            for (int i = from; i < shapeBuffer.Count; i++) c.Shapes.Add(shapeBuffer[i]);
        }
        // The body turns about its centre of mass: place the shapes around it (volume-weighted centres).
        var com = Vector3.Zero;
        float total = 0;
        foreach (var s in shapeBuffer)
        {
            if (IsTriggerShape(s)) continue;
            s.CalculateMassInertia(out _, out var centre, out var m);
            com += (Vector3)centre * m;
            total += m;
        }
        com = total > 1e-9f ? com / total : Vector3.Zero;
        ShiftShapes(rb, -com);
        rb.CenterOffset = com;
        body.Position = pos + Vector3.Transform(com, rot);
        body.Orientation = rot;
        if (shapeBuffer.Count > 0) body.AddShapes(shapeBuffer, MassInertiaUpdateMode.Preserve);
        rb.ResetApplied();
        rb.ApplySettings(FixedStep);
        rb.LastPosition = pos;
        rb.LastRotation = rot;
        orderDirty = true;
    }

    /// <summary>Moves the built shapes of a body by an offset; a plain box is wrapped only when it must move.</summary>
    void ShiftShapes(RigidBody rb, Vector3 offset)
    {
        if (offset == Vector3.Zero) return;
        for (int i = 0; i < shapeBuffer.Count; i++)
        {
            switch (shapeBuffer[i])
            {
                case ColliderShape cs:
                    cs.Translation += (JVector)offset;
                    break;
                case ColliderBoxShape box when offset.LengthSquared() > 1e-12f:
                    var moved = new ColliderShape(box.Collider, new BoxShape(box.Size), (JVector)offset, JMatrix.Identity);
                    var owned = box.Collider.Shapes;
                    owned[owned.IndexOf(box)] = moved;
                    shapeBuffer[i] = moved;
                    break;
            }
        }
    }

    /// <summary>Maps world points into the frame of a body at that pose.</summary>
    static Matrix4x4 WorldToFrame(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    static bool IsTriggerShape(RigidBodyShape s) => s is IColliderShape cs && cs.Collider.isTrigger;

    // ---- the fixed steps ---------------------------------------------------------------------------------

    protected internal override void PhysicsStep(float deltaTime)
    {
        float step = FixedStep;
        accumulator += MathF.Max(deltaTime, 0);
        int steps = (int)(accumulator / step + 1e-4f);
        if (steps > MaxStepsPerFrame)
        {
            steps = Math.Max(MaxStepsPerFrame, 0);
            accumulator = 0; // too far behind: let the simulation run slow rather than spiral
        }
        else accumulator = MathF.Max(accumulator - steps * step, 0);

        if (world == null && colliders.Count == 0 && bodies.Count == 0) return;
        Flush();
        FollowTransforms(steps);
        for (int i = 0; i < steps; i++)
        {
            Simulation.Step(step, MultiThreaded);
            StepCount++;
            WriteBackDynamicBodies();
            triggers.Update();
            Flush();
        }
        if (steps > 0) FinishKinematicMoves();
    }

    bool warnedNonFinite;

    /// <summary>
    /// A position or rotation that is not a finite number (a script's runaway sum) would poison the broad phase
    /// and stall every later step: the body keeps its last good pose instead, and the log says so once.
    /// </summary>
    bool RefusedPose(SceneObject owner, Vector3 p, Quaternion r)
    {
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
            && float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W)) return false;
        if (!warnedNonFinite)
        {
            warnedNonFinite = true;
            World.Log.Error($"'{owner.Name}' was moved to a position or rotation that is not a number; its physics body keeps its last good pose.");
        }
        return true;
    }

    /// <summary>Before the steps: scripts may have moved objects; the bodies follow their transforms.</summary>
    void FollowTransforms(int steps)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.ShapeChanged()) { MarkDirty(c); continue; }
            if (c.Attached != null)
            {
                // Moved out from under its body by a change of parent.
                if (!c.Transform.IsChildOf(c.Attached.Transform)) MarkDirty(c);
                else if (c.Attached.isKinematic && MovedInBody(c)) MarkDirty(c.Attached);
                continue;
            }
            if (c.OwnBody != null) FollowOwnBody(c);
        }
        Flush();
        float span = steps * FixedStep;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body == null) continue;
            rb.ApplySettings(FixedStep);
            FollowTransform(rb, steps > 0 ? span : 0);
        }
    }

    /// <summary>Whether a child collider moved within its body since its shape was built.</summary>
    static bool MovedInBody(Collider c)
    {
        if (c.Transform == c.Attached!.Transform) return false;
        var body = c.Attached.Transform;
        var now = c.Transform.LocalToWorld * WorldToFrame(body.Position, body.Rotation);
        var was = c.BuiltInBody;
        const float eps = 1e-4f;
        return MathF.Abs(now.M41 - was.M41) > eps || MathF.Abs(now.M42 - was.M42) > eps || MathF.Abs(now.M43 - was.M43) > eps
            || MathF.Abs(now.M11 - was.M11) > eps || MathF.Abs(now.M12 - was.M12) > eps || MathF.Abs(now.M13 - was.M13) > eps
            || MathF.Abs(now.M21 - was.M21) > eps || MathF.Abs(now.M22 - was.M22) > eps || MathF.Abs(now.M23 - was.M23) > eps
            || MathF.Abs(now.M31 - was.M31) > eps || MathF.Abs(now.M32 - was.M32) > eps || MathF.Abs(now.M33 - was.M33) > eps;
    }

    void FollowOwnBody(Collider c)
    {
        var t = c.Transform;
        var p = t.Position;
        var r = t.Rotation;
        if (p == c.SyncedPosition && r == c.SyncedRotation) return;
        if (RefusedPose(c.SceneObject, p, r)) return;
        c.SyncedPosition = p;
        c.SyncedRotation = r;
        c.GetOwnBodyPose(out var bp, out var br);
        c.OwnBody!.Position = bp;
        c.OwnBody.Orientation = br;
    }

    void FollowTransform(RigidBody rb, float span)
    {
        var t = rb.Transform;
        var p = t.Position;
        var r = t.Rotation;
        if (p == rb.LastPosition && r == rb.LastRotation) return;
        if (RefusedPose(rb.SceneObject, p, r)) return;
        var body = rb.Body!;
        var target = p + Vector3.Transform(rb.CenterOffset, r);
        if (rb.isKinematic && span > 0)
        {
            // Travel there during the coming steps, so the body pushes what is in its way.
            body.Velocity = (target - (Vector3)body.Position) / span;
            body.AngularVelocity = AngularVelocityBetween(body.Orientation, r, span);
            rb.KinematicMoving = true;
            rb.KinematicTargetPosition = target;
            rb.KinematicTargetRotation = r;
        }
        else
        {
            body.Position = target;
            body.Orientation = r;
            if (!rb.isKinematic) body.SetActivationState(true);
        }
        rb.LastPosition = p;
        rb.LastRotation = r;
    }

    /// <summary>A script put a dynamic body somewhere else: it is there at once.</summary>
    internal void TeleportDynamic(RigidBody rb)
    {
        if (rb.Body == null) return;
        FollowTransform(rb, 0);
    }

    static Vector3 AngularVelocityBetween(JQuaternion from, Quaternion to, float span)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / span);
    }

    void FinishKinematicMoves()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.KinematicMoving || rb.Body == null) continue;
            rb.KinematicMoving = false;
            rb.Body.Position = rb.KinematicTargetPosition;
            rb.Body.Orientation = rb.KinematicTargetRotation;
            rb.Body.Velocity = JVector.Zero;
            rb.Body.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>After a step: dynamic bodies move their objects, parents before children.</summary>
    void WriteBackDynamicBodies()
    {
        if (orderDirty) RebuildWriteOrder();
        for (int i = 0; i < writeOrder.Count; i++)
        {
            var rb = writeOrder[i];
            var body = rb.Body;
            if (body == null || rb.isKinematic || !rb.IsRegistered) continue;
            Quaternion r = body.Orientation;
            var p = (Vector3)body.Position - Vector3.Transform(rb.CenterOffset, r);
            var t = rb.Transform;
            t.Position = p;
            t.Rotation = r;
        }
        // Read back after all writes: a parent's write moves its children.
        for (int i = 0; i < writeOrder.Count; i++)
        {
            var rb = writeOrder[i];
            if (rb.Body == null || rb.isKinematic) continue;
            rb.LastPosition = rb.Transform.Position;
            rb.LastRotation = rb.Transform.Rotation;
        }
    }

    void RebuildWriteOrder()
    {
        orderDirty = false;
        writeOrder.Clear();
        foreach (var rb in bodies)
        {
            int depth = 0;
            for (var o = rb.SceneObject.Parent; o != null; o = o.Parent) depth++;
            rb.Depth = depth;
            writeOrder.Add(rb);
        }
        writeOrder.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    // ---- collision filtering ---------------------------------------------------------------------------

    /// <summary>Stops (or restores) contacts between two colliders; queries still see both.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        if (a.Id == 0) a.Id = nextColliderId++;
        if (b.Id == 0) b.Id = nextColliderId++;
        if (!filter.SetIgnored(a.Id, b.Id, ignore)) return;
        // Rebuild both shapes so a contact already made is dropped too.
        if (a.IsRegistered) MarkDirty(a);
        if (b.IsRegistered) MarkDirty(b);
    }

    /// <summary>Stops (or restores) contacts between every collider of one layer and every collider of another.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA < 0 || layerA > 31 || layerB < 0 || layerB > 31)
            throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0 to 31.");
        if (filter.LayersIgnored(layerA, layerB) == ignore) return;
        filter.SetLayersIgnored(layerA, layerB, ignore);
        // Rebuild the shapes on those layers so contacts already made are dropped too.
        foreach (var c in colliders)
        {
            int l = c.SceneObject.Layer;
            if (l == layerA || l == layerB) MarkDirty(c);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and <= 31 && layerB is >= 0 and <= 31 && filter.LayersIgnored(layerA, layerB);

    internal bool LayersIgnored(int layerA, int layerB) => filter.LayersIgnored(layerA, layerB);

    public bool GetIgnoreCollision(Collider a, Collider b) => a != null && b != null && filter.IsIgnored(a.Id, b.Id);

    internal bool IsIgnored(Collider a, Collider b) => filter.IsIgnored(a.Id, b.Id);

    internal void SetBodiesJoined(JBody a, JBody b, bool joined) => filter.SetJoined(a, b, joined);

    // ---- access for the queries and contacts ------------------------------------------------------------

    internal List<Collider> Colliders => colliders;
    internal bool HasSimulation => world != null;
}
