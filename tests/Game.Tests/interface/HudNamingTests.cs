using System.Collections;
using Engine;
using Engine.UI;
using Game.@interface;
using Game.sdk;
using Game.world;
using static Game.Tests.@interface.HudSession;

namespace Game.Tests.@interface;

/// <summary>Speech and names typed on the keyboard stand-in, checked by stand-in text services, reach the server as their lines.</summary>
public sealed class HudNamingTests
{
    /// <summary>A text service that masks the words it is given, or never answers.</summary>
    internal static ITextModerationService Masking(params string[] words) => new Service((text, answer) => Answer(words.Aggregate(text, (t, w) => t.Replace(w, new string('*', w.Length))), answer));

    /// <summary>A text service of the test's own answers.</summary>
    private sealed class Service(Func<string, Action<string>, IEnumerator> check) : ITextModerationService
    {
        public IEnumerator PostRequest(string toCheck, Action<string> resultHandle) => check(toCheck, resultHandle);
    }

    private static IEnumerator Answer(string text, Action<string> answer)
    {
        yield return null;
        answer(text);
    }

    private static IEnumerator Silent(string text, Action<string> answer)
    {
        yield return null;
    }

    private static string Say(string text) => "SAY 0 0 " + B64(text);

    [Theory]
    [InlineData("hello", "hello", "passes")]                 // both services answer unchanged
    [InlineData("bad word", "*** word", "passes")]           // the first masks a word, the second lets it be
    [InlineData("bad word", "********", "flags")]            // the second flags the whole text
    [InlineData("bad word", "*** word", "silent")]           // the second gives no answer: the first's mask stays
    public void Typed_speech_passes_both_text_services(string typed, string sent, string second)
    {
        using var s = new HudSession();
        SensitiveWordsSystemForVesk.service = Masking("bad");
        SensitiveWordsSystemForYiDun.service = second switch
        {
            "passes" => Masking(),
            "flags" => new Service((text, answer) => Answer(new string('*', text.Length), answer)),
            _ => new Service(Silent),
        };
        s.ui.Click("KeyboardButton");
        Assert.False(s.hud.keyboardButton!.interactable);
        s.Enter(typed);
        Assert.True(s.Received(Say(sent)), string.Join("\n", s.server.transcript));
        Assert.True(s.hud.keyboardButton.interactable);
    }

    [Fact]
    public void A_service_that_never_answers_lets_speech_out_as_typed_and_is_logged()
    {
        using var s = new HudSession();
        SensitiveWordsSystemForVesk.service = new Service(Silent);
        s.ui.Click("KeyboardButton");
        s.Enter("hi there");
        Assert.True(s.Received(Say("hi there")));
        Assert.True(s.session.logs.Contains("The text check gave no answer; the text goes on unchecked.", ELogLevel.Warning));
    }

    [Fact]
    public void Speech_is_cut_to_the_age_limit_a_muted_account_sends_nothing_and_a_cancelled_keyboard_neither()
    {
        using var s = new HudSession();
        // Aged 20.5: 41 characters.
        s.ui.Click("KeyboardButton");
        s.Enter(new string('a', 50));
        Assert.True(s.Received(Say(new string('a', 41))));

        s.ui.Click("KeyboardButton");
        Assert.True(s.StepUntil(() => OnScreenKeyboard.visible));
        s.ui.pointer.PressKey("Escape");
        s.host.Step(2);
        Assert.True(s.hud.keyboardButton!.interactable);

        ReportViolateSystem.userState = new UserState { state = EUserState.Gag, uid = "u_001" };
        s.ui.Click("KeyboardButton");
        s.Enter("quiet");
        s.host.Step(5);
        Assert.DoesNotContain(s.server.transcript, t => t.Contains("SAY", StringComparison.Ordinal) && t.EndsWith(B64("quiet"), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(20.5f, 41)]
    [InlineData(34f, 60)]
    public void The_keyboard_takes_what_its_hint_says_and_the_bubble_shows_a_speech_that_long_whole(float age, int limit)
    {
        var typed = string.Concat(Enumerable.Range(0, 70).Select(i => "我们一起去河边吧"[i % 8]));
        var taken = typed[..limit];
        using var s = new HudSession(age, 600, false, [$"PS\n{kOwn}/0 {B64(taken)}\n"]);
        // The longest speech the player may type, as the server says it: every line of it is drawn in the bubble.
        s.Release(0);
        var bubbles = s.hud.playerSpeechesController!.bubbles;
        Assert.True(s.StepUntil(() => bubbles.ContainsKey(kOwn.ToString())));
        s.host.Step(1);
        Assert.Equal(taken, string.Concat(bubbles[kOwn.ToString()].text!.GetLayout().lines.SelectMany(l => l.runs).Select(r => r.text)));

        s.ui.Click("KeyboardButton");
        Assert.True(s.StepUntil(() => OnScreenKeyboard.visible));
        var keyboard = OnScreenKeyboard.current!;
        Assert.Equal($"Up to {limit} characters this time", keyboard.placeholder);
        s.ui.pointer.Type(typed);
        s.host.Step(1);
        Assert.Equal(taken, keyboard.text);
        s.ui.pointer.PressKey("Enter");
        Assert.True(s.Received(Say(taken)));
    }

    [Fact]
    public void A_press_on_the_greyed_speech_button_while_typing_leaves_the_keyboard_open_with_its_text()
    {
        using var s = new HudSession();
        s.ui.Click("KeyboardButton");
        Assert.True(s.StepUntil(() => OnScreenKeyboard.visible));
        var keyboard = OnScreenKeyboard.current!;
        s.ui.pointer.Type("hello ");
        s.host.Step(1);
        Assert.False(s.hud.keyboardButton!.interactable);
        s.ui.Click("KeyboardButton");
        Assert.Same(keyboard, OnScreenKeyboard.current);
        s.Enter("there");
        Assert.True(s.Received(Say("hello there")), string.Join("\n", s.server.transcript));
    }

    [Fact]
    public void Regaining_the_focus_closes_an_open_keyboard_and_gives_the_button_back()
    {
        using var s = new HudSession();
        s.ui.Click("KeyboardButton");
        Assert.True(s.StepUntil(() => OnScreenKeyboard.visible));
        Application.RaiseFocusChanged(false);
        Application.RaiseFocusChanged(true);
        s.host.Step(2);
        Assert.Null(s.hud.currentKeyboard);
        Assert.True(s.hud.keyboardButton!.interactable);
        Assert.True(s.session.logs.Contains("屏幕焦点判断：True", ELogLevel.Info));
    }

    [Fact]
    public void The_first_of_a_line_names_family_then_given_name_and_a_refused_name_asks_again()
    {
        using var s = new HudSession();
        var hud = s.hud;
        Assert.True(s.StepUntil(() => hud.namingAction == GameUIController.ENamingAction.SelfFamilyName), "the first of a line is asked for a family name");
        Assert.True(hud.nameButton!.gameObject.activeSelf);

        SensitiveWordsSystemForVesk.service = Masking("Bad");
        s.ui.Click("NameButton");
        s.Enter("Badman");
        Assert.True(s.StepUntil(() => AlertDialog.open.Count > 0));
        Assert.Equal("Censored Word Detected", AlertDialog.open[0].title);
        AlertDialog.open[0].Press(true);
        s.host.Step(1);
        Assert.Equal(GameUIController.ENamingAction.SelfFamilyName, hud.namingAction);

        s.ui.Click("NameButton");
        s.Enter("Stone-of-the-long-river");   // cut to 15 characters
        Assert.True(s.StepUntil(() => hud.namingAction == GameUIController.ENamingAction.SelfGivenName && OnScreenKeyboard.visible));
        var k = OnScreenKeyboard.current!;
        Assert.Equal("Enter your given name", k.placeholder);
        s.Enter("Ada");
        var family = "Stone-of-the-lo";
        Assert.True(s.Received($"NAMESELF {B64("Ada")} {B64(family)} {B64("I am Ada " + family)}"), string.Join("\n", s.server.transcript));
    }

    /// <summary>
    /// The own player's age, lineage and names as the server sends them at the birth, and what the name button
    /// then names: the first of a line her family; one born grown into a line, with its family name, only her
    /// given name; one whose family name is not known, or a baby (her mother names her), nothing.
    /// </summary>
    public static TheoryData<float, string, string, GameUIController.ENamingAction> OwnNamings => new()
    {
        { 20.5f, $"LN\n{kOwn}\n", "", GameUIController.ENamingAction.SelfFamilyName },
        { 20.5f, $"LN\n{kOwn} 8 5\n", $"NM\n{kOwn} * {B64("Stone")}\n", GameUIController.ENamingAction.SelfGivenName },
        { 20.5f, $"LN\n{kOwn} 8 5\n", "", GameUIController.ENamingAction.None },
        { 2f, $"LN\n{kOwn} 8 5\n", $"NM\n{kOwn} * {B64("Stone")}\n", GameUIController.ENamingAction.None },
    };

    [Theory]
    [MemberData(nameof(OwnNamings))]
    public void Only_the_first_of_a_line_names_the_family_and_a_life_born_grown_into_one_names_only_herself(float age, string lineage, string names, GameUIController.ENamingAction asked)
    {
        using var s = HudSession.Welcomed(age, names.Length > 0 ? [lineage, names] : [lineage]);
        var hud = s.hud;
        // The display looks for the own name ten times in four and a half seconds.
        s.host.RunFor(5);
        Assert.Equal(asked, hud.namingAction);
        if (asked != GameUIController.ENamingAction.SelfGivenName) return;
        SensitiveWordsSystemForVesk.service = SensitiveWordsSystemForYiDun.service = Masking();
        s.ui.Click("NameButton");
        Assert.True(s.StepUntil(() => OnScreenKeyboard.visible));
        Assert.Equal("Enter your given name", OnScreenKeyboard.current!.placeholder);
        s.Enter("Zed");
        Assert.True(s.Received($"NAMESELF {B64("Zed")} {B64("Stone")} {B64("I am Zed Stone")}"), string.Join("\n", s.server.transcript));
    }

    [Fact]
    public void Cuts_never_split_a_surrogate_pair()
    {
        Assert.Equal("abc", GameUIController.Cut("abc", 15));
        Assert.Equal(new string('a', 14), GameUIController.Cut(new string('a', 14) + "😀x", 15));
        Assert.Equal(new string('a', 13) + "😀", GameUIController.Cut(new string('a', 13) + "😀x", 15));
    }
}

/// <summary>Naming what the own player holds or owns: a baby, then a companion that arrives while speech is typed.</summary>
public sealed class HudOtherNamingTests
{
    private const int kBaby = 14;
    /// <summary>The own player's given and family name, so the own naming is over.</summary>
    private static readonly string kNames = $"NM\n{kOwn} {B64("Ada")} {B64("Stone")}\n";

    /// <summary>Text checks that pass every text, answering in the next frame.</summary>
    private static void PassingChecks() => SensitiveWordsSystemForVesk.service = SensitiveWordsSystemForYiDun.service = HudNamingTests.Masking();

    /// <summary>
    /// The session with its first batch, the own player's names, in, after the display's look for the own
    /// name. The script's own player is the first of a line, which the display finds only at its look half a
    /// second into the life (at the birth the body's age is not in yet); it then asks for the family name, or,
    /// the names being in, ends the naming, whichever naming was under way. Had the names, a baby or a
    /// companion come before the look, it would end their naming wherever it stood: on a loaded machine the
    /// batches take more frames and the look falls anywhere among them.
    /// </summary>
    private static HudSession Started(params string[][] batches)
    {
        var s = new HudSession(false, batches);
        try
        {
            if (!s.StepUntil(() => s.hud.namingAction == GameUIController.ENamingAction.SelfFamilyName)) throw new TimeoutException("the display did not look for the own name");
            s.Release(0);
            if (!s.StepUntil(() => s.hud.namingAction == GameUIController.ENamingAction.None)) throw new TimeoutException("the own names did not end the own naming");
            return s;
        }
        catch
        {
            s.Dispose();
            throw;
        }
    }

    [Fact]
    public void A_held_unnamed_baby_is_named_with_a_spoken_sentence_and_putting_it_down_hides_the_button()
    {
        using var s = Started(
            [kNames],
            [Status(id: kBaby, x: 1, age: 1)],
            [Status(held: -kBaby)],
            [Status(held: 0), Status(id: kBaby, x: 1, age: 1)],
            [Status(held: -kBaby)]);
        s.Release(1);
        s.Release(2);
        var hud = s.hud;
        Assert.True(s.StepUntil(() => hud.namingAction == GameUIController.ENamingAction.DaughterGivenName), hud.namingAction.ToString());
        Assert.True(hud.nameButton!.gameObject.activeSelf);
        Assert.True(hud.nameButton.GetComponent<Animator>()!.GetBool("bump"));
        s.Release(3);
        Assert.True(s.StepUntil(() => hud.namingAction == GameUIController.ENamingAction.None));
        Assert.False(hud.nameButton.gameObject.activeSelf);
        s.Release(4);
        Assert.True(s.StepUntil(() => hud.namingAction == GameUIController.ENamingAction.DaughterGivenName));
        PassingChecks();
        s.ui.Click("NameButton");
        Assert.True(s.StepUntil(() => OnScreenKeyboard.visible));
        Assert.Equal("Name this girl", OnScreenKeyboard.current!.placeholder);
        s.Enter("Mia");
        Assert.True(s.Received($"NAMECHILD {B64("Mia")} {B64("You are Mia")}"), string.Join("\n", s.server.transcript));
        Assert.Equal(GameUIController.ENamingAction.None, hud.namingAction);
    }

    /// <summary>
    /// The own daughter, born unnamed beside her mother and taken up: at each moment of her holding the top
    /// paper is either put away or shows her line drawn on it, never a bare paper. Nothing picked, the line is
    /// empty and the paper away; a tap on her gives her line, with "Nameless" for her name until the server names her.
    /// </summary>
    [Fact]
    public void While_an_unnamed_baby_is_held_the_paper_is_put_away_or_shows_her_line_drawn_on_it()
    {
        using var s = Started(
            [kNames],
            [Status(id: kBaby, x: 1, age: 0, secondsPerYear: 600), $"LN\n{kBaby} {kOwn}\n"],
            [Status(held: -kBaby)],
            [$"NM\n{kBaby} {B64("Mia")}\n"]);
        s.Release(1);
        var baby = PlayerManager.singleton!.GetRealPlayer(kBaby)!;
        var moments = new (string moment, Action act, string? says)[]
        {
            ("taken up", () => s.Release(2), null),
            ("tapped", () => s.hud.OnPlayerClicked(baby, true), "Nameless, 0 years old - Your daughter - ID14"),
            ("named", () => s.Release(3), "Mia, 0 years old - Your daughter - ID14"),
        };
        foreach (var (moment, act, says) in moments)
        {
            act();
            s.host.Step(2);
            Assert.Same(baby, s.self.heldPlayer);
            Assert.True(Equals(says is null ? null : HudPaper.Squeezed(says), HudPaper.Words(s.hud)), $"{moment}: the paper says \"{HudPaper.Words(s.hud)}\", the line is \"{s.hud.generalInfoText!.text}\"");
        }
    }

    [Fact]
    public void A_companion_arriving_while_speech_is_typed_is_named_only_after_the_speech_went_out()
    {
        using var s = Started([kNames], [Status(companion: kCompanion), Companion("")]);
        PassingChecks();
        var hud = s.hud;
        s.ui.Click("KeyboardButton");
        Assert.True(s.StepUntil(() => OnScreenKeyboard.visible));
        var speech = OnScreenKeyboard.current!;
        s.Release(1);
        Assert.True(s.StepUntil(() => hud.namingAction == GameUIController.ENamingAction.CompanionName));
        Assert.Same(speech, OnScreenKeyboard.current);
        s.Enter("hello");
        Assert.True(s.Received("SAY 0 0 " + B64("hello")));
        Assert.True(s.StepUntil(() => OnScreenKeyboard.current is { placeholder: "Name your pet" } && OnScreenKeyboard.visible));
        s.Enter("Rex");
        Assert.True(s.Received($"NAMEOBJECT {kCompanion} {B64("Rex")} {B64("You are Rex!")}"), string.Join("\n", s.server.transcript));
    }
}
