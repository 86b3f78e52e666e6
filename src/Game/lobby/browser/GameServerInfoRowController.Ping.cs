/*
 * Pings the row's server in a coroutine and turns the result into coloured text. PingRoutine waits
 * until Display has set m_server, then loops. It reads that field anew on each turn, so a row
 * given another server pings the new one, and hands the time or a failure value to SetPingTime,
 * which words it through PingText.
 */
using System.Collections;
using Engine;
using Game.core;

namespace Game.lobby;

public sealed partial class GameServerInfoRowController
{
    // The first ping comes within a second; then every 5 to 10 seconds, and within a second after a failure.
    private IEnumerator PingRoutine()
    {
        yield return new WaitUntil(() => m_server is not null);
        var interval = Random.Shared.NextSingle();
        while (true)
        {
            yield return new WaitForSeconds(interval);
            // Such rows are not pinged; continue leads back to the wait above, so the loop still
            // yields.
            if (m_server!.online is GameServerInfo.EOnline.Preview or GameServerInfo.EOnline.Dummy) continue;
            // A ping that ends without calling back keeps error at -1 and so counts as failed.
            int error = -1, time = 0;
            yield return NetworkUtils.Ping(m_server.addr, (e, t) => (error, time) = (e, t));
            if (error == 0 && time >= 0)
            {
                SetPingTime(time);
                interval = 5 + 5 * Random.Shared.NextSingle();
            }
            else
            {
                Debug.LogWarning("Ping failed: eror: " + error.ToString(System.Globalization.CultureInfo.InvariantCulture));
                SetPingTime(-2);
                interval = 0.1f + 0.9f * Random.Shared.NextSingle();
            }
        }
    }

    /// <summary>Shows a ping time in milliseconds: -1 not yet measured, another negative value a failure.</summary>
    public void SetPingTime(int ms)
    {
        if (m_server?.online is GameServerInfo.EOnline.Preview or GameServerInfo.EOnline.Dummy)
        {
            SetText(pingTimeText, "");
            return;
        }
        SetText(pingTimeText, PingText(ms));
    }

    /// <summary>
    /// The arms are tried in order, so -1 must precede &lt; 0: -2 gives the failed mark, 100 is
    /// green, 101 blue, 401 red.
    /// </summary>
    public static string PingText(int ms) => ms switch
    {
        -1 => "...",
        < 0 => kFailedText,
        <= 100 => kGreen + Ms(ms),
        <= 250 => kBlue + Ms(ms),
        <= 400 => kPurple + Ms(ms),
        _ => kRed + Ms(ms),
    };

    private static string Ms(int ms) => ms.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms" + kEnd;
}
