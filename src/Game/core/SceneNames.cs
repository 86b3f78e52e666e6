namespace Game.core;

/// <summary>
/// The names of the app's scenes, which any layer may load: each scene is built by its own composer, and the
/// screens that leave for another scene know it only by its name.
/// </summary>
public static class SceneNames
{
    public const string kEntry = "entry";
    public const string kLobby = "lobby";
    public const string kGame = "game";
    public const string kLocalTutorial = "localTutorial";
    public const string kCustomAnimator = "customAnimator";
    public const string kDeath = "death";
    public const string kRejected = "rejected";
    public const string kGestureDemo = "gestureDemo";
}
