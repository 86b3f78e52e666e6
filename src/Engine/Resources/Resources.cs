using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Packed resources, loaded by path relative to the assets folder and without a file ending:
/// "Index/ObjectFactoryInfo" finds "Index/ObjectFactoryInfo.json" (a template), ".txt" or ".bytes"
/// (text), ".png" (texture or sprite, with an optional ".sprite.json" beside it) or ".wav" (sound).
/// A sprite inside a sheet is named "Sheet#name". Templates may also be C# builders registered under a
/// path. An absent path answers null ("absent") and never throws; loaded resources are cached.
/// </summary>
public static class Resources
{
    private static ResourceStore s => EngineRuntime.current.resources;

    public static T? Load<T>(string path) where T : class => s.Load(path, typeof(T)) as T;
    public static object? Load(string path, Type type) => s.Load(path, type);

    /// <summary>The raw bytes of a resource file, trying the endings in turn; null when absent.</summary>
    public static byte[]? LoadBytes(string path) => s.ReadBytes(path, ResourceStore.kTextEndings);

    public static bool Exists(string path) => s.Exists(path);

    /// <summary>
    /// The raw bytes of a packed text in a resources folder, read without an engine run, for a program that
    /// needs one before its engine starts; null when absent or unreadable (nothing is logged).
    /// </summary>
    public static byte[]? ReadPacked(string assetsPath, string path) => new ResourceStore(assetsPath).ReadBytes(path, ResourceStore.kTextEndings, quiet: true);

    /// <summary>Registers a code-built template under a resource path (UI screens, test fixtures).</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build) => s.builders[path] = build;

    /// <summary>The paths of the code-built templates registered in this run, in no particular order.</summary>
    public static IReadOnlyCollection<string> templatePaths => s.builders.Keys;

    /// <summary>Resource paths below a folder (without endings), for tools and diagnostics.</summary>
    public static IEnumerable<string> List(string folder) => s.List(folder);

    /// <summary>Forgets cached resources (tests that rewrite files).</summary>
    public static void ClearCache() => s.cache.Clear();
}

internal sealed class ResourceStore
{
    public static readonly string[] kTextEndings = { ".txt", ".bytes", ".json", "" };
    public readonly Dictionary<(string, Type), object?> cache = new();
    public readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal);

    public ResourceStore(string root) { this.root = root; }

    public string root { get; }

    public bool Exists(string path)
        => builders.ContainsKey(path) || new[] { ".json", ".txt", ".bytes", ".png", ".wav" }.Any(e => FileFor(path, e) is not null);

    public IEnumerable<string> List(string folder)
    {
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (f.EndsWith(".sprite.json", StringComparison.Ordinal)) continue;
            var rel = Path.GetRelativePath(root, f).Replace('\\', '/');
            yield return rel[..^Path.GetExtension(rel).Length];
        }
    }

    /// <summary>The file for a path and ending, only inside the assets folder.</summary>
    private string? FileFor(string path, string ending)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        var full = Path.GetFullPath(Path.Combine(root, path + ending));
        if (!full.StartsWith(Path.GetFullPath(root), StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    public byte[]? ReadBytes(string path, string[] endings, bool quiet = false)
    {
        foreach (var e in endings)
        {
            var f = FileFor(path, e);
            if (f is null) continue;
            try { return File.ReadAllBytes(f); }
            catch (Exception ex)
            {
                if (!quiet) Debug.LogWarning($"Resource '{path}' could not be read: {ex.Message}");
                return null;
            }
        }
        return null;
    }

    public object? Load(string path, Type type)
    {
        if (cache.TryGetValue((path, type), out var hit) && (hit is not EngineObject eo || EngineObject.IsAlive(eo))) return hit;
        object? result = null;
        try { result = LoadUncached(path, type); }
        catch (Exception e) { Debug.LogWarning($"Resource '{path}' could not be loaded as {type.Name}: {e.Message}"); }
        cache[(path, type)] = result;
        return result;
    }

    private object? LoadUncached(string path, Type type)
    {
        if (type == typeof(TextAsset))
        {
            var bytes = ReadBytes(path, kTextEndings);
            return bytes is null ? null : new TextAsset(path, bytes);
        }
        if (type == typeof(Texture2D))
        {
            var bytes = ReadBytes(path, new[] { ".png" });
            return bytes is null ? null : Texture2D.Decode(bytes, path);
        }
        if (type == typeof(Sprite)) return LoadSprite(path);
        if (type == typeof(AudioClip))
        {
            var bytes = ReadBytes(path, new[] { ".wav" });
            return bytes is null ? null : AudioClip.FromWav(bytes, path);
        }
        if (type == typeof(GameObject)) return LoadTemplate(path);
        if (typeof(Component).IsAssignableFrom(type)) return (LoadTemplate(path))?.GetComponent(type);
        return null;
    }

    private Sprite? LoadSprite(string path)
    {
        var hash = path.IndexOf('#');
        var file = hash < 0 ? path : path[..hash];
        var sub = hash < 0 ? null : path[(hash + 1)..];
        var tex = Load(file, typeof(Texture2D)) as Texture2D;
        if (tex is null) return null;
        float ppu = 100;
        var pivot = new Vector2(0.5f, 0.5f);
        Vector4 border = default;
        var metaBytes = ReadBytes(file, new[] { ".sprite.json" });
        JsonObject? meta = null;
        if (metaBytes is not null)
        {
            try { meta = JsonNode.Parse(metaBytes) as JsonObject; }
            catch (JsonException e) { Debug.LogWarning($"Sprite data of '{file}' is not valid JSON: {e.Message}"); }
        }
        if (meta is not null)
        {
            ppu = (float?)meta["ppu"] ?? ppu;
            pivot = ReadVec2(meta["pivot"]) ?? pivot;
            border = ReadVec4(meta["border"]) ?? border;
        }
        if (sub is null) return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), pivot, ppu, border, file);
        if (meta?["sprites"] is not JsonArray list) return null;
        foreach (var node in list)
        {
            if (node is not JsonObject o || (string?)o["name"] != sub) continue;
            var r = ReadVec4(o["rect"]) ?? new Vector4(0, 0, tex.width, tex.height);
            return new Sprite(tex, new Rect(r.X, r.Y, r.Z, r.W), ReadVec2(o["pivot"]) ?? pivot, (float?)o["ppu"] ?? ppu, ReadVec4(o["border"]) ?? default, path);
        }
        return null;
    }

    private GameObject? LoadTemplate(string path)
    {
        if (builders.TryGetValue(path, out var build))
        {
            var reg = EngineRuntime.current.scenes;
            var was = reg.buildingTemplate;
            reg.buildingTemplate = true;
            try
            {
                var go = build();
                TemplateReader.MarkTemplate(go);
                return go;
            }
            finally { reg.buildingTemplate = was; }
        }
        var bytes = ReadBytes(path, new[] { ".json" });
        if (bytes is null) return null;
        return TemplateReader.Read(bytes, path);
    }

    internal static Vector2? ReadVec2(JsonNode? n) => n is JsonArray a && a.Count >= 2 ? new Vector2((float)a[0]!, (float)a[1]!) : null;
    internal static Vector3? ReadVec3(JsonNode? n) => n is JsonArray a && a.Count >= 2 ? new Vector3((float)a[0]!, (float)a[1]!, a.Count > 2 ? (float)a[2]! : 0) : null;
    internal static Vector4? ReadVec4(JsonNode? n) => n is JsonArray a && a.Count >= 4 ? new Vector4((float)a[0]!, (float)a[1]!, (float)a[2]!, (float)a[3]!) : null;
}
