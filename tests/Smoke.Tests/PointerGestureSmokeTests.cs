/*
 * Plays short exchanges between a scripted server and the game while the real mouse acts on the
 * window. Serve writes the login and a one-row map, each test adds the commands it expects, Play
 * starts the server and waits for the world, Screen turns world points into window pixels, and
 * AssertSent looks for the commands in the transcript. A script must be complete before Play, and
 * Screen needs the world's camera, so it is called after Play.
 */
using System.Numerics;
using Engine;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>Gestures made with the display's own mouse on a served world reach the server as command lines.</summary>
[Collection(WindowCollection.kName)]
public sealed class PointerGestureSmokeTests
{
    private const string kEmpty = "0:0:0", kBush = "0:0:30", kStone = "0:0:33";
    private const int kCarrot = 402;
    private readonly WindowFixture m_window;

    public PointerGestureSmokeTests(WindowFixture window) { m_window = window; }

    /// <summary>The own player (id 12) on cell (x, 0), holding the object of the id (0 for nothing).</summary>
    private static string Status(int held, int x = 0) =>
        $"PU\n12 19 1 0 0 0 {held} 0 0 0 0 0 20.5 1 0 {x} 0 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n";

    /// <summary>
    /// The chunk is as wide as the array and one cell high from (0, 0), so a cell's index is its x.
    /// The caller owns the server and disposes it.
    /// </summary>
    private static ScriptedGameServer Serve(string[] cells, int held)
    {
        var server = new ScriptedGameServer();
        server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().SendText("ACCEPTED\n")
            .SendMapChunk(cells.Length, 1, 0, 0, string.Join(" ", cells)).SendText(Status(held)).SendFrameComplete();
        return server;
    }

    private Vector2 Screen(float x, float y) => m_window.host.Invoke(() =>
    {
        var p = EngineObject.FindObjectOfType<WorldViewer>()!.camera.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, p.Y);
    });

    private void Play(ScriptedGameServer server, int held)
    {
        server.Pause(TimeSpan.FromSeconds(10)).Start();
        m_window.StartSession(server);
        // With empty hands the condition is false at once; otherwise frames run until the held
        // object exists, since a drag before that would have nothing to drop.
        m_window.StepWhile(() => held != 0 && PlayerManager.singleton?.selfPlayer?.heldObject == null);
        m_window.host.Step(3);
    }

    private void AssertSent(ScriptedGameServer server, params string[] lines)
    {
        // Waits for the whole set of lines first; the asserts after it then name the line that is
        // missing.
        m_window.StepWhile(() => !lines.All(l => server.transcript.Contains("C: " + l)));
        foreach (var l in lines) Assert.Contains("C: " + l, server.transcript);
    }

    [Fact]
    public void A_click_uses_the_bush_beside_and_another_walks_to_an_empty_cell()
    {
        using (var server = Serve([kEmpty, kBush, kEmpty, kEmpty], 0))
        {
            server.Expect("USE 1 0");
            Play(server, 0);
            RealMouse.Click(m_window, Screen(1, 0.35f));
            AssertSent(server, "USE 1 0");
        }
        using (var server = Serve([kEmpty, kEmpty, kEmpty, kEmpty], 0))
        {
            // The path is written as x y pairs: the start (0, 0), then (1, 0), (2, 0) and (3, 0).
            server.Expect("MOVE 0 0 1 0 2 0 3 0");
            Play(server, 0);
            RealMouse.Click(m_window, Screen(3, 0.1f));
            AssertSent(server, "MOVE 0 0 1 0 2 0 3 0");
        }
    }

    [Fact]
    public void Held_food_dragged_onto_oneself_is_eaten_and_dragged_down_onto_a_cell_is_put_there()
    {
        using (var server = Serve([kEmpty, kEmpty, kEmpty, kEmpty], kCarrot))
        {
            server.Expect("SELF 0 0 -1");
            Play(server, kCarrot);
            RealMouse.Drag(m_window, Screen(1.5f, 0.6f), Screen(0, 0.6f));
            AssertSent(server, "SELF 0 0 -1");
        }
        using (var server = Serve([kEmpty, kEmpty, kEmpty, kEmpty], kCarrot))
        {
            // The target is two cells away, so the player first walks to the neighbour (1, 0). The
            // script answers with a status at x 1, and the drop on (2, 0) follows that arrival.
            server.Expect("MOVE 0 0 1 0").SendText(Status(kCarrot, x: 1)).SendFrameComplete().Expect("DROP 2 0 -1");
            Play(server, kCarrot);
            RealMouse.Drag(m_window, Screen(2, 1.5f), Screen(2, 0));
            AssertSent(server, "MOVE 0 0 1 0", "DROP 2 0 -1");
        }
    }

    [Fact]
    public void The_stone_under_the_held_button_shows_its_green_outline()
    {
        using var server = Serve([kEmpty, kStone, kEmpty, kEmpty], 0);
        Play(server, 0);
        var stone = Screen(1, 0.08f);
        RealMouse.Press(m_window, stone);
        var pic = m_window.Capture(3);
        var file = SmokeRun.Shot("pointer-held-stone.png");
        m_window.host.SaveScreenshot(file);
        // Let go before the assert, so a failed count does not leave the button held in the window
        // other tests share.
        RealMouse.Release(m_window);
        var green = pic.Count((int)stone.X - 25, (int)stone.Y - 20, (int)stone.X + 25, (int)stone.Y + 25, p => WindowFixture.Picture.Near(p, (0, 255, 0), 40));
        Assert.True(green > 20, $"a green outline round the stone under the button (see {file})");
    }
}
