/*
 * Duplicates a scene tree in two passes. CopyTree first builds the new objects, transforms and
 * components and records each original with its copy in a map. Copy then walks that map and has
 * CopyFields fill the components, while CopyValue decides per value whether to redirect, duplicate
 * or share it. The passes cannot be merged, since a field may point to an object created later in
 * the walk. SceneFields picks the fields by reflection and caches them per type under a lock.
 */
using System.Collections;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// Deep copies of object trees. A copy's components are new instances (run-time state starts fresh) that
/// carry the original's per-scene values: public fields and <see cref="SceneFieldAttribute"/> fields. A
/// reference into the original's own hierarchy is turned into the matching reference in the copy; arrays,
/// lists and [Serializable] data records are copied; events and other run-time objects are not carried.
/// </summary>
public static class ObjectCopier
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>The per-scene fields of a type (public or marked), from the most derived class upwards.</summary>
    public static FieldInfo[] SceneFields(Type type)
    {
        lock (fieldCache)
        {
            // The cached array itself is handed out, so callers must not change it.
            if (fieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // Reflection on a derived class does not return the private fields of its bases, so
            // each level is read on its own; the walk ends before Behaviour, whose own fields are
            // therefore not copied.
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Readonly fields keep what the copy's own constructor gave them.
                    if (fi.IsInitOnly || fi.IsLiteral) continue;
                    if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                    if (fi.IsDefined(typeof(RuntimeOnlyAttribute))) continue;
                    if (fi.IsPublic || fi.IsDefined(typeof(SceneFieldAttribute))) list.Add(fi);
                }
            f = list.ToArray();
            fieldCache[type] = f;
            return f;
        }
    }

    public static SceneObject Copy(SceneObject original)
    {
        var map = new Dictionary<SceneObject, SceneObject>();
        var copy = CopyTree(original, map);
        // Components are paired by position, so CopyTree must add one for each original, in the
        // same order.
        foreach (var (from, to) in map)
            for (int i = 0; i < from.Components.Count; i++)
                CopyFields(from.Components[i], to.Components[i], map);
        return copy;
    }

    static SceneObject CopyTree(SceneObject o, Dictionary<SceneObject, SceneObject> map)
    {
        var c = SceneObject.CreateTemplate(o.Name);
        c.Tag = o.Tag;
        c.Layer = o.Layer;
        c.SetActive(o.ActiveSelf);
        c.Transform.LocalPosition = o.Transform.LocalPosition;
        c.Transform.LocalRotation = o.Transform.LocalRotation;
        c.Transform.LocalScale = o.Transform.LocalScale;
        map[o] = c;
        foreach (var comp in o.Components)
        {
            // Needs a public parameterless constructor; without one this throws and the whole copy
            // fails.
            var fresh = (Behaviour)Activator.CreateInstance(comp.GetType())!;
            fresh.Enabled = comp.Enabled;
            c.AddComponent(fresh);
        }
        foreach (var child in o.Children)
        {
            if (child.IsDestroyed) continue;
            // The child's local pose is already set, so it is attached without preserving a world
            // position.
            CopyTree(child, map).SetParent(c, keepWorldPosition: false);
        }
        return c;
    }

    static void CopyFields(object from, object to, Dictionary<SceneObject, SceneObject> map)
    {
        foreach (var f in SceneFields(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map));
    }

    static object? CopyValue(object? value, Type declared, Dictionary<SceneObject, SceneObject> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // Objects outside the copied tree are not in the map, so references to them stay as
            // they are.
            case SceneObject o: return map.TryGetValue(o, out var mo) ? mo : o;
            case Transform t: return map.TryGetValue(t.SceneObject, out var mt) ? mt.Transform : t;
            case Behaviour b:
                if (b.SceneObject != null && map.TryGetValue(b.SceneObject, out var owner))
                {
                    // The map holds no components, so one is found by its position on its owner:
                    // the third leads to the copy's third, and one no longer listed becomes null.
                    int index = IndexOf(b.SceneObject.Components, b);
                    return index >= 0 && index < owner.Components.Count ? owner.Components[index] : null;
                }
                return b;
            case Array a:
            {
                var et = a.GetType().GetElementType()!;
                var na = Array.CreateInstance(et, a.Length);
                for (int i = 0; i < a.Length; i++) na.SetValue(CopyValue(a.GetValue(i), et, map), i);
                return na;
            }
        }
        var type = value.GetType();
        if (type.IsValueType || type.IsEnum) return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, et, map));
            return list;
        }
        // Records follow the same field rules, so an OperationBinding whose target lies in the
        // tree ends up pointing at the copied object. They are not tracked in the map: one record
        // held by two fields becomes two.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null && !typeof(Delegate).IsAssignableFrom(type))
        {
            var record = Activator.CreateInstance(type)!;
            CopyFields(value, record, map);
            return record;
        }
        return value; // shared assets: clips, meshes, materials, data tables
    }

    static int IndexOf(IReadOnlyList<Behaviour> list, Behaviour b)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == b) return i;
        return -1;
    }
}
