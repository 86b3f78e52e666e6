using System.Buffers;
using Game.core;

namespace Game.world;

// Map chunks: the anchor, recentring the window, cell tokens and the changes they record.
public sealed partial class WorldMap
{
    private const int kAnchorLimit = 16383;

    private readonly List<ObjectController> m_leaving = new();

    /// <summary>
    /// Applies a chunk: recentres the window on it and brings every cell of it up to date. A token count that
    /// does not match fails before anything changes; a bad cell token fails at that cell, after the cells
    /// before it. Either way every view that left the window or was replaced is recycled exactly once, and the
    /// chunk's pooled text goes back to the pool.
    /// </summary>
    public void Execute(MapChunkUpdate change)
    {
        var data = change.ReadText(out var rented);
        try { ApplyChunk(change, data); }
        finally
        {
            if (rented is not null) ArrayPool<char>.Shared.Return(rented);
            change.ReleaseText();
        }
    }

    private void ApplyChunk(MapChunkUpdate change, ReadOnlySpan<char> data)
    {
        Cells();
        var semicolon = data.IndexOf(';');
        var text = semicolon < 0 ? data : data[..semicolon];
        var tokens = text.Count(' ') + 1;
        if ((long)change.chunkWidth * change.chunkHeight != tokens || change.chunkWidth < 0)
            throw new FormatException("Tokens in map chunk data does not match number of cells.");

        if (m_firstUpdate)
        {
            m_firstUpdate = false;
            var far = change.wdPosX is < -kAnchorLimit or > kAnchorLimit || change.wdPosY is < -kAnchorLimit or > kAnchorLimit;
            m_anchorX = far ? change.wdPosX : 0;
            m_anchorY = far ? change.wdPosY : 0;
        }
        var cornerX = change.wdPosX - m_anchorX;
        var cornerY = change.wdPosY - m_anchorY;
        Recentre(change.wdPosX + change.chunkWidth / 2 - m_anchorX, change.wdPosY + change.chunkHeight / 2 - m_anchorY);

        // Read once for the whole chunk: the cells below would otherwise each look it up again.
        var objects = ObjectManager.singleton;
        try
        {
            var i = 0;
            var cells = new SplitCursor(text, ' ');
            while (cells.Next(out var token))
            {
                ApplyCell(cornerX + i % change.chunkWidth, cornerY + i / change.chunkWidth, token, objects);
                i++;
            }
        }
        finally
        {
            // Also after a failing cell: the views already taken out of the grid have no other owner.
            foreach (var v in m_leaving) Recycle(v, objects);
            m_leaving.Clear();
        }
    }

    /// <summary>Moves the window's centre; cells still inside keep their content, views that left are collected.</summary>
    private void Recentre(int newX, int newY)
    {
        var shiftX = m_offsetX - newX;
        var shiftY = m_offsetY - newY;
        var n = m_dimension;
        if (shiftX != 0 || shiftY != 0)
        {
            CollectLeaving(m_objects!, shiftX, shiftY);
            CollectLeaving(m_floorObjs!, shiftX, shiftY);
            m_biomes = Shifted(m_biomes!, -1, shiftX, shiftY);
            m_objects = Shifted(m_objects!, null, shiftX, shiftY);
            m_floorObjs = Shifted(m_floorObjs!, null, shiftX, shiftY);
            m_changeLogs = Shifted(m_changeLogs!, null, shiftX, shiftY);
        }
        m_offsetX = newX;
        m_offsetY = newY;
        // Local coordinates moved with the window, and drawing orders are made of them.
        if (shiftX != 0 || shiftY != 0) RefreshLayoutWatchers();

        static TTileDataList<T> Shifted<T>(TTileDataList<T> old, T fill, int sx, int sy)
        {
            var grid = new TTileDataList<T>(old.dimension, fill);
            grid.CopyFrom(old, sx, sy);
            return grid;
        }
    }

    private readonly HashSet<SortingOrderController> m_layoutWatchers = new(ReferenceEqualityComparer.Instance);

    /// <summary>The controller works its order out again whenever the window moves.</summary>
    internal void WatchLayout(SortingOrderController sorter) => m_layoutWatchers.Add(sorter);

    internal void StopWatchingLayout(SortingOrderController sorter) => m_layoutWatchers.Remove(sorter);

    private void RefreshLayoutWatchers()
    {
        m_layoutWatchers.RemoveWhere(static s => s == null);
        foreach (var s in m_layoutWatchers) s.Refresh();
    }

    private void CollectLeaving(TTileDataList<ObjectController?> grid, int shiftX, int shiftY)
    {
        var n = m_dimension;
        var list = grid.list;
        for (var i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (v == null) continue;
            var x = i % n + shiftX;
            var y = i / n + shiftY;
            if (x < 0 || x >= n || y < 0 || y >= n) m_leaving.Add(v!);
        }
    }

    private void ApplyCell(int x, int y, ReadOnlySpan<char> token, ObjectManager? objects)
    {
        var index = IndexOf(x, y);
        if (index < 0) return;
        var comma = token.IndexOf(',');
        var head = comma < 0 ? token : token[..comma];
        var contained = comma < 0 ? ReadOnlySpan<char>.Empty : token[(comma + 1)..];

        var fields = head.Count(':') + 1;
        if (fields < 3 || fields is > 3 and < 7)
            throw new FormatException($"Map cell ({x}, {y}) has {fields} fields in '{token.ToString()}'.");
        var rest = new SplitCursor(head, ':');
        var biome = NextInt(ref rest, x, y);
        var floorId = NextInt(ref rest, x, y);
        var objectId = NextInt(ref rest, x, y);
        int player = 0, action = 0, target = 0, newTarget = 0;
        if (fields > 3)
        {
            player = NextInt(ref rest, x, y);
            action = NextInt(ref rest, x, y);
            target = NextInt(ref rest, x, y);
            newTarget = NextInt(ref rest, x, y);
        }
        // Contents are read up front too, so a bad token changes nothing of its own cell.
        ContainedInfo? contents = null;
        if (comma >= 0)
        {
            try { contents = ParseContents(objectId, contained); }
            catch (FormatException) { throw new FormatException($"Map cell ({x}, {y}) has contents that are not numbers: '{token.ToString()}'."); }
        }

        m_biomes![index] = biome;
        RecordChange(index, x, y, player, (TileChangeLog.ActionType)action, target, newTarget, objects);
        SetFloor(index, x, y, floorId, objects);

        var view = Alive(m_objects![index]);
        if ((view?.id ?? -1) != objectId)
        {
            if (view != null) m_leaving.Add(view!);
            m_objects[index] = null;
            view = CreateNewObject(objectId, objects);
            if (view != null)
            {
                Adopt(view!);
                view!.SetGridPosition(x, y);
                m_objects[index] = view;
            }
        }
        if (view != null && view!.isContainer && view.container is { } box)
        {
            contents ??= new ContainedInfo(objectId);
            if (!box.IsSame(contents))
            {
                box.Clear();
                box.CreateFrom(contents, this);
            }
        }
    }

    private static ContainedInfo ParseContents(int objectId, ReadOnlySpan<char> contained)
    {
        var info = new ContainedInfo(objectId);
        ContainerUtils.ParseContents(contained, info);
        return info;
    }

    private static int NextInt(ref SplitCursor rest, int x, int y)
    {
        var field = rest.NextOrEmpty();
        if (!WireNumbers.TryParseBareInt(field, out var v))
            throw new FormatException($"Map cell ({x}, {y}) has a field that is not a number: '{field.ToString()}'.");
        return v;
    }

    /// <summary>Keeps the cell's last change; a change without a player or without an action keeps the old one.</summary>
    private void RecordChange(int index, int x, int y, int player, TileChangeLog.ActionType action, int target, int newTarget, ObjectManager? objects)
    {
        if (player == -1 || action == TileChangeLog.ActionType.NOTHING) return;
        m_changeLogs![index] = new TileChangeLog(player, action, NameOf(target, objects), NameOf(newTarget, objects), x, y);
    }

    /// <summary>The translated name of an object id, from its definition; empty for none or an unknown id.</summary>
    private static string NameOf(int objectId, ObjectManager? manager)
    {
        if (objectId <= 0) return "";
        var data = manager?.GetOriginalRawData(objectId);
        return data == null ? "" : CultureManager.Tr.objects(ObjectManager.TrimComments(data!.description));
    }

    /// <summary>Gives the cell the floor of the id; the new floor view, or null when nothing new was made.</summary>
    private ObjectController? SetFloor(int index, int x, int y, int floorId, ObjectManager? objects)
    {
        var old = Alive(m_floorObjs![index]);
        if (old != null && old!.id == floorId) return null;
        m_floorObjs[index] = null;
        Recycle(old, objects);
        var view = floorId == 0 ? null : CreateNewObject(floorId, objects);
        if (view == null) return null;
        Adopt(view!);
        view!.SetGridPosition(x, y);
        m_floorObjs[index] = view;
        return view;
    }

    /// <summary>Keeps the position of the last map-origin record as received.</summary>
    public void Execute(MapOriginUpdate change) => m_origin = change.origin;
}
