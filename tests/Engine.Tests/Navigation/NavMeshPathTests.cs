/*
 * Bakes small box levels whose geometry can be worked out by hand and checks the paths and ground
 * points the mesh gives back. A test adds its colliders to a NavFixture, bakes, and then queries
 * the returned mesh. CalculatePath writes into a NavPath that the caller supplies, so the asserts
 * read that object's status and corners as well as the returned flag. The first class deals mainly
 * with routes and how they fail, the second with which surfaces count as ground at all.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Navigation;

/// <summary>
/// xUnit runs classes of the same collection one after another. The static NavMesh calls take no
/// world, so they depend on shared state that tests running side by side could disturb.
/// </summary>
[Collection("World")]
public class NavMeshPathTests
{
    /// <summary>True when the segment passes through the box footprint (x0..x1, z0..z1), sampled finely.</summary>
    static bool Crosses(Vector3 a, Vector3 b, float x0, float z0, float x1, float z1)
    {
        // Both ends are sampled, 201 points in all; on a 12 m segment they lie 6 cm apart.
        for (int i = 0; i <= 200; i++)
        {
            var p = Vector3.Lerp(a, b, i / 200f);
            // The comparisons are strict, so a corner lying exactly on the rectangle's edge is not
            // a crossing. Height is ignored.
            if (p.X > x0 && p.X < x1 && p.Z > z0 && p.Z < z1) return true;
        }
        return false;
    }

    [Fact]
    public void Path_goes_around_a_wall_and_keeps_the_agent_radius_from_it()
    {
        var f = new NavFixture();
        f.Ground();
        // The wall covers x from -6 to 6 across the direct line at x = 0, while the ground reaches
        // 15 m each way and leaves room to pass at both ends.
        f.Wall(-6, -0.25f, 6, 0.25f);
        var mesh = f.Bake();
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path));

        Assert.Equal(NavPathStatus.Complete, path.status);
        // The corners include the start and the end, so three means at least one turn.
        Assert.True(path.corners.Count >= 3, "a straight line would cross the wall: " + string.Join(" ", path.corners));
        Assert.Equal(new Vector3(0, 0, -5), path.corners[0]);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), path.corners[^1]) < 1e-3f);
        // The wall's footprint is grown by the radius on each side, because the path is walked by
        // the agent's centre.
        float r = mesh.Settings.agentRadius;
        for (int i = 1; i < path.corners.Count; i++)
            Assert.False(Crosses(path.corners[i - 1], path.corners[i], -6 - r, -0.25f - r, 6 + r, 0.25f + r),
                $"segment {i} comes within the agent radius of the wall: " + string.Join(" ", path.corners));
        // Round one end of the wall: at least 2 * sqrt(6² + 5²) long, and not absurdly longer.
        float length = path.Length();
        // The shortest way touches the wall's end at (6, 0): 7.81 m there and 7.81 m back, so the
        // range is 15.62 to 18.62 m.
        Assert.InRange(length, 2 * MathF.Sqrt(36 + 25), 2 * MathF.Sqrt(36 + 25) + 3f);
    }

    [Fact]
    public void Open_ground_gives_a_straight_path_of_two_corners()
    {
        var f = new NavFixture();
        f.Ground();
        var mesh = f.Bake();
        var path = new NavPath();

        // The offset of 20 by 17 m is neither along an axis nor diagonal, so a route left in grid
        // directions would need a bend and a third corner.
        mesh.CalculatePath(new Vector3(-10, 0, -10), new Vector3(10, 0, 7), path);

        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.Equal(2, path.corners.Count);
    }

    [Fact]
    public void Unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var f = new NavFixture();
        f.Ground();
        // A closed room of four walls: its inside is ground that cannot be reached from outside.
        f.Wall(4, 4, 10, 4.5f); f.Wall(4, 9.5f, 10, 10); f.Wall(4, 4, 4.5f, 10); f.Wall(9.5f, 4, 10, 10);
        var mesh = f.Bake();
        var path = new NavPath();

        // The call returns true even though the target is sealed in: the flag says that a path was
        // written, the status says whether it arrives.
        Assert.True(mesh.CalculatePath(new Vector3(-5, 0, 7), new Vector3(6, 0, 7), path));

        Assert.Equal(NavPathStatus.Partial, path.status);
        var end = path.corners[^1];
        // Ends just outside the room's west wall, the reachable point nearest the target.
        Assert.InRange(end.X, 2.5f, 4f);
        Assert.InRange(end.Z, 6f, 8f);
        // The room's floor and the ground outside have no connection, so they cannot be one area.
        Assert.True(mesh.AreaCount >= 2);
    }

    [Theory]
    [InlineData(0f, 40f, 0f)]      // high above the ground
    [InlineData(60f, 0f, 0f)]      // beside the map
    public void Start_off_the_mesh_gives_an_invalid_path(float x, float y, float z)
    {
        var f = new NavFixture();
        f.Ground();
        var mesh = f.Bake();
        var path = new NavPath();
        // A stale corner is put in first, so the final check proves that a failed query empties a
        // reused path.
        path.corners.Add(Vector3.One);

        Assert.False(mesh.CalculatePath(new Vector3(x, y, z), Vector3.Zero, path));

        Assert.Equal(NavPathStatus.Invalid, path.status);
        Assert.Empty(path.corners);
    }

    [Fact]
    public void Without_walkable_ground_there_is_no_mesh_and_queries_fail()
    {
        var f = new NavFixture();
        f.Box("Crate", Vector3.Zero, Vector3.One, walkable: false);
        // Bakes through Nav directly, because the fixture's own Bake throws when the result is
        // null.
        Assert.Null(f.Nav.Bake());
        Assert.True(f.World.Log.Contains("no walkable ground"));
        var path = new NavPath();

        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavPathStatus.Invalid, path.status);
        // Even a 100 m reach finds nothing, and the query answers false instead of throwing.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, 100f, out var hit));
        Assert.False(hit.hit);
    }

    [Fact]
    public void A_ramp_leads_to_the_roof_and_without_it_the_roof_is_unreachable()
    {
        // Both levels are the same but for the ramp, so the ramp alone accounts for the different
        // outcome.
        foreach (bool withRamp in new[] { true, false })
        {
            var f = new NavFixture();
            f.Ground(40, 40);
            // A building 3 m high, its roof ground; a 30° ramp from the ground up to its west edge.
            f.Box("Building", new Vector3(10, 1.5f, 0), new Vector3(6, 3, 6), walkable: true);
            if (withRamp)
            {
                // At 30° a 3 m rise needs 6 m of slope over a run of 5.2 m. The extra 0.4 m
                // carries the ramp 0.2 m past each end, so it overlaps the ground and the roof
                // edge at x = 7.
                float len = 3f / MathF.Sin(30 * MathUtil.Deg2Rad) + 0.4f;
                float run = 3f / MathF.Tan(30 * MathUtil.Deg2Rad);
                f.Box("Ramp", new Vector3(7 - run / 2, 1.5f - 0.1f, 0), new Vector3(len, 0.2f, 2.5f), walkable: true, new Vector3(0, 0, 30));
            }
            var mesh = f.Bake();
            var path = new NavPath();

            mesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(11, 3, 1), path);

            if (withRamp)
            {
                Assert.Equal(NavPathStatus.Complete, path.status);
                Assert.InRange(path.corners[^1].Y, 2.9f, 3.1f);
            }
            else
            {
                Assert.Equal(NavPathStatus.Partial, path.status);
                // The partial path ends on the ground beside the building, not on the roof above
                // it.
                Assert.InRange(path.corners[^1].Y, -0.1f, 0.1f);
            }
        }
    }

    [Fact]
    public void Walls_are_not_ground_under_a_roof_too_low_to_stand()
    {
        var f = new NavFixture();
        f.Ground();
        // A slab 1 m above the ground: the ground under it has too little headroom.
        f.Box("Slab", new Vector3(0, 1.1f, 0), new Vector3(6, 0.2f, 6), walkable: false);
        var mesh = f.Bake();

        // The slab itself is not walkable, so neither its top nor the floor below may answer; the
        // nearest ground lies beyond its 3 m half width.
        Assert.True(mesh.SamplePosition(Vector3.Zero, 10f, out var hit));
        Assert.True(MathF.Abs(hit.position.X) >= 3f || MathF.Abs(hit.position.Z) >= 3f, $"sampled {hit.position} under the slab");
    }
}

/// <summary>
/// The step and slope cases rely on the default bake limits, since no test here sets them. Moving
/// the step limit out of 0.3 to 0.6 m, or the slope limit out of 30 to 60 degrees, flips an
/// expectation.
/// </summary>
[Collection("World")]
public class NavMeshGroundTests
{
    [Theory]
    [InlineData(0.3f, NavPathStatus.Complete)]
    [InlineData(0.6f, NavPathStatus.Partial)]
    public void A_platform_is_reached_only_over_a_step_an_agent_can_climb(float stepHeight, NavPathStatus expected)
    {
        var f = new NavFixture();
        f.Ground();
        f.Box("Platform", new Vector3(6, stepHeight / 2, 0), new Vector3(6, stepHeight, 6), walkable: true);
        var mesh = f.Bake();
        var path = new NavPath();

        mesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, stepHeight, 0), path);

        Assert.Equal(expected, path.status);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void A_slope_is_ground_only_up_to_the_slope_limit(float degrees, bool walkable)
    {
        var f = new NavFixture();
        f.Ground();
        f.Box("Slope", new Vector3(0, 0, 0), new Vector3(6, 0.2f, 4), walkable: true, new Vector3(0, 0, degrees));
        var mesh = f.Bake();

        // A point on the slope's surface 1 m up it from the middle.
        float up = MathF.Sin(degrees * MathUtil.Deg2Rad), along = MathF.Cos(degrees * MathUtil.Deg2Rad);
        // At 30° the point is (0.87, 0.6, 0), about 1.5 cm under the slope's top. The flat ground
        // is 0.6 m below it, out of the 0.2 m reach, so it cannot answer in the slope's place.
        var onSlope = new Vector3(along, up + 0.1f, 0);
        bool found = mesh.SamplePosition(onSlope, 0.2f, out _);

        Assert.Equal(walkable, found);
    }

    [Fact]
    public void Ground_under_a_high_deck_and_the_deck_are_both_walkable_and_told_apart_by_height()
    {
        var f = new NavFixture();
        f.Ground();
        f.Box("Deck", new Vector3(0, 3f, 0), new Vector3(8, 0.2f, 8), walkable: true);
        var mesh = f.Bake();

        // Each query starts 0.2 m above its own level and reaches 0.5 m, too little to touch the
        // other level about 3 m away.
        Assert.True(mesh.SamplePosition(new Vector3(0, 0.2f, 0), 0.5f, out var below));
        Assert.Equal(0f, below.position.Y, 2);
        Assert.True(mesh.SamplePosition(new Vector3(0, 3.3f, 0), 0.5f, out var above));
        Assert.Equal(3.1f, above.position.Y, 2);
        // The deck has no way up, so walking from the ground to it stops on the ground below.
        var path = new NavPath();
        mesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(0, 3.1f, 0), path);
        Assert.Equal(NavPathStatus.Partial, path.status);
        Assert.Equal(0f, path.corners[^1].Y, 2);
    }
}
