using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The main menu's mission selection screen: a button per mission (the selected one marked), the selected
/// level's counter, coin reward and objective, with arrows through the unlocked levels. The selection itself
/// lives in the catalogue, so it reaches the mission scene. The objective typed out letter by letter and the
/// house-ad check grow from here.
/// </summary>
public sealed class MissionSelectionUI : Behaviour
{
    public const string BonusMission = "Bonus Mission";

    /// <summary>Levels of the shown mission.</summary>
    public int TotalLevels = 1;
    /// <summary>Stored progress of the shown mission: its highest unlocked level index.</summary>
    public int UnLockedLevels;
    public string ObjectiveString = "";
    public string Mission = "";
    public Text? MSG;
    public Text? LevelNoText;
    public Text? CashText;
    /// <summary>Pictures of a mission button: 0 normal, 1 selected.</summary>
    public string[] MissionsBtnBg = Array.Empty<string>();
    /// <summary>One button per mission, each named as the mission it selects.</summary>
    public SceneObject?[] MissionBtns = Array.Empty<SceneObject?>();
    public MainUIController? ref_MainUIController;

    static MissionManager? Missions => MissionManager.Instance;

    protected override void OnCreated() => ref_MainUIController ??= World.FindObjectOfType<MainUIController>();

    protected override void OnFirstRun()
    {
        if (Missions is { } missions) UpdateCurrentMissionUI(missions.GetSelectedMission());
        SetMissionBtnImage();
    }

    public void SelectedMission(string MissionName)
    {
        MainUIController.PlayClick(World);
        var missions = Missions;
        if (missions == null) return;
        missions.SetSelectedMission(MissionName);
        UpdateCurrentMissionUI(MissionName);
        SetMissionBtnImage();
    }

    /// <summary>Marks the selected mission's button.</summary>
    public void SetMissionBtnImage()
    {
        var missions = Missions;
        if (missions == null || MissionsBtnBg == null || MissionsBtnBg.Length < 2 || MissionBtns == null) return;
        string selected = missions.GetSelectedMission();
        foreach (var button in MissionBtns)
        {
            var image = button?.GetComponent<Image>();
            if (image != null) image.sprite = MissionsBtnBg[button!.Name == selected ? 1 : 0];
        }
    }

    public void SelectNextLevel()
    {
        var missions = Missions;
        if (missions == null || missions.GetSelectedMission() == BonusMission || missions.SelectedLevel >= UnLockedLevels) return;
        MainUIController.PlayClick(World);
        missions.SelectedLevel += 1;
        UpdateCurrentMissionUI(missions.GetSelectedMission());
    }

    public void SelectPreLevel()
    {
        var missions = Missions;
        if (missions == null || missions.GetSelectedMission() == BonusMission || missions.SelectedLevel <= 0) return;
        MainUIController.PlayClick(World);
        missions.SelectedLevel -= 1;
        UpdateCurrentMissionUI(missions.GetSelectedMission());
    }

    /// <summary>Shows the mission's selected level: "LEVEL 3/10", its coin reward and its objective.</summary>
    public void UpdateCurrentMissionUI(string MissionName)
    {
        var missions = Missions;
        if (missions == null) return;
        int level = missions.SelectedLevel;
        Mission = MissionName;
        TotalLevels = missions.GetTotalLevel(MissionName);
        UnLockedLevels = missions.GetunLockedLevels(MissionName);
        if (LevelNoText != null) LevelNoText.text = "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture) + "/" + TotalLevels.ToString(CultureInfo.InvariantCulture);
        if (CashText != null) CashText.text = missions.GetReward(MissionName, level).ToString(CultureInfo.InvariantCulture);
        ObjectiveString = missions.GetCurrentObjective(MissionName, level);
        if (MSG != null) MSG.text = ObjectiveString;
    }
}
