/*
 * Drives the display's click handlers directly and checks the info line, the buttons and the
 * stored pick that result. Most tests start from WithOthers, whose batch 0 places an adult and a
 * baby beside the own player; Player then looks them up, which works only after Release(0). Later
 * batches change a player or the curse tokens between picks. The last two tests need no other
 * players: one picks a companion, the other samples the top line's opacity as frames pass.
 */
using Game.@interface;
using Game.session;
using Game.world;
using static Game.Tests.@interface.HudSession;

namespace Game.Tests.@interface;

/// <summary>What a pick in the world shows: the info line, the curse and report buttons, and the top line.</summary>
public sealed class HudPickTests
{
    private const int kAdult = 13, kBaby = 14, kManBody = 347;

    /// <summary>
    /// The two players take batch 0, so a caller's first batch is released as 1, its second as 2.
    /// </summary>
    private static HudSession WithOthers(params string[][] more) =>
        new(false, [[Status(id: kAdult, x: 2, age: 34, body: kManBody), Status(id: kBaby, x: 3, age: 1)], .. more]);

    private static PlayerController Player(int id) => PlayerManager.singleton!.GetRealPlayer(id)!;

    [Fact]
    public void A_picked_player_shows_age_relation_id_and_a_red_mark_for_banishment_and_becomes_the_report_target()
    {
        using var s = WithOthers();
        s.Release(0);
        var adult = Player(kAdult);
        s.hud.OnPlayerClicked(adult, true);
        var line = s.hud.generalInfoText!.text;
        Assert.StartsWith(adult.displayName + ", 34 years old - ", line);
        Assert.EndsWith(" - ID13", line);
        Assert.Same(adult, ReportPanel.clickTargetPlayer);
        Assert.True(s.hud.reportBtn!.activeSelf);

        // The severity is set on the player itself; the line is built at a pick, so a second click
        // is needed to show it.
        adult.banishmentSeverity = 1;
        s.hud.OnPlayerClicked(adult, true);
        Assert.EndsWith(" - ID13<color=red> - B1</color>", s.hud.generalInfoText.text);

        s.hud.OnPlayerClicked(s.self, true);
        Assert.False(s.hud.curseButton!.gameObject.activeSelf);
        s.hud.OnWorldMapClicked();
        Assert.False(s.hud.reportBtn.activeSelf);
    }

    [Fact]
    public void A_dying_player_is_shown_with_the_wound_it_holds()
    {
        // The status puts the stone in the player's hand before DY arrives in the same batch, so
        // the held object is there to be named as the wound.
        using var s = WithOthers([Status(id: kAdult, x: 2, age: 34, body: kManBody, held: kStone), $"DY\n{kAdult}\n"]);
        s.Release(0);
        s.Release(1);
        var adult = Player(kAdult);
        Assert.True(adult.isDying);
        s.hud.OnPlayerClicked(adult, false);
        Assert.EndsWith(" with Round Stone", s.hud.generalInfoText!.text);
    }

    [Fact]
    public void The_curse_button_shows_for_a_baby_or_with_tokens_hides_without_and_after_thirty_seconds()
    {
        // Batch 1 gives two tokens and batch 2 takes them away.
        using var s = WithOthers(["CX\n2\n"], ["CX\n0\n"]);
        s.Release(0);
        var curse = s.hud.curseButton!;
        s.hud.OnPlayerClicked(Player(kAdult), true);
        Assert.False(curse.gameObject.activeSelf, "an adult without tokens");
        s.hud.OnPlayerClicked(Player(kBaby), true);
        Assert.True(curse.gameObject.activeSelf, "a baby");
        Assert.Equal(BanishCause.PLAYER, s.hud.clickedPlayerCause);

        s.Release(1);
        s.hud.OnPlayerClicked(Player(kAdult), true);
        Assert.True(curse.gameObject.activeSelf, "an adult with tokens");
        // Time counts from the adult's pick just above: 29.5 s is still inside the 30, and 0.7 s
        // more makes 30.2.
        s.host.RunFor(29.5f);
        Assert.True(curse.gameObject.activeSelf);
        s.host.RunFor(0.7f);
        Assert.False(curse.gameObject.activeSelf, "hidden 30 s after the pick");

        // The button has timed out by now, so a new pick must show it before the token count of 0
        // can be seen to hide it without another click.
        s.hud.OnPlayerClicked(Player(kAdult), true);
        s.Release(2);
        Assert.False(curse.gameObject.activeSelf, "no tokens left");
    }

    [Fact]
    public void A_long_press_on_a_changed_cell_picks_its_changer_a_tap_does_not()
    {
        using var s = WithOthers();
        s.Release(0);
        var change = new TileChangeLog(kAdult, TileChangeLog.ActionType.ADD, "33", "0", 2, 0);
        // The second argument is true for a tap, which leaves the picked id at -1, and false for a
        // long press.
        s.hud.OnEmptyClicked(change, true);
        Assert.Equal(-1, s.hud.clickedPlayerId);
        s.hud.OnEmptyClicked(change, false);
        Assert.Equal(kAdult, s.hud.clickedPlayerId);
        Assert.Equal(BanishCause.TILELOG, s.hud.clickedPlayerCause);
        // The age kept for a cell pick is 30, although the adult's own status says 34.
        Assert.Equal(30, s.hud.clickedPlayerAgeOverride);
        Assert.Equal(change.getUIString(""), s.hud.generalInfoText!.text);
        Assert.False(s.hud.reportBtn!.activeSelf, "an empty-cell pick hides the report button");
    }

    [Theory]
    [InlineData("Rex")]
    [InlineData("<color=red>Rex</color>")]   // a name given by a player shows as written, uncoloured
    public void A_companion_is_shown_as_loyal_with_its_name_and_energy(string name)
    {
        using var s = new HudSession(false, [Status(companion: kCompanion), Companion(name)]);
        s.Release(0);
        var pet = ControlledObjectManager.Singleton!.FindByInstanceId(kCompanion)!;
        // The companion can be known before its scene object exists, and the click needs that
        // object.
        Assert.True(s.StepUntil(() => pet.Object != null));
        s.hud.OnObjectClicked(pet.Object!, true, null);
        var info = s.hud.generalInfoText!;
        // Compares the drawn runs rather than the raw string: markup inside a name must come out
        // as letters, with each run in the line's own colour.
        var drawn = PeerTextTests.Drawn(info);
        Assert.Equal(name + ", Loyal Beagle Puppy - 3/5 energy", string.Concat(drawn.Select(r => r.text)));
        Assert.All(drawn, r => Assert.Equal(info.color, r.color));
    }

    [Fact]
    public void The_top_line_fades_a_timed_message_in_and_out_and_pulses_a_permanent_one()
    {
        using var s = new HudSession();
        var top = s.hud.topMessages!;
        var line = s.hud.topInfoMessageGO!;
        top.PushTimedMessage("timed", 1);
        s.host.Step(2);
        Assert.True(line.activeSelf);
        // The fade-in is over within a quarter second; 1.3 s more outlasts the one-second message
        // and its fade-out.
        s.host.RunFor(0.25f);
        Assert.Equal(1, top.alpha);
        s.host.RunFor(1.3f);
        Assert.False(line.activeSelf);

        top.SetPermanentMessage("lasting");
        // Lets the fade-in finish first, or its low values would count as part of the pulse.
        s.host.RunFor(0.3f);
        var seen = new List<float>();
        // 80 frames, about 1.3 s at sixty a second, are enough to meet both the low and the high
        // end of the pulse.
        for (var i = 0; i < 80; i++) { s.host.Step(1); seen.Add(top.alpha); }
        Assert.InRange(seen.Min(), 0.19f, 0.3f);
        Assert.InRange(seen.Max(), 0.9f, 1.01f);
        top.SetPermanentMessage(null);
        s.host.RunFor(0.4f);
        Assert.False(line.activeSelf);
    }
}
