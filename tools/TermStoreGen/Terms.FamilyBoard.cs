/*
 * Supplies the family board's rows to the term store through Program.Main. The texts are complete
 * as they stand: no row has a placeholder, so they can be shown without arguments.
 */
namespace TermStoreGen;

/// <summary>The family board: its buttons, dialogs, placeholder and messages.</summary>
internal static partial class Terms
{
    /// <summary>
    /// The English text repeats the term after "ui/", punctuation included. Correcting only the
    /// English text keeps the key; changing the term as well means that whoever looks it up must
    /// use the new one.
    /// </summary>
    public static readonly (string term, string en, string zh)[] kFamilyBoardTexts =
    {
        ("ui/Reply", "Reply", "回复"),
        ("ui/Like", "Like", "赞"),
        ("ui/Flag", "Flag", "举报"),
        ("ui/Delete", "Delete", "删除"),
        ("ui/Your post was flagged by the community.", "Your post was flagged by the community.", "你的帖子被社区举报了。"),
        ("ui/This post was flagged by the community and is temporarily hidden.", "This post was flagged by the community and is temporarily hidden.", "此帖子被社区举报，暂时隐藏。"),
        ("ui/Flag the post as inappropriate?", "Flag the post as inappropriate?", "举报这个帖子不当吗？"),
        ("ui/Delete your post?", "Delete your post?", "删除你的帖子吗？"),
        ("ui/Something went wrong. Please try again.", "Something went wrong. Please try again.", "出了点问题，请再试一次。"),
        ("ui/Create a post to begin the chronicle!", "Create a post to begin the chronicle!", "发一个帖子，开始书写家族编年史吧！"),
    };
}
