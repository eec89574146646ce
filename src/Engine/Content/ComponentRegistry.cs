using System.Reflection;

namespace Velmora.Engine.Content;

/// <summary>
/// The component classes content files may name, gathered from the assemblies the host passes in. A file
/// names a class by its short name ("Health"); when two assemblies or namespaces share a short name the
/// file must use the full name ("Props.Health").
/// </summary>
public sealed class ComponentRegistry
{
    readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<Type>> byShortName = new(StringComparer.Ordinal);

    public ComponentRegistry(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies.Distinct())
            foreach (var type in LoadableTypes(assembly))
                if (IsComponent(type)) Add(type);
    }

    public IEnumerable<Type> Types => byFullName.Values;

    /// <summary>The class of that name, or null with the reason (unknown, or ambiguous and which ones).</summary>
    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (byFullName.TryGetValue(name, out var exact)) return exact;
        if (byShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = $"component '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); write the full name";
            return null;
        }
        problem = $"unknown component '{name}'";
        return null;
    }

    void Add(Type type)
    {
        var full = type.FullName ?? type.Name;
        if (!byFullName.TryAdd(full, type)) return;
        if (!byShortName.TryGetValue(type.Name, out var list)) byShortName[type.Name] = list = new List<Type>();
        list.Add(type);
    }

    static bool IsComponent(Type t) =>
        typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) != null;

    static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }
}
