using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velmora.Engine;

/// <summary>Placeholder.</summary>
public sealed class CharacterBody : Collider
{
    public float radius = 0.4f;
    public float height = 1.8f;
    public Vector3 center;

    internal override bool JoinsRigidBodies => false;
    internal override bool OwnBodyIsKinematic => true;
    public override bool IsStaticGeometry => false;

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into) { }
}
