using Engine;
using Engine.UI;

namespace Game.@interface;

/// <summary>The warmth meter: one picture of a row, coldest first, chosen by the heat (0 to 1).</summary>
public sealed class TemperatureMeterController : Component
{
    // Heat arrives as a float from the wire; without the tolerance 0.6 × 5 would land a picture short.
    private const float kTolerance = 1e-4f;

    public Sprite?[] temperatureImages = [];
    private Image? m_image;

    protected override void Awake() => m_image = GetComponent<Image>();

    public void Display(float heat)
    {
        if (m_image == null || temperatureImages.Length == 0) return;
        m_image.sprite = temperatureImages[PictureIndex(heat, temperatureImages.Length)];
    }

    /// <summary>⌊heat × n⌋, clamped to the pictures; heat 1 shows the last.</summary>
    internal static int PictureIndex(float heat, int n) =>
        Math.Clamp((int)MathF.Floor(heat * n + kTolerance), 0, n - 1);
}
