using System.Globalization;
using Engine;
using Engine.UI;
using Game.world;

namespace Game.@interface;

/// <summary>
/// A frame-time read-out in the lower right of a band at the top of the screen: the smoothed frame time,
/// the frames per second it makes and the count of server frames. A scene that wants it carries it.
/// </summary>
public sealed class FPSDisplayUtil : GuiBehaviour
{
    private const float kSmoothing = 0.1f;
    private static readonly Color kInk = new(0, 0, 0.5f, 1);

    /// <summary>The smoothed frame time, seconds.</summary>
    public float deltaTime;

    private readonly GuiStyle m_style = new() { alignment = ETextAnchor.LowerRight, textColor = kInk, paddingX = 0, paddingY = 0 };

    protected override void Update() => deltaTime += (Time.unscaledDeltaTime - deltaTime) * kSmoothing;

    protected override void OnGui()
    {
        var size = FontSizeFor(Screen.height);
        m_style.fontSize = size;
        var w = Screen.width;
        Gui.Label(new Rect(0, 0, w, size * 2), text, m_style);
    }

    /// <summary>The read-out's font size in pixels: a fiftieth of the screen's height.</summary>
    public static int FontSizeFor(int screenHeight) => screenHeight * 2 / 100;

    /// <summary>"16.7 ms (60 fps), 3 ticks" for a steady 60 frames per second after three server frames.</summary>
    public string text => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps), {2} ticks",
        deltaTime * 1000, 1 / deltaTime, FrameCounter.ticks);
}
