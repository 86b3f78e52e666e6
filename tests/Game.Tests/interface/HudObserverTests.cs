/*
 * Runs one served observer session and reads the display after each server batch. Batch 0 carries
 * the food store and a held gooseberry, batch 1 the change of watched player. The pick toggle is
 * switched on between the two releases, because the second batch is checked for switching it off
 * again.
 */
using Game.@interface;
using static Game.Tests.@interface.HudSession;

namespace Game.Tests.@interface;

/// <summary>The observer's display: the watched player's food and warmth, no speaking, naming or eating, and the pick toggle.</summary>
public sealed class HudObserverTests
{
    [Fact]
    public void An_observer_sees_food_boxes_but_no_slip_keyboard_name_or_eat_button_and_picks_by_the_toggle()
    {
        using var s = new HudSession(true, [Food(4, 10), Status(HudSession.kGooseberry)], ["TARGET_ID\n13\n"]);
        var hud = s.hud;
        Assert.Equal("Starting Observation...", hud.waitingPanel!.GetComponentInChildren<Engine.UI.Text>(true)!.text);
        s.Release(0);
        // The boxes shown count the capacity of 10, not the store of 4.
        Assert.Equal(10, hud.hungerBoxesController!.boxSlots.Count(b => b.gameObject.activeSelf));
        // A store of 4 of 10 brings an own player's slip to Starving; an observer's stays Normal.
        Assert.Equal(HungerSlipController.EState.Normal, hud.hungerSlipController!.currState);
        Assert.Equal("", hud.generalInfoText!.text);
        Assert.False(hud.keyboardButton!.gameObject.activeSelf);
        Assert.False(hud.nameButton!.gameObject.activeSelf);
        Assert.False(hud.eatButton!.gameObject.activeSelf);
        Assert.False(hud.homeCompassController!.gameObject.activeSelf);
        Assert.True(hud.pickTargetToggle!.gameObject.activeSelf);

        s.ui.Click("PickTargetToggle");
        Assert.True(hud.pickTargetToggle.isOn);
        Assert.True(s.StepUntil(() => hud.topInfoMessageGO!.activeSelf));
        Assert.Equal("Tap on screen to select a different player", hud.topInfoMessageText!.text);

        // Picking nobody twice leaves one timed message in the queue, so repeated misses do not
        // pile up.
        hud.OnObserveTargetPicked(null);
        hud.OnObserveTargetPicked(null);
        Assert.Equal(1, hud.topMessages!.timedMsgQueueCount);

        // A successful switch covers the world until the new target's first frame and resets the boxes.
        s.Release(1);
        Assert.False(hud.pickTargetToggle.isOn);
        Assert.True(s.StepUntil(() => !hud.waitingPanel.activeSelf));
        Assert.Equal(0, hud.hungerBoxesController.boxSlots.Count(b => b.gameObject.activeSelf));
    }
}
