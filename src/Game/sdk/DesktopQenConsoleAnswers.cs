namespace Game.sdk;

/// <summary>
/// What the desktop stand-in answers the SDK test console's calls: codes by API (an API not listed answers
/// its usual code) and data entries by API that replace or add to the usual data. Set by code.
/// </summary>
public sealed class DesktopQenConsoleAnswers
{
    /// <summary>Answer codes by API name.</summary>
    public Dictionary<string, int> codes = new(StringComparer.Ordinal);

    /// <summary>Data entries by API name, put over the usual answer's data.</summary>
    public Dictionary<string, QenParam> data = new(StringComparer.Ordinal);

    /// <summary>The address "uploadImage" answers for the uploaded picture, and the icon of the share links.</summary>
    public string imageUrl = "https://images.survival-client.example/sample.png";

    /// <summary>The targets "getShareToSupportList" answers.</summary>
    public List<string> shareTargets = new() { "wechat_friends", "wechat_moments", "qq_friends" };

    /// <summary>Milliseconds between the location plugin's reports once registered.</summary>
    public int locationIntervalMs = 15000;
}
