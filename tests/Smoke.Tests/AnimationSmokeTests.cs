using System.Numerics;
using Engine;
using Engine.UI;
using Game.animation;
using Game.@interface;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>
/// A new user's first custom animation, walked with the display's mouse: the defaults installed on the first
/// start are listed in the display's Moves panel, and the one that raises the front arm goes to the app's own
/// world and comes back to raise the own player's arm.
/// </summary>
[Collection(WindowCollection.kName)]
public sealed class AnimationSmokeTests
{
    /// <summary>The packed default that raises the front arm (tools/AnimTool).</summary>
    private const string kRaiseArm = "5a0c1d2e-0001-4a6b-9c3d-2e1f00000001";

    /// <summary>The packed defaults' names, in their order: what each says, in Chinese.</summary>
    internal static readonly string[] kPackedNames = { "大家好！", "好的", "不行", "耶！" };

    private readonly WindowFixture m_window;

    public AnimationSmokeTests(WindowFixture window) { m_window = window; }

    [Fact]
    public void The_moves_panel_lists_the_defaults_and_the_raised_arm_goes_out_and_rises_on_the_own_player()
    {
        LocalStandIns? standIns = null;
        try
        {
            RoadWalk.IntoLocalWorld(m_window, "anim-road", started => standIns = started);
            var local = standIns!;
            string World() => string.Join(" | ", local.gameServer.transcript);
            var store = m_window.host.Invoke(() => CustomAnimManager.singleton);
            var defaults = m_window.host.Invoke(() => store.animGuids.Select(g => store.GetAnimationInfo(g, out var n, out _) ? n! : "").ToList());
            Assert.Equal(kPackedNames, defaults);
            Assert.Equal(1, m_window.host.Invoke(() => PlayerPrefs.GetInt(CustomAnimManager.kDefaultAnimInstalledTag, 0)));

            var hud = m_window.host.Invoke(() => EngineObject.FindObjectOfType<GameUIController>()!);
            Assert.True(m_window.StepUntil(() => hud.showAnimationListButton!.gameObject.activeInHierarchy && !hud.notificationController!.isPlaying, 90),
                "no Moves button");
            var me = m_window.host.Invoke(() => PlayerManager.singleton!.selfPlayer!);
            var box = ArmBox(me);
            var before = m_window.Capture(5);

            RealMouse.Click(m_window, m_window.Widget("AnimationListButton"));
            Assert.True(m_window.StepUntil(() => UiDriver.FindActive("AnimationPicker") != null), "the Moves panel did not open");
            var picker = m_window.host.Invoke(() => hud.customAnimationController!);
            var panel = m_window.host.Invoke(() => picker.Rect().screenRect);
            var shot = m_window.Capture(3);
            var file = SmokeRun.Shot("smoke-anim-picker.png");
            m_window.host.SaveScreenshot(file);
            // The panel's own colour and its labels' ink are where the panel stands; each default is on a button.
            var (x0, y0, x1, y1) = ((int)panel.xMin, (int)panel.yMin, (int)panel.xMax, (int)panel.yMax);
            Assert.True(shot.Count(x0, y0, x1, y1, p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(InGameCustomAnimUIController.kPanelColor), 24)) > 200, "no panel (see " + file + ")");
            var labels = m_window.host.Invoke(() => Enumerable.Range(0, picker.buttonRoot!.childCount)
                .Select(i => picker.buttonRoot.GetChild(i).gameObject.GetComponentInChildren<Text>(true)!.text).ToList());
            Assert.Equal(kPackedNames.Append(""), labels);
            // Each default's label is drawn on its button (light ink on the button's colour); the empty one has none.
            var ink = m_window.host.Invoke(() => Enumerable.Range(0, picker.buttonRoot!.childCount).Select(i =>
            {
                var r = picker.buttonRoot.GetChild(i).gameObject.GetComponent<RectTransform>()!.screenRect;
                return shot.Count((int)r.xMin, (int)r.yMin, (int)r.xMax, (int)r.yMax, p => p.r + p.g + p.b > 3 * 170);
            }).ToList());
            Assert.True(ink.Take(4).All(n => n > 15) && ink[4] == 0, $"label ink per button: {string.Join(", ", ink)} (see {file})");

            RealMouse.Click(m_window, m_window.Widget(kRaiseArm));
            var sent = "PLAY_ANIM " + kRaiseArm + " 1 " + Convert.ToBase64String(File.ReadAllBytes(Path.Combine(m_window.host.Invoke(() => Application.persistentDataPath), kRaiseArm)));
            Assert.True(m_window.StepUntil(() => local.gameServer.received.Contains(sent)), "the animation was not sent as its file: " + World());
            Assert.True(m_window.StepUntil(() => me.ownObject.GetComponent<CustomAnimPlaybackWrapper>()!.playing), "the animation did not start: " + World());
            // Half a second lifts the arm; then it stays up for two.
            m_window.host.Step(50);
            var raised = m_window.Capture(2);
            var raisedFile = SmokeRun.Shot("smoke-anim-raised.png");
            m_window.host.SaveScreenshot(raisedFile);
            var changed = 0;
            for (var y = box.y0; y < box.y1; y++)
                for (var x = box.x0; x < box.x1; x++)
                    if (!WindowFixture.Picture.Near(before.At(x, y), raised.At(x, y), 20)) changed++;
            Assert.True(changed > 30, $"the arm did not rise: {changed} pixels changed around the player (see {raisedFile})");
            var angle = m_window.host.Invoke(() => CustomAnimPlaybackCore.GetAngle(me.ownObject.currentFrontHand!.transform.parent.parent));
            Assert.InRange(angle, -152, -140);

            // The hop ("耶！"): in the air the head rises with the torso, so the hair (on the head) is drawn higher by the lift.
            var playback = me.ownObject.GetComponent<CustomAnimPlaybackWrapper>()!;
            Assert.True(m_window.StepUntil(() => !playback.playing && hud.showAnimationListButton!.interactable, 600), "the raised arm did not end");
            var (hairColor, unit) = m_window.host.Invoke(() =>
            {
                var camera = EngineObject.FindObjectOfType<WorldViewer>()!.camera;
                var hair = me.ownObject.parts.Single(x => x.name == "HairAdult").GetComponent<SpriteRenderer>()!.color;
                var p = me.ownObject.transform.position;
                return (WindowScreens.Rgb(hair), camera.WorldToScreenPoint(p + new Vector3(0, 1, 0)).Y - camera.WorldToScreenPoint(p).Y);
            });
            var column = HeadColumn(me);
            bool Hair((byte r, byte g, byte b) px) => WindowFixture.Picture.Near(px, hairColor, 12);
            var standing = m_window.Capture(3);
            var hairAt = MeanY(standing, column, Hair);
            Assert.True(hairAt.count > 20, $"no hair drawn on the standing player ({hairAt.count} pixels)");
            RealMouse.Click(m_window, m_window.Widget("AnimationListButton"));
            Assert.True(m_window.StepUntil(() => UiDriver.FindActive("AnimationPicker") != null), "the Moves panel did not open again");
            RealMouse.Click(m_window, m_window.Widget(kHop));
            Assert.True(m_window.StepUntil(() => playback.playing && playback.jumpStage is CustomAnimPlaybackWrapper.EJumpStage.StayInAir
                && me.ownObject.currentBody!.localPosOffset.Y > 0.9f * playback.jumpHeight, 600), "the hop did not lift the body: " + World());
            var lift = m_window.host.Invoke(() => me.ownObject.currentBody!.localPosOffset.Y);
            // The hop says its name as it takes off, and its bubble stands over the lifted head: it is put aside for
            // the picture of the head.
            var bubbles = m_window.host.Invoke(() => EngineObject.FindObjectsOfType<TypedTextController>().Where(b => b.gameObject.activeInHierarchy).ToList());
            Assert.Contains(bubbles, b => m_window.host.Invoke(() => b.shownText) == "耶！");
            m_window.host.Invoke(() => bubbles.ForEach(b => b.gameObject.SetActive(false)));
            var inAir = m_window.Capture(1);
            m_window.host.Invoke(() => bubbles.ForEach(b => b.gameObject.SetActive(true)));
            var airFile = SmokeRun.Shot("smoke-anim-hop.png");
            m_window.host.SaveScreenshot(airFile);
            var hairUp = MeanY(inAir, column, Hair);
            Assert.True(hairUp.count > 20, $"no hair drawn on the hopping player (see {airFile})");
            Assert.True(hairUp.y - hairAt.y > 0.6f * lift * unit, $"the head did not rise with the torso: the hair's rows moved by {hairUp.y - hairAt.y} pixels, the torso by {lift * unit} (see {airFile})");
        }
        finally
        {
            standIns?.Dispose();
        }
    }

    /// <summary>The packed default that hops (tools/AnimTool).</summary>
    private const string kHop = "5a0c1d2e-0004-4a6b-9c3d-2e1f00000004";

    /// <summary>The window's pixels over the own player's middle, from its shoulders to well above its head.</summary>
    private (int x0, int y0, int x1, int y1) HeadColumn(PlayerController me) => m_window.host.Invoke(() =>
    {
        var camera = EngineObject.FindObjectOfType<WorldViewer>()!.camera;
        var p = me.ownObject.transform.position;
        var low = camera.WorldToScreenPoint(new Vector3(p.X - 0.35f, p.Y + 0.7f, 0));
        var high = camera.WorldToScreenPoint(new Vector3(p.X + 0.35f, p.Y + 2.6f, 0));
        return ((int)low.X, (int)low.Y, (int)high.X, (int)high.Y);
    });

    /// <summary>How many pixels of a box pass the test, and their mean row.</summary>
    private static (int count, float y) MeanY(WindowFixture.Picture pic, (int x0, int y0, int x1, int y1) box, Func<(byte r, byte g, byte b), bool> test)
    {
        var (n, sum) = (0, 0L);
        for (var y = Math.Max(0, box.y0); y < Math.Min(pic.height, box.y1); y++)
            for (var x = Math.Max(0, box.x0); x < Math.Min(pic.width, box.x1); x++)
                if (test(pic.At(x, y))) { n++; sum += y; }
        return (n, n > 0 ? sum / (float)n : 0);
    }

    /// <summary>The window's pixels around the own player's upper body and above it, where a raised arm shows.</summary>
    private (int x0, int y0, int x1, int y1) ArmBox(PlayerController me) => m_window.host.Invoke(() =>
    {
        var camera = EngineObject.FindObjectOfType<WorldViewer>()!.camera;
        var p = me.ownObject.transform.position;
        var low = camera.WorldToScreenPoint(new Vector3(p.X - 0.6f, p.Y + 0.2f, 0));
        var high = camera.WorldToScreenPoint(new Vector3(p.X + 0.6f, p.Y + 1.6f, 0));
        return ((int)low.X, (int)low.Y, (int)high.X, (int)high.Y);
    });
}
