/*
 * Checks mission scenes as plain text, without building a world. Scene names are pulled from the
 * catalogue by regex, each scene is expanded to the templates it reaches through "extends" and
 * "template", and each file in that set is searched for the two forbidden component names.
 */
using System.Text.RegularExpressions;
using Velmora.Engine;

namespace Velmora.Game.Tests.Content;

/// <summary>Rules every shipped mission scene keeps, read from the content files themselves.</summary>
public class MissionSceneContentTests
{
    static readonly string Assets = Velmora.Engine.Content.ContentLibrary.DefaultAssetsRoot;
    static readonly Regex Reference = new("\"(?:extends|template)\"\\s*:\\s*\"(?<path>[^\"]+)\"");

    /// <summary>The scene files the mission catalogue names (those that exist yet).</summary>
    static IEnumerable<string> MissionSceneFiles()
    {
        string catalogue = File.ReadAllText(Path.Combine(Assets, "resources", "Session", "GameManagers.json"));
        // The outer match takes the bracketed list after each "SceneName" key, the inner one the
        // quoted names within it.
        var names = Regex.Matches(catalogue, "\"SceneName\"\\s*:\\s*\\[(?<list>[^\\]]*)\\]")
            .SelectMany(m => Regex.Matches(m.Groups["list"].Value, "\"(?<n>[^\"]+)\"").Select(n => n.Groups["n"].Value))
            .Distinct();
        return names.Select(n => Path.Combine(Assets, "scenes", n + ".json")).Where(File.Exists);
    }

    /// <summary>A file and every template it builds on or places, transitively.</summary>
    static IEnumerable<string> WithEverythingItUses(string file)
    {
        // Also ends the walk when templates refer to each other in a circle, since a path already
        // seen is not read again.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<string>(new[] { file });
        while (todo.Count > 0)
        {
            var f = todo.Pop();
            if (!seen.Add(f) || !File.Exists(f)) continue;
            foreach (Match m in Reference.Matches(File.ReadAllText(f)))
                todo.Push(Path.Combine(Assets, "resources", m.Groups["path"].Value + ".json"));
        }
        // Paths are added to the set before their existence is checked, so the missing ones are
        // dropped here.
        return seen.Where(File.Exists);
    }

    [Fact]
    public void No_mission_scene_holds_the_menu_or_pause_toggles_the_HUD_owns_pause_and_Escape()
    {
        var scenes = MissionSceneFiles().ToList();
        // Proves the catalogue was really read; with no scenes found the loops below would check
        // nothing and pass.
        Assert.Contains(scenes, s => s.EndsWith("ArabicScene.json", StringComparison.Ordinal));
        foreach (var scene in scenes)
            foreach (var file in WithEverythingItUses(scene))
            {
                string text = File.ReadAllText(file);
                Assert.False(text.Contains("\"GameManager_ToggleMenu\"", StringComparison.Ordinal), $"{file} (used by {Path.GetFileName(scene)}) holds GameManager_ToggleMenu");
                Assert.False(text.Contains("\"GameManager_TogglePause\"", StringComparison.Ordinal), $"{file} (used by {Path.GetFileName(scene)}) holds GameManager_TogglePause");
            }
    }
}
