using System.Buffers;
using System.Text;
using System.Text.Json.Serialization;
using Engine;

namespace Game.world;

/// <summary>
/// One map chunk: always ready, so it runs as soon as nothing waits before it in the map's stream. The
/// parser hands the inflated text over as the pooled buffer it was inflated into (<see cref="TakeText"/>),
/// which goes back to the pool once the map has run the chunk (<see cref="ReleaseText"/>), so a stream of
/// chunks makes no copy of its text; read as <see cref="chunkData"/> before that, it is copied into a string.
/// </summary>
public sealed class MapChunkUpdate : DeferrableChange<WorldMap>
{
    // Wire order in traces: the header, then the text.
    /// <summary>The chunk's corner cell, server coordinates.</summary>
    [JsonPropertyOrder(-1)] public int wdPosX;
    [JsonPropertyOrder(-1)] public int wdPosY;
    [JsonPropertyOrder(-1)] public int chunkWidth;
    [JsonPropertyOrder(-1)] public int chunkHeight;

    private string? m_data = "";
    private byte[]? m_pooled;
    private int m_length;

    /// <summary>The inflated chunk text ("" once a pooled text went back to the pool).</summary>
    public string chunkData
    {
        get => m_data ??= Encoding.ASCII.GetString(m_pooled!, 0, m_length);
        set
        {
            ReleaseText();
            m_data = value;
        }
    }

    /// <summary>
    /// Takes ASCII text in a buffer rented from the shared byte pool: its first <paramref name="length"/> bytes.
    /// The chunk gives the buffer back in <see cref="ReleaseText"/>.
    /// </summary>
    public void TakeText(byte[] pooled, int length)
    {
        ReleaseText();
        m_data = null;
        m_pooled = pooled;
        m_length = length;
    }

    /// <summary>
    /// The text as characters without making a string: the string's own, or the pooled bytes widened into a
    /// buffer rented from the shared pool (<paramref name="rented"/>), which the caller gives back.
    /// </summary>
    public ReadOnlySpan<char> ReadText(out char[]? rented)
    {
        rented = null;
        if (m_data is { } data) return data;
        rented = ArrayPool<char>.Shared.Rent(Math.Max(1, m_length));
        return rented.AsSpan(0, Encoding.ASCII.GetChars(m_pooled!, 0, m_length, rented, 0));
    }

    /// <summary>Gives a pooled text back; the chunk then reads as its copy, if one was made, or as empty.</summary>
    public void ReleaseText()
    {
        if (m_pooled is null) return;
        ArrayPool<byte>.Shared.Return(m_pooled);
        m_pooled = null;
        m_length = 0;
        m_data ??= "";
    }

    public override void Execute(WorldMap data) => data.Execute(this);

    public override bool IsReady(WorldMap data, bool first) => true;
}

/// <summary>The origin of the server's map; always ready.</summary>
public sealed class MapOriginUpdate : DeferrableChange<WorldMap>
{
    public Vector2Int origin;

    public override void Execute(WorldMap data) => data.Execute(this);

    public override bool IsReady(WorldMap data, bool first) => true;
}

/// <summary>A change of one map cell.</summary>
public sealed class MapTileUpdate : FrameChange<WorldMap>
{
    public int wdPosX;
    public int wdPosY;
    public int floorId;
    /// <summary>The cell's object token as received.</summary>
    public string content = "";
    public int responsibleId;
    public TileChangeLog.ActionType actionType;
    public int target;
    public int newTarget;
    public int oldPosX;
    public int oldPosY;
    public float speed;

    public override void Execute(WorldMap data) => data.Execute(this);

    public override bool IsReadyInFrame(WorldMap data, bool first) => true;
}
