using System.Collections;
using Engine;

namespace Game.sdk;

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
