using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

/// <summary>The "lobby" scene. Until the lobby has its screens it shows only its name.</summary>
public static class LobbyScene
{
    public const string kName = "lobby";

    public static void Register() => SceneManager.Register(kName, Build);

    private static void Build()
    {
        var canvas = ScreenLayout.SceneCanvas();
        var title = TranslatedLabel.Create(canvas.transform, "Title", "Lobby", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 120));
    }
}
