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
