/*
 * Checks that server input past its size bounds is refused, and how far each refusal reaches. A
 * line too long is skipped with a log entry while the lines after it still count; other messages
 * fail as a whole; nested compressed messages share one inflation bound; and a session drops
 * animations that are too large or too many but plays on. The first tests feed a parser and read
 * the calls its processor recorded, and the last runs a session against a scripted server. Many
 * expected texts hold the bounds as plain numbers, so changing a bound means changing them too.
 */
using System.Text;
using Engine;
using Game.animation;
using Game.session;
using Game.core;

namespace Game.Tests.session;

public sealed class InputBoundsTests
{
    /// <summary>
    /// One character past the bound, which is the 4097 in the expected log lines.
    /// </summary>
    private static readonly string kLongText = new('A', WireLimits.kMaxTextChars + 1);

    private static (ServerMessageParser parser, RecordingProcessor rec) NewParser()
    {
        var (processor, rec) = RecordingProcessor.Create();
        return (new ServerMessageParser(processor), rec);
    }

    private static string Repeat(string piece, int times, string separator = " ") => string.Join(separator, Enumerable.Repeat(piece, times));

    /// <summary>
    /// The value is put in place of each {0} of the format, so a short frame can grow into a long
    /// notice. Both strings enter the JSON unescaped and must hold no quotes or backslashes.
    /// </summary>
    private static string Notice(string format, string value) =>
        $"NOTIFICATION\n{{\"format\":{{\"en\":\"{format}\"}},\"args\":[{{\"type\":\"plain\",\"value\":\"{value}\"}}]}}";

    // Each frame puts a line past its bound before a good one: the calls left are the good line's, the log names the bound.
    private static readonly Dictionary<string, (string frame, string[] calls, string? log)> kLines = new()
    {
        ["speech"] = ("PS\n12 " + kLongText + "\n13 aGk=\n", new[] { "RecvPlayerSpeechUpdate" }, "A speech of 4097 characters is above 4096; its line is skipped."),
        ["name"] = ("NM\n12 " + kLongText + "\n13 QQ==\n", new[] { "RecvPlayerNameUpdate" }, "A name of 4097 characters"),
        ["location speech"] = ("LS\n5 6 " + kLongText + "\n5 6 hi\n", new[] { "RecvLocationSpeechUpdate" }, "A location speech of 4097 characters"),
        ["animation id"] = ("ANIM_START\n12 " + kLongText + " 0 AQ==\n12 g 0 AQ==\n", new[] { "RecvAnimationDefinition", "RecvPlayerAnimationUpdate" }, "An animation id of 4097 characters"),
        ["family language"] = ("FMLYLANG\n" + kLongText, Array.Empty<string>(), "A family language of 4097 characters"),
        ["lineage"] = ("LN\n7 " + Repeat("5", 257) + "\n7 5 3\n", new[] { "RecvPlayerLineageUpdate" }, "A lineage of 257 ancestors is above 256"),
        ["move"] = ("PM\n12 0 0 1 1 0 " + Repeat("1 0", 1024) + "\n12 0 0 1 1 0 1 0\n", new[] { "RecvPlayerMoveUpdate" }, "A move of 1025 cells is above 1024"),
        ["longest move"] = ("PM\n12 0 0 1 1 0 " + Repeat("1 0", 1023) + "\n", new[] { "RecvPlayerMoveUpdate" }, null),
        ["notice too large"] = (Notice(new string('x', WireLimits.kMaxNoticeJsonBytes), "5"), Array.Empty<string>(), "Fail to parse server notification message"),
        ["notice filled too long"] = (Notice(Repeat("{0}", 820, ""), "xxxxx"), Array.Empty<string>(), "Fail to parse server notification message"),
        ["longest notice"] = (Notice(Repeat("{0}", 819, ""), "xxxxx"), new[] { "RecvNotification" }, null),
    };

    /// <summary>
    /// Some rows stand on either side of a bound. A move's start cell counts too: 1023 offsets make
    /// 1024 cells and pass, 1024 make 1025 and are skipped. A notice of 819 times five characters,
    /// 4095, passes, and one of 820 times five, 4100, fails.
    /// </summary>
    [Theory]
    [InlineData("speech")]
    [InlineData("name")]
    [InlineData("location speech")]
    [InlineData("animation id")]
    [InlineData("family language")]
    [InlineData("lineage")]
    [InlineData("move")]
    [InlineData("longest move")]
    [InlineData("notice too large")]
    [InlineData("notice filled too long")]
    [InlineData("longest notice")]
    public void LinesPastTheirBoundsAreSkippedWithALogLine(string which)
    {
        var (frame, calls, log) = kLines[which];
        using var logs = new LogCapture();
        var (parser, rec) = NewParser();
        parser.Parse(null, frame, Encoding.UTF8.GetBytes(frame));
        // Names are compared in order. A bad line that still got through would add a name, and a
        // good line lost with it would leave one out.
        Assert.Equal(calls, rec.names);
        // A null log means that nothing may be logged. Otherwise there must be exactly one entry,
        // compared only over the length of the expected text.
        if (log == null) Assert.Empty(logs.entries);
        else Assert.Equal(log, Assert.Single(logs.entries).message[..log.Length]);
    }

    // Messages that are refused as a whole: the error names the bound, and the socket client logs it.
    private static readonly Dictionary<string, (string frame, string error)> kMessages = new()
    {
        ["companion walk"] = ("CO\nMOVE_BEGIN 1 1025 0 0\n", "Malformed message, MOVE_BEGIN 1 1025 0 0"),
        ["companion abilities"] = ("CO\nABILITIES 1 " + Repeat("1", 257, ";") + " 1\n", "Malformed message, ABILITIES 1 1;1;"),
        // Good Base64, only too long.
        ["companion name"] = ("CO\nSPAWNED 1 2 3 12 500 " + new string('A', WireLimits.kMaxTextChars + 4) + "\n", "Malformed message, SPAWNED 1 2 3 12 500 AAAA"),
        ["companion line"] = ("CO\nMOVE_END 1 2 3 " + Repeat("9", 33000) + "\n", "Malformed message, MOVE_END 1 2 3 9 9"),
        ["companions"] = ("OBJECT_UPDATE\n" + Repeat("1 2 3 12 500 QQ== 0 1;2 1 5 10", 257, "\n") + "\n", "Malformed message, OBJECT_UPDATE"),
        ["lineage id"] = ("SN\n0\n77\n20\nsrv\n" + kLongText + "\n", "Server or lineage id above 4096 characters"),
        ["map chunk"] = ("MC\n257 1 0 0\n#", "Map chunk of 257 by 1 cells is above 256 a side"),
    };

    /// <summary>
    /// The names must match the keys of the table above. The companion name is four characters over
    /// and not one, because Base64 comes in groups of four: 4100 divides evenly, so length is what
    /// is wrong with it.
    /// </summary>
    [Theory]
    [InlineData("companion walk")]
    [InlineData("companion abilities")]
    [InlineData("companion name")]
    [InlineData("companion line")]
    [InlineData("companions")]
    [InlineData("lineage id")]
    [InlineData("map chunk")]
    public void MessagesPastTheirBoundsFailWithTheBound(string which)
    {
        var (frame, error) = kMessages[which];
        ServerMessageParserTests.FailsWith(frame, error);
    }

    [Fact]
    public void NestedCompressedMessagesShareOneInflationBound()
    {
        // Random bytes do not compress, so the outer message inflates to about as much as the inner one.
        var noise = new byte[WireLimits.kMaxInflatedBytes / 2 + 1];
        // The fixed seed gives the same bytes on each run. Their count is half the bound plus one,
        // so one inflation fits and two do not: with a bound of 100, 51 fits and 51 + 51 = 102 is
        // too much.
        new Random(7).NextBytes(noise);
        var chunk = ScriptedGameServer.Concat(Wire.Bytes("MC\n1 1 0 0\n#"), ScriptedGameServer.Zlib(noise));
        var (parser, rec) = NewParser();
        parser.Feed(chunk);
        // The chunk passes by itself, so the failure below comes from wrapping it in a second
        // compressed message.
        Assert.Single(rec.calls);
        var error = Assert.Throws<InvalidDataException>(() => parser.Feed(ScriptedGameServer.CompressedBody(chunk)));
        Assert.Equal($"Inflated messages of one frame are above {WireLimits.kMaxInflatedBytes} bytes", error.Message);
        // Still the one call from before: the inner chunk of the refused frame never reached the
        // processor.
        Assert.Single(rec.calls);
    }

    private static string Animation(string guid, int compress, byte[] data) =>
        "ANIM_START\n12 " + guid + " " + compress + " " + Convert.ToBase64String(data) + "\n";

    private static string Small(string guid) => Animation(guid, 1, Game.Tests.animation.AnimFiles.File(guid));

    public static TheoryData<string, string[], string> AnimationCases => new()
    {
        // which frames, the animations the session keeps, the log line of the one it drops
        { "bomb", new[] { "after" }, "Custom animation bomb inflates above 1048576 bytes; it is dropped." },
        { "raw", new[] { "after" }, "Custom animation raw of 1048577 bytes is above 1048576; it is dropped." },
        { "bytes", Enumerable.Range(0, 8).Select(i => "m" + i).ToArray(), "Custom animation over is dropped: animations in memory are held to 64 and 8388608 bytes." },
        { "count", Enumerable.Range(0, 64).Select(i => "a" + i).ToArray(), "Custom animation over is dropped: animations in memory are held to 64 and 8388608 bytes." },
    };

    /// <summary>
    /// An animation may take 1048576 bytes, and those in memory 64 places and 8388608 bytes
    /// together. In the first two cases a good animation follows the bad one, to show that it is
    /// still kept. In the other two the store is filled first, by eight of 1048576 bytes or by 64
    /// small ones, and the next is dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnimationCases))]
    public void TheSessionBoundsTheAnimationsItInflatesAndKeeps(string which, string[] kept, string log)
    {
        // The bomb is two mebibytes of zeros, small when sent and too large once inflated. The raw
        // one has compress 0 and is one byte too long as it stands.
        var frames = which switch
        {
            "bomb" => new[] { Animation("bomb", 1, ScriptedGameServer.Zlib(new byte[2 * 1024 * 1024])), Small("after") },
            "raw" => new[] { Animation("raw", 0, new byte[1024 * 1024 + 1]), Small("after") },
            "bytes" => Enumerable.Range(0, 8).Select(i => Animation("m" + i, 1, Game.Tests.animation.AnimFiles.FileOfSize("m" + i, 1024 * 1024))).Append(Small("over")).ToArray(),
            _ => Enumerable.Range(0, 64).Select(i => Small("a" + i)).Append(Small("over")).ToArray(),
        };
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x =>
        {
            foreach (var f in frames) x.SendText(f);
            // The pause keeps the script running while the client works through the animations, so
            // the session is not cut short.
            x.SendFrameComplete().Pause(TimeSpan.FromSeconds(5));
        });
        var store = CustomAnimManager.singleton;
        // Waits for both, as either can come first: the bomb is logged before "after" is stored,
        // while a full store reaches its count before "over" is refused.
        Assert.True(s.StepUntil(() => s.logs.Contains(log, ELogLevel.Warning) && store.animGuids.Count == kept.Length));
        // A few more steps give a wrongly kept animation time to appear before the store is
        // compared.
        s.host.Step(5);
        Assert.Equal(kept.Order(), store.animGuids.Order());
        Assert.Equal(GameScene.kName, s.scene);
    }
}
