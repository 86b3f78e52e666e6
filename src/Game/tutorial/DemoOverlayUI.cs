using System.Collections;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.tutorial;

/// <summary>
/// The overlay each gesture demo puts over its replay: the hand cursor with its two pictures, a dimming layer
/// shown with the hand, the full-screen cover of the fades, the demo's title and the jump and quit buttons,
/// which the demo wires. All fields are set by the template.
/// </summary>
public sealed partial class DemoOverlayUI : Component
{
    public RectTransform? handObject;
    public Sprite? inAirImage;
    public Sprite? onSurfaceImage;
    public GameObject? darkCover;
    public Image? overlayCover;
    public Button? jumpToNextButton;
    public Button? quitDemoButton;
    public Text? titleText;
    public RectTransform? topTextRect;
    public RectTransform? bottomButtonsRect;

    public static bool isScreenLandScape => Screen.width >= Screen.height;

    protected override void Start()
    {
        if (GlobalSettingsManager.isiPhoneX) StartCoroutine(AdjustForNotch());
    }

    /// <summary>On a notched screen the title area grows and the buttons rise, again after every turn of the screen.</summary>
    private IEnumerator AdjustForNotch()
    {
        while (true)
        {
            var landscape = isScreenLandScape;
            if (topTextRect != null) topTextRect.sizeDelta = new System.Numerics.Vector2(topTextRect.sizeDelta.X, landscape ? 250 : 330);
            if (bottomButtonsRect != null) bottomButtonsRect.anchoredPosition = new System.Numerics.Vector2(0, landscape ? 25 : 105);
            yield return new WaitUntil(() => isScreenLandScape != landscape);
        }
    }
}
