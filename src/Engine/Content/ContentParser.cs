/*
 * Parses scene and template JSON into node trees that ContentBuilder later turns into objects.
 * ParseScene and ParseTemplate both go through ParseRoot to ParseNode, which makes a node or, for
 * "extends", calls ParseTemplate again and takes over the root it returns. Apply then lays the
 * file's own values on that node and descends through ApplyComponents and ApplyChildren. Node
 * properties are converted here, while component fields stay raw JSON paired with their
 * FileOrigin. The chain of templates being read is shared by the whole recursion, and Read gives
 * value faults their file, object and field.
 */
using System.Text.Json;

namespace Velmora.Engine.Content;

/// <summary>
/// Reads content files into <see cref="ParsedNode"/> trees, merging each "extends" chain: the base template
/// is read afresh, then the extending object's values are laid over it. Components are matched by class (the
/// first unmatched one of the same class), children by name; everything else is added.
/// </summary>
sealed class ContentParser
{
    static readonly HashSet<string> nodeKeys = new(StringComparer.Ordinal)
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "extends" };

    readonly ContentSource source;
    readonly ComponentRegistry registry;
    readonly List<string> chain = new(); // the templates being read, outermost first, to refuse a cycle

    public ContentParser(ContentSource source, ComponentRegistry registry)
    {
        this.source = source;
        this.registry = registry;
    }

    /// <summary>The roots of a scene file: one root object, or a list of them.</summary>
    public List<FileOrigin> ParseScene(string fullPath)
    {
        var file = source.Folder.Relative(fullPath);
        var root = source.Read(fullPath);
        var roots = new List<FileOrigin>();
        if (root.ValueKind == JsonValueKind.Array)
        {
            // ParseRoot's result is dropped because the list itself travels into each FileOrigin;
            // nothing in this class adds to it, so filling it is left to FileOrigin.
            foreach (var element in root.EnumerateArray()) ParseRoot(element, file, roots);
        }
        else ParseRoot(root, file, roots);
        return roots;
    }

    /// <summary>A template resource ("Templates/Soldier"); <paramref name="requestedBy"/> names who asked, for messages.</summary>
    public FileOrigin ParseTemplate(string resourcePath, (string file, string? objectPath, string field)? requestedBy = null)
    {
        // Faults of the request itself (bad path, cycle, unknown template) are blamed on the
        // asking file and its field when there is one. Faults inside the template carry the
        // template's own file instead.
        ContentException Fail(string problem) => requestedBy is { } by
            ? new ContentException(by.file, by.objectPath, by.field, problem)
            : new ContentException(resourcePath, null, null, problem);

        var pathProblem = AssetFolder.CheckResourcePath(resourcePath);
        if (pathProblem != null) throw Fail(pathProblem);
        // With a chain of A, B, C and a request for B, SkipWhile drops A and the message reads "B
        // -> C -> B".
        if (chain.Contains(resourcePath))
            throw Fail($"a cycle of templates: {string.Join(" -> ", chain.SkipWhile(c => c != resourcePath))} -> {resourcePath}");
        if (!source.Folder.Resources.TryGetValue(resourcePath, out var fullPath))
            throw Fail($"there is no template '{resourcePath}' in the resources");

        // Stays on the chain while the root is parsed, since nested "extends" are resolved in
        // there. Removing it in the finally block lets two sibling objects extend the same
        // template without being taken for a cycle.
        chain.Add(resourcePath);
        try
        {
            var file = source.Folder.Relative(fullPath);
            var root = source.Read(fullPath);
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, null, null, $"a template holds one root object, found {JsonValues.Describe(root)}");
            return ParseRoot(root, file, new List<FileOrigin>());
        }
        finally
        {
            chain.RemoveAt(chain.Count - 1);
        }
    }

    FileOrigin ParseRoot(JsonElement element, string file, List<FileOrigin> roots)
    {
        var origin = new FileOrigin(file, roots);
        ParseNode(element, origin, null, isFileRoot: true);
        return origin;
    }

    ParsedNode ParseNode(JsonElement element, FileOrigin origin, ParsedNode? parent, bool isFileRoot)
    {
        // Until the object exists, messages name it as written (or as unnamed).
        var writtenName = element.ValueKind == JsonValueKind.Object && element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()!
            : "(unnamed)";
        var unnamed = (parent == null ? "" : parent.Path + "/") + writtenName;
        var props = Properties(element, origin.File, unnamed);
        ParsedNode node;
        if (props.TryGetValue("extends", out var extends))
        {
            var path = Read(() => JsonValues.String(extends), origin.File, unnamed, "extends");
            // ParseTemplate builds new nodes on each call, even when the JSON comes from the
            // cache, so this caller may change the node without touching other users of the
            // template.
            node = ParseTemplate(path, (origin.File, unnamed, "extends")).Root;
            node.Parent = parent;
        }
        else
        {
            // Only an object without "extends" must have a name; an extending one may leave it out
            // and keep the template's.
            if (!props.TryGetValue("name", out var name))
                throw new ContentException(origin.File, unnamed, "name", "an object needs a name (or an \"extends\")");
            node = new ParsedNode(Read(() => JsonValues.String(name), origin.File, unnamed, "name"), parent);
        }
        if (isFileRoot) origin.Root = node;
        Apply(node, props, origin);
        // Taken after Apply so that it holds the name this file gives. If "Guard" extends a
        // template named "Soldier", both origins share one root node, but the template's RootName
        // stays "Soldier" and this one becomes "Guard".
        if (isFileRoot) origin.RootName = node.Name;
        return node;
    }

    /// <summary>Lays one file's values for an object over what it has (nothing, or its base template's values).</summary>
    void Apply(ParsedNode node, Dictionary<string, JsonElement> props, FileOrigin origin)
    {
        foreach (var (key, value) in props)
        {
            switch (key)
            {
                case "name": node.Name = Read(() => JsonValues.String(value), origin.File, node.Path, key); break;
                case "tag": node.Tag = Read(() => JsonValues.String(value), origin.File, node.Path, key); break;
                case "layer": node.Layer = (int)Read(() => JsonValues.Integer(value, 0, 31), origin.File, node.Path, key); break;
                case "active": node.Active = Read(() => JsonValues.Bool(value), origin.File, node.Path, key); break;
                case "position": node.Position = Read(() => JsonValues.Vector3(value), origin.File, node.Path, key); break;
                case "rotation": node.Rotation = Read(() => JsonValues.Euler(value), origin.File, node.Path, key); break;
                case "scale": node.Scale = Read(() => JsonValues.Scale(value), origin.File, node.Path, key); break;
            }
        }
        // Handled after the loop, wherever the file writes them, so that a new "name" is already
        // in place and faults deeper down show the final path.
        if (props.TryGetValue("components", out var components)) ApplyComponents(node, components, origin);
        if (props.TryGetValue("children", out var children)) ApplyChildren(node, children, origin);
    }

    void ApplyComponents(ParsedNode node, JsonElement list, FileOrigin origin)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw new ContentException(origin.File, node.Path, "components", JsonValues.Expected("a list of components", list).Message);
        // A copy holding just the inherited components, from which each match is removed. If the
        // base has one component of a class and this list names two, the first entry overrides it
        // and the second is added; entries of the same list never override each other.
        var fromBase = node.Components.ToList();
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var at = $"components[{index++}]";
            var props = Read(() => JsonValues.Properties(entry, null, "a component {\"type\": ...}"), origin.File, node.Path, at);
            if (!props.Exists(p => p.Name == "type"))
                throw new ContentException(origin.File, node.Path, at, "a component needs a \"type\"");
            var typeName = Read(() => JsonValues.String(props.Find(p => p.Name == "type").Value), origin.File, node.Path, at + ".type");
            var type = registry.Find(typeName, out var problem) ?? throw new ContentException(origin.File, node.Path, at, problem!);

            // Overriding a base template's component of the same class, or adding a new one.
            var parsed = fromBase.Find(c => c.Type == type);
            // An overridden component keeps the file it was first declared in; its changed fields
            // carry the overriding file through their own origin.
            if (parsed != null) fromBase.Remove(parsed);
            else node.Components.Add(parsed = new ParsedComponent(type, origin.File));

            var fields = ObjectCopier.SceneFields(type);
            foreach (var p in props)
            {
                if (p.Name == "type") continue;
                if (p.Name == "enabled")
                {
                    // Handled before the field lookup, so "enabled" always means the component's
                    // switch, even if the class has a field of that name.
                    parsed.Enabled = Read(() => JsonValues.Bool(p.Value), origin.File, node.Path, type.Name + ".enabled");
                    continue;
                }
                var field = Array.Find(fields, f => f.Name == p.Name)
                    ?? throw new ContentException(origin.File, node.Path, type.Name + "." + p.Name, $"{type.Name} has no field '{p.Name}' that content can set");
                // The value is not converted yet: it may refer to an object that does not exist
                // until ContentBuilder has built the whole tree.
                parsed.Set(new FieldValue(field, p.Value, origin));
            }
        }
    }

    void ApplyChildren(ParsedNode node, JsonElement list, FileOrigin origin)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw new ContentException(origin.File, node.Path, "children", JsonValues.Expected("a list of objects", list).Message);
        var fromBase = node.Children.ToList();
        foreach (var entry in list.EnumerateArray())
        {
            // Reads the name leniently: an entry that is no object, or has no text as its name,
            // matches nothing and goes to ParseNode, which reports the fault.
            var name = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString()
                : null;
            var match = name == null ? null : fromBase.Find(c => c.Name == name);
            if (match == null)
            {
                node.Children.Add(ParseNode(entry, origin, node, isFileRoot: false));
                continue;
            }
            // The base template's child of that name: this entry overrides it.
            fromBase.Remove(match);
            var props = Properties(entry, origin.File, match.Path);
            // The child already exists with the base's values, so there is no place left to lay
            // another template under it.
            if (props.ContainsKey("extends"))
                throw new ContentException(origin.File, match.Path, "extends", $"'{name}' overrides a child of the base template and cannot also extend another template");
            // Recurses with this file's origin, so an override can reach any depth of the base
            // tree while untouched values keep the base's origin.
            Apply(match, props, origin);
        }
    }

    static Dictionary<string, JsonElement> Properties(JsonElement element, string file, string objectPath)
    {
        var list = Read(() => JsonValues.Properties(element, nodeKeys, "an object {\"name\": ...}"), file, objectPath, null);
        var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in list) map[p.Name] = p.Value;
        return map;
    }

    /// <summary>Runs a value reader, turning its complaint into a message that names the file, object and field.</summary>
    static T Read<T>(Func<T> read, string file, string objectPath, string? field)
    {
        try
        {
            return read();
        }
        catch (ValueError e)
        {
            // SubPath locates the fault inside the value. A SubPath of ".wait" under
            // "components[0]" gives "components[0].wait"; with no field the leading dot is trimmed
            // and "wait" remains. A ContentException from deeper parsing passes through unchanged.
            throw new ContentException(file, objectPath, field == null ? e.SubPath?.TrimStart('.') : field + e.SubPath, e.Message);
        }
    }
}
