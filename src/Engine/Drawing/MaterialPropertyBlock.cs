using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Named numbers attached to one renderer (a highlight group id, for one), read by game passes that draw
/// renderers in their own way. Get copies the renderer's values into a block; Set copies a block onto it.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);

    public bool isEmpty => m_floats.Count == 0;

    public void SetFloat(string name, float value) => m_floats[name] = value;
    public float GetFloat(string name) => m_floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => m_floats.ContainsKey(name);
    public void Clear() => m_floats.Clear();

    public void CopyFrom(MaterialPropertyBlock? other)
    {
        m_floats.Clear();
        if (other is null) return;
        foreach (var (k, v) in other.m_floats) m_floats[k] = v;
    }
}

/// <summary>Property blocks of renderers, kept beside them so that renderers stay plain.</summary>
public static class RendererPropertyBlocks
{
    private static readonly ConditionalWeakTable<Renderer, MaterialPropertyBlock> s_blocks = new();

    /// <summary>Fills dest with the renderer's properties (empty when it has none).</summary>
    public static void GetPropertyBlock(this Renderer r, MaterialPropertyBlock dest)
        => dest.CopyFrom(s_blocks.TryGetValue(r, out var b) ? b : null);

    /// <summary>Replaces the renderer's properties with a copy of the block (none clears them).</summary>
    public static void SetPropertyBlock(this Renderer r, MaterialPropertyBlock? block)
    {
        if (block is null || block.isEmpty) { s_blocks.Remove(r); return; }
        var copy = new MaterialPropertyBlock();
        copy.CopyFrom(block);
        s_blocks.AddOrUpdate(r, copy);
    }
}
