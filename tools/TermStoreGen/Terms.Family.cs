/*
 * Supplies the family tree's rows to the term store, where Program.Main enciphers the English and
 * Chinese text of each row under its term. Several rows are whole sentences with numbered
 * placeholders, because the two languages put the name, server and time in a different order.
 * Joining translated fragments could not give both orders.
 */
namespace TermStoreGen;

/// <summary>The family tree: its header and errors, the person cards, the rows and the link panel.</summary>
internal static partial class Terms
{
    /// <summary>
    /// The number ties a placeholder to its argument, not its position: the birth sentences run
    /// {0}, {1}, {2} in English and {2}, {1}, {0} in Chinese. The killer's sentence takes two more,
    /// {3} and {4}, which must stay around the words for the killer in both languages so that only
    /// those are red. Dropping {4} from one text would leave its colour without an end.
    /// </summary>
    public static readonly (string term, string en, string zh)[] kFamilyTexts =
    {
        ("ui/You have not played any game yet.", "You have not played any game yet.", "你还没有玩过游戏。"),
        ("ui/You were born as {0:player's name} on {1:server id} on {2:login time}", "You were born as {0:player's name} on {1:server id} on {2:login time}", "你于{2:login time}在{1:server id}出生为{0:player's name}"),
        ("ui/{3:red color begin}The killer{4:red color end} was born as {0:killer's name} on {1:server id} on {2:login time}", "{3:red color begin}The killer{4:red color end} was born as {0:killer's name} on {1:server id} on {2:login time}", "{3:red color begin}凶手{4:red color end}于{2:login time}在{1:server id}出生为{0:killer's name}"),
        ("ui/The player was born as {0:player's name} on {1:server id} on {2:login time}", "The player was born as {0:player's name} on {1:server id} on {2:login time}", "该玩家于{2:login time}在{1:server id}出生为{0:player's name}"),
        ("ui/Network error occurred", "Network error occurred", "网络出错了"),
        ("ui/Data requested is currently not available.", "Data requested is currently not available.", "所请求的数据暂时无法获得。"),
        ("ui/Unknown error occurred", "Unknown error occurred", "发生了未知错误"),
        ("ui/your own private server", "your own private server", "你自己的私人服务器"),
        ("ui/a friend's private server", "a friend's private server", "朋友的私人服务器"),
        ("ui/Born {0} years ago", "Born {0} years ago", "{0}年前出生"),
        ("ui/Still alive", "Still alive", "仍然活着"),
        ("ui/Died from old age", "Died from old age", "寿终正寝"),
        ("ui/Starved to death", "Starved to death", "饿死了"),
        ("ui/someone", "someone", "某人"),
        ("ui/Generation {0:number}", "Generation {0:number}", "第{0:number}代"),
        ("ui/Killer", "Killer", "凶手"),
        ("ui/Link", "Link", "链接"),
        ("ui/Link copied", "Link copied", "链接已复制"),
        ("ui/You can create a link to this life and family, which you can share with others.", "You can create a link to this life and family, which you can share with others.", "你可以创建一个指向这段人生和家族的链接，分享给其他人。"),
        ("ui/Share", "Share", "分享"),
        ("ui/Create", "Create", "创建"),
    };
}
