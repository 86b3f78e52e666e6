using Game.sdk;

namespace Game.sdk_console;

/// <summary>A report of the location plugin: the position, the address and the places around it.</summary>
public sealed class TencentLocationData : QenParam
{
    public string? latitude { get; set; }
    public string? longitude { get; set; }
    public string? altitude { get; set; }
    public string? accuracy { get; set; }
    public string? name { get; set; }
    public string? address { get; set; }
    public string? nation { get; set; }
    public string? province { get; set; }
    public string? city { get; set; }
    public string? district { get; set; }
    public string? town { get; set; }
    public string? village { get; set; }
    public string? street { get; set; }
    public string? streetNo { get; set; }
    public List<TencentLocationPOI>? poiList { get; set; }

    public TencentLocationData() { }

    public TencentLocationData(string? jsonStr) : base(jsonStr) { }

    public static implicit operator TencentLocationData(string? jsonStr) => new(jsonStr);
}

/// <summary>A place near a location report.</summary>
public sealed class TencentLocationPOI : QenParam
{
    public string? name { get; set; }
    public string? address { get; set; }
    public string? catalog { get; set; }
    /// <summary>Metres from the reported position.</summary>
    public string? distance { get; set; }
    public string? latitude { get; set; }
    public string? longitude { get; set; }
    public string? uid { get; set; }
    public string? direction { get; set; }

    public TencentLocationPOI() { }

    public TencentLocationPOI(string? jsonStr) : base(jsonStr) { }

    public static implicit operator TencentLocationPOI(string? jsonStr) => new(jsonStr);
}

/// <summary>The answer codes of the picture check "checkImage".</summary>
public static class ImageStateCode
{
    public const int CHECK_PASS = 1;
    public const int NOT_CHECK = 0;
    public const int CHECK_NOT_PASS = -1;
    public const int PARAM_ERROR = -2;
    public const int TIMEOUT = -3;
}

/// <summary>The game's custom log collection through the SDK.</summary>
public static class TLog
{
    private static readonly QenBack s_ignore = (_, _, _) => { };

    public static void SendLog(int code) => SendLog(code, "", null);

    /// <summary>"tlog" with the code in decimal and the value; every result goes to <paramref name="back"/> when one is given.</summary>
    public static void SendLog(int code, string? value, QenBack? back)
        => QenSDK.invoke("tlog", QenParam.Of(("code", code.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("value", value)),
            (c, msg, data) => back?.Invoke(c, msg, data));

    /// <summary>"tlogSetDebug" with True or False.</summary>
    public static void SetDebug(bool isDebug) => QenSDK.invoke("tlogSetDebug", QenParam.Of(("debug", isDebug ? "True" : "False")), s_ignore);
}

/// <summary>A plugin without members.</summary>
public sealed class Handshank { }

/// <summary>A plugin without members.</summary>
public sealed class Login3rd { }
