using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// A 200 m by 200 m level for the navigation benchmarks: flat ground, 300 buildings and walls scattered over
/// it (fixed seed), and a dozen walkable rooftops with ramps up to them.
/// </summary>
static class NavigationMap
{
    public const float Size = 200f;

    public static List<NavGeometry> Build()
    {
        var list = new List<NavGeometry> { Box(new Vector3(0, -0.5f, 0), new Vector3(Size, 1, Size), 0, walkable: true) };
        var random = new System.Random(7);
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3(Next(random, -90, 90), 0, Next(random, -90, 90));
            if (NearABuilding(at)) { i--; continue; }
            bool wall = i % 3 == 0;
            var size = wall ? new Vector3(Next(random, 6, 20), 2.5f, 0.4f) : new Vector3(Next(random, 2, 8), Next(random, 2, 6), Next(random, 2, 8));
            list.Add(Box(at + new Vector3(0, size.Y / 2, 0), size, Next(random, 0, 180), walkable: false));
        }
        for (int i = 0; i < 12; i++)
        {
            var at = Building(i);
            list.Add(Box(at + new Vector3(0, 1.5f, 0), new Vector3(8, 3, 8), 0, walkable: true));
            float run = 3f / MathF.Tan(30 * MathUtil.Deg2Rad), len = 3f / MathF.Sin(30 * MathUtil.Deg2Rad) + 0.4f;
            list.Add(Box(at + new Vector3(-4 - run / 2, 1.4f, 0), new Vector3(len, 0.2f, 2.5f), 0, walkable: true, roll: 30));
        }
        return list;
    }

    static Vector3 Building(int i) => new(-80 + i * 14, 0, 60 - i * 10);

    // Buildings and their ramps stay clear of the scattered obstacles, so every rooftop can be reached.
    static bool NearABuilding(Vector3 p)
    {
        for (int i = 0; i < 12; i++)
            if (Vector3.Distance(p, Building(i)) < 22f) return true;
        return false;
    }

    static float Next(System.Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    public static NavGeometry Box(Vector3 centre, Vector3 size, float yawDegrees, bool walkable, float roll = 0)
    {
        var rotation = MathUtil.FromEuler(0, yawDegrees, roll);
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 4) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 1) != 0 ? 0.5f : -0.5f) * size;
            corners[i] = centre + Vector3.Transform(local, rotation);
        }
        int[] faces = { 0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3 };
        var tris = new List<Vector3>(36);
        foreach (var f in faces) tris.Add(corners[f]);
        return new NavGeometry(tris, walkable);
    }
}

/// <summary>Baking the navigation mesh of the 200 m map, as a scene load does.</summary>
[MemoryDiagnoser]
public class NavigationBakeBench
{
    List<NavGeometry> geometry = new();
    readonly NavBuildSettings settings = new();

    [GlobalSetup]
    public void Setup() => geometry = NavigationMap.Build();

    [Benchmark]
    public int Bake() => NavMeshBuilder.Build(geometry, settings)!.CellCount;
}

/// <summary>Path queries across the 200 m map: corner to corner through the obstacles, and onto a rooftop.</summary>
[MemoryDiagnoser]
public class NavigationPathBench
{
    NavMeshData mesh = null!;
    readonly NavPath path = new();

    [GlobalSetup]
    public void Setup()
    {
        mesh = NavMeshBuilder.Build(NavigationMap.Build(), new NavBuildSettings())!;
        // Warm the search arrays so the measured queries show the steady cost.
        mesh.CalculatePath(new Vector3(-95, 0, -95), new Vector3(95, 0, 95), path);
    }

    [Benchmark]
    public int AcrossTheMap()
    {
        mesh.CalculatePath(new Vector3(-95, 0, -95), new Vector3(95, 0, 95), path);
        return path.corners.Count;
    }

    [Benchmark]
    public int ToARooftop()
    {
        mesh.CalculatePath(new Vector3(90, 0, -90), new Vector3(-80, 3, 60), path);
        return path.corners.Count;
    }

    [Benchmark]
    public bool SamplePosition() => mesh.SamplePosition(new Vector3(12.3f, 1.5f, -40.2f), 3f, out _);
}

/// <summary>
/// One frame of 50 agents walking the 200 m map, each given a new destination as it arrives (the path planning
/// that costs is part of the frame). A steady frame should not allocate.
/// </summary>
[MemoryDiagnoser]
public class NavigationAgentsBench
{
    HeadlessHost host = null!;
    readonly List<NavAgent> agents = new();
    readonly System.Random random = new(3);

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        foreach (var g in NavigationMap.Build())
        {
            var o = new SceneObject("Level");
            var collider = new MeshCollider { walkable = g.Walkable };
            collider.SetTriangles(g.Triangles);
            o.AddComponent(collider);
        }
        NavigationSystem.For(host.World).Bake();
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("Agent");
            o.Transform.Position = new Vector3(-90 + i * 3.6f, 0, -95);
            var agent = new NavAgent { speed = 4f, stoppingDistance = 0.5f };
            o.AddComponent(agent);
            agents.Add(agent);
        }
        host.Step();
        for (int i = 0; i < 300; i++) Frame(); // paths planned, lists grown
    }

    [Benchmark]
    public void Frame()
    {
        foreach (var a in agents)
            if (a.remainingDistance <= 0.5f || !a.hasPath || a.pathStatus != NavPathStatus.Complete)
                a.SetDestination(new Vector3((float)random.NextDouble() * 180 - 90, 0, (float)random.NextDouble() * 180 - 90));
        host.Step();
    }
}
