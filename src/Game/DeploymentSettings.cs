using System.Text.Json;
using System.Text.Json.Serialization;
using Game.core;
using Game.lobby;
using Game.sdk;

namespace Game;

/// <summary>
/// A deployment's settings file (docs/settings.md): the endpoints, ids and keys of the outside services
/// and the desktop SDK stand-in's outcomes, one JSON object of groups. Every entry is optional and a
/// missing one keeps its built-in default; an unknown key or a wrong type refuses the file, so a typing
/// error cannot pass as a default. The app (--settings), the tools and the tests load a file through
/// <see cref="Load"/>; no value is ever logged.
/// </summary>
public sealed class DeploymentSettings
{
    private static readonly JsonSerializerOptions kJson = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The operator's web service.</summary>
    public OperatorGroup? @operator;
    /// <summary>The string cipher of stored values.</summary>
    public CipherGroup? cipher;
    /// <summary>The publisher SDK: login verification, ids and the channel table.</summary>
    public SdkGroup? sdk;
    /// <summary>What the desktop stand-in of the SDK answers; replaces its outcomes as a whole.</summary>
    public DesktopQenOutcomes? sdkStandIn;
    /// <summary>The head web service's two base URLs.</summary>
    public HeadGroup? head;
    /// <summary>The host of the remote configuration file.</summary>
    public ConfigGroup? config;
    /// <summary>The web pages the start-up and the lobby open.</summary>
    public PagesGroup? pages;
    /// <summary>The support mail of the lobby's settings.</summary>
    public SupportGroup? support;

    public sealed class HeadGroup
    {
        public string[]? bases;
    }

    public sealed class ConfigGroup
    {
        public string? host;
    }

    public sealed class PagesGroup
    {
        public string? update;
        public string? privacy;
        public string? agreement;
        public string? questionnaire;
        public string? filings;
        public string? storeRating;
    }

    public sealed class SupportGroup
    {
        public string? address;
        public string? passPhrase;
    }

    public sealed class OperatorGroup
    {
        public string? baseUrl;
    }

    public sealed class CipherGroup
    {
        public string? key;
        public string? iv;
    }

    public sealed class SdkGroup
    {
        public string? gameId;
        public string? appKey;
        public string? verificationHost;
        public string? versionName;
        public string? versionCode;
        public string? goSupport;
        public string? gameBoxGameId;
        public string? secondStoreGameId;
        public string? outsideStoreGameId;
        public string? defaultForumId;
        public string? secondStoreForumId;
        public string? outsideStoreForumId;
    }

    /// <summary>The file names an outside endpoint: the operator, the head service, the configuration host or the login verification.</summary>
    public bool namesEndpoints => @operator?.baseUrl is not null || head?.bases is not null || config?.host is not null || sdk?.verificationHost is not null;

    /// <summary>Reads and applies a settings file in the current run: the one call of the app, tools and tests.</summary>
    public static void Load(string path) => Read(path).Apply();

    /// <summary>Reads a settings file; a missing file, bad JSON, an unknown key or a wrong type throws <see cref="SettingsFileException"/>.</summary>
    public static DeploymentSettings Read(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsFileException($"settings file {path}: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads the settings from a JSON text; <paramref name="source"/> names it in a failure.</summary>
    public static DeploymentSettings Parse(string json, string source = "settings")
    {
        try
        {
            return JsonSerializer.Deserialize<DeploymentSettings>(json, kJson) ?? throw new SettingsFileException(source + ": no settings object");
        }
        catch (JsonException e)
        {
            // The reader's message names the place (path, line), never a value.
            throw new SettingsFileException($"{source}: {e.Message}");
        }
    }

    /// <summary>Sets every entry the file gives; the others keep their values.</summary>
    public void Apply()
    {
        Set(@operator?.baseUrl, v => PaasUrl.DomainHead = WebRequest.RefusalOfBase(v, "operator.baseUrl") is { } refusal ? throw new SettingsFileException(refusal) : v);
        Set(head?.bases, v => HeadUrl.bases = v);
        Set(config?.host, v => ConfigManager.configHost = v);
        Set(pages?.update, v => StartupPages.updatePage = v);
        Set(pages?.privacy, v => StartupPages.privacyPage = v);
        Set(pages?.agreement, v => StartupPages.agreementPage = v);
        Set(pages?.questionnaire, v => LobbyPages.questionnairePage = v);
        Set(pages?.filings, v => LobbyPages.filingsPage = v);
        Set(pages?.storeRating, v => Engine.UI.RateAppPrompt.storeRatingLink = StartupPages.Checked(v, "store rating page"));
        Set(support?.address, v => SupportButtonController.supportAddress = v);
        Set(support?.passPhrase, v => SupportButtonController.passPhrase = v);
        Set(cipher?.key, v => AesHelper.key = v);
        Set(cipher?.iv, v => AesHelper.iv = v);
        if (sdk is { } s)
        {
            Set(s.gameId, v => QenManager.gameId = v);
            Set(s.appKey, v => QenManager.appKey = v);
            Set(s.verificationHost, v => QenManager.verificationHost = v);
            Set(s.versionName, v => QenSDKManager.VersionName = v);
            Set(s.versionCode, v => QenSDKManager.VersionCode = v);
            Set(s.goSupport, v => QenSDKManager.GoSupport = v);
            Set(s.gameBoxGameId, v => QenSDKManager.gameBoxGameId = v);
            Set(s.secondStoreGameId, v => QenSDKManager.secondStoreGameId = v);
            Set(s.outsideStoreGameId, v => QenSDKManager.outsideStoreGameId = v);
            Set(s.defaultForumId, v => QenSDKManager.defaultForumId = v);
            Set(s.secondStoreForumId, v => QenSDKManager.secondStoreForumId = v);
            Set(s.outsideStoreForumId, v => QenSDKManager.outsideStoreForumId = v);
        }
        if (sdkStandIn is { } outcomes) DesktopQenClient.outcomes = outcomes;
    }

    private static void Set<T>(T? value, Action<T> setter) where T : class
    {
        if (value is null) return;
        // A base address the client may not ask (http off loopback, say) stops the start like a typing error.
        try { setter(value); }
        catch (ArgumentException e) { throw new SettingsFileException(e.Message); }
    }
}

/// <summary>A settings file that cannot be used; the message says where, never what value.</summary>
public sealed class SettingsFileException : Exception
{
    public SettingsFileException(string message) : base(message) { }
}
