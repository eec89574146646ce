namespace Velmora.Engine;

/// <summary>
/// App resources by path ("Levels/Level_3", "Panels/PausePanel"): templates the game instantiates. Paths are
/// looked up in the game's own list; a path is never turned into a file name.
/// </summary>
public sealed class ResourceLibrary
{
    readonly World world;
    readonly Dictionary<string, Func<SceneObject?>> factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneObject> cache = new(StringComparer.Ordinal);

    internal ResourceLibrary(World world) => this.world = world;

    public void Register(string path, Func<SceneObject?> factory)
    {
        factories[path] = factory;
        cache.Remove(path);
    }

    public void Register(string path, SceneObject template)
    {
        if (!template.IsTemplate) throw new ArgumentException("Only templates can be resources.");
        factories[path] = () => template;
        cache[path] = template;
    }

    public bool Exists(string path) => factories.ContainsKey(path);
    public IEnumerable<string> Paths => factories.Keys;

    /// <summary>The template at the path, or null when there is none (or it failed to load; the log says why).</summary>
    public SceneObject? Load(string path)
    {
        if (cache.TryGetValue(path, out var t)) return t;
        if (!factories.TryGetValue(path, out var f)) return null;
        SceneObject? made;
        try
        {
            made = f();
        }
        catch (Exception e)
        {
            world.Log.Error($"Resource '{path}' could not be loaded: {e.Message}", e);
            return null;
        }
        if (made != null) cache[path] = made;
        return made;
    }
}
