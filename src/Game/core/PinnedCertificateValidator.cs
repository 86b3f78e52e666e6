using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Game.core;

/// <summary>
/// A TLS check for the operator's web services that accepts a server certificate only when its public
/// key is one of the pinned keys (Base64 of the DER SubjectPublicKeyInfo). Nothing installs it: web
/// requests use the platform's own certificate validation. The pinned keys are a setting.
/// </summary>
public static class PinnedCertificateValidator
{
    /// <summary>The two 4096-bit RSA public keys pinned by default.</summary>
    public static readonly IReadOnlyList<string> kDefaultPinnedKeys = new[]
    {
        "MIICIjANBgkqhkiG9w0BAQEFAAOCAg8AMIICCgKCAgEAv8uclJY9MPZFLPL8+Kg0jdiphyAKHGyBc1JCnbKtXTSUUCl7tCLRLyKMA4fHNTh1JDFG8OGriKWogEhfX8D/AZxC2LvY5LbkxhiZ0U6ctIy+nRyS26eSYhApgAv78cdtKUUc87FcFA2wV8XXsVf3j3WtI1+O9ewLJTbEjwiV0FWiHZ/4gvaOiCu8db/BwmIeajaQI6sOiPphjmwwEyfPWhQkn8Mxx8LoMYiqHE2SE9ZHpgjGAOpsLW/v+NaqdNTMTOJMaP/I2a5DETZNVtZOhhbaRA0YsIVyq8Z1yf0pZ3PtpWMgw7gT/OorHv2xx1G6gjMeNa9XCAuaUViaROSDtp6rto0BaVPTSiButWPAv/zhMlgArA223trMJvCHiY+DWuCbOnH5CfQtqaW9pGuB+6inYknZghBp2U6kSuieFrCWGOfIh3b9fLtLomM8hJ2jkqtGCMo1mPuVO57+0LjNJd22liE8EiPD2rzbkQ9z54/L03Ap+pVUWBEyqXwnF5BCwgY1na/oVr8BoksH++Ekl6bUjN+dt9rkN4V30SaCXKsRo5530nUjgvdXThf8qNoGw3I01V1IwKoX1YskrHSuhc23mm3Kb/U4dFRDorNauFuP/1Qgj7X4b4frJ/FMOi9Cjwl2sFE7jRaLdQhlFF2wH/tmPL7W2bOrTop7RnvbX4MCAwEAAQ==",
        "MIICIjANBgkqhkiG9w0BAQEFAAOCAg8AMIICCgKCAgEAvxn5J5IirBiurUDztuEshjgEsolyRATJ/HosuPD1r7Fv2UvvSjdYqnr3FpHIXyxTneLjLztyjzBj1L1IpKmW7bAR517rDvpTO2oOL95wr13aRtiKDtBUg6FdrVk6xc12W0k7CzS2BrsZYc6O9eF/fTtNiqOThxu26uM9+c3L78SMpULzEFCIPZRoahntt7ArUoDrtsUvIFgNLk71pFbyj2hw6FY6LYqPJjfqshpqjfOVz+O0DWtF1rFoFqq2K4cB3nFpfZlnG1252ODHa9uF+VEX9eRFRDp99cPD86Yrhw01a7HKEVW6bkAuMxnei81mExw1r+6brb/+3ssgRYze6cHzhXdqSpMio4vmyhgpGQKegY2F83sSahoT0B2CCszk6mHoSb6H4aQ15o62tfazC1oCgydOtv1RqfpkGBcooir2xfkr3r2S2CfojWsdYrELo5VEpgnqz5fEPJNI9zhIM34HElkN29soxtVY08JcriBTFn/IFiOtnVjoPzlMTXiodUoDcoe7ePi2IJI6XAbIsjVajf0kez/pT4Y8KuY+cE58ehB8eNYPf/NdretrGLjtOGEanDpznmw4w4e5iOUshM84ACKOsbXOXURN14LDZhiLKz9bgvp9eRWqQS5438dM0+cn3Os8PZgEreLKnwSj8BhAP8qQC3DT1NrTX+gckTECAwEAAQ==",
    };

    private static readonly Engine.RunValue<IReadOnlyList<string>> s_pinnedKeys = new(kDefaultPinnedKeys);

    public static IReadOnlyList<string> pinnedKeys
    {
        get => s_pinnedKeys.value;
        set => s_pinnedKeys.value = value;
    }

    /// <summary>Whether the certificate's public key is pinned; a missing certificate never is.</summary>
    public static bool IsPinned(X509Certificate? certificate)
    {
        if (certificate is null) return false;
        using var cert = new X509Certificate2(certificate);
        var key = Convert.ToBase64String(cert.PublicKey.ExportSubjectPublicKeyInfo());
        foreach (var pinned in pinnedKeys)
            if (string.Equals(pinned, key, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>In the shape of a TLS validation callback: the chain's own errors are not consulted, only the pin.</summary>
    public static bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) => IsPinned(certificate);
}
