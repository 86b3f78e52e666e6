namespace Game.core;

/// <summary>A GET of a text with the default limit: its reply, or none after any failure (which the web service logs).</summary>
public sealed class TextGetRequest : BaseWebRequest
{
    /// <summary>The reply's text of a success; none when the request failed.</summary>
    public string? response;

    public TextGetRequest(string url) => Initialize(url, 0);

    protected override void OnRecvResponse(string text) => response = text;
}
