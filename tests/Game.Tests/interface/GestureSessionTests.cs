/*
 * Plays gestures against a scripted server and checks the text lines that arrive there, so the
 * real command sender is tried along with the gesture handling. Each case gives a row of cells,
 * the held object, the gesture and the rest of the server's script, which starts once map and
 * status are sent.
 */
using System.Numerics;
using Engine;
using Game.Tests.session;
using Game.world;
using static Game.Tests.@interface.GestureWorld;
using static Game.Tests.world.PlayersFixture;

namespace Game.Tests.@interface;

/// <summary>Gestures on a served world reach the server as the exact command lines, through the real sender.</summary>
public sealed class GestureSessionTests
{
    private const string kEmpty = "0:0:0";
    private const string kBushCell = "0:0:30";

    /// <summary>The own player (id 12) on cell (0, 0), holding the object of the id (0 for nothing).</summary>
    private static string Status(int held, int x = 0) =>
        $"PU\n12 19 1 0 0 0 {held} 0 0 0 0 0 20.5 1 0 {x} 0 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n";

    /// <summary>
    /// In the last case the script reports the player on (1, 0) after the MOVE and only then waits
    /// for the DROP, so the walk counts as finished on the server's word.
    /// </summary>
    private static readonly Dictionary<string, (string[] cells, int held, Action<WorldFinger, PlayerController> gesture, Action<ScriptedGameServer> expect)> s_cases = new()
    {
        ["a tap on the bush beside uses it"] = ([kEmpty, kBushCell, kEmpty, kEmpty], 0,
            (finger, _) => finger.Tap(new Vector2(1, 0.35f)), s => s.Expect("USE 1 0")),
        ["a tap on an empty cell walks there"] = ([kEmpty, kEmpty, kEmpty, kEmpty], 0,
            (finger, _) => finger.Tap(new Vector2(3, 0.1f)), s => s.Expect("MOVE 0 0 1 0 2 0 3 0")),
        ["held food dragged onto oneself is eaten"] = ([kEmpty, kEmpty, kEmpty, kEmpty], kCarrot,
            (finger, me) => finger.Drag(new Vector2(1.5f, 0.6f), On(me, 0.6f)), s => s.Expect("SELF 0 0 -1")),
        ["held food dragged down onto a cell is put there after a walk next to it"] = ([kEmpty, kEmpty, kEmpty, kEmpty], kCarrot,
            (finger, _) => finger.Drag(new Vector2(2, 1.5f), new Vector2(2, 0)),
            s => s.Expect("MOVE 0 0 1 0").SendText(Status(kCarrot, x: 1)).SendFrameComplete().Expect("DROP 2 0 -1")),
    };

    public static IEnumerable<object[]> CaseNames => s_cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_gesture_reaches_the_server_as_its_command_lines(string name)
    {
        var (cells, held, gesture, expect) = s_cases[name];
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x =>
        {
            // The chunk is one row as wide as the cell list, here (0, 0) to (3, 0), and comes
            // before the status that puts the player on it.
            x.SendMapChunk(cells.Length, 1, 0, 0, string.Join(" ", cells)).SendText(Status(held)).SendFrameComplete();
            expect(x);
        });
        // An age above 20 shows that the status with 20.5 has arrived. A held object must also be
        // in the hand, or the drag would start empty-handed.
        Assert.True(s.StepUntil(() => PlayerManager.singleton?.selfPlayer is { age: > 20 } me && (held == 0 || me.heldObject != null)), "no own player");
        s.host.Step(2);
        var finger = new WorldFinger(s.host, EngineObject.FindObjectOfType<WorldViewer>()!);
        gesture(finger, PlayerManager.singleton!.selfPlayer!);
        // The script ends after its last expected line; a wrong or missing line fails it.
        s.StepUntil(() => server.transcript.Contains("closed"));
        // Brings a failure of the script into the test.
        server.WaitDone();
    }
}
