/*
 * Fixes the numbers that chat records carry and turns two kinds of them into text: ChatEnum for
 * call parameters, ChatTypeUtil for display. Member names are part of the call format, because the
 * desktop client parses them back by name.
 */
namespace Game.sdk_console;

// The chat service's enumerations: numbers inside records, value names in call parameters.

public enum ChatType { UNDEFINE = 0, SINGLE = 1, GROUP = 2, CHANNEL = 3 }

public enum SingleType { UNDEFINE = 0, SINGLE = 1, HELPDESK = 2, RECOMMEND = 3 }

public enum GroupType { UNDEFINE = 0, GROUP = 1, GROUP_ADV = 2 }

public enum ChannelType { UNDEFINE = 0, SHIJIE = 11, QUYU = 12, GONGHUI = 13, BANGPAI = 14, DUIWU = 15, DUIWU_TEMP = 16, GAME_ROOM = 17, DUIWU_INVITE = 18, GAME_ROOM_TEAM = 19 }

public enum SaveType { NOT_SAVE = 0, SAVE = 1 }

public enum SexType { UNDEFINE = 0, MALE = 1, FEMALE = 2 }

/// <summary>
/// SUCC is the sole positive value; the ways a login fails or ends are negative, and 0 is the state
/// before any login.
/// </summary>
public enum LoginStatus { NOT_LOGIN = 0, SUCC = 1, FAIL = -1, BREAK = -2, LOGOUT = -3, LOGIN_OTHER_PLACE = -4 }

public enum MsgType
{
    UNDEFINE = 0, TEXT = 1, IMAGE = 2, VOICE = 3, VIDEO = 4, LOCATION = 5, LINK = 6, MUSIC = 7, FILE = 8, CARD = 9, TIP = 10, NOTICE = 11,
    CLICKABLE = 12, BROAD = 13, CUSTOM = 50, CUSTOM1 = 51, CUSTOM2 = 52, CUSTOM3 = 53, CUSTOM4 = 54, CUSTOM5 = 55, CUSTOM6 = 56, CUSTOM7 = 57,
    CUSTOM8 = 58, CUSTOM9 = 59,
}

public enum MsgDir { UNDEFINE = 0, SEND = 1, RECEIVE = 2 }

public enum MsgStatus { UNDEFINE = 0, DRAFT = 1, SENDING = 2, SUCC = 3, FAIL = 4 }

public enum PhotoStatus { UNCHECK = 0, CHECK_FAIL = -1, CHECK_SUCC = 1, DELETED = -2 }

public enum PhotoUploadType { UNDEFINE = 0, ICON = 1, PHOTO = 2, CHAT_IMAGE = 3 }

/// <summary>
/// Undoing a relation is its negated number: FOLLOW is 3, UNFOLLOW is -3. FANS has no such
/// counterpart.
/// </summary>
public enum RelationType { UNDEFINE = 0, FRIEND = 1, UNFRIEND = -1, UP = 2, UNUP = -2, FOLLOW = 3, UNFOLLOW = -3, BLACK = 4, UNBLACK = -4, ENEMY = 5, UNENEMY = -5, FANS = 6 }

public enum SortType { UNDEFINE = 0, TIME = 1, ONLINE = 2 }

/// <summary>The text form of an enumeration value in call parameters: its name, or its number when it has none.</summary>
public static class ChatEnum
{
    /// <summary>
    /// ChatType.GROUP gives "GROUP", while an undefined (ChatType)9 gives "9"; Enum.TryParse reads
    /// both forms back.
    /// </summary>
    public static string NameOf<T>(T value) where T : struct, Enum
        => Enum.IsDefined(value) ? value.ToString() : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The tag shown before a conversation.</summary>
public static class ChatTypeUtil
{
    /// <summary>
    /// UNDEFINE and numbers without a member both get the unknown tag.
    /// </summary>
    public static string GetName(ChatType type) => type switch
    {
        ChatType.SINGLE => "[私聊]",
        ChatType.GROUP => "[群聊]",
        ChatType.CHANNEL => "[频道]",
        _ => "[未知]",
    };
}
