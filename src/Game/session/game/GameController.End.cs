using System.Collections;
using Engine;
using Game.animation;
using Game.core;
using Game.world;

namespace Game.session;

public partial class GameController
{
    public const string kDeathScene = SceneNames.kDeath;
    private const float kExitGraceSeconds = 0.5f;

    // Every end of a session passes one routine; a shutdown and a death, or a death and a close, arriving
    // together must not write the death record twice.
    private bool m_sessionEnded;
    private bool m_quitting;

    public bool sessionEnded => m_sessionEnded;

    private ICommandWorld? world => m_cmdController?.world;

    /// <summary>The own player, or none.</summary>
    private PlayerController? self => m_cmdController?.self;

    public void RecvServerForceShutdown() => SetSelfDeathInfoAndSwitchScene(-1, EDeathReason.ServerShutdown, -1);

    /// <summary>
    /// An observer's target switch: a success starts over with an empty registry and map, and the next status
    /// record makes the new own player; a failure without a new target ends the session.
    /// </summary>
    public void RecvTargetPlayerUpdate(bool success, int oldPlayerId, int newPlayerId)
    {
        if (!(m_players != null ? m_players.isObserver : m_observerMode)) return;
        if (success)
        {
            m_players?.Reset();
            m_viewer?.SetTrackTarget(null, true);
            m_map?.Reset();
            m_observedTargetChangedEvent.Invoke(newPlayerId);
        }
        else if (newPlayerId == -1) SetSelfDeathInfoAndSwitchScene(-1, EDeathReason.NobodyAvailable, -1);
        else if (oldPlayerId == -1) SetSelfDeathInfoAndSwitchScene(-1, EDeathReason.TargetUnavailable, -1);
    }

    /// <summary>The own player died. An observer keeps watching someone else unless the world ended.</summary>
    public void OnSelfDeath(float ageOverride, EDeathReason reason, int weaponId)
    {
        if (reason == EDeathReason.Unknown && m_apocalypseTriggered) reason = EDeathReason.Apocalypse;
        if (reason == EDeathReason.Apocalypse || !m_observerMode)
        {
            SetSelfDeathInfoAndSwitchScene(ageOverride, reason, weaponId);
            return;
        }
        var me = self;
        if (me == null || world == null)
        {
            Debug.LogWarning("The watched player died, but there is no own player to switch from.");
            return;
        }
        m_cmdController!.SwitchTarget(world.GetPlayerId(me), -1, world.GetGridPos(me));
    }

    /// <summary>Fills the death record, tells the session's listeners and loads the death scene; runs once per session.</summary>
    public void SetSelfDeathInfoAndSwitchScene(float ageOverride, EDeathReason reason, int weaponId)
    {
        if (m_sessionEnded) return;
        m_sessionEnded = true;

        var me = self;
        float age = ageOverride >= 0 ? ageOverride : me != null && world != null ? world.GetAge(me) : 0;
        var info = PlayerDeathInfoManager.instance;
        info.deathAge = age;
        info.deathReason = reason;
        info.sessionTime = Time.unscaledTime - m_startTime;
        info.tutorialMode = m_tutorialMode;
        info.observerMode = m_observerMode;
        if (reason == EDeathReason.Succumbed || reason == EDeathReason.Killed)
            weaponId = DescribeKiller(weaponId, info);
        if (reason != EDeathReason.Disconnected && reason != EDeathReason.ManuallyQuit)
            GlobalSettingsManager.instance.extraPlayBenefitItems?.Clear();
        m_events?.sessionTerminationEvent.Invoke(age, reason, weaponId);
        SceneManager.LoadScene(kDeathScene);
    }

    /// <summary>The authored id of the weapon and its description; an id no definition knows gives none.</summary>
    private static int DescribeKiller(int weaponId, PlayerDeathInfoManager info)
    {
        info.killerRawDescription = null;
        var objects = ObjectManager.singleton;
        if (objects == null || !objects.TryGetOriginalObjectId(weaponId, out var original))
        {
            Debug.LogWarning($"No definition for the weapon {weaponId}.");
            return weaponId;
        }
        info.killerRawDescription = objects.GetPrototypeRawData(original)?.description;
        return original;
    }

    /// <summary>The socket client's close report: a close with an error is a lost connection, one without is the player's quit.</summary>
    public void OnConnClosed(IRemoteIOHandle handle, Exception? exception)
    {
        m_cmdController?.SetIOHandle(null);
        Debug.LogWarning("Connection closed.");
        if (exception != null) Debug.LogWarning("Exception caught for the close is: " + exception.GetType().Name + " " + exception.Message);
        SetSelfDeathInfoAndSwitchScene(-1, exception != null ? EDeathReason.Disconnected : EDeathReason.ManuallyQuit, -1);
        m_connection = null;
    }

    /// <summary>The head-up display's quit.</summary>
    public void QuitSession() => DoQuitSession();

    /// <summary>
    /// Leaves the session: a playing own player says goodbye first. The routine runs on the persistent
    /// statistics component so the scene change it leads to cannot cut it short.
    /// </summary>
    public void DoQuitSession()
    {
        if (m_connection == null || m_quitting) return;
        m_quitting = true;
        bool sendExit = !m_observerMode && self != null;
        Component host = GameStatisticsManager.singleton != null ? GameStatisticsManager.singleton! : this;
        host.StartCoroutine(PlayerExit(sendExit));
    }

    public IEnumerator PlayerExit(bool sendmsg)
    {
        var connection = m_connection;
        if (sendmsg)
        {
            m_cmdController?.PlayerExit();
            yield return new WaitForSeconds(kExitGraceSeconds);
        }
        connection?.CloseConnection();
    }

    protected override void OnDestroy()
    {
        CustomAnimManager.singleton.PurgeTemporaryAnimations();
        GlobalSettingsManager.instance.useCamSizeOverride = false;
    }
}
