using System.Security.Cryptography;
using System.Text;

namespace Game.core;

/// <summary>
/// A plain string cipher: AES with a 256-bit key, CBC, PKCS #7 padding, Base64 cipher text. The key
/// (32 characters) and the IV (16 characters) are settings; their UTF-8 bytes are used as they are.
/// </summary>
public static class AesHelper
{
    public const string kDefaultKey = "survival-client-aes-key-32-chars";
    public const string kDefaultIv = "survival-iv-16ch";

    /// <summary>The UTF-8 lengths of the key and the IV.</summary>
    public const int kKeyBytes = 32, kIvBytes = 16;

    private static readonly Engine.RunValue<string> s_key = new(kDefaultKey);
    private static readonly Engine.RunValue<string> s_iv = new(kDefaultIv);

    /// <summary>The key; its UTF-8 form must be 32 bytes.</summary>
    public static string key
    {
        get => s_key.value;
        set => s_key.value = value;
    }

    /// <summary>The IV; its UTF-8 form must be 16 bytes.</summary>
    public static string iv
    {
        get => s_iv.value;
        set => s_iv.value = value;
    }

    /// <summary>Why <paramref name="value"/> cannot be a key or IV of <paramref name="bytes"/> UTF-8 bytes, or null when it can.</summary>
    public static string? RefusalOf(string value, int bytes)
        => Encoding.UTF8.GetByteCount(value) == bytes ? null : $"must be {bytes} bytes in UTF-8 ({bytes} plain characters)";

    public static string Encrypt(string plainText)
    {
        using var aes = Create();
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), aes.IV, PaddingMode.PKCS7));
    }

    /// <summary>Deciphers; damaged text or a wrong key fails with a <see cref="CryptographicException"/> or <see cref="FormatException"/>.</summary>
    public static string Decrypt(string cipherText)
    {
        using var aes = Create();
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(cipherText), aes.IV, PaddingMode.PKCS7));
    }

    private static Aes Create()
    {
        var k = Encoding.UTF8.GetBytes(key);
        var v = Encoding.UTF8.GetBytes(iv);
        if (k.Length != kKeyBytes) throw new CryptographicException("The cipher key must be 32 bytes.");
        if (v.Length != kIvBytes) throw new CryptographicException("The cipher IV must be 16 bytes.");
        var aes = Aes.Create();
        aes.Key = k;
        aes.IV = v;
        return aes;
    }
}
