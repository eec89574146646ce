/*
 * Checks the port map as a loaded scene: its roots and fog, its collision, the places soldiers can
 * and cannot walk, the truck road and the edges. One fixture loads the map and the tests only
 * query it, by marker name or by fixed coordinates where no marker is used. Walking is judged by
 * paths and samples on the navigation mesh, and clear space by rays and lines against the level
 * geometry layer. Many tests need both, because a joined mesh does not show that a straight line
 * is free, nor a free line that anyone can walk it.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Content;

/// <summary>The port as the game loads it: its pieces, where soldiers walk, the water nobody walks on, the markers.</summary>
[Collection("World")]
public class PortSceneTests : IClassFixture<PortSceneFixture>
{
    /// <summary>
    /// Shared by the cases of this class, since xUnit creates a class fixture once. Tests must
    /// leave the scene as they found it.
    /// </summary>
    readonly PortSceneFixture map;

    public PortSceneTests(PortSceneFixture map) => this.map = map;

    [Fact]
    public void The_scene_loads_clean_with_lighting_the_port_its_markers_and_the_views()
    {
        MapRules.LoadedClean(map);
        Assert.Equal(new[] { "Lighting", "MainCamera", "Port", "Markers", "MissionSession", "Views" }, map.Scene.Roots.Take(6).Select(r => r.Name));
        // Fog is read from the settings the render registry holds after loading. If the scene
        // supplied none, this line would throw and so fail the test as well.
        Assert.True(map.World.GetSystem<RenderRegistry>().Settings!.fog);
    }

    [Fact]
    public void Every_drawn_piece_of_the_port_blocks_as_it_is_drawn() => MapRules.DrawnPiecesBlockAsDrawn(map, "Port");

    /// <summary>
    /// Twenty names are written out and sixteen are generated: five on the allies' route, six
    /// landings and five on the truck road. A longer route needs its range raised here and the
    /// matching loop below.
    /// </summary>
    public static TheoryData<string> GroundMarkers() => new(
        new[]
        {
            "PlayerStart_Mission_2_4", "PlayerStart_Mission_2_5", "PlayerStart_Mission_2_6", "PlayerStart_Mission_2",
            "WalkPosition_Mission_2_1", "EnemyEntry_Gate", "EnemyEntry_West", "EnemyEntry_East", "QuayCentre", "YardCentre",
            "WarehouseFloor", "WarehouseMezzanine", "FuelDepot", "ShipDeck", "Crane1_Platform", "Crane2_Platform",
            "Extraction_Helipad", "SniperSpot_Warehouse_Roof", "SniperSpot_Stack", "RocketSpot_Stack",
        }
        .Concat(Enumerable.Range(1, 5).Select(i => $"AllyRoute_Helipad_{i}"))
        .Concat(Enumerable.Range(1, 6).Select(i => $"Landing_Yard_{i}"))
        .Concat(Enumerable.Range(1, 5).Select(i => $"VehiclePath_Gate_{i}")));

    [Theory]
    [MemberData(nameof(GroundMarkers))]
    public void Each_marker_soldiers_stand_on_lies_on_the_navigation_mesh(string marker) =>
        Assert.True(map.OnMesh(map.Marker(marker)), $"{marker} at {map.Marker(marker)} is off the navigation mesh");

    /// <summary>The regions a level links: the quay's lanes and the yard to the warehouse, the entries to the quay, the ship to the cranes.</summary>
    [Theory]
    [InlineData("QuayCentre", "WarehouseFloor")]
    [InlineData("YardCentre", "WarehouseMezzanine")]
    [InlineData("EnemyEntry_Gate", "QuayCentre")]
    [InlineData("EnemyEntry_West", "YardCentre")]
    [InlineData("EnemyEntry_East", "WarehouseFloor")]
    [InlineData("ShipDeck", "Crane1_Platform")]
    [InlineData("ShipDeck", "QuayCentre")]
    [InlineData("QuayCentre", "Crane2_Platform")]
    [InlineData("FuelDepot", "QuayCentre")]
    [InlineData("PlayerStart_Mission_2_6", "Extraction_Helipad")]
    [InlineData("Landing_Yard_1", "Landing_Yard_6")]
    public void Soldiers_walk_between_the_regions(string from, string to) =>
        Assert.True(map.Connected(map.Marker(from), map.Marker(to)), $"no walk from {from} to {to}");

    [Fact]
    public void The_ship_deck_start_walks_to_the_crane_platform_within_25_m_ending_behind_its_parapet()
    {
        // The length is taken along the path's corners, not straight across, so a detour around
        // cargo counts toward the 25 m. The lower limit of 10 m keeps the two markers from
        // drifting together.
        var path = map.Path(map.Marker("PlayerStart_Mission_2"), map.Marker("WalkPosition_Mission_2_1"));
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.InRange(path.Length(), 10f, 25f);
        // A crouching player at the end is covered toward the yard by the 1.2 m parapet.
        var end = map.Marker("WalkPosition_Mission_2_1");
        // The ray leaves 0.9 m above the marker, under the parapet's 1.2 m top, and looks 3 m
        // toward positive Z. Cover further off than that does not count.
        Assert.True(map.Physics.Raycast(end + new Vector3(0, 0.9f, 0), Vector3.UnitZ, 3, 1 << PhysicsLayers.LevelGeometry, out var cover));
        // The exact path is compared, so another object that happens to stand in front of the
        // parapet fails the test.
        Assert.Equal("Port/Crane_1/Parapet_Land", cover.SceneObject.Path);
    }

    [Fact]
    public void The_allies_route_leads_leg_by_leg_to_the_pier_helipad()
    {
        // Five points make four legs, so i stops at 4 and the last pair is 4 and 5.
        for (int i = 1; i < 5; i++)
            Assert.True(map.Connected(map.Marker($"AllyRoute_Helipad_{i}"), map.Marker($"AllyRoute_Helipad_{i + 1}")), $"leg {i} is broken");
        Assert.True(Vector3.Distance(map.Marker("AllyRoute_Helipad_5"), map.Marker("Extraction_Helipad")) < 5f);
    }

    /// <summary>
    /// The rows give X and Z only; the height of the water, -1.2, is fixed in the test body.
    /// </summary>
    [Theory]
    [InlineData(0, -60)]      // open harbour water
    [InlineData(-40, -31.5)]  // the gap between the quay and the ship
    [InlineData(60, -45)]     // beside the pier
    public void The_water_is_off_the_mesh(float x, float z)
    {
        // The sample searches 0.5 m around the water's surface, so walkable mesh reaching that
        // close to the point fails the case.
        Assert.False(map.Mesh!.SamplePosition(new Vector3(x, -1.2f, z), 0.5f, out _));
        // Starting at height 10 and reaching down to -10, the ray must meet the water first. This
        // shows that the surface is solid geometry, with nothing above it at the point, and yet
        // not walkable.
        Assert.True(map.Physics.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, 20, 1 << PhysicsLayers.LevelGeometry, out var hit));
        Assert.Equal(-1.2f, hit.Point.Y, 2);
    }

    [Fact]
    public void Trucks_drive_in_through_the_north_gate_down_to_the_quay_road()
    {
        var mask = 1 << PhysicsLayers.LevelGeometry;
        // Four legs join the five points. Each line runs 1 m above the markers, so the road itself
        // is not hit but anything standing at that height is.
        for (int i = 1; i < 5; i++)
        {
            var a = map.Marker($"VehiclePath_Gate_{i}") + Vector3.UnitY;
            var b = map.Marker($"VehiclePath_Gate_{i + 1}") + Vector3.UnitY;
            Assert.False(map.Physics.Linecast(a, b, mask), $"something stands on the road between points {i} and {i + 1}");
        }
        // The quay road is tested by coordinates as one line of 212 m along z -8, at a height of 1
        // m.
        Assert.False(map.Physics.Linecast(new Vector3(-106, 1, -8), new Vector3(106, 1, -8), mask), "the quay road is blocked");
    }

    [Fact]
    public void The_container_lanes_are_4_m_wide_and_run_straight_through_the_yard()
    {
        // The lane between the first two columns of the west yard, from the quay road to the service road.
        var path = map.Path(new Vector3(-77.9f, 0, 0), new Vector3(-77.9f, 0, 29));
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.InRange(path.Length(), 28.9f, 29.5f);
        var mask = 1 << PhysicsLayers.LevelGeometry;
        // One ray goes to each side from the same point, and the difference of the two X values is
        // the lane's width. Both must hit within 5 m before the points are compared, or a miss
        // would give a meaningless width.
        Assert.True(map.Physics.Raycast(new Vector3(-77.9f, 1, 10), Vector3.UnitX, 5, mask, out var east));
        Assert.True(map.Physics.Raycast(new Vector3(-77.9f, 1, 10), -Vector3.UnitX, 5, mask, out var west));
        Assert.InRange(east.Point.X - west.Point.X, 3.9f, 4.1f);
    }

    [Fact]
    public void The_map_is_closed_by_invisible_walls_at_its_edges_and_on_the_quay()
    {
        // Three of the checks start at height 14 inside the yard. The last starts 1 m up at z -20
        // and looks toward the water, where the wall has to stop someone on the quay.
        MapRules.StoppedByAnInvisibleWall(map, new Vector3(0, 14, 40), Vector3.UnitX, 110.5f);
        MapRules.StoppedByAnInvisibleWall(map, new Vector3(0, 14, 40), -Vector3.UnitX, 110.5f);
        MapRules.StoppedByAnInvisibleWall(map, new Vector3(20, 14, 40), Vector3.UnitZ, 70.5f);
        MapRules.StoppedByAnInvisibleWall(map, new Vector3(-80, 1, -20), -Vector3.UnitZ, 30f);
    }
}
