/*
 * Turns the text argument of a server notice into a translated sentence. The constructor takes the
 * raw value, and ToString builds the sentence anew on each call, so it follows the translation in
 * force at that moment. Notices that depend on a number inherit its parsing from NumberNotice and
 * choose or fill their sentence from m_value; the others accept the argument and ignore it.
 * Lookups go through NoticeText.
 */
using System.Globalization;
using Engine;
using Game.core;
using static ObserveUtils.NoticeText;

// The classes a server notice may name in its arguments. Their full names are part of the protocol; each
// turns the argument's value into a translated sentence, its text form.
namespace ObserveUtils;

/// <summary>A notice class that keeps the argument as a number (0, with an error line, when it is not one).</summary>
public abstract class NumberNotice
{
    protected readonly int m_value;

    /// <summary>
    /// Null, also the default, does not parse, so building a number notice without an argument logs
    /// the error and leaves 0.
    /// </summary>
    protected NumberNotice(string? value = null)
    {
        // Accepts surrounding blanks and a leading sign, so " -5 " gives -5; "1.5", "1,000" and
        // values beyond int fail.
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out m_value))
        {
            // GetType gives the runtime class even in this base constructor, so the log names
            // CurseFailed, for example, not NumberNotice.
            Debug.LogError("Exception in " + GetType().Name + "'s constructor, parameter: " + value);
            m_value = 0;
        }
    }

}

/// <summary>Notice sentences: each translated as an interface text; two are joined with one blank.</summary>
internal static class NoticeText
{
    /// <summary>
    /// The whole English sentence, placeholders included, is what gets looked up, so rewording one
    /// in a notice class changes the lookup too.
    /// </summary>
    public static string T(string sentence) => CultureManager.Tr.ui(sentence);

    public static string T(string first, string second) => T(first) + " " + T(second);
}

public sealed class AlreadyCursed
{
    public AlreadyCursed(string? value = null) { }
    public override string ToString() => T("The player is already banished");
}

public sealed class ChildRelatedBanish : NumberNotice
{
    public ChildRelatedBanish(string? value = null) : base(value) { }

    /// <summary>
    /// Translated first and filled afterwards, so the lookup sees the placeholder and not the
    /// number; an unparsable argument shows as 0.
    /// </summary>
    public override string ToString()
        => CultureManager.Format(T("This player will not become your mother or child for {0:duration} days."), m_value.ToString(CultureInfo.InvariantCulture));
}

public sealed class CurseFailed : NumberNotice
{
    private const string kRegistered = "You have already registered a vote.";

    public CurseFailed(string? value = null) : base(value) { }

    /// <summary>
    /// The default arm also takes 0, negative numbers and unparsable arguments.
    /// </summary>
    public override string ToString() => m_value switch
    {
        3 => T(kRegistered),
        1 => T(kRegistered, "The player is prevented from coming to this area."),
        2 => T(kRegistered, "The player has been banished to Donkey Town for their crimes."),
        _ => T(kRegistered, "More votes are required, to result in banishment."),
    };
}

public sealed class CurseSuccess : NumberNotice
{
    private const string kRegistered = "Your vote has been registered.";
    private const string kBanished = "The player has been banished to Donkey Town for their crimes.";
    private const string kPrevented = "The player is prevented from coming to this area.";

    public CurseSuccess(string? value = null) : base(value) { }

    /// <summary>
    /// Codes 1 and 2 mean the reverse of those in CurseFailed: here 1 is banished and 2 is
    /// prevented. Code 3 joins both outcomes and leaves out the registered sentence.
    /// </summary>
    public override string ToString() => m_value switch
    {
        1 => T(kRegistered, kBanished),
        2 => T(kRegistered, kPrevented),
        3 => T(kPrevented, kBanished),
        4 => T("An observer has voted to banish you"),
        5 => T("You have voted to banish the player"),
        _ => T(kRegistered, "More votes are required, to result in banishment."),
    };
}

public sealed class GeoBanishmentTeleport : NumberNotice
{
    public GeoBanishmentTeleport(string? value = null) : base(value) { }

    public override string ToString()
    {
        // The direction is translated by itself before it is inserted. An unparsable argument
        // becomes 0 and reads as east, while 3 or any other unlisted number reads as south.
        var direction = T(m_value switch { 0 => "east", 1 => "west", 2 => "north", _ => "south" });
        return T("Other players have banished you from the area.") + " "
            + CultureManager.Format(T("You have been teleported away to the {0:direction}."), direction);
    }
}

public sealed class PlayedCursedSelf
{
    public PlayedCursedSelf(string? value = null) { }
    public override string ToString() => T("No vote was registered.", "You tried to banish yourself.");
}

public sealed class PlayedIdOnCoolDown
{
    public PlayedIdOnCoolDown(string? value = null) { }

    /// <summary>
    /// The 24 is fixed here and not taken from the argument.
    /// </summary>
    public override string ToString()
        => CultureManager.Format(T("You have already voted to banish the same player once within the latest {0:number of hours} hours."), "24");
}

public sealed class PlayerBornCursed : NumberNotice
{
    public PlayerBornCursed(string? value = null) : base(value) { }

    public override string ToString()
    {
        var banished = T("You have been banished by the other players.");
        // Zero, negative and unparsable values give no remaining time, so the second sentence is
        // left out.
        if (m_value <= 0) return banished;
        var hours = m_value / 3600;
        // Runs left to right on seconds: 7530 leaves 330 after the 2 hours, which gives 5 minutes;
        // spare seconds are dropped.
        var minutes = m_value % 3600 / 60;
        // Keeps 1 to 59 seconds from reading as 0 hours and 0 minutes; 3630 still shows 1 hour and
        // 0 minutes.
        if (m_value < 60) minutes = 1;
        return banished + " " + CultureManager.Format(T("You need to play for {0:num_hours} hours and {1:num_minutes} minutes before you can go back."),
            hours.ToString(CultureInfo.InvariantCulture), minutes.ToString(CultureInfo.InvariantCulture));
    }
}

public sealed class RebirthBlockedByGeoBanishment
{
    public RebirthBlockedByGeoBanishment(string? value = null) { }

    public override string ToString()
        => T("Other players have banished you from your Rebirth location.", "Either pick a new location or wait until your banishment wears off.");
}

public sealed class RebirthFailed
{
    public RebirthFailed(string? value = null) { }
    /// <summary>
    /// Looked up as one text although it holds two sentences; splitting it into the two-part T
    /// would ask for different entries.
    /// </summary>
    public override string ToString() => T("Rebirth isn't active for you. You have been born normally instead.");
}
