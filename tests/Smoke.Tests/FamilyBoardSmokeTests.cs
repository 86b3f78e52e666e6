using System.Numerics;
using Engine;
using Engine.UI;
using Game.family;
using Game.lobby;
using Testing;

namespace Smoke.Tests;

/// <summary>
/// The family board in the real window, walked with the display's mouse and keyboard as a new user meets it:
/// a first life on the app's own local server, then the lobby's Family Board button, the board over the tree
/// with the family's chronicle and the posters' figures, a pull that loads the next chunk, a reply typed and
/// sent, a like and a flag, and Close.
/// </summary>
[Collection(WindowCollection.kName)]
public sealed class FamilyBoardSmokeTests
{
    private static readonly (byte, byte, byte) kPostInk = ((byte)(0.1f * 255), (byte)(0.11f * 255), (byte)(0.14f * 255));

    private readonly WindowFixture m_window;

    public FamilyBoardSmokeTests(WindowFixture window) { m_window = window; }

    private bool StepUntil(Func<bool> condition, double seconds = 40) => m_window.StepUntil(condition, seconds);

    private Rect ScreenRectOf(Engine.Component c) => m_window.host.Invoke(() => c.Rect().screenRect);

    private FamilyboardUIController Board => m_window.host.Invoke(() => EngineObject.FindObjectOfType<LobbyUIController>()!.familyboardController!);

    private List<FamilyboardPostElement> Posts => m_window.host.Invoke(() => Board.postUIs.ToList());

    private bool Idle => m_window.host.Invoke(() => !Board.refreshingUI);

    /// <summary>Pixels inside an avatar's figure rectangle unlike the post behind it: the figure drawn there.</summary>
    private int FigureInk(WindowFixture.Picture pic, FamilyboardPostElement post)
    {
        var r = ScreenRectOf(m_window.host.Invoke(() => post.avatar!.elm!.unpressedPersonRect!));
        return pic.Count((int)r.xMin, (int)r.yMin, (int)r.xMax, (int)r.yMax, p => !WindowFixture.Picture.Near(p, kPostInk, 10));
    }

    [Fact]
    public void After_a_first_life_the_board_shows_the_chronicle_loads_more_takes_a_reply_a_like_and_a_flag_and_closes()
    {
        LocalStandIns? local = null;
        try
        {
            RoadWalk.IntoLocalWorld(m_window, "board", l => local = l);
            RoadWalk.EndTheLifeBackToTheLobby(m_window, local!);

            // The service answered healthy: the lobby offers the board.
            Assert.True(StepUntil(() => UiDriver.FindActive("FamilyboardButton") != null), "no Family Board button");
            m_window.host.Step(10);
            RealMouse.Click(m_window, m_window.Widget("FamilyboardButton"));
            Assert.True(StepUntil(() => Board.isShown && Posts.Count == 19 && Idle), "the board did not load: " + string.Join(", ", local!.familyBoard.requests.Select(r => r.path)));
            m_window.host.Step(20);
            // The posts fill the board's window from side to side, its ground shows only at the edges: the posts' own ink is checked below.
            m_window.AssertScreenDrawn("family-board", hasWindow: false);
            var pic = m_window.Capture(2);
            var shot = SmokeRun.Shot("smoke-family-board-posts.png");
            m_window.host.SaveScreenshot(shot);
            var list = m_window.host.Invoke(() => Board.scrollView!.scrollRect!);
            var viewport = ScreenRectOf(list.viewport!);
            Assert.True(pic.Count((int)viewport.xMin, (int)viewport.yMin, (int)viewport.xMax, (int)viewport.yMax, p => WindowFixture.Picture.Near(p, kPostInk, 6)) > 1000, $"no posts drawn (see {shot})");
            // The figures: drawn on the avatars in view, and none outside the list.
            var shown = Posts.Where(p => m_window.host.Invoke(() => p.avatar!.avatarRoot!.activeSelf)).ToList();
            Assert.NotEmpty(shown);
            Assert.True(shown.Count < Posts.Count, "avatars outside the list are active");
            Assert.All(shown, p => Assert.True(FamilyboardUIController.IsOverlapping(ScreenRectOf(p.avatar!.avatarRoot!.Rect()), viewport)));
            Assert.True(FigureInk(pic, shown[0]) > 30, $"no figure on the first avatar (see {shot})");
            Assert.All(Posts, p => Assert.Equal(m_window.host.Invoke(() => p.avatar!.avatarRoot!.activeSelf), m_window.host.Invoke(() => p.avatar!.elm!.personObj!.gameObject.activeInHierarchy)));

            // Scrolled to the end and pulled well past it: the next chunk arrives.
            RealMouse.Scroll(m_window, viewport.center, down: true, clicks: 80);
            m_window.host.Step(30);
            Assert.Equal(0, m_window.host.Invoke(() => list.verticalNormalizedPosition), 2);
            RealMouse.Drag(m_window, new Vector2(viewport.center.X, viewport.yMin + viewport.height * 0.1f), new Vector2(viewport.center.X, viewport.yMax - viewport.height * 0.1f), steps: 12);
            Assert.True(StepUntil(() => Posts.Count == 24 && Idle), "the pull did not load the next chunk");
            m_window.host.Step(30);
            m_window.AssertScreenDrawn("family-board-next-chunk");
            Assert.Contains(local!.familyBoard.requests, r => r.path.StartsWith("/discourse/topicChunk/v1/", StringComparison.Ordinal));

            // A reply typed and sent shows at the bottom.
            RealMouse.Click(m_window, m_window.Widget("ReplyButton"));
            Assert.True(StepUntil(() => UiDriver.FindActive("InputField") != null), "the reply bar did not open");
            m_window.host.Step(3);
            RealMouse.Click(m_window, m_window.Widget("InputField"));
            RealKeyboard.Type(m_window, "A new spring");
            m_window.AssertScreenDrawn("family-board-typing");
            RealMouse.Click(m_window, m_window.Widget("ReplyButton"));
            Assert.True(StepUntil(() => Posts.Count == 25 && Idle && m_window.host.Invoke(() => Posts[^1].text!.text) == "A new spring"), "the reply did not appear at the bottom");
            m_window.host.Step(30);
            Assert.False(m_window.host.Invoke(() => Board.isReplyBarOpen));
            Assert.Equal(0, m_window.host.Invoke(() => list.verticalNormalizedPosition), 2);
            var mine = Posts[^1];
            Assert.True(m_window.host.Invoke(() => mine.DeleteButton!.gameObject.activeInHierarchy));
            m_window.AssertScreenDrawn("family-board-replied");

            // A like, then a flag after its question.
            var other = Posts[^2];
            RealMouse.Click(m_window, m_window.host.Invoke(() => other.LikeButton!));
            Assert.True(StepUntil(() => m_window.host.Invoke(() => other.likesCounter!.text == "1" && !other.LikeButton!.interactable) && Idle), "the like did not count");
            RealMouse.Click(m_window, m_window.host.Invoke(() => other.FlagButton!));
            Assert.True(StepUntil(() => AlertDialog.open.Count == 1), "no question before the flag");
            m_window.host.Step(5);
            pic = m_window.Capture(2);
            shot = SmokeRun.Shot("smoke-family-board-flag-question.png");
            m_window.host.SaveScreenshot(shot);
            var box = ScreenRectOf(m_window.Widget("Alert Dialog/Box"));
            Assert.True(pic.Count((int)box.xMin, (int)box.center.Y, (int)box.xMax, (int)box.yMax, p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(UIFactory.kTextColor), 60)) > 20,
                $"the question is not written in its box (see {shot})");
            RealMouse.Click(m_window, m_window.host.Invoke(() => AlertDialog.open[0].okButton!));
            Assert.True(StepUntil(() => m_window.host.Invoke(() => !other.FlagButton!.interactable) && Idle), "the flag was not taken");
            Assert.Contains(local.familyBoard.requests, r => r.path == "/discourse/flagPost/v1/" + m_window.host.Invoke(() => other.postId));

            RealMouse.Click(m_window, m_window.Widget("CloseButton"));
            Assert.True(StepUntil(() => !Board.isShown), "the board did not close");
            m_window.host.Step(10);
            m_window.AssertScreenDrawn("family-board-closed");
        }
        finally
        {
            local?.Dispose();
        }
    }
}
