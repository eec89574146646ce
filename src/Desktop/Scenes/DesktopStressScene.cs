/*
 * Adds a heavy load to the desktop test scene: Build first runs DesktopTestScene.Build for the
 * cameras, light and HUD, then places the static blocks and the soldiers. The blocks are marked
 * static so that they can be batched, while the soldiers' parts are separate child objects that
 * follow a parent moved by StressWalker each frame.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Desktop.Scenes;

/// <summary>
/// A level-sized load for measuring the renderer: the test scene's camera and sun over 400 static boxes of a
/// town and 30 walking box soldiers (nine parts each), with smoke. Open it with --scene DesktopStress.
/// </summary>
public static class DesktopStressScene
{
    public const string Name = "DesktopStress";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    static void Build(Scene scene)
    {
        DesktopTestScene.Build(scene);
        // The fixed seed keeps the town alike between runs, so measurements compare; an extra draw
        // from it would shift every later value.
        var random = new GameRandom(99);
        for (int i = 0; i < 400; i++)
        {
            // Integer division gives the row: i = 45 is column 5 of row 2, so x = -35 and z = 39
            // before the jitter of up to 1.5.
            float x = (i % 20 - 10) * 7f + random.Range(-1.5f, 1.5f), z = 25 + (i / 20) * 7f + random.Range(-1.5f, 1.5f);
            var size = new Vector3(random.Range(1.5f, 5f), random.Range(1f, 9f), random.Range(1.5f, 5f));
            var o = new SceneObject("Block " + i);
            // Half the height as the centre stands each block on y = 0.
            o.Transform.Position = new Vector3(x, size.Y / 2, z);
            var r = o.AddComponent<MeshRenderer>();
            r.isStatic = true;
            r.size = size;
            r.material = new Material(new Color(random.Range(0.4f, 0.7f), random.Range(0.4f, 0.6f), random.Range(0.35f, 0.5f)), TextureKind.Noise, 0.5f);
        }
        for (int i = 0; i < 30; i++)
        {
            var soldier = new SceneObject("Soldier " + i);
            soldier.Transform.Position = new Vector3((i % 10 - 5) * 2.5f, 0, 12 + (i / 10) * 3f);
            // A step of 0.7 radians keeps neighbours from walking in unison.
            soldier.AddComponent<StressWalker>().phase = i * 0.7f;
            foreach (var (name, at, size) in new[]
            {
                ("Body", new Vector3(0, 1.2f, 0), new Vector3(0.5f, 0.7f, 0.3f)), ("Head", new Vector3(0, 1.75f, 0), new Vector3(0.25f, 0.28f, 0.25f)),
                ("Hips", new Vector3(0, 0.8f, 0), new Vector3(0.45f, 0.2f, 0.28f)),
                ("Arm L", new Vector3(-0.35f, 1.2f, 0), new Vector3(0.14f, 0.65f, 0.14f)), ("Arm R", new Vector3(0.35f, 1.2f, 0), new Vector3(0.14f, 0.65f, 0.14f)),
                ("Leg L", new Vector3(-0.13f, 0.38f, 0), new Vector3(0.18f, 0.76f, 0.18f)), ("Leg R", new Vector3(0.13f, 0.38f, 0), new Vector3(0.18f, 0.76f, 0.18f)),
                ("Rifle", new Vector3(0.2f, 1.25f, 0.35f), new Vector3(0.06f, 0.08f, 0.7f)), ("Pack", new Vector3(0, 1.25f, -0.22f), new Vector3(0.35f, 0.45f, 0.15f)),
            })
            {
                var part = new SceneObject(name);
                part.SetParent(soldier, keepWorldPosition: false);
                part.Transform.LocalPosition = at;
                var r = part.AddComponent<MeshRenderer>();
                r.size = size;
                r.material = new Material(name == "Head" ? new Color(0.8f, 0.65f, 0.5f) : new Color(0.3f, 0.36f, 0.25f));
            }
        }
    }
}

/// <summary>Walks a stress-scene soldier back and forth so the shadows and the drawing follow moving shapes.</summary>
public sealed class StressWalker : Behaviour
{
    public float phase;
    Vector3 start;

    /// <summary>
    /// Taken on the first run, once Build has placed the soldier, as the centre of its walk.
    /// </summary>
    protected override void OnFirstRun() => start = Transform.Position;

    protected override void OnFrame()
    {
        float t = Time.Time * 0.8f + phase;
        // Offsetting from the start instead of adding to the last position keeps the walk within 2
        // units and free of drift.
        Transform.Position = start + new Vector3(MathF.Sin(t) * 2f, 0, 0);
        // The cosine is the sign of the sine's speed, so the soldier turns to +X while x grows and
        // to -X while it shrinks.
        Transform.EulerAngles = new Vector3(0, MathF.Cos(t) >= 0 ? 90 : 270, 0);
    }
}
