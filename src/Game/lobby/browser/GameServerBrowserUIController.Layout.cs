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
        ui.playButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "Play", "Play"), -480, 80, 280);
        ui.rebirthButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "Rebirth", "Rebirth"), -160, 80, 280);
        ui.observeButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "Observe", "Observe"), 160, 80, 280);
        ui.cancelButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "Cancel", "Cancel"), 480, 80, 280);
        return root;
    }

    /// <summary>Name, version mark, state, load, ping and description columns: left edge and width in the row.</summary>
    internal static readonly (string name, string term, float x, float width)[] kColumns =
    {
        ("NameHeader", "Server", 60, 340),
        ("VersionHeader", "Version", 410, 130),
        ("StateHeader", "State", 550, 180),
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

    // A row is a toggle over its whole strip; its texts let the pointer through, the description is a button.
    private static GameObject BuildRow()
    {
        var root = UIFactory.CreateImage(null!, "GameServerRow", new Color(0.24f, 0.27f, 0.33f, 1));
        var layout = root.gameObject.AddComponent<LayoutElement>();
        layout.preferredHeight = kRowHeight;
        layout.minHeight = kRowHeight;
        var toggle = UIFactory.CreateToggle(root.transform, "Select", "", false, 28);
        toggle.Rect().Stretch();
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
