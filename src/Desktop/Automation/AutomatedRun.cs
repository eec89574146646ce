using Velmora.Desktop.Input;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Desktop.Automation;

/// <summary>
/// A script run against the game a launch started: the steps' input goes through the player's own key
/// bindings, "autoplay" hands the level to the automatic player, and the run ends with one result line.
/// Shared by the headless loop, the window and in-process tests.
/// </summary>
public static class AutomatedRun
{
    /// <summary>Exit codes: every step passed, a step failed, the script could not be read.</summary>
    public const int Passed = 0, Failed = 1, Unreadable = 2;

    /// <summary>Reads a script file; null with the message (every faulty line) when it cannot be used.</summary>
    public static AutomationScript? Load(string path, out string? problem)
    {
        problem = null;
        try
        {
            return AutomationScript.Load(path);
        }
        catch (AutomationScriptException e)
        {
            problem = "The automation script cannot be used:\n" + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The automation script cannot be read: {e.Message}";
        }
        return null;
    }

    /// <summary>The runner for a world, with the automatic player of <paramref name="mission"/> behind "autoplay".</summary>
    public static AutomationRunner Runner(AutomationScript script, World world, MissionLaunch? mission, float frameSeconds,
        Func<string, string?>? screenshot = null, Func<double>? realSeconds = null) =>
        new(script, world, frameSeconds, new AutomationHooks
        {
            RealSeconds = realSeconds,
            Screenshot = screenshot,
            Autoplay = on => mission == null ? "this run plays no mission, so it has no automatic player" : mission.SetAutoplay(on),
            Note = m => world.Log.Info("Automation: " + m),
        });

    /// <summary>Runs a script headless to its end; the runner tells how it went (<see cref="AutomationRunner.ResultLine"/>).</summary>
    public static AutomationRunner Headless(AutomationScript script, HeadlessHost host, InputMapper mapper, MissionLaunch? mission, Action? afterFrame = null)
    {
        var runner = Runner(script, host.World, mission, host.FrameSeconds);
        runner.RunHeadless(host, mapper, () => mission?.Bot?.Reapply(host.Input), () =>
        {
            mission?.NoteProgress();
            afterFrame?.Invoke();
        });
        host.World.Log.Info(runner.ResultLine);
        return runner;
    }
}
