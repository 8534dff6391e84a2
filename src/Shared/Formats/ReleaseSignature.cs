using System.Security.Cryptography;
using System.Text;

namespace Shared.Formats;

/// <summary>Raised for a signing key or a signature text that cannot be used.</summary>
public sealed class SignatureFormatException(string message, Exception? inner = null) : FormatException(message, inner);

/// <summary>
/// The detached signature of a release: ECDSA over the NIST P-256 curve with SHA-256, covering the catalogue
/// (as served) and the digest manifest it names (as served). The catalogue names every script by its CDN
/// name and the manifest gives every script's digest, so the signature covers the whole release.
/// </summary>
/// <remarks>
/// The signature file lies beside the catalogue on the CDN, named after it with <see cref="Extension"/>, and
/// holds the signature in the fixed-size r‖s form, base64, on one line. The public key is the
/// SubjectPublicKeyInfo of the key in base64, the form a settings file can carry.
/// </remarks>
public static class ReleaseSignature
{
    public const string Extension = ".sig";

    /// <summary>
    /// The signed text: a format label and the SHA-256 (lower-case hex) of each part, so neither part can be
    /// swapped. A reader that knows the manifest's digest from its content-addressed name need not fetch it.
    /// </summary>
    public static byte[] Message(string catalogueSha256, string digestManifestSha256) =>
        Encoding.UTF8.GetBytes("release-signature-v1\ncatalogue " + catalogueSha256.ToLowerInvariant() + "\nmanifest " + digestManifestSha256.ToLowerInvariant() + "\n");

    /// <summary>A new key: its private half as a PKCS#8 PEM text and its public half for the settings.</summary>
    public static (string PrivateKeyPem, string PublicKey) CreateKey()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()));
    }

    /// <summary>The public key (settings form) of a private key PEM text.</summary>
    public static string PublicKeyOf(string privateKeyPem)
    {
        using var key = LoadPrivate(privateKeyPem);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    /// <summary>The signature text of a release.</summary>
    public static string Sign(string privateKeyPem, ReadOnlySpan<byte> catalogue, ReadOnlySpan<byte> digestManifest)
    {
        using var key = LoadPrivate(privateKeyPem);
        var signature = key.SignData(Message(Digests.Sha256Hex(catalogue), Digests.Sha256Hex(digestManifest)), HashAlgorithmName.SHA256,
            DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return Convert.ToBase64String(signature) + "\n";
    }

    /// <summary>True when <paramref name="signatureText"/> is a valid signature of the release by the key.</summary>
    public static bool Verify(string publicKey, string signatureText, ReadOnlySpan<byte> catalogue, ReadOnlySpan<byte> digestManifest) =>
        Verify(publicKey, signatureText, Digests.Sha256Hex(catalogue), Digests.Sha256Hex(digestManifest));

    /// <summary>As above, given the SHA-256 of each part.</summary>
    public static bool Verify(string publicKey, string signatureText, string catalogueSha256, string digestManifestSha256)
    {
        using var key = LoadPublic(publicKey);
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(signatureText.Trim());
        }
        catch (FormatException)
        {
            return false;
        }
        return signature.Length == 64
            && key.VerifyData(Message(catalogueSha256, digestManifestSha256), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>Checks that <paramref name="publicKey"/> is a P-256 public key in the settings form.</summary>
    public static void CheckPublicKey(string publicKey)
    {
        using var _ = LoadPublic(publicKey);
    }

    private static ECDsa LoadPublic(string publicKey) =>
        Load(key => key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _),
            "The public key is not an ECDSA P-256 key in base64 (SubjectPublicKeyInfo)");

    private static ECDsa LoadPrivate(string privateKeyPem) =>
        Load(key => key.ImportFromPem(privateKeyPem), "The signing key is not an ECDSA P-256 private key in PEM form");

    /// <summary>A key on the P-256 curve, or <paramref name="fault"/> with the reason.</summary>
    private static ECDsa Load(Action<ECDsa> import, string fault)
    {
        var key = ECDsa.Create();
        try
        {
            import(key);
            CheckCurve(key);
            return key;
        }
        // A key on a curve the platform does not know is a PlatformNotSupportedException.
        catch (Exception e) when (e is FormatException or ArgumentException or CryptographicException or PlatformNotSupportedException)
        {
            key.Dispose();
            throw new SignatureFormatException(fault + ": " + e.Message, e);
        }
    }

    private static void CheckCurve(ECDsa key)
    {
        if (key.KeySize != 256 || key.ExportParameters(false).Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            throw new CryptographicException("the key is not on the P-256 curve");
    }
}
