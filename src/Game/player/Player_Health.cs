using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// A whole-number health on the player's hub, shown in an optional text, that ends the game through the
/// scene's "GameManager" hub when it reaches zero. A second health path beside the kit's hit points (which
/// the HUD, the stars and enemy fire use): it moves only when something raises the hub's health events.
/// </summary>
public sealed class Player_Health : Behaviour
{
    public const int MaximumHealth = 100;

    [RuntimeOnly] public GameManager_Master? gameManagerMaster;
    [RuntimeOnly] public Player_Master? playerMaster;
    /// <summary>Set by the scene; 100 matches the cap of an increase.</summary>
    public int playerHealth;
    public Text? healthText;

    bool warnedNoGameManager;

    protected override void OnEnabled()
    {
        SetInitialReferences();
        SetUI();
        if (playerMaster == null) return;
        playerMaster.EventPlayerHealthDeduction += DeductHealth;
        playerMaster.EventPlayerHealthIncerase += IncreaseHealth;
    }

    protected override void OnDisabled()
    {
        if (playerMaster == null) return;
        playerMaster.EventPlayerHealthDeduction -= DeductHealth;
        playerMaster.EventPlayerHealthIncerase -= IncreaseHealth;
    }

    public void SetInitialReferences()
    {
        gameManagerMaster = World.Find("GameManager")?.GetComponent<GameManager_Master>();
        playerMaster = SceneObject.GetComponent<Player_Master>();
    }

    public void SetUI()
    {
        if (healthText != null) healthText.text = playerHealth.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Takes health off; at 0 or below it stays at 0 and the game is over (again at every further hit).</summary>
    public void DeductHealth(int healthChange)
    {
        playerHealth -= healthChange;
        if (playerHealth <= 0)
        {
            playerHealth = 0;
            if (gameManagerMaster != null) gameManagerMaster.CallEventGameOver();
            else if (!warnedNoGameManager)
            {
                warnedNoGameManager = true;
                Log.Warning($"'{Name}' ran out of health but the scene has no \"GameManager\" object with a GameManager_Master to end the game.");
            }
        }
        SetUI();
    }

    /// <summary>Adds health, never above 100.</summary>
    public void IncreaseHealth(int HealthChange)
    {
        playerHealth = Math.Min(playerHealth + HealthChange, MaximumHealth);
        SetUI();
    }
}
