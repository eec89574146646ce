namespace Velmora.Desktop.Tests;

/// <summary>The first-person kit's test range in the real window, played with real keys and mouse buttons.</summary>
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
        using var run = new GameProcess(x.Display, GameProcess.Sound.NoDevice, "--windowed", "--width", "1280", "--height", "720",
            "--seed", "3", "--scene", "KitTest");
        var window = Xdotool.Run(x.Display, "search", "--sync", "--name", "^Velmora$").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window));
        Xdotool.Run(x.Display, "windowfocus", "--sync", window, "sleep", "0.5", "key", "F12");
        Assert.True(GameProcess.WaitFor(() => run.Screenshots().Length == 1), "F12 saved no screenshot\n" + run.Output);

        // Three pulls of the pistol's trigger, then the next weapon.
        for (int i = 0; i < 3; i++)
            Xdotool.Run(x.Display, "mousedown", "1", "sleep", "0.12", "mouseup", "1", "sleep", "0.25");
        Xdotool.Run(x.Display, "sleep", "0.3", "key", "F12");
        Assert.True(GameProcess.WaitFor(() => run.Screenshots().Length == 2), "the second screenshot never came\n" + run.Output);
        Xdotool.Run(x.Display, "key", "q", "sleep", "0.8", "key", "F12");
        Assert.True(GameProcess.WaitFor(() => run.Screenshots().Length == 3), "the third screenshot never came\n" + run.Output);

        var shots = run.Screenshots().Select(Png.Read).ToArray();
        var keep = Path.Combine(Path.GetTempPath(), "velmora-screenshots", "kit-test");
        Directory.CreateDirectory(keep);
        for (int i = 0; i < 3; i++) File.Copy(run.Screenshots()[i], Path.Combine(keep, $"kit-{i}.png"), overwrite: true);
        Console.WriteLine($"Kit test screenshots: {keep}");

        Assert.True(shots[0].DistinctColours() > 40, "the frame looks blank");
        // The status line at the bottom counts the magazine down, then names another weapon.
        Assert.True(Differing(shots[0], shots[1], 0, 676, 900, 716) > 30, "firing did not change the status line");
        Assert.True(Differing(shots[1], shots[2], 0, 676, 900, 716) > 60, "switching weapons did not change the status line");
        // The minimap panel in the top right corner, with dots for the targets.
        Assert.True(shots[0].Share(1090, 20, 1260, 190, p => p.B > p.R + 20 && p.B < 140) > 0.5, "no minimap panel");
        Assert.True(shots[0].Share(1090, 20, 1260, 190, p => p.R > 180 && p.G < 80) > 0.002, "no target dots on the minimap");

        run.Terminate();
        Assert.Equal(0, run.WaitForExit());
    }

}
