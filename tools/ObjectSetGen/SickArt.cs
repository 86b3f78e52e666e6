using System.Text;

namespace ObjectSetGen;

/// <summary>The yellow head and body a sick person shows in place of its own: flat shapes standing on their bottom edge.</summary>
internal static class SickArt
{
    public const string kFolder = "ObjectSprites/Extra";
    private static readonly (byte r, byte g, byte b) kYellow = (0xD9, 0xC8, 0x3A);

    public static void Write(string assets)
    {
        var folder = Path.Combine(assets, kFolder);
        Directory.CreateDirectory(folder);
        WriteSprite(folder, "yellow_head", 38, 38, (x, y) => Sq(x - 18.5f) + Sq(y - 18.5f) <= Sq(19f));
        WriteSprite(folder, "yellow_body", 36, 50, (_, _) => true);
    }

    private static float Sq(float v) => v * v;

    private static void WriteSprite(string folder, string name, int w, int h, Func<int, int, bool> inside)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (!inside(x, y)) continue;
                var i = (y * w + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (kYellow.r, kYellow.g, kYellow.b, 255);
            }
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), Png.Encode(w, h, px));
        // 100 pixels a unit: the size of an adult's head and body.
        File.WriteAllText(Path.Combine(folder, name + ".sprite.json"), "{\n  \"ppu\": 100,\n  \"pivot\": [0.5, 0]\n}\n", new UTF8Encoding(false));
    }
}
