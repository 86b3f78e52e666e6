using System.Collections;
using System.Text;
using Engine;
using Game.core;

namespace Game.sdk_console;

/// <summary>The console's log lines, web fetches, query encoding and the images it traces.</summary>
public static class DemoUtil
{
    public const string kLogTag = "qensdk-kiln: ";

    /// <summary>How long a console fetch may take, in milliseconds of engine time.</summary>
    public const int kTimeoutMs = 10_000;

    private static readonly RunValue<Dictionary<string, Texture2D>> s_imageCache = new(() => new Dictionary<string, Texture2D>());

    /// <summary>Files that were read and held no picture, with the time and length they had then.</summary>
    private static readonly RunValue<Dictionary<string, (DateTime, long)>> s_imageFailures = new(() => new Dictionary<string, (DateTime, long)>());

    public static void Log(string? text) => Debug.Log(kLogTag + text);

    /// <summary>
    /// A GET of a text as a routine for the calling page to start: the reply text, or null after any error.
    /// Neither the query (it may carry a ticket) nor the reply (it may be a credential) is logged, only the
    /// reply's length.
    /// </summary>
    public static IEnumerator HttpGet(string url, Action<string?> callback)
    {
        var query = url.IndexOf('?');
        Log("get " + (query >= 0 ? url[..query] : url));
        var request = new ConsoleGetRequest(url);
        yield return request;
        if (request.anyException || request.response is not { } text)
        {
            Log("ret err: " + request.exceptionMsg);
            callback(null);
            yield break;
        }
        Log("ret (" + text.Length + " 字符)");
        callback(text);
    }

    /// <summary>Every UTF-8 byte as "%" and two lower-case hexadecimal digits, letters and digits too.</summary>
    public static string UrlEncode(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(text)) sb.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>The decimal digits of a text, in order.</summary>
    public static string PickNum(string? text) => string.IsNullOrEmpty(text) ? "" : new string(text.Where(c => c is >= '0' and <= '9').ToArray());

    /// <summary>The image of a Base64 text; none (with a log line) for a text that is no Base64 or bytes that are no image.</summary>
    public static Texture2D? Base64ToTexture(string? base64)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(base64 ?? ""); }
        catch (FormatException)
        {
            Log("Base64ToTexture: 不是Base64文本 (" + (base64?.Length ?? 0) + " 字符)");
            return null;
        }
        return Texture2D.Decode(bytes, "base64");
    }

    /// <summary>The image of a file; none (with a log line) when it cannot be read or is no image.</summary>
    public static Texture2D? LoadImage(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log("LoadImage(" + path + ") 失败: " + e.Message);
            return null;
        }
        return Texture2D.Decode(bytes, Path.GetFileName(path));
    }

    public static IEnumerator DownLoadImage(string url, Action<Texture2D?>? callback) => DownLoadImage(url, null, callback);

    /// <summary>A GET of an image handed to the callback (stored as PNG at the path when one is given); a failed download hands none.</summary>
    public static IEnumerator DownLoadImage(string url, string? savePath, Action<Texture2D?>? callback)
    {
        var request = new ImageRequest(url, kTimeoutMs, url);
        yield return request;
        if (callback is null) yield break;
        var texture = request.texture;
        if (texture is not null && !string.IsNullOrEmpty(savePath)) SaveImage(texture, savePath);
        callback(texture);
    }

    /// <summary>Writes the image's PNG encoding to the file, replacing it.</summary>
    public static void SaveImage(Texture2D texture, string savePath)
    {
        try
        {
            if (Path.GetDirectoryName(savePath) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            File.WriteAllBytes(savePath, texture.EncodePng());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log("SaveImage(" + savePath + ") 失败: " + e.Message);
        }
    }

    /// <summary>
    /// The image of a file, loaded once and kept; none while the file does not exist. A file that is no
    /// picture is read and reported once: the failure is kept with the file's time and length, so the chat
    /// page, which asks for every image message at every drawing pass, does not read it again until it changes.
    /// </summary>
    public static Texture2D? GetImage(string? savePath)
    {
        if (string.IsNullOrEmpty(savePath)) return null;
        var cache = s_imageCache.value;
        if (cache.TryGetValue(savePath, out var cached)) return cached;
        if (!File.Exists(savePath)) return null;
        var stamp = FileStamp(savePath);
        var failures = s_imageFailures.value;
        if (failures.TryGetValue(savePath, out var failed) && failed == stamp) return null;
        var image = LoadImage(savePath);
        if (image is not null)
        {
            cache[savePath] = image;
            failures.Remove(savePath);
        }
        else failures[savePath] = stamp;
        return image;
    }

    private static (DateTime written, long length) FileStamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return (info.LastWriteTimeUtc, info.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return default;
        }
    }
}
