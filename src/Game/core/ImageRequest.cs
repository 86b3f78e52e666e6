using Engine;

namespace Game.core;

/// <summary>
/// Downloads an image as a readable texture. Its caller logs a failure in words of its own, so it is not logged
/// here; bytes that are no image give none (the decoder logs them under <see cref="name"/>).
/// </summary>
public sealed class ImageRequest : BaseWebRequest
{
    /// <summary>The name the image is decoded under: the address with its credentials hidden, unless the caller gives another.</summary>
    public readonly string name;

    /// <summary>The image of a success; none when the request failed or the bytes are no image.</summary>
    public Texture2D? texture;

    public ImageRequest(string url, int timeout = 0, string? name = null)
    {
        this.name = name ?? UrlRedaction.Redact(url);
        Initialize(url, timeout);
    }

    protected override bool logsFailure => false;

    protected override void OnRecvData(byte[] data) => texture = Texture2D.Decode(data, name);

    protected override void OnRecvResponse(string response) { }
}
