/*
 * Checks how a NavAgent plans, walks and reports its state on a freshly baked mesh. Levels are
 * built first, then baked, then given an agent; SetDestination plans at once, and stepping the
 * host moves the agent. The tests compare its position with what it reports: remaining distance,
 * path status, velocity and desired velocity. Besides plain walks they cover walls, a ramp,
 * stopping, warping, disabling, partial or missing paths, and two agents competing for one point.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Navigation;

[Collection("World")]
public class NavAgentTests
{
    /// <summary>
    /// Places the agent after the bake and plays no frame, so callers that need a settled agent
    /// step the host themselves.
    /// </summary>
    static (NavFixture, NavAgent) OnGround(Vector3 at, Action<NavAgent>? setup = null)
    {
        var f = new NavFixture();
        f.Ground();
        f.Bake();
        return (f, f.Agent(at, setup));
    }

    [Fact]
    public void Before_any_destination_the_remaining_distance_is_infinite()
    {
        var (f, agent) = OnGround(Vector3.Zero);
        f.Host.Step();

        Assert.True(agent.isOnNavMesh);
        Assert.False(agent.hasPath);
        Assert.False(agent.pathPending);
        // Infinity stands for "not known". It differs from the 0 that an agent reports after
        // ResetPath, so code waiting for arrival does not take a new agent for one that has
        // arrived.
        Assert.True(float.IsPositiveInfinity(agent.remainingDistance));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.5f, false)]
    [InlineData(2f, true)]
    public void Agent_arrives_within_its_stopping_distance_and_stands(float stopping, bool braking)
    {
        var (f, agent) = OnGround(new Vector3(-8, 0, -8), a => { a.stoppingDistance = stopping; a.autoBraking = braking; });
        var goal = new Vector3(6, 0, 4);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.hasPath);
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        // No step has been played, so the path was planned inside SetDestination. On open ground
        // its length is the straight line, about 18.44 m here.
        Assert.Equal(Vector3.Distance(new Vector3(-8, 0, -8), goal), agent.remainingDistance, 3);

        Assert.True(f.WalkUntilArrived(agent));
        float left = NavFixture.Flat(agent.Transform.Position, goal);
        // The agent may stop up to 0.1 m inside the stopping distance but hardly outside it: for 2
        // m, between 1.9 and 2.001. For 0 the lower bound says nothing, so the exact check below
        // covers that case.
        Assert.InRange(left, stopping - 0.1f, stopping + 1e-3f);
        Assert.Equal(left, agent.remainingDistance, 3);
        if (stopping == 0) Assert.Equal(0f, agent.remainingDistance);
        var standing = agent.Transform.Position;
        f.Host.Advance(1f);
        // Compared exactly, because an agent that has arrived must not drift at all during the
        // extra second.
        Assert.Equal(standing, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void Destination_reads_back_as_the_end_of_the_path_on_the_ground()
    {
        var (f, agent) = OnGround(new Vector3(-8, 0, 0));

        agent.destination = new Vector3(5, 1.2f, 3); // a marker above the ground

        Assert.True(agent.hasPath);
        // The point 1.2 m up is brought down to the mesh, and the property returns that point and
        // not the one assigned.
        Assert.Equal(new Vector3(5, 0, 3), agent.destination);
        Assert.True(f.WalkUntilArrived(agent));
        Assert.True(Vector3.Distance(agent.destination, agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Agent_accelerates_to_its_speed_and_needs_the_time_the_distance_takes()
    {
        var (f, agent) = OnGround(new Vector3(-10, 0, 0), a => { a.speed = 4f; a.acceleration = 8f; });
        agent.SetDestination(new Vector3(10, 0, 0));

        f.Host.Step(3);
        // 8 m/s² over 3/60 s gives 0.4 m/s.
        Assert.InRange(agent.velocity.Length(), 0.3f, 0.5f); // 8 m/s² for three frames
        // The desired velocity has the full 4 m/s from the start; the actual velocity catches up
        // at the rate of the acceleration.
        Assert.InRange(agent.desiredVelocity.Length(), 3.99f, 4.01f);
        Assert.True(agent.desiredVelocity.X > 0);
        f.Host.Advance(1.5f);
        // Reaching 4 m/s at 8 m/s² takes 0.5 s, so the speed is steady by now, and braking is
        // still far off.
        Assert.Equal(4f, agent.velocity.Length(), 3);

        // Counts the frames already played: 3 steps plus 1.5 s at 60 a second. The cap of 2000
        // ends the loop for an agent that never arrives, and its 33 s then fail the range.
        int frames = 3 + 90;
        while (agent.remainingDistance > 0 && frames < 2000) { f.Host.Step(); frames++; }
        // 20 m at 4 m/s with a quarter second to reach speed and about as long to brake: near 5.5 s in all.
        float seconds = frames / 60f;
        // Each speed change lasts 0.5 s and covers 1 m where full speed would cover 2, so it costs
        // 0.25 s: 5 + 0.25 + 0.25 = 5.5 s.
        Assert.InRange(seconds, 5.2f, 6.2f);
    }

    [Fact]
    public void Walking_agent_goes_round_a_wall_without_entering_it()
    {
        var f = new NavFixture();
        f.Ground();
        // The arguments are the two corners in X and Z: 12 m wide and 0.5 m deep, lying across the
        // straight line from start to goal.
        f.Wall(-6, -0.25f, 6, 0.25f);
        f.Bake();
        var agent = f.Agent(new Vector3(0, 0, -5), a => a.speed = 5f);
        agent.SetDestination(new Vector3(0, 0, 5));

        bool arrived = f.Host.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            // Checked after each step, so a short cut through the wall fails even if the goal is
            // reached. The box is the wall grown by 0.3 m: 6 + 0.3 and 0.25 + 0.3.
            Assert.False(p.X > -6.3f && p.X < 6.3f && p.Z > -0.55f && p.Z < 0.55f, $"agent inside the wall's margin at {p}");
            return agent.remainingDistance == 0f;
        }, 60 * 20);

        Assert.True(arrived);
        Assert.True(NavFixture.Flat(agent.Transform.Position, new Vector3(0, 0, 5)) < 1e-3f);
    }

    [Fact]
    public void Agent_moved_behind_a_wall_while_walking_finds_a_new_way_round()
    {
        var f = new NavFixture();
        f.Ground();
        f.Wall(-6, -0.25f, 6, 0.25f);
        f.Bake();
        var agent = f.Agent(new Vector3(-3, 0, -3));
        agent.SetDestination(new Vector3(3, 0, -3));
        f.Host.Advance(0.5f);

        // Start and goal are both on the other side of the wall. No new SetDestination follows, so
        // the agent has to notice by itself that its old path no longer fits.
        agent.Transform.Position = new Vector3(0, 0, 3); // something else carried it over the wall

        Assert.True(f.WalkUntilArrived(agent, 20f));
        Assert.True(NavFixture.Flat(agent.Transform.Position, new Vector3(3, 0, -3)) < 1e-3f);
    }

    [Fact]
    public void Agent_snaps_to_the_ground_and_climbs_a_ramp_to_the_roof()
    {
        var f = new NavFixture();
        f.Ground(40, 40);
        f.Box("Building", new Vector3(10, 1.5f, 0), new Vector3(6, 3, 6), walkable: true);
        // With a rise of 3 m at 30 degrees the slope is 3 / 0.5 = 6 m long, plus 0.4 m so that
        // both ends overlap, and it covers about 5.2 m of ground.
        float len = 3f / MathF.Sin(30 * MathUtil.Deg2Rad) + 0.4f, run = 3f / MathF.Tan(30 * MathUtil.Deg2Rad);
        // The building's near side is at x = 7, so the centre lies half the run before it. At 1.4
        // m high, plus about 0.115 m for half the tilted thickness, the upper surface meets the
        // roof edge at about 3.02 m.
        f.Box("Ramp", new Vector3(7 - run / 2, 1.4f, 0), new Vector3(len, 0.2f, 2.5f), walkable: true, new Vector3(0, 0, 30));
        f.Bake();
        var agent = f.Agent(new Vector3(-5, 0.8f, 0));
        f.Host.Step();
        // The agent was placed 0.8 m up, and one step has brought it down to the ground.
        Assert.Equal(0f, agent.Transform.Position.Y, 2);

        agent.SetDestination(new Vector3(11, 3, 1));
        float highest = 0, lastY = 0;
        bool arrived = f.Host.StepUntil(() =>
        {
            float y = agent.Transform.Position.Y;
            // Compares with the previous frame and allows 5 cm of dip. Together with the next
            // check it demands a steady climb along the ramp, not a jump up the side of the
            // building.
            Assert.True(y >= lastY - 0.05f, $"the climb went down from {lastY} to {y}");
            Assert.True(y - lastY < 0.2f, $"the climb jumped from {lastY} to {y}");
            lastY = y;
            highest = MathF.Max(highest, y);
            return agent.remainingDistance == 0f;
        }, 60 * 20);

        Assert.True(arrived);
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        Assert.Equal(3f, agent.Transform.Position.Y, 1);
    }

    [Fact]
    public void ResetPath_leaves_a_standing_agent_with_nothing_left_to_walk()
    {
        var (f, agent) = OnGround(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        f.Host.Advance(0.5f);

        agent.ResetPath();
        // Taken right after the reset, while the agent had been walking. The equality below
        // therefore means that it stops dead and does not coast.
        var at = agent.Transform.Position;
        f.Host.Advance(1f);

        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
    }

    [Fact]
    public void A_stopped_agent_halts_keeps_its_path_and_goes_on_when_resumed()
    {
        var (f, agent) = OnGround(new Vector3(-10, 0, 0), a => a.acceleration = 20f);
        agent.SetDestination(new Vector3(10, 0, 0));
        f.Host.Advance(1f);

        agent.isStopped = true;
        // A stopped agent may need time to brake, so its resting position is read after this half
        // second. The higher acceleration set above shortens the braking.
        f.Host.Advance(0.5f);
        var halted = agent.Transform.Position;
        float left = agent.remainingDistance;
        f.Host.Advance(1f);

        Assert.Equal(halted, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.hasPath);
        // The rest stays where it was because the path is kept, and clearing isStopped is enough
        // to go on without a new destination.
        Assert.Equal(left, agent.remainingDistance, 4);

        agent.isStopped = false;
        Assert.True(f.WalkUntilArrived(agent));
        Assert.True(NavFixture.Flat(agent.Transform.Position, new Vector3(10, 0, 0)) < 1e-3f);
    }

    [Fact]
    public void Warp_moves_onto_the_mesh_and_plans_the_walk_again_from_there()
    {
        var (f, agent) = OnGround(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        f.Host.Advance(0.5f);

        Assert.True(agent.Warp(new Vector3(5, 0.5f, 5)));
        // The height of 0.5 is dropped to the mesh, as with a destination.
        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // The old destination survives the warp and is planned again at once: from (5, 5) to (10,
        // 0) is about 7.07 m.
        Assert.Equal(Vector3.Distance(new Vector3(5, 0, 5), new Vector3(10, 0, 0)), agent.remainingDistance, 3);

        Assert.False(agent.Warp(new Vector3(100, 0, 0)));
        // A warp to a point with no mesh near it returns false and leaves the agent where the last
        // good warp put it.
        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);

        Assert.True(f.WalkUntilArrived(agent));
        Assert.True(NavFixture.Flat(agent.Transform.Position, new Vector3(10, 0, 0)) < 1e-3f);
    }

    [Fact]
    public void An_agent_off_the_mesh_is_not_on_it_and_gets_an_invalid_path()
    {
        // x = 40 lies beyond the baked ground, too far away for the agent to be pulled onto it.
        var (f, agent) = OnGround(new Vector3(40, 0, 0));
        f.Host.Step();

        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.Equal(NavPathStatus.Invalid, agent.pathStatus);
        Assert.False(agent.hasPath);
        // The failed request leaves no distance to report, so this reads the same as before any
        // destination.
        Assert.True(float.IsPositiveInfinity(agent.remainingDistance));
        f.Host.Advance(1f);
        Assert.Equal(new Vector3(40, 0, 0), agent.Transform.Position);
    }

    [Fact]
    public void Agent_to_an_unreachable_point_walks_its_partial_path_and_reports_it()
    {
        var f = new NavFixture();
        f.Ground();
        f.Wall(4, 4, 10, 4.5f); f.Wall(4, 9.5f, 10, 10); f.Wall(4, 4, 4.5f, 10); f.Wall(9.5f, 4, 10, 10);
        f.Bake();
        var agent = f.Agent(new Vector3(-5, 0, 7));

        // A partial path still counts as accepted. The status, not the return value, tells whether
        // the goal itself can be reached.
        Assert.True(agent.SetDestination(new Vector3(6, 0, 7)));
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        // Arrival here means the end of the partial path. The status stays Partial afterwards, so
        // a caller can still tell the difference.
        Assert.True(f.WalkUntilArrived(agent));
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        // The outer face of the nearest wall is at x = 4 and the agent comes from the left, so it
        // must end close in front of that face.
        Assert.InRange(agent.Transform.Position.X, 2.5f, 4f);
    }

    [Fact]
    public void A_disabled_agent_stands_still_and_is_not_on_the_mesh()
    {
        var (f, agent) = OnGround(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        f.Host.Advance(0.5f);

        agent.Enabled = false;
        var at = agent.Transform.Position;
        f.Host.Advance(1f);

        Assert.Equal(at, agent.Transform.Position);
        Assert.False(agent.isOnNavMesh);
        // Disabling drops the path, so the agent needs a new destination after it is enabled
        // again.
        Assert.False(agent.hasPath);
        Assert.False(agent.SetDestination(Vector3.Zero));

        agent.Enabled = true;
        // Back on the mesh as soon as it is enabled, without a step in between.
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));
        Assert.True(f.WalkUntilArrived(agent));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rotation_follows_the_travel_only_when_the_agent_controls_it(bool updateRotation)
    {
        var (f, agent) = OnGround(Vector3.Zero, a => { a.updateRotation = updateRotation; a.angularSpeed = 360f; });
        agent.SetDestination(new Vector3(10, 0, 0)); // to the right of the agent's forward (+Z)

        // The quarter turn takes 90 / 360 = 0.25 s, so one second is ample.
        f.Host.Advance(1f);

        var forward = agent.Transform.Forward;
        if (updateRotation) Assert.True(forward.X > 0.99f, $"{forward}");
        else Assert.Equal(Vector3.UnitZ, forward);
    }

    [Fact]
    public void An_agent_that_only_steers_leaves_its_object_where_it_is()
    {
        var (f, agent) = OnGround(Vector3.Zero, a => a.updatePosition = false);
        agent.SetDestination(new Vector3(0, 0, 10));

        f.Host.Advance(1f);

        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        // Steering is still worked out although the object does not move, so other code can read
        // this velocity and do the moving.
        Assert.True(agent.desiredVelocity.Z > 3f);
        agent.Transform.Position = new Vector3(0, 0, 9.5f); // something else moved it
        f.Host.Step();
        // The rest is measured from where the object now is: 10 - 9.5 = 0.5 m.
        Assert.InRange(agent.remainingDistance, 0.49f, 0.51f);
    }

    [Fact]
    public void Two_agents_sent_to_the_same_point_end_beside_each_other()
    {
        var f = new NavFixture();
        f.Ground();
        f.Bake();
        var a = f.Agent(new Vector3(-6, 0, 0), x => x.radius = 0.4f);
        // Starting 0.2 m off the mirror position gives this agent a slightly shorter way, about
        // 7.68 m against 7.81 m, so the two do not meet in perfect symmetry.
        var b = f.Agent(new Vector3(6, 0, 0.2f), x => x.radius = 0.4f);
        a.SetDestination(new Vector3(0, 0, 5));
        b.SetDestination(new Vector3(0, 0, 5));

        f.Host.Advance(8f);

        float apart = NavFixture.Flat(a.Transform.Position, b.Transform.Position);
        // Two radii of 0.4 m mean the centres must stay 0.8 m apart; 2 cm of overlap is tolerated.
        Assert.True(apart >= 0.8f - 0.02f, $"agents {apart} m apart");
        // They cannot both stand on the goal, so each is allowed to end up to 1.5 m from it.
        Assert.True(NavFixture.Flat(a.Transform.Position, new Vector3(0, 0, 5)) < 1.5f);
        Assert.True(NavFixture.Flat(b.Transform.Position, new Vector3(0, 0, 5)) < 1.5f);
    }
}
