/*
 * Supplies the recipe book's rows to the term store, where Program.Main enciphers both texts of
 * each row under its term. The rows mix fixed labels with sentences that take an object's name,
 * and the name is filled in after the text has been looked up.
 */
namespace TermStoreGen;

/// <summary>The recipe book's texts: titles, slot texts and its buttons.</summary>
internal static partial class Terms
{
    /// <summary>
    /// The Chinese texts keep {0:object name} but set no space around it: with 胡萝卜 for {0}, the
    /// "Use" row gives 使用胡萝卜. The placeholder is part of the term as well, so rewording it in the
    /// term makes a different key.
    /// </summary>
    public static readonly (string term, string en, string zh)[] kBookTexts =
    {
        ("ui/Book", "Book", "图鉴"),
        ("ui/Back", "Back", "返回"),
        ("ui/Use {0:object name}", "Use {0:object name}", "使用{0:object name}"),
        ("ui/Create {0:object name}", "Create {0:object name}", "制作{0:object name}"),
        ("ui/{0:object name} is a natural resource", "{0:object name} is a natural resource", "{0:object name}是天然资源"),
        ("ui/Time", "Time", "时间"),
        ("ui/Bare hand", "Bare hand", "空手"),
        ("ui/Bare ground", "Bare ground", "空地"),
        ("ui/Mouth", "Mouth", "嘴"),
        ("ui/Nothing", "Nothing", "什么都没有"),
        ("ui/(Eventually)", "(Eventually)", "（最终）"),
        ("ui/Hold an object, or tap one in the world, to look it up here.", "Hold an object, or tap one in the world, to look it up here.",
            "拿起一件物品，或点选世界里的物品，就能在这里查到它的配方。"),
        ("ui/No recipe uses {0:object name}.", "No recipe uses {0:object name}.", "没有用到{0:object name}的配方。"),
        ("ui/No recipe makes {0:object name}.", "No recipe makes {0:object name}.", "没有能制作{0:object name}的配方。"),
    };
}
