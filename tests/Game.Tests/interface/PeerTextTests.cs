using Engine;
using Engine.UI;
using Game.world;
using static Game.Tests.@interface.HudSession;

namespace Game.Tests.@interface;

/// <summary>
/// Names and speech from other players show as they were written wherever a screen puts them into a rich
/// text: their tags draw as characters and add no colour and no link, while the screen's own marks still do.
/// </summary>
public sealed class PeerTextTests
{
    private const int kOther = 13, kManBody = 347;
    private const string kFakeMark = "<color=red> - B1</color>";
    private const string kLink = "<link=https://a.example/x>free food</link>";

    /// <summary>The runs a text draws, in order, before it is wrapped into lines.</summary>
    internal static List<(string text, Color color, string? link)> Drawn(Text text) => TextLayout.ParseRichLinks(text.text, text.color, text.supportRichText);

    private static string Shown(Text text) => string.Concat(Drawn(text).Select(r => r.text));

    private static string Red(Text text) => string.Concat(Drawn(text).Where(r => r.color == Color.red).Select(r => r.text));

    [Fact]
    public void A_name_with_tags_shows_them_in_the_info_line_while_the_composed_banishment_mark_still_colours()
    {
        using var s = new HudSession(false, [[Status(id: kOther, x: 2, age: 34, body: kManBody), $"NM\n{kOther} {B64("Eve" + kFakeMark)} {B64("<b>Hill")}\n", "CX\n2\n"]]);
        s.Release(0);
        var other = PlayerManager.singleton!.GetRealPlayer(kOther)!;
        Assert.Equal("Eve" + kFakeMark + " <b>Hill", other.displayName);
        var info = s.hud.generalInfoText!;

        s.hud.OnPlayerClicked(other, true);
        Assert.StartsWith(other.displayName + ", 34 years old - ", Shown(info));
        Assert.EndsWith(" - ID13", Shown(info));
        Assert.Equal("", Red(info));

        other.banishmentSeverity = 1;
        s.hud.OnPlayerClicked(other, true);
        Assert.StartsWith(other.displayName + ", 34 years old - ", Shown(info));
        Assert.EndsWith(" - ID13 - B1", Shown(info));
        Assert.Equal(" - B1", Red(info));
        Assert.All(Drawn(info), r => Assert.Null(r.link));

        // The curse panel asks about the same name as written.
        s.ui.Click("CurseButton");
        var panel = s.hud.cursePlayerController!;
        Assert.Equal($"Vote to banish {other.displayName}?", Shown(panel.contentText!));
    }

    [Fact]
    public void Speech_with_a_link_tag_shows_the_tag_and_adds_no_link()
    {
        using var s = new HudSession(false, [$"PS\n{kOwn}/0 {kLink}\n", $"LS\n2 0 {kFakeMark}\n"]);
        s.Release(0);
        var bubbles = s.hud.playerSpeechesController!.bubbles;
        Assert.True(s.StepUntil(() => bubbles.ContainsKey("2,0")));
        var own = bubbles[kOwn.ToString()];
        Assert.Equal(kLink, own.shownText);
        s.host.Step(1);
        Assert.Equal(kLink, Shown(own.text!));
        Assert.All(Drawn(own.text!), r => Assert.Null(r.link));
        Assert.Null(own.text!.LinkAt(own.text.rectTransform.screenRect.center));

        var place = bubbles["2,0"].text!;
        Assert.Equal(kFakeMark, Shown(place));
        Assert.Equal("", Red(place));
        own.RefreshText();
        Assert.Equal(kLink, Shown(own.text));
    }
}
