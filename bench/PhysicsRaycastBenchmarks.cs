/*
 * Setup scatters boxes over a ground slab, prepares a table of rays and steps the world once; the
 * benchmark then only casts those rays and counts the hits. The world is not stepped between
 * casts, so every invocation repeats the same queries against the same level. The fixed seed keeps
 * boxes and rays equal from run to run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Bench;

/// <summary>Nearest-hit ray casts in a level of 2,000 fixed boxes (cover, walls, crates) on a ground slab.</summary>
[MemoryDiagnoser]
public class PhysicsRaycastBenchmarks
{
    /// <summary>
    /// A constant because the benchmark attribute needs it at compile time; it also sizes both ray
    /// arrays, so the per-ray time stays right when it changes.
    /// </summary>
    const int Rays = 1024;
    World world = null!;
    PhysicsSystem physics = null!;
    /// <summary>
    /// Origins and directions pair up by index and are drawn in Setup, which keeps random numbers
    /// and trigonometry out of the measured loop.
    /// </summary>
    readonly Vector3[] origins = new Vector3[Rays];
    readonly Vector3[] directions = new Vector3[Rays];
    int mask;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        physics = world.GetSystem<PhysicsSystem>();
        var random = new Random(7);
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.LevelGeometry };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("Box" + i) { Layer = i % 3 == 0 ? PhysicsLayers.VehicleAndCover : PhysicsLayers.LevelGeometry };
            var size = new Vector3(1 + (float)random.NextDouble() * 3, 1 + (float)random.NextDouble() * 3, 1 + (float)random.NextDouble() * 3);
            // Half the height as Y rests the box on the slab, whose top is at 0.
            o.Transform.Position = new Vector3((float)random.NextDouble() * 300 - 150, size.Y / 2, (float)random.NextDouble() * 300 - 150);
            o.Transform.Rotation = MathUtil.FromEuler(0, (float)random.NextDouble() * 360, 0);
            o.AddComponent<BoxCollider>().size = size;
        }
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3((float)random.NextDouble() * 300 - 150, 1.6f, (float)random.NextDouble() * 300 - 150);
            float yaw = (float)random.NextDouble() * MathF.PI * 2;
            // The slight fall brings a ray from 1.6 down to ground level after 80 m, within the
            // 150 m range, unless a box stops it first or it has left the slab.
            directions[i] = new Vector3(MathF.Sin(yaw), -0.02f, MathF.Cos(yaw));
        }
        mask = Layers.Mask(Layers.Default, PhysicsLayers.LevelGeometry, PhysicsLayers.PlayerLean, PhysicsLayers.NpcBody, PhysicsLayers.NpcBodyPart,
            PhysicsLayers.PlayerBody, PhysicsLayers.VehicleAndCover);
        world.Step(1f / 60f); // builds the shapes
    }

    /// <summary>One sight ray of an NPC (150 m, nearest hit); reported per ray.</summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int NearestRaycast()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (physics.Raycast(origins[i], directions[i], 150f, mask, out _)) hits++;
        return hits;
    }
}
