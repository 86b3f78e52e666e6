/*
 * Opens the entry, lobby, in-game, animation editor, death and rejection screens in Chinese and
 * fails when a looked-up term had no Chinese or a shown text still holds a bracketed key. Two
 * records feed that check: LocalizationTable.missingLookups, filled by the lookups themselves, and
 * m_bracketed, which belongs to one test case because xUnit builds a new instance for each.
 * LookAtShownTexts sees only what is on screen when it runs, so Open calls it before the test
 * closes a panel. AssertEveryTermShown takes a last look and comes after every screen has been
 * opened.
 */
using Game.core;
using Game.session;
using Game.world;
using Game.Tests.@interface;
using Game.Tests.lobby;
using Road = Game.Tests.lobby.EntryRoadTests.Road;

namespace Game.Tests;

/// <summary>
/// The screens a player meets, opened in Chinese, the default first language: every text they look up has
/// its Chinese in the term table. A term the table lacks would show in English, or as the term's own text.
/// </summary>
public sealed class TermCoverageTests
{
    /// <summary>The terms this run looked up that Chinese lacked.</summary>
    private static List<string> Missing() => LocalizationTable.missingLookups.Where(m => m.code == "zh").Select(m => m.term).Order().ToList();

    /// <summary>Shown texts that hold a term's key in brackets ("[about]") where its words belong.</summary>
    private readonly List<string> m_bracketed = new();

    /// <summary>
    /// Matches a lower-case key such as "[about]" or "[no_name]"; "[]", "[Esc]" and "[key2]" do not
    /// match.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex kKeyInBrackets = new(@"\[[a-z][a-z_]*\]");

    /// <summary>Notes every shown text that holds a term's key in brackets.</summary>
    private void LookAtShownTexts()
    {
        // A text under an inactive parent is passed over, since the player cannot see it. A null
        // text counts as empty, which the pattern cannot match.
        foreach (var text in Engine.EngineObject.FindObjectsOfType<Engine.UI.Text>())
            if (text.gameObject.activeInHierarchy && kKeyInBrackets.IsMatch(text.text ?? "")) m_bracketed.Add($"{text.gameObject.name}: {text.text}");
    }

    private void Open(UiDriver ui, HeadlessGame game, string button, string shown)
    {
        // After the panel shows, two more steps let it fill in its texts before they are read.
        ui.Click(button);
        Assert.True(game.StepUntil(() => ui.IsShown(shown), LobbyKit.kWait), $"{button} did not open {shown}");
        game.host.Step(2);
        LookAtShownTexts();
    }

    private void AssertEveryTermShown()
    {
        // This look covers what was opened without Open, such as the recipe book. Distinct reports
        // a text noted on several looks once.
        LookAtShownTexts();
        Assert.Empty(Missing());
        Assert.Empty(m_bracketed.Distinct());
    }

    [Fact]
    public void The_entry_scene_its_panels_and_the_notice_board_have_every_term_in_Chinese()
    {
        using var road = new Road();
        var (game, ui) = (road.game, road.game.ui);
        // Missing keeps only "zh" lookups, so in another language its list would be empty and the
        // test would prove nothing.
        Assert.Equal("zh", GlobalSettingsManager.instance.firstLanguage);
        Open(ui, game, "AgeTip_Button", "AgetipPanel");
        ui.Click("AgetipPanel/Window/Close_Button");
        Open(ui, game, "Notice_Button", "Panel_H");
        ui.Click("Panel_H/Close_Button");
        AssertEveryTermShown();
    }

    [Fact]
    public void The_lobby_hub_its_settings_the_about_panel_and_the_server_browser_have_every_term_in_Chinese()
    {
        using var kit = new LobbyKit(k => k.head.serverList.Add(new("zh", 1, version: LobbyKit.current, language: "zh")), language: "zh");
        var (game, ui) = (kit.game, kit.game.ui);
        Open(ui, game, "SettingsButton", "LobbySettingsPanel");
        Open(ui, game, "AboutButton", "AboutInformation");
        ui.Click("AboutInformation/Window/OK");
        ui.Click("SettingsCancel");
        Open(ui, game, "NoticeButton", "Panel_H");
        ui.Click("Panel_H/Close_Button");
        // Without its scene the editor cannot replace the lobby, so the browser can still be
        // opened next.
        Engine.SceneManager.Unregister(SceneNames.kCustomAnimator);
        ui.Click("AnimEditButton");   // told that the editor is not there
        kit.OpenBrowser();
        AssertEveryTermShown();
    }

    [Fact]
    public void The_head_up_display_its_settings_the_quit_question_and_the_recipe_book_have_every_term_in_Chinese()
    {
        using var s = HudSession.InLanguage("zh", false, [HudSession.Status(held: HudSession.kStone)]);
        s.Release(0);
        var (game, ui) = (s.session.game, s.ui);
        Assert.True(s.StepUntil(() => !s.hud.waitingPanel!.activeSelf));
        Open(ui, game, "SettingsButton", "InGameSettingsPanel");
        Open(ui, game, "Quit", "No");
        ui.Click("No");
        ui.Click("SettingsClose");
        var book = s.hud.transitionPreviewer!;
        ui.Click("BookButton");
        // At least one active row is required, or the check would pass over a book without texts.
        Assert.True(s.StepUntil(() => book.visible && book.uiOffset == 0 && book.waitingRows == 0 && book.activeRows.Count > 0));
        AssertEveryTermShown();
    }

    [Fact]
    public void The_observers_display_and_the_player_browser_have_every_term_in_Chinese()
    {
        using var s = HudSession.InLanguage("zh", true, [HudSession.Status(id: 13, x: 1, age: 34.2f)]);
        s.Release(0);
        var (game, ui) = (s.session.game, s.ui);
        Assert.True(s.StepUntil(() => !s.hud.waitingPanel!.activeSelf));
        Open(ui, game, "LivingPeopleButton", "PlayerBrowser");
        // The look inside Open may come before the list has rows, so the test waits for one and
        // looks again at the end.
        Assert.True(s.StepUntil(() => s.hud.playerBrowserController!.listRoot!.childCount > 0));
        game.host.Step(2);
        AssertEveryTermShown();
    }

    [Fact]
    public void The_animation_editor_its_tracks_and_its_file_list_have_every_term_in_Chinese()
    {
        using var kit = Game.Tests.animation.AnimEditorKit.Open(_ => GlobalSettingsManager.instance.firstLanguage = "zh");
        var (game, ui) = (kit.game, kit.game.ui);
        LookAtShownTexts();
        ui.Click(kit.ui.playButton);
        game.host.Step(2);
        LookAtShownTexts();
        ui.Click(kit.ui.fileMenuButton);
        game.host.Step(2);
        Assert.True(kit.files.open);
        AssertEveryTermShown();
        // Shows that the lookups really ran in Chinese, which an empty list of missing terms alone
        // would not prove.
        Assert.Equal("返回", kit.ui.returnButton.GetComponentInChildren<Engine.UI.Text>()!.text);
    }

    /// <summary>
    /// Built from the enum, so a reason added later becomes a test case without a change here.
    /// </summary>
    public static TheoryData<EDeathReason> DeathReasons => new(Enum.GetValues<EDeathReason>());
    public static TheoryData<ERejectionReason> RejectionReasons => new(Enum.GetValues<ERejectionReason>());

    [Theory]
    [MemberData(nameof(DeathReasons))]
    public void The_death_screen_has_every_term_in_Chinese(EDeathReason reason)
    {
        using var game = HeadlessGame.Start(GameController.kDeathScene, _ =>
        {
            GlobalSettingsManager.instance.firstLanguage = "zh";
            (PlayerDeathInfoManager.instance.deathAge, PlayerDeathInfoManager.instance.deathReason) = (37.9f, reason);
        });
        game.RunFor(1.1f);
        AssertEveryTermShown();
    }

    [Theory]
    [MemberData(nameof(RejectionReasons))]
    public void The_rejection_screen_has_every_term_in_Chinese(ERejectionReason reason)
    {
        using var game = HeadlessGame.Start(GameController.kRejectedScene, _ =>
        {
            GlobalSettingsManager.instance.firstLanguage = "zh";
            PlayerRejectionInfoManager.instance.rejectionReason = reason;
        });
        game.RunFor(1.1f);
        AssertEveryTermShown();
    }
}
