using System.Diagnostics;
using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using Game.sdk;
using Game.session;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>What the window tests of screens share: a shown widget, a check of the picture, a session with its own player.</summary>
internal static class WindowScreens
{
    public static (byte, byte, byte) Rgb(Color c) => ((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255));

    /// <summary>The shown widget of this name or path, for the display's mouse to click.</summary>
    public static Engine.Component Widget(this WindowFixture window, string name)
        => window.host.Invoke(() => UiDriver.FindActive(name)?.GetComponent<RectTransform>())
           ?? throw new InvalidOperationException($"\"{name}\" is not shown");

    internal static readonly Color kMark = new(1, 0, 1, 1);

    /// <summary>
    /// The marking colour as drawn: tinted as the control's state tints it (a hovered one), or under a shade
    /// (a paused demo dims everything but its hand).
    /// </summary>
    private static bool Marked((byte r, byte g, byte b) p) => p.r >= 40 && Math.Abs(p.r - p.b) <= 12 && p.g * 5 <= p.r;

    /// <summary>
    /// The middle of what the picture shows in the marking colour, as a point for the mouse (pixels from the
    /// game frame's lower left); none when it shows too little of it to be a control.
    /// </summary>
    internal static System.Numerics.Vector2? MarkedMiddle(this WindowFixture window, WindowFixture.Picture pic)
    {
        int left = int.MaxValue, right = -1, bottom = int.MaxValue, top = -1, count = 0;
        for (var y = 0; y < pic.height; y++)
            for (var x = 0; x < pic.width; x++)
            {
                if (!Marked(pic.At(x, y))) continue;
                count++;
                (left, right, bottom, top) = (Math.Min(left, x), Math.Max(right, x), Math.Min(bottom, y), Math.Max(top, y));
            }
        if (count <= 20) return null;
        // The picture is the whole window; the mouse counts from the game's frame inside it.
        var frame = window.host.gameFrame;
        return new System.Numerics.Vector2((left + right) / 2f - frame.x, (bottom + top) / 2f - (pic.height - frame.y - frame.height));
    }

    /// <summary>
    /// Clicks a widget where the window draws it, <paramref name="off"/> pixels beside the middle of what it
    /// draws: its graphic (and a toggle's on-state picture, which lies over it) is drawn once in a marking
    /// colour and looked for on the window's picture, so a widget drawn away from where it takes presses is
    /// missed, as a hand on the mouse would miss it.
    /// </summary>
    public static void ClickDrawn(this WindowFixture window, Engine.Component widget, System.Numerics.Vector2 off)
    {
        var graphics = window.host.Invoke(() =>
        {
            var own = widget.GetComponent<Selectable>()?.targetGraphic ?? widget.GetComponent<Graphic>();
            var on = widget.GetComponent<Toggle>()?.graphic;
            return new[] { own, on is not null && on.isActiveAndEnabled ? on : null }.OfType<Graphic>().Distinct().ToArray();
        });
        if (graphics.Length == 0) throw new InvalidOperationException($"{widget.name} draws nothing to look for");
        // A picture's own colours would tint the mark: an image is drawn plain for the one picture.
        var was = window.host.Invoke(() => graphics.Select(g => (g.color, (g as Image)?.sprite)).ToArray());
        WindowFixture.Picture pic;
        try
        {
            window.host.Invoke(() =>
            {
                foreach (var g in graphics)
                {
                    g.color = kMark;
                    if (g is Image image) image.sprite = null;
                }
            });
            pic = window.Capture();
        }
        finally
        {
            window.host.Invoke(() =>
            {
                for (var i = 0; i < graphics.Length; i++)
                {
                    graphics[i].color = was[i].color;
                    if (graphics[i] is Image image) image.sprite = was[i].sprite;
                }
            });
        }
        if (window.MarkedMiddle(pic) is not { } middle)
        {
            var file = SmokeRun.Shot($"not-drawn-{widget.name}.png");
            window.host.SaveScreenshot(file);
            Assert.Fail($"{widget.name} is not drawn in the window (see {file})");
            return;
        }
        RealMouse.Click(window, middle + off);
        window.host.Step(2);
    }

    /// <summary>
    /// The picture is not black: the screen's window (when it has one) is drawn and its upper half holds
    /// ink of the title's colour (or of the given one). The screenshot is kept under the name.
    /// </summary>
    public static void AssertScreenDrawn(this WindowFixture window, string what, bool hasWindow = true, Color? ink = null)
    {
        var pic = window.Capture(3);
        var file = SmokeRun.Shot($"smoke-{what}.png");
        window.host.SaveScreenshot(file);
        int w = pic.width, h = pic.height;
        if (hasWindow) Assert.True(pic.Has((w / 3, h / 3), (2 * w / 3, h / 2), Rgb(ScreenLayout.kWindow)), $"{what}: the window is not drawn (see {file})");
        var colour = Rgb(ink ?? ScreenLayout.kTitle);
        Assert.True(pic.Count(0, h / 2, w, h, p => WindowFixture.Picture.Near(p, colour, 40)) > 40, $"{what}: no text drawn (see {file})");
    }

    /// <summary>A session in English against the scripted server, stepped until its own player has arrived.</summary>
    public static void StartSession(this WindowFixture window, ScriptedGameServer server) => window.StartSession(server.port);

    /// <summary>
    /// A session in the language against the game server on the loopback port, observing the player of
    /// <paramref name="observe"/> when given, stepped until its own (or watched) player has arrived;
    /// <paramref name="more"/> sets up the rest before the scene loads.
    /// </summary>
    public static void StartSession(this WindowFixture window, int port, string language = "en", int? observe = null, Action? more = null)
    {
        window.StartGame(GameScene.kName, () =>
        {
            GlobalSettingsManager.instance.firstLanguage = language;
            AccountManager.userUid = "u-1";
            AccountManager.userPwd = "pw";
            QenManager.QenUser.uid = "sdk-2";
            var target = GameServerManager.singleton!;
            target.publicServer = new GameServerInfo { addr = "127.0.0.1", port = port, serverId = "c3J2" };
            target.isObserverMode = observe.HasValue;
            target.observeTargetId = observe ?? 0;
            more?.Invoke();
        });
        window.StepWhile(() => PlayerManager.singleton?.selfPlayer == null);
    }

    /// <summary>Steps while the condition holds, letting real time pass for the sockets, at most for the seconds.</summary>
    public static void StepWhile(this WindowFixture window, Func<bool> condition, double seconds = 15)
        => window.StepUntil(() => !condition(), seconds);

    /// <summary>Steps until the condition holds, letting real time pass; whether it holds at the end.</summary>
    public static bool StepUntil(this WindowFixture window, Func<bool> condition, double seconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (!window.host.Invoke(condition) && watch.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            window.host.Step();
            Thread.Sleep(2);
        }
        return window.host.Invoke(condition);
    }

    /// <summary>
    /// The groups of touching pixels near the colour in the rectangle (lower-left origin, ends excluded), each
    /// as its middle and its highest row.
    /// </summary>
    internal static List<(System.Numerics.Vector2 middle, int top)> Blobs(this WindowFixture.Picture pic, (int x, int y) from, (int x, int y) to, (byte, byte, byte) colour)
    {
        var seen = new HashSet<(int, int)>();
        var blobs = new List<(System.Numerics.Vector2, int)>();
        bool Ink(int x, int y) => x >= Math.Max(0, from.x) && x < Math.Min(pic.width, to.x) && y >= Math.Max(0, from.y) && y < Math.Min(pic.height, to.y)
            && WindowFixture.Picture.Near(pic.At(x, y), colour, 24);
        for (var y = from.y; y < to.y; y++)
            for (var x = from.x; x < to.x; x++)
            {
                if (!Ink(x, y) || !seen.Add((x, y))) continue;
                var pixels = new List<(int x, int y)>();
                var open = new Stack<(int x, int y)>([(x, y)]);
                while (open.TryPop(out var p))
                {
                    pixels.Add(p);
                    foreach (var n in new[] { (p.x + 1, p.y), (p.x - 1, p.y), (p.x, p.y + 1), (p.x, p.y - 1) })
                        if (Ink(n.Item1, n.Item2) && seen.Add(n)) open.Push(n);
                }
                blobs.Add((new System.Numerics.Vector2((float)pixels.Average(q => q.x), (float)pixels.Average(q => q.y)), pixels.Max(q => q.y)));
            }
        return blobs;
    }
}
