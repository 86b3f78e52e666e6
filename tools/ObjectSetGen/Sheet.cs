using System.Globalization;
using System.Text.Json.Nodes;

namespace ObjectSetGen;

/// <summary>
/// The placeholder art: one sheet of flat white shapes with a grey rim, tinted per part. Every sub-sprite
/// names a shape, a pivot and a height; its pixels per unit make the sprite exactly that many units tall,
/// so a part's pivot in pixels divided by its pixels per unit is its true distance to the bottom edge.
/// </summary>
internal sealed class Sheet
{
    public const string kPath = "Objects/shapes";
    private const int kCell = 32;
    private static readonly string[] kShapes = { "box", "circle", "tri", "dome" };

    private readonly SortedDictionary<string, JsonObject> m_sprites = new(StringComparer.Ordinal);

    /// <summary>The resource name of a sprite of the shape with pivot c (centre), b (bottom) or t (top), h units tall.</summary>
    public string Sprite(string shape, char pivot, float height)
    {
        var index = Array.IndexOf(kShapes, shape);
        if (index < 0) throw new ArgumentException("unknown shape " + shape);
        var hundredths = (int)MathF.Round(height * 100);
        var name = $"{shape}_{pivot}_{hundredths}";
        if (!m_sprites.ContainsKey(name))
        {
            var py = pivot switch { 'b' => 0f, 't' => 1f, _ => 0.5f };
            m_sprites[name] = new JsonObject
            {
                ["name"] = name,
                ["rect"] = new JsonArray(index * kCell, 0, kCell, kCell),
                ["pivot"] = new JsonArray(0.5f, py),
                ["ppu"] = float.Parse((kCell / (hundredths / 100f)).ToString("0.####", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture),
            };
        }
        return kPath + "#" + name;
    }

    public JsonObject Meta()
    {
        var list = new JsonArray();
        foreach (var s in m_sprites.Values) list.Add(s.DeepClone());
        return new JsonObject { ["ppu"] = kCell, ["pivot"] = new JsonArray(0.5f, 0.5f), ["sprites"] = list };
    }

    /// <summary>The sheet's pixels, row 0 at the top.</summary>
    public static (int w, int h, byte[] rgba) Pixels()
    {
        int w = kCell * kShapes.Length, h = kCell;
        var px = new byte[w * h * 4];
        for (var s = 0; s < kShapes.Length; s++)
            for (var y = 0; y < kCell; y++)
                for (var x = 0; x < kCell; x++)
                {
                    // Sample at the pixel centre, y up from the bottom of the cell.
                    float u = (x + 0.5f) / kCell, v = 1f - (y + 0.5f) / kCell;
                    var d = Distance(kShapes[s], u, v); // > 0 inside, in cell units from the edge
                    byte shade = d > 1.5f / kCell ? (byte)255 : (byte)150;
                    var i = ((y * w) + s * kCell + x) * 4;
                    if (d <= 0) continue;
                    px[i] = px[i + 1] = px[i + 2] = shade;
                    px[i + 3] = 255;
                }
        return (w, h, px);
    }

    private static float Distance(string shape, float u, float v) => shape switch
    {
        "box" => MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v)),
        "circle" => 0.5f - MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)),
        // Upward triangle: base at the bottom, apex at the top centre.
        "tri" => MathF.Min(v, (1 - v) * 0.5f - MathF.Abs(u - 0.5f)) * 0.9f,
        // A dome: a box whose top half is rounded.
        "dome" => v < 0.5f ? MathF.Min(MathF.Min(u, 1 - u), v) : 0.5f - MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)),
        _ => 0,
    };
}
