/*
 * Keeps servers' extra information by URL in two layers, a dictionary in memory and one JSON file
 * per URL in the persistent data folder. RetrieveExtraInfo asks GetCachedExtraInfo first and
 * starts a GET routine only when nothing is held under the caller's checksum; OnExtraInfoFetched
 * then parses the reply, calls back and stores it. File trouble is logged and counts as a miss,
 * while a failed request or an unreadable reply reaches the callback as error text.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game.core;

public sealed partial class ServerExtraInfoManager
{
    /// <summary>The content of a cache file: the information and the checksum it was fetched under.</summary>
    public sealed class Hosted
    {
        public ServerExtraInfo? extra;
        public string? checkSum;
    }

    /// <summary>
    /// ServerExtraInfo and Hosted hold their data in public fields, which the serializer skips
    /// unless IncludeFields is set. Numbers may arrive quoted: "priority":"5" reads as 5.
    /// </summary>
    internal static readonly JsonSerializerOptions kJson = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    private readonly Dictionary<string, Hosted> m_cached = new(StringComparer.Ordinal);

    /// <summary>32 upper-case hexadecimal digits of the MD5 of the UTF-8 bytes.</summary>
    public static string GetMD5Hash(string input) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(input ?? "")));

    /// <summary>
    /// Hashing gives a name of fixed length without the slashes and colons of a URL, which a file
    /// name could not hold.
    /// </summary>
    private static string CacheFileOf(string url) => Path.Combine(Application.persistentDataPath, GetMD5Hash(url));

    /// <summary>The known information of <paramref name="url"/> (memory, then file), or none; with <paramref name="compareCheckSum"/> only under that checksum.</summary>
    public ServerExtraInfo? GetCachedExtraInfo(string url, string? checkSum, bool compareCheckSum)
    {
        if (string.IsNullOrEmpty(url)) return null;
        if (!m_cached.TryGetValue(url, out var hosted))
        {
            hosted = ReadCacheFile(url);
            // Only a hit is remembered, so an unknown URL checks the disk again on each lookup.
            if (hosted is not null) m_cached[url] = hosted;
        }
        if (hosted is null) return null;
        if (compareCheckSum && !string.Equals(hosted.checkSum, checkSum, StringComparison.Ordinal)) return null;
        return hosted.extra;
    }

    private static Hosted? ReadCacheFile(string url)
    {
        var path = CacheFileOf(url);
        if (!File.Exists(path)) return null;
        try
        {
            var hosted = JsonSerializer.Deserialize<Hosted>(File.ReadAllText(path), kJson);
            // A file holding a bare null or lacking extra parses without error; throwing here
            // sends it down the same delete path as broken JSON.
            if (hosted?.extra is null) throw new JsonException("no information in the file");
            return hosted;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Cached server information {Path.GetFileName(path)} is unreadable ({e.Message}); it is fetched again.");
            try { File.Delete(path); }
            catch (Exception d) { Debug.LogWarning($"Could not delete {Path.GetFileName(path)}: {d.Message}"); }
            return null;
        }
    }

    /// <summary>
    /// The extra information at <paramref name="url"/>: answered inside the call when held under the same
    /// checksum, else fetched; <paramref name="retrieveCB"/> gets (information, none) or (none, error text).
    /// </summary>
    public void RetrieveExtraInfo(string url, string? checkSum, Action<ServerExtraInfo?, string?> retrieveCB)
    {
        var known = GetCachedExtraInfo(url, checkSum, true);
        if (known is not null)
        {
            retrieveCB?.Invoke(known, null);
            return;
        }
        // The lookup may have just loaded an entry with another checksum from the file. Only
        // memory is cleared: if the fetch fails, the file can still answer a lookup that does not
        // compare checksums.
        m_cached.Remove(url ?? "");
        StartCoroutine(Get(url ?? "", 0, request => OnExtraInfoFetched(url ?? "", checkSum, request, retrieveCB)));
    }

    private void OnExtraInfoFetched(string url, string? checkSum, WebRequest request, Action<ServerExtraInfo?, string?> retrieveCB)
    {
        if (request.error is not null)
        {
            retrieveCB?.Invoke(null, request.error);
            return;
        }
        ServerExtraInfo? info;
        try
        {
            info = JsonSerializer.Deserialize<ServerExtraInfo>(request.text ?? "", kJson)
                ?? throw new JsonException("The reply holds no server information.");
        }
        catch (Exception e)
        {
            retrieveCB?.Invoke(null, e.Message);
            return;
        }
        // Called outside the try, so an exception from the callback is not taken for a parse error
        // and reported to it a second time. It runs before the store, so a lookup inside it does
        // not see this reply yet.
        retrieveCB?.Invoke(info, null);
        var hosted = new Hosted { extra = info, checkSum = checkSum ?? "" };
        m_cached[url] = hosted;
        // Without a checksum the entry lives in memory only.
        if (!string.IsNullOrEmpty(checkSum)) WriteCacheFile(url, hosted);
    }

    private static void WriteCacheFile(string url, Hosted hosted)
    {
        var path = CacheFileOf(url);
        try
        {
            // Written beside the target and then moved over it, so a write that breaks off leaves
            // the previous cache file whole.
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(hosted, kJson));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Could not cache server information in {Path.GetFileName(path)}: {e.Message}");
        }
    }
}
