using System.Globalization;
using Engine;
using Game.core;
using Game.lobby;

namespace Game.family;

// The header's states, the names of servers, and watching a relative.
public sealed partial class LineageUIController
{
    public const string kNotFoundLog = " is not found anywhere.";

    public void SetStateLoading()
    {
        headerText?.gameObject.SetActive(true);
        if (headerText != null) headerText.text = CultureManager.Tr.ui("loading...");
        errorText?.gameObject.SetActive(false);
        retryButton?.gameObject.SetActive(false);
    }

    /// <summary>The origin's birth line by role, or that no game was played yet; tells the listeners either way.</summary>
    public void SetStateSuccess(LifeLog? log)
    {
        headerText?.gameObject.SetActive(true);
        errorText?.gameObject.SetActive(false);
        retryButton?.gameObject.SetActive(false);
        if (headerText != null) headerText.text = log is null ? CultureManager.Tr.ui("You have not played any game yet.") : HeaderOf(log, m_originRole);
        originLifeLogUpdateEvent.Invoke(log, m_originRole);
    }

    /// <summary>The header of a life: who was born as whom on which server and when, in local time.</summary>
    public static string HeaderOf(LifeLog log, ELineageRole role)
    {
        var born = BirthText(LifeArithmetic.ConvertBirthTime(log), TimeZoneInfo.Local);
        var server = TryToConvertServerIdToName(log.serverId);
        var name = Engine.UI.TextLayout.Escape(log.name);
        return role switch
        {
            ELineageRole.Killer => CultureManager.Format(CultureManager.Tr.ui("{3:red color begin}The killer{4:red color end} was born as {0:killer's name} on {1:server id} on {2:login time}"),
                name, Engine.UI.TextLayout.Escape(server), born, "<color=red>", "</color>"),
            ELineageRole.Other => CultureManager.Format(CultureManager.Tr.ui("The player was born as {0:player's name} on {1:server id} on {2:login time}"), name, Engine.UI.TextLayout.Escape(server), born),
            _ => CultureManager.Format(CultureManager.Tr.ui("You were born as {0:player's name} on {1:server id} on {2:login time}"), name, Engine.UI.TextLayout.Escape(server), born),
        };
    }

    /// <summary>A UTC time in a zone, in the RFC 1123 layout with the zone's offset in place of "GMT" ("Tue, 15 Dec 2026 22:03:00 +0800").</summary>
    public static string BirthText(DateTime utc, TimeZoneInfo zone)
    {
        var local = new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToOffset(zone.GetUtcOffset(utc));
        var offset = local.Offset;
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        var abs = offset.Duration();
        return local.ToString("ddd, dd MMM yyyy HH:mm:ss ", CultureInfo.InvariantCulture) + sign + abs.Hours.ToString("00", CultureInfo.InvariantCulture) + abs.Minutes.ToString("00", CultureInfo.InvariantCulture);
    }

    public void SetStateFailure(EFailure type)
    {
        headerText?.gameObject.SetActive(false);
        errorText?.gameObject.SetActive(true);
        if (errorText != null)
            errorText.text = type switch
            {
                EFailure.Network => "<color=red>" + CultureManager.Tr.ui("Network error occurred") + "</color>",
                EFailure.DataRemoved => CultureManager.Tr.ui("Data requested is currently not available."),
                _ => "<color=red>" + CultureManager.Tr.ui("Unknown error occurred") + "</color>",
            };
        retryButton?.gameObject.SetActive(type != EFailure.DataRemoved);
    }

    /// <summary>The name of a server: a private server's own name (or whose it is), else the id read from Base64, else the id.</summary>
    public static string TryToConvertServerIdToName(string serverId)
    {
        var manager = PrivateServerManager.singleton;
        var own = manager?.ownServers.FirstOrDefault(s => s.stat1c.serverId == serverId);
        var found = own ?? manager?.friendServers.FirstOrDefault(s => s.stat1c.serverId == serverId);
        if (found is not null)
        {
            var name = LifeLog.Decode(found.stat1c.serverName ?? "");
            if (name.Length > 0) return name;
            return CultureManager.Tr.ui(own is not null ? "your own private server" : "a friend's private server");
        }
        return LifeLog.Decode(serverId ?? "");
    }

    /// <summary>Asks the hub to watch a player: on the public server of that id when there is one, else on the private server.</summary>
    public void ObservePlayer(int playerId, string serverId, bool enableBanish)
    {
        if (observeRequested.listenerCount == 0) return;
        PrivateServerInfo? pserver = null;
        if (GameServerManager.singleton?.SelectServer(serverId) != true)
        {
            pserver = PrivateServerManager.singleton?.FindServerInfo(serverId);
            if (pserver is null)
            {
                Debug.LogError("ServerID: " + serverId + kNotFoundLog);
                return;
            }
        }
        observeRequested.Invoke(playerId, pserver, enableBanish);
    }

    /// <summary>Opens the link panel for a life, where the hub gave one.</summary>
    public void CreateLineageLink(int playerId, string serverId, string lineageId) => createLineageLink?.Invoke(playerId, serverId, lineageId);
}
