using Engine;

namespace Game.session;

/// <summary>A server notice to show: (message, language, minShowSeconds, maxShowSeconds).</summary>
public sealed class NotificationEvent : EngineEvent<string, string, float, float>;

/// <summary>The own number of curse tokens changed: (tokens).</summary>
public sealed class CurseTokenUpdateEvent : EngineEvent<int>;

/// <summary>The observer now follows another player: (targetId).</summary>
public sealed class ObservedTargetChangedEvent : EngineEvent<int>;

/// <summary>The list of Extra Food items changed.</summary>
public sealed class ExtraBenefitsChangedEvent : EngineEvent;

/// <summary>A text spoken at a map position: (posX, posY, text).</summary>
public sealed class LocationSpeechUpdateEvent : EngineEvent<int, int, string>;

/// <summary>The server announced a shutdown: (forceShutdownInSeconds).</summary>
public sealed class ServerSoftShutdownEvent : EngineEvent<int>;

/// <summary>The server entered or left powerless mode: (powerlessOn, shutdownInSeconds).</summary>
public sealed class PowerlessModeUpdateEvent : EngineEvent<bool, int>;

public partial class GameController
{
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
    public NotificationEvent notificationEvent => m_notificationEvent;
    public CurseTokenUpdateEvent curseTokenUpdateEvent => m_curseTokenUpdateEvent;
    public ObservedTargetChangedEvent observedTargetChangedEvent => m_observedTargetChangedEvent;
    public ExtraBenefitsChangedEvent extraBenefitsChangedEvent => m_extraBenefitsChangedEvent;
    public LocationSpeechUpdateEvent locationSpeechUpdateEvent => m_locationSpeechUpdateEvent;
    public ServerSoftShutdownEvent serverSoftShutdownEvent => m_serverSoftShutdownEvent;
    public PowerlessModeUpdateEvent powerlessModeUpdateEvent => m_powerlessModeUpdateEvent;
}
