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

        // The start-up road and its panels.
        ("ui/Start Game", "Start Game", "开始游戏"),
        ("ui/YOU ARE HOPE", "YOU ARE HOPE", "你就是希望"),
        ("ui/Notices", "Notices", "公告"),
        ("ui/Close", "Close", "关闭"),
        ("ui/I have read and agree to the User Agreement and Privacy Policy", "I have read and agree to the User Agreement and Privacy Policy", "我已阅读并同意用户协议和隐私政策"),
        ("ui/Privacy Policy", "Privacy Policy", "隐私政策"),
        ("ui/User Agreement", "User Agreement", "用户协议"),
        ("ui/Suitable for players aged 12 and over.", "Suitable for players aged 12 and over.", "本游戏适合12岁以上的玩家。"),
        ("ui/Maintenance", "Maintenance", "维护公告"),
        ("ui/Connecting to server...", "Connecting to server...", "正在连接服务器……"),
        ("ui/Cannot connect to server", "Cannot connect to server", "无法连接服务器"),
        ("ui/This may happen when network communication is interrupted or our server is under maintainance.{0:newline}Please try again later.", "This may happen when network communication is interrupted or our server is under maintainance.{0:newline}Please try again later.", "网络通信中断或服务器维护时可能出现这种情况。{0:newline}请稍后再试。"),
        ("ui/Retry", "Retry", "重试"),
        ("ui/Cannot sign in", "Cannot sign in", "无法登录"),
        ("ui/Error code: {0:number}", "Error code: {0:number}", "错误代码：{0:number}"),
        ("ui/I understand", "I understand", "我知道了"),
        ("ui/A small survival game made by its own team.{0:new line}Every picture, sound and text of it is authored here.", "A small survival game made by its own team.{0:new line}Every picture, sound and text of it is authored here.", "一款由自己的团队制作的小型生存游戏。{0:new line}其中的每一张图、每一段声音和每一句文字都是自己创作的。"),
        ("ui/An update is available", "An update is available", "有可用的更新"),
        ("ui/Please update your game to the latest version", "Please update your game to the latest version", "请将游戏更新到最新版本"),
    };

    /// <summary>The banned words, written comma-separated as they stand.</summary>
    public static readonly string[] kBannedWords =
    {
        "fuck", "shit", "bitch", "asshole", "傻逼", "他妈的", "操你", "贱人",
    };
}
