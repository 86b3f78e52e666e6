/*
 * Answers chat calls on the desktop from state held in this client. Apis maps each call name to a
 * handler, which replies to its caller through Reply or Answer and tells listeners of events
 * through Raise or RaiseLater. CodeOf supplies the result code of a call, and the handlers change
 * their state for code 1 alone where they check it. Login sets the user that later records name as
 * sender, and SendMsg passes a message to Deliver, which updates the history and the conversation
 * list before both observers hear of it.
 */
using System.Globalization;
using Game.sdk;

namespace Game.sdk_console;

public sealed partial class DesktopQenChatClient
{
    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The chat service's catalogue.</summary>
    private Dictionary<string, Func<QenParam, string?>> Apis()
    {
        // Names match by exact case. A handler's return value is the direct result of the call,
        // null where there is none.
        var apis = new Dictionary<string, Func<QenParam, string?>>(StringComparer.Ordinal)
        {
            ["qenchat_init"] = bag => Reply(bag, "qenchat_init"),
            ["setCallbackInitState"] = bag => { Listen(bag, "setCallbackInitState"); return Reply(bag, "setCallbackInitState"); },
            ["login"] = Login,
            ["fetchUserInfo"] = bag => Reply(bag, "fetchUserInfo", UserOf(bag.get("uuid"))),
            ["fetchRelationList"] = FetchRelationList,
            ["updateRelationship"] = UpdateRelationship,
            ["joinChannel"] = bag => Reply(bag, "joinChannel"),
            ["exitChannel"] = bag => Reply(bag, "exitChannel"),
            ["createRecent"] = bag => CreateRecent(bag.get("uuid")).toJson(),
            ["updateRecent"] = bag => { UpdateRecent(new Recent(bag.toJson())); return null; },
            ["getRecents"] = _ => QenParam.listToString(m_recents.OrderByDescending(r => r.time).ToList()),
            ["getMsgs"] = bag => QenParam.listToString(MsgsOf(bag.get("chatType"), bag.get("toId"))),
            ["createMsg"] = CreateMsg,
            ["sendMsg"] = SendMsg,
            ["createRandomVoicePath"] = _ => NewPath("voice", ".amr"),
            ["startRecordVoice"] = StartRecordVoice,
            ["finishRecordVoice"] = FinishRecordVoice,
            ["cancelRecordVoice"] = bag =>
            {
                // The cancel event is raised just for a recording under way; its path is then
                // dropped and no file is written.
                if (m_recordPath is not null) Raise("setRecordVoiceListener", -2, "cancel", null);
                m_recordPath = null;
                return Reply(bag, "cancelRecordVoice");
            },
            ["getRecordVoiceAmplitude"] = _ => m_recordPath is null ? "0" : amplitude,
            ["startPlayVoice"] = bag =>
            {
                // Reports the end of the sound already playing before its path is replaced, so
                // listeners see stop (3) ahead of the new start (2).
                if (m_playingPath is not null) Raise("setPlayVoiceListener", 3, "stop", null);
                m_playingPath = bag.get("voicePath");
                // A null or missing path fails File.Exists and is reported as -1; the path is then
                // cleared, so isPlayingVoice says "false".
                Raise("setPlayVoiceListener", File.Exists(m_playingPath) ? 2 : -1, File.Exists(m_playingPath) ? "start" : "文件不存在", null);
                if (!File.Exists(m_playingPath)) m_playingPath = null;
                return null;
            },
            ["stopPlayVoice"] = _ =>
            {
                if (m_playingPath is not null) Raise("setPlayVoiceListener", 3, "stop", null);
                m_playingPath = null;
                return null;
            },
            ["isPlayingVoice"] = _ => m_playingPath is null ? "false" : "true",
            ["getPlayingVoicePath"] = _ => m_playingPath ?? "",
            ["baiduSpeechToText"] = bag => Reply(bag, "baiduSpeechToText", CodeOf("baiduSpeechToText") == 1 ? QenParam.Of(("text", recognisedText)) : null),
            ["createRandomImagePath"] = _ => NewPath("image", ".png"),
            ["scaleImage"] = ScaleImage,
            ["backSocialUIListener"] = _ => null,
            ["backProviderListener"] = _ => null,
        };
        // Each pass of foreach has its own api variable, so each handler keeps its own name.
        foreach (var api in new[] { "showChatUI", "hideChatUI", "showSocialPage", "showHomePage", "chatTo" })
            apis[api] = bag => Reply(bag, api);
        foreach (var api in new[] { "observeRecentChange", "observeMsgChange", "setRecordVoiceListener", "setPlayVoiceListener", "setUIListener", "setSocialUIListener", "setProviderListener" })
            apis[api] = bag => Listen(bag, api);
        return apis;
    }

    private string? Login(QenParam bag)
    {
        var code = CodeOf("login");
        // The identity changes on success alone and before the reply is made, so code handling the
        // reply already finds the new user.
        if (code == 1) (m_uuid, m_nick) = (bag.get("uuid"), bag.get("nick"));
        return Reply(bag, "login");
    }

    /// <summary>A sample profile of a user; the local user's own nick once logged in.</summary>
    private UserInfo UserOf(string? uuid) => new()
    {
        uuid = uuid,
        nick = uuid == m_uuid && !string.IsNullOrEmpty(m_nick) ? m_nick : "用户" + uuid,
        sex = SexType.MALE,
        avatar = "",
        addr = "本地",
        isFollow = uuid is not null && m_follows.Contains(uuid),
        followNum = uuid == m_uuid ? m_follows.Count : 0,
    };

    private string? FetchRelationList(QenParam bag)
    {
        // Any relation other than FOLLOW gives an empty list with total 0, not an error.
        var list = bag.get("relationType") == "FOLLOW" ? m_follows.Select(UserOf).ToList() : new List<UserInfo>();
        return Reply(bag, "fetchRelationList", new RelationListInfo { total = list.Count, totalNew = 0, list = list });
    }

    private string? UpdateRelationship(QenParam bag)
    {
        // With another code or an empty uuid the follows stay as they are, but the caller still
        // gets its reply.
        if (CodeOf("updateRelationship") == 1 && bag.get("uuid") is { Length: > 0 } uuid)
        {
            if (bag.get("relationType") == "FOLLOW") m_follows.Add(uuid);
            else if (bag.get("relationType") == "UNFOLLOW") m_follows.Remove(uuid);
        }
        return Reply(bag, "updateRelationship");
    }

    /// <summary>The conversation with a user: the kept one, or a new one that is not kept until it is updated.</summary>
    private Recent CreateRecent(string? uuid)
    {
        // A blank record rather than null, because the table calls toJson on the result.
        // UpdateRecent ignores such a record.
        if (string.IsNullOrEmpty(uuid)) return new Recent();
        // The chat type is compared too, so a group or channel with the same id is not taken for
        // the private chat.
        return m_recents.FirstOrDefault(r => r.toId == uuid && r.chatType == ChatType.SINGLE)
            ?? new Recent { fromId = m_uuid, toId = uuid, toName = UserOf(uuid).nick, chatType = ChatType.SINGLE, type = MsgType.TEXT, content = "", time = Now() };
    }

    /// <summary>
    /// Keeps the conversation and tells the conversation listeners, as the service does for every change of
    /// a conversation. The news goes out with the next frame's answers to whoever listens by then: a page
    /// opened right after the call (the chat page opens its custom page after a private chat) hears it too.
    /// </summary>
    private void UpdateRecent(Recent recent)
    {
        if (string.IsNullOrEmpty(recent.toId)) return;
        // The record was read from the whole call bag, so the call's own id is cleared before the
        // record is kept and passed on.
        recent.put(QenParam.KEY_ID, null);
        var i = m_recents.FindIndex(r => r.isSame(recent));
        // The kept record is replaced whole, not merged: what the call leaves out falls back to
        // its default.
        if (i >= 0) m_recents[i] = recent;
        else m_recents.Add(recent);
        var state = i >= 0 ? RecentChange.STATE_USER_UPDATE : RecentChange.STATE_ON_SINGLE_CREATE;
        RaiseLater("observeRecentChange", new QenParam(new RecentChange { state = state, recent = recent }.toJson()));
    }

    private List<Msg> MsgsOf(string? chatType, string? toId)
    {
        // The name is read regardless of case, and a number works too: "single" and "1" both mean
        // SINGLE. Unreadable text becomes UNDEFINE, a type SendMsg does not deliver.
        var type = Enum.TryParse<ChatType>(chatType, true, out var t) ? t : ChatType.UNDEFINE;
        return m_msgs.Where(m => m.toId == toId && m.chatType == type).ToList();
    }

    private string? CreateMsg(QenParam bag)
    {
        // Without a readable chat type and message kind there is no message, and the result is
        // null.
        if (!Enum.TryParse<ChatType>(bag.get("chatType"), true, out var chatType) || !Enum.TryParse<MsgType>(bag.get("msgType"), true, out var msgType))
            return null;
        var msg = new Msg
        {
            fromId = m_uuid, fromName = m_nick, toId = bag.get("toId"), toName = UserOf(bag.get("toId")).nick, chatType = chatType, msgType = msgType,
            dir = MsgDir.SEND, time = Now(), msgId = "m" + Num(++m_msgNumber),
        };
        // Text fills content, image and voice fill an attachment with a local path and an empty
        // url; other kinds get neither.
        switch (msgType)
        {
            case MsgType.TEXT:
                msg.content = bag.get("content") ?? "";
                break;
            case MsgType.IMAGE:
                msg.content = "";
                msg.attach = new MsgAttachImage { path = bag.get("imagePath"), url = "" };
                break;
            case MsgType.VOICE:
                msg.content = "";
                msg.attach = new MsgAttachVoice { path = bag.get("voicePath"), url = "", duration = bag.get("duration", 0) };
                break;
        }
        // Nothing is stored here; the message joins the history when it comes back through
        // SendMsg.
        return msg.toJson();
    }

    private string? SendMsg(QenParam bag)
    {
        var code = CodeOf("sendMsg");
        // The sender is answered first, for failures too; any code but 1 then ends the call with
        // nothing kept.
        Answer(bag, "sendMsg", code, null, null);
        if (code != 1) return null;
        // Cleared after Answer, which is given the same bag, so the stored message does not carry
        // the call's id.
        bag.put(QenParam.KEY_ID, null);
        var msg = new Msg(bag.toJson());
        if (!msg.isAvail()) return null;
        Deliver(msg, "send");
        // Text to "robot1" saying "hi" brings back "收到: hi". Other message kinds get no automatic
        // answer.
        if (robotsReply && msg.toId?.StartsWith("robot", StringComparison.Ordinal) == true && msg.msgType == MsgType.TEXT)
        {
            // toId stays the robot's id although the robot is the sender, since conversations and
            // history are looked up by partner in toId. The extra millisecond puts the answer
            // after the message in time.
            var reply = new Msg
            {
                fromId = msg.toId, fromName = msg.toName, toId = msg.toId, toName = msg.toName, chatType = msg.chatType, msgType = MsgType.TEXT,
                dir = MsgDir.RECEIVE, content = "收到: " + msg.content, time = Now() + 1, msgId = "m" + Num(++m_msgNumber),
            };
            Deliver(reply, "recv");
        }
        return null;
    }

    /// <summary>Keeps a message, brings its conversation up to date and tells the listeners.</summary>
    private void Deliver(Msg msg, string status)
    {
        m_msgs.Add(msg);
        // Found by partner and chat type together; a first message creates the conversation, and
        // its last-message fields are then set either way.
        var recent = m_recents.FirstOrDefault(r => r.toId == msg.toId && r.chatType == msg.chatType);
        if (recent is null)
        {
            recent = new Recent { fromId = m_uuid, toId = msg.toId, toName = msg.toName, chatType = msg.chatType };
            m_recents.Add(recent);
        }
        (recent.type, recent.content, recent.attach, recent.dir, recent.time) = (msg.msgType, msg.content, msg.attach, msg.dir, msg.time);
        // Only the status is set, as MsgChange derives its direction on reading. Listeners get a
        // copy made through JSON, so later changes to the kept records do not reach it.
        var change = new MsgChange { status = status, msgs = new List<Msg> { msg } };
        Raise("observeMsgChange", 1, null, new QenParam(change.toJson()));
        Raise("observeRecentChange", 1, null, new QenParam(new RecentChange { state = RecentChange.STATE_ON_MSG_CREATE, recent = recent }.toJson()));
    }

    private string? StartRecordVoice(QenParam bag)
    {
        // A non-null path is what marks a recording as under way; the file itself is written on
        // finishing.
        m_recordPath = bag.get("savePath");
        Raise("setRecordVoiceListener", 2, "start", null);
        return Reply(bag, "startRecordVoice");
    }

    /// <summary>Ends the recording: a short file of silence at the chosen path, reported with its length.</summary>
    private string? FinishRecordVoice(QenParam bag)
    {
        if (m_recordPath is { } path)
        {
            try
            {
                // A bare file name has an empty folder part, which CreateDirectory would reject.
                if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
                // At least one second is written: recordSeconds 3 gives 4800 zero bytes, 0 gives
                // 1600. The finish event follows the write, so listeners hear of a file that
                // exists.
                File.WriteAllBytes(path, new byte[Math.Max(1, recordSeconds) * 1600]);
                Raise("setRecordVoiceListener", 1, "finish", QenParam.Of(("savePath", path), ("duration", Num(recordSeconds))));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A failed write reaches the recording listener as -1 with the message; the
                // caller's reply below is made all the same.
                Raise("setRecordVoiceListener", -1, e.Message, null);
            }
        }
        m_recordPath = null;
        return Reply(bag, "finishRecordVoice");
    }

    private string? ScaleImage(QenParam bag)
    {
        var (input, output) = (bag.get("inputPath"), bag.get("outputPath"));
        if (CodeOf("scaleImage") != 1) return Reply(bag, "scaleImage");
        try
        {
            // Copies the image unchanged and overwrites an existing output. A null path throws
            // ArgumentNullException, an ArgumentException, and so ends in the -1 answer.
            File.Copy(input!, output!, true);
            Answer(bag, "scaleImage", 1, "succ", null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Answer(bag, "scaleImage", -1, "图片不存在: " + input, null);
        }
        return null;
    }

    /// <summary>Asks the chat screen's listeners as the service's own screens would (for tests and the window).</summary>
    public void RaiseUi(string api, QenParam data, string? providerName = null)
        => Raise(api, 1, null, data, providerName is null ? null : bag => bag.get("name") == providerName);

    /// <summary>
    /// Milliseconds since 1970 UTC, the unit of message and conversation times here.
    /// </summary>
    private static long Now() => DateTimeOffset.Now.ToUnixTimeMilliseconds();
}
