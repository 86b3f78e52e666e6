/*
 * Gives the chat service's JSON a typed shape: a record is filled from a string by its
 * constructor, its implicit conversion or fromJson, and written back with toJson. Msg and Recent
 * extend fromJson to rebuild their attachment as the right kind, and MsgChange extends it to
 * derive its direction. The change records pair a state number with the data it concerns, and that
 * number has to be read against the constants of its own type. MsgFactory works the other way
 * round: it packs parameters, has the service build the message and reads the answer as a Msg.
 */
using Game.sdk;

namespace Game.sdk_console;

// The chat service's records. Each property is the JSON key of its name; keys no property takes stay in the bag.

public class MinUser : QenParam
{
    public string? uuid { get; set; }
    public string? nick { get; set; }
    public string? avatar { get; set; }

    public MinUser() { }
    public MinUser(string? jsonStr) : base(jsonStr) { }
    /// <summary>
    /// A user counts as present once it has a uuid; nick and avatar may still be missing.
    /// </summary>
    public bool IsAvail() => !string.IsNullOrEmpty(uuid);
    /// <summary>
    /// The conversion does not pass null through: a null string goes to the constructor as well.
    /// Test IsAvail, not null, to learn whether there is a user.
    /// </summary>
    public static implicit operator MinUser(string? jsonStr) => new(jsonStr);
}

/// <summary>
/// The desktop client's UserOf fills a handful of these properties and leaves the others at their
/// defaults, so a false or 0 can mean "not reported".
/// </summary>
public class UserInfo : MinUser
{
    public SexType sex { get; set; }
    /// <summary>
    /// Age, level and distance are text, unlike the counts below, and need parsing before they are
    /// compared or sorted.
    /// </summary>
    public string? age { get; set; }
    public string? level { get; set; }
    public string? addr { get; set; }
    public string? desc { get; set; }
    public string? distance { get; set; }
    public string? remarkName { get; set; }
    public bool isOnline { get; set; }
    public bool followEach { get; set; }
    public bool isFollow { get; set; }
    public bool isFans { get; set; }
    public bool isUp { get; set; }
    public bool isEnemy { get; set; }
    public bool isBlack { get; set; }
    public bool beBlacked { get; set; }
    public int followNum { get; set; }
    public int fansNum { get; set; }
    public int upNum { get; set; }
    public int enemyNum { get; set; }
    public int blackNum { get; set; }

    public UserInfo() { }
    public UserInfo(string? jsonStr) : base(jsonStr) { }
    public static implicit operator UserInfo(string? jsonStr) => new(jsonStr);
}

public sealed class RankUserInfo : UserInfo
{
    public int rank { get; set; }
    public int ascent { get; set; }
    public int news { get; set; }
    public int total { get; set; }

    /// <summary>
    /// There is no constructor from a string here, so the conversion fills an empty record through
    /// fromJson. It has to be declared on this type, as the inherited one yields a plain UserInfo
    /// without the rank fields.
    /// </summary>
    public static implicit operator RankUserInfo(string? jsonStr) { var r = new RankUserInfo(); r.fromJson(jsonStr); return r; }
}

public sealed class RankListInfo : QenParam
{
    /// <summary>
    /// Null until a reply brings the key, so check it before looping.
    /// </summary>
    public List<RankUserInfo>? list { get; set; }

    public static implicit operator RankListInfo(string? jsonStr) { var r = new RankListInfo(); r.fromJson(jsonStr); return r; }
}

/// <summary>
/// Four pairs of flags, each with its "be" twin for the opposite direction. The two sides are
/// separate values, so followed can be true while befollowed is false.
/// </summary>
public sealed class RelationData : QenParam
{
    public bool followed { get; set; }
    public bool befollowed { get; set; }
    public bool blacked { get; set; }
    public bool beblacked { get; set; }
    public bool enemy { get; set; }
    public bool beenemy { get; set; }
    public bool up { get; set; }
    public bool beup { get; set; }

    public RelationData() { }
    public RelationData(string? jsonStr) : base(jsonStr) { }
    public static implicit operator RelationData(string? jsonStr) => new(jsonStr);
}

public sealed class RelationListConfig : QenParam
{
    public string? filterName { get; set; }
    public bool isFollowedEach { get; set; }
    public string? uuid { get; set; }
    /// <summary>
    /// Left unset this is UNDEFINE (0), which names no order.
    /// </summary>
    public SortType sortType { get; set; }

    public RelationListConfig() { }
    public RelationListConfig(string? jsonStr) : base(jsonStr) { }
    public static implicit operator RelationListConfig(string? jsonStr) => new(jsonStr);
}

public sealed class RelationListInfo : QenParam
{
    /// <summary>
    /// A value of its own, not computed from list. The desktop client sets it to the list's count,
    /// but list itself may be null.
    /// </summary>
    public int total { get; set; }
    public int totalNew { get; set; }
    public List<UserInfo>? list { get; set; }

    public RelationListInfo() { }
    public RelationListInfo(string? jsonStr) : base(jsonStr) { }
    public static implicit operator RelationListInfo(string? jsonStr) => new(jsonStr);
}

/// <summary>
/// The underscored names are the service's JSON keys, so renaming a property here changes what is
/// read and written.
/// </summary>
public sealed class PhotoInfo : QenParam
{
    public string? img_id { get; set; }
    public string? img_url { get; set; }
    public int up_num { get; set; }
    public long add_time { get; set; }
    /// <summary>
    /// A photo whose JSON has no status reads as UNCHECK, the enumeration's 0.
    /// </summary>
    public PhotoStatus status { get; set; }
    public bool is_up { get; set; }
    public int view_num { get; set; }

    public PhotoInfo() { }
    public PhotoInfo(string? jsonStr) : base(jsonStr) { }
    public static implicit operator PhotoInfo(string? jsonStr) => new(jsonStr);
}

/// <summary>
/// The part that ChannelInfo and ChannelChange share, so code taking a MinChannel can work with
/// either.
/// </summary>
public class MinChannel : QenParam
{
    public string? channelId { get; set; }
    public string? channelName { get; set; }
    public ChannelType channelType { get; set; }
    public string? owner { get; set; }
    public string? avatar { get; set; }

    public MinChannel() { }
    public MinChannel(string? jsonStr) : base(jsonStr) { }
    public static implicit operator MinChannel(string? jsonStr) => new(jsonStr);
}

public sealed class ChannelInfo : MinChannel
{
    public string? desc { get; set; }
    public int maxCount { get; set; }
    /// <summary>
    /// Independent of members, which can be null even when a count is given.
    /// </summary>
    public int memberCount { get; set; }
    public int joinLimit { get; set; }
    public SaveType saveType { get; set; }
    /// <summary>
    /// Text here, while GroupInfo.addTime is a long; the two cannot be handled by the same code
    /// without converting.
    /// </summary>
    public string? addTime { get; set; }
    public List<MinMember>? members { get; set; }

    public ChannelInfo() { }
    public ChannelInfo(string? jsonStr) : base(jsonStr) { }
    public static implicit operator ChannelInfo(string? jsonStr) => new(jsonStr);
}

/// <summary>
/// The part that GroupInfo and GroupChange share; both carry the group's id and name at their top
/// level.
/// </summary>
public class MinGroup : QenParam
{
    public string? groupId { get; set; }
    public string? groupName { get; set; }
    public GroupType groupType { get; set; }
    public string? owner { get; set; }

    public MinGroup() { }
    public MinGroup(string? jsonStr) : base(jsonStr) { }
    public static implicit operator MinGroup(string? jsonStr) => new(jsonStr);
}

public sealed class GroupInfo : MinGroup
{
    public int maxCount { get; set; }
    public int memberCount { get; set; }
    public long addTime { get; set; }
    public List<MinMember>? members { get; set; }

    public GroupInfo() { }
    public GroupInfo(string? jsonStr) : base(jsonStr) { }
    public static implicit operator GroupInfo(string? jsonStr) => new(jsonStr);
}

public sealed class MinMember : MinUser
{
    public const int FLAG_MEMBER = 0;
    public const int FLAG_OWNER = 1;
    public const int FLAG_ADMIN = 2;

    /// <summary>
    /// Text, although the FLAG constants are numbers: "1" has to be converted before it matches
    /// FLAG_OWNER. An absent flag is null, which is not the same as FLAG_MEMBER (0).
    /// </summary>
    public string? flag { get; set; }

    public MinMember() { }
    public MinMember(string? jsonStr) : base(jsonStr) { }
    public static implicit operator MinMember(string? jsonStr) => new(jsonStr);
}

/// <summary>
/// Declares no properties itself, so the keys of an attachment read as this type stay in the bag,
/// where Retype can still find them.
/// </summary>
public class MsgAttach : QenParam
{
    public MsgAttach() { }
    public MsgAttach(string? jsonStr) : base(jsonStr) { }
    public static implicit operator MsgAttach(string? jsonStr) => new(jsonStr);

    /// <summary>The attachment re-read as the kind its message type names (image, voice, file), or kept plain.</summary>
    public static MsgAttach? Retype(MsgAttach? attach, MsgType type)
    {
        if (attach is null) return null;
        // Kinds without a class of their own, such as VIDEO or MUSIC, give null here and keep the
        // plain attachment.
        MsgAttach? typed = type switch
        {
            MsgType.IMAGE => new MsgAttachImage(),
            MsgType.VOICE => new MsgAttachVoice(),
            MsgType.FILE => new MsgAttachFile(),
            _ => null,
        };
        if (typed is null) return attach;
        // The JSON round trip moves the keys into the typed properties. An attachment
        // {"path":"a.amr","duration":3} of type VOICE becomes a MsgAttachVoice with duration 3.
        // The result is a new object, so later changes to the old one do not reach it.
        typed.fromJson(attach.toJson());
        return typed;
    }
}

/// <summary>
/// Holds what files, images and voices have in common, so path and url can be read from any of the
/// three through this type.
/// </summary>
public class MsgAttachFile : MsgAttach
{
    public int status { get; set; }
    public string? url { get; set; }
    public string? path { get; set; }
    public string? md5 { get; set; }
    public long size { get; set; }

    public MsgAttachFile() { }
    public MsgAttachFile(string? jsonStr) : base(jsonStr) { }
    public static implicit operator MsgAttachFile(string? jsonStr) => new(jsonStr);
}

public sealed class MsgAttachImage : MsgAttachFile
{
    public int w { get; set; }
    public int h { get; set; }

    public MsgAttachImage() { }
    public MsgAttachImage(string? jsonStr) : base(jsonStr) { }
    public static implicit operator MsgAttachImage(string? jsonStr) => new(jsonStr);
}

public sealed class MsgAttachVoice : MsgAttachFile
{
    public int duration { get; set; }
    public bool isListen { get; set; }

    public MsgAttachVoice() { }
    public MsgAttachVoice(string? jsonStr) : base(jsonStr) { }
    public static implicit operator MsgAttachVoice(string? jsonStr) => new(jsonStr);
}

/// <summary>A chat message; reading it re-types its attachment by msgType.</summary>
public sealed class Msg : QenParam
{
    public string? fromId { get; set; }
    public string? fromName { get; set; }
    public string? toId { get; set; }
    public string? toName { get; set; }
    public string? content { get; set; }
    /// <summary>
    /// The desktop client writes milliseconds since 1970 here and leaves stime at 0.
    /// </summary>
    public long time { get; set; }
    public long stime { get; set; }
    public string? msgId { get; set; }
    public MsgDir dir { get; set; }
    public ChatType chatType { get; set; }
    public string? subType { get; set; }
    public MsgType msgType { get; set; }
    public MsgAttach? attach { get; set; }

    public Msg() { }
    public Msg(string? jsonStr) : base(jsonStr) { }

    public override void fromJson(string? jsonStr)
    {
        base.fromJson(jsonStr);
        // Runs after the base call, because both attach and msgType must have been read before the
        // kind can be chosen.
        attach = MsgAttach.Retype(attach, msgType);
    }

    /// <summary>
    /// A message needs a partner and a chat type to belong to a conversation; SendMsg does not
    /// deliver one that fails this. With toId "7" and chatType UNDEFINE the result is false.
    /// </summary>
    public bool isAvail() => !string.IsNullOrEmpty(toId) && chatType != ChatType.UNDEFINE;

    public static implicit operator Msg(string? jsonStr) => new(jsonStr);
}

/// <summary>A conversation and its last message; reading it re-types the attachment by type.</summary>
public sealed class Recent : QenParam
{
    public string? fromId { get; set; }
    public string? toId { get; set; }
    public string? toName { get; set; }
    public ChatType chatType { get; set; }
    /// <summary>
    /// A number here but text in Msg, so the value cannot be copied across directly.
    /// </summary>
    public int subType { get; set; }
    /// <summary>
    /// The kind of the last message. Its key is "type", where Msg uses "msgType".
    /// </summary>
    public MsgType type { get; set; }
    public string? content { get; set; }
    public MsgAttach? attach { get; set; }
    public MsgDir dir { get; set; }
    public int unreadCount { get; set; }
    public bool isTop { get; set; }
    public bool isNotify { get; set; }
    /// <summary>
    /// The time of the last message once one was delivered; getRecents lists the newest first by
    /// it.
    /// </summary>
    public long time { get; set; }
    public bool isDel { get; set; }

    public Recent() { }
    public Recent(string? jsonStr) : base(jsonStr) { }

    public override void fromJson(string? jsonStr)
    {
        base.fromJson(jsonStr);
        // Same step as in Msg, but chosen by type, and likewise dependent on the base call having
        // filled both properties.
        attach = MsgAttach.Retype(attach, type);
    }

    /// <summary>The same conversation: the same partner id (two absent ids are equal) and chat type.</summary>
    public bool isSame(Recent? recent) => recent is not null && string.Equals(recent.toId, toId, StringComparison.Ordinal) && recent.chatType == chatType;

    public static implicit operator Recent(string? jsonStr) => new(jsonStr);
}

/// <summary>
/// Tells listeners what happened to one conversation. In the desktop client, UpdateRecent reports
/// 12 for a new conversation and 22 for a kept one, and Deliver reports 11 for each message.
/// </summary>
public sealed class RecentChange : QenParam
{
    public const int STATE_UNDEFINE = 0;
    public const int STATE_ON_GROUP_CREATE = 1;
    public const int STATE_ON_GROUP_INVITE = 2;
    public const int STATE_ON_GROUP_KICK = 3;
    public const int STATE_ON_GROUP_EXIT = 4;
    public const int STATE_ON_GROUP_NAME_CHANGE = 5;
    public const int STATE_ON_MSG_CREATE = 11;
    public const int STATE_ON_SINGLE_CREATE = 12;
    public const int STATE_ON_CHANNEL_CREATE = 13;
    public const int STATE_USER_DEL = 21;
    public const int STATE_USER_UPDATE = 22;
    public const int STATE_USER_CLEAR_UNREAD = 23;
    public const int STATE_ON_USERINFO_CHANGE = 51;
    public const int STATE_USER_CUSTOM = 100;

    public int state { get; set; }
    public Recent? recent { get; set; }

    public RecentChange() { }
    public RecentChange(string? jsonStr) : base(jsonStr) { }
    public static implicit operator RecentChange(string? jsonStr) => new(jsonStr);
}

/// <summary>A batch of sent or received messages; its direction follows its status when read.</summary>
public sealed class MsgChange : QenParam
{
    public string? status { get; set; }
    public MsgDir dir { get; set; }
    public List<Msg>? msgs { get; set; }

    public override void fromJson(string? jsonStr)
    {
        base.fromJson(jsonStr);
        // Replaces any dir found in the JSON. "RECV" gives RECEIVE, "send" gives SEND, and a
        // missing or unknown status gives UNDEFINE. A batch built in code with just a status, as
        // Deliver does, has no direction until its JSON is read back.
        dir = status?.ToLowerInvariant() switch
        {
            "recv" or "receive" => MsgDir.RECEIVE,
            "send" => MsgDir.SEND,
            _ => MsgDir.UNDEFINE,
        };
    }

    /// <summary>
    /// Goes through fromJson explicitly, as this type declares no constructor from a string, and so
    /// gets the derived direction.
    /// </summary>
    public static implicit operator MsgChange(string? jsonStr) { var c = new MsgChange(); c.fromJson(jsonStr); return c; }
}

public sealed class LoginChange : QenParam
{
    public int state { get; set; }
    public string? msg { get; set; }
    /// <summary>
    /// Reads as NOT_LOGIN (0) when the key is absent, so that value does not prove the service
    /// reported it.
    /// </summary>
    public LoginStatus status { get; set; }
    public UserInfo? user { get; set; }

    public LoginChange() { }
    public LoginChange(string? jsonStr) : base(jsonStr) { }
    public static implicit operator LoginChange(string? jsonStr) => new(jsonStr);
}

public sealed class UserChange : QenParam
{
    public const int STATE_UPDATE_USERINFO = 1;
    public const int STATE_FETCH_USERINFO = 2;
    public const int STATE_FETCH_USER_LIST = 10;
    /// <summary>
    /// The same number as STATE_FETCH_USER_LIST: a received 10 cannot be told apart, and a switch
    /// listing both as cases does not compile.
    /// </summary>
    public const int STATE_FETCH_USER_LIST_SEARCH = 10;
    public const int STATE_FETCH_USER_LIST_NEAR = 11;
    public const int STATE_FETCH_USER_LIST_RADAR = 12;
    public const int STATE_FETCH_USER_LIST_SHAKE = 13;
    public const int STATE_FETCH_USER_LIST_INTEREST = 14;
    public const int STATE_FETCH_USER_LIST_RECOMMEND = 15;
    public const int STATE_UPDATE_RELATION = 30;
    public const int STATE_FETCH_RELATION_LIST = 31;
    public const int STATE_FETCH_GROUP_MEMBERS = 50;

    public int state { get; set; }
    public List<UserInfo>? list { get; set; }

    public UserChange() { }
    public UserChange(string? jsonStr) : base(jsonStr) { }
    public static implicit operator UserChange(string? jsonStr) => new(jsonStr);
}

/// <summary>
/// States 1 to 5 stand for the same events as in GroupChange; 6 and 7 exist for channels alone.
/// UserChange uses 1 and 2 for something else, so do not share a handler by number.
/// </summary>
public sealed class ChannelChange : MinChannel
{
    public const int STATE_CREATE = 1;
    public const int STATE_INVITE = 2;
    public const int STATE_KICK = 3;
    public const int STATE_EXIT = 4;
    public const int STATE_CHANGE_NAME = 5;
    public const int STATE_JOIN = 6;
    public const int STATE_SET_QUIET = 7;

    public string? fromId { get; set; }
    public string? fromName { get; set; }
    public int state { get; set; }
    public List<MinMember>? members { get; set; }

    public ChannelChange() { }
    public ChannelChange(string? jsonStr) : base(jsonStr) { }
    public static implicit operator ChannelChange(string? jsonStr) => new(jsonStr);
}

public sealed class GroupChange : MinGroup
{
    public const int STATE_CREATE = 1;
    public const int STATE_INVITE = 2;
    public const int STATE_KICK = 3;
    public const int STATE_EXIT = 4;
    public const int STATE_CHANGE_NAME = 5;

    public string? fromId { get; set; }
    public string? fromName { get; set; }
    public int state { get; set; }
    public List<MinMember>? members { get; set; }

    public GroupChange() { }
    public GroupChange(string? jsonStr) : base(jsonStr) { }
    public static implicit operator GroupChange(string? jsonStr) => new(jsonStr);
}

/// <summary>Asks the chat service for new messages of a conversation.</summary>
public static class MsgFactory
{
    /// <summary>
    /// A null text is sent as an empty one, so the message still has a content.
    /// </summary>
    public static Msg CreateMsgText(Recent recent, string? text) => Create(recent, MsgType.TEXT, ("content", text ?? ""));

    public static Msg CreateMsgImage(Recent recent, string? imagePath) => Create(recent, MsgType.IMAGE, ("imagePath", imagePath ?? ""));

    /// <summary>
    /// The duration travels as culture-independent text, and the desktop client reads it back as a
    /// number with 0 as its fallback.
    /// </summary>
    public static Msg CreateMsgVoice(Recent recent, string? voicePath, int duration)
        => Create(recent, MsgType.VOICE, ("voicePath", voicePath ?? ""), ("duration", duration.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Shared by the three factories: puts the conversation's type and partner and the message kind
    /// in one bag, then adds the parameters of that kind.
    /// </summary>
    private static Msg Create(Recent recent, MsgType type, params (string key, string? value)[] content)
    {
        var bag = QenParam.Of(("chatType", ChatEnum.NameOf(recent.chatType)), ("toId", recent.toId), ("msgType", ChatEnum.NameOf(type)));
        foreach (var (key, value) in content) bag.put(key, value);
        // Returns a message that is built but not sent. It enters the history and reaches
        // listeners once it is passed to "sendMsg".
        return new Msg(QenChat.invoke("createMsg", bag));
    }
}
