using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// One running game: its clock, scenes, objects and components, routines, systems, log and random source.
/// A world runs one frame per <see cref="Step"/>, in this order: input is latched; physics runs its fixed
/// steps and delivers trigger contacts, then work posted to <see cref="MainThread"/> from other threads runs;
/// newly active components take their first run; every enabled
/// component's per-frame step; routines and delayed calls resume; navigation, animation and tweens advance;
/// after-frame steps; the host draws; end-of-frame waits resume; destroyed objects are removed and a
/// requested scene load switches.
/// </summary>
public sealed class World : IDisposable
{
    static readonly List<Action> resets = new();
    [ThreadStatic] static World? current;

    readonly List<Behaviour> behaviours = new();
    readonly List<Behaviour> firstRunQueue = new();
    readonly List<Behaviour> firstRunBatch = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Behaviour> componentDestroyQueue = new();
    readonly List<(SceneObject obj, double at)> delayedDestroys = new();
    readonly List<WorldSystem> systems = new();
    readonly Dictionary<Type, WorldSystem> systemsByType = new();
    bool removedSomething;

    /// <summary>
    /// Registers a reset of run-long static state (single instances and their created-flags). Every new world
    /// runs all resets first, so each world starts as a fresh run of the application.
    /// </summary>
    public static void RegisterReset(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    /// <summary>The world running on this thread (the last one created).</summary>
    public static World? Current => current;

    public World(int seed = 12345)
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var r in all) r();
        current = this;
        Clock = new FrameClock();
        Log = new Log(() => Clock.RealTime);
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        Input = new InputState();
        Scenes = new SceneManager(this);
        Resources = new ResourceLibrary(this);
        Platform = new PlatformServices();
        Preferences = new Preferences();
        MainThread = new MainThreadQueue(this);
    }

    public FrameClock Clock { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public ResourceLibrary Resources { get; }
    public PlatformServices Platform { get; }

    /// <summary>Work posted from any thread, run on the main thread in frame step 2, after physics.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The host has finished with this world: posts to <see cref="MainThread"/> are ignored from now on.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>The player's profile store; in memory until a host opens the durable one.</summary>
    public Preferences Preferences { get; set; }

    /// <summary>
    /// The development switch (--dev on the command line; off for players, tests may set it): test keys, debug
    /// overlays and the ad networks' "never ready" switch hang on it.
    /// </summary>
    public bool IsDevelopment { get; set; }

    /// <summary>Size of the game's screen in pixels (the window, or a fixed size headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Scene ActiveScene => Scenes.Active;

    /// <summary>The host's drawing step (frame step 8); headless nobody listens.</summary>
    public event Action? Drawing;

    /// <summary>Makes this world the current one of this thread (a world is current from its creation).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Ends the world's life for the host: work still posted is dropped and later posts are ignored.</summary>
    public void Dispose()
    {
        IsDisposed = true;
        MainThread.Close();
    }

    // ---- systems -----------------------------------------------------------------------------------------

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T { World = this };
        systemsByType[typeof(T)] = created;
        systems.Add(created);
        return created;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- the frame -----------------------------------------------------------------------------------------

    /// <summary>Runs one frame that took <paramref name="realDelta"/> real seconds.</summary>
    public void Step(float realDelta)
    {
        current = this;
        Clock.Advance(realDelta);
        Input.Latch();                                                          // 1
        for (int i = 0; i < systems.Count; i++) systems[i].PhysicsStep(Clock.DeltaTime); // 2
        MainThread.RunPosted();                                                 //   and posted work
        RunFirstRuns();                                                         // 3
        RunFrame();                                                             // 4
        Routines.ResumeFrameWaits();                                            // 5
        for (int i = 0; i < systems.Count; i++) systems[i].Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime); // 6
        RunAfterFrame();                                                        // 7
        Drawing?.Invoke();                                                      // 8
        Routines.ResumeEndOfFrame();                                            // 9
        RemoveDestroyed();                                                      // 10
        Scenes.SwitchIfRequested();
    }

    /// <summary>
    /// A component that throws is logged and the frame goes on: one faulty component never stops the game.
    /// </summary>
    internal void ReportFailure(Behaviour c, string step, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{(c.HasOwner ? c.SceneObject.Path : "?")}' failed in its {step}: {e.GetType().Name}: {e.Message}", e);

    internal void Register(Behaviour c)
    {
        if (c.Registered) return;
        c.Registered = true;
        behaviours.Add(c);
    }

    internal void QueueFirstRun(Behaviour c)
    {
        if (c.FirstRunQueuedFrame >= 0) return;
        c.FirstRunQueuedFrame = Clock.FrameCount;
        firstRunQueue.Add(c);
    }

    void RunFirstRuns()
    {
        // First runs may enable more components; those run theirs in the same step, before any per-frame step.
        while (firstRunQueue.Count > 0)
        {
            firstRunBatch.Clear();
            firstRunBatch.AddRange(firstRunQueue);
            firstRunQueue.Clear();
            foreach (var c in firstRunBatch)
            {
                c.FirstRunQueuedFrame = -1;
                if (c.FirstRunDone || !c.IsActiveAndEnabled) continue; // runs when it is next enabled
                c.FirstRunDone = true;
                try { c.OnFirstRun(); } catch (Exception e) { ReportFailure(c, "first run", e); }
            }
        }
    }

    void RunFrame()
    {
        int count = behaviours.Count; // components added during the frame start next frame
        for (int i = 0; i < count; i++)
        {
            var c = behaviours[i];
            if (!c.HasFrame || !c.FirstRunDone || !c.IsEnabledNow || c.IsDestroyed) continue;
            try { c.OnFrame(); } catch (Exception e) { ReportFailure(c, "frame step", e); }
        }
    }

    void RunAfterFrame()
    {
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var c = behaviours[i];
            if (!c.HasAfterFrame || !c.FirstRunDone || !c.IsEnabledNow || c.IsDestroyed) continue;
            try { c.OnAfterFrame(); } catch (Exception e) { ReportFailure(c, "after-frame step", e); }
        }
    }

    // ---- destruction ---------------------------------------------------------------------------------------

    /// <summary>Destroys an object and its children: gone at once for every search, removed at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.MarkDestroyed();
        destroyQueue.Add(obj);
    }

    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0) { Destroy(obj); return; }
        delayedDestroys.Add((obj, Clock.Time + delaySeconds));
    }

    internal void DestroyComponent(Behaviour c) => componentDestroyQueue.Add(c);

    void RemoveDestroyed()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Clock.Time + 1e-9 < delayedDestroys[i].at) continue;
            Destroy(delayedDestroys[i].obj);
            delayedDestroys.RemoveAt(i);
        }
        // Destroy steps may destroy more; keep going until the queues are empty.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var cs = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in cs) FinishComponent(c);
            }
            if (destroyQueue.Count > 0)
            {
                var objs = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var o in objs)
                {
                    o.ForEachComponentDeep(FinishComponent);
                    o.DetachForRemoval();
                }
            }
        }
        if (removedSomething)
        {
            behaviours.RemoveAll(static b => b.RemovedFromObject);
            removedSomething = false;
        }
    }

    void FinishComponent(Behaviour c)
    {
        if (c.RemovedFromObject) return;
        c.Finish();
        c.RemovedFromObject = true;
        if (c.Registered) removedSomething = true;
        foreach (var s in systems) s.ComponentRemoved(c);
        if (!c.SceneObject.IsDestroyed) c.SceneObject.RemoveComponent(c);
    }

    /// <summary>Removes the objects of a scene that is being unloaded.</summary>
    internal void UnloadScene(Scene scene)
    {
        var roots = scene.Roots.ToArray();
        foreach (var r in roots) Destroy(r);
        RemoveDestroyed();
        scene.IsLoaded = false;
        foreach (var s in systems) s.SceneUnloaded(scene);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Root;
        if (root.Scene == Scenes.Persistent || root.IsTemplate) return;
        root.Scene?.RemoveRoot(root);
        Scenes.Persistent.AddRoot(root);
    }

    // ---- copies -----------------------------------------------------------------------------------------

    /// <summary>
    /// Places a deep copy of a template or a live object: references that pointed into the original's own
    /// hierarchy point into the copy; other references are shared.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(original);
        if (parent != null)
        {
            copy.SetParent(parent.SceneObject, keepWorldPosition: false);
        }
        else
        {
            copy.Transform.LocalPosition = original.Transform.Position;
            copy.Transform.LocalRotation = original.Transform.Rotation;
            ActiveScene.AddRoot(copy);
        }
        return copy;
    }

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(original);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent != null)
        {
            // World position and rotation as given, under the parent.
            copy.SetParent(parent.SceneObject, keepWorldPosition: true);
        }
        else ActiveScene.AddRoot(copy);
        return copy;
    }

    // ---- finding -----------------------------------------------------------------------------------------

    /// <summary>The first component of that type on an active object of the loaded scenes.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var b in behaviours)
            if (b is T t && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    /// <summary>As <see cref="FindObjectsOfType{T}()"/>, into a list the caller keeps (cleared first): no allocation.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        into.Clear();
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b is T t && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy) into.Add(t);
        }
    }

    /// <summary>An active object by name, or by a path of names from a root ("Canvas/PausePanel").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var scene in Scenes.Loaded)
                foreach (var r in scene.Roots)
                    if (r.Name == parts[0] && r.ActiveInHierarchy)
                    {
                        var found = r.FindChild(parts[1]);
                        if (found != null && found.ActiveInHierarchy) return found;
                    }
            return null;
        }
        foreach (var scene in Scenes.Loaded)
            foreach (var r in scene.Roots)
            {
                var found = FindActive(r, nameOrPath);
                if (found != null) return found;
            }
        return null;
    }

    static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Children)
        {
            var f = FindActive(c, name);
            if (f != null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in Scenes.Loaded)
            foreach (var r in scene.Roots)
            {
                var f = FindTagged(r, tag, null);
                if (f != null) return f;
            }
        return null;
    }

    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in Scenes.Loaded)
            foreach (var r in scene.Roots) FindTagged(r, tag, list);
        return list;
    }

    static SceneObject? FindTagged(SceneObject o, string tag, List<SceneObject>? all)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag)
        {
            if (all == null) return o;
            all.Add(o);
        }
        foreach (var c in o.Children)
        {
            var f = FindTagged(c, tag, all);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live object of the loaded scenes, active or not (for tools and tests).</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var scene in Scenes.Loaded)
            foreach (var r in scene.Roots.ToArray())
                foreach (var o in Walk(r)) yield return o;
    }

    static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        if (o.IsDestroyed) yield break;
        yield return o;
        foreach (var c in o.Children.ToArray())
            foreach (var d in Walk(c)) yield return d;
    }

    public int ComponentCount => behaviours.Count;
}
