using System.Collections;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;

namespace Game.lobby;

/// <summary>The about panel: the game's credits, with an OK button that appears after a delay.</summary>
public sealed partial class AboutInformationUIController : Component
{
    public const string kTitle = "关于";

    public Text? titleText;
    public Text? contentsText;
    public Button? okButton;

    private bool m_shown;

    protected override void Awake()
    {
        if (!m_shown) gameObject.SetActive(false);
        okButton?.gameObject.SetActive(false);
        okButton?.onClick.AddListener(OnOKClicked);
        if (titleText != null) titleText.text = kTitle;
        if (okButton != null && okButton.GetComponentInChildren<Text>(true) is { } label) label.text = CultureManager.Tr.ui("I understand");
        if (contentsText != null)
        {
            contentsText.text = CultureManager.Format(CultureManager.Tr.ui("A small survival game made by its own team.{0:new line}Every picture, sound and text of it is authored here."), "\n")
                + "\n\n" + CultureManager.Format(CultureManager.Tr.ui("This edition is run by its operator, under its {0:privacy policy} and {1:user agreement}."),
                    Link(StartupPages.privacyPage, CultureManager.Tr.ui("Privacy Policy")), Link(StartupPages.agreementPage, CultureManager.Tr.ui("User Agreement")));
            (contentsText.GetComponent<TextLinks>() ?? contentsText.gameObject.AddComponent<TextLinks>()).onLinkClicked.AddListener(OnHyperLinkClicked);
        }
    }

    /// <summary>Links in the credits are drawn in this colour.</summary>
    public const string kLinkColor = "#8CCCFF";

    private static string Link(string address, string text)
        => "<color=" + kLinkColor + "><link=\"" + address + "\">" + text + "</link></color>";

    /// <summary>Shows the panel; its OK appears after <paramref name="delayToShowOk"/> seconds (at once for 0 or less).</summary>
    public void Display(float delayToShowOk)
    {
        if (m_shown && gameObject.activeSelf) return;
        m_shown = true;
        gameObject.SetActive(true);
        if (delayToShowOk <= 0) okButton?.gameObject.SetActive(true);
        else StartCoroutine(ShowOkLater(delayToShowOk));
    }

    private IEnumerator ShowOkLater(float seconds)
    {
        okButton?.gameObject.SetActive(false);
        yield return new WaitForSeconds(seconds);
        okButton?.gameObject.SetActive(true);
    }

    public void OnOKClicked() => gameObject.SetActive(false);

    /// <summary>A link in the credits opens in the browser only when it is a web address.</summary>
    public void OnHyperLinkClicked(string address) => LinkOpener.OpenWebPage(address);
}
