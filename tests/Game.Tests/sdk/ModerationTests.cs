/*
 * Exercises the two text checks in-process: requests go to loopback servers, and the coroutines
 * that send them are driven to completion by a headless host. Match and Audit differ only in which
 * check they hand to Run, which turns the callback into a pair: whether an answer came, and its
 * text. Two tests call the masking and signing helpers directly, without a server. The end-to-end
 * tests first point the check's static host field at their stub and only then send, because
 * PostRequest takes no address. A failed request shows as (false, null), which is distinct from a
 * text delivered unchanged.
 */
using System.Collections;
using Engine;
using Game.sdk;

namespace Game.Tests.sdk;

/// <summary>The two text checks against their loopback stand-ins: the requests, the signatures and the masking.</summary>
public sealed class ModerationTests
{
    /// <summary>Runs one check to its end; the text it delivered, and whether it delivered one.</summary>
    private static (bool answered, string? text) Run(HeadlessHost host, Func<Action<string>, IEnumerator> check)
    {
        string? text = null;
        var answers = 0;
        // The callback's tuple assignment stores the text and counts the call in one expression,
        // so a second delivery would show in the count as well as overwrite the text.
        RoutineRun.ToEnd(host, check(t => (text, answers) = (t, answers + 1)));
        // Zero is allowed because a failed or empty request delivers nothing; two answers fail the
        // test here.
        Assert.InRange(answers, 0, 1);
        return (answers == 1, text);
    }

    private static (bool answered, string? text) Match(HeadlessHost host, string text) =>
        Run(host, answer => SensitiveWordsSystemForVesk.PostRequest(text, answer));

    private static (bool answered, string? text) Audit(HeadlessHost host, string text) =>
        Run(host, answer => SensitiveWordsSystemForYiDun.PostRequest(text, answer));

    /// <summary>
    /// Ranges are zero-based UTF-16 positions with both ends included, so [0,1] hides two
    /// characters. An end past the text is cut to its length, overlaps merge, and ranges wholly
    /// outside change nothing. The emoji fills positions 1 and 2: [1,1] touches only its first
    /// half, yet both are masked, giving a**b with the length kept.
    /// </summary>
    [Theory]
    [InlineData("abcd", "[[0,1]]", "**cd")]
    [InlineData("abcd", "[[2,9]]", "ab**")]
    [InlineData("abcdef", "[[0,1],[1,3]]", "****ef")]
    [InlineData("abcd", "[[5,7],[-3,-1]]", "abcd")]
    [InlineData("a\U0001F600b", "[[1,1]]", "a**b")]
    [InlineData("a\U0001F600b", "[[2,3]]", "a***")]
    [InlineData("abcd", "[]", "abcd")]
    public void Reported_ranges_are_masked_inside_the_text_and_never_split_a_pair(string text, string ranges, string masked)
    {
        var words = System.Text.Json.JsonSerializer.Deserialize<int[][]>(ranges)!
            .Select(r => new SensitiveWordsSystemForVesk.SensitiveWord { startPos = r[0], endPos = r[1] });
        Assert.Equal(masked, SensitiveWordsSystemForVesk.Mask(text, words));
    }

    [Fact]
    public void The_signatures_are_as_the_services_make_them()
    {
        // The input ends in non-ASCII characters, so this value also depends on how the text is
        // turned into bytes, which plain ASCII input would not reveal.
        Assert.Equal("dfe0d3aa8c057e8f781f5e94b4936981", SensitiveWordsSystemForVesk.EncryptString("0123456789abcdef0123456789abcdef" + "你好"));
        Assert.Equal("a2b0cea6d853004c25402723a35e5e6f", SensitiveWordsSystemForYiDun.Sign("demo", "1700000000", "AbBcWv2802909733YbDjBc8728449627"));
        // RFC 2202's first HMAC-MD5 case, upper-case as the helper gives it.
        Assert.Equal("9294727A3638BB1C13F48EF8158BFC9D", SensitiveWordsSystemForYiDun.HmacMD5("Hi There", new string('\u000b', 16)));
    }

    [Fact]
    public void The_match_service_masks_set_words_and_checks_the_signed_form()
    {
        using var stub = new TextMatchStub();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        SensitiveWordsSystemForVesk.host = stub.host;

        // The mask keeps the length: seven stars for badword and two for the Chinese word, with
        // the punctuation left alone.
        Assert.Equal((true, "hi ******* and 坏蛋!".Replace("坏蛋", "**")), Match(host, "hi badword and 坏蛋!"));
        // A text with nothing to hide is still delivered, unchanged, so the caller can tell it
        // from a failure.
        Assert.Equal((true, "你好"), Match(host, "你好"));
        Assert.Empty(stub.faults);
        var form = stub.server.requests[0].FormFields();
        // This compares the order of the form fields as well as their names.
        Assert.Equal(new[] { "toCheck", "app", "byPinyin", "sig" }, form.AllKeys);
        Assert.Equal(("hi badword and 坏蛋!", TextMatchStub.kDefaultApp, "True"), (form["toCheck"], form["app"], form["byPinyin"]));

        // An empty text asks nothing and answers nothing.
        Assert.Equal((false, null), Match(host, ""));
        // Still the two requests made above; the empty text never reached the server.
        Assert.Equal(2, stub.server.requests.Count);

        // The secret only enters the signature.
        Assert.DoesNotContain(SensitiveWordsSystemForVesk.Secret, string.Concat(stub.server.requests.Select(r => r.body)));
        Assert.False(logs.Contains(SensitiveWordsSystemForVesk.Secret));

        // A wrong secret is refused by the service: nothing is delivered, the caller keeps its text, the failure is logged.
        SensitiveWordsSystemForVesk.Secret = "ffffffffffffffffffffffffffffffff";
        Assert.Equal((false, null), Match(host, "badword"));
        Assert.Equal(new[] { "sig" }, stub.faults);
        Assert.True(logs.Contains("[SensitiveWordsSystemForVesk] text match failed: HTTP/1.1 403"));
    }

    /// <summary>
    /// With code 100, a nonzero result or riskType masks the whole text, five stars for five
    /// letters. Zero in both, another code, or a missing result object lets the text through as it
    /// was. Unreadable JSON, status 500 and a response that never comes deliver nothing, written
    /// here as null.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"code\":100,\"result\":{\"result\":0,\"riskType\":2}}", "*****")]
    [InlineData(200, "{\"code\":100,\"result\":{\"result\":1,\"riskType\":0}}", "*****")]
    [InlineData(200, "{\"code\":100,\"result\":{\"result\":0,\"riskType\":0}}", "abcde")]
    [InlineData(200, "{\"code\":200,\"result\":{\"result\":1,\"riskType\":1}}", "abcde")]
    [InlineData(200, "{\"code\":100}", "abcde")]
    [InlineData(200, "not json", null)]
    [InlineData(500, "{}", null)]
    [InlineData(200, "", null, StubWebServer.kNever)]
    public void The_audit_masks_a_refused_text_whole_and_a_failure_delivers_nothing(int status, string body, string? expected, int delayMs = 0)
    {
        using var server = new StubWebServer();
        using var host = new HeadlessHost();
        server.Route("POST", "/v1.0/demo/check/text.json", new StubResponse(status, body, "application/json", delayMs));
        SensitiveWordsSystemForYiDun.host = server.baseUrl;
        Assert.Equal((expected is not null, expected), Audit(host, "abcde"));
    }

    [Fact]
    public void The_audit_signs_its_time_in_two_headers_and_the_sign_changes_with_the_second()
    {
        using var stub = new TextAuditStub();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        SensitiveWordsSystemForYiDun.host = stub.host;
        QenManager.QenUser.uid = "u_9";
        var now = new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc);
        // The lambda captures the variable and not its value, so moving now forward below also
        // moves the clock the check reads.
        QenManager.utcNow = () => now;

        Assert.Equal((true, "hello"), Audit(host, "hello"));
        // The start is 1700000000 in Unix seconds. Adding 1.9 must give 1700000001, which shows
        // that the fraction is cut off; rounding would give 1700000002.
        now = now.AddSeconds(1.9);
        Assert.Equal((true, "*********"), Audit(host, "forbidden"));
        Assert.Empty(stub.faults);
        var (first, second) = (stub.server.requests[0], stub.server.requests[1]);
        Assert.Equal(("1700000000", "1700000001"), (first.Header("X-Api-Time"), second.Header("X-Api-Time")));
        Assert.NotEqual(first.Header("X-Api-Sign"), second.Header("X-Api-Sign"));
        Assert.Equal(new[] { "content", "forumsId", "uid" }, first.FormFields().AllKeys);
        Assert.Equal(("hello", "survival", "u_9"), (first.Form("content"), first.Form("forumsId"), first.Form("uid")));
        Assert.DoesNotContain(SensitiveWordsSystemForYiDun.Secret, first.body + first.headers);
        Assert.False(logs.Contains(SensitiveWordsSystemForYiDun.Secret));
    }
}
