using Engine;
using Game.animation;
using Game.core;
using Game.family;
using Game.@interface;
using Game.lobby;
using Game.sdk;
using Game.session;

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

    /// <summary>Registers scenes and templates, makes the managers and connects the folders that may not know each other; once per engine run, before its first frame.</summary>
    public static void Boot()
    {
        RegisterScenes();
        RegisterTemplates();
        CreatePersistentManagers();
        ConnectAcrossFolders();
    }

    private static void RegisterScenes()
    {
        StartScene.Register();          // "Start": the start art, kept for the window tests of drawing
        Main.Register();                // "entry": the start-up road to the lobby, with its panels' templates
        LobbyUIController.Register();   // "lobby": the hub, with the server browser's templates
        LocalTutorialScene.Register();  // "localTutorial": for now only the way out of the tutorial mode
        GameScene.Register();           // "game": an online session
        EndScenes.Register();           // "death" and "rejected", with their screens' templates
    }

    private static void RegisterTemplates()
    {
        ExtraPlayBenefitsUIController.Register();   // the Extra Food panel and the display's Extra Food icon
        TransitionPreviewController.Register();   // the recipe book: panel, row, slot and both headers
        GameUIController.Register();    // "GameUICanvas", the head-up display, with its bubble and notice panel
        ManuallyQuitUIController.Register();
        SettingRows.Register();         // the settings rows, shared by the in-game and the lobby's settings panels
        InGameSettingsUIController.Register();
        CursePlayerUIController.Register();
        PetCommandsUIController.Register();     // one command button of the companion's list
        PlayerBrowserUIController.Register();   // "Living People", with its family group and player row
        GameTipCanvas.Register();
        DesktopLoginUIController.Register();   // the desktop SDK stand-in's login panel and account corner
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

        _ = CustomAnimManager.singleton;

        Keep<GameTipControl>();

        Keep<SdkManager>();
        QenSDKManager.reloadPlayedLives = () => LocalRecordsManager.instance.SetLocalRecordsManager();
        Keep<QenSDKManager>();
    }

    /// <summary>
    /// The links between folders that must not know each other: the moderation the interface's typed speech
    /// passes, the text checks, the enter-game log and the interstitial advert of the display, the message
    /// box the SDK's notices use, the start-up road's view of the SDK, the rewarded videos of the Extra Food
    /// panel, and the family board and animation store the entry scene starts; the lobby's settings rows, its
    /// Extra Food panel before a public game and the rewarded videos its start asks about.
    /// </summary>
    private static void ConnectAcrossFolders()
    {
        SpeechChecks.muteNotice = () => ReportViolateSystem.userState is { } state && state.IsGag() ? state.GetGagInfo() : null;
        SdkNotice.show = (title, msg, onOk) => GameTipControl.Instance?.ShowTip(title, msg, false, onOk, null);
        PublisherLink.current = new SdkPublisherLink();
        EntryLinks.createFamilyBoard = DiscourseManager.CreateIfNotExist;
        EntryLinks.initializeAnimations = () => CustomAnimManager.singleton.Initialize();
        HudServices.firstModeration = SensitiveWordsSystemForVesk.PostRequest;
        HudServices.secondModeration = SensitiveWordsSystemForYiDun.PostRequest;
        HudServices.enterGameLog = QenManager.EnterGameLog;
        HudServices.showInterstitialAd = () => SdkManager.Instance?.ShowInterstitialAd(null);
        HudServices.addAnimationPicker = go => go.AddComponent<InGameCustomAnimUIController>();
        VideoAdverts.isVideoAdAllowed = () => AdUtils.GetManager().isVideoAdAllowed;
        VideoAdverts.isVideoAdAvailable = () => AdUtils.GetManager().isVideoAdAvailable;
        VideoAdverts.playVideoAd = finishCB => AdUtils.GetManager().playVideoAd(finishCB);
        LobbyLinks.settingRowTemplates = new(SettingRows.kFpsTemplate, SettingRows.kCameraSizeTemplate, SettingRows.kOrientationTemplate, SettingRows.kMuteSoundTemplate);
        LobbyLinks.extraFoodTemplate = ExtraPlayBenefitsUIController.kTemplate;
        LobbyLinks.isVideoAdAllowed = () => AdUtils.GetManager().isVideoAdAllowed;
        LobbyLinks.isVideoAdAvailable = () => AdUtils.GetManager().isVideoAdAvailable;
    }

    /// <summary>A manager component on a persistent object of its own name.</summary>
    private static void Keep<T>() where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.AddComponent<T>();
        EngineObject.DontDestroyOnLoad(go);
    }
}
