using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.core;

/// <summary>
/// The pieces every full-screen page and dialog of the client shares: the root stretched over its canvas,
/// a dimmed backdrop that takes the pointer, and a centred window. Sizes are reference units of a
/// 1920 × 1080 canvas.
/// </summary>
public static class ScreenLayout
{
    public static readonly Color kBackdrop = new(0.05f, 0.06f, 0.08f, 1);
    public static readonly Color kDim = new(0, 0, 0, 0.6f);
    public static readonly Color kWindow = new(0.17f, 0.19f, 0.24f, 1);
    public static readonly Color kTitle = new(0.98f, 0.86f, 0.45f, 1);
    public const int kTitleSize = 64, kBodySize = 40, kButtonSize = 36;
    /// <summary>
    /// The least size a text of a screen is drawn at, best fit included: a window 720 pixels high (and a
    /// game set upright in it) draws a unit at two thirds of a pixel, so this gives lines of 17 pixels, and
    /// the 672-pixel-high window a 1280 × 720 display opens lines of 16, Chinese characters about 11 pixels
    /// tall, the least a desktop reader reads without leaning in.
    /// </summary>
    public const int kLeastTextSize = 26;
    /// <summary>
    /// The least size of a text of the game's display and its panels: the offline tutorial holds the game
    /// wide, so a window held upright shows it letterboxed at three eighths of a pixel a unit, where this
    /// still gives lines of 17 pixels, as <see cref="kLeastTextSize"/> does unboxed.
    /// </summary>
    public const int kLetterboxedLeastTextSize = 46;

    /// <summary>A scene's camera on the backdrop colour and its canvas of 1920 × 1080 reference units matched by height.</summary>
    public static Canvas SceneCanvas()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.backgroundColor = kBackdrop;
        return UIFactory.CreateCanvas("Canvas", new Vector2(1920, 1080), 1);
    }

    /// <summary>A scene of one screen: <see cref="SceneCanvas"/> and one copy of the screen's template on it; none when the template is missing.</summary>
    public static GameObject? SceneWithScreen(string template)
    {
        var canvas = SceneCanvas();
        var screen = Resources.Load<GameObject>(template);
        if (screen == null)
        {
            Debug.LogError($"The screen template \"{template}\" is missing.");
            return null;
        }
        return EngineObject.Instantiate(screen, canvas.transform);
    }

    /// <summary>
    /// A root object stretched over its parent, with a backdrop of the given colour. A backdrop the screen
    /// beneath shows through (<see cref="kDim"/>) makes a dialog over that screen, which is not to be used
    /// meanwhile: it is marked as a modal one.
    /// </summary>
    public static GameObject Root(string name, Color backdrop)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>().Stretch();
        var bg = UIFactory.CreatePanel(root.transform, "Backdrop", backdrop);
        bg.raycastTarget = true;
        if (backdrop.a < 1) bg.gameObject.AddComponent<ModalBackdrop>();
        return root;
    }

    /// <summary>A window of the given size in the middle of its parent, shrunk evenly where the parent is smaller (an upright screen).</summary>
    public static Transform Window(Transform parent, Vector2 size)
    {
        var window = UIFactory.CreateImage(parent, "Window", kWindow);
        window.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        window.gameObject.AddComponent<FitInParent>();
        return window.transform;
    }

    /// <summary>A text placed with its centre at <paramref name="y"/> below the window's top edge.</summary>
    public static Text Line(Text text, float y, float width, float height)
    {
        text.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -y), new Vector2(width, height));
        return text;
    }

    /// <summary>A button placed with its centre at (<paramref name="x"/>, <paramref name="y"/>) above the window's bottom edge.</summary>
    public static Button Place(Button button, float x, float y, float width = 320, float height = 96)
    {
        button.Rect().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height));
        return button;
    }
}
