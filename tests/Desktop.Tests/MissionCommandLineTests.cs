/*
 * Feeds argument lists to DesktopCommandLine.TryParse and checks the options or errors that come
 * back. Together the tests fix how --mission, --level and --autoplay combine: each of them makes
 * the run play a mission, which rules out --scene, while an empty command line plays none.
 */
namespace Velmora.Desktop.Tests;

/// <summary>The command line of a mission's level and of the automatic player.</summary>
public class MissionCommandLineTests
{
    [Fact]
    public void Mission_level_and_autoplay_are_read()
    {
        Assert.True(DesktopCommandLine.TryParse(["--headless", "--autoplay", "--mission", "Mission_2", "--level", "1"], out var o, out var errors),
            string.Join("; ", errors));
        Assert.True(o.Autoplay);
        Assert.Equal("Mission_2", o.Mission);
        Assert.Equal(1, o.Level);
        Assert.True(o.PlaysMission);
    }

    [Fact]
    public void Autoplay_without_a_mission_plays_the_default_one_at_its_newest_level()
    {
        Assert.True(DesktopCommandLine.TryParse(["--autoplay"], out var o, out _));
        Assert.Equal(DesktopCommandLine.DefaultMission, o.Mission);
        Assert.Null(o.Level);
        Assert.Equal(DesktopCommandLine.AutoplaySeed, o.Seed); // automatic runs repeat
        // A seed given by hand wins over the fixed one that --autoplay fills in.
        Assert.True(DesktopCommandLine.TryParse(["--autoplay", "--seed", "9"], out var seeded, out _));
        Assert.Equal(9, seeded.Seed);
        // A plain start opens the start-up scene instead, and the menus choose the level (no bot).
        Assert.True(DesktopCommandLine.TryParse([], out o, out _));
        Assert.False(o.PlaysMission);
        Assert.False(o.Autoplay);
        Assert.Null(o.Mission);
    }

    /// <summary>
    /// The second and fourth cases never pass --mission, yet the error names it: --level and
    /// --autoplay already imply a mission, so they clash with --scene in the same way.
    /// </summary>
    [Theory]
    [InlineData("--level must be 0 or more", "--mission", "Mission_1", "--level", "-1")]
    [InlineData("--scene cannot be given with --mission", "--level", "2", "--scene", "KitTest")]
    [InlineData("--mission needs a name", "--mission", " ")]
    [InlineData("--scene cannot be given with --mission", "--autoplay", "--scene", "KitTest")]
    public void Contradictory_or_empty_values_are_refused(string error, params string[] args)
    {
        Assert.False(DesktopCommandLine.TryParse(args, out _, out var errors));
        // Matching part of the text lets the full message say more than the case lists.
        Assert.Contains(errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_alone_plays_the_selected_mission_at_that_index()
    {
        Assert.True(DesktopCommandLine.TryParse(["--level", "2"], out var o, out var errors), string.Join("; ", errors));
        Assert.True(o.PlaysMission);
        // Unlike --autoplay, a lone --level does not fill in the default mission; null leaves the
        // choice to the stored selection.
        Assert.Null(o.Mission);
        Assert.Equal(2, o.Level);
    }
}
