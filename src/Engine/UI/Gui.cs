using System.Globalization;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A component that draws an immediate-mode screen: the interface system calls <see cref="OnGui"/> once
/// per frame, in the late step after every Update, while it is active and enabled. Screens with a lower
/// <see cref="guiDepth"/> draw over those with a higher one.
/// </summary>
public abstract class GuiBehaviour : Component
{
    public int guiDepth;

    /// <summary>Lays out and handles this screen's controls with the <see cref="Gui"/> calls.</summary>
    protected internal abstract void OnGui();

    protected internal override void OnEnable() { _ = UISystem.instance; Gui.Register(this); }
    protected internal override void OnDisable() => Gui.Unregister(this);
}

/// <summary>How one kind of control looks: font size (pixels), colours, alignment and padding.</summary>
public sealed class GuiStyle
{
    /// <summary>The least line the screens' texts keep (17 pixels, Chinese characters about 11 pixels tall) and a pixel more.</summary>
    public int fontSize = 18;
    public Color textColor = Color.white;
    public Color background = Color.clear;
    public Color hoverBackground = Color.clear;
    public Color activeBackground = Color.clear;
    public ETextAnchor alignment = ETextAnchor.MiddleLeft;
    public bool wordWrap;
    public float paddingX = 6;
    public float paddingY = 4;
    public bool stretchWidth = true;
}

/// <summary>
/// One label, image or control of an immediate-mode pass as a test or a window walk sees it; rectangles in
/// screen pixels from the lower left: its own, the part its scroll views let show, and where its text is drawn
/// (none for a text field, which keeps its text inside, or for no text).
/// </summary>
public readonly record struct GuiControlInfo(string kind, string text, Rect screenRect, bool enabled, bool shown, bool on, Rect visibleRect = default, Rect? textRect = null);

/// <summary>The styles of the immediate-mode controls.</summary>
public sealed class GuiSkin
{
    public readonly GuiStyle label = new() { wordWrap = true, paddingX = 2, paddingY = 2 };
    public readonly GuiStyle button = new() { background = new Color(0.3f, 0.32f, 0.38f, 1), hoverBackground = new Color(0.38f, 0.4f, 0.47f, 1), activeBackground = new Color(0.2f, 0.45f, 0.75f, 1), alignment = ETextAnchor.MiddleCenter };
    public readonly GuiStyle textField = new() { background = new Color(0.95f, 0.95f, 0.95f, 1), activeBackground = new Color(1, 1, 0.9f, 1), textColor = new Color(0.1f, 0.1f, 0.12f, 1) };
    public readonly GuiStyle toggle = new() { background = new Color(0.9f, 0.9f, 0.9f, 1), activeBackground = new Color(0.3f, 0.62f, 0.95f, 1) };
    public readonly GuiStyle scrollView = new() { background = Color.clear, activeBackground = new Color(1, 1, 1, 0.35f) };
    /// <summary>Pixels between neighbouring controls in a group.</summary>
    public float spacing = 4;
}

/// <summary>A layout option of one control or group.</summary>
public readonly record struct GuiOption(GuiOption.EKind kind, float value)
{
    public enum EKind { Width, Height, MinWidth, MaxWidth, MinHeight, MaxHeight, ExpandWidth, ExpandHeight }

    public static GuiOption Width(float w) => new(EKind.Width, w);
    public static GuiOption Height(float h) => new(EKind.Height, h);
    public static GuiOption MinWidth(float w) => new(EKind.MinWidth, w);
    public static GuiOption MaxWidth(float w) => new(EKind.MaxWidth, w);
    public static GuiOption MinHeight(float h) => new(EKind.MinHeight, h);
    public static GuiOption MaxHeight(float h) => new(EKind.MaxHeight, h);
    public static GuiOption ExpandWidth(bool expand) => new(EKind.ExpandWidth, expand ? 1 : 0);
    public static GuiOption ExpandHeight(bool expand) => new(EKind.ExpandHeight, expand ? 1 : 0);
}

/// <summary>
/// The immediate-mode layer for developer screens. Inside <see cref="GuiBehaviour.OnGui"/> a screen calls
/// these in order each frame: groups line up what is inside them, controls return their state. Input
/// reaches a control through the layout of the pass before: a press and release on a button makes that
/// button return true in the next pass, once. Positions are screen pixels from the upper left.
/// </summary>
public static partial class Gui
{
    /// <summary>The screens, their states, the skin and the pointer's targets of one engine run.</summary>
    private sealed class RunState
    {
        public readonly List<GuiBehaviour> screens = new();
        public readonly Dictionary<GuiBehaviour, GuiScreenState> states = new(ReferenceEqualityComparer.Instance);
        public GuiSkin skin = new();
        public GuiScreenState? pass;
        public ControlRef? hot;
        public ControlRef? focus;
        public (GuiScreenState screen, int id)? drag;
        public bool enabled = true;
    }

    private static readonly RunValue<RunState> s_run = new(() => new RunState());

    private static RunState run => s_run.value;

    public static GuiSkin skin { get => run.skin; set => run.skin = value ?? new GuiSkin(); }

    /// <summary>
    /// Whether the controls made from now on take the pointer: off, they are drawn faded and cannot be
    /// pressed, focused or held. Every screen's pass starts with it on.
    /// </summary>
    public static bool enabled { get => run.enabled; set => run.enabled = value; }

    /// <summary>
    /// The labels, images and controls of every screen's last pass, in pass order: their kind ("Label",
    /// "Image", "Button", "Toggle", "TextField"), text, rectangle in screen pixels from the lower left, whether
    /// they take the pointer and whether any part shows inside the scroll views around them. For tests and
    /// window walks, which find a control by its caption.
    /// </summary>
    public static IReadOnlyList<GuiControlInfo> LastControls()
    {
        var list = new List<GuiControlInfo>();
        foreach (var st in FrontToBack().Reverse())
            foreach (var n in st.lastLeaves)
            {
                Rect Down(Rect p) => new(p.x, st.screenHeight - p.y - p.height, p.width, p.height);
                var shown = n.clip is not { } c || c.Overlaps(n.rect);
                var visible = n.clip is { } clip ? UISystem.Intersect(Down(clip), Down(n.rect)) : Down(n.rect);
                var text = GuiDraw.TextBounds(n) is { } t ? Down(t) : (Rect?)null;
                list.Add(new GuiControlInfo(n.kind.ToString(), n.text, Down(n.rect), !n.disabled, shown, n.on, visible, text));
            }
        return list;
    }

    internal static void Register(GuiBehaviour b) { var rs = run; if (!rs.screens.Contains(b)) rs.screens.Add(b); }
    internal static void Unregister(GuiBehaviour b) { var rs = run; rs.screens.Remove(b); rs.states.Remove(b); }

    private static GuiScreenState Pass => run.pass ?? throw new InvalidOperationException("Gui calls belong inside OnGui.");

    public static void BeginHorizontal(params GuiOption[] options) => Pass.Open(ENodeKind.Horizontal, options);
    public static void EndHorizontal() => Pass.Close(ENodeKind.Horizontal);
    public static void BeginVertical(params GuiOption[] options) => Pass.Open(ENodeKind.Vertical, options);
    public static void EndVertical() => Pass.Close(ENodeKind.Vertical);

    /// <summary>
    /// Opens a scroll view showing its contents from a scrolled position (pixels); returns the position after
    /// this frame's dragging or wheel. The view shows the position within this pass's own content, so a
    /// position past the end shows the end, the lines added in this very pass included, and goes on showing
    /// it while the content grows (a list that follows its newest line adds to its position and stores back
    /// what this returns). A drag or the wheel moves from what the view showed and stays within the content.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params GuiOption[] options)
    {
        var p = Pass;
        var node = p.Open(ENodeKind.Scroll, options);
        node.id = p.NextId();
        var pos = Vector2.Max(scrollPosition, Vector2.Zero);
        if (p.pendingScroll.Remove(node.id, out var d))
            pos = p.lastScrollExtent.TryGetValue(node.id, out var extent)
                ? Vector2.Clamp(Vector2.Min(pos, extent) + d, Vector2.Zero, extent)
                : Vector2.Max(pos + d, Vector2.Zero);
        node.scroll = pos;
        return pos;
    }

    public static void EndScrollView() => Pass.Close(ENodeKind.Scroll);

    public static void Label(string? text, params GuiOption[] options) => Pass.Add(ENodeKind.Label, text ?? "", options, run.skin.label);

    /// <summary>A label laid out in the pass with a style of its own (one that does not wrap keeps its width, say).</summary>
    public static void Label(string? text, GuiStyle style, params GuiOption[] options) => Pass.Add(ENodeKind.Label, text ?? "", options, style);

    /// <summary>A label in a fixed rectangle (pixels from the upper left) with its own style, outside the pass's layout.</summary>
    public static void Label(Rect position, string? text, GuiStyle style) => Pass.Place(ENodeKind.Label, position, text ?? "", style);

    /// <summary>An image shown at its size (shrunk to fit a maximum width or height option).</summary>
    public static void Label(Texture? image, params GuiOption[] options)
    {
        var n = Pass.Add(ENodeKind.Image, "", options, run.skin.label);
        n.image = image;
    }

    public static bool Button(string? text, params GuiOption[] options)
    {
        var p = Pass;
        var n = p.Add(ENodeKind.Button, text ?? "", options, run.skin.button);
        n.id = p.NextId();
        return p.clicked.Remove(n.id) && !n.disabled;
    }

    /// <summary>A button that answers true in every pass while it is held down.</summary>
    public static bool RepeatButton(string? text, params GuiOption[] options)
    {
        var p = Pass;
        var n = p.Add(ENodeKind.Button, text ?? "", options, run.skin.button);
        n.id = p.NextId();
        return !n.disabled && run.hot is { } h && h.screen == p && h.id == n.id && Input.pointerDown && p.lastRects.TryGetValue(n.id, out var r) && r.Contains(TopLeft(Input.pointerPosition));
    }

    public static bool Toggle(bool value, string? text, params GuiOption[] options)
    {
        var p = Pass;
        var n = p.Add(ENodeKind.Toggle, text ?? "", options, run.skin.toggle);
        n.id = p.NextId();
        if (p.clicked.Remove(n.id) && !n.disabled) value = !value;
        n.on = value;
        return value;
    }

    /// <summary>A one-line text entry; pressing it focuses it, and typed text reaches it in the following passes.</summary>
    public static string TextField(string? text, params GuiOption[] options)
    {
        var p = Pass;
        var value = text ?? "";
        var n = p.Add(ENodeKind.TextField, "", options, run.skin.textField);
        n.id = p.NextId();
        if (run.focus is { } f && f.screen == p && f.id == n.id && !n.disabled)
        {
            for (var i = 0; i < p.pendingBackspaces && value.Length > 0; i++)
                value = value[..StringInfo.ParseCombiningCharacters(value)[^1]];
            value += p.pendingTyped;
            p.pendingTyped = "";
            p.pendingBackspaces = 0;
        }
        n.text = value;
        return value;
    }

    /// <summary>Empty space of a number of pixels along the group's direction.</summary>
    public static void Space(float pixels)
    {
        var n = Pass.Add(ENodeKind.Space, "", Array.Empty<GuiOption>(), run.skin.label);
        n.space = Math.Max(0, pixels);
    }

    /// <summary>Space that takes whatever room is left.</summary>
    public static void FlexibleSpace() => Pass.Add(ENodeKind.Flexible, "", Array.Empty<GuiOption>(), run.skin.label);

    /// <summary>Runs every screen's pass (the interface system calls this once per frame).</summary>
    internal static void RunPasses()
    {
        var rs = run;
        foreach (var b in rs.screens.OrderByDescending(s => s.guiDepth).ToArray())
        {
            if (!EngineObject.IsAlive(b) || !b.isActiveAndEnabled) continue;
            if (!rs.states.TryGetValue(b, out var st)) rs.states[b] = st = new GuiScreenState();
            st.Begin(Screen.width, Screen.height);
            rs.pass = st;
            rs.enabled = true;
            try { b.OnGui(); }
            catch (Exception e) { Debug.LogException(e); }
            finally { rs.pass = null; rs.enabled = true; }
            st.End();
        }
    }

    private static Vector2 TopLeft(Vector2 screen) => new(screen.X, Screen.height - screen.Y);
}
