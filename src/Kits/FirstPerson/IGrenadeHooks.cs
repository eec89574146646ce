namespace Velmora.Kits;

/// <summary>
/// The game's say over grenades: whether the player may throw one now (he has stock), and word that one was
/// thrown (the game takes it from the stock). Found in the loaded scenes when the weapons component has none;
/// without any, grenades are unlimited.
/// </summary>
public interface IGrenadeHooks
{
    bool MayThrowGrenade();

    /// <summary>A grenade left the player's hand. Called once per grenade.</summary>
    void GrenadeThrown();
}
