using System.Numerics;

namespace Velmora.Engine;

/// <summary>What a ray, segment or sphere cast hit: the collider, where, the surface normal there and how far along.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }

    /// <summary>The object the hit collider sits on.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>The transform of the hit collider's object.</summary>
    public Transform Transform => Collider.Transform;
    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public override string ToString() => Collider == null ? "RaycastHit(none)" : $"RaycastHit({Collider}, {Point}, d={Distance:0.###})";
}
