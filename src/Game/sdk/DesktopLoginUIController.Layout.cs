using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.sdk;

public sealed partial class DesktopLoginUIController
{
    /// <summary>The template of the stand-in's screens; the stand-in makes one copy on a canvas of its own.</summary>
    public const string kTemplate = "UI/DesktopQenLogin";
    /// <summary>Above the game's screens, below the engine's alert dialog.</summary>
    public const int kSortingOrder = 30000;
    /// <summary>The name of the stand-in's own canvas.</summary>
    public const string kCanvasName = "DesktopQenCanvas";

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildLayout);

    /// <summary>A copy on its own persistent canvas, its buttons connected to <paramref name="client"/>, everything hidden.</summary>
    public static DesktopLoginUIController Create(DesktopQenClient client)
    {
        var canvas = UIFactory.CreateCanvas(kCanvasName, new Vector2(1920, 1080), 1, kSortingOrder);
        DontDestroyOnLoad(canvas.gameObject);
        // A run without the boot list (a bare host) registers the template here.
        if (!Resources.Exists(kTemplate)) Register();
        var copy = Instantiate(Resources.Load<GameObject>(kTemplate)!, canvas.transform);
        var ui = copy.GetComponent<DesktopLoginUIController>()!;
        ui.m_client = client;
        ui.loginButton?.onClick.AddListener(ui.OnLogin);
        ui.cancelButton?.onClick.AddListener(ui.OnCancel);
        ui.accountButton?.onClick.AddListener(ui.OnAccount);
        ui.switchButton?.onClick.AddListener(ui.OnSwitch);
        ui.logoutButton?.onClick.AddListener(ui.OnLogout);
        ui.userIdField?.onValueChanged.AddListener(_ => ui.ShowKeptName());
        ui.loginPanel?.SetActive(false);
        ui.ShowAccount(false);
        SceneManager.sceneLoaded.AddListener(ui.FollowScene);
        return ui;
    }

    /// <summary>The login window's width upright: inside the upright frame's room (about 567 units).</summary>
    private const float kUprightWidth = 560;
    /// <summary>The line under the fields, smaller than theirs: it explains, it is not typed in.</summary>
    private const int kNoteSize = 32;

    private static GameObject BuildLayout()
    {
        var root = new GameObject("DesktopQenLogin");
        root.AddComponent<RectTransform>().Stretch();
        var ui = root.AddComponent<DesktopLoginUIController>();

        var panel = ScreenLayout.Root("LoginPanel", ScreenLayout.kDim);
        panel.transform.SetParent(root.transform, false);
        ui.loginPanel = panel;
        // Upright the window fits the upright frame's room, so it is not shrunk and its texts keep their size.
        var window = ScreenLayout.Window(panel.transform, new Vector2(900, 600));
        UprightPlacement.Set(window, Vector2.Zero, new Vector2(kUprightWidth, 600));
        ui.titleText = UprightPlacement.Set(ScreenLayout.Line(UIFactory.CreateText(window, "Title", kLoginTitle, ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 80, 800, 100),
            new Vector2(0, -80), new Vector2(kUprightWidth - 40, 100));
        ui.userIdField = Field(window, "UserId", "用户ID", kDefaultUid, 200);
        ui.nameField = Field(window, "Name", "昵称", "", 310);
        ui.keptNameText = UprightPlacement.Set(ScreenLayout.Line(UIFactory.CreateText(window, "KeptName", "", kNoteSize, null, ETextAnchor.MiddleCenter), 395, 800, 70),
            new Vector2(0, -395), new Vector2(kUprightWidth - 40, 70));
        ui.keptNameText.resizeTextForBestFit = true;
        ui.keptNameText.resizeTextMinSize = ScreenLayout.kLeastTextSize;
        ui.keptNameText.resizeTextMaxSize = kNoteSize;
        ui.loginButton = UprightPlacement.Set(ScreenLayout.Place(UIFactory.CreateButton(window, "LoginButton", "登录", ScreenLayout.kButtonSize), -190, 100),
            new Vector2(-135, 100), new Vector2(240, 96));
        ui.cancelButton = UprightPlacement.Set(ScreenLayout.Place(UIFactory.CreateButton(window, "CancelButton", "取消", ScreenLayout.kButtonSize), 190, 100),
            new Vector2(135, 100), new Vector2(240, 96));

        var account = UIFactory.CreateButton(root.transform, "AccountButton", "账号", 30);
        // In the top-left corner, above the entry screen's corner buttons and beside the lobby's title, where
        // neither screen has a control at any size; its menu opens below it.
        var topLeft = new Vector2(0, 1);
        account.Rect().Place(topLeft, topLeft, topLeft, new Vector2(40, -20), new Vector2(180, 64));
        ui.accountButton = account;
        var menu = UIFactory.CreateImage(root.transform, "AccountMenu", UIFactory.kPanelColor);
        menu.rectTransform.Place(topLeft, topLeft, topLeft, new Vector2(40, -96), new Vector2(260, 184));
        ui.accountMenu = menu.gameObject;
        ui.switchButton = MenuButton(menu.transform, "SwitchButton", "切换账号", -16);
        ui.logoutButton = MenuButton(menu.transform, "LogoutButton", "注销", -100);
        return root;
    }

    // A caption left of the window's middle and its field right of it, centred at y below the top edge.
    private static InputField Field(Transform window, string name, string caption, string placeholder, float y)
    {
        var label = UIFactory.CreateText(window, name + "Label", caption, ScreenLayout.kBodySize, null, ETextAnchor.MiddleRight);
        label.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1, 0.5f), new Vector2(-180, -y), new Vector2(220, 80));
        UprightPlacement.Set(label, new Vector2(-120, -y), new Vector2(140, 80));
        var field = UIFactory.CreateInputField(window, name + "Field", placeholder, 32, ScreenLayout.kBodySize);
        field.Rect().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 0.5f), new Vector2(-150, -y), new Vector2(480, 80));
        return UprightPlacement.Set(field, new Vector2(-100, -y), new Vector2(360, 80));
    }

    private static Button MenuButton(Transform menu, string name, string label, float y)
    {
        var b = UIFactory.CreateButton(menu, name, label, 30);
        b.Rect().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(228, 72));
        return b;
    }
}
