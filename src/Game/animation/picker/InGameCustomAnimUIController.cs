using System.Collections;
using Engine;
using Engine.UI;
using Game.sdk;

namespace Game.animation;

/// <summary>
/// The display's panel of the player's saved animations: five buttons, each named by its animation's id and
/// labelled with its name, and up to three tabs of five. A press asks the server to play the animation on the
/// own avatar (through <see cref="playAnimation"/>) and closes the panel. Every name shown is checked by the
/// two text-check services; a button whose name they change cannot be pressed.
/// </summary>
public sealed partial class InGameCustomAnimUIController : Component
{
    public const int kEntriesPerTab = 5;

    /// <summary>One entry: the animation's id and name; the colour is not read.</summary>
    public readonly record struct AnimInfo(string guid, string name, Color color);

    /// <summary>The template of one animation button, with a text label among its children.</summary>
    public Button? entryButtonTemplate;
    /// <summary>The parent of the animation buttons, in order.</summary>
    public Transform? buttonRoot;
    public Button? tabButton_1;
    public Button? tabButton_2;
    public Button? tabButton_3;

    /// <summary>Raised after a play request.</summary>
    public readonly EngineEvent animPlayedEvent = new();

    /// <summary>Asks for an animation to be played; the display sets it to the interaction manager's.</summary>
    public Action<string>? playAnimation;

    private readonly List<List<AnimInfo>> m_animTabs = new();

    public bool open
    {
        get => gameObject.activeInHierarchy;
        set => gameObject.SetActive(value);
    }

    public IReadOnlyList<List<AnimInfo>> tabs => m_animTabs;

    private Button?[] tabButtons => new[] { tabButton_1, tabButton_2, tabButton_3 };

    private static bool PlaysSomething(CustomAnimManager store, string guid)
    {
        var pack = new CustomAnimData.AnimDataPack();
        return store.LoadAnimation(guid, out var raw, out var version, out _) && pack.DeserializeFromBytes(raw, version) && pack.holdsSections;
    }

    /// <summary>Builds the buttons and the tabs of the saved animations, once per session.</summary>
    public void Initialize()
    {
        if (entryButtonTemplate != null && buttonRoot != null)
        {
            for (var i = 0; i < kEntriesPerTab; i++)
            {
                var button = Instantiate(entryButtonTemplate, buttonRoot);
                button.gameObject.SetActive(true);
                button.onClick.AddListener(() => AnimationClicked(button.gameObject.name));
                SetGuidToButton("", "", button);
            }
        }
        m_animTabs.Clear();
        var store = CustomAnimManager.singleton;
        var placed = 0;
        foreach (var guid in store.animGuids)
        {
            if (!store.GetAnimationInfo(guid, out var name, out var permanent) || !permanent) continue;
            // The editor keeps empty files to fill its list; a button for one would play nothing.
            if (!PlaysSomething(store, guid)) continue;
            if (placed % kEntriesPerTab == 0) m_animTabs.Add(new List<AnimInfo>());
            m_animTabs[^1].Add(new AnimInfo(guid, name ?? "", default));
            placed++;
        }
        var buttons = tabButtons;
        for (var i = 0; i < buttons.Length; i++)
        {
            var tab = buttons[i];
            if (tab == null) continue;
            tab.gameObject.SetActive(m_animTabs.Count >= 2);
            if (m_animTabs.Count < 2) continue;
            var index = i;
            tab.onClick.AddListener(() => ActivateTab(index));
        }
        if (m_animTabs.Count > 0) ActivateTab(0);
    }

    /// <summary>Shows one tab; the tab button of the shown tab is the one that cannot be pressed.</summary>
    public void ActivateTab(int tabIndex)
    {
        var tab = tabIndex >= 0 && tabIndex < m_animTabs.Count ? m_animTabs[tabIndex] : null;
        if (buttonRoot != null)
        {
            for (var i = 0; i < buttonRoot.childCount; i++)
            {
                if (buttonRoot.GetChild(i).gameObject.GetComponent<Button>() is not { } button) continue;
                if (tab is not null && i < tab.Count) SetGuidToButton(tab[i].guid, tab[i].name, button);
                else SetGuidToButton("", "", button);
            }
        }
        if (tabIndex is < 0 or > 2) return;
        var buttons = tabButtons;
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i] != null) buttons[i]!.interactable = i != tabIndex;
    }

    /// <summary>A press on an animation button: plays it, tells the display, closes the panel; an empty button does nothing.</summary>
    public void AnimationClicked(string guid)
    {
        if (string.IsNullOrEmpty(guid)) return;
        playAnimation?.Invoke(guid);
        animPlayedEvent.Invoke();
        open = false;
    }

    /// <summary>
    /// Puts an animation on a button: its id becomes the button's object name, its name the label, and the
    /// button can be pressed again until the name check says otherwise. A button given no animation (an empty
    /// slot of a tab) reads inert, since a press on it would do nothing.
    /// </summary>
    public static void SetGuidToButton(string guid, string name, Button button)
    {
        button.gameObject.name = guid;
        button.interactable = !string.IsNullOrEmpty(guid);
        if (button.GetComponentInChildren<Text>(true) is { } label) label.text = TextLayout.Escape(Shown(name));
        var pending = button.GetComponent<PendingNameCheck>() ?? button.gameObject.AddComponent<PendingNameCheck>();
        pending.text = name;
        if (button.gameObject.activeInHierarchy) StartCheck(button, pending);
    }

    /// <summary>
    /// The most characters of a name a button shows: a name is the speech of the move, which the editor keeps to
    /// 25 characters, and two lines of the button hold that many.
    /// </summary>
    public const int kShownNameLength = 25;

    /// <summary>The name as a button shows it: a longer one (a file from elsewhere) ends in an ellipsis rather than being cut without a sign.</summary>
    public static string Shown(string name)
    {
        var elements = System.Globalization.StringInfo.ParseCombiningCharacters(name);
        return elements.Length <= kShownNameLength ? name : name[..elements[kShownNameLength - 1]] + "\u2026";
    }

    /// <summary>A routine runs only on an active object: the checks of a closed panel's buttons start when it opens.</summary>
    protected override void OnEnable()
    {
        if (buttonRoot == null) return;
        for (var i = 0; i < buttonRoot.childCount; i++)
        {
            var child = buttonRoot.GetChild(i).gameObject;
            if (child.GetComponent<Button>() is { } button && child.GetComponent<PendingNameCheck>() is { } pending) StartCheck(button, pending);
        }
    }

    private static void StartCheck(Button button, PendingNameCheck pending)
    {
        if (string.IsNullOrEmpty(pending.text)) return;
        button.StartCoroutine(RunCheck(pending.text, button, pending));
    }

    private static IEnumerator RunCheck(string name, Button button, PendingNameCheck pending)
    {
        yield return CheckSensitiveWords(name, button);
        // A panel closed during the check stops it; it runs again when the panel opens.
        if (pending != null && pending.text == name) pending.text = "";
    }

    /// <summary>The name a button still has to have checked; empty when there is none.</summary>
    public sealed class PendingNameCheck : Component
    {
        public string text = "";
    }

    /// <summary>
    /// The name check: the match service, then (when the button can still be pressed) the audit service. An
    /// answer that differs from the name makes the button inert; no answer leaves it as it was. A check whose
    /// button meanwhile shows another animation changes nothing.
    /// </summary>
    public static IEnumerator CheckSensitiveWords(string word, Button button)
    {
        var guid = button.gameObject.name;
        var checkedText = word;
        yield return SensitiveWordsSystemForVesk.PostRequest(checkedText, a => checkedText = a);
        if (button == null || button.gameObject.name != guid) yield break;
        if (checkedText != word) button.interactable = false;
        if (!button.interactable) yield break;
        yield return SensitiveWordsSystemForYiDun.PostRequest(checkedText, a => checkedText = a);
        if (button == null || button.gameObject.name != guid) yield break;
        if (checkedText != word) button.interactable = false;
    }
}
