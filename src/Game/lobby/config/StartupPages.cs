using Engine;
using Game.core;

namespace Game.lobby;

/// <summary>The web pages the start-up road opens in the browser (settings): the update page, the privacy policy and the user agreement.</summary>
public static class StartupPages
{
    public const string kDefaultUpdatePage = "https://www.survival-client.example/update";
    public const string kDefaultPrivacyPage = "https://www.survival-client.example/privacy";
    public const string kDefaultAgreementPage = "https://www.survival-client.example/agreement";

    private static readonly RunValue<string> s_update = new(kDefaultUpdatePage);
    private static readonly RunValue<string> s_privacy = new(kDefaultPrivacyPage);
    private static readonly RunValue<string> s_agreement = new(kDefaultAgreementPage);

    public static string updatePage { get => s_update.value; set => s_update.value = Checked(value, "update page"); }
    public static string privacyPage { get => s_privacy.value; set => s_privacy.value = Checked(value, "privacy page"); }
    public static string agreementPage { get => s_agreement.value; set => s_agreement.value = Checked(value, "agreement page"); }

    /// <summary>The absolute address of a web page (http or https); none, with a warning, for any other address.</summary>
    public static string? WebPage(string? address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return uri.AbsoluteUri;
        Debug.LogWarning("Only web addresses are opened in the browser.");
        return null;
    }

    /// <summary>Opens <paramref name="address"/> in the browser only when it is an http(s) address; true when the browser took it.</summary>
    public static bool OpenWebPage(string? address) => WebPage(address) is { } page && Application.OpenURL(page);

    internal static string Checked(string value, string what)
        => WebRequest.RefusalOfBase(value, what) is { } refusal ? throw new ArgumentException(refusal) : value;
}
