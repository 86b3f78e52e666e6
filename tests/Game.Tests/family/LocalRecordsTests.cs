/*
 * Checks how the list of played lives is kept in PlayerPrefs under a key that begins with the
 * user's uid. AddLifeKey stores the list as it grows, and SetLocalRecordsManager reloads it for
 * whoever is the current user, so the tests change the user and then look at both the list and the
 * stored text.
 */
using Engine;
using Game.family;
using Game.sdk;

namespace Game.Tests.family;

public sealed class LocalRecordsTests
{
    [Fact]
    public void LifeKeysAreStoredPerUserWithoutRepeatingTheNewest()
    {
        // Both hosts share this folder, so the second one sees only what the first one stored.
        using var folder = new TempFolder("session-tests-");
        var data = folder.path;
        using (new HeadlessHost(data))
        {
            QenManager.QenUser.uid = "q1";
            var m = LocalRecordsManager.instance;
            Assert.Null(m.lifeKeys);
            // The second call is dropped because its player and server match the newest entry; the
            // differing lineage id does not count. The fourth repeats the first but not the
            // newest, so it is kept, leaving three.
            m.AddLifeKey(5, "s1", "L");
            m.AddLifeKey(5, "s1", "other");
            m.AddLifeKey(5, "s2", "L");
            m.AddLifeKey(5, "s1", "L");
            Assert.Equal("q1_playedLifeKeys", LocalRecordsManager.kLifeKeysTag);
        }
        using (new HeadlessHost(data))
        {
            QenManager.QenUser.uid = "q1";
            var keys = LocalRecordsManager.instance.lifeKeys!;
            Assert.Equal(new[] { "5 s1 L", "5 s2 L", "5 s1 L" }, keys.Select(k => $"{k.playerId} {k.serverId} {k.lineageId}"));
            QenManager.QenUser.uid = "q2";
            LocalRecordsManager.instance.SetLocalRecordsManager();
            Assert.Null(LocalRecordsManager.instance.lifeKeys);
        }
    }

    [Fact]
    public void TheSameUserLoggingInAgainAfterALogoutKeepsTheStoredLives()
    {
        using var host = new HeadlessHost();
        QenManager.QenUser = new QenUser { uid = "u_001" };
        LocalRecordsManager.instance.AddLifeKey(12, "s1", "L");
        // The logout forgets the user before the return to the entry scene reloads the list: nobody's list.
        QenManager.ClearUser();
        LocalRecordsManager.instance.SetLocalRecordsManager();
        Assert.Null(LocalRecordsManager.instance.lifeKeys);
        // The same user logs in again: no return to the entry scene, no reload of its own.
        QenManager.QenUser = new QenUser { uid = "u_001" };
        Assert.Equal(12, Assert.Single(LocalRecordsManager.instance.lifeKeys!).playerId);
        LocalRecordsManager.instance.AddLifeKey(112, "s1", "L");
        // The text for 112 cannot satisfy this check, since its digits after the colon start "11".
        // Both checks passing means the new life was added to the stored one and did not replace
        // it.
        Assert.Contains("\"playerId\":12", PlayerPrefs.GetString("u_001_playedLifeKeys", ""));
        Assert.Contains("\"playerId\":112", PlayerPrefs.GetString("u_001_playedLifeKeys", ""));
        Assert.False(PlayerPrefs.HasKey("_playedLifeKeys"));
    }

    [Fact]
    public void DamagedStoredListIsKeptAside()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        // With no user set, the key has an empty prefix.
        PlayerPrefs.SetString("_playedLifeKeys", "{not json");
        LocalRecordsManager.instance.AddLifeKey(1, "s", "L");
        Assert.Equal("{not json", PlayerPrefs.GetString("_playedLifeKeys.backup", ""));
        Assert.Single(LocalRecordsManager.instance.lifeKeys!);
        Assert.True(logs.Contains("could not be read", ELogLevel.Warning));
    }
}
