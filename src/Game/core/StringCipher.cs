using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Utils;

/// <summary>
/// Pass-phrase cipher for texts kept on the device (Rijndael with 256-bit block and key, CBC, PKCS7; key by
/// PBKDF2-HMAC-SHA1), plus the light repeating-key routines that guard the packed term store.
/// </summary>
public static class StringCipher
{
    /// <summary>Key and block size in bits.</summary>
    public const int Keysize = 256;
    public const int DerivationIterations = 1000;

    private const int kBlockBytes = Keysize / 8;
    // Odd, so every step of the hash is a bijection of the running value.
    private const uint kHashMultiplier = 31;

    /// <summary>Base64 of salt (32 bytes), IV (32 bytes) and the cipher text.</summary>
    public static string Encrypt(string plainText, string passPhrase)
    {
        var salt = Generate256BitsOfRandomEntropy();
        var iv = Generate256BitsOfRandomEntropy();
        var cipher = Run(true, Encoding.UTF8.GetBytes(plainText ?? ""), DeriveKey(passPhrase, salt), iv);
        var all = new byte[salt.Length + iv.Length + cipher.Length];
        salt.CopyTo(all, 0);
        iv.CopyTo(all, kBlockBytes);
        cipher.CopyTo(all, 2 * kBlockBytes);
        return Convert.ToBase64String(all);
    }

    /// <summary>The plain text of <see cref="Encrypt"/>'s output; throws on a wrong pass phrase or damaged text.</summary>
    public static string Decrypt(string cipherText, string passPhrase)
    {
        var all = Convert.FromBase64String(cipherText ?? "");
        if (all.Length < 3 * kBlockBytes || (all.Length - 2 * kBlockBytes) % kBlockBytes != 0)
            throw new CryptographicException("The enciphered text has the wrong length.");
        var salt = all.AsSpan(0, kBlockBytes).ToArray();
        var iv = all.AsSpan(kBlockBytes, kBlockBytes).ToArray();
        var cipher = all.AsSpan(2 * kBlockBytes).ToArray();
        try
        {
            return Encoding.UTF8.GetString(Run(false, cipher, DeriveKey(passPhrase, salt), iv));
        }
        catch (InvalidCipherTextException e)
        {
            throw new CryptographicException("The text could not be deciphered.", e);
        }
    }

    public static byte[] Generate256BitsOfRandomEntropy() => RandomNumberGenerator.GetBytes(kBlockBytes);

    /// <summary>A cheap multiplicative hash of the UTF-16 units, seeded with <paramref name="iv"/>.</summary>
    public static uint SimpleHash(string text, uint iv)
    {
        var h = iv;
        foreach (var c in text ?? "") h = unchecked(h * kHashMultiplier + c);
        return h;
    }

    /// <summary>Base64 of the UTF-8 bytes XORed with the key, repeating from <paramref name="offset"/>.</summary>
    public static string EncryptLite(string plainText, byte[] passPhrase, uint offset)
        => Convert.ToBase64String(Xor(Encoding.UTF8.GetBytes(plainText ?? ""), passPhrase, offset));

    public static string DecryptLite(string cipherText, byte[] passPhrase, uint offset)
        => Encoding.UTF8.GetString(Xor(Convert.FromBase64String(cipherText ?? ""), passPhrase, offset));

    private static byte[] Xor(byte[] data, byte[] key, uint offset)
    {
        if (key is null || key.Length == 0) throw new ArgumentException("The key is empty.", nameof(key));
        for (var i = 0; i < data.Length; i++)
            data[i] ^= key[unchecked(offset + (uint)i) % (uint)key.Length];
        return data;
    }

    private static byte[] DeriveKey(string passPhrase, byte[] salt)
        => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passPhrase ?? ""), salt, DerivationIterations, HashAlgorithmName.SHA1, kBlockBytes);

    private static byte[] Run(bool encrypt, byte[] input, byte[] key, byte[] iv)
    {
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(Keysize)), new Pkcs7Padding());
        cipher.Init(encrypt, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher.DoFinal(input);
    }
}
