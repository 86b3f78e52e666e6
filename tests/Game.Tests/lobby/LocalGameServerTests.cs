using Engine;
using Game.@interface;
using Game.lobby;
using Game.sdk;
using Game.session;
using Game.world;

namespace Game.Tests.lobby;

/// <summary>
/// The app's own world, as its embedded default serves it (the stand-ins with the local world as game server),
/// with the real client: the login's signature, one life after another ended by the player, and the display's broadcast.
/// </summary>
public sealed class LocalGameServerTests
{
    private static HeadlessGame Session(LocalStandIns standIns, string password) => HeadlessGame.Start(GameScene.kName, _ =>
    {
        // As the app points itself at its stand-ins.
        DeploymentSettings.Parse(standIns.settingsJson).Apply();
        AccountManager.userUid = "u-7";
        AccountManager.userPwd = password;
        QenManager.QenUser.uid = "sdk-7";
        GameServerManager.singleton!.publicServer = new GameServerInfo { addr = "127.0.0.1", port = standIns.gameServer.port, serverId = "bG9jYWw=" };
    });

    private static string Log(LocalStandIns standIns) => string.Join(" | ", standIns.gameServer.transcript);

    [Fact]
    public void Each_session_is_a_new_life_whose_stone_is_picked_up_and_which_the_player_ends_with_the_worlds_death_line()
    {
        using var standIns = new LocalStandIns(0);
        for (var run = 1; run <= 2; run++)
        {
            using var game = Session(standIns, HeadServiceStub.PasswordOf("u-7"));
            Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is not null, LobbyKit.kWait), Log(standIns));
            Assert.True(game.logs.Contains("Accepted", ELogLevel.Info));
            var me = PlayerManager.singleton!.selfPlayer!;
            var map = EngineObject.FindObjectOfType<WorldMap>()!;
            // The last life took the stone away: this one finds it where the world began.
            var stone = map.GetObject(1, -1);
            Assert.Equal(LocalWorld.kStone, stone?.id);

            var sender = EngineObject.FindObjectOfType<GameController>()!.commandController!;
            sender.PlayerUse(stone, new Vector2Int(1, -1));
            Assert.True(game.StepUntil(() => me.heldObject?.id == LocalWorld.kStone && map.GetObject(1, -1) == null, LobbyKit.kWait), Log(standIns));

            EngineObject.FindObjectOfType<GameController>()!.QuitSession();
            // The client gives the server half a second of game time after its goodbye before it closes itself; a
            // frame takes far less than a server's answer here, so once the goodbye is out the answer is waited for unstepped.
            Assert.True(game.StepUntil(() => standIns.gameServer.received.Count(l => l == "EXIT") == run, LobbyKit.kWait), Log(standIns));
            Assert.True(SpinWait.SpinUntil(() => standIns.gameServer.transcript.Contains($"session {run} closed"), TimeSpan.FromSeconds(LobbyKit.kWait)), Log(standIns));
            Assert.True(game.StepUntil(() => game.scene == GameController.kDeathScene, LobbyKit.kWait), Log(standIns));
            // The world's death line came before the close: the life ended, the connection was not lost.
            var death = PlayerDeathInfoManager.instance;
            Assert.Equal(EDeathReason.Unknown, death.deathReason);
            Assert.InRange(death.deathAge, LocalWorld.kPlayers[0].age, LocalWorld.kPlayers[0].age + 1);
        }
        Assert.Equal(2, standIns.gameServer.sessions);
    }

    [Fact]
    public void A_life_is_kept_under_the_ids_the_world_announces_which_the_lineage_stand_in_knows()
    {
        using var standIns = new LocalStandIns(0);
        using var game = Session(standIns, HeadServiceStub.PasswordOf("u-7"));
        Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is not null, LobbyKit.kWait), Log(standIns));
        var key = Assert.Single(Game.family.LocalRecordsManager.instance.lifeKeys!);
        Assert.Equal((LocalWorld.kOwnPlayer, standIns.head.serverList.entries[0].serverId, LineageStub.kLocalLineageId), (key.playerId, key.serverId, key.lineageId));
        Assert.Contains(standIns.lineage.lives, l => l.playerId == key.playerId && l.serverId == key.serverId);
    }

    [Fact]
    public void An_observer_follows_the_player_its_login_asks_for_and_keeps_no_life()
    {
        using var standIns = new LocalStandIns(0);
        using var watching = HeadlessGame.Start(GameScene.kName, _ =>
        {
            DeploymentSettings.Parse(standIns.settingsJson).Apply();
            (AccountManager.userUid, AccountManager.userPwd) = ("u-7", HeadServiceStub.PasswordOf("u-7"));
            var target = GameServerManager.singleton!;
            target.publicServer = new GameServerInfo { addr = "127.0.0.1", port = standIns.gameServer.port, serverId = "bG9jYWw=" };
            (target.isObserverMode, target.observeTargetId) = (true, LocalWorld.kAdult);
        });
        Assert.True(watching.StepUntil(() => standIns.gameServer.transcript.Contains("session 1 watches player " + LocalWorld.kAdult)
            && PlayerManager.singleton?.GetRealPlayer(LocalWorld.kAdult) is not null, LobbyKit.kWait), Log(standIns));
        Assert.Null(Game.family.LocalRecordsManager.instance.lifeKeys);
    }

    [Fact]
    public void ALoginSignedWithAnotherPasswordIsRefused()
    {
        using var standIns = new LocalStandIns(0);
        using var game = Session(standIns, "not-the-password");
        Assert.True(game.StepUntil(() => game.scene == GameController.kRejectedScene, LobbyKit.kWait), Log(standIns));
        Assert.Contains(standIns.gameServer.transcript, l => l.Contains("login refused, the signature does not match the password of u-7", StringComparison.Ordinal));
    }

    [Fact]
    public void The_displays_ticker_scrolls_the_welcome_the_stand_ins_operator_broadcasts()
    {
        using var standIns = new LocalStandIns(0);
        using var game = Session(standIns, HeadServiceStub.PasswordOf("u-7"));
        BroadcastUIControl? ticker = null;
        Assert.True(game.StepUntil(() => (ticker ??= EngineObject.FindObjectOfType<GameUIController>()?.scrollText) is { isDisplaying: true }, LobbyKit.kWait),
            "the ticker shows nothing: " + string.Join(" | ", game.logs.entries.Select(e => e.message).Where(m => m.Contains("broadcast", StringComparison.OrdinalIgnoreCase))));
        Assert.Equal(OperatorServiceStub.kBroadcastText, ticker!.message!.text.Trim());
        Assert.Equal(1, standIns.op.CountOf("broadcast"));
    }
}
