/*
 * Checks how a web request ends: with a parsed value, an error or a time-out, and what it sends
 * and logs on the way. A test starts a StubWebServer and a HeadlessHost, builds a ValueRequest,
 * then drives the host's frames until keepWaiting turns false. Two clocks matter: the stub's
 * delays pass in real time, the request's limit on the engine clock that the host advances. The
 * later tests send the same kind of traffic through ServerExtraInfoManager, whose callbacks
 * deliver a text, a texture or null.
 */
using System.Text.Json;
using Engine;
using Game.core;

namespace Game.Tests.core;

public sealed class WebRequestTests
{
    private const string kAuthorizationUser = "user";
    /// <summary>
    /// Held in a field so the log check can search for the part after "Basic ". The password is
    /// encoded there, so searching for the plain word "secret" would miss it.
    /// </summary>
    private static readonly string kAuthorization = WebRequest.BasicAuthorization(kAuthorizationUser, "secret");
    private static readonly Dictionary<string, string> kHeaders = new() { ["Authorization"] = kAuthorization, ["X-Sign"] = "secret" };
    // Characters that must be escaped in a form and survive JSON unchanged.
    private static readonly Dictionary<string, string> kFields = new() { ["pwd"] = "secret", ["name"] = "a b&c=d", ["中"] = "文+%" };

    /// <summary>Asks for {"value": n} in one of the ways a call can be sent.</summary>
    private sealed class ValueRequest : BaseWebRequest
    {
        /// <summary>
        /// Stays null until a reply has been parsed, so a request that failed can be told from one
        /// that answered zero.
        /// </summary>
        public int? value;
        /// <summary>
        /// Counts the replies handed over for parsing. It goes up before the JSON is read, so a
        /// reply that turns out to be malformed still counts.
        /// </summary>
        public int parses;

        /// <summary>
        /// The request is under way when this constructor returns; callers step the host afterwards
        /// just to let it finish. The text of send is also the key used in the test tables, so a
        /// new way of sending needs a case here and rows there.
        /// </summary>
        public ValueRequest(string send, string url, int timeout)
        {
            switch (send)
            {
                case "GET": Initialize(url, timeout); break;
                case "GET with headers": Initialize(WebRequest.Get(url, timeout, kHeaders)); break;
                case "form": InitializeFormPost(url, kFields, timeout, kHeaders); break;
                case "json": InitializeJsonPost(url, kFields, timeout, kHeaders); break;
                // The line break makes this header value invalid, so the request has to fail
                // before anything is sent. The error is expected to name X-Sign without repeating
                // the value.
                case "bad header": Initialize(WebRequest.Get(url, timeout, new Dictionary<string, string> { ["X-Sign"] = "secret\r\nX-Other: 1" })); break;
                default: throw new ArgumentException(send);
            }
        }

        protected override void OnRecvResponse(string response)
        {
            parses++;
            // An exception here, as for the body "<html>", must end up as the request's own error
            // and leave value null; it must not escape into the test.
            value = JsonDocument.Parse(response).RootElement.GetProperty("value").GetInt32();
        }
    }

    /// <summary>
    /// Status 307 keeps the method and the body, which is why the test registers /moved under the
    /// same method as /account.
    /// </summary>
    private static StubResponse RedirectTo(string location) => new(307) { headers = new Dictionary<string, string> { ["Location"] = location } };

    /// <summary>
    /// The columns are name, way of sending, reply, limit in milliseconds, whether it fails, and a
    /// part of the error. A null reply means that no server answers. The name is more than a label:
    /// the test picks the URL and several extra assertions by it, so renaming a row can silently
    /// drop checks.
    /// </summary>
    public static TheoryData<string, string, StubResponse?, int, bool, string> Outcomes => new()
    {
        { "ok", "GET", new StubResponse(200, "{\"value\":42}"), 5000, false, "" },
        { "server error", "GET", new StubResponse(500, "{\"value\":1}"), 5000, true, "500" },
        { "slower than the timeout", "GET", new StubResponse(200, "{\"value\":1}", delayMs: StubWebServer.kNever), 300, true, "timeout" },
        { "refused", "GET", null, 5000, true, "" },
        { "invalid json", "GET", new StubResponse(200, "<html>"), 5000, true, "" },
        { "redirected", "GET", RedirectTo("/moved"), 5000, false, "" },
        { "redirected to a non-http URL", "GET", RedirectTo("ftp://127.0.0.1/account"), 5000, true, "only http and https" },
        { "not http", "GET", null, 5000, true, "only http and https" },
        { "bad header", "bad header", new StubResponse(200, "{\"value\":42}"), 5000, true, "X-Sign" },
        { "form post server error", "form", new StubResponse(500, "{\"value\":1}"), 5000, true, "500" },
        { "form post redirected", "form", RedirectTo("/moved"), 5000, false, "" },
        { "json post slower than the timeout", "json", new StubResponse(200, "{\"value\":1}", delayMs: StubWebServer.kNever), 300, true, "timeout" },
        { "json post refused", "json", null, 5000, true, "" },
    };

    /// <summary>
    /// Runs one row from start to finish: route the stub, choose a URL, send, step until finished,
    /// then compare the outcome. The password sits in the query, the form or JSON body and the
    /// headers, so the last assertions can look for it in the log and the error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void RequestsFinishOnTheMainThreadWithTheirOutcome(string name, string send, StubResponse? reply, int timeout, bool fails, string errorPart)
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var method = send.StartsWith("GET", StringComparison.Ordinal) || send == "bad header" ? "GET" : "POST";
        server.Route(method, "/account", reply ?? new StubResponse());
        server.Route(method, "/moved", body: "{\"value\":42}");
        // The order of the arms matters: "not http" has a null reply as well and would otherwise
        // get the http URL of a free port. A port with no listener is what makes the "refused"
        // rows fail.
        var url = name switch
        {
            "not http" => "ftp://127.0.0.1/account?pwd=secret",
            _ when reply is null => $"http://127.0.0.1:{StubWebServer.FreePort()}/account?pwd=secret",
            _ => server.baseUrl + "account?pwd=secret",
        };
        // These two are rejected while being built. The redirect to ftp is not among them, because
        // its first address has to answer before the bad one is known.
        var atOnce = name is "not http" or "bad header";

        var mainThread = Environment.CurrentManagedThreadId;
        var started = Time.unscaledTime;
        var request = new ValueRequest(send, url, timeout);
        // A request refused before it is sent has finished at once; one sent may have been answered already
        // when a busy machine lets the loopback reply in before the routine's first step, so only the first is asserted.
        if (atOnce) Assert.False(request.keepWaiting);
        Assert.True(host.StepUntil(() => !request.keepWaiting), name);
        Assert.Equal(mainThread, Environment.CurrentManagedThreadId);

        Assert.Equal(fails, request.anyException);
        if (fails)
        {
            Assert.Contains(errorPart, request.exceptionMsg, StringComparison.OrdinalIgnoreCase);
            // Rows with an empty error part pass the check above with whatever text there is, so
            // this one demands that a failure says something.
            Assert.NotEqual("", request.exceptionMsg);
            // The bodies with status 500 do hold a value, so null here shows that a failed reply's
            // content was not used.
            Assert.Null(request.value);
        }
        else
        {
            Assert.Equal(42, request.value);
            Assert.Equal("{\"value\":42}", request.responseText);
            // The URL that answered: where a redirect led.
            Assert.Equal(name.EndsWith("redirected", StringComparison.Ordinal) ? new Uri(new Uri(url), "/moved") : new Uri(url), request.responseUri);
        }
        // An error status or a refused connection must end the request before its reply handler
        // runs.
        if (name is "server error" or "refused" or "form post server error") Assert.Equal(0, request.parses);
        // The limit is 300 ms of engine time. The lower bound of 250 catches giving up early, and
        // the upper one catches a wait that ignores the limit.
        if (name.EndsWith("slower than the timeout", StringComparison.Ordinal)) Assert.InRange((Time.unscaledTime - started) * 1000, 250, 5000);
        if (atOnce) Assert.Empty(server.requests);
        if (name == "form post redirected")
        {
            // A 307 repeats the body; the authorization stays with the address it was meant for.
            var moved = server.WaitForRequest("/moved");
            // The stub keeps the requests it received, so the first hop can be fetched after the
            // second and the two bodies compared.
            Assert.Equal(server.WaitForRequest("/account").body, moved.body);
            Assert.Null(moved.Header("Authorization"));
        }
        // Neither the query's password, the body's, a header's value nor the authorization reaches the log.
        Assert.DoesNotContain(logs.entries, e => e.message.Contains("secret") || e.message.Contains(kAuthorization["Basic ".Length..]));
        Assert.DoesNotContain("secret", request.exceptionMsg);
    }

    /// <summary>
    /// Proves that the limit is measured on the engine clock: 10 s pass there while the stopwatch
    /// must stay below 5 s of real time.
    /// </summary>
    [Fact]
    public void ASilentServicesTenSecondsPassOnTheEngineClockInAMoment()
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        server.Route("GET", "/silent", new StubResponse(delayMs: StubWebServer.kNever));
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var started = Time.unscaledTime;
        var request = new ValueRequest("GET", server.baseUrl + "silent", 10_000);
        // The request has to be at the server before the engine clock is moved; otherwise the
        // time-out could strike before anything had been sent.
        server.WaitForRequest("/silent");

        host.RunFor(9.9f);
        Assert.True(request.keepWaiting, "given up before its 10 s");
        Assert.True(host.RunUntil(() => !request.keepWaiting, 60));

        // Together with the check at 9.9 s this pins the limit from both sides, leaving half a
        // second for the frame in which it is noticed.
        Assert.InRange(Time.unscaledTime - started, 10, 10.5);
        Assert.Equal(WebRequest.kTimedOut, request.exceptionMsg);
        // The log line is the URL, a colon and the error, with nothing between them.
        Assert.True(logs.Contains(server.baseUrl + "silent:" + WebRequest.kTimedOut));
        Assert.Equal(0, request.parses);
        Assert.True(wall.Elapsed < TimeSpan.FromSeconds(5), $"took {wall.Elapsed} of wall time");
    }

    [Fact]
    public void A_request_counts_as_under_way_from_its_start_until_it_finished_however_it_finished()
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        server.Route("GET", "/silent", new StubResponse(delayMs: StubWebServer.kNever));
        server.Route("GET", "/value", new StubResponse(200, "{\"value\":1}", delayMs: 200));
        // The counter is static, so a request left unfinished by other code in the process would
        // show up here.
        Assert.Equal(0, WebRequest.underWay);
        // A URL that is refused is not counted. The check sits inside the using block, so it holds
        // before the request is disposed and not because of it.
        using (new WebRequest("ftp://example.com/x")) Assert.Equal(0, WebRequest.underWay);

        var silent = new ValueRequest("GET", server.baseUrl + "silent", 10_000);
        var answered = new ValueRequest("GET", server.baseUrl + "value", 10_000);
        // No frame has run yet: both requests count from their construction.
        Assert.Equal(2, WebRequest.underWay);
        Assert.True(host.StepUntil(() => !answered.keepWaiting, 30));
        // The answered request has left the count while the silent one is still in it.
        Assert.Equal((1, 1), (answered.value, WebRequest.underWay));
        // The silent one until its time-out on the engine's clock.
        Assert.True(host.RunUntil(() => !silent.keepWaiting, 1200));
        Assert.Equal(0, WebRequest.underWay);
    }

    /// <summary>
    /// The stub answers after 300 ms of real time, while the limit is 1000 ms of engine time. The
    /// host must therefore run through its 1.1 s before those 300 ms are over, or the reply would
    /// win and the test would fail.
    /// </summary>
    [Fact]
    public void AReplyAfterTheEngineDeadlineChangesNothing()
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        server.Route("GET", "/late", new StubResponse(200, "{\"value\":42}", delayMs: 300));
        var request = new ValueRequest("GET", server.baseUrl + "late", 1000);
        server.WaitForRequest("/late");
        host.RunFor(1.1f);
        Assert.False(request.keepWaiting);

        // Had the HTTP call run on, its reply would arrive now.
        Thread.Sleep(600);
        // Gives a late reply some frames in which it could be delivered, so that the assertions
        // below would notice it.
        host.Step(3);
        Assert.Equal(WebRequest.kTimedOut, request.exceptionMsg);
        Assert.Null(request.value);
        Assert.Null(request.responseText);
    }

    /// <summary>
    /// The columns are way of sending, method, content type and exact body. In the form a space
    /// becomes "+", "&amp;" becomes %26 and "+" becomes %2B. The JSON row expects 中, "&amp;" and
    /// "+" as they are, which the default encoder of System.Text.Json would escape. Both bodies
    /// also fix the order of the fields.
    /// </summary>
    public static TheoryData<string, string, string?, string> Sent => new()
    {
        { "GET with headers", "GET", null, "" },
        { "form", "POST", "application/x-www-form-urlencoded", "pwd=secret&name=a+b%26c%3Dd&%E4%B8%AD=%E6%96%87%2B%25" },
        { "json", "POST", "application/json; charset=utf-8", "{\"pwd\":\"secret\",\"name\":\"a b&c=d\",\"中\":\"文+%\"}" },
    };

    [Theory]
    [MemberData(nameof(Sent))]
    public void RequestsReachTheServerWithTheirMethodHeadersAndBody(string send, string method, string? contentType, string body)
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        server.RouteJson(method, "/account", new { value = 42 });

        var request = new ValueRequest(send, server.baseUrl + "account", 5000);
        var got = server.WaitForRequest("/account");
        Assert.True(host.StepUntil(() => !request.keepWaiting));

        Assert.Equal(42, request.value);
        Assert.Equal(method, got.method);
        Assert.Equal(contentType, got.contentType);
        Assert.Equal(body, got.body);
        // Sent as X-Sign and looked up in lower case, since HTTP header names ignore case.
        Assert.Equal("secret", got.Header("x-sign"));
        Assert.Equal((kAuthorizationUser, "secret"), got.BasicAuthorization());
        // Besides the exact text above, the body is decoded again and must give back the fields it
        // was made from.
        if (send == "form") Assert.All(kFields, f => Assert.Equal(f.Value, got.Form(f.Key)));
        if (send == "json") Assert.Equal(kFields, got.Json<Dictionary<string, string>>());
    }

    [Fact]
    public void RoutinesCanWaitOnARequest()
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        server.Route("GET", "/v", body: "{\"value\":7}");
        int? seen = null;
        var go = new GameObject("waiter");
        // The component serves here just as something to run the routine on; the request does not
        // depend on it.
        go.AddComponent<ServerExtraInfoManager>().StartCoroutine(Wait());
        Assert.True(host.StepUntil(() => seen is not null));
        Assert.Equal(7, seen);

        System.Collections.IEnumerator Wait()
        {
            var r = new ValueRequest("GET", server.baseUrl + "v", 5000);
            // Yielding the request suspends the routine while keepWaiting is true, so the value
            // can be read on the next line without another check.
            yield return r;
            seen = r.value;
        }
    }

    /// <summary>
    /// Covers both ways to fetch a text: StartGet runs by itself, while Get returns a routine that
    /// the caller runs on its own object. Of the two textures one has no route, so its callback
    /// must receive null.
    /// </summary>
    [Fact]
    public void TextGetCallsBackWithTheTextAndTexturesComeBackOrNone()
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        server.Route("GET", "/safe", body: "{\"code\":\"100\"}");
        server.Route("GET", "/img.png", new StubResponse(contentType: "image/png") { bytes = OnePixelPng() });
        var texts = new List<string?>();
        var textures = new List<Texture2D?>();
        var svc = ServerExtraInfoManager.singleton;
        svc.StartGet(server.baseUrl + "safe", texts.Add);
        var caller = new GameObject("own runner").AddComponent<Utilities.RoutineRunnerBehaviour>();
        caller.StartCoroutine(svc.Get(server.baseUrl + "safe", texts.Add));
        svc.GetTexture(server.baseUrl + "img.png", textures.Add);
        svc.GetTexture(server.baseUrl + "missing.png", textures.Add);
        Assert.True(host.StepUntil(() => textures.Count == 2 && texts.Count == 2));
        // Steps on after the expected callbacks, so that a second call of one of them would show
        // in the counts.
        host.Step(3);

        Assert.Equal(new[] { "{\"code\":\"100\"}", "{\"code\":\"100\"}" }, texts);
        Assert.True(logs.Contains("下载失败，请检查网络，或者下载地址是否正确 "));
        var texture = Assert.Single(textures, t => t is not null);
        Assert.Equal((1, 1), (texture!.width, texture.height));
        Assert.Equal(2, textures.Count);
    }

    /// <summary>
    /// A failed text GET still calls back, once, with none, so a caller always reaches its failure path; the
    /// failure is logged as the URL, ":" and the error. A silent service is given up after the default limit
    /// of engine time.
    /// </summary>
    [Theory]
    [InlineData("connection refused", null)]
    [InlineData("HTTP 500", "HTTP/1.1 500 Internal Server Error")]
    [InlineData("time-out", WebRequest.kTimedOut)]
    public void TextGetCallsBackOnceWithNoneWhenItFails(string failure, string? error)
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var url = server.baseUrl + "safe";
        switch (failure)
        {
            case "connection refused":
                // Starting a second server and disposing it yields an address where nothing
                // listens any more.
                var gone = new StubWebServer();
                url = gone.baseUrl + "safe";
                gone.Dispose();
                break;
            case "HTTP 500": server.Route("GET", "/safe", status: 500, body: "{\"code\":\"100\"}"); break;
            case "time-out": server.Route("GET", "/safe", new StubResponse(delayMs: StubWebServer.kNever)); break;
        }
        var replies = new List<string?>();
        var svc = ServerExtraInfoManager.singleton;
        svc.StartGet(url, replies.Add);
        var caller = new GameObject("own runner").AddComponent<Utilities.RoutineRunnerBehaviour>();
        caller.StartCoroutine(svc.Get(url, replies.Add));
        if (failure == "time-out")
        {
            server.WaitForRequest("/safe", 2);
            // Stops one second short of the default limit, where no callback may have come yet;
            // the two seconds that follow carry the clock past it.
            host.RunFor(WebRequest.kDefaultTimeoutMs / 1000f - 1);
            Assert.Empty(replies);
            host.RunFor(2);
        }

        Assert.True(host.StepUntil(() => replies.Count == 2), failure + ": both calls come back");
        host.Step(3);
        Assert.Equal(new string?[] { null, null }, replies);
        // A null error adds nothing to the text, so the refused case matches on the URL and colon
        // alone, as the wording of that error is not fixed.
        Assert.Equal(2, logs.Count(url + ":" + error));
    }

    [Fact]
    public void TheServiceIsOneObjectThatOutlivesScenes()
    {
        using var host = new HeadlessHost();
        var first = ServerExtraInfoManager.singleton;
        Assert.Same(first, ServerExtraInfoManager.singleton);
        // A second instance must remove itself within a step. The comparison with null below goes
        // through the engine's own operator, which is true for a destroyed object although the
        // variable still holds a reference.
        var second = new GameObject("dup").AddComponent<ServerExtraInfoManager>();
        host.Step();
        Assert.True(second == null);
        Assert.Same(first, ServerExtraInfoManager.singleton);
    }

    private static byte[] OnePixelPng() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
}
