/*
 * Builds the lineage service's queries and holds what their replies parse to. The static factories
 * are the way in: each picks a base URL, writes the action and its parameters into the query
 * string, and calls the private constructor, which starts the request through Initialize. The
 * reply text later reaches OnRecvResponse, where the stored kind selects the one result to fill;
 * the other stays null.
 */
using System.Globalization;
using System.Text.Json;
using Game.core;

namespace Game.family;

/// <summary>
/// A query of the lineage service: a GET whose kind decides how its reply is read (the keys query a
/// <see cref="LineageKeysResponse"/>, every other a <see cref="LineageLogsResponse"/>, decoded). Server ids
/// and user keys are escaped in the query.
/// </summary>
public sealed class LineageWebRequest : BaseWebRequest
{
    public enum ERequestType
    {
        GetLifeKeys = 0,
        GetSingleLifeLog = 1,
        GetLifeLogWithDirectChildren = 2,
        GetDeepestChildren = 3,
        FindTopMostAncestor = 4,
    }

    public const int kTimeout = 30000;
    public const string kUnrecognized = "Unrecognized action by server";

    private readonly ERequestType m_type;
    private LineageKeysResponse? m_keys;
    private LineageLogsResponse? m_logs;

    public ERequestType type => m_type;
    public LineageKeysResponse? keys => m_keys;
    public LineageLogsResponse? logs => m_logs;

    private LineageWebRequest(ERequestType type, string url)
    {
        // Set before Initialize because OnRecvResponse branches on it; left at its default of 0, a
        // life reply would be parsed as keys.
        m_type = type;
        Initialize(WebRequest.Get(url, kTimeout, stayOnHost: true));
    }

    public static LineageWebRequest GetSingleLifeLog(int playerId, string server, string? lineageId)
        => Life(ERequestType.GetSingleLifeLog, "get_single_lifelog", playerId, server, lineageId);

    public static LineageWebRequest GetLifeLogWithDirectChildren(int playerId, string server, string? lineageId)
        => Life(ERequestType.GetLifeLogWithDirectChildren, "get_lifelog_with_direct_children", playerId, server, lineageId);

    public static LineageWebRequest GetDeepestChildren(int playerId, string server, string? lineageId)
        => Life(ERequestType.GetDeepestChildren, "get_deepest_children", playerId, server, lineageId);

    /// <summary>Always on the lineage's own base, also for an id naming the alternative endpoint.</summary>
    public static LineageWebRequest FindTopMostAncestor(int playerId, string server, string? lineageId)
        => new(ERequestType.FindTopMostAncestor, LineageUrl.GetServerURL(lineageId) + "?action=find_topmost_ancestor&trace=1&player_id=" + Id(playerId) + "&server=" + Escape(server));

    /// <summary>
    /// Ignores the alternative endpoint, unlike the queries built by Life.
    /// </summary>
    public static LineageWebRequest GetLifeKeys(string userKey, string? lineageId)
        => new(ERequestType.GetLifeKeys, LineageUrl.GetServerURL(lineageId) + "?action=get_keys&email=" + Escape(userKey));

    public static string GetServerURL(string? lineageId) => LineageUrl.GetServerURL(lineageId);

    // The alternative endpoint reads a doubled separator before the player id.
    private static LineageWebRequest Life(ERequestType type, string action, int playerId, string server, string? lineageId)
    {
        // Tested before the table is consulted, so an id containing the alternative address goes
        // there even if it is listed.
        var alternative = LineageUrl.IsAlternative(lineageId);
        // Both bases end in "/", so the query follows directly: player 12 on server "eu 1" gives
        // "?action=get_single_lifelog&player_id=12&server=eu%201", or "&&player_id=12" on the
        // alternative.
        var url = (alternative ? LineageUrl.alternativeBase : LineageUrl.GetServerURL(lineageId))
            + "?action=" + action + (alternative ? "&&" : "&") + "player_id=" + Id(playerId) + "&server=" + Escape(server);
        return new LineageWebRequest(type, url);
    }

    private static string Id(int playerId) => playerId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Null becomes an empty value instead of throwing; an "&amp;" becomes "%26" and cannot begin
    /// another parameter.
    /// </summary>
    private static string Escape(string? text) => Uri.EscapeDataString(text ?? "");

    protected override void OnRecvResponse(string response)
    {
        if (m_type == ERequestType.GetLifeKeys)
        {
            // A reply of JSON "null" deserializes to null and throws here, while malformed text
            // throws JsonException; the success flag is left for the reader of the result.
            m_keys = JsonSerializer.Deserialize<LineageKeysResponse>(response, WebRequest.kJson) ?? throw new WebRequestException(kUnrecognized);
            return;
        }
        m_logs = JsonSerializer.Deserialize<LineageLogsResponse>(response, WebRequest.kJson) ?? throw new WebRequestException(kUnrecognized);
        // Works in place, decoding names and last words and removing null entries, so it must run
        // once per reply.
        m_logs.Decode();
    }
}
