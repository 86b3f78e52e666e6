/*
 * Checks the text and shapes that the family tree screen shows: a life's description, last words
 * broken into lines, connecting curves, relation names, birth times and server names. Most checks
 * call static methods of PersonElementController, LineageUIController and CurvedLineUtils
 * directly. Those that depend on language, clock or server lists start a host or game first and
 * set that shared state before asking for the text.
 */
using System.Numerics;
using Engine;
using Game.core;
using Game.family;

namespace Game.Tests.family;

/// <summary>What a card says of a life, the curves' shape, relations by chain and the header's time.</summary>
public sealed class PersonCardTests
{
    private static readonly DateTime kNow = new(2026, 12, 15, 14, 3, 0, DateTimeKind.Utc);

    /// <summary>
    /// By default the life has a mother, so no 14 years are added, and a killer id of -1, meaning
    /// nobody.
    /// </summary>
    private static LifeLog Life(double minutesAgo, float age, int killerId = -1, string lastWords = "", int parentId = 8)
        => new() { playerId = 21, name = "Ann Bee", birthTime = new DateTimeOffset(kNow.AddMinutes(-minutesAgo)).ToUnixTimeMilliseconds(), age = age, killerId = killerId, lastWords = lastWords, parentId = parentId };

    /// <summary>
    /// The killer id picks the last line. A positive id is a player, in red, and "someone" until
    /// the name is known; -33 is an object with a name; 0 has no definition and also gives
    /// "someone". With -1, an age of 61 reads as old age and 30 as starvation. Eleven CJK
    /// characters are split after the sixth, but a space anywhere leaves them whole.
    /// </summary>
    public static TheoryData<string, LifeLog, string?, string> Cards => new()
    {
        { "living", Life(10, -1), null, "Ann Bee ID21\nBorn 10 years ago\n10 years old\nStill alive" },
        { "living first of a line", Life(10, -1, parentId: -1), null, "Ann Bee ID21\nBorn 24 years ago\n24 years old\nStill alive" },
        { "living past sixty", Life(70, -1), null, "Ann Bee ID21\nBorn 70 years ago\n60 years old\nDied from old age" },
        { "old age", Life(80, 61), null, "Ann Bee ID21\nBorn 80 years ago\n61 years old\nDied from old age" },
        { "starved", Life(80, 30), null, "Ann Bee ID21\nBorn 80 years ago\n30 years old\nStarved to death" },
        { "by an object", Life(80, 30, -33), null, "Ann Bee ID21\nBorn 80 years ago\n30 years old\nKilled by Round Stone" },
        { "by object 0, without a definition", Life(80, 30, 0), null, "Ann Bee ID21\nBorn 80 years ago\n30 years old\nKilled by someone" },
        { "by a player not yet named", Life(80, 30, 12), null, "Ann Bee ID21\nBorn 80 years ago\n30 years old\n<color=red>Killed by someone</color>" },
        { "by a named player", Life(80, 30, 12, "bye"), "Cal Reed ID12", "Ann Bee ID21\nBorn 80 years ago\n30 years old\n<color=red>Killed by Cal Reed ID12</color>\n\"bye\"" },
        { "long CJK last words", Life(80, 30, lastWords: "我们的家在河边的大树下"), null, "Ann Bee ID21\nBorn 80 years ago\n30 years old\nStarved to death\n\"我们的家在河\n边的大树下\"" },
        { "twelve CJK last words", Life(80, 30, lastWords: "我们的家在河边的那棵大树"), null, "Ann Bee ID21\nBorn 80 years ago\n30 years old\nStarved to death\n\"我们的家在河\n边的那棵大树\"" },
        { "CJK last words with a space", Life(80, 30, lastWords: "我们的家在 河边的那棵大树下面"), null, "Ann Bee ID21\nBorn 80 years ago\n30 years old\nStarved to death\n\"我们的家在 河边的那棵大树下面\"" },
        { "no life", new LifeLog(), null, "" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void ACardDescribesItsLife(string what, LifeLog log, string? killer, string expected)
    {
        using var game = HeadlessGame.Start(SceneNames.kLobby, _ =>
        {
            GlobalSettingsManager.instance.firstLanguage = "en";
            LifeArithmetic.clock = () => kNow;
        });
        game.host.Step(2);
        // An unrecorded age is not enough to be alive: 70 minutes cap at 60, which is not below
        // 60, so that card says "Died from old age". An invalid log is not alive either.
        var alive = log is { valid: true, age: < 0 } && LifeArithmetic.CalculatePersonAge(log) < 60;
        Assert.True(expected == PersonElementController.DescriptionOf(log, alive, killer), what + ": " + PersonElementController.DescriptionOf(log, alive, killer));
    }

    /// <summary>
    /// Ten characters stay on one line and sixteen are broken, each line within
    /// kLastWordsLineChars. A space prevents the break even in long words.
    /// </summary>
    [Theory]
    [InlineData("我们的家在河边的那棵大树下面很美", true)]
    [InlineData("我们的家在 河边的那棵大树下面很美", false)]
    [InlineData("我们的家在河边的大树", false)]
    public void LongUnbrokenCjkLastWordsAreBrokenIntoLines(string words, bool broken)
    {
        using var host = new HeadlessHost();
        GlobalSettingsManager.instance.useBWFForSpeeches = false;
        var shown = PersonElementController.LastWords(words);
        Assert.Equal(broken, shown.Contains('\n'));
        if (broken) Assert.True(shown.Split('\n').All(l => l.Length <= PersonElementController.kLastWordsLineChars));
    }

    [Fact]
    public void CurvesRunDownInEvenStepsEasingSideways()
    {
        // Ends at the same height need no curve, only the two points.
        var straight = CurvedLineUtils.CreateCurve(new Vector2(0, 1), new Vector2(2, 1), 0.025f);
        Assert.Equal([new Vector3(0, 1, 0), new Vector3(2, 1, 0)], straight);
        // A drop of 1 at a step of 0.025 gives 40 points, hence 39 equal drops of about 0.0256.
        var curve = CurvedLineUtils.CreateCurve(new Vector2(0, 1), new Vector2(1, 0), 0.5f * 0.05f);
        Assert.Equal(40, curve.Length);
        Assert.Equal(new Vector3(0, 1, 0), curve[0]);
        Assert.Equal(1f, curve[^1].X, 5);
        Assert.Equal(0f, curve[^1].Y, 5);
        var steps = curve.Zip(curve.Skip(1), (a, b) => a.Y - b.Y).ToList();
        Assert.All(steps, s => Assert.Equal(steps[0], s, 5));
        // Zero slope at both ends: the first and last steps move least sideways.
        Assert.True(curve[1].X - curve[0].X < curve[20].X - curve[19].X);
        // The first id fills the upper 32 bits and the second the lower 32. A second id of -1 must
        // become 0xFFFFFFFF without its sign spreading, or it would overwrite the first id.
        Assert.Equal(-1L << 32 | 7, LineageUIController.ToKey(-1, 7));
        Assert.Equal((7L << 32) | 0xFFFFFFFFL, LineageUIController.ToKey(7, -1));
    }

    /// <summary>
    /// A chain lists a person and then the ancestors. Chains of three and two are one generation
    /// apart: 8 lies on the origin's own chain and is the mother, while 7 does not and, with the
    /// last argument true, is an uncle. An empty origin chain gives no relation.
    /// </summary>
    [Theory]
    [InlineData(new[] { 12, 8, 5 }, new[] { 12, 8, 5 }, "Yourself")]
    [InlineData(new[] { 12, 8, 5 }, new[] { 8, 5 }, "Your mother")]
    [InlineData(new[] { 12, 8, 5 }, new[] { 7, -1 }, "Your uncle")]
    [InlineData(new int[0], new[] { 7, 5 }, "")]
    public void RelationsAreCountedFromTheChainsEnds(int[] origin, int[] focus, string expected)
    {
        using var host = new HeadlessHost();
        GlobalSettingsManager.instance.firstLanguage = "en";
        Assert.Equal(expected, PersonElementController.GetRelationName(ELineageRole.Self, origin, focus, 20, 50, focus.Length == 2 && focus[0] == 7));
    }

    [Fact]
    public void TheHeaderWritesTheLocalBirthTimeWithItsOffset()
    {
        // The zone is passed in, so the machine's own does not matter. 14:03 UTC becomes 22:03 at
        // +8; the second zone, at minus five and a half hours, gives 08:33 and shows that the
        // offset keeps its minutes.
        var zone = TimeZoneInfo.CreateCustomTimeZone("plus8", TimeSpan.FromHours(8), "plus8", "plus8");
        Assert.Equal("Tue, 15 Dec 2026 22:03:00 +0800", LineageUIController.BirthText(kNow, zone));
        var west = TimeZoneInfo.CreateCustomTimeZone("minus5", TimeSpan.FromHours(-5.5), "minus5", "minus5");
        Assert.Equal("Tue, 15 Dec 2026 08:33:00 -0530", LineageUIController.BirthText(kNow, west));
    }

    [Fact]
    public void AServerIsNamedByItsPrivateNameOrItsDecodedId()
    {
        using var game = HeadlessGame.Start(SceneNames.kLobby, _ =>
        {
            GlobalSettingsManager.instance.firstLanguage = "en";
            var servers = Game.lobby.PrivateServerManager.singleton!;
            servers.ownServers.Add(new Game.lobby.PrivateServerInfo { stat1c = { serverId = "p1" } });
            servers.friendServers.Add(new Game.lobby.PrivateServerInfo { stat1c = { serverId = "p2", serverName = LineageStub.B64("Oak Hall") } });
        });
        // An own server gets a fixed phrase and a friend's server its decoded name. An id in
        // neither list is itself decoded from base64, and "s 1", which is not valid base64, is
        // returned unchanged.
        Assert.Equal("your own private server", LineageUIController.TryToConvertServerIdToName("p1"));
        Assert.Equal("Oak Hall", LineageUIController.TryToConvertServerIdToName("p2"));
        Assert.Equal("本地服务器", LineageUIController.TryToConvertServerIdToName(LineageStub.B64("本地服务器")));
        Assert.Equal("s 1", LineageUIController.TryToConvertServerIdToName("s 1"));
    }
}
