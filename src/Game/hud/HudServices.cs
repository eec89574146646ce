namespace Velmora.Game;

/// <summary>
/// The game's audio player as the HUD and the result screens use it. The sound controller implements it and
/// checks the effects switch again itself.
/// </summary>
public interface IHudSounds
{
    void PlayButtonClick();
    void PlayHitSound();
    void PlaytypeSound();
    void StopMusic();
    /// <summary>The player has died (the level is lost).</summary>
    void PlayerDeathSound();
}

/// <summary>The weapon catalogue's grenade stock, as the HUD shows it and the grenade button checks it.</summary>
public interface IGrenadeStock
{
    int GetGrenadeCount();
}
