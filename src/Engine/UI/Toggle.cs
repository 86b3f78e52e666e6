/*
 * An on/off switch and the group that makes several of them exclusive. Every change of a toggle's
 * state ends in Set, which asks the group for permission to switch off, stores the value, has the
 * group switch the others off, and only then updates the graphic and raises the event. A toggle is
 * a group member only while it is active and enabled, so the group rules pass over disabled
 * toggles.
 */
namespace Engine.UI;

/// <summary>An on/off switch; its graphic (a check mark) shows while it is on. In a group, one toggle is on at a time.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    [SerializeField] private ToggleGroup? m_group;
    [SerializeField] private bool m_isOn;
    public readonly EngineEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => m_isOn;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => m_group;
        set
        {
            if (m_group == value) return;
            m_group?.Unregister(this);
            m_group = value;
            // A disabled toggle only stores the group here; OnEnable registers it later.
            if (value is not null && isActiveAndEnabled)
            {
                value.Register(this);
                if (m_isOn) value.NotifyToggleOn(this, true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // An unchanged value raises no event, but the graphic is still brought in line with it.
        if (m_isOn == value) { ShowGraphic(); return; }
        // The last toggle that is on refuses to go off: with A on and B off, A.isOn = false
        // returns here and A stays on.
        if (!value && m_group is not null && isActiveAndEnabled && !m_group.allowSwitchOff && m_group.OnlyThisOn(this)) return;
        m_isOn = value;
        // m_isOn is already true here, and the others depend on it. With A on, switching B on
        // makes the group switch A off; A's own check finds B on, so A may go. A's event therefore
        // comes before B's.
        if (value && m_group is not null && isActiveAndEnabled) m_group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && EngineObject.IsAlive(graphic)) graphic.enabled = m_isOn;
    }

    protected internal override void OnEnable()
    {
        if (m_group is not null)
        {
            m_group.Register(this);
            if (m_isOn) m_group.NotifyToggleOn(this, true);
        }
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        m_group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching all off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;
    private readonly List<Toggle> m_toggles = new();

    internal void Register(Toggle t) { if (!m_toggles.Contains(t)) m_toggles.Add(t); }
    internal void Unregister(Toggle t) => m_toggles.Remove(t);

    internal bool OnlyThisOn(Toggle t) => m_toggles.All(o => o == t || !o.isOn);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // Iterates over a copy, because a value-changed handler may register or unregister toggles
        // meanwhile.
        foreach (var t in m_toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => m_toggles.Any(t => t.isOn);
    public IEnumerable<Toggle> ActiveToggles() => m_toggles.Where(t => t.isOn).ToArray();
    public Toggle? GetFirstActiveToggle() => m_toggles.FirstOrDefault(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = allowSwitchOff;
        // Lifts the rule in Set that keeps the last toggle on; the finally block restores it even
        // when a handler throws.
        allowSwitchOff = true;
        try
        {
            foreach (var t in m_toggles.ToArray())
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
        }
        finally { allowSwitchOff = old; }
    }
}
