using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Game.animation;

public sealed partial class CustomAnimManager
{
    /// <summary>How the bytes of an animation file are packed.</summary>
    public enum ECompress
    {
        None = 0,
        /// <summary>A zlib stream.</summary>
        Zip = 1,
    }

    /// <summary>The content of one animation file: its id, the name shown, the pack and the pack's form.</summary>
    public sealed class AnimContents
    {
        public string? guid;
        public string? name;
        public byte[]? rawData;
        public string? version;
    }

    /// <summary>The bytes of an animation file; zipped as a zlib stream at level 9.</summary>
    public static byte[] FromContents(AnimContents contents, ECompress compress)
    {
        var bytes = AnimPackCodec.Write(w =>
        {
            w.Map(4);
            w.Key("guid"); w.Str(contents.guid);
            w.Key("name"); w.Str(contents.name);
            w.Key("rawData"); w.Bin(contents.rawData);
            w.Key("version"); w.Str(contents.version);
        });
        if (compress != ECompress.Zip) return bytes;
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, new ZLibCompressionOptions { CompressionLevel = 9 }, leaveOpen: true)) z.Write(bytes);
        return output.ToArray();
    }

    /// <summary>The content of an animation file; null, logged, for bytes that do not decode or inflate past the bound.</summary>
    public static AnimContents? ToContents(byte[]? bytes, ECompress compress)
    {
        try
        {
            var raw = bytes ?? throw new InvalidDataException("no bytes");
            if (compress == ECompress.Zip) raw = Inflate(raw) ?? throw new InvalidDataException($"inflates above {kMaxAnimationBytes} bytes");
            return AnimPackCodec.Read(raw, static (ref r) =>
            {
                var c = new AnimContents();
                var n = r.Map();
                for (var i = 0; i < n; i++)
                {
                    switch (r.Key())
                    {
                        case "guid": c.guid = r.Str(); break;
                        case "name": c.name = r.Str(); break;
                        case "rawData": c.rawData = r.Bin(); break;
                        case "version": c.version = r.Str(); break;
                        default: r.Skip(); break;
                    }
                }
                return c;
            });
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Engine.Debug.LogError("Deserialize AnimContents failed.");
            return null;
        }
    }

    /// <summary>The inflated bytes; null, without reading on, for a stream that goes past <see cref="kMaxAnimationBytes"/>.</summary>
    internal static byte[]? Inflate(byte[] data)
    {
        using var input = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + read > kMaxAnimationBytes) return null;
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }

    /// <summary>The MD5 of the bytes as 32 upper-case hexadecimal digits.</summary>
    public static string GetMD5Hash(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    /// <summary>A fresh id: a GUID of 36 lower-case characters.</summary>
    public static string NewGuid() => Guid.NewGuid().ToString("D");

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex GuidName();

    /// <summary>Saved animations' files are named by a GUID, so an index entry can name no other file.</summary>
    public static bool IsGuidName(string? name) => name is not null && GuidName().IsMatch(name);
}
