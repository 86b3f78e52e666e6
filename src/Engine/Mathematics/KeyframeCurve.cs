namespace Engine;

/// <summary>One key of a <see cref="KeyframeCurve"/>: a time in seconds, a value and the slopes in and out of it.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent, float outTangent, bool smooth = false);

/// <summary>
/// A curve of keys in time order, cubic (Hermite) between keys and held flat before the first and after the last.
/// A key added by time and value alone is smooth: its in and out slope are one, that of the line from the key
/// before it to the key after it (Catmull-Rom-like), limited so the curve never swings past its keys: 0 at
/// either end of the curve and at a key that is a peak, a trough or the edge of a level stretch, and at most
/// three times the gentler of the two neighbouring pieces' own slopes otherwise, in the direction they share.
/// The slopes of smooth keys are worked out again whenever a key is added or removed next to them, so a curve
/// made from the same times and values is always the same curve. A key added whole keeps the slopes it was given.
/// </summary>
public sealed class KeyframeCurve
{
    private readonly List<Keyframe> m_keys = new();

    public KeyframeCurve() { }

    public KeyframeCurve(IEnumerable<Keyframe> keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    public IReadOnlyList<Keyframe> keys => m_keys;
    public int length => m_keys.Count;

    /// <summary>Adds a smooth key; the answer is its index, or -1 when a key lies at exactly that time (nothing added).</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value, 0, 0, true));

    /// <summary>Adds a whole key; the answer is its index, or -1 when a key lies at exactly that time (nothing added).</summary>
    public int AddKey(Keyframe key)
    {
        var i = 0;
        while (i < m_keys.Count && m_keys[i].time < key.time) i++;
        if (i < m_keys.Count && m_keys[i].time == key.time) return -1;
        m_keys.Insert(i, key);
        Resmooth(i - 1, i + 1);
        return i;
    }

    /// <summary>Removes the key at an index; an index out of range changes nothing.</summary>
    public void RemoveKey(int index)
    {
        if (index < 0 || index >= m_keys.Count) return;
        m_keys.RemoveAt(index);
        Resmooth(index - 1, index);
    }

    /// <summary>The value at a time; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var n = m_keys.Count;
        if (n == 0) return 0;
        if (time <= m_keys[0].time) return m_keys[0].value;
        if (time >= m_keys[n - 1].time) return m_keys[n - 1].value;
        var hi = 1;
        while (m_keys[hi].time < time) hi++;
        var a = m_keys[hi - 1];
        var b = m_keys[hi];
        var dt = b.time - a.time;
        var s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.value + (s3 - 2 * s2 + s) * dt * a.outTangent
               + (-2 * s3 + 3 * s2) * b.value + (s3 - s2) * dt * b.inTangent;
    }

    private static float SmoothSlope(Keyframe before, Keyframe after, Keyframe key)
    {
        var left = (key.value - before.value) / (key.time - before.time);
        var right = (after.value - key.value) / (after.time - key.time);
        if (left * right <= 0) return 0;
        var slope = (after.value - before.value) / (after.time - before.time);
        var bound = 3 * MathF.Min(MathF.Abs(left), MathF.Abs(right));
        return Math.Clamp(slope, -bound, bound);
    }

    private void Resmooth(int from, int to)
    {
        for (var i = Math.Max(0, from); i <= Math.Min(to, m_keys.Count - 1); i++)
        {
            var k = m_keys[i];
            if (!k.smooth) continue;
            var slope = i == 0 || i == m_keys.Count - 1 ? 0f : SmoothSlope(m_keys[i - 1], m_keys[i + 1], k);
            m_keys[i] = k with { inTangent = slope, outTangent = slope };
        }
    }
}
