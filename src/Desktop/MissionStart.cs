using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Desktop;

/// <summary>
/// A mission's level asked for on the command line: the run-long managers are placed from their content file,
/// the mission and level are selected in the catalogue as the mission screens would, and the level's scene is
/// the one to open. With autoplay the automatic player joins every mission scene that loads.
/// </summary>
sealed class MissionStart
{
    public const string ManagersTemplate = "Session/GameManagers";

    MissionStart(MissionManager missions, StoreManager? profile, string scene)
    {
        Missions = missions;
        Profile = profile;
        Scene = scene;
    }

    public MissionManager Missions { get; }
    public StoreManager? Profile { get; }
    /// <summary>The scene of the selected level.</summary>
    public string Scene { get; }
    /// <summary>The automatic player of the scene now playing, if autoplay is on.</summary>
    public AutoPlayer? Bot { get; private set; }

    /// <summary>Coins and XP in the profile when the level started, to tell what it paid.</summary>
    public int CoinsAtStart { get; private set; }
    public int XpAtStart { get; private set; }

    /// <summary>Selects the level; null and a message when the mission, the level, its scene or its template does not exist.</summary>
    public static MissionStart? Prepare(World world, DesktopOptions options, out string? problem)
    {
        problem = null;
        var template = world.Resources.Load(ManagersTemplate);
        var placed = template == null ? null : world.Instantiate(template);
        var missions = placed?.GetComponent<MissionManager>() ?? MissionManager.Instance;
        if (missions == null)
        {
            problem = $"The game's managers ('{ManagersTemplate}') could not be loaded.";
            return null;
        }
        string name = options.Mission ?? (options.PlaysSelectedMission ? missions.GetSelectedMission() : DesktopCommandLine.DefaultMission);
        int levels = missions.GetTotalLevel(name);
        if (levels == 0)
        {
            var names = missions.TotalMissions.Select(m => m.MissionName);
            problem = $"Unknown mission '{name}'. Missions: {string.Join(", ", names)}.";
            return null;
        }
        if (options.Level is { } wanted && wanted >= levels)
        {
            problem = $"Mission '{name}' has levels 0 to {levels - 1}; there is no level {wanted}.";
            return null;
        }
        missions.SetSelectedMission(name);
        if (options.Level is { } level) missions.SelectedLevel = level;
        string scene = missions.GetSceneName();
        if (!world.Scenes.IsRegistered(scene))
        {
            problem = $"Level {missions.SelectedLevel} of mission '{name}' plays in the scene '{scene}', which the game does not have yet.";
            return null;
        }
        string levelTemplate = InGameController.LevelTemplatePath(name, missions.SelectedLevel);
        if (!world.Resources.Exists(levelTemplate))
        {
            problem = $"Level {missions.SelectedLevel} of mission '{name}' has no level template ('{levelTemplate}') yet; its scene '{scene}' is ready.";
            return null;
        }
        var start = new MissionStart(missions, placed?.GetComponent<StoreManager>() ?? StoreManager.Instance, scene);
        world.Log.Info($"Mission '{name}', level {missions.SelectedLevel}: scene {scene}{(options.Autoplay ? ", automatic player" : "")}.");
        if (options.Autoplay) world.Scenes.SceneLoaded += start.AttachBot;
        return start;
    }

    /// <summary>Every mission scene (one with a session) gets the automatic player.</summary>
    void AttachBot(Scene scene)
    {
        Bot = null;
        if (InGameController.Instance == null) return;
        Bot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        CoinsAtStart = Profile?.GetTotalCoins() ?? 0;
        XpAtStart = Profile?.GetTotalXP() ?? 0;
    }

    /// <summary>The result panel has counted everything up and waits for a button (time stands still).</summary>
    public static bool ResultShown(World world)
    {
        var session = InGameController.Instance;
        if (session == null || !(session.isMissionComplete || session.isGameOver)) return false;
        var panel = session.ref_InGameUIController?.CurrentPanel?.GetComponent<BaseUI>();
        return panel is { IsPausePanel: false } && world.Clock.TimeScale == 0f;
    }

    /// <summary>The closing line of an automatic run: "result: won kills=K coins=C xp=X" (or lost).</summary>
    public string ResultLine()
    {
        var session = InGameController.Instance;
        string outcome = session?.isMissionComplete == true ? "won" : session?.isGameOver == true ? "lost" : "unfinished";
        int kills = session?._levelManager?.GetTotalEnemiesKilled() ?? 0;
        int coins = (Profile?.GetTotalCoins() ?? 0) - CoinsAtStart;
        int xp = (Profile?.GetTotalXP() ?? 0) - XpAtStart;
        return $"result: {outcome} kills={kills} coins={coins} xp={xp}";
    }

    public bool Won => InGameController.Instance?.isMissionComplete == true;

    bool resultNoted, pauseNoted;
    int killsNoted;

    /// <summary>
    /// Writes the run's milestones to the log as they happen: each kill, the pause panel opening and closing,
    /// and the result line once the result panel has come to rest (called each frame by the window).
    /// </summary>
    public void NoteProgress(World world)
    {
        var session = InGameController.Instance;
        int kills = session?._levelManager?.GetTotalEnemiesKilled() ?? 0;
        if (kills != killsNoted) world.Log.Info($"Mission kills: {kills}");
        killsNoted = kills;

        bool paused = session?.ref_InGameUIController?.CurrentPanel?.GetComponent<BaseUI>() is { IsPausePanel: true };
        if (paused != pauseNoted) world.Log.Info(paused ? "Mission paused." : "Mission resumed.");
        pauseNoted = paused;

        bool shown = ResultShown(world);
        if (shown && !resultNoted) world.Log.Info("Mission result shown: " + ResultLine());
        resultNoted = shown;
    }
}
