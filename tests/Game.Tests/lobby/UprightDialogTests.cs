using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;

namespace Game.Tests.lobby;

/// <summary>
/// The lobby's dialogs and the in-game settings in the upright frames a desktop window gives a game set
/// upright (the frame in the middle of a laptop's 1280 x 720 window is 405 x 720, in an old 4:3 screen's
/// 576 x 768) and on a phone held upright: every text stays large enough to read and the layout check finds
/// nothing else. The lobby's dialogs are found by walking its buttons, so a new one is checked without
/// being named here.
/// </summary>
public sealed class UprightDialogTests
{
    public static readonly TheoryData<int, int> kFrames = new() { { 405, 720 }, { 576, 768 }, { 720, 1280 } };

    [Theory, MemberData(nameof(kFrames))]
    public void Every_dialog_the_lobby_opens_reads_in_an_upright_frame(int width, int height)
    {
        using var kit = Lobby(width, height);
        var found = new List<string>();
        var walk = new DialogWalk(new HeadlessWalkHand(kit.game, what => found.AddRange(LayoutCheck.Inspect().Select(f => $"{what}: {f}")), () =>
        {
            // A press that started a game lets that session end first (the walk's game server refuses it), so the
            // end screen it loads cannot take the place of the lobby loaded here a few frames later.
            Assert.True(kit.game.StepUntil(() => SceneManager.pendingScene is null && kit.game.scene != SceneNames.kGame, LobbyKit.kWait), "the game the walk started did not end");
            kit.game.Load(SceneNames.kLobby);
            Assert.True(kit.game.StepUntil(() => kit.lobby is { startFinished: true }, LobbyKit.kWait), "the lobby did not come back");
            kit.game.host.Step(3);
        }));
        walk.Walk("lobby");
        // A few of what it opens, to show the walk went through the dialogs and not past them.
        foreach (var dialog in new[] { "Settings", "GameServerBrowser", "AboutInformation" })
            Assert.True(walk.dialogs.Any(d => d.Contains(dialog, StringComparison.Ordinal)), $"the walk did not reach {dialog}; it walked {string.Join(", ", walk.dialogs)}, pressing {string.Join(", ", walk.presses)}; {string.Join("; ", walk.notes)}");
        Assert.True(found.Count == 0, $"the lobby in {width}x{height}:\n  " + string.Join("\n  ", found));
    }

    public static readonly TheoryData<string, int, int> kOpenedByTheGame = new()
    {
        { "extra food", 405, 720 }, { "extra food", 576, 768 },
        { "in-game settings", 405, 720 }, { "in-game settings", 576, 768 },
        { "end of life question", 405, 720 }, { "end of life question", 576, 768 },
    };

    /// <summary>Dialogs the game opens itself, not a button of the lobby: the Extra Food panel before a game, the settings in one.</summary>
    [Theory, MemberData(nameof(kOpenedByTheGame))]
    public void Every_text_of_a_dialog_the_game_opens_reads_in_an_upright_frame(string dialog, int width, int height)
    {
        using var kit = Lobby(width, height);
        if (dialog == "extra food") Open(ExtraPlayBenefitsUIController.kTemplate).GetComponent<ExtraPlayBenefitsUIController>()!.Show(() => { });
        else if (dialog == "end of life question") Open(ManuallyQuitUIController.kTemplate).GetComponent<ManuallyQuitUIController>()!.Show(InGameSettingsUIController.kQuitQuestion, () => { });
        else Open(InGameSettingsUIController.kTemplate).GetComponent<InGameSettingsUIController>()!.Show(true, () => { });
        kit.game.host.Step(3);

        var found = LayoutCheck.Inspect();
        Assert.True(found.Count == 0, $"{dialog} in {width}x{height}:\n" + LayoutCheck.Describe(found));
    }

    public static readonly TheoryData<string, int, int> kBrowserWindows = new()
    {
        { "zh", 405, 720 }, { "zh", 576, 768 }, { "en", 405, 720 }, { "en", 720, 1280 }, { "zh", 1280, 720 }, { "en", 1024, 768 },
    };

    /// <summary>
    /// The browser with servers of a few hundred players each, whose total row adds them up to the longest
    /// figures of the list: every row's texts and the total stand whole inside the list, wide and upright.
    /// </summary>
    [Theory, MemberData(nameof(kBrowserWindows))]
    public void The_browsers_rows_and_their_total_read_whole(string language, int width, int height)
    {
        using var kit = new LobbyKit(k => k.head.serverList
            .Add(new("running", 1, version: LobbyKit.current, players: 242, observers: 12, maxPlayers: 500, maxObservers: 50))
            .Add(new("busy", 1, version: LobbyKit.current, players: 388, maxPlayers: 400))
            .Add(new("closing", 1, version: LobbyKit.current, shutdown: true, players: 96, maxPlayers: 800))
            .Add(new("preview", 1, version: LobbyKit.current, online: 1, maxPlayers: 900, tier: 1)), language: language);
        (kit.game.host.headlessPlatform.screenWidth, kit.game.host.headlessPlatform.screenHeight) = (width, height);
        kit.game.host.Step(2);
        var browser = kit.OpenBrowser();
        kit.game.host.Step(3);
        var loads = browser.GetComponentsInChildren<Game.lobby.GameServerInfoRowController>().Select(r => r.serverLoadText!).ToList();
        Assert.Contains(loads, t => t.text.Contains("738 / 2600", StringComparison.Ordinal));
        // Figures broken over two lines do not read as one number over another.
        Assert.All(loads, t => Assert.True(t.GetLayout().lines.Count == 1, $"\"{t.text}\" stands on {t.GetLayout().lines.Count} lines"));

        var found = LayoutCheck.Inspect();
        Assert.True(found.Count == 0, $"the browser in {language} in {width}x{height}:\n" + LayoutCheck.Describe(found));
    }

    public static readonly TheoryData<string, int, int> kSettingsWindows = new()
    {
        { "en", 1195, 672 }, { "en", 1920, 1080 }, { "en", 1008, 567 }, { "en", 405, 720 }, { "en", 576, 768 },
        { "zh", 1195, 672 }, { "zh", 405, 720 },
    };

    /// <summary>
    /// The settings' choices (the rows the lobby's settings share) at the size the offline tutorial needs, whose
    /// English words are the longest: wide three to a row, upright three under the row's title, none cut.
    /// </summary>
    [Theory, MemberData(nameof(kSettingsWindows))]
    public void The_settings_choices_read_whole_wide_and_upright(string language, int width, int height)
    {
        using var kit = Lobby(width, height, language);
        Open(InGameSettingsUIController.kTemplate).GetComponent<InGameSettingsUIController>()!.Show(true, () => { });
        kit.game.host.Step(3);

        var found = LayoutCheck.Inspect();
        Assert.True(found.Count == 0, $"the settings in {language} in {width}x{height}:\n" + LayoutCheck.Describe(found));
    }

    private static LobbyKit Lobby(int width, int height, string language = "zh")
    {
        var kit = new LobbyKit(k => k.head.serverList
            .Add(new("running", 1, version: LobbyKit.current, players: 10, observers: 1, maxPlayers: 50))
            .Add(new("closing", 1, version: LobbyKit.current, shutdown: true))
            .Add(new("event", 1, version: LobbyKit.current, ticket: 1)), language: language);
        (kit.game.host.headlessPlatform.screenWidth, kit.game.host.headlessPlatform.screenHeight) = (width, height);
        kit.game.host.Step(2);
        return kit;
    }

    private static GameObject Open(string template)
    {
        var canvas = UIFactory.CreateCanvas("DialogCanvas", new System.Numerics.Vector2(1920, 1080), 1, sortingOrder: 10);
        return EngineObject.Instantiate(Resources.Load<GameObject>(template)!, canvas.transform);
    }
}
