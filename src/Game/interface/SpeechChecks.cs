using Engine;

namespace Game.@interface;

/// <summary>
/// What typed speech is checked against before it is said. The word filter and the account's moderation
/// state live outside this folder; the boot list hands them in, so the interface depends on neither.
/// </summary>
public static class SpeechChecks
{
    private static readonly RunValue<Func<string, string, string>> s_badWordFilter = new(PassThrough);
    private static readonly RunValue<Func<string?>> s_muteNotice = new(NotMuted);

    /// <summary>
    /// The bad-word filter: (text, name of a word list) to the text with that list's bad words replaced.
    /// Passes the text through until a filter is given.
    /// </summary>
    public static Func<string, string, string> badWordFilter
    {
        get => s_badWordFilter.value;
        set => s_badWordFilter.value = value;
    }

    /// <summary>The notice shown to a muted account, or null while the account may speak.</summary>
    public static Func<string?> muteNotice
    {
        get => s_muteNotice.value;
        set => s_muteNotice.value = value;
    }

    private static string PassThrough(string text, string wordList) => text;

    private static string? NotMuted() => null;
}
