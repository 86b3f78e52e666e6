/*
 * Plays through four of the display's panels as a user would, against a LocalWorld served inside
 * the test. A test starts a session on the world's port, waits until the waiting panel is gone,
 * and then opens its panel with real mouse clicks. Results are checked in three ways: the state of
 * the controllers read through host.Invoke, the amount of a panel's colour in a captured picture,
 * and the lines the world has received.
 */
using System.Text;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>The display's panels in the real window over a served local world, each opened with the display's mouse from its button, in Chinese.</summary>
[Collection(WindowCollection.kName)]
public sealed class PanelSmokeTests
{
    private readonly WindowFixture m_window;

    public PanelSmokeTests(WindowFixture window) { m_window = window; }

    /// <summary>
    /// Nothing is cached: the controller is searched for on each call, so call this after
    /// StartSession has built the display.
    /// </summary>
    private GameUIController Hud() => m_window.host.Invoke(() => EngineObject.FindObjectOfType<GameUIController>()!);

    /// <summary>
    /// The companion command carries its spoken text as Base64 of UTF-8, which keeps the Chinese
    /// characters within plain ASCII on the wire.
    /// </summary>
    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The widget is looked up by name at the moment of the click, so it has to exist by then. The
    /// two frames let the click take effect before the caller looks at the result.
    /// </summary>
    private void Click(string name)
    {
        RealMouse.Click(m_window, m_window.Widget(name));
        m_window.host.Step(2);
    }

    /// <summary>Ink of the colour in the picture, anywhere.</summary>
    private static int Count(WindowFixture.Picture pic, Color colour, int tolerance = 16)
        => pic.Count(0, 0, pic.width, pic.height, p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(colour), tolerance));

    /// <summary>
    /// The returned picture is what the test counts colours in; the saved file is there so that a
    /// failed assertion can name something to look at.
    /// </summary>
    private WindowFixture.Picture Shot(string what, out string file)
    {
        var pic = m_window.Capture(3);
        file = SmokeRun.Shot($"smoke-{what}.png");
        m_window.host.SaveScreenshot(file);
        return pic;
    }

    /// <summary>
    /// The display is fetched after StartSession, since its waiting panel tells when the world has
    /// loaded. The ten extra frames let the display settle before the first click.
    /// </summary>
    private void StartPlaying(LocalWorld world)
    {
        m_window.StartSession(world.port, "zh");
        var hud = Hud();
        m_window.StepWhile(() => hud.waitingPanel!.activeSelf);
        m_window.host.Step(10);
    }

    [Fact]
    public void The_settings_panel_and_its_dialog_open_from_the_settings_button()
    {
        using var world = new LocalWorld();
        StartPlaying(world);
        Click("SettingsButton");
        Assert.True(m_window.host.Invoke(() => UiDriver.FindActive("InGameSettingsPanel") != null));
        m_window.AssertScreenDrawn("settings");
        Click("Far");
        Assert.Equal(1, m_window.host.Invoke(() => GlobalSettingsManager.instance.cameraSizeLevel));

        // Quit asks first: its dialog opens over the settings, and No dismisses only the dialog,
        // so the settings panel still has to be closed by its own button.
        Click("Quit");
        Assert.Equal(InGameSettingsUIController.kQuitQuestion,
            m_window.host.Invoke(() => UiDriver.FindActive("Description")!.GetComponent<Text>()!.text));
        m_window.AssertScreenDrawn("settings-quit-dialog", ink: UIFactory.kTextColor);
        Click("No");
        Click("SettingsClose");
        Assert.Null(m_window.host.Invoke(() => UiDriver.FindActive("InGameSettingsPanel")));
    }

    [Fact]
    public void The_curse_panel_opens_from_the_curse_button_on_a_picked_baby_and_sends_the_child_question()
    {
        using var world = new LocalWorld();
        StartPlaying(world);
        var hud = Hud();
        // The baby is picked by calling the display's handler directly, not with the mouse. The
        // curse panel needs this picked player, whose id returns in the line sent below.
        m_window.host.Invoke(() => hud.OnPlayerClicked(PlayerManager.singleton!.GetRealPlayer(LocalWorld.kBaby)!, true));
        m_window.host.Step(2);
        Click("CurseButton");
        var question = m_window.host.Invoke(() => hud.cursePlayerController!.contentText!.text);
        Assert.StartsWith("阻止", question);
        m_window.AssertScreenDrawn("curse-panel");
        Click("CurseOK");
        // The text is matched exactly, including the two spaces after the id.
        var line = $"CURSEPLAYER {LocalWorld.kBaby}  -3 -1 1 1";
        m_window.StepWhile(() => !world.received.Contains(line));
        Assert.Contains(line, world.received);
    }

    [Fact]
    public void The_pet_panel_opens_from_the_companion_button_and_a_command_is_said_to_the_companion()
    {
        using var world = new LocalWorld();
        StartPlaying(world);
        var hud = Hud();
        // Waits for both the button and its commands, because a button pressed before the commands
        // arrive would open an empty list.
        m_window.StepWhile(() => !hud.showPetCommandsListButton!.gameObject.activeInHierarchy || hud.petCommandsController!.CommandCount == 0);
        // In this narrow window the notice reaches over the button's left end: the mouse presses the middle of what shows of it.
        RealMouse.Click(m_window, m_window.host.Invoke(() => (Engine.Component)hud.showPetCommandsListButton!));
        m_window.host.Step(2);
        Assert.True(m_window.host.Invoke(() => hud.petCommandsController!.ShowCommandList));
        var pic = Shot("pet-panel", out var file);
        Assert.True(Count(pic, UIFactory.kPanelColor, 24) > 2000, $"no command list (see {file})");
        Assert.True(Count(pic, new Color(0.86f, 0.6f, 0.16f, 1), 30) > 100, $"no satiety bar (see {file})");

        Click("待着");
        // The companion's name is put before the command with full-width punctuation, and the
        // whole sentence is encoded, not just the command word.
        var line = $"COMPANION_CMD {LocalWorld.kCompanion} 1 {B64(LocalWorld.kCompanionName + "，待着！")}";
        m_window.StepWhile(() => !world.received.Contains(line));
        Assert.Contains(line, world.received);
        Assert.False(m_window.host.Invoke(() => hud.petCommandsController!.ShowCommandList));
    }

    [Fact]
    public void The_player_browser_opens_for_an_observer_from_the_living_people_button()
    {
        // The observed player's id goes both to the world and to the session, which is why
        // StartPlaying, which passes no player, is not used here.
        using var world = new LocalWorld(observedPlayer: LocalWorld.kAdult);
        m_window.StartSession(world.port, "zh", LocalWorld.kAdult);
        var hud = Hud();
        m_window.StepWhile(() => hud.waitingPanel!.activeSelf);
        m_window.host.Step(10);
        Click("LivingPeopleButton");
        var browser = m_window.host.Invoke(() => hud.playerBrowserController!);
        // The rows are filled in after the browser opens, so frames are stepped until the list has
        // at least one child.
        m_window.StepWhile(() => browser.listRoot!.childCount < 1);
        m_window.host.Step(10);
        Assert.Equal("在世的人", m_window.host.Invoke(() => browser.titleText!.text));
        var pic = Shot("player-browser", out var file);
        Assert.True(Count(pic, ScreenLayout.kWindow) > 2000, $"no browser window (see {file})");
        Assert.True(Count(pic, ScreenLayout.kTitle, 40) > 40, $"no title or family names (see {file})");
        Assert.True(Count(pic, UIFactory.kWidgetColor) > 1000, $"no family rows (see {file})");
        Click("BrowserClose");
        Assert.False(m_window.host.Invoke(() => browser.isOpen));
    }
}
