/*
 * Runs the maintenance check against a local stub server and sorts what comes back into a notice,
 * no maintenance, a refusal or a failure. Each web test sets up the route, points
 * PaasUrl.DomainHead at the stub and only then creates the request, which needs no separate send
 * call; stepping the host carries it to its end. A last test compares the code blocks of the
 * documentation page with the source files, this one included, so editing quoted code means
 * editing the page too.
 */
using System.Text.RegularExpressions;
using Engine;
using Game.core;

namespace Game.Tests.core;

/// <summary>The web call docs/web.md shows, the maintenance check, against a stub of the operator's service.</summary>
public sealed class ExampleCallTests
{
    /// <summary>What the caller gets: the notice, no maintenance, a refusal and its reason, or the failure.</summary>
    private static string Outcome(MaintenanceCheckRequest request)
    {
        // Failure is tested first, so the reply's reason is read only for a request that got
        // through but gave no response.
        if (request.anyException) return "failed: " + request.exceptionMsg;
        if (request.response is null) return "refused: " + request.reply!.reason;
        // A null notice means no maintenance, while an empty one is still a notice and stays "".
        return request.response.notice ?? "no maintenance";
    }

    /// <summary>
    /// The code may be the text "100" or the number 100. An empty result object yields an empty
    /// notice, a null result yields none, and the last row never gets an answer, so it must end by
    /// timeout.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"code\":\"100\",\"result\":{\"content\":\"维护中\"}}", 0, "维护中")]
    [InlineData(200, "{\"code\":100,\"result\":{}}", 0, "")]
    [InlineData(200, "{\"code\":\"100\",\"result\":null}", 0, "no maintenance")]
    [InlineData(200, "{\"code\":\"101\",\"result\":{\"content\":\"维护中\"}}", 0, "refused: code is not 100")]
    [InlineData(200, "[\"100\"]", 0, "refused: not a JSON object")]
    [InlineData(500, "{\"code\":\"100\"}", 0, "failed: HTTP/1.1 500 Internal Server Error")]
    [InlineData(200, "", StubWebServer.kNever, "failed: Request timeout")]
    public void TheMaintenanceCheckAnswersItsNoticeOrWhyNot(int status, string body, int delayMs, string expected)
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        server.Route("GET", "/rs/safe", new StubResponse(status, body, "application/json", delayMs));
        PaasUrl.DomainHead = server.baseUrl + "rs/";

        var request = new MaintenanceCheckRequest();
        Assert.True(host.StepUntil(() => !request.keepWaiting));

        Assert.Equal(expected, Outcome(request));
        // Only a failure of the request is logged, by the web service: the address and the error.
        Assert.Equal(expected.StartsWith("failed: ", StringComparison.Ordinal), logs.Contains(server.baseUrl + "rs/safe:" + request.exceptionMsg, ELogLevel.Error));
    }

    [Fact]
    public void AReplyThatDoesNotReadIsARefusalWithTheReadersReason()
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        server.Route("GET", "/rs/safe", body: "{not json");
        PaasUrl.DomainHead = server.baseUrl + "rs/";

        var request = new MaintenanceCheckRequest();
        Assert.True(host.StepUntil(() => !request.keepWaiting));

        // The transfer itself succeeded, so unreadable JSON is no exception: the fault and reason
        // are in the reply, and the raw text stays available.
        Assert.False(request.anyException);
        Assert.Null(request.response);
        Assert.Equal(EPaasFault.NotJson, request.reply!.fault);
        Assert.NotEqual("", request.reply.reason);
        Assert.Equal("{not json", request.responseText);
    }

    /// <summary>
    /// Blocks are compared after trimming each line and dropping blank ones, so indentation may
    /// differ, but the remaining lines must follow one another exactly as in the source.
    /// </summary>
    [Fact]
    public void EveryCodeBlockOfTheWebPageIsQuotedFromTheCallItShows()
    {
        var page = File.ReadAllText(Path.Combine(CoreTestSupport.repoRoot, "docs", "web.md"));
        // Found by name, wherever their folders are.
        var files = new[] { "MaintenanceCheckRequest.cs", "ChannelPostRequest.cs", "Main.cs" }
            .Select(name => Directory.EnumerateFiles(Path.Combine(CoreTestSupport.repoRoot, "src", "Game"), name, SearchOption.AllDirectories).Single())
            .Append(Path.Combine(CoreTestSupport.repoRoot, "tests", "Game.Tests", "core", "ExampleCallTests.cs"));
        var source = string.Join("\n", files.Select(f => Normalized(File.ReadAllText(f))));
        var blocks = Regex.Matches(page, "```csharp\n(.*?)```", RegexOptions.Singleline);
        // Without this the test would pass on a page with no matching blocks, because Assert.All
        // accepts an empty collection.
        Assert.NotEmpty(blocks);
        Assert.All(blocks, b => Assert.Contains(Normalized(b.Groups[1].Value), source));

        static string Normalized(string code) => string.Join("\n", code.ReplaceLineEndings("\n").Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0));
    }
}
