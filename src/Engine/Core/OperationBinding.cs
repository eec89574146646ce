namespace Velmora.Engine;

/// <summary>
/// A call stored in content, as a scene editor stores a button's action: a target object, optionally the
/// component type to call on, an operation name and an optional argument.
/// </summary>
[Serializable]
public sealed class OperationBinding
{
    public SceneObject? target;
    /// <summary>Component class name on the target; empty sends the operation to every component.</summary>
    public string component = "";
    public string operation = "";
    public string? argument;

    public OperationBinding() { }

    public OperationBinding(SceneObject target, string operation, string component = "", string? argument = null)
    {
        this.target = target;
        this.operation = operation;
        this.component = component;
        this.argument = argument;
    }

    /// <summary>Calls the operation; returns false (and logs) when the target or operation is missing.</summary>
    public bool Invoke(Log log)
    {
        if (target == null || target.IsDestroyed)
        {
            log.Warning($"A binding to '{operation}' has no target.");
            return false;
        }
        bool called = false;
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed) continue;
            if (component.Length > 0 && c.GetType().Name != component) continue;
            called |= MessageDispatch.TryCall(c, operation, argument);
            if (called && component.Length > 0) break;
        }
        if (!called) log.Warning($"'{target.Path}' has no operation '{operation}'{(component.Length > 0 ? " on " + component : "")}.");
        return called;
    }
}

/// <summary>An ordered list of bindings, all called in order (a button's click list).</summary>
[Serializable]
public sealed class BindingList
{
    public List<OperationBinding> calls = new();

    public void Invoke(Log log)
    {
        for (int i = 0; i < calls.Count; i++) calls[i].Invoke(log);
    }

    public void Add(OperationBinding b) => calls.Add(b);
}
