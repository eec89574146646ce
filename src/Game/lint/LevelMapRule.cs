using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A level template is written for one map: its starts, walks, routes and firing points lie on that map's
/// ground. The catalogue may play it only on that map or on a variant of it (the very map under another light,
/// named after it: "ArabicScene_Night", "ArabicScene_Dusk"), never on another map, where its points would
/// stand in walls and water. A variant's day map must be one of the game's scenes.
/// </summary>
public sealed class LevelMapRule : IContentRule
{
    /// <summary>The endings of a variant's scene name.</summary>
    public static readonly string[] VariantSuffixes = ["_Night", "_Dusk"];

    /// <summary>The map a scene shows: the scene itself, or the day map a variant is named after.</summary>
    public static string MapOf(string scene)
    {
        foreach (var suffix in VariantSuffixes)
            if (scene.EndsWith(suffix, StringComparison.Ordinal) && scene.Length > suffix.Length) return scene[..^suffix.Length];
        return scene;
    }

    public void Check(Behaviour component, ContentCheck check)
    {
        if (component is not MissionManager catalogue) return;
        var firstPlayed = new Dictionary<string, (string Map, string Where)>(StringComparer.Ordinal);
        for (int m = 0; m < catalogue.TotalMissions.Length; m++)
        {
            var mission = catalogue.TotalMissions[m];
            if (mission?.SceneName == null) continue;
            for (int l = 0; l < mission.SceneName.Length; l++)
            {
                string scene = mission.SceneName[l], map = MapOf(scene), field = $"TotalMissions[{m}].SceneName[{l}]";
                if (map != scene) check.Named(field, ContentChecks.Scene, map);
                string template = InGameController.LevelTemplatePath(mission.MissionName, l);
                string where = $"{mission.MissionName} {MissionLaunch.LevelWords(l)}";
                if (!firstPlayed.TryGetValue(template, out var first)) firstPlayed[template] = (map, where);
                else if (first.Map != map)
                    check.Problem(field, $"plays '{template}' on {scene}, a scene of the map {map}, but {first.Where} plays it on {first.Map}; " +
                                         "a level template is written for one map and plays only on it or its night and dusk variants");
            }
        }
    }
}
