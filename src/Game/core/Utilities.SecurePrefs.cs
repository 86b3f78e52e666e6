using System.Text;
using System.Text.Json;
using Engine;
using Utils;

namespace Game.core;

public static partial class Utilities
{
    private const string kDeserializeFailed = "Error occurred when deserializing features.";
    private const string kBackupSuffix = ".backup";

    /// <summary>
    /// Stores a value enciphered under <paramref name="passPhrase"/>: its JSON text, Base64 of the UTF-8, then
    /// <see cref="StringCipher.Encrypt"/>; saves at once. A stored value that this pass phrase cannot read (written
    /// under another account's password, say) is first kept under a backup key rather than overwritten.
    /// Failures reach the caller.
    /// </summary>
    public static void SecureSerializeToPrefs(object root, string playerPrefsTag, string passPhrase)
    {
        var json = JsonSerializer.Serialize(root, root?.GetType() ?? typeof(object), s_prefsJson);
        var cipher = StringCipher.Encrypt(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)), passPhrase);
        var old = PlayerPrefs.GetString(playerPrefsTag, "");
        if (old.Length > 0 && !TryReadSecure(old, passPhrase, out _))
        {
            var backup = FreeBackupKey(playerPrefsTag);
            PlayerPrefs.SetString(backup, old);
            Debug.LogWarning($"The stored value of {playerPrefsTag} could not be read with this pass phrase; it is kept under {backup}.");
        }
        PlayerPrefs.SetString(playerPrefsTag, cipher);
        PlayerPrefs.Save();
    }

    /// <summary>The value stored by <see cref="SecureSerializeToPrefs"/>; T's default when absent, damaged or foreign (with a warning).</summary>
    public static T? SecureDeserializeFromPrefs<T>(string playerPrefsTag, string passPhrase)
    {
        var stored = PlayerPrefs.GetString(playerPrefsTag, "");
        if (stored.Length == 0) return default;
        try
        {
            if (!TryReadSecure(stored, passPhrase, out var json)) throw new FormatException("undecipherable");
            return JsonSerializer.Deserialize<T>(json, s_prefsJson);
        }
        catch (Exception)
        {
            Debug.LogWarning(kDeserializeFailed);
            return default;
        }
    }

    private static readonly JsonSerializerOptions s_prefsJson = new() { IncludeFields = true };

    private static bool TryReadSecure(string stored, string passPhrase, out string json)
    {
        json = "";
        try
        {
            json = Encoding.UTF8.GetString(Convert.FromBase64String(StringCipher.Decrypt(stored, passPhrase)));
            using var _ = JsonDocument.Parse(json);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static string FreeBackupKey(string tag)
    {
        var key = tag + kBackupSuffix;
        for (var n = 2; PlayerPrefs.HasKey(key); n++) key = tag + kBackupSuffix + n;
        return key;
    }
}
