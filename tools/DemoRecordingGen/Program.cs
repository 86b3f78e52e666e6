using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine;
using Game.core;
using Game.session;
using Game.tutorial;
using Testing;

namespace DemoRecordingGen;

/// <summary>
/// Writes the eight gesture demos' recordings into the app's resources (src/App/assets/Demos), made with the
/// scripted game server's own frame encoders. With --trace &lt;demo name&gt; it replays that demo's packed
/// recording headless through the demo controller instead, printing each call the parser makes as
/// <see cref="ProcessorTrace.FormatCall"/> writes it and "pause &lt;n&gt;" at each pause point.
/// Usage: DemoRecordingGen [assets folder] | --trace &lt;demo name&gt;
/// </summary>
internal static class Program
{
    /// <summary>Game time a traced replay may take before it is given up.</summary>
    private const float kTraceSeconds = 60;

    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--trace")
        {
            if (args.Length < 2)
            {
                Console.Error.WriteLine("Usage: DemoRecordingGen --trace <demo name>; demos: " + string.Join(", ", DemoController.s_names));
                return 2;
            }
            return Trace(args[1], Console.Out);
        }
        var assets = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "App", "assets");
        return Write(assets);
    }

    private static int Write(string assets)
    {
        var folder = Path.Combine(assets, GestureDemos.kRecordingFolder.TrimEnd('/'));
        Directory.CreateDirectory(folder);
        foreach (var (name, recording, pauses) in Demos.All())
        {
            if (recording.pauses != pauses) throw new InvalidOperationException($"{name} holds {recording.pauses} pause points, its script expects {pauses}");
            var json = JsonSerializer.Serialize(new MessagePlaybackDevice.Wrapper { recs = recording.records.ToList() }, new JsonSerializerOptions { IncludeFields = true });
            var path = Path.Combine(folder, name + ".json");
            File.WriteAllText(path, json + "\n", new UTF8Encoding(false));
            Console.WriteLine($"{name}: {recording.records.Count} records, {pauses} pause points → {path}");
        }
        return 0;
    }

    /// <summary>Replays one demo in a headless game until its recording is played out; 1 when it does not play out.</summary>
    public static int Trace(string demo, TextWriter output)
    {
        var index = Array.IndexOf(DemoController.s_names, demo);
        if (index < 0)
        {
            Console.Error.WriteLine($"No demo \"{demo}\"; demos: " + string.Join(", ", DemoController.s_names));
            return 2;
        }
        Debug.consoleEnabled = false;
        using var game = new HeadlessGame();
        DemoController.processorTap = controller => TracingProcessor.Create(controller, output.WriteLine);
        DemoController.StartDemoSequence(SceneNames.kEntry);
        DemoController.index = index;
        if (!game.host.RunUntil(() => game.scene == DemoController.kScene, 10))
        {
            Console.Error.WriteLine("The demo scene did not load.");
            return 1;
        }
        var pauses = 0;
        var frames = (int)(kTraceSeconds * 60);
        for (var i = 0; i < frames; i++)
        {
            game.host.Step();
            var device = EngineObject.FindObjectOfType<DemoController>()?.device;
            if (device == null) break;
            while (pauses < device.pausesReached) output.WriteLine("pause " + ++pauses);
            if (device.records is { Count: 0 } && !device.paused) return 0;
        }
        Console.Error.WriteLine($"The recording of {demo} did not play out within {kTraceSeconds} s.");
        return 1;
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SurvivalClient.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}

/// <summary>Writes each call as <see cref="ProcessorTrace.FormatCall"/> does, then hands it to the demo controller.</summary>
// DispatchProxy builds a subclass at run time, so this type cannot be sealed.
public class TracingProcessor : DispatchProxy
{
    private IServerMessageProcessor? m_target;
    private Action<string> m_sink = _ => { };

    public static IServerMessageProcessor Create(IServerMessageProcessor target, Action<string> sink)
    {
        var processor = Create<IServerMessageProcessor, TracingProcessor>();
        var self = (TracingProcessor)(object)processor;
        (self.m_target, self.m_sink) = (target, sink);
        return processor;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        if (targetMethod == null) return null;
        args ??= Array.Empty<object?>();
        m_sink(ProcessorTrace.FormatCall(targetMethod.Name, args));
        try { return targetMethod.Invoke(m_target, args); }
        catch (TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
    }
}
