/*
 * Builds GameLaunch, the start-up that joins the command line options with the saved settings and
 * sets up the world, without opening a window. Each test gets its own temporary root holding the
 * config, data, pictures and usually the profile, so nothing touches the user's real files. What a
 * test wants saved or broken must be on disk before the launch is constructed, since the
 * constructor reads it.
 */
using Velmora.Desktop.Settings;

namespace Velmora.Desktop.Tests;

[Collection("World")]
public sealed class GameLaunchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this folder is not shared; Dispose
    /// removes it afterwards.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("velmora-launch-").FullName;
    AppPaths Paths => new(Path.Combine(root, "config"), Path.Combine(root, "data"), Path.Combine(root, "pictures"));
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_command_line_sets_this_run_and_leaves_the_saved_settings_alone()
    {
        // The saved and the requested values differ in width, height and fullscreen, so a mix-up
        // in any of them shows.
        var saved = new GameSettings { Width = 1600, Height = 900, Fullscreen = true };
        new SettingsStore(Paths.SettingsFile).Save(saved);
        var options = new DesktopOptions { Width = 800, Height = 600, Fullscreen = false, ProfileDir = Path.Combine(root, "profile"), Seed = 3 };
        // The block disposes the launch before the files are read back, so whatever is written on
        // closing is on disk by then.
        using (var launch = new GameLaunch(options, Paths))
        {
            Assert.Equal((800, 600, false), (launch.WindowWidth, launch.WindowHeight, launch.StartFullscreen));
            Assert.Equal((1600, 900, true), (launch.Settings.Width, launch.Settings.Height, launch.Settings.Fullscreen));
            Assert.Equal(new System.Numerics.Vector2(800, 600), launch.World.ScreenSize);
            Assert.Null(launch.CheckScene());
            foreach (var name in Velmora.Game.GameSounds.Names)
                Assert.True(launch.World.GetSystem<Velmora.Engine.AudioSystem>().Clips.Find(name)?.Length > 0, name);
            // Changes one preference so that the profile has something to save.
            launch.World.Preferences.SetInt("TotalCoins", 7);
        }
        var again = new SettingsStore(Paths.SettingsFile).Load();
        Assert.Equal((1600, 900, true), (again.Width, again.Height, again.Fullscreen));
        Assert.True(File.Exists(Path.Combine(root, "profile", "prefs.json")), "the profile was not written to --profile");
        // Options made directly, not by TryParse, name no start-up scene, so the run opens
        // DesktopTest. The logged size is the command line's, not the saved one.
        Assert.Contains("Velmora starting: scene DesktopTest, 800x600", File.ReadAllText(Paths.LogFile));
    }

    [Fact]
    public void A_broken_settings_file_is_reported_in_the_log()
    {
        Directory.CreateDirectory(Paths.ConfigDir);
        // Text that is not valid JSON must not stop the launch: it logs the trouble and falls back
        // to the default width of 1280.
        File.WriteAllText(Paths.SettingsFile, "{ nope");
        using var launch = new GameLaunch(new DesktopOptions { ProfileDir = Path.Combine(root, "profile") }, Paths);
        Assert.True(launch.World.Log.Contains("could not be read"));
        Assert.Equal(1280, launch.WindowWidth);
    }

    /// <summary>
    /// A null text means no file is written, which tests a missing script; a null problem means the
    /// script is good.
    /// </summary>
    [Theory]
    [InlineData("5 down W\n9 up W\n", null)]
    [InlineData("5 down W\n9 jump\n", "The input script cannot be used: input.txt, line 2: 'jump' is not a step")]
    [InlineData(null, "The input script cannot be used: Could not find file")]
    public void An_input_script_is_read_before_the_window_opens_and_a_bad_one_stops_the_start(string? text, string? problem)
    {
        var path = Path.Combine(root, "input.txt");
        if (text != null) File.WriteAllText(path, text);
        using var launch = new GameLaunch(new DesktopOptions { ProfileDir = Path.Combine(root, "profile"), InputScript = path }, Paths);
        if (problem == null)
        {
            Assert.Null(launch.StartProblem);
            Assert.Equal(2, launch.InputScript!.Steps.Count);
        }
        else
        {
            // Only the start is compared because the rest of the message can vary, such as the
            // temporary path in the missing file error. A script with a problem is not kept, not
            // even its good first line.
            Assert.StartsWith(problem, launch.StartProblem);
            Assert.Null(launch.InputScript);
        }
    }

    [Fact]
    public void A_plain_start_opens_the_start_up_scene_and_watches_the_levels_the_menus_start()
    {
        // The options go through the parser here because it is the parser that picks the start-up
        // scene when nothing particular is asked for.
        Assert.True(DesktopCommandLine.TryParse(["--profile", Path.Combine(root, "profile")], out var options, out _));
        using var launch = new GameLaunch(options, Paths);
        Assert.Null(launch.CheckScene());
        Assert.Equal(DesktopCommandLine.StartupScene, launch.SceneToOpen);
        Assert.NotNull(launch.Mission);
        Assert.Null(launch.Mission!.Missions); // the menu places the managers, not the launch
        Assert.Equal(GameLaunch.ApplicationId, launch.World.Platform.ApplicationId);
    }

    [Fact]
    public void The_menus_pages_come_from_the_settings_file()
    {
        // The developer page is left out on purpose to show that a page not set keeps its default.
        var saved = new GameSettings { PrivacyPolicyUrl = "https://example.org/privacy", StorePageUrl = "https://example.org/app?id=" };
        new SettingsStore(Paths.SettingsFile).Save(saved);
        using var launch = new GameLaunch(new DesktopOptions { ProfileDir = Path.Combine(root, "profile") }, Paths);
        var links = Velmora.Game.MenuLinks.Of(launch.World);
        Assert.Equal("https://example.org/privacy", links.PrivacyPolicyUrl);
        Assert.Equal(Velmora.Game.MenuLinks.DefaultDeveloperPageUrl, links.DeveloperPageUrl);
        // The application id is appended directly to the store address, so the address in the
        // settings has to end exactly where the id belongs.
        Assert.Equal("https://example.org/app?id=com.brivanta.velmora", links.StorePageOfThisApp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_development_switch_reaches_the_world_only_when_asked_for(bool dev)
    {
        using var launch = new GameLaunch(new DesktopOptions { ProfileDir = Path.Combine(root, "profile"), Development = dev }, Paths);
        Assert.Equal(dev, launch.World.IsDevelopment);
    }
}
