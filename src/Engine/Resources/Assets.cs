using System.Numerics;

namespace Engine;

/// <summary>Something the renderer can sample: an image in memory or a render target.</summary>
public abstract class Texture
{
    protected Texture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        this.name = name;
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    /// <summary>The renderer's own handle for this texture.</summary>
    public object? gpuHandle { get; set; }
}

/// <summary>A texture that a camera draws into; sprites and images can show it afterwards.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "") : base(width, height, name) { }
}

/// <summary>
/// An image in memory: RGBA pixels, row 0 at the top. The desktop renderer uploads it to the GPU on first
/// use and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "") : base(width, height, name)
    {
        pixels = rgba ?? new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.");
    }
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] pixels { get; }
    /// <summary>Bumped by <see cref="Apply"/> so the renderer uploads the pixels again.</summary>
    public int version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * width + x) * 4;
        pixels[i] = (byte)(Math.Clamp(c.r, 0, 1) * 255);
        pixels[i + 1] = (byte)(Math.Clamp(c.g, 0, 1) * 255);
        pixels[i + 2] = (byte)(Math.Clamp(c.b, 0, 1) * 255);
        pixels[i + 3] = (byte)(Math.Clamp(c.a, 0, 1) * 255);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Apply() => version++;

    /// <summary>Decodes a PNG (or another common image format); null when the bytes are not an image.</summary>
    public static Texture2D? Decode(byte[] data, string name = "")
    {
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(img.Width, img.Height, img.Data, name);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Image '{name}' could not be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>The image as PNG bytes (RGBA, row 0 at the top).</summary>
    public byte[] EncodePng()
    {
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>The image as JPEG bytes of a quality from 1 to 100.</summary>
    public byte[] EncodeJpg(int quality = 90)
    {
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    private static Texture2D? s_white;
    /// <summary>A 1x1 white texture, used for flat shapes.</summary>
    public static Texture2D whiteTexture => s_white ??= new Texture2D(1, 1, new byte[] { 255, 255, 255, 255 }, "white");
}

/// <summary>
/// A part of a texture drawn in the world: its rectangle in the texture (pixels, origin at the
/// texture's lower left), pivot (0..1 of the rectangle), pixels per world unit and nine-slice border.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        this.border = border;
        this.name = name;
    }

    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, string name = "")
        => new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit, default, name);

    public string name { get; set; }
    public Texture texture { get; }
    public Rect rect { get; }
    /// <summary>The pivot as a fraction of the rectangle (0,0 lower left; 0.5,0.5 centre).</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Bounds in the sprite's local space (world units, pivot at the origin).</summary>
    public Rect localBounds => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
}

/// <summary>Text or bytes of a packed resource.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes) { this.name = name; this.bytes = bytes; }
    public string name { get; }
    public byte[] bytes { get; }
    public string text => System.Text.Encoding.UTF8.GetString(bytes);
}

/// <summary>A sound as 16-bit PCM samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int channels, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.channels = Math.Max(1, channels);
        this.frequency = Math.Max(1, frequency);
    }

    public string name { get; }
    public short[] samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public float length => samples.Length / (float)(channels * frequency);
    public object? backendHandle { get; set; }

    /// <summary>Reads a PCM WAV file (8 or 16 bit); null when the bytes are not one.</summary>
    public static AudioClip? FromWav(byte[] data, string name)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(data));
            if (new string(r.ReadChars(4)) != "RIFF") return null;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return null;
            int channels = 1, rate = 22050, bits = 16;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                var id = new string(r.ReadChars(4));
                var len = r.ReadInt32();
                if (id == "fmt ")
                {
                    var fmt = r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32(); r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                    if (fmt != 1) return null;
                    r.BaseStream.Position += len - 16;
                }
                else if (id == "data")
                {
                    len = (int)Math.Min(len, r.BaseStream.Length - r.BaseStream.Position);
                    var bytes = r.ReadBytes(len);
                    short[] samples;
                    if (bits == 16)
                    {
                        samples = new short[bytes.Length / 2];
                        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
                    }
                    else if (bits == 8) samples = bytes.Select(b => (short)((b - 128) << 8)).ToArray();
                    else return null;
                    return new AudioClip(name, samples, channels, rate);
                }
                else r.BaseStream.Position += len;
            }
            return null;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Sound '{name}' could not be read: {e.Message}");
            return null;
        }
    }
}
