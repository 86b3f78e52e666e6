/*
 * Exercises the chat service through the console's pages: the call bridge with its callback
 * receiver, the chat login, text, image and voice messages, the conversation list and the JSON
 * records. ConsoleKit starts the console, clicks controls by caption and records the traces, and
 * kit.chat is the client whose recorded calls and scripted results the tests use. The path is
 * initialisation, chat login, loading the conversations, then loading the messages of the current
 * one. The pages keep conversations and messages in static fields of TestChatCustomUI, and results
 * arrive over later frames, so tests step until the state they need is there.
 */
using Engine;
using Engine.UI;
using Game.sdk;
using Game.sdk_console;

namespace Game.Tests.sdk_console;

/// <summary>The chat service's bridge, records and the chat pages over its desktop stand-in.</summary>
public sealed class ChatTests
{
    /// <summary>The console logged in to the platform and then to the chat on the chat page, looking at the custom chat page.</summary>
    private static ConsoleKit ChatOpen(int width = 1920, int height = 1080)
    {
        var kit = ConsoleKit.Start(width: width, height: height);
        // The page refuses a chat login while the initialisation is still running, so this wait
        // has to come before the click.
        Assert.True(kit.StepUntilTraced("聊天社交SDK初始化：成功"));
        kit.Click("Vesk聊天社交插件");
        // A few frames let the page be drawn, since a click needs the control to be on screen.
        kit.game.host.Step(3);
        kit.Click("打开自定义聊天");
        kit.game.host.Step(3);
        return kit;
    }

    [Fact]
    public void One_receiver_object_serves_the_chat_and_a_call_without_callback_makes_none()
    {
        using var kit = ConsoleKit.Start(logIn: false);
        kit.game.host.Step(3);
        var name = "QenBackObj:QenSDK.Chat.QenChatClient";
        Assert.NotNull(GameObject.Find(name));
        QenChat.invoke("joinChannel", new QenParam(), (_, _, _) => { });
        QenChat.invoke("exitChannel", new QenParam(), (_, _, _) => { });
        // Two calls with callbacks have been made, yet there is one holder in the scene: the
        // receiver is reused, not created per call.
        Assert.Single(EngineObject.FindObjectsOfType<QenChat.QenCallbackHolder>());
        Assert.Equal("[]", QenChat.invoke("getRecents"));

        // The editor client refuses every call.
        using var logs = new LogCapture();
        // The editor client returns null and logs why, without throwing.
        Assert.Null(new QenChatClientEditor().invoke("login", "{}"));
        Assert.True(logs.Contains("调用取消，聊天社交SDK在Editor无 login 功能，需打Android/iOS包才有"));
    }

    [Fact]
    public void The_chat_login_waits_for_an_initialisation_that_answered_1_and_a_platform_user()
    {
        using var kit = ConsoleKit.Start(logIn: false);
        kit.Click("Vesk聊天社交插件");
        var page = TestPage.CachedPage<TestChat>()!;
        Assert.Contains("聊天登录取消: 请先登录平台用户", kit.TracesOf(() => kit.Click("登录聊天服")));
        Assert.Empty(kit.chat.CallsOf("login"));

        // An initialisation that answered anything but 1 stops the login.
        TestChat.OnQenChatInitFinish(0, "x", null);
        // There is still no platform user, yet the message names the initialisation: that is
        // checked before the user.
        Assert.Contains("聊天登录取消: 初始化失败", kit.TracesOf(() => kit.Click("登录聊天服")));
        TestChat.DoInitChat();
        // The page method is called directly and with no frames after it, so the initialisation
        // started just above cannot finish first.
        Assert.Contains("聊天登录取消: 初始化中，请稍后...", kit.TracesOf(() => page.DoLoginChat(), frames: 0));
        Assert.Empty(kit.chat.CallsOf("login"));
    }

    [Fact]
    public void A_login_with_no_conversation_makes_three_robots_and_shows_the_current_one()
    {
        using var kit = ChatOpen();
        // The service has no conversation yet, so the page creates three, and they arrive over the
        // following frames.
        Assert.True(kit.game.StepUntil(() => TestChatCustomUI._recentList.Count == 3));
        var login = Assert.Single(kit.chat.CallsOf("login"));
        Assert.Equal(("s5", "s555", ConsoleKit.kUid, "123", "999"), (login.get("uuid"), login.get("nick"), login.get("uid"), login.get("roleId"), login.get("serverId")));
        Assert.Equal(DemoEnv.OauthStr, login.get("oauthData"));
        // Creation runs from robot3 down to robot1, and the comparison is ordered.
        Assert.Equal(new[] { "robot3", "robot2", "robot1" }, kit.chat.CallsOf("createRecent").Select(b => b.get("uuid")));
        Assert.NotNull(TestChatCustomUI._currentRecent);
        // Messages may be requested more than once while the list fills, so only the last request
        // has to name the current conversation.
        var getMsgs = kit.chat.CallsOf("getMsgs").Last();
        Assert.Equal(("SINGLE", TestChatCustomUI._currentRecent!.toId), (getMsgs.get("chatType"), getMsgs.get("toId")));
        kit.game.host.Step(2);
        Assert.Contains(Gui.LastControls(), c => c.kind == "Label" && c.text == "无消息，发送一条消息试试");
        // The current conversation's row cannot be pressed; the others can.
        var rows = Gui.LastControls().Where(c => c.kind == "Button" && c.text.StartsWith("用户robot", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, rows.Count);
        // Exactly one row is disabled, which is the current conversation's.
        Assert.Single(rows, r => !r.enabled);
        // The login's oauth data is hidden in the log copy of its trace.
        Assert.DoesNotContain(kit.game.logs.entries, e => e.message.Contains("调用login ", StringComparison.Ordinal) && e.message.Contains(DemoEnv.OauthStr!, StringComparison.Ordinal));
    }

    [Fact]
    public void Text_image_and_voice_messages_go_to_the_current_conversation()
    {
        using var kit = ChatOpen();
        Assert.True(kit.game.StepUntil(() => TestChatCustomUI._currentRecent is not null));
        var page = TestPage.CachedPage<TestChatCustomUI>()!;
        // Kept now, so that the sent message can be compared with the conversation that was
        // current before sending.
        var to = TestChatCustomUI._currentRecent!.toId;

        kit.Click("发文字");
        // The message enters the list when the service reports it, not at the click, hence the
        // wait.
        Assert.True(kit.game.StepUntil(() => TestChatCustomUI._msgList.Count >= 1));
        var sent = kit.chat.CallsOf("sendMsg")[0];
        Assert.Equal(("哈哈", "1", to), (sent.get("content"), sent.get("msgType"), sent.get("toId")));
        // Sending clears the input, which is why the second press further down is refused for
        // empty content.
        Assert.Equal("", page._sendText);
        Assert.Contains(kit.traces, t => t.StartsWith("发送消息\n", StringComparison.Ordinal) && t.EndsWith(": 哈哈", StringComparison.Ordinal));
        Assert.True(kit.game.StepUntil(() => TestChatCustomUI._msgList.Any(m => m.dir == MsgDir.RECEIVE)));
        Assert.Contains("发文字取消：内容为空", kit.TracesOf(() => kit.Click("发文字")));

        kit.Click("发图片");
        Assert.True(kit.game.StepUntil(() => TestChatCustomUI._msgList.Any(m => m.msgType == MsgType.IMAGE)));
        var image = TestChatCustomUI._msgList.Last(m => m.msgType == MsgType.IMAGE);
        Assert.IsType<MsgAttachImage>(image.attach);
        // The attachment points at a file that exists on this machine, so the page can draw the
        // picture.
        Assert.True(File.Exists(((MsgAttachImage)image.attach!).path));
        Assert.Equal("", page._sendText);
        kit.game.host.Step(2);
        Assert.Contains(Gui.LastControls(), c => c.kind == "Image");

        // Hold the speak button through several passes: one press, one release, then a voice message with the recognised words.
        kit.chat.recognisedText = "语音内容";
        // The centre is taken before the press, because the caption changes while the button is
        // held.
        var speak = kit.Controls("按住说话")[0].screenRect.center;
        kit.game.pointer.Press(speak);
        // Six frames with the button held: the single traces below prove that holding does not
        // repeat the press.
        kit.game.host.Step(6);
        Assert.True(page._speakButtonPressing);
        kit.game.pointer.Release();
        kit.game.host.Step(2);
        Assert.False(page._speakButtonPressing);
        Assert.Single(kit.traces, t => t == "按住说话");
        Assert.Single(kit.traces, t => t == "松开发送");
        Assert.Single(kit.chat.CallsOf("startRecordVoice"));
        Assert.Single(kit.chat.CallsOf("finishRecordVoice"));
        Assert.True(kit.game.StepUntil(() => TestChatCustomUI._msgList.Any(m => m.msgType == MsgType.VOICE)));
        var voice = TestChatCustomUI._msgList.Last(m => m.msgType == MsgType.VOICE);
        Assert.Equal("语音内容", voice.content);
        // The duration comes from the service's recording result, the same 2 s as in the trace
        // below.
        Assert.Equal(2, Assert.IsType<MsgAttachVoice>(voice.attach).duration);
        Assert.Contains("录制完成, 2秒", kit.traces);
    }

    [Fact]
    public void A_too_short_recording_is_refused_a_failed_recognition_still_sends_and_a_voice_plays_or_stops()
    {
        using var kit = ChatOpen();
        Assert.True(kit.game.StepUntil(() => TestChatCustomUI._currentRecent is not null));

        // A length of 0 s stands for a tap on the button.
        kit.chat.recordSeconds = 0;
        TestChatCustomUI.StartRecordVoice();
        Assert.Contains("发语音取消：录音时间太短", kit.TracesOf(TestChatCustomUI.FinishRecordVoice, until: "发语音取消"));
        // Even the short recording goes to speech recognition once; only the sending of the
        // message is refused.
        Assert.Single(kit.chat.CallsOf("baiduSpeechToText"));

        kit.chat.recordSeconds = 3;
        // The recognition now answers with an error code, which costs the message its text but not
        // its sending.
        kit.chat.codes["baiduSpeechToText"] = -1;
        TestChatCustomUI.StartRecordVoice();
        TestChatCustomUI.FinishRecordVoice();
        Assert.True(kit.game.StepUntil(() => TestChatCustomUI._msgList.Any(m => m.msgType == MsgType.VOICE)));
        var voice = TestChatCustomUI._msgList.Last(m => m.msgType == MsgType.VOICE);
        Assert.True(string.IsNullOrEmpty(voice.content));
        kit.game.host.Step(2);
        // Without recognised words the button's caption consists of the duration and the voice
        // mark alone.
        Assert.Single(kit.Controls("3 秒 [语音]"));

        // Pressing it plays it; pressing it again while it plays stops it; another file starts instead.
        kit.Click("3 秒 [语音]");
        Assert.Equal(((MsgAttachVoice)voice.attach!).path, kit.chat.CallsOf("startPlayVoice")[0].get("voicePath"));
        kit.Click("3 秒 [语音]");
        Assert.Single(kit.chat.CallsOf("stopPlayVoice"));
        Assert.Contains("播放停止", kit.traces);
        // The last press stopped the playback, so this starts the same file again and gives the
        // next call something to replace.
        TestChatCustomUI.PlayVoice(((MsgAttachVoice)voice.attach).path);
        var other = Path.Combine(Application.persistentDataPath, "other.amr");
        File.WriteAllBytes(other, new byte[8]);
        TestChatCustomUI.PlayVoice(other);
        Assert.Equal(other, kit.chat.CallsOf("startPlayVoice")[^1].get("voicePath"));
        // Still the one stop from before: changing to another file sends a new start and no stop.
        Assert.Single(kit.chat.CallsOf("stopPlayVoice"));
    }

    [Fact]
    public void The_message_list_ends_with_the_newest_text_and_its_reply()
    {
        // The small window makes nine messages and nine replies overflow the list, so it has to
        // scroll.
        using var kit = ChatOpen(1280, 720);
        Assert.True(kit.game.StepUntil(() => TestChatCustomUI._currentRecent is not null));
        var page = TestPage.CachedPage<TestChatCustomUI>()!;
        for (var i = 1; i <= 9; i++)
        {
            page._sendText = "msg" + i;
            kit.Click("发文字", framesAfter: 0);
            var reply = "收到: msg" + i;
            // Each reply is awaited before the next text is sent, which fixes the order of the
            // list.
            Assert.True(kit.game.StepUntil(() => TestChatCustomUI._msgList.Any(m => m.content == reply)), "no reply to msg" + i);
            kit.game.host.Step();
        }
        foreach (var text in new[] { "msg9", "收到: msg9" })
        {
            var drawn = Gui.LastControls().Last(c => c.kind == "Label" && c.text == text);
            // A label cut off by the scroll view has a visible height below its full height; half
            // a pixel is allowed for rounding.
            Assert.True(drawn.shown && drawn.visibleRect.height >= drawn.screenRect.height - 0.5f, $"\"{text}\" is below the message list's view");
        }
        // The oldest label is still laid out but lies outside the view. The text is compared
        // whole, so the reply to msg1 does not match.
        Assert.False(Gui.LastControls().Single(c => c.kind == "Label" && c.text == "msg1").shown);
    }

    [Fact]
    public void A_conversation_opened_with_a_private_chat_is_listed_and_stays_listed_after_leaving_and_coming_back()
    {
        var kit = ConsoleKit.Start();
        using var _ = kit;
        Assert.True(kit.StepUntilTraced("聊天社交SDK初始化：成功"));
        kit.Click("Vesk聊天社交插件");
        // ChatOpen is not used here, because the private chat button itself has to open the custom
        // chat page.
        Assert.True(kit.game.StepUntil(() => TestChatCustomUI._recentList.Count == 3));
        // The row of "对方uuid" holding "s2" is the one whose button opens a private chat.
        kit.Click("发起私聊");
        Assert.Contains("创建会话 s2, 用户s2", kit.traces);
        Assert.IsType<TestChatCustomUI>(ConsoleKit.ShownPage());
        // Looks at the controls of the last drawn pass, so it needs a frame after each change. A
        // row that exists but is scrolled out of view does not count.
        bool Listed() => Gui.LastControls().Any(c => c.kind == "Button" && c.shown && c.text.StartsWith("用户s2: ", StringComparison.Ordinal));
        Assert.True(kit.game.StepUntil(Listed, 10), "the new conversation is not in the list");

        kit.Click("返回");
        kit.Click("打开自定义聊天");
        Assert.True(Listed(), "the new conversation left the list");
        // The three robots and s2: coming back neither loses the new conversation nor adds it
        // twice.
        Assert.Equal(4, TestChatCustomUI._recentList.Count);
    }

    [Fact]
    public void A_change_of_another_conversation_reloads_the_list_and_not_the_messages()
    {
        using var kit = ChatOpen();
        Assert.True(kit.game.StepUntil(() => TestChatCustomUI._currentRecent is not null));
        var current = TestChatCustomUI._currentRecent!.toId;
        var other = TestChatCustomUI._recentList.First(r => r.toId != current);
        var (recents, msgs) = (kit.chat.CallsOf("getRecents").Count, kit.chat.CallsOf("getMsgs").Count);
        // Loading the current messages once by hand shows that such a load is recorded; the
        // expected count is raised by one for it.
        TestChatCustomUI.LoadMsgList(TestChatCustomUI._currentRecent);
        msgs++;
        // A text to another conversation: the robot's change names it.
        var m = new Msg { toId = other.toId, chatType = ChatType.SINGLE, msgType = MsgType.TEXT, content = "x" };
        // The call bypasses the page, so the page learns of the message only from the service's
        // change notices.
        QenChat.invoke("sendMsg", m, (_, _, _) => { });
        kit.game.host.Step(4);
        // The new content changes a row's caption, so the list is fetched again, while the
        // messages of the current conversation are not affected.
        Assert.True(kit.chat.CallsOf("getRecents").Count > recents);
        Assert.Equal(msgs, kit.chat.CallsOf("getMsgs").Count);
        Assert.Equal(current, TestChatCustomUI._currentRecent!.toId);
    }

    /// <summary>
    /// The result is rounded down: 16383 * 10 / 32767 is 4.9997 and gives 4, and 3276 gives 0.9998
    /// and so 0. Text that is no number, and null, count as silence.
    /// </summary>
    [Theory]
    [InlineData("32767", 10)]
    [InlineData("3276", 0)]
    [InlineData("16383", 4)]
    [InlineData("loud", 0)]
    [InlineData(null, 0)]
    public void The_volume_is_a_tenth_of_full_scale(string? amplitude, int volume)
    {
        using var kit = ConsoleKit.Start(logIn: false);
        kit.game.host.Step(2);
        QenChat.invoke("startRecordVoice", QenParam.Of(("savePath", Path.Combine(Application.persistentDataPath, "v.amr"))), (_, _, _) => { });
        kit.chat.amplitude = amplitude;
        Assert.Equal(volume, TestChatCustomUI.GetRecordVolume());
    }

    /// <summary>
    /// The name, a colon, a space and the content are counted together. "robot12: " is 9
    /// characters, so 2 of the content fit before the dots; "abcd: 12345" is exactly 11 and stays
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("robot12", "你好呀你好呀你", "robot12: 你好...")]
    [InlineData("abcd", "12345", "abcd: 12345")]
    public void A_conversation_caption_longer_than_11_characters_is_cut_to_11_and_dots(string name, string content, string caption)
        => Assert.Equal(caption, TestChatCustomUI.RecentCaption(new Recent { toName = name, content = content }));

    [Fact]
    public void Refusals_are_traced_and_send_nothing()
    {
        using var kit = ConsoleKit.Start(logIn: false);
        // The page is opened without any login, so there is no conversation to send to.
        var page = kit.Open<TestChatCustomUI>();
        kit.game.host.Step(2);
        Assert.Contains(Gui.LastControls(), c => c.text == "无会话");
        Assert.Contains("发文字取消：未选择会话", kit.TracesOf(() => kit.Click("发文字")));
        var missing = Path.Combine(Application.persistentDataPath, "none.amr");
        // No conversation is selected either, so the message about the file shows that the file is
        // checked first.
        Assert.Contains("发语音取消：语音不存在 " + missing, kit.TracesOf(() => page.SendVoice(missing, 3)));
        var file = Path.Combine(Application.persistentDataPath, "v.amr");
        // With an existing file the same call gets as far as the missing conversation.
        File.WriteAllBytes(file, new byte[4]);
        Assert.Contains("发语音取消：未选择会话", kit.TracesOf(() => page.SendVoice(file, 3)));
        Assert.Contains("发送消息取消: msg 为 null", kit.TracesOf(() => page.SendMsg(null)));
        Assert.Contains("播放取消 attach = null", kit.TracesOf(() => TestChatCustomUI.PlayAttachVoice(null)));
        Assert.Empty(kit.chat.CallsOf("sendMsg"));
    }

    [Fact]
    public void Records_read_their_attachments_by_kind_and_a_message_change_its_direction_by_status()
    {
        // The msgType chooses the attachment's class: 3 reads a voice, 1 the plain base class, and
        // the kind may also be given by name, as "image" below.
        var voice = new Msg("{\"msgType\":3,\"attach\":{\"url\":\"u\",\"path\":\"p\",\"duration\":4}}");
        Assert.Equal((4, "u", "p"), (Assert.IsType<MsgAttachVoice>(voice.attach).duration, ((MsgAttachVoice)voice.attach!).url, ((MsgAttachVoice)voice.attach).path));
        Assert.Equal(typeof(MsgAttach), new Msg("{\"msgType\":1,\"attach\":{\"url\":\"u\"}}").attach!.GetType());
        Assert.IsType<MsgAttachImage>(new Msg("{\"msgType\":\"image\",\"attach\":{}}").attach);
        // The string converts to a MsgChange by itself. Case does not matter in the status: RECV
        // makes the direction RECEIVE, while "sent" leaves it UNDEFINE.
        MsgChange recv = "{\"status\":\"RECV\",\"dir\":1}";
        MsgChange sent = "{\"status\":\"sent\"}";
        Assert.Equal((MsgDir.RECEIVE, MsgDir.UNDEFINE), (recv.dir, sent.dir));
        // The same toId in another chat type is another conversation.
        Assert.False(new Recent { toId = "a", chatType = ChatType.SINGLE }.isSame(new Recent { toId = "a", chatType = ChatType.CHANNEL }));
        Assert.False(new Recent().isSame(null));
        // Both 0 and 7 have no name of their own and share one caption, so an unexpected value
        // from the service does not throw.
        Assert.Equal(("[未知]", "[未知]", "[频道]"), (ChatTypeUtil.GetName(0), ChatTypeUtil.GetName((ChatType)7), ChatTypeUtil.GetName(ChatType.CHANNEL)));
        // The chat type is written as its number, not its name.
        Assert.Contains("\"chatType\":2", new Msg { chatType = ChatType.GROUP }.toJson());
    }
}
