using System.Numerics;

namespace Velmora.Engine;

/// <summary>One piece of static geometry for the bake: world triangles (three points each) and whether it is ground.</summary>
public readonly record struct NavGeometry(List<Vector3> Triangles, bool Walkable);

/// <summary>
/// Bakes the walkable area: the geometry is rasterised into a heightfield of solid spans; the tops of ground
/// spans with room for an agent above them become cells; neighbouring cells join where the step between them
/// is small and the headroom over both is enough; cells within the agent radius of a wall or an edge are
/// removed; the rest are grouped into connected areas.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>The baked mesh, or null when nothing in the geometry is walkable.</summary>
    public static NavMeshData? Build(IReadOnlyList<NavGeometry> sources, NavBuildSettings settings)
    {
        float cs = settings.cellSize;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var g in sources)
        {
            if (!g.Walkable) continue;
            foreach (var p in g.Triangles)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
        }
        if (minX > maxX) return null;

        // One spare cell on each side keeps the ground's outer edge a border.
        float ox = minX - cs, oz = minZ - cs;
        int width = (int)MathF.Ceiling((maxX - ox) / cs) + 1;
        int depth = (int)MathF.Ceiling((maxZ - oz) / cs) + 1;
        var field = new Heightfield(ox, oz, width, depth, cs);
        var raster = new ColliderRasterizer(field, settings.maxSlope);
        foreach (var g in sources) raster.Add(g.Triangles, g.Walkable);

        var cells = CellSet.FromHeightfield(field, settings);
        if (settings.agentRadius > 0)
        {
            var keep = Erode(cells, settings);
            cells = cells.Keep(keep);
        }
        var mesh = new NavMeshData(settings, ox, oz, width, depth, cells.ColumnStart, cells.Column, cells.Y, cells.Gx, cells.Gz, cells.Links);
        return mesh;
    }

    /// <summary>Chamfer distance (2 per straight step, 3 per diagonal) from the border; keeps cells at least a radius in.</summary>
    static bool[] Erode(CellSet c, NavBuildSettings settings)
    {
        int n = c.Count;
        var dist = new int[n];
        for (int i = 0; i < n; i++)
        {
            // A cell beside a gap, straight or diagonal, lies on the border: the gap may start at its very corner.
            bool border = false;
            for (int d = 0; d < 4 && !border; d++)
            {
                int a = c.Links[i * 4 + d];
                int d2 = (d + 1) & 3;
                border = a < 0 || c.Links[a * 4 + d2] < 0;
            }
            dist[i] = border ? 0 : int.MaxValue / 4;
        }
        // Forward pass over columns in order: west, south-west, south, south-east.
        for (int i = 0; i < n; i++)
        {
            int w = c.Links[i * 4 + 2], s = c.Links[i * 4 + 3];
            if (w >= 0)
            {
                dist[i] = Math.Min(dist[i], dist[w] + 2);
                int ws = c.Links[w * 4 + 3];
                if (ws >= 0) dist[i] = Math.Min(dist[i], dist[ws] + 3);
            }
            if (s >= 0)
            {
                dist[i] = Math.Min(dist[i], dist[s] + 2);
                int se = c.Links[s * 4 + 0];
                if (se >= 0) dist[i] = Math.Min(dist[i], dist[se] + 3);
            }
        }
        // Backward pass: east, north-east, north, north-west.
        for (int i = n - 1; i >= 0; i--)
        {
            int e = c.Links[i * 4 + 0], nn = c.Links[i * 4 + 1];
            if (e >= 0)
            {
                dist[i] = Math.Min(dist[i], dist[e] + 2);
                int en = c.Links[e * 4 + 1];
                if (en >= 0) dist[i] = Math.Min(dist[i], dist[en] + 3);
            }
            if (nn >= 0)
            {
                dist[i] = Math.Min(dist[i], dist[nn] + 2);
                int nw = c.Links[nn * 4 + 2];
                if (nw >= 0) dist[i] = Math.Min(dist[i], dist[nw] + 3);
            }
        }
        // Whole cells, rounded up (a hair of slack so 0.3 over 0.3 is one cell): never closer to a wall than the radius.
        int cellsIn = Math.Max(1, (int)MathF.Ceiling(settings.agentRadius / settings.cellSize - 0.01f));
        var keep = new bool[n];
        for (int i = 0; i < n; i++) keep[i] = dist[i] >= cellsIn * 2;
        return keep;
    }

    /// <summary>Walkable cells in column order (lowest first within a column) with their links to neighbours.</summary>
    sealed class CellSet
    {
        public int Count;
        public int[] ColumnStart = Array.Empty<int>();
        public int[] Column = Array.Empty<int>();
        public float[] Y = Array.Empty<float>(), Gx = Array.Empty<float>(), Gz = Array.Empty<float>();
        public float[] Top = Array.Empty<float>(), Ceiling = Array.Empty<float>();
        public int[] Links = Array.Empty<int>();
        int width, depth;
        float cellSize;

        public static CellSet FromHeightfield(Heightfield f, NavBuildSettings settings)
        {
            // Count first, so the arrays are made once at their size.
            int count = 0;
            for (int col = 0; col < f.ColumnHead.Length; col++)
                for (int s = f.ColumnHead[col]; s >= 0; s = f.Next[s])
                    if (IsCell(f, s, settings)) count++;
            var set = new CellSet
            {
                Count = count, ColumnStart = new int[f.Width * f.Depth + 1], Column = new int[count], Y = new float[count],
                Gx = new float[count], Gz = new float[count], Top = new float[count], Ceiling = new float[count],
                width = f.Width, depth = f.Depth, cellSize = f.CellSize,
            };
            int k = 0;
            for (int col = 0; col < f.ColumnHead.Length; col++)
            {
                set.ColumnStart[col] = k;
                for (int s = f.ColumnHead[col]; s >= 0; s = f.Next[s])
                {
                    if (!IsCell(f, s, settings)) continue;
                    set.Column[k] = col;
                    set.Y[k] = Math.Clamp(f.SurfaceY[s], f.Bottom[s], f.Top[s]);
                    set.Gx[k] = Math.Clamp(f.Gx[s], -2f, 2f);
                    set.Gz[k] = Math.Clamp(f.Gz[s], -2f, 2f);
                    set.Top[k] = f.Top[s];
                    set.Ceiling[k] = CeilingOf(f, s);
                    k++;
                }
            }
            set.ColumnStart[^1] = k;
            set.Link(settings);
            return set;
        }

        static float CeilingOf(Heightfield f, int s) => f.Next[s] >= 0 ? f.Bottom[f.Next[s]] : float.PositiveInfinity;

        // Ground with room to stand above it.
        static bool IsCell(Heightfield f, int s, NavBuildSettings settings) =>
            f.Walkable[s] && CeilingOf(f, s) - f.Top[s] >= settings.agentHeight;

        public CellSet Keep(bool[] keep)
        {
            var r = new CellSet { width = width, depth = depth, cellSize = cellSize, ColumnStart = new int[ColumnStart.Length] };
            int n = 0;
            for (int i = 0; i < Count; i++) if (keep[i]) n++;
            r.Count = n;
            r.Column = new int[n]; r.Y = new float[n]; r.Gx = new float[n]; r.Gz = new float[n]; r.Top = new float[n]; r.Ceiling = new float[n];
            var newIndex = new int[Count];
            int k = 0;
            for (int col = 0; col < ColumnStart.Length - 1; col++)
            {
                r.ColumnStart[col] = k;
                for (int i = ColumnStart[col]; i < ColumnStart[col + 1]; i++)
                {
                    newIndex[i] = keep[i] ? k : -1;
                    if (!keep[i]) continue;
                    r.Column[k] = col; r.Y[k] = Y[i]; r.Gx[k] = Gx[i]; r.Gz[k] = Gz[i]; r.Top[k] = Top[i]; r.Ceiling[k] = Ceiling[i];
                    k++;
                }
            }
            r.ColumnStart[^1] = k;
            // The links stay as they were, less those to removed cells.
            r.Links = new int[n * 4];
            for (int i = 0; i < Count; i++)
            {
                int ni = newIndex[i];
                if (ni < 0) continue;
                for (int d = 0; d < 4; d++)
                {
                    int old = Links[i * 4 + d];
                    r.Links[ni * 4 + d] = old >= 0 ? newIndex[old] : -1;
                }
            }
            return r;
        }

        void Link(NavBuildSettings settings)
        {
            Links = new int[Count * 4];
            float half = cellSize * 0.5f;
            for (int i = 0; i < Count; i++)
            {
                int x = Column[i] % width, z = Column[i] / width;
                for (int d = 0; d < 4; d++)
                {
                    Links[i * 4 + d] = -1;
                    int nx = x + NavMeshData.DirX[d], nz = z + NavMeshData.DirZ[d];
                    if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                    // Heights where the two cells meet, each from its own ground plane.
                    float ex = NavMeshData.DirX[d] * half, ez = NavMeshData.DirZ[d] * half;
                    float hi = Y[i] + Gx[i] * ex + Gz[i] * ez;
                    int ncol = nz * width + nx, best = -1;
                    float bestStep = float.MaxValue;
                    for (int j = ColumnStart[ncol]; j < ColumnStart[ncol + 1]; j++)
                    {
                        float hj = Y[j] - Gx[j] * ex - Gz[j] * ez;
                        float step = MathF.Abs(hi - hj);
                        if (step > settings.maxStep) continue;
                        if (MathF.Min(Ceiling[i], Ceiling[j]) - MathF.Max(Top[i], Top[j]) < settings.agentHeight) continue;
                        if (step < bestStep) { bestStep = step; best = j; }
                    }
                    Links[i * 4 + d] = best;
                }
            }
        }
    }
}
