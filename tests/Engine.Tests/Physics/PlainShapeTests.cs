/*
 * Checks which collision shape a box collider ends up with, and that rays hit it in the right
 * place either way. Cases pairs each scene name with whether a TransformedShape is expected, Build
 * turns the name into a scene, and the single theory steps the world, casts a ray along +z and
 * inspects the collider's shapes. Names in Cases and in Build must match, and each scene has to
 * put its front face at z = -0.5 for the shared distance check to hold.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using static Velmora.Engine.Tests.Physics.PhysicsFixture;

namespace Velmora.Engine.Tests.Physics;

/// <summary>Boxes that sit on their body's frame are queried as plain boxes; offset or turned ones are still placed right.</summary>
[Collection("World")]
public class PlainShapeTests
{
    public static TheoryData<string, bool> Cases => new()
    {
        { "static box", false },
        { "turned static box", false },
        { "scaled static box", false },
        { "lone box on a rigid body", false },
        { "box with a centre", true },
        { "box turned inside its body", true },
        { "two boxes on one body", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_cast_hits_the_box_face_and_uses_a_transformed_shape_only_when_needed(string name, bool transformed)
    {
        var (host, physics) = NewWorld();
        var box = Build(name);
        host.Step();

        Assert.True(physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 100, Layers.All, out var hit));

        // Build returns the collider that the ray must meet, even in scenes that hold a second
        // one.
        Assert.Same(box, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);   // every case puts a face across the ray at z = -0.5
        Assert.NotEmpty(box.Shapes);
        Assert.Equal(transformed, box.Shapes.Any(s => s is TransformedShape));
    }

    static BoxCollider Build(string name)
    {
        switch (name)
        {
            case "static box":
                return Box(name, Vector3.Zero, Vector3.One);
            case "turned static box":
            {
                var b = Box(name, Vector3.Zero, Vector3.One);
                // Turning about z, the axis of the ray, leaves the front face at z = -0.5.
                b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
                return b;
            }
            case "scaled static box":
            {
                var b = Box(name, Vector3.Zero, new Vector3(0.5f));
                // 0.5 m doubled by the scale gives a 1 m box. Scale alone should not call for a
                // transformed shape.
                b.Transform.LocalScale = new Vector3(2f);
                return b;
            }
            case "lone box on a rigid body":
            {
                var rb = DynamicBox(name, Vector3.Zero);
                // Kinematic, so the step before the ray does not let the box fall.
                rb.isKinematic = true;
                return rb.SceneObject.GetComponent<BoxCollider>()!;
            }
            case "box with a centre":
            {
                var b = Box(name, new Vector3(0, 0, -1), Vector3.One);
                // The centre offset of +1 cancels the object's position of -1, so the box
                // surrounds the origin while its body's frame does not.
                b.center = new Vector3(0, 0, 1);
                return b;
            }
            case "box turned inside its body":
            {
                var body = new SceneObject("Body");
                var rb = body.AddComponent<RigidBody>();
                rb.isKinematic = true;
                var child = new SceneObject(name);
                // The collider belongs to the parent's body, and its own rotation relative to that
                // body is what needs a transformed shape.
                child.Transform.SetParent(body.Transform);
                child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
                return child.AddComponent<BoxCollider>();
            }
            case "two boxes on one body":
            {
                var rb = DynamicBox(name, Vector3.Zero);
                rb.isKinematic = true;
                var other = new SceneObject("Other");
                other.Transform.SetParent(rb.Transform);
                // Sits 3 m up, clear of the ray. The hit box is placed as in the lone box case, so
                // only this second collider accounts for the different expected shape.
                other.Transform.LocalPosition = new Vector3(0, 3, 0);
                other.AddComponent<BoxCollider>();
                return rb.SceneObject.GetComponent<BoxCollider>()!;
            }
            default:
                // A case added to the list without a scene here fails loudly instead of testing
                // nothing.
                throw new ArgumentException(name);
        }
    }
}
