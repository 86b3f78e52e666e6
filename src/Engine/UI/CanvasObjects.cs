using System.Numerics;

namespace Engine.UI;

/// <summary>
/// An element whose plain scene objects below it (objects without a rectangle, such as object views built
/// of sprite renderers) belong to the interface rather than to the world: no camera draws them, and each is
/// drawn by a <see cref="CanvasObjectView"/> at that graphic's place in the canvas's order. Their transforms
/// are placed in this element's own space (reference units, origin at its pivot), so a sprite of one world
/// unit scaled by s covers s reference units.
/// </summary>
public sealed class CanvasObjectSpace : Component
{
    protected internal override void OnEnable() => EngineRuntime.current.render.NoteChange();
    protected internal override void OnDisable() => EngineRuntime.current.render.NoteChange();

    /// <summary>Where the centre of an element's rectangle lies in this space; the origin when this space has no mapping to the screen.</summary>
    public Vector2 PointOf(RectTransform element)
    {
        if (!Matrix3x2.Invert(this.Rect().localToScreen, out var toSpace)) return Vector2.Zero;
        return Vector2.Transform(Vector2.Transform(element.rect.center, element.localToScreen), toSpace);
    }

    /// <summary>How many units of this space one unit of an element covers, as both are drawn now (1 without a mapping).</summary>
    public float UnitsOf(RectTransform element)
    {
        var of = element.localToCanvas;
        var to = this.Rect().localToCanvas;
        var unit = new Vector2(to.M11, to.M12).Length();
        return unit > 0 ? new Vector2(of.M11, of.M12).Length() / unit : 1;
    }

    /// <summary>A world point of an object placed below this space, in screen pixels.</summary>
    internal Vector2 ToScreen(Vector2 world, in Matrix4x4 worldToSpace, in Matrix3x2 spaceToScreen)
        => Vector2.Transform(Vector2.Transform(world, worldToSpace), spaceToScreen);

    /// <summary>Screen pixels one world unit covers upward at a point (lines keep their width whatever their direction).</summary>
    internal float PixelsPerUnit(Vector2 world, in Matrix4x4 worldToSpace, in Matrix3x2 spaceToScreen)
        => Vector2.Distance(ToScreen(world, worldToSpace, spaceToScreen), ToScreen(world + Vector2.UnitY, worldToSpace, spaceToScreen));
}

/// <summary>
/// Draws one plain object of a <see cref="CanvasObjectSpace"/> (with everything below it) where this graphic
/// stands in the canvas's order: over the siblings before it, clipped by the masks above it (a scroll view's
/// viewport), moving with the space. Its renderers draw in their sorting order; sprites, flat quads and
/// lines (a line renderer's width counted in the space's units like its points) are drawn. A renderer shown only inside
/// a sprite mask is clipped to <see cref="mask"/> (nothing of it shows without one); one shown only outside
/// it leaves the mask's rectangle out where the clip allows that as a rectangle. The graphic itself catches
/// no pointer.
/// </summary>
public sealed class CanvasObjectView : Graphic
{
    /// <summary>The object drawn, or none.</summary>
    public Transform? target;
    /// <summary>The space the object is placed in; its transform must lie below the space's element.</summary>
    public CanvasObjectSpace? space;
    /// <summary>A sprite mask placed in the same space, or none.</summary>
    public SpriteMask? mask;

    // Shared scratch lists: drawing runs on the main thread only, one view at a time.
    private static readonly List<DrawItem> s_items = new();
    private static readonly List<(long key, int index)> s_order = new();

    protected internal override void Awake()
    {
        base.Awake();
        raycastTarget = false;
    }

    internal override void Emit(List<DrawItem> items, in UIDrawContext ctx)
    {
        var t = target;
        var s = space;
        if (t is null || s is null || !EngineObject.IsAlive(t) || !EngineObject.IsAlive(s) || !t.gameObject.activeInHierarchy) return;
        if (!Matrix4x4.Invert(s.transform.localToWorldMatrix, out var worldToSpace)) return;
        var spaceToScreen = s.Rect().localToScreen;
        Rect? inside = null;
        if (mask is { } m && EngineObject.IsAlive(m) && m.isActiveAndEnabled) inside = ScreenRect(m.worldRect, worldToSpace, spaceToScreen, s);

        s_items.Clear();
        s_order.Clear();
        Collect(t);
        s_order.Sort(static (a, b) => a.key != b.key ? a.key.CompareTo(b.key) : a.index.CompareTo(b.index));
        foreach (var (_, index) in s_order)
        {
            var item = s_items[index];
            if (item.kind is not (EDrawKind.Sprite or EDrawKind.Quad or EDrawKind.Line)) continue;
            // A line's width is in the space's units like its points; on screen it is as wide as drawn there.
            if (item.kind == EDrawKind.Line) item.width *= s.PixelsPerUnit(item.p0, worldToSpace, spaceToScreen);
            item.p0 = s.ToScreen(item.p0, worldToSpace, spaceToScreen);
            item.p1 = s.ToScreen(item.p1, worldToSpace, spaceToScreen);
            item.p2 = s.ToScreen(item.p2, worldToSpace, spaceToScreen);
            item.color = FinalColor(in ctx, item.color);
            var clip = ctx.clip;
            switch (item.mask)
            {
                case ESpriteMaskInteraction.VisibleInsideMask:
                    if (inside is not { } maskRect) continue;
                    clip = clip is { } c ? UISystem.Intersect(c, maskRect) : maskRect;
                    break;
                case ESpriteMaskInteraction.VisibleOutsideMask when inside is { } hole:
                    if (clip is { } outer) clip = Outside(outer, hole);
                    else
                    {
                        // The drawing contract hides an outside-mask item inside its clip.
                        item.clip = hole;
                        items.Add(item);
                        continue;
                    }
                    break;
            }
            item.mask = ESpriteMaskInteraction.None;
            item.clip = clip;
            items.Add(item);
        }
        s_items.Clear();
        s_order.Clear();
    }

    private static void Collect(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        foreach (var c in go.m_components)
        {
            if (c is not Renderer r || !r.isActiveAndEnabled) continue;
            // The interface draws it, so it counts as seen whatever the cameras saw.
            r.SetVisible(true);
            var before = s_items.Count;
            r.Emit(s_items, default);
            var key = SortKey.Pack(r.sortingLayerValue, r.sortingOrder);
            for (var i = before; i < s_items.Count; i++) s_order.Add((key, i));
        }
        foreach (var child in t.m_children) Collect(child);
    }

    private static Rect ScreenRect(Rect world, in Matrix4x4 worldToSpace, in Matrix3x2 spaceToScreen, CanvasObjectSpace s)
    {
        var a = s.ToScreen(world.min, worldToSpace, spaceToScreen);
        var b = s.ToScreen(world.max, worldToSpace, spaceToScreen);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The clip without the hole, when that is one rectangle (the hole covers a whole side); else the clip.</summary>
    internal static Rect Outside(Rect clip, Rect hole)
    {
        var spansX = hole.xMin <= clip.xMin && hole.xMax >= clip.xMax;
        var spansY = hole.yMin <= clip.yMin && hole.yMax >= clip.yMax;
        if (spansX && spansY) return new Rect(clip.x, clip.y, 0, 0);
        if (spansX && hole.yMin <= clip.yMin && hole.yMax > clip.yMin) return Rect.FromMinMax(new Vector2(clip.xMin, hole.yMax), clip.max);
        if (spansX && hole.yMax >= clip.yMax && hole.yMin < clip.yMax) return Rect.FromMinMax(clip.min, new Vector2(clip.xMax, hole.yMin));
        if (spansY && hole.xMin <= clip.xMin && hole.xMax > clip.xMin) return Rect.FromMinMax(new Vector2(hole.xMax, clip.yMin), clip.max);
        if (spansY && hole.xMax >= clip.xMax && hole.xMin < clip.xMax) return Rect.FromMinMax(clip.min, new Vector2(hole.xMin, clip.yMax));
        return clip;
    }
}
