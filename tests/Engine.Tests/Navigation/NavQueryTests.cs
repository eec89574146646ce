/*
 * Checks nearest-point and line queries, the baking that follows a scene load, and the answers to
 * unusable coordinates. Many of the tests ask through the static NavMesh calls, which answer from
 * the current mesh, so the result of Bake is often dropped. The scene tests leave the fixture
 * aside: they register a builder callback on a HeadlessHost's world, and LoadNow runs it and leads
 * to the bake. The last class uses the mesh object itself, since it also needs paths and an agent.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Navigation;

[Collection("World")]
public class NavQueryTests
{
    // Ground spans x, z in [-15, 15] at y = 0; its walkable part ends a radius in from the edge.
    [Theory]
    [InlineData(0f, 0.5f, 0f, 1f, true, 0.5f)]     // above the ground: straight down
    [InlineData(0f, 0.5f, 0f, 0.4f, false, 0f)]    // too far above for the distance allowed
    [InlineData(0f, -0.3f, 0f, 1f, true, 0.3f)]    // a little below the surface
    [InlineData(17f, 0f, 0f, 3f, true, 2.3f)]      // beside the map: the nearest edge point
    [InlineData(17f, 0f, 0f, 2f, false, 0f)]       // beside the map, beyond the distance
    public void SamplePosition_finds_the_nearest_point_within_the_distance_only(float x, float y, float z, float max, bool found, float expectedDistance)
    {
        var f = new NavFixture();
        f.Ground();
        // The returned mesh is not kept; the static query below finds it.
        f.Bake();

        bool result = NavMesh.SamplePosition(new Vector3(x, y, z), max, out var hit);

        Assert.Equal(found, result);
        Assert.Equal(found, hit.hit);
        // After a miss only the two flags are checked, not the position or distance.
        if (!found) return;
        // The lower slack is about one agent radius. For x = 17 the walkable edge is at 15 - 0.3 =
        // 14.7, hence 2.3 m, while the bare edge of the ground would give 2 m, which still falls
        // inside the range.
        Assert.InRange(hit.distance, expectedDistance - 0.31f, expectedDistance + 0.01f);
        Assert.InRange(hit.position.Y, -0.01f, 0.01f);
        Assert.True(hit.distance <= max);
        // The distance is measured in three dimensions from the point asked about, so height
        // counts towards the limit too.
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), hit.position), hit.distance, 3);
    }

    [Fact]
    public void SamplePosition_inside_an_obstacle_lands_outside_it()
    {
        var f = new NavFixture();
        f.Ground();
        f.Wall(-1, -1, 1, 1);
        f.Bake();

        // The nearest way out is on the +x side, 1.3 - 0.2 = 1.1 m away and so within the 3 m
        // allowed.
        Assert.True(NavMesh.SamplePosition(new Vector3(0.2f, 0, 0), 3f, out var hit));

        // The larger of |x| and |z| tells how far out of the square the point is. It must reach
        // the half width of 1 plus the 0.3 m radius, less a millimetre for rounding.
        Assert.True(MathF.Max(MathF.Abs(hit.position.X), MathF.Abs(hit.position.Z)) >= 1f + 0.3f - 1e-3f, $"{hit.position}");
    }

    [Fact]
    public void Raycast_along_the_ground_stops_at_a_wall()
    {
        var f = new NavFixture();
        f.Ground();
        f.Wall(-6, 2, 6, 2.5f);
        f.Bake();

        // Raycast returns true when the way is blocked, not when it is free.
        Assert.True(NavMesh.Raycast(new Vector3(0, 0, -3), new Vector3(0, 0, 8), out var blocked));
        Assert.True(blocked.hit);
        // The near face is at z = 2, and an agent's centre stops a radius short of it, around 1.7.
        Assert.InRange(blocked.position.Z, 1.3f, 2f);

        Assert.False(NavMesh.Raycast(new Vector3(0, 0, -3), new Vector3(4, 0, -8), out var clear));
        Assert.False(clear.hit);
        // An unblocked ray still fills in the position, with the end point asked for.
        Assert.True(Vector3.Distance(new Vector3(4, 0, -8), clear.position) < 1e-3f);
    }

    [Fact]
    public void Loading_a_scene_bakes_its_mesh_and_logs_what_was_built()
    {
        var host = new HeadlessHost();
        var world = host.World;
        NavigationSystem.For(world);
        world.Scenes.Register("Yard", _ =>
        {
            var o = new SceneObject("Ground");
            o.Transform.Position = new Vector3(0, -0.5f, 0);
            o.AddComponent(new BoxCollider { size = new Vector3(20, 1, 20), walkable = true });
        });

        // Nothing here calls Bake, so the mesh must come from the load itself.
        world.Scenes.LoadNow("Yard");

        Assert.True(world.Log.Contains("Navigation mesh for scene 'Yard'"));
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0.2f, 3), 1f, out _));

        // A scene without ground must also drop the previous mesh; otherwise this same query would
        // still succeed on the yard that is gone.
        world.Scenes.Register("Empty", _ => { });
        world.Scenes.LoadNow("Empty");
        Assert.False(NavMesh.SamplePosition(new Vector3(3, 0.2f, 3), 1f, out _));
    }

    [Fact]
    public void A_scene_of_the_same_geometry_keeps_the_last_mesh_and_other_geometry_is_baked_anew()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var nav = NavigationSystem.For(world);
        // The wall's position changes the geometry, the lamp does not. Day and Night therefore
        // differ only in the lamp, Moved and Night only in the wall.
        void Yard(float wallX, bool lamp)
        {
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { size = new Vector3(20, 1, 20), walkable = true });
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(wallX, 1, 0);
            wall.AddComponent(new BoxCollider { size = new Vector3(1, 2, 8) });
            if (lamp) new SceneObject("Lamp").AddComponent(new Light { kind = LightKind.Point }); // lights and looks are no geometry
        }
        world.Scenes.Register("Day", _ => Yard(3, lamp: false));
        world.Scenes.Register("Night", _ => Yard(3, lamp: true));
        world.Scenes.Register("Moved", _ => Yard(4, lamp: true));

        world.Scenes.LoadNow("Day");
        var day = nav.Mesh;
        world.Scenes.LoadNow("Night");
        // The very same object is expected, not merely an equal mesh.
        Assert.Same(day, nav.Mesh);
        Assert.True(world.Log.Contains("Navigation mesh for scene 'Night': the same geometry as the last bake"));

        world.Scenes.LoadNow("Moved");
        Assert.NotSame(day, nav.Mesh);
        Assert.False(world.Log.Contains("Navigation mesh for scene 'Moved': the same geometry"));
        // A bake asked for by name always builds afresh.
        var moved = nav.Mesh;
        // The geometry has not changed since the last load, so only a bake that skips the reuse
        // check can return a different object.
        Assert.NotSame(moved, nav.Bake());
    }

    [Fact]
    public void An_agent_built_with_its_scene_stands_on_the_mesh_baked_after_the_load()
    {
        var host = new HeadlessHost();
        var world = host.World;
        // Assigned inside the callback, so it stays null until the scene has loaded.
        NavAgent? agent = null;
        world.Scenes.Register("Yard", _ =>
        {
            // The agent is built (and enabled) before the ground exists: the bake after the load must still find it.
            var soldier = new SceneObject("Soldier");
            soldier.Transform.Position = new Vector3(2, 0.5f, 2);
            agent = new NavAgent();
            soldier.AddComponent(agent);
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { size = new Vector3(20, 1, 20), walkable = true });
        });

        world.Scenes.LoadNow("Yard");

        Assert.True(agent!.isOnNavMesh);
        // The agent was built at y = 0.5 and must have been set down on the surface.
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
        Assert.True(agent.SetDestination(new Vector3(-4, 0, -4)));
        // The second argument is a limit in steps, here 600, so an agent that never arrives fails
        // the test instead of hanging it.
        Assert.True(host.StepUntil(() => agent.remainingDistance == 0f, 60 * 10));
    }

    [Fact]
    public void A_collider_that_is_a_trigger_or_carries_an_agent_is_no_obstacle()
    {
        var f = new NavFixture();
        f.Ground();
        // The flag is set after the collider joined the world but before the bake reads it.
        f.Wall(-2, -2, 2, 2).isTrigger = true;
        var body = f.Box("Body", new Vector3(6, 1, 0), new Vector3(0.6f, 2, 0.6f), walkable: false);
        body.SceneObject.AddComponent(new NavAgent());
        f.Bake();

        // A reach of 0.1 m proves there is no hole: were the wall an obstacle, the nearest ground
        // would be 2.3 m away, and around the body 0.6 m.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), 0.1f, out _));
        Assert.True(NavMesh.SamplePosition(new Vector3(6, 0, 0), 0.1f, out _));
    }
}

[Collection("World")]
public class NavBadInputTests
{
    /// <summary>
    /// One coordinate that is not a number, one that is infinite, and one that is finite but far
    /// beyond the ground.
    /// </summary>
    public static TheoryData<Vector3> Points => new()
    {
        new Vector3(float.NaN, 0, 0),
        new Vector3(0, float.PositiveInfinity, 0),
        new Vector3(1e12f, 0, -1e12f),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Points_that_are_no_place_on_the_map_are_answered_without_a_crash(Vector3 bad)
    {
        var f = new NavFixture();
        f.Ground();
        var mesh = f.Bake();
        var path = new NavPath();

        Assert.False(mesh.SamplePosition(bad, 5f, out _));
        Assert.False(mesh.CalculatePath(bad, Vector3.Zero, path));
        Assert.Equal(NavPathStatus.Invalid, path.status);
        // Kept in a variable because the expected answer differs by case. Checking X and Y is
        // enough, as Z is finite in all three points.
        bool found = mesh.CalculatePath(Vector3.Zero, bad, path);
        // A far but real point gives a partial path to the map's edge; a point that is not a number gives none.
        Assert.Equal(float.IsFinite(bad.X) && float.IsFinite(bad.Y), found);
        // From a start that is not on the mesh the ray reports blocked, so a caller cannot take it
        // for a clear way.
        Assert.True(mesh.Raycast(bad, Vector3.Zero, out _));
        var agent = f.Agent(Vector3.Zero);
        Assert.False(agent.Warp(bad));
    }
}
