/*
 * Turns the JSON text of an animation into the contents and compression choice that the encoder
 * takes. Read checks the root object and adds one track at a time; Track picks a serializer by
 * type, and the section readers go through List and Span down to Int and Str for single values.
 * Below the root a path such as tracks[0].d[2] is handed along, so a refusal names the exact
 * place. No state is kept between calls, and the first value refused ends the reading with a
 * BadDescription.
 */
using System.Text.Json;
using Game.animation;

namespace AnimTool;

/// <summary>
/// An animation described in JSON: {"guid","name","version","compress","kind","tracks"}; each track is
/// {"t": type, ...} with "d" (the sections) for head, body, facing and speech, and "u" and "l" for a limb.
/// Sections use the stored field names: "d", "l", "o" and "k" ([{"t","v"}]), "f", or "t", "c" ({"r","g","b","a"}), "s".
/// </summary>
internal static class Description
{
    /// <summary>
    /// The command line prints the message after "bad description: " and exits with 2, so a reason
    /// has to make sense to the user on its own.
    /// </summary>
    public sealed class BadDescription(string reason) : Exception(reason);

    public static (CustomAnimManager.AnimContents contents, CustomAnimManager.ECompress compress) Read(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new BadDescription("not JSON: " + e.Message); }
        // The strings and numbers read below are copied out of the document, so the result stays
        // valid after it is disposed here.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new BadDescription("the description is not an object");
            var guid = Str(root, "guid", true)!;
            if (!CustomAnimManager.IsGuidName(guid)) throw new BadDescription("guid: not a 36-character lower-case GUID");
            var pack = new CustomAnimData.AnimDataPack { kind = (ECustomAnimKind)Int(root, "kind", 0, 1, 0) };
            if (!root.TryGetProperty("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Array) throw new BadDescription("tracks: missing or not a list");
            var i = 0;
            foreach (var t in tracks.EnumerateArray()) pack.tracks.Add(Track(t, "tracks[" + i++ + "]"));
            // An absent version counts as "v2". A JSON null does not count as absent: Str refuses
            // it as not a text.
            var version = Str(root, "version", false) ?? "v2";
            if (version != "v2") throw new BadDescription("version: only \"v2\" is written");
            var compress = (CustomAnimManager.ECompress)Int(root, "compress", 0, 1, 1);
            return (new CustomAnimManager.AnimContents { guid = guid, name = Str(root, "name", false) ?? "", rawData = pack.SerializeToBytes(), version = version }, compress);
        }
    }

    private static CustomAnimData.TrackData Track(JsonElement t, string where)
    {
        if (t.ValueKind != JsonValueKind.Object) throw new BadDescription(where + ": not an object");
        // The type has no fallback, and the range check keeps the cast within 0 to 7. Types not
        // named in the switch go to Limb, so a new type needs its own arm as well as a wider
        // range.
        var type = (ECustomAnimatable)Int(t, "t", 0, 7, null, where);
        byte[] payload = type switch
        {
            ECustomAnimatable.Head or ECustomAnimatable.Body => HingeTrackPayload.SerializeToBytes(Angles(t, "d", where)),
            ECustomAnimatable.Flip => FlipTrackPayload.SerializeToBytes(List(t, "d", where, Flip)),
            ECustomAnimatable.Speech => SpeechTrackPayload.SerializeToBytes(List(t, "d", where, Speech)),
            _ => Limb(t, where),
        };
        return new CustomAnimData.TrackData(type, payload);
    }

    private static byte[] Limb(JsonElement t, string where)
    {
        var u = Angles(t, "u", where);
        var l = Angles(t, "l", where);
        // Upper and lower sections are paired by index. The counts are compared first because Zip
        // stops at the shorter list and would hide a surplus section. A "u" section with o 0 and l
        // 210 against an "l" section with o 0 and l 200 is refused.
        if (u.Count != l.Count || u.Zip(l).Any(p => p.First.o != p.Second.o || p.First.l != p.Second.l))
            throw new BadDescription(where + ": the sections of \"u\" and \"l\" must match in start and length");
        return LimbTrackPayload.SerializeToBytes(u, l);
    }

    private static List<AngleAnimData> Angles(JsonElement t, string key, string where) => List(t, key, where, (s, w) =>
    {
        var a = Span(new AngleAnimData(), s, w);
        if (!s.TryGetProperty("k", out var keys) || keys.ValueKind != JsonValueKind.Array) throw new BadDescription(w + ".k: missing or not a list");
        a.k = keys.EnumerateArray().Select((k, i) => new KeyData((short)Int(k, "t", short.MinValue, short.MaxValue, null, w + ".k[" + i + "]"),
            (short)Int(k, "v", short.MinValue, short.MaxValue, null, w + ".k[" + i + "]"))).ToArray();
        return a;
    });

    private static FlipAnimData Flip(JsonElement s, string w)
    {
        var f = Span(new FlipAnimData(), s, w);
        // Only a JSON true sets the flag; an absent key or any other value reads as false.
        f.f = s.TryGetProperty("f", out var v) && v.ValueKind == JsonValueKind.True;
        return f;
    }

    private static SpeechAnimData Speech(JsonElement s, string w)
    {
        var sp = Span(new SpeechAnimData(), s, w);
        sp.t = Str(s, "t", true, w);
        // Without "c" the colour stays as SpeechAnimData sets it up. With it, missing channels are
        // 0 and a missing alpha is 255, so {"r":200} gives 200, 0, 0, 255.
        if (s.TryGetProperty("c", out var c))
            sp.c = new AnimColor((byte)Int(c, "r", 0, 255, 0, w + ".c"), (byte)Int(c, "g", 0, 255, 0, w + ".c"), (byte)Int(c, "b", 0, 255, 0, w + ".c"), (byte)Int(c, "a", 0, 255, 255, w + ".c"));
        sp.s = (byte)Int(s, "s", 0, 255, 0, w);
        return sp;
    }

    /// <summary>
    /// Fills in the timing shared by all section kinds. Start and length are required and cannot be
    /// negative; they count in units of 1/d second, so with the default d of 60 a length of 90
    /// lasts 1.5 seconds.
    /// </summary>
    private static T Span<T>(T span, JsonElement s, string w) where T : DiscreteTimeSpan
    {
        span.SetTimeDivident((short)Int(s, "d", 1, short.MaxValue, 60, w));
        span.l = (short)Int(s, "l", 0, short.MaxValue, null, w);
        span.o = (short)Int(s, "o", 0, short.MaxValue, null, w);
        return span;
    }

    /// <summary>
    /// An empty list is accepted, a missing one is not. ToList runs the lazy Select at once, so a
    /// bad item is refused here, while the document is still open.
    /// </summary>
    private static List<T> List<T>(JsonElement t, string key, string where, Func<JsonElement, string, T> item)
    {
        if (!t.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array) throw new BadDescription($"{where}.{key}: missing or not a list");
        return list.EnumerateArray().Select((e, i) => e.ValueKind == JsonValueKind.Object ? item(e, $"{where}.{key}[{i}]") : throw new BadDescription($"{where}.{key}[{i}]: not an object")).ToList();
    }

    /// <summary>
    /// A null fallback makes the key required. Fractions such as 1.5 and numbers too big for an int
    /// are refused, and the bounds let callers cast to short, byte or an enum without wrapping. The
    /// fallback itself is not checked against the bounds.
    /// </summary>
    private static int Int(JsonElement o, string key, int min, int max, int? fallback, string where = "")
    {
        var at = where.Length > 0 ? where + "." + key : key;
        if (!o.TryGetProperty(key, out var v)) return fallback ?? throw new BadDescription(at + ": missing");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) throw new BadDescription(at + ": not a whole number");
        if (n < min || n > max) throw new BadDescription($"{at}: {n} is outside {min} to {max}");
        return n;
    }

    /// <summary>
    /// Null comes back only for an absent optional key, which is why Read can supply its own
    /// default with ?? and use a required text without a check.
    /// </summary>
    private static string? Str(JsonElement o, string key, bool required, string where = "")
    {
        var at = where.Length > 0 ? where + "." + key : key;
        if (!o.TryGetProperty(key, out var v)) return required ? throw new BadDescription(at + ": missing") : null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new BadDescription(at + ": not a text");
    }
}
