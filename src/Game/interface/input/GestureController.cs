using System.Numerics;
using Engine;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The gesture handler of normal play: chooses the target of each gesture from what lies under the finger
/// and turns the gesture into commands, walking the own player next to the target first when it must.
/// A subclass may replace the actions; the filters and the companion drag stay as they are.
/// </summary>
public partial class GestureController : Component, IGestureHandler
{
    /// <summary>Actor id of the empty hand in the recipe table.</summary>
    protected const int kEmptyHand = 0;

    private WorldMap? m_map;

    public WorldMap? map => m_map != null ? m_map : null;

    public void SetWorldMap(WorldMap? map) => m_map = map;

    // ---- what the rules ask of the own player -----------------------------------------------------

    protected static PlayerController? self => PlayerManager.singleton?.selfPlayer;

    protected static bool isSelfBareHanded => self is { } me && me.heldObject == null && me.heldPlayer == null;

    /// <summary>The own player's cell or one of its four side neighbours.</summary>
    protected static bool IsNeighbor(Vector2Int dstPos) => self is { } me && (dstPos - me.GetGridPos(false)).sqrMagnitude < 2;

    protected static ObjectController? FindClosest(IEnumerable<ObjectController> objs, Vector2 wdPos) => TapTargets.FindClosest(objs, wdPos);

    protected static bool IsInGrid(ObjectController obj, Vector2Int gridPos) => TapTargets.IsInGrid(obj, gridPos);

    /// <summary>Eaten, put on or used as a weapon: something that can be used on a person.</summary>
    protected static bool UseOnPersonExist(ObjectController obj)
    {
        var data = obj.rawData;
        return data.foodValue > 0 || data.clothing != EClothing.NotWearable || data.deadlyDistance > 0;
    }

    /// <summary>The recipe table has a use of the actor on the target.</summary>
    protected static bool RecipeExists(int actor, int target) => TransitionManager.singleton?.GetTransFromSource(actor, target) != null;

    // ---- filters ---------------------------------------------------------------------------------

    public ObjectController? FilterTapOnCandidates(Vector2 wdPos, List<ObjectController?> objects) =>
        TapTargets.Choose(self, wdPos, objects, preferCompanions: true);

    public ObjectController? FilterDragToCandidates(Vector2 wdPos, List<ObjectController?> objects, bool dragDown)
    {
        var me = self;
        if (me == null || me.heldPlayer != null) return null;
        var entries = objects.OfType<ObjectController>().ToList();
        var persons = entries.FindAll(o => o.rawData.person);
        var held = me.heldObject;
        if (RescueTarget(me, persons, held) is { } rescue) return rescue;
        if (held == null) return null;

        var firstPet = entries.Find(o => o.parentController != null);
        if (firstPet != null && firstPet.parentController!.CanApply(held)) return firstPet;

        var cell = WorldCells.Of(wdPos);
        var obj = m_map != null ? m_map.GetObject(cell.x, cell.y) : null;
        if (dragDown && obj == null) return null;
        if (obj != null && entries.Exists(o => ReferenceEquals(o, obj)) && RecipeExists(held.id, obj.id)) return obj;
        if (UseOnPersonExist(held))
        {
            var body = me.ownObject;
            var weapon = held.rawData.deadlyDistance > 0;
            var person = FindClosest(weapon ? persons.Where(p => !ReferenceEquals(p, body)) : persons, wdPos);
            if (person != null) return person;
        }
        if (obj != null) return obj;
        return m_map != null ? m_map.GetFloor(cell.x, cell.y) : null;
    }

    /// <summary>The first dying player under the finger, when what it holds can be acted on with the own hand.</summary>
    private static ObjectController? RescueTarget(PlayerController me, List<ObjectController> persons, ObjectController? held)
    {
        foreach (var p in persons)
        {
            var player = p.GetComponent<PlayerController>();
            if (player == null || !player.isDying || ReferenceEquals(player, me)) continue;
            var theirs = player.heldObject;
            return theirs != null && RecipeExists(held != null ? held.id : kEmptyHand, theirs.id) ? player.ownObject : null;
        }
        return null;
    }

    public ObjectController? FilterDragUpCandidates(Vector2 wdPos, List<ObjectController?> objects)
    {
        var me = self;
        if (me == null || objects.Count == 0) return null;
        var entries = objects.OfType<ObjectController>();
        if (isSelfBareHanded && me.clothing is { } clothing
            && FindClosest(entries.Where(o => clothing.FindIndex(o) != -1), wdPos) is { } worn)
            return worn;
        var cell = WorldCells.Of(wdPos);
        return entries.FirstOrDefault(o => IsInGrid(o, cell) && !o.rawData.floor && !(o.rawData.permanent && !o.isContainer));
    }
}
