namespace Game.sdk;

/// <summary>The publisher SDK's logged-in user; an empty record before login.</summary>
public sealed class QenUser
{
    /// <summary>Empty while nobody is logged in.</summary>
    public string uid = "";
    public string name = "";
}
