/*
 * Checks the language services: placeholder formatting, names from the server, family relations,
 * interface texts, censoring and the breaking of Chinese and Japanese lines. Tests that need
 * packed texts or settings first create a headless host over an assets folder, then set
 * firstLanguage on the global settings, and the static CultureManager calls follow that setting.
 * The pure text functions run without a host.
 */
using System.Text;
using Dirazadaz.UI.Utility;
using Engine;
using Game.core;

namespace Game.Tests.core;

public sealed class CultureManagerTests
{
    /// <summary>
    /// Encodes a name part as the tests feed it to ConvertNameFromServer: Base64 over UTF-8 bytes.
    /// </summary>
    private static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    /// <summary>
    /// The number alone picks the argument, and text after the colon is ignored. A number without
    /// an argument becomes empty, doubled braces become single ones, and an unclosed brace stays as
    /// written.
    /// </summary>
    [Theory]
    [InlineData("Killed by {0:people or object}", new[] { "a bear" }, "Killed by a bear")]
    [InlineData("{1} and {0:relative name}", new[] { "x", "y" }, "y and x")]
    [InlineData("{{0}} is {0}", new[] { "kept" }, "{0} is kept")]
    [InlineData("missing {1}", new[] { "a" }, "missing ")]
    [InlineData("no close {0", new[] { "a" }, "no close {0")]
    [InlineData(null, new string[0], "")]
    public void FormatFillsNumberedPlaceholders(string? format, string[] args, string expected)
        => Assert.Equal(expected, CultureManager.Format(format, args));

    [Fact]
    public void NamesAreDecodedAndOrderedByLanguage()
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        string family = "Stone", given = "Ann";
        // The given name comes first in the input. Here "-" keeps the "Ann" passed in and "*"
        // clears "Stone"; the separating space stays in the result even with an empty family name.
        Assert.Equal("Ann ", CultureManager.ConvertNameFromServer("- *", "en", ref family, ref given));
        Assert.Equal(("Ann", ""), (given, family));

        family = "old"; given = "";
        // A single part is the given name and the old family name is cleared. Chinese puts the
        // family name first, so the space now leads.
        Assert.Equal(" 小明", CultureManager.ConvertNameFromServer(B64("小明"), "zh", ref family, ref given));
        Assert.Equal(("小明", ""), (given, family));

        Assert.Equal("Eve Moss", CultureManager.ConvertNameFromServer(B64("Eve") + " " + B64("Moss"), "en"));
        // The same input as the line above, but Korean order puts the family name in front.
        Assert.Equal("Moss Eve", CultureManager.ConvertNameFromServer(B64("Eve") + " " + B64("Moss"), "ko"));
        // The tilde is not a Base64 character, so the part cannot be decoded and is shown as it
        // came.
        Assert.Equal("not~base64 ", CultureManager.ConvertNameFromServer("not~base64", "fr"));
        Assert.Equal("Nameless", CultureManager.ConvertNameFromServer("", "en"));
        GlobalSettingsManager.instance.firstLanguage = "zh";
        Assert.Equal("无名氏", CultureManager.ConvertNameFromServer(null, "zh"));
    }

    /// <summary>
    /// Each row holds own line and age, the other's line and age, whether the other is male, and
    /// the expected text. A line starts with the person's own id and goes up through the mothers:
    /// 5, 2, 1 against 2, 1 finds the mother, and 5, 3, 2, 1 against 9, 4, 2, 1 meets at 2, two
    /// steps up on both sides, which makes a cousin. Siblings 0.05 apart in age count as twins,
    /// while an empty own line gives an empty text.
    /// </summary>
    public static TheoryData<int[], float, int[], float, bool, string> Lineages => new()
    {
        { new[] { 5, 2, 1 }, 20.05f, new[] { 7, 2, 1 }, 20.0f, true, "Your twin brother" },
        { new[] { 5, 2, 1 }, 20f, new[] { 7, 2, 1 }, 30f, false, "Your big sister" },
        { new[] { 5, 2, 1 }, 20f, new[] { 7, 2, 1 }, 10f, false, "Your little sister" },
        { new[] { 5, 2, 1 }, 20f, new[] { 2, 1 }, 40f, false, "Your mother" },
        { new[] { 5, 2, 1 }, 20f, new[] { 9, 8 }, 40f, false, "Not related" },
        { new int[0], 20f, new[] { 2, 1 }, 40f, false, "" },
        { new[] { 5, 2, 1 }, 20f, new[] { 5, 2, 1 }, 20f, true, "Yourself" },
        { new[] { 5, 3, 2, 1 }, 20f, new[] { 9, 4, 2, 1 }, 25f, true, "Your cousin" },
    };

    [Theory]
    [MemberData(nameof(Lineages))]
    public void RelationNamesFromLineages(int[] self, float selfAge, int[] other, float otherAge, bool male, string expected)
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        Assert.Equal(expected, CultureManager.GetRelationName(ELineageRole.Self, self, selfAge, other, otherAge, male));
    }

    /// <summary>
    /// The numbers are steps up from the named role to the shared ancestor and steps down from
    /// there to the other person. Up 2 and down 1 is an uncle, up 0 and down 2 a grandchild, and 0
    /// with 0 the role itself. Longer paths fall back to distant wording, and a role value of 9
    /// gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(ELineageRole.Self, 0, 2, true, "Your grandson")]
    [InlineData(ELineageRole.Killer, 0, 2, false, "Killer's granddaughter")]
    [InlineData(ELineageRole.Other, 2, 1, true, "Player's uncle")]
    [InlineData(ELineageRole.Self, 3, 1, false, "Your distant relative")]
    [InlineData(ELineageRole.Self, 5, 0, false, "Your ancestor")]
    [InlineData(ELineageRole.Self, 0, 4, true, "Your distant descendant")]
    [InlineData(ELineageRole.Other, 0, 0, false, "The player")]
    [InlineData(ELineageRole.Killer, 0, 0, true, "The killer")]
    [InlineData((ELineageRole)9, 1, 0, true, "")]
    public void RelationNamesFromGenerations(ELineageRole role, int up, int down, bool male, string expected)
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        Assert.Equal(expected, CultureManager.GetRelationName(role, up, 20f, down, 10f, male));
    }

    [Fact]
    public void ImpossibleRelationsAndTranslatedTexts()
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        // The line runs through mothers only: below a man there is no relation.
        Assert.Equal(EFamilyRelation.Impossible, CultureManager.AddDecendant(EFamilyRelation.Son, false));
        // A relation value of 40 also ends as Impossible instead of throwing.
        Assert.Equal(EFamilyRelation.Impossible, CultureManager.AddDecendant((EFamilyRelation)40, false));
        Assert.Equal("", CultureManager.ToString(ELineageRole.Self, EFamilyRelation.Impossible, 1, 1, true));

        GlobalSettingsManager.instance.firstLanguage = "zh";
        // Chinese has different words for older and younger cousins, so the ages 20 and 30 decide
        // this text.
        Assert.Equal("你的表哥", CultureManager.GetRelationName(ELineageRole.Self, 2, 20f, 2, 30f, true));
        Assert.Equal("凶手的外孙", CultureManager.GetRelationName(ELineageRole.Killer, 0, 20f, 2, 1f, true));
        Assert.Equal("无", CultureManager.Tr.ui("None"));
        // An explicit language wins over the current one, which is still Chinese here.
        Assert.Equal("None", CultureManager.Tr.ui("None", "en"));
        Assert.Equal("无", CultureManager.Tr.ui("None", "Chinese"));
        Assert.Equal("无", CultureManager.Tr.ui("None", "it")); // unknown override: current language
        // A running private server's Stop is not the word of a window's Close.
        Assert.Equal(("停止", "关闭"), (CultureManager.Tr.ui("Stop"), CultureManager.Tr.ui("Close")));
        // A term the table lacks shows its English text, without translators' notes.
        Assert.Equal("Drop it", CultureManager.Tr.ui("Drop it{:verb}"));
        GlobalSettingsManager.instance.firstLanguage = "de"; // no German texts: English
        Assert.Equal("Main Language:", CultureManager.Tr.ui("Main Language:"));
    }

    /// <summary>
    /// A lookup is recorded when the current language has no text for it, under the full term with
    /// its translators' note.
    /// </summary>
    [Fact]
    public void EachLookupTheLanguageLacksIsRecordedForTheRunOnly()
    {
        using (new HeadlessHost(assetsPath: CoreTestSupport.appAssets))
        {
            GlobalSettingsManager.instance.firstLanguage = "zh";
            CultureManager.Tr.ui("None");
            // This names English explicitly and finds its text, so it adds nothing to the record.
            CultureManager.Tr.ui("None", "en");
            CultureManager.Tr.ui("Drop it{:verb}");
            // The repeat checks that a term is recorded once per language, not once per call.
            CultureManager.Tr.ui("Drop it{:verb}");
            GlobalSettingsManager.instance.firstLanguage = "de";   // no German texts: English shows
            CultureManager.Tr.ui("Main Language:");
            // Sorting makes the comparison independent of the order in which the record lists its
            // entries.
            Assert.Equal(new[] { ("ui/Drop it{:verb}", "zh"), ("ui/Main Language:", "de") }, LocalizationTable.missingLookups.Order());
        }
        // A new host starts with an empty record, so misses do not carry over between runs.
        using (new HeadlessHost(assetsPath: CoreTestSupport.appAssets)) Assert.Empty(LocalizationTable.missingLookups);
    }

    /// <summary>
    /// Codes match regardless of case. A name that is not a known code comes back in lower case, as
    /// "Français" does.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("zh", "chinese")]
    [InlineData("EN", "english")]
    [InlineData("xx", "xx")]
    [InlineData("Français", "français")]
    public void FullLanguageNames(string input, string expected)
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        Assert.Equal(expected, CultureManager.GetFullLanguageName(input));
    }

    [Fact]
    public void BannedWordsAreCensoredInListOrder()
    {
        using var folder = new TempFolder("core-tests-");
        var assets = folder.Combine("assets");
        Directory.CreateDirectory(assets);
        using var host = new HeadlessHost(assetsPath: assets);
        // Without a list file the words are null, and both operations must still work: nothing is
        // found and the text comes back unchanged.
        Assert.Null(CultureManager.instance.bannedWords);
        Assert.False(CultureManager.containsBannedWord("abab"));
        Assert.Equal("abab", CultureManager.censorBannedWord("abab"));

        // The empty entry between the commas is dropped, but the space in " c" is kept as part of
        // the word. A whole word becomes one star, so "abab" gives two.
        File.WriteAllText(Path.Combine(assets, "cwf.txt"), "ab,,b, c");
        Resources.ClearCache();
        // The operations are static and take up the list as soon as it is there.
        Assert.Equal("**", CultureManager.censorBannedWord("abab"));
        Assert.Equal(new[] { "ab", "b", " c" }, CultureManager.instance.bannedWords);
        // "b" and " c" each turn into one star, the space going with the second, so four
        // characters become three.
        Assert.Equal("*x*", CultureManager.censorBannedWord("bx c"));
        Assert.True(CultureManager.containsBannedWord("xbx"));
        // The slice is "AB", which the listed "ab" does not match: this check is case-sensitive.
        // Cutting off " c" matters, since that is itself a listed word.
        Assert.False(CultureManager.containsBannedWord("AB c"[..2]));
    }

    [Fact]
    public void PackedBannedWordsLoad()
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        Assert.NotEmpty(CultureManager.instance.bannedWords!);
        // The two-character word becomes a single star, unlike a mask with one star per character.
        Assert.Equal("你是*", CultureManager.censorBannedWord("你是傻逼"));
    }

    [Fact]
    public void LanguageVariedTextPicksFirstLanguageThenEnglishThenTableOrder()
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        GlobalSettingsManager.instance.firstLanguage = "de";
        var t = new LanguageVariedText { fr = "Bonjour", ja = "こんにちは" };
        // Neither German nor English is set yet, so the first filled language in table order is
        // taken, and French stands before Japanese.
        Assert.Equal("fr", t.language);
        Assert.Equal("Bonjour", t.text);
        t.en = "Hello";
        Assert.Equal("Hello", t.text);
        t.de = "";
        // An empty text counts as absent, so setting "" does not hide the English fallback.
        Assert.False(t.Contains("de"));
        t.de = "Hallo";
        Assert.Equal("Hallo", t.text);
        Assert.Null(t.Get("it"));
        Assert.Null(t.Get(""));
        Assert.Null(new LanguageVariedText().text);
    }

    /// <summary>
    /// Text is split into nearly equal lines rather than filled up to the limit: 20 characters over
    /// 3 lines become 7, 7 and 6. With a limit of 8, six characters stay whole while seven already
    /// split into 4 and 3.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六", 8, 3, "一二三四五六")]
    [InlineData("一二三四五六七八九十一二三四五六七八九十", 8, 3, "一二三四五六七 八九十一二三四 五六七八九十")]
    [InlineData("一二三四五六七", 8, 3, "一二三四 五六七")]
    [InlineData("abcdefghij", 100, 1, "abcdefghij")]
    public void ChineseAndJapaneseLineBreaking(string input, int perLine, int lines, string expected)
        => Assert.Equal(expected, CultureManager.CJLangReformat(input, perLine, lines, " "));

    /// <summary>
    /// Kana and Hangul alone do not count, only ideographs do. The two escaped cases lie beyond the
    /// basic plane, so surrogate pairs must be read as one code point: U+20001 is inside Extension
    /// B and U+2A6E0 just past its end at U+2A6DF.
    /// </summary>
    [Theory]
    [InlineData("ひらがなカタカナ", false)]
    [InlineData("かな漢字", true)]
    [InlineData("한국어", false)]
    [InlineData("plain", false)]
    [InlineData("\U00020001", true)]
    [InlineData("\U0002A6E0", false)]
    [InlineData("", false)]
    public void CjkDetection(string text, bool expected) => Assert.Equal(expected, text.ContainsCJKCharacter());
}
