using Engine;
using Game.core;

namespace Game.Tests.core;

public sealed class BadWordFilterTests
{
    [Theory]
    [InlineData("zh", "你这个笨蛋！", "你这个**！")]
    [InlineData("Chinese", "傻瓜和白痴", "**和**")]
    [InlineData("zh", "shit 笨蛋", "**** **")] // the global list applies in every language
    [InlineData("en", "You IDIOT, you Moron", "You *****, you *****")]
    [InlineData("en", "笨蛋 stupid", "笨蛋 ******")] // another language's words stay
    [InlineData("zh", "stupid", "stupid")]
    [InlineData("ja", "Bitch idiot", "***** idiot")] // no Japanese list: only the global one
    [InlineData(null, "what the FUCK", "what the ****")]
    [InlineData("en", "", "")]
    public void PackedListsMaskTheFirstLanguagesWordsAndTheGlobalOnes(string? language, string text, string expected)
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        Assert.Equal(expected, BadWordFilter.FilterForLanguage(text, language));
    }

    [Theory]
    [InlineData("abcdef", "*****f")] // "abc" and "cde" overlap: their union
    [InlineData("xaaay", "x***y")] // "aa" twice, sharing the middle
    [InlineData("ABCDE", "*****")]
    [InlineData("a🖕b", "a*b")] // a character outside the basic plane is one star
    [InlineData("𠀀X 𠀀", "** 𠀀")] // a word beginning with one
    [InlineData("Ты ДУРАК", "Ты *****")] // case beyond ASCII
    public void WordsAreMaskedPerCharacterWhereverTheyOverlap(string text, string expected)
    {
        using var lists = new ListFolder(("Test", "abc\ncde\r\naa\n\n  🖕  \n𠀀x\nдурак"));
        using var host = lists.Host();
        Assert.Equal(expected, BadWordFilter.Filter(text, "test"));
    }

    [Fact]
    public void AMissingListHasNoWords()
    {
        using var lists = new ListFolder(("_global", "bad"));
        using var host = lists.Host();
        Assert.Empty(BadWordFilter.Words("Klingon"));
        Assert.Equal("a *** idiot", BadWordFilter.Filter("a bad idiot", "Klingon", BadWordFilter.kGlobalList, ""));
    }

    [Fact]
    public void AListIsReadOncePerRun()
    {
        using var lists = new ListFolder(("_global", "\uFEFFold"));
        using (var host = lists.Host())
        {
            Assert.Equal("*** new", BadWordFilter.Filter("old new", "_global"));
            lists.Write("_global", "new");
            Resources.ClearCache();
            Assert.Equal("*** new", BadWordFilter.Filter("old new", "_global"));
        }
        using (var host = lists.Host()) Assert.Equal("old ***", BadWordFilter.Filter("old new", "_global"));
    }

    /// <summary>An assets folder of its own holding only bad-word lists.</summary>
    private sealed class ListFolder : IDisposable
    {
        private readonly TempFolder m_folder = new("bad-words-");
        private string m_root => m_folder.path;

        public ListFolder(params (string list, string text)[] lists)
        {
            foreach (var (list, text) in lists) Write(list, text);
        }

        public void Write(string list, string text)
        {
            var folder = Path.Combine(m_root, BadWordFilter.kFolder);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, list + ".txt"), text);
        }

        // The host removes the data folder it makes for itself.
        public HeadlessHost Host() => new(assetsPath: m_root);

        public void Dispose() => m_folder.Dispose();
    }
}
