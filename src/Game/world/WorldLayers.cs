using Engine;

namespace Game.world;

/// <summary>Render layers and sorting layers of object views, defined once on first use.</summary>
public static class WorldLayers
{
    public const string kObjects = "Objects";
    public const string kHighlighted = "Highlighted";
    public const string kPreview = "Preview";
    public const string kPreview2 = "Preview2";
    public const string kFloorSorting = "Floor";
    public const string kObjectsSorting = "Objects";
    /// <summary>Drawn after every object: the highlight's outline over the finished world picture.</summary>
    public const string kOutlineSorting = "Outline";

    private static readonly (int layer, string name)[] kLayers =
    {
        (8, kObjects), (9, kHighlighted), (10, kPreview), (11, kPreview2),
    };

    /// <summary>Gives the object layers their numbers unless some other owner did already.</summary>
    public static void EnsureDefined()
    {
        foreach (var (layer, name) in kLayers)
            if (LayerMask.NameToLayer(name) < 0 && LayerMask.LayerToName(layer).Length == 0) LayerMask.Define(layer, name);
        SortingLayers.Register(kFloorSorting, kObjectsSorting, kOutlineSorting);
    }

    /// <summary>The number of a named layer, defining the object layers first; 0 for an unknown name.</summary>
    public static int Layer(string name)
    {
        var l = LayerMask.NameToLayer(name);
        if (l >= 0) return l;
        EnsureDefined();
        return Math.Max(0, LayerMask.NameToLayer(name));
    }
}
