namespace Velmora.Desktop.Tests;

/// <summary>The first-person kit's test range in the real window, played with keys and mouse buttons frame by frame.</summary>
[Collection("Window")]
public sealed class KitTestWindowTests
{
    readonly XvfbDisplay x;
    public KitTestWindowTests(XvfbDisplay x) => this.x = x;

    static int Differing(Png a, Png b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int xx = x0; xx < x1; xx++)
            {
                var p = a[xx, y];
                var q = b[xx, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) n++;
            }
        return n;
    }

    [WindowFact]
    public void Firing_and_switching_weapons_show_on_the_status_line_and_the_minimap_is_drawn()
    {
        // Three pulls of the pistol's trigger, then the next weapon.
        using var window = GameWindow.Play(x, GameProcess.Sound.NoDevice, """
            30 tap F12
            40 down Mouse.Left
            47 up Mouse.Left
            62 down Mouse.Left
            69 up Mouse.Left
            84 down Mouse.Left
            91 up Mouse.Left
            120 tap F12
            125 tap Q
            175 tap F12
            """, 180, "--seed", "3", "--scene", "KitTest");
        window.Keep("kit-test", "kit-0.png", "kit-1.png", "kit-2.png");
        var shots = window.Pictures();
        Assert.Equal(3, shots.Length);

        Assert.True(shots[0].DistinctColours() > 40, "the frame looks blank");
        // The status line at the bottom counts the magazine down, then names another weapon.
        Assert.True(Differing(shots[0], shots[1], 0, 676, 900, 716) > 30, "firing did not change the status line");
        Assert.True(Differing(shots[1], shots[2], 0, 676, 900, 716) > 60, "switching weapons did not change the status line");
        // The minimap panel in the top right corner (translucent slate over the sky, far darker than it), with
        // dots for the targets.
        Assert.True(shots[0].Share(1090, 20, 1260, 190, p => p.B > p.R + 8 && p.B < 140) > 0.5, "no minimap panel");
        Assert.True(shots[0].Share(1090, 20, 1260, 190, p => p.R > 180 && p.G < 80) > 0.002, "no target dots on the minimap");
    }
}
