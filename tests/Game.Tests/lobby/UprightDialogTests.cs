using Engine;
using Engine.UI;
using Game.@interface;

namespace Game.Tests.lobby;

/// <summary>
/// The lobby's dialogs and the in-game settings in the upright frames a desktop window gives a game set
/// upright (the frame in the middle of a laptop's 1280 x 720 window is 405 x 720, in an old 4:3 screen's
/// 576 x 768) and on a phone held upright: every text stays large enough to read and the layout check finds
/// nothing else.
/// </summary>
public sealed class UprightDialogTests
{
    public static readonly TheoryData<string, int, int> kCases = new()
    {
        { "settings", 405, 720 }, { "settings", 576, 768 }, { "settings", 720, 1280 },
        { "browser", 405, 720 }, { "browser", 576, 768 }, { "browser", 720, 1280 },
        { "extra food", 405, 720 }, { "extra food", 576, 768 },
        { "in-game settings", 405, 720 }, { "in-game settings", 576, 768 },
    };

    [Theory, MemberData(nameof(kCases))]
    public void Every_text_of_the_dialog_reads_in_an_upright_frame(string dialog, int width, int height)
    {
        using var kit = new LobbyKit(k => k.head.serverList
            .Add(new("running", 1, version: LobbyKit.current, players: 10, observers: 1, maxPlayers: 50))
            .Add(new("closing", 1, version: LobbyKit.current, shutdown: true))
            .Add(new("event", 1, version: LobbyKit.current, ticket: 1)), language: "zh");
        (kit.game.host.headlessPlatform.screenWidth, kit.game.host.headlessPlatform.screenHeight) = (width, height);
        kit.game.host.Step(2);
        switch (dialog)
        {
            case "settings":
                kit.game.ui.Click("SettingsButton");
                break;
            case "browser":
                kit.OpenBrowser();
                break;
            case "extra food":
                Open(ExtraPlayBenefitsUIController.kTemplate).GetComponent<ExtraPlayBenefitsUIController>()!.Show(() => { });
                break;
            default:
                Open(InGameSettingsUIController.kTemplate).GetComponent<InGameSettingsUIController>()!.Show(true, () => { });
                break;
        }
        kit.game.host.Step(3);

        var found = LayoutCheck.Inspect();
        Assert.True(found.Count == 0, $"{dialog} in {width}x{height}:\n" + LayoutCheck.Describe(found));
    }

    private static GameObject Open(string template)
    {
        var canvas = UIFactory.CreateCanvas("DialogCanvas", new System.Numerics.Vector2(1920, 1080), 1, sortingOrder: 10);
        return EngineObject.Instantiate(Resources.Load<GameObject>(template)!, canvas.transform);
    }
}
