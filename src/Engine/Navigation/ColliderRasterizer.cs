/*
 * Reduces a collider's triangle list to at most one solid span per grid cell and merges those
 * spans into the shared Heightfield. Add first fixes the rectangle of cells the collider can
 * touch; Rasterize then cuts each triangle into strips along z and each strip into cells along x,
 * with Divide doing every cut. Record folds the pieces into per-cell scratch arrays, which Add
 * passes to the field once the last triangle is in. Rectangle and scratch belong to the instance
 * and are overwritten by each collider, so calls to Add must not overlap.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Turns one collider's triangles into solid spans: every triangle is cut into the grid cells it covers, and
/// each cell the collider touches becomes one span from the collider's lowest to its highest point there.
/// The span's top is ground when the collider is walkable and a triangle not steeper than the slope limit
/// reaches that top.
/// </summary>
sealed class ColliderRasterizer
{
    /// <summary>
    /// Tops within this height of each other count as one top. With a top at 3.00, a piece at 3.01
    /// shares it, while one at 3.05 replaces it.
    /// </summary>
    const float TopTolerance = 0.02f;

    readonly Heightfield field;
    /// <summary>
    /// Kept as a cosine so a normal's vertical share can be compared directly, without an arccosine
    /// per triangle. A 60 degree limit gives 0.5.
    /// </summary>
    readonly float cosMaxSlope;

    // Per-collider scratch over the collider's cell rectangle, reused from one collider to the next.
    float[] lo = Array.Empty<float>(), hi = Array.Empty<float>(), surf = Array.Empty<float>(), gxs = Array.Empty<float>(), gzs = Array.Empty<float>();
    /// <summary>
    /// Only touched is cleared between colliders. The other arrays keep old values, so read them
    /// only where touched is set.
    /// </summary>
    bool[] walk = Array.Empty<bool>(), touched = Array.Empty<bool>();
    int rx0, rz0, rw, rd;

    public ColliderRasterizer(Heightfield field, float maxSlopeDegrees)
    {
        this.field = field;
        cosMaxSlope = MathF.Cos(maxSlopeDegrees * MathUtil.Deg2Rad);
    }

    /// <summary>
    /// Three consecutive points make a triangle; one or two left over at the end are not
    /// rasterized.
    /// </summary>
    public void Add(List<Vector3> triangles, bool walkable)
    {
        if (triangles.Count < 3) return;
        if (!PrepareRectangle(triangles)) return;
        for (int i = 0; i + 2 < triangles.Count; i += 3)
            Rasterize(triangles[i], triangles[i + 1], triangles[i + 2], walkable);
        // Spans are added only after the last triangle, when each cell's range is final. Adding
        // per triangle would leave a box's floor and roof as two spans with a gap between.
        for (int lz = 0; lz < rd; lz++)
            for (int lx = 0; lx < rw; lx++)
            {
                int l = lz * rw + lx;
                if (!touched[l]) continue;
                int column = (rz0 + lz) * field.Width + rx0 + lx;
                field.AddSpan(column, lo[l], hi[l], walk[l], surf[l], gxs[l], gzs[l]);
            }
    }

    /// <summary>
    /// Clamps the collider's bounds to the grid and returns false when nothing remains, so Add
    /// leaves the field untouched.
    /// </summary>
    bool PrepareRectangle(List<Vector3> tris)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in tris)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        rx0 = Math.Max(0, CellX(minX));
        rz0 = Math.Max(0, CellZ(minZ));
        int x1 = Math.Min(field.Width - 1, CellX(maxX)), z1 = Math.Min(field.Depth - 1, CellZ(maxZ));
        if (x1 < rx0 || z1 < rz0) return false;
        rw = x1 - rx0 + 1;
        rd = z1 - rz0 + 1;
        int n = rw * rd;
        // The arrays are always allocated together, so one length speaks for all. Fresh arrays
        // start out false, so only reused ones need clearing.
        if (lo.Length < n)
        {
            lo = new float[n]; hi = new float[n]; surf = new float[n]; gxs = new float[n]; gzs = new float[n];
            walk = new bool[n]; touched = new bool[n];
        }
        else Array.Clear(touched, 0, n);
        return true;
    }

    /// <summary>
    /// Floor, not a bare cast, keeps points before the origin out of cell 0: an offset of -0.4
    /// cells gives -1, where a cast would give 0.
    /// </summary>
    int CellX(float x) => (int)MathF.Floor((x - field.OriginX) / field.CellSize);
    int CellZ(float z) => (int)MathF.Floor((z - field.OriginZ) / field.CellSize);

    void Rasterize(Vector3 a, Vector3 b, Vector3 c, bool colliderWalkable)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        // A triangle without area has no usable normal, and the divisions by its length below need
        // one.
        if (len < 1e-12f) return;
        // The absolute value makes winding irrelevant. A box's underside passes too, but its
        // higher top face takes over in Record.
        bool ground = colliderWalkable && MathF.Abs(n.Y) / len >= cosMaxSlope;
        float gx = 0, gz = 0;
        // Height gained per metre along x and z, from the plane equation: a normal along (-1, 2,
        // 0) gives gx = 0.5. Near-vertical triangles keep zero, avoiding a huge quotient.
        if (MathF.Abs(n.Y) > 1e-6f * len) { gx = -n.X / n.Y; gz = -n.Z / n.Y; }
        bool level = MathF.Abs(n.X) <= 1e-6f * len && MathF.Abs(n.Z) <= 1e-6f * len;

        float cs = field.CellSize;
        int z0 = Math.Max(rz0, CellZ(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))));
        int z1 = Math.Min(rz0 + rd - 1, CellZ(MathF.Max(a.Z, MathF.Max(b.Z, c.Z))));
        int xMin = rx0, xMax = rx0 + rw - 1;

        // Two cuts in z and two in x leave a triangle at most seven distinct corners, so 16 slots
        // suffice.
        Span<Vector3> rest = stackalloc Vector3[16];
        Span<Vector3> row = stackalloc Vector3[16];
        Span<Vector3> rowRest = stackalloc Vector3[16];
        Span<Vector3> cell = stackalloc Vector3[16];
        Span<Vector3> tmp = stackalloc Vector3[16];
        rest[0] = a; rest[1] = b; rest[2] = c;
        int nRest = 3;
        // Parts of the triangle before the collider's first row or column lie outside the grid: drop them.
        float firstZ = field.OriginZ + rz0 * cs;
        if (MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) < firstZ)
        {
            Divide(rest[..nRest], firstZ, 2, tmp, out nRest, row, out _);
            { var swap = rest; rest = tmp; tmp = swap; }
        }
        float firstX = field.OriginX + xMin * cs;

        for (int z = z0; z <= z1 && nRest >= 3; z++)
        {
            float lineZ = field.OriginZ + (z + 1) * cs;
            // Divide reads its input while writing, so the remainder goes to another buffer and
            // the two are swapped.
            Divide(rest[..nRest], lineZ, 2, tmp, out int nAbove, row, out int nRow);
            { var swap = rest; rest = tmp; tmp = swap; }
            nRest = nAbove;
            if (nRow < 3) continue;

            float rowMinX = float.MaxValue, rowMaxX = float.MinValue;
            for (int i = 0; i < nRow; i++) { rowMinX = MathF.Min(rowMinX, row[i].X); rowMaxX = MathF.Max(rowMaxX, row[i].X); }
            int x0 = Math.Max(xMin, CellX(rowMinX)), x1 = Math.Min(xMax, CellX(rowMaxX));
            if (level)
            {
                // A level triangle (ground, floors, roofs) has one height: every cell its row part overlaps gets it.
                for (int x = x0; x <= x1; x++)
                {
                    float cellMin = field.OriginX + x * cs;
                    // Cells that merely touch the strip's end are skipped: with cells of 0.5 from
                    // 0, a strip ending at 1.0 does not fill the cell starting there.
                    if (cellMin >= rowMaxX || cellMin + cs <= rowMinX) continue;
                    Record((z - rz0) * rw + (x - rx0), a.Y, a.Y, ground, a.Y, 0, 0);
                }
                continue;
            }
            row[..nRow].CopyTo(rowRest);
            int nRowRest = nRow;
            if (rowMinX < firstX)
            {
                Divide(row[..nRow], firstX, 0, rowRest, out nRowRest, cell, out _);
            }
            for (int x = x0; x <= x1 && nRowRest >= 3; x++)
            {
                float lineX = field.OriginX + (x + 1) * cs;
                Divide(rowRest[..nRowRest], lineX, 0, tmp, out int nRight, cell, out int nCell);
                { var swap = rowRest; rowRest = tmp; tmp = swap; }
                nRowRest = nRight;
                if (nCell < 3) continue;
                float ymin = float.MaxValue, ymax = float.MinValue;
                for (int i = 0; i < nCell; i++) { ymin = MathF.Min(ymin, cell[i].Y); ymax = MathF.Max(ymax, cell[i].Y); }
                var centre = field.CellCentre(x, z);
                // The plane's height at the cell centre, whose Y is world z. The centre may lie
                // outside the piece, so the result is clamped: on a slope of 1 from height 0, a
                // piece covering x 0 to 0.1 yields 0.1, not 0.25 at the centre.
                float sy = Math.Clamp(a.Y + gx * (centre.X - a.X) + gz * (centre.Y - a.Z), ymin, ymax);
                Record((z - rz0) * rw + (x - rx0), ymin, ymax, ground, sy, gx, gz);
            }
        }
    }

    void Record(int l, float ymin, float ymax, bool ground, float sy, float gx, float gz)
    {
        if (!touched[l])
        {
            touched[l] = true;
            lo[l] = ymin; hi[l] = ymax; walk[l] = ground; surf[l] = sy; gxs[l] = gx; gzs[l] = gz;
            return;
        }
        lo[l] = MathF.Min(lo[l], ymin);
        // A clearly higher piece brings its own ground flag and slope; a clearly lower one can
        // only extend the bottom.
        if (ymax > hi[l] + TopTolerance)
        {
            hi[l] = ymax; walk[l] = ground; surf[l] = sy; gxs[l] = gx; gzs[l] = gz;
        }
        else if (ymax >= hi[l] - TopTolerance)
        {
            // A wall's top edge meets the roof at the same height: the roof's ground wins.
            if (ground && !walk[l]) { walk[l] = true; surf[l] = sy; gxs[l] = gx; gzs[l] = gz; }
            hi[l] = MathF.Max(hi[l], ymax);
        }
    }

    /// <summary>Splits a convex polygon by an axis line into the part at or beyond it and the part before it.</summary>
    static void Divide(ReadOnlySpan<Vector3> poly, float line, int axis, Span<Vector3> beyond, out int nBeyond, Span<Vector3> before, out int nBefore)
    {
        nBeyond = 0;
        nBefore = 0;
        int n = poly.Length;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float dj = Coord(poly[j], axis) - line, di = Coord(poly[i], axis) - line;
            bool inJ = dj >= 0, inI = di >= 0;
            // The edge crosses the line, so the crossing point joins both parts. With dj = -1 and
            // di = 3, s is 0.25. An end exactly on the line is that crossing point already and is
            // not added again.
            if (inJ != inI)
            {
                float s = dj / (dj - di);
                var p = poly[j] + (poly[i] - poly[j]) * s;
                beyond[nBeyond++] = p;
                before[nBefore++] = p;
                if (di > 0) beyond[nBeyond++] = poly[i];
                else if (di < 0) before[nBefore++] = poly[i];
            }
            else
            {
                if (di >= 0)
                {
                    beyond[nBeyond++] = poly[i];
                    // A corner exactly on the line falls through and joins both parts, so
                    // neighbouring cells share it.
                    if (di != 0) continue;
                }
                before[nBefore++] = poly[i];
            }
        }
    }

    static float Coord(Vector3 p, int axis) => axis == 0 ? p.X : p.Z;
}
