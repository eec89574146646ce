namespace Velmora.Desktop.Tests;

/// <summary>The automatic player in the real window: a person can watch it play a level to its result.</summary>
[Collection("Window")]
public sealed class AutoplayWindowTests
{
    readonly XvfbDisplay x;
    public AutoplayWindowTests(XvfbDisplay x) => this.x = x;


    static void Shoot(XvfbDisplay x, GameProcess run, int count, string what)
    {
        Xdotool.Run(x.Display, "key", "F12");
        Assert.True(GameProcess.WaitFor(() => run.Screenshots().Length == count), $"no screenshot of {what}\n{run.Output}");
    }

    [WindowFact]
    public void The_bot_plays_the_first_campaign_level_in_the_window_through_a_pause_to_the_result_panel()
    {
        using var run = new GameProcess(x.Display, "--windowed", "--width", "1280", "--height", "720", "--seed", "1",
            "--autoplay", "--mission", "Mission_2", "--level", "0");
        Assert.True(GameProcess.WaitFor(() => run.Log.Contains("automatic player"), 30), "the mission never started\n" + run.Output);

        // The bot has found and shot the first soldier.
        Assert.True(GameProcess.WaitFor(() => run.Log.Contains("Mission kills: 1"), 30), "the bot shot no one\n" + run.Log);
        Shoot(x, run, 1, "play");

        // A real Escape press opens the pause panel (time stands still); a second press resumes.
        Xdotool.Run(x.Display, "key", "Escape");
        Assert.True(GameProcess.WaitFor(() => run.Log.Contains("Mission paused."), 10), "Escape opened no pause panel\n" + run.Log);
        Shoot(x, run, 2, "the pause panel");
        Xdotool.Run(x.Display, "key", "Escape");
        Assert.True(GameProcess.WaitFor(() => run.Log.Contains("Mission resumed."), 10), "Escape did not resume\n" + run.Log);

        Assert.True(GameProcess.WaitFor(() => run.Log.Contains("Mission result shown: result: won"), 50),
            "the result panel never showed a win\n" + run.Log);
        Shoot(x, run, 3, "the result panel");

        var keep = Path.Combine(Path.GetTempPath(), "velmora-screenshots", "autoplay");
        Directory.CreateDirectory(keep);
        var names = new[] { "play.png", "pause.png", "result.png" };
        var shots = run.Screenshots();
        for (int i = 0; i < 3; i++) File.Copy(shots[i], Path.Combine(keep, names[i]), overwrite: true);
        Console.WriteLine($"Autoplay screenshots: {keep}");

        var play = Png.Read(shots[0]);
        var pause = Png.Read(shots[1]);
        var result = Png.Read(shots[2]);
        Assert.True(play.DistinctColours() > 40, "the play frame looks blank");
        Assert.NotEqual(play.DistinctColours(), pause.DistinctColours());
        Assert.True(result.DistinctColours() > 20, "the result frame looks blank");

        run.Terminate();
        Assert.Equal(0, run.WaitForExit(20));
    }
}
