/*
 * Pins down the binary format of animation files, which is MessagePack, at its three levels: track
 * payloads, packs of tracks and the file around a pack. Writing is checked against exact bytes,
 * while reading must accept other encodings of the same values and answer false, without throwing,
 * for bad input. Hex turns the spaced byte strings of the tables into arrays, Flip builds the
 * small record they describe, and AnimFiles supplies whole packs and files. A last test covers the
 * conversion between seconds and ticks.
 */
using Game.animation;

namespace Game.Tests.animation;

public sealed class AnimFormatTests
{
    /// <summary>
    /// Convert.FromHexString does not accept spaces, so the ones that make the tables legible are
    /// removed first.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// A one-key record whose offset and length are in ticks, at 60 ticks a second. Flip(0, 60,
    /// true) covers the first second.
    /// </summary>
    private static FlipAnimData Flip(short o, short l, bool f)
    {
        var s = new FlipAnimData { f = f };
        s.SetTimeDivident(60);
        (s.o, s.l) = (o, l);
        return s;
    }

    /// <summary>The written bytes of records, exactly.</summary>
    public static TheoryData<string, string> Written => new()
    {
        { "flip", "91 84 a1 64 3c a1 6c 3c a1 6f 00 a1 66 c3" },
        { "head", "91 84 a1 64 3c a1 6c 1e a1 6f d1 01 2c a1 6b 92 82 a1 74 00 a1 76 d0 d3 82 a1 74 1e a1 76 0a" },
        { "speech colour", "84 a1 72 00 a1 67 00 a1 62 00 a1 61 d1 00 ff" },
        { "raw 255", "c5 00 ff" },
        { "raw 254", "c4 fe" },
        { "empty name", "a0" },
        { "null name", "c0" },
        { "id", "d9 24" },
        { "integers", "93 d1 00 c8 3c ff" },
    };

    /// <summary>
    /// Files must stay identical on disk, so these bytes are a contract: a shorter encoding of the
    /// same value would still read but fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Written))]
    public void Records_are_written_byte_for_byte(string what, string expected)
    {
        // The slices keep only the header where the rest is long or changes from run to run, as a
        // new id does. The header takes three bytes for a length of 255 and two for 254, so the
        // two raw cases stand on either side of the step.
        byte[] bytes = what switch
        {
            "flip" => FlipTrackPayload.SerializeToBytes(new List<FlipAnimData> { Flip(0, 60, true) }),
            "head" => HingeTrackPayload.SerializeToBytes(new List<AngleAnimData> { AnimFiles.Section(300, 30, (0, -45), (30, 10)) }),
            "speech colour" => AnimPackCodec.Write(w => AnimColor.opaqueBlack.Write(w)),
            "raw 255" => AnimPackCodec.Write(w => w.Bin(new byte[255]))[..3],
            "raw 254" => AnimPackCodec.Write(w => w.Bin(new byte[254]))[..2],
            "empty name" => AnimPackCodec.Write(w => w.Str("")),
            "null name" => AnimPackCodec.Write(w => w.Str(null)),
            "id" => AnimPackCodec.Write(w => w.Str(CustomAnimManager.NewGuid()))[..2],
            _ => AnimPackCodec.Write(w => { w.Array(3); w.Int(200); w.Int(60); w.Int(-1); }),
        };
        Assert.Equal(Hex(expected), bytes);
    }

    /// <summary>Other encodings of the same values read as the same records: key order, extra keys, integer forms.</summary>
    public static TheoryData<string, string> Readable => new()
    {
        { "as written", "91 84 a1 64 3c a1 6c 3c a1 6f 00 a1 66 c3" },
        { "other key order", "91 84 a1 66 c3 a1 6f 00 a1 6c 3c a1 64 3c" },
        { "extra keys", "91 86 a1 78 92 81 a1 79 c0 01 a1 64 3c a1 6c 3c a3 65 78 74 c4 01 07 a1 6f 00 a1 66 c3" },
        { "unsigned forms", "91 84 a1 64 cc 3c a1 6c cd 00 3c a1 6f ce 00 00 00 00 a1 66 c3" },
        { "wide signed forms", "dc 00 01 de 00 04 a1 64 d2 00 00 00 3c a1 6c d1 00 3c a1 6f d0 00 a1 66 c3" },
        { "missing key", "91 83 a1 64 3c a1 6c 3c a1 66 c3" },
    };

    /// <summary>
    /// Reading is more tolerant than writing. Keys are matched by name and not by place, and
    /// unknown keys are skipped together with their values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Readable))]
    public void Any_encoding_of_the_values_reads_the_same(string what, string hex)
    {
        Assert.True(FlipTrackPayload.DeserializeFromBytes(Hex(hex), out var list), what);
        var s = Assert.Single(list!);
        // One tuple serves the whole table. In the row with a missing key the offset is the one
        // left out, so it has to come out as 0.
        Assert.Equal((60, 60, 0, true), (s.d, s.l, s.o, s.f));
    }

    /// <summary>
    /// Each row breaks one thing. The two with huge counts also demand that a declared count is not
    /// believed before the bytes are there, since reserving room for it could exhaust memory.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "rate 0", "91 84 a1 64 00 a1 6c 3c a1 6f 00 a1 66 c3" },
        { "rate below 0", "91 84 a1 64 ff a1 6c 3c a1 6f 00 a1 66 c3" },
        { "int16 out of range", "91 84 a1 64 3c a1 6c cd 80 00 a1 6f 00 a1 66 c3" },
        { "declared count beyond the bytes", "dd 7f ff ff ff 84" },
        { "map count beyond the bytes", "91 df 7f ff ff ff" },
        { "cut", "91 84 a1 64 3c a1 6c 3c a1 6f 00 a1 66" },
        { "wrong type", "91 84 a1 64 a1 78 a1 6c 3c a1 6f 00 a1 66 c3" },
        { "bytes after", "91 84 a1 64 3c a1 6c 3c a1 6f 00 a1 66 c3 00" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Bad_payloads_fail_the_read(string what, string hex)
        => Assert.False(FlipTrackPayload.DeserializeFromBytes(Hex(hex), out _), what);

    /// <summary>
    /// A stack overflow ends a .NET process and cannot be caught, so skipping by recursion would
    /// take down the whole test run. The assertions ask for a successful read, not just for
    /// survival.
    /// </summary>
    [Fact]
    public void Deep_nesting_in_an_unknown_key_fails_or_reads_without_overflowing_the_stack()
    {
        // An array of one record whose map announces five entries. The first has a key that the
        // record does not know, and the four real ones follow it.
        var deep = new List<byte> { 0x91, 0x85, 0xa1, 0x78 };
        // Each 0x91 opens an array of one element, so this nests 200,000 deep, and the single nil
        // added next ends it.
        deep.AddRange(Enumerable.Repeat((byte)0x91, 200_000));
        deep.Add(0xc0);
        // These keys are found only if the skip stopped exactly behind the nested value.
        deep.AddRange(Hex("a1 64 3c a1 6c 3c a1 6f 00 a1 66 c3"));
        Assert.True(FlipTrackPayload.DeserializeFromBytes(deep.ToArray(), out var list));
        Assert.True(Assert.Single(list!).f);
    }

    [Fact]
    public void Random_and_cut_input_fails_cleanly()
    {
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var rng = new Random(28);
        var good = AnimFiles.File(CustomAnimManager.NewGuid(), "wave", zip: false);
        using var logs = new Engine.LogCapture();
        for (var i = 0; i < 400; i++)
        {
            // Even rounds cut the good file short, anywhere from nothing to one byte less than the
            // whole. Odd rounds take 1 to 63 random bytes.
            var bytes = i % 2 == 0 ? good[..rng.Next(good.Length)] : Enumerable.Range(0, rng.Next(1, 64)).Select(_ => (byte)rng.Next(256)).ToArray();
            // Every reader answers (a value or a failure) and none throws.
            CustomAnimManager.ToContents(bytes, CustomAnimManager.ECompress.None);
            var pack = new CustomAnimData.AnimDataPack();
            pack.DeserializeFromBytes(bytes, "v2");
            HingeTrackPayload.DeserializeFromBytes(bytes, out _);
            LimbTrackPayload.DeserializeFromBytes(bytes, out _, out _);
            SpeechTrackPayload.DeserializeFromBytes(bytes, out _);
            // The bytes were never zipped, so this call tests how the unzipping step fails.
            CustomAnimManager.ToContents(bytes, CustomAnimManager.ECompress.Zip);
        }
    }

    /// <summary>Packs by version: the exact, case-sensitive "v1" and "v2" read; others and none fail.</summary>
    public static TheoryData<string?, bool, ECustomAnimKind> Versions => new()
    {
        { "v1", true, ECustomAnimKind.Normal },
        { "v2", true, ECustomAnimKind.Jump },
        { "v3", false, ECustomAnimKind.Normal },
        { "V2", false, ECustomAnimKind.Normal },
        { null, false, ECustomAnimKind.Normal },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void A_pack_reads_by_its_files_version(string? version, bool reads, ECustomAnimKind kind)
    {
        // The kind is Jump, which differs from the Normal a new pack reports, so the result shows
        // whether the kind was read.
        var jump = AnimFiles.HeadTurn(kind: ECustomAnimKind.Jump);
        jump.tracks.Add(new CustomAnimData.TrackData((ECustomAnimatable)9, new byte[] { 0xc0 }));
        // A v1 pack is just the array of tracks and has no place for a kind, so it reads as
        // Normal. The other versions all get the v2 bytes, which leaves the version text as the
        // only cause of a failure.
        var bytes = version == "v1"
            ? AnimPackCodec.Write(w => { w.Array(jump.tracks.Count); foreach (var t in jump.tracks) t.Write(w); })
            : jump.SerializeToBytes();
        var file = AnimFiles.File("id", "name", rawData: bytes);
        var contents = CustomAnimManager.ToContents(file, CustomAnimManager.ECompress.Zip)!;
        Assert.Equal(("id", "name"), (contents.guid, contents.name));
        // AnimFiles.File marks its files "v2", so the version under test is put in after unpacking
        // and affects only the reading of the pack.
        contents.version = version;
        var pack = new CustomAnimData.AnimDataPack();
        Assert.Equal(reads, pack.DeserializeFromBytes(contents.rawData, contents.version));
        Assert.Equal(kind, pack.kind);
        // The track with id 9 must be kept, in its place, although its payload is a lone nil:
        // reading a pack does not look into the payloads.
        if (reads) Assert.Equal(new[] { ECustomAnimatable.Head, (ECustomAnimatable)9 }, pack.tracks.Select(t => t.t));
    }

    /// <summary>
    /// The file level carries the version without judging it, and the refusal comes only when the
    /// pack is read. The name stays null and does not turn into empty text.
    /// </summary>
    [Fact]
    public void A_file_round_trips_and_a_file_of_v3_reads_as_a_file()
    {
        var guid = CustomAnimManager.NewGuid();
        var c = new CustomAnimManager.AnimContents { guid = guid, name = null, rawData = new byte[] { 1, 2 }, version = "v3" };
        var read = CustomAnimManager.ToContents(CustomAnimManager.FromContents(c, CustomAnimManager.ECompress.Zip), CustomAnimManager.ECompress.Zip)!;
        Assert.Equal((guid, (string?)null, "v3"), (read.guid, read.name, read.version));
        Assert.Equal(new byte[] { 1, 2 }, read.rawData);
        Assert.False(new CustomAnimData.AnimDataPack().DeserializeFromBytes(read.rawData, read.version));
    }

    [Fact]
    public void Ticks_round_down_and_a_ticks_own_time_is_that_tick()
    {
        var s = AnimFiles.Section(0, 1);
        // 1.999 seconds at 60 ticks a second is 119.94, which gives tick 119 and not 120.
        Assert.Equal(119, s.ToIntTime(1.999f));
        // A tick divided by 60 and multiplied again can land just below the whole number in
        // floats, where plain rounding down would lose a tick.
        for (short t = 0; t < 2000; t++) Assert.Equal(t, s.ToIntTime(s.ToFloatTime(t)));
    }
}
