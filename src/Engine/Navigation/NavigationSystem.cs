using System.Diagnostics;
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The scene's navigation: bakes the mesh from the static colliders when a scene has loaded (ground colliders
/// are walked on, the others are obstacles), moves the agents at frame step 6, and keeps agents from standing
/// inside one another. A scene whose static geometry is the very same as the last baked one (a map's night
/// variant after its day scene, a level restarted) keeps that mesh instead of baking it again.
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    readonly List<NavAgent> agents = new();
    readonly List<Vector3> triangleScratch = new();
    NavMeshData? mesh;
    ulong meshGeometry; // fingerprint of the geometry and settings the mesh was baked from
    bool stale = true, listening, baked;

    /// <summary>The measures the next bake uses.</summary>
    public NavBuildSettings Settings { get; set; } = new();

    /// <summary>The system of a world, listening for scene loads from then on.</summary>
    public static NavigationSystem For(World world)
    {
        var system = world.GetSystem<NavigationSystem>();
        system.Listen();
        return system;
    }

    void Listen()
    {
        if (listening) return;
        listening = true;
        World.Scenes.SceneLoaded += _ => Refresh();
    }

    /// <summary>The current mesh (baked now if the scene changed since the last bake); null when nothing is walkable.</summary>
    public NavMeshData? Mesh
    {
        get
        {
            if (stale) Refresh();
            return mesh;
        }
    }

    internal IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>Bakes the mesh of the loaded scenes now, whatever was baked before, and logs what it built.</summary>
    public NavMeshData? Bake() => Bake(CollectGeometry());

    /// <summary>The mesh for the loaded scenes: the last one when their geometry has not changed, else a new bake.</summary>
    void Refresh()
    {
        var sources = CollectGeometry();
        if (baked && Fingerprint(sources, Settings) == meshGeometry)
        {
            stale = false;
            World.Log.Info($"Navigation mesh for scene '{World.Scenes.Active.Name}': the same geometry as the last bake, so its mesh is kept.");
            return;
        }
        Bake(sources);
    }

    NavMeshData? Bake(List<NavGeometry> sources)
    {
        stale = false;
        var clock = Stopwatch.StartNew();
        mesh = NavMeshBuilder.Build(sources, Settings);
        clock.Stop();
        meshGeometry = Fingerprint(sources, Settings);
        baked = true;
        string scene = World.Scenes.Active.Name;
        if (mesh == null)
            World.Log.Info($"Navigation: no walkable ground in scene '{scene}', so no navigation mesh.");
        else
            World.Log.Info($"Navigation mesh for scene '{scene}': {mesh.CellCount} cells ({mesh.WalkableArea:0} m²) in " +
                           $"{mesh.AreaCount} area(s) from {sources.Count} colliders, {mesh.Width}x{mesh.Depth} grid of " +
                           $"{mesh.CellSize:0.00} m, baked in {clock.Elapsed.TotalMilliseconds:0} ms.");
        return mesh;
    }

    List<NavGeometry> CollectGeometry()
    {
        var sources = new List<NavGeometry>();
        foreach (var c in World.FindObjectsOfType<Collider>())
        {
            if (!c.Enabled || c.isTrigger || !c.IsStaticGeometry || CarriesAgent(c.SceneObject)) continue;
            triangleScratch.Clear();
            if (!c.AppendWorldTriangles(triangleScratch) || triangleScratch.Count < 3) continue;
            sources.Add(new NavGeometry(new List<Vector3>(triangleScratch), c.walkable));
        }
        return sources;
    }

    /// <summary>A 64-bit FNV-1a hash of every triangle corner, each piece's ground flag and the bake's measures.</summary>
    static ulong Fingerprint(List<NavGeometry> sources, NavBuildSettings settings)
    {
        ulong h = 14695981039346656037UL;
        void Add(float v) { h = (h ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL; }
        Add(settings.cellSize); Add(settings.agentRadius); Add(settings.agentHeight);
        Add(settings.maxSlope); Add(settings.maxStep); Add(settings.placementDistance);
        foreach (var g in sources)
        {
            Add(g.Walkable ? 1f : 0f);
            foreach (var p in g.Triangles) { Add(p.X); Add(p.Y); Add(p.Z); }
        }
        return h;
    }

    // An agent's own body is no obstacle to the ground it stands on.
    static bool CarriesAgent(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<NavAgent>() != null) return true;
        return false;
    }

    internal void Register(NavAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Unregister(NavAgent agent) => agents.Remove(agent);

    protected internal override void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (agents.Count == 0 || deltaTime <= 0) return;
        var m = Mesh;
        for (int i = 0; i < agents.Count; i++) agents[i].Step(m, deltaTime);
        if (m != null) Separate(m);
    }

    /// <summary>Pushes overlapping agents apart, half the overlap each, along the ground.</summary>
    void Separate(NavMeshData m)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.CanBePushed) continue;
            for (int j = i + 1; j < agents.Count; j++)
            {
                var b = agents[j];
                if (!b.CanBePushed) continue;
                var pa = a.nextPosition;
                var pb = b.nextPosition;
                if (MathF.Abs(pa.Y - pb.Y) > (a.height + b.height) * 0.5f) continue;
                var d = new Vector2(pb.X - pa.X, pb.Z - pa.Z);
                float minDistance = a.radius + b.radius, len = d.Length();
                if (len >= minDistance) continue;
                // Agents on the very same spot part along a fixed direction per pair, so runs repeat.
                var dir = len > 1e-4f ? d / len : new Vector2(MathF.Cos(i * 2.4f + j), MathF.Sin(i * 2.4f + j));
                float push = (minDistance - len) * 0.5f;
                a.Push(m, new Vector3(-dir.X * push, 0, -dir.Y * push));
                b.Push(m, new Vector3(dir.X * push, 0, dir.Y * push));
            }
        }
    }

    protected internal override void SceneUnloaded(Scene scene) => stale = true;

    protected internal override void ComponentRemoved(Behaviour component)
    {
        if (component is NavAgent agent) agents.Remove(agent);
    }
}
