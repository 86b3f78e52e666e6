/*
 * Supplies the rows of the link message box to the term store through Program.Main. The titles and
 * the forum explanation are fixed texts, while the other bodies take a line break and the address
 * or page to show.
 */
namespace TermStoreGen;

/// <summary>The message box that shows a link's address where the system cannot open it.</summary>
internal static partial class Terms
{
    /// <summary>
    /// The line break is argument {0}, so neither the term nor the text holds a real one, and the
    /// target is {1}. With a newline and an address passed in that order, the address stands on a
    /// line of its own. Swapping the arguments would put the address first.
    /// </summary>
    public static readonly (string term, string en, string zh)[] kLinkTexts =
    {
        ("ui/Cannot open the link", "Cannot open the link", "无法打开链接"),
        ("ui/Open this address in a browser:{0:newline}{1:address}", "Open this address in a browser:{0:newline}{1:address}", "请在浏览器中打开这个地址：{0:newline}{1:address}"),
        ("ui/Write to this address by mail:{0:newline}{1:address}", "Write to this address by mail:{0:newline}{1:address}", "请发邮件到这个地址：{0:newline}{1:address}"),
        ("ui/Open this page in the game box app:{0:newline}{1:page}", "Open this page in the game box app:{0:newline}{1:page}", "请在游戏盒应用中打开这个页面：{0:newline}{1:page}"),
        ("ui/No forum on the desktop", "No forum on the desktop", "电脑版没有论坛"),
        ("ui/Forum opens the players' forum in the publisher's game box app. The desktop has no game box app, so there is no forum here.",
            "Forum opens the players' forum in the publisher's game box app. The desktop has no game box app, so there is no forum here.",
            "论坛会在发行商的游戏盒应用中打开玩家论坛。电脑上没有游戏盒应用，所以这里没有论坛。"),
    };
}
