using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

/// <summary>
/// The scene "localTutorial" until the offline tutorial is there: one button that ends the tutorial mode,
/// as the last lesson does, and returns to the lobby, so the next get-born opens the server browser.
/// </summary>
public static class LocalTutorialScene
{
    public static void Register() => SceneManager.Register(LobbyUIController.kTutorialScene, Build);

    private static void Build()
    {
        var canvas = ScreenLayout.SceneCanvas();
        var title = TranslatedLabel.Create(canvas.transform, "Title", "Tutorial", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(1200, 120));
        var done = TranslatedLabel.CreateButton(canvas.transform, "FinishTutorial", "Finish Tutorial", ScreenLayout.kBodySize);
        done.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(560, 120));
        done.gameObject.AddComponent<FinishTutorial>().button = done;
        new GameObject(nameof(Bootstrap)).AddComponent<Bootstrap>();
    }

    /// <summary>
    /// The scene's bootstrap: it raises the tutorial's start event when it is enabled and its finish event
    /// when it is destroyed (the scene ends), so parts below the tutorial (the SDK's interstitials) can follow it.
    /// </summary>
    public sealed class Bootstrap : Component
    {
        private static readonly RunValue<EngineEvent> s_started = new(() => new EngineEvent());
        private static readonly RunValue<EngineEvent> s_finished = new(() => new EngineEvent());

        public static EngineEvent tutorialStarted => s_started.value;
        public static EngineEvent tutorialFinished => s_finished.value;

        protected override void OnEnable() => tutorialStarted.Invoke();

        protected override void OnDestroy() => tutorialFinished.Invoke();
    }

    private sealed class FinishTutorial : Component
    {
        public Button? button;

        protected override void Start() => button?.onClick.AddListener(() =>
        {
            GlobalSettingsManager.instance.tutorialMode = false;
            SceneManager.LoadScene(SceneNames.kLobby);
        });
    }
}
