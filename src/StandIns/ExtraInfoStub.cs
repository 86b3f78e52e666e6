namespace Testing;

/// <summary>Servers' extra information on loopback: one JSON document per path, at the URL <see cref="Serve"/> returns.</summary>
public sealed class ExtraInfoStub : IDisposable
{
    public ExtraInfoStub() => server = new StubWebServer();

    public StubWebServer server { get; }

    /// <summary>Serves a document (texts in English and Chinese) and returns its URL; an empty text is left out.</summary>
    public string Serve(string path, int priority = 0, string name = "", string shortDescription = "", string longDescription = "")
    {
        static object? Text(string t) => t.Length == 0 ? null : new { en = t, zh = t };
        server.RouteJson("GET", "/" + path, new
        {
            nameOverride = Text(name),
            priority,
            shortDescription = Text(shortDescription),
            longDescription = Text(longDescription),
        });
        return server.baseUrl.TrimEnd('/') + "/" + path;
    }

    /// <summary>A path that fails with HTTP 404, and its URL.</summary>
    public string Missing(string path)
    {
        server.Route("GET", "/" + path, 404, "gone", "text/plain");
        return server.baseUrl.TrimEnd('/') + "/" + path;
    }

    public void Dispose() => server.Dispose();
}
