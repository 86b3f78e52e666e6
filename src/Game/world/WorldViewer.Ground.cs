/*
 * Draws the ground under the camera by keeping one pooled sprite per cell in and just around the
 * view. StartGround runs once and loads the sprite template; UpdateGround then runs in every
 * LateUpdate, after the camera has moved, so the cell window matches the current position. Each
 * pass fetches or creates a tile per cell, redraws it only if its biome changed, and stamps it
 * with the pass number. RecycleTiles then returns the tiles without the current stamp to the pool.
 * Tiles are keyed by world cell, while biomes are read by local map cell.
 */
using System.Numerics;
using Engine;
using Game.core;

namespace Game.world;

// The ground: one pooled sprite per visible cell, chosen by the cell's biome with A/B variation.
public sealed partial class WorldViewer
{
    public const string kBiomeInfoPath = "Index/BiomeTextureInfo_";
    /// <summary>The sprite set drawn where no biome is known.</summary>
    public const int kUnknownBiome = 99999;

    private GroundTile? m_tilePrefab;
    private readonly Dictionary<long, GroundTile> m_groundTiles = new();
    /// <summary>
    /// A null value is a remembered failed load, so a missing set is not requested again.
    /// </summary>
    private readonly Dictionary<int, BiomeTextureInfo?> m_biomeInfos = new();
    private readonly List<long> m_staleKeys = new();
    private readonly HashSet<int> m_reportedBiomes = new();
    /// <summary>
    /// Advances only in passes that draw, not in every rendered frame; tiles carry it as their
    /// stamp.
    /// </summary>
    private int m_frameCount;
    private Transform m_group = null!;

    /// <summary>Number of ground passes so far.</summary>
    public int groundPasses => m_frameCount;
    /// <summary>Ground sprites in use, by cell key.</summary>
    public IReadOnlyDictionary<long, GroundTile> groundTiles => m_groundTiles;

    /// <summary>
    /// Must stay above kMapVariation, because static initialisers run in textual order. Variation
    /// multiplies the row by 31, so a row of another length would shift all rows after it.
    /// </summary>
    private static readonly string[] kVariationRows =
    {
        "1100000100000001100010011000000", "0001110001100011110100111100000", "0011110001100011110000100100111",
        "0011010100000001100000111000110", "0000000110011000000001000000000", "0100000000111100001100011100010",
        "0110011000111100001100011000010", "0000011000011000001000000000000", "1110000000000000100000000011001",
        "1111000011000000110000110010011", "1110110001100000110110100000011", "0100110000001100000010001000000",
        "0000100000001000010000001000000", "0000000111000001110000000010000", "1100000011001011110010000110000",
        "0110000100011011000011000000000", "0000000000010001100001000000000", "0000110011000000001000001100011",
        "0001110001011001101110001001111", "1001111000011001001110000001111", "1000110000100000000100000011110",
        "0000001110000000000000010000000", "0000001011001101100000110000000", "0000001111001001110000000000110",
        "0110000010000000100000001100111", "0010000000010011000110000110000", "0000001000111010001100000000000",
        "1100111000110000100000110000000", "1100110001100001111000110000110", "0001100000001001110000100000110",
        "0100000110011000000000000000000",
    };

    /// <summary>31 × 31 ground variation values, row-major; 1 selects sprite set B.</summary>
    public static readonly int[] kMapVariation = kVariationRows.SelectMany(r => r.Select(c => c - '0')).ToArray();

    /// <summary>The variation of a client cell: row |y| mod 31, column |x| mod 31.</summary>
    public static int Variation(int x, int y) => kMapVariation[(int)((uint)Math.Abs((long)y) % 31) * 31 + (int)((uint)Math.Abs((long)x) % 31)];

    /// <summary>Key of a cell: x in the high 32 bits, y as unsigned in the low 32 bits.</summary>
    public static long ToKey(int x, int y) => ((long)x << 32) | (uint)y;

    private void StartGround()
    {
        m_tilePrefab = Resources.Load<GroundTile>(kTilePrefabPath);
        if (m_tilePrefab == null) Debug.LogError("Ground sprite template \"" + kTilePrefabPath + "\" is missing; no ground is drawn.");
        m_frameCount = 0;
        m_group = new GameObject(kBiomesName).transform;
    }

    private void UpdateGround()
    {
        if (m_map == null || !m_map!.gotAnyUpdate)
        {
            // While the window waits for its first chunk nothing of an earlier window stays on screen.
            if (m_groundTiles.Count > 0) RecycleTiles(all: true);
            return;
        }
        if (m_tilePrefab == null) return;
        m_frameCount++;
        var map = m_map;
        var dim = map.dimension;
        var ortho = m_camera.orthographicSize;
        // Half the view in cells, rounded up. With size 5 and aspect 1.6, h is 5 and w is 8, so
        // the window spans columns cx-10 to cx+10 and rows cy-7 to cy+5 before clamping to the
        // map.
        var h = (int)MathF.Ceiling(ortho);
        var w = (int)MathF.Ceiling(m_camera.aspect * ortho);
        var p = transform.position;
        var cx = map.ToLocalX((int)MathF.Round(p.X));
        var cy = map.ToLocalY((int)MathF.Round(p.Y));
        int x0 = Clamp(cx - w - 2, dim), x1 = Clamp(cx + w + 2, dim);
        int y0 = Clamp(cy - h - 2, dim), y1 = Clamp(cy + h, dim);
        var biomes = map.biomes;
        for (var ly = y0; ly <= y1; ly++)
            for (var lx = x0; lx <= x1; lx++)
            {
                int x = map.ToWorldX(lx), y = map.ToWorldY(ly);
                var tile = TileAt(x, y);
                var b = biomes[lx + dim * ly];
                // Sprite choice depends only on cell and biome, so an unchanged biome needs no
                // work.
                if (tile.biomeId != b) ShowBiome(tile, x, y, b);
                tile.frameId = m_frameCount;
                // Gives each cell its own order, falling as ly rises: with dim 100, cell (3, 10)
                // gets 9003 and (3, 11) gets 8903.
                if (tile.biomeRenderer is { } r) r.sortingOrder = lx + dim * (dim - ly);
            }
        RecycleTiles(all: false);
    }

    /// <summary>
    /// Needs dim of at least 1; Math.Clamp throws when the upper bound is below the lower.
    /// </summary>
    private static int Clamp(int v, int dim) => Math.Clamp(v, 0, dim - 1);

    private GroundTile TileAt(int x, int y)
    {
        var key = ToKey(x, y);
        if (m_groundTiles.TryGetValue(key, out var tile)) return tile;
        tile = PoolManager.instance.GetInstance(m_tilePrefab!);
        tile.transform.SetParent(m_group, false);
        tile.transform.localPosition = new Vector3(x, y, 0);
        // A reused tile may still hold the biome of its last cell; this marker makes the caller's
        // comparison fail, so ShowBiome runs.
        tile.biomeId = int.MaxValue;
        m_groundTiles[key] = tile;
        return tile;
    }

    internal void ShowBiome(GroundTile tile, int x, int y, int biome)
    {
        var info = GetBiomeInfo(biome);
        var r = tile.biomeRenderer;
        // Stored before the early returns, so a cell without a usable set is not retried on each
        // pass.
        tile.biomeId = biome;
        if (r == null) return;
        if (info == null || info!.numTilesX <= 0 || info.numTilesY <= 0)
        {
            r!.sprite = null;
            if (m_reportedBiomes.Add(biome)) Debug.LogWarning($"Biome {biome} has no usable ground sprite set; its cells show no ground.");
            return;
        }
        // The second modulo keeps negative cells in range: with 4 tiles across, x = -1 gives -1,
        // then 3. Cell (-1, 5) in a 4 by 4 set thus has index 7.
        var tx = ((x % info.numTilesX) + info.numTilesX) % info.numTilesX;
        var ty = ((y % info.numTilesY) + info.numTilesY) % info.numTilesY;
        var index = tx + ty * info.numTilesX;
        // Set B needs a set id below 100, a variation of 1 and an entry at this index; otherwise
        // set A is used, and an index beyond its end shows nothing.
        var set = info.biomeId < 100 && Variation(x, y) == 1 && info.tileSprites_B.Length > index ? info.tileSprites_B : info.tileSprites_A;
        r!.sprite = index < set.Length ? set[index] : null;
    }

    /// <summary>The sprite set of a biome (unknown biomes use 99999's), loaded once; missing sets are remembered too.</summary>
    public BiomeTextureInfo? GetBiomeInfo(int biome)
    {
        if (biome == -1) biome = kUnknownBiome;
        if (m_biomeInfos.TryGetValue(biome, out var info)) return info;
        info = Resources.Load<BiomeTextureInfo>(kBiomeInfoPath + biome);
        m_biomeInfos[biome] = info;
        return info;
    }

    /// <summary>
    /// The all flag is needed while the map waits for data: the pass number stands still then, so
    /// the last drawn tiles would still count as current.
    /// </summary>
    private void RecycleTiles(bool all)
    {
        m_staleKeys.Clear();
        foreach (var (key, tile) in m_groundTiles)
            if (all || tile.frameId != m_frameCount) m_staleKeys.Add(key);
        foreach (var key in m_staleKeys)
        {
            PoolManager.instance.RecycleInstance(m_groundTiles[key]);
            m_groundTiles.Remove(key);
        }
    }
}
