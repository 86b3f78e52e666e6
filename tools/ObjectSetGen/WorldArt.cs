using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;

namespace ObjectSetGen;

/// <summary>
/// The recipe tables and the ground art: "Transitions" and "Extra/Transitions" (zlib text, seven integers
/// a line), the ground sprite template, one sprite set per biome and the cell-border sprite.
/// </summary>
internal static class WorldArt
{
    private const int kTile = 32;

    /// <summary>
    /// actor target newActor newTarget lastUseActor lastUseTarget hintable. 0 is the bare hand or nothing,
    /// -1 is time as an actor and bare ground as a target.
    /// </summary>
    private static readonly string[] kRecipes =
    {
        "0 30 31 30 0 0 1",       // bare hand picks a gooseberry off the bush
        "0 30 31 29 0 1 0",       // the last berry leaves the bush bare (not in the book)
        "0 32 33 32 0 0 1",       // a round stone off the big rock
        "33 33 34 0 0 0 1",       // stone on stone: a sharp stone, nothing left on the ground
        "34 121 34 123 0 0 1",    // the sharp stone cuts the reeds
        "0 123 124 122 0 0 1",    // bundle the cut reeds, stumps remain
        "-1 122 0 121 0 0 0",     // stumps grow back in time (not in the book)
        "34 804 34 806 0 0 1",    // dig burdock with the sharp stone
        "0 806 807 0 0 0 0",      // pull the root out by hand (not in the book)
        "-1 39 0 40 0 0 0",       // a dug carrot turns into a wild carrot in time
        "0 400 402 400 0 0 1",    // pull a carrot from the row
        "0 400 402 213 0 1 1",    // the last carrot leaves a tilled row
        "382 396 235 399 0 0 1",  // water the planted carrots
        "382 213 235 396 1 0 1",  // the last of the water on a tilled row
        "336 -1 292 1101 0 0 1",  // empty a basket of soil on bare ground
        "31 -1 0 0 0 0 0",        // a berry thrown on the ground is gone
        "124 227 0 1927 0 0 1",   // reeds with straw: a basket on the stumps
        "227 124 0 1927 0 0 1",   // the same, the other way round
        "0 575 0 575 0 0 1",      // patting a sheep
    };

    private static readonly string[] kExtraRecipes =
    {
        "-1 2406 0 0 0 0 0",      // a snowball splat melts
        "31 235 0 570 0 0 1",     // berries in a bowl make a pie
        // Use dummies by id (blocks in id order after 10949): the bush's are 10950 (one berry left) to 10952
        // (three left), the carrot row's 10953 (one carrot left) and 10954 (two left), the pie's 10955 (one
        // bite left) to 10957 (three left).
        // A bush picked before is still picked by hand, one berry at a time, the last leaving it bare.
        "0 10952 31 10951 0 0 0",
        "0 10951 31 10950 0 0 0",
        "0 10950 31 29 0 0 0",
        "570 -1 10957 0 0 0 1",   // a bite of pie from the hand
        "10955 -1 235 0 0 0 0",   // the last bite leaves the bowl in the hand
        "0 570 0 235 0 0 1",      // the eaten pie leaves its bowl
        "-1 399 0 10954 0 0 0",   // watered carrots grow into a row in time
        "33 1800 33 1801 0 0 1",  // a stone knocked on the first marker stone marks it done
        "33 1801 33 1800 0 0 1",  // and on the done one marks it anew
    };

    /// <summary>
    /// (biome id, colour A, colour B, tiles across, tiles down), one for every biome the client knows
    /// (Game.world.EBiome); a biome of 100 or above has no B set.
    /// </summary>
    private static readonly (int id, string a, string? b, int nx, int ny)[] kBiomes =
    {
        (0, "#6E9F4A", "#7FAE55", 2, 2),   // grassland, the green biome
        (1, "#8A7A52", "#9A8A5E", 1, 1),   // swamp edge
        (2, "#B8A84E", "#C4B45A", 2, 1),   // prairie
        (3, "#8E7662", "#9A8270", 1, 1),   // badlands
        (4, "#A9B9A0", "#B5C4AC", 2, 1),   // tundra
        (5, "#D8C07A", "#E2CA86", 2, 2),   // desert
        (6, "#2F6B2A", "#3A7832", 2, 2),   // jungle, dark green
        (100, "#E6EEF2", null, 2, 1),      // snow
        (99999, "#5A5A5A", "#646464", 1, 1), // unknown ground
    };

    public static void Write(string assets, Action<string, JsonNode> writeJson)
    {
        Directory.CreateDirectory(Path.Combine(assets, "Extra"));
        File.WriteAllBytes(Path.Combine(assets, "Transitions.bytes"), Deflate(kRecipes));
        File.WriteAllBytes(Path.Combine(assets, "Extra", "Transitions.bytes"), Deflate(kExtraRecipes));
        WriteGround(assets, writeJson);
        WriteCellBorder(assets, writeJson);
    }

    private static byte[] Deflate(IEnumerable<string> lines)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var bytes = new UTF8Encoding(false).GetBytes(string.Join("\n", lines) + "\n");
            z.Write(bytes);
        }
        return ms.ToArray();
    }

    private static void WriteGround(string assets, Action<string, JsonNode> writeJson)
    {
        var dir = Path.Combine(assets, "Ground");
        Directory.CreateDirectory(dir);
        // One row of tiles per biome and set: A sets first, then B, each numTilesX × numTilesY tiles wide.
        var rows = new List<(int biome, bool b, string color, int count)>();
        foreach (var (id, a, b, nx, ny) in kBiomes)
        {
            rows.Add((id, false, a, nx * ny));
            if (b is not null) rows.Add((id, true, b, nx * ny));
        }
        // Each tile sits in a cell one pixel wider on every side, the gutter repeating its edge, so that
        // filtering at a tile's edge never picks up its neighbour in the sheet.
        const int cell = kTile + 2;
        var width = rows.Max(r => r.count) * cell;
        var height = rows.Count * cell;
        var px = new byte[width * height * 4];
        var sprites = new JsonArray();
        for (var r = 0; r < rows.Count; r++)
        {
            var (biome, isB, color, count) = rows[r];
            var (cr, cg, cb) = Rgb(color);
            for (var t = 0; t < count; t++)
            {
                for (var y = -1; y <= kTile; y++)
                    for (var x = -1; x <= kTile; x++)
                    {
                        int sx = Math.Clamp(x, 0, kTile - 1), sy = Math.Clamp(y, 0, kTile - 1);
                        // Speckles of a slightly darker shade, placed by a fixed hash so every run draws the same.
                        var h = (uint)((sx + t * 7) * 73856093 ^ (sy + r * 5) * 19349663 ^ biome * 83492791);
                        var k = h % 23 == 0 ? 0.82f : h % 31 == 0 ? 1.1f : 1f;
                        var i = ((r * cell + 1 + y) * width + t * cell + 1 + x) * 4;
                        px[i] = Shade(cr, k); px[i + 1] = Shade(cg, k); px[i + 2] = Shade(cb, k); px[i + 3] = 255;
                    }
                // Sprite rectangles count rows from the texture's bottom.
                sprites.Add(new JsonObject
                {
                    ["name"] = Name(biome, isB, t),
                    ["rect"] = new JsonArray(t * cell + 1, height - (r + 1) * cell + 1, kTile, kTile),
                });
            }
        }
        File.WriteAllBytes(Path.Combine(dir, "biomes.png"), Png.Encode(width, height, px));
        writeJson(Path.Combine(dir, "biomes.sprite.json"), new JsonObject { ["ppu"] = kTile, ["pivot"] = new JsonArray(0.5f, 0.5f), ["sprites"] = sprites });

        foreach (var (id, _, b, nx, ny) in kBiomes)
        {
            JsonArray Set(bool isB) => new(Enumerable.Range(0, nx * ny).Select(t => (JsonNode)("Ground/biomes#" + Name(id, isB, t))).ToArray());
            writeJson(Path.Combine(assets, "Index", "BiomeTextureInfo_" + id + ".json"), new JsonObject
            {
                ["name"] = "BiomeTextureInfo_" + id,
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "Game.world.BiomeTextureInfo",
                    ["textureDir"] = "Ground",
                    ["biomeId"] = id,
                    ["numTilesX"] = nx,
                    ["numTilesY"] = ny,
                    ["tileSprites_A"] = Set(false),
                    ["tileSprites_B"] = b is null ? new JsonArray() : Set(true),
                }),
            });
        }

        writeJson(Path.Combine(assets, "GroundTilePrefab.json"), new JsonObject
        {
            ["name"] = "GroundTile",
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Game.world.GroundTile" },
                new JsonObject { ["type"] = "SpriteRenderer", ["sortingLayerName"] = "Default", ["sortingOrder"] = 0 }),
        });
    }

    private static void WriteCellBorder(string assets, Action<string, JsonNode> writeJson)
    {
        var dir = Path.Combine(assets, "Others");
        Directory.CreateDirectory(dir);
        var px = new byte[kTile * kTile * 4];
        for (var y = 0; y < kTile; y++)
            for (var x = 0; x < kTile; x++)
            {
                var edge = Math.Min(Math.Min(x, kTile - 1 - x), Math.Min(y, kTile - 1 - y));
                if (edge > 1) continue;
                var i = (y * kTile + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = 230;
            }
        File.WriteAllBytes(Path.Combine(dir, "cellBorder.png"), Png.Encode(kTile, kTile, px));
        writeJson(Path.Combine(dir, "cellBorder.sprite.json"), new JsonObject { ["ppu"] = kTile, ["pivot"] = new JsonArray(0.5f, 0.5f) });
    }

    private static string Name(int biome, bool b, int tile) => $"b{biome}_{(b ? 'B' : 'A')}{tile}";

    private static (int, int, int) Rgb(string hex)
        => (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));

    private static byte Shade(int c, float k) => (byte)Math.Clamp((int)(c * k), 0, 255);
}
