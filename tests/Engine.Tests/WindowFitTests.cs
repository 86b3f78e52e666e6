namespace Engine.Tests;

/// <summary>A window that is larger than the display, or partly off it, is brought onto it with its picture's shape kept.</summary>
public sealed class WindowFitTests
{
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
        var displays = new WindowBounds[] { new(0, 0, 1024, 768), new(0, 0, 1366, 768), new(0, 27, 1920, 1053), new(-1280, 0, 1280, 1024), new(0, 0, 800, 600) };
        var sizes = new (int w, int h)[] { (1280, 720), (720, 1280), (1920, 1080), (1080, 1920), (1024, 768), (640, 480), (2000, 300) };
        foreach (var usable in displays)
            foreach (var (w, h) in sizes)
                foreach (var at in new[] { (0, 0), (-300, 50), (usable.x + usable.width - 10, usable.y + usable.height - 10) })
                {
                    var window = new WindowBounds(at.Item1, at.Item2, w, h);
                    var fitted = WindowFit.Fit(window, usable);
                    Assert.True(usable.Contains(fitted), $"{window} on {usable}: {fitted} is not wholly on it");
                    // Off by no more than the rounding of one side to whole pixels.
                    Assert.True(Math.Abs((long)fitted.width * h - (long)fitted.height * w) <= Math.Max(w, h) / 2, $"{window} on {usable}: {fitted} changed shape");
                    Assert.True(fitted.width <= w && fitted.height <= h, $"{window} on {usable}: {fitted} grew");
                }
    }
}
