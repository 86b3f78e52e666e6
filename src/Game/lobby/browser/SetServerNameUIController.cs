using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

/// <summary>
/// The name dialog before the first start of an own friends server without a name: 1 to 20 characters, sent
/// once with the start and never changed later. Blanks around the name are dropped (a name of blanks alone
/// would show as nothing on the row, the settings title and a friend's toast for good, so OK refuses it as it
/// refuses an empty one). Made by the row for one use; closing sends nothing.
/// </summary>
public sealed partial class SetServerNameUIController : Component
{
    public const int kMaxNameLength = 20;

    public Text? descriptionText;
    public InputField? nameInputField;
    public Button? okButton;
    public Button? closeButton;

    private Action<string>? m_setNameCB;

    private static bool Fits(string? text) => text?.Trim() is { Length: >= 1 and <= kMaxNameLength };

    public void Show(Action<string> setNameCB)
    {
        m_setNameCB = setNameCB;
        if (descriptionText != null)
            descriptionText.text = CultureManager.Tr.ui("This is the first time you start your server. Please name your server before you activate it.")
                + "\n\n" + CultureManager.Tr.ui("Note: You cannot change the name after you set it here.");
        if (nameInputField != null)
        {
            if (nameInputField.placeholder is Text placeholder)
                placeholder.text = CultureManager.Format(CultureManager.Tr.ui("Type up to {0} characters"), kMaxNameLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
            nameInputField.characterLimit = kMaxNameLength;
            nameInputField.onValueChanged.AddListener(t => { if (okButton != null) okButton.interactable = Fits(t); });
            nameInputField.text = "";
        }
        if (okButton != null)
        {
            okButton.interactable = false;
            okButton.onClick.AddListener(OnOkClicked);
        }
        closeButton?.onClick.AddListener(Close);
    }

    private void OnOkClicked()
    {
        var text = nameInputField?.text ?? "";
        if (!Fits(text)) return;
        m_setNameCB?.Invoke(text.Trim());
        Close();
    }

    public void Close() => Destroy(gameObject);
}
