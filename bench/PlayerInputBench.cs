/*
 * Setup places an enemy straight ahead of the camera with the boxes behind it, turns auto-fire on
 * and holds a steady mouse axis. It then steps the world and checks that the input component
 * reports fire, so a broken scene stops the run instead of yielding a meaningless time. Frame
 * repeats that step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;
using Velmora.Kits;

namespace Velmora.Bench;

/// <summary>
/// The player's input frame with auto-fire on: the touch-input mapping and the targeting ray through a level of
/// 300 boxes with an enemy in the crosshair. A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PlayerInputBench
{
    World world = null!;
    InputControl input = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var random = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("Cover" + i) { Layer = PhysicsLayers.LevelGeometry };
            // Z runs from 15 to 119, as the upper bound is exclusive, so no box comes nearer than
            // 14.5 and none can hide the enemy at 10.
            o.Transform.Position = new Vector3(random.Next(-60, 60), 0.5f, random.Next(15, 120));
            o.AddComponent(new BoxCollider { size = new Vector3(1, 1, 1) });
        }
        var enemy = new SceneObject("Enemy") { Tag = "Flesh", Layer = PhysicsLayers.ScriptedEnemy };
        // Its centre is level with the camera at 1.6, and the collider spans heights 0.6 to 2.6.
        enemy.Transform.Position = new Vector3(0, 1.6f, 10);
        enemy.AddComponent(new BoxCollider { size = new Vector3(1, 2, 0.5f) });

        var session = new SceneObject("Session").AddComponent<InGameController>();
        session.isAutoFire = true;
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0, 0, 0);
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 1.6f, 0);
        player.AddComponent<FirstPersonPlayer>();
        input = player.AddComponent<InputControl>();
        player.AddComponent<AutoFireTargeting>();
        world.Input.SetAxis("Mouse X", 0.2f);
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        // No code here sets fireHold, so a true value must come from the components during the
        // five steps.
        if (!input.fireHold) throw new InvalidOperationException("the targeting ray should see the enemy");
    }

    [Benchmark(Description = "one frame: input mapping and auto-fire ray over 300 boxes")]
    public void Frame() => world.Step(1f / 60f);
}
