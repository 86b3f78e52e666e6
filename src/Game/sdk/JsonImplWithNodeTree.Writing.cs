using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Game.sdk;

public static partial class JsonImplWithNodeTree
{
    /// <summary>
    /// A record as a node tree: its properties in order, then its text map, then its object map; a key
    /// added twice keeps its first place and takes the later value.
    /// </summary>
    public static JSONObject QenEntityToJSONObject(QenEntity obj, bool withNull, Type? markType)
    {
        var node = new JSONObject();
        foreach (var p in RecordProperties(obj.GetType()))
        {
            if (p.IsDefined(typeof(JsonKeyIgnoreAttribute)) || p.IsDefined(typeof(JsonKeyOutIgnoreAttribute))) continue;
            if (!BaseTypeAddToJSONNode(node, p.PropertyType, WriteKey(p, markType), p.GetValue(obj), withNull, markType))
                LogErr(kNotSupported + p.PropertyType.FullName);
        }
        foreach (var (key, value) in obj.getDictionary())
            if (value is not null) node.Add(key, new JSONString(value));
            else if (withNull) node.Add(key, JSONNull.instance);
        foreach (var (key, value) in obj.getDictionaryObj())
            if (!BaseTypeAddToJSONNode(node, value.GetType(), key, value, withNull, markType))
                LogErr("\n" + kNotSupported + value.GetType().FullName);
        return node;
    }

    /// <summary>
    /// Adds a value under <paramref name="key"/> (to an object) or at the end (of an array); a null value
    /// only with <paramref name="withNull"/>. False when the type has no JSON form.
    /// </summary>
    public static bool BaseTypeAddToJSONNode(JSONNode node, Type type, string key, object? value, bool withNull, Type? markType)
    {
        if (value is IList || IsListType(type)) return ListAddToJSONNode(node, type, key, value, withNull, markType);
        if (!HasJsonForm(type)) return false;
        var child = value is null ? (withNull ? JSONNull.instance : null) : ToNode(value, withNull, markType);
        if (child is not null) Put(node, key, child);
        return true;
    }

    /// <summary>Adds a list as an array of its elements; null elements and elements without a JSON form are left out.</summary>
    public static bool ListAddToJSONNode(JSONNode node, Type type, string key, object? value, bool withNull, Type? markType)
    {
        if (value is not IList list)
        {
            if (value is null && withNull) Put(node, key, JSONNull.instance);
            return value is null;
        }
        var array = new JSONArray();
        foreach (var element in list)
            if (element is not null) BaseTypeAddToJSONNode(array, element.GetType(), "", element, withNull, markType);
        Put(node, key, array);
        return true;
    }

    /// <summary>
    /// A list as a JSON array text: texts as JSON strings, records as their objects, numbers and booleans as
    /// JSON values, so the text reads back; "[]" for none.
    /// </summary>
    public static string listToString(IList? list)
    {
        var array = new JSONArray();
        if (list is not null)
            foreach (var element in list)
                array.Add(element switch
                {
                    null => JSONNull.instance,
                    string s => new JSONString(s),
                    QenEntity e => new JSONObjectAll(e),
                    IList inner => new JSONObjectAll(listToString(inner)),
                    _ => ToNode(element, false, null) ?? new JSONString(element.ToString() ?? ""),
                });
        return array.ToString();
    }

    private static void Put(JSONNode node, string key, JSONNode child)
    {
        if (node is JSONObject o) o.Add(key, child);
        else if (node is JSONArray a) a.Add(child);
    }

    private static bool HasJsonForm(Type type) =>
        type == typeof(string) || type == typeof(bool) || type.IsEnum || IsInteger(type) || type == typeof(float) || type == typeof(double)
        || typeof(QenEntity).IsAssignableFrom(type);

    private static bool IsListType(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static bool IsInteger(Type type) => type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte);

    private static JSONNode? ToNode(object value, bool withNull, Type? markType) => value switch
    {
        string s => new JSONString(s),
        bool b => new JSONBool(b),
        Enum e => new JSONNumber(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)),
        int or long or short or byte => new JSONNumber(Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)),
        float f => new JSONNumber(FormatNumber(f)),
        double d => new JSONNumber(FormatNumber(d)),
        QenEntity record => QenEntityToJSONObject(record, withNull, markType),
        _ => null,
    };

    /// <summary>The writing key: the caller's mark type first, then the out mark, then the both-ways mark, then the name.</summary>
    private static string WriteKey(PropertyInfo p, Type? markType)
    {
        var marks = p.GetCustomAttributes<BaseKeyAttribute>().ToArray();
        var chosen = (markType is null ? null : marks.FirstOrDefault(m => m.GetType() == markType))
                     ?? marks.FirstOrDefault(m => m is JsonKeyOutAttribute)
                     ?? marks.FirstOrDefault(m => m is JsonKeyAttribute);
        return chosen is null ? p.Name : chosen.first;
    }

    /// <summary>A node of the JSON tree, written compactly by <see cref="ToString"/>.</summary>
    public abstract class JSONNode
    {
        internal abstract void WriteTo(StringBuilder sb);

        public override string ToString()
        {
            var sb = new StringBuilder();
            WriteTo(sb);
            return sb.ToString();
        }
    }

    /// <summary>An object whose members keep the order they were first added in.</summary>
    public sealed class JSONObject : JSONNode
    {
        private readonly List<KeyValuePair<string, JSONNode>> m_members = new();

        public int Count => m_members.Count;

        public void Add(string key, JSONNode value)
        {
            var i = m_members.FindIndex(m => m.Key == key);
            if (i >= 0) m_members[i] = new(key, value);
            else m_members.Add(new(key, value));
        }

        internal override void WriteTo(StringBuilder sb)
        {
            sb.Append('{');
            for (var i = 0; i < m_members.Count; i++)
            {
                if (i > 0) sb.Append(',');
                JSONString.Write(sb, m_members[i].Key);
                sb.Append(':');
                m_members[i].Value.WriteTo(sb);
            }
            sb.Append('}');
        }
    }

    public sealed class JSONArray : JSONNode
    {
        private readonly List<JSONNode> m_items = new();

        public int Count => m_items.Count;

        public void Add(JSONNode value) => m_items.Add(value);

        internal override void WriteTo(StringBuilder sb)
        {
            sb.Append('[');
            for (var i = 0; i < m_items.Count; i++)
            {
                if (i > 0) sb.Append(',');
                m_items[i].WriteTo(sb);
            }
            sb.Append(']');
        }
    }

    public sealed class JSONString : JSONNode
    {
        public JSONString(string value) { this.value = value; }

        public string value { get; }

        internal override void WriteTo(StringBuilder sb) => Write(sb, value);

        /// <summary>
        /// Quoted, with backslash, quote, backspace, tab, line feed, form feed and carriage return escaped;
        /// other control characters as \u escapes, so the text stays valid JSON; everything else unchanged.
        /// </summary>
        internal static void Write(StringBuilder sb, string s)
        {
            sb.Append('"');
            foreach (var c in s)
            {
                switch (c)
                {
                    case '\\': sb.Append("\\\\"); break;
                    case '"': sb.Append("\\\""); break;
                    case '\b': sb.Append("\\b"); break;
                    case '\t': sb.Append("\\t"); break;
                    case '\n': sb.Append("\\n"); break;
                    case '\f': sb.Append("\\f"); break;
                    case '\r': sb.Append("\\r"); break;
                    case < ' ': sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                    default: sb.Append(c); break;
                }
            }
            sb.Append('"');
        }
    }

    /// <summary>A number already in its decimal text.</summary>
    public sealed class JSONNumber : JSONNode
    {
        private readonly string m_text;

        public JSONNumber(string text) { m_text = text; }

        internal override void WriteTo(StringBuilder sb) => sb.Append(m_text);
    }

    public sealed class JSONBool : JSONNode
    {
        private readonly bool m_value;

        public JSONBool(bool value) { m_value = value; }

        internal override void WriteTo(StringBuilder sb) => sb.Append(m_value ? "true" : "false");
    }

    public sealed class JSONNull : JSONNode
    {
        public static readonly JSONNull instance = new();

        internal override void WriteTo(StringBuilder sb) => sb.Append("null");
    }

    /// <summary>
    /// Holds any object and writes its text form unchanged, without quotes or escaping (a record's JSON,
    /// a list already written). Setting <see cref="Value"/> replaces the object with the text.
    /// </summary>
    public sealed class JSONObjectAll : JSONNode
    {
        private object? m_object;

        public JSONObjectAll(object? value) { m_object = value; }

        public string Value
        {
            get => QenEntity.TextOf(m_object) ?? "";
            set => m_object = value;
        }

        internal override void WriteTo(StringBuilder sb) => sb.Append(Value);
    }
}
