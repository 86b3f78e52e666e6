using System.Numerics;

namespace Engine;

public enum EDrawKind { Sprite = 0, Line = 1, Text = 2, Quad = 3 }

/// <summary>
/// Where an item sorts: sorting-group levels from the outside in, then its own layer and order, then the
/// hierarchy order. Compared level by level; fewer levels first when one is a prefix of the other.
/// </summary>
public struct SortKey
{
    /// <summary>Up to four (layer, order) levels, each packed as (layer &lt;&lt; 17) | (order + 32768).</summary>
    public long l0, l1, l2, l3;
    public int levels;
    public int hierarchyIndex;

    internal static long Pack(int layer, int order) => ((long)layer << 17) | (uint)(Math.Clamp(order, short.MinValue, short.MaxValue) + 32768);

    public static int Compare(in SortKey a, in SortKey b)
    {
        var n = Math.Min(a.levels, b.levels);
        for (var i = 0; i < n; i++)
        {
            var c = a.Level(i).CompareTo(b.Level(i));
            if (c != 0) return c;
        }
        return a.hierarchyIndex.CompareTo(b.hierarchyIndex);
    }

    public readonly long Level(int i) => i switch { 0 => l0, 1 => l1, 2 => l2, _ => l3 };

    internal void Push(long v)
    {
        switch (levels)
        {
            case 0: l0 = v; break;
            case 1: l1 = v; break;
            case 2: l2 = v; break;
            default: l3 = v; break;
        }
        if (levels < 4) levels++;
    }
}

/// <summary>
/// One thing to draw. Sprites: texture, source rectangle (pixels, origin lower left) and three world
/// corners (p0 lower left, p1 lower right, p2 upper left of the unflipped sprite). Lines: p0 to p1 with
/// width. Text: anchor point p0, line height in width. Quads: p0 lower left, p1 upper right, flat colour.
/// </summary>
public struct DrawItem
{
    public EDrawKind kind;
    public Texture? texture;
    public Rect source;
    public Vector2 p0, p1, p2;
    public float width;
    public Vector2 anchor;
    public string? text;
    public Color color;
    public bool flat;
    public EBlendMode blend;
    public ESpriteMaskInteraction mask;
    public Rect? clip;
    public Vector4 border;
    public float pixelsPerUnit;
    public SortKey key;
}

/// <summary>What one camera draws, already sorted back to front.</summary>
public sealed class CameraPass
{
    public Camera camera = null!;
    public readonly List<DrawItem> items = new();
    public Rect worldRect;
    public RenderTexture? target;
    public Color? clearColor;
}

/// <summary>Everything one frame draws: the camera passes in depth order, then the screen overlay.</summary>
public sealed class RenderFrame
{
    public readonly List<CameraPass> passes = new();
    /// <summary>Screen-space items (pixels, origin lower left) drawn over everything, in list order.</summary>
    public readonly List<DrawItem> overlay = new();
    public int screenWidth, screenHeight;
}

/// <summary>Draws a frame; the desktop renderer fills it with the window's GPU.</summary>
public interface IRenderer
{
    void Render(RenderFrame frame);
}

/// <summary>Adds screen-space items to the overlay of each frame (the interface toolkit is one).</summary>
public interface IOverlaySource
{
    int overlayOrder { get; }
    void EmitOverlay(List<DrawItem> overlay);
}

/// <summary>The registry of cameras and renderers and the builder of each frame's draw list.</summary>
internal sealed class RenderRegistry
{
    public readonly List<Camera> cameras = new();
    private readonly List<Renderer> m_renderers = new();
    public readonly List<IOverlaySource> overlaySources = new();
    private readonly RenderFrame m_frame = new();
    private readonly List<CameraPass> m_passPool = new();
    private readonly List<SortingGroup> m_groups = new();
    private readonly Comparison<DrawItem> m_compare = static (a, b) => SortKey.Compare(a.key, b.key);

    public int rendererCount => m_renderers.Count;

    public void Add(Renderer r)
    {
        if (r.m_registryIndex >= 0) return;
        r.m_registryIndex = m_renderers.Count;
        m_renderers.Add(r);
    }

    public void Remove(Renderer r)
    {
        var i = r.m_registryIndex;
        if (i < 0) return;
        var last = m_renderers[^1];
        m_renderers[i] = last;
        last.m_registryIndex = i;
        m_renderers.RemoveAt(m_renderers.Count - 1);
        r.m_registryIndex = -1;
    }

    /// <summary>Builds the draw list of every enabled camera, walking the scenes in hierarchy order.</summary>
    public RenderFrame BuildFrame()
    {
        var f = m_frame;
        f.passes.Clear();
        f.overlay.Clear();
        f.screenWidth = Screen.width;
        f.screenHeight = Screen.height;
        var ordered = cameras.Where(c => c.isActiveAndEnabled).OrderBy(c => c.targetTexture is null ? 1 : 0).ThenBy(c => c.depth).ToList();
        for (var ci = 0; ci < ordered.Count; ci++)
        {
            if (m_passPool.Count <= ci) m_passPool.Add(new CameraPass());
            var pass = m_passPool[ci];
            var cam = ordered[ci];
            pass.camera = cam;
            pass.items.Clear();
            pass.worldRect = cam.worldRect;
            pass.target = cam.targetTexture;
            pass.clearColor = cam.clearFlags == ECameraClear.SolidColor ? cam.backgroundColor : null;
            var index = 0;
            foreach (var scene in EngineRuntime.current.scenes.loadedScenes)
                foreach (var root in scene.roots)
                    Walk(root, cam, pass, ref index, null);
            pass.items.Sort(m_compare);
            f.passes.Add(pass);
        }
        foreach (var src in overlaySources.OrderBy(s => s.overlayOrder)) src.EmitOverlay(f.overlay);
        return f;
    }

    private void Walk(GameObject go, Camera cam, CameraPass pass, ref int index, Rect? clip)
    {
        if (!go.activeInHierarchy) return;
        var group = go.GetComponent<SortingGroup>();
        if (group is not null && group.isActiveAndEnabled) m_groups.Add(group);
        foreach (var c in go.m_components)
        {
            if (c is SpriteMask mask && mask.isActiveAndEnabled) clip = mask.worldRect;
        }
        if ((cam.cullingMask & (1 << go.layer)) != 0)
        {
            foreach (var c in go.m_components)
            {
                if (c is not Renderer r || !r.isActiveAndEnabled) continue;
                var key = new SortKey();
                for (var gi = 0; gi < m_groups.Count; gi++) key.Push(SortKey.Pack(m_groups[gi].sortingLayerValue, m_groups[gi].sortingOrder));
                key.Push(SortKey.Pack(r.sortingLayerValue, r.sortingOrder));
                key.hierarchyIndex = index++;
                var before = pass.items.Count;
                r.Emit(pass.items, key);
                for (var i = before; i < pass.items.Count; i++)
                {
                    var item = pass.items[i];
                    if (cam.replacementColor is { } rc) { item.color = rc.WithAlpha(rc.a * item.color.a); item.flat = true; }
                    if (item.mask == ESpriteMaskInteraction.VisibleInsideMask) item.clip = clip;
                    pass.items[i] = item;
                }
            }
        }
        foreach (var child in go.transform.m_children) Walk(child.gameObject, cam, pass, ref index, clip);
        if (group is not null && group.isActiveAndEnabled) m_groups.RemoveAt(m_groups.Count - 1);
    }
}
