namespace Velmora.Kits;

/// <summary>
/// What the game tells the player's damage handling, and how it hears of the player's death. The game's
/// session implements it; the player finds it in the loaded scenes when none was given.
/// </summary>
public interface IPlayerLifeHooks
{
    /// <summary>The level has been won: hits on the player no longer count.</summary>
    bool IsLevelWon { get; }

    /// <summary>A hit left the player below 1 hit point. Called once, before the player's "Die" message.</summary>
    void PlayerDied();
}
