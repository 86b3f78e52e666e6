using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Testing;

/// <summary>How the SDK console's demo login check answers.</summary>
public enum EConsoleLoginCheckAnswer
{
    /// <summary>code 1 with the user when the ticket matches, else code 0 "验证失败".</summary>
    Check,
    /// <summary>code 0 "验证失败" whatever is asked.</summary>
    Refuse,
    /// <summary>A text that is not JSON.</summary>
    Malformed,
    /// <summary>HTTP 500.</summary>
    ServerError,
    /// <summary>No answer at all.</summary>
    Never,
}

/// <summary>
/// The SDK test console's demo login check on a <see cref="StubWebServer"/>: "/sdk/api/login.php" with the
/// user's name, uid and the SDK's "ext" (a JSON object whose token is the MD5 of uid and name, as the desktop
/// SDK stand-in makes it) answers {code, msg, content}. It also serves the console's sample picture.
/// </summary>
public sealed class ConsoleLoginCheckStub : IDisposable
{
    public const string kPath = "/sdk/api/login.php";
    public const string kImagePath = "/sdk/img/sample.png";
    public const string kRefusedMsg = "验证失败";

    public ConsoleLoginCheckStub()
    {
        server.Route("GET", kPath, Answer);
        server.Route("GET", kImagePath, new StubResponse(200, "", "image/png") { bytes = SamplePicture() });
    }

    public StubWebServer server { get; } = new();

    /// <summary>Scheme, host and port for the console's "sdkConsole.loginCheckBase" setting.</summary>
    public string baseUrl => server.baseUrl.TrimEnd('/');

    /// <summary>The sample picture's address, for the console's sample image settings.</summary>
    public string imageUrl => baseUrl + kImagePath;

    public EConsoleLoginCheckAnswer answer { get; set; } = EConsoleLoginCheckAnswer.Check;

    private StubResponse Answer(StubRequest request)
    {
        switch (answer)
        {
            case EConsoleLoginCheckAnswer.Malformed: return new StubResponse(200, "<html>not json", "text/html");
            case EConsoleLoginCheckAnswer.ServerError: return new StubResponse(500, "");
            case EConsoleLoginCheckAnswer.Never: return new StubResponse(200, "", delayMs: StubWebServer.kNever);
            case EConsoleLoginCheckAnswer.Refuse: return Refused();
        }
        var (uid, name, ext) = (request.Query("uid"), request.Query("name") ?? "", request.Query("ext"));
        if (string.IsNullOrEmpty(uid) || TokenOf(ext) != Md5(uid + name)) return Refused();
        return StubWebServer.JsonResponse(new { code = 1, msg = "succ", content = new { uid, name } });
    }

    private static StubResponse Refused() => StubWebServer.JsonResponse(new { code = 0, msg = kRefusedMsg });

    private static string? TokenOf(string? ext)
    {
        if (string.IsNullOrEmpty(ext)) return null;
        try
        {
            using var doc = JsonDocument.Parse(ext);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("token", out var t) ? t.GetString() : null;
        }
        catch (JsonException) { return null; }
    }

    private static string Md5(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();

    /// <summary>A 64 x 64 PNG of four colours in quarters, large enough to be seen as a picture where it is shown.</summary>
    private static byte[] SamplePicture() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAEAAAABACAIAAAAlC+aJAAAAXElEQVR42u3PMREAIAwEQZRQRyJKkBgRVGhI8d3enIFdfSp63Y6+AAAAAAAAAAAAAAAAAAAAAAAAAAAAAADGgBduhwMAAAAAAAAAAAAAAAAAAAAAAAAAAAAAGPcBatLJeOqH29kAAAAASUVORK5CYII=");

    public void Dispose() => server.Dispose();
}
