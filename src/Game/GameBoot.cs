using Engine;
using Engine.UI;
using Game.animation;
using Game.core;
using Game.family;
using Game.@interface;
using Game.lobby;
using Game.sdk;
using Game.sdk_console;
using Game.session;
using Game.tutorial;

namespace Game;

/// <summary>
/// The one boot list of the client, read top to bottom: every scene, every template built in code and the
/// persistent managers in the order they are made. The app, the tools and the tests start through
/// <see cref="Boot"/>, so none of them builds a scene or a manager of its own.
/// </summary>
public static class GameBoot
{
    /// <summary>The scene the app opens with.</summary>
    public const string kFirstScene = Main.kScene;

    /// <summary>Registers scenes and templates, makes the managers and sets the upward callbacks of the SDK; once per engine run, before its first frame.</summary>
    public static void Boot()
    {
        RegisterScenes();
        RegisterTemplates();
        ConnectUpwardCallbacks();
        CreatePersistentManagers();
    }

    private static void RegisterScenes()
    {
        StartScene.Register();          // "Start": the start art, kept for the window tests of drawing
        Main.Register();                // "entry": the start-up road to the lobby
        LobbyUIController.Register();   // "lobby": the hub
        LocalTutorial.Register();       // "localTutorial": the offline tutorial, the intro lesson
        GameScene.Register();           // "game": an online session
        EndScenes.Register();           // "death" and "rejected"
        SdkConsoleScene.Register();     // "sdkConsole": the SDK test console, which nothing in the game opens
        GestureDemos.RegisterScene();   // "gestureDemo": the recorded gesture demos, one load per demo
        PrivateServerTestController.Register();     // "privateServerTest": the developer's test screen of the private-server service
        CustomAnimEditingUIController.Register();   // "customAnimator": the animation editor and its screen
        CustomAnimSelectionUIController.Register(); // the animation editor's file list
    }

    /// <summary>Each feature registers its own templates (its screen, rows and slots) in its Register.</summary>
    private static void RegisterTemplates()
    {
        // the start-up road's panels
        LogoSceneryController.Register();       // the splash scenery
        NoticeUIControl.Register();             // the notices' tabs and pages
        AboutInformationUIController.Register();    // the about panel, also shown by the lobby's settings
        Resources.RegisterTemplate(RateBox.kTemplate, RateBox.Build);   // the platform's rate box
        // the lobby's panels
        GameServerBrowserUIController.Register();   // the server browser, its rows and groups
        SettingsUIController.Register();        // the lobby's settings panel
        PrivateServerBrowserUIController.Register();    // the private servers: window, rows, settings panel, name dialog
        LineageUIController.Register();         // the family tree: panel, generation row, person card and curve
        CreateLineageLinkUIController.Register();   // the panel that shares a link to a life
        FamilyboardUIController.Register();     // the family board: panel, post element, avatar and activity indicator
        // the end screens
        DeathUIController.Register();
        RejectionUIController.Register();
        // the display and its panels
        ExtraPlayBenefitsUIController.Register();   // the Extra Food panel and the display's Extra Food icon
        TransitionPreviewController.Register();   // the recipe book: panel, row, slot and both headers
        GameUIController.Register();    // "GameUICanvas", the head-up display, with its bubble and notice panel
        ReportPanel.Register();         // the display's report panel
        ManuallyQuitUIController.Register();
        SettingRows.Register();         // the settings rows, shared by the in-game and the lobby's settings panels
        InGameSettingsUIController.Register();
        CursePlayerUIController.Register();
        PetCommandsUIController.Register();     // one command button of the companion's list
        PlayerBrowserUIController.Register();   // "Living People", with its family group and player row
        GameTipCanvas.Register();
        DesktopLoginUIController.Register();   // the desktop SDK stand-in's login panel and account corner
        // the gesture demos
        GestureDemos.RegisterTemplates();   // the demo overlay and the eight demos
        Game.tutorial.TutorialTemplates.Register();   // the tutorial's touch hint and caption canvas
    }

    /// <summary>
    /// The managers kept for the whole run. The main-thread queue comes first, before anything that may post
    /// from another thread; then the core services, the lobby's managers, the animation store, the shared
    /// message box (which the SDK's notices need) and the SDK, whose manager makes the first SDK call (and so
    /// the receiver of its results) when it wakes.
    /// </summary>
    private static void CreatePersistentManagers()
    {
        MyMainThreadManager.Create();
        _ = GlobalSettingsManager.instance;
        _ = CultureManager.instance;
        _ = PoolManager.instance;
        Keep<GameStatisticsManager>();
        Keep<ServerExtraInfoManager>();

        Keep<AccountManager>();
        Keep<GameServerManager>();
        Keep<PrivateServerManager>();
        Keep<LifeScoreManager>();
        Keep<DeeplinkManager>();        // the links the app was opened with, kept until the lobby takes them

        _ = CustomAnimManager.singleton;

        Keep<GameTipControl>();

        Keep<SdkManager>();
        Keep<QenSDKManager>();
    }

    /// <summary>
    /// The upward callbacks of the lower layers, each with a working default (docs/engine.md, "Layers", lists
    /// them): the SDK's notices and its advert countdown show in the shared message box, a new SDK user reloads
    /// the lives played on this device, the gesture demos open behind the old tutorial's gate, and the SDK's
    /// manager follows the tutorial's start and finish.
    /// </summary>
    private static void ConnectUpwardCallbacks()
    {
        SdkNotice.show = (title, msg, onOk) => GameTipControl.Instance?.ShowTip(title, msg, false, onOk, null);
        QenSDKManager.reloadPlayedLives = () => LocalRecordsManager.instance.SetLocalRecordsManager();
        // Behind the old tutorial's gate, which is never open: the lobby's join and the settings' gesture-video button.
        LobbyUIController.startGestureDemos = DemoController.StartDemoSequence;
        SettingsUIController.startGestureDemos = DemoController.StartDemoSequence;
        // The advert countdown shows in the shared message box too.
        QenSDKManager.showTimer = (tip, time, over) =>
        {
            if (GameTipControl.Instance is { } box) box.ShowTimer(tip, time, over);
            else over();
        };
        // The SDK's manager follows the tutorial, which sits above it, through the tutorial's own events.
        LocalTutorial.Bootstrap.localTutorialStartEvent.AddListener(() => SdkManager.Instance?.EnterTutorial());
        LocalTutorial.Bootstrap.localTutorialFinishEvent.AddListener(() => SdkManager.Instance?.CompleteTutorial());
    }

    /// <summary>A manager component on a persistent object of its own name.</summary>
    private static void Keep<T>() where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.AddComponent<T>();
        EngineObject.DontDestroyOnLoad(go);
    }
}
