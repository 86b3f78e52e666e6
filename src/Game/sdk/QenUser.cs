namespace Game.sdk;

/// <summary>The SDK user: an empty record (no uid) while nobody is logged in.</summary>
public sealed class QenUser : QenParam
{
    public string? uid { get; set; }
    public string? name { get; set; }

    public QenUser() { }

    public QenUser(string? jsonStr) : base(jsonStr) { }

    public bool IsAvail() => !string.IsNullOrEmpty(uid);

    public static implicit operator QenUser(string? jsonStr) => new(jsonStr);
}
