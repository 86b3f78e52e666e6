using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

public sealed partial class GameServerBrowserUIController
{
    public const string kTemplate = "UI/GameServerBrowser";
    public const string kRowTemplate = "UI/GameServerRow";
    public const string kGroupTemplate = "UI/GameServerGroup";
    public const float kRowHeight = 72;
    /// <summary>Room between a column and the next.</summary>
    private const float kColumnGap = 10;

    /// <summary>Registers the window's template with those of its rows and groups.</summary>
    public static void Register()
    {
        Resources.RegisterTemplate(kRowTemplate, BuildRow);
        Resources.RegisterTemplate(kGroupTemplate, BuildGroup);
        Resources.RegisterTemplate(kTemplate, BuildLayout);
    }

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("GameServerBrowser", ScreenLayout.kDim);
        // Upright, the window is narrow and tall and each row takes two lines; it fits the upright frame
        // as it stands, so its texts keep their size.
        var window = ScreenLayout.Window(root.transform, new Vector2(1400, 1000));
        UprightPlacement.Set(window, Vector2.Zero, new Vector2(kUprightWidth, kUprightHeight));
        UprightPlacement.Set(ScreenLayout.Line(TranslatedLabel.Create(window, "Title", "Choose a server", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 60, 1600, 90),
            new Vector2(0, -60), new Vector2(kUprightWidth - 40, 90));

        var header = UIFactory.CreateElement(window, "Header");
        header.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(1340, 50));
        UprightPlacement.Set(header, new Vector2(0, -165), new Vector2(kUprightWidth - 20, 100));
        for (var i = 0; i < kColumns.Length; i++)
            Column(TranslatedLabel.Create(header.transform, kColumns[i].name, kColumns[i].term, 30, ScreenLayout.kTitle), i);

        var scroll = UIFactory.CreateScrollView(window, "ServerList", vertical: true, spacing: 12);
        scroll.Rect().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(1360, 660));
        UprightPlacement.Set(scroll, new Vector2(0, -220), new Vector2(kUprightWidth - 20, kUprightHeight - 220 - 140));
        scroll.content!.gameObject.AddComponent<ToggleGroup>().allowSwitchOff = true;

        var ui = root.AddComponent<GameServerBrowserUIController>();
        ui.rowTemplate = Resources.Load<GameObject>(kRowTemplate);
        ui.groupTemplate = Resources.Load<GameObject>(kGroupTemplate);
        ui.listRoot = scroll.content.transform;
        // The buttons stand in a centred row, so a hidden one (Observe, in this edition) leaves no gap.
        var buttons = UIFactory.CreateElement(window, "Buttons");
        buttons.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(0, 96));
        var row = buttons.gameObject.AddComponent<HorizontalLayoutGroup>();
        (row.spacing, row.childAlignment, row.childForceExpandWidth, row.childControlWidth) = (40, ETextAnchor.MiddleCenter, false, false);
        ui.playButton = RowButton(buttons, "Play", "Play");
        ui.rebirthButton = RowButton(buttons, "Rebirth", "Rebirth");
        ui.observeButton = RowButton(buttons, "Observe", "Observe");
        ui.cancelButton = RowButton(buttons, "Cancel", "Cancel");
        return root;
    }

    private static Button RowButton(RectTransform row, string name, string term)
    {
        var button = TranslatedLabel.CreateButton(row.transform, name, term);
        button.Rect().sizeDelta = new Vector2(280, 96);
        return UprightPlacement.Set(button, Vector2.Zero, new Vector2(150, 96));
    }

    /// <summary>Name, version mark, state, load, ping and description columns: left edge and width in the row.</summary>
    internal static readonly (string name, string term, float x, float width)[] kColumns =
    {
        ("NameHeader", "Server", 60, 300),
        ("VersionHeader", "Version", 370, 140),
        ("StateHeader", "State", 520, 210),
        ("LoadHeader", "Players", 740, 160),
        ("PingHeader", "Ping", 910, 130),
        ("DescriptionHeader", "Description", 1050, 280),
    };

    /// <summary>
    /// The window's size upright: inside the upright frame's room (about 600 units across, less the
    /// margins), so the window is not shrunk and its texts draw at their own size.
    /// </summary>
    private const float kUprightWidth = 560, kUprightHeight = 1030;

    /// <summary>
    /// Upright, the columns of <see cref="kColumns"/> in two lines, clear of the row's toggle box: name, state and load above, version, ping
    /// and description below; left edge, width and whether in the upper line.
    /// </summary>
    internal static readonly (float x, float width, bool upper)[] kUprightColumns =
    {
        (50, 180, true), (50, 110, false), (240, 130, true), (380, 140, true), (170, 110, false), (290, 230, false),
    };

    /// <summary>
    /// The total row's figures: the sums of every server, longer than any one row's, so they take the
    /// room the row leaves empty (it names no server and shows no state) and end where the load column
    /// ends, under the column's title, wide and upright.
    /// </summary>
    private static void SpanTotal(Text load)
    {
        var (x, end) = (kColumns[0].x, kColumns[3].x + kColumns[3].width);
        load.rectTransform.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(end - x, 0));
        var (ux, uend) = (kUprightColumns[0].x, kUprightColumns[3].x + kUprightColumns[3].width);
        var (min, max) = Line(3, true);
        UprightPlacement.Set(load, min, max, new Vector2(0, 0.5f), new Vector2(ux, 0), new Vector2(uend - ux, 0));
        load.alignment = ETextAnchor.MiddleRight;
    }

    /// <summary>The anchors of a column's line: the whole height, or upright its upper or lower half.</summary>
    private static (Vector2 min, Vector2 max) Line(int column, bool upright)
        => !upright ? (new Vector2(0, 0), new Vector2(0, 1)) : kUprightColumns[column].upper ? (new Vector2(0, 0.5f), new Vector2(0, 1)) : (new Vector2(0, 0), new Vector2(0, 0.5f));

    private static Text Column(Text text, int column)
    {
        var (x, width) = (kColumns[column].x, kColumns[column].width);
        text.rectTransform.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 0));
        var (min, max) = Line(column, true);
        UprightPlacement.Set(text, min, max, new Vector2(0, 0.5f), new Vector2(kUprightColumns[column].x, 0), new Vector2(kUprightColumns[column].width, 0));
        text.raycastTarget = false;
        text.horizontalOverflow = EHorizontalWrapMode.Wrap;
        return text;
    }

    // A row is a toggle over its strip up to the description, which is a button of its own; its texts let the pointer through.
    private static GameObject BuildRow()
    {
        var root = UIFactory.CreateImage(null!, "GameServerRow", new Color(0.24f, 0.27f, 0.33f, 1));
        var layout = root.gameObject.AddComponent<LayoutElement>();
        layout.preferredHeight = kRowHeight;
        layout.minHeight = kRowHeight;
        UprightPlacement.Set(root, Vector2.Zero, root.rectTransform.sizeDelta, 2 * kRowHeight);
        var toggle = UIFactory.CreateToggle(root.transform, "Select", "", false, 28);
        toggle.Rect().Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(kColumns[5].x - kColumnGap, 0));
        // Upright the toggle takes the upper line, whose texts name the server.
        UprightPlacement.Set(toggle, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var ui = root.gameObject.AddComponent<GameServerInfoRowController>();
        ui.selectToggle = toggle;
        ui.serverIdText = RowText(root.transform, "ServerId", 0);
        ui.serverVersionText = RowText(root.transform, "Version", 1);
        ui.serverStateText = RowText(root.transform, "State", 2);
        ui.serverLoadText = RowText(root.transform, "Load", 3);
        ui.pingTimeText = RowText(root.transform, "Ping", 4);
        var description = UIFactory.CreateButton(root.transform, "DescriptionButton", "", 26);
        description.Rect().Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(kColumns[5].x, 0), new Vector2(kColumns[5].width, -12));
        var (min, max) = Line(5, true);
        UprightPlacement.Set(description, min, max, new Vector2(0, 0.5f), new Vector2(kUprightColumns[5].x, 0), new Vector2(kUprightColumns[5].width, -12));
        ui.descriptionButton = description;
        ui.descriptionBackground = description.GetComponent<Image>();
        ui.descriptionText = description.GetComponentInChildren<Text>(true);
        if (ui.descriptionText != null) ui.descriptionText.name = "Description";
        return root.gameObject;
    }

    private static Text RowText(Transform parent, string name, int column)
        => Column(UIFactory.CreateText(parent, name, "", 30, UIFactory.kTextColor), column);

    private static GameObject BuildGroup()
    {
        var root = UIFactory.CreateElement(null!, "GameServerGroup");
        var layout = root.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childForceExpandHeight = false;
        layout.spacing = 8;
        var description = UIFactory.CreateImage(root.transform, "TierDescription", new Color(0.12f, 0.14f, 0.18f, 1));
        description.gameObject.AddComponent<LayoutElement>().preferredHeight = 56;
        var text = UIFactory.CreateText(description.transform, "TierDescriptionText", "", 30, ScreenLayout.kTitle, ETextAnchor.MiddleLeft);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(20, 0);
        var children = UIFactory.CreateElement(root.transform, "Rows");
        var rows = children.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.childForceExpandHeight = false;
        rows.spacing = 8;
        var ui = root.gameObject.AddComponent<GameServerGroupUIController>();
        ui.tierDescriptionText = text;
        ui.descriptionObject = description.gameObject;
        ui.childrenRoot = children.transform;
        return root.gameObject;
    }
}
