using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

public sealed partial class NoticeUIControl
{
    public const string kTabTemplate = "UI/NoticeTab";
    public const string kPageTemplateH = "UI/NoticePageH";
    public const string kPageTemplateV = "UI/NoticePageV";

    /// <summary>The light face of the selected tab, under its dark label.</summary>
    public static readonly Color kSelectedTab = new(0.93f, 0.86f, 0.70f, 1);

    /// <summary>Registers the templates of a tab and of a page in each layout.</summary>
    public static void Register()
    {
        Resources.RegisterTemplate(kTabTemplate, BuildTab);
        Resources.RegisterTemplate(kPageTemplateH, () => BuildPage(920, 60));
        // The portrait page's title is drawn at 38 units: its box holds that size's whole line.
        Resources.RegisterTemplate(kPageTemplateV, () => BuildPage(520, 48));
    }

    /// <summary>The board "NoticePanel" under <paramref name="parent"/>, with its landscape "Panel_H" and portrait "Panel_V" layouts.</summary>
    public static NoticeUIControl Build(Transform parent)
    {
        var board = ScreenLayout.Root("NoticePanel", ScreenLayout.kDim);
        board.transform.SetParent(parent, false);
        var ui = board.AddComponent<NoticeUIControl>();
        ui._toggleItem = Resources.Load<GameObject>(kTabTemplate);
        ui._contentItemH = Resources.Load<GameObject>(kPageTemplateH);
        ui._contentItemV = Resources.Load<GameObject>(kPageTemplateV);

        var h = Window(board.transform, "Panel_H", new Vector2(1500, 900), new Vector2(1, 1), new Vector2(-130, -60), out ui.closeButtonH);
        ui.hGO = h.gameObject;
        // The tabs and the pages start well under the board's title, so the page's own title reads as a
        // heading of its own and not as the second line of the board's.
        var tabsH = UIFactory.CreateElement(h, "Toggles_H");
        tabsH.Place(new Vector2(0, 0.5f), new Vector2(40, -80), new Vector2(340, 680));
        var columns = tabsH.gameObject.AddComponent<VerticalLayoutGroup>();
        (columns.spacing, columns.childForceExpandHeight) = (12, false);
        ui._toggleParentH = Group(tabsH);
        var pagesH = UIFactory.CreateElement(h, "Contents_H");
        pagesH.Place(new Vector2(0, 0.5f), new Vector2(420, -80), new Vector2(1040, 680));
        ui._contentParentH = pagesH.transform;

        // Narrow: the close button goes below the page, clear of the title.
        var v = Window(board.transform, "Panel_V", new Vector2(580, 1000), new Vector2(0.5f, 0), new Vector2(0, 60), out ui.closeButtonV);
        ui.vGO = v.gameObject;
        var tabsV = UIFactory.CreateElement(v, "Toggles_V");
        tabsV.Place(new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(540, 80));
        var row = tabsV.gameObject.AddComponent<HorizontalLayoutGroup>();
        (row.spacing, row.childForceExpandWidth) = (10, false);
        ui._toggleParentV = Group(tabsV);
        var pagesV = UIFactory.CreateElement(v, "Contents_V");
        pagesV.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(540, 620));
        ui._contentParentV = pagesV.transform;
        return ui;
    }

    private static Transform Window(Transform board, string name, Vector2 size, Vector2 closeAnchor, Vector2 closeAt, out Button? close)
    {
        var window = UIFactory.CreateImage(board, name, ScreenLayout.kWindow);
        window.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // A 4:3 screen's canvas is narrower than the landscape board: it shrinks evenly to fit.
        window.gameObject.AddComponent<FitInParent>();
        var heading = TranslatedLabel.Create(window.transform, "Title", "Notices", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        heading.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(size.X - 320, 100));
        var button = TranslatedLabel.CreateButton(window.transform, "Close_Button", "Close", ScreenLayout.kButtonSize);
        button.Rect().Place(closeAnchor, closeAt, new Vector2(160, 80));
        close = button;
        return window.transform;
    }

    private static Transform Group(RectTransform tabs)
    {
        tabs.gameObject.AddComponent<ToggleGroup>();
        return tabs.transform;
    }

    private static GameObject BuildTab()
    {
        var root = new GameObject("Tab");
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(260, 76);
        var tab = root.AddComponent<Image>();
        tab.color = UIFactory.kWidgetColor;
        var element = tab.gameObject.AddComponent<LayoutElement>();
        (element.preferredWidth, element.preferredHeight) = (260, 76);
        var face = UIFactory.CreatePanel(tab.transform, "Checkmark", kSelectedTab);
        face.raycastTarget = false;
        var label = UIFactory.CreateText(tab.transform, "Label", "", 32, Color.white, ETextAnchor.MiddleCenter);
        label.rectTransform.Stretch();
        var toggle = tab.gameObject.AddComponent<Toggle>();
        (toggle.targetGraphic, toggle.graphic) = (tab, face);
        var ui = tab.gameObject.AddComponent<NoticeToggle>();
        (ui._toggle, ui._text) = (toggle, label);
        return tab.gameObject;
    }

    /// <summary>A page: its title, the image with its link frame, and the body, stacked from the top.</summary>
    private static GameObject BuildPage(float width, float titleHeight)
    {
        var page = new GameObject("Page");
        page.AddComponent<RectTransform>().Stretch();
        var stack = page.AddComponent<VerticalLayoutGroup>();
        (stack.spacing, stack.childControlWidth, stack.childForceExpandHeight, stack.childAlignment) = (16, false, false, ETextAnchor.UpperCenter);
        var title = UIFactory.CreateText(page.transform, "Title", "", titleHeight > 50 ? 48 : 38, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        title.rectTransform.sizeDelta = new Vector2(width, titleHeight);
        title.gameObject.AddComponent<LayoutElement>().preferredHeight = titleHeight;
        var image = UIFactory.CreateImage(page.transform, "ImgNotice", Color.white);
        image.gameObject.AddComponent<LayoutElement>();
        var frame = UIFactory.CreateImage(image.transform, "Frame", Color.clear);
        frame.rectTransform.Stretch();
        frame.gameObject.AddComponent<Button>().targetGraphic = frame;
        var content = UIFactory.CreateText(page.transform, "Content", "", titleHeight > 50 ? 36 : 30, null, ETextAnchor.UpperLeft);
        content.rectTransform.sizeDelta = new Vector2(width, 100);
        return page;
    }
}
