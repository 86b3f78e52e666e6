using System.Reflection;
using System.Text;
using Engine;
using Game.core;
using Game.session;

namespace Game.Tests.session;

/// <summary>Records every processor call with its arguments, in order.</summary>
public class RecordingProcessor : DispatchProxy
{
    public List<(string name, object?[] args)> calls = new();

    public static (IServerMessageProcessor processor, RecordingProcessor recorder) Create()
    {
        var p = Create<IServerMessageProcessor, RecordingProcessor>();
        return (p, (RecordingProcessor)(object)p);
    }

    public IEnumerable<string> names => calls.Select(c => c.name);

    public T Single<T>() => calls.SelectMany(c => c.args).OfType<T>().Single();

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        calls.Add((targetMethod!.Name, args ?? Array.Empty<object?>()));
        return null;
    }
}

internal static class Wire
{
    public static byte[] Bytes(string s) => Encoding.ASCII.GetBytes(s);

    /// <summary>Parses one frame given as text (one byte per character).</summary>
    public static void Feed(this ServerMessageParser parser, string frame) =>
        parser.Parse(null, frame, Encoding.Latin1.GetBytes(frame));

    public static void Feed(this ServerMessageParser parser, byte[] frame) =>
        parser.Parse(null, Encoding.ASCII.GetString(frame), frame);

    /// <summary>A host with a pre-update manager in its scene, stepped past the first frame.</summary>
    public static HeadlessHost HostWithPreUpdate(out PreUpdateManager manager)
    {
        var host = new HeadlessHost();
        host.Step();
        manager = new GameObject("pre-update").AddComponent<PreUpdateManager>();
        host.Step();
        return host;
    }
}
