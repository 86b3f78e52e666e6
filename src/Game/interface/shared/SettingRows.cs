using Engine;
using Engine.UI;

namespace Game.@interface;

// The rows of a settings panel, one setting each, shared by the in-game panel and the lobby's. A row's
// Show sets its toggles to the value first and keeps the new callback after, so a callback kept from an
// earlier Show hears that change (a value shown again is no change, and nobody hears it); a toggle turned
// off by the player reports nothing where the row has one toggle per choice.

/// <summary>The frame-rate row: the low toggle on is level 0 (30 frames per second), off is level 1.</summary>
public sealed partial class FPSUIController : Component
{
    public Toggle? lowToggle;
    private Action<int>? m_changeCB;

    protected override void Awake()
    {
        lowToggle?.onValueChanged.AddListener(on => m_changeCB?.Invoke(on ? 0 : 1));
        if (lowToggle != null) lowToggle.isOn = false;
    }

    public void Show(int level, Action<int>? changeCB)
    {
        if (lowToggle != null) lowToggle.isOn = level == 0;
        m_changeCB = changeCB;
    }
}

/// <summary>The camera-size row: near (−1), medium (0) and far (1), one of them on.</summary>
public sealed partial class CameraSizeUIController : Component
{
    public Toggle? nearToggle;
    public Toggle? mediumToggle;
    public Toggle? farToggle;
    private Action<int>? m_changeCB;

    protected override void Awake() => ChoiceRow.Connect(new[] { (nearToggle, -1), (mediumToggle, 0), (farToggle, 1) }, v => m_changeCB?.Invoke(v));

    public void Show(int level, Action<int>? changeCB)
    {
        ChoiceRow.Set(level == 0 ? mediumToggle : level < 0 ? nearToggle : farToggle, nearToggle, mediumToggle, farToggle);
        m_changeCB = changeCB;
    }

    /// <summary>Makes the three toggles usable or not.</summary>
    public void Enable(bool enabled)
    {
        foreach (var t in new[] { nearToggle, mediumToggle, farToggle })
            if (t != null) t.interactable = enabled;
    }
}

/// <summary>The orientation row: portrait (0), landscape (1) or automatic (2, and any other stored mode).</summary>
public sealed partial class OrientationUIController : Component
{
    public Toggle? portraitToggle;
    public Toggle? landscapeToggle;
    public Toggle? autoToggle;
    private Action<int>? m_changeCB;

    protected override void Awake() => ChoiceRow.Connect(new[] { (portraitToggle, 0), (landscapeToggle, 1), (autoToggle, 2) }, v => m_changeCB?.Invoke(v));

    public void Show(int mode, Action<int>? changeCB)
    {
        ChoiceRow.Set(mode == 0 ? portraitToggle : mode == 1 ? landscapeToggle : autoToggle, portraitToggle, landscapeToggle, autoToggle);
        m_changeCB = changeCB;
    }
}

/// <summary>A row of one on/off setting: the toggle shows the value and reports every change.</summary>
public sealed partial class ToggleSettingUIController : Component
{
    public Toggle? toggle;
    private Action<bool>? m_changeCB;

    protected override void Awake()
    {
        toggle?.onValueChanged.AddListener(on => m_changeCB?.Invoke(on));
        if (toggle != null) toggle.isOn = false;
    }

    public void Show(bool value, Action<bool>? changeCB)
    {
        if (toggle != null) toggle.isOn = value;
        m_changeCB = changeCB;
    }
}

/// <summary>A row of one toggle per choice: a toggle turned on reports its value; the row's group keeps one on.</summary>
internal static class ChoiceRow
{
    public static void Connect((Toggle? toggle, int value)[] choices, Action<int> report)
    {
        foreach (var (toggle, value) in choices)
            toggle?.onValueChanged.AddListener(on => { if (on) report(value); });
    }

    /// <summary>
    /// Every other toggle off, then the chosen one on; the group is let to have none on in between. A chosen
    /// toggle already on stays on, so showing the value a row already shows reports nothing: opening a panel
    /// again must not write (and apply) a setting once more.
    /// </summary>
    public static void Set(Toggle? chosen, params Toggle?[] all)
    {
        var group = chosen?.group;
        var allowed = group?.allowSwitchOff ?? false;
        if (group != null) group.allowSwitchOff = true;
        foreach (var t in all)
            if (t != null && t != chosen) t.isOn = false;
        if (group != null) group.allowSwitchOff = allowed;
        if (chosen != null) chosen.isOn = true;
    }
}
