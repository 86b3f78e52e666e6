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
        if (k.Length != 32) throw new CryptographicException("The cipher key must be 32 bytes.");
        if (v.Length != 16) throw new CryptographicException("The cipher IV must be 16 bytes.");
        var aes = Aes.Create();
        aes.Key = k;
        aes.IV = v;
        return aes;
    }
}
