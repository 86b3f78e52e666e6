/*
 * Checks the main display against scripted server messages, from food and warmth to speech, the
 * compass, notices and the apocalypse cover. Each test hands its batches to a HudSession, calls
 * Release in order and reads the widgets after each one, so a batch's effect depends on those
 * before it. Changes that take several frames are awaited with StepUntil, and durations are
 * measured in game time from a noted Time.time. Where no batch is used for a state, the test calls
 * the display's own method instead. PaperDrawn reads the draw list, since an active object need
 * not be drawn.
 */
using Engine;
using Engine.UI;
using Game.@interface;
using Game.world;
using static Game.Tests.@interface.HudSession;

namespace Game.Tests.@interface;

/// <summary>The display on a served session: server messages through the real parser change what it shows.</summary>
public sealed class HudSessionTests
{

    [Fact]
    public void Food_and_warmth_follow_the_server_and_the_waiting_cover_goes_with_the_first_frame()
    {
        // The order matters, because a meal's gain is the difference from the store before it: 4
        // to 7, 7 to 10, then 10 to 12.
        using var s = new HudSession(false,
            [Food(9, 10), "HX\n0.5\n"],
            [Food(8, 10)],
            [Food(4, 10)],
            [Food(7, 10)],
            [Food(10, 10, kGooseberry, 2)],
            [Food(12, 13, 0)]);
        var hud = s.hud;
        Assert.False(hud.waitingPanel!.activeSelf);

        s.Release(0);
        var boxes = hud.hungerBoxesController!.boxSlots;
        Assert.Equal(10, boxes.Count(b => b.gameObject.activeSelf));
        // A store of 9 in a capacity of 10 gives nine filled boxes and one half-erased.
        Assert.Equal(Enumerable.Repeat("boxFilled", 9).Append("boxSemiErased"), boxes.Take(10).Select(b => b.sprite!.name.Split('/').Last()));
        Assert.False(hud.hungerBoxesController.yumBonusText!.enabled);
        Assert.Equal(HungerSlipController.EState.Normal, s.hud.hungerSlipController!.currState);
        // A heat of 0.5 falls in the third of five pictures, counted from 0: 0.5 × 5 = 2.5, cut to
        // 2.
        Assert.EndsWith("warmth2", EngineObject.FindObjectOfType<TemperatureMeterController>()!.GetComponent<Image>()!.sprite!.name);

        s.Release(1);
        // The slip changes state over some frames after the food message, so the state is awaited
        // rather than read at once.
        Assert.True(s.StepUntil(() => s.hud.hungerSlipController!.currState == HungerSlipController.EState.Hungery));
        s.Release(2);
        Assert.True(s.StepUntil(() => s.hud.hungerSlipController!.currState == HungerSlipController.EState.Starving));
        Assert.Contains(((SilentAudioBackend)AudioListener.backend).played, p => p.clip.EndsWith("hunger", StringComparison.Ordinal));
        // A falling store is no meal and writes nothing on the line.
        Assert.Equal("", hud.generalInfoText!.text);

        s.Release(3);
        s.Release(4);
        // The line tells the store's gain, 10 - 7 = 3; the bonus of 2 is not added to it but shown
        // by the boxes' own text.
        Assert.Equal("Ate Gooseberry, +3 food.", hud.generalInfoText.text);
        Assert.Equal("+2", hud.hungerBoxesController.yumBonusText.text);
        Assert.True(s.StepUntil(() => s.hud.hungerSlipController!.currState == HungerSlipController.EState.Full));
        var fullAt = Time.time;
        Assert.True(s.StepUntil(() => s.hud.hungerSlipController!.currState == HungerSlipController.EState.Normal));
        // Full is a passing state: the slip falls back to Normal after two to three seconds with
        // no further message.
        Assert.InRange(Time.time - fullAt, 2f, 2.8f);

        // Breast milk: a gain with nothing eaten.
        s.Release(5);
        Assert.Equal("Ate Breast Milk, +2 food.", hud.generalInfoText.text);
    }

    [Fact]
    public void The_line_of_a_meal_goes_a_few_seconds_later_through_a_fall_of_the_store_but_a_line_that_took_its_place_stays()
    {
        // Both meals raise the store by 3. Batch 2 lowers it during the first meal's line, and
        // batch 4 puts a stone in the hand during the second's.
        using var s = new HudSession(false, [Food(5, 10)], [Food(8, 10, kGooseberry)], [Food(7, 10)], [Food(10, 10, kGooseberry)], [Status(kStone)]);
        var info = s.hud.generalInfoText!;
        s.Release(0);
        s.Release(1);
        var ateAt = Time.time;
        Assert.Equal("Ate Gooseberry, +3 food.", info.text);
        // A unit gone from the store meanwhile leaves the line as it was; the meal's time ends it.
        Assert.True(s.StepUntil(() => Time.time - ateAt > GameUIController.kMealLineSeconds / 2));
        s.Release(2);
        Assert.Equal("Ate Gooseberry, +3 food.", info.text);
        Assert.True(s.StepUntil(() => info.text == ""));
        // Measured from the meal, not from the fall at half time, so a restarted timer would
        // overrun the range by about half of kMealLineSeconds.
        Assert.InRange(Time.time - ateAt, GameUIController.kMealLineSeconds - 0.1f, GameUIController.kMealLineSeconds + 0.5f);

        // Picked up after a meal, the stone's line is what the hand holds: it stays past the meal's time.
        s.Release(3);
        s.Release(4);
        Assert.Equal("Round Stone", info.text);
        ateAt = Time.time;
        // Waits a second beyond the full meal time, so an expiry left over from the meal would
        // have cleared the stone's name.
        Assert.True(s.StepUntil(() => Time.time - ateAt > GameUIController.kMealLineSeconds + 1));
        Assert.Equal("Round Stone", info.text);
    }

    [Fact]
    public void The_capacity_lost_with_age_stays_drawn_as_erased_boxes()
    {
        // The first batch shows the capacity of 10, from which the second drops to 8.
        using var s = new HudSession(false, [Food(3, 10)], [Food(3, 8)]);
        s.Release(0);
        s.Release(1);
        var boxes = s.hud.hungerBoxesController!.boxSlots;
        // Three filled for the store, five half-erased up to the capacity of 8, and two fully
        // erased up to the former 10.
        Assert.Equal(["boxFilled", "boxFilled", "boxFilled", "boxSemiErased", "boxSemiErased", "boxSemiErased", "boxSemiErased", "boxSemiErased", "boxFullErased", "boxFullErased"],
            boxes.Take(10).Select(b => b.sprite!.name.Split('/').Last()));
        Assert.False(boxes[10].gameObject.activeSelf);
    }

    [Fact]
    public void Holding_food_shows_the_eat_button_and_its_tag_a_stone_does_not_and_dropping_empties_the_line()
    {
        using var s = new HudSession(false, [Status(kGooseberry)], [Status(kStone)], [Status(0)]);
        // Checked before any batch: the welcome status holds nothing, so there is no line to put
        // on paper.
        Assert.False(PaperDrawn(s), "an empty paper at the start");
        s.Release(0);
        Assert.Equal("Gooseberry [meh]", s.hud.generalInfoText!.text);
        Assert.True(s.hud.eatButton!.gameObject.activeSelf);
        Assert.True(PaperDrawn(s));
        s.Release(1);
        Assert.Equal("Round Stone", s.hud.generalInfoText.text);
        Assert.False(s.hud.eatButton.gameObject.activeSelf);
        s.Release(2);
        Assert.Equal("", s.hud.generalInfoText.text);
        // Nothing to say: no bare paper stays over the world.
        Assert.False(PaperDrawn(s), "the empty paper stays drawn");
    }

    /// <summary>Whether the window draws the top paper (its picture, normal or stained), after the next frame.</summary>
    private static bool PaperDrawn(HudSession s)
    {
        // Steps one frame first, so that the draw list reflects what the last batch changed.
        s.host.Step();
        // The sprite is matched by texture, and either look of the paper counts.
        var looks = new[] { s.hud.normalPaperBackground!.texture, s.hud.stainedPaperBackground!.texture };
        return UISystem.instance.CollectDrawItems().Any(d => d.kind == EDrawKind.Sprite && looks.Contains(d.texture));
    }

    [Fact]
    public void Dying_of_a_wound_shows_blood_sickness_stains_the_paper_and_healing_clears_both()
    {
        using var s = new HudSession(false, [$"DY\n{kOwn}\n"], [$"HE\n{kOwn}\n"]);
        s.Release(0);
        Assert.True(s.hud.bloodySpots!.activeSelf);
        s.Release(1);
        Assert.False(s.hud.bloodySpots.activeSelf);
        Assert.Same(s.hud.normalPaperBackground, s.hud.topPaperBackgroundImage!.sprite);
        // Sickness is told to the display directly; the batches here cover only a wound and its
        // healing.
        s.hud.OnSelfPlayerIsDying(true, PlayerController.DyingReason.Sickness);
        Assert.Same(s.hud.stainedPaperBackground, s.hud.topPaperBackgroundImage.sprite);
        // The stain says the player is sick: the paper shows it with no line on it.
        Assert.Equal("", s.hud.generalInfoText!.text);
        Assert.True(PaperDrawn(s), "the stained paper is not drawn");
    }

    [Fact]
    public void A_speech_bubble_follows_its_speaker_for_its_time_and_location_speech_stands_on_its_cell()
    {
        // The first text has 14 characters and stays about 5 s, the second has 4 and stays 3 s.
        using var s = new HudSession(false, [$"PS\n{kOwn}/0 fourteen chars\n", "LS\n2 0 here\n"]);
        s.Release(0);
        var bubbles = s.hud.playerSpeechesController!.bubbles;
        // Bubbles are keyed by the player's id as text, or by "x,y" for speech that belongs to a
        // cell.
        Assert.True(s.StepUntil(() => bubbles.ContainsKey("2,0")));
        var own = bubbles[kOwn.ToString()];
        Assert.Equal("fourteen chars", own.shownText);
        Assert.Equal(Color.black, own.text!.color);
        var place = bubbles["2,0"].rect.anchoredPosition;
        Assert.True(place.X > own.rect.anchoredPosition.X, "the cell two units right stands right of the speaker");
        var start = Time.time;
        Assert.True(s.StepUntil(() => !bubbles.ContainsKey(kOwn.ToString())));
        Assert.InRange(Time.time - start, 4.9f, 5.2f);
        // Both bubbles came with the same batch, so the shorter one is gone by the time the longer
        // one ends.
        Assert.False(bubbles.ContainsKey("2,0"), "a four-character speech stays 3 s");
    }

    [Fact]
    public void The_compass_points_at_a_home_twelve_units_right_and_shows_its_icon_within_five()
    {
        using var s = new HudSession(false, ["HOMEMARKER\n12 0 0 0\n"], ["HOMEMARKER\n12 0 0 1\n", "HOMEMARKER\n4 0 0 0\n"]);
        s.Release(0);
        var compass = s.hud.homeCompassController!;
        Assert.True(s.StepUntil(() => compass.homeMarkerRoot!.activeSelf));
        s.host.Step(1);
        Assert.True(compass.homeMarkerImage!.activeSelf);
        Assert.False(compass.homeMarkerIcon!.activeSelf);
        // The angle runs counterclockwise from straight up, so a home to the right is at 270; it
        // is compared to two decimals.
        Assert.Equal(270, compass.arrowAngle, 2);
        var at = compass.homeMarkerRoot!.GetComponent<Engine.UI.RectTransform>()!.screenRect.center;
        // The press is held without a release while the frames run, because the arrow is hidden
        // only as long as the finger stays down.
        s.ui.pointer.Press(at);
        s.host.Step(2);
        Assert.False(compass.homeMarkerImage.activeSelf, "a finger held on the compass hides its arrow");
        s.ui.pointer.Release();
        s.host.Step(2);
        Assert.True(compass.homeMarkerImage.activeSelf);
        s.Release(1);
        // The last marker of the batch puts the home 4 units away, inside the range of five where
        // the icon replaces the arrow.
        s.host.Step(1);
        Assert.True(compass.homeMarkerIcon.activeSelf, $"view {compass.viewerPos.x},{compass.viewerPos.y} home {compass.homePos.x},{compass.homePos.y} {compass.homeType}");
        Assert.False(compass.homeMarkerImage.activeSelf);
    }

    /// <summary>
    /// Minutes are whole and rounded down: 3599 s gives 59 and 59 s gives 0, while 3600 s is no
    /// longer below an hour and names no time.
    /// </summary>
    [Theory]
    [InlineData(3600, "This server will shut down for system maintenance. No new players may join.")]
    [InlineData(3599, "This server will shut down for system maintenance in about 59 minutes. No new players may join.")]
    [InlineData(59, "This server will shut down for system maintenance in about 0 minutes. No new players may join.")]
    public void A_shutdown_notice_tells_the_minutes_below_an_hour(int seconds, string text)
    {
        using var s = new HudSession(false, [$"SHUTDOWN_IN_GAME\n{seconds}\n"]);
        s.Release(0);
        var notices = s.hud.notificationController!;
        Assert.True(s.StepUntil(() => notices.isPlaying));
        Assert.Equal(text, notices.contentText!.text);
        // The notice must stay for at least 5 s from now, with a tenth allowed for the frames
        // already passed.
        Assert.Equal(5, notices.playMinTime - Time.time, 0.1);
    }

    [Fact]
    public void Server_notices_queue_and_keep_their_times_and_a_long_one_can_be_closed()
    {
        using var s = new HudSession(false);
        var hud = s.hud;
        var notices = hud.notificationController!;
        // The third argument is the least time in seconds. The first notice holds the place for 1
        // s although the second is already waiting; the second asks for 600 s and gets a close
        // button.
        hud.NotificationReceived("first", "en", 1, 10);
        hud.NotificationReceived("second", "zh", 600, 700);
        Assert.True(notices.gameObject.activeSelf);
        Assert.Equal("first", notices.contentText!.text);
        Assert.False(notices.closeButton!.gameObject.activeSelf);
        var shown = Time.time;
        Assert.True(s.StepUntil(() => notices.contentText.text == "second"));
        Assert.InRange(Time.time - shown, 1f, 1.6f);
        // The largest text size follows the notice's language, here "zh".
        Assert.Equal(80, notices.contentText.resizeTextMaxSize);
        Assert.True(notices.closeButton.gameObject.activeSelf);
        s.host.Step(20);
        s.ui.Click("NoticeClose");
        Assert.True(s.StepUntil(() => !notices.gameObject.activeSelf));
    }

    [Fact]
    public void The_apocalypse_cover_fades_in_over_six_seconds_and_stays()
    {
        using var s = new HudSession(false, ["AP\n"]);
        s.Release(0);
        var cover = s.hud.apocalypseCoverImage!;
        Assert.True(cover.gameObject.activeSelf);
        Assert.True(cover.color.a < 0.1f);
        // Half of the six seconds gives about half the opacity.
        s.host.RunFor(3);
        Assert.InRange(cover.color.a, 0.4f, 0.6f);
        // A repeated trigger must not restart the fade: 3 + 3.2 s passes the full six, whereas a
        // fresh start would stand near 0.53.
        s.hud.ApocalypseTriggered();
        s.host.RunFor(3.2f);
        Assert.True(cover.color.a > 0.95f);
    }
}
