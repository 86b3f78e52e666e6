namespace Engine;

/// <summary>
/// Finding an object in a child or root list by reference. The lists of pools and of the world window
/// hold thousands of children that come and go from either end, so the search runs from both ends at
/// once; and it never uses the objects' own equality, under which two destroyed objects compare equal.
/// </summary>
internal static class ReferenceLists
{
    public static int IndexOfSame<T>(List<T> list, T item) where T : class
    {
        for (int lo = 0, hi = list.Count - 1; lo <= hi; lo++, hi--)
        {
            if (ReferenceEquals(list[hi], item)) return hi;
            if (ReferenceEquals(list[lo], item)) return lo;
        }
        return -1;
    }

    public static bool ContainsSame<T>(List<T> list, T item) where T : class => IndexOfSame(list, item) >= 0;

    public static bool RemoveSame<T>(List<T> list, T item) where T : class
    {
        var i = IndexOfSame(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
