using Engine;
using Engine.UI;
using Game.sdk;
using Game.sdk_console;

namespace Game.Tests.sdk_console;

/// <summary>Each page's calls (API names and bags) and traces, for success, failure and the edge cases.</summary>
public sealed class ConsolePagesTests
{
    /// <summary>
    /// Sets the result code for one API name. The entry stays in the static answers until it is
    /// overwritten, so calling this again mid-test is how a test walks one button through several
    /// outcomes.
    /// </summary>
    private static void Code(string api, int code) => DesktopQenClient.consoleAnswers.codes[api] = code;

    /// <summary>
    /// Replaces the whole data bag answered for one API name; keys from an earlier Data call for
    /// that API do not carry over.
    /// </summary>
    private static void Data(string api, params (string key, string? value)[] entries) => DesktopQenClient.consoleAnswers.data[api] = QenParam.Of(entries);

    /// <summary>
    /// With no login and no typed role, the three warnings must come in this order, yet a missing
    /// value only warns: the call still reaches the SDK.
    /// </summary>
    [Fact]
    public void Role_logs_without_a_user_warn_in_order_and_are_sent_all_the_same()
    {
        using var kit = ConsoleKit.Start(logIn: false);
        Assert.Equal(new[] { "调用 logEnterGame -> 当前 uid 为空", "调用 logEnterGame -> 当前 serverId 为空", "调用 logEnterGame -> 当前 roleId 为空" },
            kit.TracesOf(() => kit.Click("进入游戏日志")).Where(t => t.StartsWith("调用 ", StringComparison.Ordinal)));
        Assert.Single(kit.sdk.CallsOf("logEnterGame"));
        // The third warning differs from the one above: a level log asks for roleLevel where the
        // enter-game log asks for roleId. The method is called directly, so TracesOf's own frames
        // are the only ones stepped.
        Assert.Equal(new[] { "调用 logRoleLevel -> 当前 uid 为空", "调用 logRoleLevel -> 当前 serverId 为空", "调用 logRoleLevel -> 当前 roleLevel 为空" },
            kit.TracesOf(() => TestPlatformBase.DoLogRoleLevel()).Where(t => t.StartsWith("调用 ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row gives the codes the update check answers with and the last line expected in the
    /// trace. For { 5, 10 } only the line after 10 is compared, so whatever 5 traces is not pinned.
    /// Code 42 stands for a code the console does not name, and null then means that no line at all
    /// may remain.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, "无新版本")]
    [InlineData(new[] { -1 }, "检查更新失败")]
    [InlineData(new[] { 3 }, "弹出非强更页面\nversion = 0.0.0, size = 0B\nurl = https://update.survival-client.example/desktop")]
    [InlineData(new[] { 8 }, "取消强制更新，应该退出游戏。\n但这是demo测试就不退了")]
    [InlineData(new[] { 5, 10 }, "下载成功")]
    [InlineData(new[] { 42 }, null)]
    public void The_update_check_traces_each_answer(int[] codes, string? last)
    {
        using var kit = ConsoleKit.Start(k => DesktopQenClient.outcomes.updateCodes = codes.ToList());
        kit.Click(TestMain.kPlatformButton);
        // Drops the call lines ("调用…") and the raw answer lines (containing "返回 " with its space),
        // which leaves the page's own messages. Without this the unnamed code 42 could not be told
        // apart by an empty list. An answer with line breaks, such as that of code 3, is still one
        // entry.
        var traces = kit.TracesOf(() => kit.Click("检查更新")).Where(t => !t.StartsWith("调用", StringComparison.Ordinal) && !t.Contains("返回 ", StringComparison.Ordinal)).ToList();
        if (last is null) Assert.Empty(traces);
        else Assert.Equal(last, traces[^1]);
    }

    [Fact]
    public void Switch_and_logout_fall_back_or_refuse_when_the_SDK_lacks_them()
    {
        // The initialisation and login APIs stay in the list because Start waits for the login
        // check's answer and fails without it. Only what the test is about, such as logout, is
        // left out.
        using var kit = ConsoleKit.Start(k => DesktopQenClient.outcomes.supportedApis = new() { "setCallbackInitState", "setCallbackLoginState", "login", "getStorageRoot" });
        kit.Click(TestMain.kPlatformButton);
        Assert.Contains("操作取消，不支持切换帐号功能", kit.TracesOf(() => kit.Click("切换帐号")));
        Assert.Contains("操作取消，不支持注销功能", kit.TracesOf(() => kit.Click("注销")));
        // The refusal has to happen before the SDK is reached, not after a failed call.
        Assert.Empty(kit.sdk.CallsOf("logout"));
    }

    [Fact]
    public void The_image_page_uploads_shows_the_picture_and_names_each_review_state()
    {
        using var kit = ConsoleKit.Start();
        var page = kit.Open<TestImage>();
        Assert.Equal(DemoEnv.GetTestFilePath("1.jpg"), page._inputImagePath!.InputText);
        kit.Click("图片上传");
        // The picture arrives some frames after the click, so the test steps until a texture is in
        // the trace; by then the URL line has been filled too.
        Assert.True(kit.game.StepUntil(() => TestPage._msgList.OfType<Texture>().Any()));
        Assert.Equal(DemoEnv.GetTestFilePath("1.jpg"), kit.sdk.CallsOf("uploadImage")[0].get("imagePath"));
        Assert.Equal(kit.stub.imageUrl, page._inputImageUrl!.InputText);
        Assert.Contains("url", kit.traces);
        // One state that passes, one with a message of its own, and 5, which ends in the
        // unknown-error text. Each pass overwrites the answer before clicking again.
        foreach (var (state, trace) in new[] { ("1", "图片审核通过"), ("-2", "图片URL传入不正确"), ("5", "图片查询超时失败：未知错误") })
        {
            Data("checkImage", ("state", state));
            Assert.Contains(trace, kit.TracesOf(() => kit.Click("查询审核")));
        }
        Assert.Equal(kit.stub.imageUrl, kit.sdk.CallsOf("checkImage")[0].get("imageUrl"));
    }

    [Fact]
    public void The_invoke_page_sends_the_pairs_with_a_key_and_refuses_an_empty_name()
    {
        using var kit = ConsoleKit.Start();
        var page = kit.Open<TestInvoke>();
        Assert.Contains("api名称为空，操作取消", kit.TracesOf(() => kit.Click("调用 invoke")));
        // Three rows: a=1, an empty key with 2, and A=3. The empty key is skipped, so "2" appears
        // nowhere in the bag, and A lands on the same entry as a, so get("a") gives the later
        // value "3".
        page._inputApiName!.InputText = "func";
        (page._inputKeys[0]!.InputText, page._inputValues[0]!.InputText) = ("a", "1");
        (page._inputKeys[1]!.InputText, page._inputValues[1]!.InputText) = ("", "2");
        (page._inputKeys[2]!.InputText, page._inputValues[2]!.InputText) = ("A", "3");
        Assert.Contains("isSupport(\"func\") -> True", kit.TracesOf(() => kit.Click("调用 isSupport")));
        Assert.Contains("func返回 1, succ, ", kit.TracesOf(() => kit.Click("调用 invoke")));
        var bag = kit.sdk.CallsOf("func")[0];
        Assert.Equal("3", bag.get("a"));
        Assert.DoesNotContain("2", bag.getDictionary().Values);
        page._inputApiName.InputText = "noSuchApi";
        Assert.Contains("isSupport(\"noSuchApi\") -> False", kit.TracesOf(() => kit.Click("调用 isSupport")));
        // Each 清除 empties its own line.
        kit.Click("清除");
        // Click takes the first shown button of a caption by default, and the first 清除 is the one
        // beside the API name.
        Assert.Equal("", page._inputApiName.InputText);
    }

    [Fact]
    public void The_location_plugin_reports_again_under_one_callback_until_it_is_unregistered()
    {
        // Reports come every 500 ms, short enough for several to arrive within the 1.2 seconds run
        // below.
        using var kit = ConsoleKit.Start(_ => DesktopQenClient.consoleAnswers.locationIntervalMs = 500);
        var page = kit.Open<TestPluginTencentLocation>();
        Assert.Equal("4", page._inputLevel!.InputText);
        // An emptied level is not sent as empty: the bag and the report text below both carry "1",
        // not the "4" the page starts with.
        page._inputLevel.InputText = "";
        // Taken before the first registration, so the check below can tell one waiting callback
        // from two.
        var pending = QenSDK.invoker.pendingCount;
        var traces = kit.TracesOf(() =>
        {
            kit.Click("开始获取定位");
            kit.Click("开始获取定位");
            kit.game.RunFor(1.2f);
        });
        var bag = kit.sdk.CallsOf("tenloc_registerLocationListener")[^1];
        // The bag of the latest registration is read. "_keep_" goes with a callback that must
        // outlive its first answer; the reports that follow rely on it.
        Assert.Equal(("15000", "1", "false", "true"), (bag.get("interval"), bag.get("level"), bag.get("allowCache"), bag.get("_keep_")));
        var reports = traces.Where(t => t.StartsWith("level = 1\n\n获取到当前定位信息：\n经度 longitude: 113.264385\n", StringComparison.Ordinal)).ToList();
        // 1.2 seconds at 500 ms gives two full intervals, and the frames stepped by the two clicks
        // may add some. A range keeps the test independent of exact frame timing, while its upper
        // end would catch both registrations reporting side by side.
        Assert.InRange(reports.Count, 2, 4);
        Assert.Contains("\nPOI列表：\n1. 北京路步行街（12米）\n2. 大佛寺（230米）\n\n获取完请取消，否则会不断间隔获取\n", reports[0]);
        Assert.Equal(pending + 1, QenSDK.invoker.pendingCount);   // the second registration replaced the first
        kit.Click("取消定位监听");
        // 1.5 seconds is three intervals, so a listener still registered would have reported by
        // then.
        var after = kit.TracesOf(() => kit.game.RunFor(1.5f));
        Assert.DoesNotContain(after, t => t.StartsWith("level = ", StringComparison.Ordinal));
        // A missing poiList leaves the heading out, whereas an empty one keeps the heading with
        // nothing under it.
        Assert.DoesNotContain("\nPOI列表：", TestPluginTencentLocation.LocationText("1", new TencentLocationData("{\"name\":\"x\"}")));
        Assert.Contains("\nPOI列表：\n\n", TestPluginTencentLocation.LocationText("1", new TencentLocationData("{\"poiList\":[]}")));
    }

    [Fact]
    public void The_voice_page_converts_uploads_the_newest_output_and_downloads_by_the_uploaded_code()
    {
        using var kit = ConsoleKit.Start();
        var page = kit.Open<TestVoice>();
        Assert.Equal(("1", "8000", "24", "3", "2"), (page._inputChannelCount!.InputText, page._inputSampleRate!.InputText, page._inputBrate!.InputText, page._inputMode!.InputText, page._inputQuality!.InputText));
        var pcm = page._inputVoicePath!.InputText!;
        Assert.True(File.Exists(pcm));
        // The code line is emptied first so that the download is refused; the upload further down
        // fills it again.
        page._inputVCode!.InputText = "";
        Assert.Contains("下载取消，vcode 为空", kit.TracesOf(() => kit.Click("语音下载")));

        Assert.Contains("Adv转换成功 " + page.getConvertAdvPath(), kit.TracesOf(() => kit.Click("pcm转mp3高级")));
        var adv = kit.sdk.CallsOf("pcmToMp3Adv")[0];
        Assert.Equal(("24", "3", "2", page.getConvertAdvPath()), (adv.get("brate"), adv.get("mode"), adv.get("quality"), adv.get("outputPath")));
        Assert.Contains("试听转换后的文件", kit.traces);
        var uploaded = kit.TracesOf(() => kit.Click("语音上传"));
        // The upload sends the file just converted, not the pcm named in the input line.
        Assert.Equal(page.getConvertAdvPath(), kit.sdk.CallsOf("uploadVoice")[0].get("voicePath"));
        // The code is read from the line after the upload has run, because the upload's answer
        // writes it there; the download then sends that same code.
        Assert.Contains("上传成功 " + page._inputVCode.InputText, uploaded);
        Assert.Contains("下载成功 " + page.getDownloadPath(), kit.TracesOf(() => kit.Click("语音下载")));
        Assert.Equal(page._inputVCode.InputText, kit.sdk.CallsOf("downloadVoice")[0].get("vcode"));

        // With a path that does not exist, converting and uploading are both refused and name that
        // path, although an earlier conversion has left an output.
        page._inputVoicePath.InputText = "/no/such.pcm";
        Assert.Contains("转mp3取消，文件不存在: /no/such.pcm", kit.TracesOf(() => kit.Click("pcm转mp3")));
        Assert.Contains("上传取消，上传文件不存在: /no/such.pcm", kit.TracesOf(() => kit.Click("语音上传")));
        Code("pcmToMp3", -1);
        // The real path has to be back before the click: a missing file is refused before the SDK
        // is called, and the failing code would never be seen.
        page._inputVoicePath.InputText = pcm;
        Assert.Contains("转换失败 fail", kit.TracesOf(() => kit.Click("pcm转mp3")));
    }

    [Fact]
    public void The_file_picker_traces_every_answer_and_fills_its_line_only_on_success()
    {
        using var kit = ConsoleKit.Start();
        var page = kit.Open<TestVoice>();
        // A marker value: it must survive the cancelled pick (-2) and be replaced by the
        // successful one (1).
        page._inputVoicePath!.InputText = "x";
        Code("pickFileFromLocal", -2);
        Assert.Contains(kit.TracesOf(() => kit.Click("浏览pcm文件")), t => t.StartsWith("pickFileFromLocal返回: -2, cancel {", StringComparison.Ordinal));
        Assert.Equal("x", page._inputVoicePath.InputText);
        Code("pickFileFromLocal", 1);
        kit.Click("浏览pcm文件");
        // Both sides are brought to the platform's separator, so only the path itself is compared.
        Assert.Equal(DemoEnv.GetTestFilePath("t1.pcm").Replace('/', Path.DirectorySeparatorChar), page._inputVoicePath.InputText!.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Custom_logs_video_page_and_notch_send_their_bags()
    {
        using var kit = ConsoleKit.Start();
        kit.Open<TestTLog>();
        kit.Click("发送测试日志");
        kit.Click("打开调试模式");
        Assert.Equal(("7999", TestTLog.kTestText), (kit.sdk.CallsOf("tlog")[0].get("code"), kit.sdk.CallsOf("tlog")[0].get("value")));
        Assert.Equal("True", kit.sdk.CallsOf("tlogSetDebug")[0].get("debug"));
        TLog.SendLog(7999);
        // A log sent without a value carries the empty text under "value", not a missing key.
        Assert.Equal("", kit.sdk.CallsOf("tlog")[1].get("value"));

        Assert.Contains("手机是否为刘海屏：是", kit.TracesOf(() => TestFunction.testLiuhaiping()));
        // Replaces the supported list for the rest of the test, so checks that need other APIs
        // belong above this line.
        DesktopQenClient.outcomes.supportedApis = new() { "getStorageRoot" };
        Assert.Contains("打开取消，不支持此功能", kit.TracesOf(() => TestPluginVeskVideoWeb.DoShowPopPage()));
    }

    [Fact]
    public void The_silent_login_page_traces_only_the_codes_it_names()
    {
        using var kit = ConsoleKit.Start();
        kit.Open<TestSpecialApiVeskOswy>();
        Assert.Contains("当前App不是静默版", kit.TracesOf(() => kit.Click("检测是否为静默版")));
        // The customer service screen opens without a failure line; only after the code is set to
        // -1 below does the same API trace one.
        Assert.DoesNotContain("打开失败", kit.TracesOf(() => kit.Click("打开客服")));
        Assert.Equal("2003", kit.sdk.CallsOf("VeskAssiSupportFunc")[0].get("Vesk_api_assi_funcs"));
        Code("VeskAssiSupportFunc", -1);
        Assert.Contains("打开失败", kit.TracesOf(() => kit.Click("打开圈子")));
        Assert.Equal("5001", kit.sdk.CallsOf("VeskAssiSupportFunc")[1].get("Vesk_api_assi_funcs"));
        Assert.Contains("帐号已绑定手机： 138****0000", kit.TracesOf(() => kit.Click("获取绑定状态信息")));
        // The same button under three answers: the default gives the masked number, 4 means no
        // phone is bound, and -1 is a failure with the SDK's message.
        Code("VeskSenselessGetBindInfo", 4);
        Assert.Contains("帐号没有绑定手机", kit.TracesOf(() => kit.Click("获取绑定状态信息")));
        Code("VeskSenselessGetBindInfo", -1);
        Assert.Contains("帐号绑定手机信息获取失败： fail", kit.TracesOf(() => kit.Click("获取绑定状态信息")));
        Code("VeskSenselessAccountSetFunc", 1);
        // A code the page does not name adds no account line to the trace.
        Assert.DoesNotContain(kit.TracesOf(() => kit.Click("打开帐号设置")), t => t.StartsWith("帐号", StringComparison.Ordinal));
        // An id without a name gets the placeholder text instead of null or an exception.
        Assert.Equal(("新东西?", "圈子"), (SpecialApiVeskOswy.AssiFunc.getNameById(9), SpecialApiVeskOswy.AssiFunc.getNameById(5001)));
        // Positive codes pass through unchanged, while -1 becomes 0 and -2 becomes 2, so the
        // mapping is not a plain change of sign.
        Assert.Equal((1, 0, 2, 4), (SpecialApiUtil.GetRawSpecialCode(1), SpecialApiUtil.GetRawSpecialCode(-1), SpecialApiUtil.GetRawSpecialCode(-2), SpecialApiUtil.GetRawSpecialCode(4)));
    }

    [Fact]
    public void Shares_go_to_the_list_dialog_or_straight_to_one_target_with_the_demo_role()
    {
        using var kit = ConsoleKit.Start();
        var page = kit.Open<TestShareTo>();
        Assert.Equal("找刺激？跟我来", page._inputTitle!.InputText);
        Assert.Contains("返回getShareToSupportList 为 \nwechat_friends\nwechat_moments\nqq_friends", kit.TracesOf(() => kit.Click("获取支持的分享列表")));
        // The code is set inside the action, ahead of the click; 5 is answered when a target is
        // picked in the list dialog.
        Assert.Contains("点击分享到 wechat_friends", kit.TracesOf(() => { Code("shareToList", 5); kit.Click("分享文本"); }));
        var listed = kit.sdk.CallsOf("shareToList")[0];
        Assert.Equal(("text", ConsoleKit.kUid, "123", "角色123", "999", "fight_over"), (listed.get("shareType"), listed.get("uid"), listed.get("roleId"), listed.get("roleName"), listed.get("serverId"), listed.get("shareScene")));
        // The target list is an array inside the bag, so it is checked in the call's raw JSON
        // rather than through get.
        Assert.Contains("\"shareToList\":[\"wechat_friends\",\"wechat_moments\",\"qq_friends\"]", kit.sdk.calls.Last(c => c.api == "shareToList").json);

        // The toggle starts switched on, which is why the share above went to the list dialog. One
        // click turns it off, and the next share goes through shareTo to a single target.
        var toggle = Gui.LastControls().First(c => c.kind == "Toggle");
        kit.game.ui.Click(toggle.screenRect.center);
        kit.game.host.Step(2);
        Assert.False(TestShareTo._toggleShareToList!.IsSelect);
        Assert.Contains("分享成功", kit.TracesOf(() => kit.Click("分享链接")));
        var one = kit.sdk.CallsOf("shareTo")[0];
        Assert.Equal(("wechat_friends", "link", ConsoleSettings.shareLink), (one.get("shareTo"), one.get("shareType"), one.get("link")));

        page._inputImagePath!.InputText = "/no/such.jpg";
        Assert.Contains("分享取消，图片不存在：/no/such.jpg", kit.TracesOf(() => kit.Click("分享本地图片")));
        Assert.Contains("分享取消，图片不存在：/no/such.jpg", kit.TracesOf(() => kit.Click("分享图文")));
        // An empty list, not null, has to give the "为空" line rather than a heading with nothing
        // below it.
        DesktopQenClient.consoleAnswers.shareTargets = new();
        Assert.Contains("返回getShareToSupportList 为空", kit.TracesOf(() => kit.Click("获取支持的分享列表")));
    }

    [Fact]
    public void Share_events_send_the_demo_role_and_show_the_links_pictures()
    {
        using var kit = ConsoleKit.Start(logIn: false);
        kit.Open<TestShareEvent>();
        kit.Click("获取图片合成配置");
        // Without a login the uid reads as null, unlike new_score_icon below, which is sent as the
        // empty text.
        Assert.Null(kit.sdk.CallsOf("loadShareConfig")[0].get("uid"));
        kit.Click("合成炫耀图片");
        var create = kit.sdk.CallsOf("createShareImage")[0];
        Assert.Equal("", create.get("new_score_icon"));
        Assert.Equal(DemoEnv.GetTestFilePath("game_shot.jpg"), create.get("shot"));
        Assert.Contains("savePath", kit.traces);
        // The picture's line comes after a load, so TracesOf steps until "iconurl" appears. A
        // timeout there is not reported by itself; it shows up as a missing entry in this
        // comparison. The first expected entry is a line with nothing after its time stamp.
        Assert.Equal(new[] { "", "iconurl" }, kit.TracesOf(() => kit.Click("邀请组队分享"), until: "iconurl").Where(t => !t.StartsWith("调用", StringComparison.Ordinal) && !t.Contains("返回 ", StringComparison.Ordinal)));
        Assert.Equal(("team", "aabbccc"), (kit.sdk.CallsOf("getInviteUrl")[0].get("inviteType"), kit.sdk.CallsOf("getInviteUrl")[0].get("callbackInfo")));
        var traces = kit.TracesOf(() => kit.Click("获取分享推广配置"), until: "iconurl");
        // The order is part of the check: the texts come first, then the two pictures' titles.
        Assert.Equal(new[] { "title: 分享有奖", "desc: 来一起玩吧", "url: https://share.survival-client.example/s/1", "qrdata", "iconurl" },
            traces.Where(t => !t.StartsWith("调用", StringComparison.Ordinal) && !t.Contains("返回 ", StringComparison.Ordinal)));
        kit.Click("获取拼图分享配置");
        Assert.Equal("[值]", kit.sdk.CallsOf("getPuzzleUrl")[0].get("puzzleType"));
        // Only the fields that were set are written; unset ones do not appear as null or empty.
        Assert.Equal("{\"shareType\":\"text\",\"desc\":\"d\"}", ShareFactory.createText("d").toJson());
    }

    [Fact]
    public void The_chat_pages_trace_profiles_relations_channels_and_answer_the_service_screens()
    {
        using var kit = ConsoleKit.Start();
        // The chat SDK's initialisation answers separately from the login check that Start waits
        // for, so it needs its own wait before the chat page is used.
        Assert.True(kit.StepUntilTraced("聊天社交SDK初始化：成功"));
        kit.Click("Vesk聊天社交插件");
        kit.game.host.Step(3);
        Assert.Contains(kit.TracesOf(() => kit.Click("获取用户信息")), t => t.StartsWith("返回user\nuuid: s1\nnick: 用户s1\nsex: MALE\n", StringComparison.Ordinal));
        Assert.Contains("FOLLOW成功", kit.TracesOf(() => kit.Click("关注")));
        // The relation calls build on each other: following s1 makes the total 1, and unfollowing
        // brings it back to 0 with "空" for the list. Reordering these clicks changes the expected
        // texts.
        Assert.Contains("获取FOLLOW列表成功:\n总人数: 1\n新增: 0\n列表: \n0. s1 | 用户s1", kit.TracesOf(() => kit.Click("获取关注列表")));
        Assert.Contains("UNFOLLOW成功", kit.TracesOf(() => kit.Click("取消关注")));
        Assert.Equal("UNFOLLOW", kit.chat.CallsOf("updateRelationship")[1].get("relationType"));
        Assert.Contains("获取FOLLOW列表成功:\n总人数: 0\n新增: 0\n列表: 空", kit.TracesOf(() => kit.Click("获取关注列表")));
        Assert.Contains("加入世界频道world成功", kit.TracesOf(() => kit.Click("加入世界频道")));
        // The chat client has its own table of codes; Code sets only those of the main SDK client.
        kit.chat.codes["exitChannel"] = -1;
        Assert.Contains("退出世界频道world失败", kit.TracesOf(() => kit.Click("退出世界频道")));

        kit.Click("通用界面");
        kit.game.host.Step(3);
        Assert.IsType<TestChatSDKUI>(ConsoleKit.ShownPage());
        Assert.Equal(2, kit.chat.CallsOf("setProviderListener").Count);
        // Two names around the limit of 3 to 8 characters: "ab" has 2 and is answered with -1 and
        // the reason, "abcdefgh" has exactly 8 and is accepted with 1. The frames stepped after
        // each one let its answer go out before the next is raised.
        kit.chat.RaiseUi("setSocialUIListener", QenParam.Of(("action", "social_click_modify_username"), ("user", "{\"nick\":\"ab\"}")));
        kit.game.host.Step(2);
        kit.chat.RaiseUi("setSocialUIListener", QenParam.Of(("action", "social_click_modify_username"), ("user", "{\"nick\":\"abcdefgh\"}")));
        kit.game.host.Step(2);
        var answers = kit.chat.CallsOf("backSocialUIListener");
        Assert.Equal(("-1", "新的昵称长度要在 3 ~ 8 个字符之间", "1", "修改成功"), (answers[0].get("code"), answers[0].get("msg"), answers[1].get("code"), answers[1].get("msg")));
        kit.chat.RaiseUi("setProviderListener", QenParam.Of(("action", "addrSetter")), "locationListProvider");
        kit.game.host.Step(2);
        // Two provider listeners are registered, yet one request may be answered only once, and
        // under the name it was raised for.
        var back = Assert.Single(kit.chat.CallsOf("backProviderListener"));
        Assert.Equal("locationListProvider", back.get("name"));
        // If "list" is missing or no list, the count becomes -1, so the check fails with a
        // readable number instead of a cast exception.
        Assert.Equal(10, new QenParam(back.get("data")).getDictionaryObj()["list"] is System.Collections.IList l ? l.Count : -1);
        Assert.Contains("地理位置列表提供器监听到: addrSetter", kit.traces);
        kit.Click("打开个人主页");
        Assert.Equal(("currentActivity", "s1"), (kit.chat.CallsOf("showHomePage")[0].get("activity"), kit.chat.CallsOf("showHomePage")[0].get("uuid")));
    }
}
