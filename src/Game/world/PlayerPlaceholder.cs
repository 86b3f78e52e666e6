/*
 * Stands in for a player without a body, storing the latest reported state so that names, age,
 * lineage and dying can still be queried. PlayerManager creates it, Commit applies records to it,
 * and SyncFrom fills it from a shown player about to lose its view. When the player is shown,
 * CreatePlayer hands this state to the new body and drops the placeholder. Death and grave records
 * are passed on to PlayerManager instead of being stored.
 */
using Engine;
using Game.core;

namespace Game.world;

/// <summary>
/// A player known but not shown (far away, or reported before it could be shown): what the interface needs
/// of it. Records apply to it at once; transient ones are dropped.
/// </summary>
public sealed class PlayerPlaceholder : IPlayerObject
{
    private readonly int m_id;
    private int m_objectId;
    private float m_ageRate;
    private float m_lastAge;
    /// <summary>
    /// The moment m_lastAge was taken, not when the placeholder was made; the two must be set
    /// together or the age jumps.
    /// </summary>
    private float m_createTime;
    private bool m_dying;
    private PlayerController.DyingReason m_dyingReason;
    /// <summary>
    /// Null means no name yet, a difference that displayName hides by returning an empty string.
    /// </summary>
    private string? m_displayName;
    private string m_givenName = "";
    private string m_familyName = "";
    private int m_curseLevel;
    private int m_banishmentSeverity;
    private List<int>? m_ancestorIds;
    private readonly WorldMap? m_map;

    public PlayerPlaceholder(int playerId, WorldMap? map)
    {
        m_id = playerId;
        m_map = map;
    }

    /// <summary>
    /// Extrapolates from the last known age. Reported age 20 with an inverse rate of 60 gives a
    /// rate of 1/60, so 120 seconds later the age reads 22.
    /// </summary>
    public float age => m_ageRate > 0 ? (Time.time - m_createTime) * m_ageRate + m_lastAge : m_lastAge;
    public string givenName => m_givenName;
    public string familyName => m_familyName;
    public string displayName => m_displayName ?? "";
    public int playerId => m_id;
    public List<int>? ancestorIds => m_ancestorIds;
    /// <summary>
    /// Null steers KillIPlayer to its placeholder branch.
    /// </summary>
    public PlayerController? real => null;
    public bool isMaleCharacter => ObjectManager.singleton?.GetPrototypeRawData(m_objectId)?.male ?? false;
    public string relationToSelf => PlayerController.GetRelationToSelf(this);
    public int objectId => m_objectId;
    public int banishmentSeverity => m_banishmentSeverity;
    public bool isDying => m_dying;
    public PlayerController.DyingReason dyingReason => m_dyingReason;
    public int curseLevel => m_curseLevel;
    /// <summary>The display name, or null while the player has none.</summary>
    internal string? storedDisplayName => m_displayName;

    public void SetDying(bool dying, PlayerController.DyingReason reason)
    {
        m_dying = dying;
        m_dyingReason = reason;
    }

    public void Commit(DeferrableChange<PlayerController> change)
    {
        switch (change)
        {
            case PlayerStatusUpdate s:
                m_objectId = s.displayId;
                // An inverse rate of 0 gives no rate: the age then stays at the reported one.
                m_ageRate = s.invAgeRate > 0 ? 1f / s.invAgeRate : 0f;
                m_lastAge = s.age;
                m_createTime = Time.time;
                m_banishmentSeverity = s.banishmentSeverity;
                break;
            case PlayerCurseLevelUpdate c:
                m_curseLevel = c.curseLevel;
                break;
            case PlayerNameUpdate n:
                // Returns the display name and fills the family and given names through the ref
                // arguments.
                m_displayName = CultureManager.ConvertNameFromServer(n.name, PlayerManager.singleton?.selfFamilyLanguage, ref m_familyName, ref m_givenName);
                break;
            case PlayerLineageUpdate l:
                // Copied, so later changes to the record's list do not show up here.
                m_ancestorIds = new List<int>(l.ancestorIds);
                break;
            case PlayerDyingUpdate d:
                m_dying = d.dying;
                // Set even when dying is false: a record with neither flag stores Wound, so the
                // reason means something only while m_dying is true.
                m_dyingReason = d.sick ? PlayerController.DyingReason.Sickness : PlayerController.DyingReason.Wound;
                break;
            case PlayerDeathUpdate:
                PlayerManager.singleton?.KillIPlayer(this);
                break;
            case GraveCreationUpdate g:
                var a = m_map?.anchor ?? Vector2Int.zero;
                // Turns server cells into client cells: posX 105 with anchor x 100 gives 5.
                // Without a map the position passes unchanged.
                PlayerManager.singleton?.CreateGraveInfo(g.posX - a.x, g.posY - a.y, this);
                break;
        }
    }

    public void SyncFrom(PlayerController player)
    {
        m_objectId = player.objectId;
        m_ageRate = player.ageRate;
        // The age as of now, so the clock restarts on the next line and time already lived is not
        // counted twice.
        m_lastAge = player.age;
        m_createTime = Time.time;
        m_dying = player.isDying;
        m_dyingReason = player.dyingReason;
        m_givenName = player.givenName;
        m_familyName = player.familyName;
        // Keeps null for a nameless player instead of storing whatever displayName returns then.
        m_displayName = player.hasName ? player.displayName : null;
        m_curseLevel = player.curseLevel;
        m_banishmentSeverity = player.banishmentSeverity;
        m_ancestorIds = player.ancestorIds;
    }
}
