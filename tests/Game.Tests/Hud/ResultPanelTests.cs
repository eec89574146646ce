/*
 * Follows a level from its win or loss to the scene loaded next. A test ends the level through the
 * session, after which the panel appears in s.Panel, and FinishResult steps until the sequence has
 * stopped the clock. From there the tests read the payout, stars, sounds and ad requests, or click
 * a button and follow the load. The reward is paid before the sequence shows it, and a stopped
 * clock marks the sequence's end, so a test that runs it twice must restart time in between.
 */
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.Hud;

[Collection("World")]
public class ResultPanelTests
{
    /// <summary>
    /// A win is played out by killing the enemies one frame at a time; a loss is reported to the
    /// session directly.
    /// </summary>
    static void End(HudScene s, bool won)
    {
        if (won) s.WinLevel();
        else s.Session.LevelFailed();
    }

    /// <summary>
    /// The level picks its entry from HudScene.Rewards and Xps. A loss pays a fifth: level 0 gives
    /// 150 / 5 = 30 coins and 40 / 5 = 8 XP, level 1 gives 333 / 5 = 66.6, paid as 66, and 50 / 5 =
    /// 10 XP.
    /// </summary>
    [Theory]
    [InlineData(0, true, 150, 40, "150")]
    [InlineData(0, false, 30, 8, "30")]
    [InlineData(1, false, 66, 10, "66.6")] // a fifth of 333: the whole coins are paid, the exact share is shown
    [InlineData(1, true, 333, 50, "333")]
    public void A_result_pays_the_level_reward_or_a_fifth_of_it_once(int level, bool won, int coins, int xp, string shown)
    {
        var s = HudScene.Start(level);
        End(s, won);
        Assert.True(s.Host.StepUntil(() => s.Panel != null, 300));
        s.Host.Step();
        // Paid before anything is shown, so leaving the panel at once keeps the reward.
        Assert.Equal(coins, s.Profile.GetTotalCoins());
        Assert.Equal(xp, s.Profile.GetTotalXP());

        s.FinishResult();
        var panel = s.Panel!;
        Assert.Equal(shown, panel.TotalRewardText!.text);
        Assert.Equal(coins, s.Profile.GetTotalCoins());
        Assert.Equal(xp, s.Profile.GetTotalXP());

        // The same panel run again shows again but pays nothing more; a second end of the level does nothing.
        s.World.Clock.TimeScale = 1f;
        // Time was set running just before this, so the FinishResult below waits for the second
        // run and is not satisfied by the clock the first run stopped.
        s.Hud.StartRoutine(panel.GameStatusUI(won ? BaseUI.Complete : BaseUI.Failed));
        s.Session.MissionComplete();
        s.Session.LevelFailed();
        s.FinishResult();
        Assert.Equal(coins, s.Profile.GetTotalCoins());
        Assert.Equal(xp, s.Profile.GetTotalXP());
        // Neither of the extra end reports may open another panel.
        Assert.Single(s.World.FindObjectsOfType<BaseUI>());
    }

    /// <summary>
    /// On a win more than 60 hit points give three stars, more than 30 give two and anything lower
    /// one: 61 gives 3, 60 gives 2, 30 gives 1. On a loss hit points do not count: three kills earn
    /// one star, two earn none.
    /// </summary>
    [Theory]
    [InlineData(true, 75f, 0, 3)]
    [InlineData(true, 61f, 0, 3)]
    [InlineData(true, 60f, 0, 2)]
    [InlineData(true, 45f, 0, 2)]
    [InlineData(true, 30f, 0, 1)] // 30 is not above 30
    [InlineData(true, 5f, 0, 1)]
    [InlineData(false, 0f, 3, 1)]
    [InlineData(false, 0f, 2, 0)]
    public void Stars_follow_the_hit_points_left_on_a_win_and_the_kills_on_a_loss(bool won, float hitPoints, int kills, int stars)
    {
        var s = HudScene.Start(waves: new[] { 2, 2 });
        // Set before the level ends, because the stars go by what is left at that point.
        s.Body.hitPoints = hitPoints;
        if (won) s.WinLevel();
        else
        {
            s.Kill(kills);
            s.Session.LevelFailed();
        }
        s.FinishResult();
        var shown = s.Panel!.Stars.Count(o => o.ActiveSelf);
        Assert.Equal(stars, shown);
        // Stars are shown in order.
        Assert.All(s.Panel.Stars.Take(stars), o => Assert.True(o.ActiveSelf));
        // The rule is also asked directly, so the panel and StarCount cannot drift apart.
        Assert.Equal(stars, BaseUI.StarCount(won, hitPoints, kills));
    }

    /// <summary>
    /// Waves of 2 and 1 make the 3 kills shown, and level 1 makes the reward 333. Each stage is
    /// awaited in turn, so a stage that comes out of order or never comes fails at its own assert.
    /// </summary>
    [Fact]
    public void The_sequence_reveals_title_kills_reward_and_buttons_in_turn_then_asks_for_the_ad_and_stops_time()
    {
        var s = HudScene.Start(level: 1, waves: new[] { 2, 1 });
        s.WinLevel();
        Assert.True(s.Host.StepUntil(() => s.Panel != null, 300));
        var panel = s.Panel!;
        Assert.Same(s.Canvas(), panel.SceneObject.Parent);
        Assert.False(s.KitCanvas.ActiveSelf);
        Assert.Equal(0f, s.Map.alpha);
        Assert.False(panel.GO_Title!.ActiveSelf);
        Assert.All(panel.PanelButtons, b => Assert.False(b.ActiveSelf));

        // The title pops in from twice its size.
        Assert.True(s.Host.StepUntil(() => panel.GO_Title.ActiveSelf, 200));
        Assert.True(panel.GO_Title.Transform.LocalScale.X > 1.5f);
        s.Host.Advance(0.6f);
        Assert.Equal(1f, panel.GO_Title.Transform.LocalScale.X, 3);

        // The kills appear in one frame; the reward counts up over about 50 frames to its exact value.
        Assert.True(s.Host.StepUntil(() => panel.TotalKillText!.text != "", 600));
        Assert.Equal("3", panel.TotalKillText!.text);
        Assert.True(s.Host.StepUntil(() => panel.TotalRewardText!.text != "", 200));
        // Taken as the first reward text appears, so sounds played earlier in the sequence are
        // left out of the count.
        int typingBefore = s.Sounds.typing;
        var seen = new List<string>();
        // The cap of 100 ends the loop if the text never reaches 333; the range check below then
        // fails instead of the test hanging.
        while (panel.TotalRewardText!.text != "333" && seen.Count < 100)
        {
            seen.Add(panel.TotalRewardText.text);
            s.Host.Step();
        }
        Assert.InRange(seen.Count, 45, 52);
        Assert.True(s.Sounds.typing - typingBefore >= 45);
        // The ad must not be requested while the reward is still counting up.
        Assert.DoesNotContain("complete 1", s.Ads.calls);

        s.FinishResult();
        Assert.All(panel.PanelButtons, b => Assert.True(b.ActiveSelf));
        Assert.Equal(1, s.Ads.calls.Count(c => c == "complete 1")); // the played level, counted from 0
        Assert.Equal(1, s.Sounds.musicStops);
        Assert.True(s.Sounds.hits >= 5);
    }

    /// <summary>
    /// The stored switch is inverted: 0 means effects on, 1 means off. `stops` serves as the
    /// expected count for both the death sound and the music stop.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)] // effects off: the music plays on into the result
    public void The_death_sound_plays_and_the_music_stops_at_the_result_only_when_effects_are_on(int soundSwitch, int stops)
    {
        var s = HudScene.Start(profile: p => p.SetInt("sound", soundSwitch));
        s.Session.LevelFailed();
        Assert.Equal(stops, s.Sounds.deaths); // at once, as the player falls
        s.FinishResult();
        // Asked again after the sequence to show that the result does not play the death sound a
        // second time.
        Assert.Equal(stops, s.Sounds.deaths);
        Assert.Equal(stops, s.Sounds.musicStops);
        Assert.Equal(stops == 1, s.Sounds.hits > 0);
        // The ad request does not depend on the sound switch.
        Assert.Contains("failed 0", s.Ads.calls);
    }

    static void Click(BaseUI panel, string button) =>
        panel.SceneObject.FindChild("PanelRoot/MainPanel/Buttons/" + button)!.GetComponent<Button>()!.Click();

    /// <summary>
    /// Winning level 0 already moves SelectedLevel to 1, so the replay button loads Level-1 and not
    /// the level just played.
    /// </summary>
    [Fact]
    public void Replay_after_a_win_plays_the_next_level_behind_a_loading_screen()
    {
        var s = HudScene.Start(level: 0);
        s.WinLevel();
        s.FinishResult();
        Assert.Equal(1, s.Missions.SelectedLevel);
        Assert.Equal("MissionSelection", s.Missions.CurrentMenu);
        var panel = s.Panel!;
        Click(panel, "ReplayButton");
        // The result left the clock at 0, so the click itself has to start time again.
        Assert.Equal(1f, s.World.Clock.TimeScale);
        Assert.False(s.Player.ActiveSelf);
        Assert.True(panel.LoadingPanle!.ActiveSelf);
        Assert.True(s.Host.StepUntil(() => s.World.Scenes.Active.Name == "Level-1", 300));
        // One build for Level-0 in Start and one for Level-1; a third would mean the scene was
        // loaded twice.
        Assert.Equal(2, s.scenesBuilt);
    }

    /// <summary>
    /// The win sets CurrentMenu to MissionSelection. The missions button leaves that alone, while
    /// the home button replaces it with MainMenu.
    /// </summary>
    [Theory]
    [InlineData("HomeButton", "MainMenu")]
    [InlineData("MissionsButton", "MissionSelection")] // the menu opens where the won level told it
    public void Home_and_the_missions_button_load_the_menu(string button, string menu)
    {
        var s = HudScene.Start();
        s.WinLevel();
        s.FinishResult();
        Click(s.Panel!, button);
        Assert.True(s.Host.StepUntil(() => s.World.Scenes.Active.Name == InGameController.MainMenuScene, 300));
        Assert.Equal(menu, s.Missions.CurrentMenu);
        Assert.Equal(1f, s.World.Clock.TimeScale);
    }

    [Fact]
    public void One_scene_load_at_a_time_a_second_button_press_while_loading_does_nothing()
    {
        var s = HudScene.Start();
        s.Session.LevelFailed();
        s.FinishResult();
        var panel = s.Panel!;
        Click(panel, "HomeButton");
        Click(panel, "ReplayButton");
        Assert.True(s.Host.StepUntil(() => s.World.Scenes.Active.Name != "Level-0", 300));
        // After a loss, replay would load Level-0 again. The extra 60 frames give such a second
        // load time to show before the active scene is checked.
        s.Host.Step(60);
        Assert.Equal(InGameController.MainMenuScene, s.World.Scenes.Active.Name);
    }

    [Fact]
    public void A_level_scene_that_cannot_be_loaded_is_logged_and_the_player_goes_back_to_the_menu()
    {
        var s = HudScene.Start();
        // Renamed only after Level-0 is running. A loss keeps level 0 selected, so replay looks up
        // this entry and finds no scene.
        s.Missions.TotalMissions[0].SceneName[0] = "NoSuchScene";
        s.Session.LevelFailed();
        s.FinishResult();
        var panel = s.Panel!;
        // Announced before the click that causes the error.
        s.Host.ExpectError("NoSuchScene");
        Click(panel, "ReplayButton");
        s.Host.Advance(0.3f);
        Assert.Contains(s.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("NoSuchScene"));
        Assert.True(s.Host.StepUntil(() => s.World.Scenes.Active.Name == InGameController.MainMenuScene, 10));
        Assert.False(panel.LoadingPanle!.ActiveSelf);
        Assert.Equal(1f, s.World.Clock.TimeScale);
    }

    [Fact]
    public void A_loss_puts_the_scripted_enemies_back_to_their_default_state_at_once()
    {
        var s = HudScene.Start();
        // These soldiers stand apart from the level's TestEnemy waves and are found by the loss on
        // their own.
        var soldiers = Enumerable.Range(0, 2).Select(i => new SceneObject($"Soldier {i}").AddComponent<Enemy_Controller>()).ToArray();
        // Lets the new controllers run one frame before their state is changed, so their startup
        // cannot be mistaken for the reset.
        s.Host.Step();
        foreach (var soldier in soldiers)
        {
            soldier.isEnemyAert = true;
            soldier.isFiring = true;
            soldier.enemyState = EnemyState.Running;
        }
        s.Session.LevelFailed();
        s.Host.Step();
        Assert.All(soldiers, e => Assert.False(e.isEnemyAert || e.isFiring));
        Assert.All(soldiers, e => Assert.Equal(EnemyState.Walking, e.enemyState));
        // The reset is done a frame after the loss, while the panel is still to come; it opens
        // within the next 1.6 seconds.
        Assert.Null(s.Panel);
        s.Host.Advance(1.6f);
        Assert.NotNull(s.Panel);
    }

    [Fact]
    public void A_grenade_video_on_the_result_panel_shows_the_reward_or_the_not_available_message()
    {
        var s = HudScene.Start();
        s.Session.LevelFailed();
        s.FinishResult();
        var panel = s.Panel!;
        // Fixes the starting state, since the asserts below follow the root as it trades places
        // with the pop-ups.
        panel.PanelRoot!.SetActive(true);

        panel.ShowRewardVideosGrenade();
        Assert.True(panel.ShowVideoFailedPopUp!.ActiveSelf);
        Assert.False(panel.PanelRoot.ActiveSelf);
        // OK swaps back: the message closes and the panel's root returns.
        panel.ShowVideoFailedPopUp.FindChild("OkButton")!.GetComponent<Button>()!.Click();
        Assert.True(panel.PanelRoot.ActiveSelf);
        Assert.False(panel.ShowVideoFailedPopUp.ActiveSelf);

        s.Ads.videoReady = true;
        panel.ShowRewardVideosGrenade();
        Assert.True(panel.PanelRoot.ActiveSelf); // waits for the video's reward
        s.Grenades.count = 3;
        // Stands in for the ad manager's callback after the stock was raised to 3. Besides showing
        // the pop-up it has to refresh the HUD's grenade counter.
        panel.ShowRewardSecuessPopUp();
        Assert.True(panel.ShowRewardPopUp!.ActiveSelf);
        Assert.False(panel.PanelRoot.ActiveSelf);
        Assert.Equal("3", s.Hud.GrandeCount!.text);
        // One request for each attempt, ready or not. The list also holds the loss's own ad
        // request, hence the filter.
        Assert.Equal(2, s.Ads.calls.Count(c => c == "video WatchVideoForGranades"));
    }
}
