/*
 * Drives a mission scene through its session controller, from choosing a level template to the end
 * sequence that advances the catalogue or returns to a menu. Most tests call MissionScene.Start
 * with a mission, a level index and a template, optionally writing preferences first, then act on
 * the session and read the HUD, weapons, analytics events and stored progress. Time moves only
 * when a test asks for it: Step runs a frame, Advance passes seconds and Settle lets a weapon
 * switch finish. Level indices count from 0, while template names and completion reports count
 * from 1.
 */
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Missions;

[Collection("World")]
public class InGameControllerTests
{
    /// <summary>
    /// Two enemies and then one, with quotas equal to the wave sizes, so the level is playable and
    /// a test can ignore the waves.
    /// </summary>
    static SceneObject TwoWaves(string name = "Level", Action<_Level, SceneObject>? configure = null) =>
        LevelTemplate.Build(name, new[] { 2, 1 }, new[] { 2, 1 }, configure);

    /// <summary>
    /// Mission_2 has its own folder and the other missions tried here share one set of templates by
    /// number. The number is the index plus one: Mission_2 at index 9 gives Mission2/Mission_2_10,
    /// and Survival Mission at index 2 gives Mission_3, the same template as Mission_1 at index 2.
    /// </summary>
    [Theory]
    [InlineData("Mission_2", 0, "Mission2/Mission_2_1")]
    [InlineData("Mission_2", 2, "Mission2/Mission_2_3")]
    [InlineData("Mission_2", 9, "Mission2/Mission_2_10")]
    [InlineData("Mission_1", 2, "Mission_3")]
    [InlineData("Mission_1", 4, "Mission_5")]
    [InlineData("Survival Mission", 2, "Mission_3")]
    [InlineData("Bonus Mission", 0, "Mission_1")]
    public void Each_level_loads_the_template_at_its_missions_path(string mission, int level, string path)
    {
        Assert.Equal(path, InGameController.LevelTemplatePath(mission, level));

        // The template is named after its path, so the name of the placed object shows which
        // template the session took.
        var s = MissionScene.Start(mission, level, TwoWaves(path));
        Assert.Equal(level, s.Session.levelNo);
        Assert.Equal(mission, s.Session.SelectedMission);
        Assert.Equal(path, s.Session.CurrentLevelObject!.Name);
        Assert.True(s.Session.CurrentLevelObject.ActiveInHierarchy);
        Assert.Equal(mission == "Mission_2", s.JoyStick.ActiveSelf); // the joystick only on the free-movement campaign
        Assert.True(s.Controls.SceneObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(10, 0, 20), s.Player.Transform.Position); // placed at the level's start
    }

    [Fact]
    public void An_inactive_template_is_activated_when_placed()
    {
        var t = TwoWaves();
        t.SetActive(false);
        var s = MissionScene.Start("Mission_1", 0, t);
        Assert.True(s.Session.CurrentLevelObject!.ActiveInHierarchy);
        Assert.NotNull(s.Level);
    }

    /// <summary>
    /// Each row gives a label, the template and a piece of the expected error. In the quota row
    /// wave 0 holds 2 enemies but asks for 5 kills before wave 1 comes, and no other enemy is
    /// active to make up the number, so the level could not go on.
    /// </summary>
    public static TheoryData<string, SceneObject?, string> Unplayable => new()
    {
        { "no template at the path", null, "there is no template at that path" },
        { "a template without waves", LevelTemplate.Build("Empty", Array.Empty<int>(), Array.Empty<int>()), "the template has no waves" },
        { "a wave quota the waves cannot meet", LevelTemplate.Build("Locked", new[] { 2, 2 }, new[] { 5, 2 }), "wave 1 is never released" },
        { "the rocket launcher as the required gun", RequiringGun("RPG"), "would leave the player unarmed" },
    };

    /// <summary>
    /// The waves themselves are sound (2 enemies, quota 2), so the required gun is the only reason
    /// left to refuse the level.
    /// </summary>
    static SceneObject RequiringGun(string name)
    {
        var template = LevelTemplate.Build("Unarmed", new[] { 2 }, new[] { 2 });
        var manager = template.GetComponent<_LevelManager>()!;
        manager.isRequiredSpeceficGun = true;
        manager.requiredGunName = name;
        return template;
    }

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_level_that_cannot_be_played_returns_to_mission_selection_and_pays_advances_and_reports_nothing(string _, SceneObject? template, string why)
    {
        var templates = new Dictionary<string, SceneObject>();
        // Level index 3 of Mission_1 resolves to "Mission_4". For the row with a null template the
        // dictionary stays empty, which gives the missing-template case.
        if (template != null) templates["Mission_4"] = template;
        var s = MissionScene.Start("Mission_1", 3, templates, expectedErrors: [why, "currentLevel.Enemies has no waves"]);
        var log = s.World.Log;
        Assert.True(log.Contains("'Mission_4'", LogLevel.Error));
        Assert.True(log.Contains(why, LogLevel.Error));
        Assert.False(s.Session.IsLevelLoaded);
        Assert.False(s.Player.ActiveSelf);
        Assert.Equal("MissionSelection", s.Missions.CurrentMenu);
        Assert.Equal(InGameController.LevelMissingMessage, s.Missions.MenuMessage);

        // Both endings are called on the refused level on purpose: neither may set its flag, or
        // the player could be paid or failed for a level that was not played.
        s.Session.MissionComplete();
        s.Session.LevelFailed();
        Assert.False(s.Session.isMissionComplete || s.Session.isGameOver);
        s.Host.Step();
        Assert.Equal(InGameController.MainMenuScene, s.World.ActiveScene.Name);
        // Three seconds outlast the 2-second end sequence, so an ending started by mistake would
        // have reached the analytics and the stored progress by now.
        s.Host.Advance(3f);
        Assert.Empty(s.Analytics.events);
        Assert.Equal(3, s.World.Preferences.GetInt("Mission_1")); // not advanced
        Assert.Equal(3, s.Missions.SelectedLevel);
    }

    /// <summary>
    /// The list starts with the equipped weapon, goes on with the owned ones in kit order and
    /// closes with the required gun, without repeating a name. So HMG equipped with PISTOL, HMG and
    /// SHOTGUN-A1 owned gives HMG, SHOTGUN-A1, PISTOL. The required gun is the one in hand wherever
    /// it stands in the list, and PISTOL fills a list that would otherwise be empty.
    /// </summary>
    public static TheoryData<string, string[], string?, string[], string> Arming => new()
    {
        // equipped, owned, required gun -> the level's weapon list, the weapon in hand
        { "", Array.Empty<string>(), null, new[] { "PISTOL" }, "PISTOL" },                      // a fresh profile
        { "Rifle QK", Array.Empty<string>(), null, new[] { "Rifle QK" }, "Rifle QK" },
        { "HMG", new[] { "PISTOL", "HMG", "SHOTGUN-A1" }, null, new[] { "HMG", "SHOTGUN-A1", "PISTOL" }, "HMG" },
        { "PISTOL", Array.Empty<string>(), "RIfle PDR", new[] { "PISTOL", "RIfle PDR" }, "RIfle PDR" },
        { "", Array.Empty<string>(), "Rifle QK", new[] { "Rifle QK" }, "Rifle QK" },              // required, not owned
        { "Rifle QK", new[] { "Rifle QK" }, "Rifle QK", new[] { "Rifle QK" }, "Rifle QK" },
        { "CARBINE-AD", new[] { "THUMPER" }, "PISTOL", new[] { "CARBINE-AD", "THUMPER", "PISTOL" }, "PISTOL" },
    };

    [Theory]
    [MemberData(nameof(Arming))]
    public void The_player_is_armed_with_the_equipped_then_owned_then_required_weapons(string equipped, string[] owned, string? required, string[] list, string inHand)
    {
        var t = TwoWaves();
        if (required != null)
        {
            var m = t.GetComponent<_LevelManager>()!;
            m.isRequiredSpeceficGun = true;
            m.requiredGunName = required;
        }
        var s = MissionScene.Start("Mission_1", 0, t, prefs =>
        {
            if (equipped.Length > 0) prefs.SetString("_Equiped", equipped);
            // The order matters: every kit weapon is first marked as not owned, then the owned
            // ones are overwritten. Reversed, the loop would wipe out the purchases.
            foreach (var name in MissionScene.KitWeapons) prefs.SetString(name, "NON");
            foreach (var o in owned) prefs.SetString(o, "Purchase");
        });
        s.Settle();

        Assert.Equal(list, s.UnlockedNames());
        // UnlockedWeaponsIndex runs parallel to the names and holds kit positions. Code that
        // changes one list must change the other, or a switch would raise a different weapon from
        // the one listed.
        Assert.Equal(list.Select(n => Array.IndexOf(MissionScene.KitWeapons, n)), s.Session.UnlockedWeaponsIndex);
        Assert.Equal(new[] { inHand }, s.ActiveWeapons());
        Assert.Equal(equipped.Length > 0, s.World.Log.Contains("Weapon Assigned"));
        // A required gun is lent for the level only: it joins the list while its stored ownership
        // stays "NON".
        if (required != null && !owned.Contains(required)) Assert.Equal("NON", s.World.Preferences.GetString(required)); // nothing stored
    }

    /// <summary>
    /// In the first row HMG is written before SHOTGUN-A1, yet SHOTGUN-A1 comes out first: kit order
    /// decides, not the order of purchase.
    /// </summary>
    public static TheoryData<string, string[], string[], string> UnknownEquipped => new()
    {
        // equipped (not a catalogue weapon), owned -> the level's weapon list, the weapon in hand
        { "Laser", new[] { "HMG", "SHOTGUN-A1" }, new[] { "SHOTGUN-A1", "HMG" }, "SHOTGUN-A1" }, // the first owned in the weapon order
        { "NON", Array.Empty<string>(), new[] { "PISTOL" }, "PISTOL" },
        { "Laser", new[] { "THUMPER" }, new[] { "THUMPER" }, "THUMPER" },
    };

    /// <summary>A stored weapon name the catalogue does not have (an older profile, an edited file).</summary>
    [Theory]
    [MemberData(nameof(UnknownEquipped))]
    public void An_equipped_weapon_the_catalogue_does_not_have_gives_the_first_owned_weapon_else_the_pistol(string equipped, string[] owned, string[] list, string inHand)
    {
        // These cases need a mounted weapon catalogue, because only against one can a stored name
        // be judged unknown.
        var s = MissionScene.Start("Mission_1", 0, new Dictionary<string, SceneObject> { [InGameController.LevelTemplatePath("Mission_1", 0)] = TwoWaves() },
            prefs =>
            {
                prefs.SetString("_Equiped", equipped);
                foreach (var o in owned) prefs.SetString(o, "Purchase");
            },
            mountContent: world =>
            {
                var catalogue = SceneObject.CreateTemplate("Catalogue");
                // The catalogue takes the ten kit weapons after the first entry, so neither
                // "Laser" nor "NON" matches a name in it.
                catalogue.AddComponent<WeaponsStoreController>().AllWeapons =
                    MissionScene.KitWeapons.Skip(1).Take(10).Select(n => new Weapons { WeaponName = n }).ToArray();
                world.Instantiate(catalogue);
            });
        s.Settle();

        Assert.Equal(list, s.UnlockedNames());
        Assert.Equal(new[] { inHand }, s.ActiveWeapons());
        Assert.True(s.World.Log.Contains($"the equipped weapon '{equipped}' is not in the weapon catalogue; the player starts with '{inHand}'", LogLevel.Warning));
        // The fallback holds for this level only; the unknown name stays in the profile as it was.
        Assert.Equal(equipped, s.World.Preferences.GetString("_Equiped")); // nothing is stored
    }

    /// <summary>
    /// The equipped HMG keeps its place at the front and the rest follow in kit order. The second
    /// call must add nothing, since a repeated entry would make NextWeapon stop twice at the same
    /// weapon.
    /// </summary>
    [Fact]
    public void AddAllWeapons_adds_all_but_unarmed_and_the_last_three_once()
    {
        var s = MissionScene.Start("Mission_1", 0, TwoWaves(), p => p.SetString("_Equiped", "HMG"));
        s.Session.AddAllWeapons();
        s.Session.AddAllWeapons();
        Assert.Equal(new[] { "HMG", "SHOTGUN-A1", "PISTOL", "Rifle QK", "Rifle SMG-3", "RIfle PDR", "CARBINE-AD", "THUMPER", "SHOTGUN-HG", "BLASTER-HG2" },
            s.UnlockedNames());
    }

    /// <summary>
    /// HMG is equipped but not marked as purchased; it still leads the list, followed by SHOTGUN-A1
    /// and PISTOL in kit order.
    /// </summary>
    static MissionScene ThreeGuns() =>
        MissionScene.Start("Mission_1", 0, TwoWaves(), p =>
        {
            p.SetString("_Equiped", "HMG");
            p.SetString("PISTOL", "Purchase");
            p.SetString("SHOTGUN-A1", "Purchase");
        });

    [Fact]
    public void NextWeapon_goes_down_the_list_and_wraps_to_the_first()
    {
        var s = ThreeGuns();
        s.Settle();
        Assert.Equal(new[] { "HMG", "SHOTGUN-A1", "PISTOL" }, s.UnlockedNames());
        var held = new List<string>();
        // Four presses on a list of three pass the end once: the third press wraps to HMG and the
        // fourth shows that the cycle continues normally.
        for (int i = 0; i < 4; i++)
        {
            s.Session.NextWeapon();
            // A switch lowers one weapon before it raises the next, so each press has to settle
            // before the weapon in hand can be read.
            s.Settle();
            held.Add(s.ActiveWeapons().Single());
        }
        Assert.Equal(new[] { "SHOTGUN-A1", "PISTOL", "HMG", "SHOTGUN-A1" }, held);
    }

    [Theory]
    // The list is PISTOL, SHOTGUN-A1, Rifle QK at kit positions 2, 1, 3: list and kit positions differ, so
    // mixing them up would give back the wrong weapon.
    [InlineData(0, "PISTOL")]
    [InlineData(1, "SHOTGUN-A1")]
    [InlineData(2, "Rifle QK")]
    public void The_rocket_launcher_round_trip_gives_back_the_weapon_held_before(int nexts, string before)
    {
        var s = MissionScene.Start("Mission_1", 0, TwoWaves(), p =>
        {
            p.SetString("_Equiped", "PISTOL");
            p.SetString("SHOTGUN-A1", "Purchase");
            p.SetString("Rifle QK", "Purchase");
        });
        s.Settle();
        Assert.Equal(new[] { "PISTOL", "SHOTGUN-A1", "Rifle QK" }, s.UnlockedNames());
        // The number of presses picks the weapon to be remembered, so each list position is tried,
        // including the last, where the cycle wraps.
        for (int i = 0; i < nexts; i++) { s.Session.NextWeapon(); s.Settle(); }
        Assert.Equal(before, s.ActiveWeapons().Single());
        var pulse = s.RPGButton.GetComponent<ScalePulse>()!;

        s.Session.PlayerRPGPressed();
        s.Settle();
        Assert.Equal(new[] { "RPG" }, s.ActiveWeapons());
        // The rocket button pulses only while the launcher is put away; the pulse must come back
        // when the player leaves the launcher.
        Assert.False(pulse.Enabled);

        s.Session.NextWeapon(); // from the launcher: back to the weapon held before
        s.Settle();
        Assert.Equal(before, s.ActiveWeapons().Single());
        Assert.True(pulse.Enabled);

        s.Session.PlayerRPGPressed(); // and with the rocket button itself
        s.Settle();
        s.Session.PlayerRPGPressed();
        s.Settle();
        Assert.Equal(before, s.ActiveWeapons().Single());

        s.Session.NextWeapon(); // the cycle goes on from there
        s.Settle();
        var list = s.UnlockedNames();
        // The expected weapon is the next in the list with wrap-around: for Rifle QK at index 2 of
        // 3, (2 + 1) % 3 = 0 gives PISTOL. The launcher is not in the list, so it takes no turn in
        // the cycle.
        Assert.Equal(list[(Array.IndexOf(list, before) + 1) % list.Length], s.ActiveWeapons().Single());
    }

    /// <summary>
    /// There is no Settle between the two presses, so no weapon is active when the launcher is
    /// taken and none can be remembered. The way back then falls to list index 0, the HMG, and not
    /// to SHOTGUN-A1, which the interrupted switch was heading for.
    /// </summary>
    [Fact]
    public void Taking_the_launcher_mid_switch_gives_back_the_first_entry()
    {
        var s = ThreeGuns();
        s.Settle();
        s.Session.NextWeapon(); // lowering the HMG, nothing raised yet
        s.Session.PlayerRPGPressed();
        s.Settle();
        s.Session.SwitcherRPGToWeapon(); // a wave without rockets
        s.Settle();
        Assert.Equal(new[] { "HMG" }, s.ActiveWeapons());
    }

    /// <summary>
    /// MissionComplete comes first, so the press has to be refused by the ended session; the HMG
    /// staying in hand is the proof.
    /// </summary>
    [Fact]
    public void The_rocket_button_does_nothing_once_the_level_has_ended()
    {
        var s = ThreeGuns();
        s.Settle();
        s.Session.MissionComplete();
        s.Session.PlayerRPGPressed();
        s.Settle();
        Assert.Equal(new[] { "HMG" }, s.ActiveWeapons());
    }

    [Fact]
    public void With_no_weapon_to_cycle_NextWeapon_does_nothing()
    {
        var s = MissionScene.Start("Mission_1", 0, TwoWaves(), p => { });
        // Index 40 lies outside the kit, so no starting weapon can refill the cleared lists. Both
        // lists are emptied together to keep them parallel.
        s.Weapons.firstWeapon = 40; // a kit without a starting weapon: nothing to add
        s.Session.UnlockedWeapons.Clear();
        s.Session.UnlockedWeaponsIndex.Clear();
        s.Settle();
        var before = s.ActiveWeapons();
        s.Session.NextWeapon();
        s.Settle();
        // The comparison is with whatever was active before the press, so the test does not depend
        // on what an empty list leaves in hand.
        Assert.Equal(before, s.ActiveWeapons());
    }

    [Fact]
    public void The_rockets_of_a_wave_become_the_launchers_current_and_maximum_ammunition()
    {
        var s = ThreeGuns();
        s.Session.SetTotalRPGForCurrentWave(4);
        // The launcher sits at kit position 11, past the ten weapons that AddAllWeapons hands out.
        var rpg = s.Weapons.WeaponAt(11)!.GetComponent<Weapon>()!;
        Assert.Equal((4, 4), (rpg.ammo, rpg.maxAmmo));
    }

    /// <summary>
    /// Late death reports can push the count below zero, so the text is clamped: -2 is shown as
    /// TARGET:0.
    /// </summary>
    [Theory]
    [InlineData(7, "TARGET:7")]
    [InlineData(1, "TARGET:1")]
    [InlineData(0, "TARGET:0")]
    [InlineData(-2, "TARGET:0")]
    public void The_enemy_counter_never_shows_a_negative_number(int targets, string shown)
    {
        var s = MissionScene.Start("Mission_1", 0, TwoWaves());
        s.Session.UpdateTotalEnemyText(targets);
        Assert.Equal(shown, s.Counter.text);
    }

    /// <summary>
    /// Only a stored 1 turns auto fire on. A missing value reads as off, and so does 0.5, so the
    /// setting is not a simple test for non-zero.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1.0f, true)]
    [InlineData(0.0f, false)]
    [InlineData(0.5f, false)]
    public void Auto_fire_is_restored_from_the_profile(float? stored, bool on)
    {
        var s = MissionScene.Start("Mission_1", 0, TwoWaves(), p => { if (stored is float f) p.SetFloat("isAutoFireOn", f); });
        Assert.Equal(on, s.Session.isAutoFire);
        s.Hud.SetAutoFireOnStart();
        // With auto fire on the fire button is hidden, so its state is the opposite of the
        // setting.
        Assert.Equal(!on, s.FireButton.ActiveSelf);
    }

    [Fact]
    public void The_begin_game_panel_hides_the_level_until_the_start_button()
    {
        var s = MissionScene.Start("Mission_1", 5, TwoWaves());
        s.Session.ShowTargetBeforeStart();
        Assert.True(s.BeginPanel.ActiveSelf);
        Assert.Equal("Mission_1 objective 5", s.Objective.text);
        Assert.False(s.Player.ActiveSelf);
        Assert.Equal((0f, false), (s.Controls.alpha, s.Controls.interactable));
        // Both cameras are cut to a far plane of 2, which keeps the level out of view behind the
        // panel. Afterwards each gets its own distance back (1000 and 300), so the two values have
        // to be remembered separately.
        Assert.Equal(new[] { 2f, 2f }, s.Cameras.Select(c => c.farClip));

        s.Session.BeginGameBtnPressed();
        Assert.False(s.BeginPanel.ActiveSelf);
        Assert.True(s.Player.ActiveSelf);
        Assert.Equal((1f, true), (s.Controls.alpha, s.Controls.interactable));
        Assert.Equal(new[] { 1000f, 300f }, s.Cameras.Select(c => c.farClip));
    }

    [Fact]
    public void Screen_switches_for_the_HUD_and_the_result_screens()
    {
        var s = MissionScene.Start("Mission_1", 0, TwoWaves());
        // The button starts hidden, so the later checks show that ShowRPGButton changed it, and
        // that showing it also leaves the pulse running.
        Assert.False(s.RPGButton.ActiveSelf); // hidden when the scene starts
        s.Session.ShowRPGButton(true);
        Assert.True(s.RPGButton.ActiveSelf);
        Assert.True(s.RPGButton.GetComponent<ScalePulse>()!.Enabled);
        s.Session.ShowRPGButton(false);
        Assert.False(s.RPGButton.ActiveSelf);
        s.Session.IsOnKitCanvas(false);
        Assert.False(s.KitCanvas.ActiveSelf);
        s.Session.IsOnKitCanvas(true);
        Assert.True(s.KitCanvas.ActiveSelf);
        s.Session.DisableWhileLoad();
        Assert.False(s.Player.ActiveSelf);
    }

    /// <summary>
    /// Index 2 is reported as 2 at the start, whereas the end of a level is reported as index plus
    /// one. Anyone comparing starts with completions has to allow for that shift.
    /// </summary>
    [Fact]
    public void The_level_start_is_reported_counting_from_0()
    {
        var s = MissionScene.Start("Mission_2", 2, TwoWaves());
        s.Host.Step();
        Assert.Equal(new[] { "screen_visit InGameScreen", "level_start 2", "log start 2" }, s.Analytics.events);
    }

    /// <summary>
    /// The third call is the opposite of the first, so each row contains a contradictory ending,
    /// even those whose first two calls agree. The flags and the single set of events must still
    /// follow the first call.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_end_is_decided_once_by_the_first_call(bool winFirst, bool thenWin)
    {
        var s = MissionScene.Start("Mission_2", 0, TwoWaves());
        s.Host.Step();
        // The start events are removed so that the comparison below sees only what the endings
        // report.
        s.Analytics.events.Clear();
        void End(bool win) { if (win) s.Session.MissionComplete(); else s.Session.LevelFailed(); }
        End(winFirst);
        End(thenWin);
        End(!winFirst);

        Assert.Equal(winFirst, s.Session.isMissionComplete);
        Assert.Equal(!winFirst, s.Session.isGameOver);
        // Completion and failure count the level from 1.
        Assert.Equal(winFirst
                ? new[] { "level_complete 1", "level_complete Mission_2 1", "log complete 1", "log complete Mission_2 1" }
                : new[] { "level_fail 1", "level_fail Mission_2 1", "log failed 1", "log failed Mission_2 1" },
            s.Analytics.events);

        s.Host.Advance(3f);
        Assert.Equal(winFirst ? 1 : 0, s.World.Preferences.GetInt("Mission_2")); // only a win advances
        // After the 2-second sequence a win leads to mission selection with progress raised from 0
        // to 1; a failure leads to the main menu with progress still 0.
        Assert.Equal(winFirst ? "MissionSelection" : "MainMenu", s.Missions.CurrentMenu);
    }

    [Fact]
    public void The_won_levels_sequence_advances_the_catalogue_after_2_seconds()
    {
        var s = MissionScene.Start("Mission_1", 0, TwoWaves());
        s.Host.Step();
        s.Session.MissionComplete();
        // 1.9 seconds stay just short of the 2-second delay and a further 0.2 pass it, so the test
        // fixes the delay from both sides.
        s.Host.Advance(1.9f);
        Assert.Equal(0, s.Missions.SelectedLevel);
        s.Host.Advance(0.2f);
        Assert.Equal(1, s.Missions.SelectedLevel);
        Assert.Equal(1, s.World.Preferences.GetInt("Mission_1"));
    }

    [Fact]
    public void A_failing_analytics_service_does_not_stop_the_end_of_the_level()
    {
        var s = MissionScene.Start("Mission_1", 0, TwoWaves());
        // The failure is switched on before the first step, so both the start report and the
        // completion report meet it.
        s.Analytics.fail = true;
        s.Host.Step();
        s.Session.MissionComplete();
        Assert.True(s.Session.isMissionComplete);
        Assert.Contains("log complete 1", s.Analytics.events); // the second path still hears of it
        s.Host.Advance(2.1f);
        Assert.Equal(1, s.Missions.SelectedLevel);
    }

    [Fact]
    public void Without_analytics_the_game_plays_on()
    {
        var s = MissionScene.Start("Mission_1", 0, new Dictionary<string, SceneObject> { ["Mission_1"] = TwoWaves() }, withAnalytics: false);
        s.Host.Step();
        s.Session.MissionComplete();
        s.Host.Advance(2.1f);
        Assert.Equal(1, s.Missions.SelectedLevel);
    }

    [Fact]
    public void The_players_death_fails_the_level_and_after_a_win_hits_no_longer_count()
    {
        var s = MissionScene.Start("Mission_1", 0, TwoWaves());
        // 150 damage exceeds the 100 hit points, so a single hit kills unless the session refuses
        // it.
        s.Body.ApplyDamage(150, null, false);
        Assert.True(s.Session.isGameOver);
        Assert.True(s.Body.IsDead);

        // A second scene is needed because the first session has already ended in defeat, and an
        // ending cannot be changed.
        var won = MissionScene.Start("Mission_1", 0, TwoWaves());
        won.Session.MissionComplete();
        won.Body.ApplyDamage(150, null, false);
        Assert.False(won.Body.IsDead);
        Assert.Equal(100f, won.Body.hitPoints);
        Assert.False(won.Session.isGameOver);
    }

    [Fact]
    public void A_HUD_placed_after_the_session_registers_itself_and_still_runs_the_end_sequence()
    {
        var host = new HeadlessHost();
        host.World.Resources.Register("Mission_1", TwoWaves());
        MissionScene.AddResultPanels(host.World);
        var missions = Catalogue.Place(MissionScene.Catalogue());
        missions.SetSelectedMission("Mission_1");
        InGameController session = null!;
        InGameUIController hud = null!;
        host.World.Scenes.Register("Mission", _ =>
        {
            // The session is created before the HUD, so it cannot find one while it loads; the
            // reference stays null until the HUD's first frame registers it. The end sequence
            // relies on that late link.
            session = new SceneObject("InGameController").AddComponent<InGameController>();
            hud = new SceneObject("HUD").AddComponent<InGameUIController>();
        });
        host.World.Scenes.LoadNow("Mission");
        Assert.Null(session.ref_InGameUIController);
        host.Step();
        Assert.Same(hud, session.ref_InGameUIController);
        session.MissionComplete();
        host.Advance(2.1f);
        Assert.Equal(1, missions.SelectedLevel);
    }
}
