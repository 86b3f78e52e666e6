/*
 * Sends player reports through ReportViolateSystem to a local stub service and checks both the
 * request and the answer passed to the callback. The host, the secret, the clock and the time zone
 * are static settings, so a test sets those it depends on before it sends. Report then runs the
 * routine to its end and returns the one answer. The stub checks requests too and lists what it
 * objects to in faults.
 */
using Engine;
using Game.sdk;

namespace Game.Tests.sdk;

/// <summary>The signed report against its loopback stand-in: fields, order, time, signature and every kind of answer.</summary>
public sealed class ReportTests
{
    /// <summary>
    /// A fixed offset with no daylight saving, so the expected time does not depend on the machine
    /// running the test.
    /// </summary>
    private static readonly TimeZoneInfo kUtc8 = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");

    /// <summary>
    /// The content holds a space, &amp;, = and |, which must be escaped in the form body but stay
    /// raw in the signed text. An empty contentId means the field is left out.
    /// </summary>
    private static TReportViolate Record(string contentId = "") => new()
    {
        role = "15|c3J2|u_15", roleName = "Eve Smith|本地服务器", content = "a b&c=d|", reason = "辱骂他人", player = "u_001",
        playerName = "Ann", channelid = "2", contentId = contentId,
    };

    /// <summary>
    /// Returns null if the callback never ran, though the count below fails the test before that.
    /// </summary>
    private static (int code, string message)? Report(HeadlessHost host, TReportViolate record)
    {
        (int, string)? answer = null;
        var calls = 0;
        RoutineRun.ToEnd(host, ReportViolateSystem.ReportViolate(record, (c, m) => { answer = (c, m); calls++; }));
        // The callback must run exactly once; a second answer would otherwise silently overwrite
        // the first.
        Assert.Equal(1, calls);
        return answer;
    }

    [Fact]
    public void The_fields_are_signed_sorted_and_unescaped_and_sent_form_encoded_with_the_local_time()
    {
        using var stub = new ReportServiceStub();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        ReportViolateSystem.reportHost = stub.host;
        UserState.localZone = kUtc8;
        // 1700000000 plus eight hours (28800 seconds) gives the 1700028800 expected in the form
        // and in the signature.
        ReportViolateSystem.utcNow = () => DateTime.UnixEpoch.AddSeconds(1_700_000_000);

        Assert.Equal((200, "success"), Report(host, Record()));
        Assert.Empty(stub.faults);
        var request = stub.server.requests.Single();
        var form = request.FormFields();
        // Fields are sent in this fixed order, not sorted; sorting applies to the signed text
        // alone.
        Assert.Equal(new[] { "game", "channel", "role", "roleName", "content", "reason", "player", "playerName", "time", "sign" }, form.AllKeys);
        // The device's local wall clock: Unix time plus eight hours at UTC+8.
        Assert.Equal(("1001", "1700028800", "a b&c=d|"), (form["game"], form["time"], form["content"]));
        // In the body the space becomes + and the separators become percent codes, so the content
        // cannot split into further fields.
        Assert.Contains("content=a+b%26c%3Dd%7C", request.body);
        // Sorted by key, with raw values. time is not in this list because it stands in front of
        // it in the signed text, and sign cannot be part of what it signs.
        var sorted = "channel=2&content=a b&c=d|&game=1001&player=u_001&playerName=Ann&reason=辱骂他人&role=15|c3J2|u_15&roleName=Eve Smith|本地服务器";
        // The signed text is path, time, secret and sorted fields joined by &. The signature is
        // ten characters of its MD5 text, starting at index 10.
        var sign = ReportViolateSystem.MD5Encrypt("/api-reportviolate.html&1700028800&" + ReportServiceStub.kDefaultSecret + "&" + sorted).Substring(10, 10);
        Assert.Equal(sign, form["sign"]);
        Assert.Equal(10, sign.Length);
        // The secret goes into the hash alone: neither the body nor the log may contain it.
        Assert.DoesNotContain(ReportViolateSystem.Secret, request.body);
        Assert.False(logs.Contains(ReportViolateSystem.Secret));
        Assert.True(logs.Contains("[ReportViolate] respond:{\"code\":200"));

        // An optional field given is sent and signed in its place; an empty one is neither.
        Assert.Equal((200, "success"), Report(host, Record(contentId: "c7")));
        Assert.Equal("c7", stub.server.requests[1].Form("contentId"));
        Assert.Empty(stub.faults);
    }

    /// <summary>
    /// A tie goes to the even second: 0.5 falls back to ...000 while 1.5 rises to ...002. 1.4 is no
    /// tie and rounds down to ...001.
    /// </summary>
    [Theory]
    [InlineData(0.5, "1700000000")]
    [InlineData(1.5, "1700000002")]
    [InlineData(1.4, "1700000001")]
    public void The_time_rounds_half_to_even(double fraction, string expected)
    {
        using var host = new HeadlessHost();
        UserState.localZone = TimeZoneInfo.Utc;
        ReportViolateSystem.utcNow = () => DateTime.UnixEpoch.AddSeconds(1_700_000_000 + fraction);
        Assert.Equal(expected, ReportViolateSystem.LocalTime());
    }

    /// <summary>
    /// Codes the service sends, such as -1 and 403, are passed on with their message. An answer
    /// without a code, a server error and no answer at all share kNotSentCode and an empty message.
    /// </summary>
    [Theory]
    [InlineData(EReportAnswer.Accepted, 200, "success")]
    [InlineData(EReportAnswer.Limit, -1, "limit")]
    [InlineData(EReportAnswer.Refused, 403, ReportServiceStub.kRefusedMessage)]
    [InlineData(EReportAnswer.NoCode, ReportViolateSystem.kNotSentCode, "")]
    [InlineData(EReportAnswer.ServerError, ReportViolateSystem.kNotSentCode, "")]
    [InlineData(EReportAnswer.Never, ReportViolateSystem.kNotSentCode, "")]
    public void Every_answer_calls_back_once_and_a_failure_with_its_own_code(EReportAnswer answer, int code, string message)
    {
        using var stub = new ReportServiceStub { answer = answer };
        using var host = new HeadlessHost();
        ReportViolateSystem.reportHost = stub.host;
        Assert.Equal((code, message), Report(host, Record()));
    }

    [Fact]
    public void A_wrong_secret_is_refused_by_the_service()
    {
        using var stub = new ReportServiceStub();
        using var host = new HeadlessHost();
        ReportViolateSystem.reportHost = stub.host;
        // Changes the sender's secret alone, so the stub works out a different signature from the
        // same fields.
        ReportViolateSystem.Secret = "Wrong0123456789abcdefABCDEFGHIJK";
        Assert.Equal((401, "bad sign"), Report(host, Record()));
        // "sign" as the sole fault shows that the other fields were accepted and the refusal rests
        // on the signature.
        Assert.Equal(new[] { "sign" }, stub.faults);
    }
}
