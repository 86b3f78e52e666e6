/*
 * Boots the death or the rejection scene on its own and reads its labels by name. The Death and
 * Rejected helpers fill the managers that the scene takes its data from, so no played session has
 * to come before. Both screens ignore OK for their first second, and after that OK leads to the
 * lobby. An observer who quit by itself does not stay on the death screen at all.
 */
using Engine.UI;
using Game.core;
using Game.lobby;
using Game.session;
using Game.world;

namespace Game.Tests.@interface;

/// <summary>The death and rejection screens, booted headless and driven with the pointer.</summary>
public sealed class EndScreenTests
{
    /// <summary>
    /// The language is fixed to English because the expected texts depend on it. The record
    /// callback writes only the fields a test cares about, and observerTarget sets the server
    /// manager's observer flag, which is separate from the observerMode kept in the death record.
    /// </summary>
    private static HeadlessGame Death(Action<PlayerDeathInfoManager> record, bool observerTarget = false, int lifeScore = 0) =>
        HeadlessGame.Start(GameController.kDeathScene, _ =>
        {
            GlobalSettingsManager.instance.firstLanguage = "en";
            record(PlayerDeathInfoManager.instance);
            GameServerManager.singleton!.isObserverMode = observerTarget;
            LifeScoreManager.singleton!.LifeScore = lifeScore;
        });

    private static HeadlessGame Rejected(ERejectionReason reason, int code = 0, bool observer = false) =>
        HeadlessGame.Start(GameController.kRejectedScene, _ =>
        {
            GlobalSettingsManager.instance.firstLanguage = "en";
            var info = PlayerRejectionInfoManager.instance;
            (info.rejectionReason, info.exceptionCode, info.observerMode) = (reason, code, observer);
        });

    /// <summary>
    /// Each row is a reason, the killer's raw description and the expected text. Values without a
    /// text of their own, such as 16, fall back to "Unknown". A killer's description is cut at the
    /// "#", so the space before it stays in the expected text, and a missing description reads as
    /// "Unknown" after "Killed by".
    /// </summary>
    public static TheoryData<EDeathReason, string?, string> DeathReasons => new()
    {
        { EDeathReason.Unknown, null, "Unknown" },
        { EDeathReason.BabySuicide, null, "Unknown" },
        { (EDeathReason)16, null, "Unknown" },
        { EDeathReason.NursingHunger, null, "Nursing hunger" },
        { EDeathReason.Hunger, null, "Starvation" },
        { EDeathReason.OldAge, null, "Old age" },
        { EDeathReason.Disconnected, null, "Connection lost" },
        { EDeathReason.Killed, "Bow and Arrow #weapon", "Killed by Bow and Arrow " },
        { EDeathReason.Succumbed, null, "Killed by Unknown" },
        { EDeathReason.ServerShutdown, null, "Server Shutdown" },
        { EDeathReason.Apocalypse, null, "The Apocalypse" },
        { EDeathReason.NobodyAvailable, null, "No Players" },
        { EDeathReason.TargetUnavailable, null, "Player Died" },
        { EDeathReason.ManuallyQuit, null, "未知" },
        { EDeathReason.CursedGlobal, null, "Banishment" },
        { EDeathReason.CursedLocal, null, "Banishment" },
        { EDeathReason.LimitLifespan, null, "Lifespan Limit" },
    };

    [Theory]
    [MemberData(nameof(DeathReasons))]
    public void The_death_screen_names_the_cause(EDeathReason reason, string? killer, string shown)
    {
        using var game = Death(r => (r.deathReason, r.killerRawDescription, r.deathAge) = (reason, killer, 20));
        Assert.Equal(shown, game.ui.TextOf("ReasonValue"));
    }

    [Fact]
    public void A_life_shows_its_whole_years_with_no_break_spaces_and_its_score_an_observation_neither()
    {
        // Years are cut, not rounded: 37.9 shows as 37. The block disposes this game before the
        // next one boots, as both use the same singleton managers.
        using (var game = Death(r => (r.deathAge, r.deathReason) = (37.9f, EDeathReason.OldAge), lifeScore: 125))
        {
            Assert.Equal("37\u00A0years", game.ui.TextOf("AgeValue"));
            Assert.Equal(("Life Score:", "125"), (game.ui.TextOf("LifeScoreLabel"), game.ui.TextOf("LifeScoreValue")));
            Assert.Equal("Life Ended", game.ui.TextOf("Title"));
        }
        using (var game = Death(r => (r.deathAge, r.deathReason, r.observerMode) = (37.9f, EDeathReason.TargetUnavailable, true)))
        {
            Assert.Equal("Ending Observation", game.ui.TextOf("Title"));
            // The three conditions are joined by "or" under Assert.False, so a single visible one
            // fails the test: age and score must both be hidden from an observer.
            Assert.False(game.ui.IsShown("AgeLabel") || game.ui.IsShown("AgeValue") || game.ui.IsShown("LifeScore"));
            Assert.Equal("Player Died", game.ui.TextOf("ReasonValue"));
        }
    }

    [Fact]
    public void OK_does_nothing_for_the_first_second_then_returns_to_the_lobby()
    {
        using var game = Death(r => r.deathReason = EDeathReason.Hunger);
        // The clicks come at 0 s, 0.5 s and 1.1 s. The first two must be dropped and not
        // remembered, or the scene would change without the third.
        game.ui.Click("OK");
        game.RunFor(0.5f);
        game.ui.Click("OK");
        Assert.Equal(GameController.kDeathScene, game.scene);
        game.RunFor(0.6f);
        game.ui.Click("OK");
        Assert.Equal(SceneNames.kLobby, game.scene);
    }

    [Fact]
    public void An_observers_own_quit_leaves_at_once()
    {
        // No time passes and nothing is clicked here. The quit reason together with the observer
        // flags is enough to be in the lobby once the start has finished.
        using var game = Death(r => (r.deathReason, r.observerMode) = (EDeathReason.ManuallyQuit, true), observerTarget: true);
        Assert.Equal(SceneNames.kLobby, game.scene);
    }

    /// <summary>
    /// The limit is 900 seconds and is inclusive: 899 does not ask and 900 does. A tutorial or an
    /// empty link prevents the request however long the session was.
    /// </summary>
    [Theory]
    [InlineData(899f, false, "store://rate", 0)]
    [InlineData(900f, false, "store://rate", 1)]
    [InlineData(5000f, true, "store://rate", 0)]
    [InlineData(5000f, false, "", 0)]
    public void Long_sessions_but_tutorials_ask_for_a_rating_when_a_link_is_set(float seconds, bool tutorial, string link, int asked)
    {
        using var game = Death(r => (r.deathReason, r.sessionTime, r.tutorialMode) = (EDeathReason.OldAge, seconds, tutorial));
        // The link can be set after the scene has booted because it matters only once OK is
        // pressed.
        RateAppPrompt.storeRatingLink = link;
        game.RunFor(1.1f);
        game.ui.Click("OK");
        // requestCount is static and compared with an exact number, so it must start from zero in
        // each booted game.
        Assert.Equal((SceneNames.kLobby, asked), (game.scene, RateAppPrompt.requestCount));
    }

    /// <summary>
    /// The code matters only for socket errors: 10060 has a text of its own, while 10061 is shown
    /// as a bare number. The -199 of an unknown exception is not shown, and reasons without their
    /// own text get the general sentence.
    /// </summary>
    public static TheoryData<ERejectionReason, int, string> RejectionReasons => new()
    {
        { ERejectionReason.None, 0, "The game could not be joined." },
        { (ERejectionReason)13, 0, "The game could not be joined." },
        { ERejectionReason.Shutdown, 0, "Server Shutdown" },
        { ERejectionReason.ServerFull, 0, "Server Full" },
        { ERejectionReason.ServerBusy, 0, "Data Backup in Progress\nTry Again Later" },
        { ERejectionReason.SocketException, 10060, "Connection timed out" },
        { ERejectionReason.SocketException, 10061, "Socket error: 10061" },
        { ERejectionReason.UnknownException, -199, "Unknown error" },
        { ERejectionReason.InvalidTicket, 0, "Invalid Ticket" },
        { ERejectionReason.MissingTicket, 0, "Ticket Required" },
        { ERejectionReason.VersionMismatch, 0, "Version Mismatch" },
        { ERejectionReason.LoginCodeMismatch, 0, "Invitation Recalled" },
        { ERejectionReason.VerificationFailure, 0, "Internal error" },
        { ERejectionReason.Banned, 0, "You are currently banned" },
        { ERejectionReason.GuestsFull, 0, "Too many guest players" },
    };

    [Theory]
    [MemberData(nameof(RejectionReasons))]
    public void The_rejection_screen_names_the_reason(ERejectionReason reason, int code, string shown)
    {
        using var game = Rejected(reason, code);
        Assert.Equal((shown, "Could Not Join"), (game.ui.TextOf("ReasonValue"), game.ui.TextOf("Title")));
    }

    [Fact]
    public void A_refused_observer_reads_its_own_title_and_OK_waits_a_second()
    {
        // The reason is an ordinary one, so the different title can come only from the observer
        // flag.
        using var game = Rejected(ERejectionReason.ServerFull, observer: true);
        Assert.Equal("Unsuccessful", game.ui.TextOf("Title"));
        game.ui.Click("OK");
        Assert.Equal(GameController.kRejectedScene, game.scene);
        // The wait is exactly one second, which must already be enough for OK to work.
        game.RunFor(1f);
        game.ui.Click("OK");
        Assert.Equal(SceneNames.kLobby, game.scene);
    }

    [Fact]
    public void Fixed_labels_speak_the_chosen_language()
    {
        // Death is not used because it would set the language to English. No death is recorded
        // either, so only labels that do not depend on one are compared.
        using var game = HeadlessGame.Start(GameController.kDeathScene, _ => GlobalSettingsManager.instance.firstLanguage = "zh");
        Assert.Equal(("生命结束", "年龄：", "确定"), (game.ui.TextOf("Title"), game.ui.TextOf("AgeLabel"), game.ui.TextOf("OK")));
    }
}
