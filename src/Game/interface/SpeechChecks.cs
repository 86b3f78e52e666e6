using Engine;

namespace Game.@interface;

/// <summary>
/// Whether typed speech may be said. The account's moderation state lives in the SDK's folder, above this
/// one; the boot list hands it in, so the interface does not depend on it.
/// </summary>
public static class SpeechChecks
{
    private static readonly RunValue<Func<string?>> s_muteNotice = new(NotMuted);

    /// <summary>The notice shown to a muted account, or null while the account may speak.</summary>
    public static Func<string?> muteNotice
    {
        get => s_muteNotice.value;
        set => s_muteNotice.value = value;
    }

    private static string? NotMuted() => null;
}
