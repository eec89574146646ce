using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The session of one mission scene. When the scene starts it reads the selected mission and level, loads
/// the level's template, places and arms the player and restores auto-fire. During play it is the hub the
/// level manager, the HUD and the enemies talk to, and it ends the level once, won or lost.
/// </summary>
public sealed partial class InGameController : Behaviour, IPlayerLifeHooks
{
    public const string MainMenuScene = "MainMenuUI";
    public const string AutoFireKey = "isAutoFireOn";

    /// <summary>What the player is told when his level could not be started.</summary>
    public const string LevelMissingMessage = "THIS LEVEL COULD NOT BE LOADED. PLEASE CHOOSE ANOTHER LEVEL.";

    static InGameController? instance;

    public Transform? Player;
    /// <summary>The on-screen movement joystick, shown only in "Mission_2".</summary>
    public SceneObject? JoyStick;
    /// <summary>The first-person kit's HUD canvas.</summary>
    public SceneObject? KitCanvas;
    /// <summary>The begin-game (briefing) panel.</summary>
    public SceneObject? BeginGamePanel;

    SceneObject? currentLevelObj;

    public InGameUIController? ref_InGameUIController;
    public PlayerWeapons? ref_PlayerWeapon;
    [RuntimeOnly] public _LevelManager? _levelManager;

    /// <summary>The weapon objects the player may cycle through in this level.</summary>
    [RuntimeOnly] public List<SceneObject> UnlockedWeapons = new();
    /// <summary>For each entry of <see cref="UnlockedWeapons"/>, its position in the kit's weapon order.</summary>
    [RuntimeOnly] public List<int> UnlockedWeaponsIndex = new();

    /// <summary>The rocket-launcher button; it carries a <see cref="ScalePulse"/>.</summary>
    public SceneObject? RPGButton;
    public NpcRegistry? NPCMgr;

    [RuntimeOnly] public int levelNo;
    /// <summary>Enemy totals kept for a scene-wide wave manager.</summary>
    [RuntimeOnly] public int TotalEnmey;
    [RuntimeOnly] public int TotalEnemyLeft;
    [RuntimeOnly] public string SelectedMission = "";
    [RuntimeOnly] public bool isMissionComplete;
    [RuntimeOnly] public bool isGameOver;
    [RuntimeOnly] public bool isAutoFire;

    /// <summary>The level template was loaded; without one nothing is played, paid or reported.</summary>
    bool levelLoaded;

    static InGameController() => World.RegisterReset(() => instance = null);

    public static InGameController? Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed) instance = World.Current?.FindObjectOfType<InGameController>();
            return instance;
        }
    }

    /// <summary>The instantiated level template, if one was loaded.</summary>
    public SceneObject? CurrentLevelObject => currentLevelObj;

    public bool IsLevelLoaded => levelLoaded;

    // ---- start of the scene ------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        if (instance == null || instance.IsDestroyed) instance = this;

        NPCMgr ??= World.FindObjectOfType<NpcRegistry>();
        ref_InGameUIController ??= World.FindObjectOfType<InGameUIController>();
        // The player may come later in the scene than this controller: look on him first.
        ref_PlayerWeapon ??= Player?.SceneObject.GetComponentInChildren<PlayerWeapons>(includeInactive: true)
                             ?? World.FindObjectOfType<PlayerWeapons>();

        Guarded("music", () => World.FindObjectOfType<IInGameMusic>()?.PlayInGameMusic());
        RPGButton?.SetActive(false);
        SetUpLevel();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    void SetUpLevel()
    {
        var missions = MissionManager.Instance;
        levelNo = missions?.SelectedLevel ?? 0;
        SelectedMission = missions?.GetSelectedMission() ?? "";

        JoyStick?.SetActive(false);
        ShowGameControls();
        if (SelectedMission == "Mission_2") JoyStick?.SetActive(true);

        if (World.FindObjectOfType<Level_Manager>() != null)
        {
            // The scene holds all its levels in one manager: no template to load, the manager sets the level up.
            levelLoaded = true;
            ArmPlayer();
            isAutoFire = World.Preferences.GetFloat(AutoFireKey) == 1.0f;
            ref_InGameUIController?.SetAutoFireOnStart();
            return;
        }

        string path = LevelTemplatePath(SelectedMission, levelNo);
        var template = World.Resources.Load(path);
        if (template == null)
        {
            LevelMissing(path, "there is no template at that path");
            return;
        }

        currentLevelObj = Instantiate(template);
        if (!currentLevelObj.ActiveSelf) currentLevelObj.SetActive(true);
        _levelManager = currentLevelObj.GetComponent<_LevelManager>();
        if (_levelManager != null && !_levelManager.CheckLevelContent())
        {
            string why = _levelManager.UnplayableReason;
            Destroy(currentLevelObj);
            currentLevelObj = null;
            _levelManager = null;
            LevelMissing(path, why);
            return;
        }
        levelLoaded = true;

        var start = _levelManager?.GetPlayerPos();
        if (start != null && Player != null) Player.SetPositionAndRotation(start.Position, start.Rotation);

        ArmPlayer();

        isAutoFire = World.Preferences.GetFloat(AutoFireKey) == 1.0f;
        ref_InGameUIController?.SetAutoFireOnStart();
    }

    /// <summary>
    /// The app-resource path of a level's template: "Mission2/Mission_2_" for the mission "Mission_2",
    /// "Mission_" for every other one, followed by the level number counted from 1.
    /// </summary>
    public static string LevelTemplatePath(string mission, int levelIndex) =>
        (mission == "Mission_2" ? "Mission2/Mission_2_" : "Mission_") + (levelIndex + 1);

    /// <summary>The scene's own level data cannot give the selected level: back to the menu, as for a missing template.</summary>
    public void LevelCannotBePlayed(string what, string why) => LevelMissing(what, why);

    /// <summary>
    /// No level can be played: the player goes back to mission selection with a message; nothing is paid,
    /// advanced or reported.
    /// </summary>
    void LevelMissing(string path, string why)
    {
        levelLoaded = false;
        string reason = $"Level template '{path}' for mission '{SelectedMission}', {MissionLaunch.LevelWords(levelNo)} cannot be used: {why}.";
        Log.Error($"{reason} Returning to the menu.");
        DisableWhileLoad();
        BackToMenu.Go(World, LevelMissingMessage, reason);
    }

    protected override void OnFirstRun()
    {
        if (!levelLoaded) return;
        int level = levelNo;
        Guarded("analytics", () =>
        {
            var analytics = World.FindObjectOfType<ILevelAnalytics>();
            analytics?.AnalyticsScreenVisit("InGameScreen");
            analytics?.Analytics_LevelStart(level);
        });
        Guarded("analytics", () => World.FindObjectOfType<ILevelEventLog>()?.LogEventlevelStart(level));
    }

    // ---- small operations used by the HUD and the level ---------------------------------------------------

    public void ShowRPGButton(bool isShow)
    {
        if (RPGButton == null) return;
        RPGButton.SetActive(isShow);
        SetRPGPulse(isShow);
    }

    public void IsOnKitCanvas(bool isOn) => KitCanvas?.SetActive(isOn);

    public void DisableWhileLoad() => Player?.SceneObject.SetActive(false);

    void SetRPGPulse(bool on)
    {
        var pulse = RPGButton?.GetComponent<ScalePulse>();
        if (pulse != null) pulse.Enabled = on;
    }

    // ---- the end of the level -----------------------------------------------------------------------------

    /// <summary>Ends the level as won. The first of this and <see cref="LevelFailed"/> decides; later calls do nothing.</summary>
    public void MissionComplete()
    {
        if (isGameOver || isMissionComplete || !levelLoaded) return;
        isMissionComplete = true;
        StartEndSequence(won: true);
        ReportLevelEnd(won: true);
    }

    /// <summary>Ends the level as lost; the player's damage handling calls it when he dies.</summary>
    public void LevelFailed()
    {
        if (isGameOver || isMissionComplete || !levelLoaded) return;
        isGameOver = true;
        StartEndSequence(won: false);
        ReportLevelEnd(won: false);
    }

    /// <summary>
    /// Tells both analytics paths how the level ended, by its number counted from 1, with and without the
    /// mission's name. One path failing does not keep the other from hearing it.
    /// </summary>
    void ReportLevelEnd(bool won)
    {
        int level = levelNo + 1;
        string mission = SelectedMission;
        Guarded("analytics", () =>
        {
            var analytics = World.FindObjectOfType<ILevelAnalytics>();
            if (analytics == null) return;
            if (won)
            {
                analytics.Analytics_LevelComplete(level);
                analytics.Analytics_LevelComplete(mission, level);
            }
            else
            {
                analytics.Analytics_LevelFailed(level);
                analytics.Analytics_LevelFailed(mission, level);
            }
        });
        Guarded("analytics", () =>
        {
            var log = World.FindObjectOfType<ILevelEventLog>();
            if (log == null) return;
            if (won)
            {
                log.LogEventMissionComplete(level);
                log.LogEventMissionComplete(mission, level);
            }
            else
            {
                log.LogEventMissionFailed(level);
                log.LogEventMissionFailed(mission, level);
            }
        });
    }

    void StartEndSequence(bool won)
    {
        StopAllRoutines();
        var hud = ref_InGameUIController;
        if (hud == null || hud.IsDestroyed) return;
        hud.StopAllRoutines();
        StartRoutine(won ? hud.MissionCompleted() : hud.LevelFailed());
    }

    bool IPlayerLifeHooks.IsLevelWon => isMissionComplete;

    void IPlayerLifeHooks.PlayerDied() => LevelFailed();

    /// <summary>Outside services (analytics, music) never stop the game: their failures are noted and ignored.</summary>
    void Guarded(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Info($"InGameController: {what} call failed and was ignored ({e.GetType().Name}).");
        }
    }
}
