using Engine;
using Game.core;

namespace Game.@interface;

/// <summary>The scenes a session ends in: "death" with the death screen and "rejected" with the rejection screen.</summary>
public static class EndScenes
{
    public static void Register()
    {
        SceneManager.Register(SceneNames.kDeath, () => Build(DeathUIController.kTemplate));
        SceneManager.Register(SceneNames.kRejected, () => Build(RejectionUIController.kTemplate));
    }

    /// <summary>A camera, a canvas of 1920 × 1080 reference units and one copy of the screen's template.</summary>
    public static GameObject? Build(string template) => ScreenLayout.SceneWithScreen(template);
}
