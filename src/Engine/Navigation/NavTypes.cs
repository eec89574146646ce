using System.Numerics;

namespace Velmora.Engine;

/// <summary>How far a computed path gets.</summary>
public enum NavPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached: the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is off the navigation mesh, or there is no mesh.</summary>
    Invalid,
}

/// <summary>Result of a navigation-mesh sample or ray: the point found and how far it is.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}

/// <summary>
/// A path as a list of corners from the start to the end, straight lines between them. Reused by its owner:
/// a new calculation refills the same lists.
/// </summary>
public sealed class NavPath
{
    public readonly List<Vector3> corners = new();
    public NavPathStatus status = NavPathStatus.Invalid;

    public void Clear()
    {
        corners.Clear();
        status = NavPathStatus.Invalid;
    }

    /// <summary>Sum of the corner-to-corner distances.</summary>
    public float Length()
    {
        float sum = 0;
        for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    public void CopyFrom(NavPath other)
    {
        corners.Clear();
        corners.AddRange(other.corners);
        status = other.status;
    }
}

/// <summary>The measures of the agents a navigation mesh is baked for and of the ground they can walk.</summary>
public sealed class NavBuildSettings
{
    /// <summary>Side of a ground cell in metres.</summary>
    public float cellSize = 0.3f;
    /// <summary>Ground closer than this to a wall or an edge is left out, so an agent's body stays clear of walls.</summary>
    public float agentRadius = 0.3f;
    /// <summary>Free height needed above the ground.</summary>
    public float agentHeight = 1.8f;
    /// <summary>Steepest walkable ground, degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>Highest step an agent climbs between neighbouring cells, metres.</summary>
    public float maxStep = 0.4f;
    /// <summary>Horizontal distance within which a point still counts as on the mesh (placing agents, path ends).</summary>
    public float placementDistance = 1.0f;
}
