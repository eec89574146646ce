using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.EndToEnd;

/// <summary>
/// One headless run of a level as the game plays it: a fresh profile, the run-long managers from their
/// content file, the level selected in the catalogue, its scene loaded by name and the automatic player
/// attached. Steps the simulated clock until the result panel has paid.
/// </summary>
sealed class MissionRun
{
    public HeadlessHost Host = null!;
    public World World => Host.World;
    public MissionManager Missions = null!;
    public StoreManager Profile = null!;
    public WeaponsStoreController Catalogue = null!;
    public AutoPlayer Bot = null!;
    public InGameController Session = null!;
    public string Scene = "";

    public static MissionRun Start(string mission, int level, bool fight = true, int seed = 1, Action<Preferences>? profile = null)
    {
        var run = new MissionRun { Host = new HeadlessHost(new World(seed), 1f / 30f) };
        var world = run.World;
        profile?.Invoke(world.Preferences);
        GameContent.Mount(world);
        world.Scenes.Register(InGameController.MainMenuScene, _ => new SceneObject("Menu"));
        world.Scenes.LoadNow(InGameController.MainMenuScene);
        var managers = world.Instantiate(world.Resources.Load("Session/GameManagers")!);
        run.Missions = managers.GetComponent<MissionManager>()!;
        run.Profile = managers.GetComponent<StoreManager>()!;
        run.Catalogue = managers.GetComponent<WeaponsStoreController>()!;
        run.Missions.SetSelectedMission(mission);
        run.Missions.SelectedLevel = level;
        run.Scene = run.Missions.GetSceneName();
        world.Scenes.LoadNow(run.Scene);
        run.Session = InGameController.Instance!;
        run.Bot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        run.Bot.fight = fight;
        return run;
    }

    public BaseUI? ResultPanel => Session.ref_InGameUIController?.CurrentPanel?.GetComponent<BaseUI>();

    /// <summary>The result panel has counted everything up and time stands still.</summary>
    public bool ResultShown => ResultPanel is { IsPausePanel: false } && World.Clock.TimeScale == 0f;

    /// <summary>Plays until the result has been shown, or the game-time limit passes.</summary>
    public bool PlayToResult(float maxSeconds = 900f) =>
        Host.StepUntil(() => ResultShown, (int)(maxSeconds / Host.FrameSeconds));

    public int Kills => Session._levelManager?.GetTotalEnemiesKilled() ?? 0;
}
