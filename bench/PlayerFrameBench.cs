/*
 * Setup assembles a playable character by hand: a body with a lean point, the camera under it and
 * the weapons under the camera, plus the components that walk, look and shoot. The input values
 * are set once and held, so each world step sees the same forward move, turn and trigger. Frame
 * only keeps the rifle loaded and steps the world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Bench;

/// <summary>
/// One frame of the first-person player in a level of 300 crates and 50 targets: walking, turning and firing
/// an automatic weapon (hit-scan ray, damage, recoil, spread) every frame it may. A steady frame should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PlayerFrameBench
{
    sealed class BenchInput : PlayerInputRecord { }

    /// <summary>
    /// Adds up damage and does nothing else, so a target stays in place however often it is hit and
    /// the scene does not empty during a run.
    /// </summary>
    sealed class Dummy : Behaviour, IHitReceiver
    {
        public float taken;
        public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion) =>
            taken += damage;
    }

    World world = null!;
    BenchInput input = null!;
    Weapon rifle = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(7);
        var random = new Random(7);
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), PhysicsLayers.LevelGeometry);
        for (int i = 0; i < 300; i++)
            Box("Crate " + i, new Vector3(random.Next(-60, 60), 0.5f, random.Next(-60, 60)), Vector3.One, PhysicsLayers.LevelGeometry);
        for (int i = 0; i < 50; i++)
        {
            // The targets stand 7.2 degrees apart on a circle of radius 12 around the player's
            // start, so a turning player keeps meeting new ones.
            float a = i * MathF.PI * 2 / 50;
            Box("Target " + i, new Vector3(MathF.Sin(a) * 12, 1.5f, MathF.Cos(a) * 12), new Vector3(1, 3, 1), PhysicsLayers.ScriptedEnemy)
                .SceneObject.AddComponent<Dummy>();
        }

        var player = new SceneObject("Player") { Layer = PhysicsLayers.PlayerBody };
        input = player.AddComponent<BenchInput>();
        player.AddComponent<CharacterBody>().center = new Vector3(0, 0.9f, 0);
        var fp = player.AddComponent<FirstPersonPlayer>();
        var lean = new SceneObject("LeanPoint");
        // Without keeping the world position, the local offsets hold: the lean point sits 1.65
        // above the player, and the camera and weapons follow its movement.
        lean.SetParent(player, keepWorldPosition: false);
        lean.Transform.LocalPosition = new Vector3(0, 1.65f, 0);
        var eyes = new SceneObject("MainCamera");
        eyes.SetParent(lean, keepWorldPosition: false);
        fp.mainCamera = eyes.Transform;
        player.AddComponent(new PlayerWalker { leanPoint = lean.Transform });
        player.AddComponent(new PlayerLook { cameraHolder = eyes.Transform });
        // Added to the player only after the loop has filled weaponOrder, so the component arrives
        // with its full list.
        var weapons = new PlayerWeapons { firstWeapon = 0 };
        foreach (var name in new[] { "Rifle SMG-3", "PISTOL", "HMG" })
        {
            var w = new SceneObject(name);
            w.SetParent(eyes, keepWorldPosition: false);
            w.AddComponent<Weapon>();
            weapons.weaponOrder.Add(w);
        }
        player.AddComponent(weapons);
        // Entry 0, the same index as firstWeapon, so the ammunition goes to the weapon the player
        // starts with.
        rifle = weapons.weaponOrder[0].GetComponent<Weapon>()!;
        rifle.bulletsPerMag = rifle.bulletsLeft = int.MaxValue; // no reload in the measured frames

        input.moveY = 1f;
        input.lookX = 0.5f;
        input.fireHold = true;
        for (int i = 0; i < 120; i++) world.Step(1f / 60f); // shapes built, caches warm
    }

    /// <summary>
    /// Returns the collider so that a caller can go on to its scene object, as the targets do to
    /// attach a Dummy.
    /// </summary>
    static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>One frame of walking in a circle and firing full-auto.</summary>
    [Benchmark]
    public void Frame()
    {
        // Refills before the step, well ahead of an empty magazine: 999 rounds are topped up, 1000
        // are not yet. Only the loaded count changes, as the magazine size keeps its value from
        // Setup.
        if (rifle.bulletsLeft < 1000) rifle.bulletsLeft = int.MaxValue;
        world.Step(1f / 60f);
    }
}
