/*
 * Takes one headless world from the start-up scene through consent, menu, level and result, and
 * back to the menu. It is a single test because each click needs the scene or panel that the step
 * before it opened. Click presses a button by its scene path, and StepUntil runs frames until the
 * awaited scene or result appears or a frame limit is reached. The level's pay is checked twice,
 * in the launch's result line and then in the menu's counters.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.EndToEnd;

/// <summary>
/// The game as a new player starts it, headless: the start-up scene, consent, the main menu, the first level
/// played by the automatic player, and home to the menu with the level's pay on the counter. Every step goes
/// through the buttons a player presses.
/// </summary>
[Collection("World")]
public class MenuFlowTests
{
    readonly ITestOutputHelper output;
    public MenuFlowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// A wrong path throws with the path in the message, and a button whose Click returns false
    /// fails here, not later as a timeout.
    /// </summary>
    static void Click(World world, string path)
    {
        var target = world.Find(path) ?? throw new InvalidOperationException($"no '{path}'");
        Assert.True(target.GetComponent<Button>()!.Click(), $"'{path}' could not be clicked");
    }

    [Fact]
    public void A_new_player_accepts_plays_the_first_level_wins_and_comes_home_to_the_new_coin_total()
    {
        var host = new HeadlessHost(new World(1), 1f / 30f);
        var world = host.World;
        GameContent.Mount(world);
        // Made before any scene loads; the same object later supplies the bot, the result flag and
        // the result line.
        var launch = MissionLaunch.FromMenu(world, autoplay: true);
        world.Scenes.LoadNow("Startup");
        host.Step();

        Click(world, "StartupCanvas/ConsentPanel/Window/AcceptButton");
        Assert.True(host.StepUntil(() => world.ActiveScene.Name == InGameController.MainMenuScene, 300), "the menu never loaded");
        // StepUntil stops as soon as the scene's name matches, so one more frame runs before the
        // counter is read.
        host.Step();
        Assert.Equal("0", world.Find("MenuCanvas/TopBar/Coins/Value")!.GetComponent<Text>()!.text);

        Click(world, "MenuCanvas/Screens/MainMenuScreen/PlayButton");
        host.Step();
        Click(world, "MenuCanvas/Screens/MissionSelectionScreen/StartButton");
        Assert.True(host.StepUntil(() => InGameController.Instance != null, 300), "the level never loaded");
        Assert.Equal("ArabicScene", world.ActiveScene.Name);
        Assert.NotNull(launch.Bot);

        // 900 s of game time at 30 frames a second, about 27,000 frames.
        Assert.True(host.StepUntil(() => launch.ResultShown, (int)(900f / host.FrameSeconds)), "the level never reached its result");
        output.WriteLine($"{launch.ResultLine()} after {world.Clock.Time:F1} s of game time");
        Assert.True(launch.Won);
        Assert.Equal("result: won kills=6 coins=300 xp=50", launch.ResultLine());

        // Searched for under the session's current panel, which is the result panel once
        // ResultShown is true.
        var home = InGameController.Instance!.ref_InGameUIController!.CurrentPanel!.FindChild("PanelRoot/MainPanel/Buttons/HomeButton")!;
        Assert.True(home.GetComponent<Button>()!.Click());
        Assert.True(host.StepUntil(() => world.ActiveScene.Name == InGameController.MainMenuScene, 300), "home never loaded the menu");
        host.Step();
        var menu = world.FindObjectOfType<MainUIController>()!;
        // The mission selection screen opened before the level must not linger in the navigation
        // history.
        Assert.Equal(new[] { "MainMenu" }, menu.LastVisitScreens);
        Assert.True(world.Find("MenuCanvas/Screens/MainMenuScreen")!.ActiveSelf);
        Assert.Equal("300", world.Find("MenuCanvas/TopBar/Coins/Value")!.GetComponent<Text>()!.text);
        Assert.Equal("50", world.Find("MenuCanvas/TopBar/XP/Value")!.GetComponent<Text>()!.text);
        Assert.Equal(StarterScriptConsent.Consented, world.Preferences.GetString(StarterScriptConsent.ConsentKey));
        // The run-long managers are the first ones still: the menu's second copies removed themselves.
        Assert.Single(world.FindObjectsOfType<MissionManager>());
        Assert.Single(world.FindObjectsOfType<StoreManager>());
        foreach (var line in world.Log.Entries.Where(e => e.Text.StartsWith("Navigation", StringComparison.Ordinal))) output.WriteLine(line.Text);
    }
}
