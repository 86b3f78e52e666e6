namespace Testing;

/// <summary>The configuration host on loopback: "config.txt" with the text given, or failing, or silent.</summary>
public sealed class ConfigServiceStub : IDisposable
{
    public const string kPath = "/config.txt";

    /// <summary>
    /// The play cooldown the file gives: entry k is the wait after k + 1 public games within the last entry's
    /// span, counted from the oldest of them, so a single game already costs a short wait and a run of quick
    /// games a longer one. Shorter than a deployment's, so a walk by hand meets it without waiting long.
    /// </summary>
    private static readonly int[] kPlayCooldownProgression = { 30, 60, 120, 240 };

    public ConfigServiceStub(string? text = null)
    {
        server = new StubWebServer();
        Serve(text ?? File(null, 0));
    }

    public StubWebServer server { get; }

    public string host => server.baseUrl;

    /// <summary>A "config.txt" with the newest program and data versions and two tiers.</summary>
    public static string File(string? binaryVersion, int dataVersion) => StubWebServer.JsonResponse(new
    {
        binaryVersion,
        dataVersion,
        filterServerBasedOnLanguage = false,
        tierDescriptions = new[] { new { tier = 0, description = new { en = "Beginners", zh = "新手" } } },
        langsToFilterServers = Array.Empty<string>(),
        playCooldownProgression = kPlayCooldownProgression,
    }).body;

    public void Serve(string text, int status = 200, int delayMs = 0) => server.Route("GET", kPath, status, text, "text/plain", delayMs);

    public void Silent() => Serve("", 200, StubWebServer.kNever);

    public void Dispose() => server.Dispose();
}
