using System.Numerics;

namespace Engine;

/// <summary>
/// How an interface image is drawn beyond its sprite: named textures with an offset and a scale each.
/// The renderer knows one of them, <see cref="kDetailTexture"/>: a pattern tiled over the image, one
/// texture pixel per interface unit (times its scale), shifted by its offset (in texture widths and heights).
/// A material set on a template is shared by every copy; a copy that changes it makes its own first.
/// </summary>
public sealed class Material
{
    public const string kDetailTexture = "_DetailTex";

    private readonly Dictionary<string, (Texture? texture, Vector2 offset, Vector2 scale)> m_textures = new(StringComparer.Ordinal);

    public Material(string name = "") { this.name = name; }

    /// <summary>A copy with the same textures, offsets and scales.</summary>
    public Material(Material source)
    {
        name = source.name;
        foreach (var (k, v) in source.m_textures) m_textures[k] = v;
    }

    public string name { get; set; }

    public bool HasProperty(string name) => m_textures.ContainsKey(name);

    public Texture? GetTexture(string name) => m_textures.TryGetValue(name, out var t) ? t.texture : null;

    public void SetTexture(string name, Texture? texture)
    {
        var old = Entry(name);
        m_textures[name] = (texture, old.offset, old.scale);
    }

    public Vector2 GetTextureOffset(string name) => Entry(name).offset;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var old = Entry(name);
        m_textures[name] = (old.texture, offset, old.scale);
    }

    public Vector2 GetTextureScale(string name) => Entry(name).scale;

    public void SetTextureScale(string name, Vector2 scale)
    {
        var old = Entry(name);
        m_textures[name] = (old.texture, old.offset, scale);
    }

    private (Texture? texture, Vector2 offset, Vector2 scale) Entry(string name)
        => m_textures.TryGetValue(name, out var t) ? t : (null, Vector2.Zero, Vector2.One);
}
