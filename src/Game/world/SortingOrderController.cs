using Engine;
using Game.core;

namespace Game.world;

/// <summary>
/// Sets the drawing order of an object's sorting group every frame from where it stands in the map: lower
/// rows in front, within a row cells further right in front, small children lifted above their cell and
/// objects behind players dropped below a person on the same cell.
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

    public int order => group.sortingOrder;
    public bool behindPlayer { get => m_behindPlayer; set => m_behindPlayer = value; }
    public bool overriden => m_overriden;

    private SortingGroup group => m_group ??= GetComponent<SortingGroup>() ?? AddComponent<SortingGroup>();

    protected override void Awake() => _ = group;

    /// <summary>Enabled: the order is fixed at the given value; disabled: it is computed again from the next frame.</summary>
    public void SetOrderOverride(bool enable, int order)
    {
        m_overriden = enable;
        if (enable) group.sortingOrder = order;
    }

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
    }

    protected override void LateUpdate()
    {
        if (m_overriden) return;
        FindObject();
        if (m_mainObj is null || m_mainObj.worldMap is not { } map) return;
        // A player component may be added after the body view was made; look again only when the
        // object's components have changed, as most objects never get one.
        if (m_mainPlayer is null && m_mainObj.gameObject.components.Count != m_componentsSeen)
        {
            m_componentsSeen = m_mainObj.gameObject.components.Count;
            m_mainPlayer = m_mainObj.GetComponent<IObjectHolder>();
        }
        group.sortingOrder = ComputeOrder(map);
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

    public void ResetInstance() => m_overriden = false;

    public void PostReset() { }
}
