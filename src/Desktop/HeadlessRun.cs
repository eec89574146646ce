using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>The game loop without a window: the same world stepped on a simulated clock of 60 frames a second.</summary>
static class HeadlessRun
{
    public const int DefaultFrames = 600;

    public static int Run(GameLaunch launch)
    {
        var world = launch.World;
        var host = new HeadlessHost(world, DesktopCommandLine.FixedStepSeconds, strict: false); // a player's run: a faulty component is logged and the game goes on
        var stop = launch.Stop;
        var notice = new ProfileNotice();
        Tell(notice.Poll(world));
        world.Scenes.LoadNow(launch.SceneToOpen);
        if (launch.Automation != null) return Automate(launch, host, stop, notice);
        if (launch.Options.Autoplay && launch.Mission != null) return Autoplay(launch, host, stop, notice);
        int frames = launch.Options.Frames ?? DefaultFrames;
        int ran = 0;
        while (ran < frames && !world.Platform.QuitRequested && !stop.Requested)
        {
            host.Step();
            Tell(notice.Poll(world));
            ran++;
            CrashTest.Check(launch.Options, ran);
        }
        if (launch.GameGaveUp() is { } failed) return failed;
        int errors = world.Log.Entries.Count(e => e.Level == LogLevel.Error);
        if (stop.Requested) world.Log.Info($"Stopped by a signal after {ran} frames.");
        Console.WriteLine($"Ran {ran} frames ({world.Clock.Time:F2} s of game time) of scene {world.ActiveScene.Name} headless; {errors} errors logged.");
        return 0;
    }

    /// <summary>Profile trouble goes to stderr: the result line on stdout stays one line.</summary>
    static void Tell(string? message)
    {
        if (message != null) Console.Error.WriteLine("Velmora: " + message);
    }

    /// <summary>Plays the --automate script to its end and prints its result line: exit 0 when every step passed, else 1.</summary>
    static int Automate(GameLaunch launch, HeadlessHost host, StopSignals stop, ProfileNotice notice)
    {
        var world = launch.World;
        var mapper = new Input.InputMapper(launch.Settings.KeyBindings, m => world.Log.Warning(m));
        var runner = Automation.AutomatedRun.Headless(launch.Automation!, host, mapper, launch.Mission, () =>
        {
            Tell(notice.Poll(world));
            if (stop.Requested) world.Platform.Quit();
        });
        Console.WriteLine(runner.ResultLine);
        return runner.Passed ? Automation.AutomatedRun.Passed : Automation.AutomatedRun.Failed;
    }

    /// <summary>Game time an automatic run may take before it is given up.</summary>
    public const float AutoplayLimitSeconds = 1800f;

    /// <summary>
    /// Steps until the result panel has paid and stands still, then prints the one result line; exits 0 when
    /// the level was won, 1 when lost, 2 when it did not end within the frames allowed.
    /// </summary>
    static int Autoplay(GameLaunch launch, HeadlessHost host, StopSignals stop, ProfileNotice notice)
    {
        var world = launch.World;
        var mission = launch.Mission!;
        int frames = launch.Options.Frames ?? (int)(AutoplayLimitSeconds / host.FrameSeconds);
        bool ended = host.StepUntil(() =>
        {
            mission.NoteProgress();
            Tell(notice.Poll(world));
            return mission.ResultShown || world.Platform.QuitRequested || stop.Requested;
        }, frames) && mission.ResultShown;
        if (launch.GameGaveUp() is { } failed) return failed;
        Console.WriteLine(mission.ResultLine());
        if (!ended) return 2;
        return mission.Won ? 0 : 1;
    }
}
