namespace Velmora.Game;

/// <summary>
/// The ad placement manager as the main menu uses it: the ad while a level loads, the ads on closing the
/// settings and opening the quit dialog, and the rewarded videos of the free-cash offers. The ad placement
/// manager implements it; the menu asks only when one is present and carries on without it.
/// </summary>
public interface IMenuAds
{
    /// <summary>A level's scene starts loading from the menu (every second load shows an interstitial).</summary>
    void LevelLoadingAd();

    /// <summary>The settings panel was closed.</summary>
    void ShowSettingMenuAd();

    /// <summary>The quit dialog was opened.</summary>
    void ShowQuitMenuAd();

    /// <summary>
    /// Shows a rewarded video tagged with <paramref name="reward"/> ("FreeCash", "FreeCash200") and returns true;
    /// false when no network has one ready, and the caller says no video is available.
    /// </summary>
    bool isAnyRewardedVideoAvailable(string reward);
}
