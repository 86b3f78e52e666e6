using System.Text.Json;
using Engine;
using Game.core;
using Testing;

namespace Game.Tests.core;

public sealed class WebRequestTests
{
    private sealed class ValueRequest : BaseWebRequest
    {
        public int? value;
        public int parses;

        public ValueRequest(string url, int timeout) => Initialize(url, timeout);

        protected override void OnRecvResponse(string response)
        {
            parses++;
            value = JsonDocument.Parse(response).RootElement.GetProperty("value").GetInt32();
        }
    }

    public static TheoryData<string, StubResponse?, int, bool, string> Outcomes => new()
    {
        { "ok", new StubResponse(200, "{\"value\":42}"), 5000, false, "" },
        { "server error", new StubResponse(500, "{\"value\":1}"), 5000, true, "500" },
        { "slower than the timeout", new StubResponse(200, "{\"value\":1}", delayMs: StubWebServer.kNever), 300, true, "timeout" },
        { "refused", null, 5000, true, "" },
        { "invalid json", new StubResponse(200, "<html>"), 5000, true, "" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void RequestsFinishOnTheMainThreadWithTheirOutcome(string name, StubResponse? reply, int timeout, bool fails, string errorPart)
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        server.Route("GET", "/account", reply ?? new StubResponse());
        var url = reply is null ? $"http://127.0.0.1:{StubWebServer.FreePort()}/account?pwd=secret" : server.baseUrl + "account?pwd=secret";

        var mainThread = Environment.CurrentManagedThreadId;
        var started = DateTime.UtcNow;
        var request = new ValueRequest(url, timeout);
        Assert.True(request.keepWaiting);
        Assert.True(host.StepUntil(() => !request.keepWaiting), name);
        Assert.Equal(mainThread, Environment.CurrentManagedThreadId);

        Assert.Equal(fails, request.anyException);
        if (fails)
        {
            Assert.Contains(errorPart, request.exceptionMsg, StringComparison.OrdinalIgnoreCase);
            Assert.NotEqual("", request.exceptionMsg);
            Assert.Null(request.value);
        }
        else
        {
            Assert.Equal(42, request.value);
            Assert.Equal("{\"value\":42}", request.responseText);
            Assert.Equal(new Uri(url), request.responseUri);
        }
        if (name is "server error" or "refused") Assert.Equal(0, request.parses);
        if (name == "slower than the timeout") Assert.InRange((DateTime.UtcNow - started).TotalMilliseconds, 250, 5000);
        Assert.DoesNotContain(logs.entries, e => e.message.Contains("secret"));
    }

    [Fact]
    public void RoutinesCanWaitOnARequest()
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        server.Route("GET", "/v", body: "{\"value\":7}");
        int? seen = null;
        var go = new GameObject("waiter");
        go.AddComponent<ServerExtraInfoManager>().StartCoroutine(Wait());
        Assert.True(host.StepUntil(() => seen is not null));
        Assert.Equal(7, seen);

        System.Collections.IEnumerator Wait()
        {
            var r = new ValueRequest(server.baseUrl + "v", 5000);
            yield return r;
            seen = r.value;
        }
    }

    [Fact]
    public void TextGetCallsBackOnSuccessOnlyAndTexturesComeBackOrNone()
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        server.Route("GET", "/safe", body: "{\"code\":\"100\"}");
        server.Route("GET", "/broken", status: 503);
        server.Route("GET", "/img.png", new StubResponse(contentType: "image/png") { bytes = OnePixelPng() });
        var texts = new List<string>();
        var textures = new List<Texture2D?>();
        var svc = ServerExtraInfoManager.singleton;
        svc.StartGet(server.baseUrl + "safe", texts.Add);
        svc.StartGet(server.baseUrl + "broken", texts.Add);
        var caller = new GameObject("own runner").AddComponent<Utilities.RoutineRunnerBehaviour>();
        caller.StartCoroutine(svc.Get(server.baseUrl + "safe", texts.Add));
        svc.GetTexture(server.baseUrl + "img.png", textures.Add);
        svc.GetTexture(server.baseUrl + "missing.png", textures.Add);
        Assert.True(host.StepUntil(() => textures.Count == 2 && texts.Count == 2 && logs.Contains(server.baseUrl + "broken:")));
        host.Step(3);

        Assert.Equal(new[] { "{\"code\":\"100\"}", "{\"code\":\"100\"}" }, texts);
        Assert.True(logs.Contains("下载失败，请检查网络，或者下载地址是否正确 "));
        var texture = Assert.Single(textures, t => t is not null);
        Assert.Equal((1, 1), (texture!.width, texture.height));
        Assert.Equal(2, textures.Count);
    }

    [Fact]
    public void TheServiceIsOneObjectThatOutlivesScenes()
    {
        using var host = new HeadlessHost();
        var first = ServerExtraInfoManager.singleton;
        Assert.Same(first, ServerExtraInfoManager.singleton);
        var second = new GameObject("dup").AddComponent<ServerExtraInfoManager>();
        host.Step();
        Assert.True(second == null);
        Assert.Same(first, ServerExtraInfoManager.singleton);
    }

    private static byte[] OnePixelPng() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
}
