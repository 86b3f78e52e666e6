using Engine;
using Engine.UI;

namespace Game.lobby;

/// <summary>
/// The lobby's play button while a cooldown runs: not usable, showing the time left as "m:ss". Until its owner
/// has applied a cooldown (0 included) it is held as well, so the frames before the wait is known take no press.
/// </summary>
public sealed class CooldownButton : Component
{
    private int m_cooldown;
    private bool m_applied;
    private Text? m_numberText;
    private Button? m_button;

    /// <summary>Lets the button be pressed during a wait; nothing sets it in a normal run.</summary>
    public bool OverrideCooldown;

    /// <summary>Seconds left; 0 when there is no wait.</summary>
    public int Cooldown
    {
        get => m_cooldown;
        set
        {
            m_cooldown = value;
            m_applied = true;
            UpdateButton();
        }
    }

    public EngineEvent onClick => button!.onClick;

    public bool interactable
    {
        get => button?.interactable ?? false;
        set { if (button != null) button.interactable = value; }
    }

    private Button? button => m_button ??= GetComponent<Button>();

    protected override void Awake()
    {
        m_numberText = GetComponentInChildren<Text>(true);
        m_button = GetComponent<Button>();
        OverrideCooldown = false;
        UpdateButton();
    }

    public static string FormatTime(int seconds, bool overridden = false)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60) + (overridden ? "\n(DEV)" : "");

    private void UpdateButton()
    {
        if (!m_applied)
        {
            if (button != null) button.interactable = false;
            m_numberText?.gameObject.SetActive(false);
            return;
        }
        if (m_cooldown != 0)
        {
            if (button != null) button.interactable = OverrideCooldown;
            if (m_numberText != null)
            {
                m_numberText.gameObject.SetActive(true);
                m_numberText.text = FormatTime(m_cooldown, OverrideCooldown);
            }
            return;
        }
        if (button != null) button.interactable = true;
        m_numberText?.gameObject.SetActive(false);
    }
}
