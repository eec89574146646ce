using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A baked navigation mesh: walkable cells on a grid (several per column where floors lie above each other),
/// each with its ground height and slope, linked to its four neighbours, and grouped into connected areas.
/// Answers the queries agents and the game ask: the nearest point on the mesh, paths, and straight walks.
/// </summary>
public sealed class NavMeshData
{
    internal static readonly int[] DirX = { 1, 0, -1, 0 };
    internal static readonly int[] DirZ = { 0, 1, 0, -1 };

    internal readonly int[] ColumnStart, Column, Links, Area;
    internal readonly float[] Y, Gx, Gz;
    readonly NavPathFinder finder;

    internal NavMeshData(NavBuildSettings settings, float originX, float originZ, int width, int depth,
        int[] columnStart, int[] column, float[] y, float[] gx, float[] gz, int[] links)
    {
        Settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        CellSize = settings.cellSize;
        ColumnStart = columnStart;
        Column = column;
        Y = y;
        Gx = gx;
        Gz = gz;
        Links = links;
        Area = new int[column.Length];
        AreaCount = FloodAreas();
        finder = new NavPathFinder(this);
    }

    public NavBuildSettings Settings { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    /// <summary>Number of walkable cells.</summary>
    public int CellCount => Column.Length;
    /// <summary>Number of separate walkable areas (not reachable from one another).</summary>
    public int AreaCount { get; }
    /// <summary>Walkable surface in square metres.</summary>
    public float WalkableArea => CellCount * CellSize * CellSize;

    int FloodAreas()
    {
        Array.Fill(Area, -1);
        var stack = new Stack<int>();
        int areas = 0;
        for (int i = 0; i < Area.Length; i++)
        {
            if (Area[i] >= 0) continue;
            Area[i] = areas;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                for (int d = 0; d < 4; d++)
                {
                    int n = Links[c * 4 + d];
                    if (n >= 0 && Area[n] < 0) { Area[n] = areas; stack.Push(n); }
                }
            }
            areas++;
        }
        return areas;
    }

    // ---- cells and heights ----------------------------------------------------------------------------------

    internal int CellX(int cell) => Column[cell] % Width;
    internal int CellZ(int cell) => Column[cell] / Width;

    internal Vector2 Centre(int cell) =>
        new(OriginX + (CellX(cell) + 0.5f) * CellSize, OriginZ + (CellZ(cell) + 0.5f) * CellSize);

    internal Vector3 CentrePoint(int cell)
    {
        var c = Centre(cell);
        return new Vector3(c.X, Y[cell], c.Y);
    }

    /// <summary>Ground height of a cell at a point inside (or near) it, from the cell's own ground plane.</summary>
    internal float HeightAt(int cell, float x, float z)
    {
        var c = Centre(cell);
        float h = Y[cell] + Gx[cell] * (x - c.X) + Gz[cell] * (z - c.Y);
        return Math.Clamp(h, Y[cell] - CellSize, Y[cell] + CellSize);
    }

    /// <summary>
    /// Ground height at a point of a cell, blended between the centres of the cell and its linked neighbours
    /// on that side, so heights run on smoothly from cell to cell (ramp feet and tops have no steps).
    /// A missing neighbour is stood in for by the cell's own ground plane.
    /// </summary>
    internal float GroundHeight(int cell, float x, float z)
    {
        var c = Centre(cell);
        float ox = x - c.X, oz = z - c.Y;
        int dirX = ox >= 0 ? 0 : 2, dirZ = oz >= 0 ? 1 : 3;
        float sx = ox >= 0 ? CellSize : -CellSize, sz = oz >= 0 ? CellSize : -CellSize;
        int nx = Links[cell * 4 + dirX], nz = Links[cell * 4 + dirZ];
        int nxz = nx >= 0 ? Links[nx * 4 + dirZ] : -1;
        if (nxz < 0 && nz >= 0) nxz = Links[nz * 4 + dirX];
        float h00 = Y[cell];
        float h10 = nx >= 0 ? Y[nx] : HeightAt(cell, c.X + sx, c.Y);
        float h01 = nz >= 0 ? Y[nz] : HeightAt(cell, c.X, c.Y + sz);
        float h11 = nxz >= 0 ? Y[nxz] : HeightAt(cell, c.X + sx, c.Y + sz);
        float tx = Math.Clamp(MathF.Abs(ox) / CellSize, 0f, 1f), tz = Math.Clamp(MathF.Abs(oz) / CellSize, 0f, 1f);
        float a = h00 + (h10 - h00) * tx, b = h01 + (h11 - h01) * tx;
        return a + (b - a) * tz;
    }

    /// <summary>The point of a cell nearest to the given one: clamped into its square, on its ground.</summary>
    internal Vector3 ClosestPointIn(int cell, Vector3 p)
    {
        var c = Centre(cell);
        float h = CellSize * 0.5f;
        float x = Math.Clamp(p.X, c.X - h, c.X + h), z = Math.Clamp(p.Z, c.Y - h, c.Y + h);
        return new Vector3(x, GroundHeight(cell, x, z), z);
    }

    internal bool ColumnOf(float x, float z, out int cx, out int cz)
    {
        cx = GridIndex(x, OriginX, Width);
        cz = GridIndex(z, OriginZ, Depth);
        return cx >= 0 && cz >= 0 && cx < Width && cz < Depth;
    }

    /// <summary>Column or row of a coordinate; anything beyond the grid (or not a number) lands just outside it.</summary>
    int GridIndex(float v, float origin, int count)
    {
        float f = MathF.Floor((v - origin) / CellSize);
        if (float.IsNaN(f)) return -1;
        return (int)Math.Clamp(f, -1f, count);
    }

    /// <summary>The cell under a point whose ground is nearest the point's height, within a height range; -1 if none.</summary>
    internal int CellAt(Vector3 p, float maxVertical)
    {
        if (!float.IsFinite(p.Y) || !ColumnOf(p.X, p.Z, out int cx, out int cz)) return -1;
        int col = cz * Width + cx, best = -1;
        float bestDy = maxVertical;
        for (int i = ColumnStart[col]; i < ColumnStart[col + 1]; i++)
        {
            float dy = MathF.Abs(HeightAt(i, p.X, p.Z) - p.Y);
            if (dy <= bestDy) { bestDy = dy; best = i; }
        }
        return best;
    }

    /// <summary>
    /// The cell nearest to a point (3D distance to the cell's closest point) within a horizontal distance and a
    /// height difference; area -1 accepts any area. Searches rings of columns outwards and stops once no nearer
    /// cell can follow.
    /// </summary>
    internal int Nearest(Vector3 p, float maxHorizontal, float maxVertical, int area, out Vector3 point, out float distance)
    {
        point = default;
        distance = float.PositiveInfinity;
        int best = -1;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return -1;
        // A point far outside the grid searches from the grid's edge; distances are still measured from the point.
        int cx = GridIndex(p.X, OriginX, Width), cz = GridIndex(p.Z, OriginZ, Depth);
        int farthest = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - (Width - 1))), Math.Max(Math.Abs(cz), Math.Abs(cz - (Depth - 1))));
        float ringLimit = MathF.Min(maxHorizontal / CellSize + 1f, farthest);
        int rMax = (int)MathF.Ceiling(MathF.Max(0, ringLimit));
        for (int r = 0; r <= rMax; r++)
        {
            if (best >= 0 && (r - 1) * CellSize > distance) break;
            int zLo = cz - r, zHi = cz + r, xLo = cx - r, xHi = cx + r;
            for (int z = Math.Max(0, zLo); z <= Math.Min(Depth - 1, zHi); z++)
            {
                bool edgeRow = z == zLo || z == zHi;
                if (edgeRow)
                {
                    for (int x = Math.Max(0, xLo); x <= Math.Min(Width - 1, xHi); x++)
                        TryColumn(z * Width + x, p, maxHorizontal, maxVertical, area, ref best, ref point, ref distance);
                }
                else
                {
                    if (xLo >= 0) TryColumn(z * Width + xLo, p, maxHorizontal, maxVertical, area, ref best, ref point, ref distance);
                    if (xHi < Width && r > 0) TryColumn(z * Width + xHi, p, maxHorizontal, maxVertical, area, ref best, ref point, ref distance);
                }
            }
        }
        return best;
    }

    void TryColumn(int col, Vector3 p, float maxH, float maxV, int area, ref int best, ref Vector3 point, ref float distance)
    {
        for (int i = ColumnStart[col]; i < ColumnStart[col + 1]; i++)
        {
            if (area >= 0 && Area[i] != area) continue;
            var q = ClosestPointIn(i, p);
            float dx = q.X - p.X, dz = q.Z - p.Z, dy = q.Y - p.Y;
            if (dx * dx + dz * dz > maxH * maxH || MathF.Abs(dy) > maxV) continue;
            float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
            if (d < distance) { distance = d; best = i; point = q; }
        }
    }

    /// <summary>The cell an agent at this point stands on: under it, else the nearest within the placement distance.</summary>
    internal int Locate(Vector3 p, out Vector3 onMesh)
    {
        float vertical = Settings.agentHeight;
        int cell = CellAt(p, vertical);
        if (cell >= 0)
        {
            onMesh = new Vector3(p.X, GroundHeight(cell, p.X, p.Z), p.Z);
            return cell;
        }
        cell = Nearest(p, Settings.placementDistance, vertical, -1, out onMesh, out _);
        return cell;
    }

    // ---- walking along the grid ------------------------------------------------------------------------------

    /// <summary>
    /// Walks the straight line from a point in one cell towards another point, cell to cell over the links.
    /// Returns true when the whole line is walkable; <paramref name="endCell"/> is the cell reached and
    /// <paramref name="fraction"/> how much of the line was walked (1 when clear).
    /// </summary>
    internal bool Walk(int startCell, Vector2 from, Vector2 to, out int endCell, out float fraction)
    {
        endCell = startCell;
        fraction = 1f;
        int x = CellX(startCell), z = CellZ(startCell);
        ColumnOf(to.X, to.Y, out int tx, out int tz);
        float dx = to.X - from.X, dz = to.Y - from.Y;
        int sx = Math.Sign(tx - x), sz = Math.Sign(tz - z);
        int steps = Math.Abs(tx - x) + Math.Abs(tz - z);
        if (steps == 0) return true;
        // Line parameter at which the line crosses the next column and row boundary.
        float cs = CellSize;
        float nextX = sx == 0 ? float.PositiveInfinity : (OriginX + (x + (sx > 0 ? 1 : 0)) * cs - from.X) / dx;
        float nextZ = sz == 0 ? float.PositiveInfinity : (OriginZ + (z + (sz > 0 ? 1 : 0)) * cs - from.Y) / dz;
        float stepX = sx == 0 ? float.PositiveInfinity : cs / MathF.Abs(dx);
        float stepZ = sz == 0 ? float.PositiveInfinity : cs / MathF.Abs(dz);
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        int cell = startCell;
        while (steps > 0)
        {
            bool moveX = sx != 0 && (sz == 0 || nextX < nextZ || (z == tz));
            if (sx != 0 && sz != 0 && MathF.Abs(nextX - nextZ) < 1e-6f && x != tx && z != tz)
            {
                // Through a corner: both ways round must be open, else the line squeezes past a wall's corner.
                int a = Links[cell * 4 + dirX], b = Links[cell * 4 + dirZ];
                int ab = a >= 0 ? Links[a * 4 + dirZ] : -1, ba = b >= 0 ? Links[b * 4 + dirX] : -1;
                if (ab < 0 || ab != ba) { fraction = MathF.Max(0, MathF.Min(nextX, nextZ)); endCell = cell; return false; }
                cell = ab; x += sx; z += sz; steps -= 2;
                nextX += stepX; nextZ += stepZ;
                continue;
            }
            if (x == tx) moveX = false;
            int next = Links[cell * 4 + (moveX ? dirX : dirZ)];
            if (next < 0)
            {
                fraction = Math.Clamp(moveX ? nextX : nextZ, 0f, 1f);
                endCell = cell;
                return false;
            }
            cell = next;
            if (moveX) { x += sx; nextX += stepX; } else { z += sz; nextZ += stepZ; }
            steps--;
        }
        endCell = cell;
        return true;
    }

    /// <summary>
    /// Moves a point along the ground towards a target without leaving the mesh; a blocked move slides along
    /// the wall on the free axis. Returns the point reached on the ground and its cell.
    /// </summary>
    internal Vector3 MoveAlong(int cell, Vector3 from, Vector3 to, out int endCell)
    {
        var f = new Vector2(from.X, from.Z);
        var t = new Vector2(to.X, to.Z);
        if (Walk(cell, f, t, out endCell, out float frac)) return ClosestPointIn(endCell, to);
        int stoppedIn = endCell;
        if (TrySlide(cell, f, new Vector2(t.X, f.Y), out endCell, out var slid)
            || TrySlide(cell, f, new Vector2(f.X, t.Y), out endCell, out slid))
            return ClosestPointIn(endCell, new Vector3(slid.X, 0, slid.Y));
        // Blocked both ways: stop just short of the boundary that was hit, in the last cell reached.
        var p = f + (t - f) * MathF.Max(0, frac - 1e-3f);
        endCell = stoppedIn;
        return ClosestPointIn(stoppedIn, new Vector3(p.X, 0, p.Y));
    }

    bool TrySlide(int cell, Vector2 from, Vector2 target, out int endCell, out Vector2 reached)
    {
        endCell = cell;
        reached = target;
        if (Vector2.DistanceSquared(target, from) < 1e-10f) return false;
        return Walk(cell, from, target, out endCell, out _);
    }

    // ---- queries --------------------------------------------------------------------------------------------

    /// <summary>The nearest point on the mesh within <paramref name="maxDistance"/> of a point; false beyond it.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        int cell = Nearest(point, maxDistance, maxDistance, -1, out var q, out float d);
        if (cell < 0 || d > maxDistance) return false;
        hit = new NavMeshHit { position = q, distance = d, hit = true };
        return true;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the corners of a path from one point to another. Complete when the
    /// destination is reached, partial (ending at the reachable point nearest the destination) when it is not,
    /// invalid when the start is off the mesh. Returns false only for an invalid path.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => finder.Find(from, to, path);

    /// <summary>
    /// Walks the ground in a straight line. True when something blocks it: <paramref name="hit"/> holds the last
    /// walkable point before the block. False when the whole line is walkable (then the hit is the end point).
    /// A start off the mesh counts as blocked at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        int cell = Locate(from, out var start);
        if (cell < 0) return true;
        var f = new Vector2(start.X, start.Z);
        var t = new Vector2(to.X, to.Z);
        bool clear = Walk(cell, f, t, out int end, out float frac);
        var p = clear ? t : f + (t - f) * frac;
        var ground = ClosestPointIn(end, new Vector3(p.X, 0, p.Y));
        hit = new NavMeshHit { position = ground, distance = Vector2.Distance(f, new Vector2(ground.X, ground.Z)), hit = !clear };
        return !clear;
    }
}
