/*
 * Builds a one-vehicle mission from templates, starts it and records what the vehicle fires. Start
 * assembles the level, hangs the vehicle and its drive path in it, lets the caller adjust the
 * vehicle, and hands the tree to MissionScene.Start. It then looks up the running vehicle and
 * camera by type and subscribes to the launchers. Tests move time on with Run or through Host and
 * read Vehicle, Launches and Level. Values the vehicle needs from its first frame belong in the
 * setup callback, since Start returns with the mission already started.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.Tests.Missions;
using Velmora.Kits;

namespace Velmora.Game.Tests.Enemies;

/// <summary>
/// A mission scene whose first wave holds one vehicle (a truck, or a helicopter with some launchers) beside a
/// soldier stand-in, with a drive path whose last waypoint is the firing point, a camera behind the player
/// and the real session, HUD and level manager; stepped at 50 frames a second. Every launch is written down
/// with its frame.
/// </summary>
sealed class VehicleScene
{
    public MissionScene Mission = null!;
    public EnemyVehicle Vehicle = null!;
    public Camera Camera = null!;
    public readonly List<(int frame, WeaponLauncher launcher, Rocket rocket)> Launches = new();

    public HeadlessHost Host => Mission.Host;
    public World World => Mission.World;
    public _LevelManager Level => Mission.Level!;
    public int Frame => World.Clock.FrameCount;

    /// <summary>
    /// The setup callback gets the vehicle after VehicleTemplate has written its defaults and
    /// before the mission starts, so a fireDelay of 0.05 set there replaces the 4 s.
    /// </summary>
    public static VehicleScene Start(bool helicopter = false, int launchers = 1, Action<EnemyVehicle>? setup = null)
    {
        var template = LevelTemplate.Build("Mission_1", new[] { 1 }, new[] { 2 });
        var wave = template.FindChild("Wave 0")!;
        var path = Path(template);
        var vehicle = VehicleTemplate(helicopter, launchers, path);
        setup?.Invoke(vehicle.GetComponent<EnemyVehicle>()!);
        vehicle.SetParent(wave);
        var cam = SceneObject.CreateTemplate("MainCamera");
        cam.Tag = "MainCamera";
        cam.SetParent(template);
        cam.Transform.LocalPosition = new Vector3(0, 2, -30);
        cam.AddComponent<Camera>();

        var s = new VehicleScene { Mission = MissionScene.Start("Mission_1", 0, template) };
        // Frame counts in the tests rest on this step: a delay of 0.05 s is passed on the third
        // frame, at 0.06 s.
        s.Host.FrameSeconds = 0.02f;
        s.Mission.Player.Tag = "Player";
        s.Vehicle = s.World.FindObjectOfType<EnemyVehicle>()!;
        s.Camera = s.World.FindObjectOfType<Camera>()!;
        foreach (var l in s.Vehicle.GetComponentsInChildren<WeaponLauncher>())
        {
            var launcher = l;
            // The frame is read when the event fires, so the entry holds the launch frame and not
            // the frame of subscribing. Launches within one frame keep their firing order.
            launcher.Launched += r => s.Launches.Add((s.Frame, launcher, r));
        }
        return s;
    }

    /// <summary>A straight drive north: waypoint 2, 20 m on, is the firing point.</summary>
    static WaypointPath Path(SceneObject root)
    {
        var path = SceneObject.CreateTemplate("Drive");
        path.SetParent(root);
        // Waypoints lie at z = 0, 10 and 20, and their index is also their place in the mover's
        // events array.
        for (int i = 0; i < 3; i++)
        {
            var w = SceneObject.CreateTemplate(WaypointPath.WaypointPrefix + i);
            w.SetParent(path);
            w.Transform.LocalPosition = new Vector3(0, 0, 10 * i);
        }
        return path.AddComponent<WaypointPath>();
    }

    static SceneObject VehicleTemplate(bool helicopter, int launchers, WaypointPath path)
    {
        var root = SceneObject.CreateTemplate(helicopter ? "Helicopter" : "Truck");
        root.Layer = PhysicsLayers.VehicleAndCover;
        var mover = root.AddComponent<PathMover>();
        mover.pathContainer = path;
        mover.speed = 10f;
        mover.moveToPath = true;
        // One binding list per waypoint: nothing is bound at 0 and 1, and reaching 2 calls the
        // vehicle's method by name on the root, which gets its controller further down.
        var fire = new BindingList();
        fire.Add(new OperationBinding(root, nameof(EnemyVehicle.VahicleReachedToPointOfFire)));
        mover.events = new[] { new BindingList(), new BindingList(), fire };

        var hull = Part(root, "Hull", new Vector3(0, 1, 0));
        hull.Layer = PhysicsLayers.VehicleAndCover;
        // The collider sits on a child while the controller is on the root, so a hit on the hull
        // has to be passed up to the vehicle.
        hull.AddComponent(new BoxCollider { size = new Vector3(2, 2, 4) });
        var turret = Part(root, "Turret", new Vector3(0, 2.2f, 0));
        var rocket = SceneObject.CreateTemplate("Rocket");
        // Rockets do no damage and last half a second, so launches can be counted without the
        // player being hurt.
        rocket.AddComponent(new Rocket { damage = 0, lifetime = 0.5f });
        var list = new List<WeaponLauncher>();
        for (int i = 0; i < launchers; i++)
        {
            // Centres the row on the turret at 1 m spacing: three launchers get x = -1, 0 and 1, a
            // single one gets 0. Dividing by 2f keeps the halves, so two get -0.5 and 0.5.
            var pod = Part(turret, "Launcher " + i, new Vector3(i - (launchers - 1) / 2f, 0, 0.5f));
            list.Add((WeaponLauncher)pod.AddComponent(new WeaponLauncher { rocket = rocket }));
        }

        EnemyVehicle controller;
        if (helicopter)
        {
            controller = new HeliController { WeaponLauncher = list.ToArray(), healthPanelOffset = 3f, EnemyHealthObj = Bar(backing: true) };
        }
        else
        {
            // The truck takes one launcher: if more are asked for, the first is used, and with
            // none the field is null.
            controller = new Enemy_VahicleController
            {
                WeaponLauncher = list.FirstOrDefault(), localOffset = new Vector3(0, 3, 0), EnemyHealthObj = Bar(backing: false),
            };
        }
        controller.GunTransform = turret.Transform;
        controller.fireDelay = 4f;
        controller.DeadVahicle = SceneObject.CreateTemplate("Wreck");
        controller.Explosion = SceneObject.CreateTemplate("Explosion");
        root.AddComponent(controller);
        return root;
    }

    static SceneObject Part(SceneObject parent, string name, Vector3 at)
    {
        var o = SceneObject.CreateTemplate(name);
        o.SetParent(parent);
        // Set after the parent, so the offset is measured from that parent.
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>The bar panel: the fill first, or (the helicopter's) a backing first and the fill second.</summary>
    static SceneObject Bar(bool backing)
    {
        var panel = SceneObject.CreateTemplate("Bar");
        panel.AddComponent(new UIRect { sizeDelta = new Vector2(60, 8) });
        if (backing) Part(panel, "Back", Vector3.Zero).AddComponent<Image>();
        Part(panel, "Fill", Vector3.Zero).AddComponent(new Image { imageType = ImageType.Filled });
        return panel;
    }

    public void Run(float seconds) => Host.Advance(seconds);

    public int LaunchesIn(int frame) => Launches.Count(l => l.frame == frame);

    public bool ErrorsLogged => World.Log.Entries.Any(e => e.Level == LogLevel.Error);
}
