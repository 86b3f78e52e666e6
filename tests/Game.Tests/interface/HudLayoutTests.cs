using System.Numerics;
using Engine;
using Engine.UI;
using Game.@interface;
using static Game.Tests.@interface.HudSession;

namespace Game.Tests.@interface;

/// <summary>
/// The display on the four screens a player meets (a laptop, a wide monitor, an old 4:3 screen and a phone
/// held upright), with all it can show at once: the layout check finds nothing, and the frame that places
/// its pieces keeps them inside the canvas and apart.
/// </summary>
public sealed class HudLayoutTests
{
    public static readonly TheoryData<int, int> kScreens = new() { { 1280, 720 }, { 1920, 1080 }, { 1024, 768 }, { 720, 1280 } };

    private static void Resize(HudSession s, int width, int height)
    {
        s.host.headlessPlatform.screenWidth = width;
        s.host.headlessPlatform.screenHeight = height;
        s.host.Step(2);
    }

    private static void AssertNoFindings()
    {
        var found = LayoutCheck.Inspect();
        Assert.True(found.Count == 0, "\n" + LayoutCheck.Describe(found));
    }

    [Theory, MemberData(nameof(kScreens))]
    public void A_player_with_every_button_a_meals_line_a_notice_and_a_speaker_out_of_view_sees_each_piece_inside_and_apart(int width, int height)
    {
        // A speech two screens to the right of the own player, and a berry eaten as a notice comes: the
        // notice hides neither the meal's line on the paper nor anything else.
        using var s = new HudSession(false, [Food(17, 20), "LS\n40 0 Over here, beyond the edge of the view\n"], [Food(20, 20, kGooseberry, bonus: 3)]);
        s.Release(0);
        s.Release(1);
        Resize(s, width, height);
        var hud = s.hud;
        Assert.Equal("Ate Gooseberry, +3 food.", hud.generalInfoText!.text);
        foreach (var b in new Component?[] { hud.keyboardButton, hud.nameButton, hud.eatButton, hud.curseButton, hud.showAnimationListButton, hud.showPetCommandsListButton, hud.bookButton })
            b!.gameObject.SetActive(true);
        hud.reportBtn!.SetActive(true);
        hud.NotificationReceived("The server will restart soon: finish what you are making.", "en", 5, 10);
        s.host.RunFor(0.5f);
        Assert.True(hud.notificationController!.isPlaying);
        Assert.True(hud.playerSpeechesController!.bubbles.ContainsKey("40,0"));
        // The yum bonus on a shade that holds its text and no more.
        var (plate, yum) = (hud.hungerBoxesController!.yumBonusPlate!.Rect().screenRect, hud.hungerBoxesController.yumBonusText!.rectTransform.screenRect);
        Assert.True(plate.xMin <= yum.xMin && plate.xMax >= yum.xMax && plate.yMin <= yum.yMin + 0.5f && plate.yMax >= yum.yMax - 0.5f, $"{yum} in {plate}");
        Assert.InRange(plate.width - yum.width, 1, 40);
        // Upright, with the paper, the notice, the slip and the warmth all shown at once, the view left of the
        // column holds no place for four lines beside or above the own player: there the words may lie on her.
        var found = LayoutCheck.Inspect().Where(f => !(height > width && f.kind == LayoutFinding.kSpeechOverOwnPlayer)).ToList();
        Assert.True(found.Count == 0, "\n" + LayoutCheck.Describe(found));
    }

    // A long line said, drawn by a font of whole-pixel glyphs as the window's is: on a smaller display the glyphs
    // take a little more room than at the reference size, and a line wrapped at the bubble's full width ran from
    // the bubble's edge onto the grass.
    [Theory, MemberData(nameof(kScreens))]
    public void A_long_speech_is_drawn_inside_its_bubble_short_of_its_edges(int width, int height)
    {
        using var s = HudSession.With(() => FontMetrics.current = new WholePixelFontMetrics(), [$"PS\n{kOwn}/0 a long line typed at ten twenty four by seven sixty eight\n"]);
        Resize(s, width, height);
        s.Release(0);
        var bubbles = s.hud.playerSpeechesController!.bubbles;
        Assert.True(s.StepUntil(() => bubbles.ContainsKey(kOwn.ToString())));
        s.host.Step(2);
        var bubble = bubbles[kOwn.ToString()];
        var found = LayoutCheck.Inspect().Where(f => f.path.Contains(bubble.gameObject.name, StringComparison.Ordinal)).ToList();
        Assert.True(found.Count == 0, "\n" + LayoutCheck.Describe(found));
        var (drawn, edge) = (LayoutCheck.DrawnOnScreen(bubble.text!), bubble.rect.screenRect);
        Assert.True(drawn.height > 2 * bubble.text!.fontSize, $"one line: {bubble.text.text}");
        Assert.True(drawn.xMin > edge.xMin + 4 && drawn.xMax < edge.xMax - 4, $"the words drawn over {drawn}, the bubble over {edge}");
    }

    /// <summary>
    /// A woman a cell above the own player speaks at the height of the top paper: while the paper says
    /// nothing its band is room for her words, over her head; while it shows a line, her words keep clear of it
    /// (and of her head and the own player).
    /// </summary>
    [Theory, MemberData(nameof(kScreens))]
    public void A_band_no_paper_fills_is_room_for_words_and_a_shown_paper_keeps_them_off(int width, int height)
    {
        using var s = new HudSession(false, [Status(id: 13, y: 1), "PS\n13/0 Over here, up here\n"]);
        Resize(s, width, height);
        s.Release(0);
        var (hud, bubbles) = (s.hud, s.hud.playerSpeechesController!.bubbles);
        Assert.True(s.StepUntil(() => bubbles.ContainsKey("13")));
        s.host.Step(2);
        var camera = EngineObject.FindObjectOfType<Game.world.WorldViewer>()!.camera;
        var head = Game.world.PlayerManager.singleton!.GetRealPlayer(13)!.ownObject.currentHead!.GetComponentsInChildren<SpriteRenderer>(false).Select(r => r.bounds).ToList();
        var headTop = camera.WorldToScreenPoint(new Vector3(0, head.Max(r => r.yMax), 0)).Y;
        var headX = camera.WorldToScreenPoint(new Vector3(head.Average(r => r.center.X), 0, 0)).X;
        var paper = hud.topPaperBackgroundImage!;
        Assert.False(paper.gameObject.activeInHierarchy);
        var words = bubbles["13"].rect.screenRect;
        Assert.True(words.yMin >= headTop && words.xMin < headX && words.xMax > headX, $"her words {words} are not over her head (its top at {headTop:0}, its middle at {headX:0})");
        Assert.True(words.Overlaps(paper.rectTransform.screenRect), $"her words {words} are not in the paper's band {paper.rectTransform.screenRect}");
        AssertNoFindings();

        hud.generalInfoText!.text = "Stone";
        s.host.Step(2);
        Assert.True(paper.gameObject.activeInHierarchy);
        words = bubbles["13"].rect.screenRect;
        Assert.False(words.Overlaps(paper.rectTransform.screenRect), $"her words {words} under the paper {paper.rectTransform.screenRect}");
        AssertNoFindings();
    }

    [Theory, MemberData(nameof(kScreens))]
    public void While_speech_is_typed_the_entry_bar_cuts_none_of_the_displays_texts(int width, int height)
    {
        using var s = new HudSession(false, [Food(20, 20, bonus: 3)]);
        s.Release(0);
        Resize(s, width, height);
        var hud = s.hud;
        hud.scrollText!.DisplayMessage("Welcome to the local world: the bush by the road has berries.");
        hud.KeyboardButtonClicked();
        Assert.True(s.StepUntil(() => OnScreenKeyboard.visible && hud.scrollText.isDisplaying));
        // Halfway across, where the message's words stand in the strip.
        hud.scrollText.rect!.horizontalNormalizedPosition = 0.5f;
        s.host.Step(2);
        AssertNoFindings();
        // Closed, the foot of the display goes back down.
        OnScreenKeyboard.current!.Close();
        s.host.Step(2);
        Assert.Equal(0, hud.frame!.entryBar);
    }

    [Theory, MemberData(nameof(kScreens))]
    public void The_hunger_slip_says_in_the_interfaces_language_whether_the_player_is_hungry_starving_or_full(int width, int height)
    {
        foreach (var (language, hungry, starving, full) in new[] { ("en", "Hungry", "Starving!", "Full"), ("zh", "饿了", "快饿死了", "吃饱了") })
        {
            using var s = HudSession.InLanguage(language, false, [Food(7, 20)], [Food(3, 20)], [Food(20, 20, kGooseberry)]);
            Resize(s, width, height);
            var slip = s.hud.hungerSlipController!;
            foreach (var (batch, state, words) in new[] { (0, HungerSlipController.EState.Hungery, hungry), (1, HungerSlipController.EState.Starving, starving), (2, HungerSlipController.EState.Full, full) })
            {
                s.Release(batch);
                Assert.True(s.StepUntil(() => slip.currState == state));
                s.host.RunFor(0.5f);
                Assert.True(slip.slipText!.gameObject.activeInHierarchy);
                Assert.Equal(words, slip.slipText.text);
                var found = LayoutCheck.Inspect().Where(f => f.path.Contains("HungerSlip", StringComparison.Ordinal)).ToList();
                Assert.True(found.Count == 0, $"{language} {state}\n" + LayoutCheck.Describe(found));
            }
        }
    }

    [Fact]
    public void Upright_the_report_panel_leaves_the_line_of_the_player_picked_whole_above_it()
    {
        using var s = new HudSession(false, [Food(20, 20)]);
        s.Release(0);
        Resize(s, 720, 1280);
        var hud = s.hud;
        hud.OnPlayerClicked(s.self, true);
        hud.ReportButtonClicked();
        s.host.Step(3);
        var window = hud.reportPanel!.GetComponentsInChildren<Image>().First(i => i.gameObject.name == "Window").rectTransform.screenRect;
        var line = LayoutCheck.DrawnOnScreen(hud.generalInfoText!);
        Assert.True(hud.generalInfoText!.gameObject.activeInHierarchy && line.height > 0);
        Assert.True(line.yMin >= window.yMax, $"the info line {line} reaches into the report window {window}");
    }

    [Theory, MemberData(nameof(kScreens))]
    public void A_notice_that_comes_while_the_moves_panel_is_open_is_drawn_under_it(int width, int height)
    {
        using var s = new HudSession(false, [Food(20, 20)]);
        s.Release(0);
        Resize(s, width, height);
        var hud = s.hud;
        hud.showAnimationListButton!.gameObject.SetActive(true);
        hud.customAnimationController!.open = true;
        hud.NotificationReceived("欢迎来到本地世界", "zh", 60, 60);
        s.host.RunFor(0.5f);
        Assert.True(hud.notificationController!.isPlaying);
        var found = LayoutCheck.Inspect().Where(f => f.kind is LayoutFinding.kOverPanel or LayoutFinding.kOverModal).ToList();
        Assert.True(found.Count == 0, "\n" + LayoutCheck.Describe(found));
    }

    [Theory, MemberData(nameof(kScreens))]
    public void An_observer_with_the_player_browser_open_sees_each_piece_inside_and_apart(int width, int height)
    {
        using var s = new HudSession(true, [Food(4, 10)]);
        s.Release(0);
        Resize(s, width, height);
        s.hud.PlayerListButtonClicked();
        Assert.True(s.StepUntil(() => s.hud.playerBrowserController!.listRoot!.childCount > 0));
        s.host.Step(2);
        AssertNoFindings();
    }

    public static readonly TheoryData<float> kCanvasWidths = new() { 1920, 1440, 720f * 1080 / 1280, 2560 };

    [Theory, MemberData(nameof(kCanvasWidths))]
    public void The_frame_keeps_the_column_clear_of_every_other_piece_and_everything_inside_the_canvas(float canvasWidth)
    {
        var canvas = new Vector2(canvasWidth, 1080);
        // As it stands, and with the entry bar open along the bottom, which the pieces then stand above.
        AssertFrame(canvas, 0);
        AssertFrame(canvas, OnScreenKeyboard.BarHeightOn(canvas));
    }

    private static void AssertFrame(Vector2 canvas, float entryBar)
    {
        var canvasWidth = canvas.X;
        const float bookTop = TransitionPreviewController.kPortraitHeight;
        var f = HudFrame.For(canvas, bookTop, new Vector2(960, 840), entryBar);
        var whole = new Rect(0, 0, canvas.X, canvas.Y);
        var pieces = new (string name, Rect rect)[]
        {
            ("settings", f.settings), ("compass", f.compass), ("paper", f.paper), ("top message", f.topMessage), ("ticker", f.ticker),
            ("notice", f.notice), ("boxes", f.boxes), ("warmth", f.warmth), ("slip", f.slip), ("extra food", f.extraFood),
        };
        var rows = f.rows.Select((r, i) => (name: "row " + i, rect: r)).ToArray();
        foreach (var (name, r) in pieces.Concat(rows).Append(("picker", f.picker)).Append(("panel", f.panel)).Append(("speech", f.speech)))
            Assert.True(Inside(r, whole) && r.width > 0 && r.height > 0, $"{name} {r} on {canvas}");
        for (var i = 0; i < HudFrame.kBoxes; i++)
            Assert.True(Inside(f.Box(i), new Rect(0, 0, f.boxes.width, f.boxes.height)), $"box {i}");

        // Nothing lies over another piece, the notice over the paper no more than any other, nor over the open entry bar.
        var all = pieces.Concat(rows).ToArray();
        for (var i = 0; i < all.Length; i++)
            for (var j = i + 1; j < all.Length; j++)
            {
                var (a, b) = (all[i], all[j]);
                Assert.False(a.rect.Overlaps(b.rect), $"{a.name} {a.rect} over {b.name} {b.rect} on {canvas}");
            }
        // Upright, where the bar is lower, it may cover the lower row of food boxes, pictures with no words.
        Assert.All(all.Where(p => !(f.upright && p.name == "boxes")), p => Assert.True(p.rect.yMin >= entryBar, $"{p.name} {p.rect} under the entry bar {entryBar:0} on {canvas}"));
        if (f.upright) Assert.True(f.boxes.yMin + f.boxSlot >= entryBar, $"the bar {entryBar:0} reaches the upper row of boxes {f.boxes}");
        Assert.All(rows, r => Assert.False(r.rect.Overlaps(f.speech), $"a bubble may cover {r.name}"));
        // The bubbles' room reaches the top of the screen: the pieces standing in it keep bubbles off only while they show.
        Assert.Equal(canvas.Y, f.speech.yMax, 0.01f);
        // The head stands some 80 units above the middle, and a bubble of two lines over it takes 120 more.
        Assert.True(f.speech.Contains(canvas / 2) && f.speech.yMax - canvas.Y / 2 >= 200, $"no room for the own player's bubble in {f.speech} on {canvas}");
        Assert.All(rows, r => Assert.False(r.rect.Overlaps(f.picker), $"the picker covers {r.name}"));
        Assert.Equal(f.upright, canvasWidth < 1080);
        if (f.upright)
        {
            // The open book covers the rows up to the players' row and leaves the book button above it.
            Assert.All(f.rows.Take(HudFrame.kLastRowUnderBook + 1), r => Assert.True(r.yMax <= bookTop + 0.01f));
            Assert.True(f.rows[^1].yMin >= bookTop);
            Assert.Equal(10, f.boxColumns);
            // The panel covers the whole column, or none of it.
            Assert.All(f.rows, r => Assert.True(Inside(r, f.panel)));
        }
        else
        {
            Assert.Equal(20, f.boxColumns);
            Assert.All(f.rows, r => Assert.False(r.Overlaps(f.panel)));
            Assert.False(f.paper.Overlaps(f.panel));
        }
    }

    private static bool Inside(Rect r, Rect outer) =>
        r.xMin >= outer.xMin - 0.01f && r.yMin >= outer.yMin - 0.01f && r.xMax <= outer.xMax + 0.01f && r.yMax <= outer.yMax + 0.01f;
}
