using Game.animation;

namespace Game.Tests.animation;

/// <summary>Small animation files for tests: a pack of tracks wrapped as a file with an id and a name.</summary>
public static class AnimFiles
{
    public static AngleAnimData Section(short o, short l, params (short t, short v)[] keys)
    {
        var s = new AngleAnimData { k = keys.Select(k => new KeyData(k.t, k.v)).ToArray() };
        s.SetTimeDivident(60);
        (s.o, s.l) = (o, l);
        return s;
    }

    /// <summary>A pack whose head turns from 0 to <paramref name="degree"/> over <paramref name="seconds"/>.</summary>
    public static CustomAnimData.AnimDataPack HeadTurn(short degree = 20, float seconds = 1, ECustomAnimKind kind = ECustomAnimKind.Normal)
    {
        var ticks = (short)(seconds * 60);
        var head = HingeTrackPayload.SerializeToBytes(new List<AngleAnimData> { Section(0, ticks, (0, 0), (ticks, degree)) });
        return new CustomAnimData.AnimDataPack { kind = kind, tracks = { new CustomAnimData.TrackData(ECustomAnimatable.Head, head) } };
    }

    public static byte[] File(string guid, string name = "", CustomAnimData.AnimDataPack? pack = null, bool zip = true, byte[]? rawData = null)
        => CustomAnimManager.FromContents(new CustomAnimManager.AnimContents
        {
            guid = guid,
            name = name,
            rawData = rawData ?? (pack ?? HeadTurn()).SerializeToBytes(),
            version = "v2",
        }, zip ? CustomAnimManager.ECompress.Zip : CustomAnimManager.ECompress.None);

    /// <summary>A file that inflates to exactly <paramref name="inflated"/> bytes.</summary>
    public static byte[] FileOfSize(string guid, int inflated)
    {
        var overhead = File(guid, zip: false, rawData: new byte[70000]).Length - 70000;
        return File(guid, rawData: new byte[inflated - overhead]);
    }
}
