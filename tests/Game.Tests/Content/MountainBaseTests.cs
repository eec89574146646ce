/*
 * Checks the mountain map as a loaded scene: its root objects, its collision, which places the
 * navigation mesh joins, and its edges. One fixture supplies the scene, its physics and its mesh
 * to the tests, which turn marker names into positions and put questions to them: a path query for
 * whether soldiers can walk, a ray or line against level geometry for whether something stands in
 * the way. Rules kept by more than one map are called from MapRules. The tests need no order among
 * themselves, and the "World" collection keeps xUnit from running them beside other classes of
 * that collection.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Content;

/// <summary>The mountain base as the game loads it: the road up, the footpath, the perch nobody reaches, the markers.</summary>
[Collection("World")]
public class MountainBaseTests : IClassFixture<MountainBaseFixture>
{
    /// <summary>
    /// xUnit builds one fixture for the class but a new instance of the class for each test case,
    /// so the cases share one loaded map. A test that moved or destroyed an object would change the
    /// result of those after it.
    /// </summary>
    readonly MountainBaseFixture map;

    public MountainBaseTests(MountainBaseFixture map) => this.map = map;

    /// <summary>
    /// The order of the roots counts as well as their names. Only the first six are compared, so
    /// roots after "Views" may be added freely, while one inserted among them fails the test.
    /// </summary>
    [Fact]
    public void The_scene_loads_clean_with_lighting_the_mountain_its_markers_and_the_views()
    {
        MapRules.LoadedClean(map);
        Assert.Equal(new[] { "Lighting", "MainCamera", "Mountain", "Markers", "MissionSession", "Views" }, map.Scene.Roots.Take(6).Select(r => r.Name));
    }

    [Fact]
    public void Every_drawn_piece_of_the_mountain_blocks_as_it_is_drawn() => MapRules.DrawnPiecesBlockAsDrawn(map, "Mountain");

    /// <summary>
    /// Each name becomes a test case of its own, so a failure names its marker. The range adds
    /// VehiclePath_Switchback_1 to VehiclePath_Switchback_12; lengthening the road means raising
    /// that 12 here and the loop's start in the road test.
    /// </summary>
    public static TheoryData<string> GroundMarkers() => new(
        new[]
        {
            "PlayerStart_Mission_2_9", "PlayerStart_Mission_2_10", "PlayerStart_Mission_3", "WalkPosition_Mission_3_1",
            "PlayerStart_Mission_8", "WalkPosition_Mission_8_1", "WalkPosition_Mission_8_2", "WalkPosition_Mission_8_3",
            "EnemyEntry_Road", "EnemyEntry_Footpath", "EnemyEntry_North", "ValleyGate", "SwitchbackFoot", "Hairpin_A",
            "Hairpin_B", "Hairpin_C", "SwitchbackTop", "BaseGate", "BaseYard", "Helipad", "BunkerDoor", "BunkerInside_West",
            "BunkerInside_East", "FootpathFoot", "SideValley", "Landing_Valley_1", "Landing_Valley_2", "Landing_Valley_3",
            "Landing_Yard_1", "Landing_Yard_2", "Landing_Yard_3", "SniperSpot_Tower_SW", "SniperSpot_Tower_NE",
            "SniperSpot_Bunker_Roof", "RocketSpot_Hairpin_C", "PlayerStart_Mission_5", "Perch",
        }
        .Concat(Enumerable.Range(1, 12).Select(i => $"VehiclePath_Switchback_{i}")));

    /// <summary>The perch is on the mesh too (the player stands there), as an island of its own.</summary>
    [Theory]
    [MemberData(nameof(GroundMarkers))]
    public void Each_marker_soldiers_stand_on_lies_on_the_navigation_mesh(string marker) =>
        Assert.True(map.OnMesh(map.Marker(marker)), $"{marker} at {map.Marker(marker)} is off the navigation mesh");

    /// <summary>
    /// Being on the mesh does not prove that two markers share the same piece of it, so these pairs
    /// ask for a whole route between them.
    /// </summary>
    [Theory]
    [InlineData("ValleyGate", "BaseYard")]
    [InlineData("EnemyEntry_Road", "Helipad")]
    [InlineData("SideValley", "BaseYard")]
    [InlineData("BunkerDoor", "BunkerInside_West")]
    [InlineData("BunkerDoor", "BunkerInside_East")]
    [InlineData("EnemyEntry_North", "BaseGate")]
    [InlineData("Landing_Valley_2", "SwitchbackFoot")]
    public void Soldiers_walk_between_the_regions(string from, string to) =>
        Assert.True(map.Connected(map.Marker(from), map.Marker(to)), $"no walk from {from} to {to}");

    [Fact]
    public void The_road_climbs_from_the_valley_gate_through_four_switchbacks_to_the_base_gate()
    {
        var mask = 1 << PhysicsLayers.LevelGeometry;
        // The points are taken from 12 down to 2, each with the one numbered below it, which makes
        // eleven legs.
        for (int i = 12; i > 1; i--)
        {
            var a = map.Marker($"VehiclePath_Switchback_{i}");
            var b = map.Marker($"VehiclePath_Switchback_{i - 1}");
            Assert.True(map.Connected(a, b), $"the road is broken between points {i} and {i - 1}");
            // A joined mesh could still lead around an obstacle, so the straight line is tested
            // too. Both ends are lifted 1.5 m to keep the road surface itself from counting as a
            // hit.
            Assert.False(map.Physics.Linecast(a + new Vector3(0, 1.5f, 0), b + new Vector3(0, 1.5f, 0), mask), $"something stands on the road between points {i} and {i - 1}");
        }
        // 30 m up over the legs: each hairpin is a quarter of the climb higher than the last.
        Assert.Equal(new[] { 7.5f, 15f, 22.5f, 30f }, new[] { "Hairpin_A", "Hairpin_B", "Hairpin_C", "SwitchbackTop" }.Select(m => map.Marker(m).Y));
    }

    [Fact]
    public void A_footpath_up_the_plateaus_west_side_is_shorter_than_the_road()
    {
        // The two climbs are measured between different pairs of markers. With at most 55 m here
        // and more than 150 m for the road, the footpath is at least 95 m shorter.
        var foot = map.Path(map.Marker("FootpathFoot"), map.Marker("EnemyEntry_Footpath"));
        Assert.Equal(NavPathStatus.Complete, foot.status);
        Assert.InRange(foot.Length(), 40f, 55f);
        // Only the length is asserted for the road; that its legs join up is tested leg by leg in
        // the switchback test.
        var road = map.Path(map.Marker("SwitchbackFoot"), map.Marker("SwitchbackTop"));
        Assert.True(road.Length() > 150f, $"the road up is only {road.Length():0} m");
    }

    [Fact]
    public void The_perch_is_off_the_soldiers_mesh_within_a_rifles_reach_of_the_yard_with_a_clear_view()
    {
        // Any status but Complete will do, so a path that gets only part of the way still counts
        // as cut off. The perch itself must be on the mesh, which the marker test checks.
        var perch = map.Marker("Perch");
        foreach (var place in new[] { "BaseYard", "ValleyGate", "SideValley", "Helipad" })
            Assert.NotEqual(NavPathStatus.Complete, map.Path(perch, map.Marker(place)).status);
        var yard = map.Marker("BaseYard");
        // Height is left out: only X and Z enter the distance, so raising the perch does not
        // change it.
        Assert.InRange(Vector2.Distance(new Vector2(perch.X, perch.Z), new Vector2(yard.X, yard.Z)), 90f, 140f);
        // A soldier standing in the yard is in sight from the perch's eye.
        var eye = perch + new Vector3(0, 1.6f, 0);
        var target = yard + new Vector3(0, 1.2f, 0);
        // The ray is exactly as long as the gap between eye and target, so geometry behind the
        // soldier cannot count as a block. A raycast is used because its hit lets the message name
        // the obstacle.
        bool blocked = map.Physics.Raycast(eye, Vector3.Normalize(target - eye), Vector3.Distance(eye, target), 1 << PhysicsLayers.LevelGeometry, out var hit);
        Assert.False(blocked, blocked ? $"{hit.SceneObject.Path} at {hit.Point} blocks the view" : "");
    }

    /// <summary>
    /// The Mission_8 rows form a chain in which each walk starts where the one before it ended.
    /// Moving a middle marker therefore affects two cases.
    /// </summary>
    [Theory]
    [InlineData("PlayerStart_Mission_3", "WalkPosition_Mission_3_1")]
    [InlineData("PlayerStart_Mission_8", "WalkPosition_Mission_8_1")]
    [InlineData("WalkPosition_Mission_8_1", "WalkPosition_Mission_8_2")]
    [InlineData("WalkPosition_Mission_8_2", "WalkPosition_Mission_8_3")]
    public void The_on_rails_walks_end_behind_cover_within_25_m(string from, string to) => MapRules.WalkEndsBehindCover(map, from, to);

    [Fact]
    public void The_map_is_closed_by_invisible_walls_at_its_edges()
    {
        // The four checks cover both directions of X and of Z. They start at heights of 70 and 75,
        // at least 40 above the 30 of SwitchbackTop, and the last one starts west of the centre at
        // x -50.
        MapRules.StoppedByAnInvisibleWall(map, new Vector3(0, 70, 0), Vector3.UnitX, 100.5f);
        MapRules.StoppedByAnInvisibleWall(map, new Vector3(0, 70, 0), Vector3.UnitZ, 100.5f);
        MapRules.StoppedByAnInvisibleWall(map, new Vector3(0, 70, 0), -Vector3.UnitZ, 100.5f);
        MapRules.StoppedByAnInvisibleWall(map, new Vector3(-50, 75, -10), -Vector3.UnitX, 100.5f);
    }
}
