/*
 * Lets a tester drive the SDK's account, update, picture and role-log calls from console pages and
 * read the answers in the trace log. A page adds its lines in OnInitPage and ties clicks to
 * handlers; a handler asks the SDK by API name with a QenParam bag, and a callback turns the code
 * and data into a Trace entry. The role logs take their values from DemoEnv's user and role at the
 * moment of the call. The picture page passes state through its input lines: an upload fills the
 * URL that the review query reads. One more page sends an API name and parameters typed by hand.
 */
using Game.sdk;

namespace Game.sdk_console;

/// <summary>The platform's other operations: update check, account switch, logout; and the role-event logs the first page calls.</summary>
public sealed class TestPlatformBase : TestPage
{
    protected override void OnInitPage()
    {
        Add(new TestLabel("平台其他接口"));
        Add(new TestLine("检查更新")).OnClick = _ => DoCheckUpdate();
        Add(new TestLine("切换帐号")).OnClick = _ => DoSwitchUser();
        Add(new TestLine("注销")).OnClick = _ => DoLogout();
        Add(new TestLine("特殊平台接口")).OnClick = _ => Goto<TestPlatformSpecial>();
    }

    /// <summary>
    /// Null and "" count as missing; a value of spaces passes as present.
    /// </summary>
    private static bool Empty(string? s) => string.IsNullOrEmpty(s);

    /// <summary>Traces each check that fails; the log is sent all the same.</summary>
    private static void Warn(string api, params (bool failed, string what)[] checks)
    {
        // A true flag means the value is missing. With (true, "uid") and (false, "serverId") the
        // loop traces one entry, for the uid, and returns nothing that could stop the caller.
        foreach (var (failed, what) in checks)
            if (failed) Trace("调用 " + api + " -> 当前 " + what + " 为空");
    }

    public static void DoLogLoginFinish()
    {
        var user = DemoEnv.QenUser;
        Warn("logLoginFinish", (!user.IsAvail(), "uid"));
        QenLog.logLoginFinish(user.uid);
    }

    public static void DoLogSelectServer()
    {
        // The uid is checked through IsAvail but is not an argument of this log; the call carries
        // the level, the user's name and the server id.
        var (user, role) = (DemoEnv.QenUser, DemoEnv.QenRole);
        Warn("logSelectServer", (!user.IsAvail(), "uid"), (Empty(role.serverId), "serverId"));
        QenLog.logSelectServer(role.roleLevel, user.name, role.serverId);
    }

    public static void DoLogCreateRole()
    {
        var (user, role) = (DemoEnv.QenUser, DemoEnv.QenRole);
        Warn("logCreateRole", (!user.IsAvail(), "uid"), (Empty(role.roleId), "roleId"));
        QenLog.logCreateRole(role.roleId, role.roleName, role.serverId, role.serverName);
    }

    public static void DoLogRoleLevel()
    {
        // The level is tested as text, so "0" counts as present.
        var (user, role) = (DemoEnv.QenUser, DemoEnv.QenRole);
        Warn("logRoleLevel", (!user.IsAvail(), "uid"), (Empty(role.serverId), "serverId"), (Empty(role.roleLevel), "roleLevel"));
        QenLog.logRoleLevel(role.roleLevel, role.serverId);
    }

    public static void DoLogEnterGame()
    {
        var (user, role) = (DemoEnv.QenUser, DemoEnv.QenRole);
        Warn("logEnterGame", (!user.IsAvail(), "uid"), (Empty(role.serverId), "serverId"), (Empty(role.roleId), "roleId"));
        QenLog.logEnterGame(role.roleId, role.roleName, role.roleLevel, role.serverId, role.serverName);
    }

    public static void DoCheckUpdate()
    {
        QenSDK.invoke("checkUpdate", new QenParam(), (code, _, dataStr) =>
        {
            // The answer is parsed ahead of the switch whatever the code is, but its fields reach
            // the log only for the two SHOW codes. A version of 1.2 and a size of 2048 give
            // "version = 1.2, size = 2048B" followed by the url on its own line.
            var data = new QenParam(dataStr);
            var found = "\nversion = " + data.get("version") + ", size = " + data.get("size") + "B\nurl = " + data.get("url");
            // The codes cover the result of the check as well as later steps such as start, cancel
            // and download. A code without an arm yields null, which goes to Trace as it is, so a
            // new code needs an arm here to be readable.
            var text = code switch
            {
                UpdateStateCode.NO_UPDATE => "无新版本",
                UpdateStateCode.UPDATE_FAIL => "检查更新失败",
                UpdateStateCode.SHOW_NORMAL_UPDATE => "弹出非强更页面" + found,
                UpdateStateCode.SHOW_FORCE_UPDATE => "弹出强更页面" + found,
                UpdateStateCode.START_NORMAL_UPDATE => "开始非强制更新",
                UpdateStateCode.START_FORCE_UPDATE => "开始强制更新",
                UpdateStateCode.CANCEL_NORMAL_UPDATE => "取消非强制更新，继续游戏",
                UpdateStateCode.CANCEL_FORCE_UPDATE => "取消强制更新，应该退出游戏。\n但这是demo测试就不退了",
                UpdateStateCode.DOWNLOAD_FAIL => "下载出现失败",
                UpdateStateCode.DOWNLOAD_RETRY => "下载出现失败后，重试下载",
                UpdateStateCode.DOWNLOAD_SUCC => "下载成功",
                UpdateStateCode.DOWNLOAD_SUCC_BUT_VERIFY_FAIL => "下载成功，但Apk解析失败!",
                _ => null,
            };
            Trace(text);
        });
    }

    public static void DoSwitchUser()
    {
        // The SDK's own switch is preferred. Without it, logout followed by login does the same
        // job; the order matters, since a login placed before the logout would leave the player
        // signed out.
        if (QenSDKApi<QenSDKClient>.isSupport("switchUser")) QenSDKApi<QenSDKClient>.invoke("switchUser", new QenParam());
        else if (QenSDKApi<QenSDKClient>.isSupport("logout"))
        {
            QenSDKApi<QenSDKClient>.invoke("logout", new QenParam());
            QenSDKApi<QenSDKClient>.invoke("login", new QenParam());
        }
        else Trace("操作取消，不支持切换帐号功能");
    }

    public static void DoLogout()
    {
        // Support is asked first, so a platform without logout gets a trace entry and no call.
        if (QenSDKApi<QenSDKClient>.isSupport("logout")) QenSDKApi<QenSDKClient>.invoke("logout", new QenParam());
        else Trace("操作取消，不支持注销功能");
    }
}

/// <summary>The special platforms' pages; only the silent-login edition has one.</summary>
public sealed class TestPlatformSpecial : TestPage
{
    protected override void OnInitPage()
    {
        SetTitle("特殊平台接口");
        Add(new TestLine("Vesk静默")).OnClick = _ => Goto<TestSpecialApiVeskOswy>();
        foreach (var name in new[] { "UC平台", "360平台", "陌陌平台", "应用宝平台", "百度平台", "智竹平台" }) Add(new TestLine(name));
    }
}

/// <summary>Sharing, voice, pictures, custom logs and the notch check.</summary>
public sealed class TestFunction : TestPage
{
    protected override void OnInitPage()
    {
        SetTitle("Qen功能接口");
        Add(new TestLine("运营分享活动")).OnClick = _ => Goto<TestShareEvent>();
        Add(new TestLine("分享到第三方平台")).OnClick = _ => Goto<TestShareTo>();
        Add(new TestLine("图片上传和审核")).OnClick = _ => Goto<TestImage>();
        Add(new TestLine("Vesk语音")).OnClick = _ => Goto<TestVoice>();
        Add(new TestLine("自定义日志采集")).OnClick = _ => Goto<TestTLog>();
        Add(new TestLine("手机是否为刘海屏")).OnClick = _ => testLiuhaiping();
    }

    /// <summary>
    /// The answer lies in the code and not in the data: a success code reads as yes, any other code
    /// as no.
    /// </summary>
    public static void testLiuhaiping()
        => QenSDK.invoke("hasCutout", new QenParam(), (code, _, _) => Trace(QenCode.isSucc(code) ? "手机是否为刘海屏：是" : "手机是否为刘海屏：否"));
}

/// <summary>Uploads a picture and asks for its review.</summary>
public sealed class TestImage : TestPage
{
    /// <summary>
    /// Both are null until OnInitPage has built the page, which is why the handlers reach them with
    /// "?.".
    /// </summary>
    public TestLine? _inputImagePath, _inputImageUrl;

    protected override void OnInitPage()
    {
        SetTitle("图片上传和审核");
        _inputImagePath = Add(new TestLine("imagePath", "浏览"));
        _inputImagePath.OnClick = _ => PickFileUtil.DoPickImageFromLocal(_inputImagePath);
        Add(new TestLine("图片上传")).OnClick = _ => DoUploadImage();
        _inputImageUrl = Add(new TestLine("imageUrl", "查询审核"));
        _inputImageUrl.OnClick = _ => DoCheckImage();
        // The path starts as the bundled test picture and the URL as the configured one; a
        // successful upload replaces the URL with that of the new picture.
        _inputImagePath.InputText = DemoEnv.GetTestFilePath("1.jpg");
        _inputImageUrl.InputText = ConsoleSettings.imageUrl;
    }

    public void DoUploadImage()
    {
        // On success the returned url goes into the imageUrl line, ready for DoCheckImage, and the
        // picture is then fetched back and shown in the log. Any other code ends the callback
        // before the url line is touched.
        QenSDK.invoke("uploadImage", QenParam.Of(("imagePath", _inputImagePath?.InputText)), (code, _, dataStr) =>
        {
            if (!QenCode.isSucc(code)) return;
            var url = new QenParam(dataStr).get("url");
            if (_inputImageUrl is not null) _inputImageUrl.InputText = url;
            // The download runs as a coroutine of this page, so the picture is traced later than
            // the callback returns; an empty url starts none.
            if (!string.IsNullOrEmpty(url)) StartCoroutine(DemoUtil.DownLoadImage(url, texture => Trace("url", texture)));
        });
    }

    public void DoCheckImage()
    {
        // Two results are read in turn: the code tells whether the query succeeded, and only then
        // does "state" give the verdict on the picture.
        QenSDK.invoke("checkImage", QenParam.Of(("imageUrl", _inputImageUrl?.InputText)), (code, _, dataStr) =>
        {
            if (!QenCode.isSucc(code)) return;
            // An answer without "state" is read as 0 and matched like any other value.
            Trace(new QenParam(dataStr).get("state", 0) switch
            {
                ImageStateCode.CHECK_PASS => "图片审核通过",
                ImageStateCode.NOT_CHECK => "图片未审核",
                ImageStateCode.CHECK_NOT_PASS => "图片已删除或已审核但不通过",
                ImageStateCode.PARAM_ERROR => "图片URL传入不正确",
                ImageStateCode.TIMEOUT => "图片查询超时，需要再尝试",
                _ => "图片查询超时失败：未知错误",
            });
        });
    }
}

/// <summary>Calls any SDK API by name with up to five parameters.</summary>
public sealed class TestInvoke : TestPage
{
    /// <summary>
    /// Sizes both arrays and bounds both loops, so changing it alone adds or removes rows.
    /// </summary>
    public const int KV_NUM = 5;

    public TestLine? _inputApiName;
    /// <summary>
    /// Key and value belong together by index: row i is sent as _inputKeys[i] = _inputValues[i].
    /// </summary>
    public readonly TestLine?[] _inputKeys = new TestLine?[KV_NUM], _inputValues = new TestLine?[KV_NUM];

    protected override void OnInitPage()
    {
        SetTitle("Qeninvoke接口测试");
        _inputApiName = ClearableLine("api名称");
        for (var i = 0; i < KV_NUM; i++)
        {
            _inputKeys[i] = ClearableLine("参数key" + (i + 1));
            _inputValues[i] = ClearableLine("参数value" + (i + 1));
        }
        // OnButton tells the buttons apart by position, so their order here must match its test
        // for index 0.
        Add(new TestButtons("调用 isSupport", "调用 invoke")).OnClick = OnButton;
    }

    /// <summary>
    /// The lambda captures the new line itself, so its button clears that line and no other.
    /// </summary>
    private TestLine ClearableLine(string label)
    {
        var line = Add(new TestLine(label, "清除"));
        line.OnClick = _ => line.InputText = "";
        return line;
    }

    private void OnButton(int index)
    {
        var api = _inputApiName?.InputText;
        // The name is checked ahead of the button index because both buttons need it.
        if (string.IsNullOrEmpty(api))
        {
            Trace("api名称为空，操作取消");
            return;
        }
        // Index 0 asks for support and returns; every other index falls through to the real call.
        if (index == 0)
        {
            Trace("isSupport(\"" + api + "\") -> " + (QenSDKApi<QenSDKClient>.isSupport(api) ? "True" : "False"));
            return;
        }
        var bag = new QenParam();
        // A row counts only when its key is filled in. A key with a blank value is still sent,
        // with "" as its value, while a value without a key is left out.
        for (var i = 0; i < KV_NUM; i++)
            if (_inputKeys[i]?.InputText is { Length: > 0 } key) bag.put(key, _inputValues[i]?.InputText ?? "");
        // Code, message and data are traced unparsed, since the shape of the answer depends on the
        // API typed in.
        QenSDK.invoke(api, bag, (code, msg, data) => Trace(api + "返回 " + code + ", " + msg + ", " + data));
    }
}

/// <summary>The pattern new pages are written from.</summary>
public sealed class TestPattern : TestPage
{
    protected override void OnInitPage()
    {
        SetTitle("页面标题");
        Add(new TestLine("label", "按钮")).OnClick = _ => DoSomething();
    }

    /// <summary>
    /// Shows the usual shape of a handler: name the API, pass the parameters as pairs, and parse
    /// the data only after a success code.
    /// </summary>
    public static void DoSomething() => QenSDK.invoke("func", QenParam.Of(("key", "value")), (code, _, data) =>
    {
        if (QenCode.isSucc(code)) _ = new QenParam(data);
    });
}
