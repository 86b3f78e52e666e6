using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

public sealed partial class HealthyGamingDeclarationUIController
{
    public const string kDeclaration = "Resist harmful games and refuse pirated ones. Protect yourself and beware of being cheated. Moderate play is good for the mind; addiction harms the body. Plan your time well and enjoy a healthy life.";

    public static readonly Color kInk = new(0.85f, 0.87f, 0.90f, 1);

    /// <summary>The declaration along the bottom edge of <paramref name="parent"/>: up to two wide lines in landscape, a few narrow ones in portrait.</summary>
    public static HealthyGamingDeclarationUIController Build(Transform parent)
    {
        var root = UIFactory.CreateElement(parent, "HealthyGamingDeclaration");
        root.Stretch();
        var ui = root.gameObject.AddComponent<HealthyGamingDeclarationUIController>();
        ui.landscapeGO = Variant(root.transform, "Landscape", new Vector2(1360, 80), 30, 55).gameObject;
        ui.portraitGO = Variant(root.transform, "Portrait", new Vector2(580, 120), 24, 62).gameObject;
        return ui;
    }

    private static Text Variant(Transform parent, string name, Vector2 size, int fontSize, float y)
    {
        var text = TranslatedLabel.Create(parent, name, kDeclaration, fontSize, kInk, ETextAnchor.MiddleCenter);
        text.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, y), size);
        return text;
    }
}
