namespace Game.world;

/// <summary>
/// The biomes the client has ground art for, by the ids the server sends in its map chunks. The tutorial's
/// green, desert and dark green jungle ground are <see cref="Grassland"/>, <see cref="Desert"/> and
/// <see cref="Jungle"/>; from 100 up a biome has no alternative sprite set.
/// </summary>
public enum EBiome
{
    Grassland = 0,
    Swamp = 1,
    Prairie = 2,
    Badlands = 3,
    Tundra = 4,
    Desert = 5,
    Jungle = 6,
    Snow = 100,
    /// <summary>Drawn where no biome is known (the map's -1).</summary>
    Unknown = WorldViewer.kUnknownBiome,
}
