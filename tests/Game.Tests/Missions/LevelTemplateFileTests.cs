/*
 * Takes level templates from mounted content and checks them by playing, building and breaking
 * them. The play-through goes through MissionScene: it reports deaths straight to the level
 * manager, then reads the log, the preferences and the selected level. The sweep over the template
 * files uses a bare HeadlessHost and relies on each level manager's own content check. The faulty
 * file is written to a temporary folder and mounted in place of the game's content, and the run
 * must end back at mission selection.
 */
using Velmora.Engine;
using Velmora.Engine.Content;

namespace Velmora.Game.Tests.Missions;

/// <summary>The level template files of the game's assets, loaded headless and played to the end.</summary>
[Collection("World")]
public class LevelTemplateFileTests
{
    /// <summary>
    /// Drops the library that GameContent.Mount returns, so the method can be handed over as the
    /// mountContent callback. The sweep test calls GameContent.Mount itself because it needs that
    /// library's paths.
    /// </summary>
    static void Mount(World world) => GameContent.Mount(world);

    /// <summary>
    /// Level numbers here are zero-based. Three rows expect the same Mission_1 template, so what
    /// tells those runs apart is the mission name, in the log line and in the progress key.
    /// </summary>
    [Theory]
    [InlineData("Mission_2", 0, "Mission_2_1", 6, "PISTOL")]
    [InlineData("Mission_1", 0, "Mission_1", 14, "Rifle QK")]
    [InlineData("Survival Mission", 0, "Mission_1", 14, "Rifle QK")] // the shared holdout arena
    [InlineData("Bonus Mission", 0, "Mission_1", 14, "Rifle QK")]
    public void A_template_file_played_by_reporting_every_death_completes_once_and_advances_the_catalogue(
        string mission, int level, string template, int enemies, string issuedGun)
    {
        // The dictionary of hand-built templates stays empty, so the level has to come from the
        // mounted content.
        var s = MissionScene.Start(mission, level, new Dictionary<string, SceneObject>(), mountContent: Mount);
        s.Host.Step();
        Assert.Equal(template, s.Session.CurrentLevelObject!.Name);
        var manager = s.Level!;
        Assert.Equal(enemies, manager.GetTotalEnemies());
        Assert.Equal($"TARGET:{enemies}", s.Counter.text);
        s.Settle();
        Assert.Equal(new[] { issuedGun }, s.ActiveWeapons());

        // Kill whoever the released waves hold, one report a frame, until the level ends.
        int reports = 0;
        // The cap of 100 ends the loop if completion never comes; the count of reports below then
        // fails the test.
        while (!s.Session.isMissionComplete && reports < 100)
        {
            // Looks only in waves that are active, so an enemy of a wave not yet released is never
            // picked. If no live enemy is left while the mission is still open, First throws and
            // the test fails here.
            var victim = manager.currentLevel.Enemies
                .Where(w => w.ActiveInHierarchy)
                .SelectMany(w => w.Children)
                .First(e => !e.IsDestroyed);
            manager.EnemyDead(false);
            s.World.Destroy(victim);
            s.Host.Step();
            reports++;
        }
        // Runs on past the completing frame, so a completion logged a second time in that span
        // would break the counts of 1 below.
        s.Host.Advance(2.5f);

        Assert.Equal(enemies, reports);
        Assert.Equal(1, s.Count("level_complete 1"));
        Assert.Equal(1, s.Count($"level_complete {mission} 1"));
        int levels = s.Missions.GetTotalLevel(mission);
        // The next index is capped at the mission's last one: 8 levels give Min(1, 7) = 1, a
        // one-level mission gives Min(1, 0) = 0.
        Assert.Equal(Math.Min(1, levels - 1), s.Missions.SelectedLevel);
        Assert.Equal(Math.Min(1, levels - 1), s.World.Preferences.GetInt(mission));
        Assert.Equal("MissionSelection", s.Missions.CurrentMenu);
        Assert.DoesNotContain(s.World.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Every_level_template_file_builds_and_passes_the_level_content_check()
    {
        var host = new HeadlessHost();
        var library = GameContent.Mount(host.World);
        // The prefix also takes in paths in folders such as Mission2/. The check for a non-empty
        // list matters because the loop would pass without testing anything if no path matched.
        var levels = library.ResourcePaths.Where(p => p.StartsWith("Mission", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(levels);
        foreach (var path in levels)
        {
            var template = host.World.Resources.Load(path);
            Assert.True(template != null, $"{path} did not load: {string.Join("; ", host.World.Log.Entries.Select(e => e.Text))}");
            var placed = host.World.Instantiate(template!);
            Assert.True(placed.GetComponent<_LevelManager>()!.CheckLevelContent(), path);
        }
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_template_file_at_fault_counts_as_a_missing_level()
    {
        // The random name keeps runs from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "velmora-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "resources"));
        // The JSON is well formed but names an unknown field, so the fault lies in the content and
        // not in the syntax.
        File.WriteAllText(Path.Combine(root, "resources", "Mission_3.json"),
            "{ \"name\": \"Mission_3\", \"components\": [ { \"type\": \"_LevelManager\", \"noSuchField\": 1 } ] }");
        try
        {
            // Level index 2 of Mission_1 takes the template numbered 2 + 1, which is the broken
            // Mission_3.
            var s = MissionScene.Start("Mission_1", 2, new Dictionary<string, SceneObject>(),
                mountContent: w => ContentLibrary.Mount(w, root, new[] { typeof(_LevelManager).Assembly }),
                expectedErrors: ["noSuchField", "Level template 'Mission_3'"]);
            Assert.True(s.World.Log.Contains("noSuchField", LogLevel.Error));
            Assert.True(s.World.Log.Contains("Level template 'Mission_3'", LogLevel.Error));
            Assert.False(s.Session.IsLevelLoaded);
            // One frame with no level loaded is enough to bring the main menu scene back.
            s.Host.Step();
            Assert.Equal(InGameController.MainMenuScene, s.World.ActiveScene.Name);
            Assert.Equal("MissionSelection", s.Missions.CurrentMenu);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
