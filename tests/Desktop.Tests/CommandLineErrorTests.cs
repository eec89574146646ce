namespace Velmora.Desktop.Tests;

/// <summary>What the player sees when the command line is wrong, or asks for a folder that cannot be used.</summary>
public sealed class CommandLineErrorTests
{
    [Theory]
    [InlineData("--width abc", 1, "--width needs a whole number, not 'abc'.")]
    [InlineData("--frobnicate", 1, "Unrecognized command or argument '--frobnicate'.")]
    [InlineData("--headless --frames 2 --profile /nonexistent-velmora/p", 2, "Cannot use the profile folder \"/nonexistent-velmora/p\": the folder \"/nonexistent-velmora\" does not exist.")]
    public void A_mistake_is_one_line_and_a_hint_and_a_failing_exit(string args, int exit, string line)
    {
        using var run = new GameProcess(null, args.Split(' '));
        Assert.Equal(exit, run.WaitForExit(30));
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(line, lines[0]);
        Assert.DoesNotContain("Description:", run.Output); // not the whole help
        if (exit == 1) Assert.Equal(DesktopCommandLine.Hint, lines[1]);
        Assert.False(Directory.Exists("/nonexistent-velmora"));
    }
}

/// <summary>A headless run asked to stop as a desktop session or Ctrl+C would.</summary>
public sealed class HeadlessStopTests
{
    [Theory]
    [InlineData("--headless", "--frames", "100000000")]
    [InlineData("--headless", "--autoplay", "--mission", "Mission_1", "--level", "0")]
    public void A_terminate_signal_closes_a_headless_run_cleanly(params string[] args)
    {
        using var run = new GameProcess(null, args);
        Assert.True(GameProcess.WaitFor(() => run.Log.Contains("Velmora starting"), 30), "the run started");
        run.Terminate();
        Assert.Equal(args.Contains("--autoplay") ? 2 : 0, run.WaitForExit(30)); // an automatic run stopped early did not finish its level
        Assert.Contains("Velmora closed.", run.Log);
    }
}
