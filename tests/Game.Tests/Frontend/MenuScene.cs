using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.Frontend;

/// <summary>
/// Stand-ins for the menu's outside services (the sound player, the ad placement manager, the house ads), which
/// count what the menu asks of them. Placed before the menu scene, so the menu finds them first.
/// </summary>
sealed class MenuServices : Behaviour, IMenuMusic, IMenuAds, IHouseAds
{
    public int Clicks, MenuMusicPlays, MusicStops, LevelLoadingAds, SettingsAds, QuitAds;
    public readonly List<string> VideosAsked = new();
    /// <summary>Whether a rewarded video is shown when asked for.</summary>
    public bool VideoReady { get; set; }
    public int HouseAdsShown;
    public int showAdAfter3Load { get; set; } = 3;

    public void PlayMainMenuMusic() => MenuMusicPlays++;
    public void StopMusic() => MusicStops++;
    public void PlayButtonClick() => Clicks++;
    public void LevelLoadingAd() => LevelLoadingAds++;
    public void ShowSettingMenuAd() => SettingsAds++;
    public void ShowQuitMenuAd() => QuitAds++;
    public void ShowAd() => HouseAdsShown++;

    public bool isAnyRewardedVideoAvailable(string reward)
    {
        VideosAsked.Add(reward);
        return VideoReady;
    }
}

/// <summary>The real main menu scene, headless, with counting stand-ins for its outside services.</summary>
sealed class MenuScene
{
    public HeadlessHost Host = null!;
    public World World => Host.World;
    public MainUIController Menu = null!;
    public MenuServices Services = null!;

    public static MenuScene Open(Action<Preferences>? profile = null, string? currentMenu = null, Action<World>? before = null)
    {
        var m = new MenuScene { Host = new HeadlessHost() };
        var world = m.World;
        profile?.Invoke(world.Preferences);
        GameContent.Mount(world);
        var services = new SceneObject("MenuServices");
        world.KeepAcrossLoads(services);
        m.Services = services.AddComponent<MenuServices>();
        before?.Invoke(world);
        if (currentMenu != null)
        {
            // The catalogue as a level's end leaves it: placed before the menu, which then keeps it.
            var managers = world.Instantiate(world.Resources.Load(MissionLaunch.ManagersTemplate)!);
            managers.GetComponent<MissionManager>()!.CurrentMenu = currentMenu;
        }
        world.Platform.ApplicationId = "com.brivanta.velmora";
        world.Scenes.LoadNow(InGameController.MainMenuScene);
        m.Host.Step();
        m.Menu = world.FindObjectOfType<MainUIController>()!;
        return m;
    }

    public SceneObject Canvas => Menu.SceneObject;
    public SceneObject Find(string path) => Canvas.FindChild(path) ?? throw new InvalidOperationException($"no '{path}' in the menu canvas");
    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    /// <summary>Clicks a button as the player would and lets a frame pass.</summary>
    public void Click(string path)
    {
        Assert.True(Find(path).GetComponent<Button>()!.Click(), $"'{path}' could not be clicked");
        Host.Step();
    }

    public string Text(string path) => Find(path).GetComponent<Text>()!.text;

    /// <summary>The full screens showing, by name.</summary>
    public string[] ScreensShown => Menu.MenuScreens.Where(s => s != null && s.ActiveSelf).Select(s => s!.Name).ToArray();

    public List<GenericPopUp> PopUps => World.FindObjectsOfType<GenericPopUp>();

    public MissionManager Missions => MissionManager.Instance!;
    public StoreManager Profile => StoreManager.Instance!;
}
