using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Draws the UI toolkit's draw list over the 3D view: plain and filled rectangles (radial fills as pies),
/// pictures (as their tinted rectangle until picture files exist), and wrapped, aligned texts, each clipped to
/// its clip rectangle.
/// </summary>
sealed class UIDrawer
{
    readonly Fonts fonts;
    readonly List<UIDrawItem> items = new();
    // Each text's lines with their zero-ended UTF-8 bytes, so drawing a text that did not change allocates nothing.
    readonly Dictionary<string, (string text, byte[] utf8)[]> lineCache = new(StringComparer.Ordinal);

    public UIDrawer(Fonts fonts) => this.fonts = fonts;

    public int LastItemCount => items.Count;

    public void Draw(World world)
    {
        items.Clear();
        if (world.FindSystem<UIServices>() == null) return;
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
