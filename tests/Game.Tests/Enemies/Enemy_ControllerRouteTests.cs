/*
 * Walks soldiers along patrol routes and checks which waypoints they report, in what order and
 * when. Follower builds the route and a soldier with onStart set, so the walk begins once frames
 * are run, with no alert or other call. Each "at" entry in the recorder carries the waypoint's
 * index in the route, and the loop types are told apart by the sequence of those entries. Other
 * tests cover faulty or missing routes through the world log, pausing, and the agent settings that
 * ChangeSpeed makes for each state.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Enemies;

[Collection("World")]
public class Enemy_ControllerRouteTests
{
    static readonly Vector3[] Line5 = { new(0, 0, 0), new(4, 0, 0), new(8, 0, 0), new(12, 0, 0), new(16, 0, 0) };
    static readonly Vector3[] Line3 = { new(0, 0, 0), new(6, 0, 0), new(12, 0, 0) };

    /// <summary>
    /// The soldier is placed on the first point, even when a test sets another startPoint. The
    /// extra settings run last and find the route already assigned to walkingPints.
    /// </summary>
    static (SoldierFixture f, Enemy_Controller c, HubRecorder rec) Follower(LoopType loop, Vector3[] points, Action<Enemy_Controller>? more = null)
    {
        var f = new SoldierFixture();
        var route = f.Route("Patrol", points);
        var (c, rec) = f.Soldier(points[0], c =>
        {
            c.walkingPints = route;
            c.loopType = loop;
            c.onStart = true;
            c.WalkSpeed = 4f;
            more?.Invoke(c);
        });
        return (f, c, rec);
    }

    [Fact]
    public void Reverse_from_a_start_point_walks_back_and_reports_the_route_own_indices()
    {
        var (f, c, rec) = Follower(LoopType.none, Line5, c => { c.reverse = true; c.startPoint = 2; });
        f.Run(15);
        // The call at waypoint 0 comes from the end of the route.
        Assert.Equal(new[] { "at 2", "at 1", "at 0" }, rec.Events("at"));
        Assert.True(f.World.Log.Contains("DesReached"));
        Assert.True(Vector3.Distance(Line5[0], c.Transform.Position with { Y = 0 }) < 0.6f);
    }

    [Fact]
    public void Ping_pong_turns_round_at_both_ends()
    {
        var (f, _, rec) = Follower(LoopType.pingPong, Line3);
        f.Run(20);
        // Each turning point is reported once per visit: 0, 1, 2, 1, 0 and not 2, 2 or 0, 0.
        Assert.Equal(new[] { "at 0", "at 1", "at 2", "at 1", "at 0", "at 1", "at 2" }, rec.Events("at").Take(7));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Loop_goes_back_to_the_first_waypoint_by_teleport_or_on_foot(bool closeLoop)
    {
        var (f, c, rec) = Follower(LoopType.loop, Line3, c => c.closeLoop = closeLoop);
        f.Run(20);
        var calls = rec.log.Where(l => l.e.StartsWith("at ")).ToList();
        Assert.Equal(new[] { "at 0", "at 1", "at 2", "at 0", "at 1" }, calls.Take(5).Select(l => l.e));
        float back = calls[3].t - calls[2].t; // from the end of the route at waypoint 2 to waypoint 0
        // The way back is 12 units, about 3 s at a speed of 4. More than 2 s therefore means it
        // was walked, and less than 0.5 s is too short for walking.
        if (closeLoop) Assert.True(back > 2f, $"walked back in {back} s");
        else Assert.True(back < 0.5f, $"teleported back in {back} s");
    }

    [Fact]
    public void A_route_of_one_waypoint_ends_at_once()
    {
        var (f, _, rec) = Follower(LoopType.none, new[] { new Vector3(3, 0, 3) });
        f.Run(3);
        // Start and end of the route fall on the same point, so index 0 is reported twice.
        Assert.Equal(new[] { "at 0", "at 0" }, rec.Events("at"));
        Assert.True(f.World.Log.Contains("DesReached"));
    }

    [Fact]
    public void Random_order_starts_from_the_current_waypoint_and_visits_the_others_before_reshuffling()
    {
        var square = new[] { new Vector3(0, 0, 0), new Vector3(6, 0, 0), new Vector3(6, 0, 6), new Vector3(0, 0, 6) };
        var (f, _, rec) = Follower(LoopType.random, square);
        f.Run(40);
        var calls = rec.Events("at").ToList();
        Assert.True(calls.Count >= 7, string.Join(",", calls));
        Assert.Equal("at 0", calls[0]);
        // The order of the first pass is random, so the three calls are sorted before they are
        // compared.
        Assert.Equal(new[] { "at 1", "at 2", "at 3" }, calls.Skip(1).Take(3).OrderBy(x => x));
        // The reshuffle keeps the waypoint it stands at first, then visits the three others.
        Assert.Equal(4, calls.Skip(3).Take(4).Distinct().Count());
    }

    [Fact]
    public void A_malformed_waypoint_name_on_a_random_route_is_reported_once_and_the_route_stops()
    {
        var f = new SoldierFixture();
        var route = f.Route("Patrol", new(0, 0, 0), new(5, 0, 0), new(5, 0, 5));
        route.SceneObject.Children[2].Name = "Waypoint two";
        route.Refresh();
        var bad = new SceneObject("Waypoint x");
        bad.SetParent(route.SceneObject);
        // The array is filled by hand so that the badly named object really is one of the route's
        // points.
        route.waypoints = new[] { route.SceneObject.Children[0].Transform, route.SceneObject.Children[1].Transform, bad.Transform };
        route.Refresh();
        var (c, _) = f.Soldier(Vector3.Zero, c => { c.walkingPints = route; c.loopType = LoopType.random; c.onStart = true; });
        f.Run(30);
        // One entry in 30 s shows that the fault is not reported again on later frames, and the
        // zero below shows that no routine in the world is left running.
        Assert.Equal(1, f.World.Log.Count("Waypoint x"));
        Assert.Equal(0, f.World.Routines.RunningCount);
    }

    [Fact]
    public void Without_a_route_the_soldier_warns_and_stays()
    {
        var f = new SoldierFixture();
        var (c, _) = f.Soldier(new Vector3(1, 0, 1), c => c.onStart = true);
        f.Run(1);
        Assert.True(f.World.Log.Contains("Soldier has no path! Please set Path Container.", LogLevel.Warning));
    }

    [Fact]
    public void A_soldier_whose_route_skips_a_misnamed_child_warns_naming_itself_and_the_child()
    {
        var (f, c, _) = Follower(LoopType.none, Line3, c =>
        {
            var typo = new SceneObject("Waypont 3");
            typo.SetParent(c.walkingPints!.SceneObject);
            typo.Transform.Position = new Vector3(18, 0, 0);
            // The extra child is added while the soldier is being configured, and Refresh makes
            // the route take account of it before the walk starts.
            c.walkingPints.Refresh();
        });
        f.Run(1);
        Assert.Equal(1, f.World.Log.Count("Soldier: the route 'Patrol' skips its child 'Waypont 3'"));
        Assert.Equal(3, c.waypoints.Length); // the misnamed point is not walked to
    }

    [Fact]
    public void A_zero_pause_lasts_until_resumed()
    {
        var (f, c, rec) = Follower(LoopType.none, Line3);
        f.Run(0.5f);
        c.Pause(0);
        int before = rec.Events("at").Count();
        // Six seconds at a speed of 4 would cover 24 units, twice the route's length, so an
        // unchanged count proves that the soldier stood still.
        f.Run(6);
        Assert.Equal(before, rec.Events("at").Count());
        Assert.True(c.waiting);
        c.Resume();
        f.Run(8);
        Assert.Contains("at 2", rec.Events("at"));
    }

    [Theory]
    [InlineData(EnemyState.Walking, 0.5f, false)]
    [InlineData(EnemyState.Running, 0f, true)]
    [InlineData(EnemyState.Shooting, 7f, false)]
    [InlineData(EnemyState.IdleState, 7f, false)]
    public void Changing_speed_sets_braking_by_state(EnemyState state, float stopping, bool braking)
    {
        var f = new SoldierFixture();
        var (c, _) = f.Soldier(Vector3.Zero, c => c.enemyState = state);
        // These starting values mark what ChangeSpeed leaves alone. Shooting and IdleState must
        // keep the 7 and the false, Running must replace both with 0 and true, and Walking must
        // bring the distance down to 0.5.
        c.Agent!.stoppingDistance = 7f;
        c.Agent.autoBraking = false;
        c.ChangeSpeed(3f);
        Assert.Equal(3f, c.Agent.speed);
        Assert.Equal(stopping, c.Agent.stoppingDistance);
        Assert.Equal(braking, c.Agent.autoBraking);
    }
}
