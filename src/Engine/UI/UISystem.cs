using System.Numerics;

namespace Engine.UI;

/// <summary>One shown element as the drawing walk meets it: screen bounds, the masks' clip, the faded alpha, whether it may catch the pointer, its place in drawing order.</summary>
public readonly record struct UIElementState(RectTransform rect, Rect screenRect, Rect? clip, float alpha, bool blocksPointer, int order);

/// <summary>One element that catches the pointer, as the last walk of the canvases found it.</summary>
public readonly record struct UIRaycastResult(GameObject gameObject, Graphic graphic, Rect screenRect);

/// <summary>
/// The interface system of the running engine: it knows the canvases, lays them out, turns the touch
/// stand-in into pointer events on the topmost element that catches them, routes typed text to the
/// focused text field or the on-screen keyboard, runs the immediate-mode screens and adds everything to
/// the overlay of each frame.
///
/// It runs from a hidden component on a persistent object ("UI System"): in the early step of each frame
/// (before any Update, so the game's Update sees this frame's clicks) it lays out the canvases and
/// dispatches pointer and keyboard input; in the late step (after every Update) it runs the
/// immediate-mode passes. The overlay is built when the frame is drawn, after layout runs once more.
/// </summary>
public sealed partial class UISystem : IOverlaySource, ISortedOverlaySource, IPointerOverInterface
{
    private static readonly RunValue<UISystem?> s_instance = new((UISystem?)null);
    private readonly List<Canvas> m_canvases = new();
    private UIDriver? m_driver;

    private UISystem()
    {
        EngineRuntime.current.render.overlaySources.Add(this);
        Input.overInterface = this;
    }

    /// <summary>The system of the running engine, made on first use.</summary>
    public static UISystem instance
    {
        get
        {
            var s = s_instance.value ??= new UISystem();
            s.EnsureDriver();
            return s;
        }
    }

    internal static UISystem? instanceIfAny => s_instance.value;

    public int overlayOrder => 100;

    /// <summary>Pixels the pointer must travel while pressed before a drag begins.</summary>
    public float dragThreshold { get; set; } = 10;

    /// <summary>The text field that takes typed text, or null.</summary>
    public InputField? focusedInput { get; internal set; }

    private void EnsureDriver()
    {
        if (m_driver is not null && EngineObject.IsAlive(m_driver)) return;
        if (EngineRuntime.current.scenes.buildingTemplate) return;
        var go = new GameObject("UI System");
        m_driver = go.AddComponent<UIDriver>();
        EngineObject.DontDestroyOnLoad(go);
    }

    internal void Register(Canvas c)
    {
        if (!m_canvases.Contains(c)) m_canvases.Add(c);
    }

    internal void Unregister(Canvas c) => m_canvases.Remove(c);

    /// <summary>
    /// The root canvases in drawing order: those drawn inside the world's picture first (by sorting layer and
    /// order), then world-space ones, then overlays by sorting order.
    /// </summary>
    public List<Canvas> OrderedCanvases()
    {
        var list = new List<Canvas>();
        foreach (var c in m_canvases)
            if (c.isActiveAndEnabled && c.isRootCanvas) list.Add(c);
        return list
            .Select((c, i) => (c, i, inWorld: c.sortingCamera is not null))
            .OrderBy(p => p.inWorld ? -1 : p.c.renderMode == ERenderMode.WorldSpace ? 0 : 1)
            .ThenBy(p => p.inWorld ? SortingLayers.ValueOf(p.c.sortingLayerName) : 0)
            .ThenBy(p => p.c.sortingOrder)
            .ThenBy(p => p.i)
            .Select(p => p.c)
            .ToList();
    }

    /// <summary>Brings every canvas's layout groups and fitters up to date.</summary>
    public void RebuildLayouts()
    {
        foreach (var c in OrderedCanvases()) LayoutRebuilder.ForceRebuildLayoutImmediate(c.Rect());
    }

    /// <summary>The topmost element under a screen point that catches the pointer, or null.</summary>
    public UIRaycastResult? Raycast(Vector2 screenPoint)
    {
        var all = RaycastAll(screenPoint, firstOnly: true);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every element under a screen point that catches the pointer, front to back.</summary>
    public List<UIRaycastResult> RaycastAll(Vector2 screenPoint, bool firstOnly = false)
    {
        var targets = new List<RaycastEntry>();
        foreach (var c in OrderedCanvases()) Walk(c, null, targets);
        var hits = new List<UIRaycastResult>();
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (t.clip is { } clip && !clip.Contains(screenPoint)) continue;
            if (!Matrix3x2.Invert(t.toScreen, out var inv)) continue;
            if (!t.local.Contains(Vector2.Transform(screenPoint, inv))) continue;
            hits.Add(new UIRaycastResult(t.graphic.gameObject, t.graphic, RectTransform.Bounds(t.local, t.toScreen)));
            if (firstOnly) break;
        }
        return hits;
    }

    /// <summary>True when the point lies over an element that catches the pointer (or an immediate-mode control).</summary>
    public bool IsOver(Vector2 screenPoint) => Raycast(screenPoint) is not null || Gui.IsOverControl(screenPoint);

    /// <summary>The overlay items the interface draws this frame (tests read them headless).</summary>
    public List<DrawItem> CollectDrawItems()
    {
        var items = new List<DrawItem>();
        EmitOverlay(items);
        return items;
    }

    public void EmitOverlay(List<DrawItem> overlay)
    {
        RebuildLayouts();
        // Canvases on a world sorting layer were drawn with their camera's sprites.
        foreach (var c in OrderedCanvases())
            if (c.sortingCamera is null) Walk(c, overlay, null);
        Gui.EmitDraws(overlay);
    }

    /// <summary>The canvases that sort among this camera's sprites, each item keyed by its canvas's layer and order.</summary>
    public void EmitSorted(Camera camera, List<DrawItem> items)
    {
        // Nearly always no canvas sorts with the world: then nothing is ordered or walked.
        if (!m_canvases.Exists(c => c.sortsWithWorld && c.isActiveAndEnabled)) return;
        foreach (var c in OrderedCanvases())
        {
            if (c.sortingCamera != camera) continue;
            LayoutRebuilder.ForceRebuildLayoutImmediate(c.Rect());
            var from = items.Count;
            Walk(c, items, null);
            var key = default(SortKey);
            key.Push(SortKey.Pack(SortingLayers.ValueOf(c.sortingLayerName), c.sortingOrder));
            // After the sprites of the same layer and order.
            key.hierarchyIndex = int.MaxValue;
            for (var i = from; i < items.Count; i++)
            {
                var item = items[i];
                item.key = key;
                items[i] = item;
            }
        }
    }

    /// <summary>
    /// Every shown element of the canvases in drawing order (later ones are drawn over earlier ones), with
    /// its bounds on the screen, the clip of the masks above it, the alpha of its canvas groups and whether
    /// those groups let it catch the pointer. Layout checks read it.
    /// </summary>
    public List<UIElementState> ElementsInDrawOrder()
    {
        RebuildLayouts();
        var elements = new List<UIElementState>();
        foreach (var c in OrderedCanvases()) Walk(c, null, null, elements);
        return elements;
    }

    private readonly record struct RaycastEntry(Graphic graphic, Matrix3x2 toScreen, Rect local, Rect? clip);

    private static void Walk(Canvas canvas, List<DrawItem>? draws, List<RaycastEntry>? targets, List<UIElementState>? elements = null)
    {
        var rt = canvas.Rect();
        Visit(canvas.transform, rt.localToCanvas * canvas.canvasToScreen, 1, true, null, draws, targets, elements);
    }

    private static void Visit(Transform t, Matrix3x2 toScreen, float alpha, bool blocks, Rect? clip, List<DrawItem>? draws, List<RaycastEntry>? targets, List<UIElementState>? elements)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is null) return;
        foreach (var c in go.m_components)
        {
            if (c is CanvasGroup g && g.isActiveAndEnabled)
            {
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            }
            else if (c is RectMask2D m && m.isActiveAndEnabled)
            {
                var r = RectTransform.Bounds(rt.rect, toScreen);
                clip = clip is { } prev ? Intersect(prev, r) : r;
            }
        }
        var ctx = new UIDrawContext(toScreen, alpha, clip);
        elements?.Add(new UIElementState(rt, RectTransform.Bounds(rt.rect, toScreen), clip, alpha, blocks, elements.Count));
        foreach (var c in go.m_components)
        {
            if (c is not Graphic gr || !gr.isActiveAndEnabled) continue;
            if (draws is not null) gr.Emit(draws, ctx);
            if (targets is not null && gr.raycastTarget && blocks) targets.Add(new RaycastEntry(gr, toScreen, rt.rect, clip));
        }
        foreach (var child in t.m_children)
        {
            var crt = child.GetComponent<RectTransform>();
            if (crt is null || !child.gameObject.activeInHierarchy) continue;
            Visit(child, crt.LocalToParent() * toScreen, alpha, blocks, clip, draws, targets, elements);
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.min, b.min);
        var max = Vector2.Max(min, Vector2.Min(a.max, b.max));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>True when the object is interactable as far as the canvas groups above it allow.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.transform; ; t = t.parent)
        {
            if (t.GetComponent<CanvasGroup>() is { } g && g.isActiveAndEnabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
            if (!t.hasParent) return true;
        }
    }
}

/// <summary>Drives the interface system from the frame: input early, immediate-mode passes late.</summary>
internal sealed class UIDriver : Component
{
    protected internal override void EarlyUpdate() => UISystem.instanceIfAny?.FrameInput();
    protected internal override void LateUpdate() => Gui.RunPasses();
}
