/*
 * Exercises the encrypted preference helpers against real PlayerPrefs storage inside a
 * HeadlessHost. A value is written under a name and pass phrase, then read back with the same
 * phrase, another phrase, or after the stored text was replaced. Reads that fail give the type's
 * default and log a warning instead of throwing, and a write over an unreadable value first puts
 * the old text under a backup name.
 */
using Engine;
using Game.core;

namespace Game.Tests.core;

public sealed class SecurePrefsTests
{
    private sealed record Reward(int score, string note);

    [Fact]
    public void ValuesRoundTripAcrossARestartUnderTheSamePassPhrase()
    {
        using var folder = new TempFolder("core-tests-");
        var data = folder.path;
        using (new HeadlessHost(data))
        {
            Utilities.SecureSerializeToPrefs(1234, "PlayerLifeScore", "pwd-a");
            Utilities.SecureSerializeToPrefs(new Reward(5, "五"), "Reward", "pwd-a");
            Assert.DoesNotContain("1234", PlayerPrefs.GetString("PlayerLifeScore"));
        }
        // A second host on the same folder stands for a restart, so these values can only come
        // from what the first host left on disk.
        using (new HeadlessHost(data))
        {
            Assert.Equal(1234, Utilities.SecureDeserializeFromPrefs<int>("PlayerLifeScore", "pwd-a"));
            Assert.Equal(new Reward(5, "五"), Utilities.SecureDeserializeFromPrefs<Reward>("Reward", "pwd-a"));
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("garbage!")]
    [InlineData("AAAAAAAA")]
    public void AbsentOrDamagedValuesGiveTheDefault(string? stored)
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        if (stored is not null) PlayerPrefs.SetString("PlayerLifeScore", stored);
        Assert.Equal(0, Utilities.SecureDeserializeFromPrefs<int>("PlayerLifeScore", "pwd"));
        Assert.Null(Utilities.SecureDeserializeFromPrefs<string>("PlayerLifeScore", "pwd"));
        // Both reads of a damaged value log once, giving 2. A missing or empty value counts as
        // absent and logs nothing.
        Assert.Equal(stored is { Length: > 0 } ? 2 : 0, logs.Count("Error occurred when deserializing features."));
    }

    [Fact]
    public void AnotherAccountReadsTheDefaultAndItsWriteKeepsTheOldValue()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        Utilities.SecureSerializeToPrefs(900, "PlayerLifeScore", "pwd-a");
        var first = PlayerPrefs.GetString("PlayerLifeScore");

        Assert.Equal(0, Utilities.SecureDeserializeFromPrefs<int>("PlayerLifeScore", "pwd-b"));
        Assert.True(logs.Contains("Error occurred when deserializing features.", ELogLevel.Warning));

        Utilities.SecureSerializeToPrefs(1, "PlayerLifeScore", "pwd-b");
        Assert.Equal(first, PlayerPrefs.GetString("PlayerLifeScore.backup"));
        Assert.Equal(1, Utilities.SecureDeserializeFromPrefs<int>("PlayerLifeScore", "pwd-b"));
        Utilities.SecureSerializeToPrefs(2, "PlayerLifeScore", "pwd-b"); // readable: no new backup
        Assert.False(PlayerPrefs.HasKey("PlayerLifeScore.backup2"));

        // The value now stored belongs to pwd-b, so it is unreadable here too. The first backup
        // name is taken, and the old text goes to backup2 without touching the earlier backup.
        Utilities.SecureSerializeToPrefs(3, "PlayerLifeScore", "pwd-c");
        Assert.Equal(first, PlayerPrefs.GetString("PlayerLifeScore.backup"));
        Assert.True(PlayerPrefs.HasKey("PlayerLifeScore.backup2"));
    }
}
