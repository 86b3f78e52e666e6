/*
 * Builds the node trees of the player browser's window, family group and player row, and registers
 * each as a template. Register goes from the innermost outward, so a name is registered before the
 * template whose builder loads it: the group loads the row, and the window loads both. Each
 * builder adds the matching controller and fills its public fields; the controllers reach their
 * texts, buttons and icons through these, so a renamed or moved node does no harm while its field
 * is still set.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

public sealed partial class PlayerBrowserUIController
{
    public const string kTemplate = "UI/PlayerBrowser";
    public const string kGroupTemplate = "UI/PlayerBrowserFamilyGroup";
    public const string kRowTemplate = "UI/PlayerBrowserRow";
    public const string kArt = "Panels/";
    /// <summary>
    /// kWidth is the list's width at full size: kSize adds 60 to it, which is the list's inset of
    /// 30 on both sides.
    /// </summary>
    private const float kWidth = 900, kEdge = 20, kTopRow = 100, kTitleInset = 120;
    /// <summary>The browser's size where the screen has room for it.</summary>
    public static readonly Vector2 kSize = new(kWidth + 60, 840);

    public static void Register()
    {
        Resources.RegisterTemplate(kRowTemplate, BuildRow);
        Resources.RegisterTemplate(kGroupTemplate, BuildGroup);
        Resources.RegisterTemplate(kTemplate, BuildLayout);
    }

    private static GameObject BuildLayout()
    {
        // It fills the room its owner gives it (the display's panel room, at most kSize).
        var window = UIFactory.CreateImage(null!, "PlayerBrowser", ScreenLayout.kWindow);
        window.rectTransform.Stretch();
        var ui = window.gameObject.AddComponent<PlayerBrowserUIController>();
        // The title and the close button share the top row; the list has the rest below it.
        var title = UIFactory.CreateText(window.transform, "BrowserTitle", "", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        // The title stretches with the window and is 2 * 120 narrower, so a window 960 wide leaves
        // it 720, with 120 free at each side for the close button's corner.
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -kEdge), new Vector2(-2 * kTitleInset, kTopRow));
        (title.resizeTextForBestFit, title.resizeTextMinSize, title.resizeTextMaxSize) = (true, ScreenLayout.kBodySize, ScreenLayout.kTitleSize);
        title.raycastTarget = false;
        ui.titleText = title;
        var close = UIFactory.CreateButton(window.transform, "BrowserClose", "X", ScreenLayout.kButtonSize);
        // The extra 10 is half the difference between the row's height of 100 and the button's 80.
        close.Rect().Place(new Vector2(1, 1), new Vector2(-kEdge, -kEdge - 10), new Vector2(80, 80));
        ui.closeButton = close;

        var scroll = UIFactory.CreateScrollView(window.transform, "BrowserList", true, 6);
        // Anchored to the whole window; the offsets set next inset it by 30 on three sides and by
        // 2 * 20 + 100 = 140 at the top. The title row ends 120 below the window's edge, so 20
        // stays free between them.
        scroll.Rect().Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        (scroll.Rect().offsetMin, scroll.Rect().offsetMax) = (new Vector2(30, 30), new Vector2(-30, -(2 * kEdge + kTopRow)));
        scroll.movementType = EMovementType.Clamped;
        // Groups are parented here, and closing the browser hands every child of this node to the
        // pool, so it should hold nothing but groups.
        ui.listRoot = scroll.content!.transform;
        // The list's pattern moves with its rows, so the eye sees the list itself move.
        var background = scroll.GetComponent<Image>()!;
        var material = new Material("BrowserList");
        material.SetTexture(Material.kDetailTexture, Resources.Load<Texture2D>(kArt + "listPattern"));
        background.material = material;
        scroll.gameObject.AddComponent<TextureOffsetController>().scrollView = scroll;

        // If the template or its controller is not found the field stays null, and ListFamilies
        // then ends without listing anyone.
        ui.familyGroupPrefab = Resources.Load<GameObject>(kGroupTemplate)?.GetComponent<ExpandableFamilyGroupController>();
        ui.playerRowPrefab = Resources.Load<GameObject>(kRowTemplate)?.GetComponent<IndividualPlayerRowController>();
        return window.gameObject;
    }

    private static GameObject BuildGroup()
    {
        var group = new GameObject("FamilyGroup");
        group.AddComponent<RectTransform>().sizeDelta = new Vector2(kWidth - 16, 90);
        var layout = group.AddComponent<VerticalLayoutGroup>();
        // Rows and header keep their preferred heights instead of being stretched to share spare
        // room.
        layout.childForceExpandHeight = false;
        layout.spacing = 4;
        var ui = group.AddComponent<ExpandableFamilyGroupController>();

        var header = UIFactory.CreateButton(group.transform, "FamilyHeader", "", PanelLayout.kRowTextSize);
        header.gameObject.AddComponent<LayoutElement>().preferredHeight = 84;
        ui.collapseButton = header;
        var label = header.GetComponentInChildren<Text>(true)!;
        label.alignment = ETextAnchor.MiddleLeft;
        label.color = ScreenLayout.kTitle;
        label.rectTransform.offsetMin = new Vector2(90, 0);
        // FitLabel takes the label's present font size as its maximum, so a change of size has to
        // come before this call.
        FitLabel(label);
        ui.titleText = label;
        var arrow = UIFactory.CreateImage(header.transform, "FamilyArrow", Color.white, Resources.Load<Sprite>(kArt + "groupArrow"));
        arrow.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(45, 0), new Vector2(48, 48));
        // The arrow lies on the header button and must not take the clicks meant for it.
        arrow.raycastTarget = false;
        ui.collapseIndicator = arrow;

        var rows = PanelLayout.List(group.transform, "FamilyRows", 4);
        // Indents the rows by 40, which sets them apart from their family's header.
        rows.GetComponent<VerticalLayoutGroup>()!.padding = new RectOffset(40, 0, 0, 0);
        ui.listRoot = rows.transform;
        ui.playerRowPrefab = Resources.Load<GameObject>(kRowTemplate)?.GetComponent<IndividualPlayerRowController>();
        return group;
    }

    /// <summary>A long name shrinks to fit its row (an upright screen leaves the rows narrow).</summary>
    private static void FitLabel(Text label) =>
        (label.resizeTextForBestFit, label.resizeTextMinSize, label.resizeTextMaxSize) = (true, ScreenLayout.kLeastTextSize, label.fontSize);

    private static GameObject BuildRow()
    {
        var row = UIFactory.CreateButton(null!, "PlayerRow", "", PanelLayout.kRowTextSize);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 76;
        var ui = row.gameObject.AddComponent<IndividualPlayerRowController>();
        // Each copy's Awake adds its click listener to this button, so the reference has to be
        // part of the template.
        ui.selectButton = row;
        var label = row.GetComponentInChildren<Text>(true)!;
        label.alignment = ETextAnchor.MiddleLeft;
        label.rectTransform.offsetMin = new Vector2(110, 0);
        FitLabel(label);
        ui.playerNameText = label;
        var icon = UIFactory.CreateImage(row.transform, "RowIcon", Color.white);
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(45, 0), new Vector2(52, 52));
        icon.raycastTarget = false;
        ui.indicatorImage = icon;
        // Both sprites are kept on the row, since Display picks between them each time the row is
        // reused.
        ui.watchIcon = Resources.Load<Sprite>(kArt + "watchIcon");
        ui.ignoreIcon = Resources.Load<Sprite>(kArt + "ignoreIcon");
        return row.gameObject;
    }
}
