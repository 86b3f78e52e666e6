namespace Game.sdk;

/// <summary>The fields of an offered update; the SDK's own dialog shows them, the game only reads them.</summary>
public readonly record struct UpdateInfo(string? url, string? desc, string? md5, string? version, string? size)
{
    public static UpdateInfo Read(string? dataStr)
    {
        QenParam data;
        try { data = new QenParam(dataStr); }
        catch (System.Text.Json.JsonException) { data = new QenParam(); }
        return new UpdateInfo(data.get("url"), data.get("desc"), data.get("md5"), data.get("version"), data.get("size"));
    }
}
