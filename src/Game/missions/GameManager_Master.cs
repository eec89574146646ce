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

/// <summary>Publishes the player and enemy tags and the player object for other components.</summary>
public sealed class GameManager_References : Behaviour
{
    public string playerTag = "Player";
    public string enemyTag = "Enemy";

    public static string _playerTag = "";
    public static string _enemyTag = "";
    public static SceneObject? _player;

    static GameManager_References() => World.RegisterReset(() =>
    {
        _playerTag = "";
        _enemyTag = "";
        _player = null;
    });

    protected override void OnEnabled()
    {
        if (string.IsNullOrEmpty(playerTag))
            Log.Warning("Please type in the name of the player tag in the GameManager_Reference");
        if (string.IsNullOrEmpty(enemyTag))
            Log.Warning("Please type in the name of the enemy tag in the GameManager_Reference");
        _playerTag = playerTag;
        _enemyTag = enemyTag;
        _player = string.IsNullOrEmpty(playerTag) ? null : World.FindWithTag(playerTag);
    }
}

/// <summary>Shows and hides the menu object, also on the back key.</summary>
public sealed class GameManager_ToggleMenu : Behaviour
{
    /// <summary>The input button of the device's back key (Escape on the desktop).</summary>
    public const string BackButton = "Back";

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
        gameManagerMaster.isMenuOn = !gameManagerMaster.isMenuOn;
        gameManagerMaster.CallEventMenuToggle();
    }
}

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
        if (gameManagerMaster == null) return;
        gameManagerMaster.MenuToggleEvent -= ToggleCursorState;
        gameManagerMaster.InventoryUIToggleEvent -= ToggleCursorState;
    }

    public void ToggleCursorState() { }
}
