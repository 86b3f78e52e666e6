using System.Web;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.family;

/// <summary>What a link carries on the receiving side: a custom map of texts and how it is indexed.</summary>
public sealed class LinkContent
{
    public readonly Dictionary<string, string> customMetadata = new(StringComparer.Ordinal);
    /// <summary>0: public.</summary>
    public int contentIndexMode;
}

/// <summary>The properties of a link: its control parameters.</summary>
public sealed class LinkProperties
{
    public readonly Dictionary<string, string> controlParams = new(StringComparer.Ordinal);
}

/// <summary>The platform's deep-link service: the link the app was opened with, and sharing a new one.</summary>
public interface IDeepLinkService
{
    /// <summary>Answers, on the main thread, with the link the app was opened with (content and properties) or an error text.</summary>
    void InitSession(Action<LinkContent?, LinkProperties?, string?> callback);

    /// <summary>Makes a link of the content and properties and offers it to the user with a message; answers with its parameters or an error text.</summary>
    void Share(LinkContent content, LinkProperties properties, string message, Action<IReadOnlyDictionary<string, string>?, string?> callback);
}

/// <summary>
/// The desktop's deep-link service: the app is opened by a link when started with <c>--link "query"</c>
/// (the link's parameters, as in "version=v1&amp;action=lineage&amp;playerId=42"); sharing writes the link as
/// a text of its parameters, puts it on the clipboard, shows it in an alert and logs it.
/// </summary>
public sealed class DesktopDeepLinkService : IDeepLinkService
{
    public const string kScheme = "survival://link?";
    public const string kSharedLog = "Shared link: ";
    /// <summary>The share box's title when the share has no message of its own.</summary>
    public const string kTitle = "Link";
    /// <summary>Its title when the link went to the clipboard as well, so it can be pasted into the friend's command line.</summary>
    public const string kCopiedTitle = "Link copied";
    private static readonly RunValue<string?> s_openedWith = new((string?)null);

    /// <summary>The query of the link the app was opened with; none for a start without a link. The app sets it before the boot.</summary>
    public static string? openedWith
    {
        get => s_openedWith.value;
        set => s_openedWith.value = value;
    }

    public void InitSession(Action<LinkContent?, LinkProperties?, string?> callback)
    {
        var query = openedWith;
        if (string.IsNullOrEmpty(query))
        {
            callback(new LinkContent(), new LinkProperties(), null);
            return;
        }
        var (content, properties) = (new LinkContent(), new LinkProperties());
        var pairs = HttpUtility.ParseQueryString(query.StartsWith(kScheme, StringComparison.Ordinal) ? query[kScheme.Length..] : query.TrimStart('?'));
        foreach (var key in pairs.AllKeys)
        {
            if (key is null) continue;
            content.customMetadata[key] = pairs[key] ?? "";
            properties.controlParams[key] = pairs[key] ?? "";
        }
        callback(content, properties, null);
    }

    public void Share(LinkContent content, LinkProperties properties, string message, Action<IReadOnlyDictionary<string, string>?, string?> callback)
    {
        var link = LinkText(properties.controlParams);
        Debug.Log(kSharedLog + link);
        // A box's text cannot be copied, so the link goes to the clipboard too; the box says so only when it is there.
        var copied = Application.CopyToClipboard(link);
        // The box is the desktop's share dialog: it speaks the interface's language, as the phone's would.
        AlertDialog.Show(message.Length > 0 ? message : CultureManager.Tr.ui(copied ? kCopiedTitle : kTitle), link, CultureManager.Tr.ui("OK"));
        callback(properties.controlParams, null);
    }

    /// <summary>A link of parameters in their order, each name and value escaped.</summary>
    public static string LinkText(IEnumerable<KeyValuePair<string, string>> parameters)
        => kScheme + string.Join("&", parameters.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));
}
