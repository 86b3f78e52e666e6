namespace Game.world;

/// <summary>A dimension × dimension grid of cell values kept as one flat list, rows of increasing y.</summary>
public sealed class TTileDataList<T>
{
    private readonly List<T> m_list;
    private readonly int m_dimension;

    public TTileDataList(int dimension, T fill)
    {
        m_dimension = dimension;
        var n = dimension * dimension;
        m_list = new List<T>(n);
        for (var i = 0; i < n; i++) m_list.Add(fill);
    }

    public List<T> list => m_list;
    public int dimension => m_dimension;

    public T this[int index]
    {
        get => m_list[index];
        set => m_list[index] = value;
    }

    /// <summary>
    /// Copies every source cell (x, y) into cell (x + x2src, y + y2src) where that lies in the grid; the
    /// other cells keep what they hold.
    /// </summary>
    public void CopyFrom(TTileDataList<T> source, int x2src, int y2src)
    {
        var d = m_dimension;
        for (var y = 0; y < d; y++)
        {
            var sy = y - y2src;
            if (sy < 0 || sy >= source.m_dimension) continue;
            for (var x = 0; x < d; x++)
            {
                var sx = x - x2src;
                if (sx < 0 || sx >= source.m_dimension) continue;
                m_list[x + d * y] = source.m_list[sx + source.m_dimension * sy];
            }
        }
    }
}
