using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// The game's icon, drawn in code so nothing but the game's own means makes it: an olive badge with rounded
/// corners, a sand-coloured chevron "V" and a gun-sight ring. Used as the window icon and, written out as a
/// PNG by --write-icon, in the package's desktop entry.
/// </summary>
static class GameIcon
{
    public const int Size = 256;

    static readonly Vector3 OliveTop = new(0.29f, 0.36f, 0.20f), OliveBottom = new(0.14f, 0.18f, 0.10f);
    static readonly Vector3 Sand = new(0.87f, 0.74f, 0.47f), Sight = new(0.95f, 0.93f, 0.88f), Red = new(0.85f, 0.22f, 0.16f);

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public static byte[] Pixels(int size = Size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Shapes are laid out on a unit square; distances are measured in pixels for smooth edges.
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var (color, alpha) = Shade(p, size);
                int i = (y * size + x) * 4;
                rgba[i] = ToByte(color.X);
                rgba[i + 1] = ToByte(color.Y);
                rgba[i + 2] = ToByte(color.Z);
                rgba[i + 3] = ToByte(alpha);
            }
        return rgba;
    }

    static (Vector3 Color, float Alpha) Shade(Vector2 p, int size)
    {
        float px = 1f / size;
        float badge = Coverage(RoundedSquare(p, 0.46f, 0.12f), px);
        var color = Vector3.Lerp(OliveTop, OliveBottom, p.Y);
        // The chevron: two thick strokes meeting at the bottom.
        float chevron = MathF.Min(Segment(p, new(0.27f, 0.26f), new(0.5f, 0.76f)), Segment(p, new(0.73f, 0.26f), new(0.5f, 0.76f))) - 0.075f;
        color = Vector3.Lerp(color, Sand, Coverage(chevron, px));
        // The sight: a ring, four ticks and a red dot where the strokes meet.
        var centre = new Vector2(0.5f, 0.5f);
        float ring = MathF.Abs(Vector2.Distance(p, centre) - 0.33f) - 0.018f;
        float ticks = MathF.Min(
            MathF.Min(Segment(p, new(0.5f, 0.08f), new(0.5f, 0.2f)), Segment(p, new(0.5f, 0.8f), new(0.5f, 0.92f))),
            MathF.Min(Segment(p, new(0.08f, 0.5f), new(0.2f, 0.5f)), Segment(p, new(0.8f, 0.5f), new(0.92f, 0.5f)))) - 0.018f;
        color = Vector3.Lerp(color, Sight, Coverage(MathF.Min(ring, ticks), px));
        color = Vector3.Lerp(color, Red, Coverage(Vector2.Distance(p, centre) - 0.045f, px));
        return (color, badge);
    }

    /// <summary>Signed distance to a square of half-size <paramref name="half"/> with rounded corners.</summary>
    static float RoundedSquare(Vector2 p, float half, float radius)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance: a one-pixel soft edge.</summary>
    static float Coverage(float distance, float px) => Math.Clamp(0.5f - distance / px, 0, 1);

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    /// <summary>The icon as a Raylib image (CPU memory only; no window needed). Unload it after use.</summary>
    public static unsafe Image ToImage(int size = Size)
    {
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        var pixels = Pixels(size);
        fixed (byte* source = pixels) Buffer.MemoryCopy(source, image.Data, pixels.Length, pixels.Length);
        return image;
    }

    /// <summary>Writes the icon as a PNG; false when the file could not be written.</summary>
    public static bool WritePng(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = ToImage();
        try { return Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
    }
}
