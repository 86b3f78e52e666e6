using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Short messages that show for a while at the bottom of the screen and fade, over everything else. A toast
/// lets the pointer through and goes away at the next press anywhere: one that says why a press did nothing
/// may lie over the very controls it speaks of, and the next press on one of them works and clears it.
/// Shown texts are also kept in <see cref="shown"/> for diagnostics and tests.
/// </summary>
public static class Toast
{
    public const float kShortSeconds = 2f;
    public const float kLongSeconds = 3.5f;
    /// <summary>The panel's widest, its height for one line, the room beside its text, and the least room kept beside it in the window (canvas units).</summary>
    private const float kMaxWidth = 1600, kLineHeight = 80, kPadding = 32, kSideMargin = 40;
    /// <summary>
    /// The text's size: the canvas is matched halfway between width and height, so a window held upright (and a
    /// wide game shown letterboxed in one) draws a unit at three eighths of a pixel, and this is a 17-pixel line there.
    /// </summary>
    public const int kTextSize = 46;
    private static readonly RunValue<List<string>> s_shown = new(() => new List<string>());

    public static IReadOnlyList<string> shown => s_shown.value;

    public static void Show(string text, bool longDuration = false)
    {
        text ??= "";
        s_shown.value.Add(text);
        Debug.Log("Toast: " + text);
        var canvas = UIFactory.CreateCanvas("Toast", new Vector2(1920, 1080), 0.5f, 31000);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var panel = UIFactory.CreateImage(canvas.transform, "Panel", new Color(0, 0, 0, 0.75f));
        var label = UIFactory.CreateText(panel.transform, "Text", text, kTextSize, Color.white, ETextAnchor.MiddleCenter);
        label.horizontalOverflow = EHorizontalWrapMode.Overflow;
        // One line where the window has room for it; otherwise (a narrow window, one held upright) the text wraps
        // within the room and the panel grows to its lines, so no end of it is cut off at the window's sides.
        var room = Math.Min(kMaxWidth, canvas.canvasSize.X - 2 * kSideMargin);
        var width = Math.Min(room, label.preferredWidth + 2 * kPadding);
        panel.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(width, kLineHeight));
        label.rectTransform.Stretch();
        if (label.preferredWidth + 2 * kPadding > room)
        {
            label.horizontalOverflow = EHorizontalWrapMode.Wrap;
            label.rectTransform.offsetMin = new Vector2(kPadding, kPadding / 2);
            label.rectTransform.offsetMax = new Vector2(-kPadding, -kPadding / 2);
            panel.rectTransform.sizeDelta = new Vector2(width, Math.Max(kLineHeight, label.preferredHeight + kPadding));
        }
        canvas.gameObject.AddComponent<ToastFade>().Begin(longDuration ? kLongSeconds : kShortSeconds, group);
    }

    private sealed class ToastFade : Component
    {
        private float m_left;
        private float m_total;
        private CanvasGroup? m_group;
        private int m_shownFrame;

        public void Begin(float seconds, CanvasGroup group) { m_left = m_total = seconds; m_group = group; m_shownFrame = Time.frameCount; }

        protected internal override void Update()
        {
            // A press that begins after the toast was shown ends it; the press itself goes on to what lies beneath.
            if (Time.frameCount != m_shownFrame && PressBegan()) m_left = 0;
            m_left -= Time.unscaledDeltaTime;
            if (m_group is not null) m_group.alpha = MathUtil.Clamp01(m_left / Math.Min(0.3f, m_total));
            if (m_left <= 0) EngineObject.Destroy(gameObject);
        }

        private static bool PressBegan()
        {
            for (var i = 0; i < Input.touchCount; i++)
                if (Input.GetTouch(i).phase == ETouchPhase.Began) return true;
            return false;
        }
    }
}

/// <summary>
/// A modal message with a title, a text and one or two buttons, over everything else. Pressing a button
/// closes it and calls that button's action. Open dialogs are listed in <see cref="open"/>.
/// </summary>
public sealed class AlertDialog
{
    private static readonly RunValue<List<AlertDialog>> s_open = new(() => new List<AlertDialog>());
    private readonly Action? m_onOk;
    private readonly Action? m_onCancel;
    private GameObject? m_root;

    private AlertDialog(string title, string message, string okText, Action? onOk, string? cancelText, Action? onCancel)
    {
        this.title = title;
        this.message = message;
        this.okText = okText;
        this.cancelText = cancelText;
        m_onOk = onOk;
        m_onCancel = onCancel;
    }

    public static IReadOnlyList<AlertDialog> open => s_open.value;

    public string title { get; }
    public string message { get; }
    public string okText { get; }
    public string? cancelText { get; }
    public Button? okButton { get; private set; }
    public Button? cancelButton { get; private set; }
    public bool isOpen => s_open.value.Contains(this);

    /// <summary>Whether the system's back action (Escape on the desktop) dismisses the dialog.</summary>
    public bool dismissedByBack { get; private set; }

    /// <summary>As <see cref="Show"/>; <paramref name="dismissedByBack"/> lets the back action dismiss it without either action.</summary>
    public static AlertDialog Show(string title, string message, string okText, Action? onOk, string? cancelText, Action? onCancel, bool dismissedByBack)
    {
        var d = Show(title, message, okText, onOk, cancelText, onCancel);
        d.dismissedByBack = dismissedByBack;
        return d;
    }

    /// <summary>Closes the dialog without running either action.</summary>
    public void Dismiss()
    {
        if (!s_open.value.Remove(this)) return;
        if (m_root is not null && EngineObject.IsAlive(m_root)) EngineObject.Destroy(m_root);
        m_root = null;
    }

    /// <summary>The back action: dismisses the newest open dialog when it allows it; whether one was.</summary>
    public static bool BackAction()
    {
        var list = s_open.value;
        if (list.Count == 0 || !list[^1].dismissedByBack) return false;
        list[^1].Dismiss();
        return true;
    }

    /// <summary>Turns Escape into the back action while a dialog is shown.</summary>
    private sealed class BackKey : Component
    {
        protected internal override void Update()
        {
            if (Input.GetKeyDown("Escape")) BackAction();
        }
    }

    /// <summary>The box's width on an upright screen (a phone's is about 607 units wide).</summary>
    private const float kUprightWidth = 560;

    /// <summary>Shows a dialog; with a cancel text it has two buttons.</summary>
    public static AlertDialog Show(string title, string message, string okText, Action? onOk = null, string? cancelText = null, Action? onCancel = null)
    {
        var d = new AlertDialog(title ?? "", message ?? "", okText ?? "", onOk, cancelText, onCancel);
        s_open.value.Add(d);
        d.Build();
        return d;
    }

    private void Build()
    {
        // Matched by height like the game's screens, so an upright screen does not shrink its texts; there the
        // box is narrower and taller. The box is opaque: what lies under the shade does not show through it.
        var canvas = UIFactory.CreateCanvas("Alert Dialog", new Vector2(1920, 1080), 1, 32000);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        m_root = canvas.gameObject;
        canvas.gameObject.AddComponent<BackKey>();
        UIFactory.CreatePanel(canvas.transform, "Shade", new Color(0, 0, 0, 0.5f));
        var box = UIFactory.CreateImage(canvas.transform, "Box", UIFactory.kPanelColor.WithAlpha(1));
        box.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 480));
        UprightPlacement.Set(box, Vector2.Zero, new Vector2(kUprightWidth, 600));
        var t = UIFactory.CreateText(box.transform, "Title", title, 40, Color.white, ETextAnchor.MiddleCenter);
        t.rectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-48, 64));
        var m = UIFactory.CreateText(box.transform, "Message", message, 32, UIFactory.kTextColor, ETextAnchor.UpperCenter);
        m.rectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(-64, -240));
        okButton = UIFactory.CreateButton(box.transform, "OK", okText, 32);
        okButton.onClick.AddListener(() => Press(true));
        if (cancelText is null)
        {
            okButton.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(280, 72));
            return;
        }
        okButton.Rect().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(24, 32), new Vector2(280, 72));
        UprightPlacement.Set(okButton, new Vector2(12, 32), new Vector2(230, 72));
        cancelButton = UIFactory.CreateButton(box.transform, "Cancel", cancelText, 32);
        cancelButton.Rect().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-24, 32), new Vector2(280, 72));
        UprightPlacement.Set(cancelButton, new Vector2(-12, 32), new Vector2(230, 72));
        cancelButton.onClick.AddListener(() => Press(false));
    }

    /// <summary>Closes the dialog as if its OK (true) or cancel (false) button was pressed.</summary>
    public void Press(bool ok)
    {
        if (!s_open.value.Remove(this)) return;
        if (m_root is not null && EngineObject.IsAlive(m_root)) EngineObject.Destroy(m_root);
        m_root = null;
        var action = ok ? m_onOk : m_onCancel;
        try { action?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
