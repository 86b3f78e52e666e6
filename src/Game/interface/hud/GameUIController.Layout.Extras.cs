using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.@interface;

public sealed partial class GameUIController
{
    private const int kTickerSize = 34;

    /// <summary>
    /// The broadcast ticker above the food boxes: a masked strip whose content is one label as wide as its
    /// text. The strip is narrower than the blank padding of a message, so a message enters at the right edge
    /// and leaves at the left one.
    /// </summary>
    private static void BuildTicker(GameUIController ui, Transform root)
    {
        var strip = UIFactory.CreateImage(root, "BroadcastTicker", new Color(0, 0, 0, 0.45f));
        strip.raycastTarget = false;
        var scroll = strip.gameObject.AddComponent<ScrollRect>();
        (scroll.horizontal, scroll.vertical, scroll.movementType, scroll.inertia) = (true, false, EMovementType.Unrestricted, false);
        var viewport = UIFactory.CreateElement(strip.transform, "Viewport");
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UIFactory.CreateElement(viewport.transform, "Content");
        content.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var group = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        (group.childForceExpandWidth, group.childAlignment) = (false, ETextAnchor.MiddleLeft);
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = EFitMode.PreferredSize;
        var label = UIFactory.CreateText(content.transform, "BroadcastText", "", kTickerSize, Color.white, ETextAnchor.MiddleLeft);
        label.horizontalOverflow = EHorizontalWrapMode.Overflow;
        label.raycastTarget = false;
        (scroll.viewport, scroll.content) = (viewport, content);
        strip.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        ui.scrollText = strip.gameObject.AddComponent<BroadcastUIControl>();
        strip.gameObject.SetActive(false);
    }

    /// <summary>The row of Extra Food icons above the food boxes, and the icon's template.</summary>
    private static void BuildExtraFoodIcons(GameUIController ui, Transform root)
    {
        var row = UIFactory.CreateElement(root, "ExtraBenefitItems");
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        (group.spacing, group.childForceExpandWidth, group.childForceExpandHeight) = (8, false, false);
        ui.extraBenefitItemRoot = row.transform;
        ui.inGameExtraBenefitItemPrefab = Resources.Load<GameObject>(ExtraPlayBenefitsUIController.kIconTemplate)?.GetComponent<InGameExtraBenefitItemController>();
    }
}
