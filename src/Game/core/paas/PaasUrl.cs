using System.Globalization;

namespace Game.core;

/// <summary>
/// The addresses of the operator's web service, all below one base URL. Arguments are escaped, so an id can
/// never add query arguments or paths of its own.
/// </summary>
public static class PaasUrl
{
    /// <summary>The default base URL; its path root ends in "rs/".</summary>
    public const string kDefaultDomainHead = "https://paas.survival-client.example/rs/";

    private static readonly Engine.RunValue<string> s_domainHead = new(kDefaultDomainHead);

    /// <summary>The base URL (a setting); every path below is appended to it directly.</summary>
    public static string DomainHead
    {
        get => s_domainHead.value;
        set => s_domainHead.value = value;
    }

    public static string Info(string uid, string serverid, string pid)
    {
        var url = string.Format(CultureInfo.InvariantCulture, "{0}info?uid={1}", DomainHead, Escape(uid));
        if (!string.IsNullOrEmpty(serverid) && !string.IsNullOrEmpty(pid))
            url += string.Format(CultureInfo.InvariantCulture, "&server_id={0}&pid={1}", Escape(serverid), Escape(pid));
        return url;
    }

    public static string ByID(string serverid, string roleid)
        => string.Format(CultureInfo.InvariantCulture, "{0}byid?server_id={1}&pid={2}", DomainHead, Escape(serverid), Escape(roleid));

    public static string Chat(string serverid, int pid)
        => string.Format(CultureInfo.InvariantCulture, "{0}chat?server_id={1}&pid={2}", DomainHead, Escape(serverid), pid);

    public static string ChannelGet(string uid)
        => string.Format(CultureInfo.InvariantCulture, "{0}channel/get?uid={1}", DomainHead, Escape(uid));

    public static string PlayerReport => DomainHead + "player_report";
    public static string GameVersion => DomainHead + "version";
    public static string Notice => DomainHead + "announcement/list";
    public static string Safe => DomainHead + "safe";
    public static string Broadcast => DomainHead + "broadcast";
    public static string Adconf => DomainHead + "adconf";
    public static string ChannelPost => DomainHead + "channel/post";

    private static string Escape(string? argument) => Uri.EscapeDataString(argument ?? "");
}
