using System.Globalization;

namespace Testing;

/// <summary>What the local world sends for the head-up display after the world itself: food, warmth, a home, speech, a notice and curse tokens.</summary>
public sealed partial class LocalWorld
{
    public const int kGooseberry = 31;
    /// <summary>The own player's home marker: twelve cells right of the player.</summary>
    public static readonly (int x, int y) kHome = (12, 0);
    public const string kSpeech = "Hello there";
    public const string kNoticeEn = "Welcome to the local world";
    public const string kNoticeZh = "欢迎来到本地世界";

    /// <summary>
    /// Starving, then a gooseberry eaten (+3, still hungry), a little warm, a home, the adult's greeting, a notice of
    /// a minute and one curse token; the last frame applies them.
    /// </summary>
    private static void SendDisplayMessages(ScriptedGameServer server)
    {
        server.SendText("FX\n4 16 0 0 3.75 -1 0 0\n").SendFrameComplete()
            .SendText($"FX\n7 16 {kGooseberry} 3 3.75 -1 2 0\n")
            .SendText("HX\n0.6\n")
            .SendText($"HOMEMARKER\n{kHome.x} {kHome.y} 0 0\n")
            .SendText($"PS\n{kAdult.ToString(CultureInfo.InvariantCulture)}/0 {kSpeech}\n")
            .SendText("CX\n1\n")
            .SendBytes(System.Text.Encoding.UTF8.GetBytes(
                $"NOTIFICATION\n{{\"format\":{{\"en\":\"{kNoticeEn}\",\"zh\":\"{kNoticeZh}\"}},\"args\":[],\"minShowSeconds\":60,\"maxShowSeconds\":60}}#"), "notice")
            .SendFrameComplete();
    }
}
