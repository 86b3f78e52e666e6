using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.session;

namespace Game.@interface;

/// <summary>
/// The head-up display a session shows until the full display exists: a canvas with one button that asks,
/// through the quit dialog, before the session is left.
/// </summary>
public sealed class PlainHudController : Component
{
    public Button? quitButton;
    private ManuallyQuitUIController? m_quitDialog;

    /// <summary>The quit dialog, made on first use.</summary>
    public ManuallyQuitUIController? quitDialog => m_quitDialog;

    protected override void Start() => quitButton?.onClick.AddListener(AskToQuit);

    /// <summary>Shows the quit dialog; yes leaves the session.</summary>
    public void AskToQuit()
    {
        if (m_quitDialog == null) m_quitDialog = ManuallyQuitUIController.Create(transform);
        m_quitDialog.Show(() => FindObjectOfType<GameController>()?.QuitSession());
    }

    /// <summary>The display's template: a canvas of 1920 × 1080 reference units matched by height.</summary>
    public static GameObject Build()
    {
        var canvas = UIFactory.CreateCanvas(GameScene.kHudTemplate, new Vector2(1920, 1080), 1);
        var hud = canvas.gameObject.AddComponent<PlainHudController>();
        var quit = UIFactory.CreateButton(canvas.transform, "Quit", "Quit", ScreenLayout.kButtonSize);
        TranslatedLabel.Translate(quit, "Quit");
        quit.Rect().Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(220, 88));
        hud.quitButton = quit;
        return canvas.gameObject;
    }
}
