using System.Text;
using Engine;
using Game.core;

namespace Game.world;

/// <summary>
/// A companion record. Unlike the other messages, companion lines are read by the records themselves:
/// each class knows its own tokens.
/// </summary>
public abstract class ObjectChange : FrameChange<ControlledObjectController>
{
    public static readonly char KSeparator = ' ';
    public static readonly char KNewline = '\n';

    public override bool IsReadyInFrame(ControlledObjectController data, bool first) => true;

    public abstract void ParseData(string[] lines);

    /// <summary>The line split at blanks, empty tokens dropped.</summary>
    public static string[] Tokenize(string line) => line.Split(KSeparator, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Cuts off the first word; the rest, trimmed, split into its non-empty lines.</summary>
    public static string[] SplitMessage(string message)
    {
        int cut = message.AsSpan().IndexOfAny(KSeparator, KNewline);
        if (cut < 0) throw new ObjectDeserializationException("Malformed message " + message);
        string rest = message.Substring(cut + 1).Trim();
        if (rest.Length == 0) return Array.Empty<string>();
        return rest.Split(KNewline, StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Reads one message text into a new record of the requested class.</summary>
    public static T Deserialize<T>(string message) where T : ObjectChange, new()
    {
        var lines = SplitMessage(message);
        var change = new T();
        try
        {
            change.ParseData(lines);
        }
        catch (IndexOutOfRangeException e)
        {
            throw new ObjectDeserializationException("Missing data, " + message, e);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new ObjectDeserializationException("Malformed message, " + message, e);
        }
        return change;
    }

    protected static int NextInt(string[] tokens, ref int offset) => WireNumbers.ParseInt(tokens[offset++]);

    protected static float NextFloat(string[] tokens, ref int offset) => WireNumbers.ParseFloat(tokens[offset++]);

    /// <summary>Integers separated by ";", at most <see cref="WireLimits.kMaxListItems"/>.</summary>
    protected static int[] NextIntList(string[] tokens, ref int offset)
    {
        var token = tokens[offset++];
        if (token.AsSpan().Count(';') >= WireLimits.kMaxListItems)
            throw new FormatException($"A list of more than {WireLimits.kMaxListItems} entries");
        var pieces = token.Split(';');
        var values = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) values[i] = WireNumbers.ParseInt(pieces[i]);
        return values;
    }

    /// <summary>n, then n pairs of cells; none for n of 0 or less; n at most <see cref="WireLimits.kMaxPathCells"/>.</summary>
    protected static List<Vector2Int>? NextPath(string[] tokens, ref int offset)
    {
        int n = NextInt(tokens, ref offset);
        if (n <= 0) return null;
        if (n > WireLimits.kMaxPathCells) throw new FormatException($"A walk of {n} cells is above {WireLimits.kMaxPathCells}");
        var path = new List<Vector2Int>();
        for (int i = 0; i < n; i++)
        {
            int x = NextInt(tokens, ref offset);
            int y = NextInt(tokens, ref offset);
            path.Add(new Vector2Int(x, y));
        }
        return path;
    }
}

/// <summary>A change of one companion instance, read from exactly one content line.</summary>
public abstract class InstanceChange : ObjectChange
{
    public int InstanceId;

    public sealed override void ParseData(string[] lines)
    {
        if (lines.Length != 1) throw new ObjectDeserializationException("Expected a single content line, got " + lines.Length);
        ParseLine(lines[0]);
    }

    public void ParseLine(string line)
    {
        // Checked before the line becomes a string per token.
        if (line.Length > WireLimits.kMaxCompanionLineChars)
            throw new FormatException($"A companion line of {line.Length} characters is above {WireLimits.kMaxCompanionLineChars}");
        int offset = 0;
        OnParse(Tokenize(line), ref offset);
    }

    public virtual void OnParse(string[] tokens, ref int offset) => InstanceId = NextInt(tokens, ref offset);

    /// <summary>The empty text for an empty or absent token, else the token's Base64 read as UTF-8 (at most <see cref="WireLimits.kMaxTextChars"/> of it).</summary>
    public static string Decode(string? encoded)
    {
        if (string.IsNullOrEmpty(encoded)) return "";
        if (encoded.Length > WireLimits.kMaxTextChars) throw new FormatException($"A name of {encoded.Length} characters is above {WireLimits.kMaxTextChars}");
        return Encoding.UTF8.GetString(Convert.FromBase64String(encoded));
    }

}

/// <summary>A companion change that carries a cell.</summary>
public abstract class PositionChange : InstanceChange
{
    public Vector2Int Position;

    public override void OnParse(string[] tokens, ref int offset)
    {
        base.OnParse(tokens, ref offset);
        int x = NextInt(tokens, ref offset);
        int y = NextInt(tokens, ref offset);
        Position = new Vector2Int(x, y);
    }
}

/// <summary>A companion begins a walk; a walk of no cells has no path.</summary>
public sealed class ObjectMoveBegin : InstanceChange
{
    public List<Vector2Int>? Path;
    public float TotalTime;
    public float ElapsedTime;
    public float Speed;

    public override void OnParse(string[] tokens, ref int offset)
    {
        base.OnParse(tokens, ref offset);
        Path = NextPath(tokens, ref offset);
        TotalTime = NextFloat(tokens, ref offset);
        ElapsedTime = NextFloat(tokens, ref offset);
        Speed = NextFloat(tokens, ref offset);
    }

    public override void Execute(ControlledObjectController data) => data.Execute(this);
}

/// <summary>A companion's walk ended at a cell.</summary>
public sealed class ObjectMoveEnd : PositionChange
{
    public override void Execute(ControlledObjectController data) => data.Execute(this);
}

/// <summary>A companion came into view.</summary>
public sealed class ObjectSpawned : PositionChange
{
    public int OwnerId;
    public int DisplayId;
    public string Name = "";

    public override void OnParse(string[] tokens, ref int offset)
    {
        base.OnParse(tokens, ref offset);
        OwnerId = NextInt(tokens, ref offset);
        DisplayId = NextInt(tokens, ref offset);
        Name = Decode(tokens[offset++].Replace("\"", ""));
    }

    public override bool IsReadyInFrame(ControlledObjectController data, bool first)
    {
        Debug.Log("ObjectSpawned.IsReadyInFrame");
        return true;
    }

    public override void Execute(ControlledObjectController data)
    {
        Debug.Log("OjbectSpawned.Execute");
        data.Execute(this);
    }
}

/// <summary>A companion left the view; applied directly by the session, never committed.</summary>
public sealed class ObjectDespawned : PositionChange
{
    public int Reason;

    public override void OnParse(string[] tokens, ref int offset)
    {
        base.OnParse(tokens, ref offset);
        Reason = NextInt(tokens, ref offset);
    }

    public override void Execute(ControlledObjectController data) => data.Execute(this);
}

/// <summary>A companion turned into another object.</summary>
public sealed class ObjectTransition : InstanceChange
{
    public int DisplayId;

    public override void OnParse(string[] tokens, ref int offset)
    {
        base.OnParse(tokens, ref offset);
        DisplayId = NextInt(tokens, ref offset);
    }

    public override void Execute(ControlledObjectController data) => data.Execute(this);
}

/// <summary>A companion was named.</summary>
public sealed class ObjectNamed : InstanceChange
{
    public string Name = "";

    public override void OnParse(string[] tokens, ref int offset)
    {
        base.OnParse(tokens, ref offset);
        Name = Decode(tokens[offset++]);
    }

    public override void Execute(ControlledObjectController data) => data.Execute(this);
}

/// <summary>A companion's abilities and the active one.</summary>
public sealed class ObjectAbilities : InstanceChange
{
    public int[]? Abilities;
    public int ActiveAbility = -1;

    public override void OnParse(string[] tokens, ref int offset)
    {
        base.OnParse(tokens, ref offset);
        if (offset >= tokens.Length)
        {
            Abilities = null;
            ActiveAbility = -1;
            return;
        }
        Abilities = NextIntList(tokens, ref offset);
        ActiveAbility = NextInt(tokens, ref offset);
    }

    public override void Execute(ControlledObjectController data) => data.Execute(this);
}

/// <summary>A companion's food: value first on the wire, then capacity.</summary>
public sealed class ObjectSatiety : InstanceChange
{
    public int Capacity;
    public int Value;

    public override void OnParse(string[] tokens, ref int offset)
    {
        base.OnParse(tokens, ref offset);
        Value = NextInt(tokens, ref offset);
        Capacity = NextInt(tokens, ref offset);
    }

    public override void Execute(ControlledObjectController data) => data.Execute(this);
}

/// <summary>The full state of one companion.</summary>
public sealed class ControlledObjectUpdate : PositionChange
{
    public int OwnerId;
    public int DisplayId;
    public string Name = "";
    public List<Vector2Int>? Path;
    public float TotalTime;
    public float ElapsedTime;
    public float Speed;
    public int[]? Abilities;
    public int ActiveAbility;
    public int MaxFood;
    public int Food;

    public override void OnParse(string[] tokens, ref int offset)
    {
        base.OnParse(tokens, ref offset);
        OwnerId = NextInt(tokens, ref offset);
        DisplayId = NextInt(tokens, ref offset);
        Name = Decode(tokens[offset++].Replace("\"", ""));
        Path = NextPath(tokens, ref offset);
        if (Path != null)
        {
            TotalTime = NextFloat(tokens, ref offset);
            ElapsedTime = NextFloat(tokens, ref offset);
            Speed = NextFloat(tokens, ref offset);
        }
        Abilities = NextIntList(tokens, ref offset);
        ActiveAbility = NextInt(tokens, ref offset);
        if (Abilities.Length > 0 && Abilities[0] == -1)
        {
            Abilities = null;
            ActiveAbility = -1;
        }
        Food = NextInt(tokens, ref offset);
        MaxFood = NextInt(tokens, ref offset);
    }

    public override void Execute(ControlledObjectController data) => data.Execute(this);
}

/// <summary>The full states of the companions in view; the session commits each one, never the whole.</summary>
public sealed class ObjectUpdate : ObjectChange
{
    public ControlledObjectUpdate[] changes = Array.Empty<ControlledObjectUpdate>();

    public override void ParseData(string[] lines)
    {
        if (lines.Length > WireLimits.kMaxListItems) throw new FormatException($"States of {lines.Length} companions are above {WireLimits.kMaxListItems}");
        var list = new ControlledObjectUpdate[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            var change = new ControlledObjectUpdate();
            change.ParseLine(lines[i]);
            list[i] = change;
        }
        changes = list;
    }

    public override void Execute(ControlledObjectController data) => data.Execute(this);
}
