namespace Game.sdk;

/// <summary>The verified login content: successful when code is 1 and its user has a uid.</summary>
public sealed class OauthInfo : QenParam
{
    public int code { get; set; }
    public string? msg { get; set; }
    public QenUser? content { get; set; }

    public OauthInfo() { }

    public OauthInfo(string? jsonStr) : base(jsonStr) { }

    public bool isOauthSucc() => QenCode.isSucc(code) && content is not null && content.IsAvail();

    public static implicit operator OauthInfo(string? jsonStr) => new(jsonStr);
}
