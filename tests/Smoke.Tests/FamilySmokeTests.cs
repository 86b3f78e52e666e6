using System.Numerics;
using Engine;
using Engine.UI;
using Game;
using Game.core;
using Game.family;
using Game.lobby;
using Game.session;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>
/// The family tree in the real window, walked with the display's mouse as a new user meets it: a first life on
/// the app's own local server, then the tree of its family back in the lobby, scrolled, refocused and used to
/// watch a living relative; and the app opened by a link to a life.
/// </summary>
[Collection(WindowCollection.kName)]
public sealed class FamilySmokeTests
{
    private readonly WindowFixture m_window;

    public FamilySmokeTests(WindowFixture window) { m_window = window; }

    private Engine.Component Widget(string name) => m_window.Widget(name);

    private bool StepUntil(Func<bool> condition, double seconds = 40) => m_window.StepUntil(condition, seconds);

    private static bool Shown(string name) => UiDriver.FindActive(name) != null;

    private string Scene => m_window.host.Invoke(() => SceneManager.activeScene?.name ?? "");

    private static readonly (byte, byte, byte) kCurveInk = ((byte)(0.85f * 255), (byte)(0.78f * 255), (byte)(0.55f * 255));

    /// <summary>From the entry scene to the lobby as a new user: consent, the stand-in's login, the about panel.</summary>
    private void WalkIntoTheLobby()
    {
        RoadWalk.FromTheEntryIntoTheLobby(m_window);
        Assert.True(StepUntil(() => m_window.host.Invoke(() => Widget("PlayButton").GetComponent<Button>()!.interactable)));
    }

    private LocalStandIns StartServingItself(string? link = null)
    {
        LocalStandIns? standIns = null;
        m_window.StartGame(Main.kScene, () =>
        {
            // As the app starts: the link it was opened with, then the stand-ins it serves itself from.
            DesktopDeepLinkService.openedWith = link;
            standIns = new LocalStandIns(VersionManager.instance.data, assetsPath: Application.assetsPath);
            DeploymentSettings.Parse(standIns.settingsJson).Apply();
        });
        return standIns!;
    }

    private LineageUIController Tree => m_window.host.Invoke(() => EngineObject.FindObjectOfType<LobbyUIController>()!.lineageController!);

    private Rect ScreenRectOf(Engine.Component c) => m_window.host.Invoke(() => c.Rect().screenRect);

    private PersonElementController Card(int playerId)
        => m_window.host.Invoke(() => Tree.GetAllPersonElementControllers().Single(c => c.lifeLog?.playerId == playerId));

    /// <summary>Pixels inside the card's figure rectangle unlike the card behind them: the figure drawn there.</summary>
    private int FigureInk(WindowFixture.Picture pic, PersonElementController card)
    {
        var r = ScreenRectOf(card.unpressedPersonRect!);
        var behind = pic.At((int)ScreenRectOf(card).xMin + 2, (int)ScreenRectOf(card).yMin + 2);
        var button = pic.At((int)r.xMin + 1, (int)r.yMax - 1);
        return pic.Count((int)r.xMin, (int)r.yMin, (int)r.xMax, (int)r.yMax, p => !WindowFixture.Picture.Near(p, behind, 10) && !WindowFixture.Picture.Near(p, button, 10));
    }

    /// <summary>Turns the wheel down (or up) over the tree a click at a time, at most ten, until <paramref name="inView"/> holds.</summary>
    private void WheelUntil(Func<bool> inView, bool down = true)
    {
        for (var i = 0; i < 10 && !inView(); i++)
        {
            RealMouse.Scroll(m_window, ScreenRectOf(Tree.scrollRect!.viewport!).center, down: down, clicks: 1);
            m_window.host.Step(20);
        }
    }

    [Fact]
    public void A_new_users_first_life_grows_the_family_tree_which_scrolls_refocuses_and_watches_a_relative()
    {
        using var local = StartServingItself();
        WalkIntoTheLobby();
        m_window.AssertScreenDrawn("family-lobby-before");

        // A first life on the local server: the tutorial off, the local server chosen, born, and the life ended.
        RealMouse.Click(m_window, Widget("SettingsButton"));
        Assert.True(StepUntil(() => Shown("LobbySettingsPanel")), "the settings panel did not open");
        m_window.host.Step(2);
        RealMouse.Click(m_window, Widget("EnterTutorial"));
        RealMouse.Click(m_window, Widget("SettingsOK"));
        RoadWalk.ChooseTheLocalServer(m_window);
        m_window.host.Step(3);
        RealMouse.Click(m_window, Widget("Proceed"));
        Assert.True(StepUntil(() => PlayerManager.singleton?.selfPlayer is not null), "no world: " + string.Join(" | ", local.gameServer.transcript));
        m_window.host.Step(10);
        m_window.AssertScreenDrawn("family-first-life", hasWindow: false, ink: UIFactory.kTextColor);
        RoadWalk.EndTheLifeBackToTheLobby(m_window, local);

        // Back in the lobby the life is the newest own one: its family of three generations, figures on the cards, curves between.
        var key = m_window.host.Invoke(() => LocalRecordsManager.instance.lifeKeys![^1]);
        Assert.Equal((LocalWorld.kOwnPlayer, local.head.serverList.entries[0].serverId, LineageStub.kLocalLineageId), (key.playerId, key.serverId, key.lineageId));
        Assert.True(StepUntil(() => Tree.curves.Count >= 4 && Tree.GetAllPersonElementControllers().Count(c => c.personObj != null) == 5), "the tree did not grow: " + string.Join(", ", local.lineage.requests.Select(r => r.query)));
        m_window.host.Step(20);
        Assert.Equal([1, 2, 3], m_window.host.Invoke(() => Tree.rows.Select(r => r.generation).ToArray()));
        var pic = m_window.Capture(2);
        var shot = SmokeRun.Shot("smoke-family-tree.png");
        m_window.host.SaveScreenshot(shot);
        // The own card is the life just played: ended at the age the world's death line gave, not still alive, and no Watch on oneself.
        var played = Card(LocalWorld.kOwnPlayer);
        var (description, ended) = m_window.host.Invoke(() => (played.descText!.text, PlayerDeathInfoManager.instance.deathAge));
        Assert.Contains(m_window.host.Invoke(() => CultureManager.Format(CultureManager.Tr.ui("{0} years old"), ((int)ended).ToString(System.Globalization.CultureInfo.InvariantCulture))), description);
        Assert.DoesNotContain(m_window.host.Invoke(() => CultureManager.Tr.ui("Still alive")), description);
        Assert.False(m_window.host.Invoke(() => played.observeButton!.gameObject.activeInHierarchy), "Watch is offered on the life just ended");

        // The tree opens on the life just played: its card whole in the tree's view, its figure drawn there.
        var opened = ScreenRectOf(played);
        var view = ScreenRectOf(Tree.scrollRect!.viewport!);
        Assert.True(opened.xMin >= view.xMin - 1 && opened.xMax <= view.xMax + 1 && opened.yMin >= view.yMin - 1 && opened.yMax <= view.yMax + 1,
            $"the own card is drawn at {opened}, the tree shows {view} (see {shot})");
        Assert.True(FigureInk(pic, played) > 20, $"no figure on the own card where the tree opens (see {shot})");
        // The curves show between the rows, behind the cards: in a small window the own card fills the view, so
        // the wheel brings the gap above it into view, and then goes on up to the first generation, whose figure
        // is drawn.
        var first = Card(5);
        WheelUntil(() => ScreenRectOf(played).yMax <= ScreenRectOf(Tree.scrollRect!.viewport!).yMax - 20, down: false);
        pic = m_window.Capture(2);
        shot = SmokeRun.Shot("smoke-family-tree-curves.png");
        m_window.host.SaveScreenshot(shot);
        var viewport = ScreenRectOf(Tree.scrollRect!.viewport!);
        Assert.True(pic.Count((int)viewport.xMin, (int)viewport.yMin, (int)viewport.xMax, (int)viewport.yMax, p => WindowFixture.Picture.Near(p, kCurveInk, 24)) > 10, $"no curve in the tree (see {shot})");
        RealMouse.Scroll(m_window, viewport.center, down: false, clicks: 10);
        m_window.host.Step(20);
        pic = m_window.Capture(2);
        shot = SmokeRun.Shot("smoke-family-tree-top.png");
        m_window.host.SaveScreenshot(shot);
        Assert.True(FigureInk(pic, first) > 20, $"no figure on the card of 5 (see {shot})");

        // A drag and the wheel scroll the tree; the cards and their figures move together and leave the viewport.
        var top = Card(5);
        var own = Card(LocalWorld.kOwnPlayer);
        var before = ScreenRectOf(own).center;
        var figureBefore = m_window.host.Invoke(() => own.personObj!.transform.position);
        RealMouse.Drag(m_window, viewport.center - new Vector2(0, viewport.height * 0.3f), viewport.center + new Vector2(0, viewport.height * 0.45f));
        m_window.host.Step(30);
        var afterDrag = ScreenRectOf(own).center;
        Assert.True(afterDrag.Y > before.Y + 20, $"the drag did not scroll: {before} to {afterDrag}");
        var figureAfter = m_window.host.Invoke(() => own.personObj!.transform.position);
        Assert.True(figureAfter.Y > figureBefore.Y, "the figure did not move with its card");
        Assert.True(ScreenRectOf(top).yMin > viewport.yMax, "the first generation did not leave the viewport upward");
        pic = m_window.Capture(2);
        shot = SmokeRun.Shot("smoke-family-tree-scrolled.png");
        m_window.host.SaveScreenshot(shot);
        // Nothing of the figure that left shows above the viewport, where its card now lies.
        var gone = ScreenRectOf(top.unpressedPersonRect!);
        var header = pic.At((int)viewport.center.X, (int)viewport.yMax + 4);
        Assert.Equal(0, pic.Count((int)gone.xMin, (int)Math.Max(gone.yMin, viewport.yMax + 2), (int)gone.xMax, (int)Math.Min(gone.yMax, viewport.yMax + 24),
            p => !WindowFixture.Picture.Near(p, header, 40) && !WindowFixture.Picture.Near(p, WindowScreens.Rgb(ScreenLayout.kTitle), 90)));
        // The own card's figure, which the wheel goes on to bring into the viewport where the drag left it below.
        WheelUntil(() => ScreenRectOf(own.unpressedPersonRect!).yMin >= viewport.yMin);
        pic = m_window.Capture(2);
        shot = SmokeRun.Shot("smoke-family-tree-own-figure.png");
        m_window.host.SaveScreenshot(shot);
        Assert.True(FigureInk(pic, own) > 20, $"no figure on the own card (see {shot})");
        var beforeWheel = ScreenRectOf(own).center;
        RealMouse.Scroll(m_window, viewport.center, down: false, clicks: 3);
        m_window.host.Step(20);
        var afterWheel = ScreenRectOf(own).center;
        Assert.True(afterWheel.Y < beforeWheel.Y - 10, $"the wheel did not scroll back: {beforeWheel} to {afterWheel}");
        // Scrolled into view by the wheel, the life just played is written on its card (the text stands under the
        // figure, so the wheel goes on until the text's drawn box lies inside the viewport; its small light
        // strokes blend with the dark card, so light ink is what is looked for).
        WheelUntil(() => ScreenRectOf(own.descText!).yMin >= viewport.yMin);
        var said = ScreenRectOf(own.descText!);
        pic = m_window.Capture(2);
        shot = SmokeRun.Shot("smoke-family-tree-own-text.png");
        m_window.host.SaveScreenshot(shot);
        var written = pic.Count((int)said.xMin, (int)Math.Max(said.yMin, viewport.yMin), (int)said.xMax, (int)Math.Min(said.yMax, viewport.yMax), p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(UIFactory.kTextColor), 110));
        Assert.True(written > 20, $"the own card's text is not drawn ({written} pixels in {said} of the viewport {viewport}, {pic.width}x{pic.height}; see {shot})");
        RealMouse.Scroll(m_window, viewport.center, down: true, clicks: 10);
        m_window.host.Step(20);

        // A card clicked refocuses the tree and names the relation.
        var brother = Card(LocalWorld.kAdult);
        RealMouse.Click(m_window, brother.personButton!);
        Assert.True(StepUntil(() => Tree.focusPlayerId == LocalWorld.kAdult && brother.relationText.Length > 0), "the click did not refocus");
        m_window.host.Step(10);
        m_window.AssertScreenDrawn("family-refocused", hasWindow: false, ink: ScreenLayout.kTitle);
        Assert.Equal(m_window.host.Invoke(() => CultureManager.Tr.lineage("big brother")), m_window.host.Invoke(() => brother.relationText).Replace("你的", ""));

        // The link panel, which no card opens (their link buttons stay hidden), shown for the brother's life:
        // Share shows the link in a message box, Close hides the panel.
        var brotherLife = m_window.host.Invoke(() => brother.lifeLog!);
        m_window.host.Invoke(() => Tree.CreateLineageLink(brotherLife.playerId, brotherLife.serverId, LineageStub.kLocalLineageId));
        Assert.True(StepUntil(() => Shown("LineageLinkPanel")), "the link panel did not open");
        m_window.host.Step(5);
        m_window.AssertScreenDrawn("family-link-panel", ink: UIFactory.kTextColor);
        RealMouse.Click(m_window, Widget("LineageLinkPanel/Window/CreateButton"));
        Assert.True(StepUntil(() => AlertDialog.open.Count == 1), "Share showed no link");
        Assert.Contains("playerId=" + LocalWorld.kAdult, m_window.host.Invoke(() => AlertDialog.open[0].message));
        m_window.host.Step(5);
        var linkPic = m_window.Capture(2);
        var linkShot = SmokeRun.Shot("smoke-family-link-shared.png");
        m_window.host.SaveScreenshot(linkShot);
        var linkBox = ScreenRectOf(m_window.Widget("Alert Dialog/Box"));
        Assert.True(linkPic.Count((int)linkBox.xMin, (int)linkBox.yMin, (int)linkBox.xMax, (int)linkBox.yMax, p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(UIFactory.kTextColor), 60)) > 20,
            $"the link is not written in its box (see {linkShot})");
        RealMouse.Click(m_window, m_window.host.Invoke(() => AlertDialog.open[0].okButton!));
        Assert.True(StepUntil(() => AlertDialog.open.Count == 0), "the message box stayed");
        RealMouse.Click(m_window, Widget("LineageLinkPanel/Window/ReturnButton"));
        Assert.True(StepUntil(() => !Shown("LineageLinkPanel")), "Close did not hide the link panel");

        // The living brother is watched: an observer session on the local server, following him.
        Assert.True(StepUntil(() => brother.observeButton!.gameObject.activeInHierarchy), "no watch button on the living brother");
        RealMouse.Click(m_window, brother.observeButton!);
        Assert.True(StepUntil(() => PlayerManager.singleton?.selfPlayer is not null || Scene == SceneNames.kGame && m_window.host.Invoke(() => GameServerManager.singleton!.isObserverMode)), "no observation");
        Assert.True(StepUntil(() => local.gameServer.transcript.Any(l => l.Contains("watches player " + LocalWorld.kAdult, StringComparison.Ordinal))),
            "the world was not asked to be watched: " + string.Join(" | ", local.gameServer.transcript.TakeLast(12)) + " scene " + Scene);
        Assert.True(StepUntil(() => PlayerManager.singleton?.GetRealPlayer(LocalWorld.kAdult) is not null), "the watched brother is not in the world");
        m_window.host.Step(30);
        m_window.AssertScreenDrawn("family-watching", hasWindow: false, ink: UIFactory.kTextColor);
    }

    /// <summary>Pixels of the tree's header band: those of the header's ink and those of the red error text.</summary>
    private (int header, int red) HeaderInk(string shotName)
    {
        var pic = m_window.Capture(2);
        m_window.host.SaveScreenshot(SmokeRun.Shot(shotName));
        var band = ScreenRectOf(m_window.host.Invoke(() => Tree.headerText!));
        int Count(Func<(byte r, byte g, byte b), bool> test) => pic.Count((int)band.xMin, (int)band.yMin, (int)band.xMax, (int)band.yMax, test);
        return (Count(p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(ScreenLayout.kTitle), 60)), Count(p => p.r > 180 && p.g < 80 && p.b < 80));
    }

    [Fact]
    public void The_family_of_one_run_is_the_tree_of_the_next_on_the_same_data_folder_a_life_cut_short_by_the_closed_window_ended_there()
    {
        LocalStandIns? first = null, second = null;
        try
        {
            // The first run: a life ended with End this life, then a second life, and the window closed while it is played.
            RoadWalk.IntoLocalWorld(m_window, "family-again", l => first = l);
            RoadWalk.EndTheLifeBackToTheLobby(m_window, first!);
            Assert.Equal(EDeathReason.Hunger, m_window.host.Invoke(() => PlayerDeathInfoManager.instance.deathReason));
            Assert.True(StepUntil(() => Tree.originLifeLog is { playerId: LocalWorld.kOwnPlayer }), "the first run's tree did not show the life just played");
            Assert.True(StepUntil(() => m_window.host.Invoke(() => Widget("PlayButton").GetComponent<Button>()!.interactable), 60), "Play did not come back after the cooldown");
            RoadWalk.ChooseTheLocalServer(m_window);
            m_window.host.Step(3);
            RealMouse.Click(m_window, Widget("Proceed"));
            var cut = LocalWorld.kOwnPlayer + 100;
            Assert.True(StepUntil(() => PlayerManager.singleton?.selfPlayer is { playerId: var id } && id == cut), "no second life: " + string.Join(" | ", first!.gameServer.transcript));
            m_window.host.Step(10);

            // The app started again on the same data folder, the same user logged in: the tree shows both lives.
            second = RoadWalk.IntoLobby(m_window, "family-again-2", _ => { }, again: true, closing: first);
            first = null;
            Assert.True(StepUntil(() => Tree.originLifeLog is { playerId: var id } && id == cut), "the tree of the next run does not show the newest life: " + string.Join(", ", second.lineage.requests.Select(r => r.query)));
            m_window.host.Step(20);
            var (header, red) = HeaderInk("smoke-family-again-newest.png");
            Assert.True(header > 20 && red == 0, $"the tree's header is not the life's birth line ({header} header pixels, {red} red; see {SmokeRun.Shot("smoke-family-again-newest.png")})");
            var ended = m_window.host.Invoke(() => Card(cut).descText!.text);
            Assert.DoesNotContain(m_window.host.Invoke(() => CultureManager.Tr.ui("Still alive")), ended);
            Assert.Contains(m_window.host.Invoke(() => CultureManager.Tr.ui("Starved to death")), ended);

            // The left arrow, clicked on the screen, pages to the life ended with End this life: starved, as its death screen said.
            RealMouse.Click(m_window, Widget("LeftButton"));
            Assert.True(StepUntil(() => Tree.originLifeLog is { playerId: LocalWorld.kOwnPlayer }), "the left arrow did not page to the first life");
            m_window.host.Step(20);
            (header, red) = HeaderInk("smoke-family-again-first.png");
            Assert.True(header > 20 && red == 0, $"the tree's header is not the first life's birth line ({header} header pixels, {red} red)");
            Assert.Contains(m_window.host.Invoke(() => CultureManager.Tr.ui("Starved to death")), m_window.host.Invoke(() => Card(LocalWorld.kOwnPlayer).descText!.text));
            Assert.Equal(2, m_window.host.Invoke(() => Tree.lifeKeyCount));
        }
        finally
        {
            first?.Dispose();
            second?.Dispose();
        }
    }

    [Fact]
    public void The_app_opened_by_a_link_to_a_life_shows_it_in_the_tree()
    {
        var link = "version=v1&action=lineage&playerId=" + LocalWorld.kAdult + "&serverId="
            + Uri.EscapeDataString(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(LocalStandIns.kLocalServerName))) + "&lineageId=" + LineageStub.kLocalLineageId;
        using var local = StartServingItself(link);
        WalkIntoTheLobby();
        Assert.True(StepUntil(() => Tree.originPlayerId == LocalWorld.kAdult && Tree.originLifeLog is not null), "the link's life is not shown");
        Assert.Equal(ELineageRole.Other, m_window.host.Invoke(() => Tree.originRole));
        m_window.host.Step(20);
        m_window.AssertScreenDrawn("family-link", hasWindow: false, ink: ScreenLayout.kTitle);
        Assert.False(m_window.host.Invoke(() => Shown("RightButton")));
    }
}
