using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

public sealed partial class DeathUIController
{
    /// <summary>The screen's template: one copy is made by the "death" scene.</summary>
    public const string kTemplate = "UI/DeathScreen";

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildLayout);

    /// <summary>Builds the widgets and hands them to the controller's fields; copies point to their own widgets.</summary>
    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("DeathScreen", ScreenLayout.kBackdrop);
        var window = ScreenLayout.Window(root.transform, new Vector2(1100, 760));
        // Upright (a game set upright shows it in a frame about 600 units wide) narrower, so it shrinks less.
        UprightPlacement.Set(window, Vector2.Zero, new Vector2(kUprightWidth, 760));
        var ui = root.AddComponent<DeathUIController>();

        ui.titleText = ScreenLayout.Line(TranslatedLabel.Create(window, "Title", "Life Ended", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 90, 1000, 100);
        UprightPlacement.Set(ui.titleText, new Vector2(0, -90), new Vector2(kUprightWidth - 40, 100));
        ui.ageLabelText = Label(window, "AgeLabel", "Age:", 230);
        ui.ageValueText = Value(window, "AgeValue", 230);
        ui.reasonLabelText = Label(window, "ReasonLabel", "Cause:", 320);
        ui.reasonValueText = Value(window, "ReasonValue", 320);

        var score = UIFactory.CreateElement(window, "LifeScore");
        score.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -410), new Vector2(0, 80));
        ui.lifeScoreView = score.gameObject;
        ui.lifeScoreLabel = Label(score.transform, "LifeScoreLabel", "Life Score:", 40);
        ui.lifeScoreValue = Value(score.transform, "LifeScoreValue", 40);

        var ok = TranslatedLabel.CreateButton(window, "OK", "OK", ScreenLayout.kButtonSize);
        ui.okButton = ScreenLayout.Place(ok, 0, 110);
        return root;
    }

    /// <summary>Upright, narrow enough that the window shrinks by no more than a quarter: its 36-unit button label stays above the least size.</summary>
    private const float kUprightWidth = 760;

    // Labels stand right-aligned left of the window's middle, values left-aligned right of it.
    private static Text Label(Transform parent, string name, string term, float y)
    {
        var t = TranslatedLabel.Create(parent, name, term, ScreenLayout.kBodySize, null, ETextAnchor.MiddleRight);
        t.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1, 0.5f), new Vector2(-20, -y), new Vector2(420, 80));
        return UprightPlacement.Set(t, new Vector2(-20, -y), new Vector2(kUprightWidth / 2 - 40, 80));
    }

    private static Text Value(Transform parent, string name, float y)
    {
        var t = UIFactory.CreateText(parent, name, "", ScreenLayout.kBodySize, null, ETextAnchor.MiddleLeft);
        t.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 0.5f), new Vector2(20, -y), new Vector2(500, 80));
        return UprightPlacement.Set(t, new Vector2(20, -y), new Vector2(kUprightWidth / 2 - 40, 80));
    }
}
