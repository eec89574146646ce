using System.Numerics;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Broad light and dark patches over large static surfaces (a material's <c>variation</c>): triangles longer
/// than a patch are split into a grid, and every corner is tinted by a smooth noise of its world position, so
/// a quay or a cliff face shades gently across its width instead of being one flat tone.
/// </summary>
static class SurfaceVariation
{
    /// <summary>The size of a patch, in metres: triangles are split into patches about this long (while the splits last).</summary>
    public const float PatchSize = 6f;
    /// <summary>The tint at variation 1 reaches this much lighter or darker.</summary>
    public const float Strength = 0.15f;
    /// <summary>At most this many splits of an edge: a mountain's face gets 64 patches, not thousands (every triangle is drawn twice a frame).</summary>
    const int MaxSplits = 8;

    /// <summary>
    /// Splits of each edge for a triangle, by its size: a power of two, so a neighbour split less finely shares
    /// every one of its corners with this one along a common edge; none for an underside, which nobody sees.
    /// </summary>
    public static int Splits(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        if (normal.Y < -0.7f) return 1; // undersides are not seen: no patches
        // The side of the square of the triangle's (doubled) area: a long thin sliver, the side of a slab, needs few patches.
        float side = MathF.Sqrt(Vector3.Cross(b - a, c - a).Length());
        // The power of two nearest the number of patches that fit: patches of about PatchSize, 0.7 to 1.4 times it.
        int n = 1;
        while (n < MaxSplits && side / n > PatchSize * 1.41f) n *= 2;
        return n;
    }

    /// <summary>
    /// The triangle a-b-c as n² triangles of the same winding; <paramref name="emit"/> gets each corner's
    /// barycentric weights of b and c (a's is what remains).
    /// </summary>
    public static void Split(int n, Action<float, float> emit)
    {
        float step = 1f / n;
        for (int i = 0; i < n; i++)
            for (int j = 0; i + j < n; j++)
            {
                emit(i * step, j * step);
                emit((i + 1) * step, j * step);
                emit(i * step, (j + 1) * step);
                if (i + j < n - 1)
                {
                    emit((i + 1) * step, j * step);
                    emit((i + 1) * step, (j + 1) * step);
                    emit(i * step, (j + 1) * step);
                }
            }
    }

    /// <summary>Brightness factor at a world point for a material's variation (1 at variation 0).</summary>
    public static float Tint(Vector3 p, float variation) => 1f + Math.Clamp(variation, 0f, 2f) * Strength * Shade(p);

    /// <summary>Smooth noise of a world point, -1..1: broad patches with finer ones over them.</summary>
    public static float Shade(Vector3 p) =>
        0.65f * (2f * ValueNoise(p / 13f) - 1f) + 0.35f * (2f * ValueNoise(p / 4.3f + new Vector3(17.3f, 5.1f, 9.7f)) - 1f);

    static float ValueNoise(Vector3 p)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float tx = Fade(p.X - x0), ty = Fade(p.Y - y0), tz = Fade(p.Z - z0);
        float Corner(int dx, int dy, int dz) => Hash(x0 + dx, y0 + dy, z0 + dz);
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float bottom = Lerp(Lerp(Corner(0, 0, 0), Corner(1, 0, 0), tx), Lerp(Corner(0, 0, 1), Corner(1, 0, 1), tx), tz);
        float top = Lerp(Lerp(Corner(0, 1, 0), Corner(1, 1, 0), tx), Lerp(Corner(0, 1, 1), Corner(1, 1, 1), tx), tz);
        return Lerp(bottom, top, ty);
    }

    static float Fade(float t) => t * t * (3 - 2 * t);

    static float Hash(int x, int y, int z)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
