using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Game.Tests;

/// <summary>tools/LocalServices started the way a script starts it: a process of its own whose input is an empty stream.</summary>
public sealed class LocalServicesToolTests
{
    private const int kSigInt = 2;
    private const int kSigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    [Theory]
    [InlineData(kSigInt)]
    [InlineData(kSigTerm)]
    public async Task WithAnEmptyInputItServesUntilASignalStopsIt(int signal)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "LocalServices.dll");
        Assert.True(File.Exists(dll), $"the tool is not built next to the tests ({dll})");
        var settings = Path.Combine(Path.GetTempPath(), "local-services-test-" + Guid.NewGuid().ToString("N") + ".json");
        // A test run started in the background (a script's "&", a runner without a terminal) ignores SIGINT, and
        // every process it starts inherits that: the tool would never see the signal. It starts as a script in the
        // foreground starts it, with SIGINT's default disposition (env execs the tool, so its pid is the tool's).
        var psi = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--default-signal=INT", "dotnet", dll, "--settings-out", settings }) psi.ArgumentList.Add(a);
        var lines = new List<string>();
        bool Printed(string start) { lock (lines) return lines.Any(l => l.StartsWith(start, StringComparison.Ordinal)); }
        using var tool = Process.Start(psi)!;
        try
        {
            tool.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
            tool.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
            tool.BeginOutputReadLine();
            tool.BeginErrorReadLine();
            // Nothing to read, ever: the input ends at once.
            tool.StandardInput.Close();

            Assert.True(await WaitFor(() => Printed("client: ") || tool.HasExited, 60), "the services start");
            await Task.Delay(1000);
            Assert.False(tool.HasExited, "still running a moment after its input ended; output:\n" + Output());
            string operatorUrl;
            lock (lines) operatorUrl = lines.First(l => l.StartsWith("operator: ", StringComparison.Ordinal))["operator: ".Length..];
            using (var http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(20) })
                Assert.Equal(200, (int)(await http.GetAsync(operatorUrl + "rs/safe")).StatusCode);
            Assert.True(await WaitFor(() => Printed("operator: GET /rs/safe"), 10), "the request is logged; output:\n" + Output());
            Assert.True(File.Exists(settings));

            Assert.Equal(0, SendSignal(tool.Id, signal));
            Assert.True(tool.WaitForExit(20_000), "the signal stops it");
            Assert.Equal(0, tool.ExitCode);
        }
        finally
        {
            if (!tool.HasExited) { tool.Kill(entireProcessTree: true); tool.WaitForExit(5_000); }
            File.Delete(settings);
        }

        string Output() { lock (lines) return string.Join("\n", lines); }
    }

    private static async Task<bool> WaitFor(Func<bool> condition, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow >= end) return false;
            await Task.Delay(50);
        }
        return true;
    }
}
