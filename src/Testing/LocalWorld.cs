using System.Globalization;
using System.Text;

namespace Testing;

/// <summary>
/// A small authored world served on loopback by a <see cref="ScriptedGameServer"/>, to try the client by
/// hand (tools/SessionRunner --local-world) and to serve tests: it answers the login, sends one map chunk
/// around the own player at (0, 0), the players, the own player's companion and "FM", and then records
/// every command line the client sends until it is disposed. Cells are the server's; ids are those of the
/// packed object set.
/// </summary>
public sealed partial class LocalWorld : IDisposable
{
    public const int kOwnPlayer = 12, kAdult = 13, kBaby = 14, kCompanion = 40;
    public const int kWomanBody = 19, kManBody = 347, kGirlBody = 350;
    public const int kBush = 30, kStone = 33, kBasket = 292, kSoilBasket = 336, kRoad = 1501, kPuppy = 1645;
    public const string kCompanionName = "Rex";
    /// <summary>The chunk's lower left cell and its side: the window the client is sent.</summary>
    public const int kCorner = -8, kSize = 16;

    /// <summary>The objects lying in the world: cell and the map's object token (an id, or a container id and its contents).</summary>
    public static readonly (int x, int y, string obj)[] kObjects =
    {
        (2, 1, kBush.ToString(CultureInfo.InvariantCulture)),
        (-2, 1, $"{kBasket},{kStone}"),
        (1, -1, kStone.ToString(CultureInfo.InvariantCulture)),
        (-1, -2, kSoilBasket.ToString(CultureInfo.InvariantCulture)),
    };

    /// <summary>The road: a row of floor cells below the player.</summary>
    public static readonly (int x, int y)[] kRoadCells = Enumerable.Range(-4, 9).Select(x => (x, -2)).ToArray();

    /// <summary>The players: id, body, cell and age; the own player first.</summary>
    public static readonly (int id, int body, int x, int y, float age)[] kPlayers =
    {
        (kOwnPlayer, kWomanBody, 0, 0, 20.5f),
        (kAdult, kManBody, 3, -1, 34),
        (kBaby, kGirlBody, -3, -1, 1),
    };

    /// <summary>The companion's cell.</summary>
    public static readonly (int x, int y) kCompanionCell = (1, 2);

    private readonly ScriptedGameServer m_server;
    private readonly List<string> m_received = new();

    /// <summary>
    /// Starts serving. An observer watching one of the world's players gets that player first, so it is the
    /// one the client follows. <paramref name="onLine"/> hears each command line, on the server's thread.
    /// </summary>
    public LocalWorld(int? observedPlayer = null, Action<string>? onLine = null)
    {
        m_server = new ScriptedGameServer();
        m_server.lineReceived += line =>
        {
            lock (m_received) m_received.Add(line);
            onLine?.Invoke(line);
        };
        m_server.SendText("SN\n0\n1\n20\nlocal\nlocal-lineage\n").ExpectAny().SendText("ACCEPTED\n")
            .SendMapChunk(kSize, kSize, kCorner, kCorner, Cells());
        foreach (var p in kPlayers.OrderBy(p => p.id == observedPlayer ? 0 : 1))
            m_server.SendText("PU\n" + StatusLine(p.id, p.body, p.x, p.y, p.age, p.id == kOwnPlayer ? kCompanion : 0) + "\n");
        m_server.SendText("OBJECT_UPDATE\n" + CompanionLine() + "\n").SendFrameComplete();
        SendDisplayMessages(m_server);
        m_server.RecordUntilClosed().Start();
    }

    public int port => m_server.port;

    /// <summary>Every command line received so far, the login line first.</summary>
    public IReadOnlyList<string> received { get { lock (m_received) return m_received.ToArray(); } }

    /// <summary>What the server sent and got, for failure messages.</summary>
    public IReadOnlyList<string> transcript => m_server.transcript;

    /// <summary>The chunk's cells, rows upward from the corner: "biome:floor:object", grassland everywhere.</summary>
    public static string Cells()
    {
        var cells = new List<string>(kSize * kSize);
        for (var y = kCorner; y < kCorner + kSize; y++)
            for (var x = kCorner; x < kCorner + kSize; x++)
            {
                var floor = kRoadCells.Contains((x, y)) ? kRoad : 0;
                var obj = kObjects.FirstOrDefault(o => o.x == x && o.y == y).obj ?? "0";
                cells.Add($"0:{floor}:{obj}");
            }
        return string.Join(" ", cells);
    }

    /// <summary>A status line of a player standing still on its cell, holding nothing, dressed in nothing.</summary>
    private static string StatusLine(int id, int body, int x, int y, float age, int companion)
        => string.Join(" ", id, body, 1, 0, 0, 0, 0, 0, 0, 0, 0, companion, F(0.5f), 1, 0, x, y, F(age), F(0.1f), F(3.75f),
            "0;0;0;0;0;0;0", 0, 0, -1);

    /// <summary>The companion: where it stands, its owner, body and name, no walk, one ability, fed 3 of 5.</summary>
    private static string CompanionLine()
        => string.Join(" ", kCompanion, kCompanionCell.x, kCompanionCell.y, kOwnPlayer, kPuppy,
            Convert.ToBase64String(Encoding.UTF8.GetBytes(kCompanionName)), 0, "1", 1, 3, 5);

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => m_server.Dispose();
}
