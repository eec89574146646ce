using System.CommandLine;

namespace Velmora.Desktop;

/// <summary>What the player (or a test) asked for on the command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>True fullscreen, false windowed, null as the settings say.</summary>
    public bool? Fullscreen { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public string? ProfileDir { get; init; }
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Frames to run before quitting (after the screenshot, if one was asked for).</summary>
    public int? Frames { get; init; }
    public bool Headless { get; init; }
    public string Scene { get; init; } = DesktopCommandLine.DefaultScene;
    public float? BenchmarkSeconds { get; init; }
    /// <summary>A mission to play (its level's scene is opened through the game's managers), or null.</summary>
    public string? Mission { get; init; }
    /// <summary>Level index within the mission, from 0; null: the mission's newest unlocked level.</summary>
    public int? Level { get; init; }
    /// <summary>The automatic player plays the mission.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Viewpoints of the scene (objects under its "Views", comma-separated) to look from in turn, without the HUD, or null.</summary>
    public string? View { get; init; }

    /// <summary>
    /// Nothing particular was asked for: the game starts as a player starts it, at the start-up scene (consent
    /// on a new profile, then the main menu).
    /// </summary>
    public bool OpensStartup => Scene == DesktopCommandLine.StartupScene && !PlaysMission;

    /// <summary>
    /// Every window frame advances the game by the same step as a headless frame, whatever time it took to draw,
    /// so a window run of a seed is the same fight as the headless run of it. On with --autoplay.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>Frames per second at most for this run (0: no cap); null as the settings say (60 with a fixed step).</summary>
    public int? FrameCap { get; init; }

    /// <summary>A frame-indexed input script the window plays instead of reading the devices (it implies a fixed step).</summary>
    public string? InputScript { get; init; }

    /// <summary>A script of steps that drives the game and checks what it shows (it implies a fixed step).</summary>
    public string? Automate { get; init; }

    /// <summary>The development switch: test keys and debug overlays.</summary>
    public bool Development { get; init; }

    /// <summary>Hidden test hook: the game loop throws after a few frames, so the crash report can be tested.</summary>
    public bool CrashTest { get; init; }

    /// <summary>Packaging: write the game's icon to this PNG file and quit.</summary>
    public string? WriteIcon { get; init; }

    /// <summary>A mission's level is played rather than a scene opened by name.</summary>
    public bool PlaysMission => Mission != null || Autoplay || Level != null;
}

/// <summary>The game's command line: options, their checks, and the reading of a parse into <see cref="DesktopOptions"/>.</summary>
public static class DesktopCommandLine
{
    /// <summary>What a run without a window (or a benchmark) opens when no scene is named: the host's test scene.</summary>
    public const string DefaultScene = "DesktopTest";
    /// <summary>The game's first scene, which a plain start opens.</summary>
    public const string StartupScene = "Startup";
    public const int MinSize = 320, MaxSize = 7680;

    static readonly Option<bool> windowed = new("--windowed") { Description = "Run in a window." };
    static readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Run fullscreen." };
    static readonly Option<int?> width = new("--width") { Description = "Window width in pixels." };
    static readonly Option<int?> height = new("--height") { Description = "Window height in pixels." };
    static readonly Option<string?> profile = new("--profile") { Description = "Folder of the player profile (progress, coins).", HelpName = "DIR" };
    static readonly Option<int?> seed = new("--seed") { Description = "Seed of the game's random numbers (0 or more).", HelpName = "N" };
    static readonly Option<string?> screenshot = new("--screenshot") { Description = "Save a PNG of the last frame to FILE and quit (with --frames).", HelpName = "FILE" };
    static readonly Option<int?> frames = new("--frames") { Description = "Run N frames, then quit.", HelpName = "N" };
    static readonly Option<bool> headless = new("--headless") { Description = "No window: run the game loop on a simulated clock." };
    static readonly Option<string?> scene = new("--scene") { Description = $"Scene to open (default: the game's first scene, {StartupScene}; {DefaultScene} with --headless or --benchmark).", HelpName = "NAME" };
    static readonly Option<float?> benchmark = new("--benchmark") { Description = "Draw for SECONDS, print the frames per second and quit.", HelpName = "SECONDS" };
    static readonly Option<string?> mission = new("--mission") { Description = $"Play a level of this mission (default {DefaultMission} with --autoplay).", HelpName = "NAME" };
    static readonly Option<int?> level = new("--level") { Description = "Level of the mission, counted from 0 (default: the newest unlocked one).", HelpName = "N" };
    static readonly Option<string?> view = new("--view") { Description = "Look at the scene from its viewpoints (Start, Landmark, Overview, ...; several in turn, --frames each): the map alone, without the HUD.", HelpName = "NAMES" };
    static readonly Option<bool> autoplay = new("--autoplay") { Description = "The automatic player plays the mission (seed 2 unless --seed is given); with --headless, prints the result and exits 0 when won, 1 when lost." };

    static readonly Option<bool> fixedStep = new("--fixed-step") { Description = "Advance the game by the same step every frame (1/60 s), as a headless run does; on with --autoplay." };
    static readonly Option<int?> frameCap = new("--frame-cap") { Description = "Frames per second at most for this run, 0 for no cap (default: the settings' cap, 60 with a fixed step).", HelpName = "N" };

    static readonly Option<string?> inputScript = new("--input-script") { Description = "Play keyboard, mouse and gamepad from this frame-indexed script instead of the devices (implies --fixed-step).", HelpName = "FILE" };

    static readonly Option<string?> automate = new("--automate") { Description = "Drive the game with the steps of this script and check what it shows (see src/Desktop/Automation/README.md); exits 0 when every step passed, 1 when one failed, 2 when the script cannot be used.", HelpName = "FILE" };

    static readonly Option<bool> dev = new("--dev") { Description = "Development switch: test keys (N, M in the wave test scene), debug overlays, ads that are never ready." };
    static readonly Option<bool> crashTest = new("--crash-test") { Description = "Throw an error from the game loop (tests the crash report).", Hidden = true };

    static readonly Option<string?> writeIcon = new("--write-icon") { Description = "Write the game's icon to FILE (a PNG) and quit.", HelpName = "FILE", Hidden = true };

    /// <summary>Game time of one headless frame, and of every window frame with a fixed step.</summary>
    public const float FixedStepSeconds = 1f / 60f;
    /// <summary>Frames per second at which a fixed step plays at the game's own speed.</summary>
    public const int FixedStepRate = 60;
    public const int MinFrameCap = 20, MaxFrameCap = 1000;

    /// <summary>The seed of an automatic run when --seed is not given.</summary>
    public const int AutoplaySeed = 2;

    /// <summary>The mission --autoplay plays when none is named.</summary>
    public const string DefaultMission = "Mission_1";

    public static RootCommand Build()
    {
        var root = new RootCommand("Velmora, a first-person military shooter.")
        {
            windowed, fullscreen, width, height, profile, seed, screenshot, frames, headless, scene, benchmark,
            mission, level, autoplay, fixedStep, frameCap, inputScript, automate, dev, crashTest, writeIcon, view,
        };
        root.Validators.Add(result =>
        {
            // A value that does not parse has its own error; the cross-checks below need readable values.
            try { CheckTogether(result); }
            catch (InvalidOperationException) { }
        });
        return root;
    }

    static void CheckTogether(System.CommandLine.Parsing.CommandResult result)
    {
        if (result.GetValue(windowed) && result.GetValue(fullscreen))
            result.AddError("--windowed and --fullscreen cannot both be given.");
        foreach (var (opt, name) in new[] { (width, "--width"), (height, "--height") })
        {
            var v = result.GetValue(opt);
            if (v is < MinSize or > MaxSize) result.AddError($"{name} must be between {MinSize} and {MaxSize}.");
        }
        if (result.GetValue(frames) is <= 0) result.AddError("--frames must be at least 1.");
        if (result.GetValue(frameCap) is { } cap && cap != 0 && cap is < MinFrameCap or > MaxFrameCap)
            result.AddError($"--frame-cap must be 0 (no cap) or between {MinFrameCap} and {MaxFrameCap}.");
        if (result.GetValue(seed) is < 0) result.AddError("--seed must be 0 or more.");
        if (result.GetValue(benchmark) is { } b && (b <= 0 || float.IsNaN(b) || b > 3600)) result.AddError("--benchmark must be between 0 and 3600 seconds.");
        var shot = result.GetValue(screenshot);
        if (shot != null)
        {
            if (shot.Length == 0 || shot.EndsWith('/') || shot.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                result.AddError("--screenshot needs a file name.");
            if (result.GetValue(headless)) result.AddError("--screenshot needs a window; it cannot be used with --headless.");
        }
        if (result.GetValue(inputScript) is { } script)
        {
            if (script.Trim().Length == 0) result.AddError("--input-script needs a file name.");
            if (result.GetValue(headless)) result.AddError("--input-script plays into the window; it cannot be used with --headless.");
        }
        if (result.GetValue(automate) is { } steps)
        {
            if (steps.Trim().Length == 0) result.AddError("--automate needs a file name.");
            if (result.GetValue(inputScript) != null) result.AddError("--automate and --input-script cannot both be given: each is the run's only input.");
        }
        if (result.GetValue(scene) is { } sceneName && sceneName.Trim().Length == 0) result.AddError("--scene needs a name.");
        if (result.GetValue(mission) is { } missionName && missionName.Trim().Length == 0) result.AddError("--mission needs a name.");
        if (result.GetValue(level) is < 0) result.AddError("--level must be 0 or more.");
        if (result.GetValue(view) is { } viewName)
        {
            if (viewName.Trim().Length == 0) result.AddError("--view needs a name.");
            if (result.GetValue(headless)) result.AddError("--view needs a window; it cannot be used with --headless.");
        }
        // --level alone plays the selected mission; the mission's own range check says when it has no such level.
        bool playsMission = result.GetValue(mission) != null || result.GetValue(autoplay) || result.GetValue(level) != null;
        if (playsMission && result.GetValue(scene) != null) result.AddError("--scene cannot be given with --mission or --autoplay: the mission's level names its scene.");
    }

    /// <summary>Reads a parse that had no errors.</summary>
    public static DesktopOptions Read(ParseResult r)
    {
        bool? fs = r.GetValue(fullscreen) ? true : r.GetValue(windowed) ? false : null;
        var shot = r.GetValue(screenshot);
        return new DesktopOptions
        {
            Fullscreen = fs,
            Width = r.GetValue(width),
            Height = r.GetValue(height),
            ProfileDir = r.GetValue(profile),
            // Automatic runs repeat exactly unless asked otherwise: the same seed gives the same fight.
            Seed = r.GetValue(seed) ?? (r.GetValue(autoplay) ? AutoplaySeed : null),
            Screenshot = shot == null ? null : Path.GetFullPath(shot),
            // A screenshot without a frame count is taken once the scene has settled for a second.
            Frames = r.GetValue(frames) ?? (shot != null ? 60 : null),
            Headless = r.GetValue(headless),
            // A plain start opens the game's first scene (a script plays the game from there too); a run without
            // a window or a benchmark, the host's test scene.
            Scene = r.GetValue(scene) ?? ((r.GetValue(headless) && r.GetValue(automate) == null) || r.GetValue(benchmark) != null ? DefaultScene : StartupScene),
            BenchmarkSeconds = r.GetValue(benchmark),
            Autoplay = r.GetValue(autoplay),
            Mission = r.GetValue(mission) ?? (r.GetValue(autoplay) ? DefaultMission : null),
            Level = r.GetValue(level),
            View = r.GetValue(view),
            // The automatic player fights in the window exactly as it does headless.
            // A script's frames are the game's frames only when each is the same step.
            FixedStep = r.GetValue(fixedStep) || r.GetValue(autoplay) || r.GetValue(inputScript) != null || r.GetValue(automate) != null,
            FrameCap = r.GetValue(frameCap),
            InputScript = r.GetValue(inputScript) is { } script ? Path.GetFullPath(script) : null,
            Automate = r.GetValue(automate) is { } steps ? Path.GetFullPath(steps) : null,
            Development = r.GetValue(dev),
            CrashTest = r.GetValue(crashTest),
            WriteIcon = r.GetValue(writeIcon) is { } icon ? Path.GetFullPath(icon) : null,
        };
    }

    /// <summary>The line printed after a command-line error, instead of the whole help.</summary>
    public const string Hint = "Run Velmora --help to see the options.";

    static readonly System.Text.RegularExpressions.Regex TypeError =
        new(@"^Cannot parse argument '(?<value>.*)' for option '(?<option>[^']+)' as expected type '(?<type>[^']+)'\.$");

    /// <summary>
    /// An error in the player's words: a value of the wrong kind names the kind wanted ("a whole number"),
    /// not a .NET type.
    /// </summary>
    public static string Explain(string error)
    {
        var m = TypeError.Match(error);
        if (!m.Success) return error;
        string type = m.Groups["type"].Value;
        string kind = type.Contains("Int32", StringComparison.Ordinal) ? "a whole number"
            : type.Contains("Single", StringComparison.Ordinal) || type.Contains("Double", StringComparison.Ordinal) ? "a number"
            : "a value of another kind";
        return $"{m.Groups["option"].Value} needs {kind}, not '{m.Groups["value"].Value}'.";
    }

    /// <summary>Parses and checks; on failure the errors say why (for tests and for the start-up message).</summary>
    public static bool TryParse(string[] args, out DesktopOptions options, out IReadOnlyList<string> errors)
    {
        var result = Build().Parse(args);
        errors = result.Errors.Select(e => Explain(e.Message)).ToList();
        options = errors.Count == 0 ? Read(result) : new DesktopOptions();
        return errors.Count == 0;
    }
}
