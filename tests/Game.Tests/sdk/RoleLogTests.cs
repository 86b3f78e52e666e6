/*
 * Checks which role-event calls QenManager and QenLog put through the desktop client, with which
 * JSON, and how QenManager rounds its time stamp. The role tests boot the lobby headless, set or
 * leave the static QenUser and QenRole, call a log method and read the recorded calls back through
 * Logs. User and role are static and the known uid is kept in PlayerPrefs, so the order of
 * assignments and calls within a test decides what is sent.
 */
using Engine;
using Game.sdk;
using Game.core;

namespace Game.Tests.sdk;

/// <summary>The role-event logs as the SDK receives them.</summary>
public sealed class RoleLogTests
{
    private static string[] Logs(string api) => DesktopQenClient.current!.CallsOf(api).Select(b => b.toJson()).ToArray();

    [Fact]
    public void The_first_role_log_of_a_uid_creates_the_role_and_every_one_selects_the_server()
    {
        using var game = HeadlessGame.Start(SceneNames.kLobby);
        QenManager.QenUser = new QenUser { uid = "u7", name = "Ann" };
        QenManager.CreateRoleLog();
        Assert.Equal(new[] { "{\"roleId\":\"u7\",\"roleName\":\"Ann\",\"roleLevel\":\"0\",\"serverId\":\"1\",\"serverName\":\"1\"}" }, Logs("logCreateRole"));
        Assert.Equal(new[] { "{\"roleLevel\":\"0\",\"serverId\":\"1\"}" }, Logs("logRoleLevel"));
        Assert.Equal("Ann", PlayerPrefs.GetString("u7"));
        Assert.True(game.logs.Contains("创角日志u7"));

        // The stored uid marks the role as made: the role is taken back and only the server is selected again.
        QenManager.QenRole = new QenRole();
        // This user has no name, so the role gets the default QenUser where the first pass had
        // Ann.
        QenManager.QenUser = new QenUser { uid = "u7" };
        QenManager.CreateRoleLog();
        Assert.Single(Logs("logCreateRole"));
        Assert.Single(Logs("logRoleLevel"));
        Assert.Equal(("u7", "QenUser", "0"), (QenManager.QenRole.roleId, QenManager.QenRole.roleName, QenManager.QenRole.roleLevel));
        // The select-server log sends the role's name under "name".
        Assert.Equal(new[]
        {
            "{\"roleLevel\":\"0\",\"name\":\"Ann\",\"serverId\":\"1\"}",
            "{\"roleLevel\":\"0\",\"name\":\"QenUser\",\"serverId\":\"1\"}",
        }, Logs("logSelectServer"));
        Assert.Equal(2, game.logs.Count("选服日志"));
    }

    [Fact]
    public void Without_a_user_only_the_server_is_selected_with_the_defaults()
    {
        using var game = HeadlessGame.Start(SceneNames.kLobby);
        // No user is set, so there is no uid to create a role under and the create log is skipped.
        QenManager.CreateRoleLog();
        Assert.Empty(Logs("logCreateRole"));
        Assert.Equal(new[] { "{\"roleLevel\":\"0\",\"name\":\"QenUser\",\"serverId\":\"1\"}" }, Logs("logSelectServer"));
    }

    [Fact]
    public void The_enter_game_log_fills_an_empty_role_with_defaults_and_a_created_role_becomes_current_even_unsent()
    {
        using var game = HeadlessGame.Start(SceneNames.kLobby);
        QenManager.EnterGameLog();
        Assert.True(game.logs.Contains("进入游戏日志 roleId QenUser 0"));
        // From here the client supports logEnterGame alone, so the create log below cannot be
        // sent, yet it must still fill QenRole. The level becomes 0 because no level is passed.
        DesktopQenClient.outcomes.supportedApis = new() { "logEnterGame" };
        QenLog.logCreateRole("r1", "Rob", "s1", "S");
        Assert.False(DesktopQenClient.current!.isSupport("logCreateRole"));
        Assert.Equal(("r1", "Rob", "0", "s1", "S"), (QenManager.QenRole.roleId, QenManager.QenRole.roleName, QenManager.QenRole.roleLevel,
            QenManager.QenRole.serverId, QenManager.QenRole.serverName));
        QenManager.EnterGameLog();
        // The role holds server s1 and S, but the payload says 1 and 1: this log takes only the
        // id, name and level from the role. The last call is read because the first EnterGameLog
        // is recorded too.
        Assert.Equal("{\"roleId\":\"r1\",\"roleName\":\"Rob\",\"roleLevel\":\"0\",\"serverId\":\"1\",\"serverName\":\"1\"}", Logs("logEnterGame")[^1]);
        // A null argument leaves its key out.
        QenManager.RoleLevelLog("4", null);
        Assert.Equal("{\"roleLevel\":\"4\"}", DesktopQenClient.current!.calls[^1].bag.toJson());
    }

    [Theory]
    [InlineData(12.5, 12)]
    [InlineData(13.5, 14)]
    [InlineData(13.4, 13)]
    [InlineData(13.6, 14)]
    public void The_time_stamp_rounds_halves_to_the_even_neighbour(double seconds, long expected)
    {
        using var host = new HeadlessHost();
        // The base 1700000000 is even, so it leaves the parity alone: 12.5 ends in 12 and 13.5 in
        // 14, where rounding halves up would give 13 and 14.
        QenManager.utcNow = () => DateTime.UnixEpoch.AddSeconds(1700000000 + seconds);
        Assert.Equal(1700000000 + expected, QenManager.GetTimeStamp());
    }
}
