/*
 * Checks the line that the sender's Login puts on the wire and what it leaves in the log. Both
 * tests fill the account, SDK user and settings holders, call f.sender.Login on a CommandFixture
 * and read the result back from f.io.lines, while a LogCapture collects the messages. Those
 * holders are static or singletons and keep their values between calls, so a test must set what it
 * depends on before each Login.
 */
using Engine;
using Game.core;
using Game.lobby;
using Game.sdk;

namespace Game.Tests.session;

public sealed class LoginLineTests
{
    // Base64 blocks and signatures worked out independently of this code.
    private const string kObserverBlock = "eyJmaXJzdExhbmd1YWdlIjoiemg/Iiwic2Vjb25kTGFuZ3VhZ2UiOiIiLCJ2ZXJzaW9uIjoiMy4yLjAuNDUiLCJldmVudElkIjoiZXYxIiwidGlja2V0SWQiOiJ0LTkiLCJzaWduYXR1cmUiOiJzXCJnIiwibW9kZSI6MSwidGFyZ2V0SWQiOjQyLCJsb2dpbkNvZGUiOiIiLCJsb2dpbkhhc2giOiIiLCJwb3dlclVzZXIiOmZhbHNlLCJvd25BbnlQcml2YXRlU2VydmVyIjp0cnVlLCJkZXNpcmVzUmViaXJ0aCI6dHJ1ZSwibGlmZVNjb3JlIjoxMn0=";
    /// <summary>
    /// Compared as fixed text, so the signature must stay 40 upper-case hex digits over exactly
    /// this block.
    /// </summary>
    private const string kObserverHmac = "D05A85989AF106056A784BE33978C9B936C2B3E8";
    private const string kPlayerBlock = "eyJmaXJzdExhbmd1YWdlIjoiZW4iLCJzZWNvbmRMYW5ndWFnZSI6IiIsInZlcnNpb24iOiIzLjIuMC40NSIsImV2ZW50SWQiOiIiLCJ0aWNrZXRJZCI6IiIsInNpZ25hdHVyZSI6IiIsIm1vZGUiOjAsInRhcmdldElkIjotMSwibG9naW5Db2RlIjoiY29kZSIsImxvZ2luSGFzaCI6Imhhc2giLCJwb3dlclVzZXIiOnRydWUsIm93bkFueVByaXZhdGVTZXJ2ZXIiOmZhbHNlLCJkZXNpcmVzUmViaXJ0aCI6ZmFsc2UsImxpZmVTY29yZSI6MH0=";
    private const string kPlayerHmac = "86602449EFE53F8C1D0AE0067F2E156AD573AF08";

    [Fact]
    public void LoginLinesCarryTheSignedBlockAndLogOnlyTheUser()
    {
        using var f = new CommandFixture();
        using var logs = new LogCapture();
        VersionManager.instance.data = 45;
        AccountManager.userUid = "u-1";
        QenManager.QenUser.uid = "sdk-2";

        // An observer with a ticket, a rebirth wish and a life score; the language's non-ASCII letter goes out as '?'.
        AccountManager.userPwd = "pw-秘";
        GlobalSettingsManager.instance.firstLanguage = "zh中";
        var servers = new GameObject("servers").AddComponent<GameServerManager>();
        servers.isRebirthDesired = true;
        var score = new GameObject("score").AddComponent<LifeScoreManager>();
        f.host.Step();
        score.LifeScore = 12;
        var ticket = new EventTicket { eventId = "ev1", ticketId = "t-9", signature = "s\"g" };
        f.sender.Login(1234, false, ticket, true, 42, "", "", false, true);

        // A player on a private server, without a password, ticket, rebirth wish or score.
        AccountManager.userPwd = "";
        GlobalSettingsManager.instance.firstLanguage = "en";
        // The fixture and both components are reused, so wish and score are reset by hand;
        // otherwise the first call's values would carry into the second block.
        servers.isRebirthDesired = false;
        score.LifeScore = 0;
        f.sender.Login(7, false, null, false, 42, "code", "hash", true, false);

        // Comparing the whole array also fixes the count and the order of the calls. The 0 is the
        // tutorial flag, and the two spaces before the block belong to the format.
        Assert.Equal(new[]
        {
            $"LOGIN u-1|sdk-2 {kObserverHmac} dummy 0  {kObserverBlock}",
            $"LOGIN u-1|sdk-2 {kPlayerHmac} dummy 0  {kPlayerBlock}",
        }, f.io.lines);
        Assert.Equal(2, logs.Count("login as u-1|sdk-2"));
        // Searching for the plain ASCII start of the first password finds a leak even if its last
        // letter was replaced on the way to the log.
        Assert.DoesNotContain(logs.entries, e => e.message.Contains("pw-", StringComparison.Ordinal));
    }

    [Fact]
    public void TutorialFlagAndRefusals()
    {
        using var f = new CommandFixture();
        using var logs = new LogCapture();
        AccountManager.userUid = "u";
        QenManager.QenUser.uid = "s";
        f.sender.Login(1, true, null, false, 0, "", "", false, false);
        // The second argument, true, turns the flag after "dummy" into 1.
        Assert.Matches("^LOGIN u\\|s [0-9A-F]{40} dummy 1  [A-Za-z0-9+/=]+$", Assert.Single(f.io.lines));

        // A user field that would break the line is refused; no connection sends nothing.
        AccountManager.userUid = "u #";
        f.sender.Login(1, false, null, false, 0, "", "", false, false);
        // The user is valid again, so the next refusal can only come from the missing connection.
        AccountManager.userUid = "u";
        f.sender.SetIOHandle(null);
        f.sender.Login(1, false, null, false, 0, "", "", false, false);
        // Still the one line from the first Login: neither refused call added anything.
        Assert.Single(f.io.lines);
        Assert.True(logs.Contains("Login not sent", ELogLevel.Error));
        Assert.True(logs.Contains("Login without a connection", ELogLevel.Warning));
    }
}
