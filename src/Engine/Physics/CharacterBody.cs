using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// The first-person player's body: an upright capsule moved by code, not by forces. <see cref="Move"/> sweeps
/// it through the level: it slides along walls, climbs steps up to <see cref="stepOffset"/>, walks slopes up
/// to <see cref="slopeLimit"/> degrees and knows whether it stands on the ground. <see cref="Walk"/> adds
/// gravity and jumps on top. Colliders on its own children (a lean collider, a weapon) never block it. Other colliders see it as a collider on its object's layer; dynamic bodies are
/// pushed out of its way, and triggers report it.
/// </summary>
public sealed class CharacterBody : Collider
{
    public float radius = 0.4f;
    /// <summary>Total height, end caps included.</summary>
    public float height = 1.8f;
    /// <summary>The capsule's centre relative to the object's position (the capsule never turns).</summary>
    public Vector3 center;
    public float stepOffset = 0.3f;
    public float slopeLimit = 45f;
    public float skinWidth = 0.02f;
    /// <summary>Layers that block the body.</summary>
    public int collisionMask = Layers.All;
    /// <summary>Walking into a dynamic body pushes it along at the walking speed.</summary>
    public bool pushBodies = true;
    /// <summary>Vertical acceleration used by <see cref="Walk"/>.</summary>
    public float gravity = -9.81f;

    float builtRadius, builtHeight;
    Vector3 builtCenter;
    readonly List<Collider> touching = new();

    public bool IsGrounded { get; private set; }
    public CollisionFlags Collisions { get; private set; }
    /// <summary>The normal of the ground under the body after the last move (up when none).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    /// <summary>The body's speed over the last move.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>Upward speed kept by <see cref="Walk"/> (jumps and falls).</summary>
    public float VerticalSpeed { get; set; }

    public override bool IsStaticGeometry => false;
    internal override bool JoinsRigidBodies => false;
    internal override bool OwnBodyIsKinematic => true;

    float Skin => Math.Clamp(skinWidth, 0.001f, MathF.Max(radius, 0.01f) * 0.5f);
    float HalfLength => MathF.Max(height * 0.5f - radius, 0);
    float CosSlope => MathF.Cos(Math.Clamp(slopeLimit, 0f, 89.9f) * MathUtil.Deg2Rad);

    /// <summary>World position of the capsule's centre.</summary>
    public Vector3 WorldCenter => Transform.Position + center;

    internal override void GetOwnBodyPose(out Vector3 position, out Quaternion rotation)
    {
        position = WorldCenter;
        rotation = Quaternion.Identity;
    }

    internal override bool ShapeChanged() => builtRadius != radius || builtHeight != height || builtCenter != center;

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        builtRadius = radius;
        builtHeight = height;
        builtCenter = center;
        float r = MathF.Max(radius, ShapeMath.MinExtent);
        float length = MathF.Max(height - 2 * r, 0);
        RigidBodyShape shape = length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(new ColliderShape(this, shape, JVector.Zero, JMatrix.Identity));
    }

    public override bool AppendWorldTriangles(List<Vector3> into)
    {
        AppendRound(into, Transform.InverseTransformPoint(WorldCenter), radius, HalfLength, 1);
        return true;
    }

    /// <summary>Moves by a displacement, sliding and stepping as the level allows; returns what was touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var physics = System;
        if (physics == null || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            if (physics == null && float.IsFinite(motion.X + motion.Y + motion.Z)) Transform.Position += motion;
            return CollisionFlags.None;
        }
        physics.Flush();
        var start = WorldCenter;
        var pos = start;
        var flags = CollisionFlags.None;
        bool wasGrounded = IsGrounded;
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float vertical = motion.Y;
        bool grounded = false;
        var groundNormal = Vector3.UnitY;

        // Up: the upward part of the move, plus the step height when walking on the ground.
        float up = MathF.Max(vertical, 0);
        float lift = wasGrounded && horizontal.LengthSquared() > 1e-12f ? MathF.Max(stepOffset, 0) : 0;
        if (up + lift > 0)
        {
            float moved = Free(pos, Vector3.UnitY, up + lift);
            if (moved < up - 1e-5f) flags |= CollisionFlags.Above;
            lift = MathF.Max(moved - up, 0);
            pos.Y += moved;
        }

        // Across: slide along whatever is in the way.
        pos = Slide(pos, horizontal, true, ref flags);

        // Down: the downward part, the step height back, and a little more to stay on the ground going down.
        float down = lift + MathF.Max(-vertical, 0);
        float probe = down + (wasGrounded && vertical <= 0 ? MathF.Max(stepOffset, 0) : 0);
        if (probe > 0)
        {
            if (Sweep(pos, -Vector3.UnitY, probe, out var hit) && hit.Distance - Skin <= probe)
            {
                float travel = MathF.Max(hit.Distance - Skin, 0);
                pos.Y -= travel;
                if (hit.Normal.Y >= CosSlope)
                {
                    grounded = true;
                    groundNormal = hit.Normal;
                    flags |= CollisionFlags.Below;
                }
                else if (GroundUnder(pos, out var under))
                {
                    // On the edge of a step: the round bottom rests on the edge, the ground is below the centre.
                    grounded = true;
                    groundNormal = under;
                    flags |= CollisionFlags.Below;
                }
                else
                {
                    // Too steep to stand on: slide down it with what is left of the fall.
                    flags |= CollisionFlags.Sides;
                    float rest = down - travel;
                    if (rest > 0) pos = Slide(pos, new Vector3(0, -rest, 0), false, ref flags);
                }
            }
            else pos.Y -= down;
        }

        pos = Depenetrate(pos);
        Place(pos);
        IsGrounded = grounded;
        GroundNormal = groundNormal;
        Collisions = flags;
        float dt = World.Clock.DeltaTime;
        Velocity = dt > 1e-6f ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Walks at a horizontal velocity for <paramref name="deltaTime"/>, falling under gravity.</summary>
    public CollisionFlags Walk(Vector3 horizontalVelocity, float deltaTime)
    {
        if (IsGrounded && VerticalSpeed < 0) VerticalSpeed = 0;
        VerticalSpeed += gravity * deltaTime;
        var flags = Move(new Vector3(horizontalVelocity.X * deltaTime, VerticalSpeed * deltaTime, horizontalVelocity.Z * deltaTime));
        if ((flags & CollisionFlags.Below) != 0 && VerticalSpeed < 0) VerticalSpeed = 0;
        if ((flags & CollisionFlags.Above) != 0 && VerticalSpeed > 0) VerticalSpeed = 0;
        return flags;
    }

    /// <summary>Leaves the ground with an upward speed; refused in the air.</summary>
    public bool Jump(float speed)
    {
        if (!IsGrounded) return false;
        VerticalSpeed = speed;
        IsGrounded = false;
        return true;
    }

    /// <summary>
    /// Changes the height (crouching and standing up) keeping the feet where they are. Growing is refused
    /// when something above is in the way.
    /// </summary>
    public bool SetHeight(float newHeight)
    {
        newHeight = MathF.Max(newHeight, 2 * radius);
        float delta = newHeight - height;
        if (MathF.Abs(delta) < 1e-6f) return true;
        if (delta > 0 && System != null)
        {
            System.Flush();
            if (Free(WorldCenter, Vector3.UnitY, delta) < delta - 1e-4f) return false;
        }
        center.Y += delta * 0.5f;
        height = newHeight;
        Refresh();
        return true;
    }

    /// <summary>Whether walkable ground lies under the capsule's centre, within a step below its bottom.</summary>
    bool GroundUnder(Vector3 pos, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        float reach = HalfLength + radius + MathF.Max(stepOffset, 0) + Skin;
        if (!System!.RaycastFor(this, pos, -Vector3.UnitY, reach, collisionMask, out var hit) || hit.Normal.Y < CosSlope) return false;
        normal = hit.Normal;
        return true;
    }

    /// <summary>How far the capsule can go along a direction, up to <paramref name="distance"/>.</summary>
    float Free(Vector3 pos, Vector3 dir, float distance) =>
        Sweep(pos, dir, distance, out var hit) ? Math.Clamp(hit.Distance - Skin, 0, distance) : distance;

    bool Sweep(Vector3 pos, Vector3 dir, float distance, out RaycastHit hit) =>
        System!.SweepCapsule(this, MathF.Max(radius - Skin, 0.005f), HalfLength, pos, dir, distance + Skin, collisionMask, out hit);

    Vector3 Slide(Vector3 pos, Vector3 delta, bool acrossOnly, ref CollisionFlags flags)
    {
        float cos = CosSlope;
        for (int i = 0; i < 4; i++)
        {
            float dist = delta.Length();
            if (dist < 1e-6f) break;
            var dir = delta / dist;
            if (!Sweep(pos, dir, dist, out var hit) || hit.Distance - Skin > dist)
            {
                pos += delta;
                break;
            }
            float travel = MathF.Max(hit.Distance - Skin, 0);
            pos += dir * travel;
            if (acrossOnly && pushBodies) Push(hit.RigidBody, dir, dist);
            var n = hit.Normal;
            if (n.Y < -0.5f) flags |= CollisionFlags.Above;
            else if (n.Y < cos) flags |= CollisionFlags.Sides;
            if (acrossOnly && n.Y < cos)
            {
                // A wall: slide along it, never up it.
                n = new Vector3(n.X, 0, n.Z);
                if (n.LengthSquared() < 1e-8f) break;
                n = Vector3.Normalize(n);
            }
            var rest = dir * (dist - travel);
            delta = rest - n * Vector3.Dot(rest, n);
        }
        return pos;
    }

    /// <summary>Brings a dynamic body in the way up to the walking speed along the walking direction.</summary>
    void Push(RigidBody? rb, Vector3 dir, float distance)
    {
        float dt = World.Clock.DeltaTime;
        if (rb == null || rb.isKinematic || dt <= 1e-6f) return;
        var across = new Vector3(dir.X, 0, dir.Z);
        if (across.LengthSquared() < 1e-8f) return;
        across = Vector3.Normalize(across);
        float speed = distance / dt;
        float along = Vector3.Dot(rb.Velocity, across);
        if (along < speed) rb.AddForce(across * (speed - along), ForceMode.VelocityChange);
    }

    /// <summary>Pushes the capsule out of anything it sinks into (a door closing on it, a moved crate).</summary>
    Vector3 Depenetrate(Vector3 pos)
    {
        float r = MathF.Max(radius - Skin * 0.5f, 0.005f);
        for (int i = 0; i < 3; i++)
        {
            if (System!.OverlapCapsule(this, r, HalfLength, pos, collisionMask, touching) == 0) break;
            var total = Vector3.Zero;
            foreach (var other in touching)
                if (PhysicsSystem.Penetration(other, r, HalfLength, pos + total, out var push)) total += push;
            if (total == Vector3.Zero) break;
            float len = total.Length();
            if (len > radius) total *= radius / len;
            pos += total;
        }
        touching.Clear();
        return pos;
    }

    void Place(Vector3 capsuleCenter)
    {
        Transform.Position = capsuleCenter - center;
        if (OwnBody != null)
        {
            OwnBody.Position = capsuleCenter;
            SyncedPosition = Transform.Position;
            SyncedRotation = Transform.Rotation;
        }
    }
}
