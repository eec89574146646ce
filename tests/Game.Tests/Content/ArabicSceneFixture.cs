using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Content;

namespace Velmora.Game.Tests.Content;

/// <summary>
/// The real ArabicScene loaded once, headless, from the game's assets beside the tests, with its navigation
/// baked. Queries go to the world's own systems, so they do not depend on which world is current.
/// </summary>
public sealed class ArabicSceneFixture
{
    public static readonly System.Reflection.Assembly[] Assemblies =
        [typeof(World).Assembly, typeof(Velmora.Kits.PathMover).Assembly, typeof(GameManager_Master).Assembly];

    public ArabicSceneFixture()
    {
        Host = new HeadlessHost();
        Library = GameContent.Mount(World); // the game's own mount: its sounds and controllers
        Navigation = NavigationSystem.For(World);
        Scene = World.Scenes.LoadNow("ArabicScene");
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
}
