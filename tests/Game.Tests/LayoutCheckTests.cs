using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests;

/// <summary>The test kit's layout check on a small screen of its own, with a made-up picture of it.</summary>
public sealed class LayoutCheckTests
{
    private static readonly Color kPaper = new(0.93f, 0.88f, 0.75f, 1), kInk = new(0.27f, 0.2f, 0.12f, 1), kPanel = new(0.1f, 0.4f, 0.15f, 1);

    private static (byte, byte, byte) Bytes(Color c) => ((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255));

    [Theory]
    // A panel opened over the right of a line on paper: what shows of the line reads well.
    [InlineData(true, false)]
    // The same line drawn over a dark ground on its right: it is hard to read there.
    [InlineData(false, true)]
    public void A_text_is_judged_on_what_lies_behind_the_part_of_it_that_shows(bool panelOverIt, bool found)
    {
        using var game = new HeadlessGame();
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1920, 1080), 1);
        var paper = UIFactory.CreateImage(canvas.transform, "Paper", kPaper);
        paper.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 120));
        paper.raycastTarget = false;
        var line = UIFactory.CreateText(paper.transform, "Line", "A line of words on the paper", 40, kInk, ETextAnchor.MiddleCenter);
        line.rectTransform.Stretch();
        // The right part of the screen from a little left of the middle.
        var dark = new Rect(900, 0, 1020, 1080);
        if (panelOverIt)
        {
            var panel = UIFactory.CreateImage(canvas.transform, "Panel", kPanel);
            panel.rectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, dark.min, dark.size);
        }
        game.host.Step(2);
        var findings = LayoutCheck.Inspect((x, y) => Bytes(dark.Contains(new Vector2(x + 0.5f, y + 0.5f)) ? kPanel : kPaper));
        Assert.Equal(found, findings.Any(f => f.kind == LayoutFinding.kContrast && f.path == "Canvas/Paper/Line"));
    }

    public enum EPicture { OverTheLine, UnderTheLine, GroundOfTheLine, BesideTheLine, UnderAPanelDrawnLater, CatchingThePointer }

    [Theory]
    // An icon drawn across a line, drawn after it or before it: the words cannot be read whole.
    [InlineData(EPicture.OverTheLine, true)]
    [InlineData(EPicture.UnderTheLine, true)]
    // A picture meant to be behind the words: the line's own ground, one that holds the whole line.
    [InlineData(EPicture.GroundOfTheLine, false)]
    [InlineData(EPicture.BesideTheLine, false)]
    // An icon of the screen beneath, hidden where the line is by the line's own panel.
    [InlineData(EPicture.UnderAPanelDrawnLater, false)]
    // One that catches the pointer is a panel, for the stacking check to judge.
    [InlineData(EPicture.CatchingThePointer, false)]
    public void A_picture_drawn_across_a_text_is_found_and_one_behind_it_by_design_is_not(EPicture where, bool found)
    {
        using var game = new HeadlessGame();
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1920, 1080), 1);
        var sprite = Sprite.Create(new Texture2D(8, 8, name: "icon"), 8);
        Image Picture(Transform parent, Vector2 at, Vector2 size)
        {
            var image = UIFactory.CreateImage(parent, "Picture", Color.white);
            (image.sprite, image.raycastTarget) = (sprite, where == EPicture.CatchingThePointer);
            image.rectTransform.Place(new Vector2(0.5f, 0.5f), at, size);
            return image;
        }
        if (where == EPicture.UnderTheLine || where == EPicture.UnderAPanelDrawnLater) Picture(canvas.transform, new Vector2(-200, 0), new Vector2(80, 80));
        if (where == EPicture.GroundOfTheLine) Picture(canvas.transform, Vector2.Zero, new Vector2(1000, 200));
        if (where == EPicture.BesideTheLine) Picture(canvas.transform, new Vector2(-560, 0), new Vector2(80, 80));
        var paper = UIFactory.CreateImage(canvas.transform, "Paper", where == EPicture.UnderAPanelDrawnLater ? kPaper : kPaper.WithAlpha(0));
        paper.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 120));
        var line = UIFactory.CreateText(paper.transform, "Line", "A line of words on the paper", 40, kInk, ETextAnchor.MiddleCenter);
        line.rectTransform.Stretch();
        if (where is EPicture.OverTheLine or EPicture.CatchingThePointer) Picture(canvas.transform, new Vector2(-200, 0), new Vector2(80, 80));
        game.host.Step(2);
        var findings = LayoutCheck.Inspect().Where(f => f.kind == LayoutFinding.kPictureOverText).ToList();
        Assert.True(found == (findings.Count == 1 && findings[0].detail.Contains("Canvas/Paper/Line", StringComparison.Ordinal)), LayoutCheck.Describe(findings));
    }

    [Theory]
    // A notice, or a bar with nothing to press, over the lower half of a line hides what it says.
    [InlineData(false, false, true)]
    // A panel the player opened to use (a button in it), and a header of such a panel, may lie over it.
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    public void A_text_under_a_panel_that_holds_nothing_to_press_is_found(bool panelHoldsAButton, bool overItIsTheHeader, bool found)
    {
        using var game = new HeadlessGame();
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1920, 1080), 1);
        var line = UIFactory.CreateText(canvas.transform, "Line", "A line of words", 40, kInk, ETextAnchor.MiddleCenter);
        line.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 120));
        var panel = UIFactory.CreateImage(canvas.transform, "Panel", kPanel);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(1000, 600));
        if (panelHoldsAButton) UIFactory.CreateButton(panel.transform, "Close", "Close", 36).Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(200, 80));
        if (overItIsTheHeader)
        {
            panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -400), new Vector2(1000, 600));
            UIFactory.CreateImage(panel.transform, "Header", kPaper).rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 120), new Vector2(1000, 120));
        }
        game.host.Step(2);
        Assert.Equal(found, LayoutCheck.Inspect().Any(f => f.kind == LayoutFinding.kTextCovered && f.path == "Canvas/Line"));
    }

    public enum ELine { ThroughTheLabel, BesideTheLabel, UnderTheCardItEndsOn }

    [Theory]
    // A curve drawn down through a row's label crosses its words out.
    [InlineData(ELine.ThroughTheLabel, true)]
    // One that passes beside it leaves them be, as does one under the card it ends on, drawn over it, where the label stands.
    [InlineData(ELine.BesideTheLabel, false)]
    [InlineData(ELine.UnderTheCardItEndsOn, false)]
    public void A_line_drawn_through_a_text_is_found_and_one_beside_it_or_hidden_under_a_card_is_not(ELine where, bool found)
    {
        using var game = new HeadlessGame();
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1920, 1080), 1);
        // The curves are drawn first, as the tree draws them under its cards.
        var view = UIFactory.CreateElement(canvas.transform, "Curves").gameObject.AddComponent<CanvasObjectView>();
        view.rectTransform.Stretch();
        var ground = canvas.transform;
        if (where == ELine.UnderTheCardItEndsOn)
        {
            var card = UIFactory.CreateImage(canvas.transform, "Card", kPanel);
            (card.raycastTarget, ground) = (false, card.transform);
            card.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 200));
        }
        var label = UIFactory.CreateText(ground, "Label", "Generation 2", 40, kPaper, ETextAnchor.MiddleCenter);
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60));
        var objects = UIFactory.CreateElement(canvas.transform, "Objects");
        objects.Stretch();
        var curve = new GameObject("Curve");
        curve.transform.SetParent(objects.transform, false);
        var line = curve.AddComponent<LineRenderer>();
        (line.useWorldSpace, line.width, line.color) = (false, 6, kPaper);
        var x = where == ELine.BesideTheLabel ? 300 : 10;
        line.SetPositions([new Vector3(x, 300, 0), new Vector3(x, -300, 0)]);
        (view.space, view.target) = (objects.gameObject.AddComponent<CanvasObjectSpace>(), curve.transform);
        game.host.Step(2);
        var findings = LayoutCheck.Inspect().Where(f => f.kind == LayoutFinding.kLineThroughText).ToList();
        Assert.True(found == (findings.Count == 1 && findings[0].detail.Contains("Label", StringComparison.Ordinal)), LayoutCheck.Describe(findings));
    }

    [Theory]
    // The words inside the bubble they are said in, wrapped short of its sides.
    [InlineData(-40, false)]
    // A text wider than its bubble: its line keeps to its own rectangle but runs off the bubble onto what lies around it.
    [InlineData(200, true)]
    public void A_text_drawn_past_the_bubble_it_stands_on_is_found(float widerThanTheBubble, bool found)
    {
        using var game = new HeadlessGame();
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1920, 1080), 1);
        var bubble = UIFactory.CreateImage(canvas.transform, "Bubble", Color.white);
        bubble.raycastTarget = false;
        bubble.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120));
        var words = UIFactory.CreateText(bubble.transform, "Words", "a long line said in a speech bubble", 40, kInk, ETextAnchor.MiddleCenter);
        words.rectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(widerThanTheBubble, 0));
        game.host.Step(2);
        var findings = LayoutCheck.Inspect();
        Assert.True(found == findings.Any(f => f.kind == LayoutFinding.kTextOffGround && f.path == "Canvas/Bubble/Words"), LayoutCheck.Describe(findings));
        Assert.DoesNotContain(findings, f => f.kind == LayoutFinding.kTextOverflow);
    }
}
