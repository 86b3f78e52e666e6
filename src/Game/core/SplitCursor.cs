namespace Game.core;

/// <summary>
/// Walks text split at every occurrence of one character; empty pieces stay. Each character is looked at in
/// turn: the pieces of protocol lines and map cells are a few characters long, and for them that is faster
/// than searching ahead.
/// </summary>
public ref struct SplitCursor
{
    private readonly ReadOnlySpan<char> m_text;
    private readonly char m_separator;
    private int m_at;

    public SplitCursor(ReadOnlySpan<char> text, char separator)
    {
        m_text = text;
        m_separator = separator;
        m_at = 0;
    }

    public bool Next(out ReadOnlySpan<char> piece)
    {
        var text = m_text;
        var start = m_at;
        if (start > text.Length)
        {
            piece = default;
            return false;
        }
        var end = start;
        while (end < text.Length && text[end] != m_separator) end++;
        piece = text[start..end];
        m_at = end + 1;
        return true;
    }

    /// <summary>The next piece; empty when there is none.</summary>
    public ReadOnlySpan<char> NextOrEmpty()
    {
        Next(out var piece);
        return piece;
    }

    /// <summary>The next piece; a missing one is a format error.</summary>
    public ReadOnlySpan<char> Take()
    {
        if (!Next(out var piece)) throw new FormatException("Missing token");
        return piece;
    }

    public int TakeInt() => WireNumbers.ParseInt(Take());

    public float TakeFloat() => WireNumbers.ParseFloat(Take());
}
