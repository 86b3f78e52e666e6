/*
 * Takes the quit dialog through both answers, first in a session against a scripted server and
 * then alone on a canvas. In the session, "No" must leave the game scene running, while "Yes" must
 * send EXIT and lead to the death scene with the matching reason. Alone, the dialog is given its
 * text and action through Show, and the test counts how often the action runs.
 */
using Engine;
using Game.@interface;
using Game.session;
using Game.Tests.session;
using Game.world;

namespace Game.Tests.@interface;

/// <summary>The quit dialog asks before a session is left.</summary>
public sealed class QuitDialogTests
{
    [Fact]
    public void No_keeps_playing_and_yes_says_goodbye_and_ends_the_life()
    {
        using var server = new ScriptedGameServer();
        // The steps depend on their order: map and own player come first, then the completed frame
        // that lets the waiting cover go, and only then does the script wait for EXIT.
        using var s = GameSession.Accepted(server, x => x
            .SendMapChunk(2, 1, 0, 0, "0 33")
            .SendText("PU\n12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 0 0 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n")
            .SendFrameComplete()
            .Expect("EXIT")
            .Pause(TimeSpan.FromSeconds(3)));
        Assert.True(s.StepUntil(() => PlayerManager.singleton?.selfPlayer != null), "no own player");
        // The waiting cover takes the pointer until the first server frame has been counted.
        var hud = EngineObject.FindObjectOfType<GameUIController>()!;
        Assert.True(s.StepUntil(() => !hud.waitingPanel!.activeSelf), "the waiting cover stayed");
        var ui = s.game.ui;

        ui.Click("SettingsButton");
        ui.Click("Quit");
        Assert.True(ui.IsShown("ManuallyQuitDialog"));
        ui.Click("No");
        Assert.False(ui.IsShown("ManuallyQuitDialog"));
        Assert.Equal(GameScene.kName, s.scene);

        // The settings are not opened again: "No" closed the dialog only, and "Quit" is still
        // there to press.
        ui.Click("Quit");
        ui.Click("Yes");
        Assert.True(s.StepUntil(() => s.scene == GameController.kDeathScene), "the session did not end");
        Assert.Contains("C: EXIT", server.transcript);
        Assert.Equal(EDeathReason.ManuallyQuit, PlayerDeathInfoManager.instance.deathReason);
    }

    [Fact]
    public void Yes_without_an_action_does_nothing_and_show_keeps_or_replaces_the_text()
    {
        using var game = new HeadlessGame();
        var canvas = Engine.UI.UIFactory.CreateCanvas("Canvas");
        var dialog = ManuallyQuitUIController.Create(canvas.transform);
        game.host.Step();
        Assert.False(game.ui.IsShown("ManuallyQuitDialog"));

        // Without a text the old one stays, and without an action "Yes" has nothing to run, so the
        // dialog stays open.
        dialog.Show(null);
        game.host.Step();
        game.ui.Click("Yes");
        Assert.True(game.ui.IsShown("ManuallyQuitDialog"));

        var quits = 0;
        // A count, not a flag, so that an action run twice by one press would show.
        dialog.Show("Leave the tutorial?", () => quits++);
        game.host.Step();
        Assert.Equal("Leave the tutorial?", game.ui.TextOf("Description"));
        game.ui.Click("Yes");
        Assert.Equal(1, quits);
    }
}
