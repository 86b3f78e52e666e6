using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// The code-built templates of the tutorial's presentation: the touch hint with its two hand pictures and
/// the caption canvas with its black screen.
/// </summary>
public static class TutorialTemplates
{
    public const string kTouchIndicator = "TutorialTouchIndicator";
    public const string kCanvas = "LocalTutorialCanvas";
    /// <summary>Over every screen of a life but the message box.</summary>
    public const int kCanvasOrder = 50;
    /// <summary>The drawn hand's canvas: over the caption (and so over the display's speech bubbles).</summary>
    public const int kHandOrder = kCanvasOrder + 1;
    public const int kCaptionSize = ScreenLayout.kLetterboxedLeastTextSize;
    /// <summary>The caption's plate, in reference units from the top of the screen.</summary>
    public const float kCaptionTop = 250, kCaptionHeight = 130;
    /// <summary>
    /// None: the hand picture's pivot is its fingertip already, so the fingertip is drawn on the point the hint
    /// shows. The indicator adds this offset both where it stands and where it draws the picture, so any offset
    /// here would lift the fingertip by twice as much, off the cell or body the step accepts.
    /// </summary>
    public static readonly Vector2 kPictureOffset = Vector2.Zero;
    /// <summary>
    /// Where the fingertip meets a thing on the ground: just beside and above its foot point, on its picture.
    /// A basket's touch box starts at its foot, so the component's own place a little below the foot taps the
    /// bare ground under a basket, which the container steps do not take.
    /// </summary>
    public static readonly Vector3 kGroundObjectOffset = new(0.1f, 0.1f, 0);
    public static readonly Color kCaptionColor = new(1f, 0.96f, 0.82f, 1);
    public static readonly Color kCaptionPlate = new(0.08f, 0.07f, 0.05f, 0.78f);

    public static void Register()
    {
        Resources.RegisterTemplate(kTouchIndicator, BuildIndicator);
        Resources.RegisterTemplate(kCanvas, BuildCanvas);
    }

    private static GameObject BuildIndicator()
    {
        var root = new GameObject(kTouchIndicator);
        var indicator = root.AddComponent<TouchIndicator>();
        var hand = new GameObject("Hand");
        hand.transform.SetParent(root.transform, false);
        var renderer = hand.AddComponent<SpriteRenderer>();
        renderer.sortingLayerName = WorldLayers.kOutlineSorting;
        renderer.sortingOrder = short.MaxValue;
        // The world picture is the model only; its copy on the overlay is what is drawn.
        renderer.enabled = false;
        indicator.spriteRenderer = renderer;
        var overlay = UIFactory.CreateCanvas("HandOverlay", new Vector2(1920, 1080), 1, kHandOrder);
        overlay.transform.SetParent(root.transform, false);
        var drawn = UIFactory.CreateImage(overlay.transform, "DrawnHand", Color.white);
        drawn.raycastTarget = false;
        drawn.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        drawn.gameObject.SetActive(false);
        indicator.overlayPicture = drawn;
        indicator.noPressSprite = HandSprite(false);
        indicator.pressSprite = HandSprite(true);
        indicator.newPictureOffset = kPictureOffset;
        indicator.groundObjectOffset = kGroundObjectOffset;
        return root;
    }

    private static GameObject BuildCanvas()
    {
        var canvas = UIFactory.CreateCanvas(kCanvas, new Vector2(1920, 1080), 1, kCanvasOrder);
        var ui = canvas.gameObject.AddComponent<LocalTutorialCanvas>();
        ui.canvas = canvas;
        var black = UIFactory.CreateImage(canvas.transform, "BlackScreen", Color.clear);
        black.rectTransform.Stretch();
        black.raycastTarget = false;
        ui.blackscreen = black;

        var plate = UIFactory.CreateImage(canvas.transform, "CaptionPlate", kCaptionPlate);
        // Below the display's top strip and its corner buttons, above the player in the middle.
        plate.rectTransform.Place(new Vector2(0.12f, 1), new Vector2(0.88f, 1), new Vector2(0.5f, 1), new Vector2(0, -kCaptionTop), new Vector2(0, kCaptionHeight));
        plate.raycastTarget = false;
        ui.captionPlate = plate;
        var title = UIFactory.CreateText(plate.transform, "CaptionText", "", kCaptionSize, kCaptionColor, ETextAnchor.MiddleCenter);
        title.rectTransform.Stretch();
        (title.rectTransform.offsetMin, title.rectTransform.offsetMax) = (new Vector2(24, 8), new Vector2(-24, -8));
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = ScreenLayout.kLeastTextSize;
        title.resizeTextMaxSize = kCaptionSize;
        title.raycastTarget = false;
        ui.title = title;
        return canvas.gameObject;
    }

    /// <summary>A pointing finger with its palm, fingertip at the pivot; pressing adds a ring round the tip.</summary>
    private static Sprite HandSprite(bool pressed)
    {
        const int w = 48, h = 64;
        var tex = new Texture2D(w, h, null, pressed ? "TutorialHandPress" : "TutorialHand");
        var skin = new Color(1f, 0.86f, 0.7f, 1);
        var rim = new Color(0.22f, 0.12f, 0.06f, 1);
        var ring = new Color(1f, 0.9f, 0.2f, 1);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Rows run from the top: the fingertip near row 6, the palm below row 34.
                var finger = x >= 18 && x <= 30 && y >= 6 && y <= 44 || Sq(x - 24, y - 8) <= 36;
                var palm = Sq(x - 24, y - 46) <= 16 * 16;
                var inside = finger || palm;
                var edge = !inside && (Near(x, y, 2, (a, b) => a >= 18 && a <= 30 && b >= 6 && b <= 44 || Sq(a - 24, b - 8) <= 36 || Sq(a - 24, b - 46) <= 256));
                var tipRing = pressed && !inside && !edge && Math.Abs(MathF.Sqrt(Sq(x - 24, y - 8)) - 12) < 2.2f;
                if (inside) tex.SetPixel(x, y, skin);
                else if (edge) tex.SetPixel(x, y, rim);
                else if (tipRing) tex.SetPixel(x, y, ring);
            }
        return new Sprite(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 1 - 8f / h), 100f, default, tex.name);
    }

    private static int Sq(int dx, int dy) => dx * dx + dy * dy;

    private static bool Near(int x, int y, int r, Func<int, int, bool> inside)
    {
        for (var dy = -r; dy <= r; dy++)
            for (var dx = -r; dx <= r; dx++)
                if (inside(x + dx, y + dy)) return true;
        return false;
    }
}
