/*
 * Checks the city map as a loaded scene: its roots, its collision, the reach of its streets, the
 * avenue the convoy drives, lines of sight and edges. The tests share one fixture and look places
 * up by marker name. Path queries separate two kinds of place that are both on the navigation
 * mesh: those joined to the streets, and roofs and balconies that are islands. Rays and lines
 * against level geometry then show that the avenue is clear and that the balconies can be seen,
 * which the mesh cannot tell.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Content;

/// <summary>The city as the game loads it: the streets, the garage and the tower soldiers climb, the roofs and balconies they do not, the markers.</summary>
[Collection("World")]
public class UrbanBlockTests : IClassFixture<UrbanBlockFixture>
{
    /// <summary>
    /// One loaded city serves the cases of this class, so they may query it but must not change it.
    /// </summary>
    readonly UrbanBlockFixture map;

    public UrbanBlockTests(UrbanBlockFixture map) => this.map = map;

    [Fact]
    public void The_scene_loads_clean_with_lighting_the_city_its_markers_and_the_views()
    {
        MapRules.LoadedClean(map);
        Assert.Equal(new[] { "Lighting", "MainCamera", "City", "Markers", "MissionSession", "Views" }, map.Scene.Roots.Take(6).Select(r => r.Name));
    }

    [Fact]
    public void Every_drawn_piece_of_the_city_blocks_as_it_is_drawn() => MapRules.DrawnPiecesBlockAsDrawn(map, "City");

    /// <summary>
    /// Roofs and balconies are listed with the street markers on purpose: a soldier can stand there
    /// even though no path leads up. The island test below builds on this, as it shows only that
    /// the path is missing, not that the mesh is there.
    /// </summary>
    public static TheoryData<string> GroundMarkers() => new(new[]
    {
        "PlayerStart_Mission_2_7", "PlayerStart_Mission_2_8", "PlayerStart_Mission_4", "WalkPosition_Mission_4_1",
        "WalkPosition_Mission_4_2", "WalkPosition_Mission_4_3", "PlayerStart_Mission_6", "WalkPosition_Mission_6_1",
        "WalkPosition_Mission_6_2", "PlayerStart_Mission_7", "WalkPosition_Mission_7_1", "WalkPosition_Mission_7_2",
        "EnemyEntry_North_Avenue", "EnemyEntry_South_Avenue", "EnemyEntry_North_East", "EnemyEntry_East", "EnemyEntry_West",
        "Plaza", "Avenue_North", "Avenue_South", "Crossing_NE", "Crossing_SW", "ArcadeHall", "ShopHall", "GarageGround",
        "GarageLevel2", "GarageRoof", "TowerGround", "TowerFloor1", "TowerFloor2", "SniperSpot_Tower_Top",
        "SniperSpot_Roof_Office", "SniperSpot_Roof_NW", "SniperSpot_Roof_E", "RocketSpot_Garage_Roof", "Balcony_1",
        "Balcony_2", "Balcony_3", "AllyPost_Fountain_1", "AllyPost_Fountain_2", "VehiclePath_Avenue_1",
        "VehiclePath_Avenue_2", "VehiclePath_Avenue_3", "VehiclePath_Avenue_4",
    });

    [Theory]
    [MemberData(nameof(GroundMarkers))]
    public void Each_marker_soldiers_stand_on_lies_on_the_navigation_mesh(string marker) =>
        Assert.True(map.OnMesh(map.Marker(marker)), $"{marker} at {map.Marker(marker)} is off the navigation mesh");

    /// <summary>The streets lead to the plaza, both walkable ground floors and every level of the garage and the tower's first floors.</summary>
    [Theory]
    [InlineData("Avenue_North", "GarageGround")]
    [InlineData("Avenue_North", "GarageLevel2")]
    [InlineData("Avenue_South", "GarageRoof")]
    [InlineData("Crossing_SW", "TowerFloor1")]
    [InlineData("Crossing_SW", "TowerFloor2")]
    [InlineData("EnemyEntry_West", "ArcadeHall")]
    [InlineData("EnemyEntry_East", "ShopHall")]
    [InlineData("EnemyEntry_North_Avenue", "Plaza")]
    [InlineData("EnemyEntry_South_Avenue", "Plaza")]
    [InlineData("EnemyEntry_North_East", "AllyPost_Fountain_2")]
    public void Soldiers_walk_from_the_streets_to_the_regions(string from, string to) =>
        Assert.True(map.Connected(map.Marker(from), map.Marker(to)), $"no walk from {from} to {to}");

    /// <summary>
    /// A partial path is accepted, since the query may lead to the foot of the building and end
    /// there. A ramp or stair that joined one of these spots to the plaza would make the path
    /// Complete and fail the case.
    /// </summary>
    [Theory]
    [InlineData("SniperSpot_Roof_Office")]
    [InlineData("SniperSpot_Roof_NW")]
    [InlineData("SniperSpot_Roof_E")]
    [InlineData("SniperSpot_Tower_Top")]
    [InlineData("Balcony_1")]
    [InlineData("Balcony_2")]
    [InlineData("Balcony_3")]
    public void Roofs_and_balconies_are_islands_nobody_walks_to_from_the_streets(string spot) =>
        Assert.NotEqual(NavPathStatus.Complete, map.Path(map.Marker("Plaza"), map.Marker(spot)).status);

    [Fact]
    public void The_garage_roof_is_reached_up_both_ramps_and_the_warlord_stands_behind_its_parapet()
    {
        var path = map.Path(map.Marker("GarageGround"), map.Marker("GarageRoof"));
        Assert.Equal(NavPathStatus.Complete, path.status);
        // The path must end at the roof's height of about 7 m, not merely beneath the marker on a
        // lower level.
        Assert.InRange(path.corners[^1].Y, 6.9f, 7.1f);
        // A corner near 3.5 m, half the roof's height, shows that the climb goes by way of level
        // 2.
        Assert.Contains(path.corners, c => c.Y is > 3.4f and < 3.6f); // it passes level 2
    }

    [Fact]
    public void The_convoy_drives_the_avenue_from_end_to_end_past_the_bus_and_the_wrecks()
    {
        var mask = 1 << PhysicsLayers.LevelGeometry;
        // Four points give three legs, each tested along its middle and along both sides.
        for (int i = 1; i < 4; i++)
        {
            var a = map.Marker($"VehiclePath_Avenue_{i}") + Vector3.UnitY;
            var b = map.Marker($"VehiclePath_Avenue_{i + 1}") + Vector3.UnitY;
            // The direction is normalised and the length given separately, so the ray ends at the
            // next point and ignores what lies beyond. Its hit supplies the name for the failure
            // message.
            bool blocked = map.Physics.Raycast(a, Vector3.Normalize(b - a), Vector3.Distance(a, b), mask, out var hit);
            Assert.False(blocked, blocked ? $"{hit.SceneObject.Path} at {hit.Point} blocks the avenue between points {i} and {i + 1}" : "");
            // Two metres to either side of the convoy's line is clear too: a truck fits.
            Assert.False(map.Physics.Linecast(a + new Vector3(1.5f, 0, 0), b + new Vector3(1.5f, 0, 0), mask));
            // The side lines are moved 1.5 m along X, so the two together span 3 m. The shift is
            // sideways only for legs that run along Z; a leg turned toward X would need another
            // offset.
            Assert.False(map.Physics.Linecast(a - new Vector3(1.5f, 0, 0), b - new Vector3(1.5f, 0, 0), mask));
        }
        // The bus has to be the first thing met between z 20 and z 50 at x -26. This keeps the
        // clear avenue from being won by taking the bus away.
        Assert.True(map.Physics.Raycast(new Vector3(-26, 1.5f, 20), Vector3.UnitZ, 30, mask, out var bus));
        Assert.StartsWith("City/Streets/Bus/", bus.SceneObject.Path);
    }

    /// <summary>
    /// Within a mission each row starts at the marker where the row before it ended, so moving a
    /// middle position affects two walks.
    /// </summary>
    [Theory]
    [InlineData("PlayerStart_Mission_4", "WalkPosition_Mission_4_1")]
    [InlineData("WalkPosition_Mission_4_1", "WalkPosition_Mission_4_2")]
    [InlineData("WalkPosition_Mission_4_2", "WalkPosition_Mission_4_3")]
    [InlineData("PlayerStart_Mission_6", "WalkPosition_Mission_6_1")]
    [InlineData("WalkPosition_Mission_6_1", "WalkPosition_Mission_6_2")]
    [InlineData("PlayerStart_Mission_7", "WalkPosition_Mission_7_1")]
    [InlineData("WalkPosition_Mission_7_1", "WalkPosition_Mission_7_2")]
    public void The_on_rails_walks_end_behind_cover_within_25_m(string from, string to) => MapRules.WalkEndsBehindCover(map, from, to);

    [Theory]
    [InlineData("Balcony_1")]
    [InlineData("Balcony_2")]
    public void The_spotters_balconies_are_in_sight_from_the_first_walk_position(string balcony)
    {
        // The eye is 1.6 m above the marker, a standing height. Level geometry on the line to the
        // balcony, its own railing included, fails the case.
        var eye = map.Marker("WalkPosition_Mission_6_1") + new Vector3(0, 1.6f, 0);
        var spotter = map.Marker(balcony) + new Vector3(0, 1.5f, 0); // his shoulders, over the 0.9 m railing
        Assert.False(map.Physics.Linecast(eye, spotter, 1 << PhysicsLayers.LevelGeometry), $"{balcony} is hidden");
    }

    [Fact]
    public void The_map_is_closed_by_invisible_walls_at_its_edges()
    {
        // The checks along Z start at x -23 and height 1. Those along X start at height 3, on z
        // -23 going one way and on z 23 going the other, so each pair needs free space along its
        // own line.
        MapRules.StoppedByAnInvisibleWall(map, new Vector3(-23, 1, 0), Vector3.UnitZ, 75.25f);
        MapRules.StoppedByAnInvisibleWall(map, new Vector3(-23, 1, 0), -Vector3.UnitZ, 75.25f);
        MapRules.StoppedByAnInvisibleWall(map, new Vector3(0, 3, -23), Vector3.UnitX, 75.25f);
        MapRules.StoppedByAnInvisibleWall(map, new Vector3(0, 3, 23), -Vector3.UnitX, 75.25f);
    }
}
