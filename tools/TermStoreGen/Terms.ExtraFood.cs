namespace TermStoreGen;

/// <summary>The Extra Food panel's texts.</summary>
internal static partial class Terms
{
    public static readonly (string term, string en, string zh)[] kExtraFoodTexts =
    {
        ("ui/Extra Food", "Extra Food", "额外食物"),
        ("ui/You can earn extra food which will be used automatically when you are close to dying.",
            "You can earn extra food which will be used automatically when you are close to dying.",
            "你可以赢得额外的食物，它会在你快要饿死时自动被吃掉。"),
        ("ui/Extra food is maxed out for your next game.", "Extra food is maxed out for your next game.", "下一局的额外食物已经满了。"),
        // Slot 0's item is the object set's Wild Onion, and the meal line names it so: the panel promises it by that name.
        ("ui/an onion", "a wild onion", "一根野葱"),
        ("ui/a carrot", "a carrot", "一根胡萝卜"),
        ("ui/a banana", "a banana", "一根香蕉"),
        ("ui/Play a commercial to get {0} for your next game.", "Play a commercial to get {0} for your next game.", "观看一段广告，下一局获得{0}。"),
        ("ui/No Ads Available", "No Ads Available", "暂无广告"),
        ("ui/Watch", "Watch", "观看广告"),
        ("ui/Continue", "Continue", "继续"),
    };
}
