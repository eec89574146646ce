using Velmora.Engine;

namespace Velmora.Game;

public delegate void GameManagerHandler();

/// <summary>The scene's hub for game-wide events: menu and inventory toggles, restart, back to menu, game over.</summary>
public sealed class GameManager_Master : Behaviour
{
    public event GameManagerHandler? MenuToggleEvent;
    public event GameManagerHandler? InventoryUIToggleEvent;
    public event GameManagerHandler? RestartLevelEvent;
    public event GameManagerHandler? GoToMenuSceneEvent;
    public event GameManagerHandler? GameOverEvent;

    [RuntimeOnly] public bool isGameOver;
    [RuntimeOnly] public bool isInventoryUIOn;
    [RuntimeOnly] public bool isMenuOn;

    public void CallEventMenuToggle() => MenuToggleEvent?.Invoke();
    public void CallEventInventoryUIToggle() => InventoryUIToggleEvent?.Invoke();
    public void CallEventRestartLevel() => RestartLevelEvent?.Invoke();
    public void CallEventGoToMenuScene() => GoToMenuSceneEvent?.Invoke();

    /// <summary>Marks the game over only when somebody listens, then tells them.</summary>
    public void CallEventGameOver()
    {
        if (GameOverEvent == null) return;
        isGameOver = true;
        GameOverEvent.Invoke();
    }
}
