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
        f.Bake();

        bool result = NavMesh.SamplePosition(new Vector3(x, y, z), max, out var hit);

        Assert.Equal(found, result);
        Assert.Equal(found, hit.hit);
        if (!found) return;
        Assert.InRange(hit.distance, expectedDistance - 0.31f, expectedDistance + 0.01f);
        Assert.InRange(hit.position.Y, -0.01f, 0.01f);
        Assert.True(hit.distance <= max);
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), hit.position), hit.distance, 3);
    }

    [Fact]
    public void SamplePosition_inside_an_obstacle_lands_outside_it()
    {
        var f = new NavFixture();
        f.Ground();
        f.Wall(-1, -1, 1, 1);
        f.Bake();

        Assert.True(NavMesh.SamplePosition(new Vector3(0.2f, 0, 0), 3f, out var hit));

        Assert.True(MathF.Max(MathF.Abs(hit.position.X), MathF.Abs(hit.position.Z)) >= 1f + 0.3f - 1e-3f, $"{hit.position}");
    }

    [Fact]
    public void Raycast_along_the_ground_stops_at_a_wall()
    {
        var f = new NavFixture();
        f.Ground();
        f.Wall(-6, 2, 6, 2.5f);
        f.Bake();

        Assert.True(NavMesh.Raycast(new Vector3(0, 0, -3), new Vector3(0, 0, 8), out var blocked));
        Assert.True(blocked.hit);
        Assert.InRange(blocked.position.Z, 1.3f, 2f);

        Assert.False(NavMesh.Raycast(new Vector3(0, 0, -3), new Vector3(4, 0, -8), out var clear));
        Assert.False(clear.hit);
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
            o.AddComponent(new TestBox { size = new Vector3(20, 1, 20), walkable = true });
        });

        world.Scenes.LoadNow("Yard");

        Assert.True(world.Log.Contains("Navigation mesh for scene 'Yard'"));
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0.2f, 3), 1f, out _));

        world.Scenes.Register("Empty", _ => { });
        world.Scenes.LoadNow("Empty");
        Assert.False(NavMesh.SamplePosition(new Vector3(3, 0.2f, 3), 1f, out _));
    }

    [Fact]
    public void A_collider_that_is_a_trigger_or_carries_an_agent_is_no_obstacle()
    {
        var f = new NavFixture();
        f.Ground();
        f.Wall(-2, -2, 2, 2).isTrigger = true;
        var body = f.Box("Body", new Vector3(6, 1, 0), new Vector3(0.6f, 2, 0.6f), walkable: false);
        body.SceneObject.AddComponent(new NavAgent());
        f.Bake();

        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), 0.1f, out _));
        Assert.True(NavMesh.SamplePosition(new Vector3(6, 0, 0), 0.1f, out _));
    }
}
