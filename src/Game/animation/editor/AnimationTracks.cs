/*
 * Models the timeline of the animation editor: a track owns bars inserted in order of start time,
 * and each bar draws one section as a fraction of the timeline's width. Derived tracks supply
 * recording, trimming, serialising and endTime, while the base class keeps the bars, the border
 * mode and the selection searches. Taps on a bar or on the track's area end in SelectAnimation of
 * the IAnimationSelectionHost. InitializeBase has to come before bars are added, because each bar
 * takes over the timeline length held at that moment. Marking a track dirty also refits its border
 * marker to the current endTime.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.animation;

/// <summary>What a track does with times beyond the end of its last section while the editor scrubs or plays.</summary>
public enum ECustomAnimBorder
{
    Stop = 0,
    Repeat = 1,
    Mirror = 2,
}

/// <summary>The selection of the editing screen, which tracks and bars ask for.</summary>
public interface IAnimationSelectionHost
{
    /// <summary>
    /// Tapped bars pass themselves with toggle true, and the search at the cursor passes its bar
    /// with toggle false. Only a tap on a track without bars passes a null section, and then the
    /// track itself comes as the third argument.
    /// </summary>
    void SelectAnimation(AnimationSectionUIController? section, bool toggle, IAnimationTrack? track);
}

/// <summary>One track of the editor's timeline: a part of the figure and its recorded sections.</summary>
public interface IAnimationTrack
{
    ECustomAnimatable type { get; }
    float currentTime { get; set; }
    ECustomAnimBorder border { get; set; }
    bool locked { get; set; }
    bool allowPlayback { get; set; }
    float endTime { get; }
    bool highlighted { get; set; }
    bool consistentWithTargetStates { get; }
    bool dirty { get; }
    void ClearDirty();
    void Initialize(ECustomAnimatable type, float totalLength, Component target, float currentTime, IAnimationSelectionHost parentUI);
    bool TryStartRecording();
    float StopRecording();
    bool TakeSnapshot(float transitionTime, out float passEndTime);
    void SelectSectionOnCurrentTime(AnimationSectionUIController? hint);
    void DeleteAnimSection(AnimationSectionUIController section);
    void TrimHeadBasedOnCurrentTime(AnimationSectionUIController section);
    void TrimTailBasedOnCurrentTime(AnimationSectionUIController section);
    string SerializeToJsonString();
    bool DeserializeFromJsonString(string json);
    byte[] SerializeToBytes();
    bool DeserializeFromBytes(byte[]? bytes);
    float MoveTimeBeforeStart(float time);
    float MoveTimeAfterEnd(float time);
    AnimationSectionUIController? GetCurr(float time);
    AnimationSectionUIController? GetPrev(AnimationSectionUIController? section);
    AnimationSectionUIController? GetNext(AnimationSectionUIController? section);
    /// <summary>The recorders the playback reads: one angle recorder, a pair of them, or the facing or speech recorder.</summary>
    object recorders { get; }
    GameObject gameObject { get; }
}

/// <summary>Time comparisons of the editor.</summary>
public static class EditorTime
{
    public const float kTick = 1f / 60;

    /// <summary>
    /// The tolerance is relative: near 10 it is about 0.00001. The tiny float.Epsilon term keeps
    /// the strict comparison true for 0 against 0, so a comparison with 0 is in practice exact.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8 * float.Epsilon);

    /// <summary>
    /// Floor also brings negative times into range: with length 3, a time of 7 gives 1 and -1 gives
    /// 2. A time equal to the length gives 0. The length must not be 0.
    /// </summary>
    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0, length);

    /// <summary>
    /// Runs forward and then back over twice the length: with length 3, a time of 4 gives 3 - |4 -
    /// 3| = 2, and 7 gives 3 - |1 - 3| = 1.
    /// </summary>
    public static float PingPong(float t, float length) => length - MathF.Abs(Repeat(t, length * 2) - length);
}

/// <summary>One bar of a track: a section's span over the timeline, selectable by a tap.</summary>
public sealed class AnimationSectionUIController : Component, IPointerClickHandler
{
    public Image highlightableImage = null!;
    public Color highlightColor = new(1f, 0.85f, 0.3f, 1f);

    private RectTransform m_rect = null!;
    private float m_totalLength = 10;
    private float m_start, m_length;
    private IAnimationTrack? m_track;
    private Color m_normalColor;
    private bool m_highlighted;

    public readonly EngineEvent<AnimationSectionUIController> clickedEvent = new();

    protected override void Awake()
    {
        m_rect = GetComponent<RectTransform>()!;
        highlightableImage ??= GetComponent<Image>()!;
        // Highlight(false) returns to this colour, so it has to be read before the first
        // highlight.
        m_normalColor = highlightableImage != null ? highlightableImage.color : Color.white;
    }

    /// <summary>
    /// Leaves the length as it was, so callers follow it with SetLength.
    /// </summary>
    public void Initialize(float start, float totalLength, IAnimationTrack track)
    {
        m_totalLength = totalLength;
        m_track = track;
        m_start = start;
        Apply();
    }

    public float start => m_start;
    public float length => m_length;
    public float end => m_start + m_length;
    public IAnimationTrack? track => m_track;
    public bool highlighted => m_highlighted;

    public void SetLength(float length)
    {
        m_length = length;
        Apply();
    }

    /// <summary>Moves the start, keeping the end.</summary>
    public void ResetStart(float start)
    {
        // The length must change before m_start is overwritten. A bar from 2 to 5 reset to 4 gets
        // length 3 - (4 - 2) = 1 and still ends at 5. A start beyond the end makes the length
        // negative, which Apply draws as zero width.
        m_length -= start - m_start;
        m_start = start;
        Apply();
    }

    public void Highlight(bool enable)
    {
        m_highlighted = enable;
        if (highlightableImage != null) highlightableImage.color = enable ? highlightColor : m_normalColor;
    }

    public void OnPointerClick(PointerEventData e) => clickedEvent.Invoke(this);

    /// <summary>
    /// The bar spans its fraction of the parent's width, so it follows the parent as it is laid out. A section
    /// may run on past the timeline's end (a long speech said late); only its part on the timeline is drawn.
    /// </summary>
    private void Apply()
    {
        // Without a rect there is nothing to lay out, and a total length of 0 would divide by
        // zero. The start and length stay stored, and the next Apply uses them.
        if (m_rect == null || m_totalLength <= 0) return;
        var a = Math.Clamp(m_start / m_totalLength, 0, 1);
        // With a timeline of 10, a bar at 8 of length 5 spans 0.8 to 1, not 1.3. Using a as the
        // lower bound keeps the right edge from passing left of the left one, and a itself is at
        // most 1, as Math.Clamp needs.
        var b = Math.Clamp((m_start + MathF.Max(0, m_length)) / m_totalLength, a, 1);
        m_rect.anchorMin = new Vector2(a, m_rect.anchorMin.Y);
        m_rect.anchorMax = new Vector2(b, m_rect.anchorMax.Y);
        // With no extra width and no offset, the anchors alone decide the horizontal span; the
        // vertical layout of the template is kept.
        m_rect.sizeDelta = new Vector2(0, m_rect.sizeDelta.Y);
        m_rect.anchoredPosition = new Vector2(0, m_rect.anchoredPosition.Y);
    }
}

/// <summary>What every track of the timeline shares: its bars, lock, highlight, border mode and taps.</summary>
public abstract class BaseAnimationTrack : Component, IAnimationTrack, IPointerClickHandler
{
    public GameObject? lockImage;
    public AnimationSectionUIController sectionTemplate = null!;
    public AnimationSectionUIController? repeatMarkerTemplate, mirrorMarkerTemplate;
    public RectTransform sectionRoot = null!;
    public GameObject? highlighter;

    protected float m_totalLength = 10;
    protected readonly List<AnimationSectionUIController> m_sections = new();
    protected IAnimationSelectionHost? m_parentUI;
    /// <summary>
    /// Locked and highlighted start as true so that the false values set by InitializeBase pass the
    /// setters' equality checks and really switch off the lock image and the highlighter.
    /// </summary>
    private bool m_dirty, m_locked = true, m_highlighted = true, m_allowPlayback = true;
    private ECustomAnimBorder m_border = ECustomAnimBorder.Stop;
    /// <summary>
    /// Kept out of m_sections, so the searches, GetPrev and GetNext never meet the marker.
    /// </summary>
    private AnimationSectionUIController? m_borderSection;

    public readonly EngineEvent<bool> highlightChangedEvent = new();

    /// <summary>Bars drawn in reverse time order (earlier bars over later ones).</summary>
    protected virtual bool reverseDrawOrder => false;

    public IReadOnlyList<AnimationSectionUIController> sections => m_sections;
    public AnimationSectionUIController? borderSection => m_borderSection;

    public abstract ECustomAnimatable type { get; }
    public abstract float currentTime { get; set; }
    public abstract float endTime { get; }
    public abstract bool consistentWithTargetStates { get; }
    public abstract object recorders { get; }
    public abstract void Initialize(ECustomAnimatable type, float totalLength, Component target, float currentTime, IAnimationSelectionHost parentUI);
    public abstract bool TryStartRecording();
    public abstract float StopRecording();
    public abstract bool TakeSnapshot(float transitionTime, out float passEndTime);
    /// <summary>Seconds from the cursor on that a separate snapshot fills; it is refused where they meet a section.</summary>
    public abstract float snapshotLength { get; }
    public abstract void DeleteAnimSection(AnimationSectionUIController section);
    public abstract void TrimHeadBasedOnCurrentTime(AnimationSectionUIController section);
    public abstract void TrimTailBasedOnCurrentTime(AnimationSectionUIController section);
    public abstract string SerializeToJsonString();
    public abstract bool DeserializeFromJsonString(string json);
    public abstract byte[] SerializeToBytes();
    public abstract bool DeserializeFromBytes(byte[]? bytes);
    public abstract float MoveTimeBeforeStart(float time);
    public abstract float MoveTimeAfterEnd(float time);

    public ECustomAnimBorder border
    {
        get => m_border;
        set
        {
            if (value == m_border) return;
            m_border = value;
            // The marker belongs to one mode, so a change destroys the old one. Stop, or a mode
            // whose template is missing, leaves the track without a marker.
            if (m_borderSection != null) Destroy(m_borderSection.gameObject);
            m_borderSection = null;
            var template = value switch { ECustomAnimBorder.Repeat => repeatMarkerTemplate, ECustomAnimBorder.Mirror => mirrorMarkerTemplate, _ => null };
            if (template != null)
            {
                var marker = Instantiate(template.gameObject, sectionRoot.transform, false).GetComponent<AnimationSectionUIController>()!;
                marker.gameObject.SetActive(true);
                var end = endTime;
                marker.Initialize(end, m_totalLength, this);
                marker.SetLength(m_totalLength - end);
                // The marker is no section, so a tap on it selects the bar nearest to endTime,
                // looked up at the time of the tap.
                marker.clickedEvent.AddListener(_ => m_parentUI?.SelectAnimation(FindClosestSection(null, endTime, false), true, null));
                m_borderSection = marker;
            }
            dirty = true;
        }
    }

    /// <summary>
    /// Stores the flag and shows the lock image only; taps do not consult it, so a locked track can
    /// still be selected.
    /// </summary>
    public bool locked
    {
        get => m_locked;
        set
        {
            if (value == m_locked) return;
            m_locked = value;
            lockImage?.SetActive(value);
        }
    }

    public bool highlighted
    {
        get => m_highlighted;
        set
        {
            if (value == m_highlighted) return;
            m_highlighted = value;
            highlighter?.SetActive(value);
            highlightChangedEvent.Invoke(value);
        }
    }

    public bool allowPlayback { get => m_allowPlayback; set => m_allowPlayback = value; }

    public bool dirty
    {
        get => m_dirty;
        protected set
        {
            m_dirty = value;
            // Runs at each true, even if the track was dirty already, because endTime may have
            // moved again. The marker then fills the timeline from the new end to m_totalLength.
            if (value && m_borderSection != null)
            {
                var end = endTime;
                m_borderSection.ResetStart(end);
                m_borderSection.SetLength(m_totalLength - end);
            }
        }
    }

    public void ClearDirty() => m_dirty = false;

    /// <summary>The time at which the track's content is read under its border mode.</summary>
    public virtual float WrapTime(float time)
    {
        var end = endTime;
        // An end of 0 would make Repeat and PingPong divide by zero. With an end of 4, a time of 5
        // reads at 1 under Repeat, at 3 under Mirror and stays 5 under Stop.
        if (EditorTime.Approximately(end, 0)) return time;
        return m_border switch
        {
            ECustomAnimBorder.Repeat => EditorTime.Repeat(time, end),
            ECustomAnimBorder.Mirror => EditorTime.PingPong(time, end),
            _ => time,
        };
    }

    /// <summary>A new bar of length 0 at the time, after the bars of an equal start.</summary>
    public virtual AnimationSectionUIController AddSection(float timeOffset)
    {
        var bar = Instantiate(sectionTemplate.gameObject, sectionRoot.transform, false).GetComponent<AnimationSectionUIController>()!;
        bar.gameObject.SetActive(true);
        bar.Initialize(timeOffset, m_totalLength, this);
        bar.SetLength(0);
        bar.clickedEvent.AddListener(b => m_parentUI?.SelectAnimation(b, true, null));
        // Looks for the first bar that starts strictly later, so with starts 0, 2, 2 and 5 a new
        // bar at 2 goes to index 3. With none later it goes to the end.
        var i = m_sections.FindIndex(s => s.start > timeOffset);
        if (i < 0) i = m_sections.Count;
        m_sections.Insert(i, bar);
        RedrawOrder();
        return bar;
    }

    /// <summary>Removes a bar from the list and destroys it.</summary>
    protected void RemoveSectionAt(int index)
    {
        var bar = m_sections[index];
        m_sections.RemoveAt(index);
        Destroy(bar.gameObject);
        // An empty track has nothing to repeat or mirror. This marks the track dirty only if the
        // mode changes, so removing a bar does not by itself set dirty.
        if (m_sections.Count == 0) border = ECustomAnimBorder.Stop;
    }

    private void RedrawOrder()
    {
        // Sibling order decides what is drawn on top. Of three bars in reverse order, the earliest
        // gets index 2 and so lies over the others.
        for (var i = 0; i < m_sections.Count; i++)
            m_sections[i].transform.SetSiblingIndex(reverseDrawOrder ? m_sections.Count - 1 - i : i);
        m_borderSection?.transform.SetAsLastSibling();
    }

    public int FindSectionIndex(AnimationSectionUIController? section) => section is null ? -1 : m_sections.IndexOf(section);

    public AnimationSectionUIController? FindClosestSection(AnimationSectionUIController? hint, float time, bool exactOverlap)
    {
        // A hint that covers the time wins over other bars there, which keeps a selection stable
        // where bars overlap or touch. A hint from another track is ignored.
        if (hint != null && FindSectionIndex(hint) >= 0 && hint.start <= time && time <= hint.start + hint.length) return hint;
        AnimationSectionUIController? best = null;
        var bestDist = float.PositiveInfinity;
        foreach (var s in m_sections)
        {
            // A bar covering the time, ends included, scores -1 and stops the search; others score
            // the distance to their nearer end. For bars 1 to 2 and 5 to 6, a time of 3 gives 1
            // and 2, so the first is chosen. On a tie the earlier bar in the list stays.
            float dist = s.start <= time && time <= s.end ? -1 : MathF.Min(MathF.Abs(time - s.start), MathF.Abs(time - s.end));
            if (dist < bestDist) { best = s; bestDist = dist; }
            if (dist < 0) break;
        }
        // Here only a covering bar counts, so the time 3 in a gap gives null. Without exactOverlap
        // the result is null only when there are no bars.
        if (exactOverlap && bestDist >= 0) return null;
        return best;
    }

    public void SelectSectionOnCurrentTime(AnimationSectionUIController? hint)
    {
        if (FindClosestSection(hint, currentTime, true) is { } bar) m_parentUI?.SelectAnimation(bar, false, null);
    }

    /// <summary>
    /// Gives null where MoveTimeBeforeStart leaves the time as it is. Otherwise it takes the
    /// nearest bar, which need not cover the time.
    /// </summary>
    public AnimationSectionUIController? GetCurr(float time)
        => EditorTime.Approximately(MoveTimeBeforeStart(time), time) ? null : FindClosestSection(null, time, false);

    public AnimationSectionUIController? GetPrev(AnimationSectionUIController? section)
    {
        // Null stands for the position past either end, so stepping back from it gives the last
        // bar, and GetNext gives the first. Feeding each result back in therefore cycles through
        // the bars. A section that is not on this track gives null.
        if (section is null) return m_sections.Count > 0 ? m_sections[^1] : null;
        var i = FindSectionIndex(section);
        return i > 0 ? m_sections[i - 1] : null;
    }

    public AnimationSectionUIController? GetNext(AnimationSectionUIController? section)
    {
        if (section is null) return m_sections.Count > 0 ? m_sections[0] : null;
        var i = FindSectionIndex(section);
        return i >= 0 && i + 1 < m_sections.Count ? m_sections[i + 1] : null;
    }

    /// <summary>A tap on the track's area selects the nearest bar, or the track itself when it has none.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!sectionRoot.ScreenPointToLocal(e.position, out var local)) return;
        var r = sectionRoot.rect;
        // Measures from the rect's left edge: with xMin -200, width 400 and a timeline of 10, a
        // local X of 0 is time 5. A track not yet laid out has width 0 and counts as time 0.
        var time = r.width > 0 ? (local.X - r.xMin) / r.width * m_totalLength : 0;
        TapAt(time);
    }

    /// <summary>A tap at a time of the timeline.</summary>
    public void TapAt(float time)
    {
        // The nearest bar is taken however far away it is, so the track itself is selected only
        // when it has no bars.
        if (FindClosestSection(null, time, false) is { } bar) m_parentUI?.SelectAnimation(bar, true, null);
        else m_parentUI?.SelectAnimation(null, true, this);
    }

    /// <summary>The common part of initialising: length, screen, border, unlocked, no highlight.</summary>
    protected void InitializeBase(float totalLength, IAnimationSelectionHost parentUI)
    {
        m_totalLength = totalLength;
        m_parentUI = parentUI;
        // Goes through the setter, so on a repeated initialisation a marker left from before is
        // destroyed and the track becomes dirty.
        border = ECustomAnimBorder.Stop;
        locked = false;
        highlighted = false;
    }

    protected void MarkDirty() => dirty = true;
}
