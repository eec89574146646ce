using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Desktop.Tests;

/// <summary>A start never leaves the player in an empty world: it reaches the menus, or ends with the reason and code 2.</summary>
[Collection("World")]
public sealed class StrandedStartTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("velmora-stranded-").FullName;
    AppPaths Paths => new(Path.Combine(root, "config"), Path.Combine(root, "data"), Path.Combine(root, "pictures"));
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_plain_start_after_the_rooftop_holdout_was_won_opens_the_menus_whatever_level_is_selected()
    {
        using var won = new GameProcess(null, "--headless", "--autoplay", "--mission", "Mission_1", "--level", "0");
        Assert.True(won.WaitForExit(120) == 0, won.Output);
        // The win unlocked the port's level, whose map the game does not have yet: the menus say so when it is started.
        Assert.True(DesktopCommandLine.TryParse(["--profile", Path.Combine(won.Root, "profile")], out var plain, out _));
        using var launch = new GameLaunch(plain, Paths);
        Assert.Equal(1, launch.World.Preferences.GetInt("Mission_1"));
        Assert.Null(launch.CheckScene());
        Assert.Equal(DesktopCommandLine.StartupScene, launch.SceneToOpen);
    }

    [Fact]
    public void A_corrupt_scene_file_goes_back_to_the_main_menu()
    {
        var assets = Path.Combine(root, "assets", "scenes");
        Directory.CreateDirectory(assets);
        File.WriteAllText(Path.Combine(assets, "Broken.json"), "{ \"name\": \"Broken\", \"children\": [ { \"name\": 7 } ] }");
        using var launch = new GameLaunch(new DesktopOptions { Scene = "Broken", Headless = true, ProfileDir = Path.Combine(root, "profile"), Frames = 30 }, Paths);
        GameContent.Mount(launch.World, Path.Combine(root, "assets")); // the corrupt file beside the game's own
        Assert.Null(launch.CheckScene());

        Assert.Equal(0, HeadlessRun.Run(launch));
        Assert.Null(launch.World.Platform.QuitError);
        Assert.Equal(InGameController.MainMenuScene, launch.World.ActiveScene.Name);
        Assert.True(launch.World.Log.Contains("Back to the main menu: The scene 'Broken' could not be opened: ", LogLevel.Info));
    }

    [Fact]
    public void A_corrupt_main_menu_ends_the_run_with_code_2_and_the_reason()
    {
        var assets = Path.Combine(root, "assets", "scenes");
        Directory.CreateDirectory(assets);
        File.WriteAllText(Path.Combine(assets, "MainMenuUI.json"), "{ \"name\": \"MainMenuUI\", \"children\": [ { \"name\": 7 } ] }");
        using var launch = new GameLaunch(new DesktopOptions { Scene = "MainMenuUI", Headless = true, ProfileDir = Path.Combine(root, "profile") }, Paths);
        GameContent.Mount(launch.World, Path.Combine(root, "assets")); // the corrupt menu in place of the game's own
        Assert.Null(launch.CheckScene());

        Assert.Equal(2, HeadlessRun.Run(launch));
        Assert.StartsWith("The scene 'MainMenuUI' could not be opened: ", launch.World.Platform.QuitError);
        Assert.EndsWith("There is no main menu to go back to (it is what failed).", launch.World.Platform.QuitError);
        Assert.Equal(0, launch.World.Clock.FrameCount); // not one frame of an empty world
    }
}
