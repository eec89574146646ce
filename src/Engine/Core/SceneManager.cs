namespace Velmora.Engine;

/// <summary>Progress of an asynchronous scene load, as a loading screen reads it.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => SceneName = name;
    public string SceneName { get; }
    /// <summary>0 to 0.9 while loading; it holds at 0.9 until activation is allowed, then becomes 1.</summary>
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal double StartedAt;
}

/// <summary>
/// The game's scenes, registered by name with the code that builds them. Loading a scene replaces the active
/// one at the end of the frame; objects kept across loads survive.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<Scene> loaded = new();
    string? requested;
    SceneLoad? pendingAsync;

    /// <summary>Real seconds an asynchronous load takes to reach 0.9 (a loading screen has something to show).</summary>
    public float SimulatedLoadSeconds { get; set; } = 0.5f;

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene(world, "KeptAcrossLoads");
        Active = new Scene(world, "Untitled");
        loaded.Add(Persistent);
        loaded.Add(Active);
    }

    public Scene Active { get; private set; }
    internal Scene Persistent { get; }
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>Raised after a scene was built and its objects activated.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build) => builders[name] = build;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Loads the scene at the end of this frame. Returns false (and logs) for an unknown name.</summary>
    public bool Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            world.Log.Error($"Scene '{name}' is not one of the game's scenes.");
            return false;
        }
        requested = name;
        return true;
    }

    /// <summary>Starts loading in the background; null (and a logged error) for an unknown name.</summary>
    public SceneLoad? LoadAsync(string name)
    {
        if (!builders.ContainsKey(name))
        {
            world.Log.Error($"Scene '{name}' is not one of the game's scenes.");
            return null;
        }
        pendingAsync = new SceneLoad(name) { StartedAt = world.Clock.RealTime };
        return pendingAsync;
    }

    /// <summary>Builds a scene now, replacing the active one (for tests and start-up).</summary>
    public Scene LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"Scene '{name}' is not registered.");
        return Switch(name, build);
    }

    internal void SwitchIfRequested()
    {
        if (pendingAsync != null)
        {
            var op = pendingAsync;
            float p = SimulatedLoadSeconds <= 0 ? 0.9f : (float)((world.Clock.RealTime - op.StartedAt) / SimulatedLoadSeconds) * 0.9f;
            op.Progress = MathF.Min(0.9f, p);
            if (op.Progress >= 0.9f && op.AllowActivation)
            {
                pendingAsync = null;
                Switch(op.SceneName, builders[op.SceneName]);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
        if (requested != null)
        {
            var name = requested;
            requested = null;
            Switch(name, builders[name]);
        }
    }

    Scene Switch(string name, Action<Scene> build)
    {
        world.UnloadScene(Active);
        loaded.Remove(Active);
        var scene = new Scene(world, name) { IsLoaded = false, LoadTime = world.Clock.Time };
        Active = scene;
        loaded.Add(scene);
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            world.Log.Error($"Scene '{name}' could not be built: {e.Message}", e);
            foreach (var r in scene.Roots.ToArray()) r.DetachForRemoval();
        }
        // Objects are created and enabled once the whole scene exists, in the order they were built.
        scene.IsLoaded = true;
        foreach (var r in scene.Roots.ToArray()) r.RefreshActive();
        SceneLoaded?.Invoke(scene);
        return scene;
    }
}
