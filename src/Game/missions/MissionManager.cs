using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The mission catalogue and the player's progress through it: which mission and level are selected and how
/// far each mission is unlocked. Lives for the whole run, so the menu's choice reaches the mission scene and
/// the level's result reaches the menu again. Progress is kept in the profile, one key per mission.
/// </summary>
public sealed class MissionManager : Behaviour
{
    public const string SelectedMissionKey = "CurrentUnLockedMission";

    static MissionManager? instance;

    /// <summary>Set by the first instance that survives.</summary>
    public static bool ObjCreated;

    int selectedLevel;

    /// <summary>The catalogue, in display order.</summary>
    public Mission[] TotalMissions = Array.Empty<Mission>();

    /// <summary>The screen the main menu opens when its scene starts.</summary>
    public string CurrentMenu = "MainMenu";

    /// <summary>
    /// A message for the main menu to show when it next opens (a level that could not start); empty when there
    /// is nothing to tell. The menu clears it once shown.
    /// </summary>
    [RuntimeOnly] public string MenuMessage = "";

    static MissionManager() => World.RegisterReset(() =>
    {
        instance = null;
        ObjCreated = false;
    });

    public static MissionManager? Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed) instance = World.Current?.FindObjectOfType<MissionManager>();
            return instance;
        }
    }

    /// <summary>
    /// Index of the selected level within the selected mission. Kept inside the mission's levels whoever sets
    /// it, so a bad stored value or a stray caller can never point past the catalogue.
    /// </summary>
    public int SelectedLevel
    {
        get => selectedLevel;
        set => selectedLevel = ClampLevel(GetSelectedMission(), value);
    }

    Preferences Prefs => World.Preferences;

    protected override void OnCreated()
    {
        TotalMissions ??= Array.Empty<Mission>(); // a catalogue left out of the content file is an empty one
        if (ObjCreated)
        {
            Destroy(SceneObject); // an earlier instance owns the catalogue
        }
        else
        {
            World.KeepAcrossLoads(SceneObject);
            if (instance == null || instance.IsDestroyed) instance = this;
            ObjCreated = true;
        }

        foreach (var m in TotalMissions)
            if (m != null && !Prefs.HasKey(m.MissionName)) Prefs.SetInt(m.MissionName, 0);

        // First run: the second entry is the main campaign. A stored name the catalogue no longer has is
        // treated the same way, or every lookup would answer empty.
        if (!Prefs.HasKey(SelectedMissionKey) || FindMission(GetSelectedMission()) == null)
        {
            var first = FirstRunMission();
            if (first != null) SetSelectedMission(first.MissionName);
        }
        SelectedLevel = GetunLockedLevels(GetSelectedMission());
    }

    Mission? FirstRunMission()
    {
        if (TotalMissions.Length == 0) return null;
        return TotalMissions[Math.Min(1, TotalMissions.Length - 1)];
    }

    /// <summary>The catalogue entry of that name: the last one that matches, as names are unique.</summary>
    Mission? FindMission(string? missionName)
    {
        Mission? found = null;
        foreach (var m in TotalMissions)
            if (m != null && string.Equals(m.MissionName, missionName, StringComparison.Ordinal)) found = m;
        return found;
    }

    int ClampLevel(string missionName, int level)
    {
        int levels = GetTotalLevel(missionName);
        return Math.Clamp(level, 0, Math.Max(levels - 1, 0));
    }

    public string GetSelectedMission() => Prefs.GetString(SelectedMissionKey);

    public void SetSelectedMission(string MissionName)
    {
        Prefs.SetString(SelectedMissionKey, MissionName);
        SelectedLevel = GetunLockedLevels(MissionName);
    }

    /// <summary>Highest unlocked level of the mission; a stored value outside its levels is read as the nearest end.</summary>
    public int GetunLockedLevels(string MissionName) => ClampLevel(MissionName, Prefs.GetInt(MissionName));

    public int GetTotalLevel(string MissionName) => FindMission(MissionName)?.LevelCount ?? 0;

    public string GetCurrentObjective(string MissionName, int levelNo) => Entry(FindMission(MissionName)?.MSG, levelNo) ?? "";

    public int GetReward(string MissionName, int levelNo) => Entry(FindMission(MissionName)?.reward, levelNo);

    public int GetXP(string MissionName, int levelNo) => Entry(FindMission(MissionName)?.Xp, levelNo);

    public int ObjectiveTimerOrTotalKill(string MissionName, int levelNo) =>
        Entry(FindMission(MissionName)?.ObjectiveTimeOrKill, levelNo);

    /// <summary>The scene of the selected level: what the menu loads to start it and the result screen to replay it.</summary>
    public string GetSceneName() => GetSceneName(GetSelectedMission(), SelectedLevel);

    public string GetSceneName(string MissionName, int levelNo) => Entry(FindMission(MissionName)?.SceneName, levelNo) ?? "";

    public string GetMissionType()
    {
        var m = FindMission(GetSelectedMission());
        return m == null ? "" : m.MissionName;
    }

    public bool CheckToSeeIfAnyLevelOneCleared()
    {
        foreach (var m in TotalMissions)
            if (m != null && GetunLockedLevels(m.MissionName) > 0) return true;
        return false;
    }

    /// <summary>
    /// Advances after a won level: the newest unlocked level unlocks the next one; a replayed older level
    /// selects the one after it; the last level leaves everything as it is.
    /// </summary>
    public void SetNextLevel()
    {
        string mission = GetSelectedMission();
        int progress = GetunLockedLevels(mission);
        int levels = GetTotalLevel(mission);
        if (progress == SelectedLevel && progress < levels - 1)
        {
            Prefs.SetInt(mission, progress + 1);
            SelectedLevel = progress + 1;
        }
        else if (SelectedLevel < progress)
        {
            SelectedLevel += 1;
        }
    }

    // Catalogue arrays are content: an entry missing from a short array reads as 0 or empty.
    static T? Entry<T>(T[]? array, int index) =>
        array != null && index >= 0 && index < array.Length ? array[index] : default;
}
