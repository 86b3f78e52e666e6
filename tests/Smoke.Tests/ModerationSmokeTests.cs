using System.Numerics;
using Engine;
using Engine.UI;
using Game;
using Game.core;
using Game.@interface;
using Game.lobby;
using Game.sdk;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>
/// The moderation road walked with the display's mouse as a new user meets it, against the stand-ins the app
/// serves itself from: Extra Food watched through the SDK stand-in's adverts and the countdown box, a speech
/// with a set word that reaches the local world masked, and a report of the world's second adult.
/// </summary>
[Collection(WindowCollection.kName)]
public sealed class ModerationSmokeTests
{
    private readonly WindowFixture m_window;

    public ModerationSmokeTests(WindowFixture window) { m_window = window; }

    private Engine.Component Widget(string name) => m_window.Widget(name);

    /// <summary>
    /// Gives back whether the condition came true within the limit, so callers wrap it in an
    /// assertion that says what was missing.
    /// </summary>
    private bool StepUntil(Func<bool> condition, double seconds = 40) => m_window.StepUntil(condition, seconds);

    private static bool Shown(string name) => UiDriver.FindActive(name) != null;

    private string Scene => m_window.host.Invoke(() => SceneManager.activeScene?.name ?? "");

    /// <summary>
    /// The world position is put on the z = 0 plane and projected by the viewer's camera, so a
    /// WorldViewer must exist: usable only once the world is loaded.
    /// </summary>
    private Vector2 OnScreen(Vector2 world) => m_window.host.Invoke(() =>
    {
        var p = EngineObject.FindObjectOfType<WorldViewer>()!.camera.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
        return new Vector2(p.X, p.Y);
    });

    /// <summary>The screenshot under the name, and how many pixels near the colour lie inside the widget's rectangle.</summary>
    private int InkIn(string what, string widget, Color colour)
    {
        // The widget must be active here, as its rectangle is read before the picture is taken.
        var rect = m_window.host.Invoke(() => UiDriver.FindActive(widget)!.GetComponent<RectTransform>()!.screenRect);
        var pic = m_window.Capture(3);
        m_window.host.SaveScreenshot(SmokeRun.Shot($"smoke-{what}.png"));
        // The rectangle's edges are cut to whole pixels, so 10.7 becomes 10. The 40 here is the
        // colour tolerance, not the pixel count of 40 that the callers ask to be exceeded.
        return pic.Count((int)rect.xMin, (int)rect.yMin, (int)rect.xMax, (int)rect.yMax, p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(colour), 40));
    }

    /// <summary>
    /// A copy made inside Invoke, so a list already read does not change under the test; read the
    /// property again to see a new reward.
    /// </summary>
    private List<int> Items => m_window.host.Invoke(() => GlobalSettingsManager.instance.extraPlayBenefitItems.ToList());

    [Fact]
    public void Extra_food_through_the_sdk_adverts_a_masked_speech_and_a_report_of_the_second_adult()
    {
        // Declared outside the try so that the finally block can reach what the start callback
        // assigns.
        LocalStandIns? standIns = null;
        try
        {
            m_window.StartGame(Main.kScene, () =>
            {
                standIns = new LocalStandIns(VersionManager.instance.data, assetsPath: Application.assetsPath);
                DeploymentSettings.Parse(standIns.settingsJson).Apply();
            });
            var local = standIns!;
            RoadWalk.FromTheEntryIntoTheLobby(m_window);
            Assert.True(StepUntil(() => m_window.host.Invoke(() => Widget("PlayButton").GetComponent<Button>()!.interactable)));
            // The lobby is complete once the account's private servers are known: their button takes its place in the row.
            Assert.True(StepUntil(() => Shown("PrivateServerButton")), "the private servers were not listed");
            m_window.host.Step(2);
            RealMouse.Click(m_window, Widget("SettingsButton"));
            Assert.True(StepUntil(() => Shown("LobbySettingsPanel")), "the settings panel did not open");
            m_window.host.Step(2);
            // The panel stores a choice only on OK, so the toggle and the OK click belong together
            // and come before Play.
            RealMouse.Click(m_window, Widget("EnterTutorial"));
            RealMouse.Click(m_window, Widget("SettingsOK"));

            // The SDK stand-in's adverts: the Extra Food panel comes before a public game.
            RealMouse.Click(m_window, Widget("PlayButton"));
            Assert.True(StepUntil(() => EngineObject.FindObjectOfType<GameServerBrowserUIController>() is { rows.Count: 3 }), "the browser did not fill");
            m_window.host.Step(5);
            // Single throws unless exactly one row bears the local server's name, so the test
            // cannot join another of the three.
            RealMouse.Click(m_window, m_window.host.Invoke(() => EngineObject.FindObjectOfType<GameServerBrowserUIController>()!.rows
                .Single(r => GameServerInfoRowController.NameOf(r.server!) == LocalStandIns.kLocalServerName).selectToggle!));
            RealMouse.Click(m_window, Widget("Play"));
            Assert.True(StepUntil(() => Shown("ExtraPlayBenefits")), "no Extra Food panel: the SDK's adverts are not offered");
            Assert.True(StepUntil(() => m_window.host.Invoke(() => Widget("PlayAds").GetComponent<Button>()!.interactable)), "no video was loaded");
            RealMouse.Click(m_window, Widget("PlayAds"));
            Assert.True(StepUntil(() => Items.Count == 1), "the watched video earned nothing");
            var client = m_window.host.Invoke(() => DesktopQenClient.current!);
            // One reward must match one show-video call to the SDK client.
            Assert.Equal(1, m_window.host.Invoke(() => client.CallsOf(QenADManager.kShowVideo).Count));
            m_window.AssertScreenDrawn("moderation-extra-food-watched");

            // A video that fails keeps showing: three more requests are refused, the fourth counts down to the reward.
            m_window.host.Invoke(() => DesktopQenClient.outcomes.advertCodes[QenADManager.kShowVideo] = 0);
            // Pass 0 is the video that fails and passes 1 to 3 are the three refused requests; the
            // click after the loop is the fourth request, which opens the countdown.
            for (var i = 0; i < 4; i++)
            {
                Assert.True(StepUntil(() => m_window.host.Invoke(() => Widget("PlayAds").GetComponent<Button>()!.interactable)), "the panel offers no video");
                RealMouse.Click(m_window, Widget("PlayAds"));
                m_window.host.Step(5);
                // Still the one item from the watched video: five frames after the click, nothing
                // has been added.
                Assert.Single(Items);
            }
            RealMouse.Click(m_window, Widget("PlayAds"));
            Assert.True(StepUntil(() => Shown("CountdownView")), "no countdown box");
            m_window.host.Step(3);
            // Read after only three frames, while the count still stands at its starting 30.
            Assert.StartsWith("广告展示：30s", m_window.host.Invoke(() => GameTipControl.Instance!.box!._timeTxt!.text));
            Assert.True(InkIn("moderation-countdown", "Countdown", UIFactory.kTextColor) > 40, "the countdown's text is not drawn (see smoke-moderation-countdown.png)");
            // The limit is raised from the default 40 seconds to leave room for the 30-second
            // countdown.
            Assert.True(StepUntil(() => Items.Count == 2, 90), "the countdown earned nothing");
            Assert.False(Shown("CountdownView"));
            RealMouse.Click(m_window, Widget("Proceed"));
            Assert.True(StepUntil(() => PlayerManager.singleton?.selfPlayer is not null), "no world");
            var hud = m_window.host.Invoke(() => EngineObject.FindObjectOfType<GameUIController>()!);
            // The player can exist while the waiting panel is still up, so the panel is waited out
            // before the HUD is used.
            m_window.StepWhile(() => hud.waitingPanel!.activeSelf);
            m_window.host.Step(10);

            // A speech with a set word goes through both checks and reaches the world masked.
            RealMouse.Click(m_window, Widget("KeyboardButton"));
            Assert.True(StepUntil(() => OnScreenKeyboard.visible), "no keyboard for a speech");
            RealKeyboard.Type(m_window, "badword hi");
            RealKeyboard.Key(m_window, "Return");
            // The seven letters of "badword" become seven asterisks and " hi" stays; the world
            // receives the text as Base64 of its UTF-8 bytes.
            var masked = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("******* hi"));
            Assert.True(StepUntil(() => local.gameServer.received.Contains("SAY 0 0 " + masked)), "no masked speech: " + string.Join(" | ", local.gameServer.received));
            Assert.Empty(local.textMatch.faults);
            Assert.Empty(local.textAudit.faults);
            // Bubbles are keyed by the player's id written as text.
            var own = LocalWorld.kOwnPlayer.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(StepUntil(() => hud.playerSpeechesController!.bubbles.TryGetValue(own, out var b) && b.shownText == "******* hi"), "the masked speech is not in its bubble");
            m_window.AssertScreenDrawn("moderation-masked-speech", hasWindow: false, ink: UIFactory.kTextColor);

            // The second adult picked, Report, a chat reason and the second chat line, a free text, submit.
            Assert.True(m_window.host.RunUntil(() => !hud.notificationController!.isPlaying, 4000), "the welcome notice stays");
            // The cell (-3, 2) reaches from 1.5 to 2.5 in height, so 2.4 aims near its upper edge.
            // The notice has to be gone first because it covers the top of the view.
            RealMouse.Click(m_window, OnScreen(new Vector2(-3, 2.4f)));
            Assert.True(StepUntil(() => ReportPanel.clickTargetPlayer?.playerId == LocalWorld.kSecondAdult && Shown("ReportButton")), "the second adult was not picked");
            RealMouse.Click(m_window, Widget("ReportButton"));
            var panel = m_window.host.Invoke(() => hud.reportPanel!);
            // The channel id reads "0" until the operator has answered, and the report's channel
            // is checked below, so the form is not filled in earlier.
            Assert.True(StepUntil(() => panel._userChannelId != "0"), "the operator's answers did not come");
            m_window.host.Step(3);
            RealMouse.Click(m_window, Widget("1"));
            Assert.True(StepUntil(() => Shown("BadWordsDropdown")), "no chat lines for a chat reason");
            RealMouse.Click(m_window, Widget("BadWordsDropdown"));
            Assert.True(StepUntil(() => Shown("Dropdown List/Panel/Content/Item 1")), "the chat lines did not open");
            // Items count from 0, so Item 1 is the second line, the kSecondAdultChat[1] expected
            // in the report.
            RealMouse.Click(m_window, Widget("Dropdown List/Panel/Content/Item 1"));
            RealMouse.Click(m_window, Widget("OtherText"));
            RealKeyboard.Type(m_window, "rude");
            m_window.host.Step(3);
            m_window.AssertScreenDrawn("moderation-report-form");
            RealMouse.Click(m_window, Widget("Submit"));
            Assert.True(StepUntil(() => Shown("TipPanel")), "no result");
            Assert.True(InkIn("moderation-report-result", "SuccessTitle", ScreenLayout.kTitle) > 40, "the success title is not drawn (see smoke-moderation-report-result.png)");
            Assert.Equal(ReportPanel.kAccepted, m_window.host.Invoke(() => panel.tipsTxt!.text));
            Assert.Empty(local.report.faults);
            // Fails on no report or on two, and otherwise hands back the one whose fields are
            // checked next.
            var sent = Assert.Single(local.report.reports);
            // The chosen chat line and the typed text travel in one field, joined by a bar.
            Assert.Equal(LocalWorld.kSecondAdultChat[1] + "|rude", sent["content"]);
            // The role starts with the player id and ends with the uid; what lies between is not
            // checked.
            Assert.StartsWith($"{LocalWorld.kSecondAdult}|", sent["role"]);
            Assert.EndsWith("|" + LocalWorld.kSecondAdultUid, sent["role"]);
            Assert.Equal(LocalWorld.kSecondAdultChannel.ToString(System.Globalization.CultureInfo.InvariantCulture), sent["channel"]);
            // The operator's copy is a separate request, so it is waited for even though the
            // report has already arrived.
            Assert.True(StepUntil(() => local.op.CountOf("player_report") == 1), "no copy for the operator");
            RealMouse.Click(m_window, Widget("TipOK"));
            RealMouse.Click(m_window, Widget("Close"));
            Assert.False(m_window.host.Invoke(() => panel.gameObject.activeSelf));
        }
        finally
        {
            standIns?.Dispose();
        }
    }
}
