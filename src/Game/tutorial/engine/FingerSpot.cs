using System.Numerics;
using Engine;
using Game.@interface;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// Where a hint's fingertip should land so that a finger landing a few pixels beside it still reaches what
/// the step takes: in the target's own cell (a tap or a drag is about the thing of the cell under the finger),
/// on the target's touch boxes as the interaction manager's cast box meets them, and clear of every other
/// thing's touch boxes (a person under the finger, or a thing drawn over the target, would take the gesture).
/// A hint's own place (its foot offset, a tall thing's raise, a cell's tap offset) is kept when it lies well
/// inside all of that; otherwise the nearest point that does is taken.
/// </summary>
public static class FingerSpot
{
    /// <summary>
    /// How far a finger may land beside the fingertip and still reach the same thing, in world units: about
    /// nine pixels in a 1280 × 720 window at the tutorial's zoom. Where no point has that much room, half of it
    /// will do; where none has even that, the hint's own place stays.
    /// </summary>
    public const float kClearance = 0.1f;
    private static readonly float[] kTries = [kClearance, kClearance / 2];
    /// <summary>Spacing of the points tried, and of the directions a finger is tried in around each.</summary>
    private const float kGrid = 0.02f;
    private const int kDirections = 16;

    /// <summary>The fingertip on a thing in the world (a person's body included), from the hint's own place.</summary>
    public static Vector2 OnThing(Vector2 natural, ObjectController thing)
    {
        var own = new List<Rect>();
        foreach (var c in thing.GetComponentsInChildren<Collider2D>(false))
            if (c.enabled && ReferenceEquals(c.GetComponentInParent<ObjectController>(), thing)) own.Add(Reached(c.bounds));
        if (own.Count == 0) return natural;
        var cell = WorldCells.Of(thing.ownedByWorld ? thing.gridWdPos : thing.transform.position.XY());
        return Choose(natural, cell, own, Others(cell, thing));
    }

    /// <summary>The fingertip on a bare cell: clear of every thing that a tap there would be about.</summary>
    public static Vector2 OnCell(Vector2 natural, Vector2Int cell) => Choose(natural, cell, null, Others(cell, null));

    /// <summary>A collider's box as far as the cast box around a finger reaches it.</summary>
    private static Rect Reached(Rect box)
    {
        var half = InteractionManager.kCastBoxSize / 2;
        return Rect.FromMinMax(box.min - half, box.max + half);
    }

    /// <summary>
    /// The reached boxes of everything but the target (and what it carries or holds) near the cell; a person who
    /// walks counts where the walk ends as well, so the hint is not put where someone is about to stand.
    /// </summary>
    private static List<Rect> Others(Vector2Int cell, ObjectController? target)
    {
        var around = new Vector2(cell.x, cell.y);
        var reach = Vector2.One + InteractionManager.kCastBoxSize + new Vector2(4 * kClearance);
        var mask = LayerMask.GetMask(WorldLayers.kObjects, WorldLayers.kHighlighted);
        var others = new List<Rect>();
        foreach (var c in Physics2D.OverlapBoxAll(around, reach, 0, mask))
        {
            // A box of no thing is passed over by the gesture's filters as well.
            if (c.GetComponentInParent<ObjectController>() is not { } owner) continue;
            if (target == null || !owner.transform.IsChildOf(target.transform)) others.Add(Reached(c.bounds));
        }
        foreach (var walker in EngineObject.FindObjectsOfType<PlayerController>())
        {
            if (!walker.isLocalMoving || walker.path2Dest.Count == 0 || ReferenceEquals(walker.ownObject, target)) continue;
            var end = walker.path2Dest[^1];
            var shift = new Vector2(end.x, end.y) - walker.position;
            if (Vector2.Distance(new Vector2(end.x, end.y), around) > 3) continue;
            foreach (var c in walker.ownObject.GetComponentsInChildren<Collider2D>(false))
                if (c.enabled) others.Add(Reached(new Rect(c.bounds.x + shift.X, c.bounds.y + shift.Y, c.bounds.width, c.bounds.height)));
        }
        return others;
    }

    /// <summary>
    /// The point nearest to <paramref name="natural"/> around which a finger landing anywhere within the
    /// clearance reaches the target: in the cell, on one of the target's boxes (any point of the cell when it
    /// has none) and on no other thing's.
    /// </summary>
    private static Vector2 Choose(Vector2 natural, Vector2Int cell, List<Rect>? own, List<Rect> others)
    {
        bool Reaches(Vector2 p) =>
            WorldCells.Of(p) == cell && (own == null || own.Exists(r => r.Contains(p))) && !others.Exists(r => r.Contains(p));

        bool Roomy(Vector2 p, float room)
        {
            if (!Reaches(p)) return false;
            for (var i = 0; i < kDirections; i++)
            {
                var a = i * 2 * MathF.PI / kDirections;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                if (!Reaches(p + d * room) || !Reaches(p + d * room / 2)) return false;
            }
            return true;
        }

        List<Vector2>? points = null;
        foreach (var room in kTries)
        {
            if (Roomy(natural, room)) return natural;
            points ??= Nearest(natural, cell);
            foreach (var p in points)
                if (Roomy(p, room)) return p;
        }
        return natural;
    }

    /// <summary>The points of the cell's grid, nearest to <paramref name="natural"/> first.</summary>
    private static List<Vector2> Nearest(Vector2 natural, Vector2Int cell)
    {
        var centre = new Vector2(cell.x, cell.y);
        var steps = (int)(0.5f / kGrid);
        var points = new List<Vector2>();
        for (var y = -steps; y <= steps; y++)
            for (var x = -steps; x <= steps; x++)
                points.Add(centre + new Vector2(x, y) * kGrid);
        points.Sort((a, b) => Vector2.DistanceSquared(a, natural).CompareTo(Vector2.DistanceSquared(b, natural)));
        return points;
    }
}
