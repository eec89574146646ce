using System.Text;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Engine.Content;

namespace Velmora.Bench;

/// <summary>
/// Loading content: a level scene of 200 placed soldiers, each extending a soldier template (a weapon, a
/// route of 8 points, references and a binding), built from files read once, and the same scene loaded
/// cold (files read and parsed again).
/// </summary>
[MemoryDiagnoser]
public class ContentBench
{
    public sealed class BenchSoldier : Behaviour
    {
        public int hitPoints = 100;
        public float speed;
        public Transform? muzzle;
        public Transform[] route = Array.Empty<Transform>();
        public OperationBinding? onDeath;
        public void Die() { }
    }

    string root = null!;
    World world = null!;
    ContentLibrary library = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "velmora-content-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "resources", "Templates"));
        var route = string.Join(", ", Enumerable.Range(0, 8).Select(i => $$"""{ "ref": "Route/P{{i}}" }"""));
        var points = string.Join(", ", Enumerable.Range(0, 8).Select(i => $$"""{ "name": "P{{i}}", "position": [{{i}}, 0, {{i * 2}}] }"""));
        File.WriteAllText(Path.Combine(root, "resources", "Templates", "Soldier.json"), $$"""
            { "name": "Soldier", "tag": "Enemy", "layer": 13,
              "components": [ { "type": "BenchSoldier", "speed": 3.5, "muzzle": { "ref": "Weapon/Muzzle" }, "route": [{{route}}],
                                "onDeath": { "target": ".", "component": "BenchSoldier", "operation": "Die" } } ],
              "children": [ { "name": "Weapon", "position": [0.3, 1.4, 0.5], "children": [ { "name": "Muzzle", "position": [0, 0, 0.6] } ] },
                            { "name": "Route", "children": [ {{points}} ] } ] }
            """);
        var scene = new StringBuilder("""[ { "name": "Level", "children": [""");
        for (int i = 0; i < 200; i++)
            scene.Append(i == 0 ? "" : ",").Append($$"""{ "name": "Enemy {{i}}", "extends": "Templates/Soldier", "position": [{{i}}, 0, 0], "components": [ { "type": "BenchSoldier", "hitPoints": {{50 + i}} } ] }""");
        scene.Append("] } ]");
        File.WriteAllText(Path.Combine(root, "scenes", "Level.json"), scene.ToString());

        world = new World();
        library = ContentLibrary.Mount(world, root, new[] { typeof(ContentBench).Assembly });
        world.Scenes.LoadNow("Level");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    /// <summary>Builds the scene's 200 soldiers (about 2,600 objects) as templates from the parsed files.</summary>
    [Benchmark]
    public int BuildScene() => library.BuildScene("Level").Count;

    /// <summary>Replaces the active scene with a fresh load of the level.</summary>
    [Benchmark]
    public int LoadScene() => world.Scenes.LoadNow("Level").Roots.Count;

    /// <summary>A first load: the assets listed, the files read and parsed, the scene built.</summary>
    [Benchmark]
    public int ColdBuild() => new ContentLibrary(world, root, new[] { typeof(ContentBench).Assembly }).BuildScene("Level").Count;
}
