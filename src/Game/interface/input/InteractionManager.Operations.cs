using System.Text;
using Engine;
using Game.core;
using Game.session;
using Game.world;
using Game.sdk;

namespace Game.@interface;

// What the display and the panels ask for that is not a gesture. Texts go to the command handler as Base64 of UTF-8.
public sealed partial class InteractionManager
{
    public const string kMutedTitle = "游戏提示";
    /// <summary>The word list applied to speech in every language.</summary>

    /// <summary>Speech: refused with a notice while the account is muted, else filtered when the setting asks and said.</summary>
    public void TypeText(string text)
    {
        if (ReportViolateSystem.userState is { } state && state.IsGag() && state.GetGagInfo() is { } notice)
        {
            GameTipControl.Instance?.ShowTip(kMutedTitle, notice, false, null, null);
            return;
        }
        var settings = GlobalSettingsManager.instance;
        if (settings.useBWFForSpeeches)
        {
            text = BadWordFilter.FilterForLanguage(text, settings.firstLanguage);
            text = CultureManager.censorBannedWord(text);
        }
        m_commandHandler?.PlayerSay(Encode(text));
    }

    public void NameSelf(string givenName, string familyName, string speech) =>
        m_commandHandler?.PlayerNameSelf(Encode(givenName), Encode(familyName), Encode(speech));

    public void NameChild(string givenName, string speech) => m_commandHandler?.PlayerNameChild(Encode(givenName), Encode(speech));

    public void NameObject(ControlledObjectController target, string givenName, string speech)
    {
        Debug.Log($"Naming companion {givenName} [{speech}]");
        m_commandHandler?.PlayerNameObject(target, Encode(givenName), Encode(speech));
    }

    public void CommandPet(ControlledObjectController pet, int cmdId, string speech) =>
        m_commandHandler?.PlayerCommandCompanion(pet, cmdId, Encode(speech));

    public void CursePlayer(int targetPlayerId, string speech, int x, int y, BanishCause cause, bool isChildRelated) =>
        m_commandHandler?.PlayerCurse(targetPlayerId, Encode(speech), x, y, cause, isChildRelated);

    public void PlayCustomAnimation(string guid) => m_commandHandler?.PlayerPlayCustomAnimation(guid);

    /// <summary>The display's eat button: the held object used on the own player.</summary>
    public void UseCurrentHoldingOnSelf()
    {
        if (m_commandHandler != null) m_gestureHandler?.DragSelf(m_commandHandler);
    }

    /// <summary>Locks the highlight on an object, or clears the lock with null.</summary>
    public void LockOnObject(ObjectController? target) => m_highlightController?.MarkLockedOnHighlight(target);

    /// <summary>An observer follows another player from now on.</summary>
    public void SwitchObserveTarget(int targetPlayerId)
    {
        if (PlayerManager.singleton is not { isObserver: true }) return;
        var me = self;
        if (me != null && me.playerId != targetPlayerId) m_commandHandler?.SwitchTarget(me.playerId, targetPlayerId, me.GetGridPos(false));
    }

    /// <summary>While on, a tap picks the nearest player to observe; only an observer can turn it on.</summary>
    public void SetPickObserveTargetMode(bool on)
    {
        if (PlayerManager.singleton is { isObserver: true }) m_pickObserveTarget = on;
    }

    private static string Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text ?? ""));
}
