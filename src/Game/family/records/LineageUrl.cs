using IPAddress = System.Net.IPAddress;
using System.Net.Sockets;
using Engine;
using Game.core;

namespace Game.family;

/// <summary>
/// Where the lineage service answers (settings): a default base URL, a table from lineage id to base URL
/// (the whole id, matched ordinally; no id ever becomes part of a host), and the alternative plain-HTTP
/// endpoint for lineage ids that hold its IPv4 address.
/// </summary>
public static class LineageUrl
{
    public const string kDefaultBase = "https://lineage.survival-client.example/";
    public const string kDefaultAlternativeAddress = "203.0.113.70";
    public const int kDefaultAlternativePort = 7700;

    private static readonly RunValue<string> s_default = new(kDefaultBase);
    private static readonly RunValue<Dictionary<string, string>> s_bases = new(() => new Dictionary<string, string>(StringComparer.Ordinal));
    private static readonly RunValue<string> s_alternative = new(kDefaultAlternativeAddress);
    private static readonly RunValue<int> s_alternativePort = new(kDefaultAlternativePort);

    /// <summary>The base of a missing, empty or unlisted lineage id: https, or http on loopback; ends in "/".</summary>
    public static string defaultBase
    {
        get => s_default.value;
        set
        {
            if (WebRequest.RefusalOfBase(value, "lineage default base") is { } refusal) throw new ArgumentException(refusal);
            s_default.value = WithSlash(value);
        }
    }

    /// <summary>The base URL of each listed lineage id.</summary>
    public static IReadOnlyDictionary<string, string> bases
    {
        get => s_bases.value;
        set
        {
            if (RefusalOfBases(value) is { } refusal) throw new ArgumentException(refusal);
            s_bases.value = value.ToDictionary(p => p.Key, p => WithSlash(p.Value), StringComparer.Ordinal);
        }
    }

    /// <summary>The IPv4 address of the alternative endpoint; a lineage id containing it is sent there.</summary>
    public static string alternativeAddress
    {
        get => s_alternative.value;
        set
        {
            if (RefusalOfAddress(value) is { } refusal) throw new ArgumentException(refusal);
            s_alternative.value = value;
        }
    }

    public static int alternativePort
    {
        get => s_alternativePort.value;
        set
        {
            if (RefusalOfPort(value) is { } refusal) throw new ArgumentException(refusal);
            s_alternativePort.value = value;
        }
    }

    public static string? RefusalOfBases(IReadOnlyDictionary<string, string>? table)
    {
        if (table is null) return "the lineage table is missing";
        foreach (var (id, url) in table)
        {
            if (string.IsNullOrEmpty(id)) return "a lineage id of the table is empty";
            if (WebRequest.RefusalOfBase(url ?? "", "lineage base of " + id) is { } refusal) return refusal;
        }
        return null;
    }

    public static string? RefusalOfAddress(string? address)
        => IPAddress.TryParse(address, out var ip) && ip.AddressFamily == AddressFamily.InterNetwork && ip.ToString() == address
            ? null : "the alternative lineage address is a dotted IPv4 address";

    public static string? RefusalOfPort(int port) => port is > 0 and <= 65535 ? null : "the alternative lineage port lies from 1 to 65535";

    /// <summary>The base URL of a lineage id: the listed one, or the default (with a warning for an unlisted id).</summary>
    public static string GetServerURL(string? lineageId)
    {
        if (string.IsNullOrEmpty(lineageId)) return defaultBase;
        if (bases.TryGetValue(lineageId, out var url)) return url;
        Debug.LogWarning("Lineage id " + lineageId + " has no base URL of its own; the default lineage base answers for it.");
        return defaultBase;
    }

    /// <summary>The lineage id names the alternative endpoint.</summary>
    public static bool IsAlternative(string? lineageId)
        => !string.IsNullOrEmpty(lineageId) && lineageId.Contains(alternativeAddress, StringComparison.Ordinal);

    /// <summary>The alternative endpoint's base: plain HTTP on its address and port, path "/".</summary>
    public static string alternativeBase => "http://" + alternativeAddress + ":" + alternativePort + "/";

    private static string WithSlash(string url) => url.EndsWith('/') ? url : url + "/";
}
