/*
 * Applies server records to one companion and walks it between them. The Execute overloads turn
 * world cells into map-local ones, store name, abilities and food, and set up the path that Update
 * then follows to its last cell. _path, _currentPathIndex and _movedInSegment describe the walk
 * together, while the speed lives in the attached view. Without a view there is no walking and
 * cells are not shifted, because the map is reached through the view too.
 */
using System.Numerics;
using Engine;
using Game.core;

namespace Game.world;

// A companion's state, its records and its walk along server paths.
public partial class ControlledObjectController
{
    public int Id;
    public string? Name;
    public bool IsGuardian;
    public int FoodCapacity;
    public int Satiety;
    public bool Hungry;
    private int[]? m_abilities;
    public int ActiveAbility;
    private ObjectController? _object;
    private List<Vector2Int> _path = new();
    /// <summary>
    /// Start cell of the current segment, which runs to the next cell of _path; a walk needs it to
    /// be at most Count - 2.
    /// </summary>
    private int _currentPathIndex;
    private float _movedInSegment;

    public readonly EngineEvent<string> nameChanged = new();
    public readonly EngineEvent<int[]?> abilitiesChanged = new();
    public readonly EngineEvent<int, int> satietyChanged = new();

    private const float kJumpDistance = 5f;

    public int[]? Abilites
    {
        get => m_abilities;
        set
        {
            if (ReferenceEquals(m_abilities, value)) return;
            // Equal contents raise no event and keep the old array; null and an empty array count
            // as different.
            if (m_abilities is not null && value is not null && m_abilities.AsSpan().SequenceEqual(value)) return;
            m_abilities = value;
            abilitiesChanged.Invoke(value);
        }
    }

    public ObjectController? Object
    {
        get => _object != null ? _object : null;
        set
        {
            var old = Object;
            // The view holds the speed, so it is handed over here; otherwise a walk would go on at
            // whatever speed the new view came with.
            if (old != null && value != null) value!.SetMoveSpeed(old!.moveSpeed);
            _object = value;
            // The old view goes back to its pool: destroyed, it would never tell a highlight on it to let go.
            if (old != null && !ReferenceEquals(old, value)) ObjectManager.RecycleWith(old);
            if (value == null) return;
            value!.transform.SetParent(transform, false);
            value.transform.Reset();
        }
    }

    public Vector2 Position
    {
        get => transform.position.XY();
        set => transform.position = new Vector3(value, transform.position.Z);
    }

    public float Speed
    {
        get => Object?.moveSpeed ?? 0f;
        set => Object?.SetMoveSpeed(value);
    }

    public List<Vector2Int> path => _path;
    public int currentPathIndex => _currentPathIndex;
    public bool IsLocalMoving => _currentPathIndex < _path.Count && Speed > 0;
    public string ShortStatus => string.Format("{0} / {1}", Satiety, FoodCapacity);

    public bool CanApply(ObjectController? usedObject) => Hungry && usedObject != null && usedObject!.rawData.foodValue > 0;

    public Vector2Int GetGridPos(bool forceOnPath) => PlayerMoveUtils.GridPos(Position, _path, _currentPathIndex, forceOnPath);

    public static Vector2Int GlobalToClient(Vector2Int vec, WorldMap? map)
        => vec - (map?.anchor ?? Vector2Int.zero) - (map?.origin ?? Vector2Int.zero);

    /// <summary>
    /// The first entry is a world cell, the later ones are offsets from it, not from their
    /// predecessor: with anchor plus origin (8, 5), the path (10, 5), (1, 0), (2, 0) becomes (2,
    /// 0), (3, 0), (4, 0).
    /// </summary>
    public static List<Vector2Int> GlobalToClient(List<Vector2Int> path, WorldMap? map)
    {
        var result = new List<Vector2Int>(path.Count);
        if (path.Count == 0) return result;
        var first = GlobalToClient(path[0], map);
        result.Add(first);
        for (var k = 1; k < path.Count; k++) result.Add(first + path[k]);
        return result;
    }

    private WorldMap? map => Object?.worldMap as WorldMap;

    /// <summary>Forgets the view without touching it (it went back to its pool).</summary>
    internal void DetachObject()
    {
        _object = null;
        _path.Clear();
        _currentPathIndex = 0;
    }

    // ---- records -------------------------------------------------------------------------------

    public void Execute(ObjectSpawned change)
    {
        Name = change.Name;
        Position = V(GlobalToClient(change.Position, map));
        gameObject.SetActive(true);
        Object?.JustCreated(GetGridPos(false));
    }

    public void Execute(ControlledObjectUpdate change)
    {
        Name = change.Name;
        nameChanged.Invoke(change.Name);
        Position = V(GlobalToClient(change.Position, map));
        if (change.Path is { Count: > 0 } raw)
        {
            var list = GlobalToClient(raw, map);
            PlayerMoveUtils.RemoveDoubleBacks(list, Position);
            var n = list.Count;
            if (n >= 2)
            {
                _path = list;
                // SegmentOf can return n - 1, the last cell, where no segment starts; the clamp
                // keeps the cell after the index valid.
                _currentPathIndex = Math.Clamp(SegmentOf(change.ElapsedTime, change.TotalTime, n), 0, n - 2);
                Speed = change.Speed;
            }
        }
        Abilites = change.Abilities;
        ActiveAbility = change.ActiveAbility;
        FoodCapacity = change.MaxFood;
        Satiety = change.Food;
        satietyChanged.Invoke(change.Food, change.MaxFood);
    }

    public void Execute(ObjectMoveBegin change)
    {
        Speed = change.Speed;
        var list = change.Path is { } cells ? GlobalToClient(cells, map) : new List<Vector2Int>();
        PlayerMoveUtils.RemoveDoubleBacks(list, Position);
        var n = list.Count;
        if (n < 2)
        {
            Debug.LogWarning("[" + Id + "] a move of fewer than two cells is ignored.");
            return;
        }
        var c = SegmentOf(change.ElapsedTime, change.TotalTime, n);
        var expected = list[Math.Min(c, n - 1)];
        if (Vector2.Distance(Position, V(expected)) > kJumpDistance) Position = V(expected);
        if (IsLocalMoving)
        {
            // If the current start cell also lies on the new path, the walk switches over there.
            // _movedInSegment is kept, so the companion does not fall back to the start of the
            // segment.
            var k = PlayerMoveUtils.FindIndex(list, n - 1, _path[_currentPathIndex]);
            if (k >= 0)
            {
                _path = list;
                _currentPathIndex = k;
                return;
            }
            // Otherwise the new path may begin on the old one; the old cells from the current one
            // up to that join go in front. At index 1 with the join at 3, _path[1] and _path[2]
            // are added; at index 2 with the join at 0, _path[2] and _path[1]. The list then
            // begins with the current cell, hence index 0.
            k = PlayerMoveUtils.FindIndex(_path, _path.Count, list[0]);
            if (k >= 0)
            {
                var front = new List<Vector2Int>();
                var step = k >= _currentPathIndex ? 1 : -1;
                for (var i = _currentPathIndex; i != k; i += step) front.Add(_path[i]);
                list.InsertRange(0, front);
                PlayerMoveUtils.RemoveDoubleBacks(list, Position);
                _path = list;
                _currentPathIndex = 0;
                return;
            }
        }
        _path = list;
        _currentPathIndex = Math.Clamp(c, 0, n - 2);
    }

    /// <summary>The segment reached after the elapsed share of the time; a move of no duration is complete.</summary>
    private static int SegmentOf(float elapsed, float total, int n)
    {
        // With n = 5, elapsed 1 and total 2, the share is 0.5 and the result 2; a total of 0 gives
        // 4, the last cell.
        var f = total > 0 ? Math.Clamp(elapsed / total, 0f, 1f) : 1f;
        return (int)MathF.Floor(f * (n - 1));
    }

    public void Execute(ObjectMoveEnd change) => Debug.Log("[" + change.InstanceId + "] ObjectMoveEnd");

    public void Execute(ObjectTransition change)
    {
        Debug.Log("[" + change.InstanceId + "] ObjectTransition to " + change.DisplayId);
        // The map is read through the current view, so the new view is created before Object is
        // replaced.
        var view = ObjectManager.singleton?.CreateNewObject(change.DisplayId, map, true);
        Object = view;
    }

    public void Execute(ObjectNamed change)
    {
        Name = change.Name;
        nameChanged.Invoke(change.Name);
    }

    public void Execute(ObjectAbilities change)
    {
        Abilites = change.Abilities;
        ActiveAbility = change.ActiveAbility;
    }

    public void Execute(ObjectSatiety change)
    {
        // Compared before the old values are overwritten. Going from 3 to 5 counts as eating, but
        // not while the capacity is still 0, as before the first food record.
        var ate = FoodCapacity > 0 && Satiety < change.Value;
        FoodCapacity = change.Capacity;
        Satiety = change.Value;
        Hungry = change.Capacity > 0 && change.Value < change.Capacity;
        satietyChanged.Invoke(change.Value, change.Capacity);
        if (ate) Object?.JustAte(GetGridPos(false));
    }

    // ---- walking -------------------------------------------------------------------------------

    protected override void Update()
    {
        if (Object != null) MarchAlongPath2(Time.deltaTime);
    }

    private void MarchAlongPath2(float dt)
    {
        if (_path.Count < 2) return;
        _movedInSegment += Speed * dt;
        var last = _path.Count - 1;
        var seg = Seg(_currentPathIndex);
        // One frame may pass several cells, and the surplus carries over: with segments of length
        // 1, a distance of 2.25 moves the index on by two and leaves 0.25.
        while (_movedInSegment > seg)
        {
            _currentPathIndex++;
            if (_currentPathIndex >= last) break;
            _movedInSegment -= seg;
            seg = Seg(_currentPathIndex);
        }
        Vector2 next;
        if (_currentPathIndex >= last)
        {
            // The last cell must be read before Clear empties the list.
            next = V(_path[last]);
            _path.Clear();
            _movedInSegment = 0;
            _currentPathIndex = 0;
            Speed = 0;
        }
        else
        {
            var t = seg > 0 ? Math.Clamp(_movedInSegment / seg, 0f, 1f) : 1f;
            next = Vector2.Lerp(V(_path[_currentPathIndex]), V(_path[_currentPathIndex + 1]), t);
        }
        // Needs the old Position to tell the direction, so it runs before the assignment below.
        Object?.SetVisualFlipped(next.X < Position.X);
        Position = next;
    }

    private float Seg(int i) => Vector2.Distance(V(_path[i]), V(_path[i + 1]));

    private static Vector2 V(Vector2Int c) => new(c.x, c.y);
}
