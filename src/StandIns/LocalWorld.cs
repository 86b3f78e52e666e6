using System.Globalization;
using System.Text;

namespace Testing;

/// <summary>
/// A small authored world served on loopback: the app's own game server when it serves itself, and the
/// world of tools/SessionRunner --local-world, tools/LocalServices and the tests. It serves one session after
/// another, each a new life (under a new player id, recorded in the lineage stand-in when one is given) in
/// the world as it was at the start: "SN", then the login (checked against the
/// user's password when a password source is given), "ACCEPTED", one map chunk around the own player at
/// (0, 0), the players, the own player's companion and food, and "FM". Then it answers the first things a
/// player tries (walk, pick up, pick a berry, drop, take out of or put into a basket, eat, speak, name
/// oneself or the companion, eat Extra Food) as a game server would, and records every other command line;
/// "EXIT" ends the life with the own player's death line before the session closes. The food store falls as
/// the life goes on, and an empty one starves the player. An observer's session answers a switch of the
/// watched player. It keeps the life's state, so later answers agree with earlier ones. Cells are the
/// server's; ids are those of the packed object set.
/// </summary>
public sealed partial class LocalWorld : IDisposable
{
    /// <summary>The own player's id in the first life; each later life is born under <see cref="kOwnPlayer"/> + 100 for each life before it.</summary>
    public const int kOwnPlayer = 12, kAdult = 13, kBaby = 14, kSecondAdult = 15, kCompanion = 40;
    public const int kWomanBody = 19, kManBody = 347, kGirlBody = 350;
    public const int kBush = 30, kBerry = 31, kStone = 33, kBasket = 292, kSoilBasket = 336, kCarrot = 402, kRoad = 1501, kPuppy = 1645;
    public const string kCompanionName = "Rex";
    /// <summary>The chunk's lower left cell and its side: the window the client is sent.</summary>
    public const int kCorner = -8, kSize = 16;
    /// <summary>How many seconds a year of age takes: slow enough that a player tried by hand stays an adult for an hour.</summary>
    public const float kSecondsPerYear = 60;
    /// <summary>The own food at birth (hungry, nothing eaten yet), and what it can hold.</summary>
    public const int kStartFood = 7, kFoodCapacity = 20;

    /// <summary>
    /// The objects lying in the world at the start: cell and the map's object token (an id, or a container id
    /// and its contents). They lie where the display leaves the view free, wide and upright alike: above and
    /// left of the own player, and one on the road below it. Upright, the display's column of buttons stands
    /// over the view's right third and the hunger slip over the row below the player. The bush's nearest side
    /// is its right, so a player walking to it from the start stands beside it, not in front of its berries.
    /// </summary>
    public static readonly (int x, int y, string obj)[] kObjects =
    {
        (-2, 1, kBush.ToString(CultureInfo.InvariantCulture)),
        (-1, 2, $"{kBasket},{kStone}"),
        (-1, 1, kStone.ToString(CultureInfo.InvariantCulture)),
        (0, -2, kSoilBasket.ToString(CultureInfo.InvariantCulture)),
        (-2, 2, kCarrot.ToString(CultureInfo.InvariantCulture)),
    };

    /// <summary>The road: a row of floor cells below the player.</summary>
    public static readonly (int x, int y)[] kRoadCells = Enumerable.Range(-4, 9).Select(x => (x, -2)).ToArray();

    /// <summary>The players: id, body, cell and age; the own player first. The man stands clear of the buttons a life begins with, wide and upright.</summary>
    public static readonly (int id, int body, int x, int y, float age)[] kPlayers =
    {
        (kOwnPlayer, kWomanBody, 0, 0, 20.5f),
        (kAdult, kManBody, 2, -1, 34),
        (kBaby, kGirlBody, -3, -1, 1),
        (kSecondAdult, kWomanBody, -3, 2, 27),
    };

    /// <summary>The companion's cell: beside the own player, clear of the display's buttons and of the room over the player's head.</summary>
    public static readonly (int x, int y) kCompanionCell = (-1, 0);

    private readonly List<string> m_received = new();
    private readonly Action<string>? m_onLine;
    private readonly int? m_observedAlways;
    // The player watched in the current session: the one given at the start, else the login's observer target.
    private int? m_observed;
    private readonly Func<string, string>? m_passwordOf;
    private readonly ObjectSet m_objectSet;

    /// <summary>
    /// Starts serving. An observer watching one of the world's living players gets that player first, so it is
    /// the one the client follows (one asked for who does not live there, the first of the living); of an observer's lines only a switch of the watched player is answered. <paramref name="onLine"/> hears each
    /// command line, on the server's thread. The object set is read from <paramref name="assetsPath"/>
    /// (the source tree's packed resources when not given). With <paramref name="passwordOf"/> a login must
    /// carry the signature the user's password makes, else it is refused; without it any login is taken.
    /// The broadcast is served by <paramref name="operatorService"/>, or by the world's own operator stand-in.
    /// </summary>
    public LocalWorld(int? observedPlayer = null, Action<string>? onLine = null, string? assetsPath = null,
        Func<string, string>? passwordOf = null, OperatorServiceStub? operatorService = null)
    {
        m_observedAlways = observedPlayer;
        m_onLine = onLine;
        m_passwordOf = passwordOf;
        m_objectSet = ObjectSet.Load(assetsPath ?? PackedAssets.path);
        m_ownsOperator = operatorService is null;
        m_operator = Welcoming(operatorService ?? new OperatorServiceStub());
        m_listener.Start();
        m_run = Task.Run(() => Serve(m_listener, null, m_stop.Token));
    }

    /// <summary>The server id announced at the start of each session: the id the head stand-in lists for this world.</summary>
    public string serverId { get; set; } = "local";

    /// <summary>The lineage id announced with it, the lineage stand-in's.</summary>
    public string lineageId { get; set; } = "local-lineage";

    /// <summary>Every command line received so far, the login line first.</summary>
    public IReadOnlyList<string> received { get { lock (m_received) return m_received.ToArray(); } }

    /// <summary>The frames sent at the login, before the client's first command.</summary>
    private IEnumerable<byte[]> Welcome()
    {
        yield return Text("ACCEPTED\n");
        // An observer with nobody to watch is told so at once, as a failed switch with no new player.
        if (m_observed == kNobody)
        {
            yield return Text($"TARGET_FAILED\n{kNobody} {kNobody}\n");
            yield break;
        }
        foreach (var frame in WorldFrames()) yield return frame;
        foreach (var frame in DisplayFrames()) yield return frame;
    }

    /// <summary>
    /// The world around the followed player as it stands now: the map chunk, the players (the watched one
    /// first) as old as the session's time has made them, their names and lineages, the companion.
    /// </summary>
    private IEnumerable<byte[]> WorldFrames()
    {
        yield return Frame(ScriptedGameServer.MapChunkBody(kSize, kSize, kCorner, kCorner, Cells()));
        var aged = (float)(lifeSeconds / kSecondsPerYear);
        // One message per player: a message's lines are read last first, and the first player shown is the one followed.
        foreach (var p in Players().OrderBy(p => p.id == m_observed ? 0 : 1))
            yield return Text("PU\n" + StatusLine(p.id, p.body, (p.x, p.y), p.age + aged, p.id == m_ownId ? kCompanion : 0, facing: 1) + "\n");
        foreach (var frame in NameFrames()) yield return frame;
        foreach (var frame in LineageFrames()) yield return frame;
        yield return Text("OBJECT_UPDATE\n" + CompanionLine() + "\n");
        yield return Text("FM\n");
    }

    /// <summary>The chunk's cells as they stand now, rows upward from the corner: "biome:floor:object", grassland everywhere.</summary>
    private string Cells()
    {
        var cells = new List<string>(kSize * kSize);
        for (var y = kCorner; y < kCorner + kSize; y++)
            for (var x = kCorner; x < kCorner + kSize; x++)
                cells.Add($"0:{Floor(x, y)}:{ObjectAt(x, y)}");
        return string.Join(" ", cells);
    }

    private static int Floor(int x, int y) => kRoadCells.Contains((x, y)) ? kRoad : 0;

    /// <summary>
    /// A player's status line: standing on its cell (done moving there), holding the token, dressed in
    /// nothing. An action target makes it an action towards that cell; from the cell, the held object was
    /// taken from there; a source is the object the held one was made from; an eaten id tells it just ate.
    /// </summary>
    private static string StatusLine(int id, int body, (int x, int y) at, float age, int companion, string held = "0",
        (int x, int y)? action = null, bool fromCell = false, int source = -1, int ate = 0, int facing = 0)
    {
        var (ax, ay) = action ?? (0, 0);
        return string.Join(" ", id, body, facing, action is null ? 0 : 1, ax, ay, held, fromCell ? 1 : 0, fromCell ? ax : 0, fromCell ? ay : 0,
            source, companion, F(0.5f), 1, 0, at.x, at.y, F(age), F(kSecondsPerYear), F(kSpeed), "0;0;0;0;0;0;0", ate > 0 ? 1 : 0, ate, -1);
    }

    /// <summary>
    /// The players living in this session: the own player under the id of the life being played, then the
    /// others. An observer's session plays no one (one client at a time, so the last life played has ended),
    /// and its world holds only the others.
    /// </summary>
    private IEnumerable<(int id, int body, int x, int y, float age)> Players()
        => m_observed is null ? kPlayers.Take(1).Select(p => p with { id = m_ownId }).Concat(Others) : Others;

    /// <summary>The player an observer's session follows first: the one asked for when that one lives, else the first of the living (<see cref="kNobody"/> when nobody does).</summary>
    private int FirstWatched(int asked) => Others.Any(p => p.id == asked) ? asked : Others.Select(p => p.id).DefaultIfEmpty(kNobody).First();

    /// <summary>Who an observer watches in a world where nobody lives: the server's "no player" id.</summary>
    private const int kNobody = -1;

    /// <summary>The companion: where it stands, its owner, body and name, no walk, one ability, fed 3 of 5.</summary>
    private string CompanionLine()
        => string.Join(" ", kCompanion, kCompanionCell.x, kCompanionCell.y, m_ownId, kPuppy,
            Convert.ToBase64String(Encoding.UTF8.GetBytes(kCompanionName)), 0, "1", 1, 3, 5);

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Stop();
        if (m_ownsOperator) m_operator.Dispose();
    }
}
