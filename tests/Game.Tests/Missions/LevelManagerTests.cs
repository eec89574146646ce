/*
 * Plays built levels wave by wave and checks when waves are released, when a level is won, and how
 * walks, rockets and alerts follow the waves. Play starts a scene from wave sizes and quotas, with
 * an optional callback that edits the level before it is placed, and runs one step so the level
 * sets itself up. Tests then kill enemies, which reports deaths to the level manager, and read its
 * counters, the active waves and the session's result. The last groups cover faulty content, which
 * is logged and tolerated, and a level without a session.
 */
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Missions;

[Collection("World")]
public class LevelManagerTests
{
    /// <summary>
    /// waves[i] is the number of enemies in wave i and nextWave[i] the kills needed to release the
    /// wave after it. The configure callback works on the template, so its edits are in place
    /// before the content is checked.
    /// </summary>
    static MissionScene Play(int[] waves, int[] nextWave, Action<_Level, SceneObject>? configure = null, int levelIndex = 0)
    {
        var s = MissionScene.Start("Mission_1", levelIndex, LevelTemplate.Build("Level", waves, nextWave, configure));
        s.Host.Step(); // first runs: the level sets itself up
        return s;
    }

    /// <summary>
    /// A wave that is not set reads as inactive, so the array keeps one entry per wave and its
    /// positions stay wave numbers.
    /// </summary>
    static bool[] ActiveWaves(MissionScene s) => s.Level!.currentLevel.Enemies.Select(w => w?.ActiveSelf ?? false).ToArray();

    /// <summary>
    /// Kill 4 meets the first quota and releases wave 1. Two more kills release wave 2 while one
    /// soldier of wave 1 lives. Five kills in wave 2 make 11 of 12, so the level is still open, and
    /// the survivor's death wins it. The win depends on the total and not on clearing the last
    /// wave.
    /// </summary>
    [Fact]
    public void Waves_of_4_3_5_with_quotas_4_2_5_release_on_quota_and_win_at_the_twelfth_kill()
    {
        var s = Play(new[] { 4, 3, 5 }, new[] { 4, 2, 5 });
        var level = s.Level!;
        Assert.Equal((12, 12, 3), (level.GetTotalEnemies(), level.GetTotalEnemyLeft(), level.TotalWaves));
        Assert.Equal(new[] { true, false, false }, ActiveWaves(s));
        Assert.Equal("TARGET:12", s.Counter.text);

        s.Kill(0, 3);
        Assert.Equal(new[] { true, false, false }, ActiveWaves(s));
        s.Kill(0, 1);
        Assert.Equal(new[] { true, true, false }, ActiveWaves(s));

        s.Kill(1, 2);
        Assert.Equal(new[] { true, true, true }, ActiveWaves(s));
        Assert.Single(s.Enemies(1)); // one soldier of wave 1 still lives
        Assert.Equal(2, level.CurrentWave);

        s.Kill(2, 5); // the survivor of wave 1 is still to kill
        Assert.False(s.Session.isMissionComplete);
        s.Kill(1, 1);
        Assert.True(s.Session.isMissionComplete);
        Assert.Equal(12, level.GetTotalEnemiesKilled());
        Assert.Equal("TARGET:0", s.Counter.text);
        Assert.Equal(1, s.Count("level_complete 1"));
    }

    /// <summary>
    /// Quotas count kills since the last release, whichever wave the dead came from. Here one kill
    /// releases wave 1, then two from wave 0 and one from wave 1 make up the 3 that release wave 2.
    /// </summary>
    [Fact]
    public void Survivors_of_an_earlier_wave_count_towards_the_next_quota()
    {
        var s = Play(new[] { 3, 3, 3 }, new[] { 1, 3, 3 });
        s.Kill(0, 1); // wave 1 released with two of wave 0 alive
        Assert.Equal(new[] { true, true, false }, ActiveWaves(s));
        s.Kill(0, 2);
        s.Kill(1, 1); // three kills after the release: two from wave 0, one from wave 1
        Assert.Equal(new[] { true, true, true }, ActiveWaves(s));
    }

    [Fact]
    public void Deaths_after_the_win_still_update_the_counters()
    {
        var s = Play(new[] { 2 }, new[] { 2 });
        s.Kill(0, 2);
        Assert.True(s.Session.isMissionComplete);
        // The counters run on past the end: 2 enemies and 3 reports give -1 left and 3 killed. The
        // screen shows 0 and the completion is not reported a second time.
        s.Level!.EnemyDead(false); // a late report, say a vehicle's wreck
        Assert.Equal(-1, s.Level.GetTotalEnemyLeft());
        Assert.Equal(3, s.Level.GetTotalEnemiesKilled());
        Assert.Equal("TARGET:0", s.Counter.text);
        Assert.Equal(1, s.Count("level_complete 1"));
    }

    [Theory]
    [InlineData(false, new[] { 0, 1, 1 })] // wave 0 waits for its release alert; later waves are alerted on release
    [InlineData(true, new[] { 1, 1, 1 })]
    public void Each_released_wave_is_alerted_and_the_first_only_when_the_level_asks(bool alertOnStart, int[] alertsPerWave)
    {
        var s = Play(new[] { 1, 1, 1 }, new[] { 1, 1, 1 }, (l, _) => l.isEnemyAlertOnStart = alertOnStart);
        // The enemies are picked up before the kills because Enemies lists only the living, and
        // the alert counts are read after two of them are dead.
        var enemies = Enumerable.Range(0, 3).Select(w => s.Enemies(w).Single()).ToArray();
        Assert.Equal(alertOnStart ? 1 : 0, enemies[0].alerts);
        Assert.Equal(0, enemies[1].alerts);
        enemies[0].Kill();
        enemies[1].Kill();
        Assert.Equal(alertsPerWave, enemies.Select(e => e.alerts));
    }

    /// <summary>
    /// The preview takes precedence over alert on start: the waves stay inactive and the player
    /// hidden until the level is started. StartLevel then activates wave 0 only and puts the target
    /// card away, still without an alert.
    /// </summary>
    [Fact]
    public void With_a_target_preview_no_wave_is_active_until_StartLevel_and_alert_on_start_alerts_nobody()
    {
        var s = Play(new[] { 2, 1 }, new[] { 2, 1 }, (l, root) =>
        {
            l.ShowTargetOnStart = LevelTemplate.Point(root, "TargetCard");
            l.isEnemyAlertOnStart = true;
        });
        Assert.Equal(new[] { false, false }, ActiveWaves(s));
        Assert.True(s.BeginPanel.ActiveSelf);
        Assert.False(s.Player.ActiveSelf);
        Assert.All(s.Enemies(0), e => Assert.Equal(0, e.alerts));

        s.Session.BeginGameBtnPressed();
        s.Level!.StartLevel();
        Assert.Equal(new[] { true, false }, ActiveWaves(s));
        Assert.False(s.Level.currentLevel.ShowTargetOnStart!.ActiveSelf);
        Assert.True(s.Player.ActiveSelf);
        Assert.All(s.Enemies(0), e => Assert.Equal(0, e.alerts)); // started, not alerted
    }

    [Fact]
    public void Without_a_target_preview_the_begin_panel_is_put_away()
    {
        var s = Play(new[] { 1 }, new[] { 1 });
        Assert.False(s.BeginPanel.ActiveSelf);
    }

    /// <summary>
    /// This has to run on the template, before the level is placed, so that the copies carry the
    /// mark. It finds the wave by its child name, which ties it to the "Wave n" naming of
    /// LevelTemplate, and marks the first count enemies.
    /// </summary>
    static void MarkSpecial(SceneObject root, int wave, int count)
    {
        var w = root.Children.First(c => c.Name == $"Wave {wave}");
        foreach (var e in w.Children.Take(count)) e.GetComponent<TestEnemy>()!.special = true;
    }

    [Fact]
    public void A_special_task_level_is_won_at_the_last_special_kill_while_others_live()
    {
        var s = Play(new[] { 4, 3 }, new[] { 4, 3 }, (l, root) =>
        {
            l.isSpecialTask = true;
            l.totalSpecialTask = 2;
            MarkSpecial(root, 0, 2);
        });
        var specials = s.Enemies(0).Where(e => e.special).ToArray();
        specials[0].Kill();
        Assert.False(s.Session.isMissionComplete);
        specials[1].Kill();
        Assert.True(s.Session.isMissionComplete);
        // Seven enemies less the two special ones leave 5 alive, so the win came from the special
        // count alone.
        Assert.Equal(5, s.Level!.GetTotalEnemyLeft());
    }

    /// <summary>
    /// The quotas of 1 release wave 1 at the first ordinary kill, so all three ordinary enemies can
    /// die while the special one lives. Three of four dead is no win; the last death is, because it
    /// is the special one.
    /// </summary>
    [Fact]
    public void Killing_every_ordinary_enemy_of_a_special_task_level_does_not_win_it()
    {
        var s = Play(new[] { 3, 1 }, new[] { 1, 1 }, (l, root) =>
        {
            l.isSpecialTask = true;
            l.totalSpecialTask = 1;
            MarkSpecial(root, 0, 1);
        });
        foreach (var e in s.Enemies(0).Where(e => !e.special)) e.Kill();
        s.Kill(1, 1);
        Assert.False(s.Session.isMissionComplete);
        Assert.Equal(1, s.Level!.GetTotalEnemyLeft());
        s.Enemies(0).Single().Kill();
        Assert.True(s.Session.isMissionComplete);
    }

    /// <summary>
    /// A win needs both conditions at once: no enemy left and the player at the point. The test
    /// tries each alone, then a collider that is not the player's, and only then both together.
    /// </summary>
    [Fact]
    public void An_extraction_level_is_won_when_the_player_reaches_the_point_with_no_enemy_left()
    {
        var s = Play(new[] { 2, 1 }, new[] { 2, 1 }, (l, root) =>
        {
            var point = LevelTemplate.Point(root, "ExtractionPoint");
            point.AddComponent<ExtractionPoint>();
            l.GoToExractionPoint = point;
        });
        var point = s.Level!.currentLevel.GoToExractionPoint!.GetComponent<ExtractionPoint>()!;
        var playerBody = new SceneObject("Body");
        // The collider hangs on a child of the player, so the point has to recognise the player
        // through the hierarchy and not by the collider's own object.
        playerBody.SetParent(s.Player);
        var playerCollider = playerBody.AddComponent<SphereCollider>();
        var soldier = new SceneObject("Soldier").AddComponent<SphereCollider>();
        // The handler is not public, so it is called by name through reflection. Renaming
        // OnTriggerEntered breaks this test at run time and not at compile time.
        void Enter(Collider c) => typeof(ExtractionPoint).GetMethod("OnTriggerEntered", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(point, new object[] { c });

        Enter(playerCollider); // enemies left: nothing yet
        Assert.False(s.Session.isMissionComplete);
        s.Kill(0, 2);
        s.Kill(1, 1);
        Assert.False(s.Session.isMissionComplete); // every enemy dead is not a win here
        Enter(soldier);
        Assert.False(s.Session.isMissionComplete);
        Enter(playerCollider);
        Assert.True(s.Session.isMissionComplete);
        Assert.Equal(1, s.Count("level_complete 1"));
    }

    [Fact]
    public void Walks_start_1_5_seconds_after_the_wave_until_the_positions_run_out()
    {
        var s = Play(new[] { 1, 1, 1 }, new[] { 1, 1, 1 }, (l, root) =>
        {
            l.isPlayerMove = true;
            l.PlayerMove = new[] { 1, 1, 1 };
            l.PlayerPos = new[] { LevelTemplate.Point(root, "Pos A").Transform, LevelTemplate.Point(root, "Pos B").Transform };
        });
        var positions = s.Level!.currentLevel.PlayerPos;
        Assert.Same(s.Input, s.Level.PlayerInput);
        s.Host.Advance(1.3f);
        Assert.Null(s.Input.playerLastPos);
        // 1.3 + 0.25 = 1.55 seconds, just past the 1.5-second delay, while the check before it was
        // still short of it.
        s.Host.Advance(0.25f);
        Assert.Same(positions[0], s.Input.playerLastPos);
        s.Host.Advance(1f);
        // The walk itself begins a second later; without a navigation agent it ends as soon as it begins.
        Assert.False(s.Input.isAgentMove);

        s.Kill(0, 1);
        s.Host.Advance(1.6f);
        Assert.Same(positions[1], s.Input.playerLastPos);

        // The last target is cleared so that a third walk would show; otherwise the old position
        // would hide the difference.
        s.Input.playerLastPos = null;
        s.Kill(1, 1); // wave 2 asks for a walk but every position is used
        s.Host.Advance(3f);
        Assert.Null(s.Input.playerLastPos);
    }

    /// <summary>
    /// With entries 0, 0, 1 the single position is still free when wave 2 asks for it: positions
    /// are used up by walks, not by waves. The target is not cleared in between, so once the
    /// walking wave has come it stays set, which is why the check uses &gt;=.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 1 }, 2)] // only the third wave walks
    [InlineData(new[] { 1, 0, 0 }, 0)]
    public void Only_waves_with_a_walk_entry_move_the_player(int[] playerMove, int walkingWave)
    {
        var s = Play(new[] { 1, 1, 1 }, new[] { 1, 1, 1 }, (l, root) =>
        {
            l.isPlayerMove = true;
            l.PlayerMove = playerMove;
            l.PlayerPos = new[] { LevelTemplate.Point(root, "Pos").Transform };
        });
        for (int w = 0; w < 3; w++)
        {
            s.Host.Advance(2f);
            Assert.Equal(w >= walkingWave, s.Input.playerLastPos != null);
            // The last wave is left alive, since its kill would end the level and there is no
            // later wave to release.
            if (w < 2) s.Kill(w, 1);
        }
    }

    [Fact]
    public void A_stand_and_shoot_level_hides_the_joystick_and_freezes_the_player_after_2_seconds()
    {
        var s = Play(new[] { 1 }, new[] { 1 }, (l, _) => l.ifPlayerStanding = true);
        Assert.False(s.HudJoyStick.ActiveSelf);
        // 1.9 seconds are short of the 2-second delay and 2.05 are past it; the joystick, by
        // contrast, is gone from the first step.
        s.Host.Advance(1.9f);
        Assert.False(s.Walker.IsBodyFrozen);
        s.Host.Advance(0.15f);
        Assert.True(s.Walker.IsBodyFrozen);
    }

    [Fact]
    public void Rockets_are_handed_out_and_put_away_for_waves_without_them()
    {
        var s = MissionScene.Start("Mission_1", 0, LevelTemplate.Build("Level", new[] { 1, 1, 1 }, new[] { 1, 1, 1 }, (l, _) =>
        {
            l.hasRGP = true;
            l.totalRGP = 3;
            l.hasRGPIn = new[] { true, true, false };
        }), p => p.SetString("_Equiped", "PISTOL"));
        s.Host.Step();
        var rpg = s.Weapons.WeaponAt(11)!.GetComponent<Weapon>()!;
        Assert.Equal((3, 3, 3), (s.Level!.TotalRGP, rpg.ammo, rpg.maxAmmo));

        s.Session.ShowRPGButton(true); // a vehicle shows the button
        s.Settle();
        s.Session.PlayerRPGPressed();
        s.Settle();
        // Wave 1 has rockets too, so its release must leave both the button and the launcher in
        // the player's hands as they are.
        s.Kill(0, 1);
        Assert.True(s.RPGButton.ActiveSelf);
        Assert.Equal(new[] { "RPG" }, s.ActiveWeapons());

        // hasRGPIn[2] is false, so this release hides the button and also takes the launcher away,
        // giving back the PISTOL held before it.
        s.Kill(1, 1); // wave 2 has no rockets
        s.Settle();
        Assert.False(s.RPGButton.ActiveSelf);
        Assert.Equal(new[] { "PISTOL" }, s.ActiveWeapons());
    }

    [Fact]
    public void A_level_whose_first_wave_has_no_rockets_hides_the_button_at_start()
    {
        var s = Play(new[] { 1 }, new[] { 1 }, (l, _) => { l.hasRGP = true; l.totalRGP = 2; l.hasRGPIn = new[] { false }; });
        // The flag acts at the start and does not block later calls: the button can still be shown
        // afterwards.
        s.Session.ShowRPGButton(true);
        Assert.True(s.RPGButton.ActiveSelf);
        var again = Play(new[] { 1 }, new[] { 1 }, (l, _) => { l.hasRGP = true; l.totalRGP = 2; l.hasRGPIn = new[] { false }; });
        Assert.False(again.RPGButton.ActiveSelf);
        // The launcher is loaded with the level's 2 rockets although the first wave may not use
        // them.
        Assert.Equal(2, again.Weapons.WeaponAt(11)!.GetComponent<Weapon>()!.maxAmmo);
    }

    /// <summary>
    /// Each row spoils one field of a level with three waves of one enemy and quotas of 1, and
    /// gives the warning that must name that field. For instance, marking one special target while
    /// asking for 2 yields "is 2 but the waves place 1". The texts are matched literally, so
    /// rewording a warning means changing its row.
    /// </summary>
    public static TheoryData<string, Action<_Level, SceneObject>, string> BadContent => new()
    {
        { "short nextWave", (l, _) => l.nextWave = new[] { 1 }, "_LevelManager.currentLevel.nextWave: has 1 entry for 3 waves; a missing entry reads as 0 or false" },
        { "zero quota", (l, _) => l.nextWave = new[] { 1, 0, 1 }, "_LevelManager.currentLevel.nextWave[1]: is 0; the next wave comes at the next kill" },
        { "short PlayerMove", (l, _) => { l.isPlayerMove = true; l.PlayerMove = new[] { 0, 1 }; }, "_LevelManager.currentLevel.PlayerMove: has 2 entries for 3 waves" },
        { "short hasRGPIn", (l, _) => { l.hasRGP = true; l.hasRGPIn = Array.Empty<bool>(); }, "_LevelManager.currentLevel.hasRGPIn: has 0 entries for 3 waves" },
        { "too few special targets", (l, root) => { l.isSpecialTask = true; l.totalSpecialTask = 2; MarkSpecial(root, 1, 1); }, "_LevelManager.currentLevel.totalSpecialTask: is 2 but the waves place 1 special target(s)" },
        { "missing wave", (l, _) => l.Enemies[1] = null!, "_LevelManager.currentLevel.Enemies[1]: is not set; that wave is skipped" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Level_content_is_checked_as_the_template_loads_and_logged_with_object_and_field(string _, Action<_Level, SceneObject> spoil, string logged)
    {
        var s = Play(new[] { 1, 1, 1 }, new[] { 1, 1, 1 }, spoil);
        Assert.True(s.World.Log.Contains(logged, LogLevel.Warning));
        Assert.Equal(1, s.World.Log.Count(logged)); // checked once, as the template loads
        // "object: field: problem", the object being the placed level.
        Assert.Contains(s.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith(s.Level!.SceneObject.Path + ": _LevelManager.", StringComparison.Ordinal));
        Assert.True(s.Session.IsLevelLoaded); // still playable
    }

    /// <summary>
    /// The counterpart to the faulty rows: a special-task level whose count matches its marked
    /// targets must pass the same checks without an entry above Info.
    /// </summary>
    [Fact]
    public void Sound_content_logs_nothing()
    {
        var s = Play(new[] { 1, 1 }, new[] { 1, 1 }, (l, root) =>
        {
            l.isSpecialTask = true;
            l.totalSpecialTask = 1;
            MarkSpecial(root, 0, 1);
        });
        Assert.DoesNotContain(s.World.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Missing_entries_read_as_0_or_false_and_their_steps_are_skipped()
    {
        // Only wave 0 has a quota, no wave has a walk entry and wave 2 is not set. The level must
        // still run to a win: 2 kills release wave 1, the third moves on to the missing wave, and
        // the fourth is the last of the 4 enemies that exist.
        var s = Play(new[] { 2, 2, 1 }, new[] { 2 }, (l, _) =>
        {
            l.isPlayerMove = true;
            l.PlayerMove = Array.Empty<int>();
            l.Enemies[2] = null!;
        });
        Assert.Equal(4, s.Level!.GetTotalEnemies()); // the missing wave has no enemies
        s.Kill(0, 2);
        Assert.Equal(new[] { true, true }, ActiveWaves(s).Take(2));
        Assert.Equal(0, s.Level.totalWaveEnemy); // wave 1's quota reads 0
        s.Kill(1, 1);                               // so the next kill releases the (missing) next wave
        Assert.Equal(2, s.Level.CurrentWave);
        s.Host.Advance(2f);
        Assert.Null(s.Input.playerLastPos);         // no walk entry, no walk
        s.Kill(1, 1);
        Assert.True(s.Session.isMissionComplete);
    }

    /// <summary>
    /// The smallest NPC the registry accepts: it neither hunts nor hears, and its targeting calls
    /// do nothing, so the test sees only what DisableAllEnemies does to it.
    /// </summary>
    sealed class TestNpc : Behaviour, IRegistryNpc
    {
        public Transform NpcTransform => Transform;
        public int FactionNum => 2;
        public float EyeHeight => 1.6f;
        public bool HuntsPlayer => false;
        public bool HeardPlayer => false;
        public float SneakRangeMod => 1f;
        public void TargetPlayer(Transform player, float eyeHeight) { }
        public void TargetNpc(IRegistryNpc npc, System.Numerics.Vector3 lastVisiblePosition) { }
    }

    [Fact]
    public void DisableAllEnemies_deactivates_every_NPC_in_the_registry()
    {
        var s = Play(new[] { 1 }, new[] { 1 });
        var registry = new SceneObject("NPC Manager").AddComponent<NpcRegistry>();
        var npcs = new[] { new SceneObject("NPC 1").AddComponent<TestNpc>(), new SceneObject("NPC 2").AddComponent<TestNpc>() };
        foreach (var n in npcs) registry.RegisterEnemyNpc(n);
        s.Level!.DisableAllEnemies();
        Assert.All(npcs, n => Assert.False(n.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_level_placed_without_a_session_checks_its_content_once_and_counts_its_waves()
    {
        var host = new HeadlessHost();
        // The template is instantiated directly, without MissionScene, so the level manager has no
        // session to report to.
        var placed = host.World.Instantiate(LevelTemplate.Build("Level", new[] { 2, 2 }, new[] { 0, 2 }));
        host.Step();
        // The second step would repeat the warning if the content were checked each frame; the
        // count of one below rules that out.
        host.Step();
        Assert.Equal(1, host.World.Log.Count("_LevelManager.currentLevel.nextWave[0]: is 0"));
        var level = placed.GetComponent<_LevelManager>()!;
        Assert.Equal(4, level.GetTotalEnemyLeft());
        level.EnemyDead(false); // no session to tell: the count still goes on
        // The quota of wave 0 is 0, so the first death releases wave 1 at once and CurrentWave
        // goes from 0 to 1.
        Assert.Equal(1, level.CurrentWave);
    }
}
