/*
 * Contributes the private-server wording to Terms as one static table, with no logic of its own. A
 * row's term is "ui/" followed by its exact English text, so the English sentence is written twice
 * and serves as both key and content. The class is split over several declarations that compile
 * into one type, so a table name can be used only once among them. C# fixes the order of static
 * initializers only within one file, so a static field declared in another part shouldn't read
 * this table in its own initializer, where it could still be null.
 */
namespace TermStoreGen;

/// <summary>The private-server window's, its rows', its settings panel's and its name dialog's texts.</summary>
internal static partial class Terms
{
    /// <summary>
    /// Rewording the English column alone leaves the key as it was, while touching the term makes a
    /// different key, down to punctuation and spaces: "{0: number of players}" has a space after
    /// its colon and "{0:name}" has none. Near twins are separate rows, since "Cannot find server
    /// {0:name}." and the same sentence with "Please try again later." are two terms. Placeholders
    /// must survive translation, though their place may move: the Chinese for "Server {0:name} has
    /// expired now." puts {0:name} after its own word for server. The readonly modifier fixes the
    /// array reference, not its elements, so code that holds the table could still overwrite a row.
    /// </summary>
    public static readonly (string term, string en, string zh)[] kPrivateServerTexts =
    {
        // The window.
        ("ui/My Servers", "My Servers", "我的服务器"),
        ("ui/Friends' Servers", "Friends' Servers", "好友的服务器"),
        ("ui/Private players: {0: number of players}", "Private players: {0: number of players}", "私人服务器玩家：{0: number of players}"),
        ("ui/A friend's invitation link adds their server here.", "A friend's invitation link adds their server here.", "好友发来的邀请链接会把他的服务器加到这里。"),
        ("ui/Could not retrieve server information. Please try again later.", "Could not retrieve server information. Please try again later.", "无法获取服务器信息，请稍后再试。"),

        // The rows.
        ("ui/Days left", "Days left", "剩余天数"),
        ("ui/fetching", "fetching", "查询中"),
        ("ui/offline", "offline", "未开启"),
        ("ui/preparing", "preparing", "准备中"),
        ("ui/recalled", "recalled", "已撤回"),
        ("ui/Please wait...", "Please wait...", "请稍候……"),
        ("ui/Start", "Start", "开启"),
        ("ui/Stop", "Stop", "停止"),
        ("ui/Join", "Join", "加入"),
        ("ui/Invite", "Invite", "邀请"),
        ("ui/My Solo Play Server", "My Solo Play Server", "我的单人服务器"),
        ("ui/expired", "expired", "已过期"),
        ("ui/Cannot find server {0:name}.", "Cannot find server {0:name}.", "找不到服务器{0:name}。"),
        ("ui/Cannot find server {0:name}. Please try again later.", "Cannot find server {0:name}. Please try again later.", "找不到服务器{0:name}，请稍后再试。"),
        ("ui/Invitations to server {0:name} have been recalled. You need a new invitation.", "Invitations to server {0:name} have been recalled. You need a new invitation.",
            "服务器{0:name}的邀请已被撤回，你需要新的邀请。"),
        ("ui/Server launch failed.", "Server launch failed.", "服务器启动失败。"),
        ("ui/Please try again.", "Please try again.", "请再试一次。"),
        ("ui/No hardware resource is available at the moment. Please try again later.", "No hardware resource is available at the moment. Please try again later.",
            "目前没有可用的服务器资源，请稍后再试。"),
        ("ui/Server {0:name} has expired now.", "Server {0:name} has expired now.", "服务器{0:name}已经过期。"),

        // The settings panel.
        ("ui/Hunger Rate", "Hunger Rate", "饥饿速度"),
        ("ui/Clean Unvisited Map Parts", "Clean Unvisited Map Parts", "清理无人到访的地图"),
        ("ui/Decay Time", "Decay Time", "腐朽时间"),
        ("ui/Decay Exceptions", "Decay Exceptions", "不会腐朽的物品"),
        ("ui/Birth Mode", "Birth Mode", "出生方式"),
        ("ui/Play Mode", "Play Mode", "游戏模式"),
        ("ui/Delete Everything on Map", "Delete Everything on Map", "清空地图"),
        ("ui/Revoke all Invitations", "Revoke all Invitations", "撤回所有邀请"),
        ("ui/Stop the server to change its settings.", "Stop the server to change its settings.", "要更改设置，请先停止服务器。"),
        ("ui/Normal", "Normal", "正常"),
        ("ui/Slow", "Slow", "慢"),
        ("ui/Very Slow", "Very Slow", "很慢"),
        ("ui/Often", "Often", "经常"),
        ("ui/Weekly", "Weekly", "每周"),
        ("ui/Monthly", "Monthly", "每月"),
        ("ui/4X", "4X", "4倍"),
        ("ui/12X", "12X", "12倍"),
        ("ui/24X", "24X", "24倍"),
        ("ui/Nothing", "Nothing", "无"),
        ("ui/Architecture", "Architecture", "建筑"),
        ("ui/Containers", "Containers", "容器"),
        ("ui/Architecture & Containers", "Architecture & Containers", "建筑和容器"),
        ("ui/Adults", "Adults", "成人"),
        ("ui/Labyrinth", "Labyrinth", "迷宫"),
        ("ui/To the East (1)", "To the East (1)", "一路向东（一队）"),
        ("ui/To the East (2)", "To the East (2)", "一路向东（两队）"),
        ("ui/Confirm", "Confirm", "确定"),
        ("ui/This will start your server and erase everything on it", "This will start your server and erase everything on it", "这将开启你的服务器并清除上面的一切"),
        ("ui/This will start your server and change the invitation link permanently", "This will start your server and change the invitation link permanently",
            "这将开启你的服务器并永久更换邀请链接"),

        // The lobby's invitations.
        ("ui/You accepted an invitation to server {0:name}.", "You accepted an invitation to server {0:name}.", "你接受了服务器{0:name}的邀请。"),
        ("ui/You cannot accept invitations to yourself", "You cannot accept invitations to yourself", "你不能接受自己的邀请"),

        // The name dialog.
        ("ui/Name Your Server", "Name Your Server", "为服务器命名"),
        ("ui/This is the first time you start your server. Please name your server before you activate it.",
            "This is the first time you start your server. Please name your server before you activate it.", "这是你第一次开启服务器，请在开启前为它命名。"),
        ("ui/Note: You cannot change the name after you set it here.", "Note: You cannot change the name after you set it here.", "注意：名字设定后不能再更改。"),
        ("ui/Type up to {0} characters", "Type up to {0} characters", "最多输入{0}个字"),
    };
}
