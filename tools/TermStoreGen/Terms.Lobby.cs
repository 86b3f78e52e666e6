/*
 * Supplies the rows of the lobby hub, the server browser and the tutorial screen to the term
 * store, where Program.Main enciphers both texts of each row under its term. The groups are marked
 * by comments alone: they end up in the same key space, so a label such as "ui/Settings" has one
 * translation wherever it is looked up.
 */
namespace TermStoreGen;

/// <summary>The lobby hub's, the server browser's and the tutorial stand-in's texts.</summary>
internal static partial class Terms
{
    /// <summary>
    /// Terms that differ only in case are separate rows: "ui/Loading..." and "ui/loading..." keep
    /// their own English spelling although the Chinese text is the same. Two English labels may
    /// also share a Chinese word in part, as 观看 does for observing and for watching a game. Merging
    /// such rows would remove a term that a lookup may still ask for.
    /// </summary>
    public static readonly (string term, string en, string zh)[] kLobbyTexts =
    {
        // The hub.
        ("ui/No lives yet", "No lives yet", "还没有过往的人生"),
        ("ui/Get Born", "Get Born", "出生"),
        ("ui/Watch a Game", "Watch a Game", "观看游戏"),
        ("ui/Private Servers", "Private Servers", "私人服务器"),
        ("ui/Family Board", "Family Board", "家族留言板"),
        ("ui/Animations", "Animations", "动作"),
        ("ui/Forum", "Forum", "论坛"),
        ("ui/Questionnaire", "Questionnaire", "问卷调查"),
        ("ui/Settings", "Settings", "设置"),
        ("ui/Loading...", "Loading...", "加载中……"),
        ("ui/loading...", "loading...", "加载中……"),
        ("ui/No one to observe", "No one to observe", "没有可以观看的人"),
        ("ui/Not available yet", "Not available yet", "暂未开放"),

        // The server browser.
        ("ui/Choose a server", "Choose a server", "选择服务器"),
        ("ui/Server", "Server", "服务器"),
        ("ui/Version", "Version", "版本"),
        ("ui/State", "State", "状态"),
        ("ui/Ping", "Ping", "延迟"),
        ("ui/Description", "Description", "说明"),
        ("ui/Play", "Play", "开始"),
        ("ui/Rebirth", "Rebirth", "转世"),
        ("ui/Observe", "Observe", "观看"),
        ("ui/(newer)", "(newer)", "（较新）"),
        ("ui/(older)", "(older)", "（较旧）"),
        ("ui/shutting down", "shutting down", "正在关闭"),
        ("ui/running", "running", "运行中"),
        ("ui/This link has expired", "This link has expired", "此链接已过期"),
        ("ui/Ticket Registered", "Ticket Registered", "门票已登记"),

        // The tutorial's stand-in.
        ("ui/Tutorial", "Tutorial", "教程"),
        ("ui/Finish Tutorial", "Finish Tutorial", "完成教程"),
    };
}
