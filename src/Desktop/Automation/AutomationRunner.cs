using System.Numerics;
using Velmora.Desktop.Input;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Automation;

/// <summary>What the run's host does for the steps that reach beyond the world.</summary>
public sealed class AutomationHooks
{
    /// <summary>Seconds of real time, for "wait real"; null: the simulated clock (a headless run stays the same every time).</summary>
    public Func<double>? RealSeconds { get; init; }
    /// <summary>Saves a picture under this file name in the screenshots folder; the problem, or null.</summary>
    public Func<string, string?>? Screenshot { get; init; }
    /// <summary>Hands the controls to the automatic player or takes them back; the problem, or null.</summary>
    public Func<bool, string?>? Autoplay { get; init; }
    /// <summary>Said when a step is passed over (a screenshot without a window).</summary>
    public Action<string>? Note { get; init; }
}

/// <summary>
/// Plays an <see cref="AutomationScript"/> into a world, one frame at a time: before each frame the host calls
/// <see cref="BeginFrame"/>, reads <see cref="Device"/> as it would read the real keyboard and mouse, and steps
/// the world. Checks run between frames; a step that gives input takes at least the frame it is read in, so
/// the next step sees what it did. A step that waits fails after its timeout with what the screen showed.
/// </summary>
public sealed class AutomationRunner
{
    static readonly InputBinding LeftButton = InputBinding.Mouse(Raylib_cs.MouseButton.Left);

    readonly World world;
    readonly AutomationScript script;
    readonly AutomationHooks hooks;
    readonly ScreenReader screen;
    readonly float frameSeconds;
    readonly int logStart;
    int index, tick, frames, startFrame;
    double startReal;
    Button? clicking;
    bool clicked;
    int clickPhase;

    /// <summary>How long a click waits for its target to become clickable before it fails.</summary>
    public const float ClickPatienceSeconds = 1f;

    public AutomationRunner(AutomationScript script, World world, float frameSeconds, AutomationHooks? hooks = null)
    {
        this.script = script;
        this.world = world;
        this.frameSeconds = frameSeconds;
        this.hooks = hooks ?? new AutomationHooks();
        screen = new ScreenReader(world);
        logStart = 0; // "expect log" looks at the whole run, start-up included
    }

    /// <summary>The keyboard and mouse the steps work: the only input of a scripted run.</summary>
    public AutomationInputDevice Device { get; } = new();

    public bool Passed => Failure == null && index >= script.Steps.Count;
    public bool Finished => Failure != null || index >= script.Steps.Count;
    /// <summary>Why the run failed: the step's line, the step and what was seen instead.</summary>
    public string? Failure { get; private set; }

    /// <summary>The run's closing line.</summary>
    public string ResultLine => Failure != null ? "automation: failed at " + Failure : $"automation: passed {script.Steps.Count} steps";

    double SimulatedSeconds => frames * (double)frameSeconds;
    double RealNow => hooks.RealSeconds?.Invoke() ?? SimulatedSeconds;

    /// <summary>Works the script up to the input of this frame; once finished it holds nothing down.</summary>
    public void BeginFrame()
    {
        Device.BeginFrame(frames);
        while (!Finished)
        {
            var step = script.Steps[index];
            if (tick == 0) { startFrame = frames; startReal = RealNow; }
            string? problem = null;
            bool done = Run(step, ref problem);
            tick++;
            if (problem != null) { Failure = $"line {step.Line}: {step.Source}: {problem}"; break; }
            if (!done) break;
            index++;
            tick = 0;
        }
        frames++;
    }

    /// <summary>Fails the step now playing, for a host that sees the run end under it (the game quit).</summary>
    public void Abort(string why)
    {
        if (Finished) return;
        var step = script.Steps[index];
        Failure = $"line {step.Line}: {step.Source}: {why}";
    }

    /// <summary>True when the step is over; sets <paramref name="problem"/> when it failed.</summary>
    bool Run(AutomationStep s, ref string? problem)
    {
        switch (s.Kind)
        {
            case AutomationStepKind.Click: return Click(s, ref problem);
            case AutomationStepKind.Key:
                // Down for one frame and up for the next, so a second press of the same key is a press again.
                if (tick == 0) Device.Tap(s.Keys[0]);
                return tick > 1;
            case AutomationStepKind.Hold:
                if (tick == 0) Device.Press(s.Keys[0]);
                if (ElapsedFrames < FramesOf(s.X)) return false;
                Device.Release(s.Keys[0]);
                return true;
            case AutomationStepKind.Move:
                if (tick == 0) Device.PointAt(new Vector2(s.X, s.Y));
                return tick > 0;
            case AutomationStepKind.Look:
                if (tick == 0) Device.Look(new Vector2(s.X, s.Y));
                return tick > 0;
            case AutomationStepKind.Type:
                if (tick % 2 == 0 && tick / 2 < s.Keys.Length) Device.Tap(s.Keys[tick / 2]);
                return tick >= 2 * s.Keys.Length;
            case AutomationStepKind.Wait: return ElapsedFrames >= FramesOf(s.X);
            case AutomationStepKind.WaitReal: return RealNow - startReal >= s.X;
            case AutomationStepKind.UntilText: return Until(s, screen.Shows(s.Text), $"'{s.Text}' did not show", ref problem);
            case AutomationStepKind.UntilScene: return Until(s, world.ActiveScene.Name == s.Text, $"scene {s.Text} did not open", ref problem);
            case AutomationStepKind.UntilLog: return Until(s, LogHas(s.Text), $"no log line held '{s.Text}'", ref problem);
            case AutomationStepKind.ExpectText:
                if (!screen.Shows(s.Text)) problem = $"'{s.Text}' is not shown; {screen.Describe()}";
                return true;
            case AutomationStepKind.ExpectNoText:
                if (screen.Shows(s.Text)) problem = $"'{s.Text}' is shown; {screen.Describe()}";
                return true;
            case AutomationStepKind.ExpectScene:
                if (world.ActiveScene.Name != s.Text) problem = $"the scene is {world.ActiveScene.Name}";
                return true;
            case AutomationStepKind.ExpectLog:
                if (!LogHas(s.Text)) problem = $"no log line holds '{s.Text}'; the last: {LastLog()}";
                return true;
            case AutomationStepKind.ExpectPref:
                problem = PrefProblem(s.Text, s.Value);
                return true;
            case AutomationStepKind.Screenshot:
                if (hooks.Screenshot == null) hooks.Note?.Invoke($"line {s.Line}: no window, so no screenshot '{s.Text}'.");
                else problem = hooks.Screenshot(s.Text);
                return true;
            default:
                problem = hooks.Autoplay == null ? "this run has no automatic player" : hooks.Autoplay(s.On);
                return true;
        }
    }

    int ElapsedFrames => frames - startFrame;
    int FramesOf(float seconds) => (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);

    /// <summary>
    /// In the window a wait also gives up after this many times its timeout in real time, so a stuck window
    /// does not hang the run; the margin keeps a slow machine's window (fewer frames a second) from failing early.
    /// </summary>
    public const float RealTimeoutFactor = 3f;

    /// <summary>A wait: over when the condition holds; failed once its time is up, on the game's clock or (in the window) the real one.</summary>
    bool Until(AutomationStep s, bool holds, string failure, ref string? problem)
    {
        if (holds) return true;
        if (ElapsedFrames * (double)frameSeconds >= s.X || hooks.RealSeconds != null && RealNow - startReal >= s.X * RealTimeoutFactor)
        {
            problem = $"{failure} within {s.X:0.##} s; {screen.Describe()}";
            return true;
        }
        return false;
    }

    /// <summary>
    /// A person's click: the pointer goes to the control's middle and the left button goes down there for one
    /// frame, up the next. Refused when a person could not click it: hidden, covered, not interactable, or the
    /// game holds the pointer for looking around. A button that then did not answer fails the step too.
    /// </summary>
    bool Click(AutomationStep s, ref string? problem)
    {
        switch (clickPhase)
        {
            case 0:
                if (WhyNotClickable(s.Text, out var control, out var point) is { } why)
                {
                    // A panel that has just opened frees the pointer and settles within a frame or two, as a person sees it.
                    if (ElapsedFrames < FramesOf(ClickPatienceSeconds)) return false;
                    problem = $"{why}; {screen.Describe()}";
                    return true;
                }
                clickPhase = 1;
                clicking = control as Button;
                clicked = false;
                if (clicking != null) clicking.Clicked += OnClicked;
                Device.PointAt(point);
                Device.Press(LeftButton);
                return false;
            case 1:
                Device.Release(LeftButton);
                clickPhase = 2;
                return false;
            default:
                clickPhase = 0;
                if (clicking != null)
                {
                    clicking.Clicked -= OnClicked;
                    if (!clicked) problem = $"'{s.Text}' did not answer the click; {screen.Describe()}";
                    clicking = null;
                }
                return true;
        }
    }

    void OnClicked() => clicked = true;

    /// <summary>Why a person could not click the target now (null when they could), and where they would click it.</summary>
    string? WhyNotClickable(string target, out Selectable? control, out Vector2 point)
    {
        control = null;
        point = default;
        if (world.Input.PointerCaptured) return "the game holds the pointer for looking around (pause or open a panel first)";
        if (!screen.TryFind(target, out control, out point, out var why)) return why;
        world.GetSystem<UIEventSystem>().HitTest(point, out var top);
        if (top != control) return $"'{target}' is covered by '{top?.SceneObject.Name ?? "a picture"}' at ({point.X:0}, {point.Y:0})";
        if (!control!.IsInteractable) return $"'{target}' cannot be pressed now (not interactable)";
        return null;
    }

    bool LogHas(string text)
    {
        var entries = world.Log.Entries;
        for (int i = logStart; i < entries.Count; i++)
            if (entries[i].Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    string LastLog() => world.Log.Entries.Count == 0 ? "none" : $"\"{world.Log.Entries[^1].Text}\"";

    /// <summary>Null when the profile holds the value (a number compared as written in the invariant culture).</summary>
    string? PrefProblem(string key, string value)
    {
        if (!world.Preferences.Snapshot().TryGetValue(key, out var stored)) return $"the profile has no '{key}'";
        var c = System.Globalization.CultureInfo.InvariantCulture;
        string text = stored.Kind switch
        {
            Engine.PrefKind.Int => stored.Int.ToString(c),
            Engine.PrefKind.Float => stored.Float.ToString("R", c),
            _ => stored.String ?? "",
        };
        return text == value ? null : $"'{key}' is {text}";
    }

    /// <summary>
    /// Runs the script headless to its end: each frame the steps' input goes through <paramref name="mapper"/>
    /// into the world as the window's devices would, <paramref name="afterInput"/> may lay more over it (the
    /// automatic player's hands), then the host steps. Also what a test calls in-process. False when a step failed.
    /// </summary>
    public bool RunHeadless(HeadlessHost host, InputMapper mapper, Action? afterInput = null, Action? afterFrame = null)
    {
        while (!Finished)
        {
            BeginFrame();
            if (Finished) break;
            mapper.Apply(Device, host.Input);
            afterInput?.Invoke();
            host.Step();
            afterFrame?.Invoke();
            if (world.Platform.QuitRequested) Abort("the game quit before the script ended");
        }
        return Passed;
    }
}
