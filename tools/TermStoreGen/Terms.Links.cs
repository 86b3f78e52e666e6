namespace TermStoreGen;

/// <summary>The message box that shows a link's address where the system cannot open it.</summary>
internal static partial class Terms
{
    public static readonly (string term, string en, string zh)[] kLinkTexts =
    {
        ("ui/Cannot open the link", "Cannot open the link", "无法打开链接"),
        ("ui/Open this address in a browser:{0:newline}{1:address}", "Open this address in a browser:{0:newline}{1:address}", "请在浏览器中打开这个地址：{0:newline}{1:address}"),
        ("ui/Write to this address by mail:{0:newline}{1:address}", "Write to this address by mail:{0:newline}{1:address}", "请发邮件到这个地址：{0:newline}{1:address}"),
        ("ui/Open this page in the game box app:{0:newline}{1:page}", "Open this page in the game box app:{0:newline}{1:page}", "请在游戏盒应用中打开这个页面：{0:newline}{1:page}"),
    };
}
