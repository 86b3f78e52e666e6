/*
 * Checks how a session controller turns server records into a map, players, placeholders, notices
 * and speech. Some tests let a scripted server send the text and step until the result shows;
 * others call the controller's Recv methods directly while the server just holds the connection
 * open. PlayerManager.singleton is the shared player registry that both ways fill. The first
 * player reported becomes the own player, and later decisions such as the viewing distance and
 * private notices depend on it.
 */
using Engine;
using Game.session;
using Game.Tests.world;
using Game.world;

namespace Game.Tests.session;

public sealed class SessionRoutingTests
{
    // Standing on server cell (20003, 8); a chunk that far out moves the anchor to its own corner.
    private const string kOwnStatus = "12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 20003 8 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1";

    /// <summary>
    /// Long enough for a test to finish before the script runs out and the connection closes under
    /// it.
    /// </summary>
    private static readonly TimeSpan kHold = TimeSpan.FromSeconds(5);

    [Fact]
    public void ChunkStatusAndFrameCompleteMakeTheMapAndTheOwnPlayer()
    {
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x => x
            .SendMapChunk(2, 1, 20000, 4, "0 33")
            .SendText("PU\n" + kOwnStatus + "\n")
            .SendFrameComplete()
            .Pause(kHold));
        var players = PlayerManager.singleton!;
        // Waits for the age as well as the player, because the player can exist before its status
        // has been applied. The status line carries 20.5, hence the bound of 20.
        Assert.True(s.StepUntil(() => players.selfPlayer != null && players.selfPlayer.age > 20));
        var self = players.selfPlayer!;
        Assert.Equal(12, self.playerId);
        Assert.True(s.controller!.map!.gotAnyUpdate);
        Assert.Equal(new Vector2Int(20000, 4), s.controller.map.anchor);
        // Server cell (20003, 8) minus the anchor (20000, 4) gives the local cell (3, 4).
        Assert.Equal(new Vector2Int(3, 4), self.GetGridPos(false));
    }

    /// <summary>
    /// The limit is a straight-line distance and 80 itself is outside. The diagonal (56, 56) is
    /// about 79.2 tiles off and shown; (57, 57) is about 80.6 and kept as a placeholder.
    /// </summary>
    [Theory]
    [InlineData(79, 0, true)]
    [InlineData(80, 0, false)]
    [InlineData(0, -80, false)]
    [InlineData(57, 57, false)]
    [InlineData(56, 56, true)]
    public void OthersAreShownWithinEightyTiles(int x, int y, bool shown)
    {
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x => x.Pause(kHold));
        var players = PlayerManager.singleton!;
        var c = s.controller!;

        // Before there is an own player any distance shows the player, and the first one becomes the own player.
        c.RecvPlayerStatusUpdate(1, PlayersFixture.Status(1, 500, 500));
        Assert.Same(players.GetRealPlayer(1), players.selfPlayer);
        // With the own player at the origin, the x and y of each row are directly its offset from
        // the other player.
        players.selfPlayer!.position = System.Numerics.Vector2.Zero;

        c.RecvPlayerStatusUpdate(2, PlayersFixture.Status(2, x, y));
        Assert.Equal(shown, players.GetRealPlayer(2) != null);
        Assert.Equal(!shown, players.GetPlaceholder(2) != null);

        // Other records reach a known player or placeholder; for an unknown id they are dropped.
        c.RecvPlayerDeathUpdate(3, new PlayerDeathUpdate());
        Assert.Null(players.FindIPlayer(3));
        Assert.False(players.IsPlayerDead(3));
    }

    [Fact]
    public void ObserverTargetSwitchEmptiesRegistryAndMap()
    {
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x => x
            .SendMapChunk(2, 1, 20000, 4, "0 33")
            .SendText("PU\n" + kOwnStatus + "\n")
            .SendFrameComplete()
            .Pause(kHold), observer: true);
        var players = PlayerManager.singleton!;
        Assert.True(s.StepUntil(() => players.selfPlayer != null && s.controller!.map!.gotAnyUpdate));
        var targets = new List<int>();
        s.controller!.observedTargetChangedEvent.AddListener(targets.Add);

        // A successful switch from 12 to 40 drops the players and the map data of the old target
        // at once, so nothing seen around it lingers. Listeners are told the new id.
        s.controller.RecvTargetPlayerUpdate(true, 12, 40);
        Assert.Null(players.selfPlayer);
        Assert.Empty(players.allPlayerIds);
        Assert.False(s.controller.map!.gotAnyUpdate);
        Assert.Equal(new[] { 40 }, targets);

        // The next status line makes the new own player.
        s.controller.RecvPlayerStatusUpdate(40, PlayersFixture.Status(40, 900, 900));
        Assert.Equal(40, players.selfPlayer!.playerId);
    }

    [Fact]
    public void SessionRecordsAndNotices()
    {
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x => x.Pause(kHold));
        var c = s.controller!;
        var notices = new List<string>();
        var spoken = new List<(int, int, string)>();
        c.notificationEvent.AddListener((m, _, _, _) => notices.Add(m));
        c.locationSpeechUpdateEvent.AddListener((x, y, t) => spoken.Add((x, y, t)));

        c.RecvNotification("public", "en", 1, 2, false);
        // A private notice is dropped while there is no own player, and it is not delivered later:
        // the expected list holds the one sent after the status.
        c.RecvNotification("private before birth", "en", 1, 2, true);
        c.RecvPlayerStatusUpdate(1, PlayersFixture.Status(1));
        c.RecvNotification("private", "en", 1, 2, true);
        Assert.Equal(new[] { "public", "private" }, notices);

        // A leading colon marks base64 text, so this one is spoken as Hello. If the rest does not
        // decode, as in the next record, it is spoken as it stands without the colon.
        c.RecvLocationSpeechUpdate(new LocationSpeechUpdate { posX = 5, posY = -6, text = ":SGVsbG8=" });
        c.RecvLocationSpeechUpdate(new LocationSpeechUpdate { posX = 1, posY = 1, text = ":not base64!" });
        // Notices were checked without a step, but speech is a frame's record, so the frame is
        // completed and the host stepped before it is checked.
        c.RecvFrameComplete();
        s.host.Step(2);
        Assert.Equal(new[] { (5, -6, "Hello"), (1, 1, "not base64!") }, spoken);
    }
}
