using System.Globalization;
using System.Net;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Utils;

namespace Game.lobby;

/// <summary>
/// The support mail: a new mail to the support address whose body carries the device's data and the account id
/// enciphered for the support staff, opened through the platform's mail program. The address and the pass
/// phrase are settings; the staff read the id with the same pass phrase.
/// </summary>
public sealed class SupportButtonController : Component
{
    public const string kDefaultAddress = "support@survival-client.example";
    /// <summary>Eight characters, some of them not printing; a deployment gives its own.</summary>
    public const string kDefaultPassPhrase = "\u0007Sv\u0002cL\u001bk";

    private static readonly RunValue<string> s_address = new(kDefaultAddress);
    private static readonly RunValue<string> s_passPhrase = new(kDefaultPassPhrase);

    /// <summary>The support address: a plain mail address, so nothing in it can add to the mail it opens.</summary>
    public static string supportAddress
    {
        get => s_address.value;
        set => s_address.value = RefusalOfAddress(value) is { } refusal ? throw new ArgumentException(refusal) : value;
    }

    /// <summary>The pass phrase that enciphers the account id; not empty.</summary>
    public static string passPhrase
    {
        get => s_passPhrase.value;
        set => s_passPhrase.value = RefusalOfPassPhrase(value) is { } refusal ? throw new ArgumentException(refusal) : value;
    }

    /// <summary>Why this may not be the support address (not a plain mail address), or null when it may.</summary>
    public static string? RefusalOfAddress(string? value) => IsPlainAddress(value) ? null : "support.address is not a plain mail address";

    /// <summary>Why this may not be the pass phrase (empty), or null when it may.</summary>
    public static string? RefusalOfPassPhrase(string? value) => string.IsNullOrEmpty(value) ? "support.passPhrase is empty" : null;

    public Button? button;
    public Text? text;

    /// <summary>The support address the mail goes to.</summary>
    public string email_address => supportAddress;

    protected override void Awake() => button?.onClick.AddListener(EmailUs);

    protected override void Start()
    {
        if (text != null) text.text = CultureManager.Tr.ui("Report a problem");
    }

    /// <summary>Opens the support mail with the device's data and the enciphered account id; without a mail program, the message box shows the address.</summary>
    public void EmailUs() => LinkOpener.OpenMail("mailto:" + email_address + "?body=" + MyEscapeURL(Body(StringCipher.Encrypt(AccountManager.userUid, passPhrase))), email_address);

    internal static string Body(string encryptedUid) =>
        "\n\n\n\n________\n\nPlease Do Not Modify This\n\nProc count: " + SystemInfo.processorCount.ToString(CultureInfo.InvariantCulture)
        + "\n\nProc type: " + SystemInfo.processorType + "\n\nGPU name: " + SystemInfo.graphicsDeviceName + "\n\nModel: " + SystemInfo.deviceModel
        + "\n\nOS: " + SystemInfo.operatingSystem + "\n\nEncrypted UUID: " + encryptedUid + "\n\n________";

    /// <summary>The text escaped as a query value, every blank as "%20" (a "+" of the text itself is "%2B").</summary>
    public static string MyEscapeURL(string url) => (WebUtility.UrlEncode(url ?? "") ?? "").Replace("+", "%20", StringComparison.Ordinal);

    private static bool IsPlainAddress(string? value)
    {
        if (string.IsNullOrEmpty(value) || value.Length > 254) return false;
        var at = value.IndexOf('@');
        if (at <= 0 || at != value.LastIndexOf('@') || at == value.Length - 1) return false;
        foreach (var c in value)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '@' or '.' or '-' or '_' or '+')) return false;
        return true;
    }
}
