using System.Text.RegularExpressions;

namespace Game.Tests.core;

/// <summary>
/// Every web operation of the game is a request class: read from src/Game, an HTTP request is made only by the
/// transport itself and inside classes derived from <c>BaseWebRequest</c>, so each call builds its request,
/// completes through the shared completion (its time-out on the engine's clock) and reads its own reply.
/// </summary>
public sealed partial class WebCallShapeTests
{
    // The transport: the request itself, and the base every call derives from.
    private static readonly string[] s_transport = ["core/WebRequest.cs", "core/BaseWebRequest.cs"];

    // Making a request (a constructor or a factory of the transport), or reaching past it to the HTTP client.
    [GeneratedRegex(@"new\s+WebRequest\s*\(|\bWebRequest\s*\.\s*(Get|GetAsWritten|PostForm|PostJson|Json)\s*\(|\bHttpClient\b|\bHttpRequestMessage\b")]
    private static partial Regex MakesARequest();

    [GeneratedRegex(@"\b(?:class|record)\s+(\w+)(?:<[^>]*>)?(?:\([^)]*\))?\s*:\s*([\w.]+)")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"\b(?:class|record|struct|interface)\s+(\w+)")]
    private static partial Regex AnyType();

    [Fact]
    public void EveryWebOperationInTheGameIsARequestClass()
    {
        var root = Path.Combine(CoreTestSupport.RepoRoot(), "src", "Game");
        var files = Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(path => (path: Path.GetRelativePath(root, path).Replace('\\', '/'), lines: File.ReadAllLines(path)))
            .Where(f => !f.path.Contains("/obj/") && !f.path.Contains("/bin/"))
            .ToList();

        // Each class's base, to find the classes that derive from BaseWebRequest at any depth.
        var bases = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (_, lines) in files)
            foreach (var line in lines)
                foreach (Match m in Declaration().Matches(line))
                    bases.TryAdd(m.Groups[1].Value, m.Groups[2].Value.Split('.')[^1]);
        bool IsRequest(string? type)
        {
            for (var depth = 0; type is not null && depth < 10; depth++)
            {
                if (type == "BaseWebRequest") return true;
                type = bases.GetValueOrDefault(type);
            }
            return false;
        }

        var bypassing = new List<string>();
        foreach (var (path, lines) in files)
        {
            if (s_transport.Contains(path)) continue;
            string? enclosing = null;
            for (var i = 0; i < lines.Length; i++)
            {
                var code = lines[i].TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal)) continue;
                if (AnyType().Match(code) is { Success: true } type) enclosing = type.Groups[1].Value;
                if (MakesARequest().IsMatch(code) && !IsRequest(enclosing))
                    bypassing.Add($"{path}:{i + 1} ({enclosing ?? "no type"}): {code}");
            }
        }
        Assert.True(bypassing.Count == 0, "web operations outside a request class:\n" + string.Join("\n", bypassing));
    }
}
