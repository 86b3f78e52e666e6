using System.Numerics;
using Engine;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The tap target rules of play and of observing, and the questions both ask of the own player and the
/// objects under the finger. "The cell" is the finger's world point rounded to its cell.
/// </summary>
public static class TapTargets
{
    /// <summary>
    /// The object a tap is about: players before things, the topmost thing when it lies in the tapped cell,
    /// an open door from beside it, any thing in the cell, the own body, then the cell's floor.
    /// </summary>
    public static ObjectController? Choose(PlayerController? self, Vector2 wdPos, List<ObjectController?> objects, bool preferCompanions)
    {
        if (self == null || objects.Count == 0) return null;
        var cell = WorldCells.Of(wdPos);
        var body = self.ownObject;
        var floors = new List<ObjectController>();
        var others = new List<ObjectController>();
        foreach (var o in objects)
        {
            if (o == null) continue;
            (o.isFloor ? floors : others).Add(o);
        }
        if (others.Count > 0 && ChooseAmongThings(self, body, cell, others, preferCompanions) is { } thing) return thing;
        return floors.Find(f => IsInGrid(f, cell));
    }

    private static ObjectController? ChooseAmongThings(PlayerController self, ObjectController body, Vector2Int cell,
        List<ObjectController> others, bool preferCompanions)
    {
        // A worn container is tapped as the body wearing it.
        var clothing = self.clothing;
        var persons = new List<ObjectController>();
        foreach (var o in others)
        {
            var worn = o.isContainer && o.rawData.clothing != EClothing.NotWearable && clothing != null && clothing.FindIndex(o) != -1;
            var mapped = worn ? body : o;
            if (mapped.rawData.person) persons.Add(mapped);
        }
        var hitBody = persons.Exists(p => ReferenceEquals(p, body));
        if (clothing != null && clothing.HasContainable() && hitBody) return body;
        if (persons.Find(p => !ReferenceEquals(p, body)) is { } other) return other;
        if (preferCompanions && others.Find(o => o.parentController != null) is { } pet) return pet;

        var top = others[0];
        foreach (var o in others)
            if (Order(o) >= Order(top)) top = o;
        if (IsInGrid(top, cell)) return top;
        var description = top.rawData.description.ToLowerInvariant();
        if (description.Contains("open") && description.Contains("door")) return top;
        if (others.Find(o => IsInGrid(o, cell)) is { } inCell) return inCell;
        return hitBody ? body : null;
    }

    private static int Order(ObjectController o) => o.sortController?.order ?? int.MinValue;

    /// <summary>The object lies in the world, in the given cell.</summary>
    public static bool IsInGrid(ObjectController obj, Vector2Int gridPos) => obj.ownedByWorld && WorldCells.Of(obj.gridWdPos) == gridPos;

    /// <summary>The entry nearest to the point by scene position; the earlier one of equally near entries.</summary>
    public static ObjectController? FindClosest(IEnumerable<ObjectController> objs, Vector2 wdPos)
    {
        ObjectController? best = null;
        var bestDistance = float.MaxValue;
        foreach (var o in objs)
        {
            var d = Vector2.DistanceSquared(o.transform.position.XY(), wdPos);
            if (d >= bestDistance) continue;
            best = o;
            bestDistance = d;
        }
        return best;
    }
}
