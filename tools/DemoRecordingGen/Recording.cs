using System.Globalization;
using System.Text;
using Game.tutorial;
using Testing;

namespace DemoRecordingGen;

/// <summary>
/// One recording being written: messages and pause points at times counted from the start of playback.
/// A message's bytes are what the connection hands the parser: a text frame without its closing "#", a
/// length-prefixed frame's body without its "$length#" header.
/// </summary>
internal sealed class Recording
{
    public const int kOwnPlayer = 1, kWomanBody = 19;
    /// <summary>The chunk the scene stands on: 16 by 16 cells from (-8, -8).</summary>
    public const int kCorner = -8, kSize = 16;
    public const float kSpeed = 3.75f, kSecondsPerYear = 60, kAge = 20;
    public const string kNothingWorn = "0;0;0;0;0;0;0";

    private readonly List<MessagePlaybackDevice.Records> m_recs = new();

    public float time { get; private set; }

    public IReadOnlyList<MessagePlaybackDevice.Records> records => m_recs;

    public int pauses => m_recs.Count(r => r.action == MessagePlaybackDevice.kPauseAction);

    /// <summary>Moves the clock on.</summary>
    public Recording At(float seconds)
    {
        if (seconds < time) throw new ArgumentException("records must not go back in time");
        time = seconds;
        return this;
    }

    public Recording Pause()
    {
        m_recs.Add(new MessagePlaybackDevice.Records { time = time, bytes = Array.Empty<int>(), action = MessagePlaybackDevice.kPauseAction });
        return this;
    }

    /// <summary>A text message: its keyword line and its lines.</summary>
    public Recording Text(string message) => Bytes(ScriptedGameServer.Ascii(message));

    /// <summary>The map chunk: its header line, "#" and the zlib body of its cells.</summary>
    public Recording Chunk(Dictionary<(int x, int y), string> objects)
    {
        var cells = new List<string>(kSize * kSize);
        for (var y = kCorner; y < kCorner + kSize; y++)
            for (var x = kCorner; x < kCorner + kSize; x++)
                cells.Add("0:0:" + (objects.TryGetValue((x, y), out var o) ? o : "0"));
        return Bytes(ScriptedGameServer.MapChunkBody(kSize, kSize, kCorner, kCorner, string.Join(" ", cells)));
    }

    public Recording FrameComplete() => Text("FM\n");

    /// <summary>The own player's status on its cell: what it holds, what it wears, what it turned to or took from.</summary>
    public Recording Status((int x, int y) at, string held = "0", string clothing = kNothingWorn, (int x, int y)? action = null,
        bool fromCell = false, int source = -1, int ate = 0)
    {
        var (ax, ay) = action ?? (0, 0);
        var line = string.Join(" ", kOwnPlayer, kWomanBody, 0, action is null ? 0 : 1, ax, ay, held, fromCell ? 1 : 0, fromCell ? ax : 0,
            fromCell ? ay : 0, source, 0, F(0.5f), 1, 0, at.x, at.y, F(kAge), F(kSecondsPerYear), F(kSpeed), clothing, ate > 0 ? 1 : 0, ate, -1);
        return Text("PU\n" + line + "\n");
    }

    /// <summary>A walk of the own player along the cells, taking the given seconds.</summary>
    public Recording Move(float seconds, params (int x, int y)[] path)
        => Text($"PM\n{kOwnPlayer} {path[0].x} {path[0].y} {F(seconds)} {F(seconds)} 0 {string.Join(" ", path.Skip(1).Select(p => $"{p.x} {p.y}"))}\n");

    /// <summary>A cell's object changed by the own player: (action, target, new target) as the server tells it.</summary>
    public Recording Tile((int x, int y) cell, string content, int action, int target, int newTarget)
        => Text($"MX\n{cell.x} {cell.y} 0 {content} {kOwnPlayer} {action} {target} {newTarget}\n");

    public Recording Food(int store, int capacity, int lastAte = 0, int fill = 0)
        => Text($"FX\n{store} {capacity} {lastAte} {fill} {F(kSpeed)} -1 0 0\n");

    public Recording Say(string speech) => Text($"PS\n{kOwnPlayer}/0 {Convert.ToBase64String(Encoding.UTF8.GetBytes(speech))}\n");

    private Recording Bytes(byte[] bytes)
    {
        m_recs.Add(new MessagePlaybackDevice.Records { time = time, bytes = bytes.Select(b => (int)b).ToArray(), action = "" });
        return this;
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
