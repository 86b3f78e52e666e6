using System.Net.NetworkInformation;

namespace Game.core;

/// <summary>A running ping: done once a reply came or the wait ended; <see cref="time"/> negative without a reply.</summary>
public interface IPingOperation
{
    bool isDone { get; }
    int time { get; }
}

/// <summary>The platform's ICMP ping; where the machine forbids ICMP it ends without a reply.</summary>
internal sealed class SystemPing : IPingOperation
{
    private SyncedBool m_done;
    private int m_time = -1;

    public SystemPing(string ip)
    {
        _ = Task.Run(async () =>
        {
            try
            {
                using var ping = new Ping();
                var reply = await ping.SendPingAsync(ip, NetworkUtils.kPingTimeoutMs).ConfigureAwait(false);
                m_time = reply.Status == IPStatus.Success ? (int)reply.RoundtripTime : -1;
            }
            catch (Exception)
            {
                m_time = -1;
            }
            m_done.Assign(true);
        });
    }

    public bool isDone => m_done;
    public int time => m_time;
}
