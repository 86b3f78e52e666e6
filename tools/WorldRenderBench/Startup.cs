/*
 * Times one-frame runs of two programs and reads their peak memory. Run either measures directly
 * or, for --published, hands over to RunPublished, which builds both programs and starts the built
 * benchmark so that its own Run does the measuring. Measure covers a single process: it wraps the
 * command in the time tool, waits for it to end and reads the peak from a report file. The app
 * path travels through the static Bench.appPath, so it has to be set before the first Measure.
 */
using System.Diagnostics;
using System.Globalization;

namespace WorldRenderBench;

/// <summary>
/// How long the built app takes, serving itself, from its start to the end of a run of one frame, and how
/// much memory it held at most, against a bare window that draws one frame and exits: whole processes under
/// /usr/bin/time, in pairs whose order alternates; medians are printed.
/// </summary>
internal static class Startup
{
    private const string kTime = "/usr/bin/time";

    public static int Run(string[] args)
    {
        // Comes first because the published child does its own parsing; RunPublished strips this
        // flag from the child's arguments, or the child would publish again without end.
        if (args.Contains("--published")) return RunPublished(args);
        var at = Array.IndexOf(args, "--app");
        if (at >= 0 && at + 1 < args.Length) Bench.appPath = Path.GetFullPath(args[at + 1]);
        var pairs = Idle.Option(args, "--pairs", 5);
        if (!File.Exists(kTime))
        {
            Console.Error.WriteLine($"{kTime} is needed for the peak memory of a process.");
            return 2;
        }
        // The bare window must stay at index 0, since the ratios below divide by wall[0] and
        // rss[0]. Its last argument is the frame count: without it the window would never exit and
        // Measure would time out.
        var subjects = new (string name, Func<string, ProcessStartInfo> start)[]
        {
            ("bare window, one frame", _ => Bench.Self("window", "bare", "1280", "720", "1")),
            ("app serving itself, --frames 1", data => Bench.App(data, "--frames", "1")),
        };
        // Once each unmeasured, so both start from warm file caches.
        foreach (var s in subjects) Measure(s.start);
        var wall = subjects.Select(_ => new List<double>()).ToArray();
        var rss = subjects.Select(_ => new List<double>()).ToArray();
        for (var pair = 0; pair < pairs; pair++)
        {
            for (var k = 0; k < subjects.Length; k++)
            {
                // Even pairs run 0, 1 and odd pairs 1, 0 (k = 0 gives 2 - 1 - 0 = 1), so neither
                // subject always follows the other.
                var i = pair % 2 == 0 ? k : subjects.Length - 1 - k;
                var (seconds, mib) = Measure(subjects[i].start);
                wall[i].Add(seconds);
                rss[i].Add(mib);
                Console.WriteLine($"  pair {pair + 1}: {subjects[i].name}: {seconds:F2} s, {mib:F0} MiB");
            }
        }
        var width = subjects.Max(s => s.name.Length);
        Console.WriteLine($"start-up, whole processes, median of {pairs}:");
        for (var i = 0; i < subjects.Length; i++)
        {
            var (w, m) = (Bench.Median(wall[i]), Bench.Median(rss[i]));
            // Ratios compare the two medians; they are not medians of per-pair ratios.
            Console.WriteLine($"  {subjects[i].name.PadRight(width)}  {w:F2} s, peak {m:F0} MiB"
                + (i == 0 ? "" : $"; / bare window = {w / Bench.Median(wall[0]):F2} wall, {m / Bench.Median(rss[0]):F2} memory"));
        }
        return 0;
    }

    /// <summary>
    /// The same measurement of the builds a player gets: the app and this benchmark (whose bare window is the
    /// other subject) published for this machine, precompiled, into a scratch folder, then measured from there.
    /// </summary>
    private static int RunPublished(string[] args)
    {
        var scratch = Bench.TempFolder("published");
        try
        {
            var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
            string appDir = Path.Combine(scratch, "app"), benchDir = Path.Combine(scratch, "bench");
            foreach (var (project, dir) in new[] { ("src/App/App.csproj", appDir), ("tools/WorldRenderBench/WorldRenderBench.csproj", benchDir) })
            {
                Console.WriteLine($"publishing {project} for {rid}...");
                var publish = new ProcessStartInfo("dotnet") { UseShellExecute = false };
                foreach (var a in new[] { "publish", Bench.RepoPath(project), "-c", "Release", "-r", rid, "--self-contained", "false",
                    "-p:PublishReadyToRun=true", "-o", dir, "-nologo", "-v", "q" }) publish.ArgumentList.Add(a);
                using var p = Process.Start(publish)!;
                p.WaitForExit();
                if (p.ExitCode != 0) { Console.Error.WriteLine($"publishing {project} failed ({p.ExitCode})."); return 1; }
            }
            var run = new ProcessStartInfo(Path.Combine(benchDir, "WorldRenderBench")) { UseShellExecute = false };
            // With "--published --pairs 7" the child gets "startup --app <scratch>/app/App --pairs
            // 7". The path goes in front because Run takes the first --app it finds.
            foreach (var a in new[] { "startup", "--app", Path.Combine(appDir, "App") }.Concat(args.Where(a => a != "--published"))) run.ArgumentList.Add(a);
            using var measured = Process.Start(run)!;
            measured.WaitForExit();
            return measured.ExitCode;
        }
        finally { Bench.DeleteQuietly(scratch); }
    }

    private static (double seconds, double mib) Measure(Func<string, ProcessStartInfo> start)
    {
        var data = Bench.TempFolder("startup");
        var report = Path.Combine(Path.GetTempPath(), $"world-bench-time-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        var inner = start(data);
        var psi = new ProcessStartInfo(kTime);
        // %M is the peak resident size in KiB. The report goes to a file because Bench.Start
        // discards the output streams.
        foreach (var a in new[] { "-f", "%M", "-o", report, inner.FileName }.Concat(inner.ArgumentList)) psi.ArgumentList.Add(a);
        try
        {
            var sw = Stopwatch.StartNew();
            using var p = Bench.Start(psi);
            if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                // Kills the whole tree, as the started process is the time tool and the measured
                // program is its child.
                p.Kill(true);
                throw new TimeoutException($"'{inner.FileName}' did not end within two minutes.");
            }
            var seconds = sw.Elapsed.TotalSeconds;
            // The time tool passes on the exit code of the command it ran, so a failed run throws
            // instead of entering the medians.
            if (p.ExitCode != 0) throw new InvalidOperationException($"'{inner.FileName}' ended with {p.ExitCode}.");
            // Only the last non-blank line is parsed; 204800 there becomes 200 MiB.
            var kib = double.Parse(File.ReadAllLines(report).Last(l => l.Trim().Length > 0).Trim(), CultureInfo.InvariantCulture);
            return (seconds, kib / 1024);
        }
        finally
        {
            Bench.DeleteQuietly(data);
            try { File.Delete(report); } catch (IOException) { }
        }
    }
}
