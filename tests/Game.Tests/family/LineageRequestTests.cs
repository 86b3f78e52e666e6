/*
 * Runs the lineage service's web queries against local stub servers and checks the answers read
 * back, along with the age arithmetic and the checking of lineage settings. A query test starts a
 * stub and a headless host, points LineageUrl at the stub, then hands a request factory to Run,
 * which steps the host until the request stops waiting. The endpoints, the clock and the language
 * are static or shared state, so a test sets the ones it depends on before it makes a request or
 * computes an age.
 */
using Engine;
using Game.core;
using Game.family;

namespace Game.Tests.family;

/// <summary>The lineage service's queries against its stand-in: where each goes, what it asks, how the reply is read.</summary>
public sealed class LineageRequestTests
{
    /// <summary>
    /// Holds '/', '+' and '=', characters that must be escaped in a query string, so a query that
    /// sent the id raw would not match the expected text.
    /// </summary>
    private const string kServer = "c2Vy/dmVy+MQ==";

    /// <summary>
    /// Takes a factory, not a finished request, so a table row creates nothing until its turn comes
    /// and its settings are in place. The host must be stepped for the request to progress; if it
    /// is still waiting when StepUntil gives up, the assertion fails here and no half-done request
    /// is returned.
    /// </summary>
    private static LineageWebRequest Run(HeadlessHost host, Func<LineageWebRequest> make)
    {
        var request = make();
        Assert.True(host.StepUntil(() => !request.keepWaiting));
        return request;
    }

    [Fact]
    public void EachQueryGoesToItsEndpointInItsForm()
    {
        using var lineage = new LineageStub();
        using var other = new LineageStub();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        lineage.AddLocalFamily(kServer);
        other.AddLocalFamily(kServer);
        LineageUrl.defaultBase = lineage.baseUrl;
        // Only "l1" has a base of its own. An empty or null lineage id falls to the default base,
        // as the first two cases show.
        LineageUrl.bases = new Dictionary<string, string> { ["l1"] = other.baseUrl };
        // The alternative endpoint is the one configured address, here the loopback of the second stand-in.
        (LineageUrl.alternativeAddress, LineageUrl.alternativePort) = ("127.0.0.1", other.server.port);

        // Each row pairs a request with the stub that must receive it and the exact query text. An
        // id ending in "@" and the alternative address goes to the second stub, and its query
        // carries a doubled "&&" after the action, which is part of the expected form. In the keys
        // query "a b&c" must arrive as "a%20b%26c", or the "&" would start a new parameter.
        var cases = new (Func<LineageWebRequest> make, LineageStub at, string query)[]
        {
            (() => LineageWebRequest.GetSingleLifeLog(12, kServer, ""), lineage, "?action=get_single_lifelog&player_id=12&server=" + Uri.EscapeDataString(kServer)),
            (() => LineageWebRequest.GetLifeLogWithDirectChildren(8, kServer, null), lineage, "?action=get_lifelog_with_direct_children&player_id=8&server=" + Uri.EscapeDataString(kServer)),
            (() => LineageWebRequest.GetDeepestChildren(5, "s1", "l1"), other, "?action=get_deepest_children&player_id=5&server=s1"),
            (() => LineageWebRequest.FindTopMostAncestor(8, "s1", "l1"), other, "?action=find_topmost_ancestor&trace=1&player_id=8&server=s1"),
            (() => LineageWebRequest.GetLifeKeys("a b&c", "l1"), other, "?action=get_keys&email=a%20b%26c"),
            (() => LineageWebRequest.GetSingleLifeLog(12, "s1", "id@127.0.0.1"), other, "?action=get_single_lifelog&&player_id=12&server=s1"),
            (() => LineageWebRequest.GetLifeLogWithDirectChildren(12, "s1", "id@127.0.0.1"), other, "?action=get_lifelog_with_direct_children&&player_id=12&server=s1"),
            (() => LineageWebRequest.GetDeepestChildren(12, "s1", "id@127.0.0.1"), other, "?action=get_deepest_children&&player_id=12&server=s1"),
            // The topmost query of an id naming the address still goes to its own base: unlisted, the default.
            (() => LineageWebRequest.FindTopMostAncestor(12, "s1", "id@127.0.0.1"), lineage, "?action=find_topmost_ancestor&trace=1&player_id=12&server=s1"),
        };
        foreach (var (make, at, query) in cases)
        {
            // Counted before the request is made, so the check below proves that this stub
            // received exactly one more, and that the newest entry belongs to this row.
            var before = at.requests.Count;
            var request = Run(host, make);
            Assert.False(request.anyException, request.exceptionMsg);
            Assert.Equal(before + 1, at.requests.Count);
            Assert.Equal("/", at.requests[^1].path);
            // The stub records the query without its "?", so one is put back. The comparison is on
            // raw text: parameter order, escaping and the doubled "&&" all count.
            Assert.Equal(query, "?" + at.requests[^1].query);
        }
        // Only the unlisted lineage id is warned of, by name.
        Assert.True(logs.Contains("Lineage id id@127.0.0.1 has no base URL of its own", ELogLevel.Warning));
    }

    // The cards count a year a minute from each birth time (a first member of a line from 14): so counted, each
    // of the sample family is born to a mother alive and grown, the killer kills while he lives, and no life
    // ended after the moment it was dated in.
    [Fact]
    public void TheSampleFamilyIsDatedAsItsCardsCountAYearAMinute()
    {
        using var lineage = new LineageStub();
        using var host = new HeadlessHost();
        lineage.AddLocalFamily("s1");
        LineageUrl.defaultBase = lineage.baseUrl;
        // Fetches the six lives one by one and keys them by player id. A mother or killer is
        // looked up here by id, so one outside these six would throw.
        var lives = new[] { 5, 7, 8, 9, 12, 13 }.ToDictionary(id => id, id => Run(host, () => LineageWebRequest.GetSingleLifeLog(id, "s1", "")).logs!.lives[0]);
        double BornAgo(LifeLog l) => PersonElementController.CalculateMinutesPassedSinceBorn(l);
        // An age below 0 marks a life still going on; it is given the full span of 60.
        double Lifespan(LifeLog l) => l.age < 0 ? 60 : l.age;
        foreach (var life in lives.Values)
        {
            // A life that ended at 30 must have begun at least 30 minutes ago. For the living the
            // bound is 0, which rules out a birth in the future.
            Assert.True(BornAgo(life) >= (life.age < 0 ? 0 : life.age), $"{life.name} ID{life.playerId}, born {BornAgo(life):0} years ago, died at {life.age}: later than now");
            if (life.age < 0) Assert.True(BornAgo(life) < 60, $"{life.name} ID{life.playerId}, alive, was born {BornAgo(life):0} years ago");
            // A parent id of -1 means the first of a line, with no mother to check.
            if (life.parentId == -1) continue;
            var mother = lives[life.parentId];
            // Both values count back from now, so their difference is the mother's age at the
            // birth: born 50 years ago with a child born 20 years ago, she was 30.
            var motherAt = BornAgo(mother) - BornAgo(life);
            Assert.True(motherAt >= 14 && motherAt <= Lifespan(mother), $"{mother.name}, born {BornAgo(mother):0} years ago, died at {mother.age}, is {motherAt:0} at the birth of {life.name}, born {BornAgo(life):0} years ago");
        }
        var bea = lives[8];
        var killer = lives[bea.killerId];
        // The bracket is how long ago Bea died. Had she been born 40 years ago and died at 30,
        // that would be 10, and a killer born 50 years ago would have been 40.
        var killerAt = BornAgo(killer) - (BornAgo(bea) - bea.age);
        Assert.True(killerAt >= 14 && killerAt <= killer.age, $"{killer.name}, born {BornAgo(killer):0} years ago, died at {killer.age}, is {killerAt:0} when he kills {bea.name} at her {bea.age}");
    }

    [Fact]
    public void RepliesAreDecodedAndFailuresReported()
    {
        using var lineage = new LineageStub();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        GlobalSettingsManager.instance.firstLanguage = "en";
        lineage.AddLocalFamily("s1");
        // An empty name is shown as "Nameless", and last words that do not decode as base64 are
        // kept as they came.
        lineage.Add(new LineageStub.Life { playerId = 30, serverId = "s1", birthTime = 1, name = "", lastWords = "not base64 here", age = 3 });
        // A removed life is answered with success false and no lives. That is a valid reply, so it
        // must not raise an exception flag.
        lineage.Add(new LineageStub.Life { playerId = 31, serverId = "s1", birthTime = 1, removed = true });
        LineageUrl.defaultBase = lineage.baseUrl;

        var single = Run(host, () => LineageWebRequest.GetSingleLifeLog(8, "s1", ""));
        var bea = Assert.Single(single.logs!.lives);
        Assert.Equal(("Bea Stone", "我会回来的", 9, 5, 2), (bea.name, bea.lastWords, bea.killerId, bea.parentId, bea.generation));

        var family = Run(host, () => LineageWebRequest.GetLifeLogWithDirectChildren(8, "s1", ""));
        // The life asked for comes first, then its children.
        Assert.Equal([8, 12, 13], family.logs!.lives.Select(l => l.playerId));
        var top = Run(host, () => LineageWebRequest.FindTopMostAncestor(12, "s1", ""));
        // The trace runs upward from the life asked for: 12, her mother 8, then 8's mother 5.
        Assert.Equal([12, 8, 5], top.logs!.traced);
        var odd = Run(host, () => LineageWebRequest.GetSingleLifeLog(30, "s1", ""));
        Assert.Equal(("Nameless", "not base64 here"), (odd.logs!.lives[0].name, odd.logs.lives[0].lastWords));
        var removed = Run(host, () => LineageWebRequest.GetSingleLifeLog(31, "s1", ""));
        Assert.False(removed.anyException);
        Assert.False(removed.logs!.success);
        Assert.Empty(removed.logs.lives);

        // A reply of nothing, a reply that is no JSON, an error status and a silent service.
        var outcomes = new (Action route, string message)[]
        {
            (() => lineage.server.Route("GET", "/", 200, "null"), LineageWebRequest.kUnrecognized),
            (() => lineage.server.Route("GET", "/", 200, "<html>"), "'<' is an invalid start of a value"),
            (() => lineage.server.Route("GET", "/", 503, ""), "HTTP/1.1 503 Service Unavailable"),
            (() => lineage.server.Route("GET", "/", 200, "", delayMs: StubWebServer.kNever), "Request timeout"),
        };
        foreach (var (route, message) in outcomes)
        {
            // Replaces the reply at the same path, so it must run before the request is made. The
            // last route never answers in time, and only the request's own timeout ends the wait.
            route();
            var failed = Run(host, () => LineageWebRequest.GetSingleLifeLog(8, "s1", ""));
            Assert.True(failed.anyException);
            Assert.Contains(message, failed.exceptionMsg);
            // A failed request leaves logs null, unlike the removed life above, whose logs exist
            // but report no success.
            Assert.Null(failed.logs);
        }
    }

    /// <summary>
    /// A life with no mother starts at 14, so 10 minutes give 24. The minutes are not capped but
    /// the person's age is: 50 minutes give 64 passed and an age of 60. A recorded age, 37.5, wins
    /// over the count, and a life with a mother starts at 0.
    /// </summary>
    [Theory]
    [InlineData(10.0, -1f, -1, 24.0, 24f)]
    [InlineData(50.0, -1f, -1, 64.0, 60f)]
    [InlineData(50.0, 37.5f, -1, 64.0, 37.5f)]
    [InlineData(10.0, -1f, 8, 10.0, 10f)]
    public void AgesCountOnTheUtcClock(double minutesAgo, float age, int parentId, double minutes, float personAge)
    {
        using var host = new HeadlessHost();
        var now = new DateTime(2026, 12, 15, 14, 3, 0, DateTimeKind.Utc);
        // A fixed clock keeps the expected minutes exact however long the test takes.
        LifeArithmetic.clock = () => now;
        var log = new LifeLog { birthTime = new DateTimeOffset(now.AddMinutes(-minutesAgo)).ToUnixTimeMilliseconds(), age = age, parentId = parentId };
        Assert.Equal(minutes, LifeArithmetic.CalculateMinutesPassedSinceBorn(log), 6);
        Assert.Equal(personAge, LifeArithmetic.CalculatePersonAge(log), 4);
        Assert.Equal(-1, LifeArithmetic.CalculatePersonAge(null));
        Assert.Equal(DateTimeKind.Utc, LifeArithmetic.ConvertBirthTime(log).Kind);
        Assert.False(new LifeLog().valid);
    }

    /// <summary>
    /// Each text parses but holds one unusable value. Parse does not throw for it; the problem is
    /// listed by Refusals, and the settings still count as naming endpoints.
    /// </summary>
    [Theory]
    [InlineData("{\"lineage\":{\"defaultBase\":\"ftp://x/\"}}", "lineage.defaultBase")]
    [InlineData("{\"lineage\":{\"bases\":{\"l1\":\"http://example.com/\"}}}", "lineage base of l1")]
    [InlineData("{\"lineage\":{\"alternativeAddress\":\"host.example\"}}", "dotted IPv4")]
    [InlineData("{\"lineage\":{\"alternativePort\":0}}", "1 to 65535")]
    public void LineageSettingsRefuseWhatCannotBeUsed(string json, string refusal)
    {
        var settings = Game.DeploymentSettings.Parse(json);
        Assert.Contains(settings.Refusals(), r => r.Contains(refusal, StringComparison.Ordinal));
        Assert.True(settings.namesEndpoints);
    }
}
