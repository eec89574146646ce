namespace Velmora.Game;

/// <summary>
/// The house ads (cards for the maker's other games) as the menus use them. The house-ads controller implements
/// it; the menus skip what is missing.
/// </summary>
public interface IHouseAds
{
    /// <summary>Shows one card now, picked by weighted chance; nothing when ads are switched off.</summary>
    void ShowAd();

    /// <summary>
    /// Mission starts left before the mission selection shows a card: 3 at the start of every run, one taken
    /// off by the main menu at each start, and set back to 3 by the mission selection when it shows a card at
    /// 0 or below. Kept in memory for the run only.
    /// </summary>
    int showAdAfter3Load { get; set; }
}
