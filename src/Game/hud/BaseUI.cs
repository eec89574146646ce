using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The component on the root of each HUD panel: the pause panel (resume, sensitivity, replay, home) and the
/// two result panels, whose animated sequence shows the title, the stars, the kills and the reward, pays the
/// reward once, and offers replay, home, next and a grenade video.
/// </summary>
public sealed class BaseUI : Behaviour
{
    public const string Complete = "Complete";
    public const string Failed = "Failed";
    /// <summary>A lost level pays this share of the reward and XP.</summary>
    public const float FailedShare = 0.2f;
    const float Beat = 0.5f;
    const float PopScale = 2f;

    InGameUIController? ref_InGameUIController;
    /// <summary>The three stars, in order.</summary>
    public SceneObject[] Stars = Array.Empty<SceneObject>();
    /// <summary>The main panel, slid to its place.</summary>
    public SceneObject? Go_MainPanel;
    public SceneObject? GO_Title;
    public SceneObject? GO_TotalKill;
    public SceneObject? Go_TotalReward;
    /// <summary>The buttons, revealed in order.</summary>
    public SceneObject[] PanelButtons = Array.Empty<SceneObject>();
    public Text? TotalKillText;
    public Text? TotalRewardText;
    /// <summary>The panel's main content, hidden while a video message is shown.</summary>
    public SceneObject? PanelRoot;
    public SceneObject? ShowRewardPopUp;
    public SceneObject? ShowVideoFailedPopUp;
    /// <summary>Look sensitivity (pause panel).</summary>
    public Slider? SensitivityBar;
    /// <summary>The loading screen shown while another scene loads.</summary>
    public SceneObject? LoadingPanle;
    float totalKill;
    float totalReward;
    float totalXp;
    float tempNum;
    public Image? loadingBar;

    /// <summary>This panel pauses the game (it has no result sequence): the pause key closes it.</summary>
    public bool isPausePanel;

    bool paid;
    bool loadingScene;

    public bool IsPausePanel => isPausePanel;
    public float TotalKill => totalKill;
    public float TotalReward => totalReward;
    public float TotalXp => totalXp;

    InGameUIController? Hud =>
        ref_InGameUIController is { IsDestroyed: false } hud ? hud : ref_InGameUIController = World.FindObjectOfType<InGameUIController>();

    protected override void OnCreated() => ref_InGameUIController = World.FindObjectOfType<InGameUIController>();

    protected override void OnFirstRun()
    {
        SensitivityBar?.SetValueWithoutNotify(InputControl.StoredSensitivity(World));
    }

    // ---- the result sequence ----------------------------------------------------------------------------------

    /// <summary>
    /// The result sequence of a won ("Complete") or lost ("Failed") level. The reward is paid before anything
    /// is shown, so leaving the panel early keeps it; a panel pays only once.
    /// </summary>
    public IEnumerator GameStatusUI(string MissionStatus)
    {
        bool won = MissionStatus == Complete;
        var sounds = InGameUIController.Sounds(World);
        sounds?.StopMusic(); // only when effects are on, as the sound switch has always behaved
        if (TotalKillText != null) TotalKillText.text = "";
        if (TotalRewardText != null) TotalRewardText.text = "";

        var session = InGameController.Instance;
        var missions = MissionManager.Instance;
        int level = session?.levelNo ?? 0;
        string mission = missions?.GetSelectedMission() ?? "";
        var levelManager = session?._levelManager;
        totalKill = levelManager?.GetTotalEnemiesKilled() ?? 0;
        totalReward = missions?.GetReward(mission, level) ?? 0;
        totalXp = missions?.GetXP(mission, level) ?? 0;
        if (!won)
        {
            totalReward *= FailedShare;
            totalXp *= FailedShare;
        }

        foreach (var star in Stars) star?.SetActive(false);
        Go_MainPanel?.SetActive(false);
        GO_Title?.SetActive(false);
        GO_TotalKill?.SetActive(false);
        Go_TotalReward?.SetActive(false);
        foreach (var button in PanelButtons) button?.SetActive(false);

        Pay();

        yield return Wait.Seconds(Beat);
        if (Go_MainPanel != null)
        {
            Go_MainPanel.SetActive(true);
            var rect = Go_MainPanel.GetComponent<UIRect>();
            if (rect != null) Tween.MoveAnchored(rect, Vector2.Zero, Beat).SetEase(Ease.InOutBack);
        }
        yield return Wait.Seconds(Beat);

        PopIn(GO_Title);
        yield return Wait.Seconds(Beat);

        int stars = StarCount(won, session?.Player?.SceneObject.GetComponent<FirstPersonPlayer>()?.hitPoints ?? 0f, totalKill);
        for (int i = 0; i < stars && i < Stars.Length; i++)
        {
            PopIn(Stars[i]);
            yield return Wait.Seconds(Beat);
        }

        yield return Wait.Seconds(Beat);
        PopIn(GO_TotalKill);
        yield return Wait.Seconds(Beat);

        // The kills count up in steps of the whole count, so they finish in one frame.
        yield return CountUp(TotalKillText, totalKill, totalKill);
        ShowNumber(TotalKillText, totalKill);

        PopIn(Go_TotalReward);
        yield return Wait.Seconds(Beat);

        yield return CountUp(TotalRewardText, totalReward, 0.02f * totalReward);
        ShowNumber(TotalRewardText, totalReward);
        InGameUIController.Sounds(World)?.PlayHitSound();

        yield return Wait.Seconds(Beat);
        foreach (var button in PanelButtons)
        {
            PopIn(button);
            yield return Wait.Seconds(Beat);
        }

        var ads = World.FindObjectOfType<IInGameAds>();
        if (won) ads?.ShowMissionCompleteAd(level);
        else ads?.ShowMissionFailedAd(level);

        yield return Wait.Seconds(Beat);
        Time.TimeScale = 0f;
    }

    /// <summary>Coins and XP into the profile, each truncated to a whole number; once per panel.</summary>
    void Pay()
    {
        if (paid) return;
        paid = true;
        var profile = StoreManager.Instance;
        if (profile == null) return;
        profile.PayReward((int)totalReward, (int)totalXp);
    }

    /// <summary>
    /// Stars of a result: a win by the hit points left (above 60 three, above 30 two, else one); a loss one
    /// star for more than 2 kills, else none.
    /// </summary>
    public static int StarCount(bool won, float hitPoints, float kills)
    {
        if (!won) return kills > 2 ? 1 : 0;
        if (hitPoints > 60f) return 3;
        if (hitPoints > 30f) return 2;
        return 1;
    }

    /// <summary>Counts a text up from 0 by <paramref name="step"/> a frame, ticking the typing sound each frame.</summary>
    IEnumerator CountUp(Text? text, float target, float step)
    {
        tempNum = 0f;
        // A step that cannot reach the target would never end.
        if (!(step > 0f) || !float.IsFinite(target)) yield break;
        while (tempNum < target)
        {
            tempNum += step;
            if (text != null) text.text = Math.Round(tempNum, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
            InGameUIController.Sounds(World)?.PlaytypeSound();
            yield return null;
        }
    }

    static void ShowNumber(Text? text, float value)
    {
        if (text != null) text.text = FormatNumber(value);
    }

    /// <summary>A value as a decimal number without trailing zeros (66.6, 150).</summary>
    public static string FormatNumber(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Pop-in: from twice the size to its own over half a second, with the hit sound.</summary>
    void PopIn(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Transform.LocalScale = new Vector3(PopScale);
        obj.SetActive(true);
        Tween.Scale(obj, Vector3.One, Beat).SetEase(Ease.InOutBack);
        InGameUIController.Sounds(World)?.PlayHitSound();
    }

    // ---- buttons ----------------------------------------------------------------------------------------------

    /// <summary>Plays the selected level again; after a win the selection has already moved on to the next level.</summary>
    public void Replay()
    {
        Time.TimeScale = 1f;
        InGameController.Instance?.DisableWhileLoad();
        StartLoading(MissionManager.Instance?.GetSceneName() ?? "");
    }

    public void Home()
    {
        Time.TimeScale = 1f;
        var missions = MissionManager.Instance;
        if (missions != null) missions.CurrentMenu = "MainMenu";
        InGameController.Instance?.DisableWhileLoad();
        StartLoading(InGameController.MainMenuScene);
    }

    /// <summary>To the menu, which opens where the end of the level told it (mission selection after a win).</summary>
    public void LoadNextLevel()
    {
        InGameController.Instance?.DisableWhileLoad();
        Time.TimeScale = 1f;
        StartLoading(InGameController.MainMenuScene);
    }

    /// <summary>Closes the pause panel: time runs again and the minimap and the kit's HUD come back.</summary>
    public void Resume()
    {
        Time.TimeScale = 1f;
        Hud?.ShowMapCanvas();
        InGameController.Instance?.IsOnKitCanvas(true);
        Destroy(SceneObject);
    }

    public void CHANGESensitivity()
    {
        if (SensitivityBar != null) InGameUIController.SetSensitivity(World, Hud?.ref_SmoothMouseLook ?? World.FindObjectOfType<PlayerLook>(), SensitivityBar.Value);
    }

    public void ShowRewardVideosGrenade()
    {
        var ads = World.FindObjectOfType<IInGameAds>();
        if (ads != null && ads.isAnyRewardedVideoAvailable("WatchVideoForGranades")) return;
        ShowVideoFailedPopUp?.SetActive(true);
        PanelRoot?.SetActive(false);
        ShowRewardPopUp?.SetActive(false);
    }

    /// <summary>The ad manager paid a video reward for this panel.</summary>
    public void ShowRewardSecuessPopUp()
    {
        PanelRoot?.SetActive(false);
        ShowVideoFailedPopUp?.SetActive(false);
        ShowRewardPopUp?.SetActive(true);
        Hud?.UpdateGrenadeText();
    }

    // ---- scene loading ----------------------------------------------------------------------------------------

    /// <summary>One load at a time: a second button press while a scene loads does nothing.</summary>
    void StartLoading(string sceneName)
    {
        if (loadingScene) return;
        loadingScene = true;
        StartRoutine(LoadScene(sceneName));
    }

    IEnumerator LoadScene(string sceneName)
    {
        LoadingPanle?.SetActive(true);
        yield return Wait.RealSeconds(0.2f);
        var load = string.IsNullOrEmpty(sceneName) ? null : World.Scenes.LoadAsync(sceneName);
        if (load == null)
        {
            // A level whose scene cannot be loaded must not strand the player on a loading screen.
            Log.Error($"BaseUI: the scene '{sceneName}' could not be loaded; returning to the menu.");
            LoadingPanle?.SetActive(false);
            loadingScene = false;
            if (sceneName != InGameController.MainMenuScene) World.Scenes.Load(InGameController.MainMenuScene);
            yield break;
        }
        while (!load.IsDone)
        {
            if (loadingBar != null) loadingBar.fillAmount = load.Progress;
            yield return Wait.RealSeconds(0.2f);
        }
        yield return null;
    }
}
