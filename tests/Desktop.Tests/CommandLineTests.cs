/*
 * Calls DesktopCommandLine.TryParse directly, without starting the game, and checks either the
 * options it fills in or the error texts it returns. Where parsing should succeed, the joined
 * errors often serve as the assertion message, so a failing row shows why it was refused. Only the
 * help test goes further: it builds the System.CommandLine command and invokes it.
 */
namespace Velmora.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The last row checks that the switch is still seen when other options follow it.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("--dev", true)]
    [InlineData("--dev --headless --frames 5", true)]
    public void The_development_switch_is_off_unless_asked_for(string args, bool on)
    {
        // Splitting an empty string gives one empty argument, not none, so the empty row is turned
        // into an empty array here.
        Assert.True(DesktopCommandLine.TryParse(args.Length == 0 ? [] : args.Split(' '), out var o, out var errors), string.Join("; ", errors));
        Assert.Equal(on, o.Development);
    }

    /// <summary>
    /// A null cap means the option was not given, while 0 is a value of its own that asks for no
    /// cap; the two must stay apart. A cap alone, as in the last row, does not turn the fixed step
    /// on.
    /// </summary>
    [Theory]
    [InlineData("", false, null, null)]
    [InlineData("--fixed-step", true, null, null)]
    [InlineData("--autoplay", true, null, null)]                      // the bot fights the headless run's fight
    [InlineData("--input-script in.txt", true, null, "in.txt")]       // a script's frames are game frames
    [InlineData("--fixed-step --frame-cap 0", true, 0, null)]
    [InlineData("--frame-cap 240", false, 240, null)]
    public void The_step_the_frame_cap_and_the_input_script_are_read(string args, bool fixedStep, int? cap, string? script)
    {
        Assert.True(DesktopCommandLine.TryParse(args.Length == 0 ? [] : args.Split(' '), out var o, out var errors), string.Join("; ", errors));
        Assert.Equal(fixedStep, o.FixedStep);
        Assert.Equal(cap, o.FrameCap);
        // The script path comes back absolute, resolved against the current folder, so the
        // expected value is worked out the same way.
        Assert.Equal(script == null ? null : Path.GetFullPath(script), o.InputScript);
    }

    /// <summary>
    /// Null in Fullscreen, Width and Frames means "not said on the command line", which is
    /// different from false or 0 and leaves the saved settings in force.
    /// </summary>
    [Fact]
    public void No_arguments_open_the_start_up_scene_as_the_settings_say()
    {
        Assert.True(DesktopCommandLine.TryParse([], out var o, out _));
        Assert.True(o.OpensStartup);
        Assert.Equal(DesktopCommandLine.StartupScene, o.Scene);
        Assert.False(o.PlaysMission);
        Assert.Null(o.Mission);
        Assert.Null(o.Fullscreen);
        Assert.Null(o.Width);
        Assert.Null(o.Frames);
        Assert.False(o.Headless);
    }

    /// <summary>
    /// A null scene marks the rows that play a mission instead; --autoplay or --level alone is
    /// enough for that, without --mission.
    /// </summary>
    [Theory]
    [InlineData("--scene DesktopTest", "DesktopTest")]
    [InlineData("--headless", "DesktopTest")]
    [InlineData("--benchmark 5", "DesktopTest")]
    [InlineData("--mission Mission_2", null)]
    [InlineData("--autoplay", null)]
    [InlineData("--level 1", null)]
    public void Asking_for_something_particular_does_not_open_the_start_up_scene(string args, string? scene)
    {
        Assert.True(DesktopCommandLine.TryParse(args.Split(' '), out var o, out var errors), string.Join("; ", errors));
        Assert.False(o.OpensStartup);
        if (scene != null) Assert.Equal(scene, o.Scene);
        else Assert.True(o.PlaysMission);
    }

    /// <summary>
    /// Neither --screenshot nor --frames counts as asking for something particular, unlike
    /// --headless or --benchmark.
    /// </summary>
    [Fact]
    public void A_screenshot_of_a_plain_start_shows_the_start_up_scene()
    {
        Assert.True(DesktopCommandLine.TryParse(["--screenshot", "menu.png", "--frames", "90"], out var o, out _));
        Assert.True(o.OpensStartup);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The relative screenshot path is made absolute, while the profile folder is already
        // absolute and comes back as written.
        Assert.True(DesktopCommandLine.TryParse(
            ["--windowed", "--width", "1920", "--height", "1080", "--profile", "/tmp/p", "--seed", "42",
             "--screenshot", "out/shot.png", "--frames", "90", "--scene", "MainMenuUI", "--benchmark", "5", "--view", "Start,Overview"], out var o, out var errors), string.Join("; ", errors));
        Assert.False(o.Fullscreen);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.Equal("/tmp/p", o.ProfileDir);
        Assert.Equal(42, o.Seed);
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.Screenshot);
        Assert.Equal(90, o.Frames);
        Assert.Equal("MainMenuUI", o.Scene);
        Assert.Equal(5f, o.BenchmarkSeconds);
        Assert.Equal("Start,Overview", o.View);
    }

    /// <summary>
    /// Without --frames a screenshot run gets 60 frames. A count that is given is kept, and
    /// --fullscreen is accepted beside --headless even though --screenshot is not.
    /// </summary>
    [Fact]
    public void A_screenshot_without_a_frame_count_waits_a_second_of_frames()
    {
        Assert.True(DesktopCommandLine.TryParse(["--screenshot", "a.png"], out var o, out _));
        Assert.Equal(60, o.Frames);
        Assert.True(DesktopCommandLine.TryParse(["--fullscreen", "--headless", "--frames", "5"], out o, out _));
        Assert.True(o.Fullscreen);
        Assert.True(o.Headless);
    }

    /// <summary>
    /// Each reason is a fragment that must occur in at least one error, so short ones leave the
    /// wording free. The frame cap has a gap in its range: 0 is allowed and 20 to 1000 are, but 5
    /// falls between them and is refused.
    /// </summary>
    [Theory]
    [InlineData("--windowed --fullscreen", "cannot both")]
    [InlineData("--width 100", "--width must be")]
    [InlineData("--height 99999", "--height must be")]
    [InlineData("--frames 0", "--frames must be")]
    [InlineData("--benchmark -1", "--benchmark must be")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--headless --scene PortScene --view Start", "--view needs a window")]
    [InlineData("--width abc", "--width needs a whole number, not 'abc'.")]
    [InlineData("--benchmark x", "--benchmark needs a number, not 'x'.")]
    [InlineData("--seed -3", "--seed must be 0 or more.")]
    [InlineData("--nonsense", "--nonsense")]
    [InlineData("--frame-cap 5", "--frame-cap must be 0 (no cap) or between 20 and 1000.")]
    [InlineData("--frame-cap -1", "--frame-cap must be 0 (no cap) or between 20 and 1000.")]
    [InlineData("--input-script in.txt --headless", "--input-script plays into the window; it cannot be used with --headless.")]
    public void Bad_arguments_are_refused_with_a_reason(string args, string reason)
    {
        Assert.False(DesktopCommandLine.TryParse(args.Split(' '), out _, out var errors));
        Assert.Contains(errors, e => e.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var output = new StringWriter();
        var result = DesktopCommandLine.Build().Parse(["--help"]);
        // The output writer is handed in so the help text lands in a string that can be searched
        // and not on the console.
        int code = result.Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        Assert.Equal(0, code);
        foreach (var option in new[] { "--windowed", "--fullscreen", "--width", "--height", "--profile", "--seed", "--screenshot", "--frames", "--headless", "--scene", "--benchmark" })
            Assert.Contains(option, output.ToString());
    }
}
