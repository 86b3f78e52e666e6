using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Game.core;

namespace Game.sdk;

/// <summary>One report as the panel builds it; every field is text, the empty ones are left out of the request.</summary>
public sealed class TReportViolate
{
    public string role = "", roleName = "", contentId = "", content = "", context = "", reason = "", player = "", playerName = "", ext = "", channelid = "";
}

/// <summary>One chat line of a player from the operator's chat query.</summary>
public sealed class TBadWords
{
    public string? content, pid, uid, server_id, nickname;

    /// <summary>The line as the report panel lists it: the player id and the text.</summary>
    public string GetShowInfo() => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", pid, content);
}

/// <summary>The report API's fields as a record; the game sends its fields from <see cref="TReportViolate"/> and fills none of these.</summary>
public sealed class ReportInfo
{
    public int game, channel;
    public string? role, roleName, content, reason, player, ext, sign;
    public string contentId = "", context = "";
    public long time;
}

public static partial class ReportViolateSystem
{
    public const string kReportPath = "/openapiv2/api-ReportViolate.html";
    /// <summary>The path as it enters the signature: lower case, without its first directory.</summary>
    public const string ReportURI = "/api-reportviolate.html";
    public const string kDefaultReportHost = "https://report.survival-client.example";
    public const string kDefaultGameID = "1001";
    public const string kDefaultSecret = "ReportSecret0123456789abcdefABCD";
    public const int kTimeoutMs = 10_000;
    /// <summary>The code the result hears when the request failed or its reply carried no integer code.</summary>
    public const int kNotSentCode = -1000;

    private static readonly RunValue<string> s_reportHost = new(kDefaultReportHost);
    private static readonly RunValue<string> s_gameId = new(kDefaultGameID);
    private static readonly RunValue<string> s_secret = new(kDefaultSecret);
    private static readonly RunValue<Func<DateTime>> s_utcNow = new(() => (Func<DateTime>)(() => DateTime.UtcNow));

    /// <summary>Scheme and host of the report API (a setting); https, or http on loopback.</summary>
    public static string reportHost { get => s_reportHost.value; set => s_reportHost.value = value; }

    public static string ReportURL => reportHost.TrimEnd('/') + kReportPath;

    /// <summary>The publisher's game number for reports (a setting).</summary>
    public static string GameID { get => s_gameId.value; set => s_gameId.value = value; }

    /// <summary>The signing secret (a setting); it only enters the signature, never sent or logged.</summary>
    public static string Secret { get => s_secret.value; set => s_secret.value = value; }

    /// <summary>The device's clock (UTC); the report's time is read from it in <see cref="UserState.localZone"/>.</summary>
    public static Func<DateTime> utcNow { get => s_utcNow.value; set => s_utcNow.value = value; }

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string MD5Encrypt(string input) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input ?? "")));

    /// <summary>The seconds since 1970-01-01 00:00 counted on the device's local wall clock (not UTC), rounded half to even.</summary>
    public static string LocalTime()
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utcNow(), DateTimeKind.Utc), UserState.localZone);
        var seconds = (local - new DateTime(1970, 1, 1)).TotalSeconds;
        return ((long)Math.Round(seconds, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The report's fields in the order sent, before the time and the signature.</summary>
    public static List<KeyValuePair<string, string>> ReportFields(TReportViolate r)
    {
        var fields = new List<KeyValuePair<string, string>>
        {
            new("game", GameID), new("channel", r.channelid), new("role", r.role), new("roleName", r.roleName),
            new("content", r.content), new("reason", r.reason), new("player", r.player), new("playerName", r.playerName),
        };
        foreach (var (key, value) in new[] { ("contentId", r.contentId), ("context", r.context), ("ext", r.ext) })
            if (!string.IsNullOrEmpty(value)) fields.Add(new(key, value));
        return fields;
    }

    /// <summary>The 10 characters from index 10 of the MD5 of the path, the time, the secret and the fields sorted by key, unescaped.</summary>
    public static string Sign(IEnumerable<KeyValuePair<string, string>> fields, string time, string secret)
    {
        var sorted = string.Join("&", fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value));
        return MD5Encrypt(string.Format(CultureInfo.InvariantCulture, "{0}&{1}&{2}&{3}", ReportURI, time, secret, sorted)).Substring(10, 10);
    }

    /// <summary>
    /// The signed report, a routine: <paramref name="call"/> hears (code, message) once, the API's own answer;
    /// a failed request or a reply without an integer code hears <see cref="kNotSentCode"/> with an empty message.
    /// </summary>
    public static IEnumerator ReportViolate(TReportViolate reportViolate, Action<int, string>? call)
    {
        var fields = ReportFields(reportViolate);
        var time = LocalTime();
        var sign = Sign(fields, time, Secret);
        fields.Add(new("time", time));
        fields.Add(new("sign", sign));
        var request = new ReportViolateRequest(ReportURL, fields);
        yield return request;
        if (request.anyException)
        {
            Debug.LogError("[ReportViolate] error : " + request.exceptionMsg);
            call?.Invoke(kNotSentCode, "");
            yield break;
        }
        Debug.Log("[ReportViolate] respond:" + request.responseText);
        if (request.code is { } code) call?.Invoke(code, request.message ?? "");
        else
        {
            Debug.LogWarning("[ReportViolate] the reply has no integer code");
            call?.Invoke(kNotSentCode, "");
        }
    }
}

/// <summary>The report API's call: a form of the report's fields, the time and the signature.</summary>
public sealed class ReportViolateRequest : BaseWebRequest
{
    /// <summary>The reply's "code" when it reads as an integer (a number or a text of digits); none otherwise.</summary>
    public int? code;
    public string? message;

    // The report goes to the configured host only: a redirect may not lead elsewhere.
    public ReportViolateRequest(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        Initialize(WebRequest.PostForm(url, fields, ReportViolateSystem.kTimeoutMs, stayOnHost: true));

    protected override void OnRecvResponse(string response)
    {
        JsonElement root;
        try { root = JsonDocument.Parse(response).RootElement.Clone(); }
        catch (JsonException) { return; }
        if (root.ValueKind != JsonValueKind.Object) return;
        if (root.TryGetProperty("code", out var c))
        {
            if (c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out var n)) code = n;
            else if (c.ValueKind == JsonValueKind.String && int.TryParse(c.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t)) code = t;
        }
        if (root.TryGetProperty("message", out var m)) message = m.ValueKind == JsonValueKind.String ? m.GetString() : m.ToString();
    }
}
