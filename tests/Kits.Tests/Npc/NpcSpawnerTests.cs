/*
 * Covers the spawner's limits and death count, and how waypoint groups are found and indexed. The
 * first test runs one spawner through its whole life: it fills up to the active limit, gets a
 * place back when a death is reported, and stops at its total. NpcSpawned collects the spawned
 * objects so that the test can report their deaths later.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits.Tests.Npc;

[Collection("World")]
public class NpcSpawnerTests
{
    /// <summary>
    /// Sits on the template, so each spawned NPC carries one and keeps the arguments the spawner
    /// passed to it.
    /// </summary>
    sealed class SpawnEar : Behaviour, ISpawnedNpc
    {
        public NpcSpawner? spawner;
        public WaypointGroup? group;
        public int first;
        public bool hunt;

        public void OnSpawned(NpcSpawner s, WaypointGroup? g, int firstWaypoint, bool h) => (spawner, group, first, hunt) = (s, g, firstWaypoint, h);
    }

    [Fact]
    public void The_spawner_keeps_its_npcs_below_the_limit_counts_deaths_once_and_stops_at_its_total()
    {
        var host = new HeadlessHost(new World(), 0.05f);
        var template = SceneObject.CreateTemplate("Soldier");
        template.AddComponent<SpawnEar>();
        var route = new SceneObject("Route");
        for (int i = 0; i < 3; i++) new SceneObject("wp" + i).SetParent(route);
        var group = route.AddComponent<WaypointGroup>();
        var point = new SceneObject("Spawn point");
        point.Transform.Position = new Vector3(4, 0, 9);
        var spawner = new SceneObject("Spawner").AddComponent<NpcSpawner>();
        spawner.npcTemplates.Add(template);
        spawner.spawnPoints.Add(point.Transform);
        spawner.waypointGroup = group;
        spawner.firstWaypoint = 2;
        spawner.huntPlayer = true;
        // With a delay of 1 s, five seconds leave time for more than two spawns, so stopping at 2
        // shows the limit at work and not a lack of time.
        spawner.maxActive = 2;
        spawner.totalToSpawn = 3;
        spawner.spawnDelay = 1f;
        var spawned = new List<SceneObject>();
        spawner.NpcSpawned += spawned.Add;

        host.Advance(5f);
        Assert.Equal(2, spawned.Count);                  // the limit holds
        var ear = spawned[0].GetComponent<SpawnEar>()!;
        Assert.Equal((spawner, group, 2, true), (ear.spawner, ear.group, ear.first, ear.hunt));
        Assert.Equal(new Vector3(4, 0, 9), spawned[0].Transform.Position);
        // Waypoint numbers start at 1, so number 2 is the second child.
        Assert.Same(route.Children[1].Transform, group.WaypointAt(2));

        spawner.ReportDeath(spawned[0]);
        // The same NPC reported twice counts as one death.
        spawner.ReportDeath(spawned[0]);
        Assert.Equal(1, spawner.DeathCount);
        host.Advance(5f);
        Assert.Equal(3, spawned.Count);                  // a place came free; then the total is reached
        // This frees a place again, but 3 of 3 have been spawned, so no fourth may follow.
        spawner.ReportDeath(spawned[1]);
        host.Advance(5f);
        Assert.Equal(3, spawner.SpawnedCount);
    }

    [Fact]
    public void A_waypoint_group_is_found_by_its_name()
    {
        _ = new HeadlessHost(new World());
        var g = new SceneObject("Group A").AddComponent<WaypointGroup>();
        var named = new SceneObject("Other").AddComponent<WaypointGroup>();
        // A group is found by groupName once that is set; Group A above leaves it unset and is
        // found by its object's name.
        named.groupName = "North route";
        Assert.Same(g, WaypointGroup.Find(g.World, "Group A"));
        Assert.Same(named, WaypointGroup.Find(g.World, "North route"));
        Assert.Null(WaypointGroup.Find(g.World, "Missing"));
        // A group without children has no waypoint 1 and returns null instead of throwing.
        Assert.Null(g.WaypointAt(1));
    }
}
