using System.Globalization;

namespace Testing;

/// <summary>What the local world sends for the head-up display after the world itself: food, warmth, a home, speech, a notice and curse tokens.</summary>
public sealed partial class LocalWorld
{
    /// <summary>The own player's home marker: twelve cells right of the player.</summary>
    public static readonly (int x, int y) kHome = (12, 0);
    /// <summary>The adult's greeting, in the language the world's players speak.</summary>
    public const string kSpeech = "你好！";
    public const string kNoticeEn = "Welcome to the local world";
    public const string kNoticeZh = "欢迎来到本地世界";

    /// <summary>
    /// For the head-up display, after the world itself: the food the player is born with (hungry, nothing eaten
    /// yet), a little warm, a home, the adult's greeting, a notice of a minute and one curse token; the last
    /// frame applies them. An observer gets the greeting and the notice.
    /// </summary>
    private IEnumerable<byte[]> DisplayFrames()
    {
        if (m_observed is null)
        {
            yield return Text(FoodLine(0, 0));
            yield return Text("HX\n0.6\n");
            yield return Text($"HOMEMARKER\n{kHome.x} {kHome.y} 0 0\n");
            yield return Text("CX\n1\n");
        }
        // Speech goes out as everyone's does: Base64 of its UTF-8.
        yield return Text($"PS\n{kAdult.ToString(CultureInfo.InvariantCulture)}/0 {Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(kSpeech))}\n");
        yield return System.Text.Encoding.UTF8.GetBytes(
            $"NOTIFICATION\n{{\"format\":{{\"en\":\"{kNoticeEn}\",\"zh\":\"{kNoticeZh}\"}},\"args\":[],\"minShowSeconds\":60,\"maxShowSeconds\":60}}#");
        yield return Text("FM\n");
    }
}
