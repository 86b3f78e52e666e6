/*
 * Follows a curse from the picked player to the line the server receives. WithOthers scripts an
 * adult and a baby into the session, OpenOn picks one and presses the curse button, and the tests
 * then press OK or Cancel and look for the CURSEPLAYER line. The panel's target is the HUD's
 * clicked player, which stays fixed while the panel is open. Opening the panel locks the highlight
 * on a target that can be found in the world, and hiding it releases the lock.
 */
using Game.@interface;
using Game.session;
using Game.world;
using static Game.Tests.@interface.HudSession;

namespace Game.Tests.@interface;

/// <summary>The curse panel: the vote and the child question, the line OK sends, and the red lock on the target.</summary>
public sealed class CursePanelTests
{
    /// <summary>
    /// The two ages given below, 34 and 1, lie on either side of the limit of six that separates
    /// the vote from the child question. The body's definition is a male one, which selects the
    /// male wish.
    /// </summary>
    private const int kAdult = 13, kBaby = 14, kManBody = 347;

    /// <summary>
    /// The two players are message group 0, and groups passed in more follow from 1. A test must
    /// release a group by its index before it relies on what the group brings.
    /// </summary>
    private static HudSession WithOthers(params string[][] more) =>
        new(false, [[Status(id: kAdult, x: 2, age: 34, body: kManBody), Status(id: kBaby, x: 3, age: 1), "CX\n2\n"], .. more]);

    private static PlayerController Player(int id) => PlayerManager.singleton!.GetRealPlayer(id)!;

    private static HighlightController Highlight() => InteractionManager.singleton!.highlightController!;

    /// <summary>
    /// The speech is sent encoded, but an empty one stays empty and leaves two spaces in a row: for
    /// the baby at (3, 0) the line begins "CURSEPLAYER 14  3 0".
    /// </summary>
    private static string CurseLine(int id, string speech, int x, int y, BanishCause cause, bool child) =>
        $"CURSEPLAYER {id} {(speech.Length == 0 ? "" : B64(speech))} {x} {y} {(int)cause} {(child ? 1 : 0)}";

    /// <summary>The others shown, the player picked and the curse button pressed: the panel.</summary>
    private static CursePlayerUIController OpenOn(HudSession s, PlayerController target)
    {
        // The pick has to come first, because the button opens the panel on whichever player was
        // last picked.
        s.hud.OnPlayerClicked(target, true);
        s.ui.Click("CurseButton");
        return s.hud.cursePlayerController!;
    }

    [Fact]
    public void A_vote_on_an_adult_asks_to_banish_locks_the_highlight_and_ok_says_the_male_wish_at_the_picked_cell()
    {
        using var s = WithOthers();
        s.Release(0);
        var adult = Player(kAdult);
        var panel = OpenOn(s, adult);
        Assert.False(s.hud.curseUIHidden);
        Assert.Equal($"Vote to banish {adult.displayName}?", panel.contentText!.text);
        Assert.False(panel.isChildRelated);
        // The lock is compared by reference with the adult's own object, so a highlight on another
        // object in the same cell would fail.
        Assert.Same(adult.ownObject, (Highlight().current as HighlightController.Object)?.obj);
        Assert.True(Highlight().hasLockedOn);

        // A pick while the panel is open changes neither the target nor the button.
        s.hud.OnPlayerClicked(Player(kBaby), true);
        Assert.Equal(kAdult, s.hud.clickedPlayerId);

        s.ui.Click("CurseOK");
        Assert.True(s.Received(CurseLine(kAdult, $"Hope you get banished, {adult.displayName}!", 2, 0, BanishCause.PLAYER, false)));
        Assert.True(s.hud.curseUIHidden);
        Assert.False(Highlight().hasLockedOn, "hiding the panel lets the target go");
    }

    [Fact]
    public void A_baby_gets_the_child_question_and_ok_sends_an_empty_speech_with_the_child_flag_and_cancel_sends_nothing()
    {
        using var s = WithOthers();
        s.Release(0);
        var baby = Player(kBaby);
        var panel = OpenOn(s, baby);
        Assert.Equal($"Prevent {baby.displayName} from becoming your mother or child?", panel.contentText!.text);

        s.ui.Click("CurseCancel");
        Assert.True(s.hud.curseUIHidden);
        Assert.False(Highlight().hasLockedOn);
        // A few frames give a wrongly sent line time to reach the server before the transcript is
        // searched.
        s.host.Step(5);
        Assert.DoesNotContain(s.server.transcript, t => t.Contains("CURSEPLAYER", StringComparison.Ordinal));

        // The button is pressed without a new pick: the target outlives Cancel, and the same panel
        // instance is used again.
        s.ui.Click("CurseButton");
        Assert.Same(panel, s.hud.cursePlayerController);
        s.ui.Click("CurseOK");
        Assert.True(s.Received(CurseLine(kBaby, "", 3, 0, BanishCause.PLAYER, true)));
    }

    [Fact]
    public void With_another_map_origin_the_vote_names_the_client_cell_moved_by_the_origin()
    {
        // The server counts cells from its own origin. The adult stands at client cell (2, 0), so
        // with the origin at (100, -200) the line must name (102, -200).
        using var s = WithOthers(["CLIENT_MAP_ORIGIN\nX 100 -200\n"]);
        s.Release(0);
        s.Release(1);
        var adult = Player(kAdult);
        OpenOn(s, adult);
        s.ui.Click("CurseOK");
        Assert.True(s.Received(CurseLine(kAdult, $"Hope you get banished, {adult.displayName}!", 102, -200, BanishCause.PLAYER, false)));
    }

    [Fact]
    public void A_target_neither_shown_nor_buried_is_named_by_its_id_with_the_male_wish_and_a_cleared_target_sends_nothing()
    {
        using var s = WithOthers();
        s.Release(0);
        // No player 99 exists in the session, so the target is set directly, with its cell, its
        // cause and an age above the limit.
        s.hud.SetClickedPlayerId(99, false, 1, 0, BanishCause.TILELOG, 30);
        s.ui.Click("CurseButton");
        var panel = s.hud.cursePlayerController!;
        Assert.Equal("Vote to banish ID99?", panel.contentText!.text);
        Assert.True(panel.playerMale);
        s.ui.Click("CurseOK");
        Assert.True(s.Received(CurseLine(99, "Hope you get banished, ID99!", 1, 0, BanishCause.TILELOG, false)));

        // An id of -1 stands for no target: OK still closes the panel but sends nothing.
        panel.Display(-1, 0, 0, BanishCause.PLAYER, 30);
        s.host.Step(1);
        s.ui.Click("CurseOK");
        Assert.True(s.hud.curseUIHidden);
        s.host.Step(5);
        // The one line found is the earlier one for ID99; a second would mean that the cleared
        // target was sent too.
        Assert.Single(s.server.transcript, t => t.Contains("CURSEPLAYER", StringComparison.Ordinal));
    }

    private sealed class Buried : IPlayerObject
    {
        public float age => 40;
        public string givenName => "Eve";
        public string familyName => "Hill";
        public string displayName => "Eve Hill";
        public int playerId => 77;
        public List<int>? ancestorIds => null;
        /// <summary>
        /// With no live controller behind it, the name and body can come only from the grave
        /// record.
        /// </summary>
        public PlayerController? real => null;
        public bool isMaleCharacter => false;
        public string relationToSelf => "";
        public int objectId => 19;   // a woman's body
        public int banishmentSeverity => 0;
        public void SetDying(bool dying, PlayerController.DyingReason reason) { }
        public void Commit(DeferrableChange<PlayerController> change) { }
    }

    [Fact]
    public void A_buried_player_is_named_by_the_grave_record_and_its_body_chooses_the_female_form()
    {
        using var s = WithOthers();
        s.Release(0);
        // The record is stored under cell (1, 0), the same cell the target is then given, and must
        // exist before the panel opens and looks up a name for id 77.
        PlayerManager.singleton!.CreateGraveInfo(1, 0, new Buried());
        s.hud.SetClickedPlayerId(77, false, 1, 0, BanishCause.GRAVE, 40);
        s.ui.Click("CurseButton");
        var panel = s.hud.cursePlayerController!;
        Assert.Equal("Vote to banish Eve Hill?", panel.contentText!.text);
        Assert.False(panel.playerMale);
        Assert.False(Highlight().hasLockedOn, "no grave object lies on the cell");
        s.ui.Click("CurseOK");
        Assert.True(s.Received(CurseLine(77, "Hope you get banished, Eve Hill!", 1, 0, BanishCause.GRAVE, false)));
    }

    /// <summary>
    /// One age below six is enough, whichever side it is on, and the limit itself counts as adult:
    /// 6.0 gives the vote and 5.99 the child question.
    /// </summary>
    [Theory]
    [InlineData(20.5f, 6.0f, false)]   // an adult voter, a target of exactly six: the vote
    [InlineData(20.5f, 5.99f, true)]
    [InlineData(5.9f, 34f, true)]     // a small voter asks the child question even of an adult
    public void The_child_question_comes_with_a_voter_or_target_below_six(float ownAge, float targetAge, bool child)
    {
        using var s = new HudSession(ownAge, 60, false);
        // DisplayInfo is given only the target's age. The voter's age comes from the own player,
        // so the session must have reached it first.
        Assert.True(s.StepUntil(() => s.self.age >= ownAge));
        // A separate panel made from the prefab lets DisplayInfo be called with chosen ages,
        // without a matching player in the world.
        var panel = Engine.EngineObject.Instantiate(s.hud.cursePlayerPrefab!, s.hud.transform, false);
        panel.DisplayInfo("Ann", -1, targetAge, false);
        Assert.Equal(child, panel.isChildRelated);
        Assert.Equal(child ? "Prevent Ann from becoming your mother or child?" : "Vote to banish Ann?", panel.contentText!.text);
        Assert.False(panel.playerMale, "no definition: the given form is kept");
        panel.DisplayInfo("Bob", kManBody, targetAge, false);
        Assert.True(panel.playerMale, "the body's definition chooses the form");
    }
}
