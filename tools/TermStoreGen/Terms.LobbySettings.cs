/*
 * Supplies six rows of term, English and Chinese text to the shared partial class as plain data.
 */
namespace TermStoreGen;

/// <summary>The lobby's settings panel and its support mail.</summary>
internal static partial class Terms
{
    /// <summary>
    /// The space that ends the support row's term is part of the key.
    /// </summary>
    public static readonly (string term, string en, string zh)[] kLobbySettingsTexts =
    {
        ("ui/Binary Version: {0}", "Binary Version: {0}", "程序版本：{0}"),
        ("ui/Data Version: {0}", "Data Version: {0}", "数据版本：{0}"),
        ("ui/About", "About", "关于"),
        ("ui/Report a problem", "Report a problem", "反馈问题"),
        ("ui/Support e-mail: ", "Support e-mail: ", "客服邮箱："),
        ("ui/Filing Information", "Filing Information", "备案信息"),
    };
}
