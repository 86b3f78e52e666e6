using Microsoft.Xna.Framework.Graphics;
using XTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Engine.Desktop;

public sealed partial class DesktopRenderer
{
    /// <summary>What the renderer keeps in an engine texture's gpuHandle.</summary>
    private sealed class GpuTexture
    {
        public XTexture? texture;
        public int version = -1;
        public XTexture? silhouette;
        public int silhouetteVersion = -1;
    }

    private readonly XTexture m_white;
    // Weak, so GPU textures of images the game dropped are freed by their finalizers; kept to free
    // everything at once when a new engine run starts.
    private readonly List<WeakReference<GraphicsResource>> m_owned = new();
    private byte[] m_scratch = Array.Empty<byte>();

    /// <summary>
    /// The GPU texture of an engine texture: images are uploaded on first use and again after their
    /// version changed; render textures become render targets. Flat items of images use a cached
    /// white copy that keeps only the alpha, so the tint alone gives the colour.
    /// </summary>
    private XTexture? TextureOf(Texture texture, bool flat)
    {
        switch (texture)
        {
            case RenderTexture rt:
                // A render target has no cheap silhouette without shaders; flat items show it tinted.
                return TargetOf(rt);
            case Engine.Texture2D image:
            {
                var g = image.gpuHandle as GpuTexture;
                if (g is null) { g = new GpuTexture(); image.gpuHandle = g; }
                if (flat)
                {
                    if (g.silhouette is null || g.silhouette.IsDisposed || g.silhouetteVersion != image.version)
                    {
                        g.silhouette = Upload(image, g.silhouette, silhouette: true);
                        g.silhouetteVersion = image.version;
                    }
                    return g.silhouette;
                }
                if (g.texture is null || g.texture.IsDisposed || g.version != image.version)
                {
                    g.texture = Upload(image, g.texture, silhouette: false);
                    g.version = image.version;
                }
                return g.texture;
            }
            default:
                return null;
        }
    }

    private XTexture Upload(Engine.Texture2D image, XTexture? existing, bool silhouette)
    {
        var tex = existing;
        if (tex is null || tex.IsDisposed || tex.Width != image.width || tex.Height != image.height)
        {
            tex?.Dispose();
            tex = new XTexture(m_device, image.width, image.height, false, SurfaceFormat.Color);
            Own(tex);
        }
        var src = image.pixels;
        if (m_scratch.Length < src.Length) m_scratch = new byte[src.Length];
        var dst = m_scratch;
        for (var i = 0; i < src.Length; i += 4)
        {
            var a = src[i + 3];
            if (silhouette)
            {
                dst[i] = dst[i + 1] = dst[i + 2] = a;
            }
            else
            {
                dst[i] = (byte)((src[i] * a + 127) / 255);
                dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
                dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            }
            dst[i + 3] = a;
        }
        tex.SetData(dst, 0, src.Length);
        return tex;
    }

    private RenderTarget2D TargetOf(RenderTexture rt)
    {
        if (rt.gpuHandle is RenderTarget2D t && !t.IsDisposed) return t;
        t = new RenderTarget2D(m_device, rt.width, rt.height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        rt.gpuHandle = t;
        Own(t);
        return t;
    }

    /// <summary>Frees every GPU texture made so far (a new engine run starts with fresh ones).</summary>
    public void ReleaseResources()
    {
        foreach (var w in m_owned)
            if (w.TryGetTarget(out var r)) r.Dispose();
        m_owned.Clear();
        m_drawnRegions.Clear();
        m_frame = null;
        m_inTarget.Forget();
    }

    private void Own(GraphicsResource r)
    {
        if (m_owned.Count >= 256 && (m_owned.Count & 63) == 0) m_owned.RemoveAll(w => !w.TryGetTarget(out _));
        m_owned.Add(new WeakReference<GraphicsResource>(r));
    }
}
