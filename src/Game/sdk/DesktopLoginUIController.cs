using Engine;
using Engine.UI;
using Game.core;

namespace Game.sdk;

/// <summary>
/// The desktop stand-in's own screens in the window: the login panel (user id, name, 登录, 取消) that opens
/// when the game asks the SDK to log in or to switch, and the account corner, while someone is logged in,
/// that offers 切换账号 and 注销. The corner belongs to the entry scene and the lobby: in a game, the recipe
/// book or an end screen it would lie over the game's own screens, so it hides there and comes back with
/// the lobby. Like the component's screens, its texts are its own and not translated, but for the line that
/// says a known user id keeps its name, which speaks the interface's language.
/// </summary>
public sealed partial class DesktopLoginUIController : Component
{
    public const string kLoginTitle = "账号登录", kSwitchTitle = "切换账号";
    /// <summary>The user id taken when the field is left empty, shown as its placeholder.</summary>
    public const string kDefaultUid = "u_001";

    public GameObject? loginPanel;
    public Text? titleText;
    public InputField? userIdField;
    public InputField? nameField;
    /// <summary>Under the fields: the line saying that a user id which logged in before keeps its name; empty for a new user id.</summary>
    public Text? keptNameText;
    public Button? loginButton;
    public Button? cancelButton;
    public Button? accountButton;
    public GameObject? accountMenu;
    public Button? switchButton;
    public Button? logoutButton;

    private DesktopQenClient? m_client;
    private bool m_switching;
    private bool m_loggedIn;
    private bool m_showingKeptName;

    /// <summary>Whether the account corner shows in the scene of this name, while someone is logged in.</summary>
    public static bool ShowsAccountIn(string scene) => scene is SceneNames.kEntry or SceneNames.kLobby;

    public bool isLoginShown => loginPanel != null && loginPanel.activeSelf;

    /// <summary>Shows the login panel, for a first login or for a switch of account.</summary>
    public void ShowLogin(bool switching)
    {
        m_switching = switching;
        if (titleText != null) titleText.text = switching ? kSwitchTitle : kLoginTitle;
        userIdField?.SetTextWithoutNotify("");
        nameField?.SetTextWithoutNotify("");
        m_showingKeptName = false;
        ShowKeptName();
        accountMenu?.SetActive(false);
        loginPanel?.SetActive(true);
    }

    /// <summary>
    /// For a user id that has logged in before (the empty field's placeholder too), the name field shows the
    /// name it keeps and takes no typing, and the line below says that the name stays; a new user id types its own.
    /// </summary>
    private void ShowKeptName()
    {
        var uid = EnteredUid();
        var kept = DesktopQenAccounts.current.NameOf(uid);
        if (nameField != null)
        {
            if (kept is not null) nameField.SetTextWithoutNotify(kept);
            else if (m_showingKeptName) nameField.SetTextWithoutNotify("");
            nameField.interactable = kept is null;
        }
        m_showingKeptName = kept is not null;
        if (keptNameText == null) return;
        keptNameText.text = kept switch
        {
            null => "",
            "" => CultureManager.Tr.ui("This user id first logged in without a name and keeps none."),
            _ => CultureManager.Tr.ui("This user id keeps the name it first logged in with."),
        };
    }

    private string EnteredUid() => userIdField?.text.Trim() is { Length: > 0 } typed ? typed : kDefaultUid;

    /// <summary>Shows the account corner while someone is logged in, in the scenes it belongs to.</summary>
    public void ShowAccount(bool loggedIn)
    {
        m_loggedIn = loggedIn;
        FollowScene(SceneManager.activeScene);
    }

    /// <summary>From every scene load: the corner shows or hides with the scene, its menu closed.</summary>
    private void FollowScene(Scene scene)
    {
        accountButton?.gameObject.SetActive(CornerShown(scene));
        accountMenu?.SetActive(false);
    }

    /// <summary>
    /// The corner lies under the game's dialogs: while one is open (a server browser, the family board, a
    /// message box) it is not drawn and takes no press, and its menu closes; it comes back when the
    /// dialog closes; so too while the stand-in's own login panel is open for a switch of account.
    /// </summary>
    protected override void LateUpdate()
    {
        if (accountButton == null) return;
        var shown = CornerShown(SceneManager.activeScene);
        if (accountButton.gameObject.activeSelf == shown) return;
        accountButton.gameObject.SetActive(shown);
        accountMenu?.SetActive(false);
    }

    private bool CornerShown(Scene scene)
        => m_loggedIn && ShowsAccountIn(scene.name) && !isLoginShown && !UISystem.instance.IsModalOpen(GetComponentInParent<Canvas>());

    private void OnLogin()
    {
        var uid = EnteredUid();
        var name = nameField?.text.Trim() is { Length: > 0 } n ? n : null;
        loginPanel?.SetActive(false);
        m_client?.LogIn(uid, name, m_switching);
    }

    private void OnCancel()
    {
        loginPanel?.SetActive(false);
        m_client?.CancelLogin(m_switching);
    }

    private void OnAccount() => accountMenu?.SetActive(accountMenu != null && !accountMenu.activeSelf);

    private void OnSwitch() => ShowLogin(switching: true);

    private void OnLogout()
    {
        accountMenu?.SetActive(false);
        m_client?.LogOut();
    }
}
