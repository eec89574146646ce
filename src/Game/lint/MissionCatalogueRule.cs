using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The mission catalogue gives every level its scene, reward, XP and objective: a list shorter than the levels
/// leaves a level with no scene (it cannot be started) or paying nothing, and a negative objective (seconds to
/// survive, or kills) can never be met.
/// </summary>
public sealed class MissionCatalogueRule : IContentRule
{
    public void Check(Behaviour component, ContentCheck check)
    {
        if (component is not MissionManager catalogue) return;
        for (int m = 0; m < catalogue.TotalMissions.Length; m++)
        {
            var mission = catalogue.TotalMissions[m];
            if (mission == null) continue;
            string at = $"TotalMissions[{m}]";
            int levels = mission.LevelCount;
            check.Entries($"{at}.SceneName", mission.SceneName?.Length ?? 0, levels, "levels", "a level without a scene cannot be started");
            check.Entries($"{at}.reward", mission.reward?.Length ?? 0, levels, "levels", "a level without a reward pays nothing");
            check.Entries($"{at}.Xp", mission.Xp?.Length ?? 0, levels, "levels", "a level without XP gives none");
            check.Entries($"{at}.ObjectiveTimeOrKill", mission.ObjectiveTimeOrKill?.Length ?? 0, levels, "levels", "the briefing shows 0");
            for (int l = 0; l < (mission.ObjectiveTimeOrKill?.Length ?? 0); l++)
                if (mission.ObjectiveTimeOrKill![l] < 0)
                    check.Problem($"{at}.ObjectiveTimeOrKill[{l}]", $"is {mission.ObjectiveTimeOrKill[l]}; an objective below 0 can never be met");
        }
    }
}
