using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A* over the mesh's cells (eight directions; a diagonal step only where both straight ways round are open),
/// then string pulling: corners are kept only where the straight line from the previous corner is blocked.
/// Its search arrays live as long as the mesh, so a query allocates nothing once they have grown.
/// </summary>
sealed class NavPathFinder
{
    const float Sqrt2 = 1.41421356f;

    readonly NavMeshData mesh;
    readonly float[] g;
    readonly int[] parent, seen, closed;
    int generation;
    // Binary heap of open cells; a cell may appear more than once, stale entries are skipped.
    int[] heapCell = new int[256];
    float[] heapKey = new float[256];
    int heapCount;
    readonly List<int> cellPath = new();
    readonly List<Vector3> points = new();

    public NavPathFinder(NavMeshData mesh)
    {
        this.mesh = mesh;
        int n = mesh.CellCount;
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
    }

    public bool Find(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        int start = mesh.Locate(from, out var startPoint);
        if (start < 0) return false;
        int area = mesh.Area[start];
        var s = mesh.Settings;

        // The destination: a cell of the start's area near it counts as reaching it; else the nearest reachable point.
        var status = NavPathStatus.Complete;
        int goal = mesh.CellAt(to, s.agentHeight);
        Vector3 endPoint;
        if (goal >= 0 && mesh.Area[goal] == area) endPoint = new Vector3(to.X, mesh.GroundHeight(goal, to.X, to.Z), to.Z);
        else
        {
            goal = mesh.Nearest(to, s.placementDistance, s.agentHeight, area, out endPoint, out _);
            if (goal < 0)
            {
                status = NavPathStatus.Partial;
                goal = mesh.Nearest(to, float.PositiveInfinity, float.PositiveInfinity, area, out endPoint, out _);
            }
        }

        if (!Search(start, goal)) { goal = start; endPoint = startPoint; status = NavPathStatus.Partial; }
        Pull(goal, startPoint, endPoint, path.corners);
        path.status = status;
        return true;
    }

    bool Search(int start, int goal)
    {
        generation++;
        heapCount = 0;
        var goalC = mesh.Centre(goal);
        g[start] = 0;
        parent[start] = -1;
        seen[start] = generation;
        Push(start, Heuristic(start, goalC));
        float cs = mesh.CellSize;
        var links = mesh.Links;
        while (heapCount > 0)
        {
            int c = Pop();
            if (closed[c] == generation) continue;
            closed[c] = generation;
            if (c == goal) return true;
            for (int d = 0; d < 4; d++)
            {
                int n = links[c * 4 + d];
                if (n >= 0) Relax(c, n, cs, goalC);
                // Diagonal between this direction and the next one round.
                int d2 = (d + 1) & 3;
                int a = n >= 0 ? links[n * 4 + d2] : -1;
                if (a < 0) continue;
                int b = links[c * 4 + d2];
                if (b < 0 || links[b * 4 + d] != a) continue;
                Relax(c, a, cs * Sqrt2, goalC);
            }
        }
        return false;
    }

    void Relax(int from, int to, float horizontal, Vector2 goalC)
    {
        if (closed[to] == generation) return;
        float dy = mesh.Y[to] - mesh.Y[from];
        float cost = g[from] + MathF.Sqrt(horizontal * horizontal + dy * dy);
        if (seen[to] == generation && cost >= g[to]) return;
        seen[to] = generation;
        g[to] = cost;
        parent[to] = from;
        // A hair over the true estimate: among equal paths it prefers the one nearer the goal, and searches less.
        Push(to, cost + Heuristic(to, goalC) * 1.001f);
    }

    float Heuristic(int cell, Vector2 goal)
    {
        var c = mesh.Centre(cell);
        float dx = MathF.Abs(c.X - goal.X), dz = MathF.Abs(c.Y - goal.Y);
        return MathF.Max(dx, dz) + (Sqrt2 - 1f) * MathF.Min(dx, dz);
    }

    void Pull(int goal, Vector3 startPoint, Vector3 endPoint, List<Vector3> corners)
    {
        // Cells from the start to the goal, walked back through the parents.
        cellPath.Clear();
        for (int c = goal; c >= 0; c = parent[c]) cellPath.Add(c);
        cellPath.Reverse();
        corners.Add(startPoint);
        if (cellPath.Count == 1)
        {
            corners.Add(endPoint);
            return;
        }
        points.Clear();
        points.Add(startPoint);
        for (int i = 1; i < cellPath.Count - 1; i++) points.Add(mesh.CentrePoint(cellPath[i]));
        points.Add(endPoint);

        int anchor = 0;
        for (int i = 2; i < points.Count; i++)
        {
            var a = points[anchor];
            var b = points[i];
            bool clear = mesh.Walk(cellPath[anchor], new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), out int reached, out _)
                         && reached == cellPath[i];
            if (clear) continue;
            anchor = i - 1;
            corners.Add(points[anchor]);
        }
        corners.Add(endPoint);
    }

    void Push(int cell, float key)
    {
        if (heapCount == heapCell.Length)
        {
            Array.Resize(ref heapCell, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapCell[i] = heapCell[p];
            heapKey[i] = heapKey[p];
            i = p;
        }
        heapCell[i] = cell;
        heapKey[i] = key;
    }

    int Pop()
    {
        int top = heapCell[0];
        heapCount--;
        if (heapCount == 0) return top;
        int cell = heapCell[heapCount];
        float key = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int l = i * 2 + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[m] >= key) break;
            heapCell[i] = heapCell[m];
            heapKey[i] = heapKey[m];
            i = m;
        }
        heapCell[i] = cell;
        heapKey[i] = key;
        return top;
    }
}
