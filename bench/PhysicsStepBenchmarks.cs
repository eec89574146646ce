/*
 * Setup builds the level once for each MultiThreaded value, and Drop puts the crates back before
 * each iteration, so OneStep measures a pile in motion. The lists of bodies and starts share their
 * index: crate i returns to the start stored at i. Both must be filled together, or Drop would
 * send crates to the wrong places.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>One fixed physics step with 200 dynamic boxes falling onto and tumbling over a level of fixed boxes.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    World world = null!;
    readonly List<RigidBody> bodies = new();
    readonly List<Vector3> starts = new();

    [Params(false, true)]
    public bool MultiThreaded;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        // Equal to the frame time passed to Step throughout, so that a frame corresponds to one
        // physics step.
        world.Clock.FixedDeltaTime = 1f / 50f;
        var physics = world.GetSystem<PhysicsSystem>();
        physics.MultiThreaded = MultiThreaded;
        var random = new Random(11);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("Cover" + i);
            o.Transform.Position = new Vector3((float)random.NextDouble() * 60 - 30, 0.5f, (float)random.NextDouble() * 60 - 30);
            o.AddComponent<BoxCollider>().size = new Vector3(2, 1, 1);
        }
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("Crate" + i);
            // Ten crates to a row, each row 1.2 m higher, with four Z positions in turn: crate 0
            // starts at (-12, 2, -5), crate 199 at (10.5, 24.8, 2.5).
            var start = new Vector3((i % 10) * 2.5f - 12, 2 + (i / 10) * 1.2f, ((i / 10) % 4) * 2.5f - 5);
            o.Transform.Position = start;
            o.AddComponent<BoxCollider>().size = new Vector3(0.8f);
            bodies.Add(o.AddComponent<RigidBody>());
            starts.Add(start);
        }
        world.Step(1f / 50f);
    }

    /// <summary>Every 100 steps the crates are dropped again, so they keep falling and colliding instead of sleeping.</summary>
    [IterationSetup]
    public void Drop()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Transform.SetPositionAndRotation(starts[i], Quaternion.Identity);
            // Moving a body does not undo the speed it gained in the last fall, so both velocities
            // are cleared for an equal start.
            bodies[i].Velocity = Vector3.Zero;
            bodies[i].AngularVelocity = Vector3.Zero;
        }
        // Takes the first step after the move outside the measured time.
        world.Step(1f / 50f);
    }

    [Benchmark(OperationsPerInvoke = 100)]
    public void OneStep()
    {
        // Simulates 2 seconds; the attribute's 100 must match this count for the result to be per
        // step.
        for (int i = 0; i < 100; i++) world.Step(1f / 50f);
    }
}
