namespace Velmora.Game;

/// <summary>
/// One mission of the catalogue: its levels, all arrays indexed by level from 0. The number of levels is the
/// length of <see cref="MSG"/>.
/// </summary>
[Serializable]
public sealed class Mission
{
    /// <summary>Unique name; also the mission's progress key in the profile and its title on screen.</summary>
    public string MissionName = "";
    public string[] SceneName = Array.Empty<string>();
    public int[] reward = Array.Empty<int>();
    public int[] Xp = Array.Empty<int>();
    /// <summary>Objective text of each level.</summary>
    public string[] MSG = Array.Empty<string>();
    /// <summary>Survival time in seconds for "Survival Mission", otherwise the kill count shown on the briefing.</summary>
    public int[] ObjectiveTimeOrKill = Array.Empty<int>();

    public int LevelCount => MSG?.Length ?? 0;
}
