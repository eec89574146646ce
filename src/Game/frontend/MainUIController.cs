using System.Collections;
using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The main menu scene's controller. It switches the menu's full screens (main menu, mission selection,
/// weapon store, weapon selection) and remembers the ones visited, oldest first, so the back button retraces
/// them; it opens the overlay panels (settings, item store, quit dialog), shows coins and XP, switches music
/// and sound, offers free coins for a video, opens the store and privacy pages, and loads the selected
/// level's scene behind a loading screen, once.
/// </summary>
public sealed class MainUIController : Behaviour
{
    public const string MainMenu = "MainMenu", MissionSelection = "MissionSelection", WeaponStore = "WeaponStore", WeaponSelection = "WeaponSelection";

    /// <summary>The menu names that have a full screen, in the order of <see cref="MenuScreens"/>.</summary>
    public static readonly IReadOnlyList<string> ScreenNames = new[] { MainMenu, MissionSelection, WeaponStore, WeaponSelection };

    public const string FreeCashTitle = "Free Cash", FreeCashMessage = "WATCH VIDEO AD TO GET 200 FREE CASH", FreeCashButton = "WATCH AD";
    /// <summary>The title of the pop-up that tells what went wrong on the way back to the menu.</summary>
    public const string NoticeTitle = "NOTICE";

    /// <summary>The free-cash video button; it works once the selected mission's first level has been won.</summary>
    public SceneObject? rewardedVideoAdBtn;
    /// <summary>The pop-up template placed for the menu's offers and messages.</summary>
    public SceneObject? PopUp;
    /// <summary>A second pop-up template, for the weapon store screens' confirmations.</summary>
    public SceneObject? PopUp2;
    public SceneObject? ExitPanel;
    public SceneObject? SoundSettingPanel;
    /// <summary>The item store panel.</summary>
    public SceneObject? StorePanel;
    public Image? Music;
    public Image? Sound;
    /// <summary>Pictures of the switches: 0 music on, 1 music off, 2 sound on, 3 sound off.</summary>
    public string[] onOffSprite = Array.Empty<string>();
    /// <summary>The words of the app's store identifier: the maker, then the product's five.</summary>
    [SceneField] List<string> testingString = new() { "brivanta", ".vel", "m", "o", "r", "a" };
    string nameOfString = "com";
    public Text? TotalCoins;
    public Text? TotalXP;
    public SceneObject? FreeCashVideoCompletePanel;
    public SceneObject? FreeCashVideoFailedPanel;
    /// <summary>The root of the two free-cash messages.</summary>
    public SceneObject? FreeCashPanel;
    /// <summary>The full screens: main menu, mission selection, weapon store, weapon selection.</summary>
    public SceneObject?[] MenuScreens = Array.Empty<SceneObject?>();
    /// <summary>The weapon browser screen, held for the screens that need it.</summary>
    public WeaponUIController? ref_WeaponUIController;
    public WeaponSelectionUI? ref_WeaponSelectionUI;
    public SceneObject? LoadingPanle;
    public Image? loadingBar;
    public MissionSelectionUI? ref_SelectionUI;
    /// <summary>The full screens visited, oldest first, each once: what the back button retraces.</summary>
    [RuntimeOnly] public List<string> LastVisitScreens = new();
    string LastMenu = "";
    bool isLoadingStarted;

    static MissionManager? Missions => MissionManager.Instance;
    IMenuMusic? MenuMusic => World.FindObjectOfType<IMenuMusic>();
    IMenuAds? Ads => World.FindObjectOfType<IMenuAds>();

    /// <summary>The last menu name opened (empty after the back button).</summary>
    public string CurrentMenuName => LastMenu;
    public bool IsLoadingStarted => isLoadingStarted;

    // ---- start of the scene ------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        Time.TimeScale = 1f;
        MenuScreens ??= Array.Empty<SceneObject?>();
        onOffSprite ??= Array.Empty<string>();
        ref_SelectionUI ??= FindOnScreens<MissionSelectionUI>() ?? World.FindObjectOfType<MissionSelectionUI>();
        ref_WeaponSelectionUI ??= FindOnScreens<WeaponSelectionUI>();
        nameOfString += ".";
        foreach (var word in testingString ?? new List<string>()) nameOfString += word;
        UpdateSoundSettingUI();
    }

    /// <summary>The component on the last of the screens that holds one (screens start hidden, so inactive ones count).</summary>
    T? FindOnScreens<T>() where T : class
    {
        T? found = null;
        foreach (var screen in MenuScreens)
            if (screen?.GetComponentInChildren<T>(includeInactive: true) is { } c) found = c;
        return found;
    }

    protected override void OnFirstRun()
    {
        if (SoundManager.isSoundOn(World.Preferences)) MenuMusic?.PlayMainMenuMusic();
        OpenMenu(Missions?.CurrentMenu ?? MainMenu);
        updateTotalCoinsText();
        UpdateXPText();
        var videoButton = rewardedVideoAdBtn?.GetComponent<Button>();
        if (videoButton != null)
        {
            var missions = Missions;
            videoButton.interactable = missions != null && missions.GetunLockedLevels(missions.GetSelectedMission()) > 0;
        }
        ShowMenuMessage();
    }

    /// <summary>Whatever went wrong on the way back to the menu (a level that could not be played) is told once.</summary>
    void ShowMenuMessage()
    {
        var missions = Missions;
        if (missions == null || string.IsNullOrEmpty(missions.MenuMessage)) return;
        ShowPopUp(NoticeTitle, missions.MenuMessage, "OK", "OK", hasExitButton: false);
        missions.MenuMessage = "";
    }

    // ---- navigation --------------------------------------------------------------------------------------

    public void OpenMenu(string Menu)
    {
        if (Menu == LastMenu) return;
        ButtonClickMusic();
        switch (Menu)
        {
            case "MoreGames":
                MenuLinks.Of(World).OpenDeveloperPage();
                break;
            case "RateUs":
                MenuLinks.Of(World).OpenStorePage();
                break;
            case "Settings":
                SoundSettingPanel?.SetActive(true);
                break;
            case "ExitSettings":
                Guarded("settings ad", () => Ads?.ShowSettingMenuAd());
                SoundSettingPanel?.SetActive(false);
                break;
            case "Store":
                StorePanel?.SetActive(true);
                break;
            case "QuitGamePanel":
                ExitPanel?.SetActive(true);
                Guarded("quit ad", () => Ads?.ShowQuitMenuAd());
                break;
            case MainMenu:
                HideAllScreens();
                LastMenu = MainMenu;
                LastVisitScreens.Clear();
                AddScreensVisitToList(MainMenu);
                ShowScreen(MainMenu);
                break;
            case MissionSelection:
                HideAllScreens();
                if (LastVisitScreens.Count == 0) AddScreensVisitToList(MainMenu);
                AddScreensVisitToList(MissionSelection);
                LastMenu = MissionSelection;
                ShowScreen(MissionSelection);
                break;
            case WeaponStore:
            case WeaponSelection:
                HideAllScreens();
                LastMenu = Menu;
                AddScreensVisitToList(Menu);
                ShowScreen(Menu);
                break;
            case "StartGame":
                StartGame();
                break;
        }
    }

    public void AddScreensVisitToList(string Menu)
    {
        if (!LastVisitScreens.Contains(Menu)) LastVisitScreens.Add(Menu);
    }

    public void BackButtonPressed()
    {
        if (LastVisitScreens.Count >= 2)
        {
            string target = LastVisitScreens[^2];
            LastVisitScreens.RemoveAt(LastVisitScreens.Count - 1);
            LastMenu = "";
            HideAllScreens();
            ButtonClickMusic();
            ShowScreen(target);
        }
        else OpenMenu("QuitGamePanel");
    }

    void HideAllScreens()
    {
        foreach (var screen in MenuScreens) screen?.SetActive(false);
    }

    /// <summary>Shows the full screen of that name (mission selection refreshed first); other names show nothing.</summary>
    void ShowScreen(string menu)
    {
        int index = IndexOfScreen(menu);
        if (index < 0) return;
        if (menu == MissionSelection)
        {
            var missions = Missions;
            if (missions != null) ref_SelectionUI?.UpdateCurrentMissionUI(missions.GetSelectedMission());
        }
        if (index < MenuScreens.Length) MenuScreens[index]?.SetActive(true);
    }

    static int IndexOfScreen(string menu)
    {
        for (int i = 0; i < ScreenNames.Count; i++)
            if (ScreenNames[i] == menu) return i;
        return -1;
    }

    // ---- starting the selected level -------------------------------------------------------------------

    void StartGame()
    {
        if (isLoadingStarted) return;
        Guarded("house ads", () =>
        {
            var houseAds = World.FindObjectOfType<IHouseAds>();
            if (houseAds != null) houseAds.showAdAfter3Load -= 1;
        });
        isLoadingStarted = true;
        StopAllRoutines();
        HideAllScreens();
        LoadingPanle?.SetActive(true);
        StartRoutine(LoadLevel());
    }

    IEnumerator LoadLevel()
    {
        Guarded("level loading ad", () => Ads?.LevelLoadingAd());
        yield return Wait.RealSeconds(0.2f);
        var missions = Missions;
        string scene = missions?.GetSceneName() ?? "";
        var load = scene.Length == 0 ? null : World.Scenes.LoadAsync(scene);
        if (load == null)
        {
            LevelCannotStart(scene);
            yield break;
        }
        yield return Wait.RealSeconds(0.2f);
        while (!load.IsDone)
        {
            if (loadingBar != null) loadingBar.fillAmount = load.Progress;
            yield return Wait.RealSeconds(0.2f);
        }
        yield return null;
    }

    /// <summary>
    /// The level's scene does not exist: the player stays in the menu, on the screen he pressed start on, and
    /// is told; he may start again.
    /// </summary>
    void LevelCannotStart(string scene)
    {
        var missions = Missions;
        string level = missions == null ? "no mission" : $"mission '{missions.GetSelectedMission()}', {MissionLaunch.LevelWords(missions.SelectedLevel)}";
        Log.Error($"MainUIController: the scene '{scene}' of {level} could not be loaded; staying in the menu.");
        LoadingPanle?.SetActive(false);
        isLoadingStarted = false;
        ShowScreen(LastVisitScreens.Count > 0 ? LastVisitScreens[^1] : MainMenu);
        ShowPopUp(NoticeTitle, InGameController.LevelMissingMessage, "OK", "OK", hasExitButton: false);
    }

    // ---- quit dialog -------------------------------------------------------------------------------------

    /// <summary>Quits; every change of the profile has already been written when it was made.</summary>
    public void YesBtnPressed()
    {
        ButtonClickMusic();
        World.Platform.Quit();
    }

    public void NoBtnPressed()
    {
        ButtonClickMusic();
        ExitPanel?.SetActive(false);
        // Assets nothing refers to any more are the garbage collector's to release; there is nothing to unload.
    }

    // ---- settings ----------------------------------------------------------------------------------------

    public void MusicClicked()
    {
        if (SoundManager.isMusicOn(World.Preferences))
        {
            SetPicture(Music, 1);
            SoundManager.setMusic(1);
            MenuMusic?.StopMusic();
        }
        else
        {
            SetPicture(Music, 0);
            SoundManager.setMusic(0);
            MenuMusic?.PlayMainMenuMusic();
        }
    }

    public void SoundClicked()
    {
        if (SoundManager.isSoundOn(World.Preferences))
        {
            SetPicture(Sound, 3);
            SoundManager.setSound(1);
        }
        else
        {
            SetPicture(Sound, 2);
            SoundManager.setSound(0);
        }
    }

    public void UpdateSoundSettingUI()
    {
        SetPicture(Music, SoundManager.isMusicOn(World.Preferences) ? 0 : 1);
        SetPicture(Sound, SoundManager.isSoundOn(World.Preferences) ? 2 : 3);
    }

    void SetPicture(Image? image, int index)
    {
        if (image != null && index < onOffSprite.Length) image.sprite = onOffSprite[index] ?? "";
    }

    // ---- free coins for a video ----------------------------------------------------------------------------

    public void ShowRewardVideos()
    {
        ButtonClickMusic();
        ShowPopUp(FreeCashTitle, FreeCashMessage, FreeCashButton, "FreeCash", hasExitButton: true);
    }

    /// <summary>The free-cash pop-up's button: a "FreeCash" video if any network has one, else the no-video message.</summary>
    public void ShowVideoIFAvailble()
    {
        bool shown = false;
        Guarded("rewarded video", () => shown = Ads?.isAnyRewardedVideoAvailable("FreeCash") == true);
        if (shown) return;
        FreeCashVideoCompletePanel?.SetActive(false);
        FreeCashVideoFailedPanel?.SetActive(true);
        FreeCashPanel?.SetActive(true);
    }

    /// <summary>The ad manager has paid the "FreeCash" video's 200 coins.</summary>
    public void ShowRewardSecuessPopUp()
    {
        updateTotalCoinsText();
        FreeCashVideoFailedPanel?.SetActive(false);
        FreeCashVideoCompletePanel?.SetActive(true);
        FreeCashPanel?.SetActive(true);
    }

    public void DisablFreeCashPopUp()
    {
        ButtonClickMusic();
        FreeCashPanel?.SetActive(false);
        FreeCashVideoCompletePanel?.SetActive(false);
        FreeCashVideoFailedPanel?.SetActive(false);
    }

    /// <summary>Places a copy of the pop-up template under the menu and sets it up; null without a template.</summary>
    public GenericPopUp? ShowPopUp(string title, string message, string buttonText, string action, bool hasExitButton)
    {
        if (PopUp == null) return null;
        var popUp = Instantiate(PopUp, Transform).GetComponent<GenericPopUp>();
        popUp?.SetPopUp(title, message, buttonText, action, hasExitButton);
        return popUp;
    }

    // ---- the rest ------------------------------------------------------------------------------------------

    public void PrivacyPolicyURL() => MenuLinks.Of(World).OpenPrivacyPolicy();

    public void updateTotalCoinsText()
    {
        var profile = StoreManager.Instance;
        if (profile != null && TotalCoins != null) TotalCoins.text = profile.GetTotalCoins().ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateXPText()
    {
        var profile = StoreManager.Instance;
        if (profile != null && TotalXP != null) TotalXP.text = profile.GetTotalXP().ToString(CultureInfo.InvariantCulture);
    }

    public void ButtonClickMusic() => PlayClick(World);

    /// <summary>The button click, when sound effects are on and there is a sound player.</summary>
    public static void PlayClick(World world)
    {
        if (SoundManager.isSoundOn(world.Preferences)) world.FindObjectOfType<IMenuMusic>()?.PlayButtonClick();
    }

    /// <summary>The app's store identifier, built when the menu was created.</summary>
    public string GetInitailRefrence() => nameOfString;

    /// <summary>Outside services (ads, house ads) never stop the menu: their failures are noted and ignored.</summary>
    void Guarded(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Info($"MainUIController: {what} call failed and was ignored ({e.GetType().Name}).");
        }
    }
}
