using Velmora.Engine;
using Velmora.Engine.Content;
using Velmora.Engine.UI;
using Velmora.Game.Tests.Missions;
using Velmora.Kits;

namespace Velmora.Game.Tests.Hud;

/// <summary>The ad placement manager's side of the HUD: records every request; videos are ready or not.</summary>
sealed class TestAds : Behaviour, IInGameAds
{
    public readonly List<string> calls = new();
    public bool videoReady;

    public void ShowPauseMenuAd() => calls.Add("pause");
    public void ShowMissionCompleteAd(int levelNo) => calls.Add($"complete {levelNo}");
    public void ShowMissionFailedAd(int levelNo) => calls.Add($"failed {levelNo}");

    public bool isAnyRewardedVideoAvailable(string reward)
    {
        calls.Add($"video {reward}");
        return videoReady;
    }
}

/// <summary>The sound controller's side of the HUD: counts what was played.</summary>
sealed class TestSounds : Behaviour, IHudSounds
{
    public int clicks, hits, typing, musicStops, deaths;
    public void PlayButtonClick() => clicks++;
    public void PlayHitSound() => hits++;
    public void PlaytypeSound() => typing++;
    public void StopMusic() => musicStops++;
    public void PlayerDeathSound() => deaths++;
}

/// <summary>The weapon catalogue's grenade stock, as the HUD reads it and the kit takes from it.</summary>
sealed class TestGrenades : Behaviour, IGrenadeStock, IGrenadeHooks
{
    public int count;
    public int GetGrenadeCount() => count;
    public bool MayThrowGrenade() => count > 0;
    public void GrenadeThrown() => count--;
}

/// <summary>
/// A mission scene around the game's own HUD canvas template: the player with the kit's body, look, weapons
/// and this game's input, the session, a level template of test enemies, and the run-long profile, catalogue
/// and test services. The panel templates are the game's content files.
/// </summary>
sealed class HudScene
{
    public const string Mission = "Mission_1";
    /// <summary>Rewards and XP of the test mission's levels.</summary>
    public static readonly int[] Rewards = { 150, 333, 500 };
    public static readonly int[] Xps = { 40, 50, 60 };

    public HeadlessHost Host = null!;
    public World World => Host.World;
    public MissionManager Missions = null!;
    public StoreManager Profile = null!;
    public TestAds Ads = null!;
    public TestSounds Sounds = null!;
    public TestGrenades Grenades = null!;
    public InGameController Session = null!;
    public InGameUIController Hud = null!;
    public SceneObject Player = null!;
    public FirstPersonPlayer Body = null!;
    public InputControl Input = null!;
    public PlayerLook Look = null!;
    public SceneObject KitCanvas = null!;
    public SceneObject RPGButton = null!;
    public PanelGroup Map = null!;
    public int scenesBuilt;

    public _LevelManager Level => Session._levelManager!;

    public static Mission[] Catalogue() => new[]
    {
        new Mission
        {
            MissionName = Mission,
            SceneName = new[] { "Level-0", "Level-1", "Level-2" },
            reward = Rewards,
            Xp = Xps,
            MSG = new[] { "HOLD THE SQUARE", "DEFEND THE DOCKS", "HOLD THE PASS" },
            ObjectiveTimeOrKill = new[] { 3, 3, 3 },
        },
    };

    /// <summary>Starts a run at level <paramref name="level"/> of the test mission, whose waves hold <paramref name="waves"/> enemies.</summary>
    public static HudScene Start(int level = 0, int[]? waves = null, Action<Preferences>? profile = null)
    {
        var s = new HudScene { Host = new HeadlessHost() };
        var world = s.World;
        ContentLibrary.Mount(world, ContentLibrary.DefaultAssetsRoot, new[] { typeof(InGameUIController).Assembly });
        profile?.Invoke(world.Preferences);
        world.Preferences.SetInt(Mission, level);
        world.Preferences.SetString(MissionManager.SelectedMissionKey, Mission);
        s.Missions = Velmora.Game.Tests.Missions.Catalogue.Place(Catalogue());

        var services = new SceneObject("Services");
        s.Ads = services.AddComponent<TestAds>();
        s.Sounds = services.AddComponent<TestSounds>();
        s.Grenades = services.AddComponent<TestGrenades>();
        world.KeepAcrossLoads(services);
        s.Profile = new SceneObject("Profile").AddComponent<StoreManager>();

        waves ??= new[] { 2, 2 };
        for (int l = 0; l < Rewards.Length; l++)
        {
            world.Resources.Register(InGameController.LevelTemplatePath(Mission, l), LevelTemplate.Build($"Mission_{l + 1}", waves, waves));
            world.Scenes.Register($"Level-{l}", _ => s.Build());
        }
        world.Scenes.Register(InGameController.MainMenuScene, _ => new SceneObject("Menu"));
        world.Scenes.LoadNow($"Level-{level}");
        s.Host.Step(); // the level sets itself up at its first run
        return s;
    }

    void Build()
    {
        scenesBuilt++;
        Player = new SceneObject("Player");
        Body = Player.AddComponent<FirstPersonPlayer>();
        Input = Player.AddComponent<InputControl>();
        Look = Player.AddComponent<PlayerLook>();
        var weapons = new PlayerWeapons { firstWeapon = 2, switchTime = 0f };
        foreach (var name in new[] { "!Unarmed", "SHOTGUN-A1", "PISTOL", "Rifle QK", "RPG" })
        {
            var w = new SceneObject(name);
            w.SetParent(Player);
            w.AddComponent<Weapon>();
            weapons.weaponOrder.Add(w);
        }
        Player.AddComponent(weapons);
        Player.AddComponent<AutoFireTargeting>();

        KitCanvas = new SceneObject("KitCanvas");
        Map = new SceneObject("MapCanvas").AddComponent<PanelGroup>();

        var hudObject = World.Instantiate(World.Resources.Load("PrefabUI/HUDCanvas")!);
        Hud = hudObject.GetComponent<InGameUIController>()!;
        Hud.MapCanvas = Map;

        var session = new SceneObject("InGameController");
        Session = session.AddComponent<InGameController>();
        Session.Player = Player.Transform;
        Session.KitCanvas = KitCanvas;
        Session.JoyStick = Hud.JoyStick;
        RPGButton = new SceneObject("RPGButton");
        RPGButton.AddComponent<ScalePulse>();
        Session.RPGButton = RPGButton;
    }

    public BaseUI? Panel => Hud.CurrentPanel?.GetComponent<BaseUI>();

    /// <summary>The HUD canvas panels are placed under.</summary>
    public SceneObject Canvas() => Hud.Canvas_Ref!;

    /// <summary>Kills every enemy of the level, one report a frame, so the level is won.</summary>
    public void WinLevel()
    {
        while (!Session.isMissionComplete)
        {
            var enemy = Level.currentLevel.Enemies.Where(w => w.ActiveInHierarchy)
                .SelectMany(w => w.Children).First(e => !e.IsDestroyed).GetComponent<TestEnemy>()!;
            enemy.Kill();
            Host.Step();
        }
    }

    /// <summary>Kills <paramref name="count"/> enemies of the released waves.</summary>
    public void Kill(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Level.currentLevel.Enemies.Where(w => w.ActiveInHierarchy)
                .SelectMany(w => w.Children).First(e => !e.IsDestroyed).GetComponent<TestEnemy>()!.Kill();
            Host.Step();
        }
    }

    /// <summary>Steps until the result sequence has run to its end (time stands still).</summary>
    public void FinishResult() => Assert.True(Host.StepUntil(() => Hud.CurrentPanel != null && World.Clock.TimeScale == 0f, 2000));

    public void Press(string button)
    {
        Host.Input.SetButton(button, true);
        Host.Step();
        Host.Input.SetButton(button, false);
        Host.Step();
    }
}
