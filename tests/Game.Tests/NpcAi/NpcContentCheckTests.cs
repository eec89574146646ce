/*
 * Runs ContentCheck over small level templates built in code and compares what it reports about
 * NPC placement. Level makes the template and Check filters the findings down to the NPC and its
 * route. The rules on factions and waves are tested with inPlace false, from the object tree
 * alone; the rule on standing places needs inPlace true and a navigation mesh baked beforehand.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.NpcAi;

/// <summary>What the content check asks of combat NPCs placed in levels and scenes.</summary>
[Collection("World")]
public class NpcContentCheckTests
{
    /// <summary>A level template with one wave, and an NPC of the given kind in it or beside it.</summary>
    static (SceneObject level, SceneObject npc) Level(bool kitBuilt, int faction, bool inWave)
    {
        var level = SceneObject.CreateTemplate("Level");
        var wave = SceneObject.CreateTemplate("Wave 0");
        wave.SetParent(level);
        var npc = SceneObject.CreateTemplate("Npc");
        npc.SetParent(inWave ? wave : level);
        // The two kinds differ only in the component that carries the faction, and the check must
        // tell them apart by it.
        if (kitBuilt) npc.AddComponent(new AI { factionNum = faction });
        else npc.AddComponent(new EnemyAIController { factionNum = faction });
        var manager = new _LevelManager();
        manager.currentLevel.Enemies = new[] { wave };
        manager.currentLevel.nextWave = new[] { 1 };
        level.AddComponent(manager);
        return (level, npc);
    }

    /// <summary>What the check says about the NPC (the level's own findings are not the subject here).</summary>
    static List<ContentProblem> Check(World world, SceneObject root, bool inPlace)
    {
        var found = new List<ContentProblem>();
        new ContentCheck(world.GetSystem<ContentChecks>(), "test.json", inPlace, world.Physics(), found.Add).Tree(root);
        // Findings are kept by path, so the names matter: an NPC not called "Npc", or waypoints
        // not under an object called "Route", would drop out of the result unnoticed and an empty
        // list would prove nothing.
        return found.Where(p => p.Object.EndsWith("/Npc", StringComparison.Ordinal) || p.Object.Contains("/Route/", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// The last value matters only where a message is expected. An ally or a kit-built NPC in a
    /// wave is a problem, while a hostile one outside the waves is merely a warning.
    /// </summary>
    public static TheoryData<bool, int, bool, string?, bool> Places => new()
    {
        // kit-built, faction, in a wave, what is said (null: nothing), as a warning
        { false, 2, true, null, false },
        { false, 3, true, null, false },
        { false, 1, false, null, false },
        { false, 1, true, "an ally (faction 1) is placed in a wave", false },
        { false, 2, false, "a hostile NPC (faction 2) outside the waves", true },
        { true, 2, false, null, false },
        { true, 2, true, "a kit-built AI NPC is placed in a wave", false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Allies_and_kit_built_npcs_stand_outside_the_waves_and_hostile_npcs_in_them(bool kitBuilt, int faction, bool inWave, string? said, bool warning)
    {
        var world = new HeadlessHost().World;
        var (level, _) = Level(kitBuilt, faction, inWave);
        var found = Check(world, level, inPlace: false);

        if (said == null)
        {
            Assert.Empty(found);
            return;
        }
        // Assert.Single also fails on a second finding, so one misplaced NPC must give exactly one
        // message.
        var p = Assert.Single(found);
        Assert.Contains(said, p.Problem);
        Assert.Equal(warning, p.Warning);
        Assert.Equal(inWave ? "Level/Wave 0/Npc" : "Level/Npc", p.Object);
    }

    [Fact]
    public void A_warning_does_not_fail_the_report_but_is_counted_in_its_summary()
    {
        var warning = new ContentProblem("a.json", "Level/Npc", "EnemyAIController.factionNum", "outside the waves", Warning: true);
        var report = new Velmora.Engine.Content.ContentReport(3, new[] { warning });
        Assert.True(report.Clean);
        Assert.Equal("content: 3 files, 0 problems, 1 warning", report.Summary);
        Assert.Equal("a.json: Level/Npc: EnemyAIController.factionNum: warning: outside the waves", warning.ToString());
        // The same finding with the warning flag off makes the report fail, so the flag alone
        // decides.
        Assert.False(new Velmora.Engine.Content.ContentReport(3, new[] { warning with { Warning = false } }).Clean);
    }

    [Fact]
    public void In_place_an_npc_and_each_waypoint_of_its_route_must_stand_on_the_navigation_mesh()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.LevelGeometry };
        // The box is 1 m high, so lowering its centre by 0.5 puts the top at height 0. It reaches
        // 10 m from the origin along x and z.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(20, 1, 20), walkable = true });
        // Baking must follow the ground, which is what the mesh is made from, and precede the
        // in-place checks that query it.
        NavigationSystem.For(world).Bake();

        var (level, npc) = Level(kitBuilt: false, faction: 2, inWave: true);
        var route = SceneObject.CreateTemplate("Route");
        route.SetParent(level);
        // A at x = 5 lies on the 20 m square of ground; B at x = 40 lies far beyond its edge at
        // 10.
        foreach (var (name, at) in new[] { ("A", new Vector3(5, 0, 5)), ("B", new Vector3(40, 0, 5)) })
        {
            var w = SceneObject.CreateTemplate(name);
            w.SetParent(route);
            w.Transform.LocalPosition = at;
        }
        var group = route.AddComponent<WaypointGroup>();
        npc.GetComponent<EnemyAIController>()!.waypointGroup = group;
        npc.Transform.LocalPosition = new Vector3(2, 0, 2);
        Assert.Empty(Check(world, level, inPlace: false)); // on its own, where it will stand is not known

        var found = Check(world, level, inPlace: true).Select(p => p.ToString()).ToList();
        Assert.Equal(new[] { "test.json: Level/Route/B: position: a waypoint of the NPC's route (40, 0, 5) is not on the navigation mesh" }, found);
        // The route's list is still unfilled, so the check must have found the waypoints without
        // writing to the template.
        Assert.Empty(group.wayPoints); // the check only reads

        npc.Transform.LocalPosition = new Vector3(30, 0, 2);
        // Contains rather than an exact list, because waypoint B is still off the mesh and is
        // reported as well.
        Assert.Contains("test.json: Level/Wave 0/Npc: position: the NPC's place (30, 0, 2) is not on the navigation mesh",
            Check(world, level, inPlace: true).Select(p => p.ToString()));
    }
}
