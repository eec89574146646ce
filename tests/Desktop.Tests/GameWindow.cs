namespace Velmora.Desktop.Tests;

/// <summary>
/// The game in a window on the test display, opened the one way every window test opens it: windowed at
/// 1280x720 with a fixed step unless the test asks for other values. Either it is found, focused and then
/// driven with real X events (<see cref="Open"/>, for the few tests of real events), or it plays a
/// frame-indexed input script to its last frame as fast as it can draw (<see cref="Play"/>, for everything
/// else: the same frames every time, whatever the machine's speed). Its pictures are the game's own F12
/// screenshots (or the one --screenshot asked for).
/// </summary>
public sealed class GameWindow : IDisposable
{
    static readonly (string option, string[] value)[] Defaults =
    [
        ("--windowed", []), ("--width", ["1280"]), ("--height", ["720"]), ("--fixed-step", []),
    ];

    readonly XvfbDisplay x;
    readonly string? scriptDir;

    GameWindow(XvfbDisplay x, GameProcess run, string? scriptDir)
    {
        this.x = x;
        Run = run;
        this.scriptDir = scriptDir;
    }

    public GameProcess Run { get; }
    /// <summary>The X window (set by <see cref="Open"/>).</summary>
    public string Id { get; private set; } = "";

    /// <summary>Opens a window for real X events and returns once it is focused and its loop has drawn a frame.</summary>
    public static GameWindow Open(XvfbDisplay x, params string[] args) => Open(x, GameProcess.Sound.NullDevice, args);

    public static GameWindow Open(XvfbDisplay x, GameProcess.Sound sound, params string[] args) => Open(x, sound, _ => { }, args);

    /// <summary>As <see cref="Open(XvfbDisplay, string[])"/>, after <paramref name="prepare"/> has filled the run's working folder.</summary>
    public static GameWindow Open(XvfbDisplay x, GameProcess.Sound sound, Action<string> prepare, params string[] args)
    {
        var window = new GameWindow(x, new GameProcess(x.Display, sound, prepare, WithDefaults(args)), null);
        window.Id = Xdotool.Run(x.Display, "search", "--sync", "--pid", window.Run.Id.ToString(), "--name", "^Velmora$").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window.Id), "no window\n" + window.Run.Output);
        Xdotool.Run(x.Display, "windowfocus", "--sync", window.Id);
        // Events sent before the loop runs would be lost in the start-up.
        Assert.True(GameProcess.WaitFor(() => window.Run.Log.Contains("Window open: "), 60), "the window's loop never ran\n" + window.Run.Log);
        return window;
    }

    /// <summary>
    /// Plays <paramref name="script"/> (null: no input) for <paramref name="frames"/> frames with no frame cap,
    /// and returns once the run has ended by itself, cleanly.
    /// </summary>
    public static GameWindow Play(XvfbDisplay x, string? script, int frames, params string[] args) =>
        Play(x, GameProcess.Sound.NullDevice, script, frames, args);

    public static GameWindow Play(XvfbDisplay x, GameProcess.Sound sound, string? script, int frames, params string[] args) =>
        Play(x, sound, script, frames, _ => { }, args);

    /// <summary>As <see cref="Play(XvfbDisplay, string?, int, string[])"/>, after <paramref name="prepare"/> has filled the run's working folder.</summary>
    public static GameWindow Play(XvfbDisplay x, GameProcess.Sound sound, string? script, int frames, Action<string> prepare, params string[] args)
    {
        string? dir = null;
        var all = new List<string> { "--frames", frames.ToString(), "--frame-cap", "0" };
        if (script != null)
        {
            dir = Directory.CreateTempSubdirectory("velmora-script-").FullName;
            File.WriteAllText(Path.Combine(dir, "input.txt"), script);
            all.AddRange(["--input-script", Path.Combine(dir, "input.txt")]);
        }
        all.AddRange(args);
        var window = new GameWindow(x, new GameProcess(x.Display, sound, prepare, WithDefaults(all.ToArray())), dir);
        int exit = window.Run.WaitForExit(90);
        Assert.True(exit == 0, $"exit {exit}\n{window.Run.Output}\n{window.Run.Log}");
        return window;
    }

    /// <summary>The test's own values win; the defaults fill in what it did not say.</summary>
    static string[] WithDefaults(string[] args)
    {
        var all = new List<string>();
        foreach (var (option, value) in Defaults)
            if (!args.Contains(option) && !(option == "--windowed" && args.Contains("--fullscreen"))) all.AddRange([option, .. value]);
        all.AddRange(args);
        return all.ToArray();
    }

    /// <summary>Presses the real F12 key and waits for the picture.</summary>
    public Png Screenshot(string what)
    {
        int before = Run.Screenshots().Length;
        Xdotool.Run(x.Display, "key", "--window", Id, "F12");
        Assert.True(GameProcess.WaitFor(() => Run.Screenshots().Length > before), $"no screenshot of {what}\n{Run.Output}");
        return Png.Read(Run.Screenshots()[before]);
    }

    /// <summary>The run's F12 pictures, oldest first.</summary>
    public Png[] Pictures() => Run.Screenshots().Select(Png.Read).ToArray();

    /// <summary>A picture the run wrote by name (--screenshot), read.</summary>
    public Png Picture(string name) => Png.Read(Path.Combine(Run.Root, name));

    /// <summary>Copies the run's pictures where a person can look at them, under the names given, and says where.</summary>
    public void Keep(string folder, params string[] names)
    {
        var keep = Path.Combine(Path.GetTempPath(), "velmora-screenshots", folder);
        Directory.CreateDirectory(keep);
        var shots = Run.Screenshots();
        for (int i = 0; i < Math.Min(shots.Length, names.Length); i++) File.Copy(shots[i], Path.Combine(keep, names[i]), overwrite: true);
        Console.WriteLine($"Screenshots: {keep}");
    }

    /// <summary>Asks the game to quit as a desktop session would; its exit code.</summary>
    public int Close()
    {
        Run.Terminate();
        return Run.WaitForExit(20);
    }

    public void Dispose()
    {
        Run.Dispose();
        if (scriptDir != null) try { Directory.Delete(scriptDir, recursive: true); } catch (IOException) { }
    }
}
