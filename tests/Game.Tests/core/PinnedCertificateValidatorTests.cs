/*
 * Checks that a server certificate is accepted by its public key alone. Two self-signed
 * certificates are made with fresh keys, one key is pinned, and the validator has to tell them
 * apart. The pinned list is static, so it is put back after the test.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Game.core;

namespace Game.Tests.core;

public sealed class PinnedCertificateValidatorTests : IDisposable
{
    /// <summary>
    /// The test framework disposes the class after each test, even a failed one, so a replaced key
    /// list does not leak into other tests.
    /// </summary>
    public void Dispose() => PinnedCertificateValidator.pinnedKeys = PinnedCertificateValidator.kDefaultPinnedKeys;

    private static X509Certificate2 SelfSigned(RSA key)
    {
        var request = new CertificateRequest("CN=operator.test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Valid from yesterday to tomorrow, so the current time lies inside the period.
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }

    [Fact]
    public void AcceptsOnlyCertificatesWithAPinnedKey()
    {
        using var pinnedKey = RSA.Create(2048);
        using var otherKey = RSA.Create(2048);
        using var pinned = SelfSigned(pinnedKey);
        using var other = SelfSigned(otherKey);

        // The defaults are two 4096-bit RSA keys and match neither test key.
        Assert.Equal(2, PinnedCertificateValidator.kDefaultPinnedKeys.Count);
        foreach (var k in PinnedCertificateValidator.kDefaultPinnedKeys)
        {
            using var rsa = RSA.Create();
            // Throws if an entry is not Base64 of a public key structure, so this also checks the
            // format of the defaults.
            rsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(k), out _);
            Assert.Equal(4096, rsa.KeySize);
        }
        Assert.False(PinnedCertificateValidator.IsPinned(pinned));

        PinnedCertificateValidator.pinnedKeys = new[] { Convert.ToBase64String(pinnedKey.ExportSubjectPublicKeyInfo()) };
        // The pinned key is accepted despite a chain error, and the next line refuses the other
        // key although no error is reported.
        Assert.True(PinnedCertificateValidator.Validate(this, pinned, null, System.Net.Security.SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.False(PinnedCertificateValidator.Validate(this, other, null, System.Net.Security.SslPolicyErrors.None));
        Assert.False(PinnedCertificateValidator.IsPinned(null));
    }
}
