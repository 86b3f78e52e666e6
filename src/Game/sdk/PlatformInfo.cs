namespace Game.sdk;

/// <summary>
/// The platform identity: the publisher's game id (which chooses the store channel), the platform id and
/// tag with their raw forms, and the channel ids under the two brands.
/// </summary>
public sealed class PlatformInfo : QenParam
{
    public string? qengid { get; set; }
    public string? qenpid { get; set; }
    public string? qenpidraw { get; set; }
    public string? qenptag { get; set; }
    public string? qenptagraw { get; set; }
    public string? channelQen { get; set; }
    public string? channelBrenn { get; set; }

    public PlatformInfo() { }

    public PlatformInfo(string? jsonStr) : base(jsonStr) { }

    public static implicit operator PlatformInfo(string? jsonStr) => new(jsonStr);
}
