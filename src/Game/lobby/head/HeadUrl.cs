using Engine;
using Game.core;

namespace Game.lobby;

/// <summary>The two base addresses of the head web service (settings) and which of them the run is using.</summary>
public static class HeadUrl
{
    public static readonly string[] kDefaultBases =
    {
        "https://head1.survival-client.example/head/",
        "https://head2.survival-client.example/head/",
    };

    private static readonly RunValue<string[]> s_bases = new(() => (string[])kDefaultBases.Clone());

    /// <summary>Exactly two absolute base URLs ending in "/": https, or http on loopback.</summary>
    public static string[] bases
    {
        get => s_bases.value;
        set
        {
            if (RefusalOf(value) is { } refusal) throw new ArgumentException(refusal);
            s_bases.value = value.Select(b => b.EndsWith('/') ? b : b + "/").ToArray();
        }
    }

    /// <summary>Why these may not be the bases (not two, or one off https), or null when they may.</summary>
    public static string? RefusalOf(string?[]? bases)
    {
        if (bases is not { Length: 2 }) return "the head service has exactly two base URLs";
        foreach (var b in bases)
            if (WebRequest.RefusalOfBase(b ?? "", "head base URL") is { } refusal) return refusal;
        return null;
    }
}
