using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Solid spans of the scene's static geometry over a grid of columns: each column holds the height ranges that
/// are filled, lowest first, and whether the top of each range is walkable ground. Each collider counts as solid
/// from its lowest to its highest point within a column, so boxes and buildings have no hollow insides.
/// </summary>
sealed class Heightfield
{
    /// <summary>Spans of one column closer than this at their tops share the walkable flag (a wall's top edge and its roof).</summary>
    const float MergeThreshold = 0.05f;

    public readonly float OriginX, OriginZ, CellSize;
    public readonly int Width, Depth;
    public readonly int[] ColumnHead;

    // Span pool as parallel arrays; spans of a column form a list ordered by height.
    public float[] Bottom, Top, SurfaceY, Gx, Gz;
    public bool[] Walkable;
    public int[] Next;
    int count, free = -1;

    public Heightfield(float originX, float originZ, int width, int depth, float cellSize)
    {
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        ColumnHead = new int[width * depth];
        Array.Fill(ColumnHead, -1);
        // Most columns hold one span (the ground); start with room for that.
        int capacity = width * depth + 1024;
        Bottom = new float[capacity]; Top = new float[capacity]; SurfaceY = new float[capacity];
        Gx = new float[capacity]; Gz = new float[capacity]; Walkable = new bool[capacity]; Next = new int[capacity];
    }

    int Allocate()
    {
        if (free >= 0)
        {
            int f = free;
            free = Next[f];
            return f;
        }
        if (count == Bottom.Length)
        {
            int n = count * 2;
            Array.Resize(ref Bottom, n); Array.Resize(ref Top, n); Array.Resize(ref SurfaceY, n);
            Array.Resize(ref Gx, n); Array.Resize(ref Gz, n); Array.Resize(ref Walkable, n); Array.Resize(ref Next, n);
        }
        return count++;
    }

    void Release(int s)
    {
        Next[s] = free;
        free = s;
    }

    /// <summary>Adds a filled range to a column, merging it with the ranges it touches.</summary>
    public void AddSpan(int column, float bottom, float top, bool walkable, float surfaceY, float gx, float gz)
    {
        int prev = -1, cur = ColumnHead[column];
        while (cur >= 0)
        {
            if (Bottom[cur] > top) break;              // lies above the new span: insert before it
            if (Top[cur] < bottom)                      // lies below: keep looking
            {
                prev = cur;
                cur = Next[cur];
                continue;
            }
            // Overlap: the merged span takes the lower bottom and the higher top with its ground.
            bottom = MathF.Min(bottom, Bottom[cur]);
            if (MathF.Abs(Top[cur] - top) <= MergeThreshold)
            {
                // Nearly level tops: walkable if either is, on the ground of the higher walkable one.
                bool takeOld = Walkable[cur] && (!walkable || Top[cur] > top);
                if (takeOld) { surfaceY = SurfaceY[cur]; gx = Gx[cur]; gz = Gz[cur]; }
                walkable |= Walkable[cur];
                top = MathF.Max(top, Top[cur]);
            }
            else if (Top[cur] > top)
            {
                top = Top[cur]; walkable = Walkable[cur]; surfaceY = SurfaceY[cur]; gx = Gx[cur]; gz = Gz[cur];
            }
            int next = Next[cur];
            Release(cur);
            if (prev >= 0) Next[prev] = next; else ColumnHead[column] = next;
            cur = next;
        }
        int s = Allocate();
        Bottom[s] = bottom; Top[s] = top; Walkable[s] = walkable; SurfaceY[s] = surfaceY; Gx[s] = gx; Gz[s] = gz;
        Next[s] = cur;
        if (prev >= 0) Next[prev] = s; else ColumnHead[column] = s;
    }

    /// <summary>Centre of a column's cell in world x and z.</summary>
    public Vector2 CellCentre(int x, int z) => new(OriginX + (x + 0.5f) * CellSize, OriginZ + (z + 0.5f) * CellSize);
}
