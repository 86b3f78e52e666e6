namespace Engine.Desktop;

// Whether the engine's latest frame would draw the same picture as the one last put on screen, so an idle
// window need not draw and present it again. A copy of what was drawn is kept: every pass (camera, view,
// target, clear colour and items), the overlay, the picture's size and the versions of the images.
public sealed partial class DesktopRenderer
{
    private sealed class KeptPass
    {
        public Camera? camera;
        public Rect worldRect;
        public RenderTexture? target;
        public Color? clearColor;
        public readonly List<DrawItem> items = new();

        public bool SameSetting(CameraPass now) =>
            ReferenceEquals(now.camera, camera) && now.worldRect == worldRect && ReferenceEquals(now.target, target) && now.clearColor == clearColor;
    }

    /// <summary>A copy of one frame as drawn: its passes, its overlay, the size drawn at and the versions of its images.</summary>
    private sealed class FrameRecord
    {
        public readonly List<KeptPass> passes = new();
        /// <summary>-1 while nothing is kept.</summary>
        public int passCount = -1;
        public readonly List<DrawItem> overlay = new();
        /// <summary>The version of each item's image at the time, in item order, passes first, then the overlay.</summary>
        public readonly List<int> versions = new();
        public int width, height;

        public bool kept => passCount >= 0;

        public void Forget() => passCount = -1;

        public void Keep(RenderFrame? f, int w, int h)
        {
            versions.Clear();
            if (f is null) { passCount = -1; return; }
            (width, height) = (w, h);
            while (passes.Count < f.passes.Count) passes.Add(new KeptPass());
            for (var i = 0; i < f.passes.Count; i++)
            {
                var src = f.passes[i];
                var dst = passes[i];
                (dst.camera, dst.worldRect, dst.target, dst.clearColor) = (src.camera, src.worldRect, src.target, src.clearColor);
                Copy(src.items, dst.items);
            }
            passCount = f.passes.Count;
            Copy(f.overlay, overlay);
        }

        /// <summary>Whether the frame, drawn at this size, is the one kept.</summary>
        public bool Same(RenderFrame? f, int w, int h)
        {
            if (f is null || passCount != f.passes.Count || w != width || h != height) return false;
            var v = 0;
            for (var i = 0; i < f.passes.Count; i++)
            {
                var now = f.passes[i];
                if (!passes[i].SameSetting(now) || !SameItems(now.items, passes[i].items, ref v)) return false;
            }
            return SameItems(f.overlay, overlay, ref v);
        }

        /// <summary>
        /// Whether the item now at an index is the one kept there, with its image at the kept version;
        /// <paramref name="version"/> walks the kept versions and is moved past the kept item's.
        /// </summary>
        public bool SameAt(in DrawItem now, in DrawItem kept, ref int version)
        {
            var keptVersion = kept.texture is Engine.Texture2D && version < versions.Count ? versions[version++] : -1;
            return SameItem(in now, in kept) && (now.texture is not Engine.Texture2D image || image.version == keptVersion);
        }

        public bool SameItems(List<DrawItem> now, List<DrawItem> kept, ref int version)
        {
            if (now.Count != kept.Count) return false;
            for (var i = 0; i < now.Count; i++)
            {
                var a = now[i];
                if (!SameAt(in a, kept[i], ref version)) return false;
            }
            return true;
        }

        private void Copy(List<DrawItem> from, List<DrawItem> to)
        {
            to.Clear();
            foreach (var item in from)
            {
                to.Add(item);
                if (item.texture is Engine.Texture2D image) versions.Add(image.version);
            }
        }
    }

    private readonly FrameRecord m_shown = new();

    /// <summary>Remembers the kept frame as the picture on screen; call right after drawing it.</summary>
    public void KeepAsDrawn() => m_shown.Keep(m_frame, m_device.PresentationParameters.BackBufferWidth, m_device.PresentationParameters.BackBufferHeight);

    /// <summary>Whether the kept frame differs from the picture last remembered by <see cref="KeepAsDrawn"/>.</summary>
    public bool ChangedSinceDrawn() => !m_shown.Same(m_frame, m_device.PresentationParameters.BackBufferWidth, m_device.PresentationParameters.BackBufferHeight);

    private static bool SameItem(in DrawItem a, in DrawItem b)
        => a.kind == b.kind && ReferenceEquals(a.texture, b.texture) && a.source == b.source && a.p0 == b.p0 && a.p1 == b.p1
           && a.p2 == b.p2 && a.width == b.width && a.anchor == b.anchor && string.Equals(a.text, b.text, StringComparison.Ordinal)
           && a.color == b.color && a.flat == b.flat && a.blend == b.blend && a.mask == b.mask && a.clip == b.clip
           && a.tiled == b.tiled && a.border == b.border && a.pixelsPerUnit == b.pixelsPerUnit;
}
