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
        var window = ScreenLayout.Window(root.transform, new Vector2(1400, 1000));
        ScreenLayout.Line(TranslatedLabel.Create(window, "Title", "Choose a server", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 60, 1600, 90);

        var header = UIFactory.CreateElement(window, "Header");
        header.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(1340, 50));
        foreach (var (name, term, x, w) in kColumns)
            Column(TranslatedLabel.Create(header.transform, name, term, 30, ScreenLayout.kTitle), x, w);

        var scroll = UIFactory.CreateScrollView(window, "ServerList", vertical: true, spacing: 12);
        scroll.Rect().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(1360, 660));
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
        return button;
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

    private static Text Column(Text text, float x, float width)
    {
        text.rectTransform.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 0));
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
        var toggle = UIFactory.CreateToggle(root.transform, "Select", "", false, 28);
        toggle.Rect().Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(kColumns[5].x - kColumnGap, 0));
        var ui = root.gameObject.AddComponent<GameServerInfoRowController>();
        ui.selectToggle = toggle;
        ui.serverIdText = RowText(root.transform, "ServerId", kColumns[0]);
        ui.serverVersionText = RowText(root.transform, "Version", kColumns[1]);
        ui.serverStateText = RowText(root.transform, "State", kColumns[2]);
        ui.serverLoadText = RowText(root.transform, "Load", kColumns[3]);
        ui.pingTimeText = RowText(root.transform, "Ping", kColumns[4]);
        var description = UIFactory.CreateButton(root.transform, "DescriptionButton", "", 26);
        description.Rect().Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(kColumns[5].x, 0), new Vector2(kColumns[5].width, -12));
        ui.descriptionButton = description;
        ui.descriptionBackground = description.GetComponent<Image>();
        ui.descriptionText = description.GetComponentInChildren<Text>(true);
        if (ui.descriptionText != null) ui.descriptionText.name = "Description";
        return root.gameObject;
    }

    private static Text RowText(Transform parent, string name, (string name, string term, float x, float width) column)
        => Column(UIFactory.CreateText(parent, name, "", 30, UIFactory.kTextColor), column.x, column.width);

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
