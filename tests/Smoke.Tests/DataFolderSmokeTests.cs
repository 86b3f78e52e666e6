using Engine;
using Game.core;

namespace Smoke.Tests;

/// <summary>The window's engines keep the player's preferences in this run's own folders, never in the user's.</summary>
[Collection(WindowCollection.kName)]
public sealed class DataFolderSmokeTests
{
    private readonly WindowFixture m_window;

    public DataFolderSmokeTests(WindowFixture window) { m_window = window; }

    [Fact]
    public void Consent_given_in_a_windowed_engine_stays_in_its_own_folder_and_the_users_folder_is_untouched()
    {
        Assert.StartsWith(SmokeRun.folder, WindowFixture.firstEngineDataPath);

        m_window.StartEngine(() =>
        {
            Game.GameBoot.Boot();
            GlobalSettingsManager.instance.checkTogglePolicy = true;
        });
        var used = m_window.host.Invoke(() => Application.persistentDataPath);
        Assert.StartsWith(SmokeRun.folder, used);
        var stored = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(used, "prefs.json")))!;
        Assert.Equal("1", (string?)stored[GlobalSettingsManager.kCheckTogglePolicy]?["v"]);

        // The next start is a new player's: nothing of the consent above reaches it.
        m_window.StartEngine(Game.GameBoot.Boot);
        Assert.False(m_window.host.Invoke(() => GlobalSettingsManager.instance.checkTogglePolicy));
        Assert.Equal(UserDataFolder.atStart, UserDataFolder.Snapshot());
    }
}
