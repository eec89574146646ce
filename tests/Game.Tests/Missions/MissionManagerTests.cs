/*
 * Pins down how MissionManager keeps the selected mission and level in step with the stored
 * preferences. The selected mission's name sits under "CurrentUnLockedMission", and each mission's
 * highest unlocked level, as a zero-based index, sits under the mission's name. Catalogue builds
 * the managers without being handed a world, so a HeadlessHost must exist first, and stored values
 * meant for start-up must be written before the catalogue is placed. Other tests cover lookups
 * outside the catalogue, a duplicate manager and the separate PlayerDataManager table.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Missions;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because MissionManager.Instance and PlayerDataManager.Instance are static.
/// </summary>
[Collection("World")]
public class MissionManagerTests
{
    [Fact]
    public void A_fresh_install_writes_every_mission_as_0_and_selects_the_second_entry()
    {
        var host = new HeadlessHost();
        var mm = Catalogue.ThreeMissions();
        var prefs = host.World.Preferences;
        // HasKey shows that the 0 was really written; the value alone might not tell it from a
        // missing key.
        foreach (var name in new[] { "A", "B", "C" })
        {
            Assert.True(prefs.HasKey(name));
            Assert.Equal(0, prefs.GetInt(name));
        }
        Assert.Equal("B", mm.GetSelectedMission());
        Assert.Equal(0, mm.SelectedLevel);
        Assert.Equal("MainMenu", mm.CurrentMenu);
    }

    [Fact]
    public void A_later_start_keeps_the_selection_and_starts_on_the_highest_unlocked_level()
    {
        var host = new HeadlessHost();
        // Both keys are stored before the catalogue is placed, because the selection and the
        // starting level are taken from them at that point.
        host.World.Preferences.SetString("CurrentUnLockedMission", "C");
        host.World.Preferences.SetInt("C", 4);
        var mm = Catalogue.ThreeMissions();
        Assert.Equal("C", mm.GetSelectedMission());
        Assert.Equal(4, mm.SelectedLevel);
        Assert.Equal(4, host.World.Preferences.GetInt("C")); // present keys are not rewritten
    }

    [Theory]
    // levels, stored progress, selected level -> stored progress, selected level
    [InlineData(10, 3, 3, 4, 4)] // the newest level won: the next one unlocks and is selected
    [InlineData(10, 3, 1, 3, 2)] // an older level replayed: select the one after it, progress unchanged
    [InlineData(10, 9, 9, 9, 9)] // the last level won: nothing changes
    [InlineData(1, 0, 0, 0, 0)]  // a one-level mission
    public void SetNextLevel_advances_after_a_win(int levels, int progress, int selected, int expectedProgress, int expectedSelected)
    {
        var host = new HeadlessHost();
        host.World.Preferences.SetString("CurrentUnLockedMission", "B");
        host.World.Preferences.SetInt("B", progress);
        // B is stored as the selected mission, so the level count in the row applies to it. A is
        // there to show that the mission won need not be the first entry.
        var mm = Catalogue.Place(Catalogue.Mission("A", 3), Catalogue.Mission("B", levels));
        // Placing the catalogue selects the newest level, so a replay has to be set up afterwards.
        // In the second row the level starts at 3, is moved back to 1, and the win leads to 2
        // while the stored progress stays 3.
        mm.SelectedLevel = selected;

        mm.SetNextLevel();

        Assert.Equal(expectedProgress, host.World.Preferences.GetInt("B"));
        Assert.Equal(expectedSelected, mm.SelectedLevel);
    }

    [Fact]
    public void Selecting_another_mission_moves_to_its_stored_progress_not_to_0()
    {
        var host = new HeadlessHost();
        // No mission is stored as selected, so the catalogue starts on B, and C's progress of 6
        // comes into play only through the later switch.
        host.World.Preferences.SetInt("C", 6);
        var mm = Catalogue.ThreeMissions();
        // Sets the level to 0 so that the 6 read after the switch must come from C's stored
        // progress.
        mm.SelectedLevel = 0;
        mm.SetSelectedMission("C");
        Assert.Equal("C", host.World.Preferences.GetString("CurrentUnLockedMission"));
        Assert.Equal(6, mm.SelectedLevel);
    }

    /// <summary>
    /// Ten levels give the range 0 to 9, so 15 reads as 9 and -4 as 0. The int extremes would
    /// expose arithmetic that overflows before the value is limited.
    /// </summary>
    [Theory]
    // stored progress of a 10-level mission -> what it reads as
    [InlineData(15, 9)]
    [InlineData(-4, 0)]
    [InlineData(int.MaxValue, 9)]
    [InlineData(int.MinValue, 0)]
    [InlineData(7, 7)]
    public void Stored_progress_reads_inside_the_missions_levels(int stored, int reads)
    {
        var host = new HeadlessHost();
        host.World.Preferences.SetString("CurrentUnLockedMission", "A");
        host.World.Preferences.SetInt("A", stored);
        var mm = Catalogue.ThreeMissions();
        // The same limit has to hold in the direct lookup, in the level selected at start and in
        // the scene name built on it; for a stored 15 that is A-scene-9.
        Assert.Equal(reads, mm.GetunLockedLevels("A"));
        Assert.Equal(reads, mm.SelectedLevel);
        Assert.Equal($"A-scene-{reads}", mm.GetSceneName());
    }

    /// <summary>
    /// With nothing stored, the selected mission is B, which has ten levels, so 10 is the first
    /// index past the end and reads as 9.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(10, 9)]
    [InlineData(99, 9)]
    [InlineData(3, 3)]
    public void SelectedLevel_stays_inside_the_selected_missions_levels_whenever_it_is_set(int set, int reads)
    {
        _ = new HeadlessHost();
        var mm = Catalogue.ThreeMissions();
        mm.SelectedLevel = set;
        Assert.Equal(reads, mm.SelectedLevel);
    }

    [Fact]
    public void A_stored_mission_the_catalogue_does_not_have_falls_back_to_the_second_entry()
    {
        var host = new HeadlessHost();
        host.World.Preferences.SetString("CurrentUnLockedMission", "Removed Mission");
        // Progress for the fallback mission shows that B's own stored level is used too, not just
        // its name.
        host.World.Preferences.SetInt("B", 2);
        var mm = Catalogue.ThreeMissions();
        Assert.Equal("B", mm.GetSelectedMission());
        Assert.Equal("B", mm.GetMissionType());
        Assert.Equal(2, mm.SelectedLevel);
    }

    [Fact]
    public void A_second_catalogue_in_a_reloaded_scene_destroys_itself_and_changes_nothing()
    {
        var host = new HeadlessHost();
        // The factory builds a new catalogue on each load, so the second load meets the instance
        // that survived the first.
        host.World.Scenes.Register("Menu", _ => Catalogue.ThreeMissions());
        host.World.Scenes.LoadNow("Menu");
        var first = MissionManager.Instance!;
        // These values differ from a fresh start: C is selected instead of B, and A stands at 3
        // instead of 0. A second catalogue that ran its first-time setup would overwrite them and
        // change the snapshot.
        first.SetSelectedMission("C");
        first.SelectedLevel = 0;
        host.World.Preferences.SetInt("A", 3);
        var before = host.World.Preferences.Snapshot();

        host.World.Scenes.LoadNow("Menu");
        // The managers are counted after a frame has run, so the duplicate has had that time to
        // go.
        host.Step();

        Assert.Same(first, MissionManager.Instance);
        Assert.Single(host.World.FindObjectsOfType<MissionManager>());
        Assert.Equal(before, host.World.Preferences.Snapshot());
    }

    [Fact]
    public void Lookups_answer_the_levels_data_and_empty_or_0_for_a_name_not_in_the_catalogue()
    {
        _ = new HeadlessHost();
        // Levels are looked up by zero-based index, so 7 is the last one of the eight-level
        // Mission_1 and 8 is the first past its arrays.
        var mm = Catalogue.Place(Catalogue.Mission("Mission_1", 8), Catalogue.Mission("Mission_2", 10));
        Assert.Equal(10, mm.GetTotalLevel("Mission_2"));
        Assert.Equal("Mission_2 objective 3", mm.GetCurrentObjective("Mission_2", 3));
        Assert.Equal(400, mm.GetReward("Mission_2", 3));
        Assert.Equal(40, mm.GetXP("Mission_2", 3));
        Assert.Equal(8, mm.ObjectiveTimerOrTotalKill("Mission_2", 3));
        Assert.Equal("Mission_1-scene-7", mm.GetSceneName("Mission_1", 7));

        // An unknown name gives 0 for numbers and an empty string for texts, so callers get
        // neither null nor an exception.
        Assert.Equal(0, mm.GetTotalLevel("Nope"));
        Assert.Equal("", mm.GetCurrentObjective("Nope", 0));
        Assert.Equal(0, mm.GetReward("Nope", 0));
        Assert.Equal(0, mm.GetXP("Nope", 0));
        Assert.Equal(0, mm.ObjectiveTimerOrTotalKill("Nope", 0));
        Assert.Equal("", mm.GetSceneName("Nope", 0));
        Assert.Equal(0, mm.GetunLockedLevels("Nope"));
        // A level past a mission's arrays reads as empty or 0 instead of failing.
        Assert.Equal(0, mm.GetReward("Mission_1", 8));
        // A negative index is handled like one past the end.
        Assert.Equal("", mm.GetSceneName("Mission_1", -1));
    }

    [Fact]
    public void Any_first_level_cleared_is_seen_in_any_mission()
    {
        var host = new HeadlessHost();
        var mm = Catalogue.ThreeMissions();
        Assert.False(mm.CheckToSeeIfAnyLevelOneCleared());
        // C is not the selected mission, and its progress is written after the catalogue was
        // placed, so the check must read the stored values of all missions when it is called. An
        // unlocked index of 1 means level one has been won.
        host.World.Preferences.SetInt("C", 1);
        Assert.True(mm.CheckToSeeIfAnyLevelOneCleared());
    }

    [Fact]
    public void The_data_table_looks_rows_up_by_index_and_the_first_table_is_the_instance()
    {
        _ = new HeadlessHost();
        // The order of creation matters: this table becomes the instance, and adding the second
        // one below must not replace it.
        var first = new SceneObject("Table").AddComponent<PlayerDataManager>();
        first.playerData = new[] { new PlayerData { leveNo = "1", TotalReward = 300, TotalScore = 2.5f, MSG = "GO" } };
        new SceneObject("Table 2").AddComponent<PlayerDataManager>();
        Assert.Same(first, PlayerDataManager.Instance);
        Assert.Equal(300, first.GetTotalReward(0));
        Assert.Equal(2.5f, first.GetTotalScore(0));
        Assert.Equal("GO", first.GetStartingMsg(0));
        // The table has one row, so index 1 is just past its end and -1 just before it; both read
        // as 0 or empty.
        Assert.Equal(0, first.GetTotalReward(1));
        Assert.Equal("", first.GetStartingMsg(-1));
    }
}
