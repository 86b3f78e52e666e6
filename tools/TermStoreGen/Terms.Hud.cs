/*
 * Supplies two tables to the term store: full rows for the display and the notices, and bare name
 * pairs for the authored objects. Program.Main takes the first as they are and turns each pair
 * into a row by putting "objects/" before the English name. An object's English name is thus both
 * its key and its text, so renaming it moves the entry to a new term, while a display row can
 * change its English text and keep its term. The names can then fill placeholders such as {0:food
 * name} in the display's sentences.
 */
namespace TermStoreGen;

/// <summary>The head-up display's texts, the server notices' sentences and the authored objects' names.</summary>
internal static partial class Terms
{
    /// <summary>
    /// Sentences and the words put into them have to fit in both languages. The direction rows show
    /// this: with "east" for {0}, the teleport notice reads "You have been teleported away to the
    /// east.", and with 东 it reads 你被传送到了东边。 The Chinese sentence brings its own 边, so adding 边 to
    /// the direction word would double it. Naming has one row for each case, son, boy, daughter,
    /// girl and pet, as the Chinese wording changes with the person, not just one noun in a shared
    /// pattern. Placeholder numbers must agree between the two texts of a row.
    /// </summary>
    public static readonly (string term, string en, string zh)[] kHudTexts =
    {
        // The display's own labels.
        ("ui/Speak", "Speak", "说话"),
        ("ui/Name", "Name", "起名"),
        ("ui/Eat", "Eat", "吃"),
        ("ui/Curse", "Curse", "诅咒"),
        ("ui/Report", "Report", "举报"),
        ("ui/Moves", "Moves", "动作"),
        ("ui/Pet", "Pet", "宠物"),
        ("ui/Players", "Players", "玩家"),
        ("ui/Pick", "Pick", "选人"),
        ("ui/Waiting for the world...", "Waiting for the world...", "正在等待世界……"),

        // Own state, speech and names.
        ("ui/Starting Observation...", "Starting Observation...", "正在开始观察……"),
        ("ui/Breast Milk", "Breast Milk", "母乳"),
        // The hunger slip's words, one for each of its looks.
        ("ui/Hungry", "Hungry", "饿了"),
        ("ui/Starving!", "Starving!", "快饿死了"),
        ("ui/Full", "Full", "吃饱了"),
        ("ui/Ate {0:food name}, +{1:number} food.", "Ate {0:food name}, +{1:number} food.", "吃了{0:food name}，食物 +{1:number}。"),
        ("ui/Up to {0:number} characters this time", "Up to {0:number} characters this time", "这次最多 {0:number} 个字"),
        ("ui/Enter your family name", "Enter your family name", "输入你的姓氏"),
        ("ui/Enter your given name", "Enter your given name", "输入你的名字"),
        ("ui/Name your son", "Name your son", "给你的儿子起名"),
        ("ui/Name this boy", "Name this boy", "给这个男孩起名"),
        ("ui/Name your daughter", "Name your daughter", "给你的女儿起名"),
        ("ui/Name this girl", "Name this girl", "给这个女孩起名"),
        ("ui/Name your pet", "Name your pet", "给你的宠物起名"),
        ("ui/Censored Word Detected", "Censored Word Detected", "检测到敏感词"),
        ("ui/Please use a different name", "Please use a different name", "请换一个名字"),
        ("ui/You are {0:player's name}", "You are {0:player's name}", "你叫{0:player's name}"),
        ("ui/You are {0:pet's name}!", "You are {0:pet's name}!", "你叫{0:pet's name}！"),
        ("ui/I am {0:player's name}", "I am {0:player's name}", "我是{0:player's name}"),

        // Picks and the top line.
        ("ui/{0} years old", "{0} years old", "{0}岁"),
        ("ui/ID", "ID", "ID"),
        ("ui/{0:some people} with {1:wound description}", "{0:some people} with {1:wound description}", "{0:some people}，带着{1:wound description}"),
        ("ui/Loyal {0:name of a dog breed}", "Loyal {0:name of a dog breed}", "忠诚的{0:name of a dog breed}"),
        ("ui/energy", "energy", "体力"),
        ("ui/Tap on screen to select a different player", "Tap on screen to select a different player", "点击屏幕选择另一位玩家"),
        ("ui/No other player nearby", "No other player nearby", "附近没有其他玩家"),

        // The display's notices.
        ("ui/This server will shut down for system maintenance. No new players may join.",
            "This server will shut down for system maintenance. No new players may join.", "本服务器将停机维护，新玩家无法加入。"),
        ("ui/This server will shut down for system maintenance in about {0} minutes. No new players may join.",
            "This server will shut down for system maintenance in about {0} minutes. No new players may join.", "本服务器将在约 {0} 分钟后停机维护，新玩家无法加入。"),
        ("ui/All premium players have left and the server will shut down in about {0} minutes.",
            "All premium players have left and the server will shut down in about {0} minutes.", "所有高级玩家都已离开，服务器将在约 {0} 分钟后关闭。"),
        ("ui/Server shutdown aborted, at least one premium user has returned to the server.",
            "Server shutdown aborted, at least one premium user has returned to the server.", "服务器关闭已取消，至少有一位高级玩家回到了服务器。"),

        // The server's notice classes.
        ("ui/The player is already banished", "The player is already banished", "该玩家已被放逐"),
        ("ui/This player will not become your mother or child for {0:duration} days.",
            "This player will not become your mother or child for {0:duration} days.", "该玩家在 {0:duration} 天内不会成为你的母亲或孩子。"),
        ("ui/You have already registered a vote.", "You have already registered a vote.", "你已经投过票了。"),
        ("ui/The player is prevented from coming to this area.", "The player is prevented from coming to this area.", "该玩家被禁止进入这一区域。"),
        ("ui/The player has been banished to Donkey Town for their crimes.",
            "The player has been banished to Donkey Town for their crimes.", "该玩家因其罪行被放逐到了驴镇。"),
        ("ui/More votes are required, to result in banishment.", "More votes are required, to result in banishment.", "还需要更多票数才能放逐。"),
        ("ui/Your vote has been registered.", "Your vote has been registered.", "你的投票已记录。"),
        ("ui/An observer has voted to banish you", "An observer has voted to banish you", "一位观察者投票放逐你"),
        ("ui/You have voted to banish the player", "You have voted to banish the player", "你已投票放逐该玩家"),
        ("ui/Other players have banished you from the area.", "Other players have banished you from the area.", "其他玩家把你从这一区域放逐了。"),
        ("ui/You have been teleported away to the {0:direction}.", "You have been teleported away to the {0:direction}.", "你被传送到了{0:direction}边。"),
        ("ui/east", "east", "东"),
        ("ui/west", "west", "西"),
        ("ui/north", "north", "北"),
        ("ui/south", "south", "南"),
        ("ui/No vote was registered.", "No vote was registered.", "没有记录投票。"),
        ("ui/You tried to banish yourself.", "You tried to banish yourself.", "你试图放逐你自己。"),
        ("ui/You have already voted to banish the same player once within the latest {0:number of hours} hours.",
            "You have already voted to banish the same player once within the latest {0:number of hours} hours.", "你在最近 {0:number of hours} 小时内已经投票放逐过同一位玩家。"),
        ("ui/You have been banished by the other players.", "You have been banished by the other players.", "你已被其他玩家放逐。"),
        ("ui/You need to play for {0:num_hours} hours and {1:num_minutes} minutes before you can go back.",
            "You need to play for {0:num_hours} hours and {1:num_minutes} minutes before you can go back.", "你还需要玩 {0:num_hours} 小时 {1:num_minutes} 分钟才能回去。"),
        ("ui/Other players have banished you from your Rebirth location.",
            "Other players have banished you from your Rebirth location.", "其他玩家把你从重生地点放逐了。"),
        ("ui/Either pick a new location or wait until your banishment wears off.",
            "Either pick a new location or wait until your banishment wears off.", "请选择新的地点，或等待放逐结束。"),
        ("ui/Rebirth isn't active for you. You have been born normally instead.",
            "Rebirth isn't active for you. You have been born normally instead.", "你的重生未生效，你已正常出生。"),
    };

    /// <summary>Every authored object's name (its description without the comment after "#").</summary>
    public static readonly (string en, string zh)[] kObjectNames =
    {
        ("Backpack", "背包"), ("Banana", "香蕉"), ("Banana Tree", "香蕉树"), ("Barrel Cactus", "桶形仙人掌"),
        ("Basket", "篮子"), ("Basket of Soil", "一篮土"), ("Beagle", "比格犬"), ("Beagle Puppy", "比格幼犬"),
        ("Bell Monument", "钟塔纪念碑"), ("Berry Pie", "浆果派"), ("Big Hard Rock", "大硬石"), ("Bowl of Water", "一碗水"),
        ("Burdock", "牛蒡"), ("Burdock Root", "牛蒡根"), ("Cactus Fruit", "仙人掌果"), ("Carrot", "胡萝卜"),
        ("Carrot Row", "一行胡萝卜"), ("Carrot Seed Head", "胡萝卜种穗"), ("Clay Bowl", "陶碗"), ("Deep Tilled Row", "深耕田垄"),
        ("Ditch", "沟渠"), ("Ditch Bed", "沟底"), ("Domestic Sheep", "家羊"), ("Dry Planted Carrots", "干地胡萝卜苗"),
        ("Dug Burdock", "挖出的牛蒡"), ("Dug Wild Carrot", "挖出的野胡萝卜"), ("Fertile Soil Pile", "肥土堆"),
        ("Fruiting Barrel Cactus", "结果的桶形仙人掌"), ("Gooseberry", "醋栗"), ("Gooseberry Bush", "醋栗丛"), ("Grave", "坟墓"),
        ("Hand Cart", "手推车"), ("Harvested Tule", "收割的香蒲"), ("Home Stone", "家园石"), ("Leather Shoe", "皮鞋"),
        ("Man", "男人"), ("Marker Stone", "标记石"), ("Packed Earth", "夯土地"), ("Painted Post", "彩绘柱"),
        ("Pine Tree", "松树"), ("Plank Bridge", "木板桥"), ("Poodle", "贵宾犬"), ("Poodle Puppy", "贵宾幼犬"),
        ("Reed Arbour", "芦苇凉亭"), ("Reed Bundle", "一捆芦苇"), ("Reed Skirt", "芦苇裙"), ("Rope Belt", "绳腰带"),
        ("Round Stone", "圆石"), ("Sealskin Coat", "海豹皮大衣"), ("Seeding Wild Carrot", "结籽的野胡萝卜"), ("Sharp Stone", "尖石"),
        ("Snowball Splat", "雪球印"), ("Stone Road", "石路"), ("Stone Wall", "石墙"), ("Storage Box", "储物箱"),
        ("Straw", "稻草"), ("Straw Hat", "草帽"), ("Tool Rack", "工具架"), ("Tule Reeds", "香蒲"),
        ("Tule Stumps", "香蒲残茬"), ("Tule Stumps with Basket", "放着篮子的香蒲残茬"), ("Wet Planted Carrots", "湿地胡萝卜苗"),
        ("Wild Carrot", "野胡萝卜"), ("Wild Carrot Plant", "野胡萝卜株"), ("Wild Onion", "野葱"), ("Wild Onion Plant", "野葱株"),
        ("Woman", "女人"),
    };
}
