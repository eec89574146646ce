/*
 * Converts JSON to a requested type by testing that type against a fixed sequence of cases in
 * Read. Arrays, lists and records call back into Read through ReadAt, which tracks the position
 * inside the value. References are resolved against objects that already exist, so the map of
 * built objects must hold the roots of an origin before a reference written there is read. A value
 * that does not fit ends the read with a ValueError, while a missing name reported by a custom
 * reader leaves null and is collected until TakeMissing is called.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Velmora.Engine.Content;

/// <summary>
/// Turns a field's JSON value into a value of the field's declared type: numbers, true/false, texts, enums by
/// name, vectors, rotations as Euler degrees, colours, lists, [Serializable] records, references to objects,
/// transforms and components of the same file, templates from the resources, and operation bindings.
/// </summary>
sealed class ValueReader
{
    /// <summary>
    /// An object reference holds exactly one of these two keys; ObjectReference enforces the count.
    /// </summary>
    static readonly HashSet<string> referenceKeys = new(StringComparer.Ordinal) { "ref", "template" };
    /// <summary>
    /// The first and third are required by Binding; component and argument are optional.
    /// </summary>
    static readonly HashSet<string> bindingKeys = new(StringComparer.Ordinal) { "target", "component", "operation", "argument" };

    readonly World world;
    readonly ComponentRegistry registry;
    /// <summary>
    /// Host readers by exact declared type, consulted before the built-in cases.
    /// </summary>
    readonly IReadOnlyDictionary<Type, Func<JsonElement, object?>> custom;
    /// <summary>
    /// Gives the reason why the template at a path failed to load, or null when it knows none.
    /// </summary>
    readonly Func<string, string?> templateFailure;
    /// <summary>
    /// Leads from a parsed root to the object built for it, which is where path lookups start.
    /// </summary>
    readonly IReadOnlyDictionary<ParsedNode, SceneObject> built;
    /// <summary>Where inside the field's value the reader is ("[2]", ".sound"), to name a missing name's place.</summary>
    readonly List<string> at = new();
    /// <summary>
    /// Grows across Read calls until TakeMissing empties it, so the caller must take the entries
    /// before reading the next field to know which field they belong to.
    /// </summary>
    readonly List<(string subPath, string problem)> missing = new();

    public ValueReader(World world, ComponentRegistry registry, IReadOnlyDictionary<Type, Func<JsonElement, object?>> custom,
        Func<string, string?> templateFailure, IReadOnlyDictionary<ParsedNode, SceneObject> built)
    {
        this.world = world;
        this.registry = registry;
        this.custom = custom;
        this.templateFailure = templateFailure;
        this.built = built;
    }

    /// <summary>The names read since the last call that name nothing (each with where in the value it was), and forgets them.</summary>
    public List<(string subPath, string problem)> TakeMissing()
    {
        // Copied before the clear, since returning the field itself would hand the caller an
        // emptied list.
        var found = missing.ToList();
        missing.Clear();
        return found;
    }

    /// <summary>
    /// The origin is passed unchanged through nested reads, so a relative path deep inside a list
    /// still starts from the root of the file that wrote the value. The order of the tests matters:
    /// custom readers come first, null is settled before the typed cases, and records are the last
    /// resort.
    /// </summary>
    public object? Read(JsonElement e, Type t, FileOrigin origin)
    {
        // A custom reader also receives JSON null, because it runs before the null checks below.
        // For a nullable field the lookup normally matches on the second pass, after the type has
        // been unwrapped.
        if (custom.TryGetValue(t, out var own))
        {
            // Whatever the host's reader objects to is reported like any other bad value; a missing name only
            // leaves the field empty.
            try { return own(e); }
            catch (MissingNameException m)
            {
                // Joins the open parts: with "[2]" and ".sound" on the stack the place is
                // "[2].sound". At the top of a field it is an empty text.
                missing.Add((string.Concat(at), m.Message));
                return null;
            }
            catch (Exception f) when (f is not ValueError) { throw new ValueError(f.Message); }
        }
        var underlying = Nullable.GetUnderlyingType(t);
        // Null is answered here, before unwrapping; otherwise the recursive call would refuse it
        // as a value type.
        if (underlying != null) return e.ValueKind == JsonValueKind.Null ? null : Read(e, underlying, origin);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // A struct, number, bool or enum cannot hold null, so it is an error there; texts,
            // lists and references simply become null.
            if (t.IsValueType) throw JsonValues.Expected(Describe(t), e);
            return null;
        }

        if (t == typeof(string)) return JsonValues.String(e);
        if (t == typeof(bool)) return JsonValues.Bool(e);
        if (t == typeof(float)) return JsonValues.Float(e);
        if (t == typeof(double)) return JsonValues.Number(e);
        if (t == typeof(decimal)) return (decimal)JsonValues.Number(e);
        if (t.IsEnum) return Enum(e, t);
        // The range check runs on a long, then the value is boxed as the exact field type, since
        // reflection will not store a boxed long in an int field. For a byte, 300 is refused as
        // out of range (0 to 255).
        if (IntegerRange(t) is (long min, long max)) return Convert.ChangeType(JsonValues.Integer(e, min, max), t);
        if (t == typeof(Vector2)) return JsonValues.Vector2(e);
        if (t == typeof(Vector3)) return JsonValues.Vector3(e);
        if (t == typeof(Vector4)) return JsonValues.Vector4(e);
        // Written as three angles in degrees, not as four quaternion components.
        if (t == typeof(Quaternion)) return JsonValues.Euler(e);
        if (t == typeof(Color)) return JsonValues.Color(e);

        if (t == typeof(SceneObject)) return ObjectReference(e, origin);
        if (t == typeof(Transform)) return ObjectReference(e, origin).Transform;
        // An interface of the game's own (not a collection interface of the runtime) is met by a component.
        if (typeof(Behaviour).IsAssignableFrom(t) || (t.IsInterface && t.Assembly != typeof(object).Assembly)) return ComponentReference(e, t, origin);
        if (t == typeof(OperationBinding)) return Binding(e, origin);
        // Handles just the list form; a value of another kind goes on to the general cases below.
        if (t == typeof(BindingList) && e.ValueKind == JsonValueKind.Array)
        {
            var bindings = new BindingList();
            // Reading through the List case gives each entry its index in error paths, and null
            // entries stay null.
            bindings.calls = (List<OperationBinding>)Read(e, typeof(List<OperationBinding>), origin)!;
            return bindings;
        }

        if (t.IsArray && t.GetArrayRank() == 1) return Array(e, t.GetElementType()!, origin);
        // Matches List<T> itself, not classes derived from it or other generic collections.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return List(e, t, origin);
        if (IsRecord(t)) return Record(e, t, origin);
        throw new ValueError($"fields of type {t.Name} cannot be set from content files");
    }

    // ---- plain values ----------------------------------------------------------------------------------------

    static object Enum(JsonElement e, Type t)
    {
        var names = System.Enum.GetNames(t);
        var expected = "one of " + string.Join(", ", names);
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // The name test is stricter than Enum.Parse, which would also accept a number in text
            // form such as "3" or a comma-separated list. Case must match exactly.
            return names.Contains(s) ? System.Enum.Parse(t, s) : throw JsonValues.Expected(expected, e);
        }
        // Flags are written as a list of names.
        if (e.ValueKind == JsonValueKind.Array && t.IsDefined(typeof(FlagsAttribute), false))
        {
            // Combines the entries with OR: names worth 1 and 4 give 5, and an empty list gives 0.
            ulong bits = 0;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                try { bits |= Convert.ToUInt64(Enum(item, t)); }
                catch (ValueError err) { throw err.Under($"[{i}]"); }
                i++;
            }
            // Turns the bits back into a boxed value of the enum type, which a field of that type
            // needs.
            return System.Enum.ToObject(t, bits);
        }
        throw JsonValues.Expected(expected, e);
    }

    /// <summary>
    /// Serves both as the range for Read and as the test for a whole-number type; null means the
    /// type is not one.
    /// </summary>
    static (long min, long max)? IntegerRange(Type t)
    {
        if (t == typeof(int)) return (int.MinValue, int.MaxValue);
        if (t == typeof(long)) return (long.MinValue, long.MaxValue);
        if (t == typeof(short)) return (short.MinValue, short.MaxValue);
        if (t == typeof(byte)) return (byte.MinValue, byte.MaxValue);
        if (t == typeof(sbyte)) return (sbyte.MinValue, sbyte.MaxValue);
        if (t == typeof(ushort)) return (ushort.MinValue, ushort.MaxValue);
        if (t == typeof(uint)) return (uint.MinValue, uint.MaxValue);
        // Integer works in long, so the upper limit here is long.MaxValue and larger numbers are
        // refused.
        if (t == typeof(ulong)) return (0, long.MaxValue);
        return null;
    }

    /// <summary>
    /// Words the expected value for a null given to a value type.
    /// </summary>
    static string Describe(Type t)
    {
        if (t == typeof(bool)) return "true or false";
        if (IntegerRange(t) != null) return "a whole number";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        return $"a {t.Name} value";
    }

    // ---- lists and records -------------------------------------------------------------------------------------

    /// <summary>Reads a part of a value (an entry, a record's field); a fault names where inside the value it is.</summary>
    object? ReadAt(string part, JsonElement e, Type t, FileOrigin origin)
    {
        // The position is tracked twice: this stack serves missing names, which do not stop the
        // read, while Under builds the path of an error as it unwinds, so ".wait" inside entry 2
        // becomes "[2].wait". The finally keeps the stack balanced after an error, so later reads
        // do not inherit a stale part.
        at.Add(part);
        try { return Read(e, t, origin); }
        catch (ValueError err) { throw err.Under(part); }
        finally { at.RemoveAt(at.Count - 1); }
    }

    Array Array(JsonElement e, Type element, FileOrigin origin)
    {
        if (e.ValueKind != JsonValueKind.Array) throw JsonValues.Expected("a list", e);
        // Typed by the element type, so the result can be assigned to the field; an empty JSON
        // list gives an array of length 0.
        var array = System.Array.CreateInstance(element, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            array.SetValue(ReadAt($"[{i}]", item, element, origin), i);
            i++;
        }
        return array;
    }

    IList List(JsonElement e, Type t, FileOrigin origin)
    {
        if (e.ValueKind != JsonValueKind.Array) throw JsonValues.Expected("a list", e);
        var element = t.GetGenericArguments()[0];
        // Created as the closed List<T> but filled through the non-generic IList, as the element
        // type is known only at run time.
        var list = (IList)Activator.CreateInstance(t)!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            list.Add(ReadAt($"[{i}]", item, element, origin));
            i++;
        }
        return list;
    }

    /// <summary>Data records the game defines: [Serializable] classes with a parameterless constructor, and structs.</summary>
    static bool IsRecord(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), false)
        && t.Assembly != typeof(object).Assembly
        && !t.IsAbstract && !t.IsPrimitive && !typeof(Delegate).IsAssignableFrom(t)
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    object Record(JsonElement e, Type t, FileOrigin origin)
    {
        var props = JsonValues.Properties(e, null, $"an object with the fields of {t.Name}");
        // SceneFields decides which fields content may set; a name outside that set is refused
        // below.
        var fields = ObjectCopier.SceneFields(t);
        // Fields the JSON leaves out keep the values this new instance starts with.
        var record = Activator.CreateInstance(t)!; // boxed for a struct, so fields can be set on it
        foreach (var p in props)
        {
            var field = System.Array.Find(fields, f => f.Name == p.Name)
                ?? throw new ValueError($"{t.Name} has no field '{p.Name}' that content can set", "." + p.Name);
            // Adds the field name to the path, so a fault in a nested list reads like ".steps[1]".
            field.SetValue(record, ReadAt("." + p.Name, p.Value, field.FieldType, origin));
        }
        return record;
    }

    // ---- references ------------------------------------------------------------------------------------------

    SceneObject ObjectReference(JsonElement e, FileOrigin origin)
    {
        const string what = "{\"ref\": \"path\"} or {\"template\": \"Resource/Path\"}";
        var props = JsonValues.Properties(e, referenceKeys, what);
        // Refuses an empty object as well as one with both ref and template, where the choice
        // would be unclear.
        if (props.Count != 1) throw JsonValues.Expected(what, e);
        var p = props[0];
        var path = JsonValues.String(p.Value);
        return p.Name == "ref" ? Resolve(path, origin) : Template(path);
    }

    object ComponentReference(JsonElement e, Type t, FileOrigin origin)
    {
        var o = ObjectReference(e, origin);
        // The type may be an interface, in which case the component is looked up by that
        // interface.
        return o.GetComponent(t) ?? throw new ValueError($"'{o.Path}' has no {t.Name} component");
    }

    /// <summary>
    /// An object of the file by path: "Weapon/Muzzle" from the root of the file the value was written in,
    /// "/Canvas/PausePanel" from a root of the file (or scene) by its name, "." for the root itself.
    /// </summary>
    SceneObject Resolve(string path, FileOrigin origin)
    {
        SceneObject? found;
        if (path.StartsWith('/'))
        {
            // For "/Canvas/PausePanel" the rest is "Canvas/PausePanel", the root name "Canvas" and
            // the child path "PausePanel". For "/Canvas" there is no slash left, and the root
            // itself is the result.
            var rest = path[1..];
            int slash = rest.IndexOf('/');
            var rootName = slash < 0 ? rest : rest[..slash];
            // Compares the name the root has in the origin's own file, which may differ from the
            // built object's name when a template extends another. The first match wins.
            var root = origin.Roots.Find(r => r.RootName == rootName);
            found = root == null ? null : slash < 0 ? built[root.Root] : built[root.Root].FindChild(rest[(slash + 1)..]);
        }
        else if (path is "" or ".") found = built[origin.Root];
        else found = built[origin.Root].FindChild(path);
        // An unknown root and an unknown child both arrive here as null and give the same error.
        return found ?? throw new ValueError($"no object at '{path}' (a dangling reference)");
    }

    SceneObject Template(string path)
    {
        // Returns a description of what is wrong with the path, or null when it is acceptable, so
        // a malformed path gets its own message before the resources are asked.
        var problem = AssetFolder.CheckResourcePath(path);
        if (problem != null) throw new ValueError(problem);
        // Asked separately so that an absent template and one that exists but fails to load give
        // different messages.
        if (!world.Resources.Exists(path)) throw new ValueError($"there is no template '{path}' in the resources");
        return world.Resources.Load(path)
            ?? throw new ValueError($"the template '{path}' could not be loaded: {templateFailure(path) ?? "it gave nothing"}");
    }

    OperationBinding Binding(JsonElement e, FileOrigin origin)
    {
        const string what = "a binding {\"target\": \"path\", \"operation\": \"Name\"}";
        // ToDictionary throws on a repeated key, but Properties has already refused duplicates.
        var props = JsonValues.Properties(e, bindingKeys, what).ToDictionary(p => p.Name, p => p.Value);
        if (!props.TryGetValue("target", out var targetValue)) throw new ValueError("a binding needs a \"target\"", ".target");
        if (!props.TryGetValue("operation", out var operationValue)) throw new ValueError("a binding needs an \"operation\"", ".operation");

        SceneObject target;
        // A plain text is short for {"ref": ...}; any other value must be a full reference object,
        // which also allows a template as target.
        try { target = targetValue.ValueKind == JsonValueKind.String ? Resolve(targetValue.GetString()!, origin) : ObjectReference(targetValue, origin); }
        catch (ValueError err) { throw err.Under(".target"); }
        string operation;
        try { operation = JsonValues.String(operationValue); }
        catch (ValueError err) { throw err.Under(".operation"); }
        if (operation.Length == 0) throw new ValueError("a binding needs an operation name", ".operation");

        // From here on the binding is checked against the target's components, so a misspelt
        // operation is reported while loading and not when it is called.
        var binding = new OperationBinding { target = target, operation = operation };
        // Naming a component ties the binding to that class; without one, component is left unset
        // and it is enough that some component of the target has the operation.
        if (props.TryGetValue("component", out var componentValue))
        {
            try
            {
                // When the lookup gives null, problem holds the reason, which becomes the error
                // text.
                var type = registry.Find(JsonValues.String(componentValue), out var problem) ?? throw new ValueError(problem!);
                // A binding calls the component by its class name, as the target object holds it.
                if (!target.Components.Any(c => c.GetType().Name == type.Name))
                    throw new ValueError($"'{target.Path}' has no {type.Name} component");
                // Stores the class name of the type found, not the text written in the file.
                binding.component = type.Name;
                if (!MessageDispatch.Has(type, operation))
                    throw new ValueError($"{type.Name} has no operation '{operation}'");
            }
            catch (ValueError err) { throw err.Under(".component"); }
        }
        else if (!target.Components.Any(c => MessageDispatch.Has(c.GetType(), operation)))
            throw new ValueError($"no component of '{target.Path}' has an operation '{operation}'", ".operation");

        // The argument travels as text: 42 becomes "42" and true becomes "true", while a list or
        // object is refused.
        if (props.TryGetValue("argument", out var argument))
        {
            try { binding.argument = JsonValues.ArgumentText(argument); }
            catch (ValueError err) { throw err.Under(".argument"); }
        }
        return binding;
    }
}
