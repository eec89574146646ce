namespace Velmora.Engine;

/// <summary>
/// An object of a scene: a name, tag, layer, an active flag, a transform, components and children.
/// An object that belongs to no loaded scene is a template: its components are never created or run
/// until a copy of it is placed in a scene (see <see cref="World.Instantiate(SceneObject, Transform?)"/>).
/// </summary>
public sealed class SceneObject
{
    readonly List<Behaviour> components = new();
    readonly List<SceneObject> children = new();
    string tag = "Untagged";
    int layer;
    bool activeSelf = true;
    Scene? scene;

    /// <summary>Creates an object in the current world's active scene, or as a template when <paramref name="template"/> is set.</summary>
    public SceneObject(string name = "Object", bool template = false)
    {
        Name = name;
        Transform = new Transform(this);
        if (!template)
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is running to place the object in.");
            world.ActiveScene.AddRoot(this);
        }
    }

    /// <summary>Creates a template object that belongs to no scene.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, template: true);

    public string Name { get; set; }
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Behaviour> Components => components;
    public SceneObject Root => Parent == null ? this : Parent.Root;

    /// <summary>The scene this object lives in (its root's scene); null for a template.</summary>
    public Scene? Scene => Parent == null ? scene : Parent.Scene;
    public World? World => Scene?.World;
    public bool IsTemplate => Scene == null;

    /// <summary>Set the moment the object is destroyed; it is removed at the end of the frame.</summary>
    public bool IsDestroyed { get; private set; }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            layer = value;
        }
    }

    public bool CompareTag(string other) => tag == other;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, all its parents are active, it is in a loaded scene and not destroyed.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    // ---- hierarchy -------------------------------------------------------------------------------------

    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        if (newParent == Parent) return;
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child.");

        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var oldScene = Scene;

        if (Parent != null) Parent.children.Remove(this);
        else oldScene?.RemoveRoot(this);

        Parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            scene = null;
        }
        else
        {
            // An object taken out of a hierarchy stays in the scene it was in.
            oldScene?.AddRoot(this);
        }

        Transform.ForceDirty();
        if (keepWorldPosition)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
        }
        RefreshActive();
    }

    internal void SetRootScene(Scene? s)
    {
        scene = s;
        RefreshActive();
    }

    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current.children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the descendants (not this object) by name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name && !c.IsDestroyed) return c;
            var found = c.FindDescendant(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The path of names from the root ("Level/Wave 0/Enemy").</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    // ---- components ------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Behaviour, new() => (T)AddComponent(new T());

    public Behaviour AddComponent(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.");
        return AddComponent((Behaviour)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component; on an active object it is created and enabled at once.</summary>
    public Behaviour AddComponent(Behaviour component)
    {
        if (component.HasOwner) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        components.Add(component);
        if (ActiveInHierarchy) World!.Register(component);
        component.Activate();
        return component;
    }

    internal void RemoveComponent(Behaviour c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Behaviour? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>This object first, then its descendants depth first. Inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(list);
        foreach (var c in children) c.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- messages --------------------------------------------------------------------------------------

    /// <summary>
    /// Calls the operation of that name on every component of this object that has one (with no argument,
    /// or with <paramref name="argument"/> when it takes one). Returns whether any component received it.
    /// </summary>
    public bool SendMessage(string operation, object? argument = null)
    {
        bool any = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            any |= MessageDispatch.TryCall(c, operation, argument);
        }
        return any;
    }

    /// <summary>Sends the message to this object and all its active descendants.</summary>
    public bool BroadcastMessage(string operation, object? argument = null)
    {
        bool any = SendMessage(operation, argument);
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) any |= children[i].BroadcastMessage(operation, argument);
        return any;
    }

    // ---- life --------------------------------------------------------------------------------------------

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        // Leave the active hierarchy first, so components are disabled while they can still see their siblings.
        RefreshActive();
        MarkDestroyedDeep();
    }

    void MarkDestroyedDeep()
    {
        IsDestroyed = true;
        foreach (var c in children) c.MarkDestroyedDeep();
        foreach (var c in components) c.MarkDestroyedByObject();
    }

    internal void DetachForRemoval()
    {
        if (Parent != null) Parent.children.Remove(this);
        else scene?.RemoveRoot(this);
        Parent = null;
        scene = null;
    }

    internal void RefreshActive()
    {
        bool now = activeSelf && !IsDestroyed && (Parent != null ? Parent.ActiveInHierarchy : scene != null && scene.IsLoaded);
        if (now == ActiveInHierarchy)
        {
            // Nothing changed here, but a child may have been waiting for its own scene state.
            return;
        }
        ActiveInHierarchy = now;
        var world = World;
        if (now)
        {
            // Components first, then children, in order: each is created (once) and enabled.
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                world!.Register(c);
                c.Activate();
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++) components[i].Deactivate();
        }
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    internal void ForEachComponentDeep(Action<Behaviour> action)
    {
        foreach (var c in components) action(c);
        foreach (var ch in children) ch.ForEachComponentDeep(action);
    }

    public override string ToString() => $"SceneObject({Path})";
}
