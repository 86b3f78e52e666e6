using System.Collections;
using Game.core;
using Game.@interface;

namespace Game.lobby;

public sealed partial class LobbyUIController
{
    /// <summary>Plays on the server selected in the browser.</summary>
    public void JoinSelectedPublicServer() => BeforePublicJoin(() => StartPublic(rebirth: false));

    /// <summary>Plays on the selected server with the wish to be reborn.</summary>
    public void RebirthOnSelectedPublicServer() => BeforePublicJoin(() => StartPublic(rebirth: true));

    /// <summary>
    /// The step before a public game starts: while rewarded videos are allowed, the Extra Food panel comes
    /// first (made on first use, over the lobby) and its proceed starts the game; otherwise the game starts at once.
    /// </summary>
    private void BeforePublicJoin(Action proceed)
    {
        if (m_extraPlayBenefits == null && extraPlayBenefitsTemplate != null)
            m_extraPlayBenefits = Instantiate(extraPlayBenefitsTemplate, transform).GetComponent<ExtraPlayBenefitsUIController>();
        if (m_extraPlayBenefits is not { ShowAllowed: true } panel)
        {
            proceed();
            return;
        }
        panel.transform.SetAsLastSibling();
        panel.Show(proceed);
    }

    /// <summary>The Extra Food panel once a public join has made it.</summary>
    public ExtraPlayBenefitsUIController? extraPlayBenefits => m_extraPlayBenefits;

    private void StartPublic(bool rebirth)
    {
        var target = GameServerManager.singleton;
        if (target == null) return;
        target.privateServer = null;
        target.publicServer = target.selected;
        target.isObserverMode = false;
        target.isRebirthDesired = rebirth;
        target.observeTargetId = -1;
        // With the old tutorial (never on) a first game or one in tutorial mode begins with the gesture demos.
        var settings = GlobalSettingsManager.instance;
        if (GlobalSettingsManager.useOldTutorial && (settings.tutorialMode || !settings.gestureVideoPlayed) && startGestureDemos is { } demos)
        {
            demos(SceneNames.kGame);
            return;
        }
        StartCoroutine(LoadGameNextFrame());
    }

    /// <summary>Plays on a private server; none does nothing.</summary>
    public void JoinPrivateServer(PrivateServerInfo? pserver)
    {
        var target = GameServerManager.singleton;
        if (pserver is null || target == null) return;
        target.privateServer = pserver;
        target.publicServer = null;
        target.isObserverMode = false;
        target.isRebirthDesired = true;
        target.observeTargetId = -1;
        LoadBehindWaiting(SceneNames.kGame);
    }

    /// <summary>Watches a game: a player of a private or public server; without a server, the one selected.</summary>
    public void ObserveGame(int targetPlayerId, PrivateServerInfo? pserver, bool enableBanish, GameServerInfo? pubServerOverride)
    {
        var target = GameServerManager.singleton;
        if (target == null) return;
        target.privateServer = pserver;
        target.publicServer = pubServerOverride ?? target.selected;
        target.isObserverMode = true;
        target.isRebirthDesired = false;
        target.observeTargetId = targetPlayerId;
        target.enableObserverBanish = enableBanish;
        LoadBehindWaiting(SceneNames.kGame, CultureManager.Tr.ui("Starting Observation..."));
    }

    private IEnumerator LoadGameNextFrame()
    {
        ShowWaiting();
        yield return null;
        LoadBehindWaiting(SceneNames.kGame);
    }
}
