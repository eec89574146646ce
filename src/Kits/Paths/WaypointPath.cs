using System.Globalization;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A path of waypoints: the children of this object named "Waypoint 0", "Waypoint 1", … in the order of
/// their numbers. Routes of soldiers, vehicle drives and parachute descents are such paths.
/// </summary>
public sealed class WaypointPath : Behaviour, IContentCheck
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

    /// <summary>
    /// Children left out of the path although named almost like a waypoint ("Waypont 2", "waypoint 3",
    /// "Waypoint4"): a typo that would make a walker skip that point. Empty when the waypoints are set by hand.
    /// </summary>
    public IEnumerable<SceneObject> Misnamed()
    {
        if (waypoints.Length > 0) yield break;
        foreach (var c in SceneObject.Children)
            if (!c.IsDestroyed && NumberOf(c.Name) < 0 && LooksLikeWaypoint(c.Name)) yield return c;
    }

    /// <summary>The words of the name, without its number, are "Waypoint" give or take two letters or the case.</summary>
    public static bool LooksLikeWaypoint(string name)
    {
        var words = name.TrimEnd().TrimEnd("0123456789".ToCharArray()).Trim().ToLowerInvariant();
        return words.Length > 0 && EditDistance(words, WaypointPrefix.Trim().ToLowerInvariant()) <= 2;
    }

    /// <summary>What a walker of the path misses, one text per misnamed child, for the walker to report under its own name.</summary>
    public IEnumerable<string> Skips() =>
        Misnamed().Select(c => $"the route '{Name}' skips its child '{c.Name}': a waypoint is named \"{WaypointPrefix.TrimEnd()}\" and a number");

    /// <summary>Each waypoint is a point a walker stands on.</summary>
    public void CheckContent(ContentCheck check)
    {
        foreach (var point in Waypoints) check.Standing(point);
    }

    static int EditDistance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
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
