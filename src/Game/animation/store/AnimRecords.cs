namespace Game.animation;

/// <summary>What a track of a custom animation drives; stored as its number.</summary>
public enum ECustomAnimatable
{
    Head = 0,
    LeftArm = 1,
    RightArm = 2,
    LeftLeg = 3,
    RightLeg = 4,
    Flip = 5,
    Body = 6,
    Speech = 7,
}

/// <summary>How a custom animation is played; stored as its number.</summary>
public enum ECustomAnimKind
{
    Normal = 0,
    Jump = 1,
}

/// <summary>
/// A section of a track on the timeline, counted in ticks of its own rate: <see cref="d"/> ticks a second,
/// <see cref="l"/> ticks long, starting <see cref="o"/> ticks after the animation's start. The section covers
/// the ticks o to o + l, both included.
/// </summary>
public abstract class DiscreteTimeSpan
{
    public short d = 1;
    public short l = -1;
    public short o;
    /// <summary>1/d once worked out; not stored.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public float timeMult;

    [System.Text.Json.Serialization.JsonIgnore] public short timeDiv { get => d; set => d = value; }
    [System.Text.Json.Serialization.JsonIgnore] public short length { get => l; set => l = value; }
    [System.Text.Json.Serialization.JsonIgnore] public short timeOffset { get => o; set => o = value; }

    /// <summary>Sets the rate and its cached inverse together.</summary>
    public void SetTimeDivident(short div)
    {
        d = div;
        timeMult = 1f / div;
    }

    [System.Text.Json.Serialization.JsonIgnore] public float fTimeMult
    {
        get
        {
            if (timeMult == 0) timeMult = 1f / d;
            return timeMult;
        }
    }

    /// <summary>
    /// The tick of a time in seconds: floor(d × seconds), cut to 16 bits. A time that is a tick's own time up to
    /// float rounding (tick / d) counts as that tick, not the one before.
    /// </summary>
    public short ToIntTime(float seconds) => unchecked((short)(int)MathF.Floor(d * seconds + kTickSlack));

    private const float kTickSlack = 1e-3f;

    public float ToFloatTime(int ticks) => ticks * fTimeMult;

    [System.Text.Json.Serialization.JsonIgnore] public float fLength => l * fTimeMult;
    [System.Text.Json.Serialization.JsonIgnore] public float fTimeOffset => o * fTimeMult;

    internal void WriteSpan(AnimPackWriter w)
    {
        w.Key("d"); w.Int(d);
        w.Key("l"); w.Int(l);
        w.Key("o"); w.Int(o);
    }

    /// <summary>Reads the span's own keys; false for a key of the subclass.</summary>
    internal bool ReadSpanKey(string key, ref AnimPackReader r)
    {
        switch (key)
        {
            case "d": d = r.Int16(); return true;
            case "l": l = r.Int16(); return true;
            case "o": o = r.Int16(); return true;
            default: return false;
        }
    }

    /// <summary>A rate of zero or less cannot place a tick in time.</summary>
    internal void CheckRate()
    {
        if (d <= 0) throw new InvalidDataException("a section with a tick rate of " + d);
    }

    /// <summary>Reads a map of <typeparamref name="T"/>: span keys, the record's own keys, unknown keys dropped.</summary>
    internal static T ReadMap<T>(ref AnimPackReader r, T rec, ReadOwnKey<T> own) where T : DiscreteTimeSpan
    {
        var n = r.Map();
        for (var i = 0; i < n; i++)
        {
            var key = r.Key();
            if (!rec.ReadSpanKey(key, ref r) && !own(rec, key, ref r)) r.Skip();
        }
        rec.CheckRate();
        return rec;
    }

    internal delegate bool ReadOwnKey<in T>(T rec, string key, ref AnimPackReader r);
}

/// <summary>A key of an angle section: its tick from the section's start and the angle in whole degrees.</summary>
public struct KeyData
{
    public short t;
    public short v;

    public KeyData(short t, short v) { this.t = t; this.v = v; }

    [System.Text.Json.Serialization.JsonIgnore] public short time { get => t; set => t = value; }
    [System.Text.Json.Serialization.JsonIgnore] public short value { get => v; set => v = value; }
    public float fTime(float timeMult) => t * timeMult;

    internal readonly void Write(AnimPackWriter w)
    {
        w.Map(2);
        w.Key("t"); w.Int(t);
        w.Key("v"); w.Int(v);
    }

    internal static KeyData Read(ref AnimPackReader r)
    {
        var k = new KeyData();
        var n = r.Map();
        for (var i = 0; i < n; i++)
        {
            switch (r.Key())
            {
                case "t": k.t = r.Int16(); break;
                case "v": k.v = r.Int16(); break;
                default: r.Skip(); break;
            }
        }
        return k;
    }
}

/// <summary>One section of a joint angle; its curve operations are in AngleAnimData.Curve.cs.</summary>
public sealed partial class AngleAnimData : DiscreteTimeSpan
{
    public KeyData[] k = System.Array.Empty<KeyData>();
    /// <summary>Ticks cut from the head and not yet applied to the keys; not stored.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public short trimStart;

    [System.Text.Json.Serialization.JsonIgnore] public KeyData[] keys { get => k; set => k = value; }

    [System.Text.Json.Serialization.JsonIgnore] public bool hasPendingTrimming => trimStart > 0 || (k.Length > 0 && k[^1].t > trimStart + l);

    internal void Write(AnimPackWriter w)
    {
        w.Map(4);
        WriteSpan(w);
        w.Key("k");
        w.Array(k.Length);
        foreach (var key in k) key.Write(w);
    }

    internal static AngleAnimData Read(ref AnimPackReader r) => ReadMap(ref r, new AngleAnimData(), static (rec, key, ref x) =>
    {
        if (key != "k") return false;
        rec.k = x.List(KeyData.Read).ToArray();
        return true;
    });
}

/// <summary>One facing section: <see cref="f"/> true when the avatar faces the other way.</summary>
public sealed class FlipAnimData : DiscreteTimeSpan
{
    public bool f;

    [System.Text.Json.Serialization.JsonIgnore] public bool flipped { get => f; set => f = value; }

    internal void Write(AnimPackWriter w)
    {
        w.Map(4);
        WriteSpan(w);
        w.Key("f"); w.Bool(f);
    }

    internal static FlipAnimData Read(ref AnimPackReader r) => ReadMap(ref r, new FlipAnimData(), static (rec, key, ref x) =>
    {
        if (key != "f") return false;
        rec.f = x.Bool();
        return true;
    });
}

/// <summary>A colour as four bytes.</summary>
public struct AnimColor
{
    public byte r, g, b, a;

    public AnimColor(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static AnimColor opaqueBlack => new(0, 0, 0, 255);

    internal readonly void Write(AnimPackWriter w)
    {
        w.Map(4);
        w.Key("r"); w.Int(r);
        w.Key("g"); w.Int(g);
        w.Key("b"); w.Int(b);
        w.Key("a"); w.Int(a);
    }

    internal static AnimColor Read(ref AnimPackReader x)
    {
        var c = opaqueBlack;
        var n = x.Map();
        for (var i = 0; i < n; i++)
        {
            switch (x.Key())
            {
                case "r": c.r = x.Byte(); break;
                case "g": c.g = x.Byte(); break;
                case "b": c.b = x.Byte(); break;
                case "a": c.a = x.Byte(); break;
                default: x.Skip(); break;
            }
        }
        return c;
    }
}

/// <summary>One speech section: the text, its colour and its size level.</summary>
public sealed class SpeechAnimData : DiscreteTimeSpan
{
    public string? t;
    public AnimColor c = AnimColor.opaqueBlack;
    public byte s;

    [System.Text.Json.Serialization.JsonIgnore] public string? text { get => t; set => t = value; }
    [System.Text.Json.Serialization.JsonIgnore] public AnimColor color { get => c; set => c = value; }
    [System.Text.Json.Serialization.JsonIgnore] public byte sizeLevel { get => s; set => s = value; }

    internal void Write(AnimPackWriter w)
    {
        w.Map(6);
        WriteSpan(w);
        w.Key("t"); w.Str(t);
        w.Key("c"); c.Write(w);
        w.Key("s"); w.Int(s);
    }

    internal static SpeechAnimData Read(ref AnimPackReader r) => ReadMap(ref r, new SpeechAnimData(), static (rec, key, ref x) =>
    {
        switch (key)
        {
            case "t": rec.t = x.Str(); return true;
            case "c": rec.c = AnimColor.Read(ref x); return true;
            case "s": rec.s = x.Byte(); return true;
            default: return false;
        }
    });
}
