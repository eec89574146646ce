using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velmora.Desktop.Rendering;

/// <summary>The host's own overlays over the game's UI: the frame-time panel (F3) and the paused notice.</summary>
sealed class HudDrawer
{
    readonly Fonts fonts;

    public HudDrawer(Fonts fonts) => this.fonts = fonts;

    void Text(string text, Vector2 at, float size, RlColor color, bool bold = true) =>
        Raylib.DrawTextEx(fonts.Get(bold), text, at, size, Fonts.Spacing(size), color);

    /// <summary>The frame-time overlay, at the top right under the title bar.</summary>
    public void DrawFrameStats(float frameMs, int fps, int drawCalls, long allocatedBytes, Vector2 screen)
    {
        int x = (int)screen.X - 268;
        Raylib.DrawRectangle(x, 64, 260, 98, new RlColor(0, 0, 0, 200));
        Text($"{fps} FPS", new Vector2(x + 8, 68), 24, RlColor.Green);
        Text($"{frameMs:F2} ms  {drawCalls} draws", new Vector2(x + 8, 100), 20, RlColor.White, bold: false);
        Text($"{allocatedBytes} B allocated", new Vector2(x + 8, 128), 20, RlColor.White, bold: false);
    }

    /// <summary>A message for the player in a bar near the top, over everything.</summary>
    public void DrawToast(string text, Vector2 screen)
    {
        const float size = 22;
        float w = fonts.Width(text, size, true);
        int x = (int)((screen.X - w) / 2) - 18, y = 18;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w + 36, size + 22), 0.35f, 8, new RlColor(26, 24, 20, 225));
        Raylib.DrawRectangle(x + 8, y + 8, 4, (int)size + 6, new RlColor(232, 168, 56, 255));
        Text(text, new Vector2(x + 22, y + 11), size, new RlColor(245, 238, 222, 255));
    }

    public void DrawNotice(string text, Vector2 screen)
    {
        float w = fonts.Width(text, 40, true);
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new RlColor(0, 0, 0, 120));
        Text(text, new Vector2((screen.X - w) / 2, (screen.Y - 40) / 2), 40, RlColor.White);
    }
}
