/*
 * Checks that a detail texture repeats over an image and follows its offset, by reading single
 * pixels of the real window. The test builds a canvas with one blue image whose material carries
 * the stripes, captures it, then shifts the same material and captures again. White pixels show a
 * stripe, blue ones the image through the stripe's clear half.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Smoke.Tests;

/// <summary>An image's detail texture drawn by the real renderer: tiled over the image and moved by its offset.</summary>
[Collection(WindowCollection.kName)]
public sealed class DetailTextureSmokeTests
{
    private static readonly Color kBase = new(0.1f, 0.2f, 0.7f);
    private readonly WindowFixture m_window;

    public DetailTextureSmokeTests(WindowFixture window) { m_window = window; }

    /// <summary>Upright stripes: the left half of every 16 pixels white, the right half clear.</summary>
    private static Texture2D Stripes()
    {
        var t = new Texture2D(16, 16, name: "stripes");
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
                t.SetPixel(x, y, x < 8 ? Color.white : Color.clear);
        return t;
    }

    [Fact]
    public void The_stripes_repeat_across_the_image_and_the_offset_moves_them()
    {
        // Kept outside the Restart callback so that the offset can later be set on the very
        // material the image draws with.
        Material? material = null;
        m_window.Restart(() =>
        {
            var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(WindowFixture.kWidth, WindowFixture.kHeight));
            var image = UIFactory.CreateImage(canvas.transform, "Patterned", kBase);
            image.rectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
            material = new Material("stripes");
            material.SetTexture(Material.kDetailTexture, Stripes());
            image.material = material;
        });
        var before = m_window.Capture(3);
        var blue = WindowScreens.Rgb(kBase);
        // The image spans x 100 to 300. Offsets 4 and 12 are the middles of a tile's white and
        // clear halves; tile 11 is read at 280 and 288, still inside.
        foreach (var tile in new[] { 0, 5, 11 })   // the first tile, and tiles far past the texture's own 16 pixels
        {
            Assert.True(WindowFixture.Picture.Near(before.At(100 + 16 * tile + 4, 200), (255, 255, 255), 30), $"tile {tile}: {before.At(100 + 16 * tile + 4, 200)}");
            Assert.True(WindowFixture.Picture.Near(before.At(100 + 16 * tile + 12, 200), blue, 30), $"tile {tile}: {before.At(100 + 16 * tile + 12, 200)}");
        }
        Assert.True(WindowFixture.Picture.Near(before.At(320, 200), (0, 0, 0), 30), "nothing drawn beside the image");

        // The offset counts in whole textures, so 0.5 is 8 of 16 pixels. At x 104 the texture is
        // now read at 4 + 8 = 12, the clear half; at 112 it is read at 20, which wraps to 4, the
        // white half.
        m_window.host.Invoke(() => material!.SetTextureOffset(Material.kDetailTexture, new Vector2(0.5f, 0)));
        var after = m_window.Capture(3);
        Assert.True(WindowFixture.Picture.Near(after.At(104, 200), blue, 30), $"moved by half a texture: {after.At(104, 200)}");
        Assert.True(WindowFixture.Picture.Near(after.At(112, 200), (255, 255, 255), 30), $"moved by half a texture: {after.At(112, 200)}");
    }
}
