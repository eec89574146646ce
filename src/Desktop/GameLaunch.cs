using System.Numerics;
using Velmora.Desktop.Scenes;
using Velmora.Desktop.Settings;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Desktop;

/// <summary>
/// Composition of one run: paths, settings, the log file, the world with its profile and scenes. The window
/// and the headless loop both start from here.
/// </summary>
sealed class GameLaunch : IDisposable
{
    readonly LogFile logFile;
    readonly FilePreferenceStorage? profile;

    public GameLaunch(DesktopOptions options, AppPaths paths)
    {
        Options = options;
        Paths = paths;
        Stop = new StopSignals(); // before anything is written: a stop asked for from now on is a clean one
        var early = new List<string>();
        SettingsStore = new SettingsStore(paths.SettingsFile, early.Add);
        Settings = SettingsStore.Load();
        // The command line wins for this run only; it never changes the saved settings.
        WindowWidth = options.Width ?? Settings.Width;
        WindowHeight = options.Height ?? Settings.Height;
        StartFullscreen = options.Fullscreen ?? Settings.Fullscreen;

        logFile = new LogFile(paths.LogFile, Velmora.Game.GameVersion.Current);
        World = new World(options.Seed ?? Environment.TickCount);
        logFile.Attach(World.Log);
        World.IsDevelopment = options.Development;
        World.Log.Info($"Velmora starting: scene {options.Scene}, {WindowWidth}x{WindowHeight}{(options.Headless ? ", headless" : "")}, version {Velmora.Game.GameVersion.Current}.");
        foreach (var m in early) World.Log.Warning(m);

        try
        {
            profile = new FilePreferenceStorage(ProfileLocation.Resolve(options.ProfileDir), World.Log);
            World.Preferences = new Preferences(profile);
        }
        catch (ProfileFolderException e) when (options.ProfileDir != null)
        {
            // A folder asked for by name that cannot be used is the player's mistake to mend, not a run to waste.
            StartProblem = e.Message;
        }
        catch (ProfileFolderException e)
        {
            // The game still runs; its progress lives in memory for this run only.
            World.Log.Error(e.Message + " Progress will not be saved in this run.");
            Console.Error.WriteLine(e.Message);
        }
        if (options.InputScript != null && StartProblem == null) InputScript = LoadScript(options.InputScript);
        if (options.Automate != null && StartProblem == null)
        {
            Automation = Velmora.Desktop.Automation.AutomatedRun.Load(options.Automate, out var problem);
            StartProblem = problem;
        }
        if (StartProblem == null && options.Screenshot != null) StartProblem = Screenshots.CheckTarget(options.Screenshot);
        World.ScreenSize = new Vector2(WindowWidth, WindowHeight);
        World.Platform.ApplicationId = ApplicationId;
        Settings.ApplyLinks(MenuLinks.Of(World));
        RegisterScenes(World);
    }

    /// <summary>The game's identifier in the stores, which the store page of the game is found by.</summary>
    public const string ApplicationId = "com.brivanta.velmora";

    /// <summary>The input the window plays instead of the devices (--input-script), or null.</summary>
    public Input.InputScript? InputScript { get; private set; }

    /// <summary>The steps the run plays and checks (--automate), or null.</summary>
    public Automation.AutomationScript? Automation { get; private set; }

    Input.InputScript? LoadScript(string path)
    {
        try
        {
            return Input.InputScript.Load(path);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            StartProblem = $"The input script cannot be used: {e.Message}";
            return null;
        }
    }

    /// <summary>Set when the run cannot start as asked (the --profile folder or the --screenshot file cannot be used): the one line to show.</summary>
    public string? StartProblem { get; private set; }

    /// <summary>SIGTERM and SIGINT, seen by both loops.</summary>
    public StopSignals Stop { get; }

    public DesktopOptions Options { get; }
    public AppPaths Paths { get; }
    public SettingsStore SettingsStore { get; }
    /// <summary>The player's saved settings.</summary>
    public GameSettings Settings { get; }
    public int WindowWidth { get; }
    public int WindowHeight { get; }
    public bool StartFullscreen { get; }
    public World World { get; }
    /// <summary>
    /// The mission's level being played (--mission, --autoplay), or for a plain start the levels the menus
    /// start; null for a scene opened by name.
    /// </summary>
    public MissionLaunch? Mission { get; private set; }
    /// <summary>The scene the run opens: the selected level's scene, else the one named by --scene (the start-up scene of a plain start).</summary>
    public string SceneToOpen => Options.PlaysMission && Mission != null ? Mission.Scene : Options.Scene;

    /// <summary>
    /// Every scene the executable can open by name: the game's content files and the host's test scene. A scene
    /// whose file is at fault is logged by the content and sends the player back to the menu (or ends the run).
    /// </summary>
    public static void RegisterScenes(World world)
    {
        Velmora.Game.GameContent.Mount(world);
        DesktopTestScene.Register(world);
        DesktopStressScene.Register(world);
    }

    /// <summary>Null when the scene (or the mission's level) exists, else the message to show.</summary>
    public string? CheckScene()
    {
        if (Options.PlaysMission)
        {
            // A plain start (no --mission) hands over no name: the game plays the player's selected mission.
            Mission = MissionLaunch.Prepare(World, Options.Mission, Options.Level, Options.Autoplay, out var problem);
            return problem;
        }
        if (Options.OpensStartup) Mission = MissionLaunch.FromMenu(World, autoplay: false);
        if (World.Scenes.IsRegistered(Options.Scene)) return null;
        return $"Unknown scene '{Options.Scene}'. Scenes: {string.Join(", ", World.Scenes.Names.OrderBy(n => n, StringComparer.Ordinal))}.";
    }

    /// <summary>
    /// The game asked to end the run because it cannot go on (a scene that cannot be opened and no menu to go
    /// back to): the reason goes to stderr and the run exits with 2. Null when the run may end as it would.
    /// </summary>
    public int? GameGaveUp()
    {
        if (World.Platform.QuitError is not { } reason) return null;
        Console.Error.WriteLine(reason);
        return 2;
    }

    public void Dispose()
    {
        World.Log.Info("Velmora closed.");
        World.Dispose(); // an ad network calling back late finds nobody to run it
        profile?.Dispose();
        logFile.Dispose();
        Stop.Dispose();
    }
}
