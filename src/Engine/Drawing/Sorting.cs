namespace Engine;

/// <summary>
/// Named sorting layers in draw order (earlier names are drawn first). "Default" always exists with value 0;
/// the game registers its own layers at start. An unknown name sorts as "Default". The table belongs to the
/// engine run: a new host starts with "Default" alone.
/// </summary>
public static class SortingLayers
{
    private static readonly RunValue<List<string>> s_names = new(() => new List<string> { "Default" });

    /// <summary>Defines the order of the layers; "Default" keeps value 0 and the others follow in the given order.</summary>
    public static void Register(params string[] namesInOrder)
    {
        var names = s_names.value;
        foreach (var n in namesInOrder)
            if (!names.Contains(n)) names.Add(n);
    }

    public static int ValueOf(string? name) => ValueIn(s_names.value, name);

    public static IReadOnlyList<string> names => s_names.value;

    /// <summary>The run's table itself, for a walk over many renderers that reads it once.</summary>
    internal static List<string> table => s_names.value;

    internal static int ValueIn(List<string> table, string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        var i = table.IndexOf(name);
        return i < 0 ? 0 : i;
    }
}

/// <summary>
/// Layer names for culling masks and box casts: "Default" is 0, "UI" 5; others are registered by the game.
/// The names belong to the engine run: a new host starts with the built-in ones alone.
/// </summary>
public static class LayerMask
{
    private static readonly RunValue<string?[]> s_names = new(BuiltInNames);

    private static string?[] BuiltInNames()
    {
        var names = new string?[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    /// <summary>Gives a layer a name (index 8..31 for the game's own layers).</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        s_names.value[layer] = name;
    }

    /// <summary>The layer of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(s_names.value, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names.value[layer] ?? "" : "";

    /// <summary>The bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int kEverything = ~0;
}

/// <summary>
/// Makes its renderers sort together as one unit among their neighbours, by this group's layer and order;
/// inside the group, renderers sort by their own layer and order.
/// </summary>
public sealed class SortingGroup : Component
{
    public string sortingLayerName = "Default";
    /// <summary>Order within the layer; kept in the signed 16-bit range when sorting.</summary>
    public int sortingOrder;

    public int sortingLayerValue => SortingLayers.ValueOf(sortingLayerName);

    // Drawing keeps a flattened view of the hierarchy; a group coming or going changes it.
    protected internal override void OnEnable() => EngineRuntime.current.render.NoteChange();
    protected internal override void OnDisable() => EngineRuntime.current.render.NoteChange();
}
