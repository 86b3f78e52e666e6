using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.sdk;
using Game.world;

namespace Game.animation;

/// <summary>The figure's speech: filtered and moderated like any typed speech, shown in a bubble over the head.</summary>
public sealed class RagdollSpeechController : Component
{
    public Game.@interface.TypedTextController? typeTextTemplate;

    private Game.@interface.TypedTextController? m_textController;
    private InputField? m_inputField;
    private string m_textValue = "";
    private Color m_color = Color.black;
    private int m_sizeLevel;
    private int m_entered;

    public readonly EngineEvent<string, bool> textChangedEvent = new();
    public readonly EngineEvent<Color> colorChangedEvent = new();

    public Game.@interface.TypedTextController? bubble => m_textController;

    public string text
    {
        get => m_textValue ?? "";
        set
        {
            if (m_inputField != null) m_inputField.text = value ?? "";
            OnTextEntered(m_inputField != null ? m_inputField.text : value ?? "", false);
        }
    }

    public Color color
    {
        get => m_color;
        set
        {
            m_color = value;
            if (m_inputField?.textComponent is { } t) t.color = value;
            RefreshText();
            colorChangedEvent.Invoke(value);
        }
    }

    public int sizeLevel
    {
        get => m_sizeLevel;
        set
        {
            m_sizeLevel = value;
            RefreshText();
        }
    }

    public float textLastDuration => string.IsNullOrEmpty(m_textValue) ? 0 : CalculateLastDuration(m_textValue);

    public static float CalculateLastDuration(string text) => text.Length / 5 + 3;

    public void SetUserInputField(InputField inputField)
    {
        m_inputField = inputField;
        inputField.onEndEdit.AddListener(t => OnTextEntered(t, true));
    }

    public void EnableInteraction(bool enable)
    {
        if (m_inputField != null) m_inputField.interactable = enable;
    }

    /// <summary>
    /// The text is filtered at once, then checked by the two moderation services in turn; the newest entered text
    /// decides, so a check whose text has since been replaced drops its answer.
    /// </summary>
    public void OnTextEntered(string text, bool userInput)
    {
        var settings = GlobalSettingsManager.instance;
        var filtered = BadWordFilter.FilterForLanguage(text ?? "", settings.firstLanguage);
        filtered = CultureManager.censorBannedWord(filtered);
        m_textValue = filtered;
        var ticket = ++m_entered;
        StartCoroutine(Moderate(filtered, userInput, ticket));
    }

    private IEnumerator Moderate(string text, bool userInput, int ticket)
    {
        var result = text;
        yield return SensitiveWordsSystemForVesk.PostRequest(result, r => result = r);
        if (ticket != m_entered) yield break;
        yield return SensitiveWordsSystemForYiDun.PostRequest(result, r => result = r);
        if (ticket != m_entered) yield break;
        m_textValue = result;
        RefreshText();
        textChangedEvent.Invoke(result, userInput);
    }

    public void RefreshText()
    {
        if (string.IsNullOrEmpty(m_textValue))
        {
            m_textController?.gameObject.SetActive(false);
            return;
        }
        if (m_textController == null && typeTextTemplate != null)
        {
            m_textController = Instantiate(typeTextTemplate.gameObject, transform, false).GetComponent<Game.@interface.TypedTextController>();
        }
        if (m_textController == null) return;
        m_textController.gameObject.SetActive(true);
        m_textController.SetText(m_textValue, CalculateLastDuration(m_textValue), m_color, m_sizeLevel);
    }

    /// <summary>The canvas space the person is drawn in, and its scale there; none when a camera shows the person.</summary>
    public CanvasObjectSpace? objectSpace;
    public float objectScale = 1;

    /// <summary>What the bubble keeps clear of: the head's handle it stands above, and the buttons laid over the figure.</summary>
    public RectTransform? headHandle;
    public readonly List<RectTransform> keepClear = new();

    /// <summary>
    /// Puts the bubble over a world point: half a unit above it through the main camera; through the canvas space
    /// that draws the person, just over the point (the top of the drawn head) and the head's handle, made smaller
    /// where it would reach under a button beside it or past the top of that space, and kept inside it.
    /// </summary>
    public void SetHeadWdPosition(Vector3 wdPos)
    {
        if (m_textController == null) return;
        var rt = m_textController.GetComponent<RectTransform>();
        Vector2 screen;
        var fit = 1f;
        var frame = new Rect(0, 0, Screen.width, Screen.height);
        if (objectSpace != null && Matrix4x4.Invert(objectSpace.transform.localToWorldMatrix, out var toSpace))
        {
            frame = objectSpace.Rect().screenRect;
            var local = Vector3.Transform(wdPos, toSpace);
            screen = Vector2.Transform(new Vector2(local.X, local.Y), objectSpace.Rect().localToScreen);
            if (headHandle != null && headHandle.gameObject.activeInHierarchy) screen.Y = MathF.Max(screen.Y, headHandle.screenRect.yMax);
            screen.Y += 4;
            if (rt != null) (screen, fit) = Fit(screen, rt, frame);
        }
        else if (Camera.main is { } cam) screen = cam.WorldToScreenPoint(wdPos + new Vector3(0, 0.5f, 0)).XY();
        else return;
        if (rt != null) rt.transform.localScale = new Vector3(fit, fit, 1);
        // The bubble stands on the point, kept inside the frame.
        var size = m_textController.rect.screenRect.size;
        screen = new Vector2(Math.Clamp(screen.X, frame.xMin + size.X / 2, MathF.Max(frame.xMin + size.X / 2, frame.xMax - size.X / 2)),
            MathF.Min(screen.Y, MathF.Max(frame.yMin, frame.yMax - size.Y)));
        if (rt is { parentRect: { } parent } && parent.ScreenPointToLocal(screen, out var at))
            FigureSpace.PlaceAt(rt, Vector2.Transform(at, parent.localToCanvas));
    }

    /// <summary>The bubble's foot and scale: as wide as the room between the buttons beside it and as tall as the room below the frame's top.</summary>
    private (Vector2 foot, float scale) Fit(Vector2 foot, RectTransform bubble, Rect frame)
    {
        var scale = MathF.Max(0.01f, bubble.transform.localScale.X);
        var full = bubble.screenRect.size / scale;
        if (full.X <= 0 || full.Y <= 0) return (foot, 1);
        var k = MathF.Min(1, MathF.Max(0.2f, (frame.yMax - foot.Y) / full.Y));
        float left = frame.xMin, right = frame.xMax;
        foreach (var b in keepClear)
        {
            if (b == null || !b.gameObject.activeInHierarchy) continue;
            var r = b.screenRect;
            if (r.yMax <= foot.Y || r.yMin >= foot.Y + full.Y * k) continue;
            if (r.xMax <= foot.X) left = MathF.Max(left, r.xMax);
            else if (r.xMin >= foot.X) right = MathF.Min(right, r.xMin);
        }
        const float kMargin = 4;
        var room = right - left - 2 * kMargin;
        if (room > 0) k = MathF.Min(k, room / full.X);
        var half = full.X * k / 2;
        foot.X = Math.Clamp(foot.X, left + kMargin + half, MathF.Max(left + kMargin + half, right - kMargin - half));
        return (foot, k);
    }
}

/// <summary>The posable figure: its parts, facing and speech, and the person object its pose is copied to.</summary>
public sealed partial class RagdollUIController : Component
{
    public RagdollHingeController head = null!, body = null!;
    public RagdollLimbController leftArm = null!, rightArm = null!, leftLeg = null!, rightLeg = null!;
    public RagdollSpeechController speechCtrl = null!;
    public Transform visualRoot = null!;
    public Transform scaler = null!;
    public Button faceLeftButton = null!, faceRightButton = null!;

    private bool m_flipped;
    private bool m_flipInteractable = true;
    private ObjectController? m_object;
    private CustomAnimPlaybackWrapper? m_animPlayback;
    private ECustomAnimKind m_animationKind;
    private Vector2 m_origBodyLimits;

    public readonly EngineEvent<bool, bool> flipChangeEvent = new();

    public bool reflect { get; set; }
    public ObjectController? characterObject => m_object;

    protected override void Awake()
    {
        faceLeftButton.onClick.AddListener(() => SetFlipState(true, true));
        faceRightButton.onClick.AddListener(() => SetFlipState(false, true));
        UpdateFlipButtonStates();
        reflect = true;
        m_origBodyLimits = new Vector2(body.hingeConstraints.minRotationDegrees, body.hingeConstraints.maxRotationDegrees);
    }

    public bool flipped { get => m_flipped; set => SetFlipState(value, false); }

    public bool flipInteractable
    {
        get => m_flipInteractable;
        set
        {
            m_flipInteractable = value;
            UpdateFlipButtonStates();
        }
    }

    public float scale
    {
        get => scaler.localScale.X;
        set => scaler.localScale = new Vector3(value, value, 1);
    }

    public ECustomAnimKind animationKind
    {
        get => m_animationKind;
        set
        {
            m_animationKind = value;
            body.hingeConstraints.minRotationDegrees = value == ECustomAnimKind.Jump ? MathF.Max(m_origBodyLimits.X, -60) : m_origBodyLimits.X;
        }
    }

    public void SetFlipFromUI(bool flipped) => SetFlipState(flipped, true);

    public void SetFlipState(bool value, bool fromUI)
    {
        if (value == m_flipped) return;
        m_flipped = value;
        var s = visualRoot.localScale;
        visualRoot.localScale = new Vector3(value ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        head.flipped = body.flipped = value;
        leftArm.flipped = rightArm.flipped = leftLeg.flipped = rightLeg.flipped = value;
        flipChangeEvent.Invoke(value, fromUI);
        UpdateFlipButtonStates();
    }

    public void UpdateFlipButtonStates()
    {
        faceLeftButton.interactable = m_flipInteractable && !m_flipped;
        faceRightButton.interactable = m_flipInteractable && m_flipped;
    }

    public void SetCharacterObject(ObjectController characterObject)
    {
        m_object = characterObject;
        m_animPlayback = characterObject.GetComponent<CustomAnimPlaybackWrapper>();
        m_animPlayback?.animClearEvent.AddListener(OnAnimCleared);
    }

    // The figure's pose while the person plays the composition: the bones follow the person, and the pose comes back after.
    private float[]? m_poseBeforePlay;

    private JointConstraints[] joints => new[]
    {
        head.hingeConstraints, body.hingeConstraints, leftArm.upperConstraints, leftArm.lowerConstraints, rightArm.upperConstraints, rightArm.lowerConstraints,
        leftLeg.upperConstraints, leftLeg.lowerConstraints, rightLeg.upperConstraints, rightLeg.lowerConstraints,
    };

    private void OnAnimCleared()
    {
        reflect = true;
        if (m_poseBeforePlay is not { } pose) return;
        m_poseBeforePlay = null;
        var j = joints;
        for (var i = 0; i < j.Length; i++) j[i].eulerZ = pose[i];
    }

    /// <summary>While the person plays, the figure's bones take the person's angles, so they stay on its limbs.</summary>
    private void FollowPose(ObjectController obj)
    {
        Transform? Parent(Transform? t) => t is { hasParent: true } ? t.parent : null;
        Transform? T(ObjectPartController? p) => p?.transform;
        var parts = new[]
        {
            T(obj.currentHead), T(obj.currentBody),
            Parent(Parent(T(obj.currentBackHand))), Parent(T(obj.currentBackHand)), Parent(Parent(T(obj.currentFrontHand))), Parent(T(obj.currentFrontHand)),
            Parent(Parent(T(obj.currentBackFoot))), Parent(T(obj.currentBackFoot)), Parent(Parent(T(obj.currentFrontFoot))), Parent(T(obj.currentFrontFoot)),
        };
        var j = joints;
        for (var i = 0; i < j.Length; i++)
            if (parts[i] is { } part) SetAngle(j[i].transform, CustomAnimPlaybackCore.GetAngle(part));
    }

    public void SetUserInputField(InputField inputField) => speechCtrl.SetUserInputField(inputField);

    /// <summary>Where a limb hangs (the figure's own units, from the hip, facing right) and its two segments' lengths.</summary>
    public readonly record struct LimbPlace(Vector2 at, float upper, float lower);

    /// <summary>Hangs the limbs as a person's hang; a limb given no lengths stays as it is.</summary>
    public void HangLimbsAt(LimbPlace backArm, LimbPlace frontArm, LimbPlace backLeg, LimbPlace frontLeg)
    {
        foreach (var (limb, p) in new[] { (leftArm, backArm), (rightArm, frontArm), (leftLeg, backLeg), (rightLeg, frontLeg) })
        {
            if (p.upper <= 0 || p.lower <= 0) continue;
            var upper = FigureSpace.Rect(limb.upperConstraints);
            var lower = FigureSpace.Rect(limb.lowerConstraints);
            upper.anchoredPosition = p.at;
            upper.sizeDelta = new Vector2(upper.sizeDelta.X, p.upper);
            lower.sizeDelta = new Vector2(lower.sizeDelta.X, p.lower);
        }
        // Hands or feet closer together than a handle is wide: their handles move apart just enough to be told apart.
        foreach (var (back, front) in new[] { (leftArm, rightArm), (leftLeg, rightLeg) })
        {
            var b = FigureSpace.Rect(back.lowerDragPrototype);
            var f = FigureSpace.Rect(front.lowerDragPrototype);
            var gap = MathF.Abs(f.canvasPosition.X - b.canvasPosition.X);
            var need = kHandleSize + 4 - gap;
            if (need <= 0 || scale <= 0) continue;
            b.anchoredPosition += new Vector2(-need / 2 / scale, 0);
            f.anchoredPosition += new Vector2(need / 2 / scale, 0);
        }
    }

    /// <summary>
    /// Puts the head's joint on the neck and the head and body handles on the middles of those parts (the
    /// figure's own units, from the hip, facing right); a point given as none leaves that place as it is.
    /// </summary>
    public void PlaceHinges(Vector2 neck, Vector2 headMiddle, Vector2 bodyMiddle)
    {
        if (neck == Vector2.Zero) return;
        var bodyBar = FigureSpace.Rect(body.hingeConstraints);
        var headBar = FigureSpace.Rect(head.hingeConstraints);
        bodyBar.sizeDelta = new Vector2(bodyBar.sizeDelta.X, neck.Y);
        headBar.anchoredPosition = neck;
        if (headMiddle != Vector2.Zero)
        {
            var d = (headMiddle - neck).Length();
            headBar.sizeDelta = new Vector2(headBar.sizeDelta.X, d);
            FigureSpace.Rect(head.hingeDragPrototype).anchoredPosition = new Vector2(0, d);
        }
        if (bodyMiddle != Vector2.Zero) FigureSpace.Rect(body.hingeDragPrototype).anchoredPosition = new Vector2(0, bodyMiddle.Length());
    }

    public void PlayAnimationForCharacter(IEnumerable<IAnimationTrack> tracks, ECustomAnimKind kind)
    {
        if (m_animPlayback == null) return;
        // Starting clears a playback still running, which gives back the pose it kept.
        var pose = m_poseBeforePlay ?? joints.Select(j => j.eulerZ).ToArray();
        m_animPlayback.PlayAnimationTracks(tracks.Select(t => (t.type, t.recorders)).ToList(), kind);
        m_poseBeforePlay = pose;
        reflect = false;
    }

    public void StopAnimationForCharacter() => m_animPlayback?.StopAnimation();

    public static void SetAngle(Transform part, float degree) => part.localAngle = degree;

    protected override void LateUpdate()
    {
        var obj = m_object;
        if (obj == null) return;
        if (reflect) CopyPose(obj);
        else if (m_animPlayback is { playing: true }) FollowPose(obj);
        LiftWith(obj);
        if (obj.currentHead is { } h) speechCtrl.SetHeadWdPosition(speechCtrl.objectSpace != null ? HeadTop(h) : h.transform.position);
    }

    private Vector2? m_visualRest;

    /// <summary>The figure rises as far as the person's body is lifted (a jump), so its bones stay on the person.</summary>
    private void LiftWith(ObjectController obj)
    {
        if (speechCtrl.objectSpace == null || scale <= 0 || visualRoot.gameObject.GetComponent<RectTransform>() is not { } rt) return;
        m_visualRest ??= rt.anchoredPosition;
        var lift = obj.currentBody?.localPosOffset.Y ?? 0;
        rt.anchoredPosition = m_visualRest.Value + new Vector2(0, lift * speechCtrl.objectScale / scale);
    }

    /// <summary>The top of what the head draws (its hair and hat included), above the head's middle.</summary>
    private static Vector3 HeadTop(ObjectPartController head)
    {
        var top = head.transform.position.Y;
        foreach (var r in head.GetComponentsInChildren<SpriteRenderer>(false)) top = MathF.Max(top, r.bounds.yMax);
        var b = head.GetComponent<SpriteRenderer>()?.bounds;
        return new Vector3(b is { } m ? (m.xMin + m.xMax) / 2 : head.transform.position.X, top, head.transform.position.Z);
    }

    private void CopyPose(ObjectController obj)
    {
        if (obj.currentHead is { } head0) SetAngle(head0.transform, head.hingeAngleDegree);
        if (obj.currentBody is { } body0) SetAngle(body0.transform, body.hingeAngleDegree);
        Limb(obj.currentBackHand, leftArm);
        Limb(obj.currentFrontHand, rightArm);
        Limb(obj.currentBackFoot, leftLeg);
        Limb(obj.currentFrontFoot, rightLeg);
        obj.SetVisualFlipped(m_flipped);
        leftLeg.upperConstraints.angleRangeShift = body.hingeConstraints.eulerZ;
        rightLeg.upperConstraints.angleRangeShift = body.hingeConstraints.eulerZ;
        CustomAnimPlaybackCore.ApplyAgeBasedContraints(obj);
        CustomAnimPlaybackCore.OffsetLimbSortingOrders(obj);
        if (m_animationKind == ECustomAnimKind.Jump) CustomAnimPlaybackCore.MoveCentroidToJumpInAir(obj, JumpHeight(obj.currentAge), 1, 1, false);
        else CustomAnimPlaybackCore.ClearCentroidOffsets(obj);
    }

    /// <summary>How high the figure shows a person of that age in the air in the jump kind: 0.2 at 3 years up to 0.4 at 20.</summary>
    public static float JumpHeight(float age) => 0.2f + (0.4f - 0.2f) * (Math.Clamp(age, 3, 20) - 3) / 17f;

    private static void Limb(ObjectPartController? end, RagdollLimbController limb)
    {
        if (end == null || !end.transform.hasParent) return;
        var lower = end.transform.parent;
        SetAngle(lower, limb.lowerAngleDegree);
        if (lower.hasParent) SetAngle(lower.parent, limb.upperAngleDegree);
    }
}
