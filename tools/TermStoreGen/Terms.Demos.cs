/*
 * Supplies the gesture demos' rows to the term store through Program.Main. The titles have terms
 * under "tutorial/" and the button has one under "ui/", so the two groups cannot collide even
 * where their words match.
 */
namespace TermStoreGen;

/// <summary>The gesture demos' texts: the sequence's title, the eight demos' titles and the overlay's buttons.</summary>
internal static partial class Terms
{
    /// <summary>
    /// Program.Main takes the prefix as it stands here and adds none, so a new row needs its full
    /// term. A title written under "ui/" would be stored as a different entry.
    /// </summary>
    public static readonly (string term, string en, string zh)[] kDemoTexts =
    {
        ("tutorial/Control Gestures", "Control Gestures", "操作手势"),
        ("tutorial/Picking up items", "Picking up items", "拾取物品"),
        ("tutorial/Dropping items", "Dropping items", "放下物品"),
        ("tutorial/Eating", "Eating", "进食"),
        ("tutorial/Crafting things", "Crafting things", "制作物品"),
        ("tutorial/Using tools", "Using tools", "使用工具"),
        ("tutorial/Using a basket", "Using a basket", "使用篮子"),
        ("tutorial/Using clothes", "Using clothes", "穿脱衣服"),
        ("tutorial/Using a backpack", "Using a backpack", "使用背包"),
        ("ui/Next", "Next", "下一个"),
    };
}
