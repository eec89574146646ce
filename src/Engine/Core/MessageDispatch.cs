using System.Collections;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// Calls a component's operation by name, as button bindings, delayed calls and messages do. Lookups are
/// cached per type and name so a repeated call costs no reflection search.
/// </summary>
public static class MessageDispatch
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();

    static MethodInfo[] Find(Type t, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((t, name), out var m)) return m;
            var list = new List<MethodInfo>();
            for (var type = t; type != null && type != typeof(object); type = type.BaseType)
                foreach (var mi in type.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (mi.Name == name && mi.GetParameters().Length <= 1 && !mi.IsGenericMethod && !list.Exists(x => x.GetBaseDefinition() == mi.GetBaseDefinition()))
                        list.Add(mi);
            m = list.ToArray();
            cache[(t, name)] = m;
            return m;
        }
    }

    /// <summary>Whether the component has an operation of that name taking no argument or one argument.</summary>
    public static bool Has(Type t, string name) => Find(t, name).Length > 0;

    public static bool TryCall(object target, string name, object? argument)
    {
        var method = Pick(Find(target.GetType(), name), argument);
        if (method == null) return false;
        var ps = method.GetParameters();
        var result = method.Invoke(target, ps.Length == 0 ? null : new[] { Convert(argument, ps[0].ParameterType) });
        // An operation that is a routine is started as one, as a scene editor's binding would.
        if (result is IEnumerator routine && target is Behaviour b) b.World.Routines.Start(b, routine, name);
        return true;
    }

    internal static IEnumerator? CallRoutine(Behaviour target, string name, object? argument)
    {
        var method = Pick(Find(target.GetType(), name), argument);
        if (method == null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType)) return null;
        var ps = method.GetParameters();
        return (IEnumerator?)method.Invoke(target, ps.Length == 0 ? null : new[] { Convert(argument, ps[0].ParameterType) });
    }

    static MethodInfo? Pick(MethodInfo[] candidates, object? argument)
    {
        MethodInfo? none = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { none ??= m; continue; }
            if (argument == null) { if (!ps[0].ParameterType.IsValueType) return m; continue; }
            if (ps[0].ParameterType.IsInstanceOfType(argument) || CanConvert(argument, ps[0].ParameterType)) return m;
        }
        if (none != null) return none;
        // An argument-taking operation called without one gets the default value of its parameter.
        foreach (var m in candidates)
            if (m.GetParameters().Length == 1) return m;
        return null;
    }

    static bool CanConvert(object value, Type to) =>
        value is IConvertible && (to == typeof(int) || to == typeof(float) || to == typeof(double) || to == typeof(bool) || to == typeof(string));

    static object? Convert(object? value, Type to)
    {
        if (value == null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(value)) return value;
        if (value is IConvertible) return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
        return to.IsValueType ? Activator.CreateInstance(to) : null;
    }
}
