using System.Text.Json;

namespace Game.core;

/// <summary>What keeps a reply of the operator's web service from being a success.</summary>
public enum EPaasFault
{
    None = 0,
    /// <summary>The reply is not JSON (an empty reply is not either).</summary>
    NotJson,
    /// <summary>The reply is JSON, but not an object.</summary>
    NotAnObject,
    /// <summary>The reply's code is not "100".</summary>
    Refused,
}

/// <summary>
/// The envelope every reply of the operator's web service comes in: a JSON object whose "code" is "100" (text
/// or number) on success, with the call's "result"; any other reply is no success and says why.
/// </summary>
public sealed class PaasResponse
{
    public const string kSuccess = "100";
    public const string kNotAnObject = "not a JSON object";
    public const string kRefused = "code is not " + kSuccess;

    private PaasResponse(EPaasFault fault, string code, JsonElement? result, string reason)
    {
        this.fault = fault;
        this.code = code;
        this.result = result;
        this.reason = reason;
    }

    public EPaasFault fault { get; }
    public bool success => fault == EPaasFault.None;
    /// <summary>The code as text, a number's as written; "" when the reply has none.</summary>
    public string code { get; }
    /// <summary>The result of a success; none when it is absent or null, and always none without success.</summary>
    public JsonElement? result { get; }
    /// <summary>Why the reply is no success: the JSON reader's message, <see cref="kNotAnObject"/> or <see cref="kRefused"/>; "" on success.</summary>
    public string reason { get; }

    /// <summary>The envelope of a reply text; never throws.</summary>
    public static PaasResponse Read(string? text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text ?? "");
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new PaasResponse(EPaasFault.NotAnObject, "", null, kNotAnObject);
            var code = root.TryGetProperty("code", out var c) ? TextOf(c) : "";
            if (code != kSuccess) return new PaasResponse(EPaasFault.Refused, code, null, kRefused);
            JsonElement? result = root.TryGetProperty("result", out var r) && r.ValueKind != JsonValueKind.Null ? r.Clone() : null;
            return new PaasResponse(EPaasFault.None, code, result, "");
        }
        catch (JsonException e)
        {
            return new PaasResponse(EPaasFault.NotJson, "", null, e.Message);
        }
    }

    /// <summary>A member's text: a string's value, a number's or a truth value's JSON; "" for anything else.</summary>
    public static string TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? "",
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "",
    };
}
