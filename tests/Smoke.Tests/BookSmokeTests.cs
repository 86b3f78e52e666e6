/*
 * Plays a scripted login and map to a real window, opens the recipe book with mouse clicks and
 * checks what it shows. Server queues the session, OpenOnHeldStone runs it until the stone is in
 * the hand and clicks the book button, and WaitBuilt must pass after each change of subject before
 * anything is read. Checks then come in two kinds: the book's own state, fetched through
 * host.Invoke, and counts of expected colours inside widget rectangles of a captured picture. The
 * window belongs to the shared fixture, so a test that resizes it has to put the size back.
 */
using System.Numerics;
using Engine;
using Game.@interface;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>The recipe book in the real window, walked with the display's own mouse, in landscape and in portrait.</summary>
[Collection(WindowCollection.kName)]
public sealed class BookSmokeTests
{
    /// <summary>
    /// The stone's id goes into the player's update and the bush's id is the last cell of the map
    /// chunk, so these constants and the text in Server must change together.
    /// </summary>
    private const int kSharpStone = 34, kBush = 30, kBerry = 31;
    private static readonly (byte, byte, byte) kPanelPaper = (214, 196, 150), kReed = (183, 168, 92), kStoneGrey = (154, 154, 150),
        kLeaf = (78, 143, 58), kBerryBlue = (59, 95, 192);
    private readonly WindowFixture m_window;

    public BookSmokeTests(WindowFixture window) { m_window = window; }

    internal static ScriptedGameServer Server()
    {
        var server = new ScriptedGameServer();
        // The chunk's four cells lie along x 0 to 3 in row 0, so the 30 in the last one puts the
        // bush at (3, 0), where the first test taps.
        server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().SendText("ACCEPTED\n")
            .SendMapChunk(4, 1, 0, 0, "0:0:0 0:0:0 0:0:0 0:0:30")
            .SendText($"PU\n12 19 1 0 0 0 {kSharpStone} 0 0 0 0 0 20.5 1 0 0 0 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n")
            .SendFrameComplete()
            .RecordUntilClosed()
            .Start();
        return server;
    }

    /// <summary>Plays the served session until the stone is in the hand, then opens the book with the mouse.</summary>
    private TransitionPreviewController OpenOnHeldStone(ScriptedGameServer server) => OpenOnHeldStone(m_window, server);

    internal static TransitionPreviewController OpenOnHeldStone(WindowFixture window, ScriptedGameServer server)
    {
        window.StartSession(server);
        // The book opens on what the player holds, so a click before the held object arrives would
        // give it no stone to show.
        window.StepWhile(() => PlayerManager.singleton!.selfPlayer!.heldObject == null);
        window.host.Step(3);
        var book = window.host.Invoke(() => EngineObject.FindObjectOfType<GameUIController>()!.transitionPreviewer!);
        RealMouse.Click(window, window.Widget("BookButton"));
        WaitBuilt(window, book, kSharpStone);
        return book;
    }

    private void WaitBuilt(TransitionPreviewController book, int subject) => WaitBuilt(m_window, book, subject);

    /// <summary>
    /// A matching subjectId alone is too early, as the panel may still be offset or its rows
    /// unfinished, and clicks or pixel counts would then miss. The row count is tested besides
    /// waitingRows, because no rows waiting is also true before the first is made. On giving up,
    /// the message names the subject.
    /// </summary>
    internal static void WaitBuilt(WindowFixture window, TransitionPreviewController book, int subject)
        => Assert.True(window.StepUntil(() => book.subjectId == subject && book.uiOffset == 0 && book.waitingRows == 0 && book.activeRows.Count > 0
            && book.header != null && book.header.subjectElement!.previewObj != null), "book not shown for " + subject);

    /// <summary>A widget's rectangle in window pixels (origin lower left), a little inside.</summary>
    private (int x0, int y0, int x1, int y1) Pixels(Component widget)
    {
        // Each side loses 4 pixels to keep edges and neighbours out of the counts: a widget from
        // 100 to 200 is read from 104 to 196. A widget under 8 pixels wide or high would give an
        // inverted box.
        var r = m_window.host.Invoke(() => Engine.UI.RectTransformExtensions.Rect(widget).screenRect);
        return ((int)r.xMin + 4, (int)r.yMin + 4, (int)r.xMax - 4, (int)r.yMax - 4);
    }

    private (int, int, int, int) HeaderPixels(TransitionPreviewController book) => Pixels(m_window.host.Invoke(() => book.header!));

    private static int Count(WindowFixture.Picture pic, (int x0, int y0, int x1, int y1) box, (byte, byte, byte) colour, int tolerance = 22)
        => pic.Count(box.x0, box.y0, box.x1, box.y1, p => WindowFixture.Picture.Near(p, colour, tolerance));

    private WindowFixture.Picture Shot(string name, out string file)
    {
        // The screenshot is saved before the caller asserts anything, so the path in a failure
        // message leads to an existing picture.
        var pic = m_window.Capture(3);
        file = SmokeRun.Shot(name);
        m_window.host.SaveScreenshot(file);
        return pic;
    }

    [Fact]
    public void The_book_opens_on_the_held_stone_follows_a_tapped_bush_goes_to_a_tapped_slot_and_back()
    {
        using var server = Server();
        var book = OpenOnHeldStone(server);
        Assert.Equal("Use Sharp Stone", m_window.host.Invoke(() => book.header!.title));
        var pic = Shot("smoke-book-held.png", out var file);
        var panel = m_window.host.Invoke(() => Engine.UI.RectTransformExtensions.Rect(book.uiPanel!).screenRect);
        var panelBox = Pixels(book.uiPanel!);
        Assert.True(Count(pic, panelBox, kPanelPaper) > 2000, $"no book panel on the left (see {file})");
        Assert.True(Count(pic, panelBox, kReed, 16) > 40, $"no reeds drawn in a row (see {file})");
        Assert.True(Count(pic, HeaderPixels(book), kStoneGrey, 25) > 15, $"no sharp stone in the header (see {file})");

        // The bush on the ground, right of the player, is tapped beside the open book.
        var at = m_window.host.Invoke(() => EngineObject.FindObjectOfType<WorldViewer>()!.camera.WorldToScreenPoint(new Vector3(3, 0.4f, 0)));
        // The tap has to land on the world, so the bush's screen x must be beyond the panel's
        // right edge; otherwise the click would go to the book.
        Assert.True(at.X > panel.xMax, "the bush lies under the book");
        RealMouse.Click(m_window, new Vector2(at.X, at.Y));
        WaitBuilt(book, kBush);
        Assert.Equal(("Use Gooseberry Bush", EPickedLocation.OnGround), m_window.host.Invoke(() => (book.header!.title, book.subjectLocation)));
        pic = Shot("smoke-book-ground.png", out file);
        Assert.True(Count(pic, HeaderPixels(book), kLeaf) > 100, $"no bush in the header (see {file})");

        // First throws if no row of the bush yields the berry, so a missing recipe fails here and
        // not as a wait that runs out.
        var berrySlot = m_window.host.Invoke(() => book.activeRows.Select(r => r.resultElement!).First(e => e.previewObj?.id == kBerry).buttonImage!);
        RealMouse.Click(m_window, berrySlot);
        WaitBuilt(book, kBerry);
        Assert.Equal(("Create Gooseberry", true), m_window.host.Invoke(() => (book.header!.title, book.header.backShown)));
        pic = Shot("smoke-book-slot.png", out file);
        Assert.True(Count(pic, HeaderPixels(book), kBerryBlue) > 30, $"no berry in the header (see {file})");

        // Going back from the berry ends at the bush with the back button hidden: the slot click
        // could be undone, but the stone shown before the ground tap is not a further step back.
        RealMouse.Click(m_window, m_window.host.Invoke(() => (Engine.Component)book.header!.goBackButton!));
        WaitBuilt(book, kBush);
        Assert.Equal(("Use Gooseberry Bush", false), m_window.host.Invoke(() => (book.header!.title, book.header.backShown)));
        pic = Shot("smoke-book-back.png", out file);
        Assert.True(Count(pic, HeaderPixels(book), kLeaf) > 100, $"no bush in the header after going back (see {file})");
    }

    [Fact]
    public void A_window_turned_to_portrait_shows_the_book_at_the_bottom()
    {
        using var server = Server();
        var book = OpenOnHeldStone(server);
        try
        {
            m_window.host.ResizeWindow(360, 640);
            Assert.True(m_window.StepUntil(() => !book.landscape && Screen.width == 360), "the book stayed in landscape");
            WaitBuilt(book, kSharpStone);
            m_window.host.Step(3);
            var pic = Shot("smoke-book-portrait.png", out var file);
            var panelTop = m_window.host.Invoke(() => Engine.UI.RectTransformExtensions.Rect(book.uiPanel!).screenRect.yMax);
            // The panel's top is expected at 680/1080 of the window's height, here 640 * 680 /
            // 1080 = about 403 pixels from the bottom, give or take 4.
            Assert.InRange(panelTop, 640 * 680f / 1080 - 4, 640 * 680f / 1080 + 4);
            var bottom = (4, 4, pic.width - 4, (int)panelTop - 4);
            // Left of the display's buttons and below its top paper the world shows above the panel.
            var world = (4, (int)panelTop + 4, 100, pic.height - 130);
            Assert.True(Count(pic, bottom, kPanelPaper) > 5000, $"no book panel at the bottom (see {file})");
            Assert.True(Count(pic, world, kPanelPaper) < 50, $"book paper above the panel (see {file})");
            Assert.True(Count(pic, HeaderPixels(book), kStoneGrey, 25) > 15, $"no sharp stone in the portrait header (see {file})");
        }
        finally
        {
            // Runs even when a check fails, since later tests in the collection use the same
            // window and count on its usual size.
            m_window.host.ResizeWindow(WindowFixture.kWidth, WindowFixture.kHeight);
            m_window.host.Step(3);
        }
    }
}
