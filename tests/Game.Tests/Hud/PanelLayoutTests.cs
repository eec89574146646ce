/*
 * Measures where the HUD canvas and its panels end up on the screen. Both tests start a HudScene,
 * place panel templates under its canvas, move a sliding main panel to its resting place and then
 * read UIRect.ScreenRect. One holds the canvas tree, gathered by All, to the screen bounds; the
 * other holds the result buttons to their panel's box and apart from each other.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.Hud;

/// <summary>The HUD canvas and its panels, laid out on screens of common sizes.</summary>
[Collection("World")]
public class PanelLayoutTests
{
    static IEnumerable<SceneObject> All(SceneObject root)
    {
        yield return root;
        foreach (var c in root.Children)
            foreach (var d in All(c)) yield return d;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Every_part_of_the_hud_and_its_panels_lies_on_the_screen(int width, int height)
    {
        var s = HudScene.Start();
        // Set before the step below, so the rectangles are read after a frame at this size.
        s.World.ScreenSize = new Vector2(width, height);
        foreach (var path in new[] { InGameUIController.PausePanelPath, InGameUIController.MissionCompletedPath, InGameUIController.MissionFailedPath })
        {
            var panel = s.World.Instantiate(s.World.Resources.Load(path)!, s.Canvas().Transform);
            // The result panel's main panel starts below the screen and slides in: check it where it ends.
            var main = panel.FindChild("PanelRoot/MainPanel")?.GetComponent<UIRect>();
            if (main != null) main.anchoredPosition = Vector2.Zero;
        }
        s.Host.Step();
        var screen = new ScreenRect(0, 0, width, height);
        foreach (var o in All(s.Canvas()))
        {
            var rect = o.GetComponent<UIRect>();
            if (rect == null) continue;
            var r = rect.ScreenRect;
            // Half a pixel of slack absorbs rounding: on a 1280 wide screen a right edge at 1280.5
            // still passes.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= screen.Right + 0.5f && r.Bottom <= screen.Bottom + 0.5f,
                $"{o.Path} at {r} leaves the {width}x{height} screen");
            // An empty rectangle would pass the bounds check, so size is tested separately.
            Assert.True(r.Width > 0 && r.Height > 0, $"{o.Path} has no size");
        }
    }

    [Fact]
    public void The_result_buttons_do_not_overlap_and_stay_inside_their_panel()
    {
        var s = HudScene.Start();
        foreach (var path in new[] { InGameUIController.MissionCompletedPath, InGameUIController.MissionFailedPath })
        {
            var panel = s.World.Instantiate(s.World.Resources.Load(path)!, s.Canvas().Transform).GetComponent<BaseUI>()!;
            panel.Go_MainPanel!.GetComponent<UIRect>()!.anchoredPosition = Vector2.Zero;
            var box = panel.Go_MainPanel.GetComponent<UIRect>()!.ScreenRect;
            var rects = panel.PanelButtons.Select(b => b.GetComponent<UIRect>()!.ScreenRect).ToArray();
            foreach (var r in rects)
                Assert.True(r.X >= box.X && r.Right <= box.Right && r.Y >= box.Y && r.Bottom <= box.Bottom, $"{r} outside {box}");
            for (int i = 0; i < rects.Length; i++)
                for (int j = i + 1; j < rects.Length; j++)
                {
                    var a = rects[i];
                    var b = rects[j];
                    // Strict comparisons let buttons touch: if one ends at 100 and the next starts
                    // at 100, they do not overlap.
                    bool overlap = a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
                    Assert.False(overlap, $"buttons {i} and {j} of {path} overlap");
                }
            // Clears the canvas before the next template is placed on it.
            s.World.Destroy(panel.SceneObject);
        }
    }
}
