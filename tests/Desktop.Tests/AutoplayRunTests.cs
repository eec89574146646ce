/*
 * Runs the game headless with the automatic player and checks what a caller can see: exit code,
 * printed lines and the saved profile. A won level must end with code 0 and one result line, with
 * its reward stored on disk. A level that cannot be played must end with code 2, a reason and no
 * result line.
 */
namespace Velmora.Desktop.Tests;

/// <summary>The real executable plays a level headless with the automatic player and tells the result.</summary>
public sealed class AutoplayRunTests
{
    [Theory]
    [InlineData("Mission_1", "result: won kills=14 coins=400 xp=60", 400, 60)]
    [InlineData("Mission_2", "result: won kills=6 coins=300 xp=50", 300, 50)]
    public void A_headless_automatic_run_wins_the_first_level_and_ends_with_one_result_line(string mission, string line, int coins, int xp)
    {
        using var run = new GameProcess(null, "--headless", "--autoplay", "--mission", mission, "--level", "0");
        int exit = run.WaitForExit(120);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(exit == 0, $"exit {exit}\n{run.Output}");
        Assert.Equal(line, lines.Last());
        // The check above finds the result at the end; this one makes sure it was not also printed
        // earlier.
        Assert.Single(lines, l => l.StartsWith("result:", StringComparison.Ordinal));
        // Paid into the profile on disk, which unlocked the next level.
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Root, "profile", "prefs.json")));
        var values = prefs.RootElement.GetProperty("values");
        // The saved totals equal the pay of this one level, which holds only if the run began with
        // no coins or XP.
        Assert.Equal(coins, values.GetProperty("TotalCoins").GetProperty("int").GetInt32());
        Assert.Equal(xp, values.GetProperty("TotalXP").GetProperty("int").GetInt32());
        // The mission's own name is the key of its progress, 1 after level index 0 is won.
        Assert.Equal(1, values.GetProperty(mission).GetProperty("int").GetInt32());
    }

    [Theory]
    [InlineData(new[] { "--mission", "Nowhere" }, "Unknown mission 'Nowhere'")]
    [InlineData(new[] { "--mission", "Mission_1", "--level", "8" }, "there is no level index 8")]
    [InlineData(new[] { "--mission", "Mission_1", "--level", "1" }, "scene 'PortScene', which the game does not have yet")]
    public void A_level_that_cannot_be_played_exits_with_the_reason(string[] args, string message)
    {
        using var run = new GameProcess(null, ["--headless", "--autoplay", .. args]);
        Assert.Equal(2, run.WaitForExit(60));
        Assert.Contains(message, run.Output);
        Assert.DoesNotContain("result:", run.Output);
    }
}
