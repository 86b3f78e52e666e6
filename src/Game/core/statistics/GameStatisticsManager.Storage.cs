/*
 * Keeps the player's statistics in PlayerPrefs and reads them back. Load fills a whole DataBlock,
 * replacing unreadable numbers by their defaults and dropping unreadable game times, so bad stored
 * text costs one value and not the rest. The long and double values travel as invariant text,
 * because PlayerPrefs has only int, float and string. The property setters write single values
 * through Store, while SavePublicGames rewrites the list with one key per slot.
 */
using System.Globalization;
using Engine;

namespace Game.core;

public sealed partial class GameStatisticsManager
{
    private static void Store(string key, string text)
    {
        PlayerPrefs.SetString(key, text);
        PlayerPrefs.Save();
    }

    // Values kept as text are read with the invariant culture; one that does not read back falls back to its
    // default with a warning instead of stopping the manager.
    private static DataBlock Load()
    {
        var data = new DataBlock
        {
            totalSessionTime = ReadText(kTotalSessionTimeTag, 0.0, (string s, out double v) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v)),
            longestLivedAge = PlayerPrefs.GetFloat(kLongestLivedAgeTag, 0),
            totalSessions = PlayerPrefs.GetInt(kTotalSessionsTag, 0),
            lastNormalPlayTime = ReadText(kLastNormalPlayTimeTag, 0L, TryParseLong),
            lastNormalFinishTime = ReadText(kLastNormalFinishTimeTag, 0L, TryParseLong),
        };
        for (var i = 0; i < kRecentGamesCount; i++)
        {
            // Slots are read from 0 upward, which restores the oldest-first order; a dropped slot
            // closes up in the list.
            var text = PlayerPrefs.GetString(kPublicGamesBaseTag + i, "");
            if (text.Length == 0) continue;
            if (TryParseLong(text, out var code) && TryFromBinary(code, out var time)) data.recentPublicGames.Add(time);
            else Debug.LogWarning($"Stored public game {i} \"{text}\" is not a time; it is dropped.");
        }
        return data;
    }

    private void SavePublicGames()
    {
        var list = m_data.recentPublicGames;
        for (var i = 0; i < kRecentGamesCount; i++)
        {
            // Slots past the end are deleted, or Load would bring back games no longer in the
            // list: with 3 games, keys 3 to 9 go.
            if (i < list.Count) PlayerPrefs.SetString(kPublicGamesBaseTag + i, list[i].ToBinary().ToString(CultureInfo.InvariantCulture));
            else PlayerPrefs.DeleteKey(kPublicGamesBaseTag + i);
        }
        PlayerPrefs.Save();
    }

    private delegate bool TryParse<T>(string text, out T value);

    private static T ReadText<T>(string key, T fallback, TryParse<T> parse)
    {
        var text = PlayerPrefs.GetString(key, "");
        // A missing key and an empty text both give the fallback, without a warning.
        if (text.Length == 0) return fallback;
        if (parse(text, out var value)) return value;
        Debug.LogWarning($"Stored {key} \"{text}\" is not a number; {fallback} is used.");
        return fallback;
    }

    /// <summary>
    /// Negative numbers are refused too; the binary form of a UTC time is positive, so recorded
    /// games pass.
    /// </summary>
    private static bool TryParseLong(string text, out long value)
        => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= 0;

    private static bool TryFromBinary(long code, out DateTime time)
    {
        time = default;
        try
        {
            time = DateTime.FromBinary(code);
            // FromBinary also accepts codes of unspecified kind, such as bare ticks; only UTC
            // times are kept. Ticks out of range throw and end as false.
            return time.Kind == DateTimeKind.Utc;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
