/*
 * Starts the game as its own process with a step script and judges it from outside, by exit code,
 * output and log. The same script and level run headless and in a window, and a second script
 * begins at the start-up scene. The last test writes short scripts of its own and tells two
 * failures apart: exit code 1 for a step that fails during play, 2 for a script that cannot be
 * read or parsed.
 */
namespace Velmora.Desktop.Tests;

/// <summary>The executable run with --automate: the first-playable flow headless and in the window, and its exit codes.</summary>
[Collection("Window")]
public sealed class AutomateRunTests
{
    readonly XvfbDisplay x;
    public AutomateRunTests(XvfbDisplay x) => this.x = x;

    static readonly string FirstPlayable = Path.Combine(AppContext.BaseDirectory, "Scripts", "first-playable.txt");
    static readonly string[] Level = ["--mission", "Mission_2", "--level", "0", "--seed", "2"];

    /// <summary>
    /// Blank lines are dropped, so a line break at the end does not count. Output with no text at
    /// all makes Last throw, which is why the callers check the exit code first.
    /// </summary>
    static string LastLine(GameProcess run) => run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();

    [Fact]
    public void The_first_playable_flow_passes_headless()
    {
        using var run = new GameProcess(null, ["--headless", "--automate", FirstPlayable, .. Level]);
        int exit = run.WaitForExit(180);
        Assert.True(exit == 0, $"exit {exit}\n{run.Output}");
        Assert.Equal("automation: passed 11 steps", LastLine(run));
        Assert.Contains("Mission paused.", run.Log);
        Assert.Contains("Mission resumed.", run.Log);
        Assert.Contains("Mission result shown: result: won kills=6", run.Log);
    }

    [WindowFact]
    public void The_first_playable_flow_passes_in_the_window()
    {
        using var run = new GameProcess(x.Display, ["--automate", FirstPlayable, .. Level, "--width", "640", "--height", "360", "--frame-cap", "0"]);
        int exit = run.WaitForExit(300);
        Assert.True(exit == 0, $"exit {exit}\n{run.Output}");
        Assert.Equal("automation: passed 11 steps", LastLine(run));
        Assert.Contains("Mission result shown: result: won kills=6", run.Log);
    }

    [Fact]
    public void A_new_player_s_first_minutes_pass_headless_from_the_start_up_scene()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "new-player.txt");
        // Level is left out here, so no mission is chosen and the run opens in the Startup scene.
        using var run = new GameProcess(null, ["--headless", "--automate", script, "--seed", "2"]);
        int exit = run.WaitForExit(180);
        Assert.True(exit == 0, $"exit {exit}\n{run.Output}");
        Assert.Equal("automation: passed 17 steps", LastLine(run));
        Assert.Contains("Velmora starting: scene Startup", run.Log);
    }

    [Theory]
    [InlineData("wait 1\nexpect text \"MISSION COMPLETED\"\n", 1, "automation: failed at line 2: expect text \"MISSION COMPLETED\": 'MISSION COMPLETED' is not shown; scene ArabicScene; visible texts: ")]
    [InlineData("wait 1\nclick RESUME\n", 1, "automation: failed at line 2: click RESUME: the game holds the pointer for looking around")]
    [InlineData("key Escape\nwalk 3\n", 2, "steps.txt, line 2: 'walk' is not a step")]
    [InlineData(null, 2, "The automation script cannot be read")]
    public void A_failing_or_unreadable_script_says_which_line_and_why(string? steps, int code, string message)
    {
        // With null steps nothing is written, so the script named on the command line does not
        // exist.
        using var run = new GameProcess(null, GameProcess.Sound.NullDevice, root => { if (steps != null) File.WriteAllText(Path.Combine(root, "steps.txt"), steps); },
            ["--headless", "--automate", "steps.txt", .. Level]);
        Assert.Equal(code, run.WaitForExit(60));
        // Only a part is compared, because the first message goes on with the texts on screen.
        Assert.Contains(message, run.Output);
    }
}
