using Engine;

namespace Game.world;

/// <summary>The ground sprite of one cell, pooled by the world viewer.</summary>
public sealed class GroundTile : Component
{
    /// <summary>The ground pass in which the sprite was last in view.</summary>
    public int frameId;
    /// <summary>The biome whose sprite it shows; the largest int while it shows none.</summary>
    public int biomeId = int.MaxValue;

    private SpriteRenderer? m_renderer;

    /// <summary>The first sprite renderer of the tile's hierarchy.</summary>
    public SpriteRenderer? biomeRenderer => m_renderer != null ? m_renderer : m_renderer = GetComponentInChildren<SpriteRenderer>(true);
}

/// <summary>The ground sprites of one biome: a repeating block of tiles and, below biome 100, an alternative set.</summary>
public sealed class BiomeTextureInfo : Component
{
    /// <summary>Authoring folder; not read by the client.</summary>
    public string textureDir = "";
    public int biomeId;
    public int numTilesX = 1;
    public int numTilesY = 1;
    /// <summary>numTilesX × numTilesY sprites, index x + y × numTilesX.</summary>
    public Sprite?[] tileSprites_A = Array.Empty<Sprite?>();
    public Sprite?[] tileSprites_B = Array.Empty<Sprite?>();
}
