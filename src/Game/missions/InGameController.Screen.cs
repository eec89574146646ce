using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

// What the session shows: the on-screen controls, the begin-game panel and the enemy counter.
public sealed partial class InGameController
{
    /// <summary>The player's cameras; entries 0 and 1 are narrowed while the begin-game panel is shown.</summary>
    public SessionCamera[] PlayerCameras = Array.Empty<SessionCamera>();
    /// <summary>The on-screen touch controls.</summary>
    public PanelGroup? GameControls;
    /// <summary>The objective text on the begin-game panel.</summary>
    public Text? MissionText;
    /// <summary>The enemy counter.</summary>
    public Text? EnemyLeftText;

    /// <summary>Far clipping distances of cameras 0 and 1 while the begin-game panel hides the level.</summary>
    float[]? PreviousCamValue;

    /// <summary>The counter's text: "TARGET:" and the targets left, never below 0.</summary>
    public static string TargetText(int targets) => "TARGET:" + Math.Max(targets, 0);

    public void UpdateTotalEnemyText(int targets)
    {
        if (EnemyLeftText != null) EnemyLeftText.text = TargetText(targets);
    }

    void ShowGameControls() => GameControls?.SceneObject.SetActive(true);

    /// <summary>
    /// Shows the begin-game panel with the level's objective; the player and the touch controls wait, and the
    /// cameras see only the panel.
    /// </summary>
    public void ShowTargetBeforeStart()
    {
        BeginGamePanel?.SetActive(true);
        if (MissionText != null) MissionText.text = MissionManager.Instance?.GetCurrentObjective(SelectedMission, levelNo) ?? "";
        Player?.SceneObject.SetActive(false);
        SetControls(interactive: false);
        PreviousCamValue ??= new float[2];
        for (int i = 0; i < 2; i++)
        {
            var cam = CameraAt(i);
            if (cam == null) continue;
            PreviousCamValue[i] = cam.farClip;
            cam.farClip = 2f;
        }
    }

    /// <summary>The start button of the begin-game panel: the player and the controls come back and the cameras see the level again.</summary>
    public void BeginGameBtnPressed()
    {
        BeginGamePanel?.SetActive(false);
        Player?.SceneObject.SetActive(true);
        SetControls(interactive: true);
        if (PreviousCamValue == null) return;
        for (int i = 0; i < 2; i++)
        {
            var cam = CameraAt(i);
            if (cam != null) cam.farClip = PreviousCamValue[i];
        }
    }

    void SetControls(bool interactive)
    {
        if (GameControls == null) return;
        GameControls.interactable = interactive;
        GameControls.alpha = interactive ? 1f : 0f;
    }

    SessionCamera? CameraAt(int i) => PlayerCameras != null && i < PlayerCameras.Length ? PlayerCameras[i] : null;
}
