using Engine;
using Game.core;

namespace Game.lobby;

/// <summary>
/// The private-server web service's addresses (settings): the root endpoint every conversation starts at,
/// the hosts a request may be redirected to or answered from (the root alone by default), and the test
/// endpoint the developer's test screen starts with. Each is scheme, host and port, lower-case, the port
/// written and no path, the form <see cref="Origin"/> gives, so a context's base compares with the root as text.
/// </summary>
public static class PrivateServerUrl
{
    public const string kDefaultRoot = "https://pserver.survival-client.example:7600";
    public const string kDefaultTestEndpoint = "https://pserver-test.survival-client.example:7600";

    private static readonly RunValue<string> s_root = new(kDefaultRoot);
    private static readonly RunValue<string[]?> s_hosts = new((string[]?)null);
    private static readonly RunValue<string> s_test = new(kDefaultTestEndpoint);

    /// <summary>The root endpoint (kRootProxyUrl).</summary>
    public static string root
    {
        get => s_root.value;
        set => s_root.value = Checked(value, "private-server root");
    }

    /// <summary>The hosts a reply may come from; the root alone unless set. The root is always among them.</summary>
    public static IReadOnlyList<string> hosts
    {
        get
        {
            var list = s_hosts.value;
            if (list is null) return new[] { root };
            return list.Contains(root, StringComparer.Ordinal) ? list : list.Append(root).ToArray();
        }
        set
        {
            if (RefusalOfHosts(value?.ToArray()) is { } why) throw new ArgumentException(why);
            s_hosts.value = value!.ToArray();
        }
    }

    /// <summary>The endpoint the test screen's address field starts with.</summary>
    public static string testEndpoint
    {
        get => s_test.value;
        set => s_test.value = Checked(value, "private-server test endpoint");
    }

    private static string Checked(string value, string what)
        => RefusalOf(value, what) is { } why ? throw new ArgumentException(why) : value;

    /// <summary>Why an address may not be one of the service's (not https or loopback http, or not in the form scheme://host:port), or null.</summary>
    public static string? RefusalOf(string? value, string what)
    {
        if (WebRequest.RefusalOfBase(value ?? "", what) is { } refusal) return refusal;
        var uri = new Uri(value!);
        if (!string.Equals(Origin(uri), value, StringComparison.Ordinal))
            return what + " must be written as scheme://host:port, lower-case, with no path: " + uri.Scheme + "://" + uri.Host;
        return null;
    }

    public static string? RefusalOfHosts(string?[]? hosts)
    {
        if (hosts is not { Length: > 0 }) return "the private-server host list is not empty";
        foreach (var h in hosts)
            if (RefusalOf(h, "private-server host") is { } why) return why;
        return null;
    }

    /// <summary>Scheme + "://" + host + ":" + port of the URL, the port written even when it is the scheme's default.</summary>
    public static string Origin(Uri uri) => uri.Scheme + "://" + uri.Host.ToLowerInvariant() + ":" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Percent-encoding of a query value: every UTF-8 byte outside RFC 3986's unreserved set as "%" and two upper-case hexadecimal digits.</summary>
    public static string Escape(string? value) => Uri.EscapeDataString(value ?? "");
}
