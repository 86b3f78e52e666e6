/*
 * Shows the operator's notices as tabs with one page each. Show clears the last round, hides the
 * window and starts the request; OnReply parses the answer and either lets SetNotice fill and open
 * the window or shows a toast and closes. Tab and page of a notice share its list index in their
 * names, which is how ChangeSelect finds the page for a tab. The objects are hidden and reused
 * between rounds, and the callback given to Show runs once, on closing.
 */
using System.Text.Json;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

/// <summary>How a notice is laid out.</summary>
public enum ENoticeType
{
    ImageAndContent = 0,
    OnlyContent = 1,
    /// <summary>
    /// SetContent leaves out the body text for this value and writes the other two alike.
    /// </summary>
    OnlyImage = 2,
}

/// <summary>A store channel a notice is for, with its link.</summary>
public sealed class ChannelData
{
    public string channel = "";
    public string link = "";
}

/// <summary>One notice of the operator.</summary>
public sealed class NoticeData
{
    public string title = "";
    public string sidebar = "";
    public string content = "";
    /// <summary>
    /// The wanted position among the tabs, counted from 0 at the top; SetToggle clamps it to the
    /// children present.
    /// </summary>
    public int priority;
    public string hor_url = "";
    public string ver_url = "";
    public int status;
    public ENoticeType type;
    public List<ChannelData> channels = new();
}

/// <summary>
/// The notice board: the operator's notices for the player's store channel, one tab and one page each. The
/// board stays hidden until the reply is handled; without notices it says so and closes at once.
/// </summary>
public sealed class NoticeUIControl : Component
{
    public const string kNoNotice = "暂无公告";
    public const char no_breaking_space = '\u00A0';

    public Transform? _toggleParentH;
    public Transform? _contentParentH;
    public GameObject? _panel;

    private Action? _onCloseEvent;
    /// <summary>
    /// Holds each notice that could be read, including those IsShow rejects, because the index in
    /// this list names the tab and page.
    /// </summary>
    private readonly List<NoticeData> _notices = new();

    public IReadOnlyList<NoticeData> notices => _notices;

    public void Show(Action onClose)
    {
        _notices.Clear();
        _onCloseEvent = onClose;
        // Tabs and pages of an earlier round are only hidden, so that SetToggle and SetContent can
        // find them by name and use them again.
        HideChildren(_toggleParentH);
        HideChildren(_contentParentH);
        gameObject.SetActive(true);
        _panel?.SetActive(false);
        ServerExtraInfoManager.singleton.StartGet(PaasUrl.Notice, Main.kOperatorTimeoutMs, OnReply);
    }

    private void OnReply(WebRequest reply)
    {
        // The reply arrives later, when the board may already have been destroyed.
        if (this == null) return;
        if (reply.error is null && Main.TryReadOperatorReply(reply.text, out var result) && result is { ValueKind: JsonValueKind.Array } list)
        {
            foreach (var item in list.EnumerateArray())
            {
                // Each entry is parsed on its own, so a malformed one is dropped and the rest
                // stay. A JSON null becomes an empty notice, whose status 0 keeps it hidden.
                try { _notices.Add(JsonSerializer.Deserialize<NoticeData>(item.GetRawText(), WebRequest.kJson) ?? new NoticeData()); }
                catch (JsonException) { }
            }
            // An explicit null in the JSON replaces the field's initial list, and IsShow would
            // fail on it.
            foreach (var n in _notices) n.channels ??= new List<ChannelData>();
            SetNotice();
            return;
        }
        Toast.Show(kNoNotice);
        CloseBtnCallBack();
    }

    /// <summary>
    /// The channel must match exactly. Without a publisher link the name is "nofound", so only
    /// notices listing that name appear.
    /// </summary>
    public bool IsShow(NoticeData notice)
        => notice.status == 1 && notice.channels.Any(c => c.channel == (PublisherLink.current?.channel ?? "nofound"));

    public void SetNotice()
    {
        // If the second of three notices is for another channel, Tab0 and Tab2 are filled and the
        // number 1 is left out; names are not closed up.
        for (var i = 0; i < _notices.Count; i++)
        {
            var name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SetToggle(name, _notices[i], i == 0);
            SetContent(name, _notices[i], i == 0);
        }
        _panel?.SetActive(true);
    }

    private void SetToggle(string name, NoticeData notice, bool isOn)
    {
        if (!IsShow(notice) || _toggleParentH == null) return;
        var tab = Child(_toggleParentH, "Tab" + name) ?? UIFactory.CreateButton(_toggleParentH, "Tab" + name, "", ScreenLayout.kButtonSize).gameObject;
        tab.SetActive(true);
        var button = tab.GetComponent<Button>()!;
        tab.GetComponentInChildren<Text>(true)!.text = notice.sidebar;
        // A reused tab still carries the listener of the earlier round.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => ChangeSelect(name));
        // With three children, a priority of 9 gives index 2 and -1 gives 0. Hidden tabs count as
        // children too.
        tab.transform.SetSiblingIndex(Math.Clamp(notice.priority, 0, _toggleParentH.childCount - 1));
    }

    private void SetContent(string name, NoticeData notice, bool isShow)
    {
        if (!IsShow(notice) || _contentParentH == null) return;
        var page = Child(_contentParentH, "Page" + name) ?? UIFactory.CreateText(_contentParentH, "Page" + name, "", ScreenLayout.kBodySize, null, ETextAnchor.UpperLeft).gameObject;
        page.GetComponent<RectTransform>()!.Stretch();
        var text = page.GetComponent<Text>()!;
        // Blanks never break a line.
        text.text = notice.title + "\n\n" + (notice.type == ENoticeType.OnlyImage ? "" : notice.content.Replace(' ', no_breaking_space));
        page.SetActive(isShow);
    }

    /// <summary>Shows the page of the tab named <paramref name="name"/>.</summary>
    public void ChangeSelect(string name)
    {
        if (_contentParentH == null) return;
        foreach (var t in ChildrenOf(_contentParentH)) t.gameObject.SetActive(t.name == "Page" + name);
    }

    public void CloseBtnCallBack()
    {
        // The callback is cleared before it runs, so closing again, even from inside it, cannot
        // run it twice.
        var close = _onCloseEvent;
        _onCloseEvent = null;
        close?.Invoke();
        gameObject.SetActive(false);
    }

    /// <summary>A notice link: web addresses open in the browser ("www…" as https), others inside the game-box app.</summary>
    public static void OpenLink(string link)
    {
        // The prefix "http" covers https as well. Both tests are case-sensitive, so "WWW" goes to
        // the game-box app.
        if (link.StartsWith("http", StringComparison.Ordinal)) StartupPages.OpenWebPage(link);
        else if (link.StartsWith("www", StringComparison.Ordinal)) StartupPages.OpenWebPage("https://" + link);
        else PublisherLink.current?.Perform(link);
    }

    private static void HideChildren(Transform? parent)
    {
        if (parent == null) return;
        foreach (var t in ChildrenOf(parent)) t.gameObject.SetActive(false);
    }

    /// <summary>
    /// The list is a snapshot that includes inactive children, so hidden tabs and pages are found
    /// too.
    /// </summary>
    private static IEnumerable<Transform> ChildrenOf(Transform parent)
        => Enumerable.Range(0, parent.childCount).Select(parent.GetChild).ToList();

    private static GameObject? Child(Transform parent, string name)
        => ChildrenOf(parent).FirstOrDefault(t => t.name == name)?.gameObject;
}
