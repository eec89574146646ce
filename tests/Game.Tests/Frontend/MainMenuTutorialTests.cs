/*
 * Opens the main menu headless with a chosen equipped-weapon value in the profile and checks the
 * tutorial panel that results. The value goes through the callback of MenuScene.Open, which runs
 * before the scene loads; with NON the panel comes up, with nothing stored or with PISTOL it stays
 * hidden. Clicks go to the scene's own buttons, and Host.Advance carries game time past the delay
 * before a highlight.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Frontend;

/// <summary>The first-visit tutorial: hidden for the game's own profiles, its steps, and its reward.</summary>
[Collection("World")]
public class MainMenuTutorialTests
{
    static MainMenuTutorial Tutorial(MenuScene m) => m.Find("Tutorial").GetComponent<MainMenuTutorial>()!;
    static bool[] Highlights(MenuScene m) => Enumerable.Range(1, 3).Select(i => m.Shown($"Tutorial/TutorialPanel/Highlights/Step{i}")).ToArray();

    [Theory]
    [InlineData(null)]        // a new profile
    [InlineData("PISTOL")]    // a weapon equipped
    public void The_game_s_own_profiles_never_see_it(string? equipped)
    {
        var m = MenuScene.Open(p => { if (equipped != null) p.SetString(WeaponsStoreController.EquipedKey, equipped); });
        m.Host.Advance(1f);
        Assert.False(m.Shown("Tutorial/TutorialPanel"));
    }

    [Fact]
    public void It_lights_one_step_after_another_and_stays_on_the_last()
    {
        var m = MenuScene.Open(p => p.SetString(WeaponsStoreController.EquipedKey, "NON"));
        Assert.True(m.Shown("Tutorial/TutorialPanel"));
        Assert.Equal(new[] { false, false, false }, Highlights(m)); // 0.2 s before the first step shows
        m.Host.Advance(0.25f);
        Assert.Equal(new[] { true, false, false }, Highlights(m));
        // Three clicks meet only two remaining steps, so the last expectation repeats step 3: a
        // click there lights it again instead of moving on or closing the panel.
        foreach (var expected in new[] { new[] { false, true, false }, new[] { false, false, true }, new[] { false, false, true } })
        {
            m.Click("Tutorial/TutorialPanel/Window/NextButton");
            Assert.Equal(new[] { false, false, false }, Highlights(m));
            m.Host.Advance(0.25f);
            Assert.Equal(expected, Highlights(m));
        }
        // Step counts from zero, so it rests at 2 after the third click, not at 3.
        Assert.Equal(2, Tutorial(m).Step);
    }

    [Fact]
    public void Its_reward_switches_ads_off_pays_ten_thousand_and_unlocks_every_weapon()
    {
        var m = MenuScene.Open(p => p.SetString(WeaponsStoreController.EquipedKey, "NON"));
        m.Host.Advance(0.25f);
        m.Click("Tutorial/TutorialPanel/Window/RewardButton");
        var prefs = m.World.Preferences;
        Assert.False(m.Shown("Tutorial/TutorialPanel"));
        Assert.Equal(new[] { false, false, false }, Highlights(m));
        Assert.Equal("true", prefs.GetString(MainMenuTutorial.RemoveAdsKey));
        Assert.Equal("true", prefs.GetString(WeaponsStoreController.UnlockedAllKey));
        Assert.Equal(10000, m.Profile.GetTotalCoins());
        // Only the frame stepped by Click has passed, so the payment has to reach the top bar
        // within it.
        Assert.Equal("10000", m.Text("TopBar/Coins/Value"));
        foreach (var weapon in WeaponsStoreController.Instance!.AllWeapons)
            Assert.Equal(WeaponsStoreController.OwnedStatus, prefs.GetString(weapon.WeaponName));
    }
}
