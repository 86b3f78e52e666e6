using System.Collections;
using System.Text.RegularExpressions;
using Engine;
using Game.core;
using Testing;

namespace Game.Tests.core;

/// <summary>The body of the example call.</summary>
public sealed record EchoBody(string text);

/// <summary>The reply of the example call.</summary>
public sealed record EchoResponse(string echoed);

/// <summary>The example web call of docs/web.md: a JSON POST whose reply is parsed in the same file.</summary>
public sealed class EchoRequest : BaseWebRequest
{
    private const int kTimeoutMs = 10000;

    public EchoResponse? response;

    /// <summary><paramref name="baseUrl"/> comes from the service's URL table, a setting.</summary>
    public EchoRequest(string baseUrl, string text)
        => InitializeJsonPost(baseUrl + "echo", new EchoBody(text), kTimeoutMs);

    protected override void OnRecvResponse(string text) => response = ParseJson<EchoResponse>(text);
}

public sealed class ExampleCallTests
{
    /// <summary>How a caller runs the call: wait on it, then read the reply or log the failure.</summary>
    private static IEnumerator Echo(string baseUrl, string text, Action<string?> done)
    {
        var request = new EchoRequest(baseUrl, text);
        yield return request;
        if (request.anyException)
        {
            Debug.LogError("echo request failed: " + request.exceptionMsg);
            done(null);
            yield break;
        }
        done(request.response!.echoed);
    }

    [Theory]
    [InlineData(200, "你好")]
    [InlineData(500, null)]
    public void EchoAnswersItsTextOrLogsTheFailure(int status, string? expected)
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        server.RouteJson("POST", "/echo", r => new EchoResponse(r.Json<EchoBody>()!.text), status);

        var finished = false;
        string? echoed = null;
        var runner = new GameObject("caller").AddComponent<Utilities.RoutineRunnerBehaviour>();
        runner.StartCoroutine(Echo(server.baseUrl, "你好", e => (finished, echoed) = (true, e)));
        Assert.True(host.StepUntil(() => finished));

        Assert.Equal(expected, echoed);
        Assert.Equal(status != 200, logs.Contains("echo request failed: HTTP/1.1 500 Internal Server Error"));
    }

    [Fact]
    public void EveryCodeBlockOfTheWebPageIsQuotedFromThisFile()
    {
        var page = File.ReadAllText(Path.Combine(CoreTestSupport.repoRoot, "docs", "web.md"));
        var source = Normalized(File.ReadAllText(Path.Combine(CoreTestSupport.repoRoot, "tests", "Game.Tests", "core", "ExampleCallTests.cs")));
        var blocks = Regex.Matches(page, "```csharp\n(.*?)```", RegexOptions.Singleline);
        Assert.NotEmpty(blocks);
        Assert.All(blocks, b => Assert.Contains(Normalized(b.Groups[1].Value), source));

        static string Normalized(string code) => string.Join("\n", code.ReplaceLineEndings("\n").Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0));
    }
}
