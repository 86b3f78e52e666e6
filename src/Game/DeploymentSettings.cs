using System.Text.Json;
using System.Text.Json.Serialization;
using Game.core;
using Game.lobby;
using Game.sdk;
using Game.sdk_console;

namespace Game;

/// <summary>
/// A deployment's settings file (docs/settings.md): the endpoints, ids and keys of the outside services
/// and the desktop SDK stand-in's outcomes, one JSON object of groups. Every entry is optional and a
/// missing one keeps its built-in default; an unknown key, a wrong type or a value the client may not use
/// (an address off https, say) refuses the file, so a typing error cannot pass as a default. The app
/// (--settings) reads and checks a file before its window opens and applies it in the engine; the tools and
/// the tests load one through <see cref="Load"/>. The keys, the pass phrase and the game id are never logged.
/// </summary>
public sealed class DeploymentSettings
{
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
    /// <summary>The SDK test console's demo login check and sample values.</summary>
    public SdkConsoleGroup? sdkConsole;

    public sealed class SdkConsoleGroup
    {
        public string? loginCheckBase;
        public string? imageUrl;
        public string? shareLink;
        public string? shareImageUrl;
        public string? avatarUrl;
        public string? region;
        public string? location;
        public string[]? places;
    }

    /// <summary>The publisher's text-match service.</summary>
    public TextMatchGroup? textMatch;
    /// <summary>The outside audit text check.</summary>
    public TextAuditGroup? textAudit;
    /// <summary>The publisher's violation-report API.</summary>
    public ReportGroup? report;

    public sealed class TextMatchGroup
    {
        public string? host;
        public string? app;
        public string? secret;
    }

    public sealed class TextAuditGroup
    {
        public string? host;
        public string? refer;
        public string? forumsId;
        public string? secret;
    }

    public sealed class ReportGroup
    {
        public string? host;
        public string? gameId;
        public string? secret;
    }

    /// <summary>The custom-animation store.</summary>
    public AnimationsGroup? animations;

    /// <summary>The private-server web service: its root, its hosts and the test screen's endpoint.</summary>
    public PrivateServerGroup? privateServer;

    public sealed class PrivateServerGroup
    {
        public string? root;
        public string[]? hosts;
        public string? testEndpoint;
    }

    /// <summary>The lineage web service's endpoints.</summary>
    public LineageGroup? lineage;

    public sealed class LineageGroup
    {
        public string? defaultBase;
        public Dictionary<string, string>? bases;
        public string? alternativeAddress;
        public int? alternativePort;
    }

    /// <summary>The family-board web service: scheme, host and port.</summary>
    public FamilyBoardGroup? familyBoard;

    public sealed class FamilyBoardGroup
    {
        public string? scheme;
        public string? host;
        public int? port;
    }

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

    public sealed class AnimationsGroup
    {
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
    public bool namesEndpoints => @operator?.baseUrl is not null || head?.bases is not null || config?.host is not null || sdk?.verificationHost is not null
                                 || sdkConsole?.loginCheckBase is not null
                                 || textMatch?.host is not null || textAudit?.host is not null || report?.host is not null
                                 || privateServer?.root is not null || privateServer?.hosts is not null || privateServer?.testEndpoint is not null
                                 || lineage is { defaultBase: not null } or { bases: not null } or { alternativeAddress: not null } or { alternativePort: not null }
                                 || familyBoard is { scheme: not null } or { host: not null } or { port: not null };

    /// <summary>Reads and applies a settings file in the current run: the one call of the app, tools and tests.</summary>
    public static void Load(string path) => Read(path).Apply();

    /// <summary>
    /// Reads a settings file and checks every value it gives; a missing file, a folder, bad JSON, an unknown
    /// key, a wrong type or a value the client may not use throws <see cref="SettingsFileException"/>.
    /// Nothing is set, so the app reads the file before its window and engine exist.
    /// </summary>
    public static DeploymentSettings Read(string path)
    {
        if (Directory.Exists(path)) throw new SettingsFileException($"settings file {path}: is a folder, not a file");
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SettingsFileException($"settings file {path}: {e.Message}");
        }
        var settings = Parse(text, path);
        settings.Check();
        return settings;
    }

    /// <summary>Reads the settings from a JSON text; <paramref name="source"/> names it in a failure. The values are checked by <see cref="Check"/> and <see cref="Apply"/>.</summary>
    public static DeploymentSettings Parse(string json, string source = "settings")
    {
        DeploymentSettings settings;
        try
        {
            settings = JsonSerializer.Deserialize(json, DeploymentSettingsJson.Default.DeploymentSettings) ?? throw new SettingsFileException(source + ": no settings object");
        }
        catch (JsonException e)
        {
            // The reader's message names the place (path, line), never a value.
            throw new SettingsFileException($"{source}: {e.Message}");
        }
        settings.m_source = source;
        return settings;
    }

    /// <summary>Why the given values may not be used, one line each naming its key; empty when all may.</summary>
    public IReadOnlyList<string> Refusals()
    {
        var refusals = new List<string>();
        foreach (var e in Entries())
            if (e.refusal() is { } why) refusals.Add(why.StartsWith(e.key, StringComparison.Ordinal) ? why : e.key + ": " + why);
        return refusals;
    }

    /// <summary>Throws <see cref="SettingsFileException"/> with every refusal when a value may not be used.</summary>
    public void Check()
    {
        var refusals = Refusals();
        if (refusals.Count > 0) throw new SettingsFileException(m_source + ": " + string.Join("; ", refusals));
    }

    /// <summary>Sets every entry the file gives, the others keeping their values; a value that may not be used sets nothing and throws.</summary>
    public void Apply()
    {
        Check();
        foreach (var e in Entries())
        {
            // The setters check again; a refusal there is a settings fault too, never a crash.
            try { e.set(); }
            catch (ArgumentException x) { throw new SettingsFileException(m_source + ": " + x.Message); }
        }
    }

    // What the text was read from, for the refusals' messages.
    private string m_source = "settings";

    /// <summary>Every value the file gives: its key, why it may not be used (null when it may), and how it is set.</summary>
    private List<Entry> Entries()
    {
        var list = new List<Entry>();
        void Add<T>(string key, T? value, Func<T, string?>? refusal, Action<T> set) where T : class
        {
            if (value is not null) list.Add(new Entry(key, () => refusal?.Invoke(value), () => set(value)));
        }
        static Func<string, string?> Web(string what) => v => WebRequest.RefusalOfBase(v, what);

        Add("operator.baseUrl", @operator?.baseUrl, Web("operator.baseUrl"), v => PaasUrl.DomainHead = v);
        Add("head.bases", head?.bases, HeadUrl.RefusalOf, v => HeadUrl.bases = v);
        Add("config.host", config?.host, Web("configuration host"), v => ConfigManager.configHost = v);
        Add("pages.update", pages?.update, Web("update page"), v => StartupPages.updatePage = v);
        Add("pages.privacy", pages?.privacy, Web("privacy page"), v => StartupPages.privacyPage = v);
        Add("pages.agreement", pages?.agreement, Web("agreement page"), v => StartupPages.agreementPage = v);
        Add("pages.questionnaire", pages?.questionnaire, Web("questionnaire page"), v => LobbyPages.questionnairePage = v);
        Add("pages.filings", pages?.filings, Web("filings page"), v => LobbyPages.filingsPage = v);
        Add("pages.storeRating", pages?.storeRating, Web("store rating page"), v => Engine.UI.RateAppPrompt.storeRatingLink = v);
        Add("support.address", support?.address, SupportButtonController.RefusalOfAddress, v => SupportButtonController.supportAddress = v);
        Add("support.passPhrase", support?.passPhrase, SupportButtonController.RefusalOfPassPhrase, v => SupportButtonController.passPhrase = v);
        Add("animations.passPhrase", animations?.passPhrase, Game.animation.CustomAnimManager.RefusalOfPassPhrase, v => Game.animation.CustomAnimManager.passPhrase = v);
        Add("cipher.key", cipher?.key, v => AesHelper.RefusalOf(v, AesHelper.kKeyBytes), v => AesHelper.key = v);
        Add("cipher.iv", cipher?.iv, v => AesHelper.RefusalOf(v, AesHelper.kIvBytes), v => AesHelper.iv = v);
        Add("sdk.gameId", sdk?.gameId, null, v => QenManager.gameId = v);
        Add("sdk.appKey", sdk?.appKey, null, v => QenManager.appKey = v);
        Add("sdk.verificationHost", sdk?.verificationHost, LoginAuthRequest.RefusalOf, v => QenManager.verificationHost = v);
        Add("sdk.versionName", sdk?.versionName, null, v => QenSDKManager.VersionName = v);
        Add("sdk.versionCode", sdk?.versionCode, null, v => QenSDKManager.VersionCode = v);
        Add("sdk.goSupport", sdk?.goSupport, null, v => QenSDKManager.GoSupport = v);
        Add("sdk.gameBoxGameId", sdk?.gameBoxGameId, null, v => QenSDKManager.gameBoxGameId = v);
        Add("sdk.secondStoreGameId", sdk?.secondStoreGameId, null, v => QenSDKManager.secondStoreGameId = v);
        Add("sdk.outsideStoreGameId", sdk?.outsideStoreGameId, null, v => QenSDKManager.outsideStoreGameId = v);
        Add("sdk.defaultForumId", sdk?.defaultForumId, null, v => QenSDKManager.defaultForumId = v);
        Add("sdk.secondStoreForumId", sdk?.secondStoreForumId, null, v => QenSDKManager.secondStoreForumId = v);
        Add("sdk.outsideStoreForumId", sdk?.outsideStoreForumId, null, v => QenSDKManager.outsideStoreForumId = v);
        Add("sdkConsole.loginCheckBase", sdkConsole?.loginCheckBase, Web("console login check"), v => ConsoleSettings.loginCheckBase = v);
        Add("sdkConsole.imageUrl", sdkConsole?.imageUrl, Web("console sample image"), v => ConsoleSettings.imageUrl = v);
        Add("sdkConsole.shareLink", sdkConsole?.shareLink, Web("console share link"), v => ConsoleSettings.shareLink = v);
        Add("sdkConsole.shareImageUrl", sdkConsole?.shareImageUrl, Web("console share image"), v => ConsoleSettings.shareImageUrl = v);
        Add("sdkConsole.avatarUrl", sdkConsole?.avatarUrl, Web("console chat avatar"), v => ConsoleSettings.avatarUrl = v);
        Add("sdkConsole.region", sdkConsole?.region, null, v => ConsoleSettings.region = v);
        Add("sdkConsole.location", sdkConsole?.location, ConsoleSettings.RefusalOfLocation, v => ConsoleSettings.location = v);
        Add("sdkConsole.places", sdkConsole?.places, ConsoleSettings.RefusalOfPlaces, v => ConsoleSettings.places = v);
        Add("textMatch.host", textMatch?.host, Web("text match host"), v => SensitiveWordsSystemForVesk.host = v);
        Add("textMatch.app", textMatch?.app, v => Code(v, 64), v => SensitiveWordsSystemForVesk.App = v);
        Add("textMatch.secret", textMatch?.secret, v => Secret(v, lowerHex: true), v => SensitiveWordsSystemForVesk.Secret = v);
        Add("textAudit.host", textAudit?.host, Web("text audit host"), v => SensitiveWordsSystemForYiDun.host = v);
        Add("textAudit.refer", textAudit?.refer, v => Code(v, 64), v => SensitiveWordsSystemForYiDun.Refer = v);
        Add("textAudit.forumsId", textAudit?.forumsId, null, v => SensitiveWordsSystemForYiDun.ForumsId = v);
        Add("textAudit.secret", textAudit?.secret, v => Secret(v, lowerHex: false), v => SensitiveWordsSystemForYiDun.Secret = v);
        Add("report.host", report?.host, Web("report host"), v => ReportViolateSystem.reportHost = v);
        Add("report.gameId", report?.gameId, v => v.Length > 0 && v.All(char.IsAsciiDigit) ? null : "must be decimal digits", v => ReportViolateSystem.GameID = v);
        Add("report.secret", report?.secret, v => Secret(v, lowerHex: false), v => ReportViolateSystem.Secret = v);
        Add("privateServer.root", privateServer?.root, v => PrivateServerUrl.RefusalOf(v, "privateServer.root"), v => PrivateServerUrl.root = v);
        Add("privateServer.hosts", privateServer?.hosts, v => PrivateServerUrl.RefusalOfHosts(v), v => PrivateServerUrl.hosts = v);
        Add("privateServer.testEndpoint", privateServer?.testEndpoint, v => PrivateServerUrl.RefusalOf(v, "privateServer.testEndpoint"), v => PrivateServerUrl.testEndpoint = v);
        Add("lineage.defaultBase", lineage?.defaultBase, Web("lineage.defaultBase"), v => Game.family.LineageUrl.defaultBase = v);
        Add("lineage.bases", lineage?.bases, v => Game.family.LineageUrl.RefusalOfBases(v), v => Game.family.LineageUrl.bases = v);
        Add("lineage.alternativeAddress", lineage?.alternativeAddress, Game.family.LineageUrl.RefusalOfAddress, v => Game.family.LineageUrl.alternativeAddress = v);
        if (lineage?.alternativePort is { } port)
            list.Add(new Entry("lineage.alternativePort", () => Game.family.LineageUrl.RefusalOfPort(port), () => Game.family.LineageUrl.alternativePort = port));
        if (familyBoard is { } board)
        {
            string? BoardRefusal() => board.scheme is { } sc && sc is not ("https" or "http") ? "familyBoard.scheme must be https or http"
                : board.host is { } h && Game.family.DiscourseManager.RefusalOfHost(h) is { } why ? why
                : board.port is { } p && p is <= 0 or > 65535 ? "familyBoard.port lies from 1 to 65535"
                : Game.family.DiscourseManager.RefusalOf(board.scheme ?? Game.family.DiscourseManager.scheme, board.host ?? Game.family.DiscourseManager.host);
            list.Add(new Entry("familyBoard", BoardRefusal, () =>
            {
                if (board.host is { } h) Game.family.DiscourseManager.host = h;
                if (board.scheme is { } sc) Game.family.DiscourseManager.scheme = sc;
                if (board.port is { } p) Game.family.DiscourseManager.port = p;
            }));
        }
        Add("sdkStandIn", sdkStandIn, o => o.Refusal("sdkStandIn."), o => DesktopQenClient.outcomes = o);
        return list;
    }

    // A code that goes into a path or a form as it is: letters and digits only, so it can add nothing to either.
    private static string? Code(string v, int most) =>
        v.Length > 0 && v.Length <= most && v.All(char.IsAsciiLetterOrDigit) ? null : $"must be 1 to {most} letters and digits";

    // The value itself is never named: only what it must look like.
    private static string? Secret(string v, bool lowerHex) => v.Length == 32 && v.All(lowerHex ? char.IsAsciiHexDigitLower : char.IsAsciiLetterOrDigit)
        ? null
        : lowerHex ? "must be 32 lower-case hexadecimal digits" : "must be 32 letters and digits";

    private readonly record struct Entry(string key, Func<string?> refusal, Action set);
}

/// <summary>A settings file that cannot be used; the message says where and why, and of a value names no more than an address's scheme and host.</summary>
public sealed class SettingsFileException : Exception
{
    public SettingsFileException(string message) : base(message) { }
}

/// <summary>
/// The settings file's reader, made when the game is built rather than by reflection at the start, so the
/// app's first frame does not wait for it.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(DeploymentSettings))]
internal sealed partial class DeploymentSettingsJson : JsonSerializerContext;
