/*
 * Holds the start-up wording as rows of literal strings that are built once, when the static
 * fields of Terms are initialized. The long declarations and notices follow the same rule as the
 * short button labels: the term carries the whole English sentence behind "ui/", so one paragraph
 * appears twice in its row before the Chinese. The values for the numbered marks have to come from
 * whoever shows the text.
 */
namespace TermStoreGen;

/// <summary>The entry scene's panels: the SDK stand-in's line on a kept name, the logo scenery, the healthy-gaming declaration, the about panel's links, the language step, the rate box, and the word that the game is already open on the player's data.</summary>
internal static partial class Terms
{
    /// <summary>
    /// Line breaks and quote signs are arguments too: the adaptation notice takes three, {0: new
    /// line}, {1: start of quote sign} and {2: end of quote sign}, and both languages keep all of
    /// them. The number, not the position, ties a mark to its value, so the Chinese row for
    /// set-aside records can open with {0:folder} while the English has it third. That row ends in
    /// a colon in both languages, and the file row after it takes two values, the name and its
    /// backup name.
    /// </summary>
    public static readonly (string term, string en, string zh)[] kStartupTexts =
    {
        // The SDK stand-in's login panel, for a user id that logged in before.
        ("ui/This user id keeps the name it first logged in with.", "This user id keeps the name it first logged in with.", "这个用户ID保留首次登录时的昵称。"),
        ("ui/This user id first logged in without a name and keeps none.", "This user id first logged in without a name and keeps none.", "这个用户ID首次登录时没有昵称，以后也没有。"),
        ("ui/Unofficial Adaptation of a PC Game{0: new line}see {1: start of quote sign}About{2: end of quote sign} for full information",
            "Unofficial Adaptation of a PC Game{0: new line}see {1: start of quote sign}About{2: end of quote sign} for full information",
            "一款电脑游戏的非官方改编{0: new line}完整信息请见{1: start of quote sign}关于{2: end of quote sign}"),
        ("ui/Resist harmful games and refuse pirated ones. Protect yourself and beware of being cheated. Moderate play is good for the mind; addiction harms the body. Plan your time well and enjoy a healthy life.",
            "Resist harmful games and refuse pirated ones. Protect yourself and beware of being cheated. Moderate play is good for the mind; addiction harms the body. Plan your time well and enjoy a healthy life.",
            "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。"),
        ("ui/This edition is run by its operator, under its {0:privacy policy} and {1:user agreement}.",
            "This edition is run by its operator, under its {0:privacy policy} and {1:user agreement}.",
            "本版本由运营方运营，适用其{0:privacy policy}与{1:user agreement}。"),
        ("ui/Language", "Language", "语言"),
        ("ui/Continue", "Continue", "继续"),
        ("ui/Are you having fun?", "Are you having fun?", "玩得开心吗？"),
        ("ui/Later", "Later", "以后再说"),
        ("ui/Don't Ask Again", "Don't Ask Again", "不再询问"),
        ("ui/The Game Is Already Open", "The Game Is Already Open", "游戏已经打开"),
        ("ui/Another window of the game is using this player's data. Go on playing there, or close it before starting the game again.",
            "Another window of the game is using this player's data. Go on playing there, or close it before starting the game again.",
            "另一个游戏窗口正在使用此玩家的数据。请在那个窗口中继续游戏，或将其关闭后再启动游戏。"),
        ("ui/Records put aside", "Records put aside", "记录已另存"),
        ("ui/Records in {0:folder} could not be read and were put aside; this run starts without them:",
            "Records in {0:folder} could not be read and were put aside; this run starts without them:",
            "{0:folder} 中的记录无法读取，已另存为备份，本次运行不用它们："),
        ("ui/{0:file name} was kept as {1:backup name}", "{0:file name} was kept as {1:backup name}", "{0:file name} 另存为 {1:backup name}"),
    };
}
