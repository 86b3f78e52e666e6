using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

public sealed partial class GameTipCanvas
{
    /// <summary>The box's template; the message box control makes one copy per scene.</summary>
    public const string kTemplate = "GameTipCanvas";

    /// <summary>Above every other screen of a scene.</summary>
    private const int kSortingOrder = 1000;
    private const float kButtonX = 190;
    private const float kUprightWidth = 760;
    /// <summary>The least a long message shrinks to: upright the box is drawn at about three quarters, where this is the least text size.</summary>
    private const int kLeastMessageSize = 36;

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildLayout);

    /// <summary>A canvas of its own, so the box can stand at the top level of any scene.</summary>
    private static GameObject BuildLayout()
    {
        var canvas = UIFactory.CreateCanvas(kTemplate, new Vector2(1920, 1080), 1, kSortingOrder);
        var ui = canvas.gameObject.AddComponent<GameTipCanvas>();
        var root = ScreenLayout.Root("Tip", ScreenLayout.kDim);
        root.transform.SetParent(canvas.transform, false);
        var window = ScreenLayout.Window(root.transform, new Vector2(1100, 760));

        var message = View(window, "MessageView");
        ui._txtTip = message.gameObject;
        ui._title = ScreenLayout.Line(UIFactory.CreateText(message, "Title", "", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 80, 1000, 100);
        ui._msg = ScreenLayout.Line(UIFactory.CreateText(message, "Message", "", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter), 340, 960, 400);
        // A message of several lines (a list of names, say) shrinks to fit the box rather than being cut, down to
        // a size that still reads where the box is drawn shrunk (upright).
        ui._msg.resizeTextForBestFit = true;
        (ui._msg.resizeTextMinSize, ui._msg.resizeTextMaxSize) = (kLeastMessageSize, ScreenLayout.kBodySize);
        var ok = TranslatedLabel.CreateButton(message, "OK", "OK", ScreenLayout.kButtonSize);
        ui._sureBtn = ScreenLayout.Place(ok, -kButtonX, 100);
        var cancel = TranslatedLabel.CreateButton(message, "Cancel", "Cancel", ScreenLayout.kButtonSize);
        ui._closeBtn = ScreenLayout.Place(cancel, kButtonX, 100).gameObject;

        var countdown = View(window, "CountdownView");
        ui._timerTip = countdown.gameObject;
        ui._timeTxt = ScreenLayout.Line(UIFactory.CreateText(countdown, "Countdown", "", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter), 310, 960, 300);
        // Upright the box is narrower and taller, so it shrinks by no more than a quarter into the upright frame
        // and its buttons' words keep the least size.
        UprightPlacement.Set(window.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(kUprightWidth, 1000));
        UprightPlacement.Set(ui._title, new Vector2(0, -80), new Vector2(kUprightWidth - 40, 100));
        UprightPlacement.Set(ui._msg, new Vector2(0, -400), new Vector2(kUprightWidth - 40, 520));
        UprightPlacement.Set(ui._timeTxt, new Vector2(0, -330), new Vector2(kUprightWidth - 40, 460));

        message.gameObject.SetActive(false);
        countdown.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    /// <summary>A view filling the window; one of the two is shown at a time.</summary>
    private static Transform View(Transform window, string name)
    {
        var view = UIFactory.CreateElement(window, name);
        view.Stretch();
        return view.transform;
    }

    // OK stands in the middle when it is the only button.
    private void PlaceSureButton(bool withCancel)
    {
        if (_sureBtn == null) return;
        var rect = _sureBtn.Rect();
        rect.anchoredPosition = new Vector2(withCancel ? -kButtonX : 0, rect.anchoredPosition.Y);
    }
}
