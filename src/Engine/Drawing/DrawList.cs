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
    /// <summary>Sprites: the source rectangle may reach past the texture, which then repeats.</summary>
    public bool tiled;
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

/// <summary>
/// Adds screen-space items that draw within a camera's own sorting rather than over the whole frame (canvases
/// on a world sorting layer). Each item's key carries the layer and order it takes among the camera's items.
/// </summary>
public interface ISortedOverlaySource
{
    /// <summary>The items (screen pixels, origin lower left) that sort among this camera's items this frame.</summary>
    void EmitSorted(Camera camera, List<DrawItem> items);
}
