using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

// The HUD's screens: pause, tap-to-play, the grenade video offer and the end-of-level sequences.
public sealed partial class InGameUIController
{
    // ---- pause ------------------------------------------------------------------------------------------------

    /// <summary>
    /// The pause button. In the first seconds of the scene a press opens the pause menu 2 s later, and further
    /// presses in that time do nothing; afterwards every press opens it at once.
    /// </summary>
    public void pauseClicked()
    {
        if (!CanPause) return;
        if (waitForSceneToLoadComplete)
        {
            OpenPauseMenu();
            return;
        }
        if (isPausePressOnStart) return;
        isPausePressOnStart = true; // never cleared: one early press per scene
        StartRoutine(PauseLater());
    }

    IEnumerator PauseLater()
    {
        yield return Wait.Seconds(EarlyPauseDelay);
        if (CanPause) OpenPauseMenu();
    }

    /// <summary>
    /// A pause is refused once the level is won or lost, and while a pause panel, the grenade offer or the
    /// tap-to-play overlay is open.
    /// </summary>
    public bool CanPause
    {
        get
        {
            var session = Session;
            if (session != null && (session.isMissionComplete || session.isGameOver)) return false;
            if (CurrentPanel != null) return false;
            if (GrenadeVideoPanel != null && GrenadeVideoPanel.ActiveInHierarchy) return false;
            if (tapToPlay != null && tapToPlay.ActiveInHierarchy) return false;
            return true;
        }
    }

    void OpenPauseMenu()
    {
        PlayButtonClick();
        var panel = PlacePanel(PausePanelPath);
        if (panel == null) return;
        panel.GetComponent<BaseUI>()?.PanelRoot?.SetActive(true);
        World.FindObjectOfType<IInGameAds>()?.ShowPauseMenuAd();
        ShowMap(false);
        Session?.IsOnKitCanvas(false);
        Time.TimeScale = 0f;
    }

    // ---- tap to play ------------------------------------------------------------------------------------------

    /// <summary>Holds the game on an overlay with the level's number and objective until the player taps.</summary>
    public void WaitForTap()
    {
        Time.TimeScale = 0f;
        var missions = MissionManager.Instance;
        int level = Session?.levelNo ?? missions?.SelectedLevel ?? 0;
        if (Title != null) Title.text = "MISSION NO " + (level + 1);
        if (Msg != null && missions != null) Msg.text = missions.GetCurrentObjective(missions.GetSelectedMission(), level);
        tapToPlay?.SetActive(true);
    }

    public void TAPTOPlay()
    {
        PlayButtonClick();
        tapToPlay?.SetActive(false);
        Time.TimeScale = 1f;
    }

    // ---- grenade video offer ----------------------------------------------------------------------------------

    /// <summary>No grenade left: offer a video for more; the game waits meanwhile.</summary>
    public void OpenGrenadeVideoPanel()
    {
        VideoNotAvaiblePanel?.SetActive(false);
        VideoSuccessfulPanle?.SetActive(false);
        GrenadeVideoPanel?.SetActive(true);
        VideoPanelRoot?.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void WatchVideoToGetGrenade()
    {
        PlayButtonClick();
        var ads = World.FindObjectOfType<IInGameAds>();
        // A video that is shown pays through the ad manager, which then calls OpenVideoSuccessful.
        if (ads != null && ads.isAnyRewardedVideoAvailable("Grenade")) return;
        VideoPanelRoot?.SetActive(false);
        VideoSuccessfulPanle?.SetActive(false);
        VideoNotAvaiblePanel?.SetActive(true);
    }

    /// <summary>The grenade video was watched: show the new count and the success message.</summary>
    public void OpenVideoSuccessful()
    {
        UpdateGrenadeText();
        VideoNotAvaiblePanel?.SetActive(false);
        VideoPanelRoot?.SetActive(false);
        VideoSuccessfulPanle?.SetActive(true);
    }

    public void ResumeGameAfterVideo()
    {
        PlayButtonClick();
        VideoNotAvaiblePanel?.SetActive(false);
        GrenadeVideoPanel?.SetActive(false);
        VideoSuccessfulPanle?.SetActive(false);
        Time.TimeScale = 1f;
    }

    // ---- end of the level -------------------------------------------------------------------------------------

    /// <summary>
    /// The won level's sequence, started by the session: after 2 s the menu is told to open on mission
    /// selection, the mission advances to its next level and the result panel is shown.
    /// </summary>
    public IEnumerator MissionCompleted()
    {
        yield return Wait.Seconds(2f);
        var missions = MissionManager.Instance;
        if (missions != null)
        {
            missions.CurrentMenu = "MissionSelection";
            missions.SetNextLevel();
        }
        ShowMap(false);
        ShowResult(MissionCompletedPath, BaseUI.Complete);
    }

    /// <summary>The lost level's sequence, started by the session: the death sound, enemies stand down, and 1.5 s later the result.</summary>
    public IEnumerator LevelFailed()
    {
        Sounds(World)?.PlayerDeathSound();
        foreach (var enemy in World.FindObjectsOfType<Enemy_Controller>()) enemy.SetEnemytoDefualtState();
        ShowMap(false);
        yield return Wait.Seconds(1.5f);
        ShowResult(MissionFailedPath, BaseUI.Failed);
    }

    void ShowResult(string path, string status)
    {
        var panel = PlacePanel(path);
        var result = panel?.GetComponent<BaseUI>();
        if (result != null) StartRoutine(result.GameStatusUI(status));
        Session?.IsOnKitCanvas(false);
    }
}
