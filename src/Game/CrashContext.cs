using Velmora.Engine;

namespace Velmora.Game;

/// <summary>What a crash report says about where the player was: the scene, and the mission and level selected.</summary>
public static class CrashContext
{
    public static string Describe(World world)
    {
        string scene = world.ActiveScene?.Name ?? "(none)";
        var missions = MissionManager.Instance;
        if (missions == null) return $"scene {scene}";
        return $"scene {scene}, mission {missions.GetSelectedMission()}, {MissionLaunch.LevelWords(missions.SelectedLevel)}";
    }
}
