using System.Collections;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// Looks up every name a component's content gives in a field marked with a <see cref="ContentNameAttribute"/>:
/// a text, a list of texts, and such fields inside the content records the component holds (a mission of the
/// catalogue, say).
/// </summary>
public sealed class NamedFieldRule : IContentRule
{
    const int MaxDepth = 4;

    public void Check(Behaviour component, ContentCheck check) => CheckFields(component, "", check, 0);

    static void CheckFields(object holder, string prefix, ContentCheck check, int depth)
    {
        foreach (var field in ObjectCopier.SceneFields(holder.GetType()))
        {
            var value = field.GetValue(holder);
            if (value == null) continue;
            var path = prefix + field.Name;
            if (field.GetCustomAttribute<ContentNameAttribute>() is { } named) CheckNames(value, path, named.Kind, check);
            else if (depth < MaxDepth) CheckRecords(value, path, check, depth);
        }
    }

    static void CheckNames(object value, string path, string kind, ContentCheck check)
    {
        if (value is string name)
        {
            check.Named(path, kind, name);
            return;
        }
        if (value is IEnumerable<string> list)
        {
            int i = 0;
            foreach (var n in list) check.Named($"{path}[{i++}]", kind, n);
        }
    }

    /// <summary>Content records (and lists of them) may hold marked fields of their own.</summary>
    static void CheckRecords(object value, string path, ContentCheck check, int depth)
    {
        if (IsRecord(value.GetType()))
        {
            CheckFields(value, path + ".", check, depth + 1);
            return;
        }
        if (value is not IList list || value is string) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } item && IsRecord(item.GetType())) CheckFields(item, $"{path}[{i}].", check, depth + 1);
    }

    static bool IsRecord(Type t) => t.IsDefined(typeof(SerializableAttribute), false) && !t.IsPrimitive && !t.IsEnum && t.Assembly != typeof(object).Assembly;
}
