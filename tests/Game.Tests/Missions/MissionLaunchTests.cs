/*
 * Checks how MissionLaunch.Prepare turns an optional mission and level into a launch, or into null
 * with a reason. Prepare works from the world's preferences and resources, so each test sets up
 * its host first and loads the returned scene itself where it needs a running level. Game mounts
 * the real content, while Catalogue3 registers a small catalogue with gaps in its scenes and
 * templates. The last tests follow a launch into play, through its bot, its result line and its
 * logged milestone.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Missions;

/// <summary>A level launched from outside the menus: what it selects, what it refuses, and what it tells of the run.</summary>
[Collection("World")]
public class MissionLaunchTests
{
    /// <summary>
    /// The profile callback runs before the host is returned, so the stored progress is in place
    /// when Prepare reads it. The menu scene is a bare object, enough for tests that load it by
    /// name.
    /// </summary>
    static HeadlessHost Game(Action<Preferences>? profile = null)
    {
        var host = new HeadlessHost();
        GameContent.Mount(host.World);
        host.World.Scenes.Register(InGameController.MainMenuScene, _ => new SceneObject("Menu"));
        profile?.Invoke(host.World.Preferences);
        return host;
    }

    /// <summary>
    /// Progress is a zero-based level index stored under the mission's own name; the selected
    /// mission has a separate key.
    /// </summary>
    static void Progress(Preferences p, string selected, string mission, int unlocked)
    {
        p.SetString(MissionManager.SelectedMissionKey, selected);
        p.SetInt(mission, unlocked);
    }

    /// <summary>
    /// A null mission means the player's selected one, and a null level means the newest unlocked
    /// level of the mission chosen. In the second row Mission_1 has no stored progress, so it
    /// starts at 0 although Mission_2 stands at 1.
    /// </summary>
    public static TheoryData<string, string?, int?, string, int> Playable => new()
    {
        // the profile's selected mission and unlocked level, what was asked -> the selection
        { "Mission_2 level 1", null, null, "Mission_2", 1 },      // a plain start: the player's mission at its newest level
        { "Mission_2 level 1", "Mission_1", null, "Mission_1", 0 }, // another mission at its own newest level
        { "Mission_2 level 1", "Mission_2", 0, "Mission_2", 0 },    // an older level asked for by number
        { "nothing yet", "Mission_1", 0, "Mission_1", 0 },
    };

    [Theory]
    [MemberData(nameof(Playable))]
    public void A_launch_selects_the_level_as_the_mission_screens_would(string profile, string? mission, int? level, string selected, int selectedLevel)
    {
        // The profile text is not parsed: any value but "nothing yet" stores Mission_2 at index 1.
        var host = Game(p => { if (profile != "nothing yet") Progress(p, "Mission_2", "Mission_2", 1); });
        var launch = MissionLaunch.Prepare(host.World, mission, level, autoplay: false, out var problem);
        Assert.Null(problem);
        Assert.Equal(selected, launch!.Missions!.GetSelectedMission());
        Assert.Equal(selectedLevel, launch.Missions!.SelectedLevel);
        Assert.Equal("ArabicScene", launch.Scene);
        Assert.True(host.World.Log.Contains($"Mission '{selected}', level index {selectedLevel} (level {selectedLevel + 1}): scene ArabicScene.", LogLevel.Info));
    }

    /// <summary>
    /// The rows cover an unknown mission, an index past the end and a missing template. Mission_1
    /// has 8 levels, so index 8 is the first one refused for its range. Template names differ by
    /// mission: index 1 of Mission_1 needs Mission_2, while index 2 of Mission_2 needs
    /// Mission2/Mission_2_3.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", null, "Unknown mission 'Nowhere'. Missions: Mission_1, Mission_2, ")]
    [InlineData("Mission_1", 8, "Mission 'Mission_1' has level indexes 0 to 7 (levels 1 to 8); there is no level index 8.")]
    [InlineData("Mission_1", 1, "Level index 1 (level 2) of mission 'Mission_1' has no level template ('Mission_2') yet; its scene 'PortScene' is ready.")]
    [InlineData("Mission_2", 2, "Level index 2 (level 3) of mission 'Mission_2' has no level template ('Mission2/Mission_2_3') yet; its scene 'ArabicScene' is ready.")]
    public void A_level_that_cannot_be_played_is_refused_with_the_reason(string mission, int? level, string reason)
    {
        // Autoplay is on in this call, so finding no AutoPlayer afterwards shows that a refused
        // launch leaves no bot behind.
        var host = Game();
        Assert.Null(MissionLaunch.Prepare(host.World, mission, level, autoplay: true, out var problem));
        Assert.StartsWith(reason, problem);
        Assert.Null(host.World.FindObjectOfType<AutoPlayer>());
    }

    /// <summary>
    /// A catalogue of three missions with the player's progress in one: "First" plays its first level only,
    /// "Later" its first two (its third has a scene but no template, its fourth no scene), "Unbuilt" none.
    /// </summary>
    static HeadlessHost Catalogue3(string selected, int unlocked)
    {
        var host = new HeadlessHost();
        var world = host.World;
        // The managers are registered as a template under the path Prepare loads, in place of
        // mounted content, and are not put into the world here.
        var managers = SceneObject.CreateTemplate("GameManagers");
        managers.AddComponent(new MissionManager
        {
            TotalMissions = new[] { Catalogue.Mission("First", 2), Catalogue.Mission("Later", 4), Catalogue.Mission("Unbuilt", 2) },
        });
        world.Resources.Register(MissionLaunch.ManagersTemplate, managers);
        // Later has four levels but scenes for indexes 0 to 2, and the templates registered below
        // stop at level number 2. Index 2 therefore lacks its template, and index 3 lacks both.
        foreach (var scene in new[] { "First-scene-0", "Later-scene-0", "Later-scene-1", "Later-scene-2" })
            world.Scenes.Register(scene, _ => { });
        // Levels of every mission but the main campaign take their templates from "Mission_" and the level number.
        foreach (var template in new[] { "Mission_1", "Mission_2" }) world.Resources.Register(template, SceneObject.CreateTemplate(template));
        world.Preferences.SetString(MissionManager.SelectedMissionKey, selected);
        world.Preferences.SetInt(selected, unlocked);
        return host;
    }

    /// <summary>
    /// Index 3 has neither scene nor template and the reason names the scene, so the scene is
    /// checked first. Index 1 finds Later-scene-1 and Mission_2, so it launches with no problem
    /// text.
    /// </summary>
    [Theory]
    [InlineData(3, "Level index 3 (level 4) of mission 'Later' plays in the scene 'Later-scene-3', which the game does not have yet.")]
    [InlineData(2, "Level index 2 (level 3) of mission 'Later' has no level template ('Mission_3') yet; its scene 'Later-scene-2' is ready.")]
    [InlineData(1, null)]
    public void The_selected_level_is_launched_only_when_its_scene_and_its_template_exist(int unlocked, string? reason)
    {
        var host = Catalogue3("Later", unlocked);
        var launch = MissionLaunch.Prepare(host.World, null, null, autoplay: false, out var problem);
        Assert.Equal(reason, problem);
        Assert.Equal(reason == null, launch != null);
        // The progress the player earned is kept whatever is launched.
        Assert.Equal(unlocked, host.World.Preferences.GetInt("Later"));
    }

    [Fact]
    public void A_level_asked_for_by_number_is_refused_rather_than_swapped_for_another()
    {
        // Index 1 is unlocked in this profile, so the refusal comes from the missing template and
        // not from the player's progress.
        var host = Game(p => Progress(p, "Mission_1", "Mission_1", 1));
        Assert.Null(MissionLaunch.Prepare(host.World, null, 1, autoplay: false, out var problem));
        Assert.Contains("has no level template ('Mission_2') yet", problem);
    }

    [Fact]
    public void Without_the_managers_file_the_launch_says_what_is_missing()
    {
        // No content is mounted, so the managers template cannot be found and Prepare stops before
        // it looks at the mission.
        var host = new HeadlessHost();
        Assert.Null(MissionLaunch.Prepare(host.World, "Mission_1", 0, autoplay: false, out var problem));
        Assert.Equal("The game's managers ('Session/GameManagers') could not be loaded.", problem);
    }

    [Fact]
    public void The_bot_joins_only_with_autoplay_and_every_mission_scene_gets_a_new_one()
    {
        var host = Game();
        var launch = MissionLaunch.Prepare(host.World, "Mission_1", 0, autoplay: true, out _)!;
        host.World.Scenes.LoadNow(launch.Scene);
        // Kept before the scene changes, because launch.Bot follows the current scene and is null
        // once the menu loads.
        var first = launch.Bot;
        Assert.NotNull(first);
        host.World.Scenes.LoadNow(InGameController.MainMenuScene);
        Assert.Null(launch.Bot); // no session in the menu, so no bot
        host.World.Scenes.LoadNow(launch.Scene);
        Assert.NotNull(launch.Bot);
        Assert.NotSame(first, launch.Bot);

        // The same launch in a second world with autoplay off, searched for any AutoPlayer as well
        // as through launch.Bot.
        var person = Game();
        var played = MissionLaunch.Prepare(person.World, "Mission_1", 0, autoplay: false, out _)!;
        person.World.Scenes.LoadNow(played.Scene);
        Assert.Null(played.Bot);
        Assert.Null(person.World.FindObjectOfType<AutoPlayer>());
    }

    [Fact]
    public void The_result_line_counts_what_this_level_paid_and_the_milestones_are_logged_once()
    {
        // The non-zero balances show that the result line reports what was earned and not totals:
        // coins must read 0 at the start and 400 after the win, not 1000 and 1400.
        var host = Game(p =>
        {
            p.SetString(StoreManager.InitialCurrencyKey, "Set"); // a profile that has played before
            p.SetInt(StoreManager.TotalCoinsKey, 1000);
            p.SetInt(StoreManager.TotalXPKey, 70);
        });
        var launch = MissionLaunch.Prepare(host.World, "Mission_1", 0, autoplay: false, out _)!;
        host.World.Scenes.LoadNow(launch.Scene);
        Assert.Equal("result: unfinished kills=0 coins=0 xp=0", launch.ResultLine());
        Assert.Equal((1000, 70), (launch.CoinsAtStart, launch.XpAtStart));

        host.Step();
        // The win is declared directly, without any enemy dying, which is why the result has
        // kills=0 but still pays coins and xp.
        InGameController.Instance!.MissionComplete();
        // NoteProgress has to be called as frames pass, so the condition does it on each check.
        // The bound of 60 * 30 = 1800 makes a result that never shows fail the assertion instead
        // of hanging.
        Assert.True(host.StepUntil(() => { launch.NoteProgress(); return launch.ResultShown; }, 60 * 30));
        Assert.True(launch.Won);
        Assert.Equal("result: won kills=0 coins=400 xp=60", launch.ResultLine());
        // Ten more calls after the result is shown would repeat the log line if the milestone were
        // not remembered.
        for (int i = 0; i < 10; i++) { host.Step(); launch.NoteProgress(); }
        Assert.Equal(1, host.World.Log.Count("Mission result shown: result: won kills=0 coins=400 xp=60"));
    }
}
