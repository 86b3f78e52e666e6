using Engine;

namespace Game.animation;

/// <summary>
/// The sections of one animated quantity on a timeline, sorted by start and not overlapping, and the lookups of
/// what is current at a time. Times are in seconds; each section turns them into its own ticks.
/// </summary>
public abstract class BaseAnimRecorder<AnimData> : Component where AnimData : DiscreteTimeSpan
{
    protected List<AnimData> m_recordings = new();

    public List<AnimData> recordings => m_recordings;

    public float globalStartTime => m_recordings.Count == 0 ? float.PositiveInfinity : m_recordings[0].fTimeOffset;

    public float globalEndTime
    {
        get
        {
            if (m_recordings.Count == 0) return 0;
            var s = m_recordings[^1];
            return s.ToFloatTime(s.o + s.l);
        }
    }

    /// <summary>The section that holds the time; a section still being recorded (length -1) never does.</summary>
    public AnimData? FindCurrent(float time)
    {
        foreach (var s in m_recordings)
        {
            var t = s.ToIntTime(time);
            if (t < s.o) return null;
            if (s.o + s.l >= t) return s;
        }
        return null;
    }

    /// <summary>The last non-empty section that ended before the time.</summary>
    public AnimData? FindPrevious(float time)
    {
        AnimData? passed = null;
        foreach (var s in m_recordings)
        {
            if (s.l <= 0) continue;
            if (s.o + s.l >= s.ToIntTime(time)) break;
            passed = s;
        }
        return passed;
    }

    public bool OverlapAnyAnimation(float begin, float end)
    {
        if (FindCurrent(end) is not null) return true;
        return FindPrevious(end) is { } prev && prev.ToFloatTime(prev.o + prev.l) >= begin;
    }

    public void DeleteDataChunkAt(int index)
    {
        if (index >= 0 && index < m_recordings.Count) m_recordings.RemoveAt(index);
    }

    /// <summary>Takes the list itself and sorts it by start, keeping the order of equal starts.</summary>
    public virtual void ResetData(List<AnimData> list)
    {
        var sorted = list.OrderBy(s => s.o).ToList();
        list.Clear();
        list.AddRange(sorted);
        m_recordings = list;
    }

    /// <summary>A deep copy through the stored form, so it has the stored fields only.</summary>
    public static AnimData CloneData(AnimData section)
    {
        object copy = section switch
        {
            AngleAnimData a => AnimPackCodec.Read(AnimPackCodec.Write(a.Write), AngleAnimData.Read),
            FlipAnimData f => AnimPackCodec.Read(AnimPackCodec.Write(f.Write), FlipAnimData.Read),
            SpeechAnimData sp => AnimPackCodec.Read(AnimPackCodec.Write(sp.Write), SpeechAnimData.Read),
            _ => throw new ArgumentException("not a section of the animation format", nameof(section)),
        };
        return (AnimData)copy;
    }

    public void CopyRecordings(BaseAnimRecorder<AnimData> other) => m_recordings = other.m_recordings.Select(CloneData).ToList();

    public float MoveTimeBeforeStart(float time) => FindCurrent(time) is { } s ? s.ToFloatTime(s.o - 1) : time;

    public float MoveTimeAfterEnd(float time) => FindCurrent(time) is { } s ? s.ToFloatTime(s.o + s.l + 1) : time;

    /// <summary>The section worked on at a time: the current one, else the one before.</summary>
    protected AnimData? Playing(float time, out bool hitSpan)
    {
        var s = FindCurrent(time);
        hitSpan = s is not null;
        return s ?? FindPrevious(time);
    }

    /// <summary>Inserts a section before the first that starts later; its index.</summary>
    protected int Insert(AnimData section)
    {
        var i = m_recordings.FindIndex(s => s.o > section.o);
        if (i < 0) i = m_recordings.Count;
        m_recordings.Insert(i, section);
        return i;
    }
}

/// <summary>The sections of one joint angle: recorded as dense samples, kept as the few keys that stay within a degree of them.</summary>
public sealed class AngleAnimRecorder : BaseAnimRecorder<AngleAnimData>
{
    public const short kTicksPerSecond = 60;
    public const float kMaxDeltaDegrees = 1f;
    public const int kCheckSteps = 8;

    private KeyframeCurve? m_workingCurve;
    private short m_startTime;
    private int m_recordIndex = -1;

    public bool isRecording => m_recordIndex >= 0;

    public void StartRecording(float time)
    {
        m_workingCurve = new KeyframeCurve();
        var section = new AngleAnimData();
        section.SetTimeDivident(kTicksPerSecond);
        section.o = m_startTime = section.ToIntTime(time);
        m_recordIndex = Insert(section);
    }

    public void RecordAngleDegree(float time, float degree)
    {
        if (!isRecording || m_workingCurve is null) return;
        var section = m_recordings[m_recordIndex];
        m_workingCurve.AddKey(time - section.fTimeOffset, degree);
    }

    /// <summary>Ends the recording, keeping the compressed keys; the answer is the time of the tick after the stop.</summary>
    public float StopRecording(float time)
    {
        if (!isRecording) return time;
        var section = m_recordings[m_recordIndex];
        var compressed = AnimCurveUtil.Compress(m_workingCurve ?? new KeyframeCurve(), kMaxDeltaDegrees, kCheckSteps);
        m_workingCurve = compressed;
        var stop = section.ToIntTime(time);
        section.l = (short)(stop - m_startTime);
        section.FromCurve(compressed);
        m_recordIndex = -1;
        return section.ToFloatTime(stop + 1);
    }

    /// <summary>The angle at a time: the current section, else the last one before it held at its end; <paramref name="defaultDegree"/> with neither.</summary>
    public float PlaybackAngleDegree(float time, float defaultDegree, out bool hitSpan)
    {
        var s = Playing(time, out hitSpan);
        if (s is null) return defaultDegree;
        var local = time - s.fTimeOffset;
        if (isRecording) return s.ToCurve().Evaluate(local);
        if (s.o == m_startTime && m_workingCurve is not null) return m_workingCurve.Evaluate(local);
        s.TrimData();
        m_workingCurve = s.ToCurve();
        m_startTime = s.o;
        return m_workingCurve.Evaluate(local);
    }

    /// <summary>A lead-in of <paramref name="duration"/> from <paramref name="degree"/> into the first section.</summary>
    public void AddSmoothIn(float duration, float degree)
    {
        if (m_recordings.Count == 0) return;
        var first = m_recordings[0];
        var s = first.fTimeOffset - duration;
        if (s < 0)
        {
            foreach (var section in m_recordings) section.o = (short)(section.o + section.ToIntTime(-s));
            s = 0;
        }
        DropCacheOf(first);
        first.TrimData();
        var newStart = first.ToIntTime(s);
        var shift = (short)(first.o - newStart);
        first.o = newStart;
        first.l = (short)(first.l + shift);
        var keys = first.k.Select(key => new KeyData((short)(key.t + shift), key.v)).ToList();
        keys.Insert(0, new KeyData(0, (short)MathF.Floor(degree)));
        first.k = keys.ToArray();
    }

    /// <summary>A lead-out from the recorded angle at <paramref name="time"/> to <paramref name="degree"/> over <paramref name="duration"/>.</summary>
    public void AddSmoothOut(float time, float duration, float degree)
    {
        if (m_recordings.Count == 0) return;
        var section = m_recordings[^1];
        section.TrimData();
        if (section.ToIntTime(time) > section.o + section.l)
        {
            var added = new AngleAnimData();
            added.SetTimeDivident(kTicksPerSecond);
            added.o = added.ToIntTime(time);
            added.l = 0;
            if (section.k.Length > 0) added.k = new[] { new KeyData(0, section.k[^1].v) };
            m_recordings.Add(added);
            section = added;
        }
        DropCacheOf(section);
        section.l = (short)(section.l + section.ToIntTime(duration));
        section.k = section.k.Append(new KeyData(section.l, (short)MathF.Floor(degree))).ToArray();
    }

    public void TrimHead(int index, float time, bool immediate)
    {
        if (TrimPoint(index, time) is not (var s, var a)) return;
        // Added to a head trim not yet applied, whose keys still count from the older start.
        s.trimStart = (short)(s.trimStart + (a - s.o));
        s.l = (short)(s.l - (a - s.o));
        s.o = a;
        if (immediate) s.TrimData();
    }

    public void TrimTail(int index, float time, bool immediate)
    {
        if (TrimPoint(index, time) is not (var s, var a)) return;
        s.l = (short)(a - s.o);
        if (immediate) s.TrimData();
    }

    /// <summary>The section and its tick of the time, its cache dropped; none for an index out of range or a time outside it (logged).</summary>
    private (AngleAnimData section, short tick)? TrimPoint(int index, float time)
    {
        if (index < 0 || index >= m_recordings.Count) return null;
        var s = m_recordings[index];
        var a = s.ToIntTime(time);
        if (a < s.o || a > s.o + s.l)
        {
            Debug.Log("Trimming invalid because time point is not in the time range of index: " + index);
            return null;
        }
        DropCacheOf(s);
        return (s, a);
    }

    public void TrimPendings()
    {
        foreach (var s in m_recordings) s.TrimData();
    }

    public override void ResetData(List<AngleAnimData> list)
    {
        base.ResetData(list);
        Forget();
    }

    /// <summary>Takes another recorder's sections: copies of them, or its very list.</summary>
    public void ShareData(AngleAnimRecorder other, bool copy)
    {
        if (copy) CopyRecordings(other);
        else m_recordings = other.m_recordings;
        Forget();
    }

    private void Forget()
    {
        m_startTime = 0;
        m_workingCurve = null;
        m_recordIndex = -1;
    }

    private void DropCacheOf(AngleAnimData section)
    {
        if (!isRecording && section.o == m_startTime) m_workingCurve = null;
    }
}

/// <summary>The facing sections of an animation.</summary>
public sealed class FlipAnimRecorder : BaseAnimRecorder<FlipAnimData>
{
    /// <summary>Adds a facing section; the answer is the time of the tick after its start.</summary>
    public float TakeSnapshot(float time, float duration, bool flipped)
    {
        var s = new FlipAnimData { f = flipped };
        s.SetTimeDivident(AngleAnimRecorder.kTicksPerSecond);
        s.o = s.ToIntTime(time);
        s.l = (short)(s.ToIntTime(time + duration) - s.o);
        Insert(s);
        return s.ToFloatTime(s.o + 1);
    }

    public bool PlaybackFlip(float time, bool defaultFlip, out bool hitSpan)
        => Playing(time, out hitSpan) is { } s ? s.f : defaultFlip;
}

/// <summary>The speech sections of an animation.</summary>
public sealed class SpeechAnimRecorder : BaseAnimRecorder<SpeechAnimData>
{
    /// <summary>Adds a speech section; the answer is the time of the tick after its end.</summary>
    public float TakeSnapshot(float time, float duration, string text, Color color, int sizeLevel)
    {
        var s = new SpeechAnimData { t = text, c = new AnimColor(Channel(color.r), Channel(color.g), Channel(color.b), Channel(color.a)), s = unchecked((byte)sizeLevel) };
        s.SetTimeDivident(AngleAnimRecorder.kTicksPerSecond);
        s.o = s.ToIntTime(time);
        s.l = (short)(s.ToIntTime(time + duration) - s.o);
        Insert(s);
        return s.ToFloatTime(s.o + s.l + 1);
    }

    public string? PlaybackText(float time, string? defaultText, out Color color, out int sizeLevel, out bool hitSpan)
    {
        if (Playing(time, out hitSpan) is not { } s)
        {
            (color, sizeLevel) = (new Color(0, 0, 0, 1), 0);
            return defaultText;
        }
        color = new Color(s.c.r / 255f, s.c.g / 255f, s.c.b / 255f, s.c.a / 255f);
        sizeLevel = s.s;
        return s.t;
    }

    private static byte Channel(float v) => (byte)(int)(Math.Clamp(v, 0f, 1f) * 255f);
}
