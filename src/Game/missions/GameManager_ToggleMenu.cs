/*
 * Flips the menu object on the first run, on game over and when the back button is released. Each
 * path ends in ToggleMenu, which inverts the current state instead of setting one, then updates
 * the master's flag and raises its menu event.
 */
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>Shows and hides the menu object, also on the back key.</summary>
public sealed class GameManager_ToggleMenu : Behaviour
{
    /// <summary>The input button of the device's back key (Escape on the desktop).</summary>
    public const string BackButton = InputNames.Back;

    GameManager_Master? gameManagerMaster;
    public SceneObject? menu;

    protected override void OnEnabled()
    {
        gameManagerMaster = GetComponent<GameManager_Master>();
        if (gameManagerMaster != null) gameManagerMaster.GameOverEvent += ToggleMenu;
    }

    protected override void OnDisabled()
    {
        if (gameManagerMaster != null) gameManagerMaster.GameOverEvent -= ToggleMenu;
    }

    protected override void OnFirstRun() => ToggleMenu();

    protected override void OnFrame()
    {
        if (gameManagerMaster == null) return;
        // ToggleMenu does not check these flags itself: the master sets isGameOver before raising
        // GameOverEvent, so that flip still runs while later back presses are ignored.
        if (World.Input.GetButtonUp(BackButton) && !gameManagerMaster.isGameOver && !gameManagerMaster.isInventoryUIOn)
            ToggleMenu();
    }

    public void ToggleMenu()
    {
        if (menu == null)
        {
            Log.Warning("The menu object of GameManager_ToggleMenu is not assigned.");
            return;
        }
        menu.SetActive(!menu.ActiveSelf);
        if (gameManagerMaster == null) return;
        // Inverted separately from the object's active state, and before the event so that
        // handlers read the new value.
        gameManagerMaster.isMenuOn = !gameManagerMaster.isMenuOn;
        gameManagerMaster.CallEventMenuToggle();
    }
}
