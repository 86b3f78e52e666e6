using System.Collections;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

/// <summary>
/// The remote configuration "config.txt", fetched once per run from the configuration host (a setting):
/// server tier texts, the play-cooldown progression and the newest versions, from which the player hears
/// once per run that an update is out.
/// </summary>
public sealed class ConfigManager : Component
{
    public const string kDefaultConfigHost = "https://config.survival-client.example/";
    public const string kFileName = "config.txt";
    public const string kPatchUpdateVersionTag = "PatchUpdateVersion";
    public const int kTimeoutMs = 10000;

    private static readonly RunInstance<ConfigManager> s_kept = new();
    private static readonly RunValue<string> s_configHost = new(kDefaultConfigHost);

    private Config? m_config;
    private bool m_newVersionFlag = true;

    public sealed class TierDescription
    {
        public int tier;
        public LanguageVariedText? description;
    }

    public sealed class Config
    {
        public string? binaryVersion;
        public int dataVersion;
        public bool filterServerBasedOnLanguage;
        public TierDescription[]? tierDescriptions;
        public string[]? langsToFilterServers;
        public int[]? playCooldownProgression;
    }

    /// <summary>Base address "config.txt" is read from: https, or http on loopback.</summary>
    public static string configHost
    {
        get => s_configHost.value;
        set => s_configHost.value = StartupPages.Checked(value.EndsWith('/') ? value : value + "/", "configuration host");
    }

    public static ConfigManager? singleton => s_kept.instance;

    public bool ready => m_config is not null;
    public TierDescription[]? tierDescriptions => m_config?.tierDescriptions;
    public int[]? playCooldownProgression => m_config?.playCooldownProgression;
    public bool filterServerBasedOnLanguage => m_config?.filterServerBasedOnLanguage ?? false;

    public string[]? langsToFilterServers
    {
        get
        {
            if (m_config is null) return null;
            if (m_config.filterServerBasedOnLanguage && (m_config.langsToFilterServers is null || m_config.langsToFilterServers.Length == 0)) return new[] { "ja" };
            return m_config.langsToFilterServers;
        }
    }

    protected override void Awake() => s_kept.Claim(this);

    protected override void Start()
    {
        if (s_kept.instance == this) StartCoroutine(Download());
    }

    protected override void OnDestroy() => s_kept.Release(this);

    private IEnumerator Download()
    {
        var request = new ConfigFileRequest();
        yield return request;
        if (!request.anyException) m_config = request.config;
        // A network failure is logged by the web service; a file that came but does not read, here.
        else if (request.responseText is not null) Debug.LogError("Download config file failed.");
    }

    /// <summary>Tells the player once per run that an update is out; a patch update only once per newest version.</summary>
    public void DisplayNewVersionOnce()
    {
        if (m_config is null || !m_newVersionFlag) return;
        var versions = VersionManager.instance;
        if (versions.data >= m_config.dataVersion)
        {
            var newest = m_config.binaryVersion ?? "";
            if (!VersionManager.TryParse(newest, out var ma, out var mi, out var pa) || VersionManager.CompareTo(ma, mi, pa) >= 0)
            {
                m_newVersionFlag = false;
                return;
            }
            if (ma == VersionManager.major && mi == VersionManager.minor)
            {
                if (PlayerPrefs.GetString(kPatchUpdateVersionTag, "") == newest)
                {
                    m_newVersionFlag = false;
                    return;
                }
                PlayerPrefs.SetString(kPatchUpdateVersionTag, newest);
                PlayerPrefs.Save();
            }
        }
        m_newVersionFlag = false;
        AlertDialog.Show(CultureManager.Tr.ui("An update is available"), CultureManager.Tr.ui("Please update your game to the latest version"),
            CultureManager.Tr.ui("OK"), OpenStorePage);
    }

    /// <summary>Opens the update page, then ends the app.</summary>
    public void OpenStorePage()
    {
        StartupPages.OpenWebPage(StartupPages.updatePage);
        Application.Quit();
    }
}
