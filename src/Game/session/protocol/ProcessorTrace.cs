using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.session;

/// <summary>
/// A processor that writes every call it receives as one line: the operation's name, a blank, and its
/// arguments as one JSON array (records as objects of their public fields and properties, enumerations as
/// numbers). It is how the client's reading of a server stream is checked by hand and in tests.
/// </summary>
// DispatchProxy builds a subclass at run time, so this type cannot be sealed.
public class ProcessorTrace : DispatchProxy
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        // Read in a terminal, not embedded in a page: keep every character as it is.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private Action<string> m_sink = _ => { };

    /// <summary>A processor that hands each call's line to <paramref name="sink"/>.</summary>
    public static IServerMessageProcessor Create(Action<string> sink)
    {
        var processor = Create<IServerMessageProcessor, ProcessorTrace>();
        ((ProcessorTrace)(object)processor).m_sink = sink;
        return processor;
    }

    /// <summary>The line of one call.</summary>
    public static string FormatCall(string operation, object?[] args)
    {
        var parts = new string[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            parts[i] = a == null ? "null" : JsonSerializer.Serialize(a, a.GetType(), s_json);
        }
        return operation + " [" + string.Join(",", parts) + "]";
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        if (targetMethod != null) m_sink(FormatCall(targetMethod.Name, args ?? Array.Empty<object?>()));
        return null;
    }
}
