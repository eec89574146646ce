using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The item store panel of the main menu: medikit packs for coins. Pack contents and prices are the profile's
/// (<see cref="StoreManager.mediKitItemCount"/>, <see cref="StoreManager.mediKitItemPrice"/>); pack i of the
/// panel is entry i of both. Its buttons buy, close the not-enough-coins message and the video offer, and go
/// back (the panel closes itself).
/// </summary>
public sealed class StoreController : Behaviour
{
    public Text? TotalCoins;
    /// <summary>Medikits the player owns.</summary>
    public Text? mediKitTotal;
    /// <summary>Per pack: medikits in it.</summary>
    public Text?[] mediKitPackCount = Array.Empty<Text?>();
    /// <summary>Per pack: its price in coins.</summary>
    public Text?[] mediKitPackPrice = Array.Empty<Text?>();
    public SceneObject? NotEnoughCoins;
    /// <summary>The store's offer of coins for watching a video.</summary>
    public SceneObject? rewardedVideoPanel;

    static StoreManager? Profile => StoreManager.Instance;

    protected override void OnEnabled()
    {
        UpdateUI();
        var profile = Profile;
        mediKitPackCount ??= Array.Empty<Text?>();
        mediKitPackPrice ??= Array.Empty<Text?>();
        for (int i = 0; i < mediKitPackCount.Length; i++)
            Show(mediKitPackCount[i], Entry(profile?.mediKitItemCount, i));
        for (int i = 0; i < mediKitPackPrice.Length; i++)
            Show(mediKitPackPrice[i], Entry(profile?.mediKitItemPrice, i));
        NotEnoughCoins?.SetActive(false);
        rewardedVideoPanel?.SetActive(false);
    }

    /// <summary>
    /// Buys pack <paramref name="id"/> if the balance covers its price, else shows the not-enough-coins message.
    /// A pack the profile's tables do not have is not sold (and the log says so).
    /// </summary>
    public void MediKitClicked(int id)
    {
        PlayClick();
        var profile = Profile;
        if (profile != null)
        {
            if (id < 0 || id >= profile.mediKitItemPrice.Length || id >= profile.mediKitItemCount.Length)
                Log.Warning($"StoreController: there is no medikit pack {id}; packs are 0 to {Math.Min(profile.mediKitItemPrice.Length, profile.mediKitItemCount.Length) - 1}.");
            else if (profile.GetTotalCoins() < profile.mediKitItemPrice[id])
                notEnoughCoins();
            else
            {
                profile.consumeCoins(profile.mediKitItemPrice[id]);
                profile.GiveMediKit(profile.mediKitItemCount[id]);
            }
        }
        UpdateUI();
    }

    public void notEnoughCoins() => NotEnoughCoins?.SetActive(true);

    public void notEnoughCoinsExit()
    {
        PlayClick();
        NotEnoughCoins?.SetActive(false);
    }

    public void RewardVideoPanelExit()
    {
        PlayClick();
        NotEnoughCoins?.SetActive(false);
        rewardedVideoPanel?.SetActive(false);
    }

    public void BackPressed()
    {
        PlayClick();
        SceneObject.SetActive(false);
    }

    public void UpdateUI()
    {
        updateTotalCoinsText();
        updateTotalMediKitsText();
    }

    public void updateTotalCoinsText()
    {
        var profile = Profile;
        if (profile != null) Show(TotalCoins, profile.GetTotalCoins());
    }

    public void updateTotalMediKitsText()
    {
        var profile = Profile;
        if (profile != null) Show(mediKitTotal, profile.GetMediKit());
    }

    /// <summary>A coin video was asked for; the balance is shown again for when it pays.</summary>
    public void watchVideoClicked() => updateTotalCoinsText();

    void PlayClick()
    {
        if (SoundManager.isSoundOn(World.Preferences)) SoundController.Instance?.PlayButtonClick();
    }

    static int? Entry(int[]? table, int i) => table != null && i < table.Length ? table[i] : null;

    static void Show(Text? text, int? value)
    {
        if (text != null && value is { } v) text.text = v.ToString(CultureInfo.InvariantCulture);
    }
}
