/*
 * Holds a device description as nullable text properties, leaving any JSON text it is built from
 * to the base constructor.
 */
namespace Game.sdk;

/// <summary>The device as the SDK describes it.</summary>
public sealed class DeviceInfo : QenParam
{
    public string? deviceId { get; set; }
    public string? deviceName { get; set; }
    public string? deviceType { get; set; }
    public string? appVersion { get; set; }
    public string? sdkVersion { get; set; }
    public string? osVersion { get; set; }
    public string? networkName { get; set; }
    public string? operatorName { get; set; }
    public string? packageName { get; set; }

    public DeviceInfo() { }

    public DeviceInfo(string? jsonStr) : base(jsonStr) { }

    /// <summary>
    /// A null string also goes through the constructor, so the conversion never yields a null
    /// reference.
    /// </summary>
    public static implicit operator DeviceInfo(string? jsonStr) => new(jsonStr);
}
