using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

/// <summary>One tab of the notice board: its label is the notice's sidebar text, dark on the selected tab and white on the others.</summary>
public sealed class NoticeToggle : Component
{
    public static readonly Color _selectColor = new(0.2f, 0.13f, 0.12f, 1);

    public Toggle? _toggle;
    public Text? _text;

    private Action<Transform>? _onChangeEvent;

    protected override void Start() => _toggle?.onValueChanged.AddListener(ToggleClickCallBack);

    /// <summary>Shows the tab for <paramref name="data"/> in its parent's toggle group; <paramref name="changeEvent"/> hears when it is selected.</summary>
    public void Init(Action<Transform> changeEvent, NoticeData data, bool isOn)
    {
        gameObject.SetActive(true);
        _toggle ??= GetComponent<Toggle>();
        _text ??= transform.Find("Label")?.GetComponent<Text>();
        _onChangeEvent = changeEvent;
        if (_text != null) _text.text = data.sidebar;
        if (_toggle != null)
        {
            // Set before joining the group, so a tab reused from an earlier opening may start off.
            _toggle.group = null;
            _toggle.SetIsOnWithoutNotify(isOn);
            _toggle.group = transform.hasParent ? transform.parent.GetComponent<ToggleGroup>() : null;
        }
        ToggleClickCallBack(isOn);
    }

    public void ToggleClickCallBack(bool isOn)
    {
        if (isOn) _onChangeEvent?.Invoke(transform);
        if (_text != null) _text.color = isOn ? _selectColor : Color.white;
    }
}
