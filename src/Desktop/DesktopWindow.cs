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
/// pointer and the held buttons and pauses the game until the window is focused again.
/// </summary>
sealed class DesktopWindow
{
    public const string Title = "Velmora";

    readonly GameLaunch launch;
    readonly World world;
    readonly DesktopOptions options;
    readonly InputMapper mapper;
    readonly RaylibInputDevice device = new();
    SceneRenderer? renderer;
    Fonts? fonts;
    UIDrawer? ui;
    HudDrawer? hud;
    volatile bool quit;
    StopSignals? stopSignals;
    bool showStats, pointerLocked, focusLost, hadFocus, pendingShot;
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
    }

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
        if (s.VSync && !measuring) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(launch.WindowWidth, launch.WindowHeight, Title);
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
        Raylib.SetTargetFPS(measuring || s.FrameCap <= 0 ? 0 : s.FrameCap);

        var audio = new AudioDevice(world, s.MasterVolume, s.MusicVolume, s.EffectsVolume);
        renderer = new SceneRenderer(s.ShadowMapSize);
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

        int exit = Loop();

        world.Drawing -= Draw;
        ui.Dispose();
        fonts.Dispose();
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        launch.SettingsStore.Save(s);
        return exit;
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
        int target = options.Frames ?? int.MaxValue;
        var bench = options.BenchmarkSeconds;
        var benchWatch = new Stopwatch();
        int benchFrames = 0;
        const int warmUpFrames = 30;

        while (!quit && !(stopSignals?.Requested ?? false) && !Raylib.WindowShouldClose())
        {
            frameWatch.Restart();
            CrashTest.Check(options, frame);
            allocatedAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
            float dt = frame == 0 ? 1f / 60f : Raylib.GetFrameTime();
            WindowKeys();
            FollowFocus();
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
            else world.Step(dt);
            launch.Mission?.NoteProgress(world);
            if (showStats) hud!.DrawFrameStats(lastFrameMs, Raylib.GetFPS(), renderer!.DrawCalls, lastFrameBytes, world.ScreenSize);
            frame++;
            if (options.Screenshot != null && frame == target) SaveScreenshot(options.Screenshot);
            TakePendingScreenshot();
            Raylib.EndDrawing();
            RemoveStrayScreenshots();
            lastFrameMs = (float)frameWatch.Elapsed.TotalMilliseconds;
            lastFrameBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtFrameStart;
            if (options.BenchmarkSeconds != null && frame == 200) world.Log.Info($"Frame 200 allocated {lastFrameBytes} bytes.");

            if (bench != null)
            {
                if (frame == warmUpFrames) benchWatch.Start();
                else if (frame > warmUpFrames) benchFrames++;
                if (benchWatch.Elapsed.TotalSeconds >= bench.Value)
                {
                    double fps = benchFrames / benchWatch.Elapsed.TotalSeconds;
                    Console.WriteLine($"Benchmark: scene {options.Scene} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: " +
                                      $"{benchFrames} frames in {benchWatch.Elapsed.TotalSeconds:F2} s = {fps:F1} FPS ({1000.0 / Math.Max(fps, 1e-6):F2} ms a frame)");
                    world.Log.Info($"Benchmark {fps:F1} FPS.");
                    break;
                }
            }
            if (frame >= target) break;
        }
        return 0;
    }

    /// <summary>The world's drawing step: the scene through its cameras, then the UI over it.</summary>
    void Draw()
    {
        renderer!.Draw(world);
        ui!.Draw(world);
    }

    void WindowKeys()
    {
        device.BeginFrame();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (device.WasPressed(KeyboardKey.F11) || (alt && device.WasPressed(KeyboardKey.Enter)))
        {
            SwitchFullscreen();
            launch.Settings.Fullscreen = Raylib.IsWindowFullscreen(); // the player's choice is kept for next time
        }
        if (device.WasPressed(KeyboardKey.F3)) showStats = !showStats;
        if (device.WasPressed(KeyboardKey.F12)) pendingShot = true;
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

    /// <summary>Saves the frame drawn so far (call before it is presented).</summary>
    void SaveScreenshot(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) world.Log.Info($"Screenshot saved to {path}.");
            else world.Log.Error($"Screenshot could not be written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Screenshot could not be written to {path} ({e.Message}).");
        }
    }

    void TakePendingScreenshot()
    {
        if (!pendingShot) return;
        pendingShot = false;
        SaveScreenshot(Path.Combine(launch.Paths.PicturesDir, $"velmora-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        strayCheckFrames = 120;
    }

    // Raylib saves its own copy of an F12 frame as screenshotNNN.png in the working directory. Ours is in the
    // pictures folder already, so the stray copy this run made (one that was not there at the start) is removed.
    readonly HashSet<string> screenshotsAtStart = ListStrayShots().ToHashSet(StringComparer.Ordinal);
    int strayCheckFrames;

    static IEnumerable<string> ListStrayShots()
    {
        try { return Directory.EnumerateFiles(Directory.GetCurrentDirectory(), "screenshot*.png").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    void RemoveStrayScreenshots()
    {
        if (strayCheckFrames <= 0 || --strayCheckFrames % 10 != 0) return;
        foreach (var f in ListStrayShots())
        {
            if (screenshotsAtStart.Contains(f)) continue;
            try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
