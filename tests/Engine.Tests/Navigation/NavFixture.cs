using System.Numerics;

namespace Velmora.Engine.Tests.Navigation;

/// <summary>Builds small levels of boxes on a headless world and bakes them.</summary>
sealed class NavFixture
{
    public readonly HeadlessHost Host = new();
    public World World => Host.World;
    public NavigationSystem Nav => NavigationSystem.For(World);

    /// <summary>A box by its centre and size.</summary>
    public BoxCollider Box(string name, Vector3 centre, Vector3 size, bool walkable, Vector3 eulerDegrees = default)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        o.Transform.EulerAngles = eulerDegrees;
        var box = new BoxCollider { size = size, walkable = walkable };
        o.AddComponent(box);
        return box;
    }

    /// <summary>Flat ground whose top is at y = 0.</summary>
    public BoxCollider Ground(float sizeX = 30, float sizeZ = 30, Vector3 centre = default) =>
        Box("Ground", centre + new Vector3(0, -0.5f, 0), new Vector3(sizeX, 1, sizeZ), walkable: true);

    /// <summary>An obstacle standing on the ground, from its footprint's minimum and maximum corners.</summary>
    public BoxCollider Wall(float x0, float z0, float x1, float z1, float height = 2f) =>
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
