/*
 * Runs a small chat client: the service's callbacks load the data, and OnCustomGUI draws it on
 * each pass. OnInitPage registers the listeners; a conversation change reloads the list and, where
 * it concerns the open conversation, its messages, all kept in one static Lists object. Text,
 * pictures and voice are all sent through SendMsg, which does not touch the message list, so a
 * sent message shows up only once the messages are read again. Voice takes the longest path:
 * holding the button records, releasing it finishes, the recording listener asks for the spoken
 * words, and SendVoice then sends file and words together.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.sdk;

namespace Game.sdk_console;

/// <summary>
/// A small chat screen of the console's own over the chat service: the conversations on the left, the current
/// one's messages on the right above a bar that sends text, pictures and voice (recorded while the speak button
/// is held, turned into words by the service).
/// </summary>
public sealed class TestChatCustomUI : TestPage
{
    /// <summary>
    /// Counts characters of the whole caption, name, colon and text together, not of the name
    /// alone.
    /// </summary>
    public const int kNameLimit = 11;

    /// <summary>
    /// Holds what the static loaders and the drawing share: the conversations, the open one, its
    /// messages and their scroll position. currentRecent stays null until a conversation is chosen
    /// or the first list arrives.
    /// </summary>
    private sealed class Lists
    {
        public List<Recent> recentList = new();
        public Recent? currentRecent;
        public List<Msg> msgList = new();
        public Vector2 msgListPosition;
    }

    private static readonly RunValue<Lists> s_lists = new(() => new Lists());

    /// <summary>
    /// Width of the left column, a third of the screen. DrawRecents works it out again on each
    /// pass, so it follows a resized screen.
    /// </summary>
    public int RECENT_W;
    public Vector2 _recentListPosition;
    public string? _sendText;
    /// <summary>
    /// The settled state of the speak button, changed only by UpdateSpeakButton. It picks the
    /// button's label and decides whether the volume popup is drawn.
    /// </summary>
    public bool _speakButtonPressing;
    public bool _speakButtonPressLast1, _speakButtonPressLast2;
    /// <summary>
    /// Time of the last volume query; with _lastVolumeValue it lets passes in between reuse the
    /// previous reading.
    /// </summary>
    public float _lastGetVolumeTime;
    public int _lastVolumeValue;

    public static List<Recent> _recentList => s_lists.value.recentList;
    public static Recent? _currentRecent => s_lists.value.currentRecent;
    /// <summary>
    /// Hides an inherited member of the same name, so code inside this class gets the chat messages
    /// and not the base page's own list.
    /// </summary>
    public static new List<Msg> _msgList => s_lists.value.msgList;
    public static Vector2 _msgListPosition => s_lists.value.msgListPosition;

    /// <summary>The conversations of the service; the number of them.</summary>
    public static int LoadRecentList()
    {
        // The new list must be in place before LoadCurrentRecent runs, because that checks the
        // open conversation against it.
        s_lists.value.recentList = QenParam.parseList<Recent>(QenChat.invoke("getRecents"));
        LoadCurrentRecent();
        return _recentList.Count;
    }

    /// <summary>Keeps the current conversation while the list holds it, else makes the first one current.</summary>
    public static void LoadCurrentRecent()
    {
        var lists = s_lists.value;
        // With no conversations there is nothing to pick, and the current one is left as it was.
        if (lists.recentList.Count == 0) return;
        // Compared with isSame and not by reference, because each reload parses new objects. On a
        // match the older object stays current.
        if (lists.currentRecent is { } current && lists.recentList.Any(current.isSame)) return;
        // Only the selection moves; reading the messages is left to LoadMsgList.
        lists.currentRecent = lists.recentList[0];
    }

    public static void LoadMsgList() => LoadMsgList(_currentRecent);

    /// <summary>Makes the conversation current and reads its messages, by its own chat type; the view goes to the end.</summary>
    public static void LoadMsgList(Recent? recent)
    {
        var lists = s_lists.value;
        // Set before the null check, so passing null deselects the conversation without asking the
        // service for messages.
        lists.currentRecent = recent;
        if (recent is null) return;
        lists.msgList = QenParam.parseList<Msg>(QenChat.invoke("getMsgs", QenParam.Of(("chatType", ChatEnum.NameOf(recent.chatType)), ("toId", recent.toId))));
        // Pushes the position down by five screen heights, 5400 on a screen 1080 high, to bring
        // the newest messages into view. DrawMessages stores whatever position the scroll view
        // hands back on the next pass.
        lists.msgListPosition += new Vector2(0, Screen.height * 5);
    }

    protected override void OnInitPage()
    {
        RECENT_W = Screen.width / 3;
        _sendText = "哈哈";
        // The listeners are registered before the user can press anything, so a recording or
        // message made on this page finds its callback in place.
        ObserveRecentChange();
        ObserveMsgChange();
        SetRecordVoiceListener();
        SetPlayVoiceListener();
    }

    public void OnSelectRecent(Recent recent) => LoadMsgList(recent);

    public void SendText(string? text)
    {
        // The field is not cleared here: that waits until the service confirms the message, in
        // SendMsg.
        if (_currentRecent is null) Trace("发文字取消：未选择会话");
        else if (string.IsNullOrEmpty(text)) Trace("发文字取消：内容为空");
        else SendMsg(MsgFactory.CreateMsgText(_currentRecent, text));
    }

    public void OnClickSendText(string? text) => SendText(text);

    /// <summary>
    /// First of three steps, pick, shrink, send; each starts in the callback of the one before, and
    /// a code other than 1 ends the chain.
    /// </summary>
    public void OnClickSendImage()
        => QenSDK.invoke("pickImageFromLocal", new QenParam(), (code, _, data) =>
        {
            if (code == 1) ScaleImageAndSend(new QenParam(data).get("outputPath"));
        });

    public void ScaleImageAndSend(string? imagePath)
    {
        // The service supplies a fresh path for the shrunken copy. That copy is what gets sent,
        // and the picked picture is only read.
        var outputPath = QenChat.invoke("createRandomImagePath");
        QenChat.invoke("scaleImage", QenParam.Of(("inputPath", imagePath), ("outputPath", outputPath), ("maxSize", "960"), ("quality", "60")), (code, msg, _) =>
        {
            if (code == 1) SendImage(outputPath);
            else Trace("发送取消：图片压缩失败 " + msg);
        });
    }

    public void SendImage(string? imagePath)
    {
        // Checked again here because the path comes from a service answer and may be null or name
        // a file that was not written.
        if (!File.Exists(imagePath)) Trace("发图片取消：图片不存在 " + imagePath);
        else if (_currentRecent is not null) SendMsg(MsgFactory.CreateMsgImage(_currentRecent, imagePath));
    }

    public void SendMsg(Msg? msg)
    {
        if (msg is null)
        {
            Trace("发送消息取消: msg 为 null");
            return;
        }
        // Taken before the call, so the callback does not depend on the message object staying
        // unchanged.
        var type = msg.msgType;
        QenChat.invoke("sendMsg", msg, (code, _, _) =>
        {
            // Clears the field only after a text was accepted. A failed text stays for another
            // try, and sending a picture or voice keeps what is half typed.
            if (code == 1 && type == MsgType.TEXT) _sendText = "";
        });
    }

    public void OnPressSpeak()
    {
        Trace("按住说话");
        StartRecordVoice();
    }

    /// <summary>
    /// Ends the recording only. The message leaves later, when the listener set by
    /// SetRecordVoiceListener reports the finished file.
    /// </summary>
    public void OnReleaseSpeak()
    {
        Trace("松开发送");
        FinishRecordVoice();
    }

    public static void StartRecordVoice()
    {
        // The path is not kept: the listener gets it back as savePath. After 10000 ms, ten
        // seconds, the service ends the recording itself and reports that under a code of its own.
        var path = QenChat.invoke("createRandomVoicePath");
        QenChat.invoke("startRecordVoice", QenParam.Of(("savePath", path), ("timeOutMs", "10000")), (_, _, _) => { });
    }

    public static void FinishRecordVoice() => QenChat.invoke("finishRecordVoice", new QenParam(), (_, _, _) => { });

    public static void CancelRecordVoice() => QenChat.invoke("cancelRecordVoice", new QenParam(), (_, _, _) => { });

    /// <summary>The input amplitude on a scale of 0 to 10 (32767 full scale); 0 without an answer.</summary>
    public static int GetRecordVolume()
    {
        var text = QenChat.invoke("getRecordVoiceAmplitude");
        if (text is null) return 0;
        // Text that is not a number counts as 0, the same as no answer.
        var amplitude = QenParam.parseValue(text, 0);
        // The product is taken as long so that a large amplitude cannot overflow int, and the
        // division drops the fraction: 16000 gives 160000 / 32767 = 4, 32767 gives 10, and 3276
        // still gives 0.
        return (int)((long)amplitude * 10 / 32767);
    }

    /// <summary>
    /// The voice is sent whether or not the words were recognised; a code other than 1 just passes
    /// null as the text. The request declares the file as amr at 8000, so the recording has to be
    /// in that form.
    /// </summary>
    public void VoiceToText(string? voicePath, int duration)
        => QenChat.invoke("baiduSpeechToText", QenParam.Of(("voicePath", voicePath), ("format", "amr"), ("rate", "8000")), (code, _, data) =>
            SendVoice(voicePath, duration, code == 1 ? new QenParam(data).get("text") : null));

    public void SendVoice(string? voicePath, int duration) => SendVoice(voicePath, duration, null);

    public void SendVoice(string? voicePath, int duration, string? text)
    {
        // The checks run from file to conversation to length, and the first that fails is the one
        // traced. A duration of 0, which is also what a missing value is read as, stops the send.
        if (!File.Exists(voicePath)) Trace("发语音取消：语音不存在 " + voicePath);
        else if (_currentRecent is null) Trace("发语音取消：未选择会话");
        else if (duration <= 0) Trace("发语音取消：录音时间太短");
        else
        {
            var msg = MsgFactory.CreateMsgVoice(_currentRecent, voicePath, duration);
            // Recognised words replace the message's content, and DrawMessage shows them on the
            // button; without them the content stays as the factory made it.
            if (!string.IsNullOrEmpty(text)) msg.content = text;
            SendMsg(msg);
        }
    }

    public static void PlayAttachVoice(MsgAttachVoice? attach)
    {
        if (attach is null)
        {
            Trace("播放取消 attach = null");
            return;
        }
        // The url is only logged; playback uses the local path.
        Trace("播放 " + attach.url);
        PlayVoice(attach.path);
    }

    public static void OnClickPlayVoice(MsgAttachVoice? attach) => PlayAttachVoice(attach);

    /// <summary>Stops the file when it is the one playing, else plays it.</summary>
    public static void PlayVoice(string? voicePath)
    {
        // The service answers in text, so "true" in any case and "1" both count as playing, and
        // null counts as not playing.
        var playing = QenChat.invoke("isPlayingVoice");
        var isPlaying = playing is not null && (string.Equals(playing, "true", StringComparison.OrdinalIgnoreCase) || playing == "1");
        // The path is asked for only while something plays. Pressing the same voice twice thus
        // starts and then stops it, while pressing another one goes straight to startPlayVoice.
        if (isPlaying && voicePath == QenChat.invoke("getPlayingVoicePath")) QenChat.invoke("stopPlayVoice");
        else QenChat.invoke("startPlayVoice", QenParam.Of(("voicePath", voicePath)));
    }

    public static void ObserveRecentChange() => QenChat.invoke("observeRecentChange", new QenParam(), (_, _, data) =>
    {
        var change = new RecentChange(data);
        Trace("监听到会话改变 " + change.state + " " + change.recent?.toJson());
        // The list is refreshed first because that may move the selection, and the test below must
        // use the conversation that is current afterwards.
        LoadRecentList();
        // Messages are read again when the change names no conversation or names the open one by
        // toId; a change in another conversation refreshes only the left column.
        if (_currentRecent is { } current && (change.recent is null || change.recent.toId == current.toId)) LoadMsgList(current);
    });

    public static void ObserveMsgChange() => QenChat.invoke("observeMsgChange", new QenParam(), (_, _, data) =>
    {
        var change = new MsgChange();
        change.fromJson(data);
        // Any direction other than SEND is worded as received.
        var text = change.dir == MsgDir.SEND ? "发送消息" : "收到消息";
        foreach (var msg in change.msgs ?? new List<Msg>())
        {
            // Only an attachment still of the plain base type is converted, by the message's type;
            // one that is already a subclass is left alone. The exact type test is needed, since
            // "is" would match the subclasses too.
            if (msg.attach is { } attach && attach.GetType() == typeof(MsgAttach)) msg.attach = MsgAttach.Retype(attach, msg.msgType);
            // The sender's id stands in when the name is empty.
            text += "\n" + (string.IsNullOrEmpty(msg.fromName) ? msg.fromId : msg.fromName) + ": " + msg.content;
        }
        Trace(text);
    });

    public void SetRecordVoiceListener() => QenChat.invoke("setRecordVoiceListener", new QenParam(), (code, msg, dataStr) =>
    {
        // Read before the switch for all codes; a missing duration becomes 0, which SendVoice
        // later refuses.
        var data = new QenParam(dataStr);
        var savePath = data.get("savePath");
        var duration = data.get("duration", 0);
        // Codes 1 and 3, finished and timed out, both go on to VoiceToText, so a recording cut off
        // by the time limit is sent like a released one. Stop, failure and start are only traced.
        switch (code)
        {
            case -2: Trace("录制停止"); break;
            case -1: Trace("录制失败 " + msg); break;
            case 1:
                Trace("录制完成, " + duration + "秒");
                VoiceToText(savePath, duration);
                break;
            case 2: Trace("录制开始"); break;
            case 3:
                Trace("录制超时，自动完成 " + duration + "秒");
                VoiceToText(savePath, duration);
                break;
        }
    });

    public static void SetPlayVoiceListener() => QenChat.invoke("setPlayVoiceListener", new QenParam(), (code, msg, _) => Trace(code switch
    {
        -1 => "播放失败 " + msg,
        1 => "播放完成",
        2 => "播放开始",
        3 => "播放停止",
        _ => null,
    }));

    /// <summary>A conversation's caption: the partner's name (or id), ": " and the last text, cut to 11 characters and "...".</summary>
    public static string RecentCaption(Recent recent)
    {
        // With the name "Anna" and the text "hello there" the caption has 17 characters, so the
        // first 11 are kept and the result is "Anna: hello...". A caption of exactly 11 is shown
        // whole.
        var text = (string.IsNullOrEmpty(recent.toName) ? recent.toId : recent.toName) + ": " + recent.content;
        return text.Length > kNameLimit ? text[..kNameLimit] + "..." : text;
    }

    protected override bool OnCustomGUI()
    {
        // Groups nest as title row, then the left column beside messages and send bar; each Begin
        // must be closed in reverse order or the controls after it land in the wrong group.
        Gui.BeginVertical();
        Gui.BeginHorizontal();
        Gui.Label("简易聊天界面Demo");
        if (Gui.Button("返回", GuiOption.Height(TEXT_SIZE + 6), GuiOption.ExpandWidth(false))) Back();
        Gui.EndHorizontal();
        Gui.BeginHorizontal(GuiOption.ExpandHeight(true));
        DrawRecents();
        Gui.BeginVertical(GuiOption.Width(Screen.width - RECENT_W), GuiOption.ExpandWidth(true));
        DrawMessages();
        DrawSendBar();
        Gui.EndVertical();
        Gui.EndHorizontal();
        Gui.EndVertical();
        // Drawn after all groups are closed and at a fixed rectangle, so it does not shift the
        // layout. DrawSendBar has already updated the flag, so the popup appears in the pass where
        // the press begins.
        if (_speakButtonPressing) DrawVoicePopup();
        return true;
    }

    private void DrawRecents()
    {
        RECENT_W = Screen.width / 3;
        _recentListPosition = Gui.BeginScrollView(_recentListPosition, GuiOption.Width(RECENT_W));
        if (_recentList.Count == 0)
        {
            Gui.Label("无会话");
            Gui.Label("请返回发起私聊试试...");
        }
        // Loops over a copy, so a press that leads to a change of the list cannot break the
        // enumeration.
        foreach (var recent in _recentList.ToArray())
        {
            Gui.BeginHorizontal();
            // The current conversation is drawn but cannot be pressed.
            Gui.enabled = !recent.isSame(_currentRecent);
            // Shows the chat type only; its press is ignored, and the caption button is the one
            // that selects.
            Gui.Button(ChatTypeUtil.GetName(recent.chatType), GuiOption.Height(LINE_H), GuiOption.ExpandWidth(false));
            if (Gui.Button(RecentCaption(recent), GuiOption.Height(LINE_H))) OnSelectRecent(recent);
            // Must be switched back on, or every control drawn after the current conversation
            // would be disabled as well.
            Gui.enabled = true;
            Gui.EndHorizontal();
        }
        Gui.EndScrollView();
    }

    private void DrawMessages()
    {
        var lists = s_lists.value;
        // The returned position is stored each pass; otherwise scrolling and the jump made by
        // LoadMsgList would be lost. The minimum height leaves two lines of the screen for the
        // title row and the send bar.
        lists.msgListPosition = Gui.BeginScrollView(lists.msgListPosition, GuiOption.MinHeight(Screen.height - 2 * LINE_H), GuiOption.ExpandHeight(true));
        if (lists.msgList.Count == 0) Gui.Label("无消息，发送一条消息试试");
        foreach (var msg in lists.msgList.ToArray()) DrawMessage(msg);
        Gui.EndScrollView();
    }

    private static void DrawMessage(Msg msg)
    {
        // Null for messages without a voice attachment, in which case the length below reads as 0.
        var voice = msg.attach?.GetType() == typeof(MsgAttachVoice) ? (MsgAttachVoice)msg.attach : null;
        var seconds = (voice?.duration ?? 0) + " 秒";
        // Null when the attachment is no image or the picture is not available; the caption is
        // then drawn without it.
        var image = msg.attach?.GetType() == typeof(MsgAttachImage) ? DemoUtil.GetImage(((MsgAttachImage)msg.attach).path) : null;
        var side = Screen.height / 3;
        Gui.BeginHorizontal();
        // Received messages start at the left with the sender's name. All others count as one's
        // own and are pushed to the right by an empty, stretching label.
        if (msg.dir == MsgDir.RECEIVE)
        {
            Gui.Label(msg.fromName + "说: ", GuiOption.ExpandWidth(false));
            if (msg.msgType == MsgType.VOICE)
            {
                if (Gui.Button("[语音] " + seconds, GuiOption.ExpandWidth(false))) PlayAttachVoice(voice);
            }
            else if (msg.msgType == MsgType.IMAGE)
            {
                Gui.Label("[图片] ", GuiOption.ExpandWidth(false));
                if (image is not null) Gui.Label(image, GuiOption.Width(side), GuiOption.Height(side), GuiOption.ExpandWidth(false));
            }
            else Gui.Label(msg.content);
        }
        else
        {
            Gui.Label("", GuiOption.ExpandWidth(true));
            // Own messages are drawn by type, and a type not listed shows just the " :我" mark,
            // whereas a received one falls back to its content.
            switch (msg.msgType)
            {
                case MsgType.VOICE:
                    // The recognised words take the place of the "[语音]" label when there are any.
                    if (Gui.Button(seconds + " " + (string.IsNullOrEmpty(msg.content) ? "[语音]" : msg.content), GuiOption.ExpandWidth(false))) PlayAttachVoice(voice);
                    break;
                case MsgType.IMAGE:
                    Gui.Label("[图片]", GuiOption.ExpandWidth(false));
                    if (image is not null) Gui.Label(image, GuiOption.Width(side), GuiOption.Height(side), GuiOption.ExpandWidth(false));
                    break;
                case MsgType.TEXT:
                    Gui.Label(msg.content, GuiOption.ExpandWidth(false));
                    break;
            }
            Gui.Label(" :我", GuiOption.ExpandWidth(false));
        }
        Gui.EndHorizontal();
    }

    private void DrawSendBar()
    {
        Gui.BeginHorizontal(GuiOption.ExpandHeight(false));
        Gui.Label("", GuiOption.Width(TEXT_SIZE / 3));
        // The label uses the state of the previous pass, because this pass's answer is known only
        // after the button is drawn.
        var press = Gui.RepeatButton(_speakButtonPressing ? "松开发送" : "按住说话", GuiOption.Height(LINE_H), GuiOption.ExpandWidth(false));
        UpdateSpeakButton(press);
        Gui.Label("", GuiOption.Width(TEXT_SIZE / 3));
        if (Gui.Button("发图片", GuiOption.Height(LINE_H), GuiOption.ExpandWidth(false))) OnClickSendImage();
        // The field returns the edited text, which has to be stored for the next pass; null is
        // drawn as "".
        _sendText = Gui.TextField(_sendText ?? "", GuiOption.Height(LINE_H));
        if (Gui.Button("发文字", GuiOption.Height(LINE_H), GuiOption.ExpandWidth(false))) SendText(_sendText);
        Gui.EndHorizontal();
    }

    /// <summary>
    /// The speak button counts as held while the repeat button reports it held in this pass (it answers true in
    /// every held pass), so holding it over several passes starts one recording and letting go ends it once.
    /// </summary>
    public void UpdateSpeakButton(bool press)
    {
        _speakButtonPressLast2 = _speakButtonPressLast1;
        _speakButtonPressLast1 = press;
        var held = press;
        // Acts on changes only: the answers false, true, true, false give nothing, one start,
        // nothing, one finish.
        if (held == _speakButtonPressing) return;
        if (held) OnPressSpeak();
        else OnReleaseSpeak();
        _speakButtonPressing = held;
    }

    private void DrawVoicePopup()
    {
        var t = Time.time;
        // Draw passes come far more often than a reading is needed, so the service is asked at
        // most about four times a second.
        if (t - _lastGetVolumeTime > 0.25f)
        {
            _lastVolumeValue = GetRecordVolume();
            _lastGetVolumeTime = t;
        }
        const int size = 200;
        // Centres the box in the right pane: on a screen 1200 wide, RECENT_W is 400 and x is 400 +
        // (1200 - 400 - 200) / 2 = 700.
        var x = RECENT_W + (Screen.width - RECENT_W - size) / 2;
        var y = (Screen.height - size) / 2;
        Gui.Label(new Rect(x, y, size, size), "当前音量 " + _lastVolumeValue, s_popupStyle);
    }

    /// <summary>
    /// Built once and shared, so no style is created while drawing.
    /// </summary>
    private static readonly GuiStyle s_popupStyle = new()
    {
        fontSize = TEXT_SIZE, background = new Color(0.3f, 0.32f, 0.38f, 1), alignment = ETextAnchor.MiddleCenter, wordWrap = true,
    };
}
