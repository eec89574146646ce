using System.Text.RegularExpressions;

namespace Velmora.Desktop.Tests;

/// <summary>The automatic player in the real window: a person can watch it play a level to its result.</summary>
[Collection("Window")]
public sealed class AutoplayWindowTests
{
    readonly XvfbDisplay x;
    public AutoplayWindowTests(XvfbDisplay x) => this.x = x;

    static readonly string[] Level = ["--autoplay", "--mission", "Mission_2", "--level", "0", "--seed", "1"];

    /// <summary>The run's kills with their game times and its result line, as the log notes them.</summary>
    static string[] Fight(string log) =>
        Regex.Matches(log, @"\[Info\] (Mission kills: \d+ at [\d.]+ s of game time\.|Mission result shown: .*)")
            .Select(m => m.Groups[1].Value.TrimEnd()).ToArray();

    [WindowFact]
    public void The_bot_fights_the_same_fight_in_the_window_as_headless_on_the_same_seed()
    {
        using var headless = new GameProcess(null, ["--headless", .. Level]);
        // As fast as the window draws: with the fixed step the frame rate changes nothing but the wait. The
        // fight does not depend on the window's size either (the headless screen is 1280x720).
        using var window = GameWindow.Open(x, [.. Level, "--width", "640", "--height", "360", "--frame-cap", "0"]);
        Assert.True(GameProcess.WaitFor(() => window.Run.Log.Contains("Mission kills: 1 "), 60), "the bot shot no one\n" + window.Run.Log);
        window.Screenshot("play");
        Assert.True(GameProcess.WaitFor(() => window.Run.Log.Contains("Mission result shown:"), 240), "the result panel never showed\n" + window.Run.Log);
        window.Screenshot("the result panel");
        window.Keep("autoplay", "play.png", "result.png");
        Assert.Equal(0, window.Close());

        Assert.Equal(0, headless.WaitForExit(120));
        var alone = Fight(headless.Log);
        Assert.Equal("Mission result shown: result: won kills=6 coins=300 xp=50", alone[^1]);
        Assert.Equal(alone, Fight(window.Run.Log));
        Assert.EndsWith("result: won kills=6 coins=300 xp=50", headless.Output.Trim());

        var shots = window.Pictures();
        Assert.True(shots[0].DistinctColours() > 40, "the play frame looks blank");
        Assert.True(shots[1].DistinctColours() > 20, "the result frame looks blank");
    }

    [WindowFact]
    public void A_real_escape_press_pauses_the_bots_level_and_a_second_resumes_it()
    {
        using var window = GameWindow.Open(x, [.. Level, "--width", "640", "--height", "360"]);
        var play = window.Screenshot("play");

        Xdotool.Run(x.Display, "key", "--window", window.Id, "Escape");
        Assert.True(GameProcess.WaitFor(() => window.Run.Log.Contains("Mission paused."), 10), "Escape opened no pause panel\n" + window.Run.Log);
        var pause = window.Screenshot("the pause panel");
        Xdotool.Run(x.Display, "key", "--window", window.Id, "Escape");
        Assert.True(GameProcess.WaitFor(() => window.Run.Log.Contains("Mission resumed."), 10), "Escape did not resume\n" + window.Run.Log);
        window.Keep("autoplay-pause", "play.png", "pause.png");

        Assert.NotEqual(play.DistinctColours(), pause.DistinctColours());
        Assert.Equal(0, window.Close());
    }
}
