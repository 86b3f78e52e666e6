/*
 * Holds the editor's widgets and state and connects them to their handlers. Awake needs the widget
 * fields filled in; it wires the buttons, slider and dropdown and covers the screen with the
 * waiting panel. Initialize comes next with the figure and the file list: it subscribes to their
 * events, loads the selected file into the tracks and takes the panel away. The handlers share the
 * cursor, the clock fields, the mode, and the selected section and track.
 */
using Engine;
using Engine.UI;
using Game.core;

namespace Game.animation;

/// <summary>
/// The editing screen: the figure's tracks on a 10 s timeline, the time cursor, recording and snapshots, the
/// selected section's operations, play, the kind switch, save, and the file list it saves into.
/// </summary>
public sealed partial class CustomAnimEditingUIController : Component, IAnimationSelectionHost
{
    /// <summary>
    /// In seconds. In simple mode with the Normal kind, Snapshot puts the cursor here and passes
    /// the same value to TakeSnapshot.
    /// </summary>
    public const float kSimpleTransitionTime = 0.2f;
    public const int kSpeechLimit = 25;
    public const string kPlaceholder = "Up to {0:number} characters this time";

    /// <summary>
    /// Must be set before Initialize, which reads it to choose the rows to build and the controls
    /// to hide.
    /// </summary>
    public bool simpleMode;
    public HingeAnimationTrackController headAnimationTrackTemplate = null!, bodyAnimationTrackTemplate = null!;
    public LimbAnimationTrackController limbAnimationTrackTemplate = null!;
    public FlipAnimationTrackController flipAnimationTrackTemplate = null!;
    public SpeechAnimationTrackController speechAnimationTrackTemplate = null!;
    public Slider timeCursor = null!;
    public float totalLength = 10;
    /// <summary>
    /// Grid step in seconds for the forward and backward buttons; it must not be zero, as they
    /// divide by it.
    /// </summary>
    public float timeMinQuantity = 0.5f;
    public RectTransform trackRoot = null!, ragdollPanel = null!, fileMenuRoot = null!, trackSpecificsRoot = null!;
    public GameObject waitingPanel = null!;
    /// <summary>Draws the posed person on the canvas, in the figure's area; its space holds the person object.</summary>
    public CanvasObjectView? personView;
    public Text? waitingText;
    public Button snapshotButton = null!, saveButton = null!, recordModeButton = null!, returnButton = null!, fileMenuButton = null!,
        switchToJumpButton = null!, switchToStandButton = null!, playButton = null!, resetTimeButton = null!, forwardTimeButton = null!,
        backwardTimeButton = null!, deleteSelectedButton = null!, trimSelectedHeadButton = null!, trimSelectedTailButton = null!,
        moveToSelectedEndButton = null!, moveToSelectedStartButton = null!, lockTrackButton = null!, borderTypeButton = null!;
    public InputField inputField = null!;
    public Dropdown textColorDropdown = null!;
    public List<Color> colorOptions = new();

    private CustomAnimSelectionUIController m_selector = null!;
    private RagdollUIController m_ragdoll = null!;
    /// <summary>
    /// Holds at most one track per type, because TryAddAnimTrack looks for the type before it adds.
    /// </summary>
    private readonly List<IAnimationTrack> m_tracks = new();
    /// <summary>
    /// Unscaled clock reading at the start, or -1 while the clock stands; timeRunning tests the
    /// sign.
    /// </summary>
    private float m_startMovingTime = -1;
    private float m_savedCursorTime;
    /// <summary>
    /// Parts held during a recording. Above zero, Update lets the cursor run past the last section.
    /// </summary>
    private float m_pressRefCount;
    /// <summary>
    /// True takes poses by the snapshot button; false records while a part is held.
    /// </summary>
    private bool m_snapshotMode = true;
    private AnimationSectionUIController? m_selectedSection;
    private IAnimationTrack? m_selectedTrack;
    private ECustomAnimKind m_animationKind = ECustomAnimKind.Normal;

    /// <summary>Where Return goes; the scene sets it to loading the lobby.</summary>
    public Action returnAction = () => SceneManager.LoadScene(SceneNames.kLobby);

    public IReadOnlyList<IAnimationTrack> tracks => m_tracks;
    public AnimationSectionUIController? selectedSection => m_selectedSection;
    public IAnimationTrack? selectedTrack => m_selectedTrack;
    public bool snapshotMode => m_snapshotMode;
    public bool timeRunning => m_startMovingTime >= 0;
    public ECustomAnimKind animationKind => m_animationKind;
    public CustomAnimSelectionUIController selector => m_selector;
    public RagdollUIController ragdoll => m_ragdoll;

    protected override void Awake()
    {
        // Keeps index 0 valid for the dropdown when no colours were given.
        if (colorOptions.Count == 0) colorOptions.Add(Color.black);
        // Set before the listener is added, so a change it causes in the value cannot call
        // OnTimeChanged yet.
        timeCursor.maxValue = totalLength;
        timeCursor.onValueChanged.AddListener(OnTimeChanged);
        deleteSelectedButton.onClick.AddListener(OnDeleteSelected);
        // The trim handler leaves the cursor where it is, so OnTimeChanged is called directly to
        // refresh the tracks and buttons.
        trimSelectedHeadButton.onClick.AddListener(() => { if (m_selectedSection?.track is { } t) t.TrimHeadBasedOnCurrentTime(m_selectedSection); OnTimeChanged(timeCursor.value); });
        trimSelectedTailButton.onClick.AddListener(() => { if (m_selectedSection?.track is { } t) t.TrimTailBasedOnCurrentTime(m_selectedSection); OnTimeChanged(timeCursor.value); });
        moveToSelectedEndButton.onClick.AddListener(OnMoveToEnd);
        moveToSelectedStartButton.onClick.AddListener(OnMoveToStart);
        lockTrackButton.onClick.AddListener(() => { if (m_selectedTrack is { } t) t.locked = !t.locked; OnTimeChanged(timeCursor.value); });
        borderTypeButton.onClick.AddListener(OnBorderType);
        playButton.onClick.AddListener(OnPlay);
        // The clock stops first; if it ran on, the next Update would write its own time over the
        // 0.
        resetTimeButton.onClick.AddListener(() => { AutoForwardTime(false); timeCursor.value = 0; });
        recordModeButton.onClick.AddListener(OnRecordMode);
        snapshotButton.onClick.AddListener(Snapshot);
        saveButton.onClick.AddListener(() => DoSaveChangesAndProceed(null));
        returnButton.onClick.AddListener(() => TrySaveChangedStatesAndProceed(returnAction));
        // Goes to the next grid point above the cursor: at 1.3 with a step of 0.5, the floor is 2,
        // so 3 steps make 1.5. From exactly 1.5 it goes to 2.
        forwardTimeButton.onClick.AddListener(() => timeCursor.value = (MathF.Floor(timeCursor.value / timeMinQuantity) + 1) * timeMinQuantity);
        backwardTimeButton.onClick.AddListener(() => timeCursor.value = (MathF.Floor(timeCursor.value / timeMinQuantity) - 1) * timeMinQuantity);
        switchToJumpButton.onClick.AddListener(() => SwitchKind(ECustomAnimKind.Jump));
        switchToStandButton.onClick.AddListener(() => SwitchKind(ECustomAnimKind.Normal));
        textColorDropdown.onValueChanged.AddListener(OnColorOptionChanged);
        trackSpecificsRoot.gameObject.SetActive(false);
        inputField.characterLimit = kSpeechLimit;
        inputField.shouldHideMobileInput = true;
        if (inputField.placeholder is Text ph) ph.text = CultureManager.Format(CultureManager.Tr.ui(kPlaceholder), kSpeechLimit.ToString());
        waitingPanel.SetActive(true);
        if (waitingText != null) waitingText.text = CultureManager.Tr.ui("loading...");
        // Built in the order of colorOptions, because OnColorOptionChanged uses the dropdown's
        // index in that list.
        textColorDropdown.options.Clear();
        foreach (var c in colorOptions) textColorDropdown.options.Add(new Dropdown.OptionData("", Swatch(c)));
        textColorDropdown.RefreshShownValue();
    }

    /// <summary>
    /// Call it once, after Awake: listeners are added to the figure without taking earlier ones
    /// off, so a second call would run its handlers twice.
    /// </summary>
    public void Initialize(RagdollUIController ragdoll, CustomAnimSelectionUIController selector)
    {
        m_ragdoll = ragdoll;
        m_selector = selector;
        ragdoll.leftArm.pressChangeEvent.AddListener(p => OnPartPressChange(ECustomAnimatable.LeftArm, limbAnimationTrackTemplate, ragdoll.leftArm, p));
        ragdoll.rightArm.pressChangeEvent.AddListener(p => OnPartPressChange(ECustomAnimatable.RightArm, limbAnimationTrackTemplate, ragdoll.rightArm, p));
        ragdoll.leftLeg.pressChangeEvent.AddListener(p => OnPartPressChange(ECustomAnimatable.LeftLeg, limbAnimationTrackTemplate, ragdoll.leftLeg, p));
        ragdoll.rightLeg.pressChangeEvent.AddListener(p => OnPartPressChange(ECustomAnimatable.RightLeg, limbAnimationTrackTemplate, ragdoll.rightLeg, p));
        ragdoll.head.pressChangeEvent.AddListener(p => OnPartPressChange(ECustomAnimatable.Head, headAnimationTrackTemplate, ragdoll.head, p));
        ragdoll.body.pressChangeEvent.AddListener(p => OnPartPressChange(ECustomAnimatable.Body, bodyAnimationTrackTemplate, ragdoll.body, p));
        ragdoll.flipChangeEvent.AddListener(OnFlipStateChange);
        ragdoll.speechCtrl.textChangedEvent.AddListener(OnRagdollSpeechChanged);
        ragdoll.speechCtrl.colorChangedEvent.AddListener(OnTextColorChanged);
        selector.trySelectAnimationEvent.AddListener(OnTrySelectAnimation);
        selector.selectedChangedEvent.AddListener(OnRefreshStatesFromSelected);
        fileMenuButton.onClick.RemoveAllListeners();
        fileMenuButton.onClick.AddListener(() => m_selector.open = true);
        ragdoll.SetUserInputField(inputField);
        ragdoll.animationKind = m_animationKind;
        ragdoll.speechCtrl.headHandle = ragdoll.head.dragger.Rect();
        foreach (var b in new[] { returnButton, fileMenuButton, switchToJumpButton, switchToStandButton, saveButton })
            if (b != null) ragdoll.speechCtrl.keepClear.Add(b.Rect());

        selector.transform.SetParent(fileMenuRoot.transform, false);
        selector.open = false;
        selector.FillupFileCapacity();
        // Called directly, so the tracks exist even if filling the list raised no
        // selectedChangedEvent.
        OnRefreshStatesFromSelected();
        UpdateButtonStates();
        if (simpleMode)
        {
            ragdoll.faceLeftButton.gameObject.SetActive(false);
            ragdoll.faceRightButton.gameObject.SetActive(false);
            // Simple mode takes a snapshot and saves on the user's changes themselves, so it needs
            // no button for it.
            snapshotButton.gameObject.SetActive(false);
            timeCursor.value = CalculateGlobalPassEndTime();
        }
        // Comes last, so the panel covers the controls until the tracks are loaded.
        waitingPanel.SetActive(false);
    }

    /// <summary>
    /// Closes the file list's own confirmation if it is still open. ToList takes a copy, because
    /// Dismiss may change the open list during the loop; m_selector is null if Initialize never
    /// ran.
    /// </summary>
    protected override void OnDestroy() => AlertDialog.open.ToList().ForEach(d => { if (m_selector != null && d == m_selector.confirmation) d.Dismiss(); });

    private static Sprite Swatch(Color c)
    {
        var texture = new Texture2D(8, 8, null, "swatch");
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++) texture.SetPixel(x, y, c);
        // The pixels are written first, then Apply passes them to the drawn texture in one go.
        texture.Apply();
        return new Sprite(texture, new Engine.Rect(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f));
    }
}
