using Engine;
using Engine.UI;

namespace Game.@interface;

/// <summary>
/// The yes-or-no dialog asked before a life or the tutorial is left. Yes runs the action it was shown
/// with (which ends the session, so the scene changes); No only hides the dialog.
/// </summary>
public sealed partial class ManuallyQuitUIController : Component
{
    private Action? m_quitCB;
    public Text? _descriptionText;

    /// <summary>Shows the dialog with a new text and action.</summary>
    public void Show(string desc, Action? quitCB)
    {
        if (_descriptionText != null) _descriptionText.text = desc;
        Show(quitCB);
    }

    /// <summary>Shows the dialog with its present text.</summary>
    public void Show(Action? quitCB)
    {
        m_quitCB = quitCB;
        gameObject.SetActive(true);
    }

    /// <summary>The yes button.</summary>
    public void YesBtnCallBack() => m_quitCB?.Invoke();

    /// <summary>The no button.</summary>
    public void NoBtnCallBack() => gameObject.SetActive(false);
}
