namespace Velmora.Desktop.Tests;

/// <summary>
/// The real executable in a real window on a private X display: what it draws, how it answers input played
/// frame by frame, and a few real X key and mouse events.
/// </summary>
[Collection("Window")]
public sealed class WindowTests
{
    readonly XvfbDisplay x;
    public WindowTests(XvfbDisplay x) => this.x = x;

    static bool Red((byte R, byte G, byte B) p) => p.R > 140 && p.G < 70 && p.B < 70;
    static bool Blue((byte R, byte G, byte B) p) => p.B > 140 && p.R < 70 && p.G < 100;
    static bool Orange((byte R, byte G, byte B) p) => p.R > 180 && p.G is > 90 and < 170 && p.B < 70;
    static bool Green((byte R, byte G, byte B) p) => p.G > 140 && p.R < 90 && p.B < 110;
    static bool Dark((byte R, byte G, byte B) p) => p.R < 70 && p.G < 80 && p.B < 100;

    [WindowFact]
    public void The_test_scene_renders_with_its_hud_and_the_right_side_on_the_right()
    {
        using var window = GameWindow.Play(x, null, 60, "--scene", "DesktopTest", "--screenshot", "shot.png");
        var png = window.Picture("shot.png");

        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 60, "the frame looks blank");
        // The red box stands on the engine's +X side: it must be on the right of the screen, the blue one on the left.
        Assert.True(png.Share(640, 200, 1280, 500, Red) > 0.03, "no red box on the right");
        Assert.True(png.Share(0, 200, 640, 500, Red) < 0.002, "red on the left: the view is mirrored");
        Assert.True(png.Share(0, 200, 640, 500, Blue) > 0.03, "no blue box on the left");
        // The HUD: a dark title band with light text in it, and the unclicked orange button.
        Assert.True(png.Share(0, 0, 1280, 56, Dark) > 0.6);
        Assert.True(png.Share(20, 8, 500, 48, p => p.R > 200 && p.G > 200 && p.B > 200) > 0.03, "no title text");
        Assert.True(png.Share(50, 95, 290, 150, Orange) > 0.5, "no button");
        var log = window.Run.Log;
        Assert.Contains("Screenshot saved", log);
        // Sound went to the device (a null sink here): the test scene's shots and blasts were played through Raylib.
        Assert.Contains("Audio device ready.", log);
        Assert.Matches(@"Sound: [1-9]\d* voices played\.", log);
    }

    [WindowFact]
    public void Real_clicks_and_keys_reach_the_game()
    {
        using var window = GameWindow.Open(x, GameProcess.Sound.NoDevice, "--scene", "DesktopTest");
        // The first screenshot also tells that the loop is running, so the click below is not lost in start-up.
        var before = window.Screenshot("the scene");

        Xdotool.Run(x.Display, "mousemove", "--window", window.Id, "170", "122", "mousedown", "1", "sleep", "0.15", "mouseup", "1",
            "sleep", "0.1", "key", "F3", "sleep", "0.2");
        var after = window.Screenshot("the clicked button");

        Assert.True(before.Share(50, 95, 290, 150, Orange) > 0.5, "the button was not orange before the click");
        Assert.True(after.Share(50, 95, 290, 150, Green) > 0.5, "the button did not turn green after the click");
        Assert.True(after.Share(1020, 64, 1272, 138, Dark) > 0.5, "F3 showed no frame-time panel");
        Assert.True(after.Share(1020, 64, 1272, 100, p => p.G > 180 && p.R < 120) > 0.01, "no FPS figure in the panel");
        var run = window.Run;
        Assert.Contains("Test button clicked (1).", run.Log);

        // The scene's quit button asks the platform to quit: the window closes and the run ends cleanly.
        Xdotool.Run(x.Display, "mousemove", "--window", window.Id, "170", "202", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        Assert.Equal(0, run.WaitForExit());
        Assert.Contains("Test quit button clicked.", run.Log);
        Assert.Contains("Velmora closed.", run.Log);
        Assert.Contains("No audio device: the game runs without sound.", run.Log); // and it ran all the same
        Assert.True(File.Exists(Path.Combine(run.Root, "config", "settings.json")), "settings were not saved on quit");
    }

    [WindowFact]
    public void The_captured_mouse_turns_the_view_and_F11_goes_fullscreen()
    {
        // "Use" captures the pointer in the test scene; moving the mouse right then turns the view right,
        // so the red box (ahead on the right) swings over to the left of the screen.
        using var window = GameWindow.Play(x, """
            10 tap F12
            20 tap E
            30 look 150 0
            34 look 150 0
            50 tap F12
            60 tap F11
            110 tap F12
            """, 120, "--scene", "DesktopTest");
        var shots = window.Pictures();
        Assert.Equal(3, shots.Length);
        var (ahead, turned, full) = (shots[0], shots[1], shots[2]);
        Assert.True(ahead.Share(640, 200, 1280, 500, Red) > 0.03);
        Assert.True(turned.Share(640, 200, 1280, 500, Red) < 0.005, "the view did not turn right");
        Assert.True(turned.Share(0, 200, 640, 500, Red) > 0.03, "the red box is not on the left after turning right");
        Assert.Equal((1920, 1080), (full.Width, full.Height)); // the whole of the display

        var settings = File.ReadAllText(Path.Combine(window.Run.Root, "config", "settings.json"));
        Assert.Contains("\"fullscreen\": true", settings);
        Assert.Contains("\"width\": 1280", settings); // the window's own size is kept for going back
    }

    [WindowFact]
    public void Losing_focus_pauses_and_focusing_again_resumes()
    {
        using var first = GameWindow.Open(x, "--width", "640", "--height", "360", "--scene", "DesktopTest");
        using var second = GameWindow.Open(x, "--width", "640", "--height", "360", "--scene", "DesktopTest");

        // Real focus changes on a machine that may be busy: each window gets the time it needs to see them.
        Xdotool.Run(x.Display, "windowfocus", "--sync", first.Id, "sleep", "1", "windowfocus", "--sync", second.Id);
        Assert.True(GameProcess.WaitFor(() => first.Run.Log.Contains("Window lost focus: paused."), 60), "no pause on focus loss\n" + first.Run.Log);
        Xdotool.Run(x.Display, "windowfocus", "--sync", first.Id);
        Assert.True(GameProcess.WaitFor(() => first.Run.Log.Contains("Window focused again: resumed."), 60), "no resume\n" + first.Run.Log);

        Assert.Equal(0, first.Close());
        Assert.Equal(0, second.Close());
    }

    [WindowFact]
    public void F12_writes_its_picture_to_the_pictures_folder_and_leaves_every_other_file_alone()
    {
        // Another program's file in the folder the game is started from, named as Raylib names its own copy of
        // an F12 frame.
        using var window = GameWindow.Open(x, GameProcess.Sound.NoDevice, root => File.WriteAllText(Path.Combine(root, "screenshot000.png"), "theirs"),
            "--scene", "DesktopTest", "--frames", "300");
        var run = window.Run;
        // A real key held over a few frames, so Raylib sees it too.
        Xdotool.Run(x.Display, "keydown", "--window", window.Id, "F12", "sleep", "0.2", "keyup", "--window", window.Id, "F12");
        Assert.True(GameProcess.WaitFor(() => run.Screenshots().Length == 1), "F12 saved no screenshot\n" + run.Output);
        // Files that appear in the working folder after the press are not the game's either.
        File.WriteAllText(Path.Combine(run.Root, "screenshot-from-another-program.png"), "theirs too");
        File.WriteAllText(Path.Combine(run.Root, "screenshot001.png"), "and this");
        Assert.Equal(0, run.WaitForExit(60)); // a few seconds later, at its last frame

        Assert.Equal("theirs", File.ReadAllText(Path.Combine(run.Root, "screenshot000.png")));
        Assert.Equal("theirs too", File.ReadAllText(Path.Combine(run.Root, "screenshot-from-another-program.png")));
        Assert.Equal("and this", File.ReadAllText(Path.Combine(run.Root, "screenshot001.png")));
        Assert.Empty(Directory.GetFiles(run.DataDir, "screenshot*.png")); // Raylib's own copy, removed by its name
        Assert.True(Png.Read(Assert.Single(run.Screenshots())).DistinctColours() > 40);
    }
}

public sealed class ExecutableTests
{
    public static TheoryData<string, string[], int, string[], string[]> Runs => new()
    {
        {
            "the headless loop runs the scene on the simulated clock and quits",
            new[] { "--headless", "--frames", "120", "--seed", "5" }, 0,
            new[] { "Ran 120 frames (2.00 s of game time) of scene DesktopTest headless; 0 errors logged." },
            new[] { "Velmora starting: scene DesktopTest" }
        },
        {
            "an unknown scene is refused with the list of scenes",
            new[] { "--headless", "--scene", "NoSuchScene" }, 2,
            new[] { "Unknown scene 'NoSuchScene'. Scenes: ", "DesktopTest" }, Array.Empty<string>()
        },
        {
            "without a display the window run says so and exits",
            new[] { "--windowed", "--frames", "5" }, 3,
            new[] { "There is no display" }, new[] { "use --headless" }
        },
        {
            "validate checks every scene and template and finds nothing wrong with the game's content",
            new[] { "validate" }, 0,
            new[] { " files, 0 problems" }, Array.Empty<string>()
        },
        {
            "a bad argument exits with an error and no window",
            new[] { "--width", "abc" }, 1,
            new[] { "--width needs a whole number, not 'abc'." }, Array.Empty<string>()
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_executable_answers_its_command_line(string what, string[] args, int exitCode, string[] output, string[] log)
    {
        using var run = new GameProcess(null, args);
        Assert.True(exitCode == run.WaitForExit(30), $"{what}: exit code\n{run.Output}");
        foreach (var text in output) Assert.Contains(text, run.Output);
        foreach (var text in log) Assert.Contains(text, run.Log);
    }
}
