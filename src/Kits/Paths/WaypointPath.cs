using System.Globalization;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A path of waypoints: the children of this object named "Waypoint 0", "Waypoint 1", … in the order of
/// their numbers. Routes of soldiers, vehicle drives and parachute descents are such paths.
/// </summary>
public sealed class WaypointPath : Behaviour
{
    public const string WaypointPrefix = "Waypoint ";

    /// <summary>Waypoints set by hand (content files); when empty the named children are used.</summary>
    public Transform[] waypoints = Array.Empty<Transform>();

    Transform[]? ordered;

    /// <summary>The waypoints in order. Children that do not follow the naming rule are left out.</summary>
    public Transform[] Waypoints => ordered ??= Collect();

    public int Count => Waypoints.Length;

    /// <summary>Forgets the cached order (after waypoints were added or renamed).</summary>
    public void Refresh() => ordered = null;

    /// <summary>The number in a waypoint name ("Waypoint 12" gives 12), or -1 when the name is not of that form.</summary>
    public static int NumberOf(string name)
    {
        if (!name.StartsWith(WaypointPrefix, StringComparison.Ordinal)) return -1;
        return int.TryParse(name.AsSpan(WaypointPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    Transform[] Collect()
    {
        if (waypoints.Length > 0) return waypoints;
        var list = new List<(int n, Transform t)>();
        foreach (var c in SceneObject.Children)
        {
            int n = NumberOf(c.Name);
            if (n >= 0 && !c.IsDestroyed) list.Add((n, c.Transform));
        }
        list.Sort((a, b) => a.n.CompareTo(b.n));
        var result = new Transform[list.Count];
        for (int i = 0; i < list.Count; i++) result[i] = list[i].t;
        return result;
    }
}
