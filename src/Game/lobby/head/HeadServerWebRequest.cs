using System.Globalization;
using System.Text.Json;
using System.Web;
using Engine;
using Game.core;

namespace Game.lobby;

/// <summary>The store a client reports to the head service.</summary>
public enum EAppStore
{
    DebugPC = 0,
    PlayStore = 1,
    AppStore = 2,
}

/// <summary>The observer part of an account's game configuration.</summary>
public sealed class ObserverConfig
{
    public bool always_on;
}

/// <summary>The game configuration the head service hands out with the account; kept whole.</summary>
public sealed class GameConfig
{
    public ObserverConfig? observer;
}

/// <summary>The reply of the account request; further members are ignored.</summary>
public sealed class AccountCheckResponse
{
    public int result;
    public string? passwd;
    public GameConfig? config;
}

/// <summary>
/// A request of the head web service. Its two base URLs are settings (<see cref="HeadUrl"/>); the run picks
/// one at random on its first request and moves on after each failure, shared by every head request and
/// never reset, so a later request starts where the last one failed over to.
/// </summary>
public sealed class HeadServerWebRequest : BaseWebRequest
{
    public const int kShortTimeout = 5000;
    public const int kLongTimeout = 30000;
    public const string kAccountAction = "check_account";
    public const string kUnrecognized = "Unrecognized action by server";
    private const string kAccountQuery = "?action={4}&store={0}&user_id={1}&payload={2}&version={3}";

    private static readonly RunValue<int> s_headIndex = new(-1);

    private const string kServersQuery = "?action=get_servers&user_id={0}&version={1}";

    public AccountCheckResponse? account;

    /// <summary>The server-list reply, its servers filtered and processed.</summary>
    public GetGameServersResponse? servers;

    private readonly bool m_listRequest;

    private HeadServerWebRequest(string url, int timeout = kShortTimeout, bool listRequest = false)
    {
        m_listRequest = listRequest;
        Initialize(WebRequest.Get(url, timeout, stayOnHost: true));
    }

    public static int headCount => HeadUrl.bases.Length;

    /// <summary>The base URL in use; the first use in the run draws it at random.</summary>
    public static string serverUrl
    {
        get
        {
            if (s_headIndex.value < 0) s_headIndex.value = Random.Shared.Next(headCount);
            return HeadUrl.bases[s_headIndex.value % headCount];
        }
    }

    public static void SwitchToNextHead()
    {
        _ = serverUrl;
        s_headIndex.value++;
    }

    /// <summary>Starts the account request; yield on it until it has finished.</summary>
    public static HeadServerWebRequest RequestAccount(EAppStore store, string userId, string payload)
        => new(AccountUrl(serverUrl, store, userId, payload));

    /// <summary>Starts the server-list request (30 s); yield on it until it has finished.</summary>
    public static HeadServerWebRequest GetGameServers(string userId)
        => new(serverUrl + string.Format(CultureInfo.InvariantCulture, kServersQuery, Escape(userId), Escape(VersionManager.instance.fullVersion)),
            kLongTimeout, listRequest: true);

    public static string AccountUrl(string baseUrl, EAppStore store, string userId, string payload)
        => baseUrl + string.Format(CultureInfo.InvariantCulture, kAccountQuery, (int)store, Escape(userId), Escape(payload),
            Escape(VersionManager.instance.fullVersion), kAccountAction);

    /// <summary>URL form style: UTF-8, a space as "+", the rest as "%" and two lower-case hexadecimal digits.</summary>
    private static string Escape(string text) => HttpUtility.UrlEncode(text ?? "");

    protected override void OnRecvResponse(string response)
    {
        if (!m_listRequest)
        {
            account = JsonSerializer.Deserialize<AccountCheckResponse>(response, WebRequest.kJson) ?? throw new JsonException(kUnrecognized);
            return;
        }
        // Whatever success says, only servers that pass the filter are kept, each split into its parts.
        var reply = JsonSerializer.Deserialize<GetGameServersResponse>(response, WebRequest.kJson) ?? throw new JsonException(kUnrecognized);
        var kept = (reply.servers ?? Array.Empty<GameServerInfo>()).Where(s => s is not null && s.PassesListFilter()).ToArray();
        foreach (var s in kept) s.ProcessExtra();
        reply.servers = kept;
        servers = reply;
    }
}
