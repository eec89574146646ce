using System.Reflection;
using System.Text.Json;

namespace Velmora.Engine.Content;

/// <summary>
/// The game's content files, registered with a world: every assets/scenes/NAME.json as the scene NAME, every
/// assets/resources/Dir/X.json as the resource "Dir/X". Scenes and resources are built from their files
/// when first loaded. A scene whose file is at fault loads empty, with the fault in the log and in
/// <see cref="SceneFailed"/> so the game can show a message.
/// </summary>
public sealed class ContentLibrary
{
    readonly World world;
    readonly AssetFolder folder;
    readonly ContentSource source;
    readonly Dictionary<Type, Func<JsonElement, object?>> valueReaders = new();
    readonly Dictionary<string, ContentException> resourceFailures = new(StringComparer.Ordinal);
    readonly HashSet<string> resourcesBeingBuilt = new(StringComparer.Ordinal);

    /// <summary>Lists the assets folder. Components are looked up in the given assemblies and the engine's own.</summary>
    public ContentLibrary(World world, string assetsRoot, IEnumerable<Assembly> componentAssemblies)
    {
        this.world = world;
        folder = new AssetFolder(assetsRoot);
        source = new ContentSource(folder);
        Components = new ComponentRegistry(componentAssemblies.Append(typeof(Behaviour).Assembly));
        // The content check's rules live beside the components they check.
        world.GetSystem<ContentChecks>().AddRules(Components.Types.Select(t => t.Assembly).Distinct());
        if (!Directory.Exists(folder.Root)) world.Log.Warning($"Content: there is no assets folder at '{folder.Root}'.");
        foreach (var refused in folder.Refused)
            world.Log.Warning($"Content: '{refused}' leads outside the assets folder and is left out.");
    }

    /// <summary>Lists the assets folder and registers its scenes and resources with the world.</summary>
    public static ContentLibrary Mount(World world, string assetsRoot, IEnumerable<Assembly> componentAssemblies)
    {
        var library = new ContentLibrary(world, assetsRoot, componentAssemblies);
        library.RegisterAll();
        return library;
    }

    /// <summary>The assets folder beside the running program.</summary>
    public static string DefaultAssetsRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public ComponentRegistry Components { get; }
    public IEnumerable<string> SceneNames => folder.Scenes.Keys;
    public IEnumerable<string> ResourcePaths => folder.Resources.Keys;

    /// <summary>Raised when a scene's file is at fault and the scene was left empty.</summary>
    public event Action<string, ContentException>? SceneFailed;
    /// <summary>
    /// Raised for each value that names something the game does not have (see <see cref="MissingNameException"/>);
    /// the object loads without it, and the problem is also logged as a warning.
    /// </summary>
    public event Action<ContentProblem>? ProblemFound;
    /// <summary>The fault of the latest scene load from a file; null when it loaded.</summary>
    public ContentException? LastSceneError { get; private set; }
    /// <summary>The root objects the latest scene load placed from its file (not what they placed in turn).</summary>
    public IReadOnlyList<SceneObject> LastSceneRoots { get; private set; } = Array.Empty<SceneObject>();

    /// <summary>
    /// Teaches content to read fields of a type it does not know (a sound clip by name, a mesh description).
    /// The reader throws (a <see cref="FormatException"/>, say) for a value it cannot take; the message is reported
    /// with the file, object and field.
    /// </summary>
    public void AddValueReader(Type type, Func<JsonElement, object?> read) => valueReaders[type] = read;

    /// <summary>The file of a scene, relative to the assets folder ("scenes/ArabicScene.json").</summary>
    public string SceneFile(string name) => folder.Scenes.TryGetValue(name, out var f) ? folder.Relative(f) : name;

    /// <summary>The file of a resource, relative to the assets folder ("resources/Enemies/Soldier.json").</summary>
    public string ResourceFile(string path) => folder.Resources.TryGetValue(path, out var f) ? folder.Relative(f) : path;

    public void RegisterAll()
    {
        foreach (var name in folder.Scenes.Keys)
        {
            var sceneName = name;
            world.Scenes.Register(sceneName, scene => LoadInto(sceneName, scene));
        }
        foreach (var path in folder.Resources.Keys)
        {
            var resourcePath = path;
            world.Resources.Register(resourcePath, () => BuildResource(resourcePath));
        }
    }

    /// <summary>Builds a resource file as a template; a fault raises a <see cref="ContentException"/>.</summary>
    public SceneObject BuildResource(string path)
    {
        if (!resourcesBeingBuilt.Add(path))
        {
            throw resourceFailures[path] = new ContentException(ResourceFile(path), null, null, $"the template '{path}' refers to itself through its template references");
        }
        try
        {
            var origin = new ContentParser(source, Components).ParseTemplate(path);
            var template = NewBuilder().Build(new[] { origin })[0];
            resourceFailures.Remove(path);
            return template;
        }
        catch (ContentException e)
        {
            resourceFailures[path] = e;
            throw;
        }
        finally
        {
            resourcesBeingBuilt.Remove(path);
        }
    }

    /// <summary>Builds a scene file's roots as templates, not yet in any scene; a fault raises a <see cref="ContentException"/>.</summary>
    public IReadOnlyList<SceneObject> BuildScene(string name)
    {
        if (!folder.Scenes.TryGetValue(name, out var file))
            throw new ContentException(name, null, null, $"there is no scene '{name}' in the assets");
        var roots = new ContentParser(source, Components).ParseScene(file);
        return NewBuilder().Build(roots);
    }

    /// <summary>Builds every scene and resource and returns the faults found (for tests and the content check).</summary>
    public IReadOnlyList<ContentException> CheckAll()
    {
        var faults = new List<ContentException>();
        foreach (var name in folder.Scenes.Keys)
        {
            try { BuildScene(name); }
            catch (ContentException e) { faults.Add(e); }
        }
        foreach (var path in folder.Resources.Keys)
        {
            try { BuildResource(path); }
            catch (ContentException e) { faults.Add(e); }
        }
        return faults;
    }

    void LoadInto(string name, Scene scene)
    {
        IReadOnlyList<SceneObject> roots;
        LastSceneError = null;
        LastSceneRoots = Array.Empty<SceneObject>();
        try
        {
            roots = BuildScene(name);
        }
        catch (ContentException e)
        {
            LastSceneError = e;
            world.Log.Error($"Scene '{name}' could not be loaded: {e.Message}", e);
            SceneFailed?.Invoke(name, e);
            return;
        }
        // Only a complete tree is placed; its components are created when the scene becomes active.
        foreach (var root in roots) scene.AddRoot(root);
        LastSceneRoots = roots;
    }

    ContentBuilder NewBuilder() =>
        new(world, Components, valueReaders, path => resourceFailures.TryGetValue(path, out var e) ? e.Message : null, MissingName);

    void MissingName(ContentProblem problem)
    {
        world.Log.Warning("Content: " + problem);
        ProblemFound?.Invoke(problem);
    }
}
