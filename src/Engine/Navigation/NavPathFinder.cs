using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A* over the mesh's cells in eight directions (a diagonal step only where both straight ways round are open),
/// sped up by jump point search: runs of open ground are crossed in one step and only cells where the way opens
/// up to a side enter the open list; the straight runs are worked out once per mesh. Then string pulling: a
/// corner is kept only where the straight walk from the previous corner is blocked. The search arrays live as
/// long as the mesh, so a query allocates nothing once they have grown.
/// </summary>
sealed class NavPathFinder
{
    const float Sqrt2 = 1.41421356f;
    const float HeuristicWeight = 1.001f;

    readonly NavMeshData mesh;
    // Search state of every cell, kept together so a visit touches one place in memory.
    struct Visit
    {
        public float G;
        public int Parent, Seen, Closed;
    }

    readonly Visit[] visits;
    readonly int[] cellX, cellZ;
    readonly int[] runLength, jumpTo;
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
        visits = new Visit[n];
        cellX = new int[n];
        cellZ = new int[n];
        for (int i = 0; i < n; i++) { cellX[i] = mesh.CellX(i); cellZ[i] = mesh.CellZ(i); }
        runLength = new int[n * 4];
        jumpTo = new int[n * 4];
        PrepareRuns();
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
        if (goal < 0) return false; // a destination that is no point at all

        if (!Search(start, goal)) { goal = start; endPoint = startPoint; status = NavPathStatus.Partial; }
        Pull(goal, startPoint, endPoint, path.corners);
        path.status = status;
        return true;
    }

    bool Search(int start, int goal)
    {
        generation++;
        heapCount = 0;
        int gx = cellX[goal], gz = cellZ[goal];
        ref var first = ref visits[start];
        first.G = 0;
        first.Parent = -1;
        first.Seen = generation;
        Push(start, Heuristic(start, gx, gz));
        while (heapCount > 0)
        {
            int c = Pop();
            ref var v = ref visits[c];
            if (v.Closed == generation) continue;
            v.Closed = generation;
            if (c == goal) return true;
            int p = v.Parent;
            if (p < 0)
            {
                for (int dx = -1; dx <= 1; dx++)
                    for (int dz = -1; dz <= 1; dz++)
                        if (dx != 0 || dz != 0) Successor(c, dx, dz, goal, gx, gz);
                continue;
            }
            int sx = Math.Sign(cellX[c] - cellX[p]), sz = Math.Sign(cellZ[c] - cellZ[p]);
            if (sx != 0 && sz != 0)
            {
                Successor(c, sx, 0, goal, gx, gz);
                Successor(c, 0, sz, goal, gx, gz);
                Successor(c, sx, sz, goal, gx, gz);
            }
            else
            {
                // Straight on, and to both sides: a side that opens here is why the jump stopped.
                int px = sz, pz = sx;
                Successor(c, sx, sz, goal, gx, gz);
                Successor(c, px, pz, goal, gx, gz);
                Successor(c, -px, -pz, goal, gx, gz);
                Successor(c, sx + px, sz + pz, goal, gx, gz);
                Successor(c, sx - px, sz - pz, goal, gx, gz);
            }
        }
        return false;
    }

    void Successor(int c, int dx, int dz, int goal, int gx, int gz)
    {
        int j = Jump(c, dx, dz, goal);
        if (j < 0) return;
        ref var v = ref visits[j];
        if (v.Closed == generation) return;
        float cs = mesh.CellSize;
        int ax = Math.Abs(cellX[j] - cellX[c]), az = Math.Abs(cellZ[j] - cellZ[c]);
        float horizontal = (Math.Max(ax, az) + (Sqrt2 - 1f) * Math.Min(ax, az)) * cs;
        float dy = mesh.Y[j] - mesh.Y[c];
        float cost = visits[c].G + MathF.Sqrt(horizontal * horizontal + dy * dy);
        if (v.Seen == generation && cost >= v.G) return;
        v.Seen = generation;
        v.G = cost;
        v.Parent = c;
        // A hair over the true estimate: among equal paths it prefers the one nearer the goal.
        Push(j, cost + Heuristic(j, gx, gz) * HeuristicWeight);
    }

    // ---- jump point search: runs of open ground are crossed in one step, only where the way opens up is a stop ----

    static int DirOf(int dx, int dz) => dx > 0 ? 0 : dx < 0 ? 2 : dz > 0 ? 1 : 3;

    int Diagonal(int c, int dx, int dz)
    {
        var links = mesh.Links;
        int dirX = DirOf(dx, 0), dirZ = DirOf(0, dz);
        int a = links[c * 4 + dirX], b = links[c * 4 + dirZ];
        if (a < 0 || b < 0) return -1;
        int ab = links[a * 4 + dirZ];
        return ab >= 0 && ab == links[b * 4 + dirX] ? ab : -1;
    }

    int Jump(int c, int dx, int dz, int goal)
    {
        if (dx == 0 || dz == 0) return JumpStraight(c, DirOf(dx, dz), goal);
        int dirX = DirOf(dx, 0), dirZ = DirOf(0, dz);
        while (true)
        {
            int n = Diagonal(c, dx, dz);
            if (n < 0) return -1;
            if (n == goal) return n;
            if (JumpStraight(n, dirX, goal) >= 0 || JumpStraight(n, dirZ, goal) >= 0) return n;
            c = n;
        }
    }

    int JumpStraight(int c, int dir, int goal)
    {
        int k = c * 4 + dir;
        int run = runLength[k];
        // The goal ahead on this line stops the run there.
        int t = dir switch
        {
            0 => cellZ[goal] == cellZ[c] ? cellX[goal] - cellX[c] : 0,
            1 => cellX[goal] == cellX[c] ? cellZ[goal] - cellZ[c] : 0,
            2 => cellZ[goal] == cellZ[c] ? cellX[c] - cellX[goal] : 0,
            _ => cellX[goal] == cellX[c] ? cellZ[c] - cellZ[goal] : 0,
        };
        if (t >= 1 && t <= run)
        {
            int n = c;
            for (int i = 0; i < t; i++) n = mesh.Links[n * 4 + dir];
            if (n == goal) return goal;
        }
        return jumpTo[k];
    }

    /// <summary>
    /// For every cell and straight direction: the next cell on that line where the way opens to a side (the stop
    /// of a straight run), and how many steps the run has (to that stop, or to the wall).
    /// </summary>
    void PrepareRuns()
    {
        var links = mesh.Links;
        int n = mesh.CellCount;
        for (int dir = 0; dir < 4; dir++)
        {
            // Cells are in column order, so the neighbour ahead east or north has a higher index: go backwards then.
            bool backwards = dir == 0 || dir == 1;
            int left = (dir + 1) & 3, right = (dir + 3) & 3;
            for (int step = 0; step < n; step++)
            {
                int i = backwards ? n - 1 - step : step;
                int k = i * 4 + dir;
                int m = links[k];
                if (m < 0) { runLength[k] = 0; jumpTo[k] = -1; }
                else if (Opens(i, m, left, dir) || Opens(i, m, right, dir)) { runLength[k] = 1; jumpTo[k] = m; }
                else { runLength[k] = runLength[m * 4 + dir] + 1; jumpTo[k] = jumpTo[m * 4 + dir]; }
            }
        }
    }

    /// <summary>The side of <paramref name="n"/> is open where the side of the cell before it was not (or not the same ground).</summary>
    bool Opens(int previous, int n, int side, int dir)
    {
        var links = mesh.Links;
        int ns = links[n * 4 + side];
        if (ns < 0) return false;
        int ps = links[previous * 4 + side];
        return ps < 0 || links[ps * 4 + dir] != ns;
    }

    /// <summary>Octile distance in metres: the shortest eight-way walk on open ground.</summary>
    float Heuristic(int cell, int gx, int gz)
    {
        int dx = Math.Abs(cellX[cell] - gx), dz = Math.Abs(cellZ[cell] - gz);
        return (Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz)) * mesh.CellSize;
    }

    void Pull(int goal, Vector3 startPoint, Vector3 endPoint, List<Vector3> corners)
    {
        // Cells from the start to the goal, walked back through the parents.
        cellPath.Clear();
        for (int c = goal; c >= 0; c = visits[c].Parent) cellPath.Add(c);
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
