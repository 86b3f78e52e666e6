using System.Collections;
using Engine;

namespace Game.sdk;

/// <summary>
/// A text check service. PostRequest is a routine: an empty text ends it without an answer; otherwise it
/// calls <c>resultHandle</c> with the text, masked where the service objects, or not at all when the
/// service does not answer.
/// </summary>
public interface ITextModerationService
{
    IEnumerator PostRequest(string toCheck, Action<string> resultHandle);
}

/// <summary>The service used until a real one is installed: every non-empty text comes back unchanged.</summary>
public sealed class PassThroughModeration : ITextModerationService
{
    public IEnumerator PostRequest(string toCheck, Action<string> resultHandle)
    {
        if (string.IsNullOrEmpty(toCheck)) yield break;
        resultHandle(toCheck);
    }
}

/// <summary>The publisher's text-match service.</summary>
public static class SensitiveWordsSystemForVesk
{
    private static readonly RunValue<ITextModerationService?> s_service = new((ITextModerationService?)null);

    /// <summary>The service asked; none means the pass-through answer.</summary>
    public static ITextModerationService? service
    {
        get => s_service.value;
        set => s_service.value = value;
    }

    public static IEnumerator PostRequest(string toCheck, Action<string> resultHandle) =>
        (service ?? new PassThroughModeration()).PostRequest(toCheck, resultHandle);
}

/// <summary>The outside audit text-check service.</summary>
public static class SensitiveWordsSystemForYiDun
{
    private static readonly RunValue<ITextModerationService?> s_service = new((ITextModerationService?)null);

    /// <summary>The service asked; none means the pass-through answer.</summary>
    public static ITextModerationService? service
    {
        get => s_service.value;
        set => s_service.value = value;
    }

    public static IEnumerator PostRequest(string content, Action<string> resultHandle) =>
        (service ?? new PassThroughModeration()).PostRequest(content, resultHandle);
}

/// <summary>The moderation state of an account.</summary>
public enum EUserStateType
{
    Normal = 0,
    Gag = 1,
    Ban = 2,
}

/// <summary>The account's moderation state as the account check reports it.</summary>
public sealed class UserState
{
    public EUserStateType state;
    public string accountId = "";
    public string remark = "";
    public string endTime = "";

    public bool IsGag() => state == EUserStateType.Gag;

    public bool IsBan => state == EUserStateType.Ban;

    /// <summary>The notice shown to a muted player, one part per line.</summary>
    public string GetGagInfo()
    {
        var text = $"您的账号({accountId})已被禁言\r\n";
        if (remark.Length > 0) text += $"原因:{remark}\r\n";
        return text + $"禁言结束时间:{endTime}\r\n";
    }
}

/// <summary>Holds the account's moderation state between periodic checks.</summary>
public static class ReportViolateSystem
{
    private static readonly RunValue<UserState?> s_userState = new((UserState?)null);

    /// <summary>None before the first check; an account without a state counts as not muted.</summary>
    public static UserState? userState
    {
        get => s_userState.value;
        set => s_userState.value = value;
    }
}
