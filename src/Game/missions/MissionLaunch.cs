using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A mission's level started from outside the menus (the executable's command line, an end-to-end test): the
/// run-long managers are placed from their content file, the mission and level are selected in the catalogue
/// as the mission screens would, and the level's scene is the one to open. With the automatic player it joins
/// every mission scene that loads. It also tells when the level's result has been shown, what the level paid,
/// and writes the run's milestones to the log.
/// </summary>
public sealed class MissionLaunch
{
    public const string ManagersTemplate = "Session/GameManagers";

    readonly World world;
    readonly MissionManager? missions;
    readonly StoreManager? profile;
    bool resultNoted, pauseNoted;
    int killsNoted;

    MissionLaunch(World world, MissionManager? missions, StoreManager? profile)
    {
        this.world = world;
        this.missions = missions;
        this.profile = profile;
    }

    /// <summary>The catalogue: the one the launch placed, or (from the menus) the run's once the menu has placed it.</summary>
    public MissionManager? Missions => missions is { IsDestroyed: false } ? missions : MissionManager.Instance;
    public StoreManager? Profile => profile is { IsDestroyed: false } ? profile : StoreManager.Instance;
    /// <summary>The scene of the selected level (empty for a run from the menus, which choose it later).</summary>
    public string Scene { get; private set; } = "";
    /// <summary>The automatic player of the scene now playing, if it plays.</summary>
    public AutoPlayer? Bot { get; private set; }
    public bool Autoplay { get; private set; }

    /// <summary>Coins and XP in the profile when the level's scene loaded, to tell what it paid.</summary>
    public int CoinsAtStart { get; private set; }
    public int XpAtStart { get; private set; }

    /// <summary>
    /// Places the managers and selects the level: <paramref name="mission"/> null is the player's selected
    /// mission, <paramref name="level"/> null its newest unlocked level. Null, with the message to show, when
    /// the managers, the mission, the level, its scene or its template do not exist.
    /// </summary>
    public static MissionLaunch? Prepare(World world, string? mission, int? level, bool autoplay, out string? problem)
    {
        var template = world.Resources.Load(ManagersTemplate);
        var placed = template == null ? null : world.Instantiate(template);
        var missions = placed?.GetComponent<MissionManager>() ?? MissionManager.Instance;
        if (missions == null)
        {
            problem = $"The game's managers ('{ManagersTemplate}') could not be loaded.";
            return null;
        }
        var launch = new MissionLaunch(world, missions, placed?.GetComponent<StoreManager>() ?? StoreManager.Instance) { Autoplay = autoplay };
        problem = launch.Select(mission, level);
        if (problem != null) return null;
        world.Log.Info($"Mission '{missions.GetSelectedMission()}', {LevelWords(missions.SelectedLevel)}: scene {launch.Scene}{(autoplay ? ", automatic player" : "")}.");
        world.Scenes.SceneLoaded += launch.SceneLoaded;
        return launch;
    }

    /// <summary>
    /// A run that starts at the start-up scene: the menus place the managers and choose the levels. Every
    /// mission scene started from them is watched as a launched one is (what it paid, its result, the log's
    /// milestones), and gets the automatic player if <paramref name="autoplay"/>.
    /// </summary>
    public static MissionLaunch FromMenu(World world, bool autoplay)
    {
        var launch = new MissionLaunch(world, null, null) { Autoplay = autoplay };
        world.Scenes.SceneLoaded += launch.SceneLoaded;
        return launch;
    }

    /// <summary>
    /// Selects the mission and level in the catalogue and finds the level's scene; the reason when it cannot
    /// be played. Every rule of which level a launched start plays lives here (a start from the menus plays
    /// what the player chose there, and the menu says when it cannot).
    /// </summary>
    string? Select(string? mission, int? level)
    {
        var catalogue = Missions!;
        string name = mission ?? catalogue.GetSelectedMission();
        int levels = catalogue.GetTotalLevel(name);
        if (levels == 0)
        {
            var names = catalogue.TotalMissions.Select(m => m.MissionName);
            return $"Unknown mission '{name}'. Missions: {string.Join(", ", names)}.";
        }
        if (level is { } wanted && wanted >= levels)
            return $"Mission '{name}' has level indexes 0 to {levels - 1} (levels 1 to {levels}); there is no level index {wanted}.";
        catalogue.SetSelectedMission(name);
        if (level is { } chosen) catalogue.SelectedLevel = chosen;
        Scene = catalogue.GetSceneName();
        return Unplayable(catalogue, name, catalogue.SelectedLevel);
    }

    /// <summary>Why a level of the catalogue cannot be played yet (its scene or its template is missing); null when it can.</summary>
    string? Unplayable(MissionManager catalogue, string mission, int level)
    {
        string scene = catalogue.GetSceneName(mission, level);
        string words = char.ToUpperInvariant(LevelWords(level)[0]) + LevelWords(level)[1..];
        if (!world.Scenes.IsRegistered(scene))
            return $"{words} of mission '{mission}' plays in the scene '{scene}', which the game does not have yet.";
        string template = InGameController.LevelTemplatePath(mission, level);
        if (!world.Resources.Exists(template))
            return $"{words} of mission '{mission}' has no level template ('{template}') yet; its scene '{scene}' is ready.";
        return null;
    }

    /// <summary>
    /// A level as the command line names it (an index from 0) and as the screens do (a number from 1), so a log
    /// line reads the same to both: "level index 1 (level 2)".
    /// </summary>
    public static string LevelWords(int index) => $"level index {index} (level {index + 1})";

    /// <summary>Every mission scene (one with a session) notes the profile as it starts, and gets the bot if it plays.</summary>
    void SceneLoaded(Scene scene)
    {
        Bot = null;
        if (InGameController.Instance == null) return;
        CoinsAtStart = Profile?.GetTotalCoins() ?? 0;
        XpAtStart = Profile?.GetTotalXP() ?? 0;
        if (Autoplay) Bot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
    }

    /// <summary>
    /// Hands the controls to the automatic player, or takes them back, in the level now playing and in every
    /// mission scene that loads after it; the reason when there is no level to hand over.
    /// </summary>
    public string? SetAutoplay(bool on)
    {
        Autoplay = on;
        if (!on && Bot != null)
        {
            world.Destroy(Bot.SceneObject);
            Bot = null;
        }
        if (on && Bot == null && InGameController.Instance != null) Bot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        return on && Bot == null ? "no level is playing, so there is nothing for the automatic player to play" : null;
    }

    static InGameController? Session => InGameController.Instance;

    BaseUI? Panel => Session?.ref_InGameUIController?.CurrentPanel?.GetComponent<BaseUI>();

    /// <summary>The result panel has counted everything up and waits for a button (time stands still).</summary>
    public bool ResultShown =>
        Session is { } session && (session.isMissionComplete || session.isGameOver)
        && Panel is { IsPausePanel: false } && world.Clock.TimeScale == 0f;

    public bool Won => Session?.isMissionComplete == true;

    public int Kills => Session?._levelManager?.GetTotalEnemiesKilled() ?? 0;

    /// <summary>The closing line of a run: "result: won kills=K coins=C xp=X" (or lost, or unfinished).</summary>
    public string ResultLine()
    {
        var session = Session;
        string outcome = session?.isMissionComplete == true ? "won" : session?.isGameOver == true ? "lost" : "unfinished";
        int coins = (Profile?.GetTotalCoins() ?? 0) - CoinsAtStart;
        int xp = (Profile?.GetTotalXP() ?? 0) - XpAtStart;
        // A copy of the game that may not write the profile says so: what it paid is gone when it closes.
        string saved = world.Preferences.IsWritable ? "" : " (not saved)";
        return $"result: {outcome} kills={Kills} coins={coins} xp={xp}{saved}";
    }

    /// <summary>
    /// Writes the run's milestones to the log as they happen: each kill with its game time (a window run and a
    /// headless run of one seed log the same lines), the pause panel opening and closing, and the result line
    /// once the result panel has come to rest. Called after every frame.
    /// </summary>
    public void NoteProgress()
    {
        int kills = Kills;
        if (kills != killsNoted) world.Log.Info($"Mission kills: {kills} at {world.Clock.Time:F2} s of game time.");
        killsNoted = kills;

        bool paused = Panel is { IsPausePanel: true };
        if (paused != pauseNoted) world.Log.Info(paused ? "Mission paused." : "Mission resumed.");
        pauseNoted = paused;

        bool shown = ResultShown;
        if (shown && !resultNoted) world.Log.Info("Mission result shown: " + ResultLine());
        resultNoted = shown;
    }
}
