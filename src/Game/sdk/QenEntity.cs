using System.Collections;
using System.Globalization;

namespace Game.sdk;

/// <summary>
/// The base of every SDK record: a property bag whose public properties are filled by key name from JSON,
/// with a text map and an object map (keys compared ignoring case) for the values no property took and for
/// values callers put.
/// </summary>
public class QenEntity
{
    private readonly Dictionary<string, string> m_strings = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, object> m_objects = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Stores a text; a null value removes the key, a null key is ignored.</summary>
    public QenEntity put(string? key, string? val)
    {
        if (key is null) return this;
        if (val is null) m_strings.Remove(key);
        else m_strings[key] = val;
        return this;
    }

    /// <summary>Stores an object (a bag, a list); a null value removes the key, a null key is ignored.</summary>
    public QenEntity putObj(string? key, object? val)
    {
        if (key is null) return this;
        if (val is null) m_objects.Remove(key);
        else m_objects[key] = val;
        return this;
    }

    /// <summary>
    /// The text of a key: the text map, else the property of exactly that name, else the first non-null
    /// property of that name in any case, else the object map's entry as text; null when none. Never throws.
    /// </summary>
    public string? get(string? key)
    {
        if (key is null) return null;
        try
        {
            if (m_strings.TryGetValue(key, out var s)) return s;
            var properties = JsonImplWithNodeTree.RecordProperties(GetType());
            if (key.Length > 0)
                foreach (var p in properties)
                    if (p.Name == key) return TextOf(p.GetValue(this));
            foreach (var p in properties)
                if (string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase) && p.GetValue(this) is { } v) return TextOf(v);
            if (m_objects.TryGetValue(key, out var o)) return o is IList list ? listToString(list) : TextOf(o);
            return null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The text of a key read as <typeparamref name="T"/>; the default when absent or unreadable.</summary>
    public T get<T>(string key, T defaultValue) => parseValue(get(key), defaultValue);

    public string? this[string key]
    {
        get => get(key);
        set => put(key, value);
    }

    /// <summary>Fills the record from a JSON object text; adds to what it holds, never clears.</summary>
    public virtual void fromJson(string? jsonStr) => JsonImplWithNodeTree.JsonStringToQenEntity(jsonStr, this);

    /// <summary>The record as compact JSON, null values left out.</summary>
    public virtual string toJson() => JsonImplWithNodeTree.QenEntityToJsonString(this, false, null);

    public override string ToString() => toJson();

    /// <summary>The live text map.</summary>
    public Dictionary<string, string> getDictionary() => m_strings;

    /// <summary>The live object map.</summary>
    public Dictionary<string, object> getDictionaryObj() => m_objects;

    /// <summary>A text read as <typeparamref name="T"/>; every parse failure gives the default.</summary>
    public static T parseValue<T>(string? str, T defaultValue)
    {
        if (str is null) return defaultValue;
        var t = typeof(T);
        object? result = null;
        if (t == typeof(string)) result = str;
        else if (t == typeof(int)) result = int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null;
        else if (t == typeof(long)) result = long.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : null;
        else if (t == typeof(float)) result = float.TryParse(str, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null;
        else if (t == typeof(double)) result = double.TryParse(str, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;
        else if (t == typeof(bool)) result = string.Equals(str, "true", StringComparison.OrdinalIgnoreCase) || str == "1";
        else if (typeof(QenEntity).IsAssignableFrom(t) && !t.IsAbstract)
        {
            var record = (QenEntity)Activator.CreateInstance(t)!;
            record.fromJson(str);
            result = record;
        }
        return result is T typed ? typed : defaultValue;
    }

    /// <summary>The elements of a JSON array text; an empty list when the text is no array.</summary>
    public static List<T> parseList<T>(string? jsonArrStr) => JsonImplWithNodeTree.parseList<T>(jsonArrStr);

    /// <summary>A list as a JSON array text; "[]" for none.</summary>
    public static string listToString(IList? list) => JsonImplWithNodeTree.listToString(list);

    public static implicit operator string?(QenEntity? entity) => entity?.toJson();

    /// <summary>Numbers in decimal, booleans as True or False, records as their JSON.</summary>
    internal static string? TextOf(object? value) => value switch
    {
        null => null,
        bool b => b ? "True" : "False",
        QenEntity e => e.toJson(),
        IList list => listToString(list),
        double d => JsonImplWithNodeTree.FormatNumber(d),
        float f => JsonImplWithNodeTree.FormatNumber(f),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
