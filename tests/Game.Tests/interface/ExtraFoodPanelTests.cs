/*
 * Opens the Extra Food panel in the start scene and earns items by watching scripted videos. The
 * state under test is the extraPlayBenefitItems list in the global settings: position 0 belongs to
 * the onion, 1 to the carrot and 2 to the banana, and an entry of 0 marks an item that has been
 * eaten. The panel offers the item of the first eaten or missing position and writes it there when
 * a video was watched to its end. A video's result passes through a main-thread queue, so tests
 * must step the game before they read the list.
 */
using Engine;
using Game.core;
using Game.@interface;

namespace Game.Tests.@interface;

/// <summary>The Extra Food panel with the scripted advert manager, pressed through the pointer.</summary>
public sealed class ExtraFoodPanelTests
{
    /// <summary>
    /// The constants stand in the order in which the panel hands the items out.
    /// </summary>
    private const int kOnion = 808, kCarrot = 402, kBanana = 2143;

    private sealed class Panel : IDisposable
    {
        public readonly HeadlessGame game;
        public readonly ScriptedAdManager adverts = new();
        public readonly ExtraPlayBenefitsUIController ui;
        public int proceeded;

        /// <summary>
        /// A null items argument is passed on as null, so a test can begin with no list at all. The
        /// available and watched values set whether a video can be had and whether it counts as
        /// watched.
        /// </summary>
        public Panel(IEnumerable<int>? items, bool available = true, bool watched = true, string language = "en")
        {
            adverts.available = available;
            adverts.watched = watched;
            // Settings and adverts are put in place before the panel is created, since its first
            // line already depends on the language, the held items and an available video.
            game = HeadlessGame.Start(Game.lobby.StartScene.kName, _ =>
            {
                GlobalSettingsManager.instance.firstLanguage = language;
                GlobalSettingsManager.instance.extraPlayBenefitItems = items?.ToList()!;
                adverts.Install();
            });
            var canvas = ScreenLayout.SceneCanvas();
            ui = EngineObject.Instantiate(Resources.Load<GameObject>(ExtraPlayBenefitsUIController.kTemplate)!, canvas.transform)
                .GetComponent<ExtraPlayBenefitsUIController>()!;
            ui.Show(() => proceeded++);
            game.host.Step(2);
        }

        /// <summary>
        /// Read from the settings on each use, because the panel may put a new list there when it
        /// found none.
        /// </summary>
        public List<int>? items => GlobalSettingsManager.instance.extraPlayBenefitItems;
        public string line => ui.buttonDescriptionText!.text;
        public bool playable => ui.playAdsButton!.interactable;
        public bool[] slots => ui.iconButtons.Select(b => b.interactable).ToArray();

        /// <summary>Presses the advert button and steps until the video's result has been handled.</summary>
        public void Watch()
        {
            // The count is taken before the click, so an answer that arrives during the click
            // itself is still noticed.
            var answered = adverts.answered;
            game.ui.Click("PlayAds");
            Assert.True(game.StepUntil(() => adverts.answered > answered), "the video gave no result");
            game.host.Step(2);   // the main-thread queue hands the result over in the next frame
        }

        public void Dispose() => game.Dispose();
    }

    [Fact]
    public void Each_watched_video_earns_the_next_item_until_three_are_held()
    {
        using var p = new Panel(new int[0]);
        Assert.Equal("Extra Food", p.ui.titleText!.text);
        Assert.Equal("You can earn extra food which will be used automatically when you are close to dying.", p.ui.descriptionText!.text);
        Assert.Equal("Play a commercial to get a wild onion for your next game.", p.line);
        // A slot's button can be pressed only while its item is held, so all three are off at
        // first and come on from left to right.
        Assert.Equal(new[] { false, false, false }, p.slots);

        p.Watch();
        Assert.Equal(new[] { kOnion }, p.items);
        Assert.Equal("Play a commercial to get a carrot for your next game.", p.line);
        Assert.Equal(new[] { true, false, false }, p.slots);
        Assert.True(p.game.logs.Contains("Analytics event \"video ad\": source = extra food"));

        p.Watch();
        Assert.Equal("Play a commercial to get a banana for your next game.", p.line);
        p.Watch();
        Assert.Equal(new[] { kOnion, kCarrot, kBanana }, p.items);
        Assert.Equal("Extra food is maxed out for your next game.", p.line);
        Assert.False(p.playable);
        Assert.Equal(new[] { true, true, true }, p.slots);

        // The button is now off, so the press must not reach the advert manager, and the count of
        // played videos stays at three.
        p.game.ui.Click("PlayAds");   // off: nothing is played
        p.game.host.Step(2);
        Assert.Equal(3, p.adverts.played);

        p.game.ui.Click("Proceed");
        Assert.Equal(1, p.proceeded);
        Assert.False(p.ui.gameObject.activeSelf);
    }

    /// <summary>
    /// The first 0 from the left decides. With the onion and banana held and a 0 between them, the
    /// carrot is offered and written back to position 1; with three zeros only position 0 changes,
    /// and the other two wait for further videos.
    /// </summary>
    [Theory]
    [InlineData(new[] { kOnion, 0, kBanana }, "a carrot", new[] { kOnion, kCarrot, kBanana })]
    [InlineData(new[] { 0, 0, 0 }, "a wild onion", new[] { kOnion, 0, 0 })]
    [InlineData(null, "a wild onion", new[] { kOnion })]   // no list: one is made
    public void The_first_eaten_slot_is_refilled_with_its_own_item(int[]? items, string offered, int[] after)
    {
        using var p = new Panel(items);
        Assert.Equal($"Play a commercial to get {offered} for your next game.", p.line);
        p.Watch();
        Assert.Equal(after, p.items);
    }

    [Fact]
    public void A_cancelled_video_earns_nothing()
    {
        // The video is played but reports that it was not watched. The list and the offer stay as
        // they were, no analytics event is logged, and the button stays on for another try.
        using var p = new Panel(new[] { kOnion }, watched: false);
        p.Watch();
        Assert.Equal(new[] { kOnion }, p.items);
        Assert.True(p.game.logs.Contains("User cancelled ads video"));
        Assert.False(p.game.logs.Contains("Analytics event \"video ad\""));
        Assert.Equal("Play a commercial to get a carrot for your next game.", p.line);
        Assert.True(p.playable);
    }

    [Fact]
    public void Without_a_video_the_button_is_off_until_one_is_available_and_the_panel_then_refreshes_itself()
    {
        using var p = new Panel(new[] { kOnion }, available: false);
        Assert.Equal("No Ads Available", p.line);
        Assert.False(p.playable);
        // Three seconds without a change show that the message is a lasting state and not just a
        // wait for the first check.
        p.game.host.RunFor(3);
        Assert.Equal("No Ads Available", p.line);

        // Nothing is clicked and Show is not called again, so the new line can come only from the
        // panel's own repeated check.
        p.adverts.available = true;
        p.game.host.Step(2);
        Assert.Equal("Play a commercial to get a carrot for your next game.", p.line);
        Assert.True(p.playable);
    }

    /// <summary>Keeps a played video's callback for the test to call from a thread of its choosing.</summary>
    private sealed class HeldAdverts : Game.sdk.IAdManager
    {
        public Action<bool>? finish;
        public bool isVideoAdAllowed => true;
        public bool isVideoAdAvailable => true;
        /// <summary>
        /// Only stores the callback: no result exists until the test calls finish.
        /// </summary>
        public void playVideoAd(Action<bool> finishCB) => finish = finishCB;
        public bool IsAdAvailable { get; set; }
        public bool isInsertedAdAllowed => false;
        public bool isInsertedAdAvailable => false;
        public void playInsertedAd(Action<bool> finishCB) => finishCB(false);
    }

    [Fact]
    public void A_result_from_another_thread_is_handled_on_the_main_thread_in_the_next_frame()
    {
        using var p = new Panel(new int[0]);
        var held = new HeldAdverts();
        // The manager is replaced after the panel has opened, which works because the panel asks
        // AdUtils for it at the time of the click.
        Game.sdk.AdUtils.SetManager(held);
        Assert.True(p.ui.ShowAllowed);
        p.game.ui.Click("PlayAds");
        var thread = new Thread(() => held.finish!(true));
        thread.Start();
        // Join makes sure the callback has returned before the list is read. The list is then
        // empty because the result is queued, not because the thread was slow.
        thread.Join();
        Assert.Empty(p.items!);
        p.game.host.Step();
        Assert.Equal(new[] { kOnion }, p.items);
        Assert.Equal("Play a commercial to get a carrot for your next game.", p.line);
    }

    // One item, one name: the panel promises each item by the name the meal line gives it once it is eaten,
    // the object set's name of the item in the interface's language.
    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Each_item_is_promised_by_the_name_the_meal_line_gives_it(string language)
    {
        using var p = new Panel(new int[0], language: language);
        // The order must match the panel's own order, as each watched video moves the line on to
        // the next item.
        foreach (var item in new[] { kOnion, kCarrot, kBanana })
        {
            // The expected name is taken from the item's prefab, with the comment part of its
            // description trimmed off before it is translated, so no name is written down twice.
            var eaten = Resources.Load<GameObject>(Game.world.ObjectManager.kPrefabFolder + item)!.GetComponent<Game.world.ObjectRawData>()!.description;
            // Letter case is ignored because the object's name may be capitalised while the panel
            // uses it in the middle of a sentence.
            Assert.Contains(CultureManager.Tr.objects(Game.world.ObjectManager.TrimComments(eaten)), p.line, StringComparison.OrdinalIgnoreCase);
            p.Watch();
        }
    }

    [Fact]
    public void The_lines_are_translated()
    {
        using var p = new Panel(new int[0], language: "zh");
        Assert.Equal("额外食物", p.ui.titleText!.text);
        Assert.Equal("观看一段广告，下一局获得一根野葱。", p.line);
        Assert.Equal("观看广告", p.game.ui.TextOf("PlayAds"));
        Assert.Equal("继续", p.game.ui.TextOf("Proceed"));
    }
}
