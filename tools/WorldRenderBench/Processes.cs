using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace WorldRenderBench;

/// <summary>Where the benchmark finds its resources and the programs it measures, and how it starts them.</summary>
internal static class Bench
{
    public static string AssetsPath([CallerFilePath] string source = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "src", "App", "assets"));

#if DEBUG
    private const string kConfiguration = "Debug";
#else
    private const string kConfiguration = "Release";
#endif

    /// <summary>Another build of the app to measure (a published one), in place of the one built with this benchmark.</summary>
    public static string? appPath { get; set; }

    /// <summary>A project of this repository by its path from the repository's root.</summary>
    public static string RepoPath(string relative, [CallerFilePath] string source = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", relative));

    /// <summary>The app built with this benchmark (the project builds it in the same configuration).</summary>
    public static string AppPath([CallerFilePath] string source = "")
        => appPath ?? Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "src", "App", "bin", kConfiguration, "net10.0", OperatingSystem.IsWindows() ? "App.exe" : "App"));

    /// <summary>This benchmark run again with other arguments: its own executable, or its assembly through the host.</summary>
    public static ProcessStartInfo Self(params string[] args)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe);
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(Bench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    public static ProcessStartInfo App(string dataFolder, params string[] args)
    {
        var psi = new ProcessStartInfo(AppPath());
        psi.ArgumentList.Add("--data");
        psi.ArgumentList.Add(dataFolder);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Starts a measured program with its output discarded, so a chatty one is not slowed by its pipe.</summary>
    public static Process Start(ProcessStartInfo psi)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Processor time the process has used so far, all its threads, from /proc (Linux).</summary>
    public static TimeSpan CpuTime(int pid)
    {
        // Fields after the command's closing parenthesis; utime and stime are the 14th and 15th of the line.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / (double)s_clockTicks.Value);
    }

    private static readonly Lazy<long> s_clockTicks = new(ClockTicksPerSecond);

    private static long ClockTicksPerSecond()
    {
        // sysconf(_SC_CLK_TCK) is 100 on every Linux this runs on; getconf tells if it is not.
        try
        {
            using var p = Process.Start(new ProcessStartInfo("getconf", "CLK_TCK") { RedirectStandardOutput = true, UseShellExecute = false })!;
            var text = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return long.TryParse(text, out var t) && t > 0 ? t : 100;
        }
        catch (System.ComponentModel.Win32Exception) { return 100; }
    }

    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    public static string TempFolder(string what) => Path.Combine(Path.GetTempPath(), $"world-bench-{what}-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public static void DeleteQuietly(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
