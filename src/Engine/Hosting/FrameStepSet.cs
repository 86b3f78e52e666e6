using System.Numerics;

namespace Engine;

/// <summary>
/// The scheduler's indices of the components that take one per-frame step, as bits. A phase visits only
/// set bits, in index (creation) order, and reads the bits afresh at each step, so a component switched on
/// or off by an earlier one in the same phase is seen as it is when its turn comes.
/// </summary>
internal sealed class FrameStepSet
{
    private ulong[] m_words = new ulong[16];

    public void Set(int index, bool on)
    {
        var w = index >> 6;
        if (w >= m_words.Length)
        {
            if (!on) return;
            Array.Resize(ref m_words, Math.Max(w + 1, m_words.Length * 2));
        }
        var bit = 1UL << (index & 63);
        if (on) m_words[w] |= bit;
        else m_words[w] &= ~bit;
    }

    public void Clear() => Array.Clear(m_words);

    /// <summary>The first set index at or after <paramref name="from"/> and below <paramref name="limit"/>; -1 when none.</summary>
    public int Next(int from, int limit)
    {
        var words = m_words;
        var w = from >> 6;
        if (w >= words.Length || from >= limit) return -1;
        var bits = words[w] & (ulong.MaxValue << (from & 63));
        while (true)
        {
            if (bits != 0)
            {
                var i = (w << 6) + BitOperations.TrailingZeroCount(bits);
                return i < limit ? i : -1;
            }
            if (++w >= words.Length || w << 6 >= limit) return -1;
            bits = words[w];
        }
    }
}
