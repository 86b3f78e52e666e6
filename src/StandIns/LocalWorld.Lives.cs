namespace Testing;

/// <summary>
/// The lives the world plays, each recorded in the lineage stand-in as the lineage service records a life: its
/// id, birth time, name as named, last words and age at death, born to the family's mother.
/// </summary>
public sealed partial class LocalWorld
{
    private int m_lives;
    // The own player's id in the life played last; the server's thread changes it at each birth.
    private volatile int m_ownId = kOwnPlayer;
    private string m_given = "", m_family = "";

    /// <summary>Where each life played is recorded; none records nothing.</summary>
    public LineageStub? lineage { get; set; }

    /// <summary>The recorded lives' mother, the first member of their line and their generation, in the lineage's family.</summary>
    public (int parentId, int zarId, int generation) family { get; set; } = (8, 5, 3);

    /// <summary>The own player's id in the life played last (the first life's before any).</summary>
    public int ownPlayerId => m_ownId;

    /// <summary>A player's session: a new life under a new id, recorded alive, born as old as the own player starts.</summary>
    private void BeginRecordedLife()
    {
        m_lives++;
        m_ownId = kOwnPlayer + 100 * (m_lives - 1);
        (m_given, m_family) = ("", "");
        lineage?.Add(new LineageStub.Life
        {
            playerId = m_ownId, serverId = serverId, parentId = family.parentId, zarId = family.zarId, displayId = kWomanBody,
            birthTime = DateTimeOffset.UtcNow.AddSeconds(-kPlayers[0].age * kSecondsPerYear).ToUnixTimeMilliseconds(), generation = family.generation,
        });
        Log($"life {m_lives} is player {m_ownId}");
    }

    /// <summary>The name as the server encodes it: the given and family names as they came (Base64 each); "-" keeps a part.</summary>
    private void RecordName(string given, string familyName)
    {
        if (given != "-") m_given = given;
        if (familyName != "-") m_family = familyName;
        var name = m_given + (m_family.Length > 0 ? " " + m_family : "");
        lineage?.Change(m_ownId, serverId, l => l.name = name);
    }

    /// <summary>What the player said last are the life's last words, Base64 as spoken.</summary>
    private void RecordWords(string text) => lineage?.Change(m_ownId, serverId, l => l.lastWords = text);

    private void RecordDeath(float age) => lineage?.Change(m_ownId, serverId, l => l.age = age);
}
