using System.Collections;
using System.Net;
using Engine;

namespace Game.core;

/// <summary>Reply times of game servers: host-name lookup and ping, waited for by a routine on the main thread.</summary>
public static class NetworkUtils
{
    /// <summary>How long the platform ping waits for a reply.</summary>
    public const int kPingTimeoutMs = 2000;

    private static readonly RunValue<Func<string, IPingOperation>> s_pingFactory = new(DefaultPing);
    private static readonly RunValue<Func<string, Task<IPAddress[]>>> s_dnsResolver = new(Dns.GetHostAddressesAsync);

    /// <summary>Starts a ping of an IP address text; replaced by tests.</summary>
    public static Func<string, IPingOperation> pingFactory
    {
        get => s_pingFactory.value;
        set => s_pingFactory.value = value;
    }

    /// <summary>Looks up the addresses of a host name; replaced by tests.</summary>
    public static Func<string, Task<IPAddress[]>> dnsResolver
    {
        get => s_dnsResolver.value;
        set => s_dnsResolver.value = value;
    }

    private static IPingOperation DefaultPing(string ip) => new SystemPing(ip);

    /// <summary>
    /// The ping routine (not started): calls <paramref name="resultCB"/>(error, time) once: (0, milliseconds or
    /// negative without a reply), (1, 0) for an address that is no host name or IP literal, (2, 0) when the
    /// lookup finds nothing.
    /// </summary>
    public static IEnumerator Ping(string address, Action<int, int> resultCB)
    {
        var error = 0;
        string? ip = null;
        switch (Uri.CheckHostName(address))
        {
            case UriHostNameType.Dns:
                var lookup = new DnsLookupRequest(address);
                yield return lookup;
                if (lookup.results is null || lookup.results.Length == 0) error = 2;
                else ip = lookup.results[0].ToString();
                break;
            case UriHostNameType.IPv4:
            case UriHostNameType.IPv6:
                ip = address;
                break;
            default:
                error = 1;
                break;
        }
        if (ip is null || error != 0)
        {
            resultCB?.Invoke(error, 0);
            yield break;
        }
        var ping = pingFactory(ip);
        while (!ping.isDone) yield return null;
        resultCB?.Invoke(0, ping.time);
    }

    /// <summary>An asynchronous lookup of a host's addresses; <see cref="results"/> is none when it failed.</summary>
    public sealed class DnsLookupRequest : CustomYieldInstruction
    {
        private SyncedBool m_finished;
        private IPAddress[]? m_results;

        public DnsLookupRequest(string address)
        {
            Task<IPAddress[]> lookup;
            try { lookup = dnsResolver(address); }
            catch (Exception e) { lookup = Task.FromException<IPAddress[]>(e); }
            lookup.ContinueWith(t =>
            {
                m_results = t.IsCompletedSuccessfully ? t.Result : null;
                m_finished.Assign(true);
            }, TaskScheduler.Default);
        }

        public override bool keepWaiting => !m_finished;

        /// <summary>Read only after the lookup has ended.</summary>
        public IPAddress[]? results => m_finished ? m_results : null;
    }
}
