using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

public sealed partial class ExtraPlayBenefitsUIController
{
    /// <summary>The panel's template; the screen that offers it before a game makes a copy and calls <see cref="Show"/>.</summary>
    public const string kTemplate = "UI/ExtraPlayBenefits";

    /// <summary>The template of one Extra Food icon of the head-up display.</summary>
    public const string kIconTemplate = "UI/InGameExtraBenefitItem";

    /// <summary>Where the items' pictures lie: the folder followed by the item's object id.</summary>
    public const string kItemArt = "Hud/extraFood";

    private static readonly EItem[] kSlotItems = { EItem.Onion, EItem.Carrot, EItem.Banana };

    public static void Register()
    {
        Resources.RegisterTemplate(kTemplate, BuildLayout);
        Resources.RegisterTemplate(kIconTemplate, BuildIcon);
    }

    /// <summary>The picture of an item, or none.</summary>
    public static Sprite? ItemPicture(EItem item) => Resources.Load<Sprite>(kItemArt + ((int)item).ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("ExtraPlayBenefits", ScreenLayout.kDim);
        // Upright, the window is taller than wide and its lines wrap sooner; it shrinks to about eight
        // tenths to fit the upright frame, where its smallest texts still draw at the least text size.
        var window = ScreenLayout.Window(root.transform, new Vector2(1200, 880));
        UprightPlacement.Set(window, Vector2.Zero, new Vector2(kUprightWidth, 880));
        var ui = root.AddComponent<ExtraPlayBenefitsUIController>();
        ui.titleText = Line(UIFactory.CreateText(window, "Title", "", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 80, 100);
        ui.descriptionText = Line(UIFactory.CreateText(window, "Description", "", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter), 210, 140);

        var icons = UIFactory.CreateElement(window, "Icons");
        icons.Place(new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(3 * 180, 170));
        foreach (var (item, i) in kSlotItems.Select((item, i) => (item, i)))
        {
            var slot = UIFactory.CreateImage(icons.transform, "Slot" + i, Color.white, ItemPicture(item));
            slot.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 180, 0), new Vector2(150, 150));
            var button = slot.gameObject.AddComponent<Button>();
            button.targetGraphic = slot;
        }
        ui.iconRoot = icons.transform;

        var play = TranslatedLabel.CreateButton(window, "PlayAds", "Watch", ScreenLayout.kButtonSize);
        ui.playAdsButton = ScreenLayout.Place(play, 0, 350, 360);
        ui.buttonDescriptionText = Line(UIFactory.CreateText(window, "PlayAdsLine", "", ScreenLayout.kBodySize - 4, null, ETextAnchor.MiddleCenter), 630, 80);

        var proceed = TranslatedLabel.CreateButton(window, "Proceed", "Continue", ScreenLayout.kButtonSize);
        ui.proceedButton = ScreenLayout.Place(proceed, 0, 100);
        root.SetActive(false);
        return root;
    }

    private const float kUprightWidth = 700;

    /// <summary>A line of the window centred <paramref name="y"/> below its top, as wide as the window lets it.</summary>
    private static Text Line(Text text, float y, float height)
        => UprightPlacement.Set(ScreenLayout.Line(text, y, 1100, height), new Vector2(0, -y), new Vector2(kUprightWidth - 40, height));

    /// <summary>One icon: the item's picture, which grows and fades away when the item is eaten.</summary>
    private static GameObject BuildIcon()
    {
        var icon = UIFactory.CreateImage(null!, "ExtraBenefitItem", Color.white);
        icon.rectTransform.sizeDelta = new Vector2(72, 72);
        icon.raycastTarget = false;
        icon.gameObject.AddComponent<LayoutElement>().preferredWidth = 72;
        icon.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var ui = icon.gameObject.AddComponent<InGameExtraBenefitItemController>();
        ui.iconImage = icon;
        ui.idMapping = kSlotItems.Select(item => new ItemIdWithImage { id = (int)item, icon = ItemPicture(item) }).ToArray();
        var animator = icon.gameObject.AddComponent<Animator>();
        animator.controller = ConsumeController();
        return icon.gameObject;
    }

    private static AnimatorController ConsumeController()
    {
        var c = new AnimatorController { defaultState = "Shown" };
        c.clips.Add(new AnimClip { name = "Shown", length = 0.01f, curves = { new AnimCurve(EAnimProperty.Scale, (0, 1)), new AnimCurve(EAnimProperty.Alpha, (0, 1)) } });
        var consume = new AnimClip
        {
            name = "Consume", length = 0.8f,
            curves = { new AnimCurve(EAnimProperty.Scale, (0, 1), (0.3f, 1.4f), (0.8f, 0.2f)), new AnimCurve(EAnimProperty.Alpha, (0, 1), (0.3f, 1), (0.8f, 0)) },
        };
        consume.events.Add(new AnimEvent { time = consume.length, functionName = nameof(InGameExtraBenefitItemController.OnAnimationFinish), stringParameter = InGameExtraBenefitItemController.kConsumeTrigger });
        c.clips.Add(consume);
        c.AddTransition("Shown", "Consume", (InGameExtraBenefitItemController.kConsumeTrigger, EAnimConditionMode.Trigger));
        return c;
    }
}
