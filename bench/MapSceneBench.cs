using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// The game's maps: loading one from the game's assets (its templates built once, then copied into the scene),
/// the navigation bake of its ground, and both together as a level start does.
/// </summary>
[MemoryDiagnoser]
public class MapSceneBench
{
    HeadlessHost host = null!;
    World world => host.World;
    NavigationSystem navigation = null!;

    [Params("ArabicScene", "PortScene", "MountainBase", "UrbanBlock")]
    public string Map { get; set; } = "ArabicScene";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Velmora.Game.GameContent.Mount(world); // the game's own mount: its sounds and controllers
        navigation = world.GetSystem<NavigationSystem>();
        world.Scenes.LoadNow(Map);
        // A map that baked nothing would measure nothing.
        if ((navigation.Bake()?.CellCount ?? 0) == 0) throw new InvalidOperationException($"{Map} has no walkable ground");
    }

    /// <summary>Loads the scene again (no bake: the navigation system is not listening).</summary>
    [Benchmark]
    public int LoadScene() => world.Scenes.LoadNow(Map).Roots.Count;

    /// <summary>Bakes the navigation mesh of the loaded scene.</summary>
    [Benchmark]
    public int BakeNavigation() => navigation.Bake()?.CellCount ?? 0;

    /// <summary>A cold first load of the files with the bake that follows it.</summary>
    [Benchmark]
    public int ColdLoadAndBake()
    {
        var fresh = new HeadlessHost().World;
        Velmora.Game.GameContent.Mount(fresh);
        var system = NavigationSystem.For(fresh);
        fresh.Scenes.LoadNow(Map);
        return system.Mesh?.CellCount ?? 0;
    }
}
