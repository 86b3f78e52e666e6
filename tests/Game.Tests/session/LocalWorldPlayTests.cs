using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.@interface;
using Game.Tests.world;
using Game.world;
using SessionRunner;

namespace Game.Tests.session;

/// <summary>The session runner plays the local world headless with the real gesture stack, and the world answers as a server.</summary>
public sealed class LocalWorldPlayTests
{
    private sealed class Play : IDisposable
    {
        private readonly StringWriter m_output = new();
        public readonly RunnerProgram.HeadlessRun run;
        public readonly PlayerController me;
        public readonly WorldMap map;
        public readonly WorldFinger finger;

        /// <summary>A life on a screen of the given size; unless asked to stay at the birth, the welcome notice has come and gone.</summary>
        public Play(int width = 1920, int height = 1080, bool atBirth = false)
        {
            run = RunnerProgram.StartHeadless(RunnerOptions.Parse(["--local-world"]), m_output, WorldFixture.AssetsPath, width, height);
            Until(() => PlayerManager.singleton?.selfPlayer is { foodCapacity: > 0 } && m_output.ToString().Contains("world: "), "the world arrived");
            me = PlayerManager.singleton!.selfPlayer!;
            map = EngineObject.FindObjectOfType<WorldMap>()!;
            finger = new WorldFinger(run.game.host, EngineObject.FindObjectOfType<WorldViewer>()!);
            if (atBirth) return;
            // The world's welcome notice covers the upper half of the screen for its minute; let it go first.
            var notice = EngineObject.FindObjectOfType<Game.@interface.InGameNotificationController>();
            Until(() => notice is { isPlaying: true }, "the welcome notice");
            run.game.RunFor(62);
            Until(() => !notice!.isPlaying, "the welcome notice gone");
        }

        /// <summary>Steps in real time until the condition holds; fails with what the runner printed and the world's transcript.</summary>
        public void Until(Func<bool> done, string what)
        {
            var end = DateTime.UtcNow.AddSeconds(10);
            while (!done() && DateTime.UtcNow < end)
            {
                run.Step();
                Thread.Sleep(1);
            }
            Assert.True(done(), $"{what}\n{m_output}\n{string.Join("\n", run.world!.transcript)}");
        }

        /// <summary>The command lines after the login, as the runner printed them sent and as the world got them.</summary>
        public void AssertSent(params string[] commands)
        {
            var lines = m_output.ToString().Split('\n', StringSplitOptions.TrimEntries);
            Assert.Equal(commands, lines.Where(l => l.StartsWith("> ", StringComparison.Ordinal) && !l.StartsWith("> LOGIN", StringComparison.Ordinal)).Select(l => l[2..]));
            Assert.Equal(commands, run.world!.received.Skip(1));
        }

        public void Dispose() => run.Dispose();
    }

    [Fact]
    public void A_player_walks_picks_up_the_stone_drops_it_and_eats_a_berry_from_the_bush()
    {
        using var p = new Play();
        var (me, map, finger) = (p.me, p.map, p.finger);
        Assert.Equal(LocalWorld.kStartFood, me.foodStore);

        // The walk is confirmed where it ends, so the player stops moving there.
        finger.Tap(new Vector2(-2, 0.1f));
        p.Until(() => !me.isMoving && me.gridPos == new Vector2Int(-2, 0), "the walk ended at (-2, 0)");

        finger.Tap(GestureWorld.On(map.GetObject(-1, 1)!));
        p.Until(() => me.heldObject?.id == LocalWorld.kStone && map.GetObject(-1, 1) == null, "the stone in the hand, its cell empty");

        finger.Drag(new Vector2(-2, 1.5f), new Vector2(-2, -1));
        p.Until(() => me.heldObject == null && map.GetObject(-2, -1)?.id == LocalWorld.kStone, "the stone on (-2, -1), the hand empty");

        finger.Tap(GestureWorld.On(map.GetObject(-2, 1)!, 0.35f));
        var fewerBerries = ObjectManager.singleton!.GetFullUseDummyId(LocalWorld.kBush);
        p.Until(() => me.heldObject?.id == LocalWorld.kBerry && map.GetObject(-2, 1)?.id == fewerBerries, "a berry in the hand, the bush one berry less");

        finger.Drag(GestureWorld.On(me, 0.6f) + new Vector2(1.5f, 0), GestureWorld.On(me, 0.6f));
        p.Until(() => me.heldObject == null && me.foodStore == LocalWorld.kStartFood + 3, "the berry eaten");

        // A use or drop on a cell that is not a side neighbour walks beside it first and waits for that walk's answer.
        p.AssertSent("MOVE 0 0 -1 0 -2 0", "MOVE -2 0 1 0", "USE -1 1", "MOVE -1 0 -1 0", "DROP -2 -1 -1", "USE -2 1", "SELF -2 0 -1");
    }

    /// <summary>Where the bush draws its berries: the use parts still shown.</summary>
    private static List<Rect> DrawnBerries(ObjectController bush)
        => bush.parts.Where(part => part.vanishAfterUse && part.gameObject.activeInHierarchy && part.renderer is { enabled: true }).Select(part => part.renderer!.bounds).ToList();

    [Fact]
    public void Every_object_of_the_world_is_drawn_inside_its_own_cell()
    {
        using var p = new Play();
        var past = LocalWorld.kObjects.SelectMany(o => p.map.GetObject(o.x, o.y)!.PastItsCell(o.x, o.y)).ToList();
        Assert.True(past.Count == 0, string.Join("\n", past));
    }

    /// <summary>Laptops, an old 4:3 screen and a wide monitor, each wide and with the window turned upright.</summary>
    public static readonly TheoryData<int, int> kScreens = new() { { 1280, 720 }, { 1024, 768 }, { 1600, 900 }, { 720, 1280 }, { 768, 1024 }, { 900, 1600 } };

    /// <summary>
    /// A life begins with the world's things in sight and none under the display's buttons: a click on any of
    /// them reaches the world, not a button that happens to stand over it. Each object, the companion and the
    /// other players, by their drawn sprites on the screen, against the drawn rectangle of every button shown.
    /// </summary>
    [Theory, MemberData(nameof(kScreens))]
    public void At_birth_every_object_is_in_sight_and_no_button_of_the_display_lies_over_anything_the_world_draws(int width, int height)
    {
        using var p = new Play(width, height, atBirth: true);
        var cam = EngineObject.FindObjectOfType<WorldViewer>()!.camera;
        Rect OnScreen(Rect world)
            => Rect.FromMinMax(cam.WorldToScreenPoint(new Vector3(world.min, 0)).XY(), cam.WorldToScreenPoint(new Vector3(world.max, 0)).XY());
        var objects = LocalWorld.kObjects.Select(o => (what: $"{o.obj} on ({o.x}, {o.y})", view: (Component)p.map.GetObject(o.x, o.y)!))
            .Concat(EngineObject.FindObjectsOfType<ControlledObjectController>().Select(c => (what: "the companion", view: (Component)c))).ToList();
        Assert.Equal(LocalWorld.kObjects.Length + 1, objects.Count);
        var people = EngineObject.FindObjectsOfType<PlayerController>().Select(pc => (what: $"player {pc.playerId}", view: (Component)pc)).ToList();
        var covered = new SortedSet<string>();
        var unseen = new SortedSet<string>();
        var screen = new Rect(0, 0, width, height);
        // Over the first seconds: the buttons a life begins with come (the moves' at the age of three, the
        // naming's at the birth) and the naming button bumps, growing for a moment about its middle.
        for (var look = 0; look < 12; look++)
        {
            p.run.game.host.RunFor(0.25f);
            var pictures = objects.Concat(people).SelectMany(o => o.view.Drawn().Select(r => (o.what, rect: OnScreen(r)))).ToList();
            var buttons = UISystem.instance.ElementsInDrawOrder()
                .Where(e => e.alpha >= 0.05f && e.rect.gameObject.GetComponent<Selectable>() is { enabled: true })
                .Select(e => (name: e.rect.gameObject.name, rect: e.clip is { } clip ? Clipped(e.screenRect, clip) : e.screenRect)).Where(b => b.rect.width > 0 && b.rect.height > 0).ToList();
            if (look == 11) Assert.Contains(buttons, b => b.name == "PetCommandsButton");
            covered.UnionWith(from pic in pictures from b in buttons where pic.rect.Overlaps(b.rect) select $"{b.name} over {pic.what}");
            unseen.UnionWith(objects.SelectMany(o => o.view.Drawn().Select(r => (o.what, rect: OnScreen(r))))
                .Where(o => !(screen.Contains(o.rect.min) && screen.Contains(o.rect.max))).Select(o => o.what));
        }
        Assert.True(covered.Count == 0, $"on {width}x{height}:\n" + string.Join("\n", covered));
        Assert.True(unseen.Count == 0, $"past the edge of {width}x{height}:\n" + string.Join("\n", unseen));
    }

    /// <summary>The display's four screens, and the wide two turned upright.</summary>
    public static readonly TheoryData<int, int> kSpeechScreens = new() { { 1280, 720 }, { 1920, 1080 }, { 1024, 768 }, { 720, 1280 }, { 768, 1024 } };

    /// <summary>
    /// Words said in a life stand over the speaker's head, or beside it where the room the display leaves is too
    /// low there: "hello" said through the speak button, the names given through the name button and the
    /// sentence they are said in, and the others' words, never on the speaker's head, on the own player or on
    /// one another, as the layout check sees them while they show.
    /// </summary>
    [Theory, MemberData(nameof(kSpeechScreens))]
    public void Words_said_in_a_life_stand_over_or_beside_the_speakers_head_and_never_on_the_own_player(int width, int height)
    {
        using var p = new Play(width, height);
        var (ui, host) = (p.run.game.ui, p.run.game.host);
        var bubbles = EngineObject.FindObjectOfType<Game.@interface.GameUIController>()!.playerSpeechesController!.bubbles;
        var own = p.me.playerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var found = new SortedSet<string>();
        void Look(string what)
        {
            // Over a second or so, as the bubble settles and the figures breathe.
            for (var i = 0; i < 6; i++)
            {
                host.Step(10);
                found.UnionWith(LayoutCheck.Inspect().Where(f => f.kind.StartsWith("speech", StringComparison.Ordinal)).Select(f => $"{what}: {f}"));
            }
        }
        void Say(string button, string text)
        {
            // The world's finger is the screen's touch: it presses the button where the display draws it.
            var at = UiDriver.FindActive(button)!.GetComponent<RectTransform>()!.screenRect.center;
            p.finger.fingers.Down(WorldFinger.kFinger, at);
            host.Step();
            p.finger.fingers.Up(WorldFinger.kFinger);
            host.Step();
            p.Until(() => OnScreenKeyboard.visible, $"the keyboard of {button}");
            ui.pointer.Type(text);
            host.Step(1);
            ui.pointer.PressKey("Enter");
            host.Step(1);
        }
        Say("KeyboardButton", "hello");
        p.Until(() => bubbles.TryGetValue(own, out var b) && b.shownText == "hello", "hello over the own player");
        Look("hello");
        // The first of a new line names her family, then herself, and says who she is.
        Say("NameButton", "Stone");
        Say("NameButton", "Ann");
        p.Until(() => bubbles.TryGetValue(own, out var b) && b.shownText.Contains("Ann", StringComparison.Ordinal), "the name said over the own player");
        Look("naming");
        Assert.True(found.Count == 0, $"on {width}x{height}:\n" + string.Join("\n", found));
    }

    /// <summary>The part of a rectangle a mask above it lets show (none: empty).</summary>
    private static Rect Clipped(Rect r, Rect clip)
    {
        var min = Vector2.Max(r.min, clip.min);
        return Rect.FromMinMax(min, Vector2.Max(min, Vector2.Min(r.max, clip.max)));
    }

    [Fact]
    public void Each_berry_is_picked_where_it_is_drawn_and_eaten_until_the_bush_is_bare()
    {
        using var p = new Play();
        var (me, map, finger) = (p.me, p.map, p.finger);
        var objects = ObjectManager.singleton!;
        var (bushX, bushY, _) = LocalWorld.kObjects.Single(o => o.obj == LocalWorld.kBush.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ObjectController Bush() => map.GetObject(bushX, bushY)!;
        // The uses the bush's id says it has left: the authored bush all four, its use dummies fewer, the bare bush none.
        int UsesLeft(ObjectController bush) => bush.id == LocalWorld.kBush ? 4
            : objects.GetOriginalObjectId(bush.id) == LocalWorld.kBush ? bush.id - objects.GetLastUseDummyId(LocalWorld.kBush) + 1 : 0;
        // A hand lands a few pixels beside where it aims; each pick lands elsewhere round the berry.
        var unitsPerPixel = 1 / (finger.Screen(Vector2.UnitX) - finger.Screen(Vector2.Zero)).X;
        var beside = new Vector2[] { new(0, 0), new(3, 3), new(-3, 2), new(2, -3) };
        for (var eaten = 0; eaten < 4; eaten++)
        {
            var berries = DrawnBerries(Bush());
            Assert.Equal(4 - eaten, berries.Count);
            Assert.Equal(4 - eaten, UsesLeft(Bush()));
            // A player aims at a berry, the highest drawn first.
            finger.Tap(berries.MaxBy(b => b.center.Y).center + beside[eaten] * unitsPerPixel);
            p.Until(() => me.heldObject?.id == LocalWorld.kBerry && DrawnBerries(Bush()).Count == 3 - eaten, $"berry {eaten + 1} in the hand, one less on the bush");
            Assert.Equal((3 - eaten, LocalWorld.kStartFood + 3 * eaten), (UsesLeft(Bush()), me.foodStore));

            var mouth = GestureWorld.On(me, 0.6f);
            finger.Drag(mouth + new Vector2(me.position.X < bushX ? -1.5f : 1.5f, 0), mouth);
            p.Until(() => me.heldObject == null && me.foodStore == LocalWorld.kStartFood + 3 * (eaten + 1), $"berry {eaten + 1} eaten");
            Assert.Equal((3 - eaten, 3 - eaten), (DrawnBerries(Bush()).Count, UsesLeft(Bush())));
        }
        // Bare, it stays where it grew, drawn in its cell like the bush it was.
        Assert.True(Bush().rawData is { permanent: true, description: var name } && name.StartsWith("Gooseberry Bush", StringComparison.Ordinal), Bush().rawData.description);
        Assert.Empty(Bush().PastItsCell(bushX, bushY));
    }

    [Fact]
    public void The_stone_taken_out_of_the_basket_goes_back_in()
    {
        using var p = new Play();
        var (me, map, finger) = (p.me, p.map, p.finger);
        var basket = map.GetObject(-1, 2)!;

        finger.Tap(GestureWorld.On(basket));
        p.Until(() => me.heldObject?.id == LocalWorld.kStone && basket.container!.slots.All(s => s?.contained == null), "the stone in the hand, the basket empty");

        finger.Tap(GestureWorld.On(basket));
        p.Until(() => me.heldObject == null && basket.container!.slots.Any(s => s?.contained?.id == LocalWorld.kStone), "the stone back in the basket");

        p.AssertSent("MOVE 0 0 -1 1", "REMV -1 2 0", "USE -1 2");
    }

    [Fact]
    public void A_loose_carrot_lifted_off_the_ground_comes_into_the_hand_and_is_eaten()
    {
        using var p = new Play();
        var (me, map, finger) = (p.me, p.map, p.finger);
        var carrot = GestureWorld.On(map.GetObject(-2, 2)!);

        // A drag up from a loose object lifts it: the client asks to take it from the ground.
        finger.Drag(carrot, carrot + new Vector2(0, 1.2f));
        p.Until(() => me.heldObject?.id == LocalWorld.kCarrot && map.GetObject(-2, 2) == null, "the carrot in the hand, its cell empty");

        finger.Drag(me.transform.position.XY() + new Vector2(1.5f, 0.6f), GestureWorld.On(me, 0.6f));
        p.Until(() => me.heldObject == null && me.foodStore == LocalWorld.kStartFood + 5, "the carrot eaten");
        Assert.Equal("REMV -2 2 0", p.run.world!.received.Single(l => l.StartsWith("REMV", StringComparison.Ordinal)));
    }

    [Fact]
    public void Speech_and_names_come_back_as_the_server_tells_everyone_near()
    {
        using var p = new Play();
        var me = p.me;
        var hud = EngineObject.FindObjectOfType<Game.@interface.GameUIController>()!;
        var im = Game.@interface.InteractionManager.singleton!;
        var companion = EngineObject.FindObjectsOfType<ControlledObjectController>().Single();
        string? Bubble() => hud.playerSpeechesController!.bubbles.TryGetValue(LocalWorld.kOwnPlayer.ToString(System.Globalization.CultureInfo.InvariantCulture), out var b) ? b.shownText : null;

        im.TypeText("你好，世界");
        p.Until(() => Bubble() == "你好，世界", "the own speech in its bubble");

        im.NameSelf("Ada", "Stone", "I am Ada Stone");
        p.Until(() => (me.givenName, me.familyName) == ("Ada", "Stone") && Bubble() == "I am Ada Stone", "the own name, said");

        im.NameObject(companion, "Max", "You are Max!");
        p.Until(() => companion.Name == "Max" && Bubble() == "You are Max!", "the companion's name, said");

        p.AssertSent("SAY 0 0 " + B64("你好，世界"), $"NAMESELF {B64("Ada")} {B64("Stone")} {B64("I am Ada Stone")}",
            $"NAMEOBJECT {LocalWorld.kCompanion} {B64("Max")} {B64("You are Max!")}");
    }

    private static string B64(string text) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text));
}
