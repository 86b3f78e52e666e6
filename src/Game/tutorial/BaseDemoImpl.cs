using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.session;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// The base of the gesture demos: a canvas template that plays its recording through the scene's playback
/// device, fades in from black, shows its title and, at each pause point of the recording, runs its own
/// script (<see cref="OnPause"/>), which shows the hand tapping or swiping over the replayed world. After
/// its last pause point it waits, fades out and calls the controller's finish callback. It is also the
/// interaction manager's command handler while it plays, and it ignores every command.
/// </summary>
public abstract partial class BaseDemoImpl : Component, ICommandHandler
{
    /// <summary>How long a highlight of the hand's target stays.</summary>
    public const float kHighlightSeconds = 0.5f;
    /// <summary>How long a pause script shows the hand before the replay goes on.</summary>
    public const float kHandSeconds = 2f;
    /// <summary>From the last pause script to the fade-out.</summary>
    public const float kFinishDelay = 3f;
    /// <summary>The camera stays on this world point for the whole demo.</summary>
    public static readonly Vector2 kCameraPoint = new(2, 0);
    /// <summary>The cell whose object most demos point at.</summary>
    public const int kTargetCellX = 3, kTargetCellY = 0;
    /// <summary>The length of a straight swipe up or down.</summary>
    public const float kSwipeLength = 1.3f;

    public TextAsset? recording;
    public DemoOverlayUI? overlayPrefab;

    protected Vector2 m_targetPos;
    protected Vector2 m_currPos;
    private IServerMessageProcessor? m_cliScene;
    private WorldMap? m_map;
    protected HighlightController? m_highlighter;
    private WorldViewer? m_viewer;
    protected MessagePlaybackDevice? m_device;
    private Vector2Int m_dest;
    private bool m_landscape;
    private DemoOverlayUI? m_overlay;
    private Action? m_finishCB;
    private Routine? m_fadeIn;
    private bool m_finishing;

    /// <summary>The routine a pause point runs.</summary>
    protected abstract IEnumerator OnPause();

    /// <summary>The demo's title, translated.</summary>
    public abstract string title { get; }

    public WorldMap? map => m_map;
    public PlayerController? self => PlayerManager.singleton?.selfPlayer;
    public DemoOverlayUI? overlay => m_overlay;
    public RectTransform? handObject => m_overlay?.handObject;
    public Sprite? inAirImage => m_overlay?.inAirImage;
    public Sprite? onSurfaceImage => m_overlay?.onSurfaceImage;
    public GameObject? darkCover => m_overlay?.darkCover;
    public Image? overlayOver => m_overlay?.overlayCover;
    public Text? titleText => m_overlay?.titleText;
    /// <summary>Where the hand is, in world units.</summary>
    public Vector2 currPos => m_currPos;

    /// <summary>A destination cell; no demo sets it.</summary>
    public Vector2Int dest { get => m_dest; set => m_dest = value; }

    /// <summary>The own player stands on <see cref="dest"/> and does not move.</summary>
    public bool doneMoving => self is { } p && p.GetGridPos(false) == m_dest && p.speed < float.Epsilon;

    /// <summary>The demo's canvas is seen through the main camera, under the world's interface, at order 0.</summary>
    protected override void Awake()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        canvas.worldCamera = Camera.main;
        canvas.sortingOrder = 0;
    }

    public void Initialize(WorldMap? map, WorldViewer? viewer, IServerMessageProcessor processor, HighlightController highlighter, MessagePlaybackDevice device)
    {
        m_map = map;
        m_viewer = viewer;
        m_cliScene = processor;
        m_highlighter = highlighter;
        m_device = device;
        m_landscape = viewer != null ? viewer.isScreenLandScape : DemoOverlayUI.isScreenLandScape;
        if (overlayPrefab != null) m_overlay = Instantiate(overlayPrefab, transform);
        else Debug.LogError($"The gesture demo \"{name}\" has no overlay.");
    }

    /// <summary>Starts the replay, fixes the camera, wires the buttons, writes the title and fades in.</summary>
    public virtual void StartDemo(int currIndex, int totalNum, Action finishCB, Action jumpCB, Action quitCB)
    {
        SetHandCursorVisible(false);
        if (m_device != null)
        {
            m_device.LoadJsonRecording(recording?.text ?? "");
            m_device.SetOnPauseCallback(() => StartCoroutine(OnPause()));
            m_device.PlaybackStart();
        }
        var target = new GameObject("DummyTarget");
        target.transform.position = new Vector3(kCameraPoint, 0);
        m_viewer?.SetTrackTarget(target, false);

        m_finishCB = finishCB;
        m_overlay?.jumpToNextButton?.onClick.AddListener(jumpCB);
        m_overlay?.quitDemoButton?.onClick.AddListener(quitCB);

        var titleLabel = titleText;
        if (titleLabel != null)
            titleLabel.text = CultureManager.Tr.tutorial("Control Gestures") + "\n" + (currIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
                + "/" + totalNum.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + title;

        var cover = overlayOver;
        if (cover != null)
        {
            cover.color = new Color(0, 0, 0, 1);
            cover.gameObject.SetActive(true);
            cover.enabled = true;
            m_fadeIn = StartCoroutine(FadeIn(cover));
        }
    }

    /// <summary>
    /// Fades out to black, then calls the finish callback, once: a second call (a button pressed while the
    /// demo finishes by itself) changes nothing, and a fade-in still running stops, so the two never hold the
    /// cover between them.
    /// </summary>
    public virtual void FinishDemo()
    {
        if (m_finishing) return;
        m_finishing = true;
        StopCoroutine(m_fadeIn);
        var cover = overlayOver;
        if (cover == null)
        {
            m_finishCB?.Invoke();
            return;
        }
        StartCoroutine(FadeOut(cover));
    }

    /// <summary>The fade-out begins <see cref="kFinishDelay"/> seconds from now.</summary>
    public void AboutToFinish() => StartCoroutine(FinishLater());

    public virtual void SetHandCursorVisible(bool visible)
    {
        if (m_overlay == null) return;
        m_overlay.handObject?.gameObject.SetActive(visible);
        m_overlay.darkCover?.SetActive(visible);
    }

    /// <summary>Puts the shown hand at its world point, as the camera now sees it.</summary>
    public virtual void OnOrientationChanged()
    {
        var hand = handObject;
        if (hand == null || !hand.gameObject.activeSelf) return;
        var canvas = Canvas.RootOf(hand);
        if (canvas == null) return;
        var cam = m_viewer != null ? m_viewer.GetComponent<Camera>() : null;
        hand.anchoredPosition = canvas.WorldToCanvasPoint(new Vector3(m_currPos.X, m_currPos.Y, 0), cam);
    }

    /// <summary>
    /// After the camera has moved (it glides to the demo's point) or adapted to a turned screen (the viewer's
    /// late step runs first), the shown hand goes back to its world point.
    /// </summary>
    protected override void LateUpdate()
    {
        var landscape = m_viewer != null ? m_viewer.isScreenLandScape : DemoOverlayUI.isScreenLandScape;
        if (landscape != m_landscape) m_landscape = landscape;
        OnOrientationChanged();
    }

    private IEnumerator FadeIn(Image cover)
    {
        while (true)
        {
            var c = cover.color;
            if (c.a <= float.Epsilon)
            {
                cover.enabled = false;
                cover.gameObject.SetActive(false);
                yield break;
            }
            cover.color = new Color(c.r, c.g, c.b, Math.Clamp(c.a - 2 * Time.deltaTime, 0, 1));
            yield return null;
        }
    }

    private IEnumerator FadeOut(Image cover)
    {
        cover.gameObject.SetActive(true);
        cover.enabled = true;
        while (true)
        {
            var c = cover.color;
            if (c.a >= 0.9999f)
            {
                m_finishCB?.Invoke();
                yield break;
            }
            cover.color = new Color(c.r, c.g, c.b, Math.Clamp(c.a + 2 * Time.deltaTime, 0, 1));
            yield return null;
        }
    }

    private IEnumerator FinishLater()
    {
        yield return new WaitForSeconds(kFinishDelay);
        FinishDemo();
    }
}
