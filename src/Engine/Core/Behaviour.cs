using System.Collections;

namespace Velmora.Engine;

/// <summary>
/// A component of a scene object. Its life cycle, in order: <see cref="OnCreated"/> once, when its object is
/// first active; <see cref="OnEnabled"/> each time it becomes enabled and active; <see cref="OnFirstRun"/> once,
/// before its first <see cref="OnFrame"/>; <see cref="OnFrame"/> and <see cref="OnAfterFrame"/> every frame;
/// <see cref="OnDisabled"/>; <see cref="OnDestroyed"/>; and trigger contacts.
/// </summary>
public abstract class Behaviour
{
    bool enabled = true;
    SceneObject? owner;

    internal bool Created;
    internal bool FirstRunDone;
    internal bool IsEnabledNow;        // OnEnabled was called and OnDisabled not since
    internal bool Registered;
    internal bool RemovedFromObject;
    internal int FirstRunQueuedFrame = -1;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");
    public Transform Transform => SceneObject.Transform;
    internal bool HasOwner => owner != null;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>The world the component lives in; only valid while its object is in a loaded scene.</summary>
    public World World => owner?.World ?? World.Current ?? throw new InvalidOperationException("No world.");
    public FrameClock Time => World.Clock;
    public Log Log => World.Log;
    public GameRandom Random => World.Random;

    /// <summary>Destroyed, or its object destroyed; from that moment it counts as gone.</summary>
    public bool IsDestroyed { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) Activate(); else DisableNow();
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && owner != null && owner.ActiveInHierarchy;

    // ---- life-cycle steps the game overrides -------------------------------------------------------------

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstRun() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnTriggerExited(Collider other) { }

    /// <summary>True when the class overrides the per-frame step; the world skips the rest cheaply.</summary>
    internal readonly bool HasFrame, HasAfterFrame;

    protected Behaviour()
    {
        var t = GetType();
        HasFrame = BehaviourTraits.Overrides(t, nameof(OnFrame));
        HasAfterFrame = BehaviourTraits.Overrides(t, nameof(OnAfterFrame));
    }

    internal void Attach(SceneObject o) => owner = o;

    internal void Activate()
    {
        if (IsDestroyed || owner == null || !owner.ActiveInHierarchy) return;
        if (!Created)
        {
            Created = true;
            Guard(Hook.Creation);
            if (IsDestroyed || !owner.ActiveInHierarchy) return;
        }
        if (enabled && !IsEnabledNow)
        {
            IsEnabledNow = true;
            Guard(Hook.Enabling);
            if (!FirstRunDone) World.QueueFirstRun(this);
        }
    }

    /// <summary>Called when its object leaves the active hierarchy: routines and delayed calls stop.</summary>
    internal void Deactivate()
    {
        DisableNow();
        owner?.World?.Routines.StopAllOf(this);
    }

    void DisableNow()
    {
        if (!IsEnabledNow) return;
        IsEnabledNow = false;
        Guard(Hook.Disabling);
    }

    internal void MarkDestroyedByObject() => IsDestroyed = true;

    enum Hook { Creation, Enabling, Disabling, Destruction }

    // A switch rather than a delegate: a method group passed as an Action is a new object on every call.
    void Guard(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Creation: OnCreated(); break;
                case Hook.Enabling: OnEnabled(); break;
                case Hook.Disabling: OnDisabled(); break;
                case Hook.Destruction: OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            var world = owner?.World ?? World.Current;
            if (world == null) throw;
            world.ReportFailure(this, HookWords[(int)hook], e);
        }
    }

    static readonly string[] HookWords = { "creation", "enabling", "disabling", "destruction" };

    /// <summary>Called once, at the end of the frame in which it was destroyed.</summary>
    internal void Finish()
    {
        IsDestroyed = true;
        DisableNow();
        World.Current?.Routines.StopAllOf(this);
        if (Created)
        {
            Created = false;
            Guard(Hook.Destruction);
        }
    }

    // ---- destruction and copies ----------------------------------------------------------------------------

    /// <summary>Destroys this component alone (removed at the end of the frame).</summary>
    public void DestroySelf()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        World.DestroyComponent(this);
    }

    public void Destroy(SceneObject? obj) { if (obj != null) World.Destroy(obj); }
    public void Destroy(SceneObject? obj, float delaySeconds) { if (obj != null) World.Destroy(obj, delaySeconds); }
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => World.Instantiate(original, parent);
    public SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => World.Instantiate(original, position, rotation, parent);

    // ---- component lookup shortcuts -----------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    // ---- timed routines and delayed calls --------------------------------------------------------------------

    /// <summary>
    /// Starts a routine: it runs at once up to its first wait, then resumes as the wait allows. Refused
    /// (with a warning, and an already-finished routine returned) when the object is not active.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body, null);

    /// <summary>Starts the routine returned by this component's operation of that name.</summary>
    public Routine StartRoutine(string operation, object? argument = null)
    {
        var body = MessageDispatch.CallRoutine(this, operation, argument);
        if (body == null)
        {
            Log.Warning($"{GetType().Name} on '{Name}' has no routine named '{operation}'.");
            return Routine.Finished;
        }
        return World.Routines.Start(this, body, operation);
    }

    public void StopRoutine(string operation) => World.Routines.Stop(this, operation);
    public void StopRoutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }
    public void StopAllRoutines() => World.Routines.StopAllOf(this);

    /// <summary>Calls this component's operation of that name after the given game seconds.</summary>
    public void InvokeLater(string operation, float delaySeconds) => World.Routines.Invoke(this, operation, delaySeconds, 0);

    /// <summary>Calls the operation after the delay, then again every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string operation, float delaySeconds, float repeatSeconds) =>
        World.Routines.Invoke(this, operation, delaySeconds, repeatSeconds);

    public void CancelInvoke(string operation) => World.Routines.CancelInvoke(this, operation);
    public void CancelInvoke() => World.Routines.CancelInvoke(this, null);
    public bool IsInvoking(string operation) => World.Routines.IsInvoking(this, operation);

    public override string ToString() => owner == null ? GetType().Name : $"{GetType().Name}({owner.Path})";
}

static class BehaviourTraits
{
    static readonly Dictionary<(Type, string), bool> cache = new();

    public static bool Overrides(Type t, string method)
    {
        lock (cache)
        {
            if (cache.TryGetValue((t, method), out var v)) return v;
            var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            v = m != null && m.DeclaringType != typeof(Behaviour);
            cache[(t, method)] = v;
            return v;
        }
    }
}
