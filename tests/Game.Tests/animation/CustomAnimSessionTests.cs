/*
 * Checks custom animations from the picker to the avatars, first over a scripted server and then
 * in headless games. The session test saves a file, clicks it in the picker and follows the
 * server's starts through CustomAnimManager to the players' bodies. The picker tests fill the same
 * store singleton, build the panel and call Initialize, which sorts the saved animations into tabs
 * of five. Name checks answer a step later through static moderation services, so these are set
 * before the panel is built, and the host is stepped before a button's state is read.
 */
using Engine;
using Engine.UI;
using Game.animation;
using Game.sdk;
using Game.session;
using Game.Tests.session;
using Game.world;

namespace Game.Tests.animation;

/// <summary>A saved animation chosen in the picker goes to the server, and what the server starts plays on the avatars.</summary>
public sealed class CustomAnimSessionTests
{
    /// <summary>
    /// kMine is saved on disk, kTheirs is only ever a session animation, and kClaimed is the id a
    /// message gives to bytes that name kTheirs inside.
    /// </summary>
    private const string kMine = "6b1e0a4c-0001-4c2d-8e3f-000000000001";
    private const string kTheirs = "6b1e0a4c-0002-4c2d-8e3f-000000000002";
    private const string kClaimed = "6b1e0a4c-0003-4c2d-8e3f-000000000003";

    private static string Status(int id) => $"{id} 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 0 0 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1";

    [Fact]
    public void A_choice_is_sent_with_the_file_on_disk_and_the_servers_starts_play_on_the_avatars()
    {
        var mine = AnimFiles.File(kMine, "Mine", AnimFiles.HeadTurn(20, 3));
        var theirs = AnimFiles.File(kTheirs, "Theirs", AnimFiles.HeadTurn(-20, 3));
        // 256 triples, one for each cell of the 16 by 16 chunk sent below.
        var cells = string.Join(" ", Enumerable.Repeat("0:0:0", 16 * 16));
        using var server = new ScriptedGameServer();
        // The order of the script matters: the starts go out only after the client's PLAY_ANIM has
        // matched, and the start with the wrong id comes before the good one, so the refusal must
        // not stop player 13 from playing the next. The closing pause keeps the connection open
        // while the assertions run.
        using var s = GameSession.Accepted(server, x => x
            .SendMapChunk(16, 16, -8, -8, cells)
            .SendText("PU\n" + Status(12) + "\n" + Status(13) + "\n")
            .SendFrameComplete()
            .Expect("PLAY_ANIM " + kMine + " 1 " + Convert.ToBase64String(mine))
            .SendText($"ANIM_START\n12 {kMine} 1 {Convert.ToBase64String(mine)}\n")
            .SendText($"ANIM_START\n13 {kClaimed} 1 {Convert.ToBase64String(theirs)}\n")
            .SendText($"ANIM_START\n13 {kTheirs} 1 {Convert.ToBase64String(theirs)}\n")
            .SendFrameComplete()
            .Pause(TimeSpan.FromSeconds(20)), more: _ => CustomAnimManager.singleton.SetCompressedAnimationData(kMine, 1, mine, true));
        var store = CustomAnimManager.singleton;
        // The store writes the bytes unchanged under the id as file name; the Expect above is
        // built from the same bytes, so a re-encoded file would fail there too.
        Assert.Equal(mine, File.ReadAllBytes(Path.Combine(Application.persistentDataPath, kMine)));
        Assert.True(s.StepUntil(() => s.game.ui.IsShown("AnimationListButton")), string.Join(" | ", server.transcript));
        s.game.ui.Click("AnimationListButton");
        s.host.Step();
        // An entry's object carries the animation's id as its name, which is what the click looks
        // up; the step before it lets the opened panel fill.
        s.game.ui.Click(kMine);
        Assert.False(s.game.ui.IsShown("AnimationPicker"));
        // Waits for both outcomes: the log line proves that the kClaimed start was refused, the
        // count of two that kTheirs was taken in beside kMine.
        Assert.True(s.StepUntil(() => store.animGuids.Count == 2 && s.logs.Contains("Create custom animation from compressed data failed.")),
            string.Join(" | ", server.transcript));
        s.host.Step(2);
        Assert.Equal(new[] { kMine, kTheirs }, store.animGuids);
        var players = PlayerManager.singleton!;
        foreach (var id in new[] { 12, 13 })
        {
            var body = players.GetRealPlayer(id)!.ownObject;
            Assert.Equal(EAnimType.free, body.currentAnimType);
            Assert.True(body.GetComponent<CustomAnimPlaybackWrapper>()!.playing, "player " + id);
        }
        // The name is read from inside the received file; the animation is not permanent because
        // it came from the server.
        Assert.True(store.GetAnimationInfo(kTheirs, out var name, out var permanent));
        Assert.Equal(("Theirs", false), (name, permanent));

        // Losing the server takes the game out of its scene, and with that the session animations
        // go: kTheirs is dropped, the saved kMine stays.
        server.Dispose();
        Assert.True(s.StepUntil(() => s.scene != GameScene.kName));
        Assert.Equal(new[] { kMine }, store.animGuids);
    }

    [Fact]
    public void The_picker_shows_saved_animations_in_tabs_and_checks_their_names()
    {
        using var game = HeadlessGame.Start(GameScene.kName, _ => { });
        var store = CustomAnimManager.singleton;
        // Two checks in a row: the first masks "bad", the second "rude". Different words show
        // which of them turned a name down.
        var masked = new MaskingService("bad");
        SensitiveWordsSystemForVesk.service = masked;
        var audited = new MaskingService("rude");
        SensitiveWordsSystemForYiDun.service = audited;

        // Empties the store, saves the given number of moves and builds a panel over them; moves
        // beyond the given names are called "n" and their index. The session animation is purged
        // only after Initialize, so the panel has seen it and must have left it out by itself.
        InGameCustomAnimUIController Picker(int saved, params string[] names)
        {
            foreach (var guid in store.animGuids) store.DeleteAnimation(guid);
            for (var i = 0; i < saved; i++) store.SaveAnimation(null, AnimFiles.HeadTurn().SerializeToBytes(), "v2", i < names.Length ? names[i] : "n" + i);
            store.SetCompressedAnimationData(kTheirs, 1, AnimFiles.File(kTheirs, "theirs"), false);
            var canvas = UIFactory.CreateCanvas("c");
            var picker = InGameCustomAnimUIController.Build(canvas.transform);
            picker.Initialize();
            store.PurgeTemporaryAnimations();
            return picker;
        }
        // Lazy: the children are read anew at each enumeration, so a caller that wants fixed
        // buttons must take a list.
        IEnumerable<Button> Entries(InGameCustomAnimUIController p) => Enumerable.Range(0, p.buttonRoot!.childCount).Select(i => p.buttonRoot.GetChild(i).gameObject.GetComponent<Button>()!);

        var none = Picker(0);
        // The five slots exist even with nothing saved; they have empty names, and the tab buttons
        // are hidden.
        Assert.Equal(5, Entries(none).Count());
        Assert.All(Entries(none), b => Assert.Equal("", b.gameObject.name));
        Assert.False(none.tabButton_1!.gameObject.activeSelf);
        Assert.Empty(none.tabs);
        var played = new List<string>();
        none.playAnimation = played.Add;
        // An empty slot passes its empty name, which must not reach playAnimation.
        none.AnimationClicked("");
        Assert.Empty(played);

        var five = Picker(5);
        Assert.Single(five.tabs);
        // The editor's empty files are listed nowhere: ten of them after five moves leave one tab of five.
        for (var i = 0; i < 10; i++) store.SaveAnimation(null, new CustomAnimData.AnimDataPack().SerializeToBytes(), "v2", null);
        // This pack has a head track, but one without sections, so there is nothing to play; it is
        // left out even though it has a name.
        store.SaveAnimation(null, new CustomAnimData.AnimDataPack { tracks = { new(ECustomAnimatable.Head, HingeTrackPayload.SerializeToBytes(new())) } }.SerializeToBytes(), "v2", "no sections");
        var withEmpty = InGameCustomAnimUIController.Build(UIFactory.CreateCanvas("c").transform);
        withEmpty.Initialize();
        Assert.Equal(new[] { 5 }, withEmpty.tabs.Select(t => t.Count));
        Assert.DoesNotContain(withEmpty.tabs.SelectMany(t => t), e => e.name == "no sections");
        Assert.False(five.tabButton_3!.gameObject.activeSelf);
        Assert.DoesNotContain(kTheirs, five.tabs.SelectMany(t => t).Select(e => e.guid));

        // Six moves split into 5 and 1. The third tab button appears as well, although only two
        // tabs hold anything.
        var six = Picker(6, "a bad name", "rude words", "fine");
        Assert.Equal(new[] { 5, 1 }, six.tabs.Select(t => t.Count));
        Assert.True(six.tabButton_3!.gameObject.activeSelf);
        // The services answer one step after they are asked, so the buttons are read only after
        // stepping.
        game.host.Step(2);
        var entries = Entries(six).ToList();
        // The first name is masked by the first service, the second by the other, and "fine"
        // passes both. A name the first service masks is not handed on to the second.
        Assert.Equal(new[] { false, false, true }, entries.Take(3).Select(b => b.interactable));
        Assert.Equal(1, audited.asked.Count(t => t == "rude words"));
        Assert.DoesNotContain("a bad name", audited.asked);
        Assert.False(six.tabButton_1!.interactable);
        // The third tab is empty: its slots lose their names and stop being usable, and its own
        // button is disabled as the current tab.
        six.tabButton_3.onClick.Invoke();
        Assert.All(Entries(six), b => Assert.Equal(("", false), (b.gameObject.name, b.interactable)));
        Assert.False(six.tabButton_3.interactable);
        // The slots are reused between tabs, so entries[2] has its name back once tab 0 is shown
        // again. Playing it calls the delegate once, raises the event once and closes the panel.
        six.ActivateTab(0);
        six.playAnimation = played.Add;
        var events = 0;
        six.animPlayedEvent.AddListener(() => events++);
        six.AnimationClicked(entries[2].gameObject.name);
        Assert.Equal((1, 1, false), (played.Count, events, six.open));
    }

    /// <summary>
    /// Seven moves fill the tabs with 5, 2 and 0. Each digit stands for one slot, 1 when it can be
    /// pressed.
    /// </summary>
    [Theory]
    [InlineData(0, "11111")]
    [InlineData(1, "11000")]
    [InlineData(2, "00000")]
    public void Of_seven_moves_only_the_slots_that_hold_one_read_usable_and_a_press_on_an_empty_one_does_nothing(int tab, string usable)
    {
        using var game = HeadlessGame.Start(GameScene.kName, _ => { });
        SensitiveWordsSystemForVesk.service = new MaskingService("bad");
        SensitiveWordsSystemForYiDun.service = new MaskingService("rude");
        for (var i = 0; i < 7; i++) CustomAnimManager.singleton.SaveAnimation(null, AnimFiles.HeadTurn().SerializeToBytes(), "v2", "move " + i);
        var picker = InGameCustomAnimUIController.Build(UIFactory.CreateCanvas("c").transform);
        picker.Rect().sizeDelta = new System.Numerics.Vector2(400, 640);
        picker.Initialize();
        var played = new List<string>();
        picker.playAnimation = played.Add;
        var tabs = new[] { picker.tabButton_1!, picker.tabButton_2!, picker.tabButton_3! };
        // By way of another tab, so that slots emptied there are filled again on this one.
        game.host.Step(1);
        // The detour goes from tab 0 by 2, from 1 by 0 and from 2 by 1, so the first case refills
        // slots that the empty third tab has just cleared.
        game.ui.Click(tabs[(tab + 2) % 3]);
        game.ui.Click(tabs[tab]);
        game.host.Step(3);
        var slots = Enumerable.Range(0, picker.buttonRoot!.childCount).Select(i => picker.buttonRoot.GetChild(i).gameObject.GetComponent<Button>()!).ToList();
        Assert.Equal(usable, string.Concat(slots.Select(b => b.IsInteractable() ? '1' : '0')));
        Assert.All(slots.Where(b => !b.IsInteractable()), b => Assert.Equal(ESelectionState.Disabled, b.currentSelectionState));
        // A press that plays closes the panel, so it is opened again before each slot; otherwise
        // only the first press could count.
        foreach (var slot in slots)
        {
            picker.open = true;
            game.host.Step(1);
            game.ui.Click(slot);
        }
        // The moves must play in slot order. For tab 2 there is no list at all, and the null
        // becomes an empty expectation.
        Assert.Equal(picker.tabs.ElementAtOrDefault(tab)?.Select(e => e.guid) ?? [], played);
    }

    [Fact]
    public void The_names_of_a_panel_built_closed_are_checked_when_it_opens()
    {
        using var game = HeadlessGame.Start(GameScene.kName, _ => { });
        SensitiveWordsSystemForVesk.service = new MaskingService("bad");
        CustomAnimManager.singleton.SaveAnimation(null, AnimFiles.HeadTurn().SerializeToBytes(), "v2", "bad move");
        var picker = InGameCustomAnimUIController.Build(UIFactory.CreateCanvas("c").transform);
        // Closed before Initialize, so the name check does not run: "bad move" stays pressable
        // through three steps and is turned down only after opening.
        picker.open = false;
        picker.Initialize();
        game.host.Step(3);
        var button = picker.buttonRoot!.GetChild(0).gameObject.GetComponent<Button>()!;
        Assert.True(button.interactable);
        picker.open = true;
        game.host.Step(3);
        Assert.False(button.interactable);
    }

    /// <summary>A text check that masks every text holding its word and answers the rest unchanged.</summary>
    private sealed class MaskingService(string word) : ITextModerationService
    {
        /// <summary>
        /// Holds the texts in the order they were asked, so a test can tell which names reached
        /// this service and how often.
        /// </summary>
        public readonly List<string> asked = new();

        public System.Collections.IEnumerator PostRequest(string toCheck, Action<string> resultHandle)
        {
            // An empty text ends here without being recorded and without a call to the handler, so
            // a caller gets no answer for it.
            if (string.IsNullOrEmpty(toCheck)) yield break;
            asked.Add(toCheck);
            // Puts the answer off to a later step, as a real request would; tests must step the
            // host before looking at the result.
            yield return null;
            // The mask covers the whole text, not just the word: "a bad name" becomes ten
            // asterisks.
            resultHandle(toCheck.Contains(word) ? new string('*', toCheck.Length) : toCheck);
        }
    }
}
