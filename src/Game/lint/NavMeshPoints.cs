using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Content checks of points a soldier must be able to walk from: they lie on the scene's navigation mesh.</summary>
static class NavMeshPoints
{
    /// <summary>How far off the mesh a point may be and still count as on it (what an agent snaps across).</summary>
    public const float Reach = 1f;

    /// <summary>
    /// Reports <paramref name="point"/> when it lies off the navigation mesh of the scene it plays in; only
    /// checked in place, where the map is known.
    /// </summary>
    public static void OnMesh(ContentCheck check, Transform point, string what)
    {
        if (!check.InPlace) return;
        var mesh = NavigationSystem.For(check.World).Mesh;
        if (mesh == null) return;
        var p = point.Position;
        if (mesh.SamplePosition(p, Reach, out _)) return;
        check.ObjectProblem(point.SceneObject, "position",
            FormattableString.Invariant($"{what} ({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}) is not on the navigation mesh"));
    }

    /// <summary>The first waypoint of a path mover whose calls include <paramref name="operation"/> on <paramref name="target"/>, or null.</summary>
    public static Transform? CallingWaypoint(Kits.PathMover mover, SceneObject target, string operation)
    {
        var points = mover.pathContainer?.Waypoints;
        if (points == null) return null;
        for (int i = 0; i < Math.Min(points.Length, mover.events.Length); i++)
        {
            if (mover.events[i] is not { } calls) continue;
            foreach (var call in calls.calls)
                if (call.target == target && call.operation == operation) return points[i];
        }
        return null;
    }
}
