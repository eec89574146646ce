/*
 * Drives the patrol mover over the fixture's baked ground and follows it through its moving flag
 * and position index. Walker places a template with an agent and a list of positions, and each
 * test then steps frames and watches those two values. Covered are the cyclic order, the wait
 * between legs, removal when something is missing, and skipping a position that cannot be reached.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.NpcAi;

/// <summary>The simple patrol mover.</summary>
[Collection("World")]
public class PatrolTests
{
    /// <summary>
    /// The mover starts at (0, 0, 30), well away from the player at the origin. Only the agent's
    /// radius is set, so the speed of 5 and acceleration of 10 asserted later do not come from
    /// here.
    /// </summary>
    static Patrol Walker(NpcFixture f, float hold, params Vector3[] positions)
    {
        var t = SceneObject.CreateTemplate("Civilian");
        t.AddComponent(new NavAgent { radius = 0.3f });
        t.AddComponent(new Patrol { PatrolHoldTime = hold, PatrolPositions = positions.ToList() });
        return f.World.Instantiate(t, new Vector3(0, 0, 30), Quaternion.Identity).GetComponent<Patrol>()!;
    }

    [Fact]
    public void With_three_positions_the_mover_heads_for_0_then_1_2_0_holding_at_each()
    {
        var f = new NpcFixture();
        var p = Walker(f, 0.5f, new Vector3(5, 0, 30), new Vector3(5, 0, 36), new Vector3(-3, 0, 33));
        var order = new List<int>();
        // Stops after five legs, or after 1200 frames (24 s) so that a stuck mover fails instead
        // of looping forever.
        for (int i = 0; i < 1200 && order.Count < 5; i++)
        {
            f.Host.Step();
            // An index is noted only while moving and only when it differs from the last one, so
            // holding frames and repeated frames of one leg add nothing.
            if (p._moving && (order.Count == 0 || order[^1] != p._patrolPositionIndex)) order.Add(p._patrolPositionIndex);
        }

        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, order);
        var agent = p.GetComponent<NavAgent>()!;
        Assert.Equal(5f, agent.speed);
        Assert.Equal(10f, agent.acceleration);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_mover_without_an_agent_or_without_positions_removes_itself(bool agent, bool positions)
    {
        var f = new NpcFixture();
        var t = SceneObject.CreateTemplate("Civilian");
        if (agent) t.AddComponent<NavAgent>();
        var patrol = new Patrol();
        if (positions) patrol.PatrolPositions.Add(new Vector3(3, 0, 3));
        t.AddComponent(patrol);
        var o = f.World.Instantiate(t);
        f.Host.Step();

        // The whole object is gone, not just the patrol component.
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void A_hold_of_0_still_waits_a_frame_before_the_next_destination()
    {
        var f = new NpcFixture();
        var p = Walker(f, 0f, new Vector3(0, 0, 30), new Vector3(4, 0, 30));

        // It stands on position 0: the first leg is over in its first frame, and the next starts a frame later.
        f.Host.Step();
        Assert.False(p._moving);
        Assert.Equal(0, p._patrolPositionIndex);
        // The index moves on when the next leg starts, not on arrival: frame 1 ends with index 0
        // and not moving, frame 2 with index 1 and moving.
        f.Host.Step();
        Assert.True(p._moving);
        Assert.Equal(1, p._patrolPositionIndex);
    }

    [Fact]
    public void A_position_it_cannot_reach_is_warned_about_once_and_skipped()
    {
        var f = new NpcFixture();
        // Four walls, 2 m out on each side, close off this point.
        var walled = new Vector3(20, 0, 0);
        foreach (var (c, s) in new[] { (new Vector3(20, 1.5f, 2), new Vector3(4, 3, 0.4f)), (new Vector3(20, 1.5f, -2), new Vector3(4, 3, 0.4f)),
                     (new Vector3(22, 1.5f, 0), new Vector3(0.4f, 3, 4)), (new Vector3(18, 1.5f, 0), new Vector3(0.4f, 3, 4)) })
            f.Wall(c, s);
        // The fixture baked its navigation before these walls stood; without a second bake the
        // point would still count as reachable.
        NavigationSystem.For(f.World).Bake();
        var p = Walker(f, 0.2f, new Vector3(0, 0, 30), walled, new Vector3(4, 0, 30));
        var visited = new HashSet<int>();
        // 600 frames are 12 s, enough for several laps between positions 4 m apart, so the single
        // warning counted below holds across laps.
        for (int i = 0; i < 600; i++)
        {
            f.Host.Step();
            visited.Add(p._patrolPositionIndex);
        }

        Assert.Equal(new HashSet<int> { 0, 1, 2 }, visited); // it goes on past the unreachable one
        Assert.Equal(1, f.World.Log.Count("cannot reach patrol position 1"));
        Assert.True(Vector3.Distance(p.Transform.Position, walled) > 5f, "it never went there");
    }
}
