namespace Game.sdk;

/// <summary>
/// The parameter bag of an SDK call and the base of the SDK's records. A text that is not a JSON object is
/// kept whole under "_result_".
/// </summary>
public class QenParam : QenEntity
{
    /// <summary>The callback id of a call and of its result.</summary>
    public const string KEY_ID = "_id_";
    /// <summary>The API a result answers.</summary>
    public const string KEY_API = "_api_";
    /// <summary>In a call: replace earlier callbacks of the API; in a result: keep the callback registered.</summary>
    public const string KEY_KEEP = "_keep_";
    /// <summary>Holds a text that was not a JSON object.</summary>
    public const string KEY_RESULT = "_result_";

    public QenParam() { }

    public QenParam(string? jsonStr) => fromJson(jsonStr);

    public override void fromJson(string? jsonStr)
    {
        if (string.IsNullOrEmpty(jsonStr)) return;
        if (jsonStr.Length > 1 && jsonStr[0] == '{') base.fromJson(jsonStr);
        else putResult(jsonStr);
    }

    public QenEntity putResult(string? result) => put(KEY_RESULT, result);

    /// <summary>A bag of these texts; a null value leaves its key out.</summary>
    public static QenParam Of(params (string key, string? value)[] entries)
    {
        var bag = new QenParam();
        foreach (var (key, value) in entries) bag.put(key, value);
        return bag;
    }

    public static new T parseValue<T>(string? str, T defaultValue) => QenEntity.parseValue(str, defaultValue);

    public static new List<T> parseList<T>(string? jsonArrStr) => QenEntity.parseList<T>(jsonArrStr);

    public static implicit operator QenParam(string? jsonStr) => new(jsonStr);
}

/// <summary>The result handed to an SDK callback: code (1 is success), message and data bag.</summary>
public sealed class QenResult : QenParam
{
    public int code { get; set; }
    public string? msg { get; set; }
    public QenParam? data { get; set; }

    public QenResult() { }

    public QenResult(string? jsonStr) : base(jsonStr) { }
}

/// <summary>The success test of SDK results.</summary>
public static class QenCode
{
    public const int SUCC = 1;

    public static bool isSucc(int code) => code == SUCC;
}

/// <summary>The callback of an SDK call: code, message and the data's JSON (null without data).</summary>
public delegate void QenBack(int code, string? msg, string? dataStr);
