using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.core;
using Game.session;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The rejection screen: why a game session did not start, read from the record the session filled.
/// OK returns to the lobby once the screen has shown for a second.
/// </summary>
public sealed partial class RejectionUIController : Component
{
    /// <summary>The socket error of a connection attempt that timed out.</summary>
    public const int kTimedOutCode = 10060;
    private const float kOkDelaySeconds = 1;

    public Text? titleText;
    public Text? reasonValueText;
    public Button? okButton;

    protected override void Start() => StartCoroutine(Show());

    private IEnumerator Show()
    {
        var info = PlayerRejectionInfoManager.instance;
        if (info.observerMode && titleText != null) titleText.text = CultureManager.Tr.ui("Unsuccessful");
        var reason = ReasonText(info.rejectionReason, info.exceptionCode);
        if (reason is not null && reasonValueText != null) reasonValueText.text = reason;

        yield return new WaitForSeconds(kOkDelaySeconds);
        okButton?.onClick.AddListener(OnClicked);
    }

    public void OnClicked() => SceneManager.LoadScene(SceneNames.kLobby);

    /// <summary>The reason as the player reads it; null for none or an unknown value (the screen's own text stays).</summary>
    public static string? ReasonText(ERejectionReason reason, int exceptionCode) => reason switch
    {
        ERejectionReason.Shutdown => CultureManager.Tr.ui("Server Shutdown"),
        ERejectionReason.ServerFull => CultureManager.Tr.ui("Server Full"),
        ERejectionReason.ServerBusy => CultureManager.Format(CultureManager.Tr.ui("Data Backup in Progress{0: new line}Try Again Later"), "\n"),
        ERejectionReason.SocketException => exceptionCode == kTimedOutCode
            ? CultureManager.Tr.ui("Connection timed out")
            : CultureManager.Format(CultureManager.Tr.ui("Socket error: {0:number}"), exceptionCode.ToString(CultureInfo.InvariantCulture)),
        ERejectionReason.UnknownException => CultureManager.Tr.ui("Unknown error"),
        ERejectionReason.InvalidTicket => CultureManager.Tr.ui("Invalid Ticket"),
        ERejectionReason.MissingTicket => CultureManager.Tr.ui("Ticket Required"),
        ERejectionReason.VersionMismatch => CultureManager.Tr.ui("Version Mismatch"),
        ERejectionReason.LoginCodeMismatch => CultureManager.Tr.ui("Invitation Recalled"),
        ERejectionReason.VerificationFailure => CultureManager.Tr.ui("Internal error"),
        ERejectionReason.Banned => CultureManager.Tr.ui("You are currently banned"),
        ERejectionReason.GuestsFull => CultureManager.Tr.ui("Too many guest players"),
        _ => null,
    };
}
