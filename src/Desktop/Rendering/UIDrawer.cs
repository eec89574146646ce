using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Draws the UI toolkit's draw list over the 3D view: plain and filled rectangles (radial fills as pies),
/// pictures, and wrapped, aligned texts, each clipped to its clip rectangle. A picture named "Icons/Grenade" is
/// the file assets/sprites/Icons/Grenade.png; without such a file it is drawn as its tinted rectangle.
/// </summary>
sealed class UIDrawer : IDisposable
{
    readonly Fonts fonts;
    readonly string spriteRoot;
    readonly Dictionary<string, Texture2D?> sprites = new(StringComparer.Ordinal);
    UIServices? services;
    readonly List<UIDrawItem> items = new();
    // Each text's lines with their zero-ended UTF-8 bytes, so drawing a text that did not change allocates nothing.
    readonly Dictionary<string, (string text, byte[] utf8)[]> lineCache = new(StringComparer.Ordinal);

    public UIDrawer(Fonts fonts, string assetsRoot)
    {
        this.fonts = fonts;
        spriteRoot = Path.GetFullPath(Path.Combine(assetsRoot, "sprites"));
    }

    public int LastItemCount => items.Count;

    public void Draw(World world)
    {
        items.Clear();
        services = world.FindSystem<UIServices>();
        if (services == null) return;
        UIRenderer.Collect(world, items);
        var screen = new ScreenRect(0, 0, world.ScreenSize.X, world.ScreenSize.Y);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            bool clipped = item.Clip != screen;
            if (clipped)
            {
                if (item.Clip.Width <= 0 || item.Clip.Height <= 0) continue;
                Raylib.BeginScissorMode((int)item.Clip.X, (int)item.Clip.Y, (int)MathF.Ceiling(item.Clip.Width), (int)MathF.Ceiling(item.Clip.Height));
            }
            var color = SceneRenderer.ToRaylib(item.Color);
            if (item.Kind == UIDrawKind.Text) DrawText(item, color);
            else if (item.Kind == UIDrawKind.Image && Sprite(item.Sprite) is { } texture) DrawSprite(item, texture, color);
            else DrawRect(item, color);
            if (clipped) Raylib.EndScissorMode();
        }
    }

    static void DrawRect(in UIDrawItem item, RlColor color)
    {
        if (item.Filled && item.FillMethod == FillMethod.Radial)
        {
            DrawPie(item, color);
            return;
        }
        var r = item.FilledRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        if (item.Rotation == 0) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
        else
        {
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width / 2, r.Height / 2), item.Rotation, color);
        }
    }

    /// <summary>A radial fill as a pie from its origin side (0 bottom, 1 right, 2 top, 3 left), clockwise or not.</summary>
    static void DrawPie(in UIDrawItem item, RlColor color)
    {
        var r = item.Rect;
        float amount = Math.Clamp(item.FillAmount, 0f, 1f);
        if (amount <= 0) return;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Raylib angles run clockwise on the screen from +X; the origins point down, right, up, left.
        float start = (item.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        float sweep = 360f * amount;
        float end = item.FillClockwise ? start + sweep : start - sweep;
        Raylib.DrawCircleSector(centre, MathF.Min(r.Width, r.Height) / 2, MathF.Min(start, end), MathF.Max(start, end), 48, color);
    }

    /// <summary>The picture's texture, loaded on first use; null when there is no such file (or the name is not a plain path).</summary>
    Texture2D? Sprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (sprites.TryGetValue(name, out var known)) return known;
        Texture2D? texture = null;
        if (IsPlainName(name))
        {
            var file = Path.GetFullPath(Path.Combine(spriteRoot, name + ".png"));
            if (file.StartsWith(spriteRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file))
            {
                var t = Raylib.LoadTexture(file);
                if (t.Id != 0)
                {
                    Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                    services?.SetSpriteSize(name, new Vector2(t.Width, t.Height));
                    texture = t;
                }
            }
        }
        sprites[name] = texture;
        return texture;
    }

    /// <summary>Letters, digits, spaces, '-', '_' and '/' between names: never "..", a root or a drive.</summary>
    public static bool IsPlainName(string name)
    {
        if (name.StartsWith('/') || name.EndsWith('/') || name.Contains("//")) return false;
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            foreach (var c in part)
                if (!(char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.')) return false;
        }
        return true;
    }

    static void DrawSprite(in UIDrawItem item, Texture2D texture, RlColor color)
    {
        if (item.Filled && item.FillMethod == FillMethod.Radial) { DrawPie(item, color); return; }
        if (item.SliceBorder > 0f && item.Rotation == 0f) { DrawSliced(item, texture, color); return; }
        var whole = item.Rect;
        var shown = item.FilledRect;
        if (shown.Width <= 0 || shown.Height <= 0 || whole.Width <= 0 || whole.Height <= 0) return;
        // The part of the picture that the filled part of the rectangle shows.
        float u0 = (shown.X - whole.X) / whole.Width, v0 = (shown.Y - whole.Y) / whole.Height;
        var source = new Rectangle(u0 * texture.Width, v0 * texture.Height, shown.Width / whole.Width * texture.Width, shown.Height / whole.Height * texture.Height);
        var centre = new Vector2(shown.X + shown.Width / 2, shown.Y + shown.Height / 2);
        Raylib.DrawTexturePro(texture, source, new Rectangle(centre.X, centre.Y, shown.Width, shown.Height),
            new Vector2(shown.Width / 2, shown.Height / 2), item.Rotation, color);
    }

    /// <summary>
    /// A sliced picture in nine parts: the picture's corner quarters (all of it but its middle two pixels) drawn
    /// at the item's border size, its edges stretched along the sides, its middle stretched both ways.
    /// </summary>
    static void DrawSliced(in UIDrawItem item, Texture2D texture, RlColor color)
    {
        var r = item.Rect;
        float b = item.SliceBorder;
        float sw = texture.Width, sh = texture.Height;
        float sb = MathF.Max(1f, (MathF.Min(sw, sh) - 2f) / 2f);
        Span<float> sx = stackalloc float[] { 0, sb, sw - sb, sw };
        Span<float> sy = stackalloc float[] { 0, sb, sh - sb, sh };
        Span<float> dx = stackalloc float[] { r.X, r.X + b, r.Right - b, r.Right };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + b, r.Bottom - b, r.Bottom };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w <= 0 || h <= 0) continue;
                var source = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                Raylib.DrawTexturePro(texture, source, new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0f, color);
            }
    }

    public void Dispose()
    {
        foreach (var t in sprites.Values) if (t is { } texture) Raylib.UnloadTexture(texture);
        sprites.Clear();
    }

    unsafe void DrawText(in UIDrawItem item, RlColor color)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0) return;
        var lines = Lines(item.Text);
        var font = fonts.Get(item.Bold);
        float size = item.FontSize, spacing = Fonts.Spacing(size), lineHeight = fonts.LineHeight(size, item.Bold);
        var r = item.Rect;
        int column = (int)item.Alignment % 3, row = (int)item.Alignment / 3;
        float block = lines.Length * lineHeight;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - block) / 2, _ => r.Bottom - block };
        // The font's own line box is about 1.17 em; centre the glyphs in our 1.2 em lines.
        y += (lineHeight - size * 1.17f) / 2;
        foreach (var (line, utf8) in lines)
        {
            float w = fonts.Width(line, size, item.Bold);
            float x = column switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.Right - w };
            fixed (byte* p = utf8)
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            y += lineHeight;
        }
    }

    (string text, byte[] utf8)[] Lines(string text)
    {
        if (lineCache.TryGetValue(text, out var lines)) return lines;
        if (lineCache.Count > 1024) lineCache.Clear(); // texts that change every frame (timers) must not pile up
        var split = text.Split('\n');
        lines = new (string, byte[])[split.Length];
        for (int i = 0; i < split.Length; i++)
        {
            var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(split[i]) + 1];
            System.Text.Encoding.UTF8.GetBytes(split[i], bytes);
            lines[i] = (split[i], bytes);
        }
        lineCache[text] = lines;
        return lines;
    }
}
