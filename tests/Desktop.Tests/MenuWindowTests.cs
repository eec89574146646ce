/*
 * Runs the game in a real window and judges its screens by the share of pixels of a given colour
 * inside fixed rectangles. Two tests let GameWindow.Play run the game for a set number of frames
 * and then examine the saved pictures. The last test opens the window, sends keys and clicks
 * through Xdotool and polls screenshots until the expected screen appears. The rectangles are in
 * pixels of the 1280 x 720 layout, except in the 1080p test, so moving a menu element means
 * changing its rectangle and any pointer position aimed at it.
 */
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The start-up and the main menu as a player meets them in the window: pictures of each screen and dialog
/// (kept for a person to look at), and a run pressed through with real keys and a real mouse click.
/// </summary>
[Collection("Window")]
public sealed class MenuWindowTests
{
    readonly XvfbDisplay x;
    public MenuWindowTests(XvfbDisplay x) => this.x = x;

    /// <summary>
    /// These ranges leave room for shading and blending at edges. Gold and Orange overlap slightly:
    /// (230, 175, 50) counts as both, so a rectangle should be chosen where only one of them is
    /// expected.
    /// </summary>
    static bool Gold((byte R, byte G, byte B) p) => p.R > 220 && p.G is > 170 and < 225 && p.B < 120;
    static bool Orange((byte R, byte G, byte B) p) => p.R > 180 && p.G is > 105 and < 180 && p.B < 70;
    static bool Green((byte R, byte G, byte B) p) => p.G > 140 && p.R < 100 && p.B < 120;
    static bool Red((byte R, byte G, byte B) p) => p.R > 150 && p.G < 90 && p.B < 90;

    /// <summary>A profile that has won its first level (the free-cash offer is open to it) but never consented.</summary>
    static void Veteran(string root)
    {
        // The profile folder sits under the run's root, where the last test also looks for
        // prefs.json. No consent is stored, so the scripted run still begins at the consent panel.
        var folder = Directory.CreateDirectory(Path.Combine(root, "profile")).FullName;
        using var storage = new FilePreferenceStorage(folder, new Log());
        var prefs = new Preferences(storage);
        prefs.SetString("CurrentUnLockedMission", "Mission_2");
        prefs.SetInt("Mission_2", 1);
    }

    [WindowFact]
    public void Consent_loading_the_menu_settings_the_quit_dialog_and_a_pop_up_look_right()
    {
        // Each line gives a frame number and an action, in rising order. The gaps before each F12
        // leave time for a panel to slide in or a scene to load, so shortening them may catch a
        // screen half drawn. Six F12 taps make six pictures, and the run ends at frame 360, after
        // the last one.
        using var window = GameWindow.Play(x, GameProcess.Sound.NoDevice, """
            45 tap F12           # the consent panel, slid in
            50 tap Down          # the focus shows on ACCEPT
            60 tap Enter
            112 tap F12          # loading the menu, the bar part filled
            200 tap Down         # the focus on PLAY
            215 tap F12          # the main menu
            225 pointer 103 600  # SETTINGS
            226 down Mouse.Left
            228 up Mouse.Left
            260 tap F12          # the settings
            265 tap Escape       # closes them
            275 tap Escape       # at the main menu: the quit dialog
            305 tap F12
            310 tap Escape       # no, stay
            320 pointer 260 514  # FREE CASH
            321 down Mouse.Left
            323 up Mouse.Left
            355 tap F12          # its pop-up
            """, 360, Veteran, []);
        // The names go with the pictures in the order of the F12 taps, as does the unpacking into
        // variables below; a new tap in the script must be added in both places.
        window.Keep("menu", "consent.png", "loading.png", "main-menu.png", "settings.png", "quit-dialog.png", "pop-up.png");
        var shots = window.Pictures();
        Assert.Equal(6, shots.Length);
        var (consent, loading, menu, settings, quit, popUp) = (shots[0], shots[1], shots[2], shots[3], shots[4], shots[5]);

        Assert.True(consent.Share(300, 240, 980, 300, Gold) > 0.5, "no consent panel with its gold title bar");
        // This is the rectangle that had to be mostly gold a moment ago, so the pair of checks
        // proves that Enter closed the panel.
        Assert.True(loading.Share(300, 240, 980, 300, Gold) < 0.05, "the consent panel is still there while loading");
        // The rectangle is 634 pixels wide, so a fill over its full height has to cover about 190
        // columns to pass.
        Assert.True(loading.Share(323, 462, 957, 478, Gold) > 0.3, "the loading bar has not moved");
        Assert.True(menu.Share(300, 230, 440, 290, Orange) > 0.4, "no orange PLAY button");
        // The frame is a thin line inside a strip of 18 x 40 pixels, hence the low threshold: a
        // tenth is 72 of 720 pixels.
        Assert.True(menu.Share(44, 240, 62, 280, Gold) > 0.1, "no focus frame around PLAY");
        Assert.True(menu.DistinctColours() > 60, "no village behind the menu");
        Assert.True(settings.Share(765, 250, 855, 280, Green) > 0.4, "the music switch is not shown on");
        Assert.True(quit.Share(690, 445, 850, 480, Red) > 0.4, "no red YES in the quit dialog");
        Assert.True(popUp.Share(400, 190, 880, 260, Gold) > 0.5, "no pop-up with its gold title bar");
        Assert.True(popUp.Share(420, 440, 600, 480, Green) > 0.4, "no green WATCH AD button");
        Assert.Contains("Velmora starting: scene Startup", window.Run.Log);
    }

    [WindowFact]
    public void At_1920x1080_the_menu_is_the_same_layout_one_and_a_half_times_larger()
    {
        // No input script is needed, because the run starts directly in the menu scene and takes
        // its picture through --screenshot.
        using var window = GameWindow.Play(x, GameProcess.Sound.NoDevice, null, 60,
            "--width", "1920", "--height", "1080", "--scene", "MainMenuUI", "--screenshot", "menu-1080.png");
        var png = window.Picture("menu-1080.png");
        var keep = Path.Combine(Path.GetTempPath(), "velmora-screenshots", "menu");
        Directory.CreateDirectory(keep);
        File.Copy(Path.Combine(window.Run.Root, "menu-1080.png"), Path.Combine(keep, "main-menu-1080.png"), overwrite: true);
        Assert.Equal((1920, 1080), (png.Width, png.Height));
        // This is the PLAY rectangle of the 720p test times 1.5: (300, 230, 440, 290) becomes
        // (450, 345, 660, 435).
        Assert.True(png.Share(450, 345, 660, 435, Orange) > 0.4, "no orange PLAY button where it belongs at 1080p");
        // Gold must show in the narrow strip of the coin but not fill the area to its right, which
        // tells a coin from a wide gold bar.
        Assert.True(png.Share(1650, 60, 1860, 110, Gold) < 0.5 && png.Share(1600, 55, 1650, 115, Gold) > 0.1, "no gold coin on the counter");
    }

    [WindowFact]
    public void Real_keys_accept_the_consent_and_open_the_quit_dialog_and_a_real_click_on_yes_quits()
    {
        using var window = GameWindow.Open(x, GameProcess.Sound.NoDevice);
        var run = window.Run;
        var prefs = Path.Combine(run.Root, "profile", "prefs.json");
        // The consent panel is up once its gold title bar is (which also tells that the loop runs, so no key is lost in start-up).
        Assert.True(GameProcess.WaitFor(() => window.Screenshot("the consent").Share(300, 240, 980, 300, Gold) > 0.5, 60), "no consent panel\n" + run.Output);
        // Real key presses, held over a few frames so the window sees each one.
        Press(window, "Down");
        Press(window, "Return");
        // Existence is tested first because the file may not have been written yet; the poll then
        // waits until the text holds the consent key.
        Assert.True(GameProcess.WaitFor(() => File.Exists(prefs) && GameProcess.ReadShared(prefs).Contains("Consented"), 60),
            "accepting the consent was not stored\n" + run.Output);

        // The menu is there once the orange PLAY button is.
        Png? menu = null;
        Assert.True(GameProcess.WaitFor(() => (menu = window.Screenshot("the menu")).Share(300, 230, 440, 290, Orange) > 0.4, 90),
            "the main menu never showed\n" + run.Output);

        // The pointer over PLAY lights its focus frame.
        Xdotool.Run(x.Display, "mousemove", "--window", window.Id, "260", "300", "sleep", "0.5");
        Assert.True(GameProcess.WaitFor(() => window.Screenshot("PLAY pointed at").Share(44, 240, 62, 280, Gold) > 0.1, 30), "no focus frame on the button under the pointer");

        Press(window, "Escape");
        Assert.True(GameProcess.WaitFor(() => window.Screenshot("the quit dialog").Share(690, 445, 850, 480, Red) > 0.4, 30), "Escape did not open the quit dialog");
        // The point is the middle of the rectangle just checked for red: (690 + 850) / 2 = 770 and
        // (445 + 480) / 2 is about 462. The pauses let the hover register and hold the button down
        // for a while.
        Xdotool.Run(x.Display, "mousemove", "--window", window.Id, "770", "462", "sleep", "0.3", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        // Waiting for the exit comes before reading the log, since the closing line is written as
        // the game shuts down.
        Assert.Equal(0, run.WaitForExit(60));
        Assert.Contains("Velmora closed.", run.Log);
    }

    /// <summary>
    /// Holds the key for 0.15 seconds, then pauses for 0.2 so that two calls in a row arrive as
    /// separate presses.
    /// </summary>
    void Press(GameWindow window, string key) =>
        Xdotool.Run(x.Display, "keydown", "--window", window.Id, key, "sleep", "0.15", "keyup", "--window", window.Id, key, "sleep", "0.2");
}
