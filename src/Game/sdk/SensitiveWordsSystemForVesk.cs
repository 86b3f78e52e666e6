using System.Collections;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Game.core;

namespace Game.sdk;

/// <summary>
/// The publisher's text-match service: a signed form post of the text, answered with the ranges that hold
/// sensitive words, which come back masked with '*'. The endpoint, the app code and the secret are settings;
/// the secret only enters the signature and is never sent or logged.
/// </summary>
public static class SensitiveWordsSystemForVesk
{
    public const string kPath = "/test/matchService.do";
    public const string kDefaultHost = "https://textmatch.survival-client.example";
    public const string kDefaultApp = "survival01";
    public const string kDefaultSecret = "0123456789abcdef0123456789abcdef";
    public const int kTimeoutMs = 10_000;

    private static readonly RunValue<ITextModerationService?> s_service = new((ITextModerationService?)null);
    private static readonly RunValue<string> s_host = new(kDefaultHost);
    private static readonly RunValue<string> s_app = new(kDefaultApp);
    private static readonly RunValue<string> s_secret = new(kDefaultSecret);

    /// <summary>A service asked in place of the match service (a test's); none asks the match service.</summary>
    public static ITextModerationService? service { get => s_service.value; set => s_service.value = value; }

    /// <summary>Scheme and host of the match service (a setting); https, or http on loopback.</summary>
    public static string host { get => s_host.value; set => s_host.value = value; }

    /// <summary>The application code the service gave the game (a setting).</summary>
    public static string App { get => s_app.value; set => s_app.value = value; }

    /// <summary>The signing secret (a setting): 32 lower-case hexadecimal digits.</summary>
    public static string Secret { get => s_secret.value; set => s_secret.value = value; }

    public static string url => host.TrimEnd('/') + kPath;

    /// <summary>
    /// The match check of <paramref name="toCheck"/>, a routine: calls <paramref name="resultHandle"/> once with
    /// the text masked where the service found words; an empty text, a failed request or an unreadable reply
    /// call nothing, so the caller keeps its text.
    /// </summary>
    public static IEnumerator PostRequest(string toCheck, Action<string> resultHandle) =>
        service is { } s ? s.PostRequest(toCheck, resultHandle) : Check(toCheck, resultHandle);

    private static IEnumerator Check(string toCheck, Action<string> resultHandle)
    {
        if (string.IsNullOrEmpty(toCheck)) yield break;
        var request = new TextMatchRequest(url, toCheck, App, EncryptString(Secret + toCheck));
        yield return request;
        if (request.anyException)
        {
            Debug.LogWarning("[SensitiveWordsSystemForVesk] text match failed: " + request.exceptionMsg);
            yield break;
        }
        resultHandle(Mask(toCheck, request.words));
    }

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string EncryptString(string plainText) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(plainText ?? "")));

    /// <summary>
    /// The text with every reported range (both ends included) masked inside it; a range that cuts a
    /// surrogate pair masks both halves, so no lone half is left.
    /// </summary>
    public static string Mask(string text, IEnumerable<SensitiveWord> words)
    {
        var copy = text.ToCharArray();
        foreach (var w in words)
        {
            var (from, to) = (Math.Max(w.startPos, 0), Math.Min(w.endPos, copy.Length - 1));
            if (from > to) continue;
            if (char.IsLowSurrogate(copy[from]) && from > 0 && char.IsHighSurrogate(copy[from - 1])) from--;
            if (char.IsHighSurrogate(copy[to]) && to + 1 < copy.Length && char.IsLowSurrogate(copy[to + 1])) to++;
            for (var i = from; i <= to; i++) copy[i] = '*';
        }
        return new string(copy);
    }

    /// <summary>One reported word: positions are 0-based UTF-16 indexes, <see cref="endPos"/> included.</summary>
    public sealed class SensitiveWord
    {
        public string? app;
        public string? maskWord;
        public int level;
        public int startPos;
        public int endPos;
    }
}

/// <summary>The match service's call: a form of the text, the app code, "byPinyin" and the signature.</summary>
public sealed class TextMatchRequest : BaseWebRequest
{
    /// <summary>The reported words of the reply, in order; members that are no word are skipped.</summary>
    public List<SensitiveWordsSystemForVesk.SensitiveWord> words = new();

    // The player's text goes to the configured host only: a redirect may not lead elsewhere.
    public TextMatchRequest(string url, string toCheck, string app, string sig) =>
        Initialize(WebRequest.PostForm(url, new KeyValuePair<string, string>[] { new("toCheck", toCheck), new("app", app), new("byPinyin", "True"), new("sig", sig) },
            SensitiveWordsSystemForVesk.kTimeoutMs, stayOnHost: true));

    protected override void OnRecvResponse(string response)
    {
        using var doc = JsonDocument.Parse(response);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new WebRequestException("the text match reply is not a JSON object");
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.Object
                || !Int(member.Value, "startPos", out var start) || !Int(member.Value, "endPos", out var end)) continue;
            words.Add(new SensitiveWordsSystemForVesk.SensitiveWord
            {
                app = Text(member.Value, "app"), maskWord = Text(member.Value, "maskWord"),
                level = Int(member.Value, "level", out var level) ? level : 0, startPos = start, endPos = end,
            });
        }
    }

    private static bool Int(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    private static string? Text(JsonElement o, string name) => o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
