using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop.Rendering;

/// <summary>The procedural patterns, made once per run: light patterns near white, so the material colour shows through.</summary>
static class ProceduralTextures
{
    const int Size = 128;

    public static unsafe Texture2D Make(TextureKind kind)
    {
        var image = Raylib.GenImageColor(Size, Size, Raylib_cs.Color.White);
        var pixels = (byte*)image.Data;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float v = Value(kind, x, y);
                byte b = (byte)Math.Clamp((int)(v * 255f), 0, 255);
                int i = (y * Size + x) * 4;
                pixels[i] = b; pixels[i + 1] = b; pixels[i + 2] = b; pixels[i + 3] = 255;
            }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    /// <summary>Brightness 0..1 of a pattern pixel; one texture spans one world unit at scale 1.</summary>
    public static float Value(TextureKind kind, int x, int y) => kind switch
    {
        TextureKind.Checker => ((x / (Size / 2)) + (y / (Size / 2))) % 2 == 0 ? 1f : 0.72f,
        TextureKind.Stripes => (y / (Size / 8)) % 2 == 0 ? 1f : 0.8f,
        TextureKind.Noise => 0.78f + 0.22f * Noise(x, y),
        TextureKind.Windows => Window(x, y),
        TextureKind.Ribs => Rib(x) * (0.92f + 0.08f * Noise(x, y)),
        TextureKind.Waves => Wave(x, y),
        _ => 1f,
    };

    /// <summary>
    /// A stretch of wall with one window: a dark pane with a lighter frame, a sill below it, and the wall a
    /// little weathered. With a tile of 3 m (scale 1/3) the windows line up in storeys from the ground.
    /// </summary>
    static float Window(int x, int y)
    {
        float wall = 0.9f + 0.1f * Noise(x, y);
        float u = x / (float)Size, v = y / (float)Size; // v grows upward on a wall
        bool frame = u is > 0.27f and < 0.73f && v is > 0.3f and < 0.8f;
        bool pane = u is > 0.3f and < 0.7f && v is > 0.33f and < 0.77f;
        bool sill = u is > 0.24f and < 0.76f && v is > 0.26f and < 0.3f;
        if (pane) return 0.28f + 0.14f * v + 0.05f * Noise(x, y); // the sky's light falls on the upper glass
        if (frame) return 0.62f;
        if (sill) return 1f;
        return wall;
    }

    /// <summary>Eight rounded ribs across the tile, darker in the grooves.</summary>
    static float Rib(int x)
    {
        float phase = x * 8f / Size * MathF.Tau;
        return 0.8f + 0.2f * (0.5f + 0.5f * MathF.Cos(phase));
    }

    /// <summary>Crossing ripples with bright crests, tileable (whole periods across the tile).</summary>
    static float Wave(int x, int y)
    {
        float u = x * MathF.Tau / Size, v = y * MathF.Tau / Size;
        float w = MathF.Sin(3 * u + 2 * v) + 0.6f * MathF.Sin(-2 * u + 5 * v + 1.3f) + 0.4f * MathF.Sin(7 * u - v + 0.4f);
        float crest = MathF.Pow(Math.Clamp((w + 2f) / 4f, 0f, 1f), 3f);
        return 0.72f + 0.2f * Noise(x, y) + 0.28f * crest;
    }

    /// <summary>Tileable value noise of a few octaves, 0..1.</summary>
    static float Noise(int x, int y)
    {
        float sum = 0, amp = 0.5f, total = 0;
        for (int cells = 4; cells <= 32; cells *= 2)
        {
            sum += amp * Smooth(x * cells / (float)Size, y * cells / (float)Size, cells);
            total += amp;
            amp *= 0.5f;
        }
        return sum / total;
    }

    static float Smooth(float fx, float fy, int period)
    {
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Hash(x0 % period, y0 % period), b = Hash((x0 + 1) % period, y0 % period);
        float c = Hash(x0 % period, (y0 + 1) % period), d = Hash((x0 + 1) % period, (y0 + 1) % period);
        return MathUtil.Lerp(MathUtil.Lerp(a, b, tx), MathUtil.Lerp(c, d, tx), ty);
    }

    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
