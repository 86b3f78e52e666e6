/*
 * Exercises the chat service from console pages by sending QenChat named calls with text
 * parameters and tracing what comes back. TestChat keeps the initialisation state for the run:
 * DoInitChat starts it, OnQenChatInitFinish records the answer, and DoLoginChat goes ahead only
 * when that answer was 1 and a platform user is logged in. A successful login then loads the lists
 * of TestChatCustomUI. TestChatSDKUI registers its listeners as the page starts, before its
 * buttons are added, and sends replies back through separate calls that repeat the action they
 * answer.
 */
using System.Globalization;
using System.Text;
using Game.sdk;

namespace Game.sdk_console;

/// <summary>The chat service: its initialisation, the chat login, profiles, relations, new conversations and the world channel.</summary>
public sealed class TestChat : TestPage
{
    /// <summary>
    /// The state holds either one of these two markers or the code the service answered, so a
    /// marker must differ from any code the service can return; otherwise DoLoginChat would report
    /// the wrong reason for cancelling.
    /// </summary>
    public const int NOT_SET = -99;
    public const int INIT_ING = -98;

    private sealed class State
    {
        public int chatInitState = NOT_SET;
        public int chatLoginState = NOT_SET;
    }

    /// <summary>
    /// Static rather than per page, so an initialisation begun before this page exists is already
    /// known when OnInitPage asks HasInit.
    /// </summary>
    private static readonly Engine.RunValue<State> s_state = new(() => new State());

    /// <summary>
    /// Null until OnInitPage has run, which is why DoLoginChat reads both with a null check.
    /// </summary>
    public TestLine? _inputUuid, _inputNick;

    public static int _chatInitState { get => s_state.value.chatInitState; private set => s_state.value.chatInitState = value; }

    public static int _chatLoginState => s_state.value.chatLoginState;

    public static bool HasInit() => _chatInitState == 1;

    public static bool HasLogin() => _chatLoginState == 1;

    protected override void OnInitPage()
    {
        SetTitle("Vesk聊天社交SDK");
        // With no caption this line draws only its field; the value is sent by the login button of
        // the next line.
        _inputUuid = Add(new TestLine("我的uuid", "s5", null));
        _inputNick = Add(new TestLine("我的nick", "s555", "登录聊天服"));
        _inputNick.OnClick = _ => DoLoginChat();
        // Must follow the two input lines, because DoLoginChat reads the uuid and nick from them.
        // OnInitPage runs once per page, so coming back to the cached page does not log in again.
        if (HasInit() && DemoEnv.HasLogin()) DoLoginChat();
        Add(new TestSpace());
        Add(new TestLine("对方uuid", "s1", "获取用户信息")).OnClick = t => FetchUserInfo(t);
        Add(new TestLine("对方uuid", "s1", "关注")).OnClick = t => UpdateRelation(t, RelationType.FOLLOW);
        Add(new TestLine("对方uuid", "s1", "取消关注")).OnClick = t => UpdateRelation(t, RelationType.UNFOLLOW);
        Add(new TestLine("对方uuid", "s5", "获取关注列表")).OnClick = t => FetchRelationList(t, RelationType.FOLLOW);
        Add(new TestLine("通用界面")).OnClick = _ =>
        {
            // TestChatSDKUI calls QenChat as soon as it starts, to set its listeners, so it is
            // opened only after a successful initialisation.
            if (HasInit()) Goto<TestChatSDKUI>();
            else Trace("打开SDK自带界面取消：初始化未完成");
        };
        Add(new TestLine("打开自定义聊天")).OnClick = _ => Goto<TestChatCustomUI>();
        Add(new TestLine("对方uuid", "s2", "发起私聊")).OnClick = t =>
        {
            CreateRecent(t);
            Goto<TestChatCustomUI>();
        };
        Add(new TestButtons("加入世界频道", "退出世界频道")).OnClick = i =>
        {
            if (i == 0) DoJoinChannelWorld();
            else DoExitChannelWorld();
        };
    }

    public static void DoInitQenChat() => DoInitChat();

    public static void DoInitChat()
    {
        // Set before the call: if the callback ran during invoke, setting it afterwards would
        // overwrite the answer and leave the state at "in progress".
        _chatInitState = INIT_ING;
        Trace("聊天社交SDK初始化...");
        var debug = DemoEnv.IsDebug;
        QenChat.invoke("qenchat_init", QenParam.Of(("activity", "currentActivity"), ("testMode", debug ? "2" : "0"), ("isDebug", debug ? "true" : "false")), OnQenChatInitFinish);
    }

    public static void OnQenChatInitFinish(int code, string? msg, string? dataStr)
    {
        // The raw code is kept, not just success or failure. For example, 1 lets DoLoginChat go
        // on, while 0 falls to its default case and is reported as a failed initialisation.
        _chatInitState = code;
        Trace(code == 1 ? "聊天社交SDK初始化：成功" : "聊天社交SDK初始化：失败");
    }

    /// <summary>
    /// Shares the initialisation's handler, so an answer here also replaces the stored state and is
    /// traced as an initialisation result.
    /// </summary>
    public static void DoSetCallbackInitState() => QenChat.invoke("setCallbackInitState", new QenParam(), OnQenChatInitFinish);

    /// <summary>
    /// Logs in to the chat service with the platform account and this page's profile, only after an
    /// initialisation that answered 1; then fills the custom chat page's lists, with three robots to talk to
    /// when there is no conversation yet.
    /// </summary>
    public void DoLoginChat()
    {
        switch (_chatInitState)
        {
            case NOT_SET: Trace("聊天登录取消: 未初始化"); return;
            case INIT_ING: Trace("聊天登录取消: 初始化中，请稍后..."); return;
            case 1: break;
            default: Trace("聊天登录取消: 初始化失败"); return;
        }
        // Checked before QenUser and QenRole are read, since the login parameters are built from
        // the platform account.
        if (!DemoEnv.HasLogin())
        {
            Trace("聊天登录取消: 请先登录平台用户");
            return;
        }
        var (user, role) = (DemoEnv.QenUser, DemoEnv.QenRole);
        var bag = QenParam.Of(("uid", user.uid), ("roleId", role.roleId), ("roleName", role.roleName), ("serverId", role.serverId), ("oauthData", DemoEnv.OauthStr),
            ("uuid", _inputUuid?.InputText), ("nick", _inputNick?.InputText), ("avatar", ConsoleSettings.avatarUrl), ("sex", "1"), ("addr", ConsoleSettings.region), ("level", "1"));
        QenChat.invoke("login", bag, (code, _, _) =>
        {
            if (code != 1) return;
            if (TestChatCustomUI.LoadRecentList() == 0)
            {
                CreateRecent("robot3");
                CreateRecent("robot2");
                CreateRecent("robot1");
                // Loaded a second time because the first load ran before the robots' conversations
                // were made.
                TestChatCustomUI.LoadRecentList();
            }
            TestChatCustomUI.LoadMsgList();
        });
    }

    public static void FetchUserInfo(string? uuid) => QenChat.invoke("fetchUserInfo", QenParam.Of(("uuid", uuid)), (code, _, data) =>
    {
        if (code != 1) return;
        var u = new UserInfo(data);
        Trace("返回user" + "\nuuid: " + u.uuid + "\nnick: " + u.nick + "\nsex: " + ChatEnum.NameOf(u.sex) + "\navatar: " + u.avatar + "\naddr: " + u.addr
              + "\nfollownum: " + u.followNum + "\nfansnum: " + u.fansNum);
    });

    /// <summary>
    /// The name from ChatEnum.NameOf serves twice: it is the relation sent to the service and the
    /// start of the traced result.
    /// </summary>
    public static void UpdateRelation(string? uuid, RelationType type)
        => QenChat.invoke("updateRelationship", QenParam.Of(("uuid", uuid), ("relationType", ChatEnum.NameOf(type))),
            (code, _, _) => Trace(ChatEnum.NameOf(type) + (code == 1 ? "成功" : "失败")));

    /// <summary>
    /// Asks for page 1 only, so the traced total can be larger than the number of entries listed
    /// below it.
    /// </summary>
    public static void FetchRelationList(string? uuid, RelationType type)
        => QenChat.invoke("fetchRelationList", QenParam.Of(("uuid", uuid), ("page", "1"), ("relationType", ChatEnum.NameOf(type))), (code, _, data) =>
        {
            var name = ChatEnum.NameOf(type);
            if (code != 1)
            {
                Trace("获取" + name + "列表失败");
                return;
            }
            var info = new RelationListInfo(data);
            var sb = new StringBuilder("获取" + name + "列表成功:");
            sb.Append("\n总人数: ").Append(info.total).Append("\n新增: ").Append(info.totalNew).Append("\n列表: ");
            // The pattern fails for a null list as well as an empty one, so the loop runs only
            // over a list with entries. Entries are numbered from 0.
            if (info.list is not { Count: > 0 }) sb.Append("空");
            else
                for (var i = 0; i < info.list.Count; i++) sb.Append('\n').Append(i).Append(". ").Append(info.list[i].uuid).Append(" | ").Append(info.list[i].nick);
            Trace(sb.ToString());
        });

    /// <summary>The conversation with a user, made and kept by the service.</summary>
    public static void CreateRecent(string? uuid)
    {
        // Uses the value invoke returns instead of a callback, so the conversation is at hand for
        // the updateRecent call that passes it back.
        var recent = new Recent(QenChat.invoke("createRecent", QenParam.Of(("uuid", uuid))));
        QenChat.invoke("updateRecent", recent);
        Trace("创建会话 " + recent.toId + ", " + recent.toName);
    }

    public static void DoJoinChannelWorld()
        => QenChat.invoke("joinChannel", QenParam.Of(("channelId", "world"), ("channelName", "世界聊天"), ("channelType", "SHIJIE")),
            (code, _, _) => Trace(code == 1 ? "加入世界频道world成功" : "加入世界频道world失败"));

    public static void DoExitChannelWorld()
        => QenChat.invoke("exitChannel", QenParam.Of(("channelId", "world")), (code, _, _) => Trace(code == 1 ? "退出世界频道world成功" : "退出世界频道world失败"));
}

/// <summary>Opens the chat service's own screens and answers its listener and provider requests.</summary>
public sealed class TestChatSDKUI : TestPage
{
    protected override void OnInitPage()
    {
        SetTitle("SDK自带通用界面");
        DoSetUIListener();
        DoSetSocialUIListener();
        DoSetProviderListener();
        Add(new TestLine("打开聊天")).OnClick = _ => DoShowChatUI();
        Add(new TestLine("隐藏聊天")).OnClick = _ => DoHideChatUI();
        Add(new TestLine("打开社交主页")).OnClick = _ => DoShowSocialPage();
        Add(new TestLine("uuid", "s1", "发起私聊")).OnClick = t => DoChatTo(t);
        Add(new TestLine("uuid", "s1", "打开个人主页")).OnClick = t => DoShowHomePage(t);
    }

    /// <summary>
    /// Builds a new bag on each call, so the uuid that DoChatTo or DoShowHomePage adds does not
    /// leak into another request.
    /// </summary>
    private static QenParam Activity() => QenParam.Of(("activity", "currentActivity"));

    public static void DoSetUIListener()
        => QenChat.invoke("setUIListener", new QenParam(), (_, _, data) => Trace("聊天UI监听到: " + new QenParam(data).get("action")));

    public static void DoSetSocialUIListener() => QenChat.invoke("setSocialUIListener", new QenParam(), (_, _, dataStr) =>
    {
        var data = new QenParam(dataStr);
        var action = data.get("action");
        Trace("社交UI监听到: " + action);
        // Other actions are only traced; this one expects a verdict, which OnCheckModifyUsername
        // sends back.
        if (action == "social_click_modify_username") OnCheckModifyUsername(action, data);
    });

    /// <summary>A new nick of 3 to 8 characters is accepted, any other refused.</summary>
    public static void OnCheckModifyUsername(string? action, QenParam data)
    {
        // The "user" value is itself a serialised user, parsed a second time to reach the nick. A
        // null nick fails the length pattern: "ab" gives -1, "abc" gives 1. Length counts UTF-16
        // units, so a character outside the basic plane counts as two.
        var nick = new UserInfo(data.get("user")).nick;
        var ok = nick is { Length: >= 3 and <= 8 };
        var (code, msg) = ok ? (1, "修改成功") : (-1, "新的昵称长度要在 3 ~ 8 个字符之间");
        QenChat.invoke("backSocialUIListener", QenParam.Of(("action", action), ("code", code.ToString(CultureInfo.InvariantCulture)), ("msg", msg), ("data", "")));
        Trace(msg);
    }

    /// <summary>
    /// Registers two providers by name. Each callback traces every action but replies only to its
    /// own setter action, and the reply must carry the name it was registered under.
    /// </summary>
    public static void DoSetProviderListener()
    {
        QenChat.invoke("setProviderListener", QenParam.Of(("name", "locationProvider")), (_, _, dataStr) =>
        {
            var action = new QenParam(dataStr).get("action");
            Trace("地理位置提供器监听到: " + action);
            if (action == "locationSetter") BackProvider("locationProvider", action, OnGetLocation());
        });
        QenChat.invoke("setProviderListener", QenParam.Of(("name", "locationListProvider")), (_, _, dataStr) =>
        {
            var action = new QenParam(dataStr).get("action");
            Trace("地理位置列表提供器监听到: " + action);
            if (action == "addrSetter") BackProvider("locationListProvider", action, OnGetAddrList());
        });
    }

    /// <summary>
    /// The payload travels as JSON text inside the outer bag, so it is serialised here. The code is
    /// fixed at success.
    /// </summary>
    private static void BackProvider(string name, string action, QenParam data)
        => QenChat.invoke("backProviderListener", QenParam.Of(("name", name), ("action", action), ("code", "1"), ("msg", "succ"), ("data", data.toJson())));

    /// <summary>The sample position of the settings.</summary>
    public static QenParam OnGetLocation()
    {
        // Expects "latitude,longitude": "1.5,2.5" gives 1.5 and 2.5. Without a comma the longitude
        // is null instead of an index error.
        var parts = ConsoleSettings.location.Split(',');
        return QenParam.Of(("latitude", parts.ElementAtOrDefault(0)), ("longitude", parts.ElementAtOrDefault(1)));
    }

    /// <summary>The settings' sample places, in their order, under "list".</summary>
    public static QenParam OnGetAddrList()
    {
        var list = new List<QenParam>();
        foreach (var place in ConsoleSettings.places)
        {
            var p = place.Split(',');
            // A place is written address, name, latitude, longitude, so "A,B,1,2" gives latitude 1
            // and longitude 2. Any other number of parts is skipped silently, including an address
            // that contains a comma.
            if (p.Length == 4) list.Add(QenParam.Of(("latitude", p[2]), ("longitude", p[3]), ("address", p[0]), ("name", p[1])));
        }
        var bag = new QenParam();
        bag.putObj("list", list);
        return bag;
    }

    public static void DoShowChatUI() => QenChat.invoke("showChatUI", Activity(), (_, _, _) => { });
    public static void DoHideChatUI() => QenChat.invoke("hideChatUI", Activity(), (_, _, _) => { });
    public static void DoShowSocialPage() => QenChat.invoke("showSocialPage", Activity(), (_, _, _) => { });

    public static void DoChatTo(string? uuid)
    {
        var bag = Activity();
        bag.put("uuid", uuid);
        QenChat.invoke("chatTo", bag, (_, _, _) => { });
    }

    public static void DoShowHomePage(string? uuid)
    {
        var bag = Activity();
        bag.put("uuid", uuid);
        QenChat.invoke("showHomePage", bag, (_, _, _) => { });
    }
}
