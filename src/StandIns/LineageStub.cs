using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Testing;

/// <summary>
/// The lineage web service on loopback: a family of lives as the service records them (names as the game
/// server encodes them, last words in Base64), answering the five queries on "/" by their "action". A
/// removed life, or one it does not hold, answers <c>success</c> false; each action may be given a status and a delay; every request
/// is in <see cref="requests"/>. Given a file (<see cref="Keep"/>), it keeps the lives it records from then on
/// there, as the service keeps its records, so the next run serves them too.
/// </summary>
public sealed class LineageStub : IDisposable
{
    /// <summary>The lineage id the local game server announces, listed for this stand-in in its settings.</summary>
    public const string kLocalLineageId = "local-lineage";
    public const string kSingle = "get_single_lifelog", kWithChildren = "get_lifelog_with_direct_children",
        kDeepest = "get_deepest_children", kTopmost = "find_topmost_ancestor", kKeys = "get_keys";

    /// <summary>One recorded life, its fields as the service writes them.</summary>
    public sealed class Life
    {
        public int playerId;
        public string serverId = "";
        public int parentId = -1;
        public int displayId;
        public int zarId = -1;
        public bool male;
        public long birthTime;
        public string name = "";
        public List<int> childIds = new();
        public float age = -1;
        public int killerId = -1;
        public int generation = 1;
        public string lastWords = "";
        /// <summary>
        /// Kept, not on the wire: the age a life the local world plays had reached when last written, while it
        /// goes on; none for any other life. A run that dies mid-life leaves it, and the next start ends the life there.
        /// </summary>
        public float? ageReached;
        /// <summary>Not on the wire: the life was removed, so it answers <c>success</c> false.</summary>
        [System.Text.Json.Serialization.JsonIgnore] public bool removed;
        /// <summary>Not on the wire: the user key whose keys query lists this life.</summary>
        [System.Text.Json.Serialization.JsonIgnore] public string? owner;

        /// <summary>The life ends at this age of hunger or old age, with no killer; it is no longer played.</summary>
        public void EndAt(float endAge) => (age, killerId, ageReached) = (endAge, -1, null);
    }

    /// <summary>A player id recorded on a server, as the numbering file keeps it.</summary>
    public sealed class GivenId
    {
        public int playerId;
        public string serverId = "";
    }

    /// <summary>The numbering file kept beside the lineage file <paramref name="path"/> (lineage.json: lineageIds.json).</summary>
    public static string IdsFileOf(string path)
        => Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "Ids" + Path.GetExtension(path));

    private static readonly JsonSerializerOptions kJson = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver { Modifiers = { AsTheServiceSends } },
    };

    // A life's age as it goes is the stand-in's own bookkeeping, kept in its file but never sent.
    private static void AsTheServiceSends(System.Text.Json.Serialization.Metadata.JsonTypeInfo info)
    {
        if (info.Type != typeof(Life)) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].Name == nameof(Life.ageReached)) info.Properties.RemoveAt(i);
    }
    private readonly ConcurrentDictionary<string, (int status, int delayMs)> m_routes = new();
    private readonly object m_lock = new();
    private readonly List<Life> m_lives = new();
    private KeptFile<List<Life>>? m_kept;
    private readonly HashSet<(int playerId, string serverId)> m_keptIds = new();
    // Every player id recorded on a server: kept in a file of its own, written before the life's record, so
    // the numbering outlives a record file that is damaged and put aside with the ids it held.
    private KeptFile<List<GivenId>>? m_givenFile;
    private readonly List<GivenId> m_given = new();
    private readonly HashSet<(int playerId, string serverId)> m_givenIds = new();
    private readonly ManualResetEventSlim m_answering = new(true);

    public LineageStub()
    {
        server.Route("GET", "/", Answer);
    }

    public StubWebServer server { get; } = new();
    public string baseUrl => server.baseUrl;
    public IReadOnlyList<StubRequest> requests => server.requests;

    /// <summary>The requests of one action, in arrival order.</summary>
    public IReadOnlyList<StubRequest> RequestsOf(string action) => requests.Where(r => r.Query("action") == action).ToArray();

    /// <summary>The lives held, in the order added.</summary>
    public IReadOnlyList<Life> lives { get { lock (m_lock) return m_lives.ToArray(); } }

    /// <summary>
    /// Holds every answer from now on until <see cref="AnswerHeld"/> (at most a minute), as a slow connection
    /// does, so a test can show what the client does while the replies are on their way.
    /// </summary>
    public void HoldAnswers() => m_answering.Reset();

    /// <summary>Sends the answers held, and answers at once again.</summary>
    public void AnswerHeld() => m_answering.Set();

    /// <summary>Answers an action with this status (an error status has an empty body) after this delay (<see cref="StubWebServer.kNever"/> never).</summary>
    public void SetRoute(string action, int status = 200, int delayMs = 0) => m_routes[action] = (status, delayMs);

    /// <summary>Adds a life; its parent's child list gains its id.</summary>
    public Life Add(Life life)
    {
        lock (m_lock)
        {
            Put(life);
            if (m_kept is not null)
            {
                // The id is counted as given before the life is recorded, so no crash in between can give it again.
                if (Given(life.playerId, life.serverId)) SaveGiven();
                m_keptIds.Add((life.playerId, life.serverId));
                SaveKept();
            }
        }
        return life;
    }

    /// <summary>Changes a held life (nothing when there is none), as the service updates a record while the life goes on.</summary>
    public void Change(int playerId, string serverId, Action<Life> change)
    {
        lock (m_lock)
        {
            if (Find(playerId, serverId) is not { } life) return;
            change(life);
            if (m_keptIds.Contains((playerId, serverId))) SaveKept();
        }
    }

    /// <summary>
    /// From now on every life added is kept in <paramref name="path"/> and written again at each change; the
    /// lives kept there by an earlier run come back first, each to its parent's children. The lives held before
    /// (an authored family) are kept too, unless the file holds them already: the file's record wins, so an
    /// authored family is dated once, by the first run that keeps it, and its ages go on from there (a file
    /// that holds only the lives played is one of the first run). A life the file holds as still played by
    /// the local world (<see cref="Life.ageReached"/>) ends at that age, as its world ended with its run; one
    /// kept alive without it (by a version that did not keep the age reached) ends at the age its birth time
    /// gives; an authored family an earlier version dated otherwise is dated again (see Redate). A file that cannot be read is put aside (<see cref="KeptFile{T}"/>): <paramref name="warn"/> hears
    /// of it, and <paramref name="putAside"/> hears the file and its backup name. The ids recorded stay given
    /// (<see cref="IdsRecorded"/>) through the numbering file beside it (<see cref="IdsFileOf"/>), which a damaged
    /// record file cannot take along; that file missing or damaged itself (put aside too), the numbering goes
    /// on from the ids the records hold. A file put aside is trusted for nothing, not even the ids in its text.
    /// </summary>
    public void Keep(string path, Action<string>? warn = null, Action<string, string>? putAside = null)
    {
        lock (m_lock)
        {
            m_kept = new KeptFile<List<Life>>(path, warn, putAside);
            var authored = m_lives.ToDictionary(l => (l.playerId, l.serverId), l => l.birthTime);
            var loaded = m_kept.Load() ?? [];
            var ended = Redate(loaded, authored);
            foreach (var life in loaded)
            {
                // Still played when the run that kept it ended without ending it (the process was killed): the
                // local world ran inside that run, so the life ended with it, at the age last kept.
                if (life.age < 0 && life.ageReached is { } reached)
                {
                    life.EndAt(reached);
                    ended = true;
                }
                // A life played by a version that did not keep the age reached: its run is over too, and the
                // age it can be given is the one its card has shown since, by its birth time (see AgeByNow).
                else if (life.age < 0 && !authored.ContainsKey((life.playerId, life.serverId)))
                {
                    life.EndAt(AgeByNow(life));
                    ended = true;
                }
                Put(life);
                m_keptIds.Add((life.playerId, life.serverId));
            }
            var fresh = m_lives.Where(l => !m_keptIds.Contains((l.playerId, l.serverId))).ToList();
            foreach (var life in fresh) m_keptIds.Add((life.playerId, life.serverId));
            KeepGiven(IdsFileOf(path), KeptFile<List<Life>>.Backups(path), warn, putAside);
            if (ended || fresh.Count > 0) SaveKept();
        }
    }

    // The numbering file's ids, then every id the records hold, written back at once, so what was found is not
    // lost again. With no numbering file to read on a folder where a file was put aside, the ids that file held
    // cannot be known (its text is trusted for nothing), so the numbering starts again past every count a run
    // could have reached: at the minutes the clock has counted since kNumberingEpoch.
    private void KeepGiven(string idsPath, IReadOnlyList<string> lifeBackups, Action<string>? warn, Action<string, string>? putAside)
    {
        m_givenFile = new KeptFile<List<GivenId>>(idsPath, warn, putAside);
        m_given.Clear();
        m_givenIds.Clear();
        var kept = m_givenFile.Load();
        foreach (var id in kept ?? []) Given(id.playerId, id.serverId ?? "");
        foreach (var life in m_lives) Given(life.playerId, life.serverId);
        if (kept is null && (lifeBackups.Count > 0 || KeptFile<List<GivenId>>.Backups(idsPath).Count > 0))
            Given((int)Math.Max(1, (DateTimeOffset.UtcNow - kNumberingEpoch).TotalMinutes), kEveryServer);
        SaveGiven();
    }

    /// <summary>The server of a numbering restart, which counts for every server.</summary>
    public const string kEveryServer = "*";
    private static readonly DateTimeOffset kNumberingEpoch = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The lives a game server numbering its lives on counts as given already on every server, beside the ids
    /// it was given (<see cref="IdsRecorded"/>): none, or the count the numbering started again at when the ids
    /// a file put aside held could not be known.
    /// </summary>
    public int livesBefore
    {
        get
        {
            lock (m_lock) return m_given.Where(g => g.serverId == kEveryServer).Select(g => g.playerId).DefaultIfEmpty(0).Max();
        }
    }

    // True when the id was not counted as given yet.
    private bool Given(int playerId, string serverId)
    {
        if (!m_givenIds.Add((playerId, serverId))) return false;
        m_given.Add(new GivenId { playerId = playerId, serverId = serverId });
        return true;
    }

    private void SaveGiven() => m_givenFile?.Save(m_given);

    /// <summary>
    /// An authored family kept as an earlier version dated it (its elders born days before their children) is
    /// dated again as this version dates it, about the kept birth of its youngest member, so the ages the player
    /// has seen go on; true when it was. A family kept as this version dates it is left as it is.
    /// </summary>
    private static bool Redate(List<Life> loaded, Dictionary<(int playerId, string serverId), long> authored)
    {
        var redated = false;
        foreach (var family in loaded.Where(l => authored.ContainsKey((l.playerId, l.serverId))).GroupBy(l => l.serverId))
        {
            long Born(Life l) => authored[(l.playerId, l.serverId)];
            var youngest = family.MaxBy(Born)!;
            var shift = youngest.birthTime - Born(youngest);
            if (family.All(l => Math.Abs(l.birthTime - (Born(l) + shift)) < 60_000)) continue;
            foreach (var life in family) life.birthTime = Born(life) + shift;
            redated = true;
        }
        return redated;
    }

    /// <summary>
    /// The age a life recorded alive has reached by now, a year a minute from its birth time (a first member
    /// of a line from 14, when she came into the world), at most sixty: what the family tree's card shows for it.
    /// </summary>
    public static float AgeByNow(Life life) => (float)Math.Clamp(AgeAt(life, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()), 0, kLongestLife);

    /// <summary>The age the first member of a family line came into the world at, which her birth time counts from.</summary>
    public const float kFirstOfLineAge = 14;
    /// <summary>The age a life recorded alive counts as ended at, as the family tree's card counts it.</summary>
    private const float kLongestLife = 60;

    /// <summary>A life's age at a time (milliseconds since 1970), a year a minute from its birth time, whether it lived then or not.</summary>
    public static double AgeAt(Life life, long time) => (time - life.birthTime) / 60000.0 + (life.parentId == -1 ? kFirstOfLineAge : 0);

    /// <summary>
    /// The mother a life born at <paramref name="birthTime"/> on a server has, as a server gives one: of the
    /// women recorded there (not removed), the youngest alive at that time and aged <paramref name="from"/> to
    /// <paramref name="until"/>; none when no woman is.
    /// </summary>
    public Life? MotherAt(string serverId, long birthTime, float from, float until)
    {
        lock (m_lock)
            return m_lives.Where(l => l.serverId == serverId && !l.male && !l.removed)
                .Select(l => (life: l, age: AgeAt(l, birthTime)))
                .Where(w => w.age >= from && w.age <= until && w.age < (w.life.age >= 0 ? w.life.age : kLongestLife))
                .OrderBy(w => w.age).Select(w => w.life).FirstOrDefault();
    }

    /// <summary>
    /// Every player id this service has recorded on a server: the lives it holds and those its numbering file
    /// keeps (also of records since put aside), so a game server numbering its lives on never gives an id a
    /// second time, whose life key a device may hold still.
    /// </summary>
    public IReadOnlySet<int> IdsRecorded(string serverId)
    {
        lock (m_lock)
        {
            var ids = m_givenIds.Where(g => g.serverId == serverId).Select(g => g.playerId).ToHashSet();
            foreach (var life in m_lives)
                if (life.serverId == serverId) ids.Add(life.playerId);
            return ids;
        }
    }

    private void Put(Life life)
    {
        m_lives.RemoveAll(l => l.playerId == life.playerId && l.serverId == life.serverId);
        m_lives.Add(life);
        if (Find(life.parentId, life.serverId) is { } parent && !parent.childIds.Contains(life.playerId)) parent.childIds.Add(life.playerId);
    }

    private void SaveKept() => m_kept?.Save(m_lives.Where(l => m_keptIds.Contains((l.playerId, l.serverId))).ToList());

    /// <summary>Replaces the family by the lives of a JSON file: an array of records as the service sends them.</summary>
    public void Load(string path)
    {
        var read = JsonSerializer.Deserialize<List<Life>>(File.ReadAllText(path), kJson) ?? throw new InvalidDataException(path + ": no array of lives");
        lock (m_lock)
        {
            m_lives.Clear();
            m_lives.AddRange(read);
        }
    }

    /// <summary>A name as the game server sends it: the given name and the family name, each Base64 of UTF-8.</summary>
    public static string EncodedName(string given, string family = "")
        => B64(given) + (family.Length > 0 ? " " + B64(family) : "");

    public static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>Milliseconds since 1970 of a time so many minutes before now.</summary>
    public static long MinutesAgo(double minutes) => DateTimeOffset.UtcNow.AddMinutes(-minutes).ToUnixTimeMilliseconds();

    /// <summary>
    /// When the sample family's lives were born, in minutes (years) before the run that first records them, so
    /// that on a year a minute each is born to a mother alive and grown and a killer kills while he lives: Dan
    /// (7) is born when his mother Ada (5) is 20, Bea (8) when Ada is 22; Finn (13) when Bea is 20, the own
    /// player (12) when she is 33.5; Cal (9) kills Bea at her 38, at his 40, and dies at 45. Ada and Cal, the
    /// first of their lines, came into the world at 14, which their birth times count from.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, double> kFamilyBornMinutesAgo = new Dictionary<int, double>
    {
        [5] = 62, [7] = 56, [8] = 54, [9] = 42, [13] = 34, [12] = 20.5,
    };

    /// <summary>
    /// A family of three generations on one server, its first member dead: the founder (5), her
    /// daughter (8, killed by 9 of another family) and son (7), the daughter's living children (the own
    /// player, 12, unless the world records the own lives itself, and 13, as old as the world's adult man and
    /// so the own player's big brother), and the killer's own line (9), born as <see cref="kFamilyBornMinutesAgo"/> gives.
    /// </summary>
    public void AddLocalFamily(string serverId, int? ownPlayer = 12, int brother = 13, int womanBody = 19, int manBody = 347)
    {
        var born = kFamilyBornMinutesAgo;
        Add(new Life { playerId = 5, serverId = serverId, zarId = 5, displayId = womanBody, birthTime = MinutesAgo(born[5]), name = EncodedName("Ada", "Stone"), age = 61, generation = 1, lastWords = B64("Keep the fire burning") });
        Add(new Life { playerId = 7, serverId = serverId, parentId = 5, zarId = 5, displayId = manBody, male = true, birthTime = MinutesAgo(born[7]), name = EncodedName("Dan", "Stone"), age = 30, generation = 2 });
        Add(new Life { playerId = 8, serverId = serverId, parentId = 5, zarId = 5, displayId = womanBody, birthTime = MinutesAgo(born[8]), name = EncodedName("Bea", "Stone"), age = 38, killerId = 9, generation = 2, lastWords = B64("我会回来的") });
        Add(new Life { playerId = 9, serverId = serverId, zarId = 9, displayId = manBody, male = true, birthTime = MinutesAgo(born[9]), name = EncodedName("Cal", "Reed"), age = 45, generation = 1 });
        if (ownPlayer is { } own) Add(new Life { playerId = own, serverId = serverId, parentId = 8, zarId = 5, displayId = womanBody, birthTime = MinutesAgo(born[12]), name = EncodedName("Eve", "Stone"), generation = 3 });
        Add(new Life { playerId = brother, serverId = serverId, parentId = 8, zarId = 5, displayId = manBody, male = true, birthTime = MinutesAgo(born[13]), name = EncodedName("Finn", "Stone"), generation = 3 });
    }

    private Life? Find(int playerId, string serverId) => m_lives.FirstOrDefault(l => l.playerId == playerId && l.serverId == serverId);

    private StubResponse Answer(StubRequest request)
    {
        m_answering.Wait(TimeSpan.FromMinutes(1));
        var action = request.Query("action") ?? "";
        var (status, delay) = m_routes.TryGetValue(action, out var r) ? r : (200, 0);
        if (status != 200) return new StubResponse(status, "", "text/plain", delay);
        object? reply;
        lock (m_lock) reply = Reply(action, request);
        if (reply is null) return new StubResponse(400, "unknown action", "text/plain", delay);
        return new StubResponse(200, JsonSerializer.Serialize(reply, reply.GetType(), kJson), "application/json", delay);
    }

    private object? Reply(string action, StubRequest request)
    {
        if (action == kKeys)
        {
            var user = request.Query("email") ?? "";
            return new { success = true, keys = m_lives.Where(l => l.owner == user).Select(l => new { l.playerId, l.serverId, lineageId = kLocalLineageId }).ToArray() };
        }
        if (action is not (kSingle or kWithChildren or kDeepest or kTopmost)) return null;
        var server = request.Query("server") ?? "";
        // A life the service does not hold (never recorded here, or its record put aside) is not available, as a removed one.
        if (!int.TryParse(request.Query("player_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || Find(id, server) is not { removed: false } life)
            return new { success = false };
        switch (action)
        {
            case kSingle:
                return new { success = true, logs = new[] { life } };
            case kWithChildren:
                return new { success = true, logs = new[] { life }.Concat(Children(life)).ToArray() };
            case kDeepest:
                var below = new List<Life>();
                var next = Children(life).ToList();
                while (next.Count > 0)
                {
                    below.AddRange(next);
                    next = next.SelectMany(Children).ToList();
                }
                return new { success = true, logs = below.ToArray() };
            default:
                var line = Line(life);
                return new { success = true, logs = new[] { line[^1] }, trace = line.Select(l => l.playerId).ToList() };
        }
    }

    /// <summary>
    /// The mothers of a life recorded on a server, as a game server sends a player's lineage: the mother first,
    /// then hers, up to the first of the line the records reach; none when the life is not recorded there.
    /// </summary>
    public IReadOnlyList<int>? AncestorsOf(int playerId, string serverId)
    {
        lock (m_lock) return Find(playerId, serverId) is { } life ? Line(life).Skip(1).Select(l => l.playerId).ToList() : null;
    }

    // A life and its mothers up its line, as far as the records reach; a loop in hand-written records ends it.
    private List<Life> Line(Life life)
    {
        var line = new List<Life> { life };
        while (line[^1].parentId != -1 && Find(line[^1].parentId, life.serverId) is { } up && !line.Any(l => l.playerId == up.playerId)) line.Add(up);
        return line;
    }

    private IEnumerable<Life> Children(Life life)
        => life.childIds.Select(c => Find(c, life.serverId)).Where(c => c is { removed: false }).Select(c => c!);

    // The answers held go out as the server stops (the gate is left to the collector: a late request may still pass it).
    public void Dispose()
    {
        m_answering.Set();
        server.Dispose();
    }
}
