using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;

namespace Velmora.Engine;

/// <summary>
/// A ball-and-socket joint for ragdoll bones: holds this object's rigid body to <see cref="connectedBody"/>
/// (its parent bone; the world when empty) at <see cref="anchor"/>, lets the bone swing within a cone of
/// <see cref="swingLimit"/> degrees around <see cref="axis"/> and twist about it between the twist limits.
/// The joint takes the pose at the moment it is built (when it and both bodies are enabled) as its rest pose and
/// reads its fields then; disable and enable it to apply changed fields. Joined bodies do not collide with each
/// other unless <see cref="enableCollision"/> is set.
/// </summary>
public sealed class CharacterJoint : Behaviour
{
    public RigidBody? connectedBody;
    /// <summary>The joint's point, in this object's space.</summary>
    public Vector3 anchor;
    /// <summary>The twist axis (along the bone), in this object's space.</summary>
    public Vector3 axis = Vector3.UnitY;
    public float swingLimit = 45f;
    public float lowTwistLimit = -30f;
    public float highTwistLimit = 30f;
    public bool enableCollision;

    JBody? builtFrom, builtTo;
    bool joinedForFilter;
    readonly List<JConstraint> constraints = new();

    /// <summary>Whether the joint is holding its bodies together now.</summary>
    public bool IsConnected => constraints.Count > 0 && constraints[0].IsValid;

    /// <summary>Creates the constraints, or recreates them when a body was rebuilt.</summary>
    internal void Build(PhysicsSystem system)
    {
        var own = GetComponent<RigidBody>();
        var to = own?.Body;
        JBody? from = connectedBody == null ? system.Simulation.NullBody : connectedBody.Body;
        if (to == null || from == null || from == to)
        {
            Release(system);
            return;
        }
        if (IsConnected && builtFrom == from && builtTo == to) return;
        Release(system);

        var world = system.Simulation;
        var worldAnchor = Transform.TransformPoint(anchor);
        var worldAxis = Transform.TransformDirection(axis);
        worldAxis = worldAxis.LengthSquared() > 1e-12f ? Vector3.Normalize(worldAxis) : Vector3.UnitY;
        float swing = Math.Clamp(swingLimit, 0.5f, 179f);
        float low = Math.Clamp(MathF.Min(lowTwistLimit, highTwistLimit), -179f, 179f);
        float high = Math.Clamp(MathF.Max(lowTwistLimit, highTwistLimit), -179f, 179f);

        var socket = world.CreateConstraint<BallSocket>(from, to);
        socket.Initialize(worldAnchor);
        constraints.Add(socket);
        var cone = world.CreateConstraint<ConeLimit>(from, to);
        cone.Initialize(worldAxis, AngularLimit.FromDegree(0, swing));
        constraints.Add(cone);
        var twist = world.CreateConstraint<TwistAngle>(from, to);
        twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(low, high));
        constraints.Add(twist);

        builtFrom = from;
        builtTo = to;
        if (!enableCollision && connectedBody != null)
        {
            system.SetBodiesJoined(from, to, true);
            joinedForFilter = true;
        }
    }

    internal void Release(PhysicsSystem system)
    {
        foreach (var c in constraints)
            if (c.IsValid) system.Simulation.Remove(c);
        constraints.Clear();
        if (joinedForFilter && builtFrom != null && builtTo != null) system.SetBodiesJoined(builtFrom, builtTo, false);
        joinedForFilter = false;
        builtFrom = builtTo = null;
    }

    protected internal override void OnEnabled() => World.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisabled() => World.GetSystem<PhysicsSystem>().Unregister(this);

    protected internal override void OnDestroyed() => World.FindSystem<PhysicsSystem>()?.Unregister(this);
}
