using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;

namespace Game.@interface;

/// <summary>
/// Opens the game's links: web pages in the browser, the support mail in the mail program. Where the system
/// opens nothing (no browser or mail program there, or the platform cannot), the message box shows the address
/// as plain text in its message, so the player can copy it by hand. An address that is no web page is refused
/// and only logged, as it may come from a server.
/// </summary>
public static class LinkOpener
{
    public const string kTitle = "Cannot open the link";
    public const string kPageMessage = "Open this address in a browser:{0:newline}{1:address}";
    public const string kMailMessage = "Write to this address by mail:{0:newline}{1:address}";
    public const string kAppPageMessage = "Open this page in the game box app:{0:newline}{1:page}";
    public const string kNoForumTitle = "No forum on the desktop";
    public const string kNoForumMessage = "Forum opens the players' forum in the publisher's game box app. The desktop has no game box app, so there is no forum here.";

    /// <summary>Opens a web page; true when the browser took it. Not taken, its address shows in the message box.</summary>
    public static bool OpenWebPage(string? address)
    {
        if (StartupPages.WebPage(address) is not { } page) return false;
        if (Application.OpenURL(page)) return true;
        ShowAddress(kPageMessage, page);
        return false;
    }

    /// <summary>Opens a new mail from <paramref name="mailtoUrl"/>; not taken, the message box shows <paramref name="address"/>, the one to write to.</summary>
    public static bool OpenMail(string mailtoUrl, string address)
    {
        if (Application.OpenMail(mailtoUrl)) return true;
        ShowAddress(kMailMessage, address);
        return false;
    }

    /// <summary>
    /// Says in the message box that the forum lives in the game box app, which is not there: its page id
    /// means nothing to a player and opens nowhere else.
    /// </summary>
    public static void ShowNoForum()
    {
        Debug.Log("The forum is in the game box app, which this system does not have.");
        Show(CultureManager.Tr.ui(kNoForumTitle), CultureManager.Tr.ui(kNoForumMessage));
    }

    /// <summary>
    /// Shows in the message box that the link could not be opened, with <paramref name="message"/> (a term whose
    /// second placeholder is the address) and the address itself. The box is the run's one message box; without
    /// it, the platform's alert.
    /// </summary>
    public static void ShowAddress(string message, string address)
    {
        Debug.Log("Showing the address of a link that did not open.");
        var title = CultureManager.Tr.ui(kTitle);
        // The address may come from a server: escaped, it shows as written.
        var text = CultureManager.Format(CultureManager.Tr.ui(message), "\n", TextLayout.Escape(address));
        Show(title, text);
    }

    /// <summary>The run's one message box; without it, the platform's alert.</summary>
    private static void Show(string title, string text)
    {
        if (GameTipControl.Instance is { } box) box.ShowTip(title, text, false, null, null);
        else AlertDialog.Show(title, text, CultureManager.Tr.ui("OK"));
    }
}
