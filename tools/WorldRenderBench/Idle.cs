using System.Diagnostics;

namespace WorldRenderBench;

/// <summary>
/// What a window costs while nothing happens in it, as whole processes: the processor time each uses over the
/// same stretch of wall time, after it settled, in cores (1 = one processor busy all the time). The entry
/// scene (the built app serving itself, its start button pulsing) and the still world run against a bare
/// window drawing a picture as large as theirs at the same 60 frames a second. Rounds alternate the three,
/// so a machine busy with other work weighs on each alike; medians are printed.
/// </summary>
internal static class Idle
{
    public static int Run(string[] args)
    {
        var seconds = Option(args, "--seconds", 10);
        var settle = Option(args, "--settle", 5);
        var rounds = Option(args, "--rounds", 3);
        var (width, height) = (1280, 720);
        var size = $"{width}x{height}";
        var subjects = new (string name, Func<string, ProcessStartInfo> start)[]
        {
            ($"bare window drawing a {size} picture", _ => Bench.Self("window", "bare", $"{width}", $"{height}")),
            ("entry scene (the app serving itself)", data => Bench.App(data, "--size", size)),
            ("still world", _ => Bench.Self("window", "world", $"{width}", $"{height}")),
        };
        var cores = subjects.Select(_ => new List<double>()).ToArray();
        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < subjects.Length; i++)
            {
                var c = Measure(subjects[i].start, settle, seconds);
                cores[i].Add(c);
                Console.WriteLine($"  round {round + 1}: {subjects[i].name}: {c:F2} cores");
            }
        }
        var bare = Bench.Median(cores[0]);
        var width0 = subjects.Max(s => s.name.Length);
        Console.WriteLine($"idle windows, processor time over {seconds} s after {settle} s, median of {rounds}:");
        for (var i = 0; i < subjects.Length; i++)
        {
            var m = Bench.Median(cores[i]);
            Console.WriteLine($"  {subjects[i].name.PadRight(width0)}  {m:F2} cores" + (i == 0 ? "" : $"; / bare window = {m / bare:F2}"));
        }
        return 0;
    }

    private static double Measure(Func<string, ProcessStartInfo> start, int settle, int seconds)
    {
        var data = Bench.TempFolder("idle");
        using var p = Bench.Start(start(data));
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            if (p.HasExited) throw new InvalidOperationException($"'{p.StartInfo.FileName}' ended before it was measured (exit code {p.ExitCode}).");
            var cpu0 = Bench.CpuTime(p.Id);
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var cpu1 = Bench.CpuTime(p.Id);
            return (cpu1 - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
            p.WaitForExit();
            Bench.DeleteQuietly(data);
        }
    }

    internal static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var v) && v > 0 ? v : fallback;
    }
}
