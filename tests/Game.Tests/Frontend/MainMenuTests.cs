/*
 * Opens the main menu scene with a chosen profile, works it by button paths or menu names, and
 * checks what is on screen and what the services recorded. Stored preferences are written in the
 * callback given to MenuScene.Open, because the menu reads them as it opens. OpenMenu adds to the
 * visit list and the back button takes from it, so tests compare that list with the screens shown.
 * Counters such as clicks or music plays run on from the opening, so several tests note their
 * value first and compare the difference.
 */
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.Frontend;

/// <summary>The main menu scene as the game ships it: its screens, visit list and back button, dialogs and counters.</summary>
[Collection("World")]
public class MainMenuTests
{
    /// <summary>
    /// These are object names, as ScreensShown reports them; the visit list and OpenMenu use
    /// shorter menu names, such as MainMenu for MainMenuScreen.
    /// </summary>
    const string Main = "MainMenuScreen", Selection = "MissionSelectionScreen", WeaponStore = "WeaponStoreScreen";
    /// <summary>
    /// Button paths start below the canvas, as Click and Find expect them.
    /// </summary>
    const string Play = "Screens/MainMenuScreen/PlayButton", Weapons = "Screens/MainMenuScreen/WeaponsButton";
    const string Back = "Screens/MissionSelectionScreen/BackButton", StoreBack = "Screens/WeaponStoreScreen/BackButton";
    const string Start = "Screens/MissionSelectionScreen/StartButton";

    /// <summary>
    /// A mission's stored number is its count of levels won, which is also the index of the next
    /// level: 1 means the first is won and index 1, shown as level 2, comes up.
    /// </summary>
    static void Won(Preferences p, string mission = "Mission_2") => p.SetInt(mission, 1);

    [Fact]
    public void The_menu_opens_on_the_main_menu_with_the_profile_s_coins_and_xp()
    {
        var m = MenuScene.Open(p =>
        {
            p.SetString(StoreManager.InitialCurrencyKey, "Set"); // a profile that has played
            p.SetInt(StoreManager.TotalCoinsKey, 1250);
            p.SetInt(StoreManager.TotalXPKey, 190);
        });
        Assert.Equal(new[] { Main }, m.ScreensShown);
        Assert.Equal(new[] { "MainMenu" }, m.Menu.LastVisitScreens);
        Assert.Equal("1250", m.Text("TopBar/Coins/Value"));
        Assert.Equal("190", m.Text("TopBar/XP/Value"));
        Assert.Equal("com.brivanta.velmora", m.Menu.GetInitailRefrence());
        Assert.Equal(1f, m.World.Clock.TimeScale);
        Assert.Equal(1, m.Services.MenuMusicPlays);
        Assert.Equal("v" + GameVersion.Current, m.Text("Version"));
    }

    [Fact]
    public void The_back_button_retraces_the_visited_screens_and_at_the_main_menu_opens_the_quit_dialog()
    {
        var m = MenuScene.Open();
        m.Click(Play);
        // Opened by name from mission selection, to make the visit list three deep before going
        // back.
        m.Menu.OpenMenu("WeaponStore");
        Assert.Equal(new[] { "MainMenu", "MissionSelection", "WeaponStore" }, m.Menu.LastVisitScreens);
        Assert.Equal(new[] { WeaponStore }, m.ScreensShown);

        m.Click(StoreBack);
        Assert.Equal(new[] { Selection }, m.ScreensShown);
        Assert.Equal(new[] { "MainMenu", "MissionSelection" }, m.Menu.LastVisitScreens);
        m.Click(Back);
        Assert.Equal(new[] { Main }, m.ScreensShown);
        Assert.Equal(new[] { "MainMenu" }, m.Menu.LastVisitScreens);
        Assert.False(m.Shown("ExitPanel"));
        // With the main menu alone in the list there is nothing to return to, so the quit dialog
        // opens over it and the screen stays.
        m.Menu.BackButtonPressed();
        Assert.True(m.Shown("ExitPanel"));
        Assert.Equal(new[] { Main }, m.ScreensShown);
        Assert.Equal(1, m.Services.QuitAds);
    }

    [Fact]
    public void Opening_the_menu_already_open_plays_no_click_and_changes_nothing()
    {
        var m = MenuScene.Open();
        m.Click(Play);
        int clicks = m.Services.Clicks;
        var visits = m.Menu.LastVisitScreens.ToArray();
        m.Menu.OpenMenu("MissionSelection");
        Assert.Equal(clicks, m.Services.Clicks);
        Assert.Equal(visits, m.Menu.LastVisitScreens);
        Assert.Equal(new[] { Selection }, m.ScreensShown);
        // After the back button nothing counts as open, so the same screen opens again, with its click.
        m.Click(Back);
        m.Click(Play);
        // One click for Back and one for Play; the repeated OpenMenu above added none.
        Assert.Equal(clicks + 2, m.Services.Clicks);
    }

    [Fact]
    public void The_return_after_a_won_level_opens_mission_selection_and_back_leads_to_the_main_menu()
    {
        var m = MenuScene.Open(p => Won(p), currentMenu: "MissionSelection");
        Assert.Equal(new[] { Selection }, m.ScreensShown);
        // The main menu is put in the list although it was not shown, which gives the back button
        // somewhere to go.
        Assert.Equal(new[] { "MainMenu", "MissionSelection" }, m.Menu.LastVisitScreens);
        Assert.Equal("LEVEL 2/10", m.Text("Screens/MissionSelectionScreen/Card/LevelNo"));
        m.Menu.BackButtonPressed();
        Assert.Equal(new[] { Main }, m.ScreensShown);
    }

    [Fact]
    public void Start_pressed_twice_loads_the_selected_level_once()
    {
        var m = MenuScene.Open();
        int loads = 0;
        // Subscribed before Start is pressed, so no load of the level's scene can be missed.
        m.World.Scenes.SceneLoaded += s => { if (s.Name == "ArabicScene") loads++; };
        m.Click(Play);
        m.Click(Start);
        // The second press goes straight to the menu, because the first has already hidden the
        // screen with the button.
        m.Menu.OpenMenu("StartGame");
        Assert.True(m.Menu.IsLoadingStarted);
        Assert.True(m.Shown("LoadingPanel"));
        Assert.Empty(m.ScreensShown);
        Assert.Equal(2, m.Services.showAdAfter3Load);
        m.Host.StepUntil(() => loads > 0, 600);
        // Time for a second load to show itself, if the second press had queued one; the counts
        // below must not have moved.
        m.Host.Advance(2f);
        Assert.Equal(1, loads);
        Assert.Equal(1, m.Services.LevelLoadingAds);
        Assert.Equal(2, m.Services.showAdAfter3Load);
        Assert.NotNull(InGameController.Instance);
    }

    [Fact]
    public void A_level_whose_scene_does_not_exist_leaves_the_player_in_the_menu_with_a_message()
    {
        // Mission_2's fourth level, its scene named as one the game does not have.
        var m = MenuScene.Open(p => p.SetInt("Mission_2", 3));
        // Changed after the menu has opened and before Start. The stored 3 selects this same
        // index, so the missing scene is the one that gets loaded.
        MissionManager.Instance!.TotalMissions.First(t => t.MissionName == "Mission_2").SceneName[3] = "NoSuchPort";
        // Announced before the load, because the error is logged while the host advances below.
        m.Host.ExpectError("NoSuchPort");
        m.Click(Play);
        m.Click(Start);
        m.Host.Advance(1f);
        Assert.Equal(InGameController.MainMenuScene, m.World.ActiveScene.Name);
        Assert.False(m.Shown("LoadingPanel"));
        // This flag has to be cleared after a failed load, or the menu would take the next Start
        // for a repeated press and ignore it.
        Assert.False(m.Menu.IsLoadingStarted);
        Assert.Equal(new[] { Selection }, m.ScreensShown);
        var popUp = Assert.Single(m.PopUps);
        Assert.Equal(InGameController.LevelMissingMessage, popUp.MsgText!.text);
        Assert.False(popUp.ExitButton!.ActiveSelf);
        Assert.True(m.World.Log.Contains("the scene 'NoSuchPort' of mission 'Mission_2', level index 3 (level 4) could not be loaded", LogLevel.Error));
        // The player may choose another level and start again.
        m.Click("Screens/MissionSelectionScreen/PreviousLevel");
        // The notice is closed before trying again from the level one step back, whose scene name
        // was left alone.
        popUp.ClosePopUp();
        m.Click(Start);
        Assert.True(m.Menu.IsLoadingStarted);
    }

    [Fact]
    public void The_catalogue_s_menu_message_is_shown_once_in_a_pop_up()
    {
        // Without a message in the catalogue the same opening shows no pop-up.
        Assert.Empty(MenuScene.Open(currentMenu: "MissionSelection").PopUps);
        // The managers are created before the menu opens, so the message is already waiting when
        // the menu looks for it.
        var again = MenuScene.Open(before: w =>
        {
            var managers = w.Instantiate(w.Resources.Load(MissionLaunch.ManagersTemplate)!);
            managers.GetComponent<MissionManager>()!.MenuMessage = InGameController.LevelMissingMessage;
        });
        var popUp = Assert.Single(again.PopUps);
        Assert.Equal(MainUIController.NoticeTitle, popUp.popUpTitleText!.text);
        Assert.Equal(InGameController.LevelMissingMessage, popUp.MsgText!.text);
        // Emptied once shown, so the next opening of the menu does not repeat it.
        Assert.Equal("", again.Missions.MenuMessage);
    }

    /// <summary>
    /// The threshold is one won level: with 0 stored the button is disabled, with 1 it can be
    /// pressed.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_free_cash_button_works_once_the_selected_mission_s_first_level_is_won(int progress, bool interactable)
    {
        var m = MenuScene.Open(p => p.SetInt("Mission_2", progress));
        Assert.Equal(interactable, m.Find("Screens/MainMenuScreen/FreeCashButton").GetComponent<Button>()!.IsInteractable);
    }

    [Theory]
    [InlineData(false, "FailedPanel")]
    [InlineData(true, null)]
    public void The_free_cash_pop_up_asks_for_a_video_and_says_when_there_is_none(bool ready, string? message)
    {
        // A won level is needed here, since the free cash button is disabled without one.
        var m = MenuScene.Open(p => Won(p));
        m.Services.VideoReady = ready;
        m.Click("Screens/MainMenuScreen/FreeCashButton");
        var popUp = Assert.Single(m.PopUps);
        Assert.Equal(new[] { "Free Cash", "WATCH VIDEO AD TO GET 200 FREE CASH", "WATCH AD", "EXIT" },
            new[] { popUp.popUpTitleText!.text, popUp.MsgText!.text, popUp.ButtonText!.text, popUp.ExitButtonText!.text });
        Assert.True(popUp.ExitButton!.ActiveSelf);
        // Click wants a path below the canvas, so the canvas path and the slash after it are cut
        // off: with a canvas path of 6 characters the rest starts at index 7.
        m.Click(popUp.SceneObject.Path[(m.Canvas.Path.Length + 1)..] + "/Window/ActionButton");
        Assert.Empty(m.PopUps);
        Assert.Equal(new[] { "FreeCash" }, m.Services.VideosAsked);
        // With a video ready the panel stays closed until the reward comes; without one it opens
        // at once on its failed message.
        Assert.Equal(message != null, m.Shown("FreeCashPanel"));
        if (message != null) Assert.True(m.Shown("FreeCashPanel/Window/" + message));

        // The ad manager pays and tells the menu; the message shows the new balance.
        m.Profile.addCoins(200);
        // Where the failed message is already showing, the completed one has to replace it, and
        // the coin counter has to be refreshed from the profile.
        m.Menu.ShowRewardSecuessPopUp();
        Assert.True(m.Shown("FreeCashPanel/Window/CompletePanel"));
        Assert.False(m.Shown("FreeCashPanel/Window/FailedPanel"));
        Assert.Equal("200", m.Text("TopBar/Coins/Value"));
        m.Click("FreeCashPanel/Window/OkButton");
        Assert.False(m.Shown("FreeCashPanel"));
    }

    /// <summary>
    /// The preferences store the switches inverted: 0 is on and 1 is off. The rows start with one
    /// switch on and the other off and give the picture and number expected after both are flipped,
    /// so a mix-up between the two would show.
    /// </summary>
    [Theory]
    [InlineData(true, false, "UI/ToggleOff", 1, "UI/ToggleOn", 0)]
    [InlineData(false, true, "UI/ToggleOn", 0, "UI/ToggleOff", 1)]
    public void The_music_and_sound_switches_change_their_pictures_and_stored_values(bool musicOn, bool soundOn,
        string musicPicture, int music, string soundPicture, int sound)
    {
        var m = MenuScene.Open(p => { p.SetInt(SoundManager.MusicKey, musicOn ? 0 : 1); p.SetInt(SoundManager.SoundKey, soundOn ? 0 : 1); });
        var musicImage = m.Find("SettingsPanel/Window/MusicSwitch").GetComponent<Image>()!;
        var soundImage = m.Find("SettingsPanel/Window/SoundSwitch").GetComponent<Image>()!;
        Assert.Equal(musicOn ? "UI/ToggleOn" : "UI/ToggleOff", musicImage.sprite);
        Assert.Equal(soundOn ? "UI/ToggleOn" : "UI/ToggleOff", soundImage.sprite);
        // Noted after opening, because a menu opened with music on has already started it once.
        int stops = m.Services.MusicStops, plays = m.Services.MenuMusicPlays;

        m.Click("Screens/MainMenuScreen/SettingsButton");
        Assert.True(m.Shown("SettingsPanel"));
        m.Click("SettingsPanel/Window/MusicSwitch");
        m.Click("SettingsPanel/Window/SoundSwitch");
        Assert.Equal((musicPicture, music), (musicImage.sprite, m.World.Preferences.GetInt(SoundManager.MusicKey)));
        Assert.Equal((soundPicture, sound), (soundImage.sprite, m.World.Preferences.GetInt(SoundManager.SoundKey)));
        // Music switched off stops it; switched on starts the menu music again.
        Assert.Equal(musicOn ? stops + 1 : stops, m.Services.MusicStops);
        Assert.Equal(musicOn ? plays : plays + 1, m.Services.MenuMusicPlays);

        m.Click("SettingsPanel/Window/DoneButton");
        Assert.False(m.Shown("SettingsPanel"));
        // Counted after the panel has been opened, used and closed, so the whole visit may bring
        // one ad.
        Assert.Equal(1, m.Services.SettingsAds);
    }

    [Fact]
    public void The_quit_dialog_closes_on_no_and_quits_on_yes()
    {
        var m = MenuScene.Open();
        m.Click("Screens/MainMenuScreen/QuitButton");
        Assert.True(m.Shown("ExitPanel"));
        m.Click("ExitPanel/Window/NoButton");
        Assert.False(m.Shown("ExitPanel"));
        // Answering No must leave the quit request unset; the test platform records the request,
        // so the test can read it after Yes.
        Assert.False(m.World.Platform.QuitRequested);
        m.Click("Screens/MainMenuScreen/QuitButton");
        m.Click("ExitPanel/Window/YesButton");
        Assert.True(m.World.Platform.QuitRequested);
    }

    [Fact]
    public void The_store_rate_us_more_games_and_privacy_buttons_open_their_pages()
    {
        var m = MenuScene.Open();
        m.Click("Screens/MainMenuScreen/RateUsButton");
        m.Click("Screens/MainMenuScreen/MoreGamesButton");
        // The store button opens a panel inside the menu and no page, so it adds nothing to the
        // list of addresses below.
        m.Click("Screens/MainMenuScreen/StoreButton");
        Assert.True(m.Shown("StorePanel"));
        m.Click("StorePanel/Window/BackButton");
        Assert.False(m.Shown("StorePanel"));
        m.Click("Screens/MainMenuScreen/SettingsButton");
        m.Click("SettingsPanel/Window/PrivacyButton");
        // Addresses are compared in the order of the clicks: rate us, more games, then privacy.
        // Moving a click above means moving its entry here.
        Assert.Equal(new[]
        {
            MenuLinks.DefaultStorePageUrl + "com.brivanta.velmora",
            MenuLinks.DefaultDeveloperPageUrl,
            MenuLinks.DefaultPrivacyPolicyUrl,
        }, m.World.Platform.OpenedUrls);
    }
}
