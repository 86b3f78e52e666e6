using Engine;
using Game.core;

namespace Game.session;

/// <summary>Helpers for the blank- and line-separated text of server messages.</summary>
internal static class WireText
{
    /// <summary>Tokens of a line split at every blank, empty tokens counted.</summary>
    public static int CountTokens(ReadOnlySpan<char> line) => line.Count(' ') + 1;

    /// <summary>Splits at the first blank: the head, and the rest (absent when there is no blank).</summary>
    public static ReadOnlySpan<char> SplitFirst(ReadOnlySpan<char> line, out ReadOnlySpan<char> rest, out bool hasRest)
    {
        int at = line.IndexOf(' ');
        if (at < 0)
        {
            rest = default;
            hasRest = false;
            return line;
        }
        rest = line[(at + 1)..];
        hasRest = true;
        return line[..at];
    }

    /// <summary>
    /// The tokens of a body: split at blanks and line ends together, empty tokens dropped. Collects at most one
    /// more than <paramref name="needed"/>, enough to tell a wrong count, so a long body makes no string per token.
    /// </summary>
    public static List<string> BodyTokens(ReadOnlySpan<char> body, int needed)
    {
        var tokens = new List<string>(needed + 1);
        foreach (var range in body.SplitAny(" \n"))
        {
            var token = body[range];
            if (token.IsEmpty) continue;
            tokens.Add(token.ToString());
            if (tokens.Count > needed) break;
        }
        return tokens;
    }

    /// <summary>True, with a warning, for a text above <see cref="WireLimits.kMaxTextChars"/>; its line is then skipped.</summary>
    public static bool IsTooLong(ReadOnlySpan<char> text, string what)
    {
        if (text.Length <= WireLimits.kMaxTextChars) return false;
        Debug.LogWarning($"{what} of {text.Length} characters is above {WireLimits.kMaxTextChars}; its line is skipped.");
        return true;
    }

    /// <summary>The first line of a body (the whole body when it has no line end).</summary>
    public static ReadOnlySpan<char> FirstLine(ReadOnlySpan<char> body)
    {
        int at = body.IndexOf('\n');
        return at < 0 ? body : body[..at];
    }
}
