/*
 * Records, snapshots, plays back and stores the joint angles of one body part along a timeline.
 * The base class keeps the section bars in m_sections, while its subclasses keep the samples in
 * recorders; bar i and data chunk i describe the same span, so additions, deletions and trims must
 * reach both. Setting currentTime drives the track: it plays the pose back when idle, and when
 * recording it samples the target and clears away the sections it runs into. The hinge track feeds
 * one recorder and the limb track two in step, and both load by filling the recorders first and
 * then building bars from them.
 */
using System.Text.Json;
using Engine;

namespace Game.animation;

/// <summary>The base of the joint tracks: records joint angles continuously, takes snapshots, plays back, trims.</summary>
public abstract class ContinousAnimationTrack : BaseAnimationTrack
{
    public const int kSamplesPerSecond = 30;
    public const float kSampleIntervalTime = 1f / kSamplesPerSecond;
    /// <summary>A snapshot holds the pose this long.</summary>
    public const float kSnapshotHold = 0.1f;

    protected ECustomAnimatable m_type;
    protected Component m_target = null!;
    /// <summary>
    /// Negative means idle, since recording tests for zero or more; a recording may therefore start
    /// at time 0.
    /// </summary>
    protected float m_recordStartTime = -1;
    /// <summary>
    /// Time of the latest sample, from which the wait for the next one is measured.
    /// </summary>
    protected float m_recordLastCheck;
    protected float m_currentTime;
    /// <summary>
    /// The bar that grows during a recording; it is set last in TryStartRecording and cleared in
    /// StopRecording, and the currentTime setter relies on it while recording.
    /// </summary>
    protected AnimationSectionUIController? m_recordingSection;

    public override ECustomAnimatable type => m_type;
    public bool recording => m_recordStartTime >= 0;

    protected abstract bool OverlapAnyAnimation(float timeBegin, float timeEnd);
    protected abstract void StartRecording(float time);
    protected abstract float StopRecording(float time);
    /// <summary>
    /// The base class removes the bar at this index as well, so an implementation must drop exactly
    /// this chunk from each recorder it owns.
    /// </summary>
    protected abstract void DeleteDataChunkAt(int index);
    /// <summary>
    /// The immediate flag is false when a running recording pushes into the section, and true when
    /// the trim is requested for a section directly.
    /// </summary>
    protected abstract void TrimHeadDataChunkAt(int index, float time, bool immediate);
    protected abstract void TrimTailDataChunkAt(int index, float time, bool immediate);
    protected abstract void RecordData(float time, Component target);
    /// <summary>
    /// Poses the target from the samples at playTime; hitTime is the time before wrapping, and a
    /// difference between the two keeps the handle disabled.
    /// </summary>
    protected abstract void PlaybackData(float playTime, float hitTime, Component target);
    protected abstract void HighlightTarget(bool highlighted, Component target);
    protected abstract bool ConsistentWithTargetStates(float time, Component target);

    public override void Initialize(ECustomAnimatable type, float totalLength, Component target, float currentTime, IAnimationSelectionHost parentUI)
    {
        m_type = type;
        m_target = target;
        // Stored in the field, not through the property, so that initializing plays nothing back
        // onto the target.
        m_currentTime = currentTime;
        InitializeBase(totalLength, parentUI);
        // Each call adds another listener, so call this once per track.
        highlightChangedEvent.AddListener(h => HighlightTarget(h, m_target));
    }

    public override bool consistentWithTargetStates => ConsistentWithTargetStates(m_currentTime, m_target);

    public override float currentTime
    {
        get => m_currentTime;
        set
        {
            m_currentTime = value;
            if (!recording)
            {
                if (allowPlayback) PlaybackData(WrapTime(value), value, m_target);
                return;
            }
            // The bar grows before the overlap check, so it already reaches the current time when
            // later sections are cut back.
            m_recordingSection!.SetLength(value - m_recordStartTime);
            TryRecordDataAndUpdateCheck(false);
            // An unknown section gives -1 and so 0 here, which skips the loop.
            var i = FindSectionIndex(m_recordingSection) + 1;
            // Relies on sections in time order. Recording up to 2.5 with sections 1.5 to 2.0 and
            // 2.4 to 3.0 ahead deletes the first and trims the second to start at 2.5. After a
            // deletion the next section slides into index i, so i stays put; the first section not
            // fully passed ends the loop.
            while (i > 0 && i < m_sections.Count)
            {
                var next = m_sections[i];
                if (next.end <= value) { DeleteAnimSectionAt(i); continue; }
                if (next.start < value) TryTrimHeadBasedOnCurrentTimeAt(i, false);
                break;
            }
        }
    }

    protected void TryRecordDataAndUpdateCheck(bool force)
    {
        // The wait counts from the last sample, not from a fixed grid: after one at 1.00, time
        // 1.02 is skipped, 1.04 is recorded, and the next is due at about 1.073.
        if (!force && m_currentTime - m_recordLastCheck < kSampleIntervalTime) return;
        m_recordLastCheck = m_currentTime;
        RecordData(m_currentTime, m_target);
        MarkDirty();
    }

    public override bool TryStartRecording()
    {
        var t = m_currentTime;
        // The empty span from t to t asks whether the current time already lies in recorded data.
        if (recording || OverlapAnyAnimation(t, t) || locked) return false;
        m_recordStartTime = t;
        StartRecording(t);
        // Forced, because m_recordLastCheck may still hold a time from an earlier recording; the
        // recorder must already be open to take this sample.
        TryRecordDataAndUpdateCheck(true);
        m_recordingSection = AddSection(t);
        return true;
    }

    public override float StopRecording()
    {
        // Harmless when idle: the current time comes back and no recorder is touched.
        if (!recording) return m_currentTime;
        m_recordStartTime = -1;
        m_recordingSection = null;
        return StopRecording(m_currentTime);
    }

    public override float snapshotLength => kSnapshotHold;

    /// <summary>
    /// The sign of transitionTime picks the kind: negative gives a separate snapshot, zero or more
    /// a blend that starts that long before the current time.
    /// </summary>
    public override bool TakeSnapshot(float transitionTime, out float passEndTime)
        => transitionTime < 0 ? CreateSeperateSnapshot(out passEndTime) : CreateTransitionSnapshot(transitionTime, out passEndTime);

    /// <summary>
    /// Stores the current pose as a short hold, then fills the gap back to the previous section.
    /// With a section ending at 1.0 and a snapshot at 2.0, the results are sections 2.0 to 2.1 and
    /// 1.0 to 2.0. On refusal passEndTime is 0.
    /// </summary>
    protected bool CreateSeperateSnapshot(out float passEndTime)
    {
        passEndTime = 0;
        var t = m_currentTime;
        // Near the end the hold shrinks: at 9.95 of 10 seconds it lasts 0.05.
        var e = Math.Clamp(t + kSnapshotHold, 0, m_totalLength);
        if (locked || OverlapAnyAnimation(t, e)) return false;
        StartRecording(t);
        // The same pose goes in at both ends of the hold. This must precede the playback below,
        // which overwrites the target's pose.
        RecordData(t, m_target);
        RecordData(e, m_target);
        var bar = AddSection(t);
        bar.SetLength(e - t);
        passEndTime = StopRecording(e);
        var i = FindSectionIndex(bar);
        // Without an earlier section the gap reaches back to time 0.
        var p = i > 0 ? m_sections[i - 1].end : 0;
        if (p < t && !EditorTime.Approximately(p, t))
        {
            StartRecording(p);
            // RecordData reads the target, so the target is first posed as at p and sampled, then
            // posed from the snapshot just stored at t and sampled again. This also brings the
            // snapshot pose back onto the target.
            PlaybackData(p, p, m_target);
            RecordData(p, m_target);
            PlaybackData(t, t, m_target);
            RecordData(t, m_target);
            AddSection(p).SetLength(t - p);
            StopRecording(t);
        }
        MarkDirty();
        return true;
    }

    /// <summary>
    /// Makes one section from the old pose to the current one. At time 2 with a transition of 0.5
    /// it runs from 1.5 to 2.1, with samples only at those two ends.
    /// </summary>
    protected bool CreateTransitionSnapshot(float transitionTime, out float passEndTime)
    {
        passEndTime = 0;
        var t = m_currentTime;
        var e = Math.Clamp(t + kSnapshotHold, 0, m_totalLength);
        var s = Math.Clamp(t - transitionTime, 0, m_totalLength);
        if (locked || OverlapAnyAnimation(s, e)) return false;
        StartRecording(s);
        // The end is recorded before the start because the target still shows the new pose; the
        // playback at s then replaces it with the older one.
        RecordData(e, m_target);
        PlaybackData(s, s, m_target);
        RecordData(s, m_target);
        passEndTime = StopRecording(e);
        AddSection(s).SetLength(e - s);
        MarkDirty();
        return true;
    }

    public override void DeleteAnimSection(AnimationSectionUIController section)
    {
        var i = FindSectionIndex(section);
        if (i >= 0) DeleteAnimSectionAt(i);
    }

    protected void DeleteAnimSectionAt(int index)
    {
        RemoveSectionAt(index);
        DeleteDataChunkAt(index);
        MarkDirty();
    }

    public override void TrimHeadBasedOnCurrentTime(AnimationSectionUIController section) => TryTrimHeadBasedOnCurrentTimeAt(FindSectionIndex(section), true);
    public override void TrimTailBasedOnCurrentTime(AnimationSectionUIController section) => TryTrimTailBasedOnCurrentTimeAt(FindSectionIndex(section), true);

    protected void TryTrimHeadBasedOnCurrentTimeAt(int index, bool immediate)
    {
        if (index < 0 || index >= m_sections.Count) return;
        var bar = m_sections[index];
        // The current time must lie strictly inside the section, so a trim never leaves an empty
        // one; at either edge nothing happens.
        if (!(bar.start < m_currentTime && bar.end > m_currentTime)) return;
        bar.ResetStart(m_currentTime);
        TrimHeadDataChunkAt(index, m_currentTime, immediate);
        MarkDirty();
    }

    protected void TryTrimTailBasedOnCurrentTimeAt(int index, bool immediate)
    {
        if (index < 0 || index >= m_sections.Count) return;
        var bar = m_sections[index];
        if (!(bar.start < m_currentTime && bar.end > m_currentTime)) return;
        // A section from 1 to 3 trimmed at time 2 keeps length 1, and the data chunk is cut at the
        // same time.
        bar.SetLength(m_currentTime - bar.start);
        TrimTailDataChunkAt(index, m_currentTime, immediate);
        MarkDirty();
    }

    /// <summary>Subtracts or adds 360 until the angle lies in [-180, 180].</summary>
    public static float WrapAngle(float angle)
    {
        while (angle > 180) angle -= 360;
        while (angle < -180) angle += 360;
        // Unlike JointConstraints.WrapAngle, which turns 180 into -180, this leaves 180 as it is;
        // 350 becomes -10 in both.
        return angle;
    }

    /// <summary>One bar per section of a list.</summary>
    protected void AddBarsFor<T>(List<T> list) where T : DiscreteTimeSpan
    {
        // Bars are added in list order, so the list should be in time order for bar and chunk
        // indexes to agree.
        foreach (var s in list) AddSection(s.fTimeOffset).SetLength(s.fLength);
    }

    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set.
    /// </summary>
    protected static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };
}

/// <summary>The track of the head or the body: one joint angle.</summary>
public sealed class HingeAnimationTrackController : ContinousAnimationTrack
{
    public AngleAnimRecorder hingeAnim = null!;

    protected override void Awake() => hingeAnim ??= gameObject.GetComponent<AngleAnimRecorder>() ?? gameObject.AddComponent<AngleAnimRecorder>();

    private RagdollHingeController part => (RagdollHingeController)m_target;

    public override object recorders => hingeAnim;
    public override float endTime => hingeAnim.globalEndTime;
    public override float MoveTimeBeforeStart(float time) => hingeAnim.MoveTimeBeforeStart(time);
    public override float MoveTimeAfterEnd(float time) => hingeAnim.MoveTimeAfterEnd(time);
    protected override bool OverlapAnyAnimation(float b, float e) => hingeAnim.OverlapAnyAnimation(b, e);
    protected override void StartRecording(float time) => hingeAnim.StartRecording(time);

    protected override float StopRecording(float time)
    {
        // The end time is taken before pending trims are applied, and that value is returned.
        var t = hingeAnim.StopRecording(time);
        hingeAnim.TrimPendings();
        return t;
    }

    protected override void DeleteDataChunkAt(int index) => hingeAnim.DeleteDataChunkAt(index);
    protected override void TrimHeadDataChunkAt(int index, float time, bool immediate) => hingeAnim.TrimHead(index, time, immediate);
    protected override void TrimTailDataChunkAt(int index, float time, bool immediate) => hingeAnim.TrimTail(index, time, immediate);
    /// <summary>
    /// The joint reports 0 to 360, so the angle is made signed first: a move from 5 to 355 is
    /// stored as 5 to -5, a small step instead of nearly a full turn.
    /// </summary>
    protected override void RecordData(float time, Component target) => hingeAnim.RecordAngleDegree(time, WrapAngle(((RagdollHingeController)target).hingeAngleDegree));

    protected override void PlaybackData(float playTime, float hitTime, Component target)
    {
        var hinge = (RagdollHingeController)target;
        hinge.hingeAngleDegree = hingeAnim.PlaybackAngleDegree(playTime, 0, out var hit);
        // The handle is usable only where the recorder reports no hit, the time was not changed by
        // wrapping and the track is unlocked.
        hinge.EnableInteraction(!hit && EditorTime.Approximately(playTime, hitTime) && !locked);
    }

    protected override void HighlightTarget(bool highlighted, Component target) => ((RagdollHingeController)target).Highlight(highlighted);

    /// <summary>
    /// Both sides are compared as signed angles with half a degree of tolerance: a joint at 350
    /// counts as -10 and matches a recorded -10.3.
    /// </summary>
    protected override bool ConsistentWithTargetStates(float time, Component target)
        => MathF.Abs(WrapAngle(((RagdollHingeController)target).hingeAngleDegree) - hingeAnim.PlaybackAngleDegree(time, 0, out _)) <= 0.5f;

    public override byte[] SerializeToBytes() => SerializeToBytes(hingeAnim.recordings);

    public static byte[] SerializeToBytes(List<AngleAnimData> list) => HingeTrackPayload.SerializeToBytes(list);

    public static bool DeserializeFromBytes(byte[]? bytes, out List<AngleAnimData>? list) => HingeTrackPayload.DeserializeFromBytes(bytes, out list);

    public override bool DeserializeFromBytes(byte[]? bytes)
    {
        // A failed read returns before the recorder or the bars are touched.
        if (!DeserializeFromBytes(bytes, out var list)) return false;
        ResetStates(list!);
        return true;
    }

    public override string SerializeToJsonString()
    {
        hingeAnim.TrimPendings();
        return JsonSerializer.Serialize(new SectionsJson<AngleAnimData> { d = hingeAnim.recordings }, s_json);
    }

    public override bool DeserializeFromJsonString(string json)
    {
        if (!SectionsJson<AngleAnimData>.TryRead(json, s_json, "Deserialize json string for HeadAnimationTrack caught exception.", out var list)) return false;
        ResetStates(list!);
        return true;
    }

    public void ResetStates(List<AngleAnimData> list)
    {
        // The recorder is filled first, because the bars are built from its recordings. No
        // existing bars are removed here.
        hingeAnim.ResetData(list);
        AddBarsFor(hingeAnim.recordings);
    }

    public RagdollHingeController? target => m_target as RagdollHingeController;
}

/// <summary>The track of an arm or a leg: the upper and the lower joint, in sections of equal spans.</summary>
public sealed class LimbAnimationTrackController : ContinousAnimationTrack
{
    /// <summary>
    /// One bar stands for a chunk in both recorders, so each change of chunks must be made to the
    /// two alike.
    /// </summary>
    public AngleAnimRecorder upperAnim = null!, lowerAnim = null!;

    protected override void Awake()
    {
        if (upperAnim == null || lowerAnim == null)
        {
            // Component order decides the roles: first upper, second lower. The list is read
            // before anything is added, so a newly added upper recorder cannot be taken for the
            // lower one.
            var rec = gameObject.GetComponents<AngleAnimRecorder>();
            upperAnim = rec.Length > 0 ? rec[0] : gameObject.AddComponent<AngleAnimRecorder>();
            lowerAnim = rec.Length > 1 ? rec[1] : gameObject.AddComponent<AngleAnimRecorder>();
        }
    }

    public override object recorders => (upperAnim, lowerAnim);
    public override float endTime => MathF.Max(upperAnim.globalEndTime, lowerAnim.globalEndTime);
    public override float MoveTimeBeforeStart(float time) => MathF.Min(upperAnim.MoveTimeBeforeStart(time), lowerAnim.MoveTimeBeforeStart(time));
    public override float MoveTimeAfterEnd(float time) => MathF.Max(upperAnim.MoveTimeAfterEnd(time), lowerAnim.MoveTimeAfterEnd(time));
    /// <summary>
    /// Data in either joint blocks the span for both.
    /// </summary>
    protected override bool OverlapAnyAnimation(float b, float e) => upperAnim.OverlapAnyAnimation(b, e) || lowerAnim.OverlapAnyAnimation(b, e);

    protected override void StartRecording(float time)
    {
        upperAnim.StartRecording(time);
        lowerAnim.StartRecording(time);
    }

    protected override float StopRecording(float time)
    {
        var a = upperAnim.StopRecording(time);
        var b = lowerAnim.StopRecording(time);
        upperAnim.TrimPendings();
        lowerAnim.TrimPendings();
        return MathF.Max(a, b);
    }

    protected override void DeleteDataChunkAt(int index)
    {
        upperAnim.DeleteDataChunkAt(index);
        lowerAnim.DeleteDataChunkAt(index);
    }

    protected override void TrimHeadDataChunkAt(int index, float time, bool immediate)
    {
        upperAnim.TrimHead(index, time, immediate);
        lowerAnim.TrimHead(index, time, immediate);
    }

    protected override void TrimTailDataChunkAt(int index, float time, bool immediate)
    {
        upperAnim.TrimTail(index, time, immediate);
        lowerAnim.TrimTail(index, time, immediate);
    }

    protected override void RecordData(float time, Component target)
    {
        var limb = (RagdollLimbController)target;
        // Both joints are sampled at the same time, which keeps their chunks equal in span.
        upperAnim.RecordAngleDegree(time, WrapAngle(limb.upperAngleDegree));
        lowerAnim.RecordAngleDegree(time, WrapAngle(limb.lowerAngleDegree));
    }

    protected override void PlaybackData(float playTime, float hitTime, Component target)
    {
        var limb = (RagdollLimbController)target;
        limb.upperAngleDegree = upperAnim.PlaybackAngleDegree(playTime, 0, out var hitUpper);
        limb.lowerAngleDegree = lowerAnim.PlaybackAngleDegree(playTime, 0, out var hitLower);
        // A hit in either joint disables the handle, since dragging it moves both joints.
        limb.EnableInteraction(!hitUpper && !hitLower && EditorTime.Approximately(playTime, hitTime) && !locked);
    }

    protected override void HighlightTarget(bool highlighted, Component target) => ((RagdollLimbController)target).Highlight(highlighted);

    protected override bool ConsistentWithTargetStates(float time, Component target)
    {
        var limb = (RagdollLimbController)target;
        return MathF.Abs(WrapAngle(limb.upperAngleDegree) - upperAnim.PlaybackAngleDegree(time, 0, out _)) <= 0.5f
            && MathF.Abs(WrapAngle(limb.lowerAngleDegree) - lowerAnim.PlaybackAngleDegree(time, 0, out _)) <= 0.5f;
    }

    public override byte[] SerializeToBytes() => SerializeToBytes(upperAnim.recordings, lowerAnim.recordings);

    public static byte[] SerializeToBytes(List<AngleAnimData> upper, List<AngleAnimData> lower) => LimbTrackPayload.SerializeToBytes(upper, lower);

    public static bool DeserializeFromBytes(byte[]? bytes, out List<AngleAnimData>? upper, out List<AngleAnimData>? lower)
        => LimbTrackPayload.DeserializeFromBytes(bytes, out upper, out lower);

    /// <summary>
    /// ResetStates runs only after a successful read and can still refuse lists that do not match.
    /// </summary>
    public override bool DeserializeFromBytes(byte[]? bytes)
        => DeserializeFromBytes(bytes, out var upper, out var lower) && ResetStates(upper!, lower!);

    public override string SerializeToJsonString()
    {
        upperAnim.TrimPendings();
        lowerAnim.TrimPendings();
        return JsonSerializer.Serialize(new LimbTrackPayload.JsonHelper { u = upperAnim.recordings, l = lowerAnim.recordings }, s_json);
    }

    public override bool DeserializeFromJsonString(string json)
    {
        try
        {
            // A JSON null or a list that fails AllRead falls through to the shared error below, as
            // do the caught exceptions; a mismatch of spans is logged by ResetStates itself.
            if (JsonSerializer.Deserialize<LimbTrackPayload.JsonHelper>(json, s_json) is { } h
                && SectionsJson<AngleAnimData>.AllRead(h.u) && SectionsJson<AngleAnimData>.AllRead(h.l)) return ResetStates(h.u, h.l);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
        }
        Debug.LogError("Deserialize json string for LimbAnimationTrack caught exception.");
        return false;
    }

    /// <summary>Loads both joints' sections, which must match in number and spans; nothing is loaded otherwise.</summary>
    public bool ResetStates(List<AngleAnimData> upper, List<AngleAnimData> lower)
    {
        // Zip stops at the shorter list, so the counts are compared first. Two empty lists match
        // and load as an empty track.
        var same = upper.Count == lower.Count && upper.Zip(lower).All(p =>
            EditorTime.Approximately(p.First.fTimeOffset, p.Second.fTimeOffset) && EditorTime.Approximately(p.First.fLength, p.Second.fLength));
        if (!same)
        {
            Debug.LogError("upper and lower animation does not have the same size");
            return false;
        }
        upperAnim.ResetData(upper);
        lowerAnim.ResetData(lower);
        // The upper joint's spans serve for both, as they were just found equal.
        AddBarsFor(upperAnim.recordings);
        return true;
    }
}
