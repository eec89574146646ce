using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Content;

namespace Velmora.Game.Tests.Content;

/// <summary>
/// One of the game's real map scenes loaded once, headless, from the game's assets beside the tests, with its
/// navigation baked. Queries go to the world's own systems, so they do not depend on which world is current.
/// </summary>
public abstract class MapFixture
{
    public static readonly System.Reflection.Assembly[] Assemblies =
        [typeof(World).Assembly, typeof(Velmora.Kits.PathMover).Assembly, typeof(GameManager_Master).Assembly];

    protected MapFixture(string scene)
    {
        Host = new HeadlessHost();
        Library = GameContent.Mount(World); // the game's own mount: its sounds and controllers
        Navigation = NavigationSystem.For(World);
        Scene = World.Scenes.LoadNow(scene);
        Mesh = Navigation.Mesh;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ContentLibrary Library { get; }
    public NavigationSystem Navigation { get; }
    public Scene Scene { get; }
    public NavMeshData? Mesh { get; }
    public PhysicsSystem Physics => World.GetSystem<PhysicsSystem>();

    public SceneObject Object(string path) => World.Find(path) ?? throw new InvalidOperationException($"no object '{path}' in the scene");

    public Vector3 Marker(string name) => Object("Markers/" + name).Transform.Position;

    NavMeshData NavMesh => Mesh ?? throw new InvalidOperationException("the scene baked no navigation mesh");

    /// <summary>The path soldiers would walk between two points, from the mesh's own query.</summary>
    public NavPath Path(Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        NavMesh.CalculatePath(from, to, path);
        return path;
    }

    /// <summary>A complete walk leads from one point to the other, ending where it was asked to.</summary>
    public bool Connected(Vector3 from, Vector3 to)
    {
        var path = Path(from, to);
        return path.status == NavPathStatus.Complete && Vector3.Distance(path.corners[^1], to) < 0.6f;
    }

    /// <summary>The point stands on the mesh at its own height (within 10 cm, and 30 cm sideways).</summary>
    public bool OnMesh(Vector3 at) =>
        NavMesh.SamplePosition(at, 0.5f, out var hit) && MathF.Abs(hit.position.Y - at.Y) <= 0.1f &&
        new Vector2(hit.position.X - at.X, hit.position.Z - at.Z).Length() <= 0.3f;
}

public sealed class ArabicSceneFixture() : MapFixture("ArabicScene");
public sealed class PortSceneFixture() : MapFixture("PortScene");
public sealed class MountainBaseFixture() : MapFixture("MountainBase");
public sealed class UrbanBlockFixture() : MapFixture("UrbanBlock");
