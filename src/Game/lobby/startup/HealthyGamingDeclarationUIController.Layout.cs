using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

public sealed partial class HealthyGamingDeclarationUIController
{
    public const string kDeclaration = "Resist harmful games and refuse pirated ones. Protect yourself and beware of being cheated. Moderate play is good for the mind; addiction harms the body. Plan your time well and enjoy a healthy life.";

    public static readonly Color kInk = new(0.85f, 0.87f, 0.90f, 1);

    /// <summary>
    /// The declaration along the bottom edge of <paramref name="parent"/>: up to two wide lines in landscape, a
    /// few narrow ones in portrait, which spans the parent's width less a margin on each side, so it wraps
    /// inside whatever window the game opens in.
    /// </summary>
    public static HealthyGamingDeclarationUIController Build(Transform parent)
    {
        var root = UIFactory.CreateElement(parent, "HealthyGamingDeclaration");
        root.Stretch();
        var ui = root.gameObject.AddComponent<HealthyGamingDeclarationUIController>();
        ui.landscapeGO = Variant(root.transform, "Landscape", new Vector2(1360, 80), 30, 55).gameObject;
        var portrait = Variant(root.transform, "Portrait", new Vector2(580, 104), ScreenLayout.kLeastTextSize, 62);
        portrait.rectTransform.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 62), new Vector2(-2 * kPortraitMargin, 104));
        portrait.horizontalOverflow = EHorizontalWrapMode.Wrap;
        ui.portraitGO = portrait.gameObject;
        return ui;
    }

    private const float kPortraitMargin = 20;

    private static Text Variant(Transform parent, string name, Vector2 size, int fontSize, float y)
    {
        var text = TranslatedLabel.Create(parent, name, kDeclaration, fontSize, kInk, ETextAnchor.MiddleCenter);
        text.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, y), size);
        return text;
    }
}
