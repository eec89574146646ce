using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.NpcAi;

/// <summary>The player's keys as a test presses them.</summary>
sealed class NpcTestInput : PlayerInputRecord { }

/// <summary>Writes down, with the game time, what an NPC announces on its event hub.</summary>
sealed class NpcHubRecorder : Behaviour
{
    public readonly List<(float t, string e)> log = new();
    Enemy_Master? hub;

    void Add(string e) => log.Add((Time.Time, e));

    protected override void OnEnabled()
    {
        hub = GetComponent<Enemy_Master>();
        if (hub == null) return;
        hub.EventEnemyIdle += () => Add("idle");
        hub.EventEnemyWalking += () => Add("walking");
        hub.EventEnemyEngage += () => Add("engage");
        hub.EventSetDisengage += () => Add("disengage");
        hub.EventEnemyFireTrigger += () => Add("shot");
        hub.EventEnemyReload += () => Add("reload");
    }

    public List<float> TimesOf(string e) => log.Where(l => l.e == e).Select(l => l.t).ToList();
}

/// <summary>A player's damage entry that only counts (for shots at a stand-in body).</summary>
sealed class DamageCounter : Behaviour, IPlayerDamage
{
    public float taken;
    public int hits;

    public void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack)
    {
        taken += damage;
        hits++;
    }
}

/// <summary>
/// A flat, baked 120 m ground stepped at 50 frames a second, with the kit's player (body, walker with a lean
/// point and lean collider, weapons holding one rifle) at the origin facing +Z, and the NPC registry.
/// </summary>
sealed class NpcFixture
{
    public readonly HeadlessHost Host = new(frameSeconds: 0.02f);
    public World World => Host.World;
    public readonly NpcRegistry Registry;
    public readonly SceneObject PlayerObject;
    public readonly FirstPersonPlayer Player;
    public readonly PlayerWalker Walker;
    public readonly CharacterBody Body;
    public readonly NpcTestInput Input;
    public readonly Weapon Rifle;
    public readonly Collider LeanCollider;

    public NpcFixture(Vector3? playerAt = null)
    {
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.LevelGeometry };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(120, 1, 120), walkable = true });
        NavigationSystem.For(World).Bake();
        Registry = new SceneObject(CombatNpc<EnemyAIController>.RegistryObjectName).AddComponent<NpcRegistry>();

        PlayerObject = new SceneObject("Player") { Tag = "Player", Layer = PhysicsLayers.PlayerBody };
        PlayerObject.Transform.Position = playerAt ?? Vector3.Zero;
        Input = PlayerObject.AddComponent<NpcTestInput>();
        Body = PlayerObject.AddComponent(new CharacterBody { center = new Vector3(0, 0.9f, 0) }) as CharacterBody ?? throw new InvalidOperationException();
        Player = PlayerObject.AddComponent<FirstPersonPlayer>();
        var lean = new SceneObject("LeanPoint");
        lean.SetParent(PlayerObject);
        lean.Transform.LocalPosition = new Vector3(0, 1.65f, 0);
        var leanColliderObject = new SceneObject("LeanCollider");
        leanColliderObject.SetParent(lean);
        leanColliderObject.Transform.LocalPosition = Vector3.Zero;
        LeanCollider = leanColliderObject.AddComponent(new SphereCollider { radius = 0.25f }) as Collider ?? throw new InvalidOperationException();
        Walker = new PlayerWalker { leanPoint = lean.Transform, leanCollider = LeanCollider };
        PlayerObject.AddComponent(Walker);

        var weapons = new PlayerWeapons { firstWeapon = 0 };
        var rifle = new SceneObject("Rifle QK");
        rifle.SetParent(lean);
        Rifle = rifle.AddComponent<Weapon>();
        weapons.weaponOrder.Add(rifle);
        PlayerObject.AddComponent(weapons);
        Host.Step();
    }

    public Transform LeanPoint => Walker.leanPoint!;

    /// <summary>
    /// A soldier NPC as the content files build one: hub, agent, shot sound source, brain, weapon and health on its
    /// root (layer 13), and three body parts on layer 15 (kinematic bodies with location damage) that hold the gun.
    /// Built as a template and placed, facing along <paramref name="yaw"/>.
    /// </summary>
    public (EnemyAIController ai, EnemyAIAttack attack, EnemyAIDamage health, NpcHubRecorder rec) Npc(
        string name, Vector3 at, int faction, Action<EnemyAIController, EnemyAIAttack, EnemyAIDamage>? setup = null, float yaw = 0f,
        Transform? parent = null, bool ragdoll = true)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Layer = PhysicsLayers.NpcBody;
        t.AddComponent<Enemy_Master>();
        t.AddComponent(new NavAgent { speed = 6f, acceleration = 60f, angularSpeed = 720f, radius = 0.35f, height = 1.8f });
        t.AddComponent(new AudioSource { spatialBlend = 1f, playOnAwake = false });
        var ai = new EnemyAIController { factionNum = faction, eyeHeight = 1.5f };
        var attack = new EnemyAIAttack();
        var health = new EnemyAIDamage();
        setup?.Invoke(ai, attack, health);
        t.AddComponent(ai);
        t.AddComponent(attack);
        t.AddComponent(health);
        t.AddComponent<NpcHubRecorder>();
        var gun = SceneObject.CreateTemplate("Gun");
        Part(t, "Hips", 0.95f, new Vector3(0.34f, 0.3f, 0.22f), 1f, ragdoll);
        var spine = Part(t, "Spine", 1.3f, new Vector3(0.4f, 0.5f, 0.25f), 1f, ragdoll);
        Part(t, "Head", 1.7f, new Vector3(0.22f, 0.26f, 0.24f), 2.5f, ragdoll);
        gun.SetParent(spine, keepWorldPosition: false);
        gun.Transform.LocalPosition = new Vector3(0.2f, 0f, 0.3f);
        health.gunObj = gun.Transform;

        var o = World.Instantiate(t, at, MathUtil.FromEuler(0, yaw, 0), parent);
        return (o.GetComponent<EnemyAIController>()!, o.GetComponent<EnemyAIAttack>()!, o.GetComponent<EnemyAIDamage>()!, o.GetComponent<NpcHubRecorder>()!);
    }

    static SceneObject Part(SceneObject root, string name, float y, Vector3 size, float multiplier, bool body)
    {
        var p = SceneObject.CreateTemplate(name);
        p.Layer = PhysicsLayers.NpcBodyPart;
        p.Tag = "Flesh";
        p.SetParent(root, keepWorldPosition: false);
        p.Transform.LocalPosition = new Vector3(0, y, 0);
        p.AddComponent(new BoxCollider { size = size });
        if (body) p.AddComponent(new RigidBody { mass = 5f, isKinematic = true });
        p.AddComponent(new LocationDamage { damageMultiplier = multiplier });
        return p;
    }

    /// <summary>A wall of level geometry between two points on the ground.</summary>
    public SceneObject Wall(Vector3 center, Vector3 size)
    {
        var w = new SceneObject("Wall") { Layer = PhysicsLayers.LevelGeometry };
        w.Transform.Position = center;
        w.AddComponent(new BoxCollider { size = size });
        return w;
    }

    /// <summary>A route of waypoints as children of a waypoint group.</summary>
    public WaypointGroup Route(string name, params Vector3[] points)
    {
        var g = new SceneObject(name);
        for (int i = 0; i < points.Length; i++)
        {
            var w = new SceneObject("WP" + i);
            w.SetParent(g);
            w.Transform.Position = points[i];
        }
        return g.AddComponent<WaypointGroup>();
    }

    /// <summary>The player fired his rifle just now (silenced or not).</summary>
    public void PlayerFired(bool silenced = false)
    {
        Rifle.silenced = silenced;
        Rifle.shootStartTime = World.Clock.Time;
    }

    /// <summary>An NPC that stays put and lets a test call its sight test itself: no routines, settled long ago.</summary>
    public static void Hold(EnemyAIController ai, EnemyAIAttack attack, EnemyAIDamage health) => ai.spawned = true;

    public void Run(float seconds) => Host.Advance(seconds);
}
