/*
 * Checks that encrypting and decrypting return the same text, that the output has the padded
 * length, and that key and IV can be replaced. Both are static settings, so Dispose puts the
 * defaults back after each test case.
 */
using System.Security.Cryptography;
using System.Text;
using Game.core;

namespace Game.Tests.core;

public sealed class AesHelperTests : IDisposable
{
    public void Dispose()
    {
        AesHelper.key = AesHelper.kDefaultKey;
        AesHelper.iv = AesHelper.kDefaultIv;
    }

    [Theory]
    [InlineData("")]
    [InlineData("sixteen bytes!!!")]
    [InlineData("汉字 and 🙂")]
    public void RoundTripsWithWholeBlocksOfPadding(string text)
    {
        var cipher = AesHelper.Encrypt(text);
        Assert.Equal(text, AesHelper.Decrypt(cipher));
        // Same key and IV: the same text always gives the same cipher text.
        Assert.Equal(cipher, AesHelper.Encrypt(text));
        // Padding adds 1 to 16 bytes, so a text of exactly 16 bytes takes 16 / 16 + 1 = 2 blocks,
        // 32 bytes.
        Assert.Equal((Encoding.UTF8.GetByteCount(text) / 16 + 1) * 16, Convert.FromBase64String(cipher).Length);
    }

    [Fact]
    public void KeyAndIvAreSettingsOfTheRightLength()
    {
        var before = AesHelper.Encrypt("score 12");
        AesHelper.key = "another-key-of-thirty-two-chars!";
        var after = AesHelper.Encrypt("score 12");
        Assert.NotEqual(before, after);
        Assert.Equal("score 12", AesHelper.Decrypt(after));

        // Assigning a key of the wrong length is accepted; the exception comes only when Encrypt
        // uses it.
        AesHelper.key = "short";
        Assert.Throws<CryptographicException>(() => AesHelper.Encrypt("x"));
        AesHelper.key = AesHelper.kDefaultKey;
        AesHelper.iv = "ünicode-iv-16ch"; // 15 characters, 16 UTF-8 bytes: the bytes count
        Assert.Equal("x", AesHelper.Decrypt(AesHelper.Encrypt("x")));
    }
}
