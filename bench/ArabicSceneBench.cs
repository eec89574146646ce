using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Engine.Content;

namespace Velmora.Bench;

/// <summary>
/// The first map, ArabicScene: loading it from the game's assets (the village template built once, then
/// copied into the scene), the navigation bake of its 160 x 160 m, and both together as a level start does.
/// </summary>
[MemoryDiagnoser]
public class ArabicSceneBench
{
    static readonly System.Reflection.Assembly[] Assemblies =
        [typeof(World).Assembly, typeof(Velmora.Kits.PathMover).Assembly, typeof(Velmora.Game.GameManager_Master).Assembly];

    World world = null!;
    NavigationSystem navigation = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        ContentLibrary.Mount(world, ContentLibrary.DefaultAssetsRoot, Assemblies);
        navigation = world.GetSystem<NavigationSystem>();
        world.Scenes.LoadNow("ArabicScene");
    }

    /// <summary>Loads the scene again (no bake: the navigation system is not listening).</summary>
    [Benchmark]
    public int LoadScene() => world.Scenes.LoadNow("ArabicScene").Roots.Count;

    /// <summary>Bakes the navigation mesh of the loaded scene.</summary>
    [Benchmark]
    public int BakeNavigation() => navigation.Bake()?.CellCount ?? 0;

    /// <summary>A cold first load of the files with the bake that follows it.</summary>
    [Benchmark]
    public int ColdLoadAndBake()
    {
        var fresh = new World();
        ContentLibrary.Mount(fresh, ContentLibrary.DefaultAssetsRoot, Assemblies);
        var system = NavigationSystem.For(fresh);
        fresh.Scenes.LoadNow("ArabicScene");
        return system.Mesh?.CellCount ?? 0;
    }
}
