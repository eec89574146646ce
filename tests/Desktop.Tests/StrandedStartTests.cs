using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Desktop.Tests;

/// <summary>A start never leaves the player in an empty world: it plays a level, or ends with the reason and code 2.</summary>
[Collection("World")]
public sealed class StrandedStartTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("velmora-stranded-").FullName;
    AppPaths Paths => new(Path.Combine(root, "config"), Path.Combine(root, "data"), Path.Combine(root, "pictures"));
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_plain_start_after_the_rooftop_holdout_was_won_plays_a_level()
    {
        string profile;
        using (var won = new GameProcess(null, "--headless", "--autoplay", "--mission", "Mission_1", "--level", "0"))
        {
            Assert.True(won.WaitForExit(120) == 0, won.Output);
            profile = Path.Combine(won.Root, "profile");
            // The win unlocked the port's level, whose map the game does not have yet.
            using var launch = new GameLaunch(new DesktopOptions { PlaysSelectedMission = true, ProfileDir = profile, Frames = 30 }, Paths);
            Assert.Equal("Mission_1", launch.World.Preferences.GetString(MissionManager.SelectedMissionKey));
            Assert.Equal(1, launch.World.Preferences.GetInt("Mission_1"));

            Assert.Null(launch.CheckScene());
            Assert.Equal("ArabicScene", launch.SceneToOpen);
            Assert.Equal(0, HeadlessRun.Run(launch));
            Assert.Equal("ArabicScene", launch.World.ActiveScene.Name);
            Assert.NotNull(InGameController.Instance?._levelManager); // the rooftop's level is set up and playing
            Assert.True(launch.World.Log.Contains("A plain start plays mission 'Mission_1', level index 0 (level 1) instead.", LogLevel.Warning));
            Assert.Equal(1, launch.World.Preferences.GetInt("Mission_1")); // the unlocked port stays unlocked
        }
    }

    [Fact]
    public void A_corrupt_scene_file_ends_the_run_with_code_2_and_the_reason_while_there_is_no_menu()
    {
        var assets = Path.Combine(root, "assets", "scenes");
        Directory.CreateDirectory(assets);
        File.WriteAllText(Path.Combine(assets, "Broken.json"), "{ \"name\": \"Broken\", \"children\": [ { \"name\": 7 } ] }");
        using var launch = new GameLaunch(new DesktopOptions { Scene = "Broken", Headless = true, ProfileDir = Path.Combine(root, "profile") }, Paths);
        GameContent.Mount(launch.World, Path.Combine(root, "assets")); // the corrupt file beside the game's own
        Assert.Null(launch.CheckScene());

        Assert.Equal(2, HeadlessRun.Run(launch));
        Assert.StartsWith("The scene 'Broken' could not be opened: ", launch.World.Platform.QuitError);
        Assert.Contains("Broken.json", launch.World.Platform.QuitError);
        Assert.EndsWith("There is no main menu to go back to.", launch.World.Platform.QuitError);
        Assert.Equal(0, launch.World.Clock.FrameCount); // not one frame of an empty world
    }
}
