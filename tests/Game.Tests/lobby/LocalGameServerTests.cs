using Engine;
using Game.lobby;
using Game.sdk;
using Game.session;
using Game.world;
using Testing;

namespace Game.Tests.lobby;

/// <summary>The local game server with the real client: the login's signature, the world, walks and one session after another.</summary>
public sealed class LocalGameServerTests
{
    private static HeadlessGame Session(LocalGameServer server, string password) => HeadlessGame.Start(GameScene.kName, _ =>
    {
        AccountManager.userUid = "u-7";
        AccountManager.userPwd = password;
        QenManager.QenUser.uid = "sdk-7";
        GameServerManager.singleton!.publicServer = new GameServerInfo { addr = "127.0.0.1", port = server.port, serverId = "bG9jYWw=" };
    });

    [Fact]
    public void SessionsOneAfterAnotherAreAcceptedWalkAndEndOnExit()
    {
        using var server = new LocalGameServer();
        for (var run = 1; run <= 2; run++)
        {
            using var game = Session(server, HeadServiceStub.PasswordOf("u-7"));
            Assert.True(game.StepUntil(() => PlayerManager.singleton?.selfPlayer is not null, LobbyKit.kWait), string.Join(" | ", server.transcript));
            Assert.True(game.logs.Contains("Accepted", ELogLevel.Info));
            var sender = EngineObject.FindObjectOfType<GameController>()!.commandController!;
            sender.PlayerMove(new Vector2Int(2, -1), ENeighbourGrid.None);
            Assert.True(game.StepUntil(() => PlayerManager.singleton!.selfPlayer!.servDest == new Vector2Int(2, -1), LobbyKit.kWait), string.Join(" | ", server.transcript));
            sender.PlayerExit();
            Assert.True(game.StepUntil(() => server.transcript.Contains($"session {run} closed"), LobbyKit.kWait), string.Join(" | ", server.transcript));
        }
        Assert.Equal(2, server.sessions);
    }

    [Fact]
    public void ALoginSignedWithAnotherPasswordIsRefused()
    {
        using var server = new LocalGameServer();
        using var game = Session(server, "not-the-password");
        Assert.True(game.StepUntil(() => game.scene == GameController.kRejectedScene, LobbyKit.kWait), string.Join(" | ", server.transcript));
        Assert.Contains(server.transcript, l => l.Contains("login refused, the signature does not match the password of u-7", StringComparison.Ordinal));
    }
}
