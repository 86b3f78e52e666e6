/*
 * Adds one table to the partial class Terms, whose other text tables use the same tuple shape. It
 * holds data only: a row pairs a term with its English and Chinese text, two of the nine languages
 * listed in kLanguages. The marks in braces are stored as raw text, and nothing in this class
 * expands them.
 */
namespace TermStoreGen;

/// <summary>The texts of the display's panels: curse vote, settings, companion commands and the player browser.</summary>
internal static partial class Terms
{
    /// <summary>
    /// A numbered mark such as {0:dog's name} stands in all three columns with the same wording,
    /// untranslated even in the Chinese. A mark without a number stands in the term alone:
    /// "ui/Stay{:make your dog stay still}" has the plain text "Stay", so such a term can't be
    /// rebuilt from its English. The two banishment wishes differ only by "male" and "female"
    /// inside the mark, which still makes them two separate terms.
    /// </summary>
    public static readonly (string term, string en, string zh)[] kPanelTexts =
    {
        // The curse vote and the child question, and what the voter says.
        ("ui/Prevent {0: player name} from becoming your mother or child?", "Prevent {0: player name} from becoming your mother or child?", "阻止{0: player name}成为你的母亲或孩子？"),
        ("ui/Vote to banish {0: player name}?", "Vote to banish {0: player name}?", "投票放逐{0: player name}？"),
        ("ui/Hope you get banished, {0:male player's name}!", "Hope you get banished, {0:male player's name}!", "希望你被放逐，{0:male player's name}！"),
        ("ui/Hope you get banished, {0:female player's name}!", "Hope you get banished, {0:female player's name}!", "希望你被放逐，{0:female player's name}！"),

        // The settings panel and its rows.
        ("ui/Settings", "Settings", "设置"),
        ("ui/Frame rate", "Frame rate", "帧率"),
        ("ui/Power saving (30 fps)", "Power saving (30 fps)", "省电（30 帧）"),
        ("ui/View", "View", "视野"),
        ("ui/Near", "Near", "近"),
        ("ui/Medium", "Medium", "中"),
        ("ui/Far", "Far", "远"),
        ("ui/Screen", "Screen", "屏幕"),
        ("ui/Portrait", "Portrait", "竖屏"),
        ("ui/Landscape", "Landscape", "横屏"),
        ("ui/Automatic", "Automatic", "自动"),
        ("ui/Sound", "Sound", "声音"),
        ("ui/Mute", "Mute", "静音"),
        ("ui/End this life", "End this life", "结束这一生"),
        ("ui/Back to lobby", "Back to lobby", "返回大厅"),

        // The companion's commands and what the owner says to it.
        ("ui/Dog{:when a dog hasn't been named, we call it 'Dog'}", "Dog", "狗狗"),
        ("ui/Stay{:make your dog stay still}", "Stay", "待着"),
        ("ui/Follow{:make your dog follow you}", "Follow", "跟着"),
        ("ui/Protect{:make your dog protect you}", "Protect", "保护"),
        ("ui/Hunt rabbit{:make your dog try to catch a rabbit}", "Hunt rabbit", "抓兔子"),
        ("ui/Find treasure{:make your dog search for a buried treasure}", "Find treasure", "寻宝"),
        ("ui/{0:dog's name}, stay!", "{0:dog's name}, stay!", "{0:dog's name}，待着！"),
        ("ui/{0:dog's name}, follow!", "{0:dog's name}, follow!", "{0:dog's name}，跟上！"),
        ("ui/{0:dog's name}, protect me!", "{0:dog's name}, protect me!", "{0:dog's name}，保护我！"),
        ("ui/{0:dog's name}, catch a rabbit!", "{0:dog's name}, catch a rabbit!", "{0:dog's name}，去抓兔子！"),
        ("ui/{0:dog's name}, dig for hidden treasure!", "{0:dog's name}, dig for hidden treasure!", "{0:dog's name}，去挖宝藏！"),

        // The player browser.
        ("ui/Living People", "Living People", "在世的人"),
    };
}
