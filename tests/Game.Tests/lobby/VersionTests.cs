/*
 * Checks how the client's version is compared with others, and when a newer version in the remote
 * configuration raises the update notice. The comparison tests work on VersionManager alone under
 * a bare host. The rest start a headless lobby pointed at a ConfigServiceStub, add a
 * ConfigManager, step the game until the download has ended one way or the other, and then look at
 * the open dialogs or the parsed settings. NoticeShown wraps one such run, and s_lastPatch carries
 * the stored patch tag from one run into the next.
 */
using Engine;
using Engine.UI;
using Game.lobby;
using Game.core;

namespace Game.Tests.lobby;

public sealed class VersionTests
{
    /// <summary>
    /// The result is the client's side of the comparison: 1 when it is ahead of the server, -1 when
    /// behind. Text without dots is measured against data version 117, dotted text against 3.2.0
    /// part by part as numbers, so 3.10.0 is ahead because 10 &gt; 2. A missing part counts as
    /// older (3.2), as does empty text, while unreadable text counts as newer.
    /// </summary>
    [Theory]
    [InlineData("117", 0)]
    [InlineData("116", 1)]
    [InlineData("200", -1)]
    [InlineData("", 1)]
    [InlineData("3.2.0", 0)]
    [InlineData("3.2", 1)]
    [InlineData("3.10.0", -1)]
    [InlineData("3.1.9.4", 1)]
    [InlineData("abc", -1)]
    [InlineData("3..1", -1)]
    public void TheClientComparedWithAServerVersion(string server, int expected)
    {
        using var host = new HeadlessHost();
        VersionManager.instance.data = 117;
        Assert.Equal(expected, VersionManager.CompareToServerVersion(server));
        Assert.Equal("3.2.0.117", VersionManager.instance.fullVersion);
    }

    [Fact]
    public void TheDataVersionIsReadFromThePackedText()
    {
        using var host = new HeadlessHost(assetsPath: HeadlessGame.packedAssetsPath);
        Assert.Equal(int.Parse(File.ReadAllText(Path.Combine(HeadlessGame.packedAssetsPath, "DataVersion.txt"))), VersionManager.instance.data);
        // Read before any engine runs (the app's stand-ins start so), it is the same, and 0 where there is none.
        Assert.Equal(VersionManager.instance.data, VersionManager.DataVersionIn(HeadlessGame.packedAssetsPath));
        using var empty = new TempFolder("no-version-");
        Assert.Equal(0, VersionManager.DataVersionIn(empty.path));
    }

    /// <summary>One run of the game against the configuration stub: whether the update notice showed.</summary>
    private static bool NoticeShown(ConfigServiceStub config, string data, Action<HeadlessGame>? more = null, double wait = 5)
    {
        using var game = HeadlessGame.Start(SceneNames.kLobby, _ =>
        {
            // The host and the stored tag are set in the start callback, so both are in place
            // before the ConfigManager below is created.
            ConfigManager.configHost = config.host;
            PlayerPrefs.SetString(ConfigManager.kPatchUpdateVersionTag, data);
        });
        VersionManager.instance.data = 117;
        var manager = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        // The outcome is not asserted: a configuration that never becomes ready ends the wait and
        // is reported as no notice.
        game.StepUntil(() => manager.ready, wait);
        manager.DisplayNewVersionOnce();
        var shown = AlertDialog.open.Count == 1;
        // A second request in the same run must not stack another dialog.
        manager.DisplayNewVersionOnce();
        Assert.True(AlertDialog.open.Count <= 1);
        // Runs while the game is alive and the dialog, if any, is still open.
        more?.Invoke(game);
        s_lastPatch = PlayerPrefs.GetString(ConfigManager.kPatchUpdateVersionTag, "");
        return shown;
    }

    private static string s_lastPatch = "";

    /// <summary>
    /// The client is 3.2.0 with data 117. A higher third number (3.2.1) is announced in the first
    /// run and then held back by the stored tag; a higher second number (3.3.0) or newer data (118)
    /// is announced in both runs.
    /// </summary>
    [Theory]
    [InlineData("3.2.1", 100, true, false)]
    [InlineData("3.3.0", 100, true, true)]
    [InlineData("3.2.0", 118, true, true)]
    [InlineData("3.2.0", 117, false, false)]
    [InlineData("x", 100, false, false)]
    public void TheUpdateNoticeShowsOncePerRunAndAPatchOnlyOnce(string binary, int data, bool first, bool second)
    {
        using var config = new ConfigServiceStub(ConfigServiceStub.File(binary, data));
        Assert.Equal(first, NoticeShown(config, ""));
        // Relies on the run above having just filled s_lastPatch.
        Assert.Equal(second, NoticeShown(config, s_lastPatch));
    }

    [Fact]
    public void TheNoticesOkOpensTheUpdatePageAndQuits()
    {
        using var config = new ConfigServiceStub(ConfigServiceStub.File("3.3.0", 0));
        NoticeShown(config, "", game =>
        {
            AlertDialog.open[0].Press(true);
            Assert.Equal(new[] { StartupPages.updatePage }, game.host.headlessPlatform.openedUrls);
            Assert.True(game.host.headlessPlatform.quitRequested);
        });
    }

    [Theory]
    [InlineData("not json", true)]
    [InlineData("", false)]
    public void AnUnreadableOrSilentConfigurationGivesNoNotice(string text, bool logged)
    {
        using var config = new ConfigServiceStub(text);
        using var game = HeadlessGame.Start(SceneNames.kLobby, _ => ConfigManager.configHost = config.host);
        var manager = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        // For the empty text this steps the full 3 seconds and expects no such error in the log.
        Assert.Equal(logged, game.StepUntil(() => game.logs.Contains("Download config file failed.", ELogLevel.Error), 3));
        manager.DisplayNewVersionOnce();
        Assert.False(manager.ready);
        Assert.Empty(AlertDialog.open);
    }

    [Fact]
    public void ASilentHostGivesNoConfigurationAfterTenSeconds()
    {
        using var config = new ConfigServiceStub();
        config.Silent();
        using var game = HeadlessGame.Start(SceneNames.kLobby, _ => ConfigManager.configHost = config.host);
        var manager = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        // The 12 second limit leaves room beyond the ten second timeout.
        Assert.True(game.StepUntil(() => game.logs.Contains("Request timeout"), 12));
        manager.DisplayNewVersionOnce();
        Assert.False(manager.ready);
        Assert.Empty(AlertDialog.open);
    }

    [Fact]
    public void LanguagesToFilterFallBackToJapaneseWhenTheFlagIsOnWithoutList()
    {
        // The replacement matches exact text, so if the stub wrote this flag with other spacing it
        // would stay off.
        var json = ConfigServiceStub.File("3.2.0", 0).Replace("\"filterServerBasedOnLanguage\":false", "\"filterServerBasedOnLanguage\":true");
        using var config = new ConfigServiceStub(json);
        using var game = HeadlessGame.Start(SceneNames.kLobby, _ => ConfigManager.configHost = config.host);
        var manager = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        Assert.True(game.StepUntil(() => manager.ready, 5));
        Assert.Equal(new[] { "ja" }, manager.langsToFilterServers);
        Assert.Equal(new[] { 30, 60, 120, 240 }, manager.playCooldownProgression);
    }
}
