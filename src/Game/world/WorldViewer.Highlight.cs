using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.world;

/// <summary>The outline pass's settings: the outline colour and the id image of the current frame.</summary>
public sealed class HighlightMaterial
{
    public const string kColor = "_Color";
    public const string kHighlightIdTex = "_HighlightIdTex";

    public Color color = new(0, 1, 0, 1);
    public RenderTexture? highlightIdTex;

    public void SetColor(string name, Color value)
    {
        if (name == kColor) color = value;
    }

    public Color GetColor(string name) => name == kColor ? color : default;
}

// Highlight groups, the cell border and the outline drawn around highlighted things.
public sealed partial class WorldViewer
{
    public const string kHighlightIdCameraName = "HighlightId Camera";
    public const string kHighlightColorCameraName = "HighlightColor Camera";
    public const string kCellBorderPrefix = "CellBorder_";
    public const string kCellBorderSprite = "Others/cellBorder";
    public const string kOutlineName = "Highlight Outline";
    /// <summary>Outline thickness in screen pixels.</summary>
    private const float kOutlinePixels = 3f;

    /// <summary>One highlight group: its id (from 1) and its members.</summary>
    public sealed class HighlightedObjects
    {
        public int id;
        public readonly List<GameObject> objs = new();
    }

    private static readonly Vector2[] kOutlineOffsets =
    {
        new(-1, -1), new(-1, 0), new(-1, 1), new(0, -1), new(0, 1), new(1, -1), new(1, 0), new(1, 1),
    };

    private readonly List<HighlightedObjects> m_highlighted = new();
    // Group ids rise and are never handed out again, so a stale id can never name a newer group.
    private int m_lastGroupId;
    private Camera m_highlightIdCamera = null!;
    private Camera m_highlightColorCamera = null!;
    private readonly HighlightMaterial m_highlightMaterial = new();
    private RenderTexture? m_highlightIdTexture, m_highlightColorTexture;
    private Sprite? m_idSprite, m_colorSprite;
    private GameObject m_cellBorder = null!;
    private GameObject m_outline = null!;
    private readonly SpriteRenderer[] m_outlineRenderers = new SpriteRenderer[8];
    private SpriteRenderer m_outlineFill = null!;

    public IReadOnlyList<HighlightedObjects> highlightGroups => m_highlighted;
    public Camera highlightIdCamera => m_highlightIdCamera;
    /// <summary>Draws the highlighted things in their own colours, laid back over their outline.</summary>
    public Camera highlightColorCamera => m_highlightColorCamera;
    public HighlightMaterial highlightMaterial => m_highlightMaterial;
    public GameObject cellBorder => m_cellBorder;
    public Color highlightColor => m_highlightMaterial.color;

    private void StartHighlight()
    {
        m_highlightIdCamera = HighlightCamera(kHighlightIdCameraName);
        // Every highlighted part is written as a plain silhouette; the outline pass tints it.
        m_highlightIdCamera.replacementColor = Color.white;
        m_highlightColorCamera = HighlightCamera(kHighlightColorCameraName);

        m_cellBorder = new GameObject(kCellBorderPrefix + "0");
        var border = m_cellBorder.AddComponent<SpriteRenderer>();
        border.sprite = Resources.Load<Sprite>(kCellBorderSprite);
        border.sortingLayerName = WorldLayers.kOutlineSorting;
        border.sortingOrder = short.MaxValue;
        m_cellBorder.layer = WorldLayers.Layer(WorldLayers.kHighlighted);
        m_cellBorder.SetActive(false);

        // The outline is drawn over the finished world picture: the silhouette image a few pixels off in eight
        // directions, then the highlighted things in their own colours on top, so only the rim stays tinted
        // and no neighbour, in front or behind, can cover it.
        m_outline = new GameObject(kOutlineName);
        m_outline.transform.SetParent(transform, false);
        for (var i = 0; i < kOutlineOffsets.Length; i++) m_outlineRenderers[i] = OutlineRenderer("Outline " + i, 0);
        m_outlineFill = OutlineRenderer("Outline Fill", 1);
        m_outline.SetActive(false);
    }

    private Camera HighlightCamera(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = m_camera.orthographicSize;
        cam.cullingMask = 1 << WorldLayers.Layer(WorldLayers.kHighlighted);
        cam.backgroundColor = new Color(0, 0, 0, 0);
        cam.clearFlags = ECameraClear.SolidColor;
        cam.depth = m_camera.depth - 1;
        cam.enabled = false;
        return cam;
    }

    private SpriteRenderer OutlineRenderer(string name, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(m_outline.transform, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.sortingLayerName = WorldLayers.kOutlineSorting;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>The outline colour.</summary>
    public void SetHighlightColor(Color color) => m_highlightMaterial.SetColor(HighlightMaterial.kColor, color);

    /// <summary>Puts the view into a highlight group or takes it out, and gives it the resulting id.</summary>
    public void SetHighlightedObject(ObjectController obj, bool highlight)
    {
        if (obj == null) return;
        var id = SetHighlightedObject(obj.gameObject, obj.highlightId, highlight);
        obj.SetHighlighted(id, null);
    }

    /// <summary>Adds to or removes from the group of the id (a new group when there is none); the group id, 0 when not highlighted.</summary>
    public int SetHighlightedObject(GameObject obj, int highlightId, bool highlight)
    {
        var group = highlightId > 0 ? m_highlighted.Find(g => g.id == highlightId) : null;
        if (!highlight)
        {
            if (group is not null)
            {
                group.objs.Remove(obj);
                if (group.objs.Count == 0) m_highlighted.Remove(group);
            }
            return 0;
        }
        if (group is null)
        {
            group = new HighlightedObjects { id = ++m_lastGroupId };
            group.objs.Add(obj);
            m_highlighted.Add(group);
        }
        return group.id;
    }

    /// <summary>Adds the view to an existing group; nothing when it has that id already or the group does not exist.</summary>
    public void AddHighlightedObject(ObjectController obj, int highlightId)
    {
        if (obj == null || obj.highlightId == highlightId) return;
        var group = m_highlighted.Find(g => g.id == highlightId);
        if (group is null) return;
        group.objs.Add(obj.gameObject);
        obj.SetHighlighted(highlightId, null);
    }

    /// <summary>Shows the cell border on a cell or hides it; the border moves to the cell either way.</summary>
    public void SetHighlightedGrid(Vector2Int gridPos, bool highlight)
    {
        EnsureStarted();
        var name = m_cellBorder.name;
        int.TryParse(name.AsSpan(name.LastIndexOf('_') + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var current);
        var id = SetHighlightedObject(m_cellBorder, current, highlight);
        if (id != current)
        {
            m_cellBorder.name = kCellBorderPrefix + id.ToString(CultureInfo.InvariantCulture);
            var r = m_cellBorder.GetComponent<SpriteRenderer>()!;
            if (highlight)
            {
                m_cellBorder.SetActive(true);
                var block = new MaterialPropertyBlock();
                block.SetFloat(ObjectPartController.kHighlightIdProperty, id);
                r.SetPropertyBlock(block);
            }
            else m_cellBorder.SetActive(false);
        }
        m_cellBorder.transform.position = new Vector3(gridPos.x, gridPos.y, 0);
    }

    /// <summary>Sets up this frame's id image and outline when anything is highlighted; otherwise both are off.</summary>
    private void PrepareHighlightPass()
    {
        if (m_highlighted.Count > 0) DropDestroyedMembers();
        var on = m_highlighted.Count > 0;
        if (!on)
        {
            if (m_highlightIdCamera.enabled) m_highlightIdCamera.enabled = false;
            if (m_highlightColorCamera.enabled) m_highlightColorCamera.enabled = false;
            if (m_outline.activeSelf) m_outline.SetActive(false);
            m_highlightMaterial.highlightIdTex = null;
            return;
        }
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        if (m_highlightIdTexture is null || m_highlightIdTexture.width != w || m_highlightIdTexture.height != h)
        {
            (m_highlightIdTexture, m_idSprite) = ScreenImage(w, h, "HighlightId");
            (m_highlightColorTexture, m_colorSprite) = ScreenImage(w, h, "HighlightColor");
        }
        Aim(m_highlightIdCamera, m_highlightIdTexture);
        Aim(m_highlightColorCamera, m_highlightColorTexture!);
        m_highlightMaterial.highlightIdTex = m_highlightIdTexture;

        if (!m_outline.activeSelf) m_outline.SetActive(true);
        var size = wdSize;
        var pixel = size.Y / h * kOutlinePixels;
        for (var i = 0; i < m_outlineRenderers.Length; i++)
        {
            var r = m_outlineRenderers[i];
            r.sprite = m_idSprite;
            r.drawSize = size;
            r.color = m_highlightMaterial.color;
            r.transform.localPosition = new Vector3(kOutlineOffsets[i] * pixel, 0);
        }
        m_outlineFill.sprite = m_colorSprite;
        m_outlineFill.drawSize = size;
    }

    // A member destroyed without being taken out leaves its group, so an emptied group cannot keep the
    // outline pass running for the rest of the scene.
    private void DropDestroyedMembers()
    {
        var any = false;
        foreach (var group in m_highlighted) any |= group.objs.RemoveAll(static o => o == null) > 0;
        if (any) m_highlighted.RemoveAll(static g => g.objs.Count == 0);
    }

    private static (RenderTexture, Sprite) ScreenImage(int w, int h, string name)
    {
        var texture = new RenderTexture(w, h, name);
        return (texture, new Sprite(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, default, name));
    }

    private void Aim(Camera cam, RenderTexture target)
    {
        cam.targetTexture = target;
        cam.orthographicSize = m_camera.orthographicSize;
        cam.enabled = true;
    }
}
