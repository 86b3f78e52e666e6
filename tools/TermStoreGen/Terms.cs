namespace TermStoreGen;

/// <summary>The authored texts: each term with its English and Chinese text.</summary>
internal static partial class Terms
{
    /// <summary>The table's languages, in column order: code and name.</summary>
    public static readonly (string code, string name)[] kLanguages =
    {
        ("en", "English"), ("es", "Spanish"), ("pt", "Portuguese"), ("ru", "Russian"), ("de", "German"),
        ("fr", "French"), ("zh", "Chinese"), ("ja", "Japanese"), ("ko", "Korean"),
    };

    /// <summary>Term → (English, Chinese).</summary>
    public static readonly (string term, string en, string zh)[] kTexts =
    {
        ("ui/Main Language:", "Main Language:", "主要语言："),
        ("ui/Extra Language:", "Extra Language:", "额外语言："),
        ("ui/None", "None", "无"),

        // The end screens of a session.
        ("ui/Life Ended", "Life Ended", "生命结束"),
        ("ui/Age:", "Age:", "年龄："),
        ("ui/Cause:", "Cause:", "原因："),
        ("ui/OK", "OK", "确定"),
        ("ui/Ending Observation", "Ending Observation", "观察结束"),
        ("ui/{0:number} years{:player's age}", "{0:number} years", "{0:number} 岁"),
        ("ui/Life Score:", "Life Score:", "生命积分："),
        ("ui/Unknown", "Unknown", "未知"),
        ("ui/Nursing hunger", "Nursing hunger", "哺乳期饥饿"),
        ("ui/Starvation", "Starvation", "饿死"),
        ("ui/Old age", "Old age", "寿终正寝"),
        ("ui/Connection lost", "Connection lost", "连接中断"),
        ("ui/Killed by {0:people or object}", "Killed by {0:people or object}", "被{0:people or object}杀死"),
        ("ui/Server Shutdown", "Server Shutdown", "服务器已关闭"),
        ("ui/The Apocalypse", "The Apocalypse", "末日降临"),
        ("ui/No Players", "No Players", "没有玩家"),
        ("ui/Player Died", "Player Died", "玩家已死亡"),
        ("ui/Banishment", "Banishment", "放逐"),
        ("ui/Lifespan Limit", "Lifespan Limit", "寿命上限"),
        ("ui/Could Not Join", "Could Not Join", "无法加入"),
        ("ui/The game could not be joined.", "The game could not be joined.", "无法加入这局游戏。"),
        ("ui/Unsuccessful", "Unsuccessful", "未成功"),
        ("ui/Server Full", "Server Full", "服务器已满"),
        ("ui/Data Backup in Progress{0: new line}Try Again Later", "Data Backup in Progress{0: new line}Try Again Later", "数据备份中{0: new line}请稍后再试"),
        ("ui/Connection timed out", "Connection timed out", "连接超时"),
        ("ui/Socket error: {0:number}", "Socket error: {0:number}", "网络错误：{0:number}"),
        ("ui/Unknown error", "Unknown error", "未知错误"),
        ("ui/Invalid Ticket", "Invalid Ticket", "门票无效"),
        ("ui/Ticket Required", "Ticket Required", "需要门票"),
        ("ui/Version Mismatch", "Version Mismatch", "版本不匹配"),
        ("ui/Invitation Recalled", "Invitation Recalled", "邀请已撤回"),
        ("ui/Internal error", "Internal error", "内部错误"),
        ("ui/You are currently banned", "You are currently banned", "你目前处于封禁状态"),
        ("ui/Too many guest players", "Too many guest players", "访客玩家过多"),
        ("ui/Leave this life?", "Leave this life?", "要离开这一生吗？"),
        ("ui/Yes", "Yes", "是"),
        ("ui/No", "No", "否"),
        ("ui/Cancel", "Cancel", "取消"),
        ("ui/Quit", "Quit", "退出"),
        ("ui/Lobby", "Lobby", "大厅"),

        ("lineage/Nameless", "Nameless", "无名氏"),
        ("lineage/Not related", "Not related", "无亲缘关系"),
        ("lineage/Your {0:relative name}", "Your {0:relative name}", "你的{0:relative name}"),
        ("lineage/Killer's {0:relative name}", "Killer's {0:relative name}", "凶手的{0:relative name}"),
        ("lineage/Player's {0:relative name}", "Player's {0:relative name}", "该玩家的{0:relative name}"),
        ("lineage/Yourself", "Yourself", "你自己"),
        ("lineage/The player{:male}", "The player", "该玩家（他）"),
        ("lineage/The player{:female}", "The player", "该玩家（她）"),
        ("lineage/The killer{:male}", "The killer", "凶手（他）"),
        ("lineage/The killer{:female}", "The killer", "凶手（她）"),
        ("lineage/great grandmother", "great grandmother", "曾祖母"),
        ("lineage/grandmother", "grandmother", "外婆"),
        ("lineage/mother", "mother", "妈妈"),
        ("lineage/uncle", "uncle", "舅舅"),
        ("lineage/aunt", "aunt", "姨妈"),
        ("lineage/twin brother", "twin brother", "双胞胎兄弟"),
        ("lineage/little brother", "little brother", "弟弟"),
        ("lineage/big brother", "big brother", "哥哥"),
        ("lineage/twin sister", "twin sister", "双胞胎姐妹"),
        ("lineage/little sister", "little sister", "妹妹"),
        ("lineage/big sister", "big sister", "姐姐"),
        ("lineage/cousin{:younger male}", "cousin", "表弟"),
        ("lineage/cousin{:older male}", "cousin", "表哥"),
        ("lineage/cousin{:younger female}", "cousin", "表妹"),
        ("lineage/cousin{:older female}", "cousin", "表姐"),
        ("lineage/son", "son", "儿子"),
        ("lineage/daughter", "daughter", "女儿"),
        ("lineage/nephew", "nephew", "外甥"),
        ("lineage/niece", "niece", "外甥女"),
        ("lineage/grandson", "grandson", "外孙"),
        ("lineage/granddaughter", "granddaughter", "外孙女"),
        ("lineage/great grandson", "great grandson", "曾外孙"),
        ("lineage/great granddaughter", "great granddaughter", "曾外孙女"),
        ("lineage/distant relative{:male}", "distant relative", "远亲（男）"),
        ("lineage/distant relative{:female}", "distant relative", "远亲（女）"),
        ("lineage/distant decendant{:male}", "distant descendant", "远房后代（男）"),
        ("lineage/distant decendant{:female}", "distant descendant", "远房后代（女）"),
        ("lineage/ancestor", "ancestor", "祖先"),
    };

    /// <summary>The banned words, written comma-separated as they stand.</summary>
    public static readonly string[] kBannedWords =
    {
        "fuck", "shit", "bitch", "asshole", "傻逼", "他妈的", "操你", "贱人",
    };
}
