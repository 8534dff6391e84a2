using System.Security.Cryptography;
using System.Globalization;
using System.Text;

namespace Shared.Formats;

/// <summary>Raised for a signing key or a signature text that cannot be used.</summary>
public sealed class SignatureFormatException(string message, Exception? inner = null) : FormatException(message, inner);

/// <summary>What a valid signature says about its release.</summary>
/// <param name="Form">1 for the first form (one line of base64: no release id, no expiry), 2 for the current one.</param>
/// <param name="Release">The publish id of the release (0 in the first form).</param>
/// <param name="Expires">When the signature stops counting (null in the first form).</param>
public sealed record SignedRelease(int Form, long Release, DateTimeOffset? Expires)
{
    /// <summary>True when the signature has an expiry and <paramref name="now"/> is at or past it.</summary>
    public bool HasExpired(DateTimeOffset now) => Expires is { } expires && now >= expires;
}

/// <summary>
/// The detached signature of a release: ECDSA over the NIST P-256 curve with SHA-256, covering the catalogue
/// (as served), the digest manifest it names (as served), the release's publish id and an expiry. The
/// catalogue names every script by its CDN name and the manifest gives every script's digest, so the
/// signature covers the whole release; the id lets a game refuse an older release served again, and the
/// expiry bounds how long a release can be served in place of newer ones.
/// </summary>
/// <remarks>
/// The signature file lies beside the catalogue on the CDN, named after it with <see cref="Extension"/>:
/// <code>
/// release-signature-v2
/// release 42
/// expires 2028-01-01T00:00:00Z
/// signature &lt;base64 of the fixed-size r‖s form&gt;
/// </code>
/// The signed text is <see cref="Message(string, string, long, DateTimeOffset)"/>. The first form, one line of
/// base64 over <see cref="Message(string, string)"/>, is still read (a player's stored signature may be one).
/// The public key is the SubjectPublicKeyInfo of the key in base64, the form a settings file can carry.
/// </remarks>
public static class ReleaseSignature
{
    public const string Extension = ".sig";

    public const string FormLabel = "release-signature-v2";

    private const string FirstFormLabel = "release-signature-v1";

    /// <summary>
    /// The signed text of the first form: a format label and the SHA-256 (lower-case hex) of each part, so
    /// neither part can be swapped. A reader that knows the manifest's digest from its content-addressed
    /// name need not fetch it.
    /// </summary>
    public static byte[] Message(string catalogueSha256, string digestManifestSha256) =>
        Encoding.UTF8.GetBytes(FirstFormLabel + "\ncatalogue " + catalogueSha256.ToLowerInvariant() + "\nmanifest " + digestManifestSha256.ToLowerInvariant() + "\n");

    /// <summary>The signed text of the current form: the parts' digests, the publish id and the expiry (UTC, to the second).</summary>
    public static byte[] Message(string catalogueSha256, string digestManifestSha256, long release, DateTimeOffset expires) =>
        Encoding.UTF8.GetBytes(FormLabel + "\ncatalogue " + catalogueSha256.ToLowerInvariant() + "\nmanifest " + digestManifestSha256.ToLowerInvariant()
            + "\nrelease " + release.ToString(CultureInfo.InvariantCulture) + "\nexpires " + TimeText(expires) + "\n");

    /// <summary>The expiry as written: ISO 8601 in UTC to the second ("2028-01-01T00:00:00Z").</summary>
    public static string TimeText(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture);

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

    /// <summary>The signature text of a release in the current form; the expiry is kept to the second.</summary>
    public static string Sign(string privateKeyPem, ReadOnlySpan<byte> catalogue, ReadOnlySpan<byte> digestManifest, long release, DateTimeOffset expires)
    {
        if (release < 1) throw new ArgumentOutOfRangeException(nameof(release), release, "A publish id is 1 or more");
        using var key = LoadPrivate(privateKeyPem);
        var message = Message(Digests.Sha256Hex(catalogue), Digests.Sha256Hex(digestManifest), release, expires);
        var signature = key.SignData(message, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return FormLabel + "\nrelease " + release.ToString(CultureInfo.InvariantCulture) + "\nexpires " + TimeText(expires)
            + "\nsignature " + Convert.ToBase64String(signature) + "\n";
    }

    /// <summary>The signature text of a release in the first form (no release id, no expiry); what older builds wrote.</summary>
    public static string SignFirstForm(string privateKeyPem, ReadOnlySpan<byte> catalogue, ReadOnlySpan<byte> digestManifest)
    {
        using var key = LoadPrivate(privateKeyPem);
        var signature = key.SignData(Message(Digests.Sha256Hex(catalogue), Digests.Sha256Hex(digestManifest)), HashAlgorithmName.SHA256,
            DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return Convert.ToBase64String(signature) + "\n";
    }

    /// <summary>True when <paramref name="signatureText"/> is a valid signature of the release by the key, in either form.</summary>
    public static bool Verify(string publicKey, string signatureText, ReadOnlySpan<byte> catalogue, ReadOnlySpan<byte> digestManifest) =>
        Check(publicKey, signatureText, Digests.Sha256Hex(catalogue), Digests.Sha256Hex(digestManifest)) is not null;

    /// <summary>As above, given the SHA-256 of each part.</summary>
    public static bool Verify(string publicKey, string signatureText, string catalogueSha256, string digestManifestSha256) =>
        Check(publicKey, signatureText, catalogueSha256, digestManifestSha256) is not null;

    /// <summary>
    /// What a valid signature of the release by the key says (its form, release id and expiry), or null when
    /// the text is not such a signature (malformed, another key, another release). Expiry is not judged here.
    /// </summary>
    public static SignedRelease? Check(string publicKey, string signatureText, string catalogueSha256, string digestManifestSha256)
    {
        using var key = LoadPublic(publicKey);
        if (!signatureText.StartsWith(FormLabel + "\n", StringComparison.Ordinal))
        {
            var first = Base64Signature(signatureText.Trim());
            return first is not null && key.VerifyData(Message(catalogueSha256, digestManifestSha256), first, HashAlgorithmName.SHA256,
                DSASignatureFormat.IeeeP1363FixedFieldConcatenation)
                ? new SignedRelease(1, 0, null)
                : null;
        }
        var lines = signatureText.TrimEnd('\n').Split('\n');
        if (lines.Length != 4
            || !Field(lines[1], "release", out var releaseText) || !long.TryParse(releaseText, NumberStyles.None, CultureInfo.InvariantCulture, out var release) || release < 1
            || !Field(lines[2], "expires", out var expiresText)
            || !DateTimeOffset.TryParseExact(expiresText, "yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var expires)
            || !Field(lines[3], "signature", out var signatureBase64)
            || Base64Signature(signatureBase64) is not { } signature
            // One way to write each: the text read is the text signed.
            || release.ToString(CultureInfo.InvariantCulture) != releaseText || TimeText(expires) != expiresText)
            return null;
        return key.VerifyData(Message(catalogueSha256, digestManifestSha256, release, expires), signature, HashAlgorithmName.SHA256,
            DSASignatureFormat.IeeeP1363FixedFieldConcatenation)
            ? new SignedRelease(2, release, expires)
            : null;
    }

    private static bool Field(string line, string name, out string value)
    {
        value = line.StartsWith(name + " ", StringComparison.Ordinal) ? line[(name.Length + 1)..] : "";
        return value.Length > 0;
    }

    private static byte[]? Base64Signature(string text)
    {
        try
        {
            var bytes = Convert.FromBase64String(text);
            return bytes.Length == 64 ? bytes : null;
        }
        catch (FormatException)
        {
            return null;
        }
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
