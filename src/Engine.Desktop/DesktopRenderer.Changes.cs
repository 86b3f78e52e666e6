namespace Engine.Desktop;

// Whether the engine's latest frame would draw the same picture as the one last put on screen, so an idle
// window need not draw and present it again. A copy of what was drawn is kept: every pass (camera, view,
// target, clear colour and items), the overlay, the back buffer's size and the versions of the images.
public sealed partial class DesktopRenderer
{
    private sealed class KeptPass
    {
        public Camera? camera;
        public Rect worldRect;
        public RenderTexture? target;
        public Color? clearColor;
        public readonly List<DrawItem> items = new();
    }

    private readonly List<KeptPass> m_keptPasses = new();
    private int m_keptPassCount = -1;
    private readonly List<DrawItem> m_keptOverlay = new();
    private readonly List<int> m_keptVersions = new();
    private int m_keptWidth, m_keptHeight;

    /// <summary>Remembers the kept frame as the picture on screen; call right after drawing it.</summary>
    public void KeepAsDrawn()
    {
        var f = m_frame;
        m_keptVersions.Clear();
        if (f is null) { m_keptPassCount = -1; return; }
        m_keptWidth = m_device.PresentationParameters.BackBufferWidth;
        m_keptHeight = m_device.PresentationParameters.BackBufferHeight;
        while (m_keptPasses.Count < f.passes.Count) m_keptPasses.Add(new KeptPass());
        for (var i = 0; i < f.passes.Count; i++)
        {
            var src = f.passes[i];
            var dst = m_keptPasses[i];
            (dst.camera, dst.worldRect, dst.target, dst.clearColor) = (src.camera, src.worldRect, src.target, src.clearColor);
            Copy(src.items, dst.items);
        }
        m_keptPassCount = f.passes.Count;
        Copy(f.overlay, m_keptOverlay);
    }

    /// <summary>Whether the kept frame differs from the picture last remembered by <see cref="KeepAsDrawn"/>.</summary>
    public bool ChangedSinceDrawn()
    {
        var f = m_frame;
        if (f is null || m_keptPassCount != f.passes.Count) return true;
        if (m_keptWidth != m_device.PresentationParameters.BackBufferWidth || m_keptHeight != m_device.PresentationParameters.BackBufferHeight) return true;
        var v = 0;
        for (var i = 0; i < f.passes.Count; i++)
        {
            var now = f.passes[i];
            var kept = m_keptPasses[i];
            if (!ReferenceEquals(now.camera, kept.camera) || now.worldRect != kept.worldRect || !ReferenceEquals(now.target, kept.target)
                || now.clearColor != kept.clearColor || !Same(now.items, kept.items, ref v)) return true;
        }
        return !Same(f.overlay, m_keptOverlay, ref v);
    }

    private void Copy(List<DrawItem> from, List<DrawItem> to)
    {
        to.Clear();
        foreach (var item in from)
        {
            to.Add(item);
            if (item.texture is Engine.Texture2D image) m_keptVersions.Add(image.version);
        }
    }

    private bool Same(List<DrawItem> now, List<DrawItem> kept, ref int version)
    {
        if (now.Count != kept.Count) return false;
        for (var i = 0; i < now.Count; i++)
        {
            var a = now[i];
            if (!SameItem(in a, kept[i])) return false;
            if (a.texture is Engine.Texture2D image && (version >= m_keptVersions.Count || m_keptVersions[version++] != image.version)) return false;
        }
        return true;
    }

    private static bool SameItem(in DrawItem a, in DrawItem b)
        => a.kind == b.kind && ReferenceEquals(a.texture, b.texture) && a.source == b.source && a.p0 == b.p0 && a.p1 == b.p1
           && a.p2 == b.p2 && a.width == b.width && a.anchor == b.anchor && string.Equals(a.text, b.text, StringComparison.Ordinal)
           && a.color == b.color && a.flat == b.flat && a.blend == b.blend && a.mask == b.mask && a.clip == b.clip
           && a.border == b.border && a.pixelsPerUnit == b.pixelsPerUnit;
}
