using System.Numerics;
using Engine;
using Engine.UI;

namespace Testing;

/// <summary>
/// What a <see cref="DialogWalk"/> needs of the host it runs on: the real window (the display's mouse, the
/// real font) or a headless one (the scripted pointer).
/// </summary>
public interface IWalkHand
{
    /// <summary>Runs on the engine's thread and answers what it gives.</summary>
    T Invoke<T>(Func<T> f);

    /// <summary>
    /// Presses and lets go on the control, as a person clicks: at the screen point <paramref name="at"/> (pixels
    /// from the lower left, where the pointer reaches it), or where the host sees the control drawn.
    /// <paramref name="control"/> is null for a link within a text, which only its point names.
    /// </summary>
    void Press(Component? control, Vector2 at);

    /// <summary>Lets what a press started show: a few frames, and the time a loopback reply takes.</summary>
    void Settle();

    /// <summary>Checks the screen as it stands (at every size the walk is about), under the name.</summary>
    void Check(string what);

    /// <summary>Brings back the screen the walk started from: after a press that left the scene, say.</summary>
    void Restore();
}

/// <summary>
/// Walks every dialog a screen can open, found from the screen itself: each usable button, toggle, drop-down
/// and link in front is pressed in turn; when a panel or a dialog appears that was not shown before, it is
/// checked, its own controls are walked the same way (to <see cref="maxDepth"/>, each dialog once by its
/// path and the controls it offers, so loops end), and it is closed again (the toggle put back, its close,
/// cancel or OK button, or hidden). A press that leaves the scene brings the screen back and walks on. A new dialog is thus
/// walked without anyone naming it.
/// </summary>
public sealed class DialogWalk
{
    /// <summary>
    /// Words of a control's name or label whose effect would spoil the screen the walk brings back: ending
    /// the account's session, stopping a server. Never pressed.
    /// </summary>
    public static readonly string[] kLeaving = { "Logout", "LogOut", "SignOut", "注销", "Shutdown" };

    /// <summary>
    /// Words of a control that destroys something (a file, a post, a server's map). What it opens is still
    /// walked, but the dialog's consent (<see cref="kConsent"/>) is not given: it is closed as a person
    /// who thought better of it closes it.
    /// </summary>
    public static readonly string[] kDestroying = { "Delete", "Remove", "CleanMap", "ResetLink", "Revoke", "删除" };

    /// <summary>Words of a dialog's buttons that close it, the ones that change nothing first.</summary>
    public static readonly string[] kClosing = { "Cancel", "Close", "Back", "Return", "No", "取消", "关闭", "返回", "否", "OK", "Ok", "确定", "我知道了", "Continue", "Yes", "是" };

    /// <summary>Words of a dialog's buttons that give consent to what it asks.</summary>
    public static readonly string[] kConsent = { "OK", "Ok", "Yes", "Confirm", "Proceed", "确定", "是", "Delete", "删除" };

    private readonly IWalkHand m_hand;
    private readonly HashSet<string> m_visited = new(StringComparer.Ordinal);
    /// <summary>The dialogs the walk is in, from the screen (no scope) to the one it presses in now.</summary>
    private readonly List<Level> m_levels = new();
    private object? m_scene;

    /// <summary>One dialog the walk is in: the press that opened it and what it opened (brought up to date when it is opened again).</summary>
    private sealed class Level
    {
        public string? key;
        public List<GameObject>? scope;
        public bool destroying;
    }

    public DialogWalk(IWalkHand hand) { m_hand = hand; }

    /// <summary>How many dialogs deep the walk goes from the screen.</summary>
    public int maxDepth { get; init; } = 4;

    /// <summary>Controls the walk leaves alone besides the leaving ones: by the control, its path and its label.</summary>
    public Func<GameObject, string, string, bool>? skip { get; init; }

    /// <summary>The dialogs walked, by the name each was checked under.</summary>
    public List<string> walked { get; } = new();

    /// <summary>The dialogs walked, by the path of each one's object from its canvas.</summary>
    public List<string> dialogs { get; } = new();

    /// <summary>Every control the walk pressed, by its path, in order: for a test's message when a dialog was not reached.</summary>
    public List<string> presses { get; } = new();

    /// <summary>What the walk could not do (a dialog it could not open again after bringing the screen back), for the test's message.</summary>
    public List<string> notes { get; } = new();

    /// <summary>
    /// Checks the screen as it stands under <paramref name="what"/>, then every dialog it opens, each under
    /// its own name. With <paramref name="within"/> (the name or path of a shown object) only the controls
    /// of that part of the screen are pressed: a panel walked as a screen of its own.
    /// </summary>
    public void Walk(string what, string? within = null)
    {
        m_within = within;
        m_scene = m_hand.Invoke(() => (object?)SceneManager.activeScene);
        m_hand.Check(what);
        walked.Add(what);
        m_levels.Clear();
        m_levels.Add(new Level { scope = Within() });
        WalkControls(what, m_levels[0]);
    }

    private string? m_within;

    private List<GameObject>? Within() => m_within is null ? null : m_hand.Invoke(() => UiDriver.FindActive(m_within) is { } go ? new List<GameObject> { go } : new List<GameObject>());

    /// <summary>
    /// Presses every usable control in front (inside the level's dialog, or all of them on the screen), each
    /// once, taking the controls anew after each press so that one a press made usable is pressed too; the
    /// ones that close the dialog come last.
    /// </summary>
    private void WalkControls(string what, Level level)
    {
        var pressed = new HashSet<string>(StringComparer.Ordinal);
        while (true)
        {
            if (level.scope is { Count: 0 }) return;
            var next = m_hand.Invoke(() => Pressable(level.scope).Where(c => !pressed.Contains(c.key) && !Skipped(c, level.destroying))
                .OrderBy(c => Closes(c) ? 1 : 0).FirstOrDefault());
            if (next is null) return;
            pressed.Add(next.key);
            PressAndWalk(what, next, level);
            if (level.scope is null || m_hand.Invoke(() => level.scope.Any(g => EngineObject.IsAlive(g) && g.activeInHierarchy))) continue;
            // A dialog that closed itself is done; the panel walked as a screen (one that hides as its press
            // leaves for elsewhere, Join say) is brought back for its other controls.
            if (!ReferenceEquals(level, m_levels[0])) return;
            BringBack();
            if (level.scope is not { Count: > 0 } || !m_hand.Invoke(() => level.scope.Any(g => EngineObject.IsAlive(g) && g.activeInHierarchy))) return;
        }
    }

    private bool Skipped(Control c, bool destroying)
    {
        if (kLeaving.Any(w => Has(c.name, w) || Has(c.label, w))) return true;
        if (destroying && kConsent.Any(w => Word(c.name, w) || Word(c.label, w))) return true;
        return skip?.Invoke(c.go, c.key, c.label) == true;
    }

    private static bool Closes(Control c) => c.go.GetComponent<Button>() is not null && kClosing.Any(w => Word(c.name, w) || Word(c.label, w));

    private static bool Destroys(Control c) => kDestroying.Any(w => Has(c.name, w) || Has(c.label, w));

    private void PressAndWalk(string what, Control c, Level level)
    {
        var before = m_hand.Invoke(ShownNow);
        var toggles = m_hand.Invoke(() => TogglesNow(level.scope));
        presses.Add(c.key);
        m_hand.Press(m_hand.Invoke(() => Pressed(c)), c.at);
        m_hand.Settle();
        if (!SameScene()) { BringBack(); return; }
        var opened = m_hand.Invoke(() => Opened(before));
        if (opened.Count == 0)
        {
            PutBack(toggles);
            return;
        }
        var child = new Level { key = c.key, scope = opened, destroying = level.destroying || Destroys(c) };
        var name = m_hand.Invoke(() => LayoutCheck.Path(opened[0].Rect()));
        var isDropdown = c.go.GetComponent<Dropdown>() is not null;
        // A dialog is walked once for each set of controls it offers: the settings of a running server, which
        // only show, and those of a stopped one, whose choices and buttons work, are two.
        var offers = m_hand.Invoke(() => string.Join(",", Pressable(opened).Select(p => p.key).Order(StringComparer.Ordinal)));
        if (m_visited.Add(name + "|" + offers))
        {
            var here = $"{what}>{Short(c.label.Length > 0 ? c.label : c.name)}";
            m_hand.Check(here);
            walked.Add(here);
            dialogs.Add(name);
            // A drop-down's list holds choices, not controls that open more.
            if (m_levels.Count < maxDepth && !isDropdown)
            {
                m_levels.Add(child);
                WalkControls(here, child);
                m_levels.Remove(child);
            }
        }
        Close(child, c, toggles);
    }

    /// <summary>Closes what a press opened: the toggle put back, else a closing button of the dialog, else the dialog hidden.</summary>
    private void Close(Level opened, Control by, List<(Toggle toggle, bool on)> toggles)
    {
        var scope = opened.scope ?? new List<GameObject>();
        bool Open() => m_hand.Invoke(() => scope.Any(g => EngineObject.IsAlive(g) && g.activeInHierarchy));
        if (!Open()) return;
        if (by.go.GetComponent<Dropdown>() is { } dropdown && EngineObject.IsAlive(dropdown))
        {
            m_hand.Invoke(() => { dropdown.Hide(); return 0; });
            m_hand.Settle();
            return;
        }
        if (by.go.GetComponent<Toggle>() is not null)
        {
            PutBack(toggles);
            if (!Open()) return;
        }
        foreach (var word in kClosing)
        {
            if (opened.destroying && kConsent.Contains(word)) continue;
            var button = m_hand.Invoke(() => Pressable(scope).FirstOrDefault(b => b.go.GetComponent<Button>() is not null && (Word(b.name, word) || Word(b.label, word))));
            if (button is null) continue;
            m_hand.Press(m_hand.Invoke(() => Pressed(button)), button.at);
            m_hand.Settle();
            if (!SameScene()) { BringBack(); return; }
            if (!Open()) return;
        }
        m_hand.Invoke(() =>
        {
            foreach (var g in scope.Where(g => EngineObject.IsAlive(g))) g.SetActive(false);
            return 0;
        });
        m_hand.Settle();
        // A toggle that opened a panel may have turned others off that the panel's hiding did not turn on.
        PutBack(toggles);
    }

    /// <summary>
    /// Turns the toggles a press changed back as they were, the ones that were on first (turning one on turns
    /// its group's others off), each with its change reported as a press would report it.
    /// </summary>
    private void PutBack(List<(Toggle toggle, bool on)> toggles)
    {
        m_hand.Invoke(() =>
        {
            foreach (var (toggle, on) in toggles.OrderBy(t => t.on ? 0 : 1))
                if (EngineObject.IsAlive(toggle) && toggle.isActiveAndEnabled && toggle.isOn != on) toggle.isOn = on;
            return 0;
        });
        m_hand.Settle();
    }

    private bool SameScene() => m_hand.Invoke(() => SceneManager.pendingScene is null && ReferenceEquals(SceneManager.activeScene, m_scene));

    /// <summary>The screen back as it was, and the dialogs the walk is in opened again by the same presses.</summary>
    private void BringBack()
    {
        m_hand.Restore();
        m_scene = m_hand.Invoke(() => (object?)SceneManager.activeScene);
        m_levels[0].scope = Within();
        for (var i = 1; i < m_levels.Count; i++)
        {
            var level = m_levels[i];
            var c = m_hand.Invoke(() => Pressable(m_levels[i - 1].scope).FirstOrDefault(p => p.key == level.key));
            var before = m_hand.Invoke(ShownNow);
            if (c is not null)
            {
                m_hand.Press(m_hand.Invoke(() => Pressed(c)), c.at);
                m_hand.Settle();
            }
            level.scope = c is null ? new List<GameObject>() : m_hand.Invoke(() => Opened(before));
            if (level.scope.Count > 0) continue;
            notes.Add($"after the screen was brought back, {level.key} opened nothing again");
            for (var j = i; j < m_levels.Count; j++) m_levels[j].scope = new List<GameObject>();
            return;
        }
    }

    /// <summary>The control itself to press, or null for a link, which is a part of its text (not a selectable).</summary>
    private static Component? Pressed(Control c) => c.go.GetComponent<Selectable>();

    /// <summary>A control to press: the object, its path with sibling numbers, its label and the point to press.</summary>
    private sealed record Control(GameObject go, string key, string name, string label, Vector2 at);

    /// <summary>
    /// The controls a person can press now, in drawing order: buttons, toggles, drop-downs and link texts
    /// that are usable and whose middle (a link's characters) is the front one there.
    /// </summary>
    private static List<Control> Pressable(List<GameObject>? scope)
    {
        var found = new List<Control>();
        var states = States();
        foreach (var e in states.Values)
        {
            var go = e.rect.gameObject;
            if (e.alpha < 0.05f || !e.blocksPointer) continue;
            if (scope is not null && !scope.Any(s => s == go || IsAncestor(s, go))) continue;
            if (go.GetComponent<Selectable>() is { enabled: true } s && s is Button or Toggle or Dropdown)
            {
                if (!s.IsInteractable() || PointOf(s, states) is not { } at) continue;
                found.Add(new Control(go, Key(go), go.name, Label(go), at));
            }
            else if (go.GetComponent<TextLinks>() is { enabled: true } && go.GetComponent<Text>() is { } text)
                foreach (var (address, at) in Links(text))
                    found.Add(new Control(go, Key(go) + "@" + address, go.name, address, at));
        }
        return found;
    }

    /// <summary>Every shown element by its rectangle, in drawing order.</summary>
    private static Dictionary<RectTransform, UIElementState> States()
    {
        var states = new Dictionary<RectTransform, UIElementState>();
        foreach (var e in UISystem.instance.ElementsInDrawOrder()) states[e.rect] = e;
        return states;
    }

    /// <summary>The middle of what shows of the control, when the pointer reaches it there.</summary>
    private static Vector2? PointOf(Component c, Dictionary<RectTransform, UIElementState> states)
    {
        if (!states.TryGetValue(c.Rect(), out var state)) return null;
        var r = Clipped(state);
        if (r.width < 2 || r.height < 2) return null;
        var at = r.center;
        if (at.X < 0 || at.Y < 0 || at.X >= Screen.width || at.Y >= Screen.height) return null;
        return Hits(c.gameObject, at) ? at : null;
    }

    private static Rect Clipped(UIElementState e)
    {
        if (e.clip is not { } c) return e.screenRect;
        var min = Vector2.Max(e.screenRect.min, c.min);
        return Rect.FromMinMax(min, Vector2.Max(min, Vector2.Min(e.screenRect.max, c.max)));
    }

    private static bool Hits(GameObject go, Vector2 at) => UISystem.instance.Raycast(at) is { } hit && (hit.gameObject == go || IsAncestor(go, hit.gameObject));

    /// <summary>Each link of the text once, with a point over its characters that the pointer reaches.</summary>
    private static List<(string address, Vector2 at)> Links(Text text)
    {
        var found = new List<(string, Vector2)>();
        var r = text.rectTransform.screenRect;
        for (var y = r.yMax - 1; y > r.yMin; y -= 3)
            for (var x = r.xMin + 1; x < r.xMax; x += 3)
            {
                var at = new Vector2(x, y);
                if (text.LinkAt(at) is { } address && !found.Any(f => f.Item1 == address) && Hits(text.gameObject, at)) found.Add((address, at));
            }
        return found;
    }

    /// <summary>Every element shown now.</summary>
    private static HashSet<GameObject> ShownNow()
        => UISystem.instance.ElementsInDrawOrder().Where(e => e.alpha >= 0.05f && e.screenRect.width > 0 && e.screenRect.height > 0).Select(e => e.rect.gameObject).ToHashSet();

    /// <summary>
    /// The dialogs and panels shown now that were not before: for each new panel (a graphic that catches the
    /// pointer, not part of a control, of some size, or a new scroll view), the highest of its parents that
    /// was not shown before; the first one is the frontmost's.
    /// </summary>
    private static List<GameObject> Opened(HashSet<GameObject> before)
    {
        var screenArea = (float)Screen.width * Screen.height;
        var roots = new List<GameObject>();
        foreach (var e in UISystem.instance.ElementsInDrawOrder().AsEnumerable().Reverse())
        {
            var go = e.rect.gameObject;
            if (before.Contains(go) || e.alpha < 0.05f) continue;
            var visible = Clipped(e);
            var panel = go.GetComponent<ScrollRect>() is { enabled: true }
                || (go.GetComponent<Graphic>() is { enabled: true, raycastTarget: true } g && g is not Text && g.color.a > 0.05f && e.blocksPointer
                    && !InsideControl(go) && visible.width * visible.height >= 0.02f * screenArea);
            if (!panel) continue;
            var root = go.transform;
            while (root.hasParent && !before.Contains(root.parent.gameObject)) root = root.parent;
            if (!roots.Contains(root.gameObject) && !roots.Any(r => IsAncestor(r, root.gameObject))) roots.Add(root.gameObject);
        }
        return roots;
    }

    private static List<(Toggle toggle, bool on)> TogglesNow(List<GameObject>? scope)
        => EngineObject.FindObjectsOfType<Toggle>().Where(t => scope is null || scope.Any(s => s == t.gameObject || IsAncestor(s, t.gameObject))).Select(t => (t, t.isOn)).ToList();

    private static bool InsideControl(GameObject go)
    {
        for (var t = go.transform; ; t = t.parent)
        {
            if (t.gameObject.GetComponent<Selectable>() is { enabled: true } || t.gameObject.GetComponent<TextLinks>() is { enabled: true }) return true;
            if (!t.hasParent) return false;
        }
    }

    /// <summary>The control's path from its canvas, with the place among same-named siblings where there are several (rows of a list).</summary>
    private static string Key(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; ; t = t.parent)
        {
            var name = t.gameObject.name;
            if (t.hasParent)
            {
                int count = 0, index = 0;
                for (var i = 0; i < t.parent.childCount; i++)
                    if (t.parent.GetChild(i).gameObject.name == name)
                    {
                        if (t.parent.GetChild(i) == t) index = count;
                        count++;
                    }
                if (count > 1) name += "#" + index;
            }
            names.Add(name);
            if (!t.hasParent || t.gameObject.GetComponent<Canvas>() is { isRootCanvas: true }) break;
        }
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Label(GameObject go) => TextLayout.StripTags(go.GetComponentInChildren<Text>()?.text ?? "").Replace('\n', ' ').Trim();

    private static bool Has(string s, string word) => s.Contains(word, StringComparison.OrdinalIgnoreCase);

    /// <summary>The word as a name's part ("SettingsCancel", "Close_Button") or as the whole label.</summary>
    private static bool Word(string s, string word)
    {
        if (string.Equals(s, word, StringComparison.OrdinalIgnoreCase)) return true;
        var at = s.IndexOf(word, StringComparison.Ordinal);
        if (at < 0) return false;
        // A part of a name in capitals or between separators: "SettingsOK", "No_Button", not "Notice".
        var end = at + word.Length;
        var startsPart = at == 0 || !char.IsLetter(s[at - 1]) || char.IsUpper(word[0]);
        var endsPart = end == s.Length || !char.IsLower(s[end]);
        return startsPart && endsPart;
    }

    private static string Short(string s) => s.Length <= 24 ? s : s[..24];

    private static bool IsAncestor(GameObject a, GameObject b)
    {
        for (var t = b.transform; t.hasParent;)
        {
            t = t.parent;
            if (t.gameObject == a) return true;
        }
        return false;
    }
}

/// <summary>
/// The walk's hand headless: the scripted pointer, the engine stepped by its own clock (with a moment of real
/// time between frames for loopback replies); <paramref name="check"/> looks at the screen, <paramref name="restore"/>
/// brings it back.
/// </summary>
public sealed class HeadlessWalkHand(HeadlessGame game, Action<string> check, Action restore) : IWalkHand
{
    public T Invoke<T>(Func<T> f) => f();

    public void Press(Component? control, Vector2 at) => game.ui.Click(at);

    public void Settle()
    {
        for (var i = 0; i < 8; i++)
        {
            game.host.Step();
            Thread.Sleep(1);
        }
        // A press that asks a web service first (the ban check before a game) acts on its answer: the walk
        // looks once that has come in, or it would take the scene change it leads to for a later press's.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (Game.core.WebRequest.underWay > 0 && DateTime.UtcNow < until)
        {
            game.host.Step();
            Thread.Sleep(1);
        }
        game.host.Step(2);
    }

    public void Check(string what) => check(what);

    public void Restore() => restore();
}
