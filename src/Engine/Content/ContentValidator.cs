namespace Velmora.Engine.Content;

/// <summary>What the content check found: how many files it read and every problem (warnings among them), each once.</summary>
public sealed record ContentReport(int Files, IReadOnlyList<ContentProblem> Problems)
{
    /// <summary>No problem but warnings.</summary>
    public bool Clean => Problems.All(p => p.Warning);

    /// <summary>The closing line: "content: 51 files, 0 problems", with ", 2 warnings" when there are any.</summary>
    public string Summary
    {
        get
        {
            int warnings = Problems.Count(p => p.Warning), problems = Problems.Count - warnings;
            var line = $"content: {Files} files, {problems} problem{(problems == 1 ? "" : "s")}";
            return warnings == 0 ? line : line + $", {warnings} warning{(warnings == 1 ? "" : "s")}";
        }
    }
}

/// <summary>
/// The content check as a pass of its own: every scene and every template of the assets folder is loaded, the
/// way the game loads it, in a fresh world, and checked: faults of the loader, names that name nothing, each
/// component's own <see cref="IContentCheck"/> and every <see cref="IContentRule"/>. A scene is loaded, its objects
/// are checked in place, against its solid geometry, and it runs one frame (which must log no error); so are the templates
/// played inside it (<see cref="Placements"/>). Every other template is checked on its own.
/// </summary>
public sealed class ContentValidator
{
    const float FrameSeconds = 1f / 60f;
    readonly Func<World, ContentLibrary> mount;
    readonly List<ContentProblem> problems = new();
    readonly HashSet<ContentProblem> seen = new();

    /// <param name="mount">Opens the content for a new world, as the game does at start-up.</param>
    public ContentValidator(Func<World, ContentLibrary> mount) => this.mount = mount;

    /// <summary>The templates played inside a scene (a level and the map it is played on), as the game places them.</summary>
    public Func<World, IEnumerable<(string Template, string Scene)>>? Placements { get; init; }

    public ContentReport Run()
    {
        problems.Clear();
        seen.Clear();
        var (world, library) = Open();
        var placements = (Placements?.Invoke(world) ?? Array.Empty<(string, string)>())
            .Where(p => library.ResourcePaths.Contains(p.Template) && library.SceneNames.Contains(p.Scene))
            .ToList();
        var scenes = library.SceneNames.OrderBy(n => n, StringComparer.Ordinal).ToList();
        var templates = library.ResourcePaths.OrderBy(n => n, StringComparer.Ordinal).ToList();

        foreach (var scene in scenes)
            CheckScene(scene, placements.Where(p => p.Scene == scene).Select(p => p.Template));

        (world, library) = Open();
        foreach (var template in templates.Where(t => !placements.Exists(p => p.Template == t)))
            CheckTemplate(world, library, template, inPlace: false, geometry: null);
        return new ContentReport(scenes.Count + templates.Count, problems.ToList());
    }

    (World world, ContentLibrary library) Open()
    {
        var world = new World(1);
        var library = mount(world);
        library.ProblemFound += Add;
        return (world, library);
    }

    void CheckScene(string scene, IEnumerable<string> placed)
    {
        var (world, library) = Open();
        var file = library.SceneFile(scene);
        world.Scenes.LoadNow(scene);
        if (library.LastSceneError is { } fault)
        {
            Add(ContentProblem.From(fault));
            return;
        }
        // The file's own objects, as loaded; what its first frame places (a level, say) is checked as its own file.
        var geometry = world.FindSystem<PhysicsSystem>();
        var check = new ContentCheck(world.GetSystem<ContentChecks>(), file, inPlace: true, geometry, Add);
        foreach (var root in library.LastSceneRoots) check.Tree(root);

        int logged = world.Log.Entries.Count;
        world.Step(FrameSeconds);
        foreach (var e in world.Log.Entries.Skip(logged))
            if (e.Level == LogLevel.Error) Add(new ContentProblem(file, ContentProblem.Unnamed, ContentProblem.Unnamed, "its first frame logged an error: " + e.Text));
        // A first frame that left the scene (a level that cannot be set up goes back to the menu) has been said;
        // the scene is built again, not stepped, so its levels are still checked where they are played.
        if (world.ActiveScene.Name != scene) world.Scenes.LoadNow(scene);
        foreach (var template in placed) CheckTemplate(world, library, template, inPlace: true, geometry);
    }

    void CheckTemplate(World world, ContentLibrary library, string path, bool inPlace, PhysicsSystem? geometry)
    {
        SceneObject template;
        try
        {
            template = library.BuildResource(path);
        }
        catch (ContentException fault)
        {
            Add(ContentProblem.From(fault));
            return;
        }
        new ContentCheck(world.GetSystem<ContentChecks>(), library.ResourceFile(path), inPlace, geometry, Add).Tree(template);
    }

    void Add(ContentProblem problem)
    {
        if (seen.Add(problem)) problems.Add(problem);
    }
}
