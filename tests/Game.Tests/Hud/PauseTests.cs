/*
 * Checks when the pause menu opens, what it changes and when a request is ignored. Requests come
 * through Hud.pauseClicked or the pause key; PausePanel finds the open menu and Click presses a
 * button on it by path. A request in the first 3 seconds of a level waits 2 seconds, a later one
 * acts at once, which is why several tests advance 3.1 seconds before they begin.
 */
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.Hud;

[Collection("World")]
public class PauseTests
{
    /// <summary>
    /// Gives null when no pause menu is open and throws when there are two, so each lookup also
    /// guards against a duplicate.
    /// </summary>
    static BaseUI? PausePanel(HudScene s) => s.World.FindObjectsOfType<BaseUI>().SingleOrDefault(b => b.IsPausePanel);

    static void Click(SceneObject root, string path) => root.FindChild(path)!.GetComponent<Button>()!.Click();

    /// <summary>
    /// The first press, at 0.5 s, is due at 2.5 s. The second, at 1.5 s, must not restart the wait:
    /// the panel is expected at 2.6 s, whereas a restarted wait would end at 3.5 s.
    /// </summary>
    [Fact]
    public void A_pause_pressed_in_the_first_3_seconds_opens_2_seconds_later_and_a_second_early_press_changes_nothing()
    {
        var s = HudScene.Start();
        s.Host.Advance(0.5f);
        s.Hud.pauseClicked();
        s.Host.Advance(1f);
        s.Hud.pauseClicked(); // still within the first 3 s: ignored
        Assert.Null(PausePanel(s));
        s.Host.Advance(1.1f);
        var pause = PausePanel(s);
        Assert.NotNull(pause);
        Assert.Equal(0f, s.World.Clock.TimeScale);
        Click(pause!.SceneObject, "PanelRoot/ResumeButton");
        s.Host.Step();
        Assert.Null(PausePanel(s));

        // The second early press left nothing pending; after the first 3 s every press opens at once.
        s.Host.Advance(3f);
        Assert.Null(PausePanel(s));
        s.Hud.pauseClicked();
        Assert.NotNull(PausePanel(s));
    }

    [Fact]
    public void The_pause_menu_stops_time_and_hides_the_map_and_kit_hud_and_resume_brings_them_back()
    {
        var s = HudScene.Start();
        s.Host.Advance(3.1f);
        s.Hud.pauseClicked();
        var pause = PausePanel(s)!;
        Assert.Same(s.Canvas(), pause.SceneObject.Parent);
        Assert.True(pause.PanelRoot!.ActiveSelf);
        Assert.Equal(0f, s.World.Clock.TimeScale);
        Assert.Equal(0f, s.Map.alpha);
        Assert.False(s.Map.interactable);
        Assert.False(s.KitCanvas.ActiveSelf);
        Assert.Equal(new[] { "pause" }, s.Ads.calls);
        Assert.Equal(1, s.Sounds.clicks);

        Click(pause.SceneObject, "PanelRoot/ResumeButton");
        s.Host.Step();
        Assert.Equal(1f, s.World.Clock.TimeScale);
        Assert.Equal(1f, s.Map.alpha);
        Assert.True(s.Map.interactable);
        Assert.True(s.KitCanvas.ActiveSelf);
        Assert.Null(PausePanel(s));
    }

    [Fact]
    public void The_pause_key_opens_the_pause_menu_and_closes_it_again()
    {
        var s = HudScene.Start();
        s.Host.Advance(3.1f);
        s.Press(InGameUIController.PauseButton);
        Assert.NotNull(PausePanel(s));
        Assert.Equal(0f, s.World.Clock.TimeScale);
        s.Press(InGameUIController.PauseButton);
        Assert.Null(PausePanel(s));
        Assert.Equal(1f, s.World.Clock.TimeScale);
    }

    /// <summary>
    /// Each name needs a matching case in the switch below; without one nothing would hold the game
    /// and the pause would open.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "won", "lost", "pause panel", "grenade offer", "tap overlay" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Pause_is_ignored_after_the_end_and_while_another_screen_holds_the_game(string blocker)
    {
        var s = HudScene.Start();
        s.Host.Advance(3.1f);
        switch (blocker)
        {
            case "won": s.WinLevel(); break;
            case "lost": s.Session.LevelFailed(); break;
            case "pause panel": s.Hud.pauseClicked(); break;
            case "grenade offer": s.Hud.OpenGrenadeVideoPanel(); break;
            case "tap overlay": s.Hud.WaitForTap(); break;
        }
        // Counted after the blocker is in place, because opening the pause panel itself adds a
        // panel and an ad request.
        int panels = s.World.FindObjectsOfType<BaseUI>().Count;
        int ads = s.Ads.calls.Count;
        s.Hud.pauseClicked();
        if (blocker != "pause panel") s.Press(InGameUIController.PauseButton); // on the pause panel the key resumes
        s.Hud.pauseClicked();
        Assert.Equal(panels, s.World.FindObjectsOfType<BaseUI>().Count);
        Assert.Equal(ads, s.Ads.calls.Count);
        if (blocker is "won" or "lost")
        {
            // Pause has to stay blocked once the result panel is up, not only in the moments after
            // the end.
            s.FinishResult();
            s.Hud.pauseClicked();
            Assert.Null(PausePanel(s));
        }
    }

    [Fact]
    public void An_early_pause_still_pending_when_the_level_ends_opens_nothing()
    {
        var s = HudScene.Start();
        s.Hud.pauseClicked();
        s.Session.LevelFailed();
        // The request made at the start falls due at 2 s, so 2.5 s is past the point where it
        // would have opened.
        s.Host.Advance(2.5f);
        Assert.Null(PausePanel(s));
        Assert.DoesNotContain("pause", s.Ads.calls);
    }

    [Fact]
    public void The_hud_home_goes_to_the_menu_at_once_keeping_the_menu_it_was_told()
    {
        var s = HudScene.Start();
        s.Missions.CurrentMenu = "Store";
        // Home is called with time stopped, so it must both load the menu without game time
        // passing and set the clock back to 1.
        s.World.Clock.TimeScale = 0f;
        s.Hud.Home();
        s.Host.Step();
        Assert.Equal(InGameController.MainMenuScene, s.World.Scenes.Active.Name);
        Assert.Equal("Store", s.Missions.CurrentMenu);
        Assert.Equal(1f, s.World.Clock.TimeScale);
    }
}
