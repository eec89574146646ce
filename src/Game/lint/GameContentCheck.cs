using Velmora.Engine;
using Velmora.Engine.Content;

namespace Velmora.Game;

/// <summary>
/// The game's content check: every scene and template under assets/, each level of the mission catalogue
/// checked inside the scene it is played in (its soldiers and routes against the map's walls).
/// </summary>
public static class GameContentCheck
{
    /// <param name="assetsRoot">The assets folder; the one beside the program when not given.</param>
    public static ContentReport Run(string? assetsRoot = null)
    {
        var validator = new ContentValidator(world => GameContent.Mount(world, assetsRoot)) { Placements = LevelPlacements };
        return validator.Run();
    }

    /// <summary>Each level of the catalogue: its template and the scene the session places it in.</summary>
    static IEnumerable<(string Template, string Scene)> LevelPlacements(World world)
    {
        // The run-long managers' template holds the mission catalogue.
        const string managers = MissionLaunch.ManagersTemplate;
        var catalogue = world.Resources.Exists(managers) ? world.Resources.Load(managers)?.GetComponent<MissionManager>() : null;
        if (catalogue == null) yield break;
        foreach (var mission in catalogue.TotalMissions)
            for (int level = 0; level < mission.SceneName.Length; level++)
                yield return (InGameController.LevelTemplatePath(mission.MissionName, level), mission.SceneName[level]);
    }
}
