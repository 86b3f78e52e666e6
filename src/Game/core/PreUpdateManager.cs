using Engine;

namespace Game.core;

/// <summary>
/// Raises the pre-update event once per frame, before any component's per-frame step. The socket
/// client, the change streams and the world sounds do their frame work as its listeners, so the order
/// in which they registered is the order in which received messages are applied. One lives in every
/// scene that talks to the game server; the first one to wake becomes <see cref="singleton"/>.
/// </summary>
public sealed class PreUpdateManager : Component
{
    private static readonly RunValue<PreUpdateManager?> s_instance = new((PreUpdateManager?)null);

    /// <summary>The current manager, or null when none is alive (a destroyed one reads as null).</summary>
    public static PreUpdateManager? singleton
    {
        get
        {
            var s = s_instance.value;
            return s != null ? s : null;
        }
    }

    /// <summary>
    /// Listeners run in the order they were added; a listener added or removed during a raise takes part
    /// from the next raise; one whose component was destroyed is skipped; one that throws ends that raise.
    /// </summary>
    public readonly EngineEvent preUpdateEvent = new();

    protected override void Awake()
    {
        // A later manager never replaces a living one.
        if (s_instance.value == null) s_instance.value = this;
    }

    /// <summary>
    /// The early step is where frame-level hooks run: after the start of new components and before
    /// every Update, so listeners see this frame's input and last frame's results.
    /// A listener's exception leaves here and the engine logs it; the next frame raises from the first listener.
    /// </summary>
    protected override void EarlyUpdate() => preUpdateEvent.Invoke();
}
