using System.Numerics;
using Engine;
using Engine.UI;
using Game.sdk;

namespace Game.sdk_console;

/// <summary>
/// A page of the SDK test console: its rows in a scrolled left column and, on the right, a top bar over the
/// trace that every page shares. Pages are opened with <see cref="Goto"/> and left with <see cref="Back"/>;
/// one instance of each page type lives as long as the console's scene, hidden while another is shown.
/// </summary>
public abstract class TestPage : GuiBehaviour
{
    public const int TEXT_SIZE = 30;
    public const int LINE_H = 50;

    /// <summary>The state all pages share in one run: the trace, its scroll position, the page stack and cache, the sizes taken from the screen.</summary>
    private sealed class Shared
    {
        public readonly List<object> msgList = new();
        public Vector2 msgListPosition;
        public readonly Stack<Type> pageStack = new();
        public readonly Dictionary<Type, TestPage> pageCache = new();
        public int lineW = -1, imageH = -1;
        public (int width, int height) measuredFor;
    }

    private static readonly RunValue<Shared> s_shared = new(() => new Shared());

    protected readonly List<ITestRow> _rowList = new();
    protected Vector2 _rowListPosition;
    protected bool _isShow = true;
    protected TestLabel _title = new();

    private static Shared shared => s_shared.value;

    /// <summary>
    /// Width of the row column: half the screen's width, measured again when the window takes another size
    /// (a phone's screen keeps its size; a desktop window may not).
    /// </summary>
    public static int LINE_W
    {
        get
        {
            var s = shared;
            if (s.lineW < 0 || s.measuredFor != (Screen.width, Screen.height))
            {
                (s.lineW, s.imageH) = (Screen.width / 2, Screen.height / 3);
                s.measuredFor = (Screen.width, Screen.height);
            }
            return s.lineW;
        }
    }

    /// <summary>Largest height of a traced image: a third of the screen's height, measured with <see cref="LINE_W"/>.</summary>
    public static int IMAGE_H
    {
        get
        {
            _ = LINE_W;
            return shared.imageH;
        }
    }

    /// <summary>The shared trace: texts and textures, oldest first.</summary>
    public static IReadOnlyList<object> _msgList => shared.msgList;

    /// <summary>The page types <see cref="Back"/> returns to, the latest on top.</summary>
    public static IReadOnlyCollection<Type> _pageStack => shared.pageStack;

    /// <summary>The page of a type, once it has started.</summary>
    public static TestPage? CachedPage(Type type) => shared.pageCache.GetValueOrDefault(type);

    public static T? CachedPage<T>() where T : TestPage => CachedPage(typeof(T)) as T;

    /// <summary>Whether the page is the one shown.</summary>
    public bool isShown => _isShow;

    /// <summary>The page's rows in drawing order, its title first.</summary>
    public IReadOnlyList<ITestRow> rows => _rowList;

    /// <summary>Adds the page's rows; runs once, when the page starts.</summary>
    protected virtual void OnInitPage() { }

    /// <summary>Draws the page itself in place of the two columns; true when it did.</summary>
    protected virtual bool OnCustomGUI() => false;

    /// <summary>What <see cref="Back"/> does on the first page, with nothing to go back to.</summary>
    protected virtual void OnExitApp() { }

    protected override void Start()
    {
        _isShow = true;
        shared.pageCache[GetType()] = this;
        _title = new TestLabel();
        _rowList.Add(_title);
        OnInitPage();
    }

    /// <summary>Appends a row and hands it back; a null row is ignored.</summary>
    public T Add<T>(T row) where T : class, ITestRow
    {
        if (row is not null) _rowList.Add(row);
        return row!;
    }

    public void SetTitle(string? title) => _title.SetText(title);

    protected override void Update()
    {
        // Only Escape (the device's back key) backs out: Home moves the caret of a text field on the desktop.
        if (_isShow && Input.GetKeyDown("Escape")) Back();
    }

    protected override void OnGui()
    {
        if (!_isShow) return;
        // The SDK's own login screen covers the console while it is up, as the SDK's screens do on a phone;
        // immediate-mode screens would otherwise draw over it and take its clicks.
        if (DesktopQenClient.current?.ui is { isLoginShown: true }) return;
        var skin = Gui.skin;
        skin.button.fontSize = skin.label.fontSize = skin.textField.fontSize = skin.toggle.fontSize = TEXT_SIZE;
        if (OnCustomGUI()) return;
        Gui.BeginHorizontal();
        _rowListPosition = Gui.BeginScrollView(_rowListPosition, GuiOption.Width(LINE_W), GuiOption.Height(Screen.height));
        foreach (var row in _rowList.ToArray()) row.OnGUI();
        Gui.EndScrollView();
        Gui.BeginVertical(GuiOption.Width(Screen.width - LINE_W));
        DrawTopBar();
        DrawTrace();
        Gui.EndVertical();
        Gui.EndHorizontal();
    }

    private void DrawTopBar()
    {
        const int h = TEXT_SIZE + 6;
        Gui.BeginHorizontal(GuiOption.Height(h));
        Gui.Label("", GuiOption.ExpandWidth(true), GuiOption.Height(h));
        if (Gui.Button("清屏", GuiOption.ExpandWidth(false), GuiOption.Height(h))) shared.msgList.Clear();
        Gui.Label("", GuiOption.Width(TEXT_SIZE / 3), GuiOption.Height(h));
        if (Gui.Button(shared.pageStack.Count > 0 ? "返回" : "退出", GuiOption.ExpandWidth(false), GuiOption.Height(h))) Back();
        Gui.EndHorizontal();
    }

    private static void DrawTrace()
    {
        var s = shared;
        s.msgListPosition = Gui.BeginScrollView(s.msgListPosition);
        foreach (var entry in s.msgList)
        {
            if (entry is string text) Gui.Label(text);
            else if (entry is Texture texture)
            {
                var (w, h) = TraceImageSize(texture);
                Gui.Label(texture, GuiOption.Width(w), GuiOption.Height(h));
            }
        }
        Gui.EndScrollView();
    }

    /// <summary>
    /// A traced picture is drawn <see cref="IMAGE_H"/> high with its own proportions, narrowed to the trace's
    /// column when wider: the SDK's pictures (a QR code, an icon) may be a few pixels only, which at their
    /// own size would show as specks.
    /// </summary>
    public static (float width, float height) TraceImageSize(Texture texture)
    {
        float h = IMAGE_H;
        var w = texture.height > 0 ? h * texture.width / texture.height : h;
        var column = Math.Max(1, Screen.width - LINE_W - 2 * Gui.skin.spacing);
        return w > column ? (column, h * column / w) : (w, h);
    }

    /// <summary>The local time stamp that starts every trace entry: "[HH:mm:ss.fff] ".</summary>
    public static string Stamp() => DateTime.Now.ToString("[HH:mm:ss.fff] ", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Appends a stamped text to the trace and the log; an empty text adds nothing.</summary>
    public static void Trace(string? text) => Trace(text, (string?)null);

    /// <summary>
    /// The same with another text for the log copy (a text that carries a credential is traced on the
    /// screen as it is and logged without it).
    /// </summary>
    public static void Trace(string? text, string? logText)
    {
        if (string.IsNullOrEmpty(text)) return;
        var stamp = Stamp();
        Append(stamp + text);
        DemoUtil.Log(stamp + (logText ?? text));
    }

    public static void Trace(Texture? texture) => Trace("", texture);

    /// <summary>Appends a stamped title and then the image; a null image adds nothing.</summary>
    public static void Trace(string? title, Texture2D? texture) => Trace(title, (Texture?)texture);

    /// <summary>Appends a stamped title and then the image; a null image adds nothing.</summary>
    public static void Trace(string? title, Texture? texture)
    {
        if (texture is null) return;
        var entry = Stamp() + title;
        Append(entry);
        Append(texture);
        DemoUtil.Log(entry + " " + texture.name);
    }

    private static void Append(object entry)
    {
        var s = shared;
        s.msgList.Add(entry);
        s.msgListPosition += new Vector2(0, Screen.height);
    }

    public void Goto<T>() where T : TestPage => Goto(typeof(T));

    /// <summary>Opens a page of the type over this one: the cached page again, or a new one on this page's object.</summary>
    public void Goto(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            DemoUtil.Log("Goto(" + type.FullName + ") cancel: " + type.FullName + " Is Not Sub Class Of Component");
            return;
        }
        var s = shared;
        s.pageStack.Push(GetType());
        s.pageCache.TryGetValue(type, out var cached);
        foreach (var page in s.pageCache.Values) page._isShow = false;
        if (cached is null) gameObject.AddComponent(type);
        else cached._isShow = true;
    }

    /// <summary>Shows the page below in the stack; on the first page, <see cref="OnExitApp"/>.</summary>
    public void Back()
    {
        var s = shared;
        if (s.pageStack.Count == 0)
        {
            OnExitApp();
            return;
        }
        var type = s.pageStack.Pop();
        foreach (var (t, page) in s.pageCache) page._isShow = t == type;
    }
}
