using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;

namespace Game.lobby;

/// <summary>The consent panel: the stored consent flag and the links to the privacy policy and user agreement (their addresses shown where no browser opens them).</summary>
public sealed class PrivacyAndAgreement : Component
{
    public Button? _startBtn;
    public Toggle? _toggle;
    public Button? _privacyBtn;
    public Button? _agreementBtn;

    protected override void Awake()
    {
        _toggle?.onValueChanged.AddListener(on => GlobalSettingsManager.instance.checkTogglePolicy = on);
        _privacyBtn?.onClick.AddListener(() => LinkOpener.OpenWebPage(StartupPages.privacyPage));
        _agreementBtn?.onClick.AddListener(() => LinkOpener.OpenWebPage(StartupPages.agreementPage));
    }

    protected override void OnEnable() => _toggle?.SetIsOnWithoutNotify(GlobalSettingsManager.instance.checkTogglePolicy);

    /// <summary>Kept for the scene's binding; the start button itself refuses while the flag is off.</summary>
    public void SetStartBtnInteractable(bool isOn) { }
}
