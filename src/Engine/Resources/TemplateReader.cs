/*
 * Turns template JSON into a tree of GameObjects that belong to no scene and whose components are
 * not woken. Build runs two passes: MakeObject creates the hierarchy and queues each component
 * with its JSON node, then FillFields deserializes the remaining keys into members found by
 * reflection. During the second pass t_root holds the finished tree, which RefConverter needs to
 * resolve "$ref" paths. ComponentTypes supplies the classes, and the vector and colour converters
 * give those values their compact JSON forms. A bad field or an unknown component is logged and
 * skipped, so the rest of the template still loads.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Reads a template: a JSON tree of scene objects with their components and children (docs/templates.md).
/// Objects are made first, then component fields are filled, so "$ref" paths can point anywhere in the
/// template. Component types are looked up among the loaded component classes only.
/// </summary>
public static class TemplateReader
{
    /// <summary>
    /// Root of the template whose fields are being filled on this thread; converters have no other
    /// way to reach it. It is null outside Build, and a "$ref" then resolves to null.
    /// </summary>
    [ThreadStatic] private static GameObject? t_root;

    /// <summary>
    /// IncludeFields lets data classes with public fields be read, and the number handling accepts
    /// "5" for a numeric member. Enums may be given by name.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new EngineObjectConverterFactory(), new VectorConverterFactory(), new ColorConverter(), new JsonStringEnumConverter() },
    };

    public static JsonSerializerOptions jsonOptions => s_options;

    /// <summary>Builds a template object from JSON text; null (with a warning) when the text is not a template.</summary>
    public static GameObject? Read(byte[] json, string path)
    {
        JsonObject? rootNode;
        // Only a syntax error is caught here. Other exceptions, such as a "name" that is not a
        // string, pass to the caller; ResourceStore.Load turns them into a warning and a null
        // result.
        try { rootNode = JsonNode.Parse(json) as JsonObject; }
        catch (JsonException e) { Debug.LogWarning($"Template '{path}' is not valid JSON: {e.Message}"); return null; }
        if (rootNode is null) { Debug.LogWarning($"Template '{path}' is not a JSON object."); return null; }
        return Build(rootNode, path);
    }

    /// <summary>
    /// Also accepts an already parsed node; path only serves the warnings.
    /// </summary>
    public static GameObject? Build(JsonObject rootNode, string path)
    {
        var pending = new List<(Component, JsonObject)>();
        var root = MakeObject(rootNode, null, pending, path);
        // Filling a field can load another template by path, which re-enters Build on this thread.
        // Saving the previous root and restoring it in finally lets the outer template go on
        // resolving against its own tree.
        var prev = t_root;
        t_root = root;
        try
        {
            foreach (var (c, node) in pending) FillFields(c, node, path);
        }
        finally { t_root = prev; }
        return root;
    }

    /// <summary>
    /// Marks a tree made by a registered builder, child by child. Trees read from JSON don't need
    /// it, since MakeObject passes the template flag to the constructor.
    /// </summary>
    internal static void MarkTemplate(GameObject go)
    {
        go.isTemplate = true;
        foreach (var c in go.transform.m_children) MarkTemplate(c.gameObject);
    }

    /// <summary>
    /// Creates one object, then its children recursively. Components enter the pending list parent
    /// first, so their fields are later filled in that order.
    /// </summary>
    private static GameObject MakeObject(JsonObject node, GameObject? parent, List<(Component, JsonObject)> pending, string path)
    {
        var go = new GameObject((string?)node["name"] ?? "GameObject", null, true);
        if (node["active"] is JsonValue av && av.TryGetValue<bool>(out var active)) go.SetActive(active);
        var layerNode = node["layer"];
        if (layerNode is JsonValue lv)
        {
            // A number is used directly; a name is looked up, and a negative lookup result becomes
            // layer 0.
            if (lv.TryGetValue<int>(out var li)) go.layer = li;
            else if (lv.TryGetValue<string>(out var ln)) go.layer = Math.Max(0, LayerMask.NameToLayer(ln));
        }
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        var t = go.transform;
        if (ResourceStore.ReadVec3(node["position"]) is { } p) t.localPosition = p;
        if (node["angle"] is JsonValue ang) t.localAngle = (float)ang;
        // ReadVec3 sets a missing z to 0, which would flatten the object, so a two-number scale
        // gets z = 1: [2, 3] becomes (2, 3, 1). A position keeps z = 0.
        if (ResourceStore.ReadVec3(node["scale"]) is { } s) t.localScale = node["scale"] is JsonArray { Count: 2 } ? new Vector3(s.X, s.Y, 1) : s;

        if (node["components"] is JsonArray comps)
        {
            foreach (var cn in comps)
            {
                if (cn is not JsonObject co) continue;
                var typeName = (string?)co["type"];
                var type = typeName is null ? null : ComponentTypes.Resolve(typeName);
                // The component is dropped together with its fields, while its siblings and the
                // children are still read.
                if (type is null) { Debug.LogWarning($"Template '{path}': unknown component type '{typeName}'."); continue; }
                var c = (Component)Activator.CreateInstance(type)!;
                // Fields are still empty at this point, so the component must not wake.
                go.AddComponentInstance(c, wake: false);
                if (co["enabled"] is JsonValue ev && ev.TryGetValue<bool>(out var en)) c.enabled = en;
                // Filling waits until the whole tree exists, because a "$ref" may name an object
                // that comes later in the JSON.
                pending.Add((c, co));
            }
        }
        if (node["children"] is JsonArray kids)
            foreach (var kn in kids)
                if (kn is JsonObject ko) MakeObject(ko, go, pending, path);
        return go;
    }

    /// <summary>
    /// Assigns each JSON key to the member of exactly that name. The try block sits inside the
    /// loop, so one unreadable value or throwing setter costs only that field.
    /// </summary>
    private static void FillFields(Component c, JsonObject node, string path)
    {
        var type = c.GetType();
        foreach (var (key, value) in node)
        {
            // MakeObject has already used these two keys.
            if (key is "type" or "enabled") continue;
            var member = FindMember(type, key);
            if (member is null) { Debug.LogWarning($"Template '{path}': {type.Name} has no field '{key}'."); continue; }
            try
            {
                var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                // A JSON null arrives as a null node, so Deserialize is skipped and null goes to
                // SetValue.
                var v = value?.Deserialize(memberType, s_options);
                if (member is FieldInfo fi) fi.SetValue(c, v);
                else ((PropertyInfo)member).SetValue(c, v);
            }
            catch (Exception e)
            {
                Debug.LogWarning($"Template '{path}': field '{key}' of {type.Name} could not be read: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Failed lookups are cached as null too, so a repeated unknown key costs no further
    /// reflection.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> s_members = new();

    private static MemberInfo? FindMember(Type type, string name) => s_members.GetOrAdd((type, name), static k =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Starts at the concrete class, so a derived member hides a base one of the same name, and
        // stops before Component, whose own members templates cannot set. In each class a field is
        // preferred to a property.
        for (var t = k.Item1; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var f = t.GetField(k.Item2, flags | BindingFlags.DeclaredOnly);
            if (f is not null && !f.IsInitOnly && (f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() is not null)) return f;
            var p = t.GetProperty(k.Item2, flags | BindingFlags.DeclaredOnly);
            // The property needs a public setter; [SerializeField] opens up fields only.
            if (p is not null && p.CanWrite && p.SetMethod!.IsPublic) return p;
        }
        return null;
    });

    /// <summary>Resolves "$ref" paths against the template being read.</summary>
    private sealed class EngineObjectConverterFactory : JsonConverterFactory
    {
        /// <summary>
        /// Sprite, Texture2D and AudioClip are named one by one because they don't derive from
        /// EngineObject.
        /// </summary>
        public override bool CanConvert(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Sprite) || t == typeof(Texture2D) || t == typeof(AudioClip);
        public override JsonConverter CreateConverter(Type t, JsonSerializerOptions o)
            => (JsonConverter)Activator.CreateInstance(typeof(RefConverter<>).MakeGenericType(t))!;
    }

    /// <summary>
    /// Reads a reference in one of two forms: a string loads a packed resource of the member's
    /// type, and an object with "$ref" points into the current template.
    /// </summary>
    private sealed class RefConverter<T> : JsonConverter<T> where T : class
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType == JsonTokenType.String)
            {
                // A plain string names a packed resource.
                var path = reader.GetString()!;
                return Resources.Load(path, typeToConvert) as T;
            }
            // ParseValue consumes the whole object, which leaves the reader on its last token as a
            // converter must.
            using var doc = JsonDocument.ParseValue(ref reader);
            if (!doc.RootElement.TryGetProperty("$ref", out var r)) return null;
            // The path is followed from the template root, so {"$ref": "Panel/Icon"} finds that
            // descendant, while an empty or null path means the root itself. A path that leads
            // nowhere gives null without a warning.
            var target = t_root is null ? null : (r.GetString() is { Length: > 0 } p ? t_root.transform.Find(p) : t_root.transform);
            if (target is null) return null;
            if (typeToConvert == typeof(GameObject)) return target.gameObject as T;
            if (typeToConvert == typeof(Transform)) return target as T;
            // For a component member, the path picks the object and the member's type picks the
            // component on it.
            return target.gameObject.GetComponent(typeToConvert) as T;
        }

        /// <summary>
        /// References are not written out; each becomes null in the JSON.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteNullValue();
    }
}

/// <summary>Marks a non-public field that templates may fill.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Finds component classes by short or full name; only types deriving from <see cref="Component"/>.</summary>
public static class ComponentTypes
{
    /// <summary>
    /// Holds misses as well: a name that once resolved to null stays null, even if an assembly
    /// containing it is loaded later.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type?> s_cache = new();

    /// <summary>
    /// A full name wins as soon as it is met. A short name must be unique: with A.Door and B.Door
    /// loaded, "Door" gives a warning and null, while "A.Door" resolves.
    /// </summary>
    public static Type? Resolve(string name) => s_cache.GetOrAdd(name, static n =>
    {
        Type? shortMatch = null;
        var ambiguous = false;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            // When some types of an assembly fail to load, the exception still carries the others,
            // with null in place of the failures.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                // Abstract classes cannot be instantiated, and a GameObject already comes with its
                // Transform.
                if (t is null || t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform)) continue;
                if (t.FullName == n) return t;
                // The scan goes on after a short match, since a second match or the full name may
                // still follow.
                if (t.Name == n) { ambiguous |= shortMatch is not null && shortMatch != t; shortMatch = t; }
            }
        }
        if (ambiguous) { Debug.LogWarning($"Component name '{n}' is ambiguous; use the full name."); return null; }
        return shortMatch;
    });
}

/// <summary>
/// Reads and writes vectors and rectangles as plain number arrays instead of objects with named
/// members.
/// </summary>
internal sealed class VectorConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type t) => t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Vector2Int) || t == typeof(Rect);
    /// <summary>
    /// Rect is the fallback, so a type added to CanConvert needs its own case here as well.
    /// </summary>
    public override JsonConverter CreateConverter(Type t, JsonSerializerOptions o) => t == typeof(Vector2) ? new V2() : t == typeof(Vector3) ? new V3() : t == typeof(Vector4) ? new V4() : t == typeof(Vector2Int) ? new V2I() : new R();

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one. GetSingle throws
    /// on anything but a number, so quoted numbers are not accepted inside these arrays.
    /// </summary>
    private static float[] ReadArray(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected an array of numbers");
        var list = new List<float>(4);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(reader.GetSingle());
        return list.ToArray();
    }

    /// <summary>
    /// Missing entries count as 0 and surplus ones are ignored: for a Vector2, [3] gives (3, 0).
    /// </summary>
    private static float At(float[] a, int i) => i < a.Length ? a[i] : 0;

    private sealed class V2 : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var a = ReadArray(ref r); return new(At(a, 0), At(a, 1)); }
        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o) { w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteEndArray(); }
    }
    private sealed class V3 : JsonConverter<Vector3>
    {
        /// <summary>
        /// Two numbers leave z at 0, even for a member that means a scale; the default of 1 applies
        /// only to an object's own "scale" key.
        /// </summary>
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var a = ReadArray(ref r); return new(At(a, 0), At(a, 1), At(a, 2)); }
        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o) { w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); w.WriteEndArray(); }
    }
    private sealed class V4 : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var a = ReadArray(ref r); return new(At(a, 0), At(a, 1), At(a, 2), At(a, 3)); }
        public override void Write(Utf8JsonWriter w, Vector4 v, JsonSerializerOptions o) { w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); w.WriteNumberValue(v.W); w.WriteEndArray(); }
    }
    private sealed class V2I : JsonConverter<Vector2Int>
    {
        /// <summary>
        /// The casts cut off the fraction towards zero, so 2.9 becomes 2 and -2.9 becomes -2.
        /// </summary>
        public override Vector2Int Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var a = ReadArray(ref r); return new((int)At(a, 0), (int)At(a, 1)); }
        public override void Write(Utf8JsonWriter w, Vector2Int v, JsonSerializerOptions o) { w.WriteStartArray(); w.WriteNumberValue(v.x); w.WriteNumberValue(v.y); w.WriteEndArray(); }
    }
    private sealed class R : JsonConverter<Rect>
    {
        /// <summary>
        /// The order is x, y, width, height; [1, 2] alone gives a rectangle of zero size.
        /// </summary>
        public override Rect Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var a = ReadArray(ref r); return new(At(a, 0), At(a, 1), At(a, 2), At(a, 3)); }
        public override void Write(Utf8JsonWriter w, Rect v, JsonSerializerOptions o) { w.WriteStartArray(); w.WriteNumberValue(v.x); w.WriteNumberValue(v.y); w.WriteNumberValue(v.width); w.WriteNumberValue(v.height); w.WriteEndArray(); }
    }
}

/// <summary>Colours in templates: "#RRGGBB(AA)", a colour name, or [r, g, b, a] in 0..1.</summary>
internal sealed class ColorConverter : JsonConverter<Color>
{
    /// <summary>
    /// An unknown colour string throws, which FillFields reports as a warning, leaving the member
    /// as the constructor set it.
    /// </summary>
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
            return Color.TryParse(reader.GetString(), out var c) ? c : throw new JsonException($"'{reader.GetString()}' is not a colour");
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a colour");
        var v = new List<float>(4);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) v.Add(reader.GetSingle());
        // Missing colour channels are 0 but missing alpha is 1, so [1, 0.5] reads as the opaque
        // colour (1, 0.5, 0, 1). Values are not clamped here.
        return new Color(v.ElementAtOrDefault(0), v.ElementAtOrDefault(1), v.ElementAtOrDefault(2), v.Count > 3 ? v[3] : 1);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        // Writes the four-number form, which Read accepts back.
        writer.WriteStartArray();
        writer.WriteNumberValue(value.r); writer.WriteNumberValue(value.g); writer.WriteNumberValue(value.b); writer.WriteNumberValue(value.a);
        writer.WriteEndArray();
    }
}
