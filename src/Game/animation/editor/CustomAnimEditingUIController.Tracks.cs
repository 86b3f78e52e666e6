/*
 * Runs the editor's timeline: it builds a row for each animated part, moves data between the rows
 * and a saved pack, and handles recording, snapshots, selection and saving. The time cursor is the
 * hub: a change of its value reaches OnTimeChanged, which hands the time to the tracks and
 * refreshes the buttons. Update moves the cursor while the clock runs. In simple mode a user's
 * change goes straight through Snapshot and a save; in the full editor, changed poses stay in
 * dirty tracks until one. m_ragdoll and m_selector must be set first.
 */
using System.Collections;
using Engine;
using Game.core;
using Engine.UI;

namespace Game.animation;

public sealed partial class CustomAnimEditingUIController
{
    public void ResetAllTracks()
    {
        // The old selection lets go first: its part of the figure loses its red and the track's panel closes.
        SelectAnimation(null, false, null);
        // Emptied before the adds below, because TryAddAnimTrack returns an existing track of the
        // same type and would build no new row.
        m_tracks.Clear();
        for (var i = trackRoot.transform.childCount - 1; i >= 0; i--)
        {
            var row = trackRoot.transform.GetChild(i).gameObject;
            // Detached at once, so the old row no longer counts among trackRoot's children,
            // whenever Destroy takes effect.
            row.transform.SetParent(null, false);
            Destroy(row);
        }
        TryAddAnimTrack(ECustomAnimatable.Head, headAnimationTrackTemplate, m_ragdoll.head);
        TryAddAnimTrack(ECustomAnimatable.Body, bodyAnimationTrackTemplate, m_ragdoll.body);
        TryAddAnimTrack(ECustomAnimatable.LeftArm, limbAnimationTrackTemplate, m_ragdoll.leftArm);
        TryAddAnimTrack(ECustomAnimatable.RightArm, limbAnimationTrackTemplate, m_ragdoll.rightArm);
        TryAddAnimTrack(ECustomAnimatable.LeftLeg, limbAnimationTrackTemplate, m_ragdoll.leftLeg);
        TryAddAnimTrack(ECustomAnimatable.RightLeg, limbAnimationTrackTemplate, m_ragdoll.rightLeg);
        // Simple mode starts without a facing row; ResetStates or OnFlipStateChange adds one when
        // a pack or a flip needs it.
        if (!simpleMode) TryAddAnimTrack(ECustomAnimatable.Flip, flipAnimationTrackTemplate, m_ragdoll);
        TryAddAnimTrack(ECustomAnimatable.Speech, speechAnimationTrackTemplate, m_ragdoll.speechCtrl);
    }

    /// <summary>
    /// Keeps one track per type: a later call with the same type returns the first track and
    /// ignores template and target, so the press and flip handlers can call it each time. A new
    /// track is given the cursor's present time, to start in step with the others.
    /// </summary>
    public IAnimationTrack TryAddAnimTrack(ECustomAnimatable type, BaseAnimationTrack template, Component target)
    {
        if (m_tracks.FirstOrDefault(t => t.type == type) is { } existing) return existing;
        var row = Instantiate(template.gameObject, trackRoot.transform, false);
        row.SetActive(true);
        var track = row.GetComponent<BaseAnimationTrack>()!;
        TrackTemplate.Label(track, type);
        track.Initialize(type, totalLength, target, timeCursor.value, this);
        track.allowPlayback = true;
        m_tracks.Add(track);
        return track;
    }

    private void OnRefreshStatesFromSelected()
    {
        if (m_selector.selectedValid && m_selector.GetSelectedDataPack(out var pack, out _)) ResetStates(pack!);
        else ResetAllTracks();
        AutoForwardTime(false);
        timeCursor.value = 0;
        timeCursor.value = CalculateGlobalPassEndTime();
        m_ragdoll.StopAnimationForCharacter();
        // Applied again a frame later by a direct call, so the tracks get the time even where the
        // slider reported no change.
        DeferredCall(1, () => OnTimeChanged(timeCursor.value));
    }

    /// <summary>
    /// Loads a pack over fresh rows; a track type missing from the pack keeps the new row
    /// ResetAllTracks gave it.
    /// </summary>
    public void ResetStates(CustomAnimData.AnimDataPack pack)
    {
        ResetAllTracks();
        m_animationKind = pack.kind;
        m_ragdoll.animationKind = pack.kind;
        foreach (var data in pack.tracks)
        {
            // Values outside 0 to 7 are skipped, so one unknown entry does not stop the rest from
            // loading.
            if ((int)data.t < 0 || (int)data.t > 7) continue;
            IAnimationTrack? track = data.t switch
            {
                ECustomAnimatable.Flip when simpleMode => TryAddAnimTrack(data.t, flipAnimationTrackTemplate, m_ragdoll),
                _ => m_tracks.FirstOrDefault(t => t.type == data.t),
            };
            track?.DeserializeFromBytes(data.d);
        }
    }

    public CustomAnimData.AnimDataPack ExtractStates()
    {
        var pack = new CustomAnimData.AnimDataPack { kind = m_animationKind };
        foreach (var t in m_tracks) pack.tracks.Add(new CustomAnimData.TrackData(t.type, t.SerializeToBytes()));
        return pack;
    }

    /// <summary>
    /// Takes the latest end among the tracks, then passes it through each track's MoveTimeAfterEnd,
    /// one answer feeding the next. Ends of 1, 3 and 2 start the chain at 3; no tracks give 0.
    /// </summary>
    public float CalculateGlobalPassEndTime()
    {
        var time = m_tracks.Count == 0 ? 0 : m_tracks.Max(t => t.endTime);
        foreach (var t in m_tracks) time = t.MoveTimeAfterEnd(time);
        return time;
    }

    private float globalEndTime => m_tracks.Count == 0 ? 0 : m_tracks.Max(t => t.endTime);

    /// <summary>
    /// Starts or stops the clock. A start stores the clock reading and the cursor, from which
    /// Update computes the position; -1 marks it stopped, which timeRunning reads.
    /// </summary>
    public void AutoForwardTime(bool run)
    {
        if (run)
        {
            m_startMovingTime = Time.unscaledTime;
            m_savedCursorTime = timeCursor.value;
            SelectAnimation(null, false, null);
        }
        else m_startMovingTime = -1;
        UpdateButtonStates();
    }

    protected override void Update()
    {
        if (m_startMovingTime < 0) return;
        // Computed from the start and not added up frame by frame, so rounding errors do not
        // gather: started at cursor 2.5 and clock 100, a frame at clock 101.2 gives 3.7.
        timeCursor.value = m_savedCursorTime + (Time.unscaledTime - m_startMovingTime);
        // A held part keeps the clock going past the last section, since its recording may reach
        // beyond it. With nothing held, Play pressed at or after the last end returns to 0 on the
        // next update.
        if (timeCursor.value >= globalEndTime && m_pressRefCount <= 0)
        {
            AutoForwardTime(false);
            timeCursor.value = 0;
        }
    }

    private void OnTimeChanged(float time)
    {
        foreach (var t in m_tracks) t.currentTime = time;
        if (!timeRunning && m_selectedSection?.track is { } track) track.SelectSectionOnCurrentTime(m_selectedSection);
        UpdateButtonStates();
    }

    private void OnPlay()
    {
        if (simpleMode)
        {
            m_ragdoll.PlayAnimationForCharacter(m_tracks, m_animationKind);
            return;
        }
        AutoForwardTime(!timeRunning);
    }

    private void OnRecordMode()
    {
        m_snapshotMode = !m_snapshotMode;
        if (m_snapshotMode) AutoForwardTime(false);
        UpdateButtonStates();
    }

    /// <summary>
    /// Selects a section together with its track; the track argument counts only where section is
    /// null. The section already selected is dropped along with its track if toggle is set, and
    /// otherwise stays as it is.
    /// </summary>
    public void SelectAnimation(AnimationSectionUIController? section, bool toggle, IAnimationTrack? track)
    {
        if (section == m_selectedSection)
        {
            if (toggle && m_selectedSection != null) SelectAnimation(null, true, null);   // a second tap deselects
            else if (section is null) SelectTrack(track, toggle);
            return;
        }
        m_selectedSection?.Highlight(false);
        m_selectedSection = section;
        if (section is null)
        {
            SelectTrack(track, toggle);
            return;
        }
        section.Highlight(true);
        if (toggle) SelectTrack(null, false);
        SelectTrack(section.track, false);
    }

    /// <summary>
    /// Null, or the selected track with toggle, leaves no track selected and hides the panel of
    /// track buttons; a different track replaces the old one whatever toggle is.
    /// </summary>
    private void SelectTrack(IAnimationTrack? track, bool toggle)
    {
        if (track == m_selectedTrack && track is not null && !toggle)
        {
            UpdateButtonStates();
            return;
        }
        var next = track == m_selectedTrack || track is null ? null : track;
        if (m_selectedTrack is { } old) old.highlighted = false;
        m_selectedTrack = next;
        if (next is not null) next.highlighted = true;
        trackSpecificsRoot.gameObject.SetActive(m_selectedTrack is not null);
        UpdateButtonStates();
    }

    public void UpdateButtonStates()
    {
        var s = m_selectedSection;
        var unlocked = s?.track is { locked: false };
        var cursor = timeCursor.value;
        deleteSelectedButton.interactable = borderTypeButton.interactable = s != null && unlocked;
        // The cursor must be strictly inside the section: for one from 1 to 3, a cursor at 2
        // allows a trim, while at 1 or 3 there is nothing to cut off on one side.
        trimSelectedHeadButton.interactable = trimSelectedTailButton.interactable = s != null && unlocked && s.start < cursor && cursor < s.end;
        moveToSelectedEndButton.interactable = moveToSelectedStartButton.interactable = s != null;
        lockTrackButton.interactable = s != null || m_selectedTrack != null;
        playButton.interactable = resetTimeButton.interactable = recordModeButton.interactable = true;
        // A snapshot in record mode does nothing, so the button reads inert there rather than seeming to take the pose.
        snapshotButton.interactable = m_snapshotMode;
        backwardTimeButton.interactable = cursor > 0 && !EditorTime.Approximately(cursor, 0);
        forwardTimeButton.interactable = cursor < totalLength && !EditorTime.Approximately(cursor, totalLength);
        saveButton.interactable = m_tracks.Any(t => t.dirty);
        switchToJumpButton.gameObject.SetActive(m_animationKind == ECustomAnimKind.Normal);
        switchToStandButton.gameObject.SetActive(m_animationKind == ECustomAnimKind.Jump);
        if (recordModeButton.GetComponentInChildren<Text>() is { } label) label.text = CultureManager.Tr.ui(m_snapshotMode ? "Snapshot mode" : "Record mode");
        if (playButton.GetComponentInChildren<Text>() is { } play) play.text = CultureManager.Tr.ui(timeRunning ? "Stop" : "Play");
    }

    private void OnDeleteSelected()
    {
        if (m_selectedSection?.track is not { } track) return;
        var neighbour = track.GetNext(m_selectedSection) ?? track.GetPrev(m_selectedSection);
        var section = m_selectedSection;
        // Cleared before the deletion, so SelectAnimation below does not touch the deleted
        // section. With no neighbour it finds null equal to null and keeps the track selected.
        m_selectedSection = null;
        section.Highlight(false);
        track.DeleteAnimSection(section);
        SelectAnimation(neighbour, false, m_selectedTrack);
        OnTimeChanged(timeCursor.value);
    }

    /// <summary>
    /// Goes to the selected section's end, or onward when the cursor already stands there. With
    /// sections 1 to 2 and 3 to 5, the first selected and the cursor at 2, a press selects the
    /// second and goes to 5.
    /// </summary>
    private void OnMoveToEnd()
    {
        if (m_selectedSection?.track is not { } track) return;
        if (EditorTime.Approximately(timeCursor.value, m_selectedSection.end))
        {
            if (track.GetNext(m_selectedSection) is { } next)
            {
                SelectAnimation(next, false, null);
                timeCursor.value = next.end;
            }
            else timeCursor.value = track.MoveTimeAfterEnd(m_selectedSection.end);
        }
        else timeCursor.value = m_selectedSection.end;
        OnTimeChanged(timeCursor.value);
    }

    private void OnMoveToStart()
    {
        if (m_selectedSection?.track is not { } track) return;
        if (EditorTime.Approximately(timeCursor.value, m_selectedSection.start))
        {
            if (track.GetPrev(m_selectedSection) is { } prev)
            {
                SelectAnimation(prev, false, null);
                timeCursor.value = prev.start;
            }
            else timeCursor.value = track.MoveTimeBeforeStart(m_selectedSection.start);
        }
        else timeCursor.value = m_selectedSection.start;
        OnTimeChanged(timeCursor.value);
    }

    private void OnBorderType()
    {
        if (m_selectedSection?.track is not { } track) return;
        // The border belongs to the track, so the change is not limited to the selected section.
        // Presses go from Stop to Mirror to Repeat and back to Stop.
        track.border = track.border switch { ECustomAnimBorder.Stop => ECustomAnimBorder.Mirror, ECustomAnimBorder.Mirror => ECustomAnimBorder.Repeat, _ => ECustomAnimBorder.Stop };
        OnTimeChanged(timeCursor.value);
    }

    private void OnPartPressChange(ECustomAnimatable type, BaseAnimationTrack template, Component part, bool pressed)
    {
        var track = TryAddAnimTrack(type, template, part);
        if (!simpleMode && !m_snapshotMode)
        {
            if (pressed)
            {
                if (track.TryStartRecording() && m_pressRefCount <= 0) AutoForwardTime(true);
                // Counted even where the track refused to record, because the release takes one
                // off in either case. Holding the head and an arm gives 2; releasing one leaves 1,
                // and the clock runs on.
                m_pressRefCount++;
            }
            else
            {
                m_pressRefCount--;
                var t = track.StopRecording();
                if (m_pressRefCount <= 0)
                {
                    m_pressRefCount = 0;
                    AutoForwardTime(false);
                    timeCursor.value = t;
                }
            }
        }
        else if (simpleMode)
        {
            // With the Normal kind, pressing one leg straightens the other and blocks it until the
            // release, so one leg is moved at a time.
            if (m_animationKind == ECustomAnimKind.Normal && part is RagdollLimbController leg && (leg == m_ragdoll.leftLeg || leg == m_ragdoll.rightLeg))
            {
                var other = leg == m_ragdoll.leftLeg ? m_ragdoll.rightLeg : m_ragdoll.leftLeg;
                if (pressed && !other.pressed)
                {
                    other.Straighten();
                    other.EnableInteraction(false);
                }
                else if (!pressed) other.EnableInteraction(true);
            }
            if (!pressed)
            {
                Snapshot();
                DoSaveChangesAndProceed(null);
            }
        }
        UpdateButtonStates();
    }

    public void Snapshot()
    {
        if (simpleMode) m_ragdoll.StopAnimationForCharacter();
        if (!m_snapshotMode) return;
        if (!simpleMode)
        {
            TakeSeparateSnapshots();
            return;
        }
        // Playback is held off before the cursor moves, or the tracks would pose the figure for
        // the new time and the user's pose would be lost before it is taken.
        foreach (var t in m_tracks) t.allowPlayback = false;
        timeCursor.value = m_animationKind == ECustomAnimKind.Normal ? kSimpleTransitionTime : 0;
        var latest = timeCursor.value;
        foreach (var t in m_tracks)
        {
            if (t.GetCurr(timeCursor.value) is { } old) t.DeleteAnimSection(old);
            t.TakeSnapshot(m_animationKind == ECustomAnimKind.Normal ? kSimpleTransitionTime : -1, out var pass);
            t.allowPlayback = true;
            // The cursor ends at the latest time the tracks reported; playback is on again by
            // then, so the figure can follow them.
            latest = MathF.Max(latest, pass);
        }
        timeCursor.value = latest;
    }

    private void OnFlipStateChange(bool flipped, bool userInput)
    {
        var track = TryAddAnimTrack(ECustomAnimatable.Flip, flipAnimationTrackTemplate, m_ragdoll);
        // A flip is not held like a part, so recording starts and stops at once. A flip with
        // userInput false records nothing.
        if (!m_snapshotMode && userInput && track.TryStartRecording()) timeCursor.value = track.StopRecording();
        UpdateButtonStates();
        if (simpleMode && userInput) { Snapshot(); DoSaveChangesAndProceed(null); }
    }

    private void OnRagdollSpeechChanged(string text, bool userInput)
    {
        UpdateButtonStates();
        if (simpleMode && userInput) { Snapshot(); DoSaveChangesAndProceed(null); }
    }

    private void OnColorOptionChanged(int index)
    {
        if (index < 0 || index >= colorOptions.Count || colorOptions[index] == m_ragdoll.speechCtrl.color) return;
        m_ragdoll.speechCtrl.color = colorOptions[index];
        if (simpleMode) { Snapshot(); DoSaveChangesAndProceed(null); }
    }

    /// <summary>
    /// Shows the option nearest to the figure's colour by squared distance in red, green and blue;
    /// alpha does not count, and a tie keeps the earlier option. A grey of 0.2 per channel is 0.12
    /// from black and 1.92 from white.
    /// </summary>
    private void OnTextColorChanged(Color color)
    {
        var best = 0;
        var bestDist = float.PositiveInfinity;
        for (var i = 0; i < colorOptions.Count; i++)
        {
            var c = colorOptions[i];
            var d = (c.r - color.r) * (c.r - color.r) + (c.g - color.g) * (c.g - color.g) + (c.b - color.b) * (c.b - color.b);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        // Set without notice, since OnColorOptionChanged would write the nearest option over the
        // figure's real colour.
        textColorDropdown.SetValueWithoutNotify(best);
    }

    private void SwitchKind(ECustomAnimKind kind)
    {
        if (kind == m_animationKind) return;
        var speech = m_ragdoll.speechCtrl;
        // Read before ResetStates, because the new tracks may play their own speech onto the
        // figure.
        var (text, color, size) = (speech.text, speech.color, speech.sizeLevel);
        ResetStates(kind == ECustomAnimKind.Normal ? new CustomAnimData.AnimDataPack { kind = ECustomAnimKind.Normal } : CustomAnimManager.singleton.defaultJumpState);
        timeCursor.value = CalculateGlobalPassEndTime();
        speech.text = text;
        speech.color = color;
        speech.sizeLevel = size;
        Snapshot();
        DoSaveChangesAndProceed(null);
    }

    public void DoSaveChangesAndProceed(Action? next)
    {
        // The file is named by the speech at the cursor; where the figure says nothing it keeps its name.
        var speech = m_ragdoll.speechCtrl.text;
        m_selector.SetSelectedDataPack(ExtractStates(), speech.Length > 0 ? speech : null);
        foreach (var t in m_tracks) t.ClearDirty();
        // Saves also follow a speech, facing, colour or kind change, whose handlers updated the buttons before.
        UpdateButtonStates();
        next?.Invoke();
    }

    public void TrySaveChangedStatesAndProceed(Action? next)
    {
        if (m_tracks.Any(t => t.dirty)) DoSaveChangesAndProceed(next);
        else next?.Invoke();
    }

    private void OnTrySelectAnimation(AnimationFileRowController? row)
        => TrySaveChangedStatesAndProceed(() =>
        {
            // The selection changes after the save; the other way round, the edits would land in
            // the newly chosen file.
            m_selector.SelectAnimation(row);
            m_selector.open = false;
        });

    public void DeferredCall(int frames, Action action) => StartCoroutine(Deferred(frames, action));

    /// <summary>
    /// With frames at 1 the loop yields once before the action runs; zero or less skips the wait.
    /// </summary>
    private static IEnumerator Deferred(int frames, Action action)
    {
        while (frames-- > 0) yield return null;
        action();
    }
}
