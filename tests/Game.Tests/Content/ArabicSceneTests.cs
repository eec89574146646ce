using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Content;

/// <summary>The first map as the game loads it: the file, its pieces, where soldiers can walk and what blocks a shot.</summary>
[Collection("World")]
public class ArabicSceneTests : IClassFixture<ArabicSceneFixture>
{
    static readonly int LevelMask = 1 << PhysicsLayers.LevelGeometry;
    readonly ArabicSceneFixture map;

    public ArabicSceneTests(ArabicSceneFixture map) => this.map = map;

    NavMeshData Mesh => map.Mesh ?? throw new InvalidOperationException("the scene baked no navigation mesh");

    [Fact]
    public void The_scene_loads_without_a_warning_or_an_error_and_holds_lighting_camera_village_and_markers()
    {
        Assert.Null(map.Library.LastSceneError);
        var problems = map.World.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text).ToList();
        Assert.Empty(problems);
        // The map's own roots, then the mission session and the level template it placed.
        Assert.Equal(new[] { "Lighting", "MainCamera", "Village", "Markers", "MissionSession" }, map.Scene.Roots.Take(5).Select(r => r.Name));
        var render = map.World.GetSystem<RenderRegistry>();
        Assert.Same(map.Object("Lighting/Sun").GetComponent<Light>(), render.Sun);
        Assert.NotNull(map.Object("MainCamera").GetComponent<Camera>());
        Assert.True(render.Settings!.fog);
        Assert.True(map.World.Log.Contains("Navigation mesh for scene 'ArabicScene'"));
    }

    /// <summary>That the files build without a problem is the content check's (ContentCheckTests).</summary>
    [Fact]
    public void The_map_and_its_props_are_content_files()
    {
        Assert.Contains("ArabicScene", map.Library.SceneNames);
        foreach (var prop in new[] { "House_Small_Ramp", "House_Medium_Ramp", "House_Large_Ramp", "Crate_Stack", "Stall", "Car_Wreck", "Wall_Mud" })
            Assert.Contains("Props/" + prop, map.Library.ResourcePaths);
    }

    /// <summary>What is drawn is what blocks: each drawn piece is level geometry with a collider of the drawn shape's extent.</summary>
    [Fact]
    public void Every_drawn_piece_has_a_static_level_collider_of_its_drawn_size()
    {
        // The map's pieces (the player's weapons and the soldiers of the mission are drawn too, and move).
        var renderers = map.World.FindObjectsOfType<MeshRenderer>().Where(r => r.SceneObject.Path.StartsWith("Village/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            var o = r.SceneObject;
            Assert.True(o.Layer == PhysicsLayers.LevelGeometry, $"{o.Path} is on layer {o.Layer}");
            Assert.True(r.isStatic, $"{o.Path} is not marked static");
            var collider = o.GetComponent<Collider>();
            Assert.True(collider != null && collider.IsStaticGeometry && !collider.isTrigger, $"{o.Path} has no static solid collider");
            Vector3 extent = collider switch
            {
                BoxCollider box => box.size,
                MeshCollider mesh => mesh.vertices.Aggregate(new Vector3(float.MinValue), Vector3.Max) -
                                     mesh.vertices.Aggregate(new Vector3(float.MaxValue), Vector3.Min),
                _ => throw new InvalidOperationException($"{o.Path} has an unexpected {collider.GetType().Name}"),
            };
            Assert.True(Vector3.Distance(extent, r.size) < 0.01f, $"{o.Path}: drawn {r.size}, collider {extent}");
            // A wedge blocks like a wedge; a box would be solid where the slope is open air.
            if (r.mesh == MeshKind.Ramp) Assert.IsType<MeshCollider>(collider);
        }
    }

    public static TheoryData<string> Markers() => new()
    {
        "PlayerStart_Mission_2_1", "PlayerStart_Mission_2_2", "PlayerStart_Mission_2_3", "PlayerStart_Mission_1",
        "HoldoutRoofCentre", "EnemyEntry_North", "EnemyEntry_West", "Extraction", "SquareCentre", "EnemyHQ",
        "MarketStreet_West", "MarketStreet_East",
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void Each_marker_lies_on_the_navigation_mesh_at_its_own_height(string marker)
    {
        var at = map.Marker(marker);
        Assert.True(Mesh.SamplePosition(at, 0.5f, out var hit), $"{marker} at {at} is off the navigation mesh");
        Assert.InRange(hit.position.Y - at.Y, -0.1f, 0.1f);
        Assert.InRange(new Vector2(hit.position.X - at.X, hit.position.Z - at.Z).Length(), 0f, 0.3f);
    }

    [Theory]
    [InlineData("EnemyEntry_North", "SquareCentre")]
    [InlineData("EnemyEntry_West", "SquareCentre")]
    [InlineData("EnemyEntry_North", "EnemyHQ")]
    [InlineData("PlayerStart_Mission_2_1", "SquareCentre")]
    [InlineData("Extraction", "PlayerStart_Mission_2_2")]
    public void Soldiers_walk_a_complete_path_between_the_level_points(string from, string to)
    {
        var path = new NavPath();
        Mesh.CalculatePath(map.Marker(from), map.Marker(to), path);
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.True(Vector3.Distance(path.corners[^1], map.Marker(to)) < 0.5f);
    }

    [Fact]
    public void The_holdout_roof_is_reached_from_the_square_only_up_its_east_ramp()
    {
        var path = new NavPath();
        Mesh.CalculatePath(map.Marker("SquareCentre"), map.Marker("HoldoutRoofCentre"), path);

        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.InRange(path.corners[^1].Y, 3.9f, 4.1f);
        // The parapet closes the roof but for the ramp's opening: the walk climbs over the ramp's footprint.
        var ramp = map.Object("Village/Central_Roof/Ramp").Transform.Position;
        Assert.Contains(Along(path, 0.25f), p => MathF.Abs(p.X - ramp.X) < 2.4f && MathF.Abs(p.Z - ramp.Z) < 1.2f && p.Y is > 0.5f and < 3.5f);
    }

    [Theory]
    [InlineData(38, 22, 38, 4.5, 10)]     // a large house on the east market street, ramp at its back
    [InlineData(2, 45, -6, 4.5, 50)]      // the compound's headquarters
    [InlineData(-30, -24, -30, 3.5, -32)] // a medium house in the south-west quarter
    public void Ramps_lead_from_the_ground_onto_house_roofs(float x, float z, float roofX, float roofY, float roofZ)
    {
        var path = new NavPath();
        Mesh.CalculatePath(new Vector3(x, 0, z), new Vector3(roofX, roofY, roofZ), path);
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.InRange(path.corners[^1].Y, roofY - 0.1f, roofY + 0.1f);
    }

    [Fact]
    public void A_house_without_a_ramp_has_a_roof_no_one_walks_onto()
    {
        var roof = new Vector3(50, 3.5f, 9.5f);   // House_N3 of the east market
        Assert.True(Mesh.SamplePosition(roof, 0.5f, out _));
        var path = new NavPath();
        Mesh.CalculatePath(new Vector3(50, 0, 2), roof, path);
        Assert.NotEqual(NavPathStatus.Complete, path.status);
    }

    /// <summary>Each 3 m alley between market houses: a walk from the street to the lane behind goes straight through it.</summary>
    [Theory]
    [InlineData(31.5, 1)]
    [InlineData(44.5, 1)]
    [InlineData(31.5, -1)]
    [InlineData(40.5, -1)]
    [InlineData(-33.5, 1)]
    [InlineData(-44.5, 1)]
    [InlineData(-31.5, -1)]
    [InlineData(-44.5, -1)]
    public void The_market_alleys_are_passable(float alleyX, int side)
    {
        var street = new Vector3(alleyX, 0, 2 * side);
        var behind = new Vector3(alleyX, 0, 17 * side);
        Assert.True(Mesh.SamplePosition(new Vector3(alleyX, 0, 10 * side), 0.2f, out _), "the alley's middle is off the mesh");
        var path = new NavPath();
        Mesh.CalculatePath(street, behind, path);
        Assert.Equal(NavPathStatus.Complete, path.status);
        // Around the houses would be more than 20 m; through the alley it is the straight 15 m.
        Assert.InRange(path.Length(), 14.9f, 15.5f);
    }

    [Fact]
    public void Vehicles_drive_the_market_street_from_the_west_gap_through_the_square_and_out_of_the_east_gate()
    {
        var from = new Vector3(-77, 1, 0);
        var to = new Vector3(72, 1, 0);
        Assert.False(map.Physics.Linecast(from, to, LevelMask), "something blocks the middle of the market street");
        var path = new NavPath();
        Mesh.CalculatePath(map.Marker("EnemyEntry_West"), map.Marker("Extraction"), path);
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.InRange(path.Length(), 145.9f, 147f);
    }

    [Fact]
    public void A_shot_along_the_stall_row_of_the_market_street_is_stopped_by_a_stall()
    {
        Assert.True(map.Physics.Raycast(new Vector3(58, 0.5f, 4.5f), -Vector3.UnitX, 40, LevelMask, out var hit));
        Assert.StartsWith("Village/Market_East/Stall_N", hit.SceneObject.Path);
        Assert.InRange(hit.Point.X, 52.5f, 53.1f);
    }

    [Theory]
    [InlineData(0, -29, 4.0, "Village/Central_Roof/Body")]
    // Off the cylinders' axes: a ray exactly along a mesh collider's edge passes between its triangles.
    [InlineData(12.4, 12.3, 12.0, "Village/Square/Water_Tower/Tank")]
    [InlineData(38, 10, 4.5, "Village/Market_East/House_N2/Body")]
    [InlineData(-7.7, 7.4, 1.0, "Village/Square/Well/Ring")]
    [InlineData(23.9, 15.5, 1.402, "Village/Market_East/House_N1/Ramp")] // 40° slope: 3.5 m × 1.671 / 4.171 up
    [InlineData(0, 0, 0.04, "Village/Ground/Square_Paving")]
    public void A_ray_straight_down_meets_the_top_of_what_stands_there(float x, float z, float top, string piece)
    {
        Assert.True(map.Physics.Raycast(new Vector3(x, 30, z), -Vector3.UnitY, 40, LevelMask, out var hit));
        Assert.Equal(piece, hit.SceneObject.Path);
        Assert.InRange(hit.Point.Y, top - 0.02f, top + 0.02f);
    }

    [Fact]
    public void The_holdout_parapet_covers_a_crouching_defender_and_the_map_is_closed_by_invisible_walls()
    {
        // A shot at crouching chest height from the square toward the roof's north edge meets the parapet.
        Assert.True(map.Physics.Raycast(new Vector3(0, 4.8f, -10), -Vector3.UnitZ, 30, LevelMask, out var parapet));
        Assert.Equal("Village/Central_Roof/Parapet_North", parapet.SceneObject.Path);
        // Above the dunes, the boundary walls at the map's edge stop a walker (and are not drawn).
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            Assert.True(map.Physics.Raycast(new Vector3(0, 8, 0) + dir * 60, dir, 40, LevelMask, out var wall));
            Assert.StartsWith("Village/Edges/Boundary_", wall.SceneObject.Path);
            Assert.InRange(Vector3.Dot(wall.Point, dir), 79.9f, 80.1f);
            Assert.Null(wall.SceneObject.GetComponent<MeshRenderer>());
        }
    }

    /// <summary>Points every <paramref name="step"/> metres along a path's corners.</summary>
    static IEnumerable<Vector3> Along(NavPath path, float step)
    {
        for (int i = 1; i < path.corners.Count; i++)
        {
            var a = path.corners[i - 1];
            var b = path.corners[i];
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / step));
            for (int k = 0; k <= n; k++) yield return Vector3.Lerp(a, b, k / (float)n);
        }
    }
}
