using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Link tags in rich text: the runs carry their addresses, and a click on a link's characters reports it.</summary>
public sealed class TextLinkTests
{
    [Theory]
    [InlineData("see <link=https://a.example/x>here</link>.", "see |here|.", "-|https://a.example/x|-")]
    [InlineData("<link=\"q\"><color=red>a</color>b</link>c", "a|b|c", "q|q|-")]
    [InlineData("<link=1>a<link=2>b</link>c", "a|b|c", "1|2|-")]                 // a new link ends the one before
    [InlineData("<link=>a</link>", "<link=>a", "-")]                              // no address: not a tag
    [InlineData("a</link>b", "ab", "-")]
    public void LinkTagsMarkTheirRuns(string rich, string texts, string links)
    {
        using var host = new HeadlessHost();
        var parsed = TextLayout.ParseRichLinks(rich, Color.white, true);
        Assert.Equal(texts, string.Join("|", parsed.Select(p => p.text)));
        Assert.Equal(links, string.Join("|", parsed.Select(p => p.link ?? "-")));
        Assert.Equal(string.Concat(parsed.Select(p => p.text)), TextLayout.StripTags(rich));
    }

    [Fact]
    public void AWrappedLinkKeepsItsAddressOnEveryLine()
    {
        using var host = new HeadlessHost();
        // Latin 5 units a character at size 10: "aa " then the link's two words on two lines.
        var layout = TextLayout.Layout("aa <link=L>bbbb cccc</link>", 10, 40, Color.white, true);
        Assert.Equal(new[] { "aa |bbbb", "cccc" }, layout.lines.Select(l => string.Join("|", l.runs.Select(r => r.text))));
        Assert.Equal(new[] { null, "L", "L" }, layout.lines.SelectMany(l => l.runs).Select(r => r.link));
    }

    private static (UiTestKit kit, Text text, List<string> clicked) Panel(string rich)
    {
        var kit = new UiTestKit();
        var text = UIFactory.CreateText(kit.root, "Contents", rich, 40, null, ETextAnchor.UpperLeft);
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 400));
        var clicked = new List<string>();
        text.gameObject.AddComponent<TextLinks>().onLinkClicked.AddListener(clicked.Add);
        kit.host.Step();
        return (kit, text, clicked);
    }

    /// <summary>The screen point over the middle of the n-th run of the first line.</summary>
    private static Vector2 OverRun(Text text, int line, int run)
    {
        var layout = text.GetLayout();
        var l = layout.lines[line];
        var r = l.runs[run];
        var end = run + 1 < l.runs.Count ? l.runs[run + 1].x : l.width;
        var rect = text.rectTransform.rect;
        var local = new Vector2(rect.xMin + (r.x + end) / 2, rect.yMax - (line + 0.5f) * layout.lineHeight);
        return Vector2.Transform(local, text.rectTransform.localToScreen);
    }

    [Fact]
    public void AClickOnALinkReportsItsAddressAndAClickBesideItNothing()
    {
        var (kit, text, clicked) = Panel("Read <link=https://a.example/one>one</link> or <link=https://a.example/two>two</link>\nnothing here");
        using var _ = kit;
        kit.Click(OverRun(text, 0, 1));
        kit.Click(OverRun(text, 0, 3));
        kit.Click(OverRun(text, 0, 0));
        kit.Click(OverRun(text, 1, 0));
        Assert.Equal(new[] { "https://a.example/one", "https://a.example/two" }, clicked);
    }
}
