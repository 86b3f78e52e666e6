using System.Collections;
using Engine;

namespace Game.sdk;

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
