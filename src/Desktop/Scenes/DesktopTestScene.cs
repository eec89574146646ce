/*
 * Builds a small scene in code that exercises the desktop renderer, input, audio and UI together.
 * DesktopTestScene.Build creates the cameras, lights and shapes, hands the gun's transform to
 * DesktopTestEffects as the muzzle, and finishes with the HUD. From then on the behaviours run by
 * themselves: DesktopTestLook turns input into camera movement, DesktopTestEffects fires on two
 * timers, and DesktopTestHud reacts to button clicks. DesktopStressScene calls the same Build as
 * its base, so a change here also changes that load.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Desktop.Scenes;

/// <summary>
/// The desktop host's own test scene: lit shapes on a checked ground, a red box on the right (+X) and a blue one on
/// the left, smoke, sparks, a blast and muzzle flashes with tracers, a world camera and a weapon camera drawing a
/// gun over it, a sun with shadows, and a HUD with a button that counts clicks.
/// </summary>
public static class DesktopTestScene
{
    public const string Name = "DesktopTest";
    /// <summary>
    /// A bit index, not a mask: 1 &lt;&lt; 8 is 256, and the two cameras use that bit in opposite
    /// ways.
    /// </summary>
    public const int WeaponLayer = 8;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var look = new SceneObject("RenderSettings").AddComponent<RenderSettings>();
        look.fogStart = 30f;
        look.fogEnd = 160f;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 1.1f;

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 1.7f, -1f);
        cameraObject.Transform.EulerAngles = new Vector3(8f, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        // Every layer but the weapon's, so the gun is not drawn a second time by the world camera.
        camera.cullingMask = ~(1 << WeaponLayer);
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<DesktopTestLook>();

        var weaponCamera = new SceneObject("Weapon Camera");
        weaponCamera.SetParent(cameraObject, keepWorldPosition: false);
        var wc = weaponCamera.AddComponent<Camera>();
        wc.depth = 1;
        // Clearing depth alone keeps the world picture but forgets its distances, so nearby walls
        // cannot cut into the gun.
        wc.clearFlags = CameraClearFlags.DepthOnly;
        wc.cullingMask = 1 << WeaponLayer;
        wc.nearClip = 0.01f;
        wc.fieldOfView = 50f;
        var gun = Shape("Gun", MeshKind.Box, new Vector3(0.22f, -0.2f, 0.6f), new Vector3(0.06f, 0.08f, 0.4f), new Color(0.15f, 0.15f, 0.17f));
        gun.Layer = WeaponLayer;
        // With keepWorldPosition false the position given above becomes an offset from the camera:
        // 0.22 to the side, 0.2 below and 0.6 ahead.
        gun.SetParent(weaponCamera, keepWorldPosition: false);

        // Centred at y = -0.1 and 0.2 thick, so the top lies at y = 0; the other shapes are placed
        // by their centres against that level.
        Shape("Ground", MeshKind.Box, new Vector3(0, -0.1f, 30), new Vector3(120, 0.2f, 120), new Color(0.45f, 0.5f, 0.4f), TextureKind.Checker, 0.25f, isStatic: true);
        Shape("Red Box", MeshKind.Box, new Vector3(3.2f, 0.75f, 7), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.85f, 0.1f, 0.08f));
        Shape("Blue Box", MeshKind.Box, new Vector3(-3.2f, 0.75f, 7), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.1f, 0.2f, 0.85f));
        Shape("Crate Row", MeshKind.Box, new Vector3(0, 0.5f, 16), new Vector3(8, 1, 1), new Color(0.6f, 0.45f, 0.25f), TextureKind.Stripes, 2f, isStatic: true);
        Shape("Ramp", MeshKind.Ramp, new Vector3(-7, 0.75f, 12), new Vector3(3, 1.5f, 4), new Color(0.6f, 0.6f, 0.55f), TextureKind.Noise, 1f, isStatic: true);
        Shape("Tank", MeshKind.Cylinder, new Vector3(7, 1.25f, 14), new Vector3(2, 2.5f, 2), new Color(0.7f, 0.72f, 0.7f), isStatic: true);
        Shape("Ball", MeshKind.Sphere, new Vector3(1.2f, 0.6f, 10), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.9f, 0.8f, 0.2f));
        Shape("Dummy", MeshKind.Capsule, new Vector3(-1.5f, 0.9f, 11), new Vector3(0.6f, 1.8f, 0.6f), new Color(0.35f, 0.4f, 0.3f));
        var lamp = Shape("Lamp", MeshKind.Sphere, new Vector3(1.5f, 1.2f, 8.5f), new Vector3(0.3f, 0.3f, 0.3f), new Color(1f, 0.75f, 0.4f), emissive: 1f);
        var glow = lamp.AddComponent<Light>();
        glow.kind = LightKind.Point;
        glow.color = new Color(1f, 0.6f, 0.25f);
        glow.intensity = 2f;
        glow.range = 5f;
        for (int i = 0; i < 12; i++)
        {
            // Integer division makes three rows of four: i = 6 is row 1, column 2, so x = 4 and z
            // = 33.
            float z = 24 + (i / 4) * 9, x = -12 + (i % 4) * 8;
            // Heights cycle through 6, 8 and 10 around a fixed centre at y = 3, so the tops reach
            // 6, 7 and 8 and the taller ones extend below the ground.
            Shape($"Building {i}", MeshKind.Box, new Vector3(x, 3, z), new Vector3(4, 6 + (i % 3) * 2, 4),
                new Color(0.62f + 0.03f * (i % 3), 0.58f, 0.5f), TextureKind.Noise, 0.5f, isStatic: true);
        }

        var smoke = new SceneObject("Smoke");
        // Switched off while it is set up, so the emitter becomes active with its preset, position
        // and rotation already in place.
        smoke.SetActive(false);
        smoke.Transform.Position = new Vector3(7, 2.6f, 14);
        smoke.Transform.EulerAngles = new Vector3(-90, 0, 0);
        smoke.AddComponent<ParticleEmitter>().preset = ParticlePreset.Smoke;
        smoke.SetActive(true);

        var fx = new SceneObject("Effects");
        fx.AddComponent<DesktopTestEffects>().muzzle = gun.Transform;

        DesktopTestHud.Build("Velmora - desktop test");
    }

    /// <summary>
    /// Makes a root object, so the position is a world position until a caller parents it. The size
    /// goes to the renderer and the transform's scale is left alone, which keeps offsets measured
    /// from the object in plain units.
    /// </summary>
    static SceneObject Shape(string name, MeshKind kind, Vector3 position, Vector3 size, Color color,
        TextureKind texture = TextureKind.None, float textureScale = 1f, bool isStatic = false, float emissive = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.isStatic = isStatic;
        r.mesh = kind;
        r.size = size;
        r.material = new Material(color, texture, textureScale, emissive);
        return o;
    }
}

/// <summary>
/// Walking and looking around the test scene: "Use" captures the pointer for mouse look (and "Back" lets it
/// go), the movement axes walk, "Mouse X"/"Mouse Y" turn the view.
/// </summary>
public sealed class DesktopTestLook : Behaviour
{
    public float degreesPerUnit = 2f;
    public float speed = 4f;
    /// <summary>
    /// The angles are kept here and written to the transform, not read back each frame, so the
    /// pitch stays a continuous signed number that can be clamped.
    /// </summary>
    float yaw, pitch;

    protected override void OnFirstRun()
    {
        var e = Transform.EulerAngles;
        yaw = e.Y;
        // An angle read as 350 has to count as -10, or the clamp in OnFrame would snap the view to
        // 80.
        pitch = MathUtil.WrapSigned(e.X);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetButtonDown(InputNames.Use)) input.PointerCaptured = !input.PointerCaptured;
        // Checked after Use, so the pointer ends up released when both are pressed in one frame.
        if (input.GetButtonDown(InputNames.Back)) input.PointerCaptured = false;
        yaw += input.GetAxis(InputNames.LookX) * degreesPerUnit;
        // Stopping at 80 degrees keeps the view off the vertical, where the flattened forward
        // vector below would have no length to normalise.
        pitch = Math.Clamp(pitch - input.GetAxis(InputNames.LookY) * degreesPerUnit, -80f, 80f);
        // Set before the directions are read, so walking follows this frame's view.
        Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        // Dropping Y keeps the walk level, and normalising keeps its speed independent of pitch:
        // at 80 degrees the flattened vector is only about 0.17 long.
        var flatForward = Vector3.Normalize(new Vector3(Transform.Forward.X, 0, Transform.Forward.Z));
        var flatRight = Vector3.Normalize(new Vector3(Transform.Right.X, 0, Transform.Right.Z));
        // Walking is scaled by the frame time because its axes are held, while the look axes above
        // are applied per frame as they come.
        Transform.Position += (flatRight * input.GetAxis(InputNames.Horizontal) + flatForward * input.GetAxis(InputNames.Vertical)) * (speed * Time.DeltaTime);
    }
}

/// <summary>Keeps the test scene's effects going: sparks and a blast now and then, muzzle flashes with tracers.</summary>
public sealed class DesktopTestEffects : Behaviour
{
    public Transform? muzzle;
    /// <summary>
    /// nextShot starts at 0, so the first shot comes on the first frame that has a muzzle; the
    /// first blast waits until 0.5 seconds.
    /// </summary>
    float nextShot, nextBlast = 0.5f;
    AudioClip? shot, blast;

    protected override void OnCreated()
    {
        // The clips are made once and reused for every shot and blast.
        shot = SoundRecipes.Gunshot("Test Shot", new GunshotSound());
        blast = SoundRecipes.Explosion("Test Blast");
    }

    protected override void OnFrame()
    {
        if (Time.Time >= nextShot && muzzle != null)
        {
            // Counted from now and not from the missed time, so a one-second stall is followed by
            // one shot, not a burst of four.
            nextShot = Time.Time + 0.25f;
            // The gun is 0.4 long, so a point 0.5 ahead of its centre lies 0.3 beyond its front
            // face.
            var from = muzzle.TransformPoint(new Vector3(0, 0, 0.5f));
            // A random point in the world around the crate row at z = 16, whichever way the gun is
            // facing.
            var to = new Vector3(Random.Range(-2f, 2f), Random.Range(0.5f, 2f), 16f);
            World.GetSystem<BulletTracers>().Add(from, to, new Color(1f, 0.85f, 0.5f), 0.03f, 0.08f);
            // Looking from the hit back to the muzzle turns the sparks towards the shooter.
            Spawn("Impact", to, MathUtil.LookRotation(from - to), ParticlePreset.Sparks);
            if (shot != null) World.GetSystem<AudioSystem>().PlayClipAtPoint(shot, from, 0.6f);
        }
        // Runs on its own timer and needs no muzzle, so blasts go on even when no shots are fired.
        if (Time.Time >= nextBlast)
        {
            nextBlast = Time.Time + 2.5f;
            Spawn("Blast", new Vector3(-4, 0.5f, 20), Quaternion.Identity, ParticlePreset.Explosion);
            if (blast != null) World.GetSystem<AudioSystem>().PlayClipAtPoint(blast, new Vector3(-4, 0.5f, 20));
        }
    }

    void Spawn(string name, Vector3 at, Quaternion rotation, ParticlePreset preset)
    {
        var o = new SceneObject(name);
        // Kept inactive until the end for the same reason as the scene's smoke: the emitter must
        // not start before its preset and placement are set.
        o.SetActive(false);
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        var e = o.AddComponent<ParticleEmitter>();
        e.preset = preset;
        // Impacts come about four times a second, so without this their finished objects would
        // pile up.
        e.destroyWhenFinished = true;
        o.SetActive(true);
    }
}

/// <summary>
/// The test scene's HUD on the UI toolkit: a title bar, a crosshair, and a button that counts its clicks and
/// turns green once clicked (the window tests click it and look for the change).
/// </summary>
public sealed class DesktopTestHud : Behaviour
{
    public static readonly Color Unclicked = new(0.8f, 0.48f, 0.08f);
    public static readonly Color ClickedColor = new(0.12f, 0.68f, 0.24f);

    public Button? button;
    public Button? quitButton;
    public Text? label;
    public int clicks;

    public string ButtonText => $"CLICKS: {clicks}";

    protected override void OnEnabled()
    {
        // A button that is still null is skipped and not looked for later, so Build's assignments
        // have to come before this runs for clicks to be counted.
        if (button != null) button.Clicked += Count;
        if (quitButton != null) quitButton.Clicked += Quit;
    }

    protected override void OnDisabled()
    {
        // Mirrors OnEnabled; without it, switching the HUD off and on would count each click
        // twice.
        if (button != null) button.Clicked -= Count;
        if (quitButton != null) quitButton.Clicked -= Quit;
    }

    void Quit()
    {
        Log.Info("Test quit button clicked.");
        World.Platform.Quit();
    }

    void Count()
    {
        // Raised first, because ButtonText reads the count when the label is set.
        clicks++;
        if (label != null) label.text = ButtonText;
        if (button?.targetGraphic != null) button.targetGraphic.color = ClickedColor;
        Log.Info($"Test button clicked ({clicks}).");
    }

    /// <summary>Builds the HUD's objects under a new canvas.</summary>
    public static DesktopTestHud Build(string title)
    {
        var canvas = new SceneObject("HUD");
        canvas.AddComponent<Canvas>();

        var bar = Panel(canvas, "Title Bar", new Color(0, 0, 0, 0.6f));
        var barRect = bar.GetComponent<UIRect>()!;
        // Anchors from x = 0 to 1 at a single y make the width follow the canvas, so sizeDelta
        // adds 0 to the width and gives the height of 56.
        barRect.anchorMin = new Vector2(0, 0);
        barRect.anchorMax = new Vector2(1, 0);
        barRect.pivot = new Vector2(0.5f, 0);
        barRect.sizeDelta = new Vector2(0, 56);
        var titleText = Label(bar, "Title", title, 30, TextAlignment.MiddleLeft);
        titleText.GetComponent<UIRect>()!.SetStretch(left: 20);

        var buttonObject = Panel(canvas, "Click Button", Unclicked);
        var r = buttonObject.GetComponent<UIRect>()!;
        // With anchors and pivot all at zero, the position is the offset of the button's own
        // corner: it covers x 40 to 300 and y 90 to 154, which leaves a gap of 16 before the quit
        // button at 170.
        r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
        r.anchoredPosition = new Vector2(40, 90);
        r.sizeDelta = new Vector2(260, 64);
        var button = buttonObject.AddComponent<Button>();
        // Must read the same as ButtonText at zero clicks, since the HUD component that formats it
        // does not exist yet.
        var text = Label(buttonObject, "Label", "CLICKS: 0", 30, TextAlignment.MiddleCenter);
        text.GetComponent<UIRect>()!.SetStretch();
        // The label is stretched over the whole button, so it must let the pointer through to the
        // panel that takes the click.
        text.raycastTarget = false;

        var quitObject = Panel(canvas, "Quit Button", new Color(0.3f, 0.3f, 0.38f));
        var q = quitObject.GetComponent<UIRect>()!;
        q.anchorMin = q.anchorMax = q.pivot = Vector2.Zero;
        q.anchoredPosition = new Vector2(40, 170);
        q.sizeDelta = new Vector2(260, 64);
        var quit = quitObject.AddComponent<Button>();
        var quitText = Label(quitObject, "Label", "QUIT", 30, TextAlignment.MiddleCenter);
        quitText.GetComponent<UIRect>()!.SetStretch();
        quitText.raycastTarget = false;

        // A wide bar and a tall bar form the cross; only their size is set, so both keep UIRect's
        // default placement, and neither catches the pointer.
        foreach (var (w, h) in new[] { (20f, 2f), (2f, 20f) })
        {
            var line = Panel(canvas, "Crosshair", Color.White);
            line.GetComponent<UIRect>()!.sizeDelta = new Vector2(w, h);
            line.GetComponent<Image>()!.raycastTarget = false;
        }

        var hud = canvas.AddComponent<DesktopTestHud>();
        hud.button = button;
        hud.quitButton = quit;
        hud.label = text;
        return hud;
    }

    /// <summary>
    /// Adds the UIRect that callers fetch right afterwards to place the panel, and an Image that
    /// gives it its colour.
    /// </summary>
    static SceneObject Panel(SceneObject parent, string name, Color color)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        o.AddComponent<UIRect>();
        o.AddComponent<Image>().color = color;
        return o;
    }

    /// <summary>
    /// Leaves the rectangle at its defaults, so the caller has to stretch or place it through the
    /// returned text.
    /// </summary>
    static Text Label(SceneObject parent, string name, string value, int size, TextAlignment alignment)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        o.AddComponent<UIRect>();
        var t = o.AddComponent<Text>();
        t.text = value;
        t.fontSize = size;
        t.bold = true;
        t.alignment = alignment;
        return t;
    }
}
