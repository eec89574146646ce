using System.Numerics;

namespace Velmora.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: boxes, spheres and bodies on a headless world.</summary>
static class PhysicsFixture
{
    public static (HeadlessHost host, PhysicsSystem physics) NewWorld()
    {
        var host = new HeadlessHost(new World(), 1f / 60f);
        return (host, host.World.GetSystem<PhysicsSystem>());
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>A dynamic box of the given mass.</summary>
    public static RigidBody DynamicBox(string name, Vector3 position, float size = 1f, float mass = 1f, int layer = 0)
    {
        var box = Box(name, position, new Vector3(size), layer);
        var rb = box.SceneObject.AddComponent<RigidBody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A wide ground slab whose top is at y = 0.</summary>
    public static BoxCollider Ground(float top = 0f, int layer = TestLayers.LevelGeometry) =>
        Box("Ground", new Vector3(0, top - 0.5f, 0), new Vector3(200, 1, 200), layer);
}
