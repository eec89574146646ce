using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Enemies;

/// <summary>Writes down, with the game time, every hub event and waypoint call of one soldier.</summary>
sealed class HubRecorder : Behaviour
{
    public readonly List<(float t, string e)> log = new();
    Enemy_Master? hub;

    void Add(string e) => log.Add((Time.Time, e));

    // Listens once: a soldier hidden and shown again (a parachutist) is enabled twice.
    protected override void OnEnabled()
    {
        if (hub != null) return;
        hub = GetComponent<Enemy_Master>();
        if (hub == null) return;
        hub.EventEnemyFire += f => { if (f) Add("fire"); };
        hub.EventEnemyReload += () => Add("reload");
        hub.EventEnemyEngage += () => Add("engage");
        hub.EventSetDisengage += () => Add("disengage");
        hub.EventEnemyCrouching += c => Add(c ? "crouch" : "stand");
        hub.EventEnemyRocketLauncher += () => Add("rocket");
        hub.EventEnemyIdle += () => Add("idle");
        hub.EventEnemyHit += h => Add("hit " + h);
    }

    /// <summary>Bound to the soldier's per-waypoint calls.</summary>
    public void At(int index) => Add("at " + index);

    public IEnumerable<string> Events(params string[] kinds) =>
        log.Where(l => kinds.Length == 0 || kinds.Any(k => l.e.StartsWith(k, StringComparison.Ordinal))).Select(l => l.e);

    public List<float> TimesOf(string e) => log.Where(l => l.e == e).Select(l => l.t).ToList();
}

/// <summary>A flat, baked ground with soldiers on it, stepped at 50 frames a second.</summary>
sealed class SoldierFixture
{
    public readonly HeadlessHost Host = new(frameSeconds: 0.02f);
    public World World => Host.World;
    public readonly SceneObject Player;

    public SoldierFixture(float groundSize = 80)
    {
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.LevelGeometry };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = new BoxCollider { size = new Vector3(groundSize, 1, groundSize), walkable = true };
        ground.AddComponent(box);
        NavigationSystem.For(World).Bake();
        Player = new SceneObject("Player") { Tag = "Player" };
        Player.Transform.Position = new Vector3(0, 1.6f, -20);
    }

    /// <summary>
    /// The level the soldiers report their deaths to: one wave that the tests' soldiers do not belong to, so the
    /// kills are counted and the level never ends.
    /// </summary>
    public static _LevelManager CountingLevel()
    {
        var level = new SceneObject("Level");
        var wave = new SceneObject("Wave 0");
        wave.SetParent(level);
        return level.AddComponent(new _LevelManager { currentLevel = new _Level { Enemies = new[] { wave }, nextWave = new[] { 1000 } } }) as _LevelManager
               ?? throw new InvalidOperationException();
    }

    public WaypointPath Route(string name, params Vector3[] points)
    {
        var path = new SceneObject(name);
        for (int i = 0; i < points.Length; i++)
        {
            var w = new SceneObject(WaypointPath.WaypointPrefix + i);
            w.SetParent(path);
            w.Transform.Position = points[i];
        }
        return path.AddComponent<WaypointPath>();
    }

    /// <summary>A soldier with its hub, agent, controller and an event recorder bound to every waypoint call.</summary>
    public (Enemy_Controller c, HubRecorder rec) Soldier(Vector3 at, Action<Enemy_Controller> setup, int waypointCalls = 8)
    {
        var o = new SceneObject("Soldier") { Tag = "Enemy", Layer = PhysicsLayers.ScriptedEnemy };
        o.Transform.Position = at;
        o.AddComponent<Enemy_Master>();
        o.AddComponent(new NavAgent { speed = 4f, acceleration = 40f, angularSpeed = 720f });
        var rec = o.AddComponent<HubRecorder>();
        var muzzle = new SceneObject("Muzzle");
        muzzle.SetParent(o);
        muzzle.Transform.LocalPosition = new Vector3(0, 1.4f, 0.5f);
        muzzle.AddComponent<MeshRenderer>();
        var c = new Enemy_Controller { bulletSpawn = muzzle.Transform, BulletMuzzle = muzzle };
        for (int i = 0; i < waypointCalls; i++)
        {
            var calls = new BindingList();
            calls.Add(new OperationBinding(o, nameof(HubRecorder.At), nameof(HubRecorder), i.ToString()));
            c.events.Add(calls);
        }
        setup(c);
        o.AddComponent(c);
        return (c, rec);
    }

    /// <summary>A bullet template that only counts as a bullet.</summary>
    public SceneObject BulletTemplate()
    {
        var t = SceneObject.CreateTemplate("Bullet");
        t.AddComponent<CoverBullet>();
        return t;
    }

    public void Run(float seconds) => Host.Advance(seconds);
}
