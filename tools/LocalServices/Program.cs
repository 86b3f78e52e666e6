using System.Runtime.InteropServices;
using Testing;

namespace LocalServices;

/// <summary>
/// Starts the outside services' stand-ins on loopback (operator, head, configuration, login verification)
/// and a local game server listed by the head stand-in, logs each request and the game server's sessions,
/// writes a settings file pointing the client at them and prints the client's command line.
/// Usage: LocalServices [--settings-out &lt;file&gt;] [--family &lt;file&gt;] (the lineage stand-in's family: a JSON array of lives as the service sends them). Runs until interrupted (Ctrl+C, SIGINT or SIGTERM), or
/// until Enter when its input is a terminal; a redirected input (a script, /dev/null) is never read, so its end
/// stops nothing.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var settingsOut = Path.Combine(Path.GetTempPath(), "local-services.json");
        string? family = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--settings-out" && i + 1 < args.Length) settingsOut = Path.GetFullPath(args[++i]);
            else if (args[i] == "--family" && i + 1 < args.Length) family = Path.GetFullPath(args[++i]);
            else
            {
                Console.Error.WriteLine("usage: LocalServices [--settings-out <file>] [--family <file>]");
                return 2;
            }
        }

        using var standIns = new LocalStandIns(DataVersion());
        if (family is not null)
        {
            // The lineage stand-in's family from a file of lives as the service sends them.
            try { standIns.lineage.Load(family); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidDataException)
            {
                Console.Error.WriteLine($"family file {family}: {e.Message}");
                return 2;
            }
        }
        standIns.gameServer.logged += line => Console.WriteLine("game: " + line);
        var logged = new Dictionary<StubWebServer, int>();
        var named = standIns.webServers;

        File.WriteAllText(settingsOut, standIns.settingsJson);
        foreach (var (name, server) in named) Console.WriteLine($"{name}: {server.baseUrl}");
        Console.WriteLine($"game server: 127.0.0.1:{standIns.gameServer.port}");
        Console.WriteLine("settings: " + settingsOut);
        Console.WriteLine($"client: dotnet run --project src/App -- --settings {settingsOut}");
        var interactive = !Console.IsInputRedirected;
        Console.WriteLine(interactive ? "Enter or Ctrl+C stops the services." : "Ctrl+C or SIGTERM stops the services.");

        using var stop = new CancellationTokenSource();
        // Handled, the signals end the loop below, so the stand-ins are disposed and the exit code is 0.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        // Only a typed line stops it: the end of the input (Ctrl+D) is not a request to stop.
        if (interactive) _ = Task.Run(() => { if (Console.ReadLine() is not null) stop.Cancel(); });
        while (!stop.IsCancellationRequested)
        {
            foreach (var (name, server) in named)
            {
                var requests = server.requests;
                logged.TryGetValue(server, out var seen);
                for (var i = seen; i < requests.Count; i++) Console.WriteLine($"{name}: {requests[i].method} {requests[i].path}");
                logged[server] = requests.Count;
            }
            stop.Token.WaitHandle.WaitOne(200);
        }
        return 0;
    }

    /// <summary>The packed data version, which the local game server's version matches; 0 when it cannot be read.</summary>
    private static int DataVersion()
    {
        var text = File.ReadAllText(Path.Combine(HeadlessGame.packedAssetsPath, "DataVersion.txt")).Trim();
        return int.TryParse(text, out var v) ? v : 0;
    }
}
