using System.Text.RegularExpressions;

namespace Game.core;

/// <summary>Hides credentials carried in URL query strings before a URL goes into a log.</summary>
public static class UrlRedaction
{
    private static readonly Regex s_secretArgument = new(
        @"([?&;](?:[^=&;#]*(?:pwd|pass|token|secret|key|sign|auth|hash|ticket|code|session)[^=&;#]*)=)[^&;#]*",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>The URL with the values of credential-like query arguments replaced by "***".</summary>
    public static string Redact(string? url) => string.IsNullOrEmpty(url) ? "" : s_secretArgument.Replace(url, "$1***");

    /// <summary>The URL redacted as above, the values of the named query arguments hidden as well.</summary>
    public static string Redact(string? url, params string[] arguments)
    {
        var redacted = Redact(url);
        foreach (var name in arguments)
            redacted = Regex.Replace(redacted, @"([?&;]" + Regex.Escape(name) + "=)[^&;#]*", "$1***", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        return redacted;
    }
}
