using System.Globalization;
using System.Text;
using Engine;
using Game.world;

namespace SessionRunner;

/// <summary>
/// Says once what world the client holds, as soon as it has arrived: the server's first frame is complete,
/// the map has its first chunk and the own player's records have run. One line, in server cells:
/// "world: player 12 at (0, 0); players 12 13; objects 30 at (-2, 1), 292[33] at (-1, 2); floors 1501 ×9;
/// companions 40 "Rex" 1645 at (-1, 0) own".
/// </summary>
internal sealed class WorldReport
{
    // Far enough to see around the player, near enough to keep the line short in a crowded world.
    private const int kRadius = 8, kMostObjects = 16;

    private bool m_told;

    /// <summary>Checks after each frame; prints the line the first time the world is there.</summary>
    public void Check(TextWriter output)
    {
        if (m_told || Describe() is not { } line) return;
        m_told = true;
        output.WriteLine(line);
        output.Flush();
    }

    /// <summary>The line, or null while the world has not arrived.</summary>
    public static string? Describe()
    {
        var map = EngineObject.FindObjectOfType<WorldMap>();
        var self = PlayerManager.singleton?.selfPlayer;
        var companions = EngineObject.FindObjectsOfType<ControlledObjectController>();
        if (FrameCounter.ticks == 0 || map is not { gotAnyUpdate: true } || self == null || self.hasPendingCommit
            || companions.Any(c => c.hasPendingCommit)) return null;

        var anchor = map.anchor;
        string Cell(Vector2Int client) => $"({client.x + anchor.x}, {client.y + anchor.y})";
        var at = self.GetGridPos(false);
        var objects = new List<(int distance, string text)>();
        var floors = new SortedDictionary<int, int>();
        map.IterateGridsAround(at.x, at.y, kRadius, (x, y, obj) =>
        {
            if (obj != null) objects.Add((Math.Abs(x - at.x) + Math.Abs(y - at.y), $"{Describe(obj)} at {Cell(new Vector2Int(x, y))}"));
            if (map.GetFloor(x, y) is { } floor) floors[floor.id] = floors.GetValueOrDefault(floor.id) + 1;
        });

        var sb = new StringBuilder("world: player ").Append(self.playerId).Append(" at ").Append(Cell(at));
        sb.Append("; players ").AppendJoin(' ', PlayerManager.singleton!.allPlayerIds.Order());
        sb.Append("; objects ").Append(objects.Count == 0 ? "none" : string.Join(", ", objects.OrderBy(o => o.distance).Take(kMostObjects).Select(o => o.text)));
        if (objects.Count > kMostObjects) sb.Append(", ").Append(objects.Count - kMostObjects).Append(" more");
        sb.Append("; floors ").Append(floors.Count == 0 ? "none" : string.Join(", ", floors.Select(f => $"{f.Key} ×{f.Value}")));
        sb.Append("; companions ").Append(companions.Count == 0 ? "none" : string.Join(", ", companions.OrderBy(c => c.Id).Select(c =>
            $"{c.Id} \"{c.Name}\" {c.Object?.id.ToString(CultureInfo.InvariantCulture) ?? "-"} at {Cell(c.GetGridPos(false))}"
            + (ReferenceEquals(self.companion, c) ? " own" : ""))));
        return sb.ToString();
    }

    /// <summary>An object's id, with its contents' ids in brackets when it holds any.</summary>
    private static string Describe(ObjectController obj)
    {
        var inside = obj.container?.slots.Where(s => s?.contained != null).Select(s => s!.contained!.id).ToArray();
        return inside is { Length: > 0 } ? $"{obj.id}[{string.Join(",", inside)}]" : obj.id.ToString(CultureInfo.InvariantCulture);
    }
}
