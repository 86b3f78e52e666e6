using Engine;
using Engine.UI;
using Game;
using Game.core;
using Game.lobby;
using Game.session;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>The road a new user walks with the display's mouse, from the entry scene into the app's own local world.</summary>
internal static class RoadWalk
{
    /// <summary>
    /// Consent, the stand-in's login, the about panel, the lobby, the settings (tutorial off), the browser, the
    /// local server and Play (through the Extra Food panel, which the SDK stand-in's adverts or those <paramref name="withAdverts"/> installs offer), until the own player stands
    /// in the world. <paramref name="started"/> gets the stand-ins as soon as they run, so the caller ends them
    /// whatever happens; each screen is checked drawn under <paramref name="shots"/>.
    /// </summary>
    public static void IntoLocalWorld(WindowFixture window, string shots, Action<LocalStandIns> started, Action? withAdverts = null)
    {
        var local = IntoLobby(window, shots, started, withAdverts);
        FromLobbyIntoLocalWorld(window, shots, local);
    }

    /// <summary>
    /// The app's own start on the window's fresh data folder with the stand-ins it serves itself: the entry, consent,
    /// Start Game, the stand-in's login and the about panel, until the lobby's Play can be pressed. The stand-ins
    /// reach <paramref name="started"/> as soon as they run and are returned. With <paramref name="again"/> the
    /// app starts again on the data folder of the engine before (whose stand-ins <paramref name="closing"/>, when
    /// given, ends first, as the app ends them when its window has closed): the consent is given already, and
    /// the user it left signed in logs in without the panel.
    /// </summary>
    public static LocalStandIns IntoLobby(WindowFixture window, string shots, Action<LocalStandIns> started, Action? withAdverts = null,
        bool again = false, IDisposable? closing = null)
    {
        LocalStandIns? standIns = null;
        // As the app's own engine start does it with no settings file: serving itself, then the boot list.
        window.StartEngine(() =>
        {
            closing?.Dispose();
            standIns = App.AppStart.Start(null);
            // The world's lives age and hunger with the frames, as the client does, however slowly the machine draws them.
            standIns!.gameServer.clock = () => WindowFixture.engineTime;
            withAdverts?.Invoke();
            window.host.engine.Boot(GameBoot.kFirstScene);
        }, dataFolder: again ? window.dataFolder : null);
        var local = standIns!;
        Assert.True(window.host.RunUntil(() => SceneManager.activeScene?.name == Main.kScene, 30), "the entry scene did not load");
        started(local);
        window.host.Step(90);
        window.AssertScreenDrawn(shots + "-entry", hasWindow: false);

        if (!again) RealMouse.Click(window, Widget("Toggle"));
        Assert.True(window.host.Invoke(() => GlobalSettingsManager.instance.checkTogglePolicy), again ? "the consent was not kept" : "the consent box did not take the click");
        window.AssertScreenDrawn(shots + "-consent", hasWindow: false);
        RealMouse.Click(window, Widget("StartGame_Button"));
        if (again)
        {
            // The stand-in keeps the user the run before left signed in, as a platform does: no panel.
            Assert.True(StepUntil(() => Shown("LoginButton") || Scene() == SceneNames.kLobby), "Start went nowhere");
            Assert.False(Shown("LoginButton"), "the stand-in's login panel opened though the run before left its user signed in");
        }
        else
        {
            Assert.True(StepUntil(() => Shown("LoginButton")), "the stand-in's login panel did not open");
            window.AssertScreenDrawn(shots + "-sdk-login", hasWindow: false, ink: UIFactory.kTextColor);
            RealMouse.Click(window, Widget("LoginButton"));
        }
        // The about panel comes once, on a first start.
        Assert.True(StepUntil(() => Shown("AboutInformation/Window/OK") || again && Scene() == SceneNames.kLobby), "the about panel did not open");
        if (Shown("AboutInformation/Window/OK"))
        {
            window.AssertScreenDrawn(shots + "-about");
            RealMouse.Click(window, Widget("AboutInformation/Window/OK"));
        }
        Assert.True(StepUntil(() => Scene() == SceneNames.kLobby), "the lobby did not load");
        Assert.True(StepUntil(() => window.host.Invoke(() => Widget("PlayButton").GetComponent<Button>()!.interactable)));
        window.AssertScreenDrawn(shots + "-lobby");

        return local;

        Engine.Component Widget(string name) => window.Widget(name);
        bool StepUntil(Func<bool> condition) => window.StepUntil(condition, 40);
        bool Shown(string name) => UiDriver.FindActive(name) != null;
        string Scene() => window.host.Invoke(() => SceneManager.activeScene?.name ?? "");
    }

    /// <summary>A first start from the entry scene the window shows: consent, Start Game, the stand-in's login and the about panel, until the lobby has loaded.</summary>
    public static void FromTheEntryIntoTheLobby(WindowFixture window)
    {
        window.host.Step(90);
        RealMouse.Click(window, window.Widget("Toggle"));
        RealMouse.Click(window, window.Widget("StartGame_Button"));
        Assert.True(window.StepUntil(() => UiDriver.FindActive("LoginButton") != null, 40), "the stand-in's login panel did not open");
        RealMouse.Click(window, window.Widget("LoginButton"));
        Assert.True(window.StepUntil(() => UiDriver.FindActive("AboutInformation/Window/OK") != null, 40), "the about panel did not open");
        RealMouse.Click(window, window.Widget("AboutInformation/Window/OK"));
        Assert.True(window.StepUntil(() => window.host.Invoke(() => SceneManager.activeScene?.name) == SceneNames.kLobby, 40), "the lobby did not load");
    }

    /// <summary>The second half of <see cref="IntoLocalWorld"/>: from the lobby through the settings (tutorial off), the browser and Play into the local world.</summary>
    public static void FromLobbyIntoLocalWorld(WindowFixture window, string shots, LocalStandIns local)
    {
        // A new player would be sent to the tutorial first: the settings switch it off.
        RealMouse.Click(window, Widget("SettingsButton"));
        Assert.True(StepUntil(() => Shown("LobbySettingsPanel")), "the settings panel did not open");
        window.host.Step(2);
        Assert.True(window.host.Invoke(() => Widget("EnterTutorial").GetComponent<Toggle>()!.isOn));
        RealMouse.Click(window, Widget("EnterTutorial"));
        window.AssertScreenDrawn(shots + "-settings");
        RealMouse.Click(window, Widget("SettingsOK"));
        Assert.False(window.host.Invoke(() => GlobalSettingsManager.instance.tutorialMode), "the tutorial is still on");

        RealMouse.Click(window, Widget("PlayButton"));
        Assert.True(StepUntil(() => EngineObject.FindObjectOfType<GameServerBrowserUIController>() is { rows.Count: 3 }), "the browser did not fill");
        window.host.Step(5);
        window.AssertScreenDrawn(shots + "-browser");
        var row = window.host.Invoke(() => EngineObject.FindObjectOfType<GameServerBrowserUIController>()!.rows
            .Single(r => GameServerInfoRowController.NameOf(r.server!) == LocalStandIns.kLocalServerName).selectToggle!);
        RealMouse.Click(window, row);
        Assert.True(window.host.Invoke(() => Widget("Play").GetComponent<Button>()!.interactable), "the local server cannot be chosen");
        window.AssertScreenDrawn(shots + "-local-server");
        RealMouse.Click(window, Widget("Play"));
        // The adverts (the SDK stand-in's, or those the caller installs) offer the Extra Food panel first.
        Assert.True(StepUntil(() => Shown("ExtraPlayBenefits")), "no Extra Food panel");
        window.host.Step(3);
        window.AssertScreenDrawn(shots + "-extra-food");
        RealMouse.Click(window, Widget("Proceed"));
        Assert.True(StepUntil(() => PlayerManager.singleton?.selfPlayer is not null), "no world: " + string.Join(" | ", local.gameServer.transcript));
        window.host.Step(10);
        window.AssertScreenDrawn(shots + "-world", hasWindow: false, ink: UIFactory.kTextColor);

        Engine.Component Widget(string name) => window.Widget(name);
        bool StepUntil(Func<bool> condition) => window.StepUntil(condition, 40);
        bool Shown(string name) => UiDriver.FindActive(name) != null;
    }

    /// <summary>From the lobby with the tutorial off: Play, the local server in the browser, its Play, until the Extra Food panel shows.</summary>
    public static void ChooseTheLocalServer(WindowFixture window)
    {
        RealMouse.Click(window, window.Widget("PlayButton"));
        Assert.True(window.StepUntil(() => EngineObject.FindObjectOfType<GameServerBrowserUIController>() is { rows.Count: 3 }, 40), "the browser did not fill");
        window.host.Step(5);
        RealMouse.Click(window, window.host.Invoke(() => EngineObject.FindObjectOfType<GameServerBrowserUIController>()!.rows
            .Single(r => GameServerInfoRowController.NameOf(r.server!) == LocalStandIns.kLocalServerName).selectToggle!));
        RealMouse.Click(window, window.Widget("Play"));
        // The SDK stand-in's adverts offer the Extra Food panel first.
        Assert.True(window.StepUntil(() => UiDriver.FindActive("ExtraPlayBenefits") != null, 40), "no Extra Food panel");
    }

    /// <summary>In the local world: the display's settings, End this life and Yes, the death screen's OK, until the lobby is back.</summary>
    public static void EndTheLifeBackToTheLobby(WindowFixture window, LocalStandIns local)
    {
        RealMouse.Click(window, window.Widget("SettingsButton"));
        RealMouse.Click(window, window.Widget("Quit"));
        Assert.True(window.StepUntil(() => UiDriver.FindActive("Yes") != null, 40), "no question before the life ends");
        RealMouse.Click(window, window.Widget("Yes"));
        Assert.True(window.StepUntil(() => local.gameServer.received.Contains("EXIT"), 40), "no goodbye");
        Assert.True(SpinWait.SpinUntil(() => local.gameServer.transcript.Contains("session 1 closed"), TimeSpan.FromSeconds(10)), "the world did not end the session");
        Assert.True(window.StepUntil(() => SceneManager.activeScene?.name == GameController.kDeathScene, 40), "no death screen");
        window.host.Step(70);
        RealMouse.Click(window, window.Widget("OK"));
        Assert.True(window.StepUntil(() => SceneManager.activeScene?.name == SceneNames.kLobby, 40), "the death screen did not return to the lobby");
    }
}
