using Engine;

namespace Game.sdk_console;

/// <summary>
/// The console's outside address and sample values, settings of the deployment ("sdkConsole",
/// docs/settings.md): the demo login check's base URL and the samples the pages start with.
/// </summary>
public static class ConsoleSettings
{
    public const string kLoginCheckPath = "/sdk/api/login.php";
    public const string kDefaultLoginCheckBase = "https://sdk-demo.survival-client.example";
    public const string kDefaultImageUrl = "https://images.survival-client.example/sample.png";
    public const string kDefaultShareLink = "https://www.survival-client.example/share";
    public const string kDefaultAvatarUrl = "https://images.survival-client.example/avatar.png";
    public const string kDefaultRegion = "广东省广州市";
    public const string kDefaultLocation = "23.129110,113.264385";

    /// <summary>Ten sample places: address, name, latitude and longitude, separated by commas.</summary>
    public static readonly string[] kDefaultPlaces =
    {
        "广州市天河区天河路1号,天河广场,23.132191,113.327046",
        "广州市越秀区北京路2号,北京路步行街,23.125840,113.269379",
        "广州市海珠区阅江西路3号,广州塔,23.106402,113.324520",
        "广州市荔湾区上下九路4号,上下九步行街,23.117562,113.247980",
        "广州市白云区机场路5号,白云公园,23.160452,113.270114",
        "广州市番禺区迎宾路6号,长隆公园,23.005612,113.329885",
        "广州市黄埔区开发大道7号,科学城,23.168520,113.445020",
        "广州市花都区新华路8号,花都广场,23.404590,113.220330",
        "广州市南沙区进港大道9号,南沙湿地,22.801520,113.525410",
        "广州市增城区荔城街10号,增城广场,23.290650,113.810560",
    };

    private sealed class State
    {
        public string loginCheckBase = kDefaultLoginCheckBase;
        public string imageUrl = kDefaultImageUrl;
        public string shareLink = kDefaultShareLink;
        public string shareImageUrl = kDefaultImageUrl;
        public string avatarUrl = kDefaultAvatarUrl;
        public string region = kDefaultRegion;
        public string location = kDefaultLocation;
        public string[] places = kDefaultPlaces;
    }

    private static readonly RunValue<State> s_state = new(() => new State());

    /// <summary>Scheme and host (and port) of the demo login check, whose path is "/sdk/api/login.php".</summary>
    public static string loginCheckBase { get => s_state.value.loginCheckBase; set => s_state.value.loginCheckBase = value.TrimEnd('/'); }

    /// <summary>The image page's sample image address.</summary>
    public static string imageUrl { get => s_state.value.imageUrl; set => s_state.value.imageUrl = value; }

    /// <summary>The share page's sample web link.</summary>
    public static string shareLink { get => s_state.value.shareLink; set => s_state.value.shareLink = value; }

    /// <summary>The share page's sample image address.</summary>
    public static string shareImageUrl { get => s_state.value.shareImageUrl; set => s_state.value.shareImageUrl = value; }

    /// <summary>The chat profile's avatar address.</summary>
    public static string avatarUrl { get => s_state.value.avatarUrl; set => s_state.value.avatarUrl = value; }

    /// <summary>The chat profile's region name.</summary>
    public static string region { get => s_state.value.region; set => s_state.value.region = value; }

    /// <summary>The position the chat's location provider answers: latitude and longitude in degrees, "lat,lon".</summary>
    public static string location { get => s_state.value.location; set => s_state.value.location = value; }

    /// <summary>The places the chat's place-list provider answers, each "address,name,latitude,longitude".</summary>
    public static string[] places { get => s_state.value.places; set => s_state.value.places = value; }

    /// <summary>Why a location text cannot be used, or null.</summary>
    public static string? RefusalOfLocation(string value)
    {
        var parts = value.Split(',');
        return parts.Length == 2 && parts.All(IsNumber) ? null : "must be \"latitude,longitude\" in decimal degrees";
    }

    /// <summary>Why a list of places cannot be used, or null.</summary>
    public static string? RefusalOfPlaces(string[] value)
    {
        foreach (var place in value)
        {
            var parts = place?.Split(',');
            if (parts is not { Length: 4 } || !IsNumber(parts[2]) || !IsNumber(parts[3]))
                return "each place must be \"address,name,latitude,longitude\"";
        }
        return null;
    }

    private static bool IsNumber(string s) => double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);
}
