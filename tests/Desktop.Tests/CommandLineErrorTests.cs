/*
 * Runs the game as a separate process and judges it only from outside, by its exit code, console
 * output and log. Exit 1 means a command line that could not be parsed or, in the screenshot test,
 * a picture that failed at writing; exit 2 means well-formed options that cannot be carried out.
 * Tests that stop a run wait for "Velmora starting" in its log first, then call Terminate, then
 * WaitForExit, so the signal reaches a run that is under way.
 */
namespace Velmora.Desktop.Tests;

/// <summary>What the player sees when the command line is wrong, or asks for a folder that cannot be used.</summary>
public sealed class CommandLineErrorTests
{
    [Theory]
    [InlineData("--width abc", 1, "--width needs a whole number, not 'abc'.")]
    [InlineData("--frobnicate", 1, "Unrecognized command or argument '--frobnicate'.")]
    [InlineData("--screenshot /tmp --frames 3", 2, "The screenshot cannot be written to /tmp: it is a folder; give a file name.")]
    [InlineData("--screenshot /nonexistent-velmora/dir/x.png --frames 3", 2, "The screenshot cannot be written to /nonexistent-velmora/dir/x.png: the folder /nonexistent-velmora does not exist.")]
    [InlineData("--headless --level 99", 2, "Mission 'Mission_2' has level indexes 0 to 9 (levels 1 to 10); there is no level index 99.")]
    [InlineData("--headless --frames 2 --profile /nonexistent-velmora/p", 2, "Cannot use the profile folder \"/nonexistent-velmora/p\": the folder \"/nonexistent-velmora\" does not exist.")]
    public void A_mistake_is_one_line_and_a_hint_and_a_failing_exit(string args, int exit, string line)
    {
        // The row is cut at each space, so no single argument or path in these rows may contain
        // one.
        using var run = new GameProcess(null, args.Split(' '));
        Assert.Equal(exit, run.WaitForExit(30));
        // Blank lines and stray carriage returns are dropped, so lines[0] is the first line with
        // text and lines[1] the next.
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(line, lines[0]);
        Assert.DoesNotContain("Description:", run.Output); // not the whole help
        if (exit == 1) Assert.Equal(DesktopCommandLine.Hint, lines[1]);
        // A refusal must not create the missing folder: besides littering the disk, it would break
        // the rows that count on its absence.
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

/// <summary>The player is told about trouble with his profile, not only the log.</summary>
public sealed class ProfileNoticeTests
{
    [Fact]
    public void A_second_copy_says_it_saves_nothing_and_its_result_line_says_not_saved()
    {
        var profile = Directory.CreateTempSubdirectory("velmora-shared-profile-").FullName;
        try
        {
            // The frame count is far beyond what the test waits for, so this copy still has the
            // profile when the second one starts.
            using var first = new GameProcess(null, "--headless", "--frames", "100000000", "--profile", profile);
            Assert.True(GameProcess.WaitFor(() => first.Log.Contains("Velmora starting"), 30), "the first copy started");
            using var second = new GameProcess(null, "--headless", "--autoplay", "--mission", "Mission_1", "--level", "0", "--profile", profile);
            // The exit code is ignored because the fight may end either way; the pattern below
            // accepts any outcome word for the same reason.
            second.WaitForExit(300);
            Assert.Contains("Velmora: " + Velmora.Engine.FilePreferenceStorage.ReadOnlyMessage, second.Output);
            Assert.Matches(@"(?m)^result: \w+ kills=\d+ coins=\d+ xp=\d+ \(not saved\)\s*$", second.Output);
            // The first copy is stopped before the finally block deletes the folder it uses.
            first.Terminate();
            first.WaitForExit(30);
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }
}

/// <summary>A picture the window cannot write fails the run with one line.</summary>
[Collection("Window")]
public sealed class ScreenshotFailureTests(XvfbDisplay x)
{
    [WindowFact]
    public void A_screenshot_that_cannot_be_written_exits_with_an_error()
    {
        // On Linux this file exists in an existing folder but cannot be written, so the failure
        // comes from the write itself, with exit 1 instead of 2.
        using var run = new GameProcess(x.Display, "--screenshot", "/proc/version", "--frames", "3");
        Assert.Equal(1, run.WaitForExit(60));
        Assert.Contains("The screenshot could not be written to /proc/version.", run.Output);
    }
}
