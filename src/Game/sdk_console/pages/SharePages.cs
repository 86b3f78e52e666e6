/*
 * Tests sharing in two ways: building share pictures and promotion or invite links, and sending
 * texts, links and pictures to outside apps. Link requests start from GetShareDataParam, which
 * gathers the demo user and role into a fresh bag that the caller may extend. Outgoing shares all
 * pass through DoShareTo3rd, which stamps the ShareItem with the player's identity and scene and
 * then sends it by the list dialog or straight to one target. The toggle that picks the route sits
 * in a static holder because the share methods are static.
 */
using Engine;
using Game.sdk;

namespace Game.sdk_console;

/// <summary>The operator's share events: composed pictures, the self-promotion link, invitations and the puzzle share.</summary>
public sealed class TestShareEvent : TestPage
{
    protected override void OnInitPage()
    {
        Add(new TestLabel("合成炫耀图片分享"));
        Add(new TestLine("获取图片合成配置")).OnClick = _ => DoLoadShareConfig();
        Add(new TestLine("合成炫耀图片")).OnClick = _ => DoCreateShareImage();
        Add(new TestLine("图片添加文字")).OnClick = _ => DoMergeTextToImage();
        Add(new TestLabel("分享发奖励（自推广系统）"));
        Add(new TestLine("获取分享推广配置")).OnClick = _ => DoGetShareUrl();
        Add(new TestLabel("分享邀请"));
        Add(new TestLine("邀请加好友分享")).OnClick = _ => DoGetInviteFriendUrl();
        Add(new TestLine("邀请组队分享")).OnClick = _ => DoGetInviteTeamUrl();
        Add(new TestLabel("拼图分享"));
        Add(new TestLine("获取拼图分享配置")).OnClick = _ => DoGetPuzzleUrl();
    }

    /// <summary>The demo user and role, and the callback info when one is given; absent values are left out.</summary>
    public static QenParam GetShareDataParam(string? callbackInfo = null)
    {
        // A new bag is built on each call, so callers can add keys such as inviteType without
        // affecting other requests.
        var (user, role) = (DemoEnv.QenUser, DemoEnv.QenRole);
        var bag = QenParam.Of(("uid", user.uid), ("roleId", role.roleId), ("roleName", role.roleName), ("roleLevel", role.roleLevel),
            ("serverId", role.serverId), ("serverName", role.serverName));
        // An empty callbackInfo leaves the key out altogether instead of sending it blank.
        if (!string.IsNullOrEmpty(callbackInfo)) bag.put("callbackInfo", callbackInfo);
        return bag;
    }

    /// <summary>
    /// Both picture builders name this file as their output, so the later result takes the place of
    /// the earlier one.
    /// </summary>
    private static string MergePath => DemoEnv.GetTestFilePath("test_share_merge_image.jpg");

    public static void DoLoadShareConfig() => QenSDK.invoke("loadShareConfig", GetShareDataParam(), (_, _, _) => { });

    public static void DoCreateShareImage()
    {
        // Read once, so the request and the load in the callback use the same path.
        var savePath = MergePath;
        var bag = QenParam.Of(("action", "exit_game"), ("savePath", savePath), ("[元素名]", "[元素值]"), ("kill", "10000"), ("length", "1234888"),
            ("rank_text", "排名"), ("rank_number", "1"), ("new_score_icon", ""), ("shot", DemoEnv.GetTestFilePath("game_shot.jpg")));
        QenSDK.invoke("createShareImage", bag, (code, _, _) =>
        {
            // The picture itself comes from disk, not from the answer, so it is loaded only after
            // a success code says it has been written.
            if (QenCode.isSucc(code)) Trace("savePath", DemoUtil.LoadImage(savePath));
        });
    }

    public static void DoMergeTextToImage()
    {
        var bag = QenParam.Of(("savePath", MergePath), ("shareBgPath", DemoEnv.GetTestFilePath("2.jpg")), ("shareImagePath", DemoEnv.GetTestFilePath("1.jpg")),
            ("maxTextCount", "6"), ("type", "0"), ("action", "exit_game"));
        QenSDK.invoke("mergeTextToImage", bag, (code, _, data) =>
        {
            if (QenCode.isSucc(code)) _ = new QenParam(data).get("savePath");
        });
    }

    /// <summary>
    /// An instance method, unlike the picture calls, because tracing the icon starts a coroutine on
    /// this page.
    /// </summary>
    public void DoGetShareUrl() => QenSDK.invoke("getShareUrl", GetShareDataParam("aabbccc"), (code, _, data) =>
    {
        if (!QenCode.isSucc(code)) return;
        var share = new ShareData(data);
        Trace("title: " + share.title);
        Trace("desc: " + share.desc);
        Trace("url: " + share.url);
        TraceQrAndIcon(share, "qrdata");
    });

    public void DoGetInviteFriendUrl() => Invite(GetShareDataParam("aabbccc"));

    /// <summary>
    /// Friend and team invitations use the same API; the added inviteType is what makes it a team
    /// one, and the friend variant sends no such key.
    /// </summary>
    public void DoGetInviteTeamUrl()
    {
        var bag = GetShareDataParam("aabbccc");
        bag.put("inviteType", "team");
        Invite(bag);
    }

    /// <summary>
    /// Shows only the QR code and the icon, under an empty title for the QR picture; the texts of
    /// the answer are not traced.
    /// </summary>
    private void Invite(QenParam bag) => QenSDK.invoke("getInviteUrl", bag, (code, _, data) =>
    {
        if (QenCode.isSucc(code)) TraceQrAndIcon(new ShareData(data), "");
    });

    /// <summary>
    /// Builds on the same bag as the invitations and adds the key that this API needs.
    /// </summary>
    public static void DoGetPuzzleUrl()
    {
        var bag = GetShareDataParam("aabbccc");
        bag.put("puzzleType", "[值]");
        QenSDK.invoke("getPuzzleUrl", bag, (code, _, data) =>
        {
            if (QenCode.isSucc(code)) _ = new ShareData(data);
        });
    }

    /// <summary>
    /// The QR picture travels inside the answer as Base64 and is traced at once. The icon is only
    /// an address, so it has to be downloaded and its entry follows later; an empty address skips
    /// it.
    /// </summary>
    private void TraceQrAndIcon(ShareData share, string qrTitle)
    {
        Trace(qrTitle, DemoUtil.Base64ToTexture(share.qrdata));
        if (!string.IsNullOrEmpty(share.iconurl)) StartCoroutine(DemoUtil.DownLoadImage(share.iconurl, texture => Trace("iconurl", texture)));
    }
}

/// <summary>Shares texts, links and local pictures to outside apps, through the share-list dialog or straight to one.</summary>
public sealed class TestShareTo : TestPage
{
    /// <summary>
    /// Static so that the static share methods can read the toggle without a page instance. The
    /// cast settles which constructor is meant, since RunValue can also be built from a factory,
    /// and a bare null would fit either.
    /// </summary>
    private static readonly RunValue<TestToggle?> s_toggleShareToList = new((TestToggle?)null);

    public TestLine? _inputTitle, _inputDesc, _inputLink, _inputImageUrl, _inputImagePath, _inputThumbPath;

    /// <summary>Whether shares go through the list dialog; absent (counted as on) until the page is built.</summary>
    public static TestToggle? _toggleShareToList => s_toggleShareToList.value;

    protected override void OnInitPage()
    {
        SetTitle("分享测试");
        _inputTitle = Add(new TestLine("title", null));
        _inputDesc = Add(new TestLine("desc", null));
        _inputLink = Add(new TestLine("link", null));
        _inputImageUrl = Add(new TestLine("imageUrl", null));
        _inputImagePath = Add(new TestLine("imagePath", "浏览"));
        _inputImagePath.OnClick = _ => PickFileUtil.DoPickImageFromLocal(_inputImagePath);
        _inputThumbPath = Add(new TestLine("thumbPath", "浏览"));
        _inputThumbPath.OnClick = _ => PickFileUtil.DoPickImageFromLocal(_inputThumbPath);
        Add(new TestLine("获取支持的分享列表")).OnClick = _ => DoGetShareToSupportList();
        s_toggleShareToList.value = Add(new TestToggle(true, "分享到列表"));
        // The lambdas read the lines when clicked, not when the page is built, so edits and the
        // defaults set further down are what gets shared.
        Add(new TestLine("分享文本")).OnClick = _ => DoShareTo3rd(ShareFactory.createText(_inputDesc.InputText));
        Add(new TestLine("分享链接")).OnClick = _ => DoShareLink(_inputTitle.InputText, _inputDesc.InputText, _inputLink.InputText, _inputThumbPath.InputText);
        Add(new TestLine("分享本地图片")).OnClick = _ => DoShareLocalImage(_inputImagePath.InputText);
        Add(new TestLine("分享图文")).OnClick = _ => DoShareLocalImageWithText(_inputImagePath.InputText, _inputDesc.InputText);
        _inputTitle.InputText = "找刺激？跟我来";
        _inputDesc.InputText = "这是一款很刺激的游戏，老司机诚意推荐，玩起来一流棒！";
        _inputLink.InputText = ConsoleSettings.shareLink;
        _inputImageUrl.InputText = ConsoleSettings.shareImageUrl;
        _inputImagePath.InputText = DemoEnv.GetTestFilePath("1.jpg");
        _inputThumbPath.InputText = DemoEnv.GetTestFilePath("2.jpg");
    }

    /// <summary>The share targets the SDK supports.</summary>
    public static List<string> GetShareToSupportList() => QenParam.parseList<string>(QenSDKApi<QenSDKClient>.invoke("getShareToSupportList", new QenParam()));

    public static void DoGetShareToSupportList()
    {
        // This form of invoke returns its answer directly, so the list is ready on the next line
        // with no callback.
        var list = GetShareToSupportList();
        // Each target goes on its own line: the targets a and b give the heading followed by
        // "\na\nb".
        Trace(list.Count > 0 ? "返回getShareToSupportList 为 " + string.Concat(list.Select(s => "\n" + s)) : "返回getShareToSupportList 为空");
    }

    public static void DoShareLink(string? title, string? desc, string? link, string? thumbPath) => DoShareTo3rd(ShareFactory.createLink(title, desc, link, thumbPath));

    public static void DoShareLocalImage(string? imagePath)
    {
        // File.Exists is false for null and "" as well, so an empty line is cancelled here before
        // an item is made.
        if (File.Exists(imagePath)) DoShareTo3rd(ShareFactory.createImage(imagePath));
        else Trace("分享取消，图片不存在：" + imagePath);
    }

    public static void DoShareLocalImageWithText(string? imagePath, string? text)
    {
        // Follows the same rule as the picture-only share; the text is not checked, so an empty
        // one does not stop it.
        if (File.Exists(imagePath)) DoShareTo3rd(ShareFactory.createImageWithText(imagePath, text));
        else Trace("分享取消，图片不存在：" + imagePath);
    }

    /// <summary>
    /// Common end of the text, link and picture shares. It writes into the item it is given, so an
    /// item used twice keeps the values of its first run until they are overwritten.
    /// </summary>
    public static void DoShareTo3rd(ShareItem item)
    {
        var (user, role) = (DemoEnv.QenUser, DemoEnv.QenRole);
        (item.uid, item.roleId, item.roleName, item.serverId) = (user.uid, role.roleId, role.roleName, role.serverId);
        item.put("action", "test");
        item.put("fightmode", "0");
        item.put("shareScene", "fight_over");
        // Only a toggle that exists and is off takes the direct route. No toggle yet, or one that
        // is on, opens the list dialog with the supported targets; off sends to "wechat_friends".
        if (_toggleShareToList is not { IsSelect: false }) DoShareTo3rdList(item, GetShareToSupportList());
        else DoShareTo3rdOne(item, "wechat_friends");
    }

    public static void DoShareTo3rdOne(ShareItem item, string shareTo)
    {
        // Written into the caller's item, which keeps the target afterwards.
        item.put("shareTo", shareTo);
        // Codes without an arm yield null, which is passed to Trace.
        QenSDK.invoke("shareTo", item, (code, _, _) => Trace(code switch
        {
            ShareStateCode.SHARE_SUCC => "分享成功",
            ShareStateCode.SHARE_CANCEL => "分享取消",
            ShareStateCode.SHARE_FAIL => "分享失败",
            _ => null,
        }));
    }

    public static void DoShareTo3rdList(ShareItem item, List<string>? supportList)
    {
        // The targets are a list and not text, hence putObj where the other values use put.
        item.putObj("shareToList", supportList);
        QenSDK.invoke("shareToList", item, (code, _, data) =>
        {
            // Parsed for every code, though only the click on a target reads it, to name the app
            // chosen.
            var answer = new ShareItem(data);
            // Besides the outcome, the codes report steps of the dialog, so one share can leave
            // several entries, for example dialog opened, target clicked, share succeeded.
            Trace(code switch
            {
                ShareStateCode.SHARE_SUCC => "分享成功",
                ShareStateCode.SHARE_DIALOG_ON_SHOW_SUCC => "打开分享列表对话框成功",
                ShareStateCode.SHARE_DIALOG_ON_SHOW_FAIL => "打开分享列表对话框失败",
                ShareStateCode.SHARE_DIALOG_ON_CANCEL_SHARE => "取消分享对话框",
                ShareStateCode.SHARE_DIALOG_ON_CLICK_SHARE_TO => "点击分享到 " + answer.get("shareTo"),
                ShareStateCode.SHARE_CANCEL => "分享取消",
                ShareStateCode.SHARE_FAIL => "分享失败",
                _ => null,
            });
        });
    }

    public static void DoShareStat(ShareItem item, int status)
    {
        // The invariant culture keeps the number's text the same whatever language the device
        // uses.
        item.put("status", status.ToString(System.Globalization.CultureInfo.InvariantCulture));
        QenSDK.invoke("shareStat", item, (_, _, _) => { });
    }
}
