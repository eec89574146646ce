using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Desktop.Input;
using Velmora.Desktop.Rendering;
using Velmora.Engine;
using Velmora.Engine.UI;
using Camera = Velmora.Engine.Camera;

namespace Velmora.Desktop;

/// <summary>
/// The game in a real window: a real-time loop that reads the devices into the input layer, steps the world
/// (which draws through its drawing step) and presents the frame. Also the window's own keys: F11 and
/// Alt+Enter toggle fullscreen, F3 shows frame times, F12 saves a screenshot. Losing focus releases the
/// pointer and the held buttons and pauses the game until the window is focused again. With an input script
/// the script is the only input, the window keys included, and the window's focus is not followed.
/// </summary>
sealed class DesktopWindow
{
    public const string Title = "Velmora";

    readonly GameLaunch launch;
    readonly World world;
    readonly DesktopOptions options;
    readonly InputMapper mapper;
    readonly IInputDevice device;
    readonly bool scripted;
    readonly Screenshots shots;
    SceneRenderer? renderer;
    Fonts? fonts;
    UIDrawer? ui;
    HudDrawer? hud;
    readonly ProfileNotice notice = new();
    volatile bool quit;
    StopSignals? stopSignals;
    bool showStats, pointerLocked, focusLost, hadFocus;
    SceneView? views; // looking from the scene's viewpoints, without the HUD
    Vector2 windowedSize;
    readonly Stopwatch frameWatch = new();
    float lastFrameMs;
    long lastFrameBytes, allocatedAtFrameStart;

    public DesktopWindow(GameLaunch launch)
    {
        this.launch = launch;
        world = launch.World;
        options = launch.Options;
        var s = launch.Settings;
        mapper = new InputMapper(s.KeyBindings, m => world.Log.Warning(m))
        {
            MouseSensitivity = s.MouseSensitivity,
            InvertMouse = s.InvertMouse,
        };
        scripted = launch.InputScript != null || launch.Automation != null;
        if (launch.Automation != null)
        {
            var clock = Stopwatch.StartNew();
            automation = Automation.AutomatedRun.Runner(launch.Automation, world, launch.Mission, DesktopCommandLine.FixedStepSeconds,
                screenshot: name => { automationShot = name; return null; }, realSeconds: () => clock.Elapsed.TotalSeconds);
        }
        device = (IInputDevice?)automation?.Device ?? (launch.InputScript != null ? new ScriptedInputDevice(launch.InputScript) : new RaylibInputDevice());
        shots = new Screenshots(launch.Paths.PicturesDir, world.Log);
    }

    /// <summary>The --automate script's runner, which is then the only input; null otherwise.</summary>
    readonly Automation.AutomationRunner? automation;
    /// <summary>A screenshot a script step asked for, saved once this frame is drawn.</summary>
    string? automationShot;

    public int Run()
    {
        // A terminal's Ctrl+C or a session's SIGTERM ends the run as cleanly as closing the window, even during start-up.
        stopSignals = launch.Stop;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // Raylib's window is an X11 one (Wayland desktops provide DISPLAY too), and Raylib does not survive
            // a failed start without a display: say so instead.
            const string noDisplay = "There is no display to open the window on (DISPLAY is not set); use --headless to run without one.";
            Console.Error.WriteLine(noDisplay);
            world.Log.Error(noDisplay);
            return 3;
        }
        var s = launch.Settings;
        bool measuring = options.BenchmarkSeconds != null || options.Screenshot != null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (s.VSync && !measuring && options.FrameCap == null) flags |= ConfigFlags.VSyncHint;
        if (s.AntiAliasing == "msaa") flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        shots.OpenWindowIn(launch.Paths.DataDir, () => Raylib.InitWindow(launch.WindowWidth, launch.WindowHeight, Title));
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no display or no OpenGL 3.3).");
            world.Log.Error("The window could not be opened.");
            return 3;
        }
        SetIcon();
        windowedSize = new Vector2(launch.WindowWidth, launch.WindowHeight);
        if (launch.StartFullscreen) SwitchFullscreen();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, back)
        Raylib.SetTargetFPS(FrameCap(measuring));

        var audio = new AudioDevice(world, s.MasterVolume, s.MusicVolume, s.EffectsVolume);
        renderer = new SceneRenderer(s.ShadowMapSize, s.ShadowQuality);
        fonts = new Fonts(m => world.Log.Warning(m));
        ui = new UIDrawer(fonts, Velmora.Engine.Content.ContentLibrary.DefaultAssetsRoot);
        hud = new HudDrawer(fonts);
        world.GetSystem<UIServices>().TextMeasurer = fonts; // the UI lays text out with the real glyph widths
        world.Drawing += Draw;
        world.Platform.QuitRequestedEvent += () => quit = true;
        world.Platform.UrlRequested += url => UrlOpener.Open(url, m => world.Log.Warning(m));
        world.Scenes.SceneLoaded += ApplyFieldOfView;
        world.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.Scenes.LoadNow(launch.SceneToOpen);
        hadFocus = Raylib.IsWindowFocused();

        int exit = 0;
        if (options.View != null && (views = SceneView.Start(world, options.View, out var noView)) == null)
        {
            Console.Error.WriteLine(noView);
            world.Log.Error(noView ?? "No view.");
            exit = 2;
        }
        else exit = Loop();

        world.Drawing -= Draw;
        ui.Dispose();
        fonts.Dispose();
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        launch.SettingsStore.Save(s);
        return launch.GameGaveUp() ?? exit;
    }

    /// <summary>
    /// The frame rate the loop is held to (0: none). A fixed step plays at the game's own speed only at its own
    /// rate, so it ignores the settings' cap; a screenshot or a benchmark runs as fast as it can draw.
    /// </summary>
    int FrameCap(bool measuring)
    {
        if (options.FrameCap is { } asked) return asked;
        if (measuring) return 0;
        if (options.FixedStep) return DesktopCommandLine.FixedStepRate;
        return Math.Max(launch.Settings.FrameCap, 0);
    }

    static void SetIcon()
    {
        var icon = GameIcon.ToImage(64);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    int Loop()
    {
        int frame = 0;
        // A tour of several views shows each for --frames frames.
        int target = options.Frames is { } each ? each * (views?.Count ?? 1) : int.MaxValue;
        var bench = options.BenchmarkSeconds is { } seconds ? new FrameBenchmark(seconds, options.Scene, world.Log) : null;

        while (!quit && !(stopSignals?.Requested ?? false) && !Raylib.WindowShouldClose())
        {
            frameWatch.Restart();
            CrashTest.Check(options, frame);
            allocatedAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
            float dt = options.FixedStep || frame == 0 ? DesktopCommandLine.FixedStepSeconds : Raylib.GetFrameTime();
            if (automation != null)
            {
                automation.BeginFrame();
                if (automation.Finished) break;
            }
            else device.BeginFrame(frame);
            WindowKeys();
            if (!scripted && views == null) FollowFocus(); // a scripted run or a look at the views has nothing to pause
            FollowPointerCapture();
            if (!focusLost) mapper.Apply(device, world.Input); // a paused game hears nothing until it is back
            launch.Mission?.Bot?.Reapply(world.Input); // the automatic player's hands over the devices' reading
            world.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (pointerLocked) world.Input.PointerPosition = world.ScreenSize / 2;

            Raylib.BeginDrawing();
            if (focusLost)
            {
                Draw();
                hud!.DrawNotice("PAUSED", world.ScreenSize);
            }
            else if (views != null && frame > 0) Draw(); // a look at the map: the scene stands still once it is set up
            else world.Step(dt);
            launch.Mission?.NoteProgress();
            notice.Poll(world);
            if (notice.Toast(world) is { } toast) hud!.DrawToast(toast, world.ScreenSize);
            if (showStats) hud!.DrawFrameStats(lastFrameMs, Raylib.GetFPS(), renderer!.DrawCalls, lastFrameBytes, world.ScreenSize);
            frame++;
            if (automationShot != null)
            {
                if (!shots.Save(Path.Combine(launch.Paths.PicturesDir, automationShot))) automation!.Abort($"the screenshot {automationShot} could not be written");
                automationShot = null;
            }
            if (options.Screenshot != null && frame == target && !shots.Save(views?.ShotFile(options.Screenshot) ?? options.Screenshot)) screenshotFailed = true;
            else if (views != null && options.Frames is { } shown && frame % shown == 0 && frame < target)
            {
                if (options.Screenshot != null && !shots.Save(views.ShotFile(options.Screenshot))) screenshotFailed = true;
                views.Next();
            }
            shots.BeforePresent();
            Raylib.EndDrawing();
            shots.AfterPresent();
            if (frame == 1) world.Log.Info($"Window open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, " +
                                           $"{(options.FixedStep ? "fixed step" : "real-time step")}{(scripted ? ", input script" : "")}.");
            lastFrameMs = (float)frameWatch.Elapsed.TotalMilliseconds;
            lastFrameBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtFrameStart;
            if (bench != null && bench.FramePresented(frame, lastFrameBytes, Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) break;
            if (frame >= target) break;
        }
        if (automation != null)
        {
            if (!automation.Finished) automation.Abort("the window was closed before the script ended");
            world.Log.Info(automation.ResultLine);
            Console.WriteLine(automation.ResultLine);
            return automation.Passed ? Automation.AutomatedRun.Passed : Automation.AutomatedRun.Failed;
        }
        if (screenshotFailed)
        {
            Console.Error.WriteLine($"The screenshot could not be written to {options.Screenshot}.");
            return 1;
        }
        return 0;
    }

    bool screenshotFailed;

    /// <summary>The world's drawing step: the scene through its cameras, then the UI over it.</summary>
    void Draw()
    {
        renderer!.Draw(world);
        if (views == null) ui!.Draw(world); // a viewpoint shows the map alone
    }

    static readonly InputBinding F3 = InputBinding.Key(KeyboardKey.F3), F11 = InputBinding.Key(KeyboardKey.F11), F12 = InputBinding.Key(KeyboardKey.F12);
    static readonly InputBinding Enter = InputBinding.Key(KeyboardKey.Enter);
    static readonly InputBinding LeftAlt = InputBinding.Key(KeyboardKey.LeftAlt), RightAlt = InputBinding.Key(KeyboardKey.RightAlt);

    /// <summary>The window's own keys, read from the same device as the game's (a script presses them too).</summary>
    void WindowKeys()
    {
        bool alt = device.IsDown(LeftAlt) || device.IsDown(RightAlt);
        if (device.WasPressed(F11) || (alt && device.WasPressed(Enter)))
        {
            SwitchFullscreen();
            launch.Settings.Fullscreen = Raylib.IsWindowFullscreen(); // the player's choice is kept for next time
        }
        if (device.WasPressed(F3)) showStats = !showStats;
        if (device.WasPressed(F12)) shots.Request();
    }

    void SwitchFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            windowedSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize((int)windowedSize.X, (int)windowedSize.Y);
        }
    }

    /// <summary>Pauses on a lost focus (only after the window had it: some desktops never give focus at all).</summary>
    void FollowFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) hadFocus = true;
        if (!focused && hadFocus && !focusLost)
        {
            focusLost = true;
            world.Input.ReleaseAll();
            world.Log.Info("Window lost focus: paused.");
        }
        else if (focused && focusLost)
        {
            focusLost = false;
            world.Log.Info("Window focused again: resumed.");
        }
    }

    void FollowPointerCapture()
    {
        bool want = world.Input.PointerCaptured && !focusLost;
        if (want && !pointerLocked) { Raylib.DisableCursor(); pointerLocked = true; }
        else if (!want && pointerLocked) { Raylib.EnableCursor(); pointerLocked = false; }
    }

    void ApplyFieldOfView(Scene scene)
    {
        foreach (var c in world.FindObjectsOfType<Camera>())
            if (c.CompareTag("MainCamera")) c.fieldOfView = launch.Settings.FieldOfView;
    }
}
