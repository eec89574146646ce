namespace Velmora.Desktop.Tests;

/// <summary>The HUD's touch controls in the real window, driven by a real mouse drag.</summary>
[Collection("Window")]
public sealed class TouchControlsWindowTests
{
    readonly XvfbDisplay x;
    public TouchControlsWindowTests(XvfbDisplay x) => this.x = x;

    // The half-white knob over the ground; the bare ground inside the ring is far darker.
    static bool Bright((byte R, byte G, byte B) p) => p.R > 160 && p.G > 160 && p.B > 150;

    /// <summary>Share of knob-bright pixels in a square around a point (30 pixels across by default).</summary>
    static double KnobAt(Png shot, int cx, int cy, int half = 15) => shot.Share(cx - half, cy - half, cx + half, cy + half, Bright);

    [WindowFact]
    public void Dragging_the_joystick_with_the_mouse_moves_its_knob_and_releasing_springs_it_back()
    {
        using var run = new GameProcess(x.Display, GameProcess.Sound.NoDevice, "--windowed", "--width", "1280", "--height", "720",
            "--scene", "TouchTest");
        var window = Xdotool.Run(x.Display, "search", "--sync", "--name", "^Velmora$").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window));
        Xdotool.Run(x.Display, "windowfocus", "--sync", window, "sleep", "0.5", "key", "F12");
        Assert.True(GameProcess.WaitFor(() => run.Screenshots().Length == 1), "F12 saved no screenshot\n" + run.Output);

        // Press on the stick's centre (150, 570 at 1280x720) and drag up and right, past its reach, over
        // several frames; the screenshot is taken with the button still held.
        Xdotool.Run(x.Display, "mousemove", "--window", window, "150", "570", "sleep", "0.2", "mousedown", "1", "sleep", "0.2",
            "mousemove", "--window", window, "180", "540", "sleep", "0.15",
            "mousemove", "--window", window, "210", "510", "sleep", "0.15",
            "mousemove", "--window", window, "230", "490", "sleep", "0.4", "key", "F12");
        Assert.True(GameProcess.WaitFor(() => run.Screenshots().Length == 2), "the held screenshot never came\n" + run.Output);
        Xdotool.Run(x.Display, "mouseup", "1", "sleep", "0.6", "key", "F12");
        Assert.True(GameProcess.WaitFor(() => run.Screenshots().Length == 3), "the released screenshot never came\n" + run.Output);

        var files = run.Screenshots();
        var keep = Path.Combine(Path.GetTempPath(), "velmora-screenshots", "touch-controls");
        Directory.CreateDirectory(keep);
        for (int i = 0; i < files.Length; i++) File.Copy(files[i], Path.Combine(keep, $"touch-{i}.png"), overwrite: true);
        Console.WriteLine($"Touch control screenshots: {keep}");
        var shots = files.Select(Png.Read).ToArray();

        // At rest the knob sits in the middle of the ring.
        Assert.True(KnobAt(shots[0], 150, 570) > 0.8, "no knob at the stick's centre");
        Assert.True(KnobAt(shots[0], 207, 513) < 0.2, "something bright where the dragged knob will be");
        // Dragged past the 80-unit reach, it stops on the edge in the drag's direction: (150, 570) + 80 at 45°.
        Assert.True(KnobAt(shots[1], 207, 513) > 0.8, "the knob did not follow the drag");
        Assert.True(KnobAt(shots[1], 150, 570) < 0.2, "the knob stayed in the centre");
        // A knob centred on the pointer (230, 490) would cover this spot; the clamped one is well clear of it.
        Assert.True(KnobAt(shots[1], 255, 465, half: 5) < 0.2, "the knob went past the stick's reach");
        // Released, it is back in the centre.
        Assert.True(KnobAt(shots[2], 150, 570) > 0.8, "the knob did not spring back");

        run.Terminate();
        Assert.Equal(0, run.WaitForExit());
    }

    static bool BrightRed((byte R, byte G, byte B) p) => p.R > 200 && p.G < 120;

    [WindowFact]
    public void Holding_the_fire_button_shows_it_pressed_until_the_pointer_slides_off()
    {
        using var run = new GameProcess(x.Display, GameProcess.Sound.NoDevice, "--windowed", "--width", "1280", "--height", "720",
            "--scene", "TouchTest");
        var window = Xdotool.Run(x.Display, "search", "--sync", "--name", "^Velmora$").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window));
        Xdotool.Run(x.Display, "windowfocus", "--sync", window, "sleep", "0.5", "key", "F12");
        Assert.True(GameProcess.WaitFor(() => run.Screenshots().Length == 1), "F12 saved no screenshot\n" + run.Output);
        // The fire button is centred at (1140, 570); held, then slid off onto the look pad and let go there.
        Xdotool.Run(x.Display, "mousemove", "--window", window, "1140", "600", "sleep", "0.2", "mousedown", "1", "sleep", "0.4", "key", "F12");
        Assert.True(GameProcess.WaitFor(() => run.Screenshots().Length == 2), "the held screenshot never came\n" + run.Output);
        Xdotool.Run(x.Display, "mousemove", "--window", window, "900", "250", "sleep", "0.4", "key", "F12", "sleep", "0.2", "mouseup", "1");
        Assert.True(GameProcess.WaitFor(() => run.Screenshots().Length == 3), "the slid-off screenshot never came\n" + run.Output);

        var shots = run.Screenshots().Select(Png.Read).ToArray();
        double Red(Png shot) => shot.Share(1100, 590, 1180, 630, BrightRed);
        Assert.True(Red(shots[0]) > 0.8, "no bright fire button");
        Assert.True(Red(shots[1]) < 0.1, "the held fire button is not shown pressed");
        Assert.True(Red(shots[2]) > 0.8, "the fire button still looks pressed after the pointer left it");

        run.Terminate();
        Assert.Equal(0, run.WaitForExit());
    }

}
