using Engine;
using Engine.UI;
using Game.sdk;
using Game.sdk_console;
using Testing;

namespace Smoke.Tests;

/// <summary>
/// The SDK test console in the real window as the app opens it with "--scene sdkConsole" (serving itself from
/// its stand-ins, a new player's data folder), walked with the display's mouse: the stand-in's login panel, the
/// stamped traces, a page opened and left with 返回, and the custom chat page with a sent message.
/// </summary>
[Collection(WindowCollection.kName)]
public sealed class SdkConsoleSmokeTests
{
    private readonly WindowFixture m_window;

    public SdkConsoleSmokeTests(WindowFixture window) { m_window = window; }

    private static readonly (byte, byte, byte) kButton = WindowScreens.Rgb(new Color(0.3f, 0.32f, 0.38f, 1));

    private List<GuiControlInfo> Controls(string caption) => m_window.host.Invoke(() => Gui.LastControls().Where(c => c.text == caption && c.shown).ToList());

    private List<string> Traces() => m_window.host.Invoke(() => TestPage._msgList.OfType<string>().ToList());

    private bool Traced(string start) => Traces().Any(t => t.Length > 15 && t[15..].StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// Clicks the caption's button where the window draws it: the mouse goes down on the caption, the button the
    /// console lights while held is drawn in a marking colour, and the mouse lets go a few pixels off the middle
    /// of the marked patch (the console's buttons touch, so only the held one can be told apart); a button
    /// drawn away from where it takes the pointer is let go outside, which presses nothing.
    /// </summary>
    private void ClickCaption(string caption)
    {
        Assert.True(m_window.StepUntil(() => Controls(caption).Count > 0, 10), $"no \"{caption}\" shown");
        RealMouse.Press(m_window, Controls(caption)[0].screenRect.center);
        var style = m_window.host.Invoke(() => Gui.skin.button);
        var was = m_window.host.Invoke(() => style.activeBackground);
        WindowFixture.Picture pic;
        try
        {
            m_window.host.Invoke(() => style.activeBackground = WindowScreens.kMark);
            pic = m_window.Capture();
        }
        finally { m_window.host.Invoke(() => style.activeBackground = was); }
        if (m_window.MarkedMiddle(pic) is not { } middle)
        {
            RealMouse.Release(m_window);
            Assert.Fail($"no button lights under \"{caption}\"");
            return;
        }
        RealMouse.MoveTo(m_window, middle + new System.Numerics.Vector2(2, -2));
        RealMouse.Release(m_window);
        m_window.host.Step(3);
    }

    /// <summary>
    /// Within a second the label whose text ends with <paramref name="ending"/> is drawn whole inside its scroll
    /// view, its text's ink on the window; with <paramref name="lastInColumn"/> no text is drawn below it in
    /// the column from <paramref name="left"/> to the window's right edge.
    /// </summary>
    private void AssertLineInView(string ending, int left, string shot, bool lastInColumn)
    {
        GuiControlInfo? line = null;
        WindowFixture.Picture? pic = null;
        bool Drawn()
        {
            // A frame drawn, then what that frame laid out.
            pic = m_window.Capture(1);
            line = m_window.host.Invoke(() => Gui.LastControls().LastOrDefault(c => c.kind == "Label" && c.text.EndsWith(ending, StringComparison.Ordinal)));
            if (line is not { shown: true } l || l.visibleRect.height < l.screenRect.height - 0.5f) return false;
            return l.textRect is { } t && pic.Count((int)t.xMin, (int)t.yMin, (int)t.xMax, (int)t.yMax, p => p.r > 200 && p.g > 200 && p.b > 200) > 20;
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var inView = Drawn();
        while (!inView && watch.Elapsed < TimeSpan.FromSeconds(1)) inView = Drawn();
        var file = SmokeRun.Shot(shot);
        m_window.host.SaveScreenshot(file);
        Assert.True(inView, $"\"{ending}\" is not drawn inside its view within a second: {line} (see {file})");
        if (!lastInColumn) return;
        var below = pic!.Count(left + 4, 0, pic.width - 8, (int)line!.Value.screenRect.yMin - 1, p => p.r > 200 && p.g > 200 && p.b > 200);
        Assert.True(below == 0, $"text is drawn below \"{ending}\" in the trace (see {file})");
    }

    [Fact]
    public void A_new_user_logs_in_on_the_stand_ins_panel_reads_stamped_traces_opens_and_leaves_a_page_and_chats()
    {
        LocalStandIns? standIns = null;
        m_window.StartEngine(() =>
        {
            standIns = App.AppStart.Start(null);
            m_window.host.engine.Boot(SdkConsoleScene.kScene);
        });
        try
        {
            // A window the size of a small laptop screen, before the console measures its columns.
            m_window.host.ResizeWindow(1280, 720);
            Assert.True(m_window.host.RunUntil(() => SceneManager.activeScene?.name == SdkConsoleScene.kScene, 30), "the console did not open");
            Assert.True(m_window.StepUntil(() => UiDriver.FindActive("LoginButton") != null, 20), "the stand-in's login panel did not open");
            var file = SmokeRun.Shot("smoke-sdk-console-login.png");
            m_window.Capture(3);
            m_window.host.SaveScreenshot(file);
            RealMouse.Click(m_window, m_window.Widget("LoginButton"));
            Assert.True(m_window.StepUntil(() => Traced("验证结果 -> "), 20), "the login was not checked: " + string.Join(" | ", Traces()));
            Assert.True(Traced("验证结果 -> 成功: "), "the check failed: " + string.Join(" | ", Traces()));
            Assert.Equal(DesktopLoginUIController.kDefaultUid, m_window.host.Invoke(() => DemoEnv.QenUser.uid));
            Assert.Equal(("001", "999"), m_window.host.Invoke(() => (DemoEnv.QenRole.roleId, DemoEnv.QenRole.serverId)));
            Assert.All(Traces(), t => Assert.Matches(@"^\[\d\d:\d\d:\d\d\.\d\d\d\] ", t));

            // The rows on the left, the stamped trace on the right.
            var pic = m_window.Capture(3);
            file = SmokeRun.Shot("smoke-sdk-console-main.png");
            m_window.host.SaveScreenshot(file);
            int w = pic.width, h = pic.height;
            Assert.True(pic.Count(0, h / 2, w / 2, h, p => WindowFixture.Picture.Near(p, kButton, 6)) > 2000, $"the rows' buttons are not drawn (see {file})");
            Assert.True(pic.Count(w / 2, 0, w, h - 40, p => p.r > 200 && p.g > 200 && p.b > 200) > 200, $"the trace's text is not drawn (see {file})");
            Assert.Single(Controls("退出"));

            // The update check's answer: in the frame that traces it, or within a second, its line is drawn inside
            // the trace's view as the last line there (the trace is longer than its view by then).
            ClickCaption("获取平台设备信息");
            ClickCaption(TestMain.kPlatformButton);
            ClickCaption("检查更新");
            Assert.True(m_window.StepUntil(() => Traced("无新版本"), 10), "no answer to the update check: " + string.Join(" | ", Traces()));
            AssertLineInView("] 无新版本", w / 2, "smoke-sdk-console-update.png", lastInColumn: true);
            ClickCaption("返回");

            // A page opened and left again with 返回.
            ClickCaption("Qen各种插件");
            Assert.True(m_window.StepUntil(() => Controls("腾讯定位插件").Count > 0, 10), "the plugin page did not open");
            Assert.Single(Controls("返回"));
            m_window.AssertScreenDrawn("sdk-console-plugin", hasWindow: false, ink: Color.white);
            ClickCaption("返回");
            Assert.True(m_window.StepUntil(() => Controls("登录 login").Count > 0, 10), "返回 did not lead back to the first page");
            Assert.Single(Controls("退出"));

            // The custom chat page: three robots after the chat login, a text sent and answered.
            ClickCaption("Vesk聊天社交插件");
            ClickCaption("打开自定义聊天");
            Assert.True(m_window.StepUntil(() => m_window.host.Invoke(() => TestChatCustomUI._recentList.Count) == 3, 10), "the chat has no conversations");
            ClickCaption("发文字");
            Assert.True(m_window.StepUntil(() => Controls("哈哈").Count > 0 && Controls("收到: 哈哈").Count > 0, 10), "the sent message is not listed");
            pic = m_window.Capture(3);
            file = SmokeRun.Shot("smoke-sdk-console-chat.png");
            m_window.host.SaveScreenshot(file);
            var sent = Controls("哈哈")[0].screenRect;
            Assert.True(pic.Count((int)sent.xMin, (int)sent.yMin, (int)sent.xMax, (int)sent.yMax, p => p.r > 200 && p.g > 200 && p.b > 200) > 20, $"the sent text is not drawn (see {file})");
            var conversations = m_window.host.Invoke(() => TestPage.CachedPage<TestChatCustomUI>()!.RECENT_W);
            Assert.True(pic.Count(0, 0, conversations, h, p => WindowFixture.Picture.Near(p, kButton, 6)) > 1000, $"the conversations are not drawn (see {file})");

            // Eight texts more: the list, longer than its view, ends with the ninth and its reply.
            for (var i = 2; i <= 9; i++)
            {
                var text = "msg" + i;
                m_window.host.Invoke(() => TestPage.CachedPage<TestChatCustomUI>()!._sendText = text);
                m_window.host.Step();
                ClickCaption("发文字");
                Assert.True(m_window.StepUntil(() => m_window.host.Invoke(() => TestChatCustomUI._msgList.Any(m => m.content == "收到: " + text)), 10), "no reply to " + text);
            }
            AssertLineInView("收到: msg9", conversations, "smoke-sdk-console-chat-ninth.png", lastInColumn: false);
        }
        finally
        {
            m_window.host.Invoke(() => standIns?.Dispose());
            m_window.host.ResizeWindow(WindowFixture.kWidth, WindowFixture.kHeight);
            m_window.host.Step();
        }
    }
}
