using System.Globalization;
using System.Text;
using Game.core;

namespace Game.world;

/// <summary>An object id with the objects inside it, in slot order; id 0 is an empty place.</summary>
public sealed class ContainedInfo
{
    public int objectId;
    public List<ContainedInfo> contained = new();

    public ContainedInfo() { }
    public ContainedInfo(int objectId) { this.objectId = objectId; }

    public override string ToString() => ContainerUtils.FormatObject(this);
}

/// <summary>
/// The text forms of contents. One contained object is "id[:id...]" (its id, then the ids inside it);
/// a whole object is "objectId,token,token..."; the seven clothing slots are such whole forms joined by ';'.
/// </summary>
public static class ContainerUtils
{
    private static readonly char[] kDefaultDelims = { ':' };
    private static readonly char[] kObjectDelims = { ',' };

    /// <summary>
    /// Replaces outInfo's contents with one entry per token: the first piece the id, each further piece one
    /// of its contents. A piece that is not a decimal integer throws a <see cref="FormatException"/>.
    /// </summary>
    public static void ParseString(IEnumerable<string> tokens, ContainedInfo outInfo, char[]? delims)
    {
        var seps = delims is null || delims.Length == 0 ? kDefaultDelims : delims;
        var list = new List<ContainedInfo>();
        foreach (var token in tokens)
        {
            var pieces = token.Split(seps);
            var info = new ContainedInfo(ParseId(pieces[0]));
            for (var i = 1; i < pieces.Length; i++) info.contained.Add(new ContainedInfo(ParseId(pieces[i])));
            list.Add(info);
        }
        outInfo.contained = list;
    }

    /// <summary>
    /// <see cref="ParseString"/> of text whose tokens are separated by ",", with ":" inside them, read in
    /// place: map cells and held objects carry their contents so, and no string is made of any piece.
    /// </summary>
    public static void ParseContents(ReadOnlySpan<char> tokens, ContainedInfo outInfo)
    {
        var list = new List<ContainedInfo>();
        var cursor = new SplitCursor(tokens, ',');
        while (cursor.Next(out var token))
        {
            var pieces = new SplitCursor(token, ':');
            var info = new ContainedInfo(ParseId(pieces.NextOrEmpty()));
            while (pieces.Next(out var piece)) info.contained.Add(new ContainedInfo(ParseId(piece)));
            list.Add(info);
        }
        outInfo.contained = list;
    }

    private static int ParseId(ReadOnlySpan<char> piece) =>
        WireNumbers.TryParseBareInt(piece, out var id) ? id : int.Parse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public static bool IsSame(ContainedInfo? c1, ContainedInfo? c2)
    {
        if (ReferenceEquals(c1, c2)) return true;
        if (c1 is null || c2 is null || c1.objectId != c2.objectId || c1.contained.Count != c2.contained.Count) return false;
        for (var i = 0; i < c1.contained.Count; i++)
            if (!IsSame(c1.contained[i], c2.contained[i])) return false;
        return true;
    }

    /// <summary>Reads "objectId,token,token..." (a map cell or a held object with its contents).</summary>
    public static ContainedInfo ParseObject(string text)
    {
        var fields = text.Split(kObjectDelims);
        var info = new ContainedInfo(ParseId(fields[0]));
        ParseString(fields.Skip(1), info, null);
        return info;
    }

    /// <summary>Reads clothing slots separated by ';', each a worn piece with its contents after ','.</summary>
    public static List<ContainedInfo> ParseClothing(string text)
    {
        var slots = new List<ContainedInfo>();
        var holder = new ContainedInfo();
        foreach (var slot in text.Split(';'))
        {
            ParseString(new[] { slot }, holder, kObjectDelims);
            slots.Add(holder.contained[0]);
        }
        return slots;
    }

    /// <summary>"id[:id...]": one contained object and the ids inside it (deeper contents are not written).</summary>
    public static string FormatToken(ContainedInfo info)
    {
        var sb = new StringBuilder();
        sb.Append(info.objectId.ToString(CultureInfo.InvariantCulture));
        foreach (var c in info.contained) sb.Append(':').Append(c.objectId.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>"objectId,token,token...": an object with its contents and theirs.</summary>
    public static string FormatObject(ContainedInfo info)
    {
        var sb = new StringBuilder();
        sb.Append(info.objectId.ToString(CultureInfo.InvariantCulture));
        foreach (var c in info.contained) sb.Append(',').Append(FormatToken(c));
        return sb.ToString();
    }

    /// <summary>Clothing slots joined by ';'; a missing piece is written as 0.</summary>
    public static string FormatClothing(IEnumerable<ContainedInfo?> slots)
        => string.Join(";", slots.Select(s => s is null ? "0" : FormatObject(s)));
}
