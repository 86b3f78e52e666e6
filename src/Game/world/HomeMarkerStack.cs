/*
 * Remembers the player's own home markers and which kind the compass points to. Adding a marker
 * selects its kind; removing a home moves the selection on when that kind has run out. swapCompass
 * steps through the kinds in a fixed cycle and skips those without a marker.
 */
using Engine;

namespace Game.world;

/// <summary>Kinds of home marker the compass can point to.</summary>
public enum HomeMarkerType
{
    None = 0,
    HomeMarker = 1,
    RebirthMarker = 2,
    AncientMarker = 3,
}

/// <summary>The own home markers: homes newest last, one rebirth and one ancient marker, and the compass's type.</summary>
public sealed class HomeMarkerStack
{
    private readonly List<Vector2Int> m_homePos = new();
    private bool m_hasAncient;
    private Vector2Int m_ancientPos;
    private bool m_hasRebirth;
    private Vector2Int m_rebirthPos;
    private HomeMarkerType m_homeMarkerType = HomeMarkerType.None;

    public bool hasAny => hasHomemarkerOfType(m_homeMarkerType);
    public HomeMarkerType homeType => m_homeMarkerType;
    public IReadOnlyList<Vector2Int> homePositions => m_homePos;

    /// <summary>
    /// Zero stands for no marker but can also be a real cell, so check hasAny first.
    /// </summary>
    public Vector2Int current => m_homeMarkerType switch
    {
        HomeMarkerType.HomeMarker when m_homePos.Count > 0 => m_homePos[^1],
        HomeMarkerType.RebirthMarker => m_rebirthPos,
        HomeMarkerType.AncientMarker => m_ancientPos,
        _ => Vector2Int.zero,
    };

    public bool hasHomemarkerOfType(HomeMarkerType type) => type switch
    {
        HomeMarkerType.HomeMarker => m_homePos.Count > 0,
        HomeMarkerType.RebirthMarker => m_hasRebirth,
        HomeMarkerType.AncientMarker => m_hasAncient,
        _ => false,
    };

    public void AddHomeLocation(Vector2Int wdPos, HomeMarkerType type)
    {
        switch (type)
        {
            case HomeMarkerType.RebirthMarker: m_rebirthPos = wdPos; m_hasRebirth = true; break;
            case HomeMarkerType.AncientMarker: m_ancientPos = wdPos; m_hasAncient = true; break;
            default:
                // Removing first keeps a cell from appearing twice and makes it the newest: adding
                // A to A, B gives B, A.
                m_homePos.Remove(wdPos);
                m_homePos.Add(wdPos);
                type = HomeMarkerType.HomeMarker;
                break;
        }
        m_homeMarkerType = type;
    }

    public void RmvHomeLocation(Vector2Int wdPos)
    {
        m_homePos.Remove(wdPos);
        if (!hasHomemarkerOfType(m_homeMarkerType)) swapCompass(m_homeMarkerType);
    }

    public void ClearAll()
    {
        m_homePos.Clear();
        m_hasAncient = false;
    }

    public HomeMarkerType swapCompass(HomeMarkerType clicked)
    {
        var type = Next(clicked);
        // Three steps try the other two kinds and finally the clicked one. With only homes set, a
        // click on HomeMarker tries RebirthMarker and AncientMarker, then returns HomeMarker.
        for (var i = 0; i < 3; i++, type = Next(type))
        {
            if (!hasHomemarkerOfType(type)) continue;
            m_homeMarkerType = type;
            return type;
        }
        m_homeMarkerType = HomeMarkerType.None;
        return HomeMarkerType.None;
    }

    /// <summary>
    /// None is outside the cycle and enters it at HomeMarker.
    /// </summary>
    private static HomeMarkerType Next(HomeMarkerType t) => t switch
    {
        HomeMarkerType.HomeMarker => HomeMarkerType.RebirthMarker,
        HomeMarkerType.RebirthMarker => HomeMarkerType.AncientMarker,
        _ => HomeMarkerType.HomeMarker,
    };
}
