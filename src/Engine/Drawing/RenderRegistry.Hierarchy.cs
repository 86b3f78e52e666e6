namespace Engine;

// The hierarchy as drawing sees it, flattened: enabled renderers in hierarchy order with the sorting group
// and mask each one sits under. Walking every scene object each frame costs far more than reading these
// arrays, so they are rebuilt only when hierarchy order or activation changes, or when a renderer, group
// or mask is enabled or disabled; orders, layers and mask rectangles are read again every frame for what
// is in view, and placement and looks reach drawing as changes (RenderRegistry.Cache.cs).
internal sealed partial class RenderRegistry
{
    private struct RendererEntry
    {
        public Renderer renderer;
        public int group;
        public int mask;
    }

    private struct GroupNode
    {
        public SortingGroup group;
        public int parent;
        public SortKey prefix;
        /// <summary>The frame whose prefix is kept; prefixes are worked out only for groups with something in view.</summary>
        public int stamp;
    }

    private RendererEntry[] m_entries = new RendererEntry[64];
    private int m_entryCount;
    private GroupNode[] m_groupNodes = new GroupNode[16];
    private int m_groupCount;
    private SpriteMask[] m_masks = new SpriteMask[4];
    private Rect[] m_maskRects = new Rect[4];
    private int m_maskCount;

    private int m_changes;
    private int m_flattenStamp;
    private int m_flattenedChanges = -1;
    private int m_flattenedOrder = -1;
    private Scene? m_flattenedScene;

    /// <summary>A renderer, group or mask was enabled or disabled: the flattened hierarchy is built again.</summary>
    public void NoteChange() => m_changes++;

    private void EnsureFlattened()
    {
        var rt = EngineRuntime.current;
        var scenes = rt.scenes;
        if (m_flattenedChanges == m_changes && m_flattenedOrder == rt.drawOrderVersion && ReferenceEquals(m_flattenedScene, scenes.activeScene)) return;
        Array.Clear(m_entries, 0, m_entryCount);
        Array.Clear(m_groupNodes, 0, m_groupCount);
        Array.Clear(m_masks, 0, m_maskCount);
        m_entryCount = m_groupCount = m_maskCount = 0;
        m_volatile.Clear();
        m_flattenStamp++;
        foreach (var root in scenes.activeScene.roots) Flatten(root, -1, -1);
        foreach (var root in scenes.persistentScene.roots) Flatten(root, -1, -1);
        DropLeftMembers();
        m_requery = true;
        m_flattenedChanges = m_changes;
        m_flattenedOrder = rt.drawOrderVersion;
        m_flattenedScene = scenes.activeScene;
    }

    private void Flatten(GameObject go, int group, int mask)
    {
        if (!go.activeInHierarchy) return;
        var components = go.m_components;
        SortingGroup? sortingGroup = null;
        SpriteMask? spriteMask = null;
        var anyRenderer = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Renderer: anyRenderer = true; break;
                case SortingGroup g when sortingGroup is null && !g.m_destroyed: sortingGroup = g; break;
                case SpriteMask m when m.isActiveAndEnabled: spriteMask = m; break;
                // The interface draws what lies below such an element, never a camera.
                case UI.CanvasObjectSpace o when o.isActiveAndEnabled: return;
            }
        }
        if (spriteMask is not null) mask = AddMask(spriteMask);
        if (sortingGroup is not null) group = AddGroup(sortingGroup, group);
        if (anyRenderer)
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Renderer r && r.isActiveAndEnabled) AddEntry(r, group, mask);
        }
        var children = go.transform.m_children;
        for (var i = 0; i < children.Count; i++) Flatten(children[i].gameObject, group, mask);
    }

    private void AddEntry(Renderer r, int group, int mask)
    {
        if (m_entryCount == m_entries.Length) Array.Resize(ref m_entries, m_entries.Length * 2);
        r.m_entry = m_entryCount;
        r.m_flattenStamp = m_flattenStamp;
        if (r.m_memberIndex < 0 || !ReferenceEquals(r.m_registry, this)) Join(r);
        if (!r.keepsItems) m_volatile.Add(r);
        m_entries[m_entryCount++] = new RendererEntry { renderer = r, group = group, mask = mask };
    }

    private int AddGroup(SortingGroup g, int parent)
    {
        if (m_groupCount == m_groupNodes.Length) Array.Resize(ref m_groupNodes, m_groupNodes.Length * 2);
        m_groupNodes[m_groupCount] = new GroupNode { group = g, parent = parent };
        return m_groupCount++;
    }

    private int AddMask(SpriteMask m)
    {
        if (m_maskCount == m_masks.Length)
        {
            Array.Resize(ref m_masks, m_masks.Length * 2);
            Array.Resize(ref m_maskRects, m_masks.Length);
        }
        m_masks[m_maskCount] = m;
        return m_maskCount++;
    }
}
