namespace Velmora.Engine;

/// <summary>A loaded scene: the root objects that were built into it.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public string Name { get; }
    public World World { get; }
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>Game time at which the scene was built (0 for the scene a world starts with).</summary>
    public float LoadTime { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o)
    {
        roots.Add(o);
        o.SetRootScene(this);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    public override string ToString() => $"Scene({Name})";
}
