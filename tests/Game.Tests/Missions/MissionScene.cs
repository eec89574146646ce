/*
 * Builds in code what a mission test needs: level templates with waves of enemies, a player with
 * weapons, the HUD and the session controller. A test makes a level with LevelTemplate and hands
 * it to MissionScene.Start, which fills preferences, resources and the scene list and then loads
 * the Mission scene. That load runs Build, which creates the objects and wires them to the
 * controller by hand. Afterwards the test kills enemies, whose deaths go to the level manager
 * reached through the controller, and reads the result from the session, the HUD texts or the
 * recorded analytics events.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game.Tests.Missions;

/// <summary>An enemy of a test level: counts its alerts and reports its death to the level, as every enemy kind does.</summary>
sealed class TestEnemy : Behaviour, IEnemyAlert, ISpecialTarget
{
    public bool special;
    [RuntimeOnly] public int alerts;
    public bool IsSpecialTarget => special;
    public void GetAlert() => alerts++;

    public void Kill()
    {
        // Needs a running session that already has its level manager; without one the access
        // throws here and the enemy is not destroyed.
        InGameController.Instance!._levelManager!.EnemyDead(special);
        World.Destroy(SceneObject);
    }
}

/// <summary>Records what the session reports to both analytics paths, in order.</summary>
sealed class TestAnalytics : Behaviour, ILevelAnalytics, ILevelEventLog
{
    public readonly List<string> events = new();
    /// <summary>
    /// While true, each report is still recorded and then throws, so a test can see both that the
    /// call was made and how the caller copes.
    /// </summary>
    public bool fail;

    void Add(string e)
    {
        events.Add(e);
        if (fail) throw new InvalidOperationException("analytics service down");
    }

    public void AnalyticsScreenVisit(string screen) => Add($"screen_visit {screen}");
    public void Analytics_LevelStart(int levelNo) => Add($"level_start {levelNo}");
    public void Analytics_LevelComplete(int levelNo) => Add($"level_complete {levelNo}");
    public void Analytics_LevelComplete(string mission, int levelNo) => Add($"level_complete {mission} {levelNo}");
    public void Analytics_LevelFailed(int levelNo) => Add($"level_fail {levelNo}");
    public void Analytics_LevelFailed(string mission, int levelNo) => Add($"level_fail {mission} {levelNo}");
    /// <summary>
    /// The log prefix keeps these reports apart from the level_ ones in the shared list, so "log
    /// start 3" and "level_start 3" can be counted and ordered separately.
    /// </summary>
    public void LogEventlevelStart(int levelNo) => Add($"log start {levelNo}");
    public void LogEventMissionComplete(int levelNo) => Add($"log complete {levelNo}");
    public void LogEventMissionComplete(string missionType, int levelNo) => Add($"log complete {missionType} {levelNo}");
    public void LogEventMissionFailed(int levelNo) => Add($"log failed {levelNo}");
    public void LogEventMissionFailed(string missionType, int levelNo) => Add($"log failed {missionType} {levelNo}");
}

/// <summary>Level templates built in code: waves of test enemies under a level manager, with a start point.</summary>
static class LevelTemplate
{
    /// <summary>
    /// Wave w gets waveSizes[w] enemies: { 2, 1 } gives Wave 0 with Enemy 0.0 and 0.1, and Wave 1
    /// with Enemy 1.0. A size of 0 gives an empty wave. nextWave is passed on unchanged, and its
    /// length is not checked against the number of waves.
    /// </summary>
    public static SceneObject Build(string name, int[] waveSizes, int[] nextWave, Action<_Level, SceneObject>? configure = null)
    {
        var root = SceneObject.CreateTemplate(name);
        var manager = root.AddComponent<_LevelManager>();
        var start = SceneObject.CreateTemplate("PlayerStart");
        start.SetParent(root);
        start.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 20);
        var waves = new List<SceneObject>();
        for (int w = 0; w < waveSizes.Length; w++)
        {
            var wave = SceneObject.CreateTemplate($"Wave {w}");
            wave.SetParent(root);
            for (int e = 0; e < waveSizes[w]; e++)
            {
                var enemy = SceneObject.CreateTemplate($"Enemy {w}.{e}");
                enemy.SetParent(wave);
                enemy.AddComponent<TestEnemy>();
            }
            waves.Add(wave);
        }
        manager.currentLevel = new _Level { playerPos = start.Transform, Enemies = waves.ToArray(), nextWave = nextWave };
        // Runs after the level data is filled, so the callback can replace any of it or add
        // children to the root, for example with Point.
        configure?.Invoke(manager.currentLevel, root);
        return root;
    }

    public static SceneObject Point(SceneObject root, string name)
    {
        var p = SceneObject.CreateTemplate(name);
        p.SetParent(root);
        return p;
    }
}

/// <summary>
/// A mission scene built in code: the catalogue (kept across loads), the player with the kit's weapon order,
/// the HUD, the on-screen controls and the session controller, loaded for the selected mission and level.
/// </summary>
sealed class MissionScene
{
    /// <summary>
    /// Build adds one weapon object per name in this order, so an index here is also the index in
    /// weaponOrder: 2 is PISTOL and 11 is RPG. Moving a name shifts the slots after it.
    /// </summary>
    public static readonly string[] KitWeapons =
    {
        "!Unarmed", "SHOTGUN-A1", "PISTOL", "Rifle QK", "Rifle SMG-3", "RIfle PDR", "CARBINE-AD", "HMG",
        "THUMPER", "SHOTGUN-HG", "BLASTER-HG2", "RPG", "GRENADE", "!Reserved",
    };

    /// <summary>
    /// The fields are filled in stages: Host first, Missions and Analytics before the load, the
    /// scene objects by Build during it. Analytics stays null when Start is called with
    /// withAnalytics false.
    /// </summary>
    public HeadlessHost Host = null!;
    public World World => Host.World;
    public MissionManager Missions = null!;
    public TestAnalytics Analytics = null!;
    public InGameController Session = null!;
    public InGameUIController Hud = null!;
    public SceneObject Player = null!;
    public FirstPersonPlayer Body = null!;
    public PlayerWeapons Weapons = null!;
    public InputControl Input = null!;
    public PlayerWalker Walker = null!;
    public SceneObject JoyStick = null!, HudJoyStick = null!, FireButton = null!, RPGButton = null!, BeginPanel = null!, KitCanvas = null!;
    public Text Counter = null!, Objective = null!;
    public PanelGroup Controls = null!;
    public SessionCamera[] Cameras = null!;

    /// <summary>
    /// Read from the session at each access, so it follows a change of level; null while the
    /// session has none.
    /// </summary>
    public _LevelManager? Level => Session._levelManager;

    /// <summary>
    /// Inside this class the plain name Catalogue means this method, so the helper class of the
    /// same name has to be written with its namespace.
    /// </summary>
    public static Mission[] Catalogue() => new[]
    {
        Velmora.Game.Tests.Missions.Catalogue.Mission("Mission_1", 8),
        Velmora.Game.Tests.Missions.Catalogue.Mission("Mission_2", 10),
        Velmora.Game.Tests.Missions.Catalogue.Mission("Survival Mission", 3),
        Velmora.Game.Tests.Missions.Catalogue.Mission("Bonus Mission", 1),
    };

    /// <summary>
    /// Starts a run, selects the mission and level, registers the templates and loads the mission scene.
    /// Errors the start provokes on purpose are named in <paramref name="expectedErrors"/>.
    /// </summary>
    public static MissionScene Start(string mission, int level, IDictionary<string, SceneObject> templates,
        Action<Preferences>? profile = null, bool withAnalytics = true, Action<World>? mountContent = null,
        Action<World>? populate = null, params string[] expectedErrors)
    {
        var s = new MissionScene { Host = new HeadlessHost(), populate = populate };
        // Announced before anything else runs, so that errors raised during the load are already
        // expected.
        foreach (var e in expectedErrors) s.Host.ExpectError(e);
        var world = s.World;
        mountContent?.Invoke(world);
        // Runs before the selection is written, so a profile cannot change which mission and level
        // are started through these two keys.
        profile?.Invoke(world.Preferences);
        world.Preferences.SetInt(mission, level);
        world.Preferences.SetString(MissionManager.SelectedMissionKey, mission);
        s.Missions = Velmora.Game.Tests.Missions.Catalogue.Place(Catalogue());
        if (withAnalytics)
        {
            var services = new SceneObject("Services");
            s.Analytics = services.AddComponent<TestAnalytics>();
            // The services object is created before the load and has to survive it, or the events
            // would have no receiver in the new scene.
            world.KeepAcrossLoads(services);
        }
        // The test's templates go in before AddResultPanels, which only fills paths that are still
        // free.
        foreach (var (path, t) in templates) world.Resources.Register(path, t);
        AddResultPanels(world);
        world.Scenes.Register(InGameController.MainMenuScene, _ => new SceneObject("Menu"));
        // Each run of this factory calls Build again and overwrites the object fields, so
        // references a test saved before a reload still point at the old scene.
        world.Scenes.Register("Mission", _ => s.Build());
        world.Scenes.LoadNow("Mission");
        return s;
    }

    /// <summary>
    /// Bare panels where the HUD places its pause and result panels (a missing one is an error); content a test
    /// mounts or templates it gives keep their own.
    /// </summary>
    public static void AddResultPanels(World world)
    {
        // The panel is named after the part behind the first slash: "a/b" gives "b". Without a
        // slash IndexOf returns -1, the slice starts at 0 and the whole path is the name.
        foreach (var path in new[] { InGameUIController.PausePanelPath, InGameUIController.MissionCompletedPath, InGameUIController.MissionFailedPath })
            if (!world.Resources.Exists(path)) world.Resources.Register(path, SceneObject.CreateTemplate(path[(path.IndexOf('/') + 1)..]));
    }

    public static MissionScene Start(string mission, int level, SceneObject template, Action<Preferences>? profile = null) =>
        Start(mission, level, new Dictionary<string, SceneObject> { [InGameController.LevelTemplatePath(mission, level)] = template }, profile);

    /// <summary>Objects a test adds to the scene before the session (a scene-wide level manager).</summary>
    Action<World>? populate;

    void Build()
    {
        // Comes first, so that objects a test adds exist before the session component is created.
        populate?.Invoke(World);
        Player = new SceneObject("Player");
        Body = Player.AddComponent<FirstPersonPlayer>();
        Input = Player.AddComponent<InputControl>();
        Walker = Player.AddComponent<PlayerWalker>();
        // Kept off the player until the loop below has filled weaponOrder, so the component finds
        // its list complete when it is attached.
        Weapons = new PlayerWeapons { firstWeapon = 2 };
        foreach (var name in KitWeapons)
        {
            var w = new SceneObject(name);
            w.SetParent(Player);
            w.AddComponent<Weapon>();
            Weapons.weaponOrder.Add(w);
        }
        Player.AddComponent(Weapons);
        var cam0 = new SceneObject("Camera");
        cam0.SetParent(Player);
        var cam1 = new SceneObject("Weapon Camera");
        cam1.SetParent(Player);
        Cameras = new[] { cam0.AddComponent<SessionCamera>(), cam1.AddComponent<SessionCamera>() };
        Cameras[1].farClip = 300f;

        var canvas = new SceneObject("Canvas");
        SceneObject Ui(string name) { var o = new SceneObject(name); o.SetParent(canvas); return o; }
        JoyStick = Ui("JoyStick");
        HudJoyStick = Ui("HudJoyStick");
        FireButton = Ui("FireButton");
        RPGButton = Ui("RPGButton");
        RPGButton.AddComponent<ScalePulse>();
        BeginPanel = Ui("BeginGamePanel");
        KitCanvas = Ui("KitCanvas");
        Counter = Ui("EnemyLeft").AddComponent<Text>();
        // The objective text sits on the begin panel itself, so hiding the panel hides the text
        // too.
        Objective = BeginPanel.AddComponent<Text>();
        Controls = Ui("GameControls").AddComponent<PanelGroup>();
        // Starts hidden, so finding the controls active later means other code switched them on.
        Controls.SceneObject.SetActive(false);

        var hudObj = new SceneObject("HUD");
        Hud = hudObj.AddComponent<InGameUIController>();
        Hud.JoyStick = HudJoyStick;
        Hud.FireButton = FireButton;
        Hud.AutoFireImage = Ui("AutoFireSwitch").AddComponent<Image>();

        var sessionObj = new SceneObject("InGameController");
        Session = sessionObj.AddComponent<InGameController>();
        // These references are set after AddComponent and are therefore still missing while the
        // component is being added; code that needs them has to run later.
        Session.Player = Player.Transform;
        Session.PlayerCameras = Cameras;
        Session.GameControls = Controls;
        Session.JoyStick = JoyStick;
        Session.KitCanvas = KitCanvas;
        Session.MissionText = Objective;
        Session.BeginGamePanel = BeginPanel;
        Session.RPGButton = RPGButton;
        Session.EnemyLeftText = Counter;
    }

    /// <summary>Steps until every weapon switch has finished.</summary>
    public void Settle() => Host.Advance(0.5f);

    public string[] ActiveWeapons() => Weapons.weaponOrder.Where(w => w.ActiveSelf).Select(w => w.Name).ToArray();

    public string[] UnlockedNames() => Session.UnlockedWeapons.Select(w => w.Name).ToArray();

    public SceneObject Wave(int w) => Level!.currentLevel.Enemies[w];

    /// <summary>
    /// Destroyed enemies are left out, so indexes shift as a wave shrinks. The result is a new
    /// array, which lets Kill destroy enemies while looping over it.
    /// </summary>
    public TestEnemy[] Enemies(int w) => Wave(w).Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<TestEnemy>()!).ToArray();

    /// <summary>
    /// Kills the first living enemies of the wave in child order, with one step after the last of
    /// them. A count above the number left kills just those: Kill(0, 5) with 3 alive kills 3.
    /// </summary>
    public void Kill(int wave, int count)
    {
        foreach (var e in Enemies(wave).Take(count)) e.Kill();
        Host.Step();
    }

    /// <summary>
    /// Matches the whole text, number included, and needs a scene started with analytics.
    /// </summary>
    public int Count(string evt) => Analytics.events.Count(e => e == evt);
}
