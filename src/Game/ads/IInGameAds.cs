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
