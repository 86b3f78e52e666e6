/*
 * Duplicates a live object hierarchy in two passes held inside one scheduler batch. Instantiate
 * first lets CopyTree build the new objects with unfilled components, recording each source and
 * its copy in a map; CopyFields then fills the components, and CopyValue looks references up in
 * that map. The map must be complete before the first field is copied, or a reference to an object
 * further on in the tree would still point at the source. Reflection results are cached per type
 * and shared by later copies.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies a scene object with its children and components. Component fields (public ones and those
/// marked [SerializeField]; other private state starts as the constructor leaves it) are copied one by one:
/// references to objects inside the copied tree point to their copies, references outside stay;
/// lists and arrays are copied; classes marked [Serializable] are copied deeply; events, delegates and
/// [NonSerialized] fields start fresh. The copies wake together once everything is filled.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Given a component, this copies its whole GameObject with the children and returns the
    /// matching component from the map.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentNullException(nameof(original), "The object to copy is null or destroyed.");
        var sourceGo = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only scene objects and components can be copied."),
        };
        var rt = EngineRuntime.current;
        // Keys are compared by identity, so two sources stay separate entries whatever their
        // Equals says.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // Opened before CopyTree adds any component, and closed in the finally block so an
        // exception cannot leave the batch open.
        rt.scheduler.BeginBatch();
        GameObject copy;
        try
        {
            copy = CopyTree(sourceGo, null, map);
            foreach (var (src, dst) in map)
                if (src is Component sc && sc is not Transform) CopyFields(sc, (Component)dst, map);
            if (parent is not null) copy.transform.SetParent(parent, worldPositionStays);
        }
        finally { rt.scheduler.EndBatch(); }
        return original switch
        {
            GameObject => (T)(EngineObject)copy,
            _ => (T)map[original],
        };
    }

    private static GameObject CopyTree(GameObject src, GameObject? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var scene = parent is null ? EngineRuntime.current.scenes.sceneForNewObjects : null;
        // Only the root asks for a scene. Without one the root becomes a template, and children
        // take that state from their parent.
        var template = scene is null && parent is null || parent is { isTemplate: true };
        var go = new GameObject(src.name, parent is null ? scene : null, template);
        go.layer = src.layer;
        if (!src.activeSelf) go.SetActive(false);
        map[src] = go;
        map[src.transform] = go.transform;
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        var t = go.transform;
        // Local values are written after SetParent, so they are relative to the new parent.
        t.localPosition = src.transform.localPosition;
        t.localRotation = src.transform.localRotation;
        t.localScale = src.transform.localScale;
        foreach (var c in src.m_components)
        {
            // The new GameObject already has its own Transform, mapped above, so a second one must
            // not be created.
            if (c is Transform || c.m_destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.enabled = c.enabled;
            go.AddComponentInstance(nc, wake: !go.isTemplate);
            map[c] = nc;
        }
        // ToArray takes a snapshot, so a change to the child list during the recursion cannot
        // break the loop.
        foreach (var child in src.transform.m_children.ToArray()) CopyTree(child.gameObject, go, map);
        return go;
    }

    private static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, 0));
    }

    private static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
        }
        var type = v.GetType();
        // A value with no references inside, such as a Vector3, can be passed on as it is.
        if (type.IsPrimitive || type.IsEnum || (type.IsValueType && !HasReferenceFields(type))) return v;
        // Plain data is not tracked in the map, so a cycle would recurse without end; past depth
        // 16 the source's own reference is shared instead.
        if (depth > 16) return v;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)v) list.Add(CopyValue(item, map, depth + 1));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            // Keys are carried over unchanged; only the values go through CopyValue.
            foreach (DictionaryEntry e in (IDictionary)v) dict[e.Key] = CopyValue(e.Value, map, depth + 1);
            return dict;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            // Reflection has already boxed a struct into a separate copy, so its fields are
            // rewritten in place. A class instance is made without running its constructor, so
            // fields that FieldsOf skips stay null or zero.
            var copy = type.IsValueType ? v : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in FieldsOf(type, data: true)) f.SetValue(copy, CopyValue(f.GetValue(v), map, depth + 1));
            return copy;
        }
        // What remains is shared with the source, for instance a Sprite, which is neither an
        // EngineObject nor marked [Serializable].
        return v;
    }

    private static readonly ConcurrentDictionary<Type, bool> s_refFields = new();

    /// <summary>
    /// True when a struct holds a reference at any depth. A primitive such as int declares a field
    /// of its own type, so the comparison with the type itself stops endless recursion.
    /// </summary>
    private static bool HasReferenceFields(Type t) => s_refFields.GetOrAdd(t, static type =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType || (f.FieldType != type && HasReferenceFields(f.FieldType))));

    /// <summary>
    /// The flag is part of the key because one type yields different fields as a component and as
    /// data.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, bool), FieldInfo[]> s_fields = new();

    /// <summary>The copyable fields of a component type (below <see cref="Component"/>) or a data class.</summary>
    private static FieldInfo[] FieldsOf(Type type, bool data = false) => s_fields.GetOrAdd((type, data), static k =>
    {
        var list = new List<FieldInfo>();
        // Walks up one class at a time with DeclaredOnly, because GetFields on a derived type
        // leaves out private fields of its bases.
        for (var t = k.Item1; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                var ft = f.FieldType;
                if (typeof(Delegate).IsAssignableFrom(ft)) continue;
                if (!k.Item2 && IsEngineEvent(ft)) continue;
                // Components copy what templates can set: public fields and marked private ones.
                if (!k.Item2 && (f.IsInitOnly || !(f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)))) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static bool IsEngineEvent(Type t)
    {
        // Comparing the open generic type matches an event with any argument, however many classes
        // lie between.
        for (var b = t; b is not null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(EngineEventBase<>)) return true;
        return false;
    }
}
