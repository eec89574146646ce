/*
 * Tests a mover that drives along a path of numbered waypoints, and the path's own reading of its
 * children's names. Most mover tests go through Make, which builds a host, a path and a mover at
 * 10 m/s and records arrivals by waypoint index. A test then calls StartMove and advances
 * simulated time, so distance is simply seconds times ten. The naming tests work on the path
 * directly or read the host's log.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because scene
/// objects are created without being handed a world, while the tests expect them to act in the host
/// made just before.
/// </summary>
[Collection("World")]
public class PathMoverTests
{
    sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        public void FirePoint() => heard.Add("fire point");
    }

    /// <summary>
    /// Point i becomes the child with number i, whatever the order of creation. The extra child
    /// gives each path one name that must not count as a waypoint.
    /// </summary>
    static WaypointPath MakePath(params Vector3[] points)
    {
        var path = new SceneObject("Path");
        // Added out of order on purpose: the numbers in the names decide the order.
        for (int i = points.Length - 1; i >= 0; i--)
        {
            var w = new SceneObject(WaypointPath.WaypointPrefix + i);
            w.SetParent(path);
            w.Transform.Position = points[i];
        }
        new SceneObject("Not a waypoint").SetParent(path);
        return path.AddComponent<WaypointPath>();
    }

    /// <summary>
    /// The host is made before any scene object. The handler is attached before the first step, so
    /// even the arrival at waypoint 0 is recorded.
    /// </summary>
    static (HeadlessHost, PathMover, List<int>) Make(PathLoopType loop, bool moveToPath, params Vector3[] points)
    {
        var host = new HeadlessHost(frameSeconds: 0.05f);
        var path = MakePath(points);
        var mover = new SceneObject("Truck").AddComponent<PathMover>();
        mover.pathContainer = path;
        mover.speed = 10;
        mover.loopType = loop;
        mover.moveToPath = moveToPath;
        var reached = new List<int>();
        mover.WaypointReached += reached.Add;
        host.Step();
        return (host, mover, reached);
    }

    [Theory]
    [InlineData(PathLoopType.None, new[] { 0, 1, 2 })]
    [InlineData(PathLoopType.Loop, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(PathLoopType.PingPong, new[] { 0, 1, 2, 1, 0 })]
    public void Waypoints_are_reached_in_the_order_of_the_loop_type(PathLoopType loop, int[] expected)
    {
        var (host, mover, reached) = Make(loop, false, Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10));
        mover.StartMove();
        // 4.6 s covers 46 m. PingPong needs 40 m for its five arrivals; Loop needs 10 + 10 + 14.1
        // + 10 = 44.1 m, so a shorter time would cut its last one off.
        host.Advance(4.6f); // 10 m legs at 10 m/s (the closing leg of the loop is 14 m)
        Assert.Equal(expected, reached.Take(expected.Length));
        if (loop == PathLoopType.None)
        {
            Assert.False(mover.IsMoving);
            Assert.Equal(0f, mover.CurrentSpeed);
            Assert.True(Vector3.Distance(new Vector3(10, 0, 10), mover.Transform.Position) < 1e-3f);
        }
    }

    [Fact]
    public void Travel_to_start_drives_to_the_first_waypoint_instead_of_jumping()
    {
        // The first waypoint is 20 m from the origin: after 1 s the truck is about halfway, and
        // after 2.1 s it has passed 20 m but not the second point at 30 m.
        var (host, mover, reached) = Make(PathLoopType.None, true, new Vector3(0, 0, 20), new Vector3(0, 0, 30));
        mover.StartMove();
        host.Advance(1f);
        Assert.Empty(reached);
        Assert.InRange(mover.Transform.Position.Z, 9f, 11f);
        host.Advance(1.1f);
        Assert.Equal(new[] { 0 }, reached);
    }

    [Fact]
    public void Switching_the_mover_off_stops_it_where_it_is_and_on_again_goes_on()
    {
        // The 100 m leg is longer than the whole test can drive, so arrival never causes the stop.
        var (host, mover, _) = Make(PathLoopType.None, false, Vector3.Zero, new Vector3(0, 0, 100));
        mover.StartMove();
        host.Advance(1f);
        mover.Enabled = false;
        var stopped = mover.Transform.Position;
        Assert.Equal(0f, mover.CurrentSpeed);
        host.Advance(1f);
        Assert.Equal(stopped, mover.Transform.Position);
        mover.Enabled = true;
        host.Advance(1f);
        Assert.True(mover.Transform.Position.Z > stopped.Z + 5);
    }

    [Fact]
    public void A_waypoint_event_bound_in_content_is_called_on_arrival()
    {
        var (host, mover, _) = Make(PathLoopType.None, false, Vector3.Zero, new Vector3(0, 0, 10));
        var listener = new SceneObject("Listener").AddComponent<Listener>();
        // The lists are indexed by waypoint. Only number 1, 10 m away, has a binding, so nothing
        // is heard at 0.5 s and one call at 1.1 s.
        mover.events = new[] { new BindingList(), new BindingList() };
        mover.events[1].Add(new OperationBinding(listener.SceneObject, nameof(Listener.FirePoint)));
        mover.StartMove();
        host.Advance(0.5f);
        Assert.Empty(listener.heard);
        host.Advance(0.6f);
        Assert.Equal(new[] { "fire point" }, listener.heard);
    }

    [Fact]
    public void Waypoint_names_give_their_numbers()
    {
        Assert.Equal(3, WaypointPath.NumberOf("Waypoint 3"));
        // -1 stands for no number; the prefix is case-sensitive.
        Assert.Equal(-1, WaypointPath.NumberOf("Waypoint"));
        Assert.Equal(-1, WaypointPath.NumberOf("Waypoint x"));
        Assert.Equal(-1, WaypointPath.NumberOf("waypoint 2"));
    }

    [Fact]
    public void Starting_without_a_path_warns_and_stays_put()
    {
        var host = new HeadlessHost();
        var mover = new SceneObject("Truck").AddComponent<PathMover>();
        mover.StartMove();
        host.Step();
        Assert.False(mover.IsMoving);
        Assert.True(host.World.Log.Contains("no path", LogLevel.Warning));
    }

    [Theory]
    [InlineData("Waypont 2", true)]
    [InlineData("waypoint 3", true)]
    [InlineData("Waypoint4", true)]
    [InlineData("WayPoint 5", true)]
    [InlineData("Wyapoint 1", true)]
    [InlineData("Waypoint 2", false)]   // a waypoint
    [InlineData("Not a waypoint", false)]
    [InlineData("Point 3", false)]
    [InlineData("Marker", false)]
    public void A_child_named_almost_like_a_waypoint_is_left_out_and_named_as_a_skip(string name, bool skipped)
    {
        _ = new HeadlessHost();
        var path = MakePath(Vector3.Zero, Vector3.UnitX);
        var odd = new SceneObject(name);
        odd.SetParent(path.SceneObject);
        // The child was added after the path component, so the path must read its children again
        // before the checks.
        path.Refresh();
        Assert.Equal(skipped, path.Misnamed().Contains(odd));
        Assert.Equal(skipped, path.Skips().Contains($"the route 'Path' skips its child '{name}': a waypoint is named \"Waypoint\" and a number"));
        // MakePath supplies waypoints 0 and 1; only a correctly named "Waypoint 2" raises the
        // count to 3.
        Assert.Equal(name == "Waypoint 2" ? 3 : 2, path.Count);
    }

    [Fact]
    public void A_mover_whose_path_skips_a_misnamed_child_says_so_once_naming_itself_and_the_child()
    {
        var (host, mover, _) = Make(PathLoopType.Loop, false, Vector3.Zero, new Vector3(10, 0, 0));
        new SceneObject("Waypont 2").SetParent(mover.pathContainer!.SceneObject);
        mover.pathContainer.Refresh();
        mover.StartMove();
        // The second start must not log the skip again.
        mover.StartMove();
        Assert.Equal(1, host.World.Log.Count("Truck: the route 'Path' skips its child 'Waypont 2'"));
    }
}
