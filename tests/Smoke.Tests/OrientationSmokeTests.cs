using System.Numerics;
using Engine;

namespace Smoke.Tests;

/// <summary>Sprite corners become the right pixels: flips and rotations of a four-colour texture.</summary>
[Collection(WindowCollection.kName)]
public sealed class OrientationSmokeTests
{
    private static readonly (byte, byte, byte) kRed = (255, 0, 0), kGreen = (0, 255, 0), kBlue = (0, 0, 255), kYellow = (255, 255, 0);
    private readonly WindowFixture m_window;

    public OrientationSmokeTests(WindowFixture window) { m_window = window; }

    /// <summary>Quadrants of the texture as seen unflipped: red upper left, green upper right, blue lower left, yellow lower right.</summary>
    private static Engine.Texture2D Quadrants()
    {
        var tex = new Engine.Texture2D(8, 8);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
            {
                // Rows of image data count from the top.
                var c = (x < 4, y < 4) switch { (true, true) => Color.red, (false, true) => Color.green, (true, false) => Color.blue, _ => new Color(1, 1, 0) };
                tex.SetPixel(x, y, c);
            }
        return tex;
    }

    public static TheoryData<bool, bool, float, string> Cases => new()
    {
        // flipX, flipY, angle: the colours at upper left, upper right, lower left, lower right of the screen
        { false, false, 0, "RGBY" },
        { true, false, 0, "GRYB" },
        { false, true, 0, "BYRG" },
        { true, true, 0, "YBGR" },
        { false, false, 90, "GYRB" }, // a quarter turn anticlockwise
        { false, false, 180, "YBGR" },
        { true, false, 90, "RBGY" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Quadrants_land_where_flips_and_rotation_put_them(bool flipX, bool flipY, float angle, string expected)
    {
        m_window.Restart(() =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -10);
            cam.orthographicSize = 5;
            var r = new GameObject("Sprite").AddComponent<SpriteRenderer>();
            r.sprite = Sprite.Create(Quadrants(), 2); // 4 by 4 units
            r.flipX = flipX;
            r.flipY = flipY;
            r.transform.localAngle = angle;
        });
        var pic = m_window.Capture();
        var points = new[] { (-1, 1), (1, 1), (-1, -1), (1, -1) };
        var seen = string.Concat(points.Select(p => Name(pic.At(WindowFixture.kWidth / 2 + p.Item1 * 48, WindowFixture.kHeight / 2 + p.Item2 * 48))));
        Assert.Equal(expected, seen);
    }

    private static char Name((byte r, byte g, byte b) p)
    {
        foreach (var (c, n) in new[] { (kRed, 'R'), (kGreen, 'G'), (kBlue, 'B'), (kYellow, 'Y') })
            if (WindowFixture.Picture.Near(p, c, 40)) return n;
        return '?';
    }
}
