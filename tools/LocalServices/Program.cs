using System.Text.Json;
using Testing;

namespace LocalServices;

/// <summary>
/// Starts the outside services' stand-ins on loopback (operator, head, configuration, login verification),
/// logs each request, writes a settings file pointing the client at them and prints the client's command
/// line. Usage: LocalServices [--settings-out &lt;file&gt;]. Runs until Enter or Ctrl+C.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var settingsOut = Path.Combine(Path.GetTempPath(), "local-services.json");
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--settings-out" && i + 1 < args.Length) settingsOut = Path.GetFullPath(args[++i]);
            else
            {
                Console.Error.WriteLine("usage: LocalServices [--settings-out <file>]");
                return 2;
            }
        }

        using var op = new OperatorServiceStub();
        // The board a new player meets: a notice with its pictures, whose picture links to a web page.
        op.notices = op.notices.Prepend(OperatorServiceStub.Notice("新版本上线", "更新", "新的季节 已经 到来。", 0, "nofound", "https://www.example.com/",
            op.ImageUrl("h.bmp"), op.ImageUrl("v.bmp"), type: 0)).ToArray();
        using var head = new HeadServiceStub();
        using var config = new ConfigServiceStub();
        using var login = new LoginVerificationStub();
        var logged = new Dictionary<StubWebServer, int>();
        var named = new (string name, StubWebServer server)[]
        {
            ("operator", op.server), ("head 1", head.servers[0]), ("head 2", head.servers[1]), ("config", config.server), ("login", login.server),
        };

        var settings = new
        {
            @operator = new { baseUrl = op.baseUrl },
            head = new { bases = head.bases },
            config = new { host = config.host },
            sdk = new { verificationHost = login.host },
        };
        File.WriteAllText(settingsOut, JsonSerializer.Serialize(settings, new JsonSerializerOptions { WriteIndented = true }));
        foreach (var (name, server) in named) Console.WriteLine($"{name}: {server.baseUrl}");
        Console.WriteLine("settings: " + settingsOut);
        Console.WriteLine($"client: dotnet run --project src/App -- --settings {settingsOut}");
        Console.WriteLine("Enter or Ctrl+C stops the services.");

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        _ = Task.Run(() => { Console.ReadLine(); stop.Cancel(); });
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
}
