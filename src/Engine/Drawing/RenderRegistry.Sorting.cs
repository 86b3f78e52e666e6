using System.Runtime.InteropServices;

namespace Engine;

// Ordering of the frame's items and the sorting-layer lookups of the walk.
internal sealed partial class RenderRegistry
{
    private OrderKey[] m_keys = new OrderKey[64];
    private OrderKey[] m_sortBuffer = new OrderKey[64];
    private int[] m_sorted = new int[64];
    private int m_sortedCount;

    /// <summary>
    /// Orders the items by their sort keys, ties (the items of one renderer) in emission order. The last
    /// frame's order is checked first and kept when it still holds: in a steady scene nothing moves in it.
    /// </summary>
    private void SortItems()
    {
        var n = m_items.Count;
        if (m_keys.Length < n)
        {
            var size = Math.Max(n, m_keys.Length * 2);
            m_keys = new OrderKey[size];
            m_sortBuffer = new OrderKey[size];
            Array.Resize(ref m_sorted, size);
            m_sortedCount = 0;
        }
        var items = CollectionsMarshal.AsSpan(m_items);
        for (var i = 0; i < n; i++) m_keys[i] = new OrderKey(in items[i].key, i);
        if (n == m_sortedCount && StillSorted(n)) return;
        Array.Copy(m_keys, m_sortBuffer, n);
        Array.Sort(m_sortBuffer, 0, n);
        for (var j = 0; j < n; j++) m_sorted[j] = m_sortBuffer[j].index;
        m_sortedCount = n;
    }

    private bool StillSorted(int n)
    {
        for (var j = 1; j < n; j++)
            if (OrderKey.Compare(in m_keys[m_sorted[j - 1]], in m_keys[m_sorted[j]]) >= 0) return false;
        return true;
    }

    // Layer names are looked up by reference first: nearly all renderers share a few name strings.
    private LayerLookup m_groupLayers, m_rendererLayers;

    private int GroupLayerValue(SortingGroup g, List<string> layers) => m_groupLayers.ValueOf(g.sortingLayerName, layers);

    private int RendererLayerValue(Renderer r, List<string> layers) => m_rendererLayers.ValueOf(r.sortingLayerName, layers);

    /// <summary>The last layer name asked for and its value, kept while the layer table is unchanged.</summary>
    private struct LayerLookup
    {
        private string? m_name;
        private int m_value, m_layerCount;

        public int ValueOf(string name, List<string> layers)
        {
            var count = layers.Count;
            if (!ReferenceEquals(name, m_name) || count != m_layerCount)
            {
                m_name = name;
                m_layerCount = count;
                m_value = SortingLayers.ValueIn(layers, name);
            }
            return m_value;
        }
    }

    /// <summary>A sort key with the item's place in the frame as the last tie-break, so every order is total.</summary>
    private readonly struct OrderKey : IComparable<OrderKey>
    {
        private readonly long m_l0, m_l1, m_l2, m_l3;
        private readonly int m_levels;
        private readonly int m_hierarchy;
        public readonly int index;

        public OrderKey(in SortKey k, int index)
        {
            m_l0 = k.l0; m_l1 = k.l1; m_l2 = k.l2; m_l3 = k.l3;
            m_levels = k.levels;
            m_hierarchy = k.hierarchyIndex;
            this.index = index;
        }

        public int CompareTo(OrderKey other) => Compare(in this, in other);

        public static int Compare(in OrderKey a, in OrderKey b)
        {
            var n = Math.Min(a.m_levels, b.m_levels);
            if (n > 0 && a.m_l0 != b.m_l0) return a.m_l0 < b.m_l0 ? -1 : 1;
            if (n > 1 && a.m_l1 != b.m_l1) return a.m_l1 < b.m_l1 ? -1 : 1;
            if (n > 2 && a.m_l2 != b.m_l2) return a.m_l2 < b.m_l2 ? -1 : 1;
            if (n > 3 && a.m_l3 != b.m_l3) return a.m_l3 < b.m_l3 ? -1 : 1;
            if (a.m_hierarchy != b.m_hierarchy) return a.m_hierarchy < b.m_hierarchy ? -1 : 1;
            return a.index.CompareTo(b.index);
        }
    }
}
