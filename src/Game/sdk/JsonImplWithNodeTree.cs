using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Engine;

namespace Game.sdk;

/// <summary>
/// Maps between SDK records and JSON: reading walks the members of a parsed document in order and fills
/// the record's properties by key, the rest into its maps; writing builds a node tree of the record's
/// properties and maps and writes it compactly. Adapter messages go to the information log and never stop
/// the operation.
/// </summary>
public static partial class JsonImplWithNodeTree
{
    private const string kNotSupported = "QenJson not surpport type: ";

    // Properties of a record type, a cache of immutable data: public, instance, not the indexer.
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> s_properties = new();

    private static readonly JsonDocumentOptions kReadOptions = new() { MaxDepth = 64 };

    /// <summary>Fills <paramref name="obj"/> from a JSON object text; a rejected text with a leading "{" throws.</summary>
    public static void JsonStringToQenEntity(string? jsonStr, QenEntity obj)
    {
        if (jsonStr is null || jsonStr.Length <= 1) return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(jsonStr, kReadOptions); }
        catch (JsonException) when (jsonStr[0] != '{') { return; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            JSONObjectToQenEntity(doc.RootElement, obj);
        }
    }

    /// <summary>The record as compact JSON; with <paramref name="withNull"/> false, null values are left out.</summary>
    public static string QenEntityToJsonString(QenEntity obj, bool withNull, Type? markType)
        => QenEntityToJSONObject(obj, withNull, markType).ToString();

    /// <summary>Each member of an object node, in document order, into the record: a property of its key, else a map.</summary>
    public static void JSONObjectToQenEntity(JsonElement node, QenEntity obj)
    {
        var properties = RecordProperties(obj.GetType());
        foreach (var member in node.EnumerateObject())
        {
            var value = member.Value;
            if (value.ValueKind == JsonValueKind.Null) continue;
            var taken = false;
            foreach (var p in properties)
            {
                if (!p.CanWrite || p.SetMethod?.IsPublic != true || !ReadsKey(p, member.Name)) continue;
                if (!JSONNodeToBaseType(value, p.PropertyType, out var converted) && !JSONNodeToList(value, p.PropertyType, out converted))
                {
                    LogErr(kNotSupported + p.PropertyType.FullName);
                    continue;
                }
                try { p.SetValue(obj, converted); }
                catch (Exception e)
                {
                    LogErr("QenJson SetValue(" + obj.toJson() + ", " + value.GetRawText() + ") err: " + (e.InnerException ?? e).Message);
                }
                taken = true;
                break;
            }
            if (!taken) StoreUnmatched(obj, member.Name, value);
        }
    }

    /// <summary>A value of a plain type or a record; false when the type is none of those.</summary>
    public static bool JSONNodeToBaseType(JsonElement node, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            value = node.ValueKind == JsonValueKind.Object ? node.GetRawText() : PlainText(node);
            return true;
        }
        if (type == typeof(int)) { value = (int)Math.Truncate(NumberOf(node)); return true; }
        if (type == typeof(float)) { value = (float)NumberOf(node); return true; }
        if (type == typeof(double)) { value = NumberOf(node); return true; }
        if (type == typeof(long))
        {
            value = long.TryParse(PlainText(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0L;
            return true;
        }
        if (type == typeof(bool))
        {
            value = node.ValueKind switch
            {
                JsonValueKind.String => node.GetString() is { } s && (s == "1" || string.Equals(s, "true", StringComparison.OrdinalIgnoreCase)),
                JsonValueKind.Number => Math.Truncate(NumberOf(node)) == 1,
                JsonValueKind.True => true,
                _ => false,
            };
            return true;
        }
        if (type.IsEnum)
        {
            value = Enum.ToObject(type, EnumNumber(node, type));
            return true;
        }
        if (IsRecordType(type))
        {
            var record = (QenEntity)Activator.CreateInstance(type)!;
            record.fromJson(node.ValueKind == JsonValueKind.Object ? node.GetRawText() : PlainText(node));
            value = record;
            return true;
        }
        return false;
    }

    /// <summary>
    /// A list of <paramref name="type"/>'s element type from an array; any other value is handed on as its
    /// text, which the property then refuses. False when <paramref name="type"/> is no list.
    /// </summary>
    public static bool JSONNodeToList(JsonElement node, Type type, out object? value)
    {
        value = null;
        if (!IsListType(type)) return false;
        if (node.ValueKind != JsonValueKind.Array)
        {
            value = PlainText(node);
            return true;
        }
        var elementType = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var element in node.EnumerateArray())
        {
            if (IsRecordType(elementType))
            {
                var record = (QenEntity)Activator.CreateInstance(elementType)!;
                if (element.ValueKind == JsonValueKind.Object) record.fromJson(element.GetRawText());
                list.Add(record);
            }
            else if (element.ValueKind != JsonValueKind.Null
                     && (JSONNodeToBaseType(element, elementType, out var item) || JSONNodeToList(element, elementType, out item)))
            {
                try { list.Add(item); }
                catch (ArgumentException) { /* an element the list cannot hold is left out */ }
            }
        }
        value = list;
        return true;
    }

    /// <summary>The elements of a JSON array text as <typeparamref name="T"/>; an empty list for anything else.</summary>
    public static List<T> parseList<T>(string? jsonArrStr)
    {
        var list = new List<T>();
        if (jsonArrStr is null) return list;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(jsonArrStr, kReadOptions); }
        catch (JsonException) { return list; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return list;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                if (IsRecordType(typeof(T)))
                {
                    var text = PlainText(element);
                    // An element with neither a text nor an object form (null, "") gives no record.
                    if (text.Length == 0 && element.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array)) continue;
                    var record = (QenEntity)Activator.CreateInstance(typeof(T))!;
                    record.fromJson(text.Length > 0 ? text : element.GetRawText());
                    list.Add((T)(object)record);
                }
                else if (element.ValueKind != JsonValueKind.Null
                         && (JSONNodeToBaseType(element, typeof(T), out var item) || JSONNodeToList(element, typeof(T), out item))
                         && item is T typed)
                {
                    list.Add(typed);
                }
            }
        }
        return list;
    }

    public static void LogErr(string text) => Debug.Log(text);

    /// <summary>Public instance properties of a record, the indexer left out, in declaration order.</summary>
    internal static PropertyInfo[] RecordProperties(Type type) => s_properties.GetOrAdd(type, static t =>
        t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod?.IsPublic == true).ToArray());

    private static bool IsRecordType(Type type) => typeof(QenEntity).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null;

    private static bool ReadsKey(PropertyInfo p, string key)
    {
        if (p.IsDefined(typeof(JsonKeyIgnoreAttribute)) || p.IsDefined(typeof(JsonKeyInIgnoreAttribute))) return false;
        if (string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase)) return true;
        return p.GetCustomAttributes<BaseKeyAttribute>()
            .Where(a => a is JsonKeyAttribute or JsonKeyInAttribute)
            .SelectMany(a => a.alternatives)
            .Take(BaseKeyAttribute.kMaxAlternatives)
            .Any(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>A member no property took: objects and arrays into the object map, the rest as text.</summary>
    private static void StoreUnmatched(QenEntity obj, string key, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                obj.putObj(key, new QenParam(value.GetRawText()));
                break;
            case JsonValueKind.Array:
                if (value.GetArrayLength() == 0) break;
                var list = ArrayToList(value);
                if (list is null) obj.getDictionaryObj().Remove(key);
                else obj.putObj(key, list);
                break;
            default:
                obj.put(key, PlainText(value));
                break;
        }
    }

    /// <summary>An unmatched array as a list chosen by its first element; null for a kind no list holds.</summary>
    private static IList? ArrayToList(JsonElement array)
    {
        var first = array[0];
        switch (first.ValueKind)
        {
            case JsonValueKind.String:
                return array.EnumerateArray().Select(PlainText).ToList();
            case JsonValueKind.Number when PlainText(first).Contains('.'):
                return array.EnumerateArray().Select(NumberOf).ToList();
            case JsonValueKind.Number:
                return array.EnumerateArray().Select(e => (int)Math.Truncate(NumberOf(e))).ToList();
            case JsonValueKind.True or JsonValueKind.False:
                return array.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.True).ToList();
            case JsonValueKind.Object:
                return array.EnumerateArray().Select(e => new QenParam(e.ValueKind == JsonValueKind.Object ? e.GetRawText() : PlainText(e))).ToList();
            default:
                return null;
        }
    }

    /// <summary>A value's text: a string's characters, a number in decimal (whole numbers in full), True or False; "" otherwise.</summary>
    private static string PlainText(JsonElement node) => node.ValueKind switch
    {
        JsonValueKind.String => node.GetString() ?? "",
        JsonValueKind.Number => NumberText(node),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        _ => "",
    };

    /// <summary>A number node's decimal text: a whole number written as a plain integer keeps every digit, even past a double's precision.</summary>
    private static string NumberText(JsonElement node)
    {
        var raw = node.GetRawText();
        var plainInteger = raw.TrimStart('-').All(char.IsAsciiDigit);
        return plainInteger && raw != "-0" ? raw : FormatNumber(NumberOf(node));
    }

    /// <summary>A number, or a string read as one; 0 for anything else.</summary>
    private static double NumberOf(JsonElement node)
    {
        var text = node.ValueKind switch
        {
            JsonValueKind.Number => node.GetRawText(),
            JsonValueKind.String => node.GetString(),
            _ => null,
        };
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;
    }

    private static long EnumNumber(JsonElement node, Type type)
    {
        if (node.ValueKind == JsonValueKind.String)
        {
            var s = node.GetString() ?? "";
            foreach (var name in Enum.GetNames(type))
                if (string.Equals(name, s, StringComparison.OrdinalIgnoreCase)) return Convert.ToInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
            return long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        }
        return (long)Math.Truncate(NumberOf(node));
    }

    /// <summary>
    /// A number in decimal: a whole number in full, digit for digit ("1", "1374740944131310"), any other in
    /// at most 15 significant digits, so the noise of binary fractions stays out ("0.3" for 0.1 + 0.2, "1.5").
    /// Whole numbers from 1e21 on, and the non-numbers, keep the short form ("1E+21").
    /// </summary>
    internal static string FormatNumber(double d)
    {
        if (d == 0) return "0";
        if (double.IsFinite(d) && Math.Abs(d) < 1e21 && Math.Floor(d) == d) return d.ToString("F0", CultureInfo.InvariantCulture);
        return d.ToString("G15", CultureInfo.InvariantCulture);
    }

    /// <summary>A single-precision number the same way, its shortest form that of the float ("0.1", not the double it widens to).</summary>
    internal static string FormatNumber(float f)
        => float.IsFinite(f) && Math.Abs(f) < 1e21f && MathF.Floor(f) == f ? FormatNumber((double)f) : f.ToString("R", CultureInfo.InvariantCulture);
}
