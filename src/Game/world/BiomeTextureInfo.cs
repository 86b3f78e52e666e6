using Engine;

namespace Game.world;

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
