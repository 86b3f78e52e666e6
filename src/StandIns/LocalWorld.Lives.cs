namespace Testing;

/// <summary>
/// The lives the world plays, each recorded in the lineage stand-in as the lineage service records a life: its
/// id, birth time, name as named, last words, and the age and cause it ended with, born to a mother the
/// lineage knows to be alive and grown at the birth, or else the first of a new line.
/// A life ends of hunger (of old age past 60), which is what its death line names and what the record says
/// (no killer), so the death screen and the family tree tell the same end. A life its player leaves without
/// ending it (the window closed, the connection lost) ends when its session does, at the age it had reached,
/// as a real world's life starves once its player has gone. The record keeps the age reached as the life goes
/// on, so a run that dies mid-life (killed, crashed) leaves what the next start ends it with.
/// </summary>
public sealed partial class LocalWorld
{
    /// <summary>The age past which a life ends of old age rather than hunger, as the family tree tells the two apart.</summary>
    public const float kOldAge = 59.9f;
    public const string kHungerCause = "hunger", kOldAgeCause = "age";

    private int m_lives;
    // The life being played is recorded and has not ended yet.
    private bool m_lifeOpen;
    // The own player's id in the life played last; the server's thread changes it at each birth.
    private volatile int m_ownId = kOwnPlayer;
    private string m_given = "", m_family = "";
    // The server the life being played is recorded on: the one whose port its session came in at.
    private string m_lifeServer = "";

    /// <summary>Where each life played is recorded; none records nothing.</summary>
    public LineageStub? lineage { get; set; }

    /// <summary>The ages at which a woman bears a child, a year a minute, as the world gives each life a mother.</summary>
    public const float kMotherFrom = 14, kMotherUntil = 40;

    /// <summary>The own player's id in the life played last (the first life's before any).</summary>
    public int ownPlayerId => m_ownId;

    /// <summary>A player's session on a server: a new life under a new id, recorded alive there, born as old as the own player starts.</summary>
    private void BeginRecordedLife(string server)
    {
        m_lifeServer = server;
        // A server never gives a player id twice: lives the lineage kept from an earlier run count too.
        m_lives = Math.Max(m_lives, RecordedLives()) + 1;
        m_ownId = kOwnPlayer + 100 * (m_lives - 1);
        m_lifeOpen = true;
        (m_given, m_family) = ("", "");
        var records = lineage;
        var mother = records?.Add(Born(records, m_ownId)).parentId;
        Log($"life {m_lives} is player {m_ownId}" + (mother is { } m ? m == -1 ? ", the first of a new line" : $", born to {m}" : ""));
    }

    /// <summary>
    /// A new life's record as a server makes it at the birth, as old as the own player starts: born to a
    /// woman the lineage records on this server alive then and of an age to bear a child (on a data
    /// folder's first run the family's daughter), so its card's ages agree with hers, and of her family: the
    /// life has her family name from its birth and names only its given name; with none, the first of a new
    /// line, with no mother, who came into the world at 14 and names her family, as every life is on a private
    /// server whose birth mode says so.
    /// </summary>
    private LineageStub.Life Born(LineageStub records, int id)
    {
        var born = DateTimeOffset.UtcNow.AddSeconds(-kPlayers[0].age * kSecondsPerYear).ToUnixTimeMilliseconds();
        var life = new LineageStub.Life { playerId = id, serverId = m_lifeServer, displayId = kWomanBody, birthTime = born, ageReached = kPlayers[0].age };
        if (!bornFirstOfLine && records.MotherAt(m_lifeServer, born, kMotherFrom, kMotherUntil) is { } mother)
        {
            (life.parentId, life.zarId, life.generation) = (mother.playerId, mother.zarId, mother.generation + 1);
            m_family = FamilyNameOf(mother);
            life.name = ownName;
        }
        else
            (life.parentId, life.zarId, life.generation, life.birthTime) = (-1, id, 1, born + (long)(LineageStub.kFirstOfLineAge * kSecondsPerYear * 1000));
        return life;
    }

    /// <summary>The name as the server encodes it: the given and family names as they came (Base64 each); "-" keeps a part.</summary>
    private void RecordName(string given, string familyName)
    {
        if (given != "-") m_given = given;
        if (familyName != "-") m_family = familyName;
        var name = ownName;
        lineage?.Change(m_ownId, m_lifeServer, l => l.name = name);
    }

    /// <summary>The own player's name as the server encodes names: "given family", "*" for a given name not chosen yet; "" while it has none.</summary>
    private string ownName => m_given.Length == 0 && m_family.Length == 0 ? "" : (m_given.Length > 0 ? m_given : "*") + (m_family.Length > 0 ? " " + m_family : "");

    /// <summary>The family part of a recorded name as the server encodes it; none when the name has none, or is not as a server sends names.</summary>
    private string FamilyNameOf(LineageStub.Life life)
    {
        if (life.name.Split(' ', StringSplitOptions.RemoveEmptyEntries) is not [_, var family, ..] || family == "*") return "";
        if (AsServerSends(family)) return family;
        Log($"player {life.playerId}'s recorded family name is not Base64 as a server sends names; the life born to her has none");
        return "";
    }

    /// <summary>What the player said last are the life's last words, Base64 as spoken.</summary>
    private void RecordWords(string text) => lineage?.Change(m_ownId, m_lifeServer, l => l.lastWords = text);

    private void RecordDeath(float age)
    {
        m_lifeOpen = false;
        lineage?.Change(m_ownId, m_lifeServer, l => l.EndAt(age));
    }

    /// <summary>How often the age of the life being played is written to its record: a crash then loses at most this much of it.</summary>
    public TimeSpan ageKeptEvery { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// While the life goes on, its record keeps the age it has reached (name and last words are written as
    /// they come), so a run that dies mid-life leaves what its end needs; ends with the session.
    /// </summary>
    private async Task KeepTheAgeGoing(int playerId, CancellationToken stop)
    {
        try
        {
            var server = m_lifeServer;
            using var ticks = new PeriodicTimer(ageKeptEvery);
            while (await ticks.WaitForNextTickAsync(stop))
            {
                var age = ownAge;
                lineage?.Change(playerId, server, l =>
                {
                    if (l.age < 0) l.ageReached = age;
                });
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>The session ends: a life still open ends with it, at the age it reached.</summary>
    private void EndOpenLife()
    {
        if (m_lifeOpen) RecordDeath(ownAge);
    }

    /// <summary>The cause a death line names for a life ended at this age.</summary>
    public static string CauseAt(float age) => age > kOldAge ? kOldAgeCause : kHungerCause;

    /// <summary>How many of the world's lives the lineage has recorded on the life's server, its records put aside included (the highest own-life id counts them).</summary>
    private int RecordedLives()
    {
        if (lineage is null) return 0;
        var ids = lineage.IdsRecorded(m_lifeServer).Where(id => id >= kOwnPlayer && (id - kOwnPlayer) % 100 == 0).Select(id => (id - kOwnPlayer) / 100 + 1);
        return Math.Max(ids.DefaultIfEmpty(0).Max(), lineage.livesBefore);
    }
}
