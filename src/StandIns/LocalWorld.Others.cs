using System.Net.Sockets;

namespace Testing;

/// <summary>
/// The world's players other than the own one. With a lineage, the people it records alive on the session's
/// server (the one whose port the session came in at) are the world's: each with the name, look and age its
/// record gives, a year a minute from its birth, so the one a family-tree card offers to watch is the person the
/// card shows. A recorded person stands where the world's authored player of the same id stands (the family's
/// Finn is the world's adult man), others in the spare rows (<see cref="SpareCell"/>); on the world's own server the authored players
/// the lineage does not record live in the world as it began, while another server's world (a private server's)
/// holds only the people its own lineage records. They age as the own player does and die of old age at sixty,
/// which that server's lineage then records, so their cards read as ended. Each person held is sent with the
/// lineage its records give, the mothers up the line, so the relations the client shows agree with the family tree.
/// </summary>
public sealed partial class LocalWorld
{
    /// <summary>
    /// Where the recorded people stand whose ids the world has no place for: from this cell rightward to the
    /// map's edge, then the rows above it across the map's width, up to its top row (<see cref="SpareCell"/>).
    /// </summary>
    public static readonly (int x, int y) kFirstSpareCell = (-6, 4);

    /// <summary>
    /// The cell of the n-th recorded person without a place (0 the first): inside the map the world sends,
    /// however many there are. Past the last of the spare rows' cells they stand on them again from the first.
    /// </summary>
    private static (int x, int y) SpareCell(int n)
    {
        var firstRow = kCorner + kSize - kFirstSpareCell.x;
        var cells = firstRow + kSize * (kCorner + kSize - 1 - kFirstSpareCell.y);
        n %= cells;
        if (n < firstRow) return (kFirstSpareCell.x + n, kFirstSpareCell.y);
        n -= firstRow;
        return (kCorner + n % kSize, kFirstSpareCell.y + 1 + n / kSize);
    }

    /// <summary>One other player of a session: where it stands, its look, its age when the session began, its encoded name ("" unnamed).</summary>
    private sealed record Other(int id, int body, int x, int y, float age, string name, bool recorded)
    {
        public bool dead { get; set; }
    }

    // The session's other players, met at its start; touched only by the session's answers and its time, one at a time.
    private List<Other> m_others = new();
    // The server whose world the session is in, whose lineage its people come from and their ends go to.
    private string m_worldServer = "";

    /// <summary>
    /// The people the world holds for a new session on <paramref name="server"/>, as old as now: the lineage's
    /// living people of that server, then, on the world's own server, the authored players it does not record.
    /// A recorded person past sixty died of old age while nobody played there; the lineage hears of it.
    /// </summary>
    private void MeetTheOthers(string server)
    {
        m_worldServer = server;
        var records = lineage;
        var others = new List<Other>();
        var lives = records?.lives.Where(l => l.serverId == server).ToList() ?? [];
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var spare = 0;
        foreach (var life in lives.Where(l => l.age < 0 && !l.removed && l.playerId != m_ownId))
        {
            var age = (float)LineageStub.AgeAt(life, now);
            if (age >= kLifeSpan)
            {
                RecordOldAge(life.playerId);
                continue;
            }
            var place = Array.FindIndex(kPlayers, 1, kPlayers.Length - 1, p => p.id == life.playerId);
            var (x, y) = place > 0 ? (kPlayers[place].x, kPlayers[place].y) : SpareCell(spare++);
            var body = life.displayId > 0 ? life.displayId : life.male ? kManBody : kWomanBody;
            var name = life.name;
            // A name goes out as the server encodes names, Base64 words ("*" for an empty part); anything else (a
            // hand-written family file) could break the frame it travels in, so the person is served unnamed.
            if (!AsServerSends(name))
            {
                Log($"player {life.playerId}'s recorded name is not Base64 words as a server sends names; served unnamed");
                name = "";
            }
            others.Add(new Other(life.playerId, body, x, y, Math.Max(0, age), name.Trim(), true));
        }
        // The authored people are this world's own; another server's world holds only the people it recorded.
        foreach (var p in kPlayers.Skip(1).Where(p => server == serverId && !lives.Any(l => l.playerId == p.id)))
            others.Add(new Other(p.id, p.body, p.x, p.y, p.age, "", false));
        // The world's authored places first, in their order, so the world looks as it began where it can.
        m_others = others.OrderBy(o => Array.FindIndex(kPlayers, p => p.id == o.id) is var i and >= 0 ? i : kPlayers.Length).ToList();
    }

    /// <summary>The other players alive now, in the world's order.</summary>
    private IEnumerable<(int id, int body, int x, int y, float age)> Others
        => m_others.Where(o => !o.dead).Select(o => (o.id, o.body, o.x, o.y, o.age));

    /// <summary>
    /// The names of the named players alive now, the own player's first, as the server sends them: "NM", one
    /// "id given family" line each (a life born into a line has its family's name from its birth).
    /// </summary>
    private IEnumerable<byte[]> NameFrames()
    {
        var own = m_observed is null && ownName.Length > 0 ? [(id: m_ownId, name: ownName)] : Array.Empty<(int id, string name)>();
        var named = own.Concat(m_others.Where(o => !o.dead && o.name.Length > 0).Select(o => (o.id, o.name))).Select(o => $"{o.id} {o.name}\n").ToList();
        if (named.Count > 0) yield return Text("NM\n" + string.Concat(named));
    }

    /// <summary>
    /// The lineages of the recorded players alive now, the own player's first, as the server sends them: "LN",
    /// one "id mother grandmother ..." line each, the mothers as the lineage records them (none for the first
    /// of a line). The authored people the lineage does not record have no line: nothing is known of theirs.
    /// </summary>
    private IEnumerable<byte[]> LineageFrames()
    {
        var held = (m_observed is null ? [m_ownId] : Array.Empty<int>()).Concat(m_others.Where(o => !o.dead && o.recorded).Select(o => o.id));
        var lines = held.Select(id => (id, mothers: lineage?.AncestorsOf(id, m_worldServer))).Where(l => l.mothers is not null)
            .Select(l => string.Join(" ", l.mothers!.Prepend(l.id)) + "\n").ToList();
        if (lines.Count > 0) yield return Text("LN\n" + string.Concat(lines));
    }

    /// <summary>A name as a server sends names: Base64 words, "*" for a part that is empty. Anything else could break the frame it travels in.</summary>
    private static bool AsServerSends(string name)
        => name.Split(' ').All(w => w == "*" || w.All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '/' or '='));

    /// <summary>
    /// While the session goes on, an other player reaching sixty dies of old age: its death line goes out as
    /// the server sends everyone's, and the lineage records the end. Ends with the session.
    /// </summary>
    private async Task KeepTheOthersGoing(NetworkStream stream, SemaphoreSlim gate, CancellationToken stop)
    {
        try
        {
            using var ticks = new PeriodicTimer(kBodyLookedAtEvery);
            while (await ticks.WaitForNextTickAsync(stop))
            {
                await gate.WaitAsync(stop);
                try { await Send(stream, OldAge().Select(Text), stop); }
                finally { gate.Release(); }
            }
        }
        catch (OperationCanceledException) { }
        // The client went away; the session's own read sees the close.
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException) { }
    }

    /// <summary>The death lines of the other players whom the session's time has brought to sixty since the last look.</summary>
    private IReadOnlyList<string> OldAge()
    {
        var years = (float)(lifeSeconds / kSecondsPerYear);
        var frames = new List<string>();
        foreach (var other in m_others.Where(o => !o.dead && o.age + years >= kLifeSpan))
        {
            other.dead = true;
            Log($"player {other.id} died of old age");
            if (other.recorded) RecordOldAge(other.id);
            frames.Add($"PU\n{other.id} X X {F(kLifeSpan)} reason_{kOldAgeCause}\n");
        }
        return frames.Count == 0 ? [] : [.. frames, "FM\n"];
    }

    private void RecordOldAge(int playerId) => lineage?.Change(playerId, m_worldServer, l =>
    {
        if (l.age < 0) l.EndAt(kLifeSpan);
    });
}
