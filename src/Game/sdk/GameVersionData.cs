namespace Game.sdk;

/// <summary>The version the operator publishes for the store channel; only its name and code are compared.</summary>
public sealed class GameVersionData : QenParam
{
    public string? code { get; set; }
    public string? name { get; set; }
    public long updated_at { get; set; }
    public string? _id { get; set; }

    public GameVersionData() { }

    public GameVersionData(string? jsonStr) : base(jsonStr) { }
}
