/*
 * Steps the game clock by hand and checks when the HUD asks for broadcasts, which replies it
 * accepts and how the ticker plays them. Most tests go the whole way: k.reply decides the answer
 * to request n, RunTo moves time to an absolute second, and AnswerRequest(n) completes that
 * request. Two tests skip the web and hand a reply body straight to hud.OnBroadcastReply. Results
 * are read from showedBroadcast, which maps a broadcast id to its last text, from k.showings with
 * each text and start time, and from the ticker's flags.
 */
using Engine;
using Engine.UI;
using static Game.Tests.@interface.TickerKit;

namespace Game.Tests.@interface;

/// <summary>The display's broadcast ticker against a stub of the operator's web service.</summary>
public sealed class BroadcastTickerTests
{
    [Fact]
    public void Polls_go_out_5_35_and_65_seconds_after_the_start()
    {
        using var k = new TickerKit();
        // Each due time is bracketed: for request 2 nothing may be pending at 34.9 s, and the
        // request must be out at 35.05 s.
        foreach (var (n, at) in new[] { (1, 5f), (2, 35f), (3, 65f) })
        {
            k.RunTo(at - 0.1f);
            Assert.False(k.hud.broadcastPending, $"request {n} went out before {at} s");
            Assert.Equal(n - 1, k.server.CountOf(kPath));
            k.RunTo(at + 0.05f);
            Assert.True(k.hud.broadcastPending, $"no request {n} at {at} s");
            Assert.Equal("GET", k.server.WaitForRequest(kPath, n).method);
            // The request has to be finished before the next due time, because a poll that falls
            // due while one is pending is skipped.
            k.AnswerRequest(n);
        }
    }

    [Fact]
    public void A_poll_due_while_a_request_waits_is_skipped_so_no_older_reply_can_come_after_a_newer_one()
    {
        using var gate = new ManualResetEventSlim();
        using var k = new TickerKit();
        // The first reply blocks on the gate while the test goes on stepping the game. The 30
        // second limit keeps the server from waiting for ever if an assertion fails before the
        // gate is set.
        k.reply = n =>
        {
            if (n == 1) gate.Wait(TimeSpan.FromSeconds(30));
            return (200, Reply(Broadcast("b" + n, "text " + n, 1, 0)));
        };
        k.RunTo(35.05f);
        Assert.True(k.hud.broadcastPending);
        Assert.True(k.game.logs.Contains("broadcast poll skipped: the last request has not finished"));
        gate.Set();
        k.AnswerRequest(1);
        // The run passed the due times at 5 s and 35 s, yet only one request was sent: the skipped
        // poll is dropped, not made up for later.
        Assert.Equal(1, k.server.CountOf(kPath));
        Assert.Equal(new[] { "b1" }, k.hud.showedBroadcast.Keys);

        k.RunTo(65.05f);
        // The poll at 65 s is only the second request the server sees, so its broadcast is b2.
        k.AnswerRequest(2);
        Assert.Equal(new[] { "b1", "b2" }, k.hud.showedBroadcast.Keys.Order());
    }

    [Fact]
    public void A_broadcast_is_shown_its_times_once_and_again_when_its_text_changes()
    {
        using var k = new TickerKit();
        // Requests 1 and 2 bring the same id and text, to be shown twice with a 10 s interval;
        // from request 3 on the id is the same but the text is new, for one showing.
        k.reply = n => (200, Reply(n <= 2 ? Broadcast("b1", "hello", 2, 10) : Broadcast("b1", "hello again", 1, 0)));
        k.RunTo(5.05f);
        k.AnswerRequest(1);
        k.RunTo(35.05f);
        k.AnswerRequest(2);   // the same broadcast: not shown again
        k.RunTo(65.05f);
        k.AnswerRequest(3);
        k.RunTo(100);

        Assert.Equal(new[] { "hello", "hello", "hello again" }, k.showings.Select(s => s.text));
        var (first, second) = (k.showings[0].at, k.showings[1].at);
        // A showing crosses in about 20 s; the repeat comes its interval after the first has ended.
        Assert.InRange(second - first, 20 + 10, 20 + 10 + 1.5f);
        // The second showing starts at about 35 s and ends at about 55 s, so the strip is free and
        // the changed text starts as soon as its reply is handled.
        Assert.InRange(k.showings[2].at, 65, 66);
        Assert.Equal("hello again", k.hud.showedBroadcast["b1"]);
        Assert.False(k.ticker.shown);
    }

    /// <summary>
    /// Each row is an HTTP status and a body for the first request. The later rows are well-formed
    /// JSON that breaks one rule at a time, such as an empty id, a status of 0 or a count that is a
    /// word.
    /// </summary>
    public static IEnumerable<object[]> BadReplies() => new[]
    {
        new object[] { 500, Reply(Broadcast("b1", "x", 1, 0)) },
        new object[] { 200, "not json" },
        new object[] { 200, "[1, 2]" },
        new object[] { 200, Reply(Broadcast("b1", "x", 1, 0), "\"200\"") },
        new object[] { 200, Reply(null) },
        new object[] { 200, Reply("null") },
        new object[] { 200, Reply("\"b1\"") },
        new object[] { 200, Reply(Broadcast("b1", "x", 1, 0, status: 0)) },
        new object[] { 200, Reply(Broadcast("", "x", 1, 0)) },
        new object[] { 200, Reply("{\"_id\":\"b1\",\"content\":\"x\",\"num\":\"three\",\"status\":1}") },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_failed_or_malformed_reply_changes_nothing_and_the_next_poll_comes_30_seconds_later(int status, string body)
    {
        using var k = new TickerKit();
        // Only the first reply is bad; the good second one proves that a failure does not stop the
        // polling.
        k.reply = n => n == 1 ? (status, body) : (200, Reply(Broadcast("good", "fine", 1, 0)));
        k.RunTo(5.05f);
        k.AnswerRequest(1);
        k.RunTo(34.9f);
        Assert.Empty(k.hud.showedBroadcast);
        Assert.Empty(k.showings);
        Assert.False(k.ticker.gameObject.activeSelf);
        // An HTTP failure is logged with its status line, while a 200 reply with unusable content
        // is logged as ignored.
        Assert.True(k.game.logs.Contains(status == 200 ? "broadcast reply ignored: " : "broadcast:HTTP/1.1 500"));

        k.RunTo(35.05f);
        k.AnswerRequest(2);
        k.RunTo(36);
        Assert.Equal(new[] { "fine" }, k.showings.Select(s => s.text));
    }

    [Fact]
    public void Three_showings_come_at_least_their_interval_after_the_last_ended_and_two_broadcasts_queue_one_after_the_other()
    {
        using var k = new TickerKit();
        // Both replies arrive before any frame has run, so "first" takes the strip and "second" is
        // the one left in the queue.
        k.hud.OnBroadcastReply(Reply(Broadcast("a", "first", 3, 60)));
        k.hud.OnBroadcastReply(Reply(Broadcast("b", "second", 1, 0)));
        k.RunTo(1);
        Assert.Equal(1, k.ticker.queued);
        Assert.True(k.ticker.isDisplaying);
        Assert.True(k.ticker.shown);
        // With 20 s a crossing, "first" runs 0 to 20, "second" 20 to 40, then "first" again from
        // 80 and from 160. The last one ends near 180, well before 220.
        k.RunTo(220);

        Assert.Equal(new[] { "first", "second", "first", "first" }, k.showings.Select(s => s.text));
        var starts = k.showings.Select(s => s.at).ToArray();
        // "second" starts in the frame after "first" ends; each "first" comes 60 s after a showing ended.
        Assert.InRange(starts[1] - starts[0], 19.5f, 21.5f);
        // The 60 s count from the end of "first", not of "second". As "second" starts at that same
        // moment, the gap between these two starts is 60 and not 80.
        Assert.InRange(starts[2] - starts[1], 60, 62);
        Assert.InRange(starts[3] - starts[2], 80, 82);
        Assert.False(k.ticker.shown);
        Assert.False(k.ticker.isDisplaying);
    }
    /// <summary>Where the message itself (without its padding) is drawn this frame, in screen pixels, and the strip's clip; null when not drawn.</summary>
    private static (float left, float right, Rect clip)? MessageSpan(string message)
    {
        foreach (var item in UISystem.instance.CollectDrawItems())
        {
            // Only text drawn under a clip can be the ticker's, and the clip is needed as the
            // strip's bounds.
            if (item.kind != EDrawKind.Text || item.text is null || item.clip is not { } clip) continue;
            var at = item.text.IndexOf(message, StringComparison.Ordinal);
            if (at < 0) continue;
            // Text items carry their line height in pixels; the font size in pixels follows from it.
            var size = item.width / FontMetrics.current.LineHeight(1);
            // The drawn text has padding before the message, so the message's left edge is the
            // item's origin plus the measured width of all that precedes it.
            var left = item.p0.X + FontMetrics.current.Measure(item.text[..at], size).X;
            return (left, left + FontMetrics.current.Measure(message, size).X, clip);
        }
        return null;
    }

    [Fact]
    public void A_message_enters_at_the_right_its_end_crosses_the_strip_and_it_leaves_at_the_left_through_its_padding()
    {
        using var k = new TickerKit();
        const string message = "the end of the message";
        k.hud.OnBroadcastReply(Reply(Broadcast("a", message, 1, 0)));
        var spans = new List<(float left, float right, Rect clip)>();
        // The loop must not stop before the message has first been drawn, since the ticker may not
        // be displaying yet; after that it runs until the showing ends. The bound is 1800 frames,
        // or 30 s at 60 frames a second.
        for (var frame = 0; frame < 60 * 30 && (spans.Count == 0 || k.ticker.isDisplaying); frame++)
        {
            k.game.host.Step();
            if (MessageSpan(message) is { } span) spans.Add(span);
        }
        Assert.False(k.ticker.isDisplaying, "the showing did not end within 30 s");
        var (first, last) = (spans[0], spans[^1]);
        // On its first drawn frame the message lies wholly beyond the right edge, so it slides in
        // instead of appearing inside the strip.
        Assert.True(first.left >= first.clip.xMax, $"the message starts at {first.left}, inside the strip ending at {first.clip.xMax}");
        // The end is drawn on its way across: in the strip's left half, not only touching its right edge.
        Assert.Contains(spans, s => s.right > s.clip.xMin && s.right < s.clip.center.X);
        Assert.True(last.right <= last.clip.xMin, $"the message still ends at {last.right}, right of the strip's start {last.clip.xMin}, when the showing ends");
    }
}
