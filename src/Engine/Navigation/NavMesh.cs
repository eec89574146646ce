using System.Numerics;

namespace Velmora.Engine;

/// <summary>Queries on the navigation mesh of the running world's scene.</summary>
public static class NavMesh
{
    static NavMeshData? Current => World.Current is { } w ? NavigationSystem.For(w).Mesh : null;

    /// <summary>The nearest point on the mesh within <paramref name="maxDistance"/>; false (and no hit) beyond it.</summary>
    public static bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        return Current?.SamplePosition(point, maxDistance, out hit) ?? false;
    }

    /// <summary>A path between two points (see <see cref="NavMeshData.CalculatePath"/>); false and invalid without a mesh.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        var m = Current;
        if (m != null) return m.CalculatePath(from, to, path);
        path.Clear();
        return false;
    }

    /// <summary>True when the straight walk along the ground is blocked; the hit is the last walkable point.</summary>
    public static bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        return Current?.Raycast(from, to, out hit) ?? true;
    }
}
