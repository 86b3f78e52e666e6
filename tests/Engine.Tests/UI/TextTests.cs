using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextTests
{
    [Theory]
    [InlineData("<color=red>a</color>b", "a|b")]
    [InlineData("x<color=#00FF00>y<color=blue>z</color>w</color>v", "x|y|z|w|v")]
    [InlineData("<b>bold</b> <i>it</i>", "bold it")]
    [InlineData("a<unknown>b", "a<unknown>b")]
    [InlineData("<color=nonsense>a", "<color=nonsense>a")]
    public void ColourTagsSplitIntoRuns(string rich, string runs)
    {
        using var host = new HeadlessHost();
        var parsed = TextLayout.ParseRich(rich, Color.white, true);
        Assert.Equal(runs, string.Join("|", parsed.Select(p => p.text)));
    }

    [Fact]
    public void NavyAndPurpleAreNamedColours()
    {
        using var host = new HeadlessHost();
        var parsed = TextLayout.ParseRich("<color=navy>31 / 110</color><color=purple>251 ms</color>", Color.white, true);
        Assert.Equal(new[] { new Color(0, 0, 0.5f, 1), new Color(0.5f, 0, 0.5f, 1) }, parsed.Select(p => p.color));
    }

    [Fact]
    public void NestedColoursReturnToTheOuterOne()
    {
        using var host = new HeadlessHost();
        var parsed = TextLayout.ParseRich("x<color=#00FF00>y<color=blue>z</color>w</color>v", Color.white, true);
        Assert.Equal(new[] { Color.white, Color.green, Color.blue, Color.green, Color.white }, parsed.Select(p => p.color));
    }

    [Theory]
    // At the reference size the font draws the line as laid out: it fills its rectangle on one line.
    [InlineData(1920, 1080, 1)]
    // Smaller, the font's whole-pixel glyphs draw it wider than at the reference size: it is laid out as drawn
    // there, so it breaks before its last word rather than running past the rectangle's side.
    [InlineData(1024, 768, 2)]
    [InlineData(1280, 720, 2)]
    public void A_text_is_laid_out_as_the_font_draws_it_at_its_scale(int width, int height, int lines)
    {
        using var kit = new UiTestKit(width, height, match: 1);
        Engine.FontMetrics.current = new Testing.WholePixelFontMetrics();
        // 24 characters of 20 units each at size 40: exactly the rectangle's width at the reference size.
        var text = UIFactory.CreateText(kit.root, "Line", "a long line typed at ten", 40, Color.white, ETextAnchor.MiddleCenter);
        text.rectTransform.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(480, 200));
        kit.host.Step();
        Assert.Equal(lines, text.GetLayout().lines.Count);
        var ppu = (float)height / 1080;
        var drawn = text.DrawnBounds(ppu, out _);
        Assert.True(drawn.xMin >= text.rectTransform.rect.xMin - 0.01f && drawn.xMax <= text.rectTransform.rect.xMax + 0.01f, $"{drawn} in {text.rectTransform.rect}");
    }

    [Theory]
    // Widths in units at size 10: Latin 5 each, CJK 10 each.
    [InlineData("hello world foo", 50, new[] { "hello", "world foo" })]
    [InlineData("我们是朋友。好", 50, new[] { "我们是朋", "友。好" })]           // the full stop never starts a line
    [InlineData("今天「天气」很好", 30, new[] { "今天", "「天", "气」很", "好" })] // brackets stay with what they enclose
    [InlineData("abcdefghij", 20, new[] { "abcd", "efgh", "ij" })]               // a word wider than the line breaks anywhere
    [InlineData("a\nb", 1000, new[] { "a", "b" })]
    [InlineData("日本語とEnglish", 60, new[] { "日本語と", "English" })]
    public void WrappingHandlesChineseJapaneseAndLatin(string text, float width, string[] lines)
    {
        using var host = new HeadlessHost();
        var layout = TextLayout.Layout(text, 10, width, Color.white, false);
        Assert.Equal(lines, layout.lines.Select(l => string.Concat(l.runs.Select(r => r.text))));
    }

    [Theory]
    // Lines as "text" and their widths in units at size 10 (5 a blank or a Latin character).
    [InlineData("ab  ", 1000, new[] { "ab  " }, new[] { 20f })]                        // blanks at the end of the text
    [InlineData("  ab  ", 1000, new[] { "  ab  " }, new[] { 30f })]
    [InlineData("   ", 1000, new[] { "   " }, new[] { 15f })]
    [InlineData("ab  \ncd ", 1000, new[] { "ab  ", "cd " }, new[] { 20f, 15f })]     // before a line break and at the end
    [InlineData("hello world  ", 50, new[] { "hello", "world  " }, new[] { 25f, 35f })] // the blank at the wrap goes, the last ones stay
    [InlineData("ab   cd", 20, new[] { "ab", "cd" }, new[] { 10f, 10f })]             // all blanks at a wrap go, on both sides
    public void BlanksAreMeasuredAsWrittenExceptWhereWrappingBreaksTheLine(string text, float width, string[] lines, float[] widths)
    {
        using var host = new HeadlessHost();
        var layout = TextLayout.Layout(text, 10, width, Color.white, false);
        Assert.Equal(lines, layout.lines.Select(l => string.Concat(l.runs.Select(r => r.text))));
        Assert.Equal(widths, layout.lines.Select(l => l.width));
    }

    [Fact]
    public void APaddedTextPrefersTheWidthOfItsPadding()
    {
        using var kit = new UiTestKit();
        var padded = new string(' ', 4) + "ab" + new string(' ', 4);
        var t = UIFactory.CreateText(kit.root, "t", padded, 10);
        t.horizontalOverflow = EHorizontalWrapMode.Overflow;
        Assert.Equal(50, t.preferredWidth);
        Assert.Equal(50, t.GetLayout().width);
    }

    [Theory]
    [InlineData("abcdefgh ij", 10)]      // 16 would fit in three lines, but only by breaking "abcdefgh" as "abcde" "fgh"
    [InlineData("abcdefghijklmnopqrstuvwxyz", 11)]  // no size keeps the word whole: the largest that fits at all
    public void AutoSizeKeepsWordsWholeWhereAnySizeCan(string text, int expected)
    {
        using var kit = new UiTestKit();
        var t = UIFactory.CreateText(kit.root, "t", text, 20);
        t.rectTransform.sizeDelta = new System.Numerics.Vector2(40, 60);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 5;
        t.resizeTextMaxSize = 60;
        Assert.Equal(expected, t.renderedFontSize);
    }

    [Fact]
    public void AutoSizePicksTheLargestSizeThatFits()
    {
        using var kit = new UiTestKit();
        var t = UIFactory.CreateText(kit.root, "t", "abcdefghij", 20);
        t.rectTransform.sizeDelta = new System.Numerics.Vector2(100, 30);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 5;
        t.resizeTextMaxSize = 60;
        Assert.Equal(20, t.renderedFontSize); // 10 narrow characters of 10 units fill 100; a line of 24 fits in 30
        t.text = "ab";
        Assert.Equal(25, t.renderedFontSize); // limited by the height: 25 * 1.2 = 30
        Assert.Equal(10, TextLayout.Layout("ab", 10, float.PositiveInfinity, Color.white, false).width);
        t.resizeTextForBestFit = false;
        Assert.Equal(20, t.preferredWidth);
    }
}
