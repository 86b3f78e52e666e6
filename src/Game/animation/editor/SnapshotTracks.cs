/*
 * Keeps a figure's facing and speech as timed sections, taken as snapshots and played back onto
 * the figure. The generic base holds the current time and routes deletion, saving and loading
 * through the recorder its subclass supplies. Moving the time calls the subclass's Playback, which
 * reads the recorder at the wrapped time, sets the figure and decides whether the user may edit
 * there. TakeSnapshot goes the other way, from the figure's state into the recorder and a new
 * section. Recorder entries and sections are matched by index, so both must change together. Bind
 * must run before playback or a snapshot.
 */
using System.Text.Json;
using Engine;

namespace Game.animation;

/// <summary>The common part of the facing and speech tracks, which only take snapshots.</summary>
public abstract class SnapshotAnimationTrack<TData> : BaseAnimationTrack where TData : DiscreteTimeSpan
{
    protected float m_currentTime;
    protected float m_nextStart;

    protected override bool reverseDrawOrder => true;
    protected abstract BaseAnimRecorder<TData> recorder { get; }
    protected abstract void Playback();
    /// <summary>Takes the figure's part the track plays onto.</summary>
    protected abstract void Bind(Component target);
    protected abstract byte[] WritePayload(List<TData> list);
    /// <summary>
    /// True must come with a list, because the caller passes it on to ResetStates without a null
    /// check.
    /// </summary>
    protected abstract bool ReadPayload(byte[]? bytes, out List<TData>? list);

    public override void Initialize(ECustomAnimatable type, float totalLength, Component target, float currentTime, IAnimationSelectionHost parentUI)
    {
        Bind(target);
        // Set through the field, not the property, so this assignment does not run Playback ahead
        // of InitializeBase.
        m_currentTime = currentTime;
        InitializeBase(totalLength, parentUI);
    }

    public override byte[] SerializeToBytes() => WritePayload(recorder.recordings);

    public override bool DeserializeFromBytes(byte[]? bytes)
    {
        // Reading comes before ResetStates, so bytes that are refused leave the recorder and the
        // sections as they were.
        if (!ReadPayload(bytes, out var list)) return false;
        ResetStates(list!);
        return true;
    }

    public override float currentTime
    {
        get => m_currentTime;
        set
        {
            // The time is stored even while playback is not allowed, so a snapshot taken then
            // still lands at the right place.
            m_currentTime = value;
            if (allowPlayback) Playback();
        }
    }

    public override float endTime => recorder.globalEndTime;
    public override float MoveTimeBeforeStart(float time) => recorder.MoveTimeBeforeStart(time);
    public override float MoveTimeAfterEnd(float time) => recorder.MoveTimeAfterEnd(time);

    /// <summary>
    /// A recording here is one snapshot, complete as soon as it starts. Its end time waits in
    /// m_nextStart for StopRecording; a refused snapshot leaves 0 there.
    /// </summary>
    public override bool TryStartRecording() => TakeSnapshot(-1, out m_nextStart);
    public override float StopRecording() => m_nextStart;

    /// <summary>
    /// Trimming does nothing on these tracks: a section's length is settled when its snapshot is
    /// taken.
    /// </summary>
    public override void TrimHeadBasedOnCurrentTime(AnimationSectionUIController section) { }
    public override void TrimTailBasedOnCurrentTime(AnimationSectionUIController section) { }

    public override void DeleteAnimSection(AnimationSectionUIController section)
    {
        // The index is looked up before anything is removed, since the same number then picks the
        // recorder's entry. A section that is not on this track gives a negative index and changes
        // nothing.
        var i = FindSectionIndex(section);
        if (i < 0) return;
        RemoveSectionAt(i);
        recorder.DeleteDataChunkAt(i);
        MarkDirty();
    }

    protected void ResetStates(List<TData> list)
    {
        recorder.ResetData(list);
        // Sections are added in the recorder's own order, which keeps their indexes equal to those
        // DeleteAnimSection uses.
        foreach (var s in recorder.recordings) AddSection(s.fTimeOffset).SetLength(s.fLength);
    }

    public override string SerializeToJsonString() => JsonSerializer.Serialize(new SectionsJson<TData> { d = recorder.recordings }, s_json);

    /// <summary>The line a text that does not read is logged with.</summary>
    protected abstract string jsonFailure { get; }

    public override bool DeserializeFromJsonString(string json)
    {
        if (!SectionsJson<TData>.TryRead(json, s_json, jsonFailure, out var list)) return false;
        ResetStates(list!);
        return true;
    }

    /// <summary>
    /// The list in SectionsJson is a field, which the serializer skips by default. Without this
    /// option saving would write an empty object, and loading would quietly give no sections.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };
}

/// <summary>The facing track: one-second facing sections.</summary>
public sealed class FlipAnimationTrackController : SnapshotAnimationTrack<FlipAnimData>
{
    public const float kSectionLength = 1;

    public FlipAnimRecorder flipAnim = null!;
    protected override string jsonFailure => "Deserialize json string for FlipAnimationTrack caught exception.";
    private RagdollUIController m_figure = null!;

    /// <summary>
    /// A recorder assigned beforehand is kept; otherwise one on the same object is used, and only
    /// then is a new one added.
    /// </summary>
    protected override void Awake() => flipAnim ??= gameObject.GetComponent<FlipAnimRecorder>() ?? gameObject.AddComponent<FlipAnimRecorder>();

    protected override BaseAnimRecorder<FlipAnimData> recorder => flipAnim;
    public override ECustomAnimatable type => ECustomAnimatable.Flip;
    public override object recorders => flipAnim;

    protected override void Bind(Component target) => m_figure = (RagdollUIController)target;

    protected override void Playback()
    {
        var w = WrapTime(m_currentTime);
        // Setting the property reports the flip with fromUI false, so listeners can tell playback
        // from a press of the buttons.
        m_figure.flipped = flipAnim.PlaybackFlip(w, false, out _);
        // The buttons work only where a snapshot could be taken: the time was not wrapped, the
        // track is unlocked and the whole next second is free. With a section from 2.5 to 3.5,
        // they are off at 2, because 2 to 3 would run into it.
        m_figure.flipInteractable = EditorTime.Approximately(w, m_currentTime) && !flipAnim.OverlapAnyAnimation(m_currentTime, m_currentTime + kSectionLength) && !locked;
    }

    public override float snapshotLength => kSectionLength;

    public override bool consistentWithTargetStates => flipAnim.PlaybackFlip(m_currentTime, false, out _) == m_figure.flipped;

    public override bool TakeSnapshot(float transitionTime, out float passEndTime)
    {
        passEndTime = 0;
        var t = m_currentTime;
        if (locked || flipAnim.OverlapAnyAnimation(t, t + kSectionLength)) return false;
        passEndTime = flipAnim.TakeSnapshot(t, kSectionLength, m_figure.flipped);
        AddSection(t).SetLength(kSectionLength);
        MarkDirty();
        return true;
    }

    protected override byte[] WritePayload(List<FlipAnimData> list) => SerializeToBytes(list);
    protected override bool ReadPayload(byte[]? bytes, out List<FlipAnimData>? list) => DeserializeFromBytes(bytes, out list);

    public static byte[] SerializeToBytes(List<FlipAnimData> list) => FlipTrackPayload.SerializeToBytes(list);

    public static bool DeserializeFromBytes(byte[]? bytes, out List<FlipAnimData>? list) => FlipTrackPayload.DeserializeFromBytes(bytes, out list);
}

/// <summary>The speech track: sections of the figure's speech text, colour and size.</summary>
public sealed class SpeechAnimationTrackController : SnapshotAnimationTrack<SpeechAnimData>
{
    public SpeechAnimRecorder speechAnim = null!;
    protected override string jsonFailure => "Deserialize json string for SpeechAnimationTrack caught exception.";
    private RagdollSpeechController m_speech = null!;

    protected override void Awake() => speechAnim ??= gameObject.GetComponent<SpeechAnimRecorder>() ?? gameObject.AddComponent<SpeechAnimRecorder>();

    protected override BaseAnimRecorder<SpeechAnimData> recorder => speechAnim;
    public override ECustomAnimatable type => ECustomAnimatable.Speech;
    public override object recorders => speechAnim;

    protected override void Bind(Component target) => m_speech = (RagdollSpeechController)target;

    protected override void Playback()
    {
        var w = WrapTime(m_currentTime);
        var text = speechAnim.PlaybackText(w, "", out var color, out _, out _);
        // Assigning the text filters it again and starts a new moderation round that outdates the
        // one still running. Comparing first avoids that on each time change while the text stays
        // the same.
        if (m_speech.text != (text ?? "")) m_speech.text = text ?? "";
        if (m_speech.color != color) m_speech.color = color;
        m_speech.sizeLevel = 1;
        // Only the current moment has to be free here, since the length depends on the text still
        // to be typed. TakeSnapshot checks the full span, so it can refuse a text that could be
        // typed.
        m_speech.EnableInteraction(EditorTime.Approximately(w, m_currentTime) && speechAnim.FindCurrent(m_currentTime) is null && !locked);
    }

    public override bool consistentWithTargetStates
    {
        get
        {
            var text = speechAnim.PlaybackText(m_currentTime, "", out var color, out var size, out _) ?? "";
            return text == m_speech.text && size == m_speech.sizeLevel && color == m_speech.color;
        }
    }

    /// <summary>As long as the bubble shows the text; an empty text a tenth of a second.</summary>
    public override float snapshotLength => MathF.Max(0.1f, m_speech.textLastDuration);

    public override bool TakeSnapshot(float transitionTime, out float passEndTime)
    {
        passEndTime = 0;
        var t = m_currentTime;
        // Read once, so the overlap test, the recorded entry and the section share one length. A
        // text of 12 characters lasts 12 / 5 + 3 = 5 seconds, as the division drops the remainder.
        var duration = snapshotLength;
        if (locked || speechAnim.OverlapAnyAnimation(t, t + duration)) return false;
        passEndTime = speechAnim.TakeSnapshot(t, duration, m_speech.text, m_speech.color, m_speech.sizeLevel);
        AddSection(t).SetLength(duration);
        MarkDirty();
        return true;
    }

    protected override byte[] WritePayload(List<SpeechAnimData> list) => SerializeToBytes(list);
    protected override bool ReadPayload(byte[]? bytes, out List<SpeechAnimData>? list) => DeserializeFromBytes(bytes, out list);

    public static byte[] SerializeToBytes(List<SpeechAnimData> list) => SpeechTrackPayload.SerializeToBytes(list);

    public static bool DeserializeFromBytes(byte[]? bytes, out List<SpeechAnimData>? list) => SpeechTrackPayload.DeserializeFromBytes(bytes, out list);
}

/// <summary>The text form of a track's sections: an object whose member "d" is the list.</summary>
internal sealed class SectionsJson<T> where T : DiscreteTimeSpan
{
    /// <summary>
    /// Starts as an empty list, so an object without "d" reads as no sections, while an explicit
    /// null is refused.
    /// </summary>
    public List<T>? d = new();

    /// <summary>The sections of a text; a text that does not read (or holds no list) is logged with the track's line and gives none.</summary>
    public static bool TryRead(string json, System.Text.Json.JsonSerializerOptions options, string failure, out List<T>? list)
    {
        list = null;
        try
        {
            // If this throws, the list stays null and takes the same failure path as a text
            // holding no list.
            list = System.Text.Json.JsonSerializer.Deserialize<SectionsJson<T>>(json, options)?.d;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException)
        {
        }
        if (AllRead(list)) return true;
        // The list may be filled but hold a bad entry; it is dropped so the caller never gets part
        // of a track.
        list = null;
        Debug.LogError(failure);
        return false;
    }

    /// <summary>
    /// Whether a list read from a text holds only sections the binary payload would give: an entry that is
    /// null or a rate of no ticks a second does not read (the binary reader refuses both). An angle section's
    /// missing keys are no keys, as a nil array is there.
    /// </summary>
    public static bool AllRead(List<T>? list)
    {
        if (list is null) return false;
        foreach (var s in list)
        {
            // One bad entry refuses the whole list, while an empty list passes.
            if (s is null || s.d <= 0) return false;
            // This changes the entry itself, so code that later walks the keys of an accepted list
            // meets an empty array instead of null.
            if (s is AngleAnimData angle) angle.k ??= System.Array.Empty<KeyData>();
        }
        return true;
    }
}
