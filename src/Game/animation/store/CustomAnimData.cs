namespace Game.animation;

/// <summary>The records of one animation: its tracks and kind, and their bytes.</summary>
public static class CustomAnimData
{
    /// <summary>One track: its type and its payload bytes (the track's own format).</summary>
    public struct TrackData
    {
        public ECustomAnimatable t;
        public byte[]? d;

        public TrackData(ECustomAnimatable type, byte[]? data) { t = type; d = data; }

        public ECustomAnimatable type { get => t; set => t = value; }
        public byte[]? data { get => d; set => d = value; }

        internal readonly void Write(AnimPackWriter w)
        {
            w.Map(2);
            w.Key("t"); w.Int((int)t);
            w.Key("d"); w.Bin(d);
        }

        internal static TrackData Read(ref AnimPackReader r)
        {
            var track = new TrackData();
            var n = r.Map();
            for (var i = 0; i < n; i++)
            {
                switch (r.Key())
                {
                    case "t": track.t = (ECustomAnimatable)r.Int32(); break;
                    case "d": track.d = r.Bin(); break;
                    default: r.Skip(); break;
                }
            }
            return track;
        }
    }

    /// <summary>One animation: its tracks in any order and its kind.</summary>
    public sealed class AnimDataPack
    {
        public const string kVersion1 = "v1";
        public const string kVersion2 = "v2";

        public List<TrackData> tracks = new();
        public ECustomAnimKind kind = ECustomAnimKind.Normal;

        /// <summary>The form <see cref="SerializeToBytes"/> writes.</summary>
        public string version => kVersion2;

        /// <summary>Some track of a known type holds at least one section: the animation plays something.</summary>
        public bool holdsSections => tracks.Any(t => t.t switch
        {
            ECustomAnimatable.Head or ECustomAnimatable.Body => HingeTrackPayload.DeserializeFromBytes(t.d, out var h) && h!.Count > 0,
            ECustomAnimatable.LeftArm or ECustomAnimatable.RightArm or ECustomAnimatable.LeftLeg or ECustomAnimatable.RightLeg
                => LimbTrackPayload.DeserializeFromBytes(t.d, out var u, out var l) && u!.Count + l!.Count > 0,
            ECustomAnimatable.Flip => FlipTrackPayload.DeserializeFromBytes(t.d, out var f) && f!.Count > 0,
            ECustomAnimatable.Speech => SpeechTrackPayload.DeserializeFromBytes(t.d, out var sp) && sp!.Count > 0,
            _ => false,
        });

        public byte[] SerializeToBytes() => AnimPackCodec.Write(w =>
        {
            w.Map(2);
            w.Key("tracks");
            w.Array(tracks.Count);
            foreach (var track in tracks) track.Write(w);
            w.Key("kind"); w.Int((int)kind);
        });

        /// <summary>Reads a pack of the given form ("v1" or "v2", exactly); any other version or a failed read is false and changes nothing.</summary>
        public bool DeserializeFromBytes(byte[]? bytes, string? version) => version switch
        {
            kVersion1 => DeserializeFromBytes_v1(bytes),
            kVersion2 => DeserializeFromBytes_v2(bytes),
            _ => false,
        };

        /// <summary>The old form: a bare array of tracks, of kind Normal.</summary>
        public bool DeserializeFromBytes_v1(byte[]? bytes)
        {
            if (!AnimPackCodec.TryRead(bytes, static (ref r) => r.List(TrackData.Read), out var read)) return false;
            tracks = read!;
            kind = ECustomAnimKind.Normal;
            return true;
        }

        public bool DeserializeFromBytes_v2(byte[]? bytes)
        {
            if (!AnimPackCodec.TryRead(bytes, static (ref r) =>
                {
                    var pack = new AnimDataPack();
                    var n = r.Map();
                    for (var i = 0; i < n; i++)
                    {
                        switch (r.Key())
                        {
                            case "tracks": pack.tracks = r.List(TrackData.Read); break;
                            case "kind": pack.kind = (ECustomAnimKind)r.Int32(); break;
                            default: r.Skip(); break;
                        }
                    }
                    return pack;
                }, out var read)) return false;
            tracks = read!.tracks;
            kind = read.kind;
            return true;
        }
    }
}

/// <summary>The payload of a head or body track: its list of angle sections.; the editor's track of the same kind reads and writes it.</summary>
public static class HingeTrackPayload
{
    /// <summary>The sections, their pending trims applied first.</summary>
    public static byte[] SerializeToBytes(List<AngleAnimData> list)
    {
        foreach (var s in list) s.TrimData();
        return AnimPackCodec.Write(w => WriteAngles(w, list));
    }

    public static bool DeserializeFromBytes(byte[]? bytes, out List<AngleAnimData>? list) => SectionList.Read(bytes, AngleAnimData.Read, out list);

    internal static void WriteAngles(AnimPackWriter w, List<AngleAnimData> list)
    {
        w.Array(list.Count);
        foreach (var s in list) s.Write(w);
    }
}

/// <summary>The payload of a limb track: the upper joint's sections and the lower joint's.; the editor's track of the same kind reads and writes it.</summary>
public static class LimbTrackPayload
{
    /// <summary>The limb payload record: upper and lower joint.</summary>
    public sealed class JsonHelper
    {
        public List<AngleAnimData> u = new();
        public List<AngleAnimData> l = new();
    }

    public static byte[] SerializeToBytes(List<AngleAnimData> upper, List<AngleAnimData> lower)
    {
        foreach (var s in upper) s.TrimData();
        foreach (var s in lower) s.TrimData();
        return AnimPackCodec.Write(w =>
        {
            w.Map(2);
            w.Key("u"); HingeTrackPayload.WriteAngles(w, upper);
            w.Key("l"); HingeTrackPayload.WriteAngles(w, lower);
        });
    }

    public static bool DeserializeFromBytes(byte[]? bytes, out List<AngleAnimData>? upper, out List<AngleAnimData>? lower)
    {
        upper = lower = null;
        if (!AnimPackCodec.TryRead(bytes, static (ref r) =>
            {
                var h = new JsonHelper();
                var n = r.Map();
                for (var i = 0; i < n; i++)
                {
                    switch (r.Key())
                    {
                        case "u": h.u = r.List(AngleAnimData.Read); break;
                        case "l": h.l = r.List(AngleAnimData.Read); break;
                        default: r.Skip(); break;
                    }
                }
                return h;
            }, out var read)) return false;
        (upper, lower) = (read!.u, read.l);
        return true;
    }
}

/// <summary>The payload of a facing track: its list of facing sections, written as they are.; the editor's track of the same kind reads and writes it.</summary>
public static class FlipTrackPayload
{
    public static byte[] SerializeToBytes(List<FlipAnimData> list) => SectionList.Write(list, static (s, w) => s.Write(w));

    public static bool DeserializeFromBytes(byte[]? bytes, out List<FlipAnimData>? list) => SectionList.Read(bytes, FlipAnimData.Read, out list);
}

/// <summary>The payload of a speech track: its list of speech sections, written as they are.; the editor's track of the same kind reads and writes it.</summary>
public static class SpeechTrackPayload
{
    public static byte[] SerializeToBytes(List<SpeechAnimData> list) => SectionList.Write(list, static (s, w) => s.Write(w));

    public static bool DeserializeFromBytes(byte[]? bytes, out List<SpeechAnimData>? list) => SectionList.Read(bytes, SpeechAnimData.Read, out list);
}

/// <summary>A payload that is one array of sections.</summary>
internal static class SectionList
{
    public static byte[] Write<T>(List<T> list, Action<T, AnimPackWriter> item) => AnimPackCodec.Write(w =>
    {
        w.Array(list.Count);
        foreach (var s in list) item(s, w);
    });

    public static bool Read<T>(byte[]? bytes, AnimPackReader.ReadFunc<T> item, out List<T>? list)
        => AnimPackCodec.TryRead(bytes, (ref r) => r.List(item), out list);
}
