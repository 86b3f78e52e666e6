using Engine;
using Game;

namespace Testing;

/// <summary>
/// The game booted headless through the app's own boot list: a headless host on the packed resources, a
/// log capture, a scripted pointer with the screen driver, and waits that let real time pass (for sockets
/// and web replies). A test reads: start the game in a scene, step until a condition holds, assert.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>The game scene's world without its session controller, for tests of the world alone.</summary>
    public const string kWorldScene = "world";

    /// <param name="frameSeconds">Game time per frame.</param>
    /// <param name="width">Screen width in pixels (the reference layout is 1920 × 1080).</param>
    /// <param name="height">Screen height in pixels.</param>
    /// <param name="dataPath">The player's data folder, for a run that follows another on it; none gives the host a folder of its own.</param>
    public HeadlessGame(float frameSeconds = 1f / 60f, int width = 1920, int height = 1080, string? assetsPath = null, string? dataPath = null)
    {
        logs = new LogCapture();
        // Without a folder given the host's is its own, made in the temporary folder and removed with it.
        host = new HeadlessHost(dataPath, assetsPath: assetsPath ?? packedAssetsPath, frameSeconds: frameSeconds);
        host.headlessPlatform.screenWidth = width;
        host.headlessPlatform.screenHeight = height;
        ui = new UiDriver(host);
        GameBoot.Boot();
    }

    public HeadlessHost host { get; }
    public LogCapture logs { get; }
    public UiDriver ui { get; }
    public ScriptedPointer pointer => ui.pointer;

    /// <summary>A game booted and started in <paramref name="sceneName"/>; <paramref name="setUp"/> runs after the boot list, before the first frame.</summary>
    public static HeadlessGame Start(string sceneName, Action<HeadlessGame>? setUp = null, float frameSeconds = 1f / 60f)
    {
        var game = new HeadlessGame(frameSeconds);
        try
        {
            game.Load(sceneName, setUp);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Runs <paramref name="setUp"/>, loads the scene, steps until it is the active one and then one frame
    /// more, in which the scene's objects start.
    /// </summary>
    public void Load(string sceneName, Action<HeadlessGame>? setUp = null)
    {
        setUp?.Invoke(this);
        host.Boot(sceneName);
        if (!host.RunUntil(() => scene == sceneName, 10)) throw new InvalidOperationException($"scene \"{sceneName}\" did not load; the active scene is \"{scene}\"");
        host.Step();
    }

    /// <summary>Registers <see cref="kWorldScene"/>, built by the game scene's own world builder; call after the boot list.</summary>
    public static void RegisterWorldScene() => SceneManager.Register(kWorldScene, Game.session.GameScene.BuildWorld);

    /// <summary>The active scene's name.</summary>
    public string scene => SceneManager.activeScene?.name ?? "";

    /// <summary>
    /// Steps frames until the condition holds, letting real time pass between frames (network replies come
    /// in real time); false after <paramref name="seconds"/> of real time.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double seconds = 10)
        => host.StepUntil(condition, seconds);

    /// <summary>
    /// Steps until no web request of the run has been under way for <paramref name="quietSeconds"/> of engine
    /// time while <paramref name="also"/> holds, so every reply has come in and been handled and every request a
    /// reply led to has been answered too; false after <paramref name="seconds"/> of real time.
    /// </summary>
    public bool StepUntilQuiet(Func<bool>? also = null, float quietSeconds = 0.5f, double seconds = 30)
    {
        float? quietSince = null;
        return StepUntil(() =>
        {
            if (Game.core.WebRequest.underWay > 0 || also?.Invoke() == false)
            {
                quietSince = null;
                return false;
            }
            quietSince ??= Time.unscaledTime;
            return Time.unscaledTime - quietSince.Value >= quietSeconds;
        }, seconds);
    }

    /// <summary>
    /// Steps until the condition holds, each frame only once no web request is under way: every reply is in
    /// before the engine's clock moves on, so the engine time between requests is the client's own waiting,
    /// however slowly the machine answers. For a stand-in that answers at once; false after
    /// <paramref name="seconds"/> of real time.
    /// </summary>
    public bool StepUntilInLockstep(Func<bool> condition, double seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            if (Game.core.WebRequest.underWay > 0) { Thread.Sleep(1); continue; }
            host.Step();
        }
        return condition();
    }

    /// <summary>Runs frames for the given seconds of game time.</summary>
    public void RunFor(float seconds) => host.RunFor(seconds);

    public void Dispose()
    {
        host.Dispose();
        logs.Dispose();
    }

    /// <summary>The packed resources of the source tree, else the ones copied beside the tests.</summary>
    public static string packedAssetsPath => PackedAssets.path;
}
