/*
 * Checks the arithmetic that places a window on a display: fitting it into the usable area,
 * turning it between wide and upright, and choosing the first window. Most tests run a table of
 * named cases through WindowFit, whose methods take and return plain bounds, so no real window or
 * display is needed. Beside its bounds a window has a size of its own, the one before shrinking,
 * which is turned along with it so that a later turn can start from the full size. WindowTurns
 * adds a memory of earlier placements, so its calls depend on their order.
 */
namespace Engine.Tests;

/// <summary>A window that is larger than the display, or partly off it, is brought onto it with its picture's shape kept.</summary>
public sealed class WindowFitTests
{
    /// <summary>
    /// The expected places follow from a margin of 8 at the sides and the bottom and 40 at the top.
    /// On 1024 x 768 that leaves 1008 x 720: a 1280 x 720 window shrinks to 1008 x 567 and is
    /// centred at y = 40 + (720 - 567) / 2, cut to 116. On the 200 x 160 screen the top margin is 8
    /// too. A window that needs no shrinking is only moved as far as it must: 1024 - 8 - 640 = 376.
    /// An empty usable area leaves the window alone.
    /// </summary>
    public static TheoryData<string, WindowBounds, WindowBounds, WindowBounds> kCases => new()
    {
        // what, the window asked for, the display's usable area, where the window goes
        { "a laptop window on an old 4:3 screen", new(0, 24, 1280, 720), new(0, 0, 1024, 768), new(8, 116, 1008, 567) },
        { "an upright window on the same screen", new(152, 0, 720, 1280), new(0, 0, 1024, 768), new(309, 40, 405, 720) },
        { "a screen with a panel above, right of another", new(0, 0, 1280, 720), new(1920, 30, 1280, 770), new(1928, 75, 1264, 711) },
        { "a window that fits stays where it is", new(384, 408, 1280, 720), new(0, 0, 2048, 1536), new(384, 408, 1280, 720) },
        { "one that fits but hangs over a corner moves in", new(900, 600, 640, 480), new(0, 0, 1024, 768), new(376, 280, 640, 480) },
        { "a tiny screen keeps no room for a title bar", new(0, 0, 1280, 720), new(0, 0, 200, 160), new(8, 28, 184, 104) },
        { "the display could not be asked", new(0, 24, 1280, 720), new(0, 0, 0, 0), new(0, 24, 1280, 720) },
    };

    [Theory, MemberData(nameof(kCases))]
    public void The_window_goes_where_the_whole_of_it_is_on_the_display(string what, WindowBounds window, WindowBounds usable, WindowBounds expected)
        => Assert.True(WindowFit.Fit(window, usable) == expected, $"{what}: {WindowFit.Fit(window, usable)}");

    [Fact]
    public void Whatever_the_window_and_the_display_the_window_lies_inside_and_a_shrunk_one_keeps_its_shape()
    {
        // The displays include one left of the main screen, with a negative x, and one whose area
        // starts below a panel; the sizes include a very flat window, where rounding shows most.
        var displays = new WindowBounds[] { new(0, 0, 1024, 768), new(0, 0, 1366, 768), new(0, 27, 1920, 1053), new(-1280, 0, 1280, 1024), new(0, 0, 800, 600) };
        var sizes = new (int w, int h)[] { (1280, 720), (720, 1280), (1920, 1080), (1080, 1920), (1024, 768), (640, 480), (2000, 300) };
        foreach (var usable in displays)
            foreach (var (w, h) in sizes)
                foreach (var at in new[] { (0, 0), (-300, 50), (usable.x + usable.width - 10, usable.y + usable.height - 10) })
                {
                    var window = new WindowBounds(at.Item1, at.Item2, w, h);
                    // Rounding example: 2000 x 300 at a width of 1008 would be 151.2 high, so 151.
                    // The cross products are 302400 and 302000, and their difference of 400 is
                    // within the 1000 allowed below.
                    var fitted = WindowFit.Fit(window, usable);
                    Assert.True(usable.Contains(fitted), $"{window} on {usable}: {fitted} is not wholly on it");
                    // Off by no more than the rounding of one side to whole pixels.
                    Assert.True(Math.Abs((long)fitted.width * h - (long)fitted.height * w) <= Math.Max(w, h) / 2, $"{window} on {usable}: {fitted} changed shape");
                    Assert.True(fitted.width <= w && fitted.height <= h, $"{window} on {usable}: {fitted} grew");
                }
    }

    /// <summary>
    /// Turning swaps the window's own size and fits the result again: 1280 x 720 shown as 1008 x
    /// 567 becomes 720 x 1280 and is shown as 405 x 720. A window that need not shrink turns about
    /// its middle: (300, 300, 900, 500) has its middle at (750, 550), so 500 x 900 starts at (500,
    /// 100). With y growing downward, a start of -100 is above the display and becomes 40.
    /// </summary>
    public static TheoryData<string, WindowBounds, (int, int), EScreenOrientation, WindowBounds, WindowBounds, (int, int)> kTurns => new()
    {
        // what, the window, its own size, the orientation asked, the display's usable area, where the window goes, its own size after
        { "upright on an old 4:3 screen: as high as the room, no column", new(8, 116, 1008, 567), (1280, 720), EScreenOrientation.Portrait, new(0, 0, 1024, 768), new(309, 40, 405, 720), (720, 1280) },
        { "and wide again: the window it was", new(309, 40, 405, 720), (720, 1280), EScreenOrientation.LandscapeLeft, new(0, 0, 1024, 768), new(8, 116, 1008, 567), (1280, 720) },
        { "automatic on a wide screen turns back wide", new(309, 40, 405, 720), (720, 1280), EScreenOrientation.AutoRotation, new(0, 0, 1024, 768), new(8, 116, 1008, 567), (1280, 720) },
        { "upright on a laptop's own screen", new(42, 40, 1195, 672), (1280, 720), EScreenOrientation.PortraitUpsideDown, new(0, 0, 1280, 720), new(451, 40, 378, 672), (720, 1280) },
        { "landscape on a tall screen", new(13, 40, 693, 1232), (720, 1280), EScreenOrientation.LandscapeRight, new(0, 0, 720, 1280), new(8, 458, 704, 396), (1280, 720) },
        { "automatic on a tall screen turns tall", new(8, 458, 704, 396), (1280, 720), EScreenOrientation.AutoRotation, new(0, 0, 720, 1280), new(13, 40, 693, 1232), (720, 1280) },
        { "a window sized by hand swaps its sides about its middle", new(300, 300, 900, 500), (900, 500), EScreenOrientation.Portrait, new(0, 0, 2048, 1536), new(500, 100, 500, 900), (500, 900) },
        { "one that would reach above the display is moved down onto it", new(100, 100, 900, 500), (900, 500), EScreenOrientation.Portrait, new(0, 0, 2048, 1536), new(300, 40, 500, 900), (500, 900) },
        { "a window of the shape asked already stays", new(309, 40, 405, 720), (720, 1280), EScreenOrientation.Portrait, new(0, 0, 1024, 768), new(309, 40, 405, 720), (720, 1280) },
        { "automatic with the display not known stays", new(0, 24, 1280, 720), (1280, 720), EScreenOrientation.AutoRotation, new(0, 0, 0, 0), new(0, 24, 1280, 720), (1280, 720) },
        { "upright with the display not known only swaps", new(0, 24, 1280, 720), (1280, 720), EScreenOrientation.Portrait, new(0, 0, 0, 0), new(280, -256, 720, 1280), (720, 1280) },
    };

    [Theory, MemberData(nameof(kTurns))]
    public void A_change_of_orientation_turns_the_window_and_fits_it(string what, WindowBounds window, (int w, int h) own, EScreenOrientation orientation,
        WindowBounds usable, WindowBounds expected, (int w, int h) ownAfter)
    {
        // TallFor gives no answer when automatic rotation meets an unknown display; the window and
        // its own size then stay as they are.
        var turned = WindowFit.TallFor(orientation, usable) is { } tall ? WindowFit.Turn(window, own.w, own.h, tall, usable) : (window, own.w, own.h);
        Assert.True(turned == (expected, ownAfter.w, ownAfter.h), $"{what}: {turned}");
    }

    /// <summary>
    /// With no orientation given, the display's shape decides whether the window asked for is
    /// turned. On 1280 x 720 the height left is 720 - 48 = 672, which gives a width of 1195. A
    /// window that fits keeps its corner at (0, 0), without the margins.
    /// </summary>
    public static TheoryData<string, WindowBounds, WindowBounds> kFirstWindows => new()
    {
        // what, the display's usable area, the first window of 1280 x 720 asked
        { "a laptop's screen", new(0, 0, 1280, 720), new(42, 40, 1195, 672) },
        { "an old 4:3 screen", new(0, 0, 1024, 768), new(8, 116, 1008, 567) },
        { "a screen turned on its side opens it tall", new(0, 0, 720, 1280), new(13, 40, 693, 1232) },
        { "a large screen as asked", new(0, 0, 2048, 1536), new(0, 0, 1280, 720) },
    };

    [Theory, MemberData(nameof(kFirstWindows))]
    public void The_first_window_opens_in_the_displays_shape(string what, WindowBounds usable, WindowBounds expected)
        => Assert.True(WindowFit.Open(new(0, 0, 1280, 720), usable).window == expected, $"{what}: {WindowFit.Open(new(0, 0, 1280, 720), usable)}");

    /// <summary>
    /// A given orientation outweighs the display's shape: upright opens tall on a wide screen, and
    /// landscape opens wide on a tall one.
    /// </summary>
    public static TheoryData<string, WindowBounds, EScreenOrientation, WindowBounds, (int, int)> kFirstWindowsOriented => new()
    {
        // what, the display's usable area, the game's first orientation, the first window of 1280 x 720 asked, its own size
        { "upright on an old 4:3 screen opens tall", new(0, 0, 1024, 768), EScreenOrientation.Portrait, new(309, 40, 405, 720), (720, 1280) },
        { "upright on a laptop's screen opens tall", new(0, 0, 1280, 720), EScreenOrientation.Portrait, new(451, 40, 378, 672), (720, 1280) },
        { "landscape on a screen turned on its side opens wide", new(0, 0, 720, 1280), EScreenOrientation.LandscapeLeft, new(8, 458, 704, 396), (1280, 720) },
        { "upright on a large screen as asked, turned", new(0, 0, 2048, 1536), EScreenOrientation.Portrait, new(0, 0, 720, 1280), (720, 1280) },
    };

    [Theory, MemberData(nameof(kFirstWindowsOriented))]
    public void The_first_window_opens_in_the_shape_of_the_games_first_orientation(string what, WindowBounds usable, EScreenOrientation orientation, WindowBounds expected, (int w, int h) own)
    {
        var opened = WindowFit.Open(new(0, 0, 1280, 720), usable, orientation);
        Assert.True(opened == (expected, own.w, own.h), $"{what}: {opened}");
    }

    /// <summary>
    /// The systems' own placements differ from what fitting would give, such as y = 24 instead of
    /// 40, so getting them back proves that they were remembered. Moving the upright window keeps
    /// that memory; changing its size from 378 to 400 wide does not, and the wide window is then
    /// fitted anew at y = 40.
    /// </summary>
    public static TheoryData<string, WindowBounds, WindowBounds, WindowBounds?, WindowBounds> kRoundTrips => new()
    {
        // what, the wide window as the system placed it (its own size 1280 x 720), the display's usable area,
        // the upright window as the player left it (none: as the turn made it), the window once wide again
        { "a laptop's window opened centred, after an upright scene", new(42, 24, 1195, 672), new(0, 0, 1280, 720), null, new(42, 24, 1195, 672) },
        { "an old 4:3 screen's window", new(8, 100, 1008, 567), new(0, 0, 1024, 768), null, new(8, 100, 1008, 567) },
        { "a display with a panel above", new(50, 74, 1138, 640), new(0, 30, 1280, 690), null, new(50, 74, 1138, 640) },
        { "one the player moved while upright still goes back", new(42, 24, 1195, 672), new(0, 0, 1280, 720), new(100, 40, 378, 672), new(42, 24, 1195, 672) },
        { "one the player resized while upright turns about its middle", new(42, 24, 1195, 672), new(0, 0, 1280, 720), new(451, 40, 400, 672), new(42, 40, 1195, 672) },
    };

    [Theory, MemberData(nameof(kRoundTrips))]
    public void A_window_turned_upright_and_back_is_the_window_it_was(string what, WindowBounds wide, WindowBounds usable, WindowBounds? byHand, WindowBounds expected)
    {
        // One object serves all three turns, since it carries the memory from one to the next; a
        // new one for each turn would only fit the window afresh.
        var turns = new WindowTurns();
        var (upright, w, h) = turns.Turn(wide, 1280, 720, true, usable);
        Assert.True(upright.height > upright.width && usable.Contains(upright), $"{what}: upright {upright}");
        // The bounds passed in are those the player left, while the own size is the one the first
        // turn returned.
        var (back, _, _) = turns.Turn(byHand ?? upright, w, h, false, usable);
        Assert.True(back == expected, $"{what}: {back}");
        // And upright again: the upright window it was, as the player left it.
        var again = turns.Turn(back, 1280, 720, true, usable).window;
        // The way back is remembered as well: even a window resized by hand returns with the
        // player's size and place.
        Assert.True(again == (byHand ?? upright), $"{what}: upright again {again}");
    }
}
