using System.Numerics;
using Engine;
using Engine.UI;
using Game.@interface;
using Game.core;
using Game.lobby;
using Game.tutorial;
using Game.world;
using Testing;
using Intro = Game.tutorial.LocalTutorial.Lessons.IntroTutorialLesson;

namespace Smoke.Tests;

/// <summary>
/// A new user's first Play: the app's own start on a fresh data folder leads into the offline tutorial, whose
/// first lessons (to the cactus) are played with the display's mouse; the lesson driver plays on in the same
/// window, the baby's name is typed on the display's keyboard, and the lesson's end is the lobby, whose next
/// Play opens the browser.
/// </summary>
[Collection(WindowCollection.kName)]
public sealed class TutorialSmokeTests
{
    private const string kBabyName = "Mira";
    /// <summary>
    /// Game time runs this much faster while no step waits for the player (the lesson's pauses and walks), so the
    /// window test stays short; every gesture is made at the game's own pace.
    /// </summary>
    private const float kFastForward = 4;
    /// <summary>
    /// Where a hand on a mouse lands beside the point it aims at, in window pixels: a few off, another way at
    /// each step.
    /// </summary>
    private static readonly Vector2[] kBeside = [new(2, -2), new(-2, 2), new(2, 2), new(-2, -2)];
    private readonly WindowFixture m_window;

    public TutorialSmokeTests(WindowFixture window) { m_window = window; }

    internal static Intro.PutOnClothesState? Lesson =>
        EngineObject.FindObjectOfType<LocalTutorial.Manager>()?.lesson?.currentState as Intro.PutOnClothesState;

    private int Step => m_window.host.Invoke(() => Lesson?.currentStep ?? 0);

    private LessonStepWait? Waiting => m_window.host.Invoke(() => Lesson?.waiting);

    private static PlayerController Self => PlayerManager.singleton!.selfPlayer!;

    private Vector2 OnScreen(Vector2 world) => m_window.host.Invoke(() =>
        EngineObject.FindObjectOfType<WorldViewer>()!.camera.WorldToScreenPoint(new Vector3(world, 0)).XY());

    [Fact]
    public void A_new_user_plays_the_tutorial_from_the_lobbys_first_Play_back_to_the_lobby_whose_next_Play_opens_the_browser()
    {
        LocalStandIns? standIns = null;
        try
        {
            RoadWalk.IntoLobby(m_window, "tutorial", started => standIns = started);
            Assert.True(m_window.host.Invoke(() => GlobalSettingsManager.instance.tutorialMode), "a fresh install is not in tutorial mode");
            RealMouse.Click(m_window, m_window.Widget("PlayButton"));
            Assert.True(m_window.StepUntil(() => SceneManager.activeScene?.name == SceneNames.kLocalTutorial, 20), "Play did not open the tutorial");

            ByPointerToTheEatButton();
            ByPointerPastTheCactus();
            DriverPlaysOn();
        }
        finally
        {
            standIns?.Dispose();
        }
    }

    /// <summary>
    /// A player who keeps the medium view and set the lobby upright (Settings, Portrait, OK) plays the tutorial
    /// in a wide window; its settings opened and closed twice leave it wide and in its far view, and leaving it by
    /// 结束这一生 brings back an upright lobby whose settings show the player's medium view and upright choice.
    /// </summary>
    [Fact]
    public void The_players_view_and_upright_lobby_outlast_the_tutorial_left_by_its_settings_quit()
    {
        LocalStandIns? standIns = null;
        bool Upright() => m_window.host.Invoke(() => Engine.Screen.width < Engine.Screen.height);
        bool On(string toggle) => m_window.host.Invoke(() => m_window.Widget(toggle).GetComponent<Toggle>()!.isOn);
        (int view, int orientation) Stored() => m_window.host.Invoke(() =>
            (PlayerPrefs.GetInt(GlobalSettingsManager.kCameraSizeLevelTag, -9), PlayerPrefs.GetInt(GlobalSettingsManager.kOrientationModeTag, -9)));
        void Click(string name)
        {
            RealMouse.Click(m_window, m_window.Widget(name));
            m_window.host.Step(3);
        }
        try
        {
            RoadWalk.IntoLobby(m_window, "tutorial-settings", started => standIns = started);
            Click("SettingsButton");
            Assert.True(On("Medium"), "a fresh install's view is not the medium one");
            Click("Portrait");
            Click("SettingsOK");
            Assert.True(m_window.StepUntil(Upright, 10), "the lobby did not turn upright");
            Assert.Equal((0, 0), Stored());

            Click("PlayButton");
            Assert.True(m_window.StepUntil(() => SceneManager.activeScene?.name == SceneNames.kLocalTutorial, 20), "Play did not open the tutorial");
            PlayUntil(() => Lesson is { currentStep: 12, waiting: not null });
            Assert.False(Upright(), "the tutorial is not wide");
            for (var opening = 1; opening <= 2; opening++)
            {
                Click("SettingsButton");
                Assert.True(m_window.StepUntil(() => UiDriver.FindActive("InGameSettingsPanel") != null, 10), "the settings did not open");
                m_window.host.Step(5);
                Shot($"tutorial-settings-opened-{opening}");
                Assert.False(Upright(), $"opening the settings ({opening}) turned the tutorial upright");
                Assert.True(On("Far") && On("Portrait"), $"the settings ({opening}) show another view or orientation than the lesson's far view and the player's upright choice");
                Assert.Equal((0, 0), Stored());
                if (opening == 2) break;
                Click("SettingsClose");
                Assert.False(Upright(), "closing the settings turned the tutorial upright");
            }
            Click("Quit");
            Assert.True(m_window.StepUntil(() => UiDriver.FindActive("Yes") != null, 10), "quit asked nothing");
            Click("Yes");
            Assert.True(m_window.StepUntil(() => SceneManager.activeScene?.name == SceneNames.kLobby, 20), "yes did not lead to the lobby");
            Assert.True(m_window.StepUntil(() => m_window.host.Invoke(() => m_window.Widget("PlayButton").GetComponent<Button>()!.interactable), 20));
            Assert.True(m_window.StepUntil(Upright, 10), "the lobby came back wide");
            var (pic, file) = Shot("tutorial-settings-quit-lobby");
            Assert.True(pic.height > pic.width, $"the lobby is drawn {pic.width}x{pic.height} (see {file})");
            Click("SettingsButton");
            Assert.True(On("Medium") && On("Portrait"), "the lobby's settings show another view or orientation than the player's");
            Shot("tutorial-settings-quit-lobby-settings");
            Assert.Equal((0, 0), Stored());
        }
        finally
        {
            standIns?.Dispose();
            m_window.host.Invoke(() => GlobalSettingsManager.instance.orientationMode = 2);
            m_window.host.Step(2);
        }
    }

    /// <summary>
    /// Each step's gesture made with the display's mouse as its hint hand draws it (the fingertip where it
    /// presses, a swipe from where it presses to where it lifts, read off the drawn picture), to step 41, whose
    /// eat button is pressed.
    /// </summary>
    private void ByPointerToTheEatButton()
    {
        FollowTheHand(() => Lesson?.waiting?.step == nameof(LessonState.EatFoodWithButton), coatAt: 12);
        Assert.Equal(41, Step);
        AssertEatButtonPulses();
        RealMouse.Click(m_window, m_window.Widget("EatButton"));
        Assert.True(m_window.host.RunUntil(() => Lesson?.currentStep > 41, 300), "the eat button did not eat");
        Assert.Equal("15 of 18", m_window.host.Invoke(() => $"{Self.foodStore} of {Self.foodCapacity}"));
    }

    /// <summary>
    /// Each waiting step's gesture made with the display's mouse as its hint hand draws it, landing a few
    /// pixels beside it as a hand on a mouse does, until the condition holds (checked before each step). At
    /// step <paramref name="coatAt"/> the thing and the hand pointing at it are looked for on the screen first.
    /// </summary>
    private void FollowTheHand(Func<bool> done, int coatAt = -1)
    {
        while (true)
        {
            m_window.host.Invoke(() => Time.timeScale = kFastForward);
            var waits = m_window.host.RunUntil(() => Lesson?.waiting != null || done(), 60 * 60);
            m_window.host.Invoke(() => Time.timeScale = 1);
            Assert.True(waits, $"no step waits after step {Step}");
            if (m_window.host.Invoke(done)) return;
            var wait = Waiting!;
            var step = Step;
            if (step == coatAt)
            {
                m_window.host.Step(70);
                AssertObjectShown($"tutorial-{step}-coat", wait.obj!, withHint: true);
                coatAt = -1;
            }
            var beside = kBeside[step % kBeside.Length];
            // As a person would, once more when someone walked in front of the target just then.
            var took = false;
            for (var attempt = 0; attempt < 3 && !took; attempt++)
            {
                var drawn = m_window.host.Invoke(() => LessonDriver.hint is { } hint ? LessonDriver.WatchHand(hint, () => m_window.host.Step()) : null);
                Assert.True(drawn != null, $"step {step} ({wait.step}) shows no hand to follow");
                var points = drawn!.Select(p => OnScreen(p) + beside).ToArray();
                if (points.Length == 1) RealMouse.Click(m_window, points[0]);
                else RealMouse.Drag(m_window, points[0], points[^1]);
                took = m_window.host.RunUntil(() => Lesson?.waiting is not { } w || !ReferenceEquals(w, wait), 90);
            }
            Assert.True(took, $"step {step} ({wait.step}) did not take the gesture its hand draws, made {beside} pixels beside it");
        }
    }

    /// <summary>
    /// By the mouse on through the tools and the basket (the tall reeds among them) and foraging (the banana on
    /// its tree, the cactus), to the step after the cactus is picked.
    /// </summary>
    private void ByPointerPastTheCactus()
    {
        FollowTheHand(() => Lesson?.currentStep > 80);
        AssertObjectShown("tutorial-80-basket", m_window.host.Invoke(() => Self.heldObject!), withHint: false);
        Assert.Equal((int)GameItem.Basket, m_window.host.Invoke(() => Self.heldObject!.id));
        FollowTheHand(() => Lesson?.currentStep > 106);
    }

    /// <summary>The driver plays on in the window; the baby's name comes from the display's keyboard.</summary>
    private void DriverPlaysOn()
    {
        PlayUntil(() => Lesson?.currentStep == 186);
        m_window.host.Step(10);
        AssertDarkWithTheGirlAbove("tutorial-186-dark");

        PlayUntil(() => Lesson is { currentStep: 199, waiting: not null });
        RealMouse.Click(m_window, m_window.Widget("NameButton"));
        Assert.True(m_window.StepUntil(() => OnScreenKeyboard.visible), "the name button opened no keyboard");
        RealKeyboard.Type(m_window, kBabyName);
        AssertNameTyped("tutorial-199-naming");
        RealKeyboard.Key(m_window, "Return");
        Assert.True(m_window.StepUntil(() => Lesson?.currentStep > 199, 20), "the typed name did not name the baby");
        Assert.True(m_window.StepUntil(() => Lesson?.m_babyController?.givenName == kBabyName, 5), "the baby does not carry the typed name");

        PlayUntil(() => SceneManager.activeScene?.name == SceneNames.kLobby);
        Assert.False(m_window.host.Invoke(() => GlobalSettingsManager.instance.tutorialMode), "the lesson's end left tutorial mode on");
        Assert.True(m_window.StepUntil(() => m_window.host.Invoke(() => m_window.Widget("PlayButton").GetComponent<Button>()!.interactable), 20));
        m_window.AssertScreenDrawn("tutorial-back-in-lobby");
        RealMouse.Click(m_window, m_window.Widget("PlayButton"));
        Assert.True(m_window.StepUntil(() => EngineObject.FindObjectOfType<GameServerBrowserUIController>() is { rows.Count: > 0 }, 20), "the next Play did not open the browser");
        m_window.host.Step(5);
        m_window.AssertScreenDrawn("tutorial-then-browser");
    }

    private void PlayUntil(Func<bool> done) => PlayLesson(m_window, done);

    /// <summary>
    /// The lesson driver plays the running tutorial in the window (its finger in place of the mouse) until the
    /// condition holds, fast-forwarding the lesson's own pauses.
    /// </summary>
    internal static void PlayLesson(WindowFixture window, Func<bool> done)
    {
        var reached = window.host.Invoke(() =>
        {
            var driver = LessonDriver.ForScene(window.host.engine, () => window.host.Step())!;
            try
            {
                return driver.PlayUntil(() =>
                {
                    Time.timeScale = Lesson?.waiting == null ? kFastForward : 1;
                    return done();
                }, 60 * 60 * 4);
            }
            finally
            {
                driver.Release();
                Time.timeScale = 1;
            }
        });
        Assert.True(reached, window.host.Invoke(() => $"the driver stopped at step {Lesson?.currentStep} waiting for {Lesson?.waiting?.step}"));
    }

    private (WindowFixture.Picture pic, string file) Shot(string what)
    {
        var pic = m_window.Capture(2);
        var file = SmokeRun.Shot($"smoke-{what}.png");
        m_window.host.SaveScreenshot(file);
        return (pic, file);
    }

    /// <summary>Each shown sprite of the view: its window rectangle and the commonest colour of its picture.</summary>
    private List<(Rect box, (byte, byte, byte) colour)> SpritesOf(Component view) => m_window.host.Invoke(() =>
    {
        var cam = EngineObject.FindObjectOfType<WorldViewer>()!.camera;
        var found = new List<(Rect, (byte, byte, byte))>();
        foreach (var r in view.GetComponentsInChildren<SpriteRenderer>(false))
        {
            if (!r.enabled || r.sprite?.texture is not Engine.Texture2D tex) continue;
            var b = r.bounds;
            var lo = cam.WorldToScreenPoint(new Vector3(b.min, 0)).XY();
            var hi = cam.WorldToScreenPoint(new Vector3(b.max, 0)).XY();
            found.Add((Rect.FromMinMax(lo, hi), Commonest(tex, r.sprite.rect, r.color)));
        }
        return found;
    });

    private static (byte, byte, byte) Commonest(Engine.Texture2D tex, Rect area, Color tint)
    {
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (var y = (int)area.yMin; y < (int)area.yMax; y++)
            for (var x = (int)area.xMin; x < (int)area.xMax; x++)
            {
                var c = tex.GetPixel(x, y);
                if (c.a < 0.95f) continue;
                var key = WindowScreens.Rgb(new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, 1));
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        return counts.Count == 0 ? ((byte)0, (byte)0, (byte)0) : counts.MaxBy(p => p.Value).Key;
    }

    /// <summary>Pixels of the view's own colours where its sprites stand.</summary>
    private static int Ink(WindowFixture.Picture pic, List<(Rect box, (byte, byte, byte) colour)> sprites) =>
        sprites.Sum(s => pic.Count((int)s.box.xMin, (int)s.box.yMin, (int)s.box.xMax + 1, (int)s.box.yMax + 1, p => WindowFixture.Picture.Near(p, s.colour, 20)));

    private void AssertObjectShown(string what, Component view, bool withHint)
    {
        var sprites = SpritesOf(view);
        var (pic, file) = Shot(what);
        Assert.True(Ink(pic, sprites) > 30, $"{what}: {view.name} is not drawn where it stands (see {file})");
        if (!withHint) return;
        var (hand, tip) = DrawnHand();
        Assert.True(Ink(pic, [hand]) > 30, $"{what}: no hint hand (see {file})");
        // The fingertip points into the thing's own cell.
        var (centre, cell) = m_window.host.Invoke(() =>
            (OnScreen(CellCentre(view)), EngineObject.FindObjectOfType<WorldViewer>()!.camera.pixelsPerUnit));
        Assert.True(MathF.Abs(tip.X - centre.X) <= cell / 2 && MathF.Abs(tip.Y - centre.Y) <= cell / 2,
            $"{what}: the hint's fingertip {tip} is not in the cell of {view.name} at {centre} (see {file})");
    }

    private static Vector2 CellCentre(Component view)
    {
        var cell = WorldCells.Of(view.transform.position);
        return new Vector2(cell.x, cell.y);
    }

    /// <summary>The hint hand as the overlay draws it: its window rectangle with its picture's commonest colour, and its fingertip.</summary>
    private ((Rect box, (byte, byte, byte) colour) hand, Vector2 tip) DrawnHand() => m_window.host.Invoke(() =>
    {
        var picture = EngineObject.FindObjectOfType<TouchIndicator>()!.overlayPicture!;
        var box = picture.rectTransform.screenRect;
        var sprite = picture.sprite!;
        return ((box, Commonest((Engine.Texture2D)sprite.texture, sprite.rect, picture.color)), box.min + picture.rectTransform.pivot * box.size);
    });

    /// <summary>Step 41 bumps the eat button: its drawn size swells and settles, over and over.</summary>
    private void AssertEatButtonPulses()
    {
        var button = m_window.Widget("EatButton");
        var colour = WindowScreens.Rgb(m_window.host.Invoke(() => button.GetComponent<Image>()!.color));
        var sizes = new List<int>();
        var files = new List<string>();
        foreach (var _ in Enumerable.Range(0, 4))
        {
            var box = m_window.host.Invoke(() => button.Rect().screenRect);
            var (pic, file) = Shot($"tutorial-41-eat-button-{sizes.Count}");
            var grown = 0.2f * box.width;
            sizes.Add(pic.Count((int)(box.xMin - grown), (int)(box.yMin - grown), (int)(box.xMax + grown), (int)(box.yMax + grown), p => WindowFixture.Picture.Near(p, colour, 12)));
            files.Add(file);
            m_window.host.Step(12);
        }
        Assert.True(sizes.Min() > 100 && sizes.Max() > sizes.Min() * 1.1f, $"the eat button does not pulse: {string.Join(", ", sizes)} (see {string.Join(", ", files)})");
    }

    /// <summary>The screen is dark but for the display's frame, and the girl stands over the dark.</summary>
    private void AssertDarkWithTheGirlAbove(string what)
    {
        var girl = SpritesOf(m_window.host.Invoke(() => Self));
        var (pic, file) = Shot(what);
        var black = pic.Count(0, 0, pic.width, pic.height, p => WindowFixture.Picture.Near(p, (0, 0, 0), 6));
        Assert.True(black > pic.width * pic.height / 2, $"{what}: the screen is not dark, {black} black pixels (see {file})");
        Assert.True(Ink(pic, girl) > 100, $"{what}: the girl is not drawn over the dark (see {file})");
    }

    /// <summary>The keyboard's bar shows the typed name.</summary>
    private void AssertNameTyped(string what)
    {
        Assert.Equal(kBabyName, m_window.host.Invoke(() => OnScreenKeyboard.current!.text));
        var box = m_window.host.Invoke(() => m_window.Widget("Keyboard/Bar/Field").Rect().screenRect);
        var (pic, file) = Shot(what);
        // The words' dark strokes on the light field.
        var ink = pic.Count((int)box.xMin, (int)box.yMin, (int)box.xMax, (int)box.yMax, p => p.r + p.g + p.b < 300);
        Assert.True(ink > 30, $"{what}: the typed name is not in the keyboard's bar, {ink} pixels (see {file})");
    }
}
