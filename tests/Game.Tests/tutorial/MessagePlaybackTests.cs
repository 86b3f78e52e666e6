/*
 * Checks how MessagePlaybackDevice plays recorded messages against a clock that the test itself
 * advances. Each test builds a Rig, loads JSON made by Recording, calls PlaybackStart and steps
 * the host; the device then hands due messages to the rig's callback, which collects them in
 * played, while pause points raise pauses. Recording writes the message bytes as numbers one by
 * one, because the serializer would turn a byte array into a Base64 string. Loading alone plays
 * nothing, and a reached pause point holds playback until ResumePause.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Game.tutorial;

namespace Game.Tests.tutorial;

/// <summary>The recording player on a manual clock of a quarter second per frame.</summary>
public sealed class MessagePlaybackTests
{
    /// <summary>
    /// A quarter is exact in binary floating point, so whole frames add up to times such as 2.5 or
    /// 2.75 without rounding and a test can name the exact frame.
    /// </summary>
    private const float kFrame = 0.25f;

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Built by a field initializer, so the host exists before the constructor creates the
        /// device's GameObject.
        /// </summary>
        public readonly HeadlessHost host = new(frameSeconds: kFrame);
        public readonly LogCapture logs = new();
        public readonly MessagePlaybackDevice device;
        public readonly List<string> played = new();
        public int pauses;

        public Rig(bool callbacks = true)
        {
            device = new GameObject("Device").AddComponent<MessagePlaybackDevice>();
            if (!callbacks) return;
            // A message starting with BAD throws before it is added, so a rejected message leaves
            // no trace in played. The line feed that Recording appends is trimmed again.
            device.SetPlaybackCallback((ascii, bytes) =>
            {
                Assert.Equal(ascii, Encoding.ASCII.GetString(bytes));
                if (ascii.StartsWith("BAD", StringComparison.Ordinal)) throw new FormatException("no such message");
                played.Add(ascii.TrimEnd('\n'));
            });
            device.SetOnPauseCallback(() => pauses++);
        }

        /// <summary>Steps one frame and answers what played in it.</summary>
        public string Frame()
        {
            int before = played.Count;
            host.Step();
            return string.Join(",", played.Skip(before));
        }

        public void Dispose()
        {
            host.Dispose();
            logs.Dispose();
        }
    }

    /// <summary>A recording of (time, message) records; a message "||" is a pause point.</summary>
    private static string Recording(params (float time, string message)[] recs) => JsonSerializer.Serialize(new
    {
        recs = recs.Select(r => r.message == "||"
            ? (object)new { r.time, bytes = Array.Empty<int>(), action = MessagePlaybackDevice.kPauseAction }
            : new { r.time, bytes = Encoding.ASCII.GetBytes(r.message + "\n").Select(b => (int)b).ToArray(), action = "" }),
    });

    [Fact]
    public void Records_play_when_due_equal_times_in_one_frame_in_file_order_and_nothing_before_playback_starts()
    {
        using var rig = new Rig();
        Assert.True(rig.device.LoadJsonRecording(Recording((0, "Z"), (2.5f, "A"), (2.5f, "B"), (2.75f, "C"))));
        // Two seconds pass between loading and starting. Were time counted from the load, Z would
        // already be due here.
        rig.host.Step(8);
        Assert.Empty(rig.played);

        rig.device.PlaybackStart();
        Assert.Equal("Z", rig.Frame());
        // Frame 1 played Z and frames 2 to 9 are silent; A and B come in frame 10, as 10 × 0.25 =
        // 2.5.
        for (int i = 2; i < 10; i++) Assert.Equal("", rig.Frame());
        Assert.Equal("A,B", rig.Frame());      // 2.5 s after the start
        Assert.Equal("C", rig.Frame());
        Assert.Empty(rig.device.records!);
    }

    [Fact]
    public void A_pause_point_calls_back_once_and_after_the_resume_the_next_record_plays_at_the_next_step_however_long_the_pause()
    {
        using var rig = new Rig();
        rig.device.LoadJsonRecording(Recording((0, "A"), (1, "||"), (1, "||"), (3, "B"), (10, "C"), (11, "||")));
        rig.device.PlaybackStart();
        Assert.Equal("A", rig.Frame());
        // Five seconds run past the times of the second pause point and of B, yet the first pause
        // point holds both back.
        rig.host.RunFor(5);
        Assert.Equal((1, 1, true), (rig.pauses, rig.device.pausesReached, rig.device.paused));

        // Resuming twice is resuming once: the second finds playback going.
        rig.device.ResumePause();
        rig.device.ResumePause();
        // Of six records A and the first pause point are gone, which leaves four. A second resume
        // that took effect would have left three.
        Assert.Equal(4, rig.device.records!.Count);
        // The second pause point comes due at once.
        Assert.Equal("", rig.Frame());
        Assert.Equal((2, true), (rig.pauses, rig.device.paused));
        rig.host.RunFor(30);
        Assert.Equal(2, rig.pauses);

        rig.device.ResumePause();
        Assert.Equal("B", rig.Frame());
        // Later records keep their recorded distance from it: C comes 7 s after B.
        rig.host.RunFor(7 - 2 * kFrame);
        // The wait ends just short of C's time, so the next assertion ties C to one single frame.
        Assert.DoesNotContain("C", rig.played);
        Assert.Equal("C", rig.Frame());

        // A pause point last: resuming removes it and playback is done.
        rig.host.RunFor(2);
        Assert.Equal(3, rig.pauses);
        rig.device.ResumePause();
        Assert.Empty(rig.device.records!);
        Assert.False(rig.device.paused);
    }

    [Fact]
    public void Resuming_while_not_paused_changes_nothing()
    {
        using var rig = new Rig();
        rig.device.LoadJsonRecording(Recording((0, "A"), (2, "B")));
        rig.device.PlaybackStart();
        rig.Frame();
        rig.device.ResumePause();
        // Only B is left. A resume that took effect here would bring B forward into the next
        // frame, which the empty frame below rules out.
        Assert.Single(rig.device.records!);
        // B is still due 2 s after the start, not at once.
        Assert.Equal("", rig.Frame());
        rig.host.RunFor(2 - 2 * kFrame);
        Assert.Equal(new[] { "A" }, rig.played);
        Assert.Equal("B", rig.Frame());
    }

    /// <summary>
    /// The three texts fail at different depths: no JSON at all, JSON of the wrong shape, and the
    /// right shape with 300, which does not fit in a byte.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"recs\": [{\"time\": 0, \"bytes\": [300]}]}")]
    public void A_text_that_is_no_recording_answers_false_is_logged_and_keeps_the_records(string text)
    {
        using var rig = new Rig();
        // Before any recording there is nothing to play.
        Assert.False(rig.device.LoadJsonRecording(text));
        Assert.Null(rig.device.records);
        Assert.True(rig.logs.Contains("Fail to load json recording", ELogLevel.Error));

        rig.device.LoadJsonRecording(Recording((0, "A"), (1, "B")));
        Assert.False(rig.device.LoadJsonRecording(text));
        Assert.Equal(2, rig.device.records!.Count);
        rig.device.PlaybackStart();
        Assert.Equal("A", rig.Frame());
    }

    [Fact]
    public void A_message_the_parser_rejects_is_logged_and_playback_goes_on_in_the_same_frame()
    {
        using var rig = new Rig();
        rig.device.LoadJsonRecording(Recording((0, "A"), (0, "BAD one"), (0, "C")));
        rig.device.PlaybackStart();
        // The exception costs only its own message: C still plays in this step, and the rejected
        // record is removed like the played ones.
        Assert.Equal("A,C", rig.Frame());
        Assert.True(rig.logs.Contains("no such message", ELogLevel.Error));
        Assert.Empty(rig.device.records!);
    }

    [Fact]
    public void Without_callbacks_messages_are_dropped_and_pause_points_wait_and_an_empty_recording_never_pauses()
    {
        using var rig = new Rig(callbacks: false);
        rig.device.LoadJsonRecording(Recording((0, "A"), (0, "||"), (0, "B")));
        rig.device.PlaybackStart();
        rig.host.Step(4);
        // A was dropped. The two records left are the pause point, which stays in the list until
        // it is resumed, and B behind it.
        Assert.Equal((1, true, 2), (rig.device.pausesReached, rig.device.paused, rig.device.records!.Count));
        rig.device.ResumePause();
        rig.host.Step();
        Assert.Empty(rig.device.records!);

        using var empty = new Rig();
        Assert.True(empty.device.LoadJsonRecording("{\"recs\": []}"));
        empty.device.PlaybackStart();
        empty.host.Step(20);
        Assert.Equal((0, 0), (empty.played.Count, empty.pauses));
    }
}
