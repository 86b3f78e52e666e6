/*
 * Drives the animation editor through simulated mouse and keyboard input and checks the outcome
 * twice over: in the game's objects and in the pixels of captured pictures. Each test starts from
 * the lobby with a LocalStandIns that its finally block disposes, then runs as one chain in which
 * later steps use the poses, files and cursor positions left by earlier ones. The small helpers
 * turn widgets, track times and body parts into rectangles, and the pixel counters work on those.
 * Two coordinate spaces meet here: ScreenRect answers positions in the game's frame, and InPicture
 * shifts them to picture pixels, which matters once the frame does not fill the window.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game;
using Game.animation;
using Game.core;
using Game.lobby;
using Testing;

namespace Smoke.Tests;

/// <summary>
/// The animation editor walked with the display's mouse and keyboard in an upright window, from the lobby's
/// Animations button and back: posing, speech, snapshots, the cursor, play, trimming, saving and the file list.
/// </summary>
[Collection(WindowCollection.kName)]
public sealed class AnimEditorSmokeTests
{
    /// <summary>
    /// The long walk resizes the window to this upright shape and then uses ScreenRect results
    /// directly as picture positions in many checks, so a lying shape here would put those checks
    /// in the wrong place.
    /// </summary>
    private const int kWidth = 720, kHeight = 1280;
    private readonly WindowFixture m_window;

    public AnimEditorSmokeTests(WindowFixture window) { m_window = window; }

    private static (byte, byte, byte) Rgb(Color c) => WindowScreens.Rgb(c);

    /// <summary>The picture of the window, kept under the name.</summary>
    private WindowFixture.Picture Shot(string name)
    {
        // The returned picture is what the assertions count in, while the saved file is what a
        // failure message points to. File builds the same path, so the two name patterns have to
        // change together.
        var pic = m_window.Capture(3);
        m_window.host.SaveScreenshot(SmokeRun.Shot($"smoke-anim-editor-{name}.png"));
        return pic;
    }

    /// <summary>
    /// Within this class the simple name File means this method and hides System.IO.File, which
    /// would have to be written in full.
    /// </summary>
    private static string File(string name) => SmokeRun.Shot($"smoke-anim-editor-{name}.png");

    /// <summary>A widget's rectangle in window pixels (the upright window is all game).</summary>
    private Engine.Rect ScreenRect(Component c) => m_window.host.Invoke(() => c.GetComponent<RectTransform>()!.screenRect);

    /// <summary>
    /// Reads the rectangle afresh on each call, so asking again after a drag gives the widget's new
    /// place. Keep the result in a variable when the old place is needed for comparison.
    /// </summary>
    private Vector2 Centre(Component c) => ScreenRect(c).center;

    /// <summary>
    /// The bounds are cut down to whole pixels before counting, so a rectangle less than a pixel
    /// wide or high may cover nothing.
    /// </summary>
    private static int Count(WindowFixture.Picture pic, Engine.Rect r, Func<(byte r, byte g, byte b), bool> test)
        => pic.Count((int)r.xMin, (int)r.yMin, (int)r.xMax, (int)r.yMax, test);

    /// <summary>
    /// Counts pixels close to one colour. Callers widen the tolerance for text, whose blended edges
    /// stray from the pure colour, and narrow it for flat panels.
    /// </summary>
    private static int CountNear(WindowFixture.Picture pic, Engine.Rect r, Color c, int tolerance = 14)
        => Count(pic, r, p => WindowFixture.Picture.Near(p, Rgb(c), tolerance));

    /// <summary>
    /// Counts the positions where two pictures differ by more than a tolerance of 20, so slight
    /// shading differences do not add up. The far edges are left out: x from 100.7 to 103.2 visits
    /// columns 100, 101 and 102. Both pictures must cover the rectangle, because nothing is clamped
    /// here.
    /// </summary>
    private static int Changed(WindowFixture.Picture a, WindowFixture.Picture b, Engine.Rect r)
    {
        var n = 0;
        for (var y = (int)r.yMin; y < (int)r.yMax; y++)
            for (var x = (int)r.xMin; x < (int)r.xMax; x++)
                if (!WindowFixture.Picture.Near(a.At(x, y), b.At(x, y), 20)) n++;
        return n;
    }

    /// <summary>The part of a track row's bar area between two times, in window pixels.</summary>
    private Engine.Rect Span(IAnimationTrack track, float from, float to)
    {
        // A row's bar area stands for ten seconds, laid out evenly: with xMin 100 and width 500,
        // the times 2 to 4 give x from 200 to 300. Four pixels are taken off the bottom and the
        // top to stay clear of the row's edges. Times outside 0 to 10 are not clamped and land
        // outside the row.
        var area = ScreenRect(((BaseAnimationTrack)track).sectionRoot);
        float x0 = area.xMin + area.width * from / 10, x1 = area.xMin + area.width * to / 10;
        return Engine.Rect.FromMinMax(new Vector2(x0, area.yMin + 4), new Vector2(x1, area.yMax - 4));
    }

    /// <summary>
    /// Reads the figure's right arm, the one whose row is labelled "Front arm". Both angles pass
    /// through WrapAngle so that readings taken at different moments can be compared as plain
    /// numbers.
    /// </summary>
    private (float upper, float lower) Angles() => m_window.host.Invoke(() =>
    {
        var arm = EngineObject.FindObjectOfType<RagdollUIController>()!.rightArm;
        return (JointConstraints.WrapAngle(arm.upperAngleDegree), JointConstraints.WrapAngle(arm.lowerAngleDegree));
    });

    /// <summary>Strictly on the way from a to b (a joint that hardly moved stays where it was).</summary>
    private static bool Between(float v, float a, float b)
        => Math.Abs(a - b) <= 4 ? Math.Abs(v - a) <= 4 : v > MathF.Min(a, b) + 1 && v < MathF.Max(a, b) - 1;

    /// <summary>
    /// Compares (upper, lower) pairs part by part with an inclusive tolerance in degrees. It takes
    /// plain differences and does no wrapping of its own, so both pairs must already have gone
    /// through WrapAngle.
    /// </summary>
    private sealed class AngleComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => Math.Abs(a.Item1 - b.Item1) <= tolerance && Math.Abs(a.Item2 - b.Item2) <= tolerance;
        /// <summary>
        /// Equality within a tolerance does not carry over from pair to pair (0 equals 1 and 1
        /// equals 2, yet 0 may not equal 2), so a constant is the hash that cannot contradict
        /// Equals.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }

    /// <summary>
    /// The person stands under the figure inside the figure's area: its colours there around the figure's hip and
    /// centred on it, none between the area and the top of the game. The picture is answered, and how far right of
    /// the hip the person's colours are centred.
    /// </summary>
    private (WindowFixture.Picture pic, float offset) AssertPersonUnderFigure(string shot)
    {
        // The person and the figure are drawn separately, so this check compares them through
        // pixels: PersonInk tells the person's warm colours from the figure's bones and handles,
        // and the figure's hip gives the line to measure from.
        var pic = Shot(shot);
        var area = InPicture(ScreenRect(m_window.Widget("FigureArea")));
        var figure = m_window.host.Invoke(() => EngineObject.FindObjectOfType<RagdollUIController>()!);
        // The figure's middle line: the foot of its body bar (its legs hang either side of it).
        var hipX = InPicture(ScreenRect(m_window.host.Invoke(() => figure.body.hingeConstraints.GetComponent<RectTransform>()!))).center.X;
        // A third of the area on either side makes the counted strip two thirds of the area wide,
        // centred on the hip instead of on the area.
        var reach = area.width / 3;
        var aroundHip = Engine.Rect.FromMinMax(new Vector2(hipX - reach, area.yMin), new Vector2(hipX + reach, area.yMax));
        var inked = Count(pic, aroundHip, PersonInk);
        // At least a fiftieth of the area must be the person's colours: an area of 600 by 500
        // pixels asks for more than 6000. This comes before the mean below, which divides by such
        // a count.
        Assert.True(inked > area.width * area.height / 50, $"the person is not drawn around the figure's hip: {inked} pixels (see {File(shot)})");
        // Adds up the columns of the person's pixels over the whole area, for the mean column
        // taken below.
        var sumX = 0L;
        for (var y = (int)area.yMin; y < (int)area.yMax; y++)
            for (var x = (int)area.xMin; x < (int)area.xMax; x++)
                if (PersonInk(pic.At(x, y))) sumX += x;
        // Mean column minus hip column, positive when the person's colours lie to the right:
        // columns 340, 350 and 360 with the hip at 345 give 5. The facing check later compares two
        // of these offsets.
        var offset = sumX / (float)Count(pic, area, PersonInk) - hipX;
        // Four hundredths of the area's width are allowed either way, 28 pixels for a width of
        // 700, since hair, clothes and a bent arm are not symmetrical about the hip.
        Assert.InRange(offset, -area.width / 25, area.width / 25);
        // Takes the strip from just over the figure's area to the top of the game's frame, across
        // the full width; y grows upwards here. A person drawn without regard to the area's edge
        // would leave colour in it.
        var frame = InPicture(new Engine.Rect(0, 0, m_window.host.gameFrame.width, m_window.host.gameFrame.height));
        var above = Engine.Rect.FromMinMax(new Vector2(frame.xMin, area.yMax + 1), new Vector2(frame.xMax, frame.yMax));
        Assert.Equal(0, Count(pic, above, PersonInk));
        return (pic, offset);
    }

    /// <summary>
    /// One long walk in which the order matters: the typed speech becomes the file's name, the two
    /// snapshots make the move that is played and trimmed, and the saved file is the one dragged
    /// and kept in the list. A step inserted in the middle changes what later steps find.
    /// </summary>
    [Fact]
    public void The_editor_is_walked_from_the_lobby_posing_speaking_snapping_playing_trimming_saving_and_sorting_files()
    {
        // Declared outside the try because the start callback assigns it; the finally block can
        // then dispose it even when a later step throws.
        LocalStandIns? standIns = null;
        try
        {
            m_window.StartGame(SceneNames.kLobby, () =>
            {
                standIns = new LocalStandIns(VersionManager.instance.data, assetsPath: Application.assetsPath);
                DeploymentSettings.Parse(standIns.settingsJson).Apply();
                // The row labels and other texts are compared in English further down, so the
                // language is fixed here and not left to the machine's settings.
                GlobalSettingsManager.instance.firstLanguage = "en";
            });
            m_window.host.ResizeWindow(kWidth, kHeight);
            // The controller is missing until the lobby's scene is there, and the null fallback
            // counts that as not yet finished.
            Assert.True(m_window.StepUntil(() => EngineObject.FindObjectOfType<LobbyUIController>()?.startFinished ?? false), "the lobby did not start");
            m_window.host.Step(3);
            RealMouse.Click(m_window, m_window.Widget("AnimEditButton"));
            // Two conditions together mean the editor is ready: its tracks are shown and the
            // waiting panel is gone. Clicking while the panel still stands could hit the panel
            // instead.
            Assert.True(m_window.StepUntil(() => UiDriver.FindActive("TrackRoot") != null && UiDriver.FindActive("WaitingPanel") == null), "the editor did not start");
            var ui = m_window.host.Invoke(() => EngineObject.FindObjectOfType<CustomAnimEditingUIController>()!);
            var scene = m_window.host.Invoke(() => EngineObject.FindObjectOfType<CustomAnimSceneController>()!);
            var figure = ui.ragdoll;
            var person = m_window.host.Invoke(() => scene.playerObject!);
            // Copied to a list in track order, since the label check below compares the names by
            // position.
            var tracks = m_window.host.Invoke(() => ui.tracks.ToList());
            var frontArm = tracks.Single(t => t.type == ECustomAnimatable.RightArm);
            m_window.host.Step(5);

            // This picture of the resting pose is the baseline for the arm's pixel comparison
            // below.
            var (opened, _) = AssertPersonUnderFigure("opened");
            var area = ScreenRect(m_window.Widget("FigureArea"));
            // A strip 300 pixels wide about the middle of the area, kept for the left and right
            // comparison near the end of the walk.
            var aroundFigure = Engine.Rect.FromMinMax(new Vector2(area.center.X - 150, area.yMin + 60), new Vector2(area.center.X + 150, area.yMax - 10));
            // A freshly opened file has nothing to save; the first snapshot is what enables the
            // button.
            Assert.False(ui.saveButton.interactable);
            // Each row names its part; the limbs as the person shows them, back and front.
            Assert.Equal(new[] { "Head", "Body", "Back arm", "Front arm", "Back leg", "Front leg", "Facing", "Speech" },
                m_window.host.Invoke(() => tracks.Select(t => ((Component)t).transform.Find("Label")!.GetComponent<Text>()!.text).ToList()));

            // The front hand's handle dragged up and forward: the arm turns, on the figure and on the person.
            var hand = m_window.host.Invoke(() => figure.rightArm.lowerDragger);
            var shoulder = m_window.host.Invoke(() => figure.rightArm.upperConstraints.GetComponent<RectTransform>()!.screenRect.center);
            var from = Centre(hand);
            // A square of 320 pixels fixed around the shoulder, so the same box serves for
            // comparing the arm before and after the drag and later between frames of the play.
            var armBox = Engine.Rect.FromMinMax(new Vector2(shoulder.X - 160, shoulder.Y - 160), new Vector2(shoulder.X + 160, shoulder.Y + 160));
            // The arm hangs as long as the person's: the pointer goes where such an arm reaches.
            var k = Vector2.Distance(shoulder, from) / 116;
            // The drag offset grows with the arm's length on screen: a shoulder-to-hand distance
            // of 232 makes k equal to 2 and the offset (220, 300). An offset of fixed size could
            // ask for a point the arm cannot reach, and the check below would fail.
            RealMouse.Drag(m_window, from, from + new Vector2(110, 150) * k, steps: 10);
            m_window.host.Step(3);
            var raised = Shot("arm-raised");
            // Kept as the first pose: the second pose must differ from it, and the play must start
            // with it.
            var (upper, lower) = Angles();
            Assert.True(Vector2.Distance(Centre(hand), from + new Vector2(110, 150) * k) < 30, $"the hand did not reach the pointer: {Centre(hand)} (see {File("arm-raised")})");
            Assert.True(upper > 20 && lower > 40, $"the arm did not turn up: {upper}, {lower} degrees");
            // The person's angles are read from the joints over the front hand: its parent's
            // parent gives the upper angle and its parent the lower one. A change in that nesting
            // would make this read other joints.
            var copied = m_window.host.Invoke(() => (JointConstraints.WrapAngle(person.currentFrontHand!.transform.parent.parent.localAngle), JointConstraints.WrapAngle(person.currentFrontHand!.transform.parent.localAngle)));
            Assert.Equal((upper, lower), copied, new AngleComparer(1));
            // Angles alone would pass with a stale drawing, so the pixels around the shoulder must
            // have changed as well.
            Assert.True(Changed(opened, raised, armBox) > 800, $"the arm's pixels did not change (see {File("arm-raised")})");

            // A speech typed on the keyboard: filtered and checked, it shows in the bubble over the head.
            RealMouse.Click(m_window, ui.inputField);
            RealKeyboard.Type(m_window, "wave hi");
            RealKeyboard.Key(m_window, "Return");
            // Waits for the text and for an active bubble, because the entry is taken up some
            // steps after Return is pressed.
            Assert.True(m_window.StepUntil(() => figure.speechCtrl.text == "wave hi" && figure.speechCtrl.bubble is { gameObject.activeInHierarchy: true }), "the speech did not reach the bubble");
            var bubble = m_window.host.Invoke(() => figure.speechCtrl.bubble!);
            var spoken = Shot("speech");
            var bubbleRect = ScreenRect(bubble);
            // White shows the bubble's paper and black its letters. The wide tolerance on black
            // also takes in the dark greys at the edges of thin strokes.
            Assert.True(CountNear(spoken, bubbleRect, Color.white, 20) > 2000 && CountNear(spoken, bubbleRect, Color.black, 60) > 60, $"no bubble with ink (see {File("speech")})");
            Assert.True(bubbleRect.yMin > m_window.host.Invoke(() => figure.head.hingeConstraints.GetComponent<RectTransform>()!.screenRect.yMin), "the bubble is not over the head");

            // Snapshot: every track gets a bar at the cursor.
            RealMouse.Click(m_window, ui.snapshotButton);
            var snapped = Shot("snapshot-1");
            // One snapshot on empty tracks leaves exactly one section in each row, including the
            // rows whose part was not touched.
            Assert.All(tracks, t => Assert.Single(((BaseAnimationTrack)t).sections));
            // The first tenth of a second is a hundredth of the row's width, so this looks for the
            // bar right at the cursor's place.
            Assert.All(tracks, t => Assert.True(CountNear(snapped, Span(t, 0, 0.1f), TrackTemplate.kBar) > 20, $"{t.type}: no bar at 0 (see {File("snapshot-1")})"));
            Assert.True(ui.saveButton.interactable);

            // The cursor: dragged along the slider to about 2 s, then one step forward to the next half second.
            var slider = ScreenRect(ui.timeCursor);
            var handleAt = Centre(ui.timeCursor.handleRect!);
            // The handle's travel is inset by 12 pixels at both ends. For a slider 624 pixels
            // wide, a fifth of the way is 12 + 600 * 0.2 = 132 pixels from its left edge, about 2
            // s.
            RealMouse.Drag(m_window, handleAt, new Vector2(slider.xMin + 12 + (slider.width - 24) * 0.2f, handleAt.Y), steps: 6);
            var dragged = m_window.host.Invoke(() => ui.timeCursor.value);
            // A drag lands on whole pixels, so the value is held to a range; the exact value read
            // here feeds the next check.
            Assert.InRange(dragged, 1.6f, 2.4f);
            RealMouse.Click(m_window, ui.forwardTimeButton);
            var cursor = m_window.host.Invoke(() => ui.timeCursor.value);
            // The forward button goes to the next multiple of 0.5 above the present value: 2.03
            // gives floor(4.06) + 1 = 5 halves, or 2.5. Given the range checked above, the cursor
            // ends at 2.0 or 2.5.
            Assert.Equal((MathF.Floor(dragged / 0.5f) + 1) * 0.5f, cursor, 3);
            var moved = Shot("cursor-moved");
            var handleNow = ScreenRect(ui.timeCursor.handleRect!);
            Assert.True(handleNow.center.X > handleAt.X + slider.width * 0.15f, "the slider's handle did not move");
            Assert.True(CountNear(moved, handleNow, UIFactory.kFieldColor) > 100, $"no handle drawn at the new place (see {File("cursor-moved")})");

            // Posed again (hand down and back) and snapped: the front arm's track now holds the pose, and the move into it.
            from = Centre(hand);
            // The offset counts from where the hand is now, with the same k as before. The time
            // cursor has not been touched since the step forward, so the next snapshot lands at
            // that time.
            RealMouse.Drag(m_window, from, from + new Vector2(-140, -90) * k, steps: 10);
            m_window.host.Step(3);
            Assert.True(Vector2.Distance(Centre(hand), from + new Vector2(-140, -90) * k) < 30, $"the hand did not reach the pointer the second time: {Centre(hand)}");
            var (upper2, lower2) = Angles();
            // The poses must lie at least 40 degrees apart, summed over both joints; otherwise the
            // check for a pose between them during the play would prove little.
            Assert.True(Math.Abs(upper2 - upper) + Math.Abs(lower2 - lower) > 40, $"the second pose is the first: {upper2}, {lower2}");
            RealMouse.Click(m_window, ui.snapshotButton);
            var snapped2 = Shot("snapshot-2");
            var armSections = ((BaseAnimationTrack)frontArm).sections;
            // The second snapshot leaves three sections on this row: the first pose, the move
            // between the poses, and the second pose. The trimming below relies on the move having
            // index 1.
            Assert.Equal(3, m_window.host.Invoke(() => armSections.Count));
            // Counts well inside the move, from 0.3 s to 0.2 s before the cursor, so the bars of
            // the two poses at its ends cannot satisfy the check.
            Assert.True(CountNear(snapped2, Span(frontArm, 0.3f, cursor - 0.2f), TrackTemplate.kBar) > 200, $"no bar of the move between the poses (see {File("snapshot-2")})");

            // Play from 0: the figure moves from the first pose through the move into the second, then the cursor returns to 0.
            RealMouse.Click(m_window, ui.resetTimeButton);
            // The play starts from wherever the cursor stands, which is why it was reset first.
            RealMouse.Click(m_window, ui.playButton);
            Assert.True(m_window.host.Invoke(() => ui.timeRunning));
            // The first pose, half way through the move, and the second pose.
            var samples = new List<(float upper, float lower)>();
            var frames = new List<WindowFixture.Picture>();
            // With the cursor at 2.5 the samples are taken once the play passes 0.02, 1.25 and
            // 2.54 s. The index names the pictures play-0 to play-2.
            foreach (var (at, i) in new[] { 0.02f, cursor / 2, cursor + 0.04f }.Select((t, i) => (t, i)))
            {
                Assert.True(m_window.StepUntil(() => ui.timeCursor.value >= at, 10), $"the cursor did not run to {at}");
                samples.Add(Angles());
                frames.Add(Shot("play-" + i));
            }
            // The play has to stop by itself and put the cursor back; nothing is pressed here.
            Assert.True(m_window.StepUntil(() => !ui.timeRunning, 10), "the play did not end");
            Assert.Equal(0, m_window.host.Invoke(() => ui.timeCursor.value), 3);
            // Two degrees are allowed, because a sample falls on the first step past its time and
            // not exactly on it.
            Assert.Equal((upper, lower), (samples[0].upper, samples[0].lower), new AngleComparer(2));
            Assert.Equal((upper2, lower2), (samples[2].upper, samples[2].lower), new AngleComparer(2));
            // The middle sample proves that the arm passes through the poses between the two and
            // does not jump at the end.
            Assert.True(Between(samples[1].upper, upper, upper2) && Between(samples[1].lower, lower, lower2), "the arm did not move between the poses: " + string.Join(", ", samples));
            Assert.True(Changed(frames[0], frames[2], armBox) > 800, $"the played figure did not move (see {File("play-0")}, {File("play-2")})");

            // A tap on the front arm's row in the middle of the move selects that section; the cursor inside it, the tail is trimmed off.
            RealMouse.Click(m_window, ui.resetTimeButton);
            // Two half-second steps from 0 bring the cursor to 1.0, inside the move, since the
            // second pose stands at 2.0 or later.
            for (var i = 0; i < 2; i++) RealMouse.Click(m_window, ui.forwardTimeButton);
            var trimAt = m_window.host.Invoke(() => ui.timeCursor.value);
            var move = m_window.host.Invoke(() => armSections[1]);
            // Clicks at the middle of a slice just right of the cursor, 1.05 s for a cursor at
            // 1.0, which falls on the move's bar.
            RealMouse.Click(m_window, Span(frontArm, trimAt, trimAt + 0.1f).center);
            // Compared by reference: the selection must be the very section taken from the track,
            // and the trim check reads its end through the same object.
            Assert.Same(move, m_window.host.Invoke(() => ui.selectedSection));
            var selected = Shot("selected");
            Assert.True(CountNear(selected, Span(frontArm, 0.3f, trimAt), TrackTemplate.kSelectedBar) > 100, $"the selected bar is not highlighted (see {File("selected")})");
            Assert.True(m_window.host.Invoke(() => ui.trimSelectedTailButton.interactable));
            RealMouse.Click(m_window, ui.trimSelectedTailButton);
            Assert.Equal(trimAt, m_window.host.Invoke(() => move.end), 2);
            var trimmed = Shot("trimmed");
            // The two counts are added so that a leftover piece is caught in the selected colour
            // as well as in the plain one. The margins of 0.1 s keep out the trimmed edge and the
            // second pose's bar.
            Assert.Equal(0, CountNear(trimmed, Span(frontArm, trimAt + 0.1f, cursor - 0.1f), TrackTemplate.kSelectedBar)
                + CountNear(trimmed, Span(frontArm, trimAt + 0.1f, cursor - 0.1f), TrackTemplate.kBar));

            // Save: the file takes the speech as its name, and the button goes grey until the next change.
            var beforeSave = Shot("before-save");
            RealMouse.Click(m_window, ui.saveButton);
            var afterSave = Shot("saved");
            // The object's state is checked next; this makes sure that the button is also drawn
            // differently, so that a user can see it is disabled.
            Assert.True(Changed(beforeSave, afterSave, ScreenRect(ui.saveButton)) > 300, $"the save button looks the same (see {File("saved")})");
            Assert.False(m_window.host.Invoke(() => ui.saveButton.interactable));
            var store = m_window.host.Invoke(() => CustomAnimManager.singleton);
            // This id follows the saved file through the rest of the walk, where rows change
            // places and are refilled.
            var savedId = m_window.host.Invoke(() => ui.selector.selectedGuid!);
            Assert.True(m_window.host.Invoke(() => store.GetAnimationInfo(savedId, out var n, out _) && n == "wave hi"));

            // The file list: the saved row shows the speech, in red while selected.
            RealMouse.Click(m_window, ui.fileMenuButton);
            Assert.True(m_window.StepUntil(() => ui.selector.open), "the file list did not open");
            m_window.host.Step(3);
            var list = ui.selector;
            // Copied because the drag below reorders the controller's own list; the expected order
            // is built from this copy.
            var rows = m_window.host.Invoke(() => list.rows.ToList());
            Assert.Equal(15, rows.Count);
            var savedRow = m_window.host.Invoke(() => list.selected!);
            Assert.Equal("wave hi", m_window.host.Invoke(() => savedRow.fileName));
            var files = Shot("files");
            Assert.True(CountNear(files, ScreenRect(savedRow.nameLabel), AnimationFileRowController.kSelectedName, 40) > 40, $"the selected name is not red (see {File("files")})");
            // A row that is not selected must show none of the red, or the check above would pass
            // for a list with red names throughout.
            var other = rows.First(r => r != savedRow);
            Assert.True(CountNear(files, ScreenRect(other.nameLabel), AnimationFileRowController.kSelectedName, 40) == 0);

            // The saved row dragged by its handle above the one two places up: the rows it passes slide down, and the store takes the new order.
            Assert.Same(rows[14], savedRow);
            var start = Centre(savedRow.dragHandle);
            // Index 12 is two places above the saved row's index 14, so the drag has to pass rows
            // 13 and 12.
            var twoUp = ScreenRect(rows[12].dragHandle).center;
            // Press, moves and release are sent separately here, so that the list can be inspected
            // while the button is still held.
            RealMouse.Press(m_window, start);
            // Twelve pixels above the centre of that row's handle, to go beyond its middle; x
            // stays the same for a straight drag.
            var target = new Vector2(start.X, twoUp.Y + 12);
            var passed = false;
            for (var i = 1; i <= 8; i++)
            {
                RealMouse.MoveTo(m_window, Vector2.Lerp(start, target, i / 8f));
                // Sampled after each of the eight moves and accumulated, because a slide may
                // already be over at the last one. Row 13 counts as sliding when its content is
                // lifted onto the overlay or stands off its place.
                passed |= m_window.host.Invoke(() => rows[13].visualRoot.transform.parent == list.overlayRoot.transform || rows[13].visualRoot.anchoredPosition.Y != 0);
            }
            Assert.True(passed, "the passed row's content did not slide");
            // The placeholder is recognised as the child of the list without a row controller.
            // SingleOrDefault answers null when there is none, caught by the next assertion, and
            // throws when there are two.
            var placeholder = m_window.host.Invoke(() => Enumerable.Range(0, list.fileListRoot.transform.childCount).Select(k => list.fileListRoot.transform.GetChild(k))
                .SingleOrDefault(c => c.GetComponent<AnimationFileRowController>() == null)?.GetComponent<RectTransform>());
            Assert.NotNull(placeholder);
            var mid = Shot("row-dragged");
            Assert.True(m_window.host.Invoke(() => savedRow.transform.parent == list.overlayRoot.transform), "the dragged row is not over the list");
            // The placeholder holds the slot where the row would land if released now, index 12
            // among the list's children.
            Assert.Equal(12, m_window.host.Invoke(() => placeholder!.transform.GetSiblingIndex()));
            Assert.True(CountNear(mid, ScreenRect(placeholder!), new Color(0.75f, 0.75f, 0.72f, 1), 8) > 1000, $"no placeholder drawn (see {File("row-dragged")})");
            Assert.True(Math.Abs(Centre(savedRow.dragHandle).Y - target.Y) < 4, "the dragged row does not follow the pointer");
            RealMouse.Release(m_window);
            // Gives the released row and the rows it passed time to come to rest before their
            // places are read.
            m_window.host.Step(20);
            var order = m_window.host.Invoke(() => list.rows.ToList());
            // Expected order by old index: 0 to 11, then 14, 12 and 13. Comparing the whole list
            // also shows that the rows above the target stayed put.
            Assert.Equal(rows.Take(12).Append(savedRow).Append(rows[12]).Append(rows[13]), order);
            Assert.Equal(order.Select(r => r.guid), m_window.host.Invoke(() => store.animGuids.ToList()));
            // At rest, a row's content hangs under its own row again with no vertical offset;
            // content left on the overlay would no longer move with its row.
            var settled = m_window.host.Invoke(() => order.All(r => r.visualRoot.transform.parent == r.transform && r.visualRoot.anchoredPosition.Y == 0));
            var sorted = Shot("rows-sorted");
            Assert.True(settled, $"a row's content did not come to rest in its row (see {File("rows-sorted")})");
            // The red name is drawn in the row's new place, and gone from the last.
            Assert.True(CountNear(sorted, ScreenRect(order[12]), AnimationFileRowController.kSelectedName, 40) > 40, $"the moved row's red name is not in its new place (see {File("rows-sorted")})");
            // The last place now holds the former row 13, which is not selected, so red here would
            // be a leftover of the moved row's drawing.
            Assert.Equal(0, CountNear(sorted, ScreenRect(order[14]), AnimationFileRowController.kSelectedName, 40));

            // Delete another file after the confirmation (Escape first takes the question back and keeps the file):
            // the list refills to fifteen and closes, the saved file stays selected.
            var doomed = order[5];
            // The id is taken before the deletion, because the list refills afterwards and the row
            // object can no longer be relied on to stand for this file.
            var doomedId = m_window.host.Invoke(() => doomed.guid);
            RealMouse.Click(m_window, doomed.deleteButton);
            Assert.NotNull(m_window.host.Invoke(() => list.confirmation));
            RealKeyboard.Key(m_window, "Escape");
            // The controller must have dropped its reference and the dialog must be gone from the
            // screen; a dialog left standing would take the next click.
            Assert.True(m_window.StepUntil(() => list.confirmation == null && UiDriver.FindActive("Alert Dialog") == null, 5), "Escape did not take the question back");
            Assert.True(m_window.host.Invoke(() => store.GetAnimationInfo(doomedId, out _, out _) && list.open));
            RealMouse.Click(m_window, doomed.deleteButton);
            // Read again after the second press, since the first confirmation was dismissed.
            var box = m_window.host.Invoke(() => list.confirmation);
            Assert.NotNull(box);
            m_window.host.Step(2);
            var asked = Shot("delete-asked");
            Assert.Equal(CustomAnimSelectionUIController.kDeleteMessage, m_window.host.Invoke(() => UiDriver.FindActive("Alert Dialog/Box/Message")!.GetComponent<Text>()!.text));
            Assert.True(CountNear(asked, ScreenRect(m_window.Widget("Alert Dialog/Box")), UIFactory.kPanelColor, 8) > 5000, $"no confirmation box drawn (see {File("delete-asked")})");
            RealMouse.Click(m_window, box!.okButton!);
            Assert.True(m_window.StepUntil(() => !list.open), "the list did not close after the deletion");
            Assert.False(m_window.host.Invoke(() => store.GetAnimationInfo(doomedId, out _, out _)));
            // Deleting one of fifteen files leaves fifteen, so an empty one has been added in its
            // place.
            Assert.Equal(15, m_window.host.Invoke(() => store.permanentCount));
            Assert.Equal(savedId, m_window.host.Invoke(() => list.selectedGuid));
            var closed = Shot("deleted");
            // The figure area's flat background must be widely visible again, which it would not
            // be under a list still drawn over it.
            Assert.True(CountNear(closed, area, CustomAnimEditingUIController.kFigureArea, 6) > 20000, $"the editor is not shown again (see {File("deleted")})");
            // The file was loaded afresh: nothing is selected, so no part of the figure is red and the track's panel is closed.
            Assert.Equal(0, CountNear(closed, area, Color.red, 30));
            // The panel was opened by the section selected earlier; a freshly loaded file has no
            // selection to show in it.
            Assert.False(m_window.host.Invoke(() => ui.trackSpecificsRoot.gameObject.activeInHierarchy));

            // Facing left turns the figure and the person; the button that faced left is then the one that cannot be pressed.
            var (facingRight, rightOffset) = AssertPersonUnderFigure("facing-right");
            // The pictures before and after this click come from the same helper, so the person's
            // place under the figure is checked for both directions.
            RealMouse.Click(m_window, figure.faceLeftButton);
            // It turns about the figure's line: its colours mirror about the hip.
            var (facingLeft, leftOffset) = AssertPersonUnderFigure("facing-left");
            // Mirroring about the hip reverses the offset's sign, so the two should nearly cancel:
            // 6 and then -5 add up to 1 and pass, while a person shifted sideways by the turn
            // would not.
            Assert.True(Math.Abs(rightOffset + leftOffset) < 4, $"the person did not turn about the figure's hip: {rightOffset} then {leftOffset} (see {File("facing-left")})");
            Assert.True(m_window.host.Invoke(() => figure.flipped && person.visualFlipped && !figure.faceLeftButton.interactable && figure.faceRightButton.interactable));
            Assert.True(Changed(facingRight, facingLeft, aroundFigure) > 2000, $"the person did not turn (see {File("facing-left")})");
            Assert.True(m_window.host.Invoke(() => ui.saveButton.interactable) == false, "a turn in snapshot mode is not a change until a snapshot");

            // Return goes to the lobby.
            RealMouse.Click(m_window, ui.returnButton);
            // The scene's name is waited for first, because the lobby's controller can be found
            // only once the lobby is back.
            Assert.True(m_window.StepUntil(() => SceneManager.activeScene?.name == SceneNames.kLobby), "Return did not load the lobby");
            Assert.True(m_window.StepUntil(() => EngineObject.FindObjectOfType<LobbyUIController>()?.startFinished ?? false));
            m_window.AssertScreenDrawn("anim-editor-back-in-lobby", hasWindow: false);
        }
        finally
        {
            standIns?.Dispose();
        }
    }

    /// <summary>A window rectangle of the game's frame (an upright game in a lying window stands in the middle), as picture pixels.</summary>
    /// <summary>Skin, hair and clothes are warm; the screen's greys, the bones' whites and the handles' blue are not.</summary>
    private static bool PersonInk((byte r, byte g, byte b) p) => !WindowFixture.Picture.Near(p, Rgb(CustomAnimEditingUIController.kFigureArea), 10)
        && !WindowFixture.Picture.Near(p, Rgb(RagdollUIController.kBone), 10) && !WindowFixture.Picture.Near(p, Rgb(RagdollUIController.kBackBone), 10)
        && Math.Abs(p.r - p.b) > 40;

    /// <summary>Where a part of the person is drawn, in picture pixels: its sprite's bounds carried through the canvas space the person is drawn in.</summary>
    private Engine.Rect DrawnRect(Component part) => InPicture(m_window.host.Invoke(() =>
    {
        // Goes from world to screen in two steps: the inverse of the space's matrix brings a
        // corner of the sprite's bounds into the canvas space, and localToScreen brings it to the
        // game's frame. InPicture then adds the frame's place in the window.
        var ui = EngineObject.FindObjectOfType<CustomAnimEditingUIController>()!;
        var space = ui.personView!.space!;
        System.Numerics.Matrix4x4.Invert(space.transform.localToWorldMatrix, out var toSpace);
        var b = part.GetComponent<SpriteRenderer>()!.bounds;
        Vector2 S(float x, float y) { var l = Vector3.Transform(new Vector3(x, y, 0), toSpace); return Vector2.Transform(new Vector2(l.X, l.Y), space.Rect().localToScreen); }
        // Two opposite corners are carried over and then sorted by Min and Max, so the rectangle
        // stays the right way round even if the mapping mirrors an axis.
        var (p, q) = (S(b.xMin, b.yMin), S(b.xMax, b.yMax));
        return Engine.Rect.FromMinMax(Vector2.Min(p, q), Vector2.Max(p, q));
    }));

    /// <summary>How many pixels of a box pass the test, and their mean column.</summary>
    private static (int count, float x) MeanX(WindowFixture.Picture pic, Engine.Rect box, Func<(byte r, byte g, byte b), bool> test)
    {
        // The box is clamped to the picture, so callers may pass one that reaches past the edges.
        // Columns 10, 11 and 15 give a count of 3 and a mean of 12. Without a match the mean is 0,
        // which is not a position, so look at the count first.
        var (n, sum) = (0, 0L);
        for (var y = Math.Max(0, (int)box.yMin); y < Math.Min(pic.height, (int)box.yMax); y++)
            for (var x = Math.Max(0, (int)box.xMin); x < Math.Min(pic.width, (int)box.xMax); x++)
                if (test(pic.At(x, y))) { n++; sum += x; }
        return (n, n > 0 ? sum / (float)n : 0);
    }

    /// <summary>
    /// Movement is measured through the hair, whose colour marks where the head is drawn; the
    /// thresholds are shares of the head's or hand's size, so they hold at other scales. The body's
    /// drag starts from the head already leaned, and is compared with that state.
    /// </summary>
    [Fact]
    public void Dragging_the_head_and_the_body_turns_the_persons_head_and_takes_its_head_and_arms_along()
    {
        LocalStandIns? standIns = null;
        try
        {
            RoadWalk.IntoLobby(m_window, "anim-carry", started => standIns = started);
            var ui = OpenEditorFromLobby();
            var figure = ui.ragdoll;
            var person = m_window.host.Invoke(() => figure.characterObject!);
            // The hair is looked up by its part name, and Single throws if the person has none or
            // more than one of that name.
            var (head, hair, frontHand) = m_window.host.Invoke(() => ((Component)person.currentHead!, (Component)person.parts.Single(x => x.name == "HairAdult"), (Component)person.currentFrontHand!));
            var hairColor = m_window.host.Invoke(() => Rgb(hair.GetComponent<SpriteRenderer>()!.color));
            bool Hair((byte r, byte g, byte b) p) => WindowFixture.Picture.Near(p, hairColor, 12);
            var area = InPicture(ScreenRect(m_window.Widget("FigureArea")));
            var rest = Shot("carry-rest");
            var headRect = DrawnRect(head);
            // The full width of the area, but just one head's height beyond the head below and
            // above: a head at y 500 to 560 gives 440 to 620. The head can swing sideways and stay
            // in the band, while similar colours lower on the person are left out.
            var band = Engine.Rect.FromMinMax(new Vector2(area.xMin, headRect.yMin - headRect.height), new Vector2(area.xMax, headRect.yMax + headRect.height));
            var hairAtRest = MeanX(rest, band, Hair);
            Assert.True(hairAtRest.count > 20, $"no hair drawn on the person (see {File("carry-rest")})");

            // The head's handle dragged to the right: the head, with its hair, leans right.
            var toRight = Centre(figure.head.dragger) + new Vector2(3 * headRect.width, 0);
            // The pointer goes three head widths to the side, far more than the shift demanded
            // below, so the head has plenty of room to lean.
            RealMouse.Drag(m_window, Centre(figure.head.dragger), toRight, steps: 8);
            m_window.host.Step(3);
            var leaned = Shot("carry-head");
            var hairLeaned = MeanX(leaned, band, Hair);
            // The hair must move right by 15 hundredths of the head's width, 9 pixels for a head
            // 60 wide.
            Assert.True(hairLeaned.x - hairAtRest.x > 0.15f * headRect.width, $"the head did not lean right: the hair moved by {hairLeaned.x - hairAtRest.x} pixels (see {File("carry-head")})");
            // The head's handle must have seen the release before the next drag begins, or two
            // handles could be held at once.
            Assert.True(m_window.StepUntil(() => !figure.head.pressed, 10));

            // The body's handle dragged forward: the body leans and takes the head and the arms with it.
            var handAtRest = DrawnRect(frontHand);
            var hip = InPicture(ScreenRect(m_window.host.Invoke(() => figure.body.hingeConstraints.GetComponent<RectTransform>()!)));
            var bodyFrom = Centre(figure.body.dragger);
            // Six tenths of the height from hip to head centre, used both sideways and upwards:
            // 200 pixels of height give a target 120 right of and 120 above the hip, a lean of
            // about 45 degrees.
            var reach = (headRect.center.Y - hip.yMin) * 0.6f;
            RealMouse.Drag(m_window, bodyFrom, new Vector2(hip.center.X + reach, hip.yMin + reach), steps: 8);
            m_window.host.Step(3);
            var bent = Shot("carry-body");
            // A bent body lowers the head, so the search now runs from the bottom of the area up
            // to the old band's top.
            var hairBent = MeanX(bent, Engine.Rect.FromMinMax(new Vector2(area.xMin, area.yMin), new Vector2(area.xMax, band.yMax)), Hair);
            // Compared with the leaned head and not with the resting one, so the shift comes from
            // the body's drag alone.
            Assert.True(hairBent.x - hairLeaned.x > 0.8f * headRect.width, $"the head stayed behind the body: the hair moved by {hairBent.x - hairLeaned.x} pixels (see {File("carry-body")})");
            var handNow = DrawnRect(frontHand);
            Assert.True(Vector2.Distance(handNow.center, handAtRest.center) > handAtRest.width, $"the front hand stayed behind the body: {handAtRest} then {handNow}");
            // A third of the hand's box must be the person's colours. The box comes from the
            // object's position, so this fails when the object moved but its drawing did not.
            Assert.True(MeanX(bent, handNow, PersonInk).count > handNow.width * handNow.height / 3, $"no hand drawn where the body took it (see {File("carry-body")})");
            // Compared with the resting picture, this rules out colours that were already at that
            // spot before the drag.
            Assert.True(Changed(rest, bent, handNow) > handNow.width * handNow.height / 4, $"nothing new drawn where the front hand went (see {File("carry-body")})");
            Assert.True(Vector2.Distance(handNow.center, InPicture(ScreenRect(figure.rightArm.lowerDragger)).center) < 2 * handNow.width, "the front hand's handle is not on the hand");
        }
        finally
        {
            standIns?.Dispose();
        }
    }

    /// <summary>The lobby's Animations button pressed; the editor's screen once it has started.</summary>
    private CustomAnimEditingUIController OpenEditorFromLobby()
    {
        // Expects a lobby that has finished starting. Returns once the tracks are up and the
        // waiting panel is gone, with a few more steps for the layout to settle.
        RealMouse.Click(m_window, m_window.Widget("AnimEditButton"));
        Assert.True(m_window.StepUntil(() => UiDriver.FindActive("TrackRoot") != null && UiDriver.FindActive("WaitingPanel") == null, 40), "the editor did not start");
        m_window.host.Step(5);
        return m_window.host.Invoke(() => EngineObject.FindObjectOfType<CustomAnimEditingUIController>()!);
    }

    /// <summary>
    /// Two lying shapes and an upright one, each run as a separate test. In a lying window the
    /// game's frame stands in the middle, which is why this test passes its rectangles through
    /// InPicture.
    /// </summary>
    public static TheoryData<int, int> JumpShapes => new() { { 1920, 1080 }, { 1280, 720 }, { 720, 1280 } };

    /// <summary>
    /// Starts the speech so late that it outlasts the ten seconds of the row, then checks that
    /// neither the bubble nor the block is drawn outside its bounds.
    /// </summary>
    [Theory]
    [MemberData(nameof(JumpShapes))]
    public void In_the_jump_kind_a_late_speech_shows_its_bubble_and_its_block_inside_the_editor(int width, int height)
    {
        LocalStandIns? standIns = null;
        try
        {
            m_window.StartGame(SceneNames.kLobby, () =>
            {
                standIns = new LocalStandIns(VersionManager.instance.data, assetsPath: Application.assetsPath);
                DeploymentSettings.Parse(standIns.settingsJson).Apply();
                CustomAnimManager.singleton.Initialize();   // as the entry scene does: the packed moves and the jump's packs
            });
            m_window.host.ResizeWindow(width, height);
            Assert.True(m_window.StepUntil(() => EngineObject.FindObjectOfType<LobbyUIController>()?.startFinished ?? false), "the lobby did not start");
            m_window.host.Step(3);
            var ui = OpenEditorFromLobby();
            var figure = ui.ragdoll;
            var person = m_window.host.Invoke(() => figure.characterObject!);

            // An empty file, into the air, the cursor to 8 s, and a speech that lasts 8 s.
            RealMouse.Click(m_window, ui.fileMenuButton);
            Assert.True(m_window.StepUntil(() => ui.selector.open));
            m_window.host.Step(3);
            // The first row without a name is an empty file, so no existing sections can get in
            // the way of the speech's block.
            var empty = m_window.host.Invoke(() => ui.selector.rows.First(r => r.fileName == ""));
            RealMouse.Click(m_window, empty);
            Assert.True(m_window.StepUntil(() => !ui.selector.open && ui.selector.selected == empty), "the empty file was not taken");
            m_window.host.Step(3);
            RealMouse.Click(m_window, ui.switchToJumpButton);
            Shot($"jump-lifted-{width}x{height}");
            // The switch takes time to lift the person, so the wait asks for both the new kind and
            // a body offset above 0.3. The picture was taken beforehand so that a failure has
            // something to show.
            Assert.True(m_window.StepUntil(() => ui.animationKind == ECustomAnimKind.Jump && person.currentBody!.localPosOffset.Y > 0.3f, 20), $"the person is not in the air: {m_window.host.Invoke(() => (ui.animationKind, person.currentBody!.localPosOffset.Y))} (see {File($"jump-lifted-{width}x{height}")})");
            // From 0 it takes sixteen half-second steps to reach 8. The limit of 20 ends the loop
            // if the button stops working, and 7.99 keeps a rounding error from causing one click
            // too many.
            for (var i = 0; i < 20 && m_window.host.Invoke(() => ui.timeCursor.value) < 7.99f; i++) RealMouse.Click(m_window, ui.forwardTimeButton);
            Assert.Equal(8, m_window.host.Invoke(() => ui.timeCursor.value), 3);
            const string kSpeech = "Up to twenty five letters";
            RealMouse.Click(m_window, ui.inputField);
            RealKeyboard.Type(m_window, kSpeech);
            RealKeyboard.Key(m_window, "Return");
            Assert.True(m_window.StepUntil(() => figure.speechCtrl.text == kSpeech && figure.speechCtrl.bubble is { gameObject.activeInHierarchy: true }), "the speech did not reach the bubble");
            var spoken = Shot($"jump-speech-{width}x{height}");
            var frame = InPicture(ScreenRect(m_window.Widget("Window")));
            var game = InPicture(new Engine.Rect(0, 0, m_window.host.gameFrame.width, m_window.host.gameFrame.height));
            var bubble = InPicture(ScreenRect(m_window.host.Invoke(() => figure.speechCtrl.bubble!)));
            // Makes sure the bubble is really drawn before the checks for stray white, which an
            // absent bubble would pass as well.
            Assert.True(CountNear(spoken, bubble, Color.white, 20) > 1000, $"no bubble drawn at {bubble} (see {File($"jump-speech-{width}x{height}")})");
            // Nothing of the bubble's white between the editor's frame and the top of the game, nor beside the frame.
            var above = Engine.Rect.FromMinMax(new Vector2(game.xMin, frame.yMax + 1), new Vector2(game.xMax, game.yMax));
            Assert.Equal(0, CountNear(spoken, above, Color.white, 20));
            // Half a pixel of slack allows for rounding in the layout. The bottom edge is not
            // checked, as the bubble stands over the head.
            Assert.True(bubble.yMax <= frame.yMax + 0.5f && bubble.xMin >= frame.xMin - 0.5f && bubble.xMax <= frame.xMax + 0.5f, $"the bubble {bubble} leaves the editor's frame {frame}");

            // Snapped: the speech's block runs to the end of its track and no further.
            RealMouse.Click(m_window, ui.snapshotButton);
            var snapped = Shot($"jump-snapped-{width}x{height}");
            var speech = m_window.host.Invoke(() => ui.tracks.Single(t => t.type == ECustomAnimatable.Speech));
            // The stored section may end after 10 s, and here it must: that is the case in which
            // the drawn block has to be cut at the row's end.
            Assert.True(m_window.host.Invoke(() => ((BaseAnimationTrack)speech).sections.Any(b => b.start > 7.9f && b.end > 10)), "no speech from 8 s on");
            Assert.True(CountNear(snapped, InPicture(Span(speech, 8.2f, 9.8f)), TrackTemplate.kBar) > 20, $"no block from 8 s to the end (see {File($"jump-snapped-{width}x{height}")})");
            var area = InPicture(ScreenRect(((BaseAnimationTrack)speech).sectionRoot));
            // From one pixel past the row's end to the game's right edge; both bar colours are
            // counted there, so a selected block running over is noticed too.
            var beyond = Engine.Rect.FromMinMax(new Vector2(area.xMax + 1, area.yMin + 4), new Vector2(game.xMax, area.yMax - 4));
            Assert.Equal(0, Count(snapped, beyond, p => WindowFixture.Picture.Near(p, Rgb(TrackTemplate.kBar), 14) || WindowFixture.Picture.Near(p, Rgb(TrackTemplate.kSelectedBar), 14)));
        }
        finally
        {
            standIns?.Dispose();
        }
    }

    private Engine.Rect InPicture(Engine.Rect screen)
    {
        // The frame's y counts from the window's top, while pictures here count from the bottom: a
        // back buffer 1000 high with a frame at y 100 and 600 high puts the frame's lower edge at
        // 300. Sizes stay as they are, and a frame that fills the window shifts nothing.
        var f = m_window.host.gameFrame;
        var y0 = m_window.host.backBufferHeight - f.y - f.height;
        return new Engine.Rect(screen.x + f.x, screen.y + y0, screen.width, screen.height);
    }

    /// <summary>
    /// Follows one move from the editor through the store into the world: the arm angles read after
    /// the drag are the ones the avatar must show at the end, and the saved id names both the
    /// picker's button and the message to the server.
    /// </summary>
    [Fact]
    public void A_new_user_composes_a_move_in_the_editor_and_plays_it_from_the_moves_panel_in_the_apps_own_world()
    {
        LocalStandIns? standIns = null;
        try
        {
            RoadWalk.IntoLobby(m_window, "anim-new-user", started => standIns = started);
            var local = standIns!;
            var ui = OpenEditorFromLobby();
            var store = m_window.host.Invoke(() => CustomAnimManager.singleton);
            AssertPersonUnderFigure("new-user-editor");

            // The list holds the four defaults and empty files; the first empty one is taken for the new move.
            RealMouse.Click(m_window, ui.fileMenuButton);
            Assert.True(m_window.StepUntil(() => ui.selector.open));
            m_window.host.Step(3);
            var rows = m_window.host.Invoke(() => ui.selector.rows.ToList());
            // The packed names come first and the fifth row is the first empty one, which is why
            // index 4 is taken below.
            Assert.Equal(AnimationSmokeTests.kPackedNames.Append(""), m_window.host.Invoke(() => rows.Take(5).Select(r => r.fileName).ToList()));
            RealMouse.Click(m_window, rows[4]);
            Assert.True(m_window.StepUntil(() => !ui.selector.open && ui.selector.selected == rows[4]), "the empty file was not taken");
            m_window.host.Step(3);

            // The front arm raised, held for two seconds, named by its speech and saved.
            var hand = m_window.host.Invoke(() => ui.ragdoll.rightArm.lowerDragger);
            var from = Centre(hand);
            RealMouse.Drag(m_window, from, from + new Vector2(40, 70), steps: 10);
            m_window.host.Step(3);
            var (upper, lower) = Angles();
            // The drag has a fixed offset here, so the result is checked through the angles; they
            // must add up to more than 40 degrees for the avatar's pose to be told from a resting
            // arm.
            Assert.True(Math.Abs(upper) + Math.Abs(lower) > 40, $"the arm did not turn: {upper}, {lower}");
            RealMouse.Click(m_window, ui.inputField);
            RealKeyboard.Type(m_window, "hands up");
            RealKeyboard.Key(m_window, "Return");
            Assert.True(m_window.StepUntil(() => ui.ragdoll.speechCtrl.text == "hands up"), "the speech was not taken");
            RealMouse.Click(m_window, ui.snapshotButton);
            // Four half-second steps put the second snapshot at 2 s with the arm unmoved, so the
            // pose is held from 0 to 2.
            for (var i = 0; i < 4; i++) RealMouse.Click(m_window, ui.forwardTimeButton);
            RealMouse.Click(m_window, ui.snapshotButton);
            var posed = Shot("new-user-posed");
            var armRow = InPicture(Span(ui.tracks.Single(t => t.type == ECustomAnimatable.RightArm), 0.2f, 1.8f));
            Assert.True(CountNear(posed, armRow, TrackTemplate.kBar) > 30, $"no held pose on the front arm's track (see {File("new-user-posed")})");
            RealMouse.Click(m_window, ui.saveButton);
            var saved = m_window.host.Invoke(() => ui.selector.selectedGuid!);
            Assert.True(m_window.host.Invoke(() => store.GetAnimationInfo(saved, out var n, out _) && n == "hands up"), "not saved under its speech");
            RealMouse.Click(m_window, ui.returnButton);
            Assert.True(m_window.StepUntil(() => SceneManager.activeScene?.name == SceneNames.kLobby && (EngineObject.FindObjectOfType<LobbyUIController>()?.startFinished ?? false), 40), "Return did not load the lobby");
            // The lobby can be up before its play button accepts a press, so that is waited for
            // separately.
            Assert.True(m_window.StepUntil(() => m_window.host.Invoke(() => m_window.Widget("PlayButton").GetComponent<Button>()!.interactable), 40));
            m_window.host.Step(5);

            RoadWalk.FromLobbyIntoLocalWorld(m_window, "anim-new-user", local);
            // Joined anew at each call, so a failure message shows the server's transcript as it
            // stands at that moment.
            string World() => string.Join(" | ", local.gameServer.transcript);
            var hud = m_window.host.Invoke(() => EngineObject.FindObjectOfType<Game.@interface.GameUIController>()!);
            // A notification still playing could lie over the button, so its end is awaited too.
            Assert.True(m_window.StepUntil(() => hud.showAnimationListButton!.gameObject.activeInHierarchy && !hud.notificationController!.isPlaying, 90), "no Moves button");
            var me = m_window.host.Invoke(() => Game.world.PlayerManager.singleton!.selfPlayer!);
            // A box in world units around the own avatar, turned into screen points: for a
            // position of (10, 3) it spans x 9.4 to 10.6 and y 3.2 to 4.6. It is worked out once,
            // so the avatar and the camera have to stay where they are until the last comparison.
            var box = m_window.host.Invoke(() =>
            {
                var camera = EngineObject.FindObjectOfType<Game.world.WorldViewer>()!.camera;
                var p = me.ownObject.transform.position;
                var low = camera.WorldToScreenPoint(new System.Numerics.Vector3(p.X - 0.6f, p.Y + 0.2f, 0));
                var high = camera.WorldToScreenPoint(new System.Numerics.Vector3(p.X + 0.6f, p.Y + 1.6f, 0));
                return Engine.Rect.FromMinMax(new Vector2(low.X, low.Y), new Vector2(high.X, high.Y));
            });
            var before = m_window.Capture(5);

            // "Moves": the picker lists the new move under its name; a press sends it and the own avatar plays it.
            RealMouse.Click(m_window, m_window.Widget("AnimationListButton"));
            Assert.True(m_window.StepUntil(() => UiDriver.FindActive("AnimationPicker") != null), "the Moves panel did not open");
            m_window.host.Step(3);
            var picker = m_window.host.Invoke(() => hud.customAnimationController!);
            // The labels are read in button order, inactive texts included, and must be the packed
            // names followed by the new move.
            var labels = m_window.host.Invoke(() => Enumerable.Range(0, picker.buttonRoot!.childCount)
                .Select(i => picker.buttonRoot.GetChild(i).gameObject.GetComponentInChildren<Text>(true)!.text).ToList());
            Assert.Equal(AnimationSmokeTests.kPackedNames.Append("hands up"), labels);
            var listed = Shot("new-user-moves");
            // The picker's button is found by the saved file's id, which serves as its widget
            // name.
            var button = m_window.Widget(saved);
            // Light pixels are counted as the label's ink: the three channels must sum to more
            // than 510, so (200, 180, 140) with 520 passes.
            Assert.True(Count(listed, ScreenRect(button), p => p.r + p.g + p.b > 3 * 170) > 15, $"the new move's label is not drawn (see {File("new-user-moves")})");
            RealMouse.Click(m_window, button);
            // The space after the id makes the match cover the whole id and not merely the start
            // of a longer one.
            Assert.True(m_window.StepUntil(() => local.gameServer.received.Any(r => r.StartsWith("PLAY_ANIM " + saved + " ", StringComparison.Ordinal))), "the move was not sent: " + World());
            var wrapper = m_window.host.Invoke(() => me.ownObject.GetComponent<CustomAnimPlaybackWrapper>()!);
            Assert.True(m_window.StepUntil(() => wrapper.playing), "the move did not start: " + World());
            // Lets the move run for a while before it is measured; the check below confirms that
            // it has not ended by then, so the angles belong to the held pose.
            m_window.host.Step(40);
            var played = Shot("new-user-played");
            var angles = m_window.host.Invoke(() => (JointConstraints.WrapAngle(me.ownObject.currentFrontHand!.transform.parent.parent.localAngle), JointConstraints.WrapAngle(me.ownObject.currentFrontHand!.transform.parent.localAngle)));
            Assert.True(m_window.host.Invoke(() => wrapper.playing), "the move ended before its two seconds");
            // Compared with the angles set in the editor, so this covers saving, sending and
            // playing in one check, with three degrees allowed.
            Assert.Equal((upper, lower), angles, new AngleComparer(3));
            Assert.True(Changed(before, played, box) > 30, $"the avatar's arm did not move (see {File("new-user-played")})");
        }
        finally
        {
            standIns?.Dispose();
        }
    }

}
