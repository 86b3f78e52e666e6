using Engine;
using Game.family;
using Game.sdk;

namespace Game.Tests.family;

public sealed class LocalRecordsTests
{
    [Fact]
    public void LifeKeysAreStoredPerUserWithoutRepeatingTheNewest()
    {
        using var folder = new TempFolder("session-tests-");
        var data = folder.path;
        using (new HeadlessHost(data))
        {
            QenManager.QenUser.uid = "q1";
            var m = LocalRecordsManager.instance;
            Assert.Null(m.lifeKeys);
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
    public void DamagedStoredListIsKeptAside()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        PlayerPrefs.SetString("_playedLifeKeys", "{not json");
        LocalRecordsManager.instance.AddLifeKey(1, "s", "L");
        Assert.Equal("{not json", PlayerPrefs.GetString("_playedLifeKeys.backup", ""));
        Assert.Single(LocalRecordsManager.instance.lifeKeys!);
        Assert.True(logs.Contains("could not be read", ELogLevel.Warning));
    }
}
