/*
 * Switches Time.TimeScale between 0 and 1 each time the master raises its menu or inventory event.
 * Only isPause picks the direction: from running, a menu event pauses and a following inventory
 * event resumes.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Pauses and resumes game time with the menu and the inventory.</summary>
public sealed class GameManager_TogglePause : Behaviour
{
    GameManager_Master? gameManagerMaster;
    bool isPause;

    protected override void OnEnabled()
    {
        gameManagerMaster = GetComponent<GameManager_Master>();
        if (gameManagerMaster == null) return;
        gameManagerMaster.MenuToggleEvent += TogglePause;
        gameManagerMaster.InventoryUIToggleEvent += TogglePause;
    }

    protected override void OnDisabled()
    {
        if (gameManagerMaster == null) return;
        gameManagerMaster.MenuToggleEvent -= TogglePause;
        gameManagerMaster.InventoryUIToggleEvent -= TogglePause;
    }

    public void TogglePause()
    {
        if (isPause)
        {
            // Resuming sets 1, whatever scale was in force before the pause.
            Time.TimeScale = 1;
            isPause = false;
        }
        else
        {
            Time.TimeScale = 0;
            isPause = true;
        }
    }
}
