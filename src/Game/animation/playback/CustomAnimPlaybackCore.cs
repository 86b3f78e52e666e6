/*
 * Holds one loaded move as recorders over time and writes its angles, facing and speech onto a
 * body for a given moment. Data comes in by one of two roads: a stored pack, whose payloads are
 * decoded into this object's own recorders, or the editor's recorders, which are shared or copied.
 * Both roads first zero the two lengths, which then grow to the latest end time met.
 * PlaybackRecordings keeps no clock: the caller passes the time and holds the last spoken text
 * between calls. For a jump, the two Create methods add transitions based on the body's pose,
 * after loading.
 */
using Engine;
using Game.world;

namespace Game.animation;

/// <summary>
/// The data of one custom animation being played: twelve recorders (ten joint angles, the facing, the speech),
/// the end of the whole animation and of its joint movement, and its kind; and the posing of a body from them.
/// </summary>
public sealed partial class CustomAnimPlaybackCore : Component
{
    private AngleAnimRecorder m_headAngle = null!;
    private AngleAnimRecorder m_bodyAngle = null!;
    private AngleAnimRecorder m_leftArmUpperAngle = null!;
    private AngleAnimRecorder m_leftArmLowerAngle = null!;
    private AngleAnimRecorder m_leftLegUpperAngle = null!;
    private AngleAnimRecorder m_leftLegLowerAngle = null!;
    private AngleAnimRecorder m_rightArmUpperAngle = null!;
    private AngleAnimRecorder m_rightArmLowerAngle = null!;
    private AngleAnimRecorder m_rightLegUpperAngle = null!;
    private AngleAnimRecorder m_rightLegLowerAngle = null!;
    private FlipAnimRecorder m_flipState = null!;
    private SpeechAnimRecorder m_speech = null!;
    /// <summary>
    /// The latest end among joints, facing and speech. Zero means there is nothing timed to play,
    /// and once a load is done it is not below m_moveLength.
    /// </summary>
    private float m_fullLength;
    /// <summary>
    /// The latest end among the joint recorders alone; facing and speech do not raise it. With
    /// joints ending at 1.5 and speech at 2, this is 1.5 and the full length 2.
    /// </summary>
    private float m_moveLength;
    private ECustomAnimKind m_customKind;

    /// <summary>Speech inside an animation, already cut to the speaker's age.</summary>
    public sealed class TypeTextEventParam : Game.world.PlayerEvents.ITypeTextEventParam
    {
        public readonly string text;
        public readonly Color color;
        public readonly int sizeLevel;

        public TypeTextEventParam(string text, Color color, int sizeLevel)
        {
            this.text = text;
            this.color = color;
            this.sizeLevel = sizeLevel;
        }

        /// <summary>Cuts the text to what a speaker of the age shows.</summary>
        public static TypeTextEventParam ForAge(string text, float age, Color color, int sizeLevel)
            => new(PlayerController.CutText(text, PlayerController.GetSpeechTextLengthLimit(age), out _), color, sizeLevel);

        public void Display(PlayerController player, IPlayerSpeechDisplay speechCtrl) => speechCtrl.Display(player, text, color, sizeLevel);
    }

    // The recorders are there from the moment the core is added, so a load right after works.
    protected override void Awake()
    {
        // Ten components of one type sit on the same object, so GetComponent could not tell them
        // apart: these fields are what ties a recorder to its joint. The facing and speech
        // recorders are one of a kind here and can be found again by type.
        m_headAngle = gameObject.AddComponent<AngleAnimRecorder>();
        m_bodyAngle = gameObject.AddComponent<AngleAnimRecorder>();
        m_leftArmUpperAngle = gameObject.AddComponent<AngleAnimRecorder>();
        m_leftArmLowerAngle = gameObject.AddComponent<AngleAnimRecorder>();
        m_leftLegUpperAngle = gameObject.AddComponent<AngleAnimRecorder>();
        m_leftLegLowerAngle = gameObject.AddComponent<AngleAnimRecorder>();
        m_rightArmUpperAngle = gameObject.AddComponent<AngleAnimRecorder>();
        m_rightArmLowerAngle = gameObject.AddComponent<AngleAnimRecorder>();
        m_rightLegUpperAngle = gameObject.AddComponent<AngleAnimRecorder>();
        m_rightLegLowerAngle = gameObject.AddComponent<AngleAnimRecorder>();
        m_flipState = gameObject.AddComponent<FlipAnimRecorder>();
        m_speech = gameObject.AddComponent<SpeechAnimRecorder>();
    }

    public float fullLength => m_fullLength;
    public float moveLength => m_moveLength;
    public ECustomAnimKind customKind => m_customKind;

    private IEnumerable<AngleAnimRecorder> angles => new[]
    {
        m_headAngle, m_bodyAngle, m_leftArmUpperAngle, m_leftArmLowerAngle, m_leftLegUpperAngle, m_leftLegLowerAngle,
        m_rightArmUpperAngle, m_rightArmLowerAngle, m_rightLegUpperAngle, m_rightLegLowerAngle,
    };

    /// <summary>
    /// Zeroes the lengths only; the recorders keep their data and the kind stays. Every load needs
    /// this first, because the lengths are otherwise only raised, and a short move would inherit
    /// the end of a longer one.
    /// </summary>
    public void Clear() => m_fullLength = m_moveLength = 0;

    /// <summary>The earliest start of any section; positive infinity when there is none.</summary>
    public float startTime => angles.Select(r => r.globalStartTime).Append(m_flipState.globalStartTime).Append(m_speech.globalStartTime).Min();

    // ---- loading ----------------------------------------------------------------------------------

    /// <summary>Loads a stored animation; false when the store has none or its pack or a payload does not read.</summary>
    public bool LoadAnimationFromGuid(string guid)
    {
        // A missing animation or an unreadable pack returns before anything is changed, so the
        // move loaded earlier is still there. Past this point the kind and the recorders are
        // overwritten even if a track then fails.
        if (!CustomAnimManager.singleton.LoadAnimation(guid, out var raw, out var version, out _)) return false;
        var pack = new CustomAnimData.AnimDataPack();
        if (!pack.DeserializeFromBytes(raw, version)) return false;
        m_customKind = pack.kind;
        return LoadTracksFromAnimDataPack(pack);
    }

    /// <summary>Loads the pack's tracks; a track of an unknown type is skipped. True when all read and there is timed data.</summary>
    public bool LoadTracksFromAnimDataPack(CustomAnimData.AnimDataPack pack)
    {
        Clear();
        // A move without a track of some part leaves that part alone: nothing of the move played before stays.
        if (m_flipState.gameObject != gameObject) m_flipState = GetComponent<FlipAnimRecorder>()!;
        // After LoadAnimationFromTracks this field, like the facing one, can point at the editor's
        // recorder on another object. Resetting that would wipe the editor's track, so the core's
        // own recorder is fetched back first.
        if (m_speech.gameObject != gameObject) m_speech = GetComponent<SpeechAnimRecorder>()!;
        foreach (var r in new[] { m_headAngle, m_bodyAngle, m_leftArmUpperAngle, m_leftArmLowerAngle, m_leftLegUpperAngle, m_leftLegLowerAngle,
            m_rightArmUpperAngle, m_rightArmLowerAngle, m_rightLegUpperAngle, m_rightLegLowerAngle }) r.ResetData(new());
        m_flipState.ResetData(new());
        m_speech.ResetData(new());
        var ok = true;
        foreach (var track in pack.tracks)
        {
            // The &= on bools does not short-circuit: a track that fails to read makes the result
            // false, but the tracks after it are still loaded.
            ok &= track.t switch
            {
                ECustomAnimatable.Head => SetAnimationForHead(track.d),
                ECustomAnimatable.Body => SetAnimationForBody(track.d),
                ECustomAnimatable.LeftArm => SetAnimationForLimb(track.d, m_leftArmUpperAngle, m_leftArmLowerAngle),
                ECustomAnimatable.RightArm => SetAnimationForLimb(track.d, m_rightArmUpperAngle, m_rightArmLowerAngle),
                ECustomAnimatable.LeftLeg => SetAnimationForLimb(track.d, m_leftLegUpperAngle, m_leftLegLowerAngle),
                ECustomAnimatable.RightLeg => SetAnimationForLimb(track.d, m_rightLegUpperAngle, m_rightLegLowerAngle),
                ECustomAnimatable.Flip => SetAnimationForFlip(track.d),
                ECustomAnimatable.Speech => SetAnimationForSpeech(track.d),
                _ => true,
            };
        }
        // A pack whose tracks all read but hold no timed data also gives false. By then the
        // recorders have been reset, so a false result does not bring the earlier move back.
        return ok && m_fullLength > 0;
    }

    /// <summary>The editor's tracks: joint recorders shared (or copied for a jump, which adds transitions), facing and speech taken over.</summary>
    public void LoadAnimationFromTracks(IEnumerable<(ECustomAnimatable type, object recorders)> tracks, ECustomAnimKind kind)
    {
        Clear();
        var copy = kind == ECustomAnimKind.Jump;
        foreach (var (type, recorders) in tracks)
        {
            // The recorder object must fit the type: one recorder for head or body, a pair of
            // upper and lower for a limb. An entry that matches no case, such as a limb with a
            // null half, is passed over without an error.
            switch (type, recorders)
            {
                case (ECustomAnimatable.Head, AngleAnimRecorder r): Share(m_headAngle, r, copy); break;
                case (ECustomAnimatable.Body, AngleAnimRecorder r): Share(m_bodyAngle, r, copy); break;
                case (ECustomAnimatable.LeftArm, (AngleAnimRecorder u, AngleAnimRecorder l)): Share(m_leftArmUpperAngle, u, copy); Share(m_leftArmLowerAngle, l, copy); break;
                case (ECustomAnimatable.RightArm, (AngleAnimRecorder u, AngleAnimRecorder l)): Share(m_rightArmUpperAngle, u, copy); Share(m_rightArmLowerAngle, l, copy); break;
                case (ECustomAnimatable.LeftLeg, (AngleAnimRecorder u, AngleAnimRecorder l)): Share(m_leftLegUpperAngle, u, copy); Share(m_leftLegLowerAngle, l, copy); break;
                case (ECustomAnimatable.RightLeg, (AngleAnimRecorder u, AngleAnimRecorder l)): Share(m_rightLegUpperAngle, u, copy); Share(m_rightLegLowerAngle, l, copy); break;
                // Facing and speech are taken by reference even for a jump, as the transitions
                // touch joint recorders only. Later edits to the editor's recorder therefore show
                // in playback, but the lengths are those of the load.
                case (ECustomAnimatable.Flip, FlipAnimRecorder f): m_flipState = f; m_fullLength = MathF.Max(m_fullLength, f.globalEndTime); break;
                case (ECustomAnimatable.Speech, SpeechAnimRecorder s): m_speech = s; m_fullLength = MathF.Max(m_fullLength, s.globalEndTime); break;
            }
        }
        // Share raises only the move length, so the full length has to take it in here.
        m_fullLength = MathF.Max(m_fullLength, m_moveLength);
        m_customKind = kind;
    }

    private void Share(AngleAnimRecorder mine, AngleAnimRecorder other, bool copy)
    {
        // The data must be taken over first, as the end time read next is that of the new data.
        mine.ShareData(other, copy);
        m_moveLength = MathF.Max(m_moveLength, mine.globalEndTime);
    }

    public bool SetAnimationForHead(byte[]? bytes) => SetAngles(bytes, m_headAngle);

    public bool SetAnimationForBody(byte[]? bytes) => SetAngles(bytes, m_bodyAngle);

    private bool SetAngles(byte[]? bytes, AngleAnimRecorder recorder)
    {
        // On a payload that does not read, the recorder and the lengths are left as they were.
        if (!HingeTrackPayload.DeserializeFromBytes(bytes, out var list)) return false;
        recorder.ResetData(list!);
        RaiseMove(recorder);
        return true;
    }

    public bool SetAnimationForLimb(byte[]? bytes, AngleAnimRecorder upper, AngleAnimRecorder lower)
    {
        // Both halves are decoded before either recorder is touched, so a limb is never left with
        // a new upper and an old lower segment.
        if (!LimbTrackPayload.DeserializeFromBytes(bytes, out var u, out var l)) return false;
        upper.ResetData(u!);
        lower.ResetData(l!);
        RaiseMove(upper);
        RaiseMove(lower);
        return true;
    }

    public bool SetAnimationForFlip(byte[]? bytes)
    {
        if (!FlipTrackPayload.DeserializeFromBytes(bytes, out var list)) return false;
        m_flipState.ResetData(list!);
        m_fullLength = MathF.Max(m_fullLength, m_flipState.globalEndTime);
        return true;
    }

    public bool SetAnimationForSpeech(byte[]? bytes)
    {
        if (!SpeechTrackPayload.DeserializeFromBytes(bytes, out var list)) return false;
        m_speech.ResetData(list!);
        m_fullLength = MathF.Max(m_fullLength, m_speech.globalEndTime);
        return true;
    }

    /// <summary>
    /// Call it after every change to a joint recorder. It keeps the full length at or above the
    /// move length: with the lengths at 2 (full) and 1, a recorder ending at 3 makes both 3, and
    /// one ending at 1.5 raises the move length alone.
    /// </summary>
    private void RaiseMove(AngleAnimRecorder recorder)
    {
        m_moveLength = MathF.Max(m_moveLength, recorder.globalEndTime);
        m_fullLength = MathF.Max(m_fullLength, m_moveLength);
    }

    // ---- posing -----------------------------------------------------------------------------------

    /// <summary>Poses the body for one moment of the animation, <paramref name="time"/> seconds from its start.</summary>
    public void PlaybackRecordings(float time, ObjectController obj, PlayerController? player, ref string lastText)
    {
        var b = Bones.Of(obj);
        Drive(b.head, m_headAngle, time);
        // A body with hidden legs keeps its own body and leg angles; the head is driven in either
        // case.
        if (!obj.hideLegs)
        {
            Drive(b.body, m_bodyAngle, time);
            Drive(b.backLegLower, m_leftLegLowerAngle, time);
            Drive(b.backLegUpper, m_leftLegUpperAngle, time);
            Drive(b.frontLegLower, m_rightLegLowerAngle, time);
            Drive(b.frontLegUpper, m_rightLegUpperAngle, time);
        }
        // Frozen arms are left alone while the legs show, but hidden legs override the freeze: the
        // arms are then the only limbs the move drives.
        if (!obj.armsFrozen || obj.hideLegs)
        {
            Drive(b.backArmLower, m_leftArmLowerAngle, time);
            Drive(b.backArmUpper, m_leftArmUpperAngle, time);
            Drive(b.frontArmLower, m_rightArmLowerAngle, time);
            Drive(b.frontArmUpper, m_rightArmUpperAngle, time);
        }
        // The present facing is passed in, and the result is written back only when the recorder
        // reports a hit, so outside its sections the body keeps its facing.
        var flipped = m_flipState.PlaybackFlip(time, obj.visualFlipped, out var flipHit);
        if (flipHit) obj.SetVisualFlipped(flipped);
        var text = m_speech.PlaybackText(time, null, out var color, out var sizeLevel, out var speechHit);
        // Calls at 0.5 and 0.6 within one speech raise the event once, because the text equals
        // lastText the second time. The uncut text is what is remembered and compared; the event
        // carries the cut one. Without a player lastText stays unchanged.
        if (speechHit && player != null && text is not null && text != lastText)
        {
            lastText = text;
            player.typeTextEvent.Invoke(player, TypeTextEventParam.ForAge(text, player.age, color, sizeLevel));
        }
        // The limits must follow the driving, or the recorded angles would overwrite them, and
        // precede the sorting, which reads the limited angles. At age 4 a back upper arm recorded
        // at 90 is held to 30; with the head at 0 that is under the visible angle of 70, so the
        // upper arm is not lifted over the head.
        ApplyAgeBasedContraints(obj);
        OffsetLimbSortingOrders(obj);
    }

    private static void Drive(Transform? part, AngleAnimRecorder recorder, float time)
    {
        // The hit flag is dropped, so a part that exists has its angle written on every call; a
        // missing part is skipped.
        if (part != null) SetAngle(part, recorder.PlaybackAngleDegree(time, 0, out _));
    }

    // ---- transitions (the jump) -------------------------------------------------------------------

    /// <summary>Order of the transitions: head, body, legs lower then upper, arms lower then upper.</summary>
    private IEnumerable<(AngleAnimRecorder recorder, Transform? part)> Transitions(Bones b) => new (AngleAnimRecorder, Transform?)[]
    {
        (m_headAngle, b.head), (m_bodyAngle, b.body),
        (m_leftLegLowerAngle, b.backLegLower), (m_leftLegUpperAngle, b.backLegUpper),
        (m_rightLegLowerAngle, b.frontLegLower), (m_rightLegUpperAngle, b.frontLegUpper),
        (m_leftArmLowerAngle, b.backArmLower), (m_leftArmUpperAngle, b.backArmUpper),
        (m_rightArmLowerAngle, b.frontArmLower), (m_rightArmUpperAngle, b.frontArmUpper),
    };

    /// <summary>
    /// The starting angles are read from the body at the moment of the call, so it must already
    /// stand in the pose to blend from. A missing part counts as angle 0 and its recorder still
    /// gets the transition. The recorders are changed in place, which is why a jump works on
    /// copies.
    /// </summary>
    public void CreateSmoothInFromCurrent(float duration, ObjectController obj)
    {
        foreach (var (recorder, part) in Transitions(Bones.Of(obj)))
        {
            recorder.AddSmoothIn(duration, part != null ? GetAngle(part) : 0);
            // The transition can move the recorder's end, so the lengths are brought up to date.
            RaiseMove(recorder);
        }
    }

    /// <summary>
    /// The pose aimed at is the one the body has when this is called, not the one it will have at
    /// the given time. Call it before playback has turned the joints away from that pose.
    /// </summary>
    public void CreateSmoothOutToCurrent(float time, float duration, ObjectController obj)
    {
        foreach (var (recorder, part) in Transitions(Bones.Of(obj)))
        {
            recorder.AddSmoothOut(time, duration, part != null ? GetAngle(part) : 0);
            RaiseMove(recorder);
        }
    }
}
