/*
 * Feeds NOTIFICATION frames to a ServerMessageParser and checks the single call that reaches the
 * recording processor, or that none does. Arg and Notice build the JSON, and Parse adds the
 * message name, runs the parser and returns the recorded calls. An argument's type decides how its
 * value becomes text: shown as it is, decoded from base64, or handed to a class found in
 * NoticeClassRegistry. That registry is static, and one theory puts fakes under names for which
 * another expects the client's own classes, so a registration must not outlast its test's
 * HeadlessHost.
 */
using System.Text;
using Engine;
using Game.session;

namespace Game.Tests.session;

public sealed class NotificationTests
{
    /// <summary>Stands in for a notice class: one constructor taking the value text.</summary>
    public sealed class FakeNotice
    {
        private readonly string m_value;
        public FakeNotice(string value) => m_value = value;
        public override string ToString() => "notice " + m_value;
    }

    /// <summary>Constructors are tried in order; the first whose parameters all fill wins (a last text takes what is left).</summary>
    public sealed class NumberNotice
    {
        private readonly string m_text;
        /// <summary>
        /// "7,8" fills both numbers and gives "two 7 8". "7" leaves b without a value, so the next
        /// constructor is tried.
        /// </summary>
        public NumberNotice(int a, int b) => m_text = $"two {a} {b}";
        /// <summary>
        /// For "7" the rest parameter receives an empty text, not its default "none", which is why
        /// the expected result "one 7 " ends in a space. "x" fits neither constructor and is shown
        /// unchanged.
        /// </summary>
        public NumberNotice(int a, string rest = "none") => m_text = $"one {a} {rest}";
        public override string ToString() => m_text;
    }

    private static List<(string name, object?[] args)> Parse(string json)
    {
        var (processor, rec) = RecordingProcessor.Create();
        var bytes = Encoding.UTF8.GetBytes("NOTIFICATION\n" + json);
        // The parser takes the frame twice, as ASCII text and as raw bytes. ASCII decoding turns
        // other bytes into '?', so both forms are passed, as on a real connection.
        new ServerMessageParser(processor).Parse(null, Encoding.ASCII.GetString(bytes), bytes);
        return rec.calls;
    }

    /// <summary>
    /// Nothing is escaped here, so type and value must not contain quotes or backslashes.
    /// </summary>
    private static string Arg(string type, string value) => $"{{\"type\":\"{type}\",\"value\":\"{value}\"}}";

    /// <summary>
    /// Doubled braces are literal ones in the interpolated string, while the format argument goes
    /// in untouched and keeps its own placeholders. The times 1.5 and 4 come back in the recorded
    /// call.
    /// </summary>
    private static string Notice(string format, params string[] args) =>
        $"{{\"format\":{{\"en\":\"{format}\"}},\"args\":[{string.Join(",", args)}],\"minShowSeconds\":1.5,\"maxShowSeconds\":4}}";

    /// <summary>
    /// Several rows are fallbacks: a type that is not a notice name, or base64 that can't be
    /// decoded, shows the value itself. Base64 words split by a space are decoded one by one and
    /// joined with a space. In an argument only '&lt;' is replaced, by "&lt;lt&gt;", so "&lt;b&gt;"
    /// becomes "&lt;lt&gt;b&gt;" and can't act as markup.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { Notice("You have {0} votes", Arg("plain", "5")), "You have 5 votes" },
        { Notice("{0:who}!", Arg("base64", Convert.ToBase64String(Encoding.UTF8.GetBytes("héllo")) + " " + Convert.ToBase64String(Encoding.UTF8.GetBytes("wörld")))), "héllo wörld!" },
        { Notice("{0}", Arg("ObserveUtils.CurseSuccess", "4")), "notice 4" },
        { Notice("{0}", Arg("ObserveUtils.CurseFailed", "7,8")), "two 7 8" },
        { Notice("{0}", Arg("ObserveUtils.CurseFailed", "7")), "one 7 " },
        { Notice("{0}", Arg("ObserveUtils.CurseFailed", "x")), "x" },
        { Notice("{0}", Arg("System.IO.File", "secret")), "secret" },
        { Notice("{0}", Arg("base64", "%%%")), "%%%" },
        { Notice("{{{0}}}", Arg("plain", "a")), "{a}" },
        // A name is shown as written inside the notice's own markup.
        { Notice("<color=red>{0}</color> left", Arg("plain", "<b>Eve</b>")), "<color=red><lt>b>Eve<lt>/b></color> left" },
        { Notice("{0}", Arg("base64", Convert.ToBase64String(Encoding.UTF8.GetBytes("<link=x>y</link>")))), "<lt>link=x>y<lt>/link>" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ArgumentsFillThePlaceholders(string json, string text)
    {
        using var host = new HeadlessHost();
        // Both names must be registered before Parse, which looks the classes up while it builds
        // the text.
        NoticeClassRegistry.Register("ObserveUtils.CurseSuccess", typeof(FakeNotice));
        NoticeClassRegistry.Register("ObserveUtils.CurseFailed", typeof(NumberNotice));
        var call = Assert.Single(Parse(json));
        Assert.Equal(new object?[] { text, "en", 1.5f, 4f, false }, call.args);
    }

    /// <summary>
    /// 3725 seconds are 1 hour and 125 seconds, shown as 2 minutes; 30 seconds show as 1 minute,
    /// not 0. "soon" is no number, yet it still gives a sentence, with 0 days.
    /// </summary>
    public static TheoryData<string, string, string> NoticeClassTexts => new()
    {
        { "CurseSuccess", "4", "An observer has voted to banish you" },
        { "CurseFailed", "1", "You have already registered a vote. The player is prevented from coming to this area." },
        { "CurseFailed", "3", "You have already registered a vote." },
        { "GeoBanishmentTeleport", "2", "Other players have banished you from the area. You have been teleported away to the north." },
        { "PlayerBornCursed", "3725", "You have been banished by the other players. You need to play for 1 hours and 2 minutes before you can go back." },
        { "PlayerBornCursed", "30", "You have been banished by the other players. You need to play for 0 hours and 1 minutes before you can go back." },
        { "PlayedIdOnCoolDown", "9", "You have already voted to banish the same player once within the latest 24 hours." },
        { "AlreadyCursed", "", "The player is already banished" },
        { "ChildRelatedBanish", "soon", "This player will not become your mother or child for 0 days." },
    };

    [Theory]
    [MemberData(nameof(NoticeClassTexts))]
    public void TheClientsNoticeClassesTurnTheirValueIntoASentence(string cls, string value, string text)
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var call = Assert.Single(Parse(Notice("{0}", Arg("ObserveUtils." + cls, value))));
        Assert.Equal(text, call.args[0]);
        // Comparing the two booleans checks both directions: the error is logged for "soon" and is
        // absent for the other rows.
        Assert.Equal(value == "soon", logs.Contains("Exception in ChildRelatedBanish's constructor, parameter: soon", ELogLevel.Error));
    }

    [Fact]
    public void OnlyTheNoticeNamesCanBeRegistered()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentException>(() => NoticeClassRegistry.Register("System.Diagnostics.Process", typeof(FakeNotice)));
        // The refused registration must leave no entry behind.
        Assert.Null(NoticeClassRegistry.Find("System.Diagnostics.Process"));
    }

    /// <summary>
    /// In turn: malformed JSON, no format, a placeholder index beyond the only argument, and a
    /// placeholder that is never closed. Parse must return normally for each, with the failure
    /// visible only in the log.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"args\":[]}")]
    [InlineData("{\"format\":{\"en\":\"{1}\"},\"args\":[{\"type\":\"plain\",\"value\":\"a\"}]}")]
    [InlineData("{\"format\":{\"en\":\"{0\"}}")]
    public void BrokenNoticesAreLoggedAndDropped(string json)
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        Assert.Empty(Parse(json));
        Assert.True(logs.Contains("Fail to parse server notification message", ELogLevel.Error));
    }

    [Fact]
    public void EmptyNoticeIsDroppedSilently()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        // The placeholder is valid but its value is empty, so the finished text is empty; that
        // counts as nothing to show, not as a parse error.
        Assert.Empty(Parse(Notice("{0}", Arg("plain", ""))));
        Assert.False(logs.Contains("Fail to parse"));
    }
}
