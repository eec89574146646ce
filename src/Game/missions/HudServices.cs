namespace Velmora.Game;

/// <summary>
/// The ad placement manager as the mission scene's screens use it: the pause-menu and mission-end ads and the
/// rewarded videos. The ad placement manager implements it; the HUD asks only when one is present.
/// </summary>
public interface IInGameAds
{
    void ShowPauseMenuAd();
    void ShowMissionCompleteAd(int levelNo);
    void ShowMissionFailedAd(int levelNo);

    /// <summary>Shows a rewarded video tagged with <paramref name="reward"/>; false when no network has one ready.</summary>
    bool isAnyRewardedVideoAvailable(string reward);
}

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
}

/// <summary>The weapon catalogue's grenade stock, as the HUD shows it and the grenade button checks it.</summary>
public interface IGrenadeStock
{
    int GetGrenadeCount();
}

/// <summary>The player's sound switch: "sound" holding 0 (or absent) means effects are on.</summary>
public static class SoundSwitch
{
    public const string SoundKey = "sound";

    public static bool IsSoundOn(Velmora.Engine.Preferences preferences) => preferences.GetInt(SoundKey) == 0;
}
