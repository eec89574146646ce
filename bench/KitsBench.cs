/*
 * Setup fills one world that both benchmarks share: cover boxes, bullets flying far above them,
 * and NPCs that are registered for the target search and also carry a minimap item. Frame steps
 * that world, so bullets and map are measured together, while SearchAll leaves the clock alone and
 * queries the registry directly. The random seed is fixed, which gives every run the same layout.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Bench;

/// <summary>
/// The combat kits in a busy level: 200 enemy bullets in flight over 500 pieces of cover, the NPC target
/// search over 60 registered NPCs, and the minimap placing 60 dots. A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class KitsBench
{
    /// <summary>
    /// A bare registry entry: its flags are constant and both Target methods do nothing, so a
    /// search that finds someone leaves no state here that could alter the next one.
    /// </summary>
    sealed class Npc : Behaviour, IRegistryNpc
    {
        public int faction;
        public Transform NpcTransform => Transform;
        public int FactionNum => faction;
        public float EyeHeight => 0.4f;
        public bool HuntsPlayer => false;
        public bool HeardPlayer => false;
        public float SneakRangeMod => 0.4f;
        public void TargetPlayer(Transform player, float eyeHeight) { }
        public void TargetNpc(IRegistryNpc npc, Vector3 lastVisiblePosition) { }
    }

    World world = null!;
    NpcRegistry registry = null!;
    readonly List<Npc> npcs = new();

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var random = new Random(3);
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject("Cover" + i) { Layer = PhysicsLayers.VehicleAndCover };
            o.Transform.Position = new Vector3((float)random.NextDouble() * 400 - 200, 0.5f, (float)random.NextDouble() * 400 - 200);
            o.AddComponent<BoxCollider>();
        }
        // Bullets high above the cover: every frame tests its path and meets nothing.
        for (int i = 0; i < 200; i++)
        {
            var b = new SceneObject("Bullet" + i);
            b.Transform.Position = new Vector3(i - 100, 50, 0);
            // Steps of 1.8 degrees spread the 200 bullets over the full circle: bullet 50 has a
            // yaw of 90, bullet 199 one of 358.2.
            b.Transform.Rotation = MathUtil.FromEuler(0, i * 1.8f, 0);
            var bullet = b.AddComponent<CoverBullet>();
            bullet.speed = 0.5f;
            // Nothing here replaces a bullet, so a short lifetime would thin out the measured
            // load.
            bullet.lifetime = float.MaxValue;
        }
        registry = new SceneObject("NPC Manager").AddComponent<NpcRegistry>();
        var canvas = new SceneObject("Map");
        canvas.AddComponent<Canvas>();
        var map = canvas.AddComponent<Minimap>();
        map.player = new SceneObject("Player").Transform;
        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject("Npc" + i);
            o.Transform.Position = new Vector3((float)random.NextDouble() * 80 - 40, 0, (float)random.NextDouble() * 80 - 40);
            var npc = o.AddComponent<Npc>();
            // Factions cycle through 1, 2 and 3, giving 20 NPCs each, so a searcher has 40
            // registered NPCs of other factions around it.
            npc.faction = 1 + i % 3;
            registry.RegisterEnemyNpc(npc);
            npcs.Add(npc);
            o.AddComponent<MinimapItem>();
        }
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
    }

    [Benchmark(Description = "one frame: 200 bullets, 60 minimap dots")]
    public void Frame() => world.Step(1f / 60f);

    [Benchmark(Description = "target search of every NPC over 60 registered")]
    public void SearchAll()
    {
        // One call makes 60 searches, so the reported time is for the whole round.
        foreach (var npc in npcs) registry.FindClosestTarget(npc, npc.Transform.Position, 30f, npc.faction);
    }
}
