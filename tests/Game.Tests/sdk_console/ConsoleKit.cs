using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using Game.sdk;
using Game.sdk_console;

namespace Game.Tests.sdk_console;

/// <summary>
/// The SDK test console booted headless into its scene, its demo login check on a loopback stub; the stand-in
/// logs in at once as <see cref="kUid"/> unless the set-up says otherwise. Clicks find immediate-mode controls
/// by their captions, as a person does.
/// </summary>
public sealed partial class ConsoleKit : IDisposable
{
    public const string kUid = "u12ab3";
    public const string kName = "测试员";

    private ConsoleKit(HeadlessGame game, ConsoleLoginCheckStub stub) => (this.game, this.stub) = (game, stub);

    public HeadlessGame game { get; }
    public ConsoleLoginCheckStub stub { get; }
    public DesktopQenClient sdk => DesktopQenClient.current!;
    public DesktopQenChatClient chat => DesktopQenChatClient.current!;
    public TestMain main => TestPage.CachedPage<TestMain>()!;

    /// <summary>Boots the console; <paramref name="setUp"/> runs before the first frame. With <paramref name="waitForLogin"/> it steps until the login check has answered.</summary>
    public static ConsoleKit Start(Action<ConsoleKit>? setUp = null, bool logIn = true, bool waitForLogin = true, int width = 1920, int height = 1080, string? dataPath = null)
    {
        var stub = new ConsoleLoginCheckStub();
        var game = new HeadlessGame(width: width, height: height, dataPath: dataPath);
        var kit = new ConsoleKit(game, stub);
        try
        {
            game.Load(SdkConsoleScene.kScene, _ =>
            {
                ConsoleSettings.loginCheckBase = stub.baseUrl;
                ConsoleSettings.imageUrl = stub.imageUrl;
                if (logIn) (DesktopQenClient.outcomes.loginUid, DesktopQenClient.outcomes.loginName) = (kUid, kName);
                // Without a login the stand-in's panel is not opened either: it would cover the console.
                else DesktopQenClient.outcomes.loginCode = LoginStateCode.LOGIN_CANCEL;
                setUp?.Invoke(kit);
            });
            if (logIn && waitForLogin) Assert.True(kit.StepUntilTraced("验证结果 -> "), "no login check answer; traces: " + string.Join(" | ", kit.traces));
            return kit;
        }
        catch
        {
            kit.Dispose();
            throw;
        }
    }

    /// <summary>The trace's texts without their time stamps.</summary>
    public IReadOnlyList<string> traces => TestPage._msgList.OfType<string>().Select(t => kStamp.Replace(t, "")).ToList();

    public static readonly Regex kStamp = new(@"^\[\d\d:\d\d:\d\d\.\d\d\d\] ");

    public bool StepUntilTraced(string start, int count = 1) => game.StepUntil(() => traces.Count(t => t.StartsWith(start, StringComparison.Ordinal)) >= count, 10);

    /// <summary>The traces added while <paramref name="act"/> ran and a few frames after (or until <paramref name="until"/> is traced).</summary>
    public List<string> TracesOf(Action act, string? until = null, int frames = 4)
    {
        var before = TestPage._msgList.Count;
        act();
        if (until is not null) game.StepUntil(() => New(before).Any(t => t.StartsWith(until, StringComparison.Ordinal)), 10);
        else game.host.Step(frames);
        return New(before);
    }

    private List<string> New(int before) => TestPage._msgList.Skip(before).OfType<string>().Select(t => kStamp.Replace(t, "")).ToList();

    /// <summary>The shown controls of the last pass with this caption.</summary>
    public List<GuiControlInfo> Controls(string caption, string kind = "Button")
        => Gui.LastControls().Where(c => c.kind == kind && c.text == caption && c.shown).ToList();

    /// <summary>Clicks the n-th shown button of this caption with the pointer, then lets the answers come.</summary>
    public void Click(string caption, int n = 0, int framesAfter = 3)
    {
        var controls = Controls(caption);
        Assert.True(controls.Count > n, $"no button \"{caption}\" #{n}; shown: {string.Join(", ", Gui.LastControls().Where(c => c.kind == "Button" && c.shown).Select(c => c.text))}");
        game.ui.Click(controls[n].screenRect.center);
        game.host.Step(framesAfter);
    }

    /// <summary>Replaces the text of the shown field beside the label <paramref name="label"/> by typing, as a person does.</summary>
    public void TypeInto(string label, string text)
    {
        var caption = Gui.LastControls().Single(c => c.kind == "Label" && c.shown && c.text == " " + label + " ").screenRect;
        var field = Gui.LastControls().Single(c => c.kind == "TextField" && c.shown && Math.Abs(c.screenRect.center.Y - caption.center.Y) < 1);
        game.ui.Click(field.screenRect.center);
        for (var i = 0; i < field.text.Length; i++) game.pointer.PressKey("Backspace");
        game.pointer.Type(text);
        game.host.Step(2);
    }

    /// <summary>Opens a page from the shown one, as its button would, and lets it start.</summary>
    public T Open<T>() where T : TestPage
    {
        var shown = TestPage.CachedPage<TestMain>() is { isShown: true } m ? (TestPage)m : ShownPage();
        shown.Goto<T>();
        game.host.Step(2);
        return TestPage.CachedPage<T>()!;
    }

    public static TestPage ShownPage() => EngineObject.FindObjectsOfType<TestPage>().Single(p => p.isShown);

    public void Dispose()
    {
        game.Dispose();
        stub.Dispose();
    }
}
