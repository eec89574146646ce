/*
 * Subscribes one handler to both toggle events of the GameManager_Master that GetComponent
 * returns, and removes it on disable. The handler is empty, so isCursorLocked keeps its initial
 * value whatever is raised.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Cursor handling on menu and inventory toggles; the desktop host owns the cursor, so it does nothing.</summary>
public sealed class GameManager_ToggleCursor : Behaviour
{
    GameManager_Master? gameManagerMaster;
#pragma warning disable CS0414 // kept as the scene's setting; the host decides the cursor
    bool isCursorLocked = true;
#pragma warning restore CS0414

    protected override void OnEnabled()
    {
        gameManagerMaster = GetComponent<GameManager_Master>();
        if (gameManagerMaster == null) return;
        gameManagerMaster.MenuToggleEvent += ToggleCursorState;
        gameManagerMaster.InventoryUIToggleEvent += ToggleCursorState;
    }

    protected override void OnDisabled()
    {
        // Null here means OnEnabled found no master and subscribed nothing, so there is nothing to
        // remove.
        if (gameManagerMaster == null) return;
        gameManagerMaster.MenuToggleEvent -= ToggleCursorState;
        gameManagerMaster.InventoryUIToggleEvent -= ToggleCursorState;
    }

    public void ToggleCursorState() { }
}
