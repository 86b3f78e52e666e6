/*
 * Checks that TextLayout.Escape makes arbitrary text come through the rich text parser unchanged.
 * The same samples run through two tests: one parses and lays out the escaped text alone, the
 * other puts it inside real markup. A last test covers input that needs no escaping.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Escaped text in a rich text: read as plain characters, measured and drawn as written, inside markup that still works.</summary>
public sealed class TextEscapeTests
{
    /// <summary>
    /// Besides whole tags, the samples hold lone and unclosed less-than signs, which could
    /// otherwise swallow markup that follows them.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "<color=red> - B1</color>",
        "<link=https://a.example/x>here</link>",
        "<b>bold</b> <i>it</i> <size=40>big</size>",
        "a < b > c",
        "<lt>",
        "<<lt>>",
        "<",
        "<color=red",
        "名字<color=#FF0000>红</color>色",
        "plain",
        "",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void EscapedTextReadsDrawsAndMeasuresAsItsOwnCharacters(string text)
    {
        using var host = new HeadlessHost();
        var escaped = TextLayout.Escape(text);
        var parsed = TextLayout.ParseRichLinks(escaped, Color.white, true);
        Assert.Equal(text, string.Concat(parsed.Select(p => p.text)));
        // Every piece must keep the default colour and carry no link, which shows that no tag in
        // the sample took effect.
        Assert.All(parsed, p => Assert.Equal((Color.white, (string?)null), (p.color, p.link)));

        // An infinite width rules out wrapping, so the escaped text read as rich and the raw text
        // read as plain can be compared directly.
        var rich = TextLayout.Layout(escaped, 10, float.PositiveInfinity, Color.white, true);
        var plain = TextLayout.Layout(text, 10, float.PositiveInfinity, Color.white, false);
        Assert.Equal(plain.width, rich.width);
        Assert.Equal(Drawn(plain), Drawn(rich));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void MarkupAroundEscapedTextKeepsItsColourAndLink(string text)
    {
        using var host = new HeadlessHost();
        var parsed = TextLayout.ParseRichLinks("<color=red>B2</color> <link=who>" + TextLayout.Escape(text) + "</link>!", Color.white, true);
        Assert.Equal("B2 " + text + "!", string.Concat(parsed.Select(p => p.text)));
        Assert.Equal(("B2", Color.red), (parsed[0].text, parsed[0].color));
        // Single throws when no piece has a link, so empty text, which leaves nothing to carry
        // one, is left out.
        if (text.Length > 0) Assert.Equal((text, Color.white, "who"), parsed.Single(p => p.link is not null));
        Assert.EndsWith("!", parsed[^1].text);
        Assert.Null(parsed[^1].link);
    }

    [Fact]
    public void TextWithoutALessThanSignIsLeftAsItIs()
    {
        const string kName = "Ada Stone > Bob";
        // Same compares references: the very string passed in must come back, and a greater-than
        // sign alone does not call for escaping.
        Assert.Same(kName, TextLayout.Escape(kName));
        Assert.Equal("", TextLayout.Escape(null));
    }

    /// <summary>
    /// Joins the runs of each line, so a different split into runs does not count as a difference.
    /// </summary>
    private static string Drawn(TextLayoutResult layout) => string.Join("\n", layout.lines.Select(l => string.Concat(l.runs.Select(r => r.text))));
}
