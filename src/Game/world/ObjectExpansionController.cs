using Engine;
using Game.core;

namespace Game.world;

/// <summary>Something that shows one of several looks by the neighbour flags of its object.</summary>
public interface IExpansionSwitch
{
    void UpdateVisual(ENeighbourGrid neighbours);
}

/// <summary>
/// Keeps, while its object lies in the world, the flags of the eight neighbour cells that hold an object or
/// floor of the same expansion type, keeps the neighbours' flags in step and drives its switches. Each flag
/// is counted, so a neighbour cell whose floor and object are both of the type keeps its flag until both
/// have left.
/// </summary>
public sealed class ObjectExpansionController : Component, IResetable
{
    public EExpansionType expansion_type;

    private ObjectController? m_mainObj;
    private ENeighbourGrid m_neightbours = ENeighbourGrid.None;
    private bool m_belong2Wd;
    private readonly List<IExpansionSwitch> m_switchControllers = new();
    private readonly int[] m_counts = new int[8];
    private bool m_setUp;

    private static readonly (ENeighbourGrid dir, int dx, int dy, ENeighbourGrid opposite)[] kDirections =
    {
        (ENeighbourGrid.North, 0, 1, ENeighbourGrid.South),
        (ENeighbourGrid.South, 0, -1, ENeighbourGrid.North),
        (ENeighbourGrid.East, 1, 0, ENeighbourGrid.West),
        (ENeighbourGrid.West, -1, 0, ENeighbourGrid.East),
        (ENeighbourGrid.NorthWest, -1, 1, ENeighbourGrid.SouthEast),
        (ENeighbourGrid.NorthEast, 1, 1, ENeighbourGrid.SouthWest),
        (ENeighbourGrid.SouthWest, -1, -1, ENeighbourGrid.NorthEast),
        (ENeighbourGrid.SouthEast, 1, -1, ENeighbourGrid.NorthWest),
    };

    public ENeighbourGrid neighbours => m_neightbours;
    public bool belongsToWorld => m_belong2Wd;

    protected override void Awake()
    {
        EnsureSetUp();
        Subscribe();
    }

    private void EnsureSetUp()
    {
        if (m_setUp) return;
        m_setUp = true;
        m_mainObj = GetComponentInParent<ObjectController>();
        m_switchControllers.AddRange(GetComponentsInChildren<IExpansionSwitch>(false));
    }

    private void Subscribe()
    {
        if (m_mainObj is null) return;
        m_mainObj.aboutToRecycleEvent.AddListener(OnAboutToRecycle);
        m_mainObj.justCreatedEvent.AddListener(OnJustCreated);
    }

    public void ResetInstance()
    {
        EnsureSetUp();
        Array.Clear(m_counts);
        m_neightbours = ENeighbourGrid.None;
        m_belong2Wd = false;
        UpdateSwitches();
    }

    /// <summary>The object view dropped its outside listeners in its own reset; subscribe again.</summary>
    public void PostReset() => Subscribe();

    public void AddNeighbour(ENeighbourGrid flags) => Change(flags, +1);
    public void SubNeighbour(ENeighbourGrid flags) => Change(flags, -1);

    private void Change(ENeighbourGrid flags, int delta)
    {
        for (var i = 0; i < 8; i++)
        {
            var bit = (ENeighbourGrid)(1 << i);
            if ((flags & bit) == 0) continue;
            m_counts[i] = Math.Max(0, m_counts[i] + delta);
            if (m_counts[i] > 0) m_neightbours |= bit; else m_neightbours &= ~bit;
        }
        UpdateSwitches();
    }

    public void UpdateSwitches()
    {
        foreach (var s in m_switchControllers) s.UpdateVisual(m_neightbours);
    }

    protected override void Update() => CheckMembership();

    private void OnJustCreated(ObjectController obj, Vector2Int cell) => CheckMembership();

    private void OnAboutToRecycle(ObjectController obj)
    {
        if (!m_belong2Wd) return;
        m_belong2Wd = false;
        Link(-1);
    }

    private void CheckMembership()
    {
        if (m_mainObj is null) return;
        var inWorld = m_mainObj.ownedByWorld;
        if (inWorld == m_belong2Wd) return;
        m_belong2Wd = inWorld;
        Link(inWorld ? +1 : -1);
    }

    /// <summary>Adds (+1) or removes (−1) the links with the floor and object of every neighbour cell.</summary>
    private void Link(int delta)
    {
        var obj = m_mainObj!;
        var map = obj.worldMap;
        if (map is null) return;
        var cx = (int)MathF.Round(obj.gridWdPos.X, MidpointRounding.AwayFromZero);
        var cy = (int)MathF.Round(obj.gridWdPos.Y, MidpointRounding.AwayFromZero);
        foreach (var (dir, dx, dy, opposite) in kDirections)
        {
            LinkWith(map.GetFloor(cx + dx, cy + dy), dir, opposite, delta);
            LinkWith(map.GetObject(cx + dx, cy + dy), dir, opposite, delta);
        }
    }

    private void LinkWith(ObjectController? view, ENeighbourGrid dir, ENeighbourGrid opposite, int delta)
    {
        if (view == null || ReferenceEquals(view, m_mainObj)) return;
        var first = true;
        foreach (var other in view!.GetComponentsInChildren<ObjectExpansionController>(false))
        {
            if (!other.isActiveAndEnabled || other.expansion_type != expansion_type || ReferenceEquals(other, this)) continue;
            if (first) { other.Change(opposite, delta); first = false; }
            Change(dir, delta);
        }
    }
}
