using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Scenes;
using Velmora.Engine;
using RlColor = Raylib_cs.Color;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Text and flat shapes over the 3D view: the test scene's HUD, the frame-time overlay and notices. Text uses
/// a TTF font from the system (DejaVu Sans) and falls back to Raylib's built-in font when there is none.
/// </summary>
sealed class HudDrawer : IDisposable
{
    public static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
    };

    readonly Font font;
    readonly bool ownFont;

    public HudDrawer(Action<string> report)
    {
        var path = FontCandidates.FirstOrDefault(File.Exists);
        if (path != null)
        {
            font = Raylib.LoadFontEx(path, 48, null!, 0);
            ownFont = font.Texture.Id != 0;
        }
        if (!ownFont)
        {
            report("No TTF font found (install fonts-dejavu-core); using the built-in font.");
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
    }

    public bool HasTrueTypeFont => ownFont;

    public void Text(string text, Vector2 at, float size, RlColor color) =>
        Raylib.DrawTextEx(font, text, at, size, size / 16f, color);

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(font, text, size, size / 16f);

    public void DrawTestHud(World world)
    {
        var hud = world.FindObjectOfType<DesktopTestHud>();
        if (hud == null) return;
        Raylib.DrawRectangle(0, 0, (int)world.ScreenSize.X, 56, new RlColor(0, 0, 0, 150));
        Text(hud.title, new Vector2(20, 12), 32, RlColor.White);

        var rect = new Rectangle(hud.buttonPosition, hud.buttonSize);
        // Green once clicked, so a screenshot shows that the click arrived.
        var fill = hud.clicks > 0 ? new RlColor(30, 170, 60, 255) : new RlColor(200, 120, 20, 255);
        if (hud.PointerOverButton) fill = new RlColor((byte)Math.Min(255, fill.R + 25), (byte)Math.Min(255, fill.G + 25), (byte)Math.Min(255, fill.B + 25), (byte)255);
        Raylib.DrawRectangleRec(rect, fill);
        Raylib.DrawRectangleLinesEx(rect, 3, RlColor.White);
        var label = hud.ButtonText;
        var m = Measure(label, 30);
        Text(label, new Vector2(rect.X + (rect.Width - m.X) / 2, rect.Y + (rect.Height - m.Y) / 2), 30, RlColor.White);

        // Crosshair
        var c = world.ScreenSize / 2;
        Raylib.DrawRectangle((int)c.X - 10, (int)c.Y - 1, 20, 2, RlColor.White);
        Raylib.DrawRectangle((int)c.X - 1, (int)c.Y - 10, 2, 20, RlColor.White);
    }

    /// <summary>The frame-time overlay, at the top right under the title bar.</summary>
    public void DrawFrameStats(float frameMs, int fps, int drawCalls, Vector2 screen)
    {
        int x = (int)screen.X - 268;
        Raylib.DrawRectangle(x, 64, 260, 74, new RlColor(0, 0, 0, 200));
        Text($"{fps} FPS", new Vector2(x + 8, 68), 24, RlColor.Green);
        Text($"{frameMs:F2} ms  {drawCalls} draws", new Vector2(x + 8, 100), 20, RlColor.White);
    }

    public void DrawNotice(string text, Vector2 screen)
    {
        var m = Measure(text, 40);
        var at = (screen - m) / 2;
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new RlColor(0, 0, 0, 120));
        Text(text, at, 40, RlColor.White);
    }

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
    }
}
