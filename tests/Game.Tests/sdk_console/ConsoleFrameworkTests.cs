using Engine;
using Engine.UI;
using Game.sdk;
using Game.sdk_console;

namespace Game.Tests.sdk_console;

/// <summary>The console's page framework: opening and leaving pages, the shared trace, stored inputs and the row sizes.</summary>
public sealed class ConsoleFrameworkTests
{
    [Fact]
    public void Goto_and_Back_keep_one_page_of_each_type_and_a_stack_of_where_to_return()
    {
        using var kit = ConsoleKit.Start(logIn: false);
        Assert.Single(kit.Controls("退出"));
        Assert.Empty(kit.Controls("返回"));

        kit.Click("Qen各种插件");
        var plugin = Assert.IsType<TestPlugin>(ConsoleKit.ShownPage());
        Assert.False(kit.main.isShown);
        Assert.Equal(new[] { typeof(TestMain) }, TestPage._pageStack);
        Assert.Single(kit.Controls("返回"));
        Assert.Empty(kit.Controls("登录 login"));

        kit.Click("腾讯定位插件");
        Assert.IsType<TestPluginTencentLocation>(ConsoleKit.ShownPage());
        kit.Click("返回");
        Assert.Same(plugin, ConsoleKit.ShownPage());
        kit.Click("返回");
        Assert.Same(kit.main, ConsoleKit.ShownPage());
        Assert.Empty(TestPage._pageStack);

        // Opened again, the cached page shows as it was; a page opened over itself is pushed and shown again on Back.
        kit.Click("Qen各种插件");
        Assert.Same(plugin, ConsoleKit.ShownPage());
        Assert.Single(EngineObject.FindObjectsOfType<TestPlugin>());
        plugin.Goto<TestPlugin>();
        kit.game.host.Step(2);
        Assert.Equal(new[] { typeof(TestPlugin), typeof(TestMain) }, TestPage._pageStack);
        plugin.Back();
        kit.game.host.Step(2);
        Assert.Same(plugin, ConsoleKit.ShownPage());
        Assert.Equal(new[] { typeof(TestMain) }, TestPage._pageStack);

        // The back key leaves a page too; Home does not, it edits text.
        kit.game.pointer.PressKey("Home");
        kit.game.host.Step(2);
        Assert.Same(plugin, ConsoleKit.ShownPage());
        kit.game.pointer.PressKey("Escape");
        kit.game.host.Step(2);
        Assert.Same(kit.main, ConsoleKit.ShownPage());

        // A type that is no component is refused with a log line and changes nothing.
        kit.main.Goto(typeof(string));
        kit.game.host.Step(2);
        Assert.True(kit.game.logs.Contains("qensdk-kiln: Goto(System.String) cancel: System.String Is Not Sub Class Of Component"));
        Assert.Empty(TestPage._pageStack);
        Assert.Same(kit.main, ConsoleKit.ShownPage());
    }

    [Fact]
    public void The_trace_stamps_each_entry_follows_the_newest_and_clears_on_its_button()
    {
        using var kit = ConsoleKit.Start(logIn: false);
        var count = TestPage._msgList.Count;
        TestPage.Trace("");
        TestPage.Trace((string?)null);
        TestPage.Trace("图片", (Texture?)null);
        Assert.Equal(count, TestPage._msgList.Count);

        TestPage.Trace("一行");
        var image = new Texture2D(4, 4, name: "four");
        TestPage.Trace("title", image);
        var entries = TestPage._msgList.Skip(count).ToList();
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\.\d\d\d\] 一行$", (string)entries[0]);
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\.\d\d\d\] title$", (string)entries[1]);
        Assert.Same(image, entries[2]);
        Assert.True(kit.game.logs.Contains("] 一行"));
        Assert.True(kit.game.logs.Contains("] title four"));

        kit.game.host.Step(2);
        Assert.Contains(Gui.LastControls(), c => c.kind == "Image" && c.shown);
        kit.Click("清屏");
        Assert.Empty(TestPage._msgList);
    }

    /// <summary>The trace's drawn label that ends with the text, and whether all of it shows inside the trace's view.</summary>
    private static bool TraceLineInView(string text)
    {
        var drawn = Gui.LastControls().Where(c => c.kind == "Label" && c.text.EndsWith("] " + text, StringComparison.Ordinal)).ToList();
        return drawn.Count > 0 && drawn[^1].shown && drawn[^1].visibleRect.height >= drawn[^1].screenRect.height - 0.5f;
    }

    [Fact]
    public void The_newest_trace_line_is_in_view_in_the_frame_it_is_added()
    {
        using var kit = ConsoleKit.Start(width: 1280, height: 720);
        // Enough lines that the trace is taller than its view.
        kit.Click("获取平台设备信息");
        Assert.False(Gui.LastControls().First(c => c.kind == "Label" && ConsoleKit.kStamp.IsMatch(c.text)).shown, "the trace fits its view");
        kit.Click(TestMain.kPlatformButton);

        // The update check's answer comes a while after its call; the frame that traces it draws it in view.
        kit.Click("检查更新", framesAfter: 0);
        var inView = false;
        Assert.True(kit.game.StepUntil(() =>
        {
            if (!kit.traces.Contains("无新版本")) return false;
            inView = TraceLineInView("无新版本");
            return true;
        }, 10), "no answer to the update check");
        Assert.True(inView, "the answer to the update check is below the trace's view in the frame it was traced");

        // A picture in the trace is drawn a third of the screen high, however small it is, and the view ends with it.
        TestPage.Trace("qrdata", new Texture2D(8, 8, name: "base64"));
        kit.game.host.Step();
        var image = Gui.LastControls().Last(c => c.kind == "Image");
        Assert.Equal(TestPage.IMAGE_H, image.screenRect.height, 1);
        Assert.Equal(TestPage.IMAGE_H, image.screenRect.width, 1);
        Assert.Equal(image.screenRect.height, image.visibleRect.height, 1);
        Assert.True(TraceLineInView("qrdata"));
    }

    [Fact]
    public void A_typed_line_is_stored_under_its_label_and_caption_and_a_later_line_of_the_same_key_starts_with_it()
    {
        using var kit = ConsoleKit.Start(logIn: false);
        var field = Gui.LastControls().First(c => c.kind == "TextField");
        kit.game.ui.Click(field.screenRect.center);
        kit.game.pointer.Type("42");
        kit.game.host.Step(2);

        Assert.Equal("42", kit.main._inputServerId!.InputText);
        Assert.Equal("42", DemoEnv.QenRole.serverId);
        Assert.Equal("42", new QenParam(PlayerPrefs.GetString(TestStorage.KEY)).get("serverId#登录完成日志"));
        Assert.Equal("42", new TestLine("serverId", "登录完成日志").InputText);
        Assert.Equal("42", new TestLine("serverId", "默认", "登录完成日志").InputText);
        // A value stored as the empty text reads as absent: the default shows.
        TestStorage.Save("a#b", "");
        Assert.Equal("d", TestStorage.Get("a#b", "d"));
        Assert.Equal("d", new TestLine("a", "d", "b").InputText);
    }

    [Fact]
    public void A_typed_line_is_there_in_the_next_run_when_this_one_ends_without_its_shutdown()
    {
        using var data = new TempFolder("console-data-");
        using var left = new TempFolder("console-left-");
        using (var kit = ConsoleKit.Start(logIn: false, dataPath: data.path))
        {
            kit.game.ui.Click(Gui.LastControls().First(c => c.kind == "TextField").screenRect.center);
            kit.game.pointer.Type("42");
            kit.game.host.Step(2);
            // A run ended from outside (its process killed, the machine switched off) leaves its data folder as it is now.
            var prefs = Path.Combine(data.path, "prefs.json");
            if (File.Exists(prefs)) File.Copy(prefs, Path.Combine(left.path, "prefs.json"));
            // Frames that change no text write nothing.
            var written = File.GetLastWriteTimeUtc(prefs);
            kit.game.host.Step(30);
            Assert.Equal(written, File.GetLastWriteTimeUtc(prefs));
        }
        using var again = ConsoleKit.Start(logIn: false, dataPath: left.path);
        Assert.Equal("42", again.main._inputServerId!.InputText);
    }

    [Fact]
    public void On_a_1080_pixel_screen_a_field_is_at_most_216_beside_a_button_and_360_without()
    {
        using var kit = ConsoleKit.Start(logIn: false, width: 1080, height: 1920);
        Assert.Equal(540, TestPage.LINE_W);
        Assert.Equal((216, 360), (TestLine.FieldMaxWidth(true), TestLine.FieldMaxWidth(false)));
        var fields = Gui.LastControls().Where(c => c.kind == "TextField").Select(c => c.screenRect.width).ToList();
        Assert.InRange(fields[0], 60, 216);   // serverId beside 登录完成日志, sharing the row with its label and button
        Assert.Equal(360, fields[2], 1);   // roleId, no button
        Assert.All(Gui.LastControls().Where(c => c.kind == "Button"), b => Assert.Equal(b.text is "清屏" or "退出" ? TestPage.TEXT_SIZE + 6 : TestPage.LINE_H, b.screenRect.height, 1));
    }

    [Fact]
    public void A_stored_text_that_is_no_JSON_object_gives_every_line_its_default()
    {
        using var kit = ConsoleKit.Start(_ => PlayerPrefs.SetString(TestStorage.KEY, "{not json"), logIn: false);
        Assert.Equal("", kit.main._inputServerId!.InputText);
        Assert.Equal("s5", new TestLine("我的uuid", "s5", null).InputText);
    }
}

/// <summary>The console's small helpers.</summary>
public sealed class DemoUtilTests
{
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("a b", "%61%20%62")]
    [InlineData("测\n", "%e6%b5%8b%0a")]
    public void UrlEncode_writes_every_byte_in_lower_case_hexadecimal(string? text, string expected) => Assert.Equal(expected, DemoUtil.UrlEncode(text));

    [Theory]
    [InlineData("u123a45", "12345")]
    [InlineData("abc", "")]
    [InlineData(null, "")]
    public void PickNum_keeps_the_digits(string? text, string expected) => Assert.Equal(expected, DemoUtil.PickNum(text));

    [Fact]
    public void Images_round_trip_through_PNG_and_a_file_appears_in_the_cache_once_it_exists()
    {
        using var host = new HeadlessHost();
        var picture = new Texture2D(3, 2);
        picture.SetPixel(2, 1, Color.white);
        var back = DemoUtil.Base64ToTexture(Convert.ToBase64String(picture.EncodePng()))!;
        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal(picture.pixels, back.pixels);
        Assert.Null(DemoUtil.Base64ToTexture("not base64!"));

        var path = Path.Combine(Application.persistentDataPath, "later.png");
        Assert.Null(DemoUtil.GetImage(path));
        DemoUtil.SaveImage(picture, path);
        var loaded = DemoUtil.GetImage(path);
        Assert.NotNull(loaded);
        Assert.Same(loaded, DemoUtil.GetImage(path));
        Assert.Null(DemoUtil.LoadImage(Path.Combine(Application.persistentDataPath, "missing.png")));
    }

    [Fact]
    public void A_file_that_is_no_picture_is_read_and_reported_once_until_it_changes()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var path = Path.Combine(Application.persistentDataPath, "not-a-picture.png");
        File.WriteAllText(path, "words, not pixels");
        int Reports() => logs.entries.Count(e => e.message.Contains("not-a-picture.png", StringComparison.Ordinal));
        for (var pass = 0; pass < 5; pass++) Assert.Null(DemoUtil.GetImage(path));
        Assert.Equal(1, Reports());

        // Written again as a picture, the file is read again and shows.
        var picture = new Texture2D(3, 2);
        File.WriteAllBytes(path, picture.EncodePng());
        Assert.NotNull(DemoUtil.GetImage(path));
    }
}
