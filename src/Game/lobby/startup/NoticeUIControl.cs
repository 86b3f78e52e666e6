/*
 * Fetches the operator's notice list and fills two parallel sets of tabs and pages from it, one
 * set per screen orientation. Show starts a run: it clears the list, hides the items of the last
 * opening and starts FetchNotices, which goes on to SetNotice with a response and to
 * CloseBtnCallBack without one. A tab and its page are tied only by their name, the notice's index
 * as text; ChangeSelect finds the page by it, and Child finds items to reuse. Until SetNotice sets
 * m_filled, ShowLayout keeps both layouts hidden. Pictures come separately through OnImage,
 * possibly after the page or board is gone.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.sdk;

namespace Game.lobby;

/// <summary>
/// The notice board: the operator's notices for the player's store channel, one tab and one page each, in a
/// landscape and a portrait layout of which the one fitting the screen shows. The board stays hidden until
/// the reply is handled; without notices it says so and closes at once.
/// </summary>
public sealed partial class NoticeUIControl : Component
{
    public const string kNoNotice = "暂无公告";
    public const char no_breaking_space = '\u00A0';

    public static readonly Vector2 kPortraitImage = new(417, 230);
    public static readonly Vector2 kLandscapeImage = new(984, 294);
    public static readonly Vector2 kLandscapeOnlyImage = new(984, 530);

    public GameObject? hGO;
    public GameObject? vGO;
    public GameObject? _toggleItem;
    public GameObject? _contentItemH;
    public GameObject? _contentItemV;
    public Transform? _toggleParentH;
    public Transform? _toggleParentV;
    public Transform? _contentParentH;
    public Transform? _contentParentV;
    public Button? closeButtonH;
    public Button? closeButtonV;

    /// <summary>
    /// Runs once per Show: CloseBtnCallBack clears it before calling it.
    /// </summary>
    private Action? _onCloseEvent;
    /// <summary>
    /// Holds the whole reply, including notices that Skipped leaves out, so an index here may have
    /// no tab or page.
    /// </summary>
    private readonly List<NoticeData> _notices = new();
    private bool m_filled;

    public IReadOnlyList<NoticeData> notices => _notices;

    protected override void Awake()
    {
        closeButtonH?.onClick.AddListener(CloseBtnCallBack);
        closeButtonV?.onClick.AddListener(CloseBtnCallBack);
    }

    /// <summary>
    /// Old tabs and pages are hidden, not destroyed, because SetToggle and SetContent look them up
    /// by name and fill them again.
    /// </summary>
    public void Show(Action onClose)
    {
        _notices.Clear();
        _onCloseEvent = onClose;
        foreach (var parent in new[] { _toggleParentH, _toggleParentV, _contentParentH, _contentParentV }) HideChildren(parent);
        m_filled = false;
        gameObject.SetActive(true);
        ShowLayout();
        // Waited on by the web service object, so a board hidden meanwhile still takes its notices.
        ServerExtraInfoManager.singleton.StartCoroutine(FetchNotices());
    }

    private IEnumerator FetchNotices()
    {
        var request = new NoticeListRequest();
        yield return request;
        // The board can be destroyed while the request is pending; the coroutine runs on another
        // object and so would still resume here.
        if (this == null) yield break;
        if (!request.anyException && request.response is { } answer)
        {
            _notices.AddRange(answer.notices);
            SetNotice();
            yield break;
        }
        // Reached when the request failed or brought no response. Closing also calls the onClose
        // given to Show, so the caller carries on as after a press of the close button.
        Toast.Show(kNoNotice);
        CloseBtnCallBack();
    }

    /// <summary>
    /// Without an SDK instance or a channel name this is "nofound", so a notice then shows only if
    /// it lists that very text as a channel.
    /// </summary>
    private static string currentChannel => QenSDKManager.Instance?.GetChannel ?? "nofound";

    public bool IsShow(NoticeData notice)
        => notice.status == 1 && notice.channels.Any(c => c.channel == currentChannel);

    public void SetNotice()
    {
        for (var i = 0; i < _notices.Count; i++)
        {
            // The name is the index in the full list, not the place among the visible tabs: if the
            // second of three notices is skipped, the items are called "0" and "2".
            var name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var selected = i == 0;
            SetToggle(name, _toggleParentH, _notices[i], selected);
            SetToggle(name, _toggleParentV, _notices[i], selected);
            SetContent(name, _contentParentH, _notices[i], selected);
            SetContent(name, _contentParentV, _notices[i], selected);
        }
        m_filled = true;
        ShowLayout();
        // Laid out at once, so the tabs are where they show before the next frame.
        foreach (var parent in new[] { _toggleParentH, _toggleParentV, _contentParentH, _contentParentV }) Rebuild(parent);
    }

    /// <summary>
    /// A picture-only notice gets neither tab nor page in the portrait layout; it appears in
    /// landscape only.
    /// </summary>
    private bool Skipped(NoticeData notice, Transform? parent)
        => parent == null || !IsShow(notice) || (notice.type == ENoticeType.OnlyImage && IsPortrait(parent));

    private bool IsPortrait(Transform parent) => parent == _toggleParentV || parent == _contentParentV;

    public void SetToggle(string name, Transform? parent, NoticeData data, bool isOn)
    {
        if (Skipped(data, parent) || _toggleItem == null) return;
        var tab = Child(parent!, name) ?? Instantiate(_toggleItem, parent);
        // Named before Init, since Init on the selected tab calls ChangeSelect at once, and that
        // looks up the page by the tab's name.
        tab.name = name;
        tab.GetComponent<NoticeToggle>()?.Init(ChangeSelect, data, isOn);
        // The count already includes this tab and any hidden leftovers. With three children,
        // priority 7 gives position 2 and priority -1 gives 0. A later notice of equal priority is
        // put in front of the earlier one.
        tab.transform.SetSiblingIndex(Math.Clamp(data.priority, 0, parent!.childCount - 1));
    }

    public void SetContent(string name, Transform? parent, NoticeData data, bool isShow)
    {
        if (Skipped(data, parent)) return;
        var portrait = IsPortrait(parent!);
        var template = portrait ? _contentItemV : _contentItemH;
        if (template == null) return;
        var page = Child(parent!, name) ?? Instantiate(template, parent);
        page.name = name;
        page.SetActive(isShow);
        SetChildText(page, "Title", data.title);
        var size = portrait ? kPortraitImage : data.type == ENoticeType.OnlyImage ? kLandscapeOnlyImage : kLandscapeImage;
        var address = portrait ? data.ver_url : data.hor_url;
        var image = page.transform.Find("ImgNotice");
        // Hidden until a texture arrives, so a reused page doesn't show its previous picture, and
        // a missing address or failed download leaves no blank box.
        image?.gameObject.SetActive(false);
        if (!string.IsNullOrEmpty(address) && image != null)
            ServerExtraInfoManager.singleton.GetTexture(address, texture => OnImage(page, image, data, size, texture));
        // Blanks never break a line.
        SetChildText(page, "Content", data.type == ENoticeType.OnlyImage ? "" : data.content.Replace(' ', no_breaking_space));
        // The body is laid out before the page, as the page stacks its children by their sizes.
        Rebuild(page.transform.Find("Content"));
        Rebuild(page.transform);
    }

    private void OnImage(GameObject page, Transform image, NoticeData data, Vector2 size, Texture2D? texture)
    {
        if (this == null || page == null || texture is null) return;
        var img = image.GetComponent<Image>();
        if (img == null) return;
        img.sprite = new Sprite(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        img.color = Color.white;
        image.Rect().sizeDelta = size;
        if (image.GetComponent<LayoutElement>() is { } element) (element.preferredWidth, element.preferredHeight) = (size.X, size.Y);
        image.gameObject.SetActive(true);
        // Takes the first entry for this channel that has a link; entries with an empty link are
        // passed over.
        var link = data.channels.FirstOrDefault(c => c.channel == currentChannel && !string.IsNullOrEmpty(c.link))?.link;
        if (link is not null && image.Find("Frame")?.GetComponent<Button>() is { } frame)
        {
            // A reused page still carries the listener of its last filling; without this, one
            // press would open two links.
            frame.onClick.RemoveAllListeners();
            frame.onClick.AddListener(() => OpenLink(link));
        }
        Rebuild(page.transform);
    }

    /// <summary>Shows the page named like the selected tab in the tab's layout.</summary>
    public void ChangeSelect(Transform toggle)
    {
        // The tab's parent tells which layout it belongs to, so a selection in one layout leaves
        // the other's page unchanged.
        var container = toggle.hasParent && toggle.parent == _toggleParentH ? _contentParentH : _contentParentV;
        if (container == null) return;
        HideChildren(container);
        // On a first opening the selected tab gets here before its page exists; nothing is found,
        // and SetContent then activates the page itself.
        if (Child(container, toggle.name) is { } page)
        {
            page.SetActive(true);
            Rebuild(page.transform.Find("Content"));
            Rebuild(page.transform);
        }
        container.localPosition = Vector3.Zero;
        Rebuild(container);
    }

    public void CloseBtnCallBack()
    {
        // Taken and cleared before the call, so a second close, even from inside the callback,
        // doesn't run it again.
        var close = _onCloseEvent;
        _onCloseEvent = null;
        close?.Invoke();
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Checked every frame, so turning the screen or resizing the window swaps the layouts while
    /// the board is open.
    /// </summary>
    protected override void Update() => ShowLayout();

    /// <summary>The portrait layout on a screen narrower than high, the landscape one otherwise; neither before the notices are in.</summary>
    private void ShowLayout()
    {
        var portrait = Screen.width < Screen.height;
        hGO?.SetActive(m_filled && !portrait);
        vGO?.SetActive(m_filled && portrait);
    }

    /// <summary>A notice link: web addresses open in the browser ("www…" as https), others inside the game-box app; where neither opens, the message box shows the address.</summary>
    public static void OpenLink(string link)
    {
        // Prefixes are matched with case, so a link starting with "WWW" goes to the SDK branch.
        if (link.StartsWith("http", StringComparison.Ordinal)) LinkOpener.OpenWebPage(link);
        else if (link.StartsWith("www", StringComparison.Ordinal)) LinkOpener.OpenWebPage("https://" + link);
        else QenSDKManager.Perform(QenSDKManager.Instance, link, opened =>
        {
            if (!opened) LinkOpener.ShowAddress(LinkOpener.kAppPageMessage, link);
        });
    }

    public static void HideChildren(Transform? parent)
    {
        if (parent == null) return;
        foreach (var t in ChildrenOf(parent)) t.gameObject.SetActive(false);
    }

    private static void SetChildText(GameObject page, string child, string text)
    {
        if (page.transform.Find(child)?.GetComponent<Text>() is { } t) t.text = text;
    }

    private static void Rebuild(Transform? t)
    {
        if (t != null && t.GetComponent<RectTransform>() is { } rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }

    /// <summary>
    /// Copies the children into a list and keeps inactive ones, which Child must find: ChangeSelect
    /// hides the pages just before it looks one up.
    /// </summary>
    private static IEnumerable<Transform> ChildrenOf(Transform parent)
        => Enumerable.Range(0, parent.childCount).Select(parent.GetChild).ToList();

    private static GameObject? Child(Transform parent, string name)
        => ChildrenOf(parent).FirstOrDefault(t => t.name == name)?.gameObject;
}
