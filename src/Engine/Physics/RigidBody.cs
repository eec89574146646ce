using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velmora.Engine;

/// <summary>
/// Makes its object (with the colliders on it and below it, up to the next rigid body) a simulated body.
/// A dynamic body's pose is written to the transform after every physics step; a kinematic body follows its
/// transform, pushing dynamic bodies out of the way; a script may move either by its transform. Field changes
/// take effect at the next physics step, or at once when a force or velocity is given.
/// </summary>
public sealed class RigidBody : Behaviour
{
    public float mass = 1f;
    /// <summary>Linear drag: the share of speed lost per second, roughly.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    /// <summary>Moved by its transform only: forces, gravity and contacts do not move it.</summary>
    public bool isKinematic;
    public bool freezePositionX, freezePositionY, freezePositionZ;
    public bool freezeRotationX, freezeRotationY, freezeRotationZ;

    // ---- state kept by the physics system ----------------------------------------------------------------
    internal PhysicsSystem? System;
    internal int Index = -1;
    internal bool Dirty;
    internal JBody? Body;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 CenterOffset;          // centre of mass in the body's frame (unscaled)
    internal Vector3 LastPosition;          // the transform pose last written or followed
    internal Quaternion LastRotation;
    internal bool KinematicMoving;
    internal Vector3 KinematicTargetPosition;
    internal Quaternion KinematicTargetRotation;
    internal int Depth;

    // The field values the body was last given.
    bool appliedKinematic, appliedGravity;
    float appliedMass = float.NaN, appliedDrag = float.NaN, appliedAngularDrag = float.NaN, appliedStep;
    MotionAxes appliedMotion = MotionAxes.All;

    internal bool IsRegistered => System != null;

    /// <summary>Velocity in metres per second (zero for a kinematic body or one not yet simulated).</summary>
    public Vector3 Velocity
    {
        get => Body == null || isKinematic ? Vector3.Zero : (Vector3)Body.Velocity;
        set
        {
            if (!Prepare()) return;
            if (isKinematic) return;
            Body!.Velocity = value;
            Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body == null || isKinematic ? Vector3.Zero : (Vector3)Body.AngularVelocity;
        set
        {
            if (!Prepare()) return;
            if (isKinematic) return;
            Body!.AngularVelocity = value;
            Body.SetActivationState(true);
        }
    }

    /// <summary>The body's centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOffset, Transform.Rotation);

    /// <summary>Resting bodies sleep until something touches or moves them.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    public void WakeUp() { if (Prepare()) Body!.SetActivationState(true); }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Prepare() || isKinematic) return;
        var b = Body!;
        switch (mode)
        {
            case ForceMode.Force: { JVector f = force; b.AddForce(f, true); break; }
            case ForceMode.Acceleration: { JVector f = force * b.Mass; b.AddForce(f, true); break; }
            case ForceMode.Impulse: { JVector j = force; b.ApplyImpulse(j, true); break; }
            case ForceMode.VelocityChange: { JVector j = force * b.Mass; b.ApplyImpulse(j, true); break; }
        }
    }

    /// <summary>A force at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Prepare() || isKinematic) return;
        var b = Body!;
        JVector at = position;
        switch (mode)
        {
            case ForceMode.Force: { JVector f = force; b.AddForce(f, at, true); break; }
            case ForceMode.Acceleration: { JVector f = force * b.Mass; b.AddForce(f, at, true); break; }
            case ForceMode.Impulse: { JVector j = force; b.ApplyImpulse(j, at, true); break; }
            case ForceMode.VelocityChange: { JVector j = force * b.Mass; b.ApplyImpulse(j, at, true); break; }
        }
    }

    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>
    /// A blast at <paramref name="position"/>: pushes the body away from it, fading to nothing at
    /// <paramref name="radius"/>. <paramref name="upwardsModifier"/> lowers the blast's centre so bodies are
    /// also thrown up.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!(radius > 0)) return;
        var center = WorldCenterOfMass;
        float distance = Vector3.Distance(center, position);
        if (distance > radius) return;
        var from = position - Vector3.UnitY * upwardsModifier;
        var away = center - from;
        away = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(away * (force * (1f - distance / radius)), mode);
    }

    public void AddTorque(Vector3 torque)
    {
        if (!Prepare() || isKinematic) return;
        Body!.Torque += (JVector)torque;
        Body.SetActivationState(true);
    }

    /// <summary>Moves the body to a position: a kinematic body travels there during the next step, pushing what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        if (!isKinematic && Prepare()) System!.TeleportDynamic(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        if (!isKinematic && Prepare()) System!.TeleportDynamic(this);
    }

    /// <summary>Brings the body up to date (shapes and fields) before a script acts on it.</summary>
    bool Prepare()
    {
        if (System == null) return false;
        System.Flush();
        if (Body == null) return false;
        ApplySettings(System.FixedStep);
        return true;
    }

    /// <summary>Hands changed fields to the body.</summary>
    internal void ApplySettings(float fixedStep)
    {
        var b = Body;
        if (b == null) return;
        if (appliedKinematic != isKinematic || !appliedMass.Equals(mass))
        {
            appliedKinematic = isKinematic;
            b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (isKinematic)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            ApplyMass();
            b.SetActivationState(true);
        }
        if (appliedGravity != useGravity || b.AffectedByGravity != useGravity)
        {
            appliedGravity = useGravity;
            b.AffectedByGravity = useGravity;
            b.SetActivationState(true);
        }
        if (!appliedDrag.Equals(drag) || !appliedAngularDrag.Equals(angularDrag) || appliedStep != fixedStep)
        {
            appliedDrag = drag;
            appliedAngularDrag = angularDrag;
            appliedStep = fixedStep;
            b.Damping = (StepDamping(drag, fixedStep, 0f), StepDamping(angularDrag, fixedStep, 0.005f));
        }
        var motion = AllowedMotion();
        if (motion != appliedMotion)
        {
            appliedMotion = motion;
            b.AllowedMotion = motion;
        }
    }

    /// <summary>Mass from the field, inertia from the shapes (a body without shapes turns like a ball a metre across).</summary>
    internal void ApplyMass()
    {
        var b = Body!;
        appliedMass = mass;
        float m = mass > 1e-6f && float.IsFinite(mass) ? mass : 1e-6f;
        if (b.MotionType != MotionType.Dynamic) return;
        if (b.Shapes.Count > 0) b.SetMassInertia(m);
        else
        {
            float i = 0.1f * m; // a solid sphere of radius 0.5
            b.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), m, false);
        }
    }

    /// <summary>Drag per second turned into the share of speed lost per physics step.</summary>
    static float StepDamping(float dragPerSecond, float step, float least)
    {
        if (!(dragPerSecond > 0)) return least;
        float d = 1f - 1f / (1f + dragPerSecond * step);
        return Math.Clamp(MathF.Max(d, least), 0f, 1f);
    }

    MotionAxes AllowedMotion()
    {
        var m = MotionAxes.All;
        if (freezePositionX) m &= ~MotionAxes.LinearX;
        if (freezePositionY) m &= ~MotionAxes.LinearY;
        if (freezePositionZ) m &= ~MotionAxes.LinearZ;
        if (freezeRotationX) m &= ~MotionAxes.AngularX;
        if (freezeRotationY) m &= ~MotionAxes.AngularY;
        if (freezeRotationZ) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>Forgets the values handed to a body, so a new body gets them all.</summary>
    internal void ResetApplied()
    {
        appliedKinematic = !isKinematic;
        appliedGravity = !useGravity;
        appliedMass = appliedDrag = appliedAngularDrag = float.NaN;
        appliedStep = 0;
        appliedMotion = (MotionAxes)(-1);
    }

    protected internal override void OnEnabled() => World.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisabled() => System?.Unregister(this);

    protected internal override void OnDestroyed() => System?.Unregister(this);
}
