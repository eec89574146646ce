using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The mission scene's HUD: here the parts the session and the level manager use. The end sequences
/// advance the catalogue now; the result panels, pause menu, sensitivity, grenade and tap-to-play screens
/// are added with the HUD's screens.
/// </summary>
public sealed class InGameUIController : Behaviour
{
    /// <summary>The movement joystick; a stand-and-shoot level hides it.</summary>
    public SceneObject? JoyStick;

    /// <summary>The fire button; hidden while auto-fire shoots for the player.</summary>
    public SceneObject? FireButton;

    protected override void OnFirstRun()
    {
        var session = InGameController.Instance;
        if (session != null) session.ref_InGameUIController = this;
    }

    /// <summary>Shows the auto-fire state the session read at level start.</summary>
    public void SetAutoFireOnStart()
    {
        var session = InGameController.Instance;
        if (session == null || FireButton == null) return;
        FireButton.SetActive(!session.isAutoFire);
    }

    /// <summary>
    /// The won level's sequence, started by the session: after 2 s the menu is told to open on mission
    /// selection and the mission advances to its next level. (The result panel follows here.)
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
    }

    /// <summary>The lost level's sequence, started by the session: 1.5 s pass before the result. (The result panel follows here.)</summary>
    public IEnumerator LevelFailed()
    {
        yield return Wait.Seconds(1.5f);
    }
}
