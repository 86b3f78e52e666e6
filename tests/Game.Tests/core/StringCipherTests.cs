/*
 * Covers the pass-phrase cipher, the light keyed cipher, the simple hash and the block cipher
 * underneath. The pass-phrase tests check round trips, output size and failure on bad input. The
 * block cipher is checked in two steps: ReferenceRijndael and the BouncyCastle engine must first
 * agree with a known 128-bit vector, then with each other on 256-bit blocks.
 */
using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;
using Utils;

namespace Game.Tests.core;

public sealed class StringCipherTests
{
    [Theory]
    [InlineData("", "pass")]
    [InlineData("1234", "")]
    [InlineData("life score 9000", "p@ss phrase")]
    [InlineData("汉字 and ümlauts and 🙂", "密码")]
    [InlineData("exactly thirty-two bytes long!!!", "k")]
    public void RoundTripsAndHasTheDocumentedLayout(string text, string pass)
    {
        var a = StringCipher.Encrypt(text, pass);
        var b = StringCipher.Encrypt(text, pass);
        Assert.NotEqual(a, b); // fresh salt and IV
        Assert.Equal(text, StringCipher.Decrypt(a, pass));
        Assert.Equal(text, StringCipher.Decrypt(b, pass));

        var raw = Convert.FromBase64String(a);
        // The 64 bytes taken off are the salt and IV stored beside the cipher text.
        var cipherLength = raw.Length - 64;
        Assert.True(cipherLength >= 32 && cipherLength % 32 == 0);
        // PKCS7 always pads: a whole block of text gains a whole block of padding.
        Assert.Equal((Encoding.UTF8.GetByteCount(text) / 32 + 1) * 32, cipherLength);
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")]
    public void DecryptFailsOnDamagedText(string damaged)
        => Assert.ThrowsAny<Exception>(() => StringCipher.Decrypt(damaged, "pass"));

    [Fact]
    public void DecryptFailsUnderAnotherPassPhrase()
    {
        var failures = 0;
        // A wrong key passes the padding check now and then by chance; it must never give the text back.
        for (var i = 0; i < 20; i++)
        {
            var c = StringCipher.Encrypt("secret score", "right");
            // Either outcome is accepted, a wrong text or a CryptographicException; another
            // exception type would fail the test.
            try { Assert.NotEqual("secret score", StringCipher.Decrypt(c, "wrong")); }
            catch (System.Security.Cryptography.CryptographicException) { failures++; }
        }
        // Random padding passes only about once in 256 tries, so 15 failures out of 20 leaves
        // ample room for chance.
        Assert.True(failures >= 15);
    }

    [Fact]
    public void LightCipherAndHash()
    {
        var zero = new byte[128];
        foreach (var offset in new uint[] { 0, 7, uint.MaxValue })
            Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes("纯文本 plain")), StringCipher.EncryptLite("纯文本 plain", zero, offset));

        var key = Enumerable.Range(1, 5).Select(i => (byte)(i * 37)).ToArray();
        foreach (var offset in new uint[] { 0, 3, uint.MaxValue - 1 })
            Assert.Equal("texte à chiffrer", StringCipher.DecryptLite(StringCipher.EncryptLite("texte à chiffrer", key, offset), key, offset));
        // Wrapping of offset + i: offset 2^32-1 uses key[(2^32-1) mod 5] then key[0].
        var two = StringCipher.EncryptLite("\0\0", key, uint.MaxValue);
        // Zero text bytes leave the key bytes bare in the output. 4294967295 is a multiple of 5,
        // so both are key[0] = 37; counting on to 2^32 without wrapping would give key[1] = 74 for
        // the second.
        Assert.Equal(new[] { key[uint.MaxValue % 5], key[0] }, Convert.FromBase64String(two));

        Assert.Equal(12345u, StringCipher.SimpleHash("", 12345u));
        Assert.NotEqual(StringCipher.SimpleHash("ab", 0), StringCipher.SimpleHash("ba", 0));
    }

    // Independent check of the block cipher: a plain reference Rijndael, itself checked against the published
    // 128-bit-block vector, must agree with the library for the 256-bit block the cipher uses.
    [Fact]
    public void BlockCipherMatchesReferenceRijndael()
    {
        var fipsKey = Hex("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f");
        var fipsPlain = Hex("00112233445566778899aabbccddeeff");
        Assert.Equal(Hex("8ea2b7ca516745bfeafc49904b496089"), ReferenceRijndael.Encrypt(fipsPlain, fipsKey));
        Assert.Equal(Hex("8ea2b7ca516745bfeafc49904b496089"), Library(128, fipsPlain, fipsKey));

        // The fixed seed gives the same keys and blocks on every run with the same runtime, so a
        // mismatch can be repeated.
        var rng = new Random(7);
        for (var i = 0; i < 8; i++)
        {
            var key = new byte[32];
            var block = new byte[32];
            rng.NextBytes(key);
            rng.NextBytes(block);
            Assert.Equal(ReferenceRijndael.Encrypt(block, key), Library(256, block, key));
        }
    }

    /// <summary>
    /// Encrypts a single raw block, with no mode or padding, so the result compares directly with
    /// the reference. The block must hold blockBits / 8 bytes.
    /// </summary>
    private static byte[] Library(int blockBits, byte[] block, byte[] key)
    {
        var engine = new RijndaelEngine(blockBits);
        engine.Init(true, new KeyParameter(key));
        var output = new byte[block.Length];
        engine.ProcessBlock(block, 0, output, 0);
        return output;
    }

    private static byte[] Hex(string s) => Convert.FromHexString(s);
}
