using System.Numerics;
using Engine;
using Game.core;
using Game.sdk;

namespace Game.sdk_console;

/// <summary>
/// The scene "sdkConsole": a camera and the console's first page. Nothing in the game loads it; the app boots
/// into it with "--scene sdkConsole". Its pages take the SDK's answers, so the game's SDK manager registers
/// none of its own here (and a logout in the console leaves the scene where it is). It speaks the run's language,
/// as the entry scene sets it, so the SDK stand-in's panels over it (the login's line on a known user id) are in
/// the console's Chinese, also on a data folder that has kept no language or another.
/// </summary>
public static class SdkConsoleScene
{
    public const string kScene = "sdkConsole";

    public static void Register() => SceneManager.Register(kScene, Build);

    private static void Build()
    {
        GlobalSettingsManager.instance.SetRunLanguage();
        QenSDKManager.registersCallbacks = false;
        DesktopQenClient.consoleAnswers.imageUrl = ConsoleSettings.imageUrl;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.backgroundColor = ScreenLayout.kBackdrop;
        new GameObject("SdkConsole").AddComponent<TestMain>();
    }
}
