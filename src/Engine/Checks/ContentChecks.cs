using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// The world's content checks: the names content may use (sounds, templates and scenes of the world, and any
/// kind the game adds: its weapons, say) and the rules that apply across components. The content check uses
/// them for every file; a component may run its own check at play time through <see cref="WarnAtPlay"/>.
/// </summary>
public sealed class ContentChecks : WorldSystem
{
    public const string Sound = "sound";
    public const string Template = "template";
    public const string Scene = "scene";

    static readonly Dictionary<Assembly, IContentRule[]> rulesByAssembly = new();

    readonly Dictionary<string, Func<string, bool?>> names = new(StringComparer.Ordinal);
    readonly HashSet<Assembly> ruleAssemblies = new();
    readonly List<IContentRule> rules = new();

    /// <summary>
    /// The layers of solid level geometry, which a body cannot stand inside (see <see cref="ContentCheck.Standing"/>);
    /// none until the game says which they are.
    /// </summary>
    public int SolidLayers { get; set; }

    public IReadOnlyList<IContentRule> Rules
    {
        get
        {
            if (ruleAssemblies.Count == 0) AddRules(new[] { typeof(ContentChecks).Assembly });
            return rules;
        }
    }

    /// <summary>Adds a kind of name (or replaces how one is looked up); the lookup gives null when it cannot tell.</summary>
    public void AddNames(string kind, Func<string, bool?> exists) => names[kind] = exists;

    /// <summary>Whether the name exists; null when this world has no list of that kind, so it cannot be told here.</summary>
    public bool? NameExists(string kind, string name)
    {
        if (names.TryGetValue(kind, out var exists)) return exists(name);
        return kind switch
        {
            Sound => World.GetSystem<AudioSystem>().Clips.Contains(name),
            Template => World.Resources.Exists(name),
            Scene => World.Scenes.IsRegistered(name),
            _ => null,
        };
    }

    /// <summary>Finds the rules of these assemblies (and the engine's own) by reflection.</summary>
    public void AddRules(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies.Append(typeof(ContentChecks).Assembly))
            if (ruleAssemblies.Add(a)) rules.AddRange(RulesOf(a));
    }

    /// <summary>
    /// Checks one component as it starts playing and writes each problem to the log as a warning (the file is
    /// not known at play time). Returns the problems.
    /// </summary>
    public IReadOnlyList<ContentProblem> WarnAtPlay(Behaviour component)
    {
        var found = new List<ContentProblem>();
        var check = new ContentCheck(this, ContentProblem.Unnamed, inPlace: true, geometry: null, found.Add);
        check.Check(component);
        foreach (var p in found) World.Log.Warning(p.InPlay);
        return found;
    }

    static IContentRule[] RulesOf(Assembly assembly)
    {
        lock (rulesByAssembly)
        {
            if (rulesByAssembly.TryGetValue(assembly, out var known)) return known;
            var made = assembly.GetTypes()
                .Where(t => typeof(IContentRule).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false } && t.GetConstructor(Type.EmptyTypes) != null)
                .OrderBy(t => t.FullName, StringComparer.Ordinal)
                .Select(t => (IContentRule)Activator.CreateInstance(t)!)
                .ToArray();
            return rulesByAssembly[assembly] = made;
        }
    }
}
