using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

/// <summary>
/// A developer's screen for two requests of the private-server service against a typed address: the status
/// of a server and the start of an own server. What it learns goes to the log only. It is the scene
/// "privateServerTest" (the app's --scene flag opens it); nothing in the game leads there.
/// </summary>
public sealed class PrivateServerTestController : Component
{
    public const string kScene = "privateServerTest";
    public const string kTemplate = "UI/PrivateServerTest";

    public InputField? addrField;
    public Button? closeButton;
    public Button? GetStatusButton;
    public Button? ActiveServerButton;

    public string serverId = "";
    public string loginCode = "";
    public string loginHash = "";
    public string privateType = "independent_2";
    public bool reset;
    public string serverName = "Test Server";
    public GameServerInfo? serverStatus;

    public static void Register()
    {
        Resources.RegisterTemplate(kTemplate, BuildLayout);
        SceneManager.Register(kScene, () => ScreenLayout.SceneWithScreen(kTemplate));
    }

    protected override void Start()
    {
        if (addrField != null) addrField.text = PrivateServerUrl.testEndpoint;
        closeButton?.onClick.AddListener(() => Destroy(gameObject));
        GetStatusButton?.onClick.AddListener(() => StartCoroutine(OnGetStatus()));
        ActiveServerButton?.onClick.AddListener(() => StartCoroutine(OnActivateServer()));
    }

    private string address => addrField?.text ?? "";

    public IEnumerator OnGetStatus()
    {
        Debug.Log("Start GetStatusWebRequest...");
        var request = new GetStatusRequest(address, serverId, loginCode, loginHash, AccountManager.userUid, AccountManager.userPwd);
        return Finish(request, r => r.online, r => serverStatus = r.status);
    }

    public IEnumerator OnActivateServer()
    {
        Debug.Log("Start OnActivateServer...");
        var request = new ActivateServerRequest(address, privateType, reset, serverName, AccountManager.userUid, AccountManager.userPwd);
        return Finish(request, r => r.online, r =>
        {
            serverStatus = r.status;
            loginHash = r.loginHash ?? "";
            if (r.status is { } status) loginCode = status.loginCode ?? "";
        });
    }

    /// <summary>Logs the request's address without its secrets, waits for it, then logs the server's state; a running server's reply is kept.</summary>
    private IEnumerator Finish<T>(PrivateServerTestRequest<T> request, Func<T, int> onlineOf, Action<T> keep) where T : class
    {
        Debug.Log(UrlRedaction.Redact(request.url));
        yield return request;
        if (request.respond is not { } respond)
        {
            Debug.LogError("request.respond is null");
            yield break;
        }
        var online = onlineOf(respond);
        if (online == 2) keep(respond);
        LogState(online);
    }

    private void LogState(int online)
    {
        switch (online)
        {
            case 2: Debug.Log("Server " + serverId + " is online"); break;
            case 1: Debug.Log("Server " + serverId + " is preparing"); break;
            case 0: Debug.Log("Server " + serverId + " is offline"); break;
        }
    }

    /// <summary>The window's width upright: inside the upright frame's room, so it is not shrunk.</summary>
    private const float kUprightWidth = 560;

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("PrivateServerTest", ScreenLayout.kBackdrop);
        // Upright the window fits the upright frame unshrunk: the address spans it and the buttons stand one above another.
        var window = ScreenLayout.Window(root.transform, new Vector2(1400, 600));
        UprightPlacement.Set(window, Vector2.Zero, new Vector2(kUprightWidth, 800));
        UprightPlacement.Set(ScreenLayout.Line(UIFactory.CreateText(window, "Title", "Private Server Test", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 70, 1300, 90),
            new Vector2(0, -90), new Vector2(kUprightWidth - 40, 160));
        var ui = root.AddComponent<PrivateServerTestController>();
        ui.addrField = UIFactory.CreateInputField(window, "Address", "https://host:7600", 0, 34);
        ui.addrField.Rect().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -220), new Vector2(1200, 80));
        // Upright an address wider than the field wraps onto a second line.
        UprightPlacement.Set(ui.addrField, new Vector2(0, -270), new Vector2(kUprightWidth - 40, 110));
        if (ui.addrField.textComponent is { } address) address.horizontalOverflow = EHorizontalWrapMode.Wrap;
        ui.GetStatusButton = UprightPlacement.Set(ScreenLayout.Place(UIFactory.CreateButton(window, "GetStatus", "Get Status", 32), -420, 100, 360, 90), new Vector2(0, 320), new Vector2(360, 90));
        ui.ActiveServerButton = UprightPlacement.Set(ScreenLayout.Place(UIFactory.CreateButton(window, "ActivateServer", "Activate Server", 32), 0, 100, 360, 90), new Vector2(0, 210), new Vector2(360, 90));
        ui.closeButton = UprightPlacement.Set(ScreenLayout.Place(UIFactory.CreateButton(window, "Close", "Close", 32), 420, 100, 360, 90), new Vector2(0, 100), new Vector2(360, 90));
        return root;
    }
}
