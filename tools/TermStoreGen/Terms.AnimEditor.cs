/*
 * Supplies the animation editor's rows to the term store. Program.Main joins them with the other
 * tables of this partial class and enciphers the English and Chinese text of each row under its
 * term. Terms share one key space across the tables, so a term repeated in a later table would
 * replace the row here.
 */
namespace TermStoreGen;

/// <summary>The animation editor: its buttons, track rows and file list.</summary>
internal static partial class Terms
{
    /// <summary>
    /// Each term is "ui/" followed by the exact English text, spaces included: "ui/, " ends in a
    /// space, while its Chinese text "、" needs none. Placeholders are matched by number, so the
    /// Chinese rows can drop the words after the colon and write {0} for {0:tracks}.
    /// </summary>
    public static readonly (string term, string en, string zh)[] kAnimEditorTexts =
    {
        ("ui/Return", "Return", "返回"),
        ("ui/Files", "Files", "文件"),
        ("ui/Jump", "Jump", "跳跃"),
        ("ui/Stand", "Stand", "站立"),
        ("ui/Save", "Save", "保存"),
        ("ui/Snap", "Snap", "快照"),
        ("ui/Snapshot mode", "Snapshot mode", "快照模式"),
        ("ui/Record mode", "Record mode", "录制模式"),
        ("ui/Trim<", "Trim<", "剪前"),
        ("ui/>Trim", ">Trim", "剪后"),
        ("ui/Lock", "Lock", "锁定"),
        ("ui/Loop", "Loop", "循环"),
        ("ui/locked", "locked", "已锁定"),
        ("ui/Head", "Head", "头"),
        ("ui/Body", "Body", "身体"),
        ("ui/Limb", "Limb", "四肢"),
        ("ui/Facing", "Facing", "朝向"),
        ("ui/Speech", "Speech", "说话"),
        ("ui/Back arm", "Back arm", "后臂"),
        ("ui/Front arm", "Front arm", "前臂"),
        ("ui/Back leg", "Back leg", "后腿"),
        ("ui/Front leg", "Front leg", "前腿"),
        ("ui/This will delete the file!", "This will delete the file!", "这将删除该文件！"),
        ("ui/Not recorded, it would run into a later section: {0:tracks and seconds}", "Not recorded, it would run into a later section: {0:tracks and seconds}", "没有记录，会与后面的片段重叠：{0}"),
        ("ui/{0:tracks} {1:seconds} s", "{0:tracks} {1:seconds} s", "{0} {1} 秒"),
        ("ui/, ", ", ", "、"),
        ("ui/; ", "; ", "；"),
    };
}
