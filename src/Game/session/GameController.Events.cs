/*
 * Defines the session's typed events and the GameController members that own and expose them. The
 * message handlers in the controller raise them: RecvCurseTokenUpdate, for one, calls Invoke
 * directly, while the apocalypse and location speech records go through Execute first. Each typed
 * Invoke walks the listeners from Snapshot(), passes over those that Skip() rejects and calls the
 * rest in turn with the same arguments.
 */
using Engine;

namespace Game.session;

/// <summary>A server notice to show: (message, language, minShowSeconds, maxShowSeconds).</summary>
public sealed class NotificationEvent : EngineEventBase<Action<string, string, float, float>>
{
    /// <summary>
    /// RecvNotification returns before this call for a private notice, and the two durations are
    /// handed on without a check of their order.
    /// </summary>
    public void Invoke(string message, string language, float minShowSeconds, float maxShowSeconds)
    {
        // Nothing is caught here, so an exception from one listener ends the loop and reaches the
        // caller.
        foreach (var l in Snapshot()) if (!Skip(l)) l(message, language, minShowSeconds, maxShowSeconds);
    }
}

/// <summary>The own number of curse tokens changed: (tokens).</summary>
public sealed class CurseTokenUpdateEvent : EngineEventBase<Action<int>>
{
    public void Invoke(int tokens)
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l(tokens);
    }
}

/// <summary>The observer now follows another player: (targetId).</summary>
public sealed class ObservedTargetChangedEvent : EngineEventBase<Action<int>>
{
    public void Invoke(int targetId)
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l(targetId);
    }
}

/// <summary>The list of Extra Food items changed.</summary>
public sealed class ExtraBenefitsChangedEvent : EngineEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l();
    }
}

/// <summary>A text spoken at a map position: (posX, posY, text).</summary>
public sealed class LocationSpeechUpdateEvent : EngineEventBase<Action<int, int, string>>
{
    /// <summary>
    /// The text arrives ready to show: Execute has turned null into "", removed one leading ":" and
    /// tried Base64, so ":aGk=" is received as "hi".
    /// </summary>
    public void Invoke(int posX, int posY, string text)
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l(posX, posY, text);
    }
}

/// <summary>The server announced a shutdown: (forceShutdownInSeconds).</summary>
public sealed class ServerSoftShutdownEvent : EngineEventBase<Action<int>>
{
    public void Invoke(int forceShutdownInSeconds)
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l(forceShutdownInSeconds);
    }
}

/// <summary>The server entered or left powerless mode: (powerlessOn, shutdownInSeconds).</summary>
public sealed class PowerlessModeUpdateEvent : EngineEventBase<Action<bool, int>>
{
    /// <summary>
    /// One event serves both directions, so listeners must look at powerlessOn to tell entering
    /// from leaving.
    /// </summary>
    public void Invoke(bool powerlessOn, int shutdownInSeconds)
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l(powerlessOn, shutdownInSeconds);
    }
}

public partial class GameController
{
    /// <summary>
    /// Execute sets m_apocalypseTriggered before raising this, so a listener already finds the flag
    /// true. It carries no arguments.
    /// </summary>
    private readonly EngineEvent m_apocalypseEvent = new();
    private readonly NotificationEvent m_notificationEvent = new();
    private readonly CurseTokenUpdateEvent m_curseTokenUpdateEvent = new();
    private readonly ObservedTargetChangedEvent m_observedTargetChangedEvent = new();
    private readonly ExtraBenefitsChangedEvent m_extraBenefitsChangedEvent = new();
    private readonly LocationSpeechUpdateEvent m_locationSpeechUpdateEvent = new();
    private readonly ServerSoftShutdownEvent m_serverSoftShutdownEvent = new();
    private readonly PowerlessModeUpdateEvent m_powerlessModeUpdateEvent = new();

    /// <summary>Raised when the apocalypse record is applied.</summary>
    public EngineEvent apocalypseEvent => m_apocalypseEvent;
    /// <summary>
    /// The same object is returned for the controller's whole life, so a listener can be removed
    /// through the property it was added by. Holders of the controller can also call Invoke, as it
    /// is public.
    /// </summary>
    public NotificationEvent notificationEvent => m_notificationEvent;
    public CurseTokenUpdateEvent curseTokenUpdateEvent => m_curseTokenUpdateEvent;
    public ObservedTargetChangedEvent observedTargetChangedEvent => m_observedTargetChangedEvent;
    public ExtraBenefitsChangedEvent extraBenefitsChangedEvent => m_extraBenefitsChangedEvent;
    public LocationSpeechUpdateEvent locationSpeechUpdateEvent => m_locationSpeechUpdateEvent;
    public ServerSoftShutdownEvent serverSoftShutdownEvent => m_serverSoftShutdownEvent;
    public PowerlessModeUpdateEvent powerlessModeUpdateEvent => m_powerlessModeUpdateEvent;
}
