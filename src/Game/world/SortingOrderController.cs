using Engine;
using Game.core;

namespace Game.world;

/// <summary>
/// Sets the drawing order of an object's sorting group from where it stands in the map: lower rows in
/// front, within a row cells further right in front, small children lifted above their cell and objects
/// behind players dropped below a person on the same cell. The order is worked out again late in a frame
/// in which something it depends on changed (the object or its lowest part moved, the map window moved,
/// the object aged, the override or the behind-player flag changed) and every frame for a player's body,
/// whose ridden object may move under it; otherwise the controller sleeps.
/// </summary>
public sealed class SortingOrderController : Component, IResetable
{
    private const float kBabyAge = 5f;

    private SortingGroup? m_group;
    private ObjectController? m_mainObj;
    private bool m_overriden;
    private bool m_behindPlayer;
    private IObjectHolder? m_mainPlayer;
    private int m_componentsSeen = -1;
    private bool m_found;

    private WorldMap? m_watchedMap;

    public int order => group.sortingOrder;
    public bool behindPlayer { get => m_behindPlayer; set { m_behindPlayer = value; Refresh(); } }
    public bool overriden => m_overriden;

    private SortingGroup group => m_group ??= GetComponent<SortingGroup>() ?? AddComponent<SortingGroup>();

    protected override void Awake() => _ = group;

    /// <summary>Enabled: the order is fixed at the given value; disabled: it is computed again from the next frame.</summary>
    public void SetOrderOverride(bool enable, int order)
    {
        m_overriden = enable;
        if (enable) group.sortingOrder = order;
        else Refresh();
    }

    /// <summary>Works the order out again late in this frame (or the next, when this frame's turn has passed).</summary>
    public void Refresh() => frameStepsPaused = false;

    protected override void Start() => FindObject();

    private void FindObject()
    {
        if (m_found) return;
        m_found = true;
        m_mainObj = GetComponentInParent<ObjectController>();
        if (m_mainObj is null) return;
        if (m_mainObj.rawData.floor) group.sortingLayerName = WorldLayers.kFloorSorting;
        m_mainPlayer = m_mainObj.GetComponent<IObjectHolder>();
        m_componentsSeen = m_mainObj.gameObject.components.Count;
        transform.ResumeOnChange(this);
        m_mainObj.lowestPart.ResumeOnChange(this);
        if (m_mainObj.rawData.person) m_mainObj.agingEvent.AddListener((_, _) => Refresh());
    }

    protected override void LateUpdate()
    {
        // Sleeps until a change wakes it (see the class summary); players' bodies stay awake.
        frameStepsPaused = true;
        if (m_overriden) return;
        FindObject();
        if (m_mainObj is null || m_mainObj.worldMap is not { } map) return;
        if (!ReferenceEquals(m_watchedMap, map))
        {
            m_watchedMap?.StopWatchingLayout(this);
            m_watchedMap = map as WorldMap;
            m_watchedMap?.WatchLayout(this);
        }
        // A player component may be added after the body view was made; look again only when the
        // object's components have changed, as most objects never get one.
        if (m_mainPlayer is null && m_mainObj.gameObject.components.Count != m_componentsSeen)
        {
            m_componentsSeen = m_mainObj.gameObject.components.Count;
            m_mainPlayer = m_mainObj.GetComponent<IObjectHolder>();
        }
        group.sortingOrder = ComputeOrder(map);
        if (m_mainPlayer is not null) frameStepsPaused = false;
    }

    /// <summary>The order for the object's current place in the map.</summary>
    public int ComputeOrder(IWorldMap map)
    {
        var obj = m_mainObj!;
        var data = obj.rawData;
        var bonus = 0;
        if (data.person && obj.currentAge < kBabyAge) bonus = (int)(kBabyAge - MathF.Floor(obj.currentAge));
        else if (data.behindPlayer || m_behindPlayer) bonus = -map.halfDim;

        var y = obj.lowestWdPosY;
        if (m_mainPlayer?.heldObject is { } held && held != null && held.rawData.rideable) y = MathF.Min(y, held.lowestWdPosY);

        var row = (int)MathF.Floor(y);
        var localY = map.ToLocalY(row);
        var frac = y - row;
        var lift = frac > 0 ? frac * 0.5f : 0f;
        var localX = map.ToLocalX((int)MathF.Floor(transform.position.X));
        var dim = map.dimension;
        var value = localX + bonus + (int)MathF.Floor((dim - localY - lift) * dim);
        return (short)value;
    }

    public void ResetInstance()
    {
        m_overriden = false;
        Refresh();
    }

    public void PostReset() { }
}
