namespace Game.core;

/// <summary>Extra information of a public game server: a name override, descriptions, priority and time window.</summary>
public sealed class ServerExtraInfo
{
    /// <summary>Replaces the server's own name when the shown variant is not empty.</summary>
    public LanguageVariedText? nameOverride;
    public int priority;
    public LanguageVariedText? shortDescription;
    public LanguageVariedText? longDescription;
    /// <summary>Decimal milliseconds since 1970-01-01 UTC.</summary>
    public string? beginTimeMillis;
    public string? endTimeMillis;
}
