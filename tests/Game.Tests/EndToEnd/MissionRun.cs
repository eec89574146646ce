using Velmora.Engine;

namespace Velmora.Game.Tests.EndToEnd;

/// <summary>
/// One headless run of a level as the game plays it: a fresh profile, the level launched as the executable
/// launches it (managers, selection, the automatic player), its scene loaded by name. Steps the simulated
/// clock until the result panel has paid.
/// </summary>
sealed class MissionRun
{
    public HeadlessHost Host = null!;
    public World World => Host.World;
    public MissionLaunch Launch = null!;
    public MissionManager Missions => Launch.Missions!;
    public StoreManager Profile => Launch.Profile!;
    public WeaponsStoreController Catalogue => WeaponsStoreController.Instance!;
    public AutoPlayer Bot => Launch.Bot!;
    public InGameController Session = null!;
    public string Scene => Launch.Scene;

    /// <summary>The executable's headless frame: a run at this rate and the same seed is the same fight as its automatic run.</summary>
    public const float ExecutableFrame = 1f / 60f;

    public static MissionRun Start(string mission, int level, bool fight = true, int seed = 1, float frameSeconds = 1f / 30f,
        Action<Preferences>? profile = null)
    {
        var run = new MissionRun { Host = new HeadlessHost(new World(seed), frameSeconds) };
        var world = run.World;
        profile?.Invoke(world.Preferences);
        GameContent.Mount(world);
        world.Scenes.Register(InGameController.MainMenuScene, _ => new SceneObject("Menu"));
        world.Scenes.LoadNow(InGameController.MainMenuScene);
        run.Launch = MissionLaunch.Prepare(world, mission, level, autoplay: true, out var problem)
                     ?? throw new InvalidOperationException(problem);
        world.Scenes.LoadNow(run.Scene);
        run.Session = InGameController.Instance!;
        run.Bot.fight = fight;
        return run;
    }

    public BaseUI? ResultPanel => Session.ref_InGameUIController?.CurrentPanel?.GetComponent<BaseUI>();

    /// <summary>Plays until the result has been shown, or the game-time limit passes.</summary>
    public bool PlayToResult(float maxSeconds = 900f) =>
        Host.StepUntil(() => Launch.ResultShown, (int)(maxSeconds / Host.FrameSeconds));

    public int Kills => Launch.Kills;
}
