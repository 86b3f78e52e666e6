/*
 * Drives a game session to its different ends and checks which scene loads and what the shared
 * PlayerDeathInfoManager then holds. A test usually scripts a server, gets a session past login,
 * and triggers the end through server text, a direct call on the controller or the global death
 * event. Stepping the host then lets the controller act on it. GiveOwnPlayer swaps a fake world
 * into the command controller where the end must read an age or a position. Listeners are added
 * before the end is triggered, because the order and number of reported reasons is part of what is
 * checked.
 */
using Engine;
using Game.core;
using Game.session;
using Game.world;

namespace Game.Tests.session;

public sealed class SessionEndTests
{
    /// <summary>
    /// Keeps the script, and with it the connection, open longer than a test needs. A script that
    /// runs out closes the connection, which would itself end the session as Disconnected.
    /// </summary>
    private static readonly TimeSpan kHold = TimeSpan.FromSeconds(5);

    private static PlayerDeathInfoManager death => PlayerDeathInfoManager.instance;

    /// <summary>Gives the session an own player (id 7 on (3, 4), anchor (100, -50), age 20).</summary>
    private static FakeCommandWorld GiveOwnPlayer(GameSession s)
    {
        // Server cells are anchor plus local position, so this player stands on (100 + 3, -50 + 4)
        // = (103, -46), the cell OwnDeath expects in the SWITCHTARGET line.
        var world = new FakeCommandWorld { anchor = new Vector2Int(100, -50) };
        world.self = world.AddPlayer(7, new Vector2Int(3, 4));
        s.controller!.commandController!.SetWorld(world);
        return world;
    }

    /// <summary>
    /// The script finishes right after SD, so a close follows the shutdown. The close must neither
    /// report a second end nor replace the reason.
    /// </summary>
    [Fact]
    public void ServerShutdownThenCloseEndsOnceAsShutdown()
    {
        using var server = new ScriptedGameServer();
        // The pause gives the test time to add the food item and the listener before the shutdown
        // arrives.
        using var s = GameSession.Accepted(server, x => x.Pause(TimeSpan.FromMilliseconds(300)).SendText("SD\n"));
        GlobalSettingsManager.instance.extraPlayBenefitItems.Add(31);
        var ends = new List<EDeathReason>();
        GameEventManager.singleton!.sessionTerminationEvent.AddListener((_, r, _) => ends.Add(r));
        Assert.True(s.StepUntil(() => s.scene == GameController.kDeathScene));
        Assert.Equal(new[] { EDeathReason.ServerShutdown }, ends);
        Assert.Equal((EDeathReason.ServerShutdown, 0f, false), (death.deathReason, death.deathAge, death.observerMode));
        // A server shutdown uses up the extra food, whereas a lost connection leaves it in the
        // settings.
        Assert.Empty(GlobalSettingsManager.instance.extraPlayBenefitItems);
    }

    /// <summary>
    /// Three ends are raised before the host steps once. The first one raised wins: Hunger is
    /// reported a single time, and the age of 30 comes from its event, not from the shutdown or the
    /// close after it.
    /// </summary>
    [Fact]
    public void EndsArrivingTogetherEndTheSessionOnce()
    {
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x => x.Pause(kHold));
        var ends = new List<EDeathReason>();
        GameEventManager.singleton!.sessionTerminationEvent.AddListener((_, r, _) => ends.Add(r));
        GameEventManager.singleton!.selfDeathEvent.Invoke(30, EDeathReason.Hunger, -1);
        s.controller!.RecvServerForceShutdown();
        s.controller.OnConnClosed(s.controller.connection!, new IOException("reset"));
        s.host.Step();
        Assert.Equal(new[] { EDeathReason.Hunger }, ends);
        Assert.Equal((EDeathReason.Hunger, 30f), (death.deathReason, death.deathAge));
    }

    /// <summary>
    /// A refused login leads to the rejected scene. The close that follows in the same step must
    /// not turn it into a death scene, so the order of these two calls matters.
    /// </summary>
    [Fact]
    public void RefusalAndCloseTogetherStayARefusal()
    {
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x => x.Pause(kHold));
        s.controller!.RecvLoginResponse(false, ERejectionReason.ServerFull);
        s.controller.OnConnClosed(s.controller.connection!, new IOException("reset"));
        s.host.Step(2);
        Assert.Equal(GameController.kRejectedScene, s.scene);
    }

    [Fact]
    public void LostConnectionEndsAsDisconnectedAndKeepsExtraFood()
    {
        using var server = new ScriptedGameServer();
        // The empty script ends as soon as the login is accepted, so the server's close is the
        // lost connection under test.
        using var s = GameSession.Accepted(server, _ => { });
        var world = GiveOwnPlayer(s);
        // Differs from the fake's starting age of 20, so the 12.5 expected below must have been
        // read from the world when the session ended.
        world.age = 12.5f;
        GlobalSettingsManager.instance.extraPlayBenefitItems.Add(31);
        Assert.True(s.StepUntil(() => s.scene == GameController.kDeathScene));
        Assert.Equal((EDeathReason.Disconnected, 12.5f), (death.deathReason, death.deathAge));
        Assert.True(s.logs.Contains("Connection closed.", ELogLevel.Warning));
        Assert.True(s.logs.Contains("Exception caught for the close is: ", ELogLevel.Warning));
        Assert.Equal(new[] { 31 }, GlobalSettingsManager.instance.extraPlayBenefitItems);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuitSaysGoodbyeUnlessObservingThenClosesAsManualQuit(bool observer)
    {
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x =>
        {
            if (!observer) x.Expect("EXIT");
            // Keeps the script waiting for input, so the server does not close first and turn the
            // manual quit into a disconnection.
            x.ExpectAny();
        }, observer, more: _ => new GameObject("statistics").AddComponent<GameStatisticsManager>());
        GiveOwnPlayer(s);
        // Both quit calls are made in a row, yet the transcript may hold a single EXIT for a
        // player and none for an observer.
        s.controller!.QuitSession();
        s.controller.DoQuitSession();
        if (!observer)
        {
            // The goodbye goes out first; the close waits half a second of game time.
            s.host.Step(25);
            Assert.NotNull(s.controller.connection);
        }
        Assert.True(s.StepUntil(() => s.scene == GameController.kDeathScene));
        Assert.Equal(EDeathReason.ManuallyQuit, death.deathReason);
        server.WaitDone();
        Assert.Equal(observer ? 0 : 1, server.transcript.Count(l => l == "C: EXIT"));
        Assert.NotNull(GameStatisticsManager.singleton);
    }

    /// <summary>
    /// An Unknown reason becomes Apocalypse once the apocalypse has been triggered, while a known
    /// reason such as Killed is kept. A null in the last column means no death scene: an observer
    /// whose target is killed stays in the game and asks the server for another target. With the
    /// apocalypse, even an observer's session ends.
    /// </summary>
    [Theory]
    [InlineData(false, false, EDeathReason.Unknown, EDeathReason.Unknown)]
    [InlineData(false, true, EDeathReason.Unknown, EDeathReason.Apocalypse)]
    [InlineData(false, false, EDeathReason.Killed, EDeathReason.Killed)]
    [InlineData(true, true, EDeathReason.Unknown, EDeathReason.Apocalypse)]
    [InlineData(true, false, EDeathReason.Killed, null)]
    public void OwnDeath(bool observer, bool apocalypse, EDeathReason reason, EDeathReason? shown)
    {
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x =>
        {
            if (apocalypse) x.SendText("AP\n").SendFrameComplete();
            if (shown == null) x.Expect("SWITCHTARGET 7 -1 103 -46");
            x.Pause(kHold);
        }, observer);
        GiveOwnPlayer(s);
        // The death must wait for the flag, since an Unknown reason raised earlier would be shown
        // as Unknown.
        if (apocalypse) Assert.True(s.StepUntil(() => s.controller!.apocalypseTriggered));

        // A weapon no definition knows: no description, and the death scene still loads.
        GameEventManager.singleton!.selfDeathEvent.Invoke(-1, reason, 999999);
        s.host.Step(2);
        if (shown == null)
        {
            Assert.True(s.StepUntil(() => server.transcript.Contains("C: SWITCHTARGET 7 -1 103 -46")));
            Assert.Equal("game", s.scene);
            return;
        }
        Assert.Equal(GameController.kDeathScene, s.scene);
        // The event carried an age of -1, and the result is the world's 20. An age of 30 in the
        // event, as in the Hunger case, is taken as it stands.
        Assert.Equal((shown.Value, 20f, observer), (death.deathReason, death.deathAge, death.observerMode));
        Assert.Null(death.killerRawDescription);
    }

    /// <summary>
    /// A failed switch to -1 means there is nobody to watch, whatever the old id. With no old
    /// target (-1) and a new id of 9, the wanted target is unavailable. In the case 4 to 5 there is
    /// an old target to stay with, so the game goes on.
    /// </summary>
    [Theory]
    [InlineData(5, -1, EDeathReason.NobodyAvailable)]
    [InlineData(-1, -1, EDeathReason.NobodyAvailable)]
    [InlineData(-1, 9, EDeathReason.TargetUnavailable)]
    [InlineData(4, 5, null)]
    public void FailedTargetSwitch(int oldId, int newId, EDeathReason? reason)
    {
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x => x.Pause(kHold), observer: true);
        s.controller!.RecvTargetPlayerUpdate(false, oldId, newId);
        s.host.Step(2);
        Assert.Equal(reason == null ? "game" : GameController.kDeathScene, s.scene);
        if (reason != null) Assert.Equal(reason, death.deathReason);
    }
}
