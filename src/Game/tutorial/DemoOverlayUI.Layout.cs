/*
 * Builds the demo overlay's template in code and registers it under a resource path, from which
 * each demo template loads its overlay prefab. BuildLayout stores the elements it makes in the
 * component's public fields, and a running demo reaches them through its own instance. Creation
 * order is drawing order, from the dimming layer at the back to the fade cover in front. Register
 * must have run before a demo template is built, or the load by path finds no overlay.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.tutorial;

public sealed partial class DemoOverlayUI
{
    public const string kTemplate = "UI/DemoOverlay";
    public const string kInAirSprite = "Demos/handInAir";
    public const string kOnSurfaceSprite = "Demos/handOnSurface";
    /// <summary>The hand pictures' skin colour (tools/DemoArt), which the window test looks for.</summary>
    public static readonly Color kHandColor = new(255 / 255f, 214 / 255f, 170 / 255f, 1);
    public static readonly Color kDarkCover = new(0, 0, 0, 0.25f);
    /// <summary>The hand's size in canvas units; its fingertip is the middle of its top edge.</summary>
    public static readonly Vector2 kHandSize = new(96, 128);
    /// <summary>
    /// Both equal the landscape values that AdjustForNotch writes (250 and 25), so change them
    /// together.
    /// </summary>
    public const float kTopHeight = 250, kButtonsY = 25;
    public static readonly Vector2 kButtonSize = new(340, 110);
    public const float kButtonGap = 60;

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildLayout);

    private static GameObject BuildLayout()
    {
        var root = new GameObject("DemoOverlay");
        root.AddComponent<RectTransform>().Stretch();
        var ui = root.AddComponent<DemoOverlayUI>();

        var dark = UIFactory.CreatePanel(root.transform, "DarkCover", kDarkCover);
        dark.raycastTarget = false;
        // Stays hidden until SetHandCursorVisible switches it on together with the hand.
        dark.gameObject.SetActive(false);
        ui.darkCover = dark.gameObject;

        ui.inAirImage = Resources.Load<Sprite>(kInAirSprite);
        ui.onSurfaceImage = Resources.Load<Sprite>(kOnSurfaceSprite);
        var hand = UIFactory.CreateImage(root.transform, "Hand", Color.white, ui.inAirImage);
        hand.raycastTarget = false;
        // With the anchor at the bottom left and the pivot at the middle of the top edge,
        // anchoredPosition is the fingertip's canvas point, which OnOrientationChanged relies on.
        hand.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero, kHandSize);
        hand.gameObject.SetActive(false);
        ui.handObject = hand.rectTransform;

        var top = UIFactory.CreateElement(root.transform, "TopText");
        // The anchors span the full width, so a width of 0 adds nothing to it; the top pivot makes
        // a greater height extend downwards.
        top.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, kTopHeight));
        ui.topTextRect = top;
        var title = UIFactory.CreateText(top.transform, "Title", "", 56, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        // Negative sizes inset the stretched text: 40 units at each side, 20 above and below.
        title.rectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-80, -40));
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = ScreenLayout.kLeastTextSize;
        title.resizeTextMaxSize = 56;
        title.raycastTarget = false;
        ui.titleText = title;

        var buttons = UIFactory.CreateElement(root.transform, "BottomButtons");
        buttons.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, kButtonsY), new Vector2(kButtonSize.X * 2 + kButtonGap, kButtonSize.Y));
        buttons.gameObject.AddComponent<FitInParent>();
        ui.bottomButtonsRect = buttons;
        // (340 + 60) / 2 = 200, so the centres lie at -200 and 200 and the inner edges at -30 and
        // 30, which leaves the gap of 60.
        var half = (kButtonSize.X + kButtonGap) / 2;
        var jump = TranslatedLabel.CreateButton(buttons.transform, "JumpToNext", "Next", ScreenLayout.kButtonSize);
        jump.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-half, 0), kButtonSize);
        ui.jumpToNextButton = jump;
        var quit = TranslatedLabel.CreateButton(buttons.transform, "QuitDemo", "Quit", ScreenLayout.kButtonSize);
        quit.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(half, 0), kButtonSize);
        ui.quitDemoButton = quit;

        // Last, so the fades cover everything; it lets the pointer through to the buttons.
        var cover = UIFactory.CreatePanel(root.transform, "OverlayCover", new Color(0, 0, 0, 1));
        cover.raycastTarget = false;
        cover.gameObject.SetActive(false);
        ui.overlayCover = cover;
        return root;
    }
}
