using Game.animation;

namespace AnimTool;

/// <summary>
/// The default animations packed with the app: a few to pick in a game, the jump's three, and their index.
/// A move is named by what the figure says in it, as the editor names a saved move; the packed ones speak
/// Chinese, the game's default language.
/// </summary>
internal static class Defaults
{
    /// <summary>The packed defaults' ids, fixed so the files keep their names from one generation to the next.</summary>
    public const string kRaiseArm = "5a0c1d2e-0001-4a6b-9c3d-2e1f00000001";
    public const string kNod = "5a0c1d2e-0002-4a6b-9c3d-2e1f00000002";
    public const string kShakeHead = "5a0c1d2e-0003-4a6b-9c3d-2e1f00000003";
    public const string kHop = "5a0c1d2e-0004-4a6b-9c3d-2e1f00000004";

    public static IEnumerable<string> Write(string folder, string passPhrase)
    {
        Directory.CreateDirectory(Path.Combine(folder, "Jump"));
        var index = new CustomAnimManager.Index();
        foreach (var (guid, name, pack) in Picks())
        {
            var bytes = File(guid, name, pack);
            System.IO.File.WriteAllBytes(Path.Combine(folder, guid + ".bytes"), bytes);
            index.anims.Add(new CustomAnimManager.AnimMeta { filePath = guid, md5sum = CustomAnimManager.GetMD5Hash(bytes), compress = (int)CustomAnimManager.ECompress.Zip });
            yield return $"{guid} {name}";
        }
        System.IO.File.WriteAllText(Path.Combine(folder, CustomAnimManager.kIndexFileName + ".bytes"), CustomAnimManager.EncipherIndex(index, passPhrase));
        yield return CustomAnimManager.kIndexFileName;
        foreach (var (name, pack) in Jump())
        {
            System.IO.File.WriteAllBytes(Path.Combine(folder, "Jump", name + ".bytes"), File(name, "", pack));
            yield return "Jump/" + name;
        }
    }

    private static byte[] File(string guid, string name, CustomAnimData.AnimDataPack pack)
        => CustomAnimManager.FromContents(new CustomAnimManager.AnimContents { guid = guid, name = name, rawData = pack.SerializeToBytes(), version = pack.version }, CustomAnimManager.ECompress.Zip);

    private static AngleAnimData Section(short o, short l, params (short t, short v)[] keys)
    {
        var s = new AngleAnimData { k = keys.Select(k => new KeyData(k.t, k.v)).ToArray() };
        s.SetTimeDivident(60);
        (s.o, s.l) = (o, l);
        return s;
    }

    private static CustomAnimData.TrackData Hinge(ECustomAnimatable type, params AngleAnimData[] sections)
        => new(type, HingeTrackPayload.SerializeToBytes(sections.ToList()));

    private static CustomAnimData.TrackData Limb(ECustomAnimatable type, AngleAnimData upper, AngleAnimData lower)
        => new(type, LimbTrackPayload.SerializeToBytes(new List<AngleAnimData> { upper }, new List<AngleAnimData> { lower }));

    private static CustomAnimData.AnimDataPack Pack(ECustomAnimKind kind, params CustomAnimData.TrackData[] tracks)
        => new() { kind = kind, tracks = tracks.ToList() };

    /// <summary>The speech from the move's start, as long as the editor's snapshot of it lasts, at the size the editor plays speech at.</summary>
    private static CustomAnimData.TrackData Speech(string text)
    {
        var s = new SpeechAnimData { t = text, c = AnimColor.opaqueBlack, s = 1 };
        s.SetTimeDivident(60);
        (s.o, s.l) = (0, (short)(RagdollSpeechController.CalculateLastDuration(text) * 60));
        return new(ECustomAnimatable.Speech, SpeechTrackPayload.SerializeToBytes(new List<SpeechAnimData> { s }));
    }

    /// <summary>A move that says <paramref name="speech"/>, named by it.</summary>
    private static (string guid, string name, CustomAnimData.AnimDataPack pack) Move(string guid, string speech, ECustomAnimKind kind, params CustomAnimData.TrackData[] tracks)
        => (guid, speech, Pack(kind, tracks.Append(Speech(speech)).ToArray()));

    private static IEnumerable<(string guid, string name, CustomAnimData.AnimDataPack pack)> Picks()
    {
        // The front arm goes up over half a second, stays up for two and comes down again: a greeting.
        yield return Move(kRaiseArm, "大家好！", ECustomAnimKind.Normal,
            Limb(ECustomAnimatable.RightArm,
                Section(0, 210, (0, 0), (30, -150), (150, -150), (210, 0)),
                Section(0, 210, (0, 0), (30, -20), (150, -20), (210, 0))));
        yield return Move(kNod, "好的", ECustomAnimKind.Normal,
            Hinge(ECustomAnimatable.Head, Section(0, 90, (0, 0), (15, -15), (30, 0), (45, -15), (60, 0))));
        yield return Move(kShakeHead, "不行", ECustomAnimKind.Normal,
            Hinge(ECustomAnimatable.Head, Section(0, 80, (0, 0), (20, 12), (40, -12), (60, 12), (80, 0))));
        yield return Move(kHop, "耶！", ECustomAnimKind.Jump,
            Limb(ECustomAnimatable.RightArm, Section(0, 30, (0, -60), (30, -120)), Section(0, 30, (0, -10), (30, -30))),
            Limb(ECustomAnimatable.LeftArm, Section(0, 30, (0, -60), (30, -120)), Section(0, 30, (0, -10), (30, -30))));
    }

    private static IEnumerable<(string name, CustomAnimData.AnimDataPack pack)> Jump()
    {
        // Take-off and landing bend the knees; the pose pack holds the body still in the air.
        yield return ("takeoff", Pack(ECustomAnimKind.Normal,
            Limb(ECustomAnimatable.LeftLeg, Section(0, 15, (0, 0), (15, 25)), Section(0, 15, (0, 0), (15, -35))),
            Limb(ECustomAnimatable.RightLeg, Section(0, 15, (0, 0), (15, 25)), Section(0, 15, (0, 0), (15, -35)))));
        yield return ("landing", Pack(ECustomAnimKind.Normal,
            Limb(ECustomAnimatable.LeftLeg, Section(0, 18, (0, 25), (18, 0)), Section(0, 18, (0, -35), (18, 0))),
            Limb(ECustomAnimatable.RightLeg, Section(0, 18, (0, 25), (18, 0)), Section(0, 18, (0, -35), (18, 0)))));
        yield return ("default", Pack(ECustomAnimKind.Jump,
            Hinge(ECustomAnimatable.Body, Section(0, 30, (0, 0), (30, 0)))));
    }
}
