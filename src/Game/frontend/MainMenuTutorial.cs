using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A step-by-step tutorial over the main menu: each step lights up one highlight, the next button moves on,
/// and the reward button at the end switches ads off, adds 10000 coins and unlocks every weapon. It shows only
/// for a profile whose equipped weapon is stored as "NON", which the game itself never writes, so it stays
/// hidden for the game's own profiles.
/// </summary>
public sealed class MainMenuTutorial : Behaviour
{
    public const string RemoveAdsKey = "remove_ads";
    public const int RewardCoins = 10000;

    public SceneObject? TutorialPanel;
    /// <summary>The highlight of each step, in order.</summary>
    public SceneObject?[] AllButtons = Array.Empty<SceneObject?>();
    int index;

    /// <summary>The step shown now.</summary>
    public int Step => index;

    protected override void OnFirstRun()
    {
        AllButtons ??= Array.Empty<SceneObject?>();
        if (World.Preferences.GetString(WeaponsStoreController.EquipedKey) == WeaponsStoreController.NotOwnedStatus)
        {
            TutorialPanel?.SetActive(true);
            StartRoutine(ShowTutorial());
        }
        else
        {
            TutorialPanel?.SetActive(false);
            HideHighlights();
        }
    }

    /// <summary>Hides every highlight, then after 0.2 s shows the current step's.</summary>
    public IEnumerator ShowTutorial()
    {
        HideHighlights();
        yield return Wait.Seconds(0.2f);
        if (AllButtons.Length == 0) yield break;
        index = Math.Clamp(index, 0, AllButtons.Length - 1);
        AllButtons[index]?.SetActive(true);
    }

    public void ShowNextStep()
    {
        index++;
        StartRoutine(ShowTutorial());
    }

    /// <summary>The tutorial's reward: no ads, 10000 coins, every weapon owned and everything unlocked.</summary>
    public void ForVideoUnlockAll()
    {
        TutorialPanel?.SetActive(false);
        HideHighlights();
        var prefs = World.Preferences;
        prefs.SetString(RemoveAdsKey, ProfileFlags.On);
        StoreManager.Instance?.addCoins(RewardCoins);
        WeaponsStoreController.Instance?.UnlockAllWeapons();
        prefs.SetString(WeaponsStoreController.UnlockedAllKey, ProfileFlags.On);
        World.FindObjectOfType<MainUIController>()?.updateTotalCoinsText();
    }

    void HideHighlights()
    {
        foreach (var highlight in AllButtons) highlight?.SetActive(false);
    }
}
