/*
 * Drives the message box of GameTipControl, finding its texts and buttons by node name. ShowTip
 * and ShowTimer take turns on the same box, so a later call must replace both what an earlier one
 * showed and the actions it would have run. Countdown tests move time with RunFor and check before
 * and after each deadline. The speech test reaches the box through a GestureWorld instead, by
 * typing as a muted account.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.sdk;
using Game.Tests.world;

namespace Game.Tests.@interface;

/// <summary>The shared message box: a notice with OK and an optional Cancel, or a countdown.</summary>
public sealed class MessageBoxTests
{
    /// <summary>
    /// Sets English as the first language while starting, because the notice test expects the
    /// button to read "Cancel".
    /// </summary>
    private static HeadlessGame Lobby() => HeadlessGame.Start(SceneNames.kLobby, _ => GlobalSettingsManager.instance.firstLanguage = "en");

    /// <summary>
    /// Looks up the instance on each use, so the tests see whichever control is current, also after
    /// a scene load.
    /// </summary>
    private static GameTipControl tips => GameTipControl.Instance!;

    [Fact]
    public void A_notice_shows_its_texts_and_its_buttons_run_their_actions_once_and_close_it()
    {
        using var game = Lobby();
        var ran = new List<string>();
        tips.ShowTip("Notice", "Are you sure?", () => ran.Add("ok"), () => ran.Add("cancel"));
        game.host.Step();
        Assert.Equal(("Notice", "Are you sure?", "Cancel"), (game.ui.TextOf("MessageView/Title"), game.ui.TextOf("Message"), game.ui.TextOf("Cancel")));
        Assert.False(game.ui.IsShown("CountdownView"));
        game.ui.Click("Cancel");
        Assert.Equal(["cancel"], ran);
        Assert.False(game.ui.IsShown("GameTipCanvas"));

        // Without Cancel, and with no action, OK only closes; a later notice forgets the earlier actions.
        tips.ShowTip("Notice", "Done.", false, null, null);
        game.host.Step();
        Assert.False(game.ui.IsShown("Cancel"));
        game.ui.Click("OK");
        Assert.False(game.ui.IsShown("GameTipCanvas"));
        Assert.Equal(["cancel"], ran);
    }

    /// <summary>
    /// Fixes both sides of the limit: 18 characters are still centred, and the 19th moves the text
    /// to the left.
    /// </summary>
    [Theory]
    [InlineData(18, ETextAnchor.MiddleCenter)]
    [InlineData(19, ETextAnchor.MiddleLeft)]
    public void A_short_message_is_centred_and_a_longer_one_reads_from_the_left(int length, ETextAnchor alignment)
    {
        using var game = Lobby();
        tips.ShowTip("提示", new string('字', length), false, null, null);
        // No frame is stepped, so ShowTip itself must have set the alignment.
        Assert.Equal(alignment, game.ui.Get<Text>("Message").alignment);
    }

    [Fact]
    public void A_countdown_shows_each_second_down_to_zero_and_runs_its_action_a_second_later()
    {
        using var game = Lobby();
        var over = 0;
        tips.ShowTimer("{0} s", 3, () => over++);
        var seen = new List<string> { game.ui.TextOf("Countdown") };
        // Read in the middle of each second, up to 3.5 s after the box opened.
        foreach (var wait in new[] { 0.5f, 1, 1, 1 })
        {
            // The waits add up to 0.5, 1.5, 2.5 and 3.5 s. "3 s" is therefore seen twice, once on
            // opening and once half a second in, and reading between the changes keeps a frame of
            // rounding from mattering.
            game.RunFor(wait);
            seen.Add(game.ui.TextOf("Countdown"));
        }
        Assert.Equal(["3 s", "3 s", "2 s", "1 s", "0 s"], seen);
        Assert.Equal(0, over);
        // This brings the total to 4.1 s, just past the 4 s at which a countdown from 3 ends:
        // three seconds to zero and one more showing it.
        game.RunFor(0.6f);
        Assert.Equal(1, over);
        Assert.False(game.ui.IsShown("GameTipCanvas"));
    }

    [Fact]
    public void A_notice_or_a_new_countdown_ends_a_running_countdown_whose_action_never_runs()
    {
        using var game = Lobby();
        var ran = new List<string>();
        tips.ShowTimer("{0}", 1, () => ran.Add("first"));
        game.RunFor(0.5f);
        tips.ShowTimer("{0}", 1, () => ran.Add("second"));
        // A countdown from 1 acts after 2 s, so the second is due here while the first would have
        // fired 1.5 s into this wait. Just "second" in the list shows that the first was stopped.
        game.RunFor(2.2f);
        Assert.Equal(["second"], ran);

        tips.ShowTimer("{0}", 1, () => ran.Add("third"));
        tips.ShowTip("Notice", "Read this.", false, null, null);
        // Longer than the 2 s the third countdown would need, so its silence is not a matter of
        // too short a wait.
        game.RunFor(3);
        Assert.Equal(["second"], ran);
        Assert.Equal("Read this.", game.ui.TextOf("Message"));
    }

    [Fact]
    public void The_first_control_stays_and_each_scene_gets_a_fresh_box()
    {
        using var game = Lobby();
        var first = tips;
        var second = new GameObject("Another").AddComponent<GameTipControl>();
        game.host.Step();
        Assert.Same(first, GameTipControl.Instance);
        // Compared with == and not Assert.Null: the variable still holds a reference, and the
        // engine's own equality is what reports a destroyed object as null.
        Assert.True(second == null);
        Assert.True(game.logs.Contains("重复加载：GameTipControl", ELogLevel.Info));

        tips.ShowTip("Notice", "One.", false, null, null);
        var box = tips.box;
        SceneManager.LoadScene(SceneNames.kLobby);
        game.host.Step(2);
        // The control outlives the scene load but its box does not, so the next ShowTip has to
        // build another.
        Assert.True(tips.box == null);
        tips.ShowTip("Notice", "Two.", false, null, null);
        game.host.Step();
        Assert.NotSame(box, tips.box);
        Assert.Equal("Two.", game.ui.TextOf("Message"));
    }

    [Fact]
    public void Speech_of_a_muted_account_shows_the_notice_and_sends_nothing_and_other_speech_is_filtered_then_said()
    {
        using var w = new GestureWorld();
        // The user state is static, so the second half of the test must replace it before speech
        // can go out again.
        ReportViolateSystem.userState = new UserState { state = EUserState.Gag, uid = "u-1", remark = "spam" };
        w.interaction.TypeText("hello");
        w.host.Step();
        Assert.Empty(w.sent);
        Assert.Equal(kMutedTitle, w.f.game.ui.TextOf("MessageView/Title"));
        Assert.Equal(ReportViolateSystem.userState.GetGagInfo(), w.f.game.ui.TextOf("Message"));

        ReportViolateSystem.userState = new UserState();
        GlobalSettingsManager.instance.firstLanguage = "en";
        // The packed English list holds "stupid"; the filter masks it only while the setting is on.
        w.interaction.TypeText("hi Stupid");
        // The same words are typed again with the setting off. The filter must read it at each
        // call, and it ignores case: "Stupid" becomes six asterisks first and then passes
        // unchanged.
        GlobalSettingsManager.instance.useBWFForSpeeches = false;
        w.interaction.TypeText("hi Stupid");
        Assert.Equal(["PlayerSay " + PlayersFixture.B64("hi ******"), "PlayerSay " + PlayersFixture.B64("hi Stupid")], w.sent);
    }

    private const string kMutedTitle = "游戏提示";
}
