using Engine;
using Game.core;
using Game.@interface;
using Game.lobby;
using Game.sdk;
using Game.world;

namespace Game.session;

/// <summary>
/// Asks for the account's moderation state every <see cref="_checkTime"/> seconds of a game: an illegal
/// nickname ends the session, a ban offers to quit the app or go to the lobby; a mute changes nothing here
/// (typed speech is refused where it is typed). A late frame does not bring the next check forward.
/// </summary>
public sealed class ReportCheckInGame : Component
{
    public const string kTitle = "游戏提示";
    public const string kIllegalName = "违规昵称！";

    public float _checkTime = 60;
    private float _time;
    private GameController? _gameController;

    protected override void Update()
    {
        _time += Time.deltaTime;
        if (_time < _checkTime) return;
        _time = 0;
        if (_gameController == null) _gameController = GetComponent<GameController>();
        var server = GameServerManager.singleton?.publicServer?.serverId ?? "";
        var self = PlayerManager.singleton?.selfPlayer;
        var pid = self != null ? self.playerId.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        StartCoroutine(ReportViolateSystem.GetUserReportInfo(QenManager.QenUser.uid ?? "", server, pid, OnAnswer));
    }

    private void OnAnswer(UserState state)
    {
        var box = GameTipControl.Instance;
        if (box == null) return;
        if (state.CheckIllegalName())
            box.ShowTip(kTitle, kIllegalName, false, () => { if (_gameController != null) _gameController.DoQuitSession(); }, null);
        else if (state.IsBan())
            box.ShowTip(kTitle, state.GetBanInfo(), true, QuitToLobbyOrApp(true), QuitToLobbyOrApp(false));
    }

    // Cancel leaves the game for the lobby through the session's own quit, so the server hears the goodbye
    // and the connection is closed before the lobby loads.
    private Action QuitToLobbyOrApp(bool quitApp) => () =>
    {
        if (quitApp)
        {
            Application.Quit();
            return;
        }
        var controller = _gameController;
        if (controller == null)
        {
            SceneManager.LoadScene(SceneNames.kLobby);
            return;
        }
        controller.DoQuitSession();
        Component keeper = GameStatisticsManager.singleton != null ? GameStatisticsManager.singleton! : this;
        keeper.StartCoroutine(LobbyOnceTheSessionEnded(controller));
    };

    private static System.Collections.IEnumerator LobbyOnceTheSessionEnded(GameController controller)
    {
        var deadline = Time.unscaledTime + kQuitWaitSeconds;
        while (controller != null && Time.unscaledTime < deadline) yield return null;
        SceneManager.LoadScene(SceneNames.kLobby);
    }

    private const float kQuitWaitSeconds = 5;
}
