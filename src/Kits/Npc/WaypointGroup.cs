using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A named patrol route: an ordered list of waypoint transforms. When none are listed, the object's children
/// are the waypoints, in their order.
/// </summary>
public sealed class WaypointGroup : Behaviour
{
    public string groupName = "";
    public List<Transform> wayPoints = new();

    /// <summary>The waypoints, children taken when the list is empty.</summary>
    public IReadOnlyList<Transform> WayPoints
    {
        get
        {
            if (wayPoints.Count == 0)
                foreach (var child in SceneObject.Children) wayPoints.Add(child.Transform);
            return wayPoints;
        }
    }

    /// <summary>The waypoint numbered <paramref name="number"/> counted from 1, or null outside the route.</summary>
    public Transform? WaypointAt(int number) =>
        number >= 1 && number <= WayPoints.Count ? WayPoints[number - 1] : null;

    /// <summary>The loaded group of that name (its <see cref="groupName"/>, else its object's name).</summary>
    public static WaypointGroup? Find(World world, string name)
    {
        foreach (var g in world.FindObjectsOfType<WaypointGroup>())
            if ((g.groupName.Length > 0 ? g.groupName : g.SceneObject.Name) == name) return g;
        return null;
    }
}
