/*
 * Checks how ServerMessageParser turns raw server frames into calls on a message processor. Each
 * test takes a fresh parser and recorder from NewParser, feeds frames as text or bytes, then reads
 * from the recorder which Recv operations were called, in what order and with what arguments.
 * Fixture supplies a table of valid frames that one test runs through a single parser, while the
 * other tests probe narrower topics such as status lines, compression limits, number formats and
 * malformed input. Several tests clear rec.calls between frames so that later checks see the new
 * calls alone.
 */
using System.Globalization;
using System.Text;
using Engine;
using Game.session;
using Game.world;
using Game.core;

namespace Game.Tests.session;

public sealed class ServerMessageParserTests
{
    /// <summary>
    /// A valid 24-token status line: id 12, destination x 3, last speed 3.75, seven clothing slots
    /// and responsible id -1 at the end. Tests derive variants with string.Replace, which silently
    /// does nothing when its pattern is missing, so a change to the spacing or numbers here must be
    /// matched in those patterns.
    /// </summary>
    private const string kStatus = "12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 3 4 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1";

    /// <summary>
    /// The parser reports to the processor and the recorder exposes what that processor was called
    /// with, so the two must come from the same Create call.
    /// </summary>
    private static (ServerMessageParser parser, RecordingProcessor rec) NewParser()
    {
        var (processor, rec) = RecordingProcessor.Create();
        return (new ServerMessageParser(processor), rec);
    }

    /// <summary>
    /// Encoded as UTF-8 because the JSON may hold Chinese text, which the Latin-1 helper in Fixture
    /// could not represent.
    /// </summary>
    private static byte[] Notification(string json) => Encoding.UTF8.GetBytes("NOTIFICATION\n" + json);

    /// <summary>One frame per keyword, in table order, with the operations each must call.</summary>
    internal static IEnumerable<(byte[] frame, string[] calls)> Fixture()
    {
        (byte[], string[]) F(string frame, params string[] calls) => (Encoding.Latin1.GetBytes(frame), calls);
        yield return F("SHUTDOWN\n", "RecvLoginResponse");
        yield return F("SHUTDOWN_IN_GAME\n30\n", "RecvServerSoftShutdown");
        yield return F("SERVER_FULL\n", "RecvLoginResponse");
        yield return F("SERVER_PAUSED\n", "RecvLoginResponse");
        yield return F("ACCEPTED\nanything at all\n", "RecvLoginResponse");
        foreach (var k in new[] { "REJECTED", "REJECTED_MIS_VERSION", "REJECTED_WRONG_PASS", "REJECTED_MIS_LOGINCODE",
                     "REJECTED_WRONG_LOGINHASH", "REJECTED_BANNED", "INVALID_TICKET", "REJECTED_GUESTS_FULL" })
            yield return F(k + "\n", "RecvLoginResponse");
        yield return F("AP\n", "RecvApocalypseUpdate");
        // An entry without operation names, like PONG further down, is a known keyword that must
        // call nothing.
        yield return F("AD\n");
        yield return F("SD\n", "RecvServerForceShutdown");
        // The values arrive reordered: the two strings come first in the call, giving "srv",
        // "lin", 0, 0, 77, 20.
        yield return F("SN\n0\n77\n20\nsrv\nlin\n", "RecvSequenceNumber");
        yield return (ScriptedGameServer.MapChunkBody(2, 1, 10, 20, "0 33"), new[] { "RecvMapChunkUpdate" });
        yield return F("MX\n10 20 0 33 5 2 0 33\n", "RecvMapTileUpdate");
        // Eight lines give eight calls of the same operation, told apart by their argument types.
        // MOVE_BEGIN carries a step count before its steps, here 1 followed by 2 3. The name in
        // SPAWNED may stand in quotes, whereas a quoted name in NAME is malformed.
        yield return F("CO\nMOVE_BEGIN 1 1 2 3 1.5 0.5 2\nMOVE_END 1 2 3\nSPAWNED 1 2 3 12 500 \"QQ==\"\nDESPAWNED 1 2 3 4\n" +
                       "TRANSITION 1 501\nNAME 1 QQ==\nABILITIES 1 1;2 2\nSATIETY 1 3 10\n",
            Enumerable.Repeat("RecvControlledObjectChange", 8).ToArray());
        // The 0 after the name means no path, so Path is null; then come abilities 1;2, active
        // ability 1, food 5 and maximum food 10.
        yield return F("OBJECT_UPDATE\n1 2 3 12 500 QQ== 0 1;2 1 5 10\n", "RecvControlledObjectUpdate");
        yield return F("CLIENT_MAP_ORIGIN\nX 100 -200\n", "RecvMapOriginUpdate");
        yield return F("LIFE_SCORE\n5 1000\n", "RecvPlayerLifeScoreUpdate");
        // The death line stands second but its call is expected first, because the lines of a PU
        // frame are handled from last to first.
        yield return F("PU\n" + kStatus + "\n12 X X 34.5 reason_hunger\n", "RecvPlayerDeathUpdate", "RecvPlayerStatusUpdate");
        // The compressed wrapper adds its own outer keyword to the count, while the call expected
        // is that of the FM message inside it.
        yield return (ScriptedGameServer.CompressedBody(Wire.Bytes("FM\n#")), new[] { "RecvFrameComplete" });
        yield return F("PM\n12 3 4 1.5 0.5 0 1 0\n", "RecvPlayerMoveUpdate");
        yield return F("FX\n10 20 33 5 3.5 -1 2 3\n", "RecvPlayerFoodUpdate");
        yield return F("PS\n12/1 aGk=\n", "RecvPlayerSpeechUpdate");
        yield return F("LS\n5 6 hello world\n", "RecvLocationSpeechUpdate");
        yield return F("PO\n12\n", "RecvPlayerOutOfRangeUpdate");
        yield return F("DY\n12 1\n", "RecvPlayerDyingUpdate");
        yield return F("HE\n12\n", "RecvPlayerDyingUpdate");
        yield return F("NM\n12 QQ== Qg==\n", "RecvPlayerNameUpdate");
        // The zeros do not reach the result: ancestorIds becomes 5, 3.
        yield return F("LN\n7 0 5 0 3\n", "RecvPlayerLineageUpdate");
        yield return F("MN\n1 2 3\n", "RecvMonumentCall");
        yield return F("GV\n1 2\n12\n", "RecvGraveCreated");
        yield return F("GM\n1 2 3 4\n", "RecvGraveMoved");
        yield return F("CU\n12 2\n", "RecvCurseLevelUpdate");
        yield return F("CX\n3\n", "RecvCurseTokenUpdate");
        yield return F("HX\n21.5\n", "RecvPlayerHeatUpdate");
        yield return F("PE\n7 2\n", "RecvPlayerEmotionUpdate");
        yield return F("PONG\n");
        yield return F("FM\n", "RecvFrameComplete");
        yield return F("FMLYLANG\nzh", "RecvFamilyLanguage");
        yield return F("HOMEMARKER\n1 2 2 1", "RecvHomeMarker");
        yield return (Notification("{\"format\":{\"zh\":\"你好 {0}\"},\"args\":[{\"type\":\"plain\",\"value\":\"5\"}]," +
                                   "\"minShowSeconds\":3,\"maxShowSeconds\":9,\"isPrivate\":true}"), new[] { "RecvNotification" });
        yield return F("TARGET_ID\n42\n", "RecvTargetPlayerUpdate");
        yield return F("TARGET_FAILED\n1 2\n", "RecvTargetPlayerUpdate");
        yield return F("POWERLESS_ON\n60\n", "RecvPowerlessUpdate");
        yield return F("POWERLESS_OFF\n", "RecvPowerlessUpdate");
        yield return F("ANIM_START\n12 guid 1 AAAA\n", "RecvAnimationDefinition", "RecvPlayerAnimationUpdate");
    }

    [Fact]
    public void FixtureCoversEveryKeywordAndOperationInOrder()
    {
        // One parser runs the whole table, so the recorded names must equal the expected ones
        // joined in table order; a missing, extra or swapped call in any frame breaks the
        // comparison.
        using var host = new HeadlessHost();
        var (parser, rec) = NewParser();
        var expected = new List<string>();
        var keywords = new HashSet<string>();
        foreach (var (frame, calls) in Fixture())
        {
            // ASCII decoding turns each byte above 127 into one question mark, so positions in the
            // text still match positions in the frame. The parser gets both, as compressed data
            // and UTF-8 text survive only in the bytes.
            var text = Encoding.ASCII.GetString(frame);
            keywords.Add(text[..text.IndexOf('\n')]);
            parser.Parse(null, text, frame);
            expected.AddRange(calls);
        }
        // Keywords are collected in a set, so this counts distinct outer keywords. A keyword added
        // to the table must raise the number.
        Assert.Equal(51, keywords.Count);
        Assert.Equal(expected, rec.names);
        // An operation is counted by its name together with its argument types, so the different
        // change types passed to RecvControlledObjectChange count separately.
        var operations = rec.calls.Select(c => c.name + "(" + string.Join(",", c.args.Select(a => a?.GetType().Name)) + ")").Distinct();
        Assert.Equal(43, operations.Count());

        // a few values through the whole path
        var seq = rec.calls.Single(c => c.name == "RecvSequenceNumber").args;
        Assert.Equal(new object?[] { "srv", "lin", 0, 0, 77, 20 }, seq);
        var status = rec.Single<PlayerStatusUpdate>();
        // All seven clothing tokens are 0, yet the list has seven entries: an empty slot keeps its
        // place.
        Assert.Equal((12, 20.5f, 3.75f, -1, 7), (status.id, status.age, status.lastSpeed, status.responsibleId, status.clothings.Count));
        Assert.False(status.heldYum);
        Assert.Equal(34.5f, rec.Single<PlayerDeathUpdate>().ageOverride);
        Assert.Equal(EDeathReason.Hunger, rec.Single<PlayerDeathUpdate>().reason);
        var notice = rec.calls.Single(c => c.name == "RecvNotification").args;
        Assert.Equal(new object?[] { "你好 5", "zh", 3f, 9f, true }, notice);
        Assert.Equal(new[] { 5, 3 }, rec.Single<PlayerLineageUpdate>().ancestorIds);
        Assert.Equal(new object?[] { 1, 2, false, true }, rec.calls.Single(c => c.name == "RecvHomeMarker").args);
        Assert.Equal("0 33", rec.Single<MapChunkUpdate>().chunkData);
        var update = rec.Single<ObjectUpdate>().changes.Single();
        Assert.Null(update.Path);
        Assert.Equal(new[] { 1, 2 }, update.Abilities);
        Assert.Equal((1, 5, 10), (update.ActiveAbility, update.Food, update.MaxFood));
        Assert.Equal("A", rec.Single<ObjectSpawned>().Name);
    }

    [Fact]
    public void NumbersIgnoreTheProcessCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // In German format the dot is a group separator, so a parse that followed the culture
            // would read 20.5 as 205.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var (parser, rec) = NewParser();
            parser.Feed("PU\n" + kStatus + "\n");
            Assert.Equal(20.5f, rec.Single<PlayerStatusUpdate>().age);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void StatusLinesRunLastFirstAndBadOnesBecomeDeathLines()
    {
        var (parser, rec) = NewParser();
        // The pattern includes the 1 0 3 4 after the number, so only the destination changes, to 8
        // 9; destX then tells this line from the unchanged one.
        var later = kStatus.Replace(" 20.5 1 0 3 4", " 20.5 1 0 8 9");
        // The comma makes one number unreadable, and the new id 13 shows which line the death call
        // came from.
        var broken = kStatus.Replace("20.5 0.1", "20,5 0.1").Replace("12 19", "13 19");
        // Optional tokens after the 24: both flags set, severity 4, and a surplus 99 that must do
        // no harm.
        var full = kStatus + " 1 1 4 99";
        using var logs = new LogCapture();
        parser.Feed("PU\n" + kStatus + "\n" + later + "\n" + broken + "\n" + full + "\n12 0\n");
        var traced = Assert.Single(logs.entries);
        Assert.Equal((ELogLevel.Warning, "A status line that does not convert is read as a death line: " + broken), (traced.level, traced.message));
        // Five lines give four calls. Read from the end, "12 0" is dropped without a call or log
        // entry, then come the full line, the broken one as a death, the later one and finally
        // kStatus.
        Assert.Equal(new[] { "RecvPlayerStatusUpdate", "RecvPlayerDeathUpdate", "RecvPlayerStatusUpdate", "RecvPlayerStatusUpdate" }, rec.names);
        var statuses = rec.calls.Select(c => c.args[1]).OfType<PlayerStatusUpdate>().ToList();
        Assert.Equal((true, true, 4), (statuses[0].heldYum, statuses[0].showPremiumLook, statuses[0].banishmentSeverity));
        Assert.Equal(8, statuses[1].destX);
        Assert.Equal(3, statuses[2].destX);
        Assert.Equal(13, rec.calls[1].args[0]);
    }

    [Theory]
    [InlineData("0", 0, 0)]
    [InlineData("-57", -57, 0)]
    [InlineData("33,5:7:8,9", 33, 2)]
    public void HeldObjectToken(string token, int holding, int contents)
    {
        var (parser, rec) = NewParser();
        // The pattern matches the last eight of the nine zeros before 20.5, so the token lands in
        // seventh place. For "33,5:7:8,9" the held id is 33 with two contained entries, 5:7:8 and
        // 9.
        parser.Feed("PU\n" + kStatus.Replace("0 0 0 0 0 0 0 0 20.5", "0 0 " + token + " 0 0 0 0 0 20.5") + "\n");
        var s = rec.Single<PlayerStatusUpdate>();
        Assert.Equal((holding, holding, contents), (s.holdingID, s.cInfo.objectId, s.cInfo.contained.Count));
    }

    /// <summary>
    /// Any count other than seven is tested to give an empty list: six and eight slots both yield 0
    /// entries, though the status itself is still passed on.
    /// </summary>
    [Theory]
    [InlineData("0;0;0;0;0;0", 0)]
    [InlineData("0;0;0;0;0;0;0;0", 0)]
    [InlineData("5,6;0;0;0;0;0;0", 7)]
    public void ClothingNeedsSevenSlots(string token, int slots)
    {
        var (parser, rec) = NewParser();
        parser.Feed("PU\n" + kStatus.Replace("0;0;0;0;0;0;0", token) + "\n");
        Assert.Equal(slots, rec.Single<PlayerStatusUpdate>().clothings.Count);
    }

    [Fact]
    public void AnEmptyClothingSlotIsNoneAndAWornOneKeepsItsContents()
    {
        var (parser, rec) = NewParser();
        // Only a bare 0 is an empty slot. "0,8" has id 0 but contents, so it stays an object, and
        // the negative id -3 is kept too.
        parser.Feed("PU\n" + kStatus.Replace("0;0;0;0;0;0;0", "5,6,7;0;0,8;0;0;0;-3") + "\n");
        var slots = rec.Single<PlayerStatusUpdate>().clothings.Select(s => s is null ? null : ContainerUtils.FormatObject(s));
        Assert.Equal(new[] { "5,6,7", null, "0,8", null, null, null, "-3" }, slots);
    }

    /// <summary>
    /// The number after the reason becomes the weapon id, as in reason_killed_1234, and is 0 when
    /// absent. A trailing space already makes the reason Unknown. No line here carries an age, so
    /// ageOverride stays -1.
    /// </summary>
    [Theory]
    [InlineData("12 a b reason_killed_1234", EDeathReason.Killed, 1234)]
    [InlineData("12 a b reason_succumbed_77", EDeathReason.Succumbed, 77)]
    [InlineData("12 a b reason_hunger", EDeathReason.Hunger, 0)]
    [InlineData("12 a b reason_hunger ", EDeathReason.Unknown, 0)]
    [InlineData("12 a b reason_SID", EDeathReason.BabySuicide, 0)]
    [InlineData("12 a b nothing", EDeathReason.Unknown, 0)]
    public void DeathReasons(string line, EDeathReason reason, int weapon)
    {
        var (parser, rec) = NewParser();
        parser.Feed("PU\n" + line + "\n");
        var d = rec.Single<PlayerDeathUpdate>();
        Assert.Equal((reason, weapon, -1f), (d.reason, d.weaponId, d.ageOverride));
    }

    [Fact]
    public void LineMessagesSkipWhatTheyMustAndKeepEarlierRecordsOnError()
    {
        var (parser, rec) = NewParser();
        // The first line has seven tokens and no complete coordinate pair, so it is skipped. The
        // second has eight, and its one pair gives a path of two points.
        parser.Feed("PM\n1 0 0 1 1 0 2\n1 0 0 1 1 0 2 2\n");
        Assert.Equal(2, rec.Single<PlayerMoveUpdate>().pathToDest.Count);

        rec.calls.Clear();
        // Records are passed on as they are read: players 1 and 2 get through, the x in the third
        // line throws, and player 4 is not reached.
        var error = Assert.ThrowsAny<Exception>(() => parser.Feed("PM\n1 0 0 1 1 0 5 5\n2 0 0 1 1 0 5 5\n3 0 0 x 1 0 5 5\n4 0 0 1 1 0 5 5\n"));
        Assert.IsType<FormatException>(error);
        Assert.Equal(new object?[] { 1, 2 }, rec.calls.Select(c => c.args[0]).ToArray());

        rec.calls.Clear();
        // A speech line with only an id gives empty text, and the blank line gives nothing.
        parser.Feed("PS\n12\n\n3 a b\n");
        // The line "7 2" names no duration and gets 10; the bare "7" is skipped.
        parser.Feed("PE\n7 2\n7\n");
        // Two content lines where CX takes one lead to no call, and no exception either.
        parser.Feed("CX\n1\n2\n");
        var speeches = rec.calls.Select(c => c.args[1]).OfType<PlayerSpeechUpdate>().Select(s => s.text);
        Assert.Equal(new[] { "", "a b" }, speeches);
        Assert.Equal(10, rec.Single<PlayerEmotionUpdate>().duration);
        Assert.DoesNotContain("RecvCurseTokenUpdate", rec.names);
    }

    [Fact]
    public void TileChangesCountTokensAndLogABadResponsibleId()
    {
        var (parser, rec) = NewParser();
        // The lines have 8, 9 and 11 tokens. Eight leaves old position and speed at 0, eleven
        // fills them, and nine is skipped as neither form.
        parser.Feed("MX\n1 2 0 33 5 2 0 33\n1 2 0 33 5 2 0 33 9\n1 2 0 33 5 2 0 33 4 5 1.5\n");
        var tiles = rec.calls.Select(c => c.args[0]).OfType<MapTileUpdate>().ToList();
        Assert.Equal(2, tiles.Count);
        Assert.Equal((0, 0, 0f), (tiles[0].oldPosX, tiles[0].oldPosY, tiles[0].speed));
        Assert.Equal((4, 5, 1.5f), (tiles[1].oldPosX, tiles[1].oldPosY, tiles[1].speed));

        using var logs = new LogCapture();
        rec.calls.Clear();
        // The good first line is already passed on when the bad one throws, and both the token and
        // the whole line are logged before that.
        Assert.Throws<FormatException>(() => parser.Feed("MX\n1 2 0 33 5 2 0 33\n1 2 0 33 bad 2 0 33\n"));
        Assert.Single(rec.calls);
        Assert.True(logs.Contains(" +Failed convertion from bad to an int.", ELogLevel.Error));
        Assert.True(logs.Contains(" +This entire line is 1 2 0 33 bad 2 0 33", ELogLevel.Error));
    }

    /// <summary>
    /// SN needs exactly five content lines, so four and six both fail. MC and CM need a # before
    /// their binary part, and the space after the last MC number is enough to fail as a wrong
    /// number.
    /// </summary>
    [Theory]
    [InlineData("SN\n0\n1\n2\nsrv\n", "Wrong format")]
    [InlineData("SN\n0\n1\n2\nsrv\nlin\nmore\n", "Wrong format")]
    [InlineData("MC\n2 1 0 0\n", "Wrong format")]
    [InlineData("MC\n2 1 0 0 \n#", "Wrong number")]
    [InlineData("CM\nno mark", "Wrong format")]
    [InlineData("CO\nNAME 1 \"QQ==\"\n", "Malformed message, NAME 1 \"QQ==\"")]
    [InlineData("CO\nSATIETY 1 3\n", "Missing data, SATIETY 1 3")]
    [InlineData("CO\nSPAWNED 1 2 3 12 500\n", "Missing data, SPAWNED 1 2 3 12 500")]
    [InlineData("CO\nNAME 1\n", "Missing data, NAME 1")]
    [InlineData("CO\nTRANSITION \n", "Expected a single content line, got 0")]
    [InlineData("OBJECT_UPDATE\n1 2 3 12 500 QQ== 0 1;2 1 5\n", "Missing data, OBJECT_UPDATE")]
    public void MalformedMessagesFailWithTheirTexts(string frame, string message) => FailsWith(frame, message);

    /// <summary>The frame fails with an error whose text starts with <paramref name="message"/>, and nothing was passed on.</summary>
    internal static void FailsWith(string frame, string message)
    {
        var (parser, rec) = NewParser();
        // The exception type is left open, so the start of the message is what tells one failure
        // from another.
        var error = Assert.ThrowsAny<Exception>(() => parser.Feed(frame));
        Assert.StartsWith(message, error.Message);
        Assert.Empty(rec.calls);
    }

    [Fact]
    public void CompanionLinesGoOnPastUnknownWordsAndStopAtBrokenOnes()
    {
        using var logs = new LogCapture();
        var (parser, rec) = NewParser();
        // JUMP is unknown but has content, so it is logged and passed over. BROKEN has nothing
        // after the word and throws, which leaves the last MOVE_END unread: two calls in all.
        Assert.ThrowsAny<Exception>(() => parser.Feed("CO\nMOVE_END 1 2 3\nJUMP 1 2\nABILITIES 4\nBROKEN\nMOVE_END 5 6 7\n"));
        Assert.Equal(2, rec.calls.Count);
        Assert.True(logs.Contains("Unhandled message: JUMP 1 2", ELogLevel.Warning));
        var abilities = rec.Single<ObjectAbilities>();
        Assert.Equal((null, -1), (abilities.Abilities, abilities.ActiveAbility));

        rec.calls.Clear();
        // A frame without content lines still makes one call, with an empty change list.
        parser.Feed("OBJECT_UPDATE\n");
        Assert.Empty(rec.Single<ObjectUpdate>().changes);

        rec.calls.Clear();
        parser.Feed("CO\nMOVE_BEGIN 1 0 1.5 0.5 2\n");
        var walk = rec.Single<ObjectMoveBegin>();
        Assert.Null(walk.Path);
        Assert.Equal((1.5f, 0.5f, 2f), (walk.TotalTime, walk.ElapsedTime, walk.Speed));
    }

    [Fact]
    public void CompressedMessagesNestAndTrimTheirEndMark()
    {
        var (parser, rec) = NewParser();
        // The # inside the inflated chunk is data and must survive, unlike the one ending the
        // nested FMLYLANG message below, which is trimmed.
        var chunk = ScriptedGameServer.Concat(Wire.Bytes("MC\n1 1 0 0\n#"), ScriptedGameServer.Zlib(Wire.Bytes("5#")));
        parser.Feed(ScriptedGameServer.CompressedBody(chunk));
        Assert.Equal("5#", rec.Single<MapChunkUpdate>().chunkData);

        rec.calls.Clear();
        parser.Feed(ScriptedGameServer.CompressedBody(ScriptedGameServer.CompressedBody(Wire.Bytes("FMLYLANG\nzh#"))));
        Assert.Equal("zh", rec.Single<string>());

        var deep = Wire.Bytes("FM\n");
        // Two layers of compression are accepted above; nine must be refused, so nesting cannot go
        // on without end.
        for (int i = 0; i < 9; i++) deep = ScriptedGameServer.CompressedBody(deep);
        Assert.Throws<InvalidDataException>(() => parser.Feed(deep));
        Assert.Throws<InvalidDataException>(() => parser.Feed(Wire.Bytes("CM\n#not zlib at all")));
    }

    [Fact]
    public void InflatedBodiesAreBounded()
    {
        var (parser, rec) = NewParser();
        // Inflates to one byte more than the limit although its compressed form is small, so the
        // check has to count inflated bytes.
        var bomb = ScriptedGameServer.Concat(Wire.Bytes("MC\n1 1 0 0\n#"), ScriptedGameServer.Zlib(new byte[WireLimits.kMaxInflatedBytes + 1]));
        Assert.Throws<InvalidDataException>(() => parser.Feed(bomb));
        Assert.Empty(rec.calls);
    }

    /// <summary>
    /// A null heat means the frame must throw. Surrounding spaces are allowed. 1e39 is beyond the
    /// float range and would parse to infinity on current .NET, and 2,5 must not pass as 25 with a
    /// group separator.
    /// </summary>
    [Theory]
    [InlineData("HX\n21.5\n", 21.5f)]
    [InlineData("HX\n -3 \n", -3f)]
    [InlineData("HX\nNaN\n", null)]
    [InlineData("HX\n1e39\n", null)]
    [InlineData("HX\n2,5\n", null)]
    public void FloatsAreFiniteDecimals(string frame, float? heat)
    {
        var (parser, rec) = NewParser();
        if (heat == null) Assert.Throws<FormatException>(() => parser.Feed(frame));
        else
        {
            parser.Feed(frame);
            Assert.Equal(heat, rec.Single<PlayerHeatUpdate>().heat);
        }
    }

    /// <summary>
    /// Keywords are case-sensitive and need their newline. Unlike an unknown word inside a CO
    /// frame, an unknown keyword leaves no log entry.
    /// </summary>
    [Theory]
    [InlineData("fm\n")]
    [InlineData("FM")]
    [InlineData("UNKNOWN\n1 2\n")]
    public void UnknownOrUnterminatedKeywordsAreIgnored(string frame)
    {
        using var logs = new LogCapture();
        var (parser, rec) = NewParser();
        parser.Feed(frame);
        Assert.Empty(rec.calls);
        Assert.Empty(logs.entries);
    }
}
