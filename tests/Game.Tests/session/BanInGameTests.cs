/*
 * Plays an accepted observer session against a scripted server while the operator service stub
 * reports state 2, and checks that cancelling the resulting tip drops the connection and ends in
 * the lobby without quitting the program.
 */
using Engine;
using Game.core;
using Game.session;

namespace Game.Tests.session;

public sealed class BanInGameTests
{
    [Fact]
    public void ABanFoundInAGameEndsTheSessionOnCancelBeforeTheLobbyLoads()
    {
        using var op = new OperatorServiceStub { state = 2 };
        using var server = new ScriptedGameServer();
        var loads = new List<string>();
        using var s = GameSession.Accepted(server, x => x.ExpectAny(), observer: true, more: _ =>
        {
            PaasUrl.DomainHead = op.baseUrl;
            SceneManager.sceneLoaded.AddListener(scene => loads.Add(scene.name));
        });
        // Set to 1 so that the 1.1 seconds run next are enough for the check to fire.
        EngineObject.FindObjectOfType<ReportCheckInGame>()!._checkTime = 1;
        s.host.RunFor(1.1f);
        Assert.True(s.StepUntil(() => s.game.ui.IsShown("GameTipCanvas")));
        Assert.StartsWith("您的账号(", s.game.ui.TextOf("Message"));

        s.game.ui.Click("Cancel");
        Assert.True(s.StepUntil(() => s.scene == Game.core.SceneNames.kLobby));
        server.WaitDone();
        Assert.Null(s.controller!.connection);
        Assert.Equal(Game.core.SceneNames.kLobby, loads[^1]);
        Assert.False(s.host.headlessPlatform.quitRequested);
    }
}
