/*
 * Checks that a release signature binds a catalogue, a manifest, a release id and an expiry to one
 * P-256 key. Tests create a fresh key pair, sign the shared sample bytes, and then verify them
 * either unchanged or with one part altered. Verify answers yes or no, while Check returns the
 * SignedRelease it read, or null when the signature does not hold. A bad signature is therefore an
 * ordinary negative result, whereas an unusable key throws SignatureFormatException. Both the
 * current multi-line form and the older one-line form are covered, including attempts to pass one
 * off as the other.
 */
using System.Security.Cryptography;
using System.Text;
using Shared.Formats;

namespace Shared.Tests.Formats;

public class ReleaseSignatureTests
{
    /// <summary>
    /// Shared by the tests, so a test that needs altered bytes must clone the array first.
    /// </summary>
    private static readonly byte[] Catalogue = Encoding.UTF8.GetBytes("return {\n  [\"Scripts/main\"] = \"a.bin\",\n}\n");
    private static readonly byte[] Manifest = [1, 2, 3, 4, 5];

    /// <summary>
    /// A whole second in UTC, because the signature text keeps no fraction and the tests compare
    /// the expiry read back with this value.
    /// </summary>
    private static readonly DateTimeOffset Expires = new(2030, 6, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void A_signature_verifies_for_its_release_and_its_key_only()
    {
        var (pem, publicKey) = ReleaseSignature.CreateKey();
        var (_, otherPublicKey) = ReleaseSignature.CreateKey();
        var signature = ReleaseSignature.Sign(pem, Catalogue, Manifest, 7, Expires);

        Assert.True(ReleaseSignature.Verify(publicKey, signature, Catalogue, Manifest));
        Assert.Equal(publicKey, ReleaseSignature.PublicKeyOf(pem));
        Assert.False(ReleaseSignature.Verify(otherPublicKey, signature, Catalogue, Manifest));
        var catalogue = (byte[])Catalogue.Clone();
        // Flips one bit of the newline before the closing brace (0x0A becomes 0x0B), so the length
        // stays the same and only the content differs.
        catalogue[^3] ^= 1;
        Assert.False(ReleaseSignature.Verify(publicKey, signature, catalogue, Manifest));
        Assert.False(ReleaseSignature.Verify(publicKey, signature, Catalogue, [1, 2, 3, 4, 6]));
        // Catalogue and manifest cannot trade places.
        Assert.False(ReleaseSignature.Verify(publicKey, ReleaseSignature.Sign(pem, Manifest, Catalogue, 7, Expires), Catalogue, Manifest));
        // The digests alone verify the same signature (a content-addressed name gives the manifest's).
        Assert.True(ReleaseSignature.Verify(publicKey, signature, Convert.ToHexStringLower(SHA256.HashData(Catalogue)), Convert.ToHexString(SHA256.HashData(Manifest))));
    }

    [Fact]
    public void The_current_form_carries_the_release_id_and_the_expiry_and_neither_can_be_changed()
    {
        var (pem, publicKey) = ReleaseSignature.CreateKey();
        // The 1234 ticks are about 0.12 ms. They must vanish from the text, and Check below must
        // return exactly Expires.
        var signature = ReleaseSignature.Sign(pem, Catalogue, Manifest, 7, Expires.AddTicks(1234)); // kept to the second
        var lines = signature.Split('\n');
        Assert.Equal(["release-signature-v2", "release 7", "expires 2030-06-01T12:00:00Z"], lines[..3]);
        Assert.StartsWith("signature ", lines[3], StringComparison.Ordinal);

        var cat = Convert.ToHexStringLower(SHA256.HashData(Catalogue));
        var man = Convert.ToHexStringLower(SHA256.HashData(Manifest));
        Assert.Equal(new SignedRelease(2, 7, Expires), ReleaseSignature.Check(publicKey, signature, cat, man));
        // The expiry instant itself already counts as expired: one second before it the release is
        // still valid, at 12:00:00 it is not.
        Assert.False(ReleaseSignature.Check(publicKey, signature, cat, man)!.HasExpired(Expires.AddSeconds(-1)));
        Assert.True(ReleaseSignature.Check(publicKey, signature, cat, man)!.HasExpired(Expires));
        // Release 07 and the +00:00 offset mean the same values as the signed text, yet they are
        // refused too: only the exact spelling that was signed is accepted. The other rows change
        // a value, change the form's name, drop a line or append one.
        foreach (var altered in new[]
                 {
                     signature.Replace("release 7", "release 8"),
                     signature.Replace("release 7", "release 07"),
                     signature.Replace("2030-06-01", "2031-06-01"),
                     signature.Replace("expires 2030-06-01T12:00:00Z", "expires 2030-06-01T12:00:00+00:00"),
                     signature.Replace("release-signature-v2", "release-signature-v1"),
                     signature.Replace("\nrelease 7", ""),
                     signature + "extra 1\n",
                 })
            Assert.Null(ReleaseSignature.Check(publicKey, altered, cat, man));
    }

    [Fact]
    public void The_first_form_still_verifies_and_says_it_carries_no_id_or_expiry()
    {
        var (pem, publicKey) = ReleaseSignature.CreateKey();
        var first = ReleaseSignature.SignFirstForm(pem, Catalogue, Manifest);
        // The older form is a single line, with at most newlines at its end.
        Assert.DoesNotContain('\n', first.TrimEnd('\n'));
        var cat = Convert.ToHexStringLower(SHA256.HashData(Catalogue));
        var man = Convert.ToHexStringLower(SHA256.HashData(Manifest));
        var read = ReleaseSignature.Check(publicKey, first, cat, man);
        // With no id or expiry to read, the id is reported as 0 and the expiry as null, and a null
        // expiry never counts as expired, even at the largest date.
        Assert.Equal(new SignedRelease(1, 0, null), read);
        Assert.False(read!.HasExpired(DateTimeOffset.MaxValue));
        // A first-form signature is no signature of the current form's text, and the other way round.
        var current = ReleaseSignature.Sign(pem, Catalogue, Manifest, 1, Expires);
        // Puts a valid first-form signature under a current-form header, which must not lend it an
        // id and an expiry.
        Assert.Null(ReleaseSignature.Check(publicKey, "release-signature-v2\nrelease 1\nexpires 2030-06-01T12:00:00Z\nsignature " + first, cat, man));
        // The reverse: the bare signature is cut out of the fourth line and offered as a
        // first-form text. Accepting it would let a release shed its expiry.
        Assert.Null(ReleaseSignature.Check(publicKey, current.Split('\n')[3]["signature ".Length..], cat, man));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64 !")]
    [InlineData("AAAA")]
    public void Malformed_signature_texts_do_not_verify(string text)
    {
        var (_, publicKey) = ReleaseSignature.CreateKey();
        // A malformed signature gives false instead of an exception, so callers handle it like any
        // signature that does not match.
        Assert.False(ReleaseSignature.Verify(publicKey, text, Catalogue, Manifest));
    }

    [Fact]
    public void Keys_of_another_curve_or_form_are_refused()
    {
        // A well-formed key on the wrong curve, tried both as a public key and as a private key in
        // PEM, since each has its own entry point.
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        Assert.Throws<SignatureFormatException>(() => ReleaseSignature.CheckPublicKey(Convert.ToBase64String(p384.ExportSubjectPublicKeyInfo())));
        Assert.Throws<SignatureFormatException>(() => ReleaseSignature.PublicKeyOf(p384.ExportPkcs8PrivateKeyPem()));
        Assert.Throws<SignatureFormatException>(() => ReleaseSignature.CheckPublicKey("bm90IGEga2V5"));
        Assert.Throws<SignatureFormatException>(() => ReleaseSignature.PublicKeyOf("-----BEGIN NOTHING-----"));
    }

    // Found by the fuzzer: a key whose curve identifier names no curve the platform knows failed with
    // PlatformNotSupportedException. The first line of each input is the key.
    public static TheoryData<string> FuzzedKeys() => FuzzedInputs.Names("signature");

    /// <summary>
    /// The names come from the Fuzzed/signature folder beside this source file, found through the
    /// caller's path, so the folder has to move with the file. An empty folder throws instead of
    /// leaving the theory without cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(FuzzedKeys))]
    public void Keys_found_by_the_fuzzer_are_refused_as_keys(string name)
    {
        var key = Encoding.UTF8.GetString(FuzzedInputs.Read("signature", name)).Split('\n')[0];
        Assert.Throws<SignatureFormatException>(() => ReleaseSignature.CheckPublicKey(key));
        // The signature is empty, which with a good key would only give false. The exception shows
        // that the bad key is reported even so.
        Assert.Throws<SignatureFormatException>(() => ReleaseSignature.Verify(key, "", Catalogue, Manifest));
    }

    [Fact]
    public void A_key_on_an_unknown_curve_is_refused()
    {
        using var p256 = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var spki = p256.ExportSubjectPublicKeyInfo();
        // The curve's identifier 1.2.840.10045.3.1.7 ends in 03 01 07: make it 03 01 7F.
        var oid = spki.AsSpan().IndexOf((ReadOnlySpan<byte>)[0x2A, 0x86, 0x48, 0xCE, 0x3D, 0x03, 0x01, 0x07]);
        // The pattern is eight bytes long, so offset 7 is its last byte. Replacing it in place
        // keeps the lengths in the encoding valid, leaving the unknown curve as the only defect.
        spki[oid + 7] = 0x7F;
        var e = Assert.Throws<SignatureFormatException>(() => ReleaseSignature.CheckPublicKey(Convert.ToBase64String(spki)));
        Assert.Contains("not an ECDSA P-256 key", e.Message);
    }
}
