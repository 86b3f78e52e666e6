namespace Smoke.Tests;

/// <summary>
/// Reads the X window dump format that <c>xwd</c> writes, for true-colour screens (what Xvfb gives),
/// so a picture of the screen needs no image converter.
/// </summary>
public static class XwdImage
{
    /// <summary>RGBA pixels, top row first; null when the bytes are not a true-colour dump.</summary>
    public static Engine.Texture2D? Decode(byte[] d)
    {
        if (d.Length < 100) return null;
        uint Field(int i) => (uint)(d[i * 4] << 24 | d[i * 4 + 1] << 16 | d[i * 4 + 2] << 8 | d[i * 4 + 3]);
        var headerSize = (int)Field(0);
        if (Field(1) != 7) return null; // format version
        int width = (int)Field(4), height = (int)Field(5);
        var msbFirst = Field(7) == 1;
        var bitsPerPixel = (int)Field(11);
        var bytesPerLine = (int)Field(12);
        uint red = Field(14), green = Field(15), blue = Field(16);
        var colours = (int)Field(19);
        var start = headerSize + colours * 12;
        if (bitsPerPixel is not (24 or 32) || width <= 0 || height <= 0 || start + (long)bytesPerLine * height > d.Length) return null;
        var bytesPerPixel = bitsPerPixel / 8;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = start + y * bytesPerLine + x * bytesPerPixel;
                uint v = 0;
                for (var b = 0; b < bytesPerPixel; b++)
                    v |= (uint)d[at + b] << (msbFirst ? 8 * (bytesPerPixel - 1 - b) : 8 * b);
                var o = (y * width + x) * 4;
                rgba[o] = Channel(v, red);
                rgba[o + 1] = Channel(v, green);
                rgba[o + 2] = Channel(v, blue);
                rgba[o + 3] = 255;
            }
        }
        return new Engine.Texture2D(width, height, rgba, "screen");
    }

    private static byte Channel(uint v, uint mask)
    {
        if (mask == 0) return 0;
        var shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        var max = mask >> shift;
        return (byte)(((v & mask) >> shift) * 255 / max);
    }
}
