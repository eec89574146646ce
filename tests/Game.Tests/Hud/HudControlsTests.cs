/*
 * Exercises the in-game HUD through its own controls and checks what reaches the rest of the game:
 * axis and button names, stored settings, the grenade stock, the weapon in hand and the clock.
 * Each test calls HudScene.Start, which mounts the content, loads a level scene and steps one
 * frame, then acts through s.Hud, a key press or a kit component. Results are read back from the
 * preferences, the widgets, the session and the test services. Steps within a test build on the
 * state left by the earlier ones, so their order matters.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game.Tests.Hud;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. HudScene creates its
/// objects without naming a world, so keep new HUD test classes in this collection.
/// </summary>
[Collection("World")]
public class HudControlsTests
{
    [Fact]
    public void The_on_screen_controls_write_the_names_the_game_reads()
    {
        var s = HudScene.Start();
        var hud = s.Hud.SceneObject;
        // Controls on panels that are switched off count too, hence includeInactive.
        var buttons = hud.GetComponentsInChildren<TouchButton>(includeInactive: true);
        // The loop below would pass on an empty list, so this makes sure there are buttons to
        // check.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons) Assert.Contains(b.buttonName, InputNames.Actions);
        foreach (var j in hud.GetComponentsInChildren<TouchJoystick>(includeInactive: true))
            Assert.Equal((InputNames.Horizontal, InputNames.Vertical), (j.horizontalAxis, j.verticalAxis));
        foreach (var p in hud.GetComponentsInChildren<TouchLookPad>(includeInactive: true))
            Assert.Equal((InputNames.LookX, InputNames.LookY), (p.horizontalAxis, p.verticalAxis));
    }

    /// <summary>
    /// A null row stands for a profile without the key and expects the default, 1.5, to be written.
    /// Stored values are held to 0.2 to 5: 3 stays, 0.01 becomes 0.2 and 3e38 becomes 5. NaN goes
    /// to the default, not to either bound.
    /// </summary>
    [Theory]
    [InlineData(null, 1.5f)]
    [InlineData(3f, 3f)]
    [InlineData(3e38f, 5f)]           // a damaged or hand-edited profile is pulled into the slider's range
    [InlineData(0.01f, 0.2f)]
    [InlineData(float.NaN, 1.5f)]
    public void The_stored_sensitivity_reaches_the_slider_and_the_look_and_is_written_when_absent(float? stored, float expected)
    {
        // The callback runs before the level scene loads, so the HUD meets the value at startup.
        // The pattern skips null and leaves the key absent for that row.
        var s = HudScene.Start(profile: p => { if (stored is float v) p.SetFloat("Sensitivity", v); });
        // In the null row the key can exist only if startup wrote it.
        Assert.True(s.World.Preferences.HasKey("Sensitivity"));
        Assert.Equal(expected, s.World.Preferences.GetFloat("Sensitivity"));
        Assert.Equal(expected, s.Hud.sensBar!.Value);
        Assert.Equal(expected, s.Look.sensitivity);
    }

    [Fact]
    public void Moving_either_sensitivity_slider_stores_the_value_and_gives_it_to_the_look_at_once()
    {
        var s = HudScene.Start();
        s.Hud.sensBar!.Value = 2.5f; // the slider calls CHANGESensitivity
        // No frame is stepped after the slider moves, so its callback itself has to write both the
        // preference and the look.
        Assert.Equal(2.5f, s.World.Preferences.GetFloat("Sensitivity"));
        Assert.Equal(2.5f, s.Look.sensitivity);

        // Within the first 3 seconds a pause request is delayed; after 3.1 seconds the panel opens
        // at once.
        s.Host.Advance(3.1f);
        s.Hud.pauseClicked();
        s.Host.Step();
        var pause = s.World.FindObjectsOfType<BaseUI>().Single(b => b.IsPausePanel);
        Assert.Equal(2.5f, pause.SensitivityBar!.Value); // starts at the stored value
        pause.SensitivityBar.Value = 4f;
        Assert.Equal(4f, s.World.Preferences.GetFloat("Sensitivity"));
        Assert.Equal(4f, s.Look.sensitivity);
    }

    /// <summary>
    /// IsAutoFire is a toggle, whatever its name suggests: the first call stores 1 and hides the
    /// fire button, the second stores 0 and shows it again.
    /// </summary>
    [Fact]
    public void Auto_fire_switched_on_is_stored_hides_the_fire_button_and_holds_at_the_next_level()
    {
        var s = HudScene.Start();
        var fire = s.Hud.FireButton!;
        Assert.True(fire.ActiveSelf);
        s.Hud.IsAutoFire();
        Assert.True(s.Session.isAutoFire);
        Assert.Equal(1f, s.World.Preferences.GetFloat("isAutoFireOn"));
        Assert.False(fire.ActiveSelf);
        Assert.Equal("HUD/AutoFireOn", s.Hud.AutoFireImage!.sprite);

        // Loading runs HudScene.Build again, which replaces s.Hud, s.Session and s.Player. The
        // asserts below therefore read s.Hud.FireButton afresh instead of using `fire`, which
        // belongs to the old canvas.
        s.World.Scenes.LoadNow("Level-1");
        s.Host.Step();
        Assert.True(s.Session.isAutoFire);
        Assert.False(s.Hud.FireButton!.ActiveSelf);
        Assert.Equal("HUD/AutoFireOn", s.Hud.AutoFireImage!.sprite);

        s.Hud.IsAutoFire();
        Assert.Equal(0f, s.World.Preferences.GetFloat("isAutoFireOn"));
        Assert.True(s.Hud.FireButton.ActiveSelf);
        Assert.Equal("HUD/AutoFireOff", s.Hud.AutoFireImage.sprite);
    }

    [Fact]
    public void The_grenade_counter_shows_the_stock_and_the_video_offer_waits_for_a_reward_or_says_none_is_there()
    {
        var s = HudScene.Start();
        Assert.Equal("0", s.Hud.GrandeCount!.text);

        s.Hud.OpenGrenadeVideoPanel();
        Assert.Equal(0f, s.World.Clock.TimeScale);
        Assert.True(s.Hud.GrenadeVideoPanel!.ActiveSelf);
        Assert.True(s.Hud.VideoPanelRoot!.ActiveSelf);

        // TestAds answers false here, so the offer gives way to the message, while
        // GrenadeVideoPanel and the stopped clock stay until ResumeGameAfterVideo.
        s.Hud.WatchVideoToGetGrenade(); // no video ready
        Assert.True(s.Hud.VideoNotAvaiblePanel!.ActiveSelf);
        Assert.False(s.Hud.VideoPanelRoot.ActiveSelf);
        s.Hud.ResumeGameAfterVideo();
        Assert.False(s.Hud.GrenadeVideoPanel.ActiveSelf);
        Assert.Equal(1f, s.World.Clock.TimeScale);

        s.Ads.videoReady = true;
        s.Hud.OpenGrenadeVideoPanel();
        // Opening the offer again has to clear the message left by the failed attempt.
        Assert.False(s.Hud.VideoNotAvaiblePanel.ActiveSelf);
        s.Hud.WatchVideoToGetGrenade();
        Assert.True(s.Hud.VideoPanelRoot.ActiveSelf); // the video plays; the ad manager pays and calls back
        // The test plays the ad manager's part: it raises the stock first, then reports success,
        // and the counter has to pick up the new stock from that call.
        s.Grenades.count = 3;
        s.Hud.OpenVideoSuccessful();
        Assert.Equal("3", s.Hud.GrandeCount.text);
        Assert.True(s.Hud.VideoSuccessfulPanle!.ActiveSelf);
        Assert.False(s.Hud.VideoPanelRoot.ActiveSelf);
        // One request for each WatchVideoToGetGrenade call; opening the panel asks for nothing.
        Assert.Equal(new[] { "video Grenade", "video Grenade" }, s.Ads.calls);
    }

    [Fact]
    public void The_grenade_counter_follows_each_throw_of_the_kit()
    {
        var s = HudScene.Start();
        s.Grenades.count = 2;
        // Setting the count directly tells the HUD nothing, so the text is brought to 2 by hand.
        // The change to 1 must then come from the throw alone.
        s.Hud.UpdateGrenadeText();
        var weapons = s.Player.GetComponent<PlayerWeapons>()!;
        Assert.True(weapons.TryThrowGrenade());
        s.Host.Advance(1f);
        Assert.Equal(1, s.Grenades.count);
        Assert.Equal("1", s.Hud.GrandeCount!.text);
    }

    [Fact]
    public void The_rocket_key_works_only_while_the_rocket_button_is_shown()
    {
        var s = HudScene.Start();
        var weapons = s.Player.GetComponent<PlayerWeapons>()!;
        s.Host.Advance(0.5f);
        Assert.False(s.RPGButton.ActiveSelf);
        s.Press(InGameUIController.RocketKey);
        s.Host.Advance(0.5f);
        Assert.NotEqual("RPG", weapons.WeaponAt(weapons.currentWeapon)?.Name);

        // The key press is the same as before; only the button's visibility differs, so that is
        // what decides whether the weapon changes.
        s.Session.ShowRPGButton(true);
        s.Press(InGameUIController.RocketKey);
        s.Host.Advance(0.5f);
        Assert.Equal("RPG", weapons.WeaponAt(weapons.currentWeapon)?.Name);
    }

    /// <summary>
    /// Levels count from 0 but are shown from 1: level 2 reads "MISSION NO 3" and takes the third
    /// message of the catalogue.
    /// </summary>
    [Fact]
    public void Tap_to_play_shows_the_level_number_and_objective_until_tapped()
    {
        var s = HudScene.Start(level: 2);
        s.Hud.WaitForTap();
        Assert.Equal(0f, s.World.Clock.TimeScale);
        Assert.True(s.Hud.tapToPlay!.ActiveSelf);
        Assert.Equal("MISSION NO 3", s.Hud.Title!.text);
        Assert.Equal("HOLD THE PASS", s.Hud.Msg!.text);
        s.Hud.tapToPlay.GetComponent<Button>()!.Click();
        Assert.False(s.Hud.tapToPlay.ActiveSelf);
        Assert.Equal(1f, s.World.Clock.TimeScale);
    }

    [Fact]
    public void The_hostage_rescue_bar_shows_a_value_and_resets_when_hidden()
    {
        var s = HudScene.Start();
        s.Hud.ResouceBar(true, 0.4f);
        Assert.True(s.Hud.HostageRescue!.ActiveSelf);
        Assert.Equal(0.4f, s.Hud.rescueSlider!.Value, 4);
        // The 0.9 passed while hiding is not kept: the slider goes to 0, so the next rescue starts
        // empty.
        s.Hud.ResouceBar(false, 0.9f);
        Assert.False(s.Hud.HostageRescue.ActiveSelf);
        Assert.Equal(0f, s.Hud.rescueSlider.Value);
    }

    /// <summary>
    /// Looks at the loaded templates themselves, without placing them, so a part missing from the
    /// content shows up here and not midway through a result sequence.
    /// </summary>
    [Fact]
    public void The_panel_templates_are_laid_out_with_their_parts_wired()
    {
        var s = HudScene.Start();
        foreach (var path in new[] { InGameUIController.MissionCompletedPath, InGameUIController.MissionFailedPath })
        {
            var panel = s.World.Resources.Load(path)!.GetComponent<BaseUI>()!;
            Assert.Equal(3, panel.Stars.Length);
            Assert.All(panel.Stars, star => Assert.NotNull(star));
            Assert.NotNull(panel.Go_MainPanel!.GetComponent<UIRect>());
            Assert.NotNull(panel.TotalKillText);
            Assert.NotNull(panel.TotalRewardText);
            Assert.NotEmpty(panel.PanelButtons);
            // A button with no call attached would be drawn but do nothing when clicked.
            Assert.All(panel.PanelButtons, b => Assert.NotEmpty(b.GetComponent<Button>()!.onClick.calls));
            Assert.False(panel.IsPausePanel);
        }
        var pause = s.World.Resources.Load(InGameUIController.PausePanelPath)!.GetComponent<BaseUI>()!;
        Assert.True(pause.IsPausePanel);
        Assert.NotNull(pause.SensitivityBar);
        // The template keeps its root hidden; opening the pause menu is what shows it.
        Assert.False(pause.PanelRoot!.ActiveSelf);
        // Start and the loads above must log nothing beyond Info, so a content warning also fails
        // the test.
        Assert.DoesNotContain(s.World.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
