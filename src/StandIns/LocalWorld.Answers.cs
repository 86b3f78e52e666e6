using System.Globalization;

namespace Testing;

/// <summary>The world's state and the answers to the commands a person tries first.</summary>
public sealed partial class LocalWorld
{
    /// <summary>The own player's walking speed, cells per second.</summary>
    private const float kSpeed = 3.75f;
    /// <summary>Map log actions: an object taken from a cell, left on it.</summary>
    private const int kRemoved = 1, kAdded = 2;

    // A life's state, touched once serving has begun only by the session's answers and its time, one at a time.
    private readonly Dictionary<(int x, int y), string> m_cells = new();
    private (int x, int y) m_at;
    private string m_held = "0";
    private int m_food;

    /// <summary>A new life: the world's objects where they lay at the start, the own player on its cell, empty-handed and hungry.</summary>
    private void BeginLife()
    {
        m_cells.Clear();
        foreach (var o in kObjects) m_cells[(o.x, o.y)] = o.obj;
        m_at = (kPlayers[0].x, kPlayers[0].y);
        m_held = "0";
        m_food = kStartFood;
        BeginHunger();
    }

    private string ObjectAt(int x, int y) => m_cells.GetValueOrDefault((x, y), "0");

    /// <summary>The frames that answer one command line of the player; none for a line this world only records, nor once the life has ended.</summary>
    private IReadOnlyList<string> Answer(string line)
    {
        if (!m_lifeOpen) return [];
        var words = line.Split(' ');
        var numbers = new List<int>();
        foreach (var w in words.Skip(1))
        {
            if (!int.TryParse(w, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) break;
            numbers.Add(n);
        }
        // Texts come as Base64, one word each: what a speech or a name says is never read as numbers.
        var answer = (words[0], words.Length) switch
        {
            ("SAY", 4) when words[1] == "0" && words[2] == "0" => Say(words[3]),
            ("NAMESELF", 4) => NameSelf(words[1], words[2], words[3]),
            ("NAMEOBJECT", 4) when words[1] == kCompanion.ToString(CultureInfo.InvariantCulture) => NameCompanion(words[2], words[3]),
            ("EXIT", 1) => Die(ownAge),
            ("EXTRABENEFIT", 3) => EatExtraFood(words[1], words[2]),
            ("PLAY_ANIM", 4) => PlayAnimation(words[1], words[2], words[3]),
            ("MOVE", _) when numbers.Count >= 2 && numbers.Count % 2 == 0 => Walk(numbers),
            ("USE", _) when numbers.Count == 2 => Use((numbers[0], numbers[1])),
            ("DROP", _) when numbers.Count == 3 && numbers[2] == -1 => Drop((numbers[0], numbers[1])),
            ("SELF", _) when numbers.Count == 3 && numbers[2] == -1 => Eat(),
            ("REMV", _) when numbers.Count == 3 => TakeOut((numbers[0], numbers[1])),
            _ => null,
        };
        return answer is null ? [] : [.. answer, "FM\n"];
    }

    /// <summary>The walk is taken as sent: its first cell, then cells relative to it; the player ends on the last.</summary>
    private string[] Walk(List<int> path)
    {
        m_at = path.Count > 2 ? (path[0] + path[^2], path[1] + path[^1]) : (path[0], path[1]);
        return [Own()];
    }

    /// <summary>
    /// With the hand empty, a loose object is picked up whole, with what it holds; a held item without a
    /// recipe on the object goes into it when it is a container; otherwise the recipe of the hand on the
    /// object (or on bare ground) runs, spending one use of an object that has several.
    /// </summary>
    private string[]? Use((int x, int y) cell)
    {
        if (!Beside(cell)) return null;
        var lying = ObjectAt(cell.x, cell.y);
        var target = Id(lying);
        if (m_held == "0" && target > 0 && m_objectSet.Recipe(0, target) is null && PickUp(cell) is { } taken) return taken;
        var actor = Id(m_held);
        if (actor > 0 && target > 0 && m_objectSet.Recipe(actor, target) is null) return PutInto(cell);
        if (m_objectSet.Apply(actor, target > 0 ? target : ObjectSet.kBareGround) is not { } made) return null;
        m_held = made.actor.ToString(CultureInfo.InvariantCulture);
        if (made.target == 0) m_cells.Remove(cell);
        else m_cells[cell] = made.target.ToString(CultureInfo.InvariantCulture);
        return [Own(cell, source: target > 0 ? target : actor),
            target > 0 ? Tile(cell, kRemoved, target, made.actor) : Tile(cell, kAdded, 0, made.target)];
    }

    /// <summary>What the hand holds is laid on an empty cell beside, or put into the container lying there while it has room.</summary>
    private string[]? Drop((int x, int y) cell)
    {
        if (m_held == "0" || !Beside(cell)) return null;
        if (ObjectAt(cell.x, cell.y) != "0") return PutInto(cell);
        var laid = m_held;
        m_cells[cell] = laid;
        m_held = "0";
        return [Own(cell), Tile(cell, kAdded, 0, Id(laid))];
    }

    /// <summary>A held item (not itself holding anything) goes into the container on the cell while it has room.</summary>
    private string[]? PutInto((int x, int y) cell)
    {
        var lying = ObjectAt(cell.x, cell.y);
        var item = m_held;
        if (lying == "0" || item.Contains(',') || !m_objectSet.IsContainable(Id(item)) || lying.Split(',').Length > m_objectSet.Slots(Id(lying)))
            return null;
        m_cells[cell] = lying + "," + item;
        m_held = "0";
        return [Own(cell), Tile(cell, kAdded, Id(lying), Id(item))];
    }

    /// <summary>
    /// With the hand empty, what lies on the cell beside comes into the hand: the item put last into the
    /// container there, or a loose object lifted off the ground whole.
    /// </summary>
    private string[]? TakeOut((int x, int y) cell)
    {
        var pieces = ObjectAt(cell.x, cell.y).Split(',');
        if (m_held != "0" || !Beside(cell)) return null;
        if (pieces.Length == 1) return PickUp(cell);
        m_held = pieces[^1];
        m_cells[cell] = string.Join(",", pieces[..^1]);
        return [Own(cell), Tile(cell, kRemoved, Id(pieces[0]), Id(m_held))];
    }

    /// <summary>Into the empty hand: the object on the cell, whole with what it holds, unless it is permanent.</summary>
    private string[]? PickUp((int x, int y) cell)
    {
        var lying = ObjectAt(cell.x, cell.y);
        var target = Id(lying);
        if (m_held != "0" || target <= 0 || m_objectSet.IsPermanent(target)) return null;
        m_held = lying;
        m_cells.Remove(cell);
        return [Own(cell, fromCell: true), Tile(cell, kRemoved, 0, target)];
    }

    /// <summary>Held food is eaten: the hand empties and the food store fills by the food's value, up to the capacity.</summary>
    private string[]? Eat()
    {
        var food = Id(m_held);
        var value = m_objectSet.FoodValue(food);
        if (value <= 0) return null;
        m_held = "0";
        m_food = Math.Min(kFoodCapacity, m_food + value);
        return [Own(m_at, ate: food), FoodLine(food, value)];
    }

    /// <summary>The own player's speech, as everyone near hears it; an empty one says nothing.</summary>
    private string[]? Say(string text) => text.Length == 0 ? null : [Speech(text)];

    /// <summary>The own player takes the given and family names (either may be empty) and says the speech.</summary>
    private string[] NameSelf(string given, string family, string speech)
    {
        RecordName(given, family);
        return [$"NM\n{m_ownId} {given} {family}\n", .. Say(speech) ?? []];
    }

    /// <summary>The companion takes the name, and the own player says the speech.</summary>
    private string[] NameCompanion(string name, string speech) => [$"CO\nNAME {kCompanion} {name}\n", .. Say(speech) ?? []];

    /// <summary>
    /// A custom animation goes back as the server sends it to everyone near: the own player starts it, with the
    /// same id, flag and file. A flag other than 0 or 1, or data that is not Base64, is only recorded.
    /// </summary>
    private string[]? PlayAnimation(string guid, string compress, string data64)
    {
        if (compress is not ("0" or "1") || guid.Length == 0) return null;
        try { Convert.FromBase64String(data64); }
        catch (FormatException) { return null; }
        return [$"ANIM_START\n{m_ownId} {guid} {compress} {data64}\n"];
    }

    /// <summary>The life ends at the age (the player left it, starved or grew old): the own player's death line, naming the cause the lineage records.</summary>
    private string[] Die(float age)
    {
        RecordDeath(age);
        return [$"PU\n{m_ownId} X X {F(age)} reason_{CauseAt(age)}\n"];
    }

    private string Speech(string text)
    {
        RecordWords(text);
        return $"PS\n{m_ownId}/0 {text}\n";
    }

    private bool Beside((int x, int y) cell) => Math.Abs(cell.x - m_at.x) <= 1 && Math.Abs(cell.y - m_at.y) <= 1;

    /// <summary>The object id of a map token (its first piece).</summary>
    private static int Id(string token) => int.Parse(token.Split(',')[0], CultureInfo.InvariantCulture);

    /// <summary>The own player's status as the world holds it, after an action on the cell when given.</summary>
    private string Own((int x, int y)? action = null, bool fromCell = false, int source = -1, int ate = 0)
        => "PU\n" + StatusLine(m_ownId, kWomanBody, m_at, ownAge, kCompanion, m_held, action, fromCell, source, ate) + "\n";

    /// <summary>The own player's age now: its age at the start and a year for each <see cref="kSecondsPerYear"/> of the life.</summary>
    private float ownAge => AgeAt(lifeSeconds);

    /// <summary>The own player's age after so many seconds of the life.</summary>
    private static float AgeAt(double seconds) => kPlayers[0].age + (float)(seconds / kSecondsPerYear);

    /// <summary>One cell's change, done by the own player: what lies there now, what was taken or left.</summary>
    private string Tile((int x, int y) cell, int action, int target, int newTarget)
        => $"MX\n{cell.x} {cell.y} {Floor(cell.x, cell.y)} {ObjectAt(cell.x, cell.y)} {m_ownId} {action} {target} {newTarget}\n";

    /// <summary>The own food: store, capacity, last eaten and its value, speed, who fed it (-1 no one), no yum bonus.</summary>
    private string FoodLine(int ate, int value, int responsible = -1)
        => $"FX\n{m_food} {kFoodCapacity} {ate} {value} {F(kSpeed)} {responsible} 0 0\n";
}
