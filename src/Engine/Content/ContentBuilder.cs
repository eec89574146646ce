/*
 * Turns parsed FileOrigin trees into SceneObject templates in two passes over shared state.
 * BuildNode walks each tree depth first, filling the node map and the component list; Assign then
 * takes that list in order and has the ValueReader, which holds the same node map, convert each
 * raw JSON value. Neither collection is emptied, so a builder serves one Build call, and
 * ContentLibrary makes a new one for each scene or resource.
 */
using System.Reflection;
using System.Text.Json;

namespace Velmora.Engine.Content;

/// <summary>
/// Builds parsed trees as templates (objects of no scene, whose components are not created yet): first every
/// object and component, then every field, so a reference may point anywhere in the tree. A fault anywhere
/// throws before the caller places anything in a scene.
/// </summary>
sealed class ContentBuilder
{
    /// <summary>
    /// The reader receives this same instance while it is still empty; it can look objects up
    /// because BuildNode has filled it before the first Assign.
    /// </summary>
    readonly Dictionary<ParsedNode, SceneObject> built = new();
    readonly List<(Behaviour component, ParsedComponent parsed, SceneObject owner)> components = new();
    readonly ValueReader reader;
    readonly Action<ContentProblem> missingName;

    /// <param name="missingName">Told of each value that names nothing; the object loads without it.</param>
    public ContentBuilder(World world, ComponentRegistry registry, IReadOnlyDictionary<Type, Func<JsonElement, object?>> custom,
        Func<string, string?> templateFailure, Action<ContentProblem> missingName)
    {
        reader = new ValueReader(world, registry, custom, templateFailure, built);
        this.missingName = missingName;
    }

    public List<SceneObject> Build(IReadOnlyList<FileOrigin> roots)
    {
        var objects = new List<SceneObject>(roots.Count);
        foreach (var r in roots) objects.Add(BuildNode(r.Root));
        foreach (var (component, parsed, owner) in components)
            foreach (var field in parsed.Fields) Assign(component, parsed, field, owner);
        return objects;
    }

    SceneObject BuildNode(ParsedNode node)
    {
        var o = SceneObject.CreateTemplate(node.Name);
        built[node] = o;
        // A null here means that no file in the extends chain set the value, so the new object
        // keeps its own default.
        if (node.Tag != null) o.Tag = node.Tag;
        if (node.Layer is int layer) o.Layer = layer;
        if (node.Active is bool active) o.SetActive(active);
        if (node.Position is { } p) o.Transform.LocalPosition = p;
        if (node.Rotation is { } r) o.Transform.LocalRotation = r;
        if (node.Scale is { } s) o.Transform.LocalScale = s;
        foreach (var parsed in node.Components)
        {
            var component = Create(parsed, o);
            if (parsed.Enabled is bool enabled) component.Enabled = enabled;
            o.AddComponent(component);
            components.Add((component, parsed, o));
        }
        // The values just set are local ones, so attaching must keep them as they are and let the
        // world position follow from the parent.
        foreach (var child in node.Children) BuildNode(child).SetParent(o, keepWorldPosition: false);
        return o;
    }

    static Behaviour Create(ParsedComponent parsed, SceneObject owner)
    {
        try
        {
            return (Behaviour)Activator.CreateInstance(parsed.Type)!;
        }
        catch (TargetInvocationException e)
        {
            // Activator wraps whatever a constructor throws, so the useful message is that of the
            // inner exception.
            throw new ContentException(parsed.File, owner.Path, parsed.Type.Name, $"{parsed.Type.Name} could not be made: {e.InnerException?.Message}", null, e);
        }
    }

    void Assign(Behaviour component, ParsedComponent parsed, FieldValue field, SceneObject owner)
    {
        object? value;
        try
        {
            value = reader.Read(field.Value, field.Field.FieldType, field.Origin);
        }
        catch (ValueError e)
        {
            // The origin is the file that wrote this value, so a bad value inherited through
            // "extends" is blamed on the template and not on the file extending it.
            throw new ContentException(field.Origin.File, owner.Path, $"{parsed.Type.Name}.{field.Field.Name}{e.SubPath}", e.Message);
        }
        field.Field.SetValue(component, value);
        foreach (var (subPath, problem) in reader.TakeMissing())
            missingName(new ContentProblem(field.Origin.File, owner.Path, $"{parsed.Type.Name}.{field.Field.Name}{subPath}", problem));
    }
}
