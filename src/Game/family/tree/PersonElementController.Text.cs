using Game.core;
using Dirazadaz.UI.Utility;
using Game.world;

namespace Game.family;

// The card's description: name and id, the years since birth, the age, how the life ended and the last words.
public sealed partial class PersonElementController
{
    public const int kLastWordsLineChars = 15, kLastWordsLines = 4;

    public void SetDescriptionText(LifeLog log)
    {
        if (descText == null) return;
        var alive = isPersonAliveFor(log);
        descText.text = DescriptionOf(log, alive, m_killerName);
        if (alive || string.IsNullOrEmpty(log.lastWords) || !IsCut(descText)) return;
        // Last words longer than the card's room end with an ellipsis inside the quotes where the room ends,
        // so a reader sees they went on: the most of them that fits.
        var words = new System.Globalization.StringInfo(LastWords(log.lastWords));
        var (fits, over) = (0, words.LengthInTextElements);
        while (over - fits > 1)
        {
            var n = (fits + over) / 2;
            descText.text = DescriptionOf(log, false, m_killerName, words.SubstringByTextElements(0, n));
            if (IsCut(descText)) over = n; else fits = n;
        }
        descText.text = DescriptionOf(log, false, m_killerName, words.SubstringByTextElements(0, fits));
    }

    private static bool IsCut(Engine.UI.Text text)
    {
        text.DrawnBounds(out var cut);
        return cut;
    }

    private static bool isPersonAliveFor(LifeLog log) => log is { valid: true, age: < 0 } && LifeArithmetic.CalculatePersonAge(log) < 60;

    /// <summary>
    /// The card's text for a life; the killer's name once known (else "someone"). With
    /// <paramref name="cutLastWords"/> the last words shown are those, as the start of the whole, ending with an ellipsis.
    /// </summary>
    public static string DescriptionOf(LifeLog log, bool alive, string? killerName, string? cutLastWords = null)
    {
        if (!log.valid) return "";
        var age = LifeArithmetic.CalculatePersonAge(log);
        var lines = new List<string>
        {
            // The name is a player's own: shown as written, never read as markup.
            Engine.UI.TextLayout.Escape(log.name) + " ID" + log.playerId,
            CultureManager.Format(CultureManager.Tr.ui("Born {0} years ago"), Whole(LifeArithmetic.CalculateMinutesPassedSinceBorn(log))),
            CultureManager.Format(CultureManager.Tr.ui("{0} years old"), Whole(age)),
        };
        if (alive) lines.Add(CultureManager.Tr.ui("Still alive"));
        else
        {
            lines.Add(CauseOfDeath(log, age, killerName));
            if (cutLastWords is not null) lines.Add("\"" + Engine.UI.TextLayout.Escape(cutLastWords.TrimEnd()) + "\u2026\"");
            else if (!string.IsNullOrEmpty(log.lastWords)) lines.Add("\"" + Engine.UI.TextLayout.Escape(LastWords(log.lastWords)) + "\"");
        }
        return string.Join("\n", lines);
    }

    private static string CauseOfDeath(LifeLog log, float age, string? killerName)
    {
        if (log.age < 0 || log.killerId == -1)
            return CultureManager.Tr.ui(age > 59.9f ? "Died from old age" : "Starved to death");
        var killedBy = CultureManager.Tr.ui("Killed by {0:people or object}");
        if (log.killerId <= 0) return CultureManager.Format(killedBy, ObjectName(-log.killerId));
        var who = killerName is null ? CultureManager.Tr.ui("someone") : Engine.UI.TextLayout.Escape(killerName);
        return "<color=red>" + CultureManager.Format(killedBy, who) + "</color>";
    }

    /// <summary>The translated, comment-free description of the object that killed; "someone" for one without a definition.</summary>
    private static string ObjectName(int objectId)
    {
        var objects = ObjectManager.singleton;
        var data = objects?.GetPrototypeRawData(objects.GetOriginalObjectId(objectId));
        if (data is null) return CultureManager.Tr.ui("someone");
        return CultureManager.Tr.objects(ObjectManager.TrimComments(data.description));
    }

    /// <summary>Last words through the word filter while it is on; a long unbroken text of CJK characters broken into lines.</summary>
    public static string LastWords(string words)
    {
        var settings = GlobalSettingsManager.instance;
        if (settings.useBWFForSpeeches) words = BadWordFilter.FilterForLanguage(words, CultureManager.GetFullLanguageName(settings.firstLanguage));
        if (words.Length > 10 && !words.Any(char.IsWhiteSpace) && words.ContainsCJKCharacter())
            words = CultureManager.CJLangReformat(words, kLastWordsLineChars, kLastWordsLines, "\n");
        return words;
    }

    private static string Whole(double value) => ((int)Math.Floor(value)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
