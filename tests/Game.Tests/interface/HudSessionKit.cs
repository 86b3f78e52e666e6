using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.Tests.session;
using Game.world;

namespace Game.Tests.@interface;

/// <summary>
/// A served session whose script the test moves on step by step: the client says a gate word and the
/// server then sends the next batch of messages, so each batch is checked before the next arrives.
/// </summary>
internal sealed class HudSession : IDisposable
{
    public const int kOwn = 12, kGooseberry = 31, kStone = 33;
    private readonly ScriptedGameServer m_server = new();
    private readonly List<string> m_gates = new();
    private GameSession? m_session;

    /// <summary>The own player (id 12, a woman of 20.5) on cell (x, y), holding an object of the id (0 for nothing).</summary>
    public static string Status(int held = 0, int x = 0, int id = kOwn, float age = 20.5f, int companion = 0, int body = 19, float secondsPerYear = 0.1f, int y = 0) =>
        $"PU\n{id} {body} 1 0 0 0 {held} 0 0 0 0 {companion} 0.5 1 0 {x} {y} {F(age)} {F(secondsPerYear)} 3.75 0;0;0;0;0;0;0 0 0 -1\n";

    public const int kCompanion = 40, kPuppy = 1645;

    /// <summary>The own player's companion on cell (1, 0), named or not, fed 3 of 5.</summary>
    public static string Companion(string name) =>
        $"OBJECT_UPDATE\n{kCompanion} 1 0 {kOwn} {kPuppy} {(name.Length == 0 ? "\"\"" : B64(name))} 0 1 1 3 5\n";

    public static string Food(int store, int capacity, int ateId = 0, int bonus = 0) =>
        $"FX\n{store} {capacity} {ateId} 0 3.75 -1 {bonus} 0\n";

    public static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The world the session starts with: four empty cells and the own player, then the batches.</summary>
    public HudSession(bool observer = false, params string[][] batches) : this(20.5f, 0.1f, observer, batches) { }

    /// <summary>As above, with the own player of the given age and pace (ages only grow, so a later status cannot make it younger).</summary>
    public HudSession(float ownAge, float secondsPerYear, bool observer, params string[][] batches) : this("en", ownAge, secondsPerYear, observer, batches, null) { }

    /// <summary>As the first, with the display in the language of the two-letter code.</summary>
    public static HudSession InLanguage(string language, bool observer, params string[][] batches) => new(language, 20.5f, 0.1f, observer, batches, null);

    /// <summary>As the first, with <paramref name="setUp"/> run as the game starts, before the display is made (to save moves, say).</summary>
    public static HudSession With(Action setUp, params string[][] batches) => new("en", 20.5f, 0.1f, false, batches, setUp);

    /// <summary>The own player of the given age, a year a minute, whose welcome frame also holds <paramref name="welcome"/> (its lineage and names, say).</summary>
    public static HudSession Welcomed(float ownAge, params string[] welcome) => new("en", ownAge, 60, false, [], null, welcome);

    private HudSession(string language, float ownAge, float secondsPerYear, bool observer, string[][] batches, Action? setUp, string[]? welcome = null)
    {
        m_session = GameSession.Accepted(m_server, s =>
        {
            s.SendMapChunk(4, 1, 0, 0, "0:0:0 0:0:0 0:0:0 0:0:0").SendText(Status(age: ownAge, secondsPerYear: secondsPerYear));
            foreach (var text in welcome ?? []) s.SendText(text);
            s.SendFrameComplete();
            for (var i = 0; i < batches.Length; i++)
            {
                var gate = "gate" + i.ToString(CultureInfo.InvariantCulture);
                m_gates.Add(gate);
                s.Expect("SAY 0 0 " + B64(gate));
                foreach (var text in batches[i]) s.SendText(text);
                s.SendFrameComplete();
            }
            s.RecordUntilClosed();
        }, observer, more: _ =>
        {
            GlobalSettingsManager.instance.firstLanguage = language;
            setUp?.Invoke();
        });
        // The welcome frame is frame 1; the own player can exist before it is complete.
        if (!StepUntil(() => PlayerManager.singleton?.selfPlayer != null && Game.world.FrameCounter.ticks >= 1))
            throw new TimeoutException("no own player");
    }

    public GameSession session => m_session!;
    public HeadlessHost host => session.host;
    public UiDriver ui => session.game.ui;
    public ScriptedGameServer server => m_server;
    public GameUIController hud => session.controller!.hudController!;
    public PlayerController self => PlayerManager.singleton!.selfPlayer!;

    public bool StepUntil(Func<bool> done) => session.StepUntil(done);

    /// <summary>
    /// Lets the server send batch <paramref name="i"/> and steps until its frame is applied. Batches are
    /// released in order; batch i ends frame i + 2, the welcome being frame 1.
    /// </summary>
    public void Release(int i)
    {
        InteractionManager.singleton!.commandHandler!.PlayerSay(B64(m_gates[i]));
        if (!StepUntil(() => Game.world.FrameCounter.ticks >= i + 2)) throw new TimeoutException("batch " + i + " did not arrive");
        host.Step(1);
    }

    /// <summary>Types into the open keyboard stand-in and presses Enter, one frame each.</summary>
    public void Enter(string text)
    {
        if (!StepUntil(() => Engine.UI.OnScreenKeyboard.visible)) throw new TimeoutException("no keyboard");
        ui.pointer.Type(text);
        host.Step(1);
        ui.pointer.PressKey("Enter");
        host.Step(1);
    }

    /// <summary>Waits until the server has received a line, and gives all lines received.</summary>
    public bool Received(string line) => StepUntil(() => server.transcript.Any(t => t.EndsWith(line, StringComparison.Ordinal)));

    public void Dispose()
    {
        m_session?.game.Dispose();
        m_server.Dispose();
    }
}

/// <summary>
/// What the display's top paper is seen to say, read from the interface's draw list as it stands: null while
/// the paper's picture (normal or stained) is not drawn, else the words drawn over the picture and within it,
/// without their blanks. A line that is set but drawn see-through, or drawn past the paper, adds no words.
/// </summary>
internal static class HudPaper
{
    public static string? Words(GameUIController hud)
    {
        var items = UISystem.instance.CollectDrawItems();
        var looks = new[] { hud.normalPaperBackground!.texture, hud.stainedPaperBackground!.texture };
        var at = items.FindIndex(d => d.kind == EDrawKind.Sprite && looks.Contains(d.texture));
        if (at < 0) return null;
        var paper = hud.topPaperBackgroundImage!.rectTransform.screenRect;
        var line = LayoutCheck.DrawnOnScreen(hud.generalInfoText!);
        if (line.width > 0 && (line.xMin < paper.xMin - 1 || line.xMax > paper.xMax + 1 || line.yMin < paper.yMin - 1 || line.yMax > paper.yMax + 1)) return "";
        // A text item stands on its line's lower left and is as tall as its width says.
        return Squeezed(string.Concat(items.Skip(at + 1)
            .Where(d => d.kind == EDrawKind.Text && paper.Contains(d.p0) && paper.Contains(d.p0 + new System.Numerics.Vector2(0, d.width)))
            .Select(d => d.text)));
    }

    /// <summary>A text without its blanks, as the runs of a wrapped line are drawn.</summary>
    public static string Squeezed(string text) => string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
}
