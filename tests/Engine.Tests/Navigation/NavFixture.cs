using System.Numerics;

namespace Velmora.Engine.Tests.Navigation;

/// <summary>A box collider for navigation tests: the object's transform places it, <see cref="size"/> sizes it.</summary>
sealed class TestBox : Collider
{
    public Vector3 size = Vector3.One;

    static readonly int[] Faces =
    {
        0, 1, 3, 0, 3, 2, // -X
        4, 6, 7, 4, 7, 5, // +X
        0, 4, 5, 0, 5, 1, // -Y
        2, 3, 7, 2, 7, 6, // +Y
        0, 2, 6, 0, 6, 4, // -Z
        1, 5, 7, 1, 7, 3, // +Z
    };

    // The bake reads the triangles only; the box takes no part in physics.
    internal override void BuildShapes(in Matrix4x4 toBody, List<Jitter2.Collision.Shapes.RigidBodyShape> into) { }

    public override bool AppendWorldTriangles(List<Vector3> into)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 4) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 1) != 0 ? 0.5f : -0.5f) * size;
            corners[i] = Transform.TransformPoint(local);
        }
        foreach (var f in Faces) into.Add(corners[f]);
        return true;
    }
}

/// <summary>Builds small levels of boxes on a headless world and bakes them.</summary>
sealed class NavFixture
{
    public readonly HeadlessHost Host = new();
    public World World => Host.World;
    public NavigationSystem Nav => NavigationSystem.For(World);

    /// <summary>A box by its centre and size.</summary>
    public TestBox Box(string name, Vector3 centre, Vector3 size, bool walkable, Vector3 eulerDegrees = default)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        o.Transform.EulerAngles = eulerDegrees;
        var box = new TestBox { size = size, walkable = walkable };
        o.AddComponent(box);
        return box;
    }

    /// <summary>Flat ground whose top is at y = 0.</summary>
    public TestBox Ground(float sizeX = 30, float sizeZ = 30, Vector3 centre = default) =>
        Box("Ground", centre + new Vector3(0, -0.5f, 0), new Vector3(sizeX, 1, sizeZ), walkable: true);

    /// <summary>An obstacle standing on the ground, from its footprint's minimum and maximum corners.</summary>
    public TestBox Wall(float x0, float z0, float x1, float z1, float height = 2f) =>
        Box("Wall", new Vector3((x0 + x1) / 2, height / 2, (z0 + z1) / 2), new Vector3(x1 - x0, height, z1 - z0), walkable: false);

    public NavMeshData Bake() => Nav.Bake() ?? throw new InvalidOperationException("nothing walkable");

    public NavAgent Agent(Vector3 at, Action<NavAgent>? setup = null)
    {
        var o = new SceneObject("Agent");
        o.Transform.Position = at;
        var agent = new NavAgent();
        setup?.Invoke(agent);
        o.AddComponent(agent);
        return agent;
    }

    /// <summary>Steps until the agent has arrived (stopped with its path walked) or the time runs out.</summary>
    public bool WalkUntilArrived(NavAgent agent, float maxSeconds = 30f) =>
        Host.StepUntil(() => agent.hasPath && agent.remainingDistance <= agent.stoppingDistance && agent.velocity == Vector3.Zero,
            (int)(maxSeconds / Host.FrameSeconds));

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
