/*
 * Tests the AI component of kit-built NPCs: spawn chance, attack loop, hostage hunting, combat and
 * spawning. KitNpc puts an NPC together as a template and places a copy in the fixture's world;
 * the spawner test builds a simpler template of its own. The tests then let simulated time pass
 * with Run or single steps and read the state from the AI, the NPC registry or the level manager.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.NpcAi;

/// <summary>The kit-built NPC variant.</summary>
[Collection("World")]
public class AITests
{
    /// <summary>A kit-built NPC: agent, the kit's weapon and damage, an animation controller on its model child.</summary>
    static AI KitNpc(NpcFixture f, Vector3 at, int faction, Action<AI>? setup = null, float yaw = 0f, Transform? parent = null)
    {
        var t = SceneObject.CreateTemplate("Kit NPC");
        t.Layer = PhysicsLayers.NpcBody;
        t.AddComponent(new NavAgent { speed = 6f, acceleration = 60f, radius = 0.35f });
        t.AddComponent(new CapsuleCollider { radius = 0.35f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
        t.AddComponent(new NpcAttack { inaccuracy = 0f });
        t.AddComponent(new CharacterDamage { hitPoints = 50f });
        var model = SceneObject.CreateTemplate("Model");
        model.SetParent(t, keepWorldPosition: false);
        model.AddComponent(new Animator { controller = SoldierAnimatorControllers.CreateWithAnimState() });
        var ai = new AI { factionNum = faction, eyeHeight = 1.5f, objectWithAnims = model.Transform };
        // Changes the AI of the template, before the copy is made, so values such as the spawn
        // chance are in place when the NPC starts. The AI returned below is the one on the copy,
        // not the one passed to setup.
        setup?.Invoke(ai);
        t.AddComponent(ai);
        return f.World.Instantiate(t, at, MathUtil.FromEuler(0, yaw, 0), parent).GetComponent<AI>()!;
    }

    static int AnimState(AI ai) => ai.AnimatorComponent!.GetInteger("AnimState");

    /// <summary>
    /// At a chance of 0.5, 40 NPCs give 20 on average with a standard deviation of about 3.2, so
    /// the band of 10 to 30 reaches some three deviations to each side and rarely fails by luck.
    /// </summary>
    [Theory]
    [InlineData(1f, 40, 40)]
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 10, 30)]
    public void An_npc_stays_in_the_scene_by_its_spawn_chance(float chance, int fewest, int most)
    {
        var f = new NpcFixture();
        // ToList makes all 40 at once. Without it the query would stay lazy and create them only
        // when counted, after the time for their start had already run.
        var npcs = Enumerable.Range(0, 40).Select(i => KitNpc(f, new Vector3(i - 20, 0, 30), 2, a => a.randomSpawnChance = chance)).ToList();
        f.Run(0.1f);
        int stayed = npcs.Count(n => !n.SceneObject.IsDestroyed);

        Assert.InRange(stayed, fewest, most);
        Assert.Equal(stayed, f.Registry.AiNPCs.Count);
    }

    [Fact]
    public void Starting_the_attack_loop_by_name_twice_leaves_one_running()
    {
        var f = new NpcFixture();
        var ai = KitNpc(f, new Vector3(0, 0, 10), 2, a => a.spawned = true, yaw: 180);
        f.Run(0.1f);
        ai.TargetPlayerBody();
        // Taken after the NPC has started and has its target, so routines already running do not
        // count as attack loops.
        int before = f.World.Routines.RunningCount;
        ai.StartLoop("AttackTarget");
        int once = f.World.Routines.RunningCount;
        ai.StartLoop("AttackTarget");

        // The first call adds one routine and the second leaves the total alone. The count does
        // not tell whether the old loop was kept or replaced.
        Assert.Equal(before + 1, once);
        Assert.Equal(once, f.World.Routines.RunningCount);
    }

    [Fact]
    public void A_hostage_hunter_waits_after_spawning_then_runs_down_a_far_target_and_never_gives_up()
    {
        var f = new NpcFixture();
        var ai = KitNpc(f, new Vector3(-20, 0, 20), 3, a =>
        {
            a.HuntHostage = true;
            a.movingYaw = 90f;
        });
        var hostage = new SceneObject("Hostage");
        hostage.Transform.Position = new Vector3(20, 0, 20);
        // Without a target the NPC must not move at all, hence the exact comparison of positions.
        f.Run(2f);
        Assert.Equal(NpcActivity.Waiting, ai.Activity);
        Assert.Equal(new Vector3(-20, 0, 20), ai.Transform.Position);

        // The target is 40 m away, from x = -20 to x = 20. Ending within 16 m takes at least 24 m
        // of running, which a speed of 6 m/s covers well within the 10 s of the two runs.
        ai.target = hostage.Transform;
        ai.StartLoop("AttackTarget");
        f.Run(0.6f);
        Assert.Equal(2, AnimState(ai));
        Assert.Equal(90f, ai.yawAmt, 1); // the model turned to its moving yaw within 90 / 180 s
        f.Run(9.4f);

        Assert.Equal(NpcActivity.Attacking, ai.Activity);
        Assert.Same(hostage.Transform, ai.target);
        Assert.True(Vector3.Distance(ai.Transform.Position, hostage.Transform.Position) < 16f, "it ran at its target");
    }

    [Fact]
    public void A_kit_built_npc_shoots_through_the_kit_weapon_and_dies_through_the_kit_damage_without_reporting_the_kill()
    {
        var f = new NpcFixture();
        // High enough for the player to survive all the shots, so that his loss can be read at the
        // end.
        f.Player.hitPoints = f.Player.maximumHitPoints = 10_000f;
        var level = new SceneObject("Level");
        var wave = new SceneObject("Wave 0");
        wave.SetParent(level);
        new SceneObject("Soldier").SetParent(wave);
        // Set up before it is attached, so the manager finds its wave when it starts. The wave
        // also holds a plain soldier object, so it is not empty without the NPC.
        var manager = new _LevelManager();
        manager.currentLevel.Enemies = new[] { wave };
        manager.currentLevel.nextWave = new[] { 1 };
        level.AddComponent(manager);
        var ai = KitNpc(f, new Vector3(0, 0, 10), 2, yaw: 180, parent: wave.Transform); // even placed in a wave
        var shots = 0;
        ai.GetComponent<NpcAttack>()!.Fired += _ => shots++;
        var states = new HashSet<int>();
        // Goes frame by frame because the animation state changes with each shot; looking only at
        // the end could miss state 3.
        for (int i = 0; i < 150; i++)
        {
            f.Host.Step();
            states.Add(AnimState(ai));
        }
        Assert.True(shots > 0);
        Assert.Contains(3, states);
        Assert.True(f.Player.hitPoints < 10_000f);

        // 100 damage against the 50 hit points from KitNpc kills at once.
        ai.GetComponent<CharacterDamage>()!.ApplyDamage(100f, Vector3.UnitZ, Vector3.Zero, f.PlayerObject.Transform, true, false);
        int after = shots;
        f.Run(3f);
        Assert.Equal(after, shots);
        Assert.False(ai.Enabled);
        Assert.Empty(f.Registry.AiNPCs);
        // The NPC stands under the wave, yet its death must not count towards the level.
        Assert.Equal(0, manager.GetTotalEnemiesKilled());
    }

    [Fact]
    public void A_spawner_gives_its_npc_its_route_and_starts_it_walking()
    {
        var f = new NpcFixture();
        var route = f.Route("Route", new Vector3(10, 0, 20), new Vector3(-10, 0, 20));
        var t = SceneObject.CreateTemplate("Kit NPC");
        t.AddComponent(new NavAgent { speed = 6f });
        t.AddComponent(new CharacterDamage());
        // standWatch starts as true, so finding it false at the end shows that spawning with a
        // route cleared it.
        t.AddComponent(new AI { factionNum = 1, standWatch = true });
        var spawner = new SceneObject("Spawner").AddComponent<NpcSpawner>();
        // Keeps the spawner from acting by itself, so the NPC under test is the one made by
        // SpawnOne.
        spawner.spawnOnStart = false;
        spawner.npcTemplates.Add(t);
        spawner.waypointGroup = route;
        // Counts from 1: the value 2 selects WayPoints[1], as the last check shows.
        spawner.firstWaypoint = 2;
        spawner.Transform.Position = new Vector3(0, 0, 20);
        f.Run(0.1f);
        var ai = spawner.SpawnOne()!.GetComponent<AI>()!;
        f.Run(1f);

        Assert.True(ai.spawned);
        Assert.Same(spawner, ai.NPCSpawnerComponent);
        Assert.False(ai.standWatch);
        Assert.Equal(NpcActivity.Patrolling, ai.Activity);
        Assert.Same(route.WayPoints[1], ai.curWayPoint);
    }
}
