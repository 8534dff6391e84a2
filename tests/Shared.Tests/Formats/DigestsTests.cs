/*
 * Pins the digest helpers to published test vectors and to the rules for text. Bytes are hashed as
 * given, while text is lower-cased and encoded as UTF-8 first, so names that differ only in letter
 * case share one digest. A change to either step would change the stored names derived from it.
 */
using System.Text;
using Shared.Formats;

namespace Shared.Tests.Formats;

public class DigestsTests
{
    // RFC 1321, appendix A.5
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Md5_matches_the_published_vectors(string text, string expected)
    {
        // ASCII gives one byte per character, as the vectors assume. The comparison is exact, so
        // the hex digits must be lower-case.
        Assert.Equal(expected, Digests.Md5Hex(Encoding.ASCII.GetBytes(text)));
    }

    // FIPS 180-4 examples (lower-case texts, so lower-casing leaves them as they are)
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Sha256_of_text_matches_the_published_vectors(string text, string expected)
    {
        Assert.Equal(expected, Digests.Sha256Hex(text));
    }

    /// <summary>
    /// The byte overload does no lower-casing, so the last check can state the expected form
    /// outright: the lower-case text, already encoded.
    /// </summary>
    [Fact]
    public void Stored_name_ignores_letter_case_and_hashes_utf8()
    {
        Assert.Equal(Digests.StoredName("main"), Digests.StoredName("Main"));
        Assert.Equal(Digests.Sha256Hex("ABC"), Digests.Sha256Hex("abc"));
        // non-ASCII: lower-cased first, then encoded as UTF-8 without a byte-order mark
        Assert.Equal(Digests.Sha256Hex(Encoding.UTF8.GetBytes("ünïcode/名前")), Digests.Sha256Hex("ÜNÏCODE/名前"));
    }

    [Fact]
    public void Null_arguments_raise_a_null_argument_error()
    {
        // The casts pick the overload, since Sha256Hex accepts both bytes and text and a bare null
        // would not say which is meant.
        Assert.Throws<ArgumentNullException>(() => Digests.Md5Hex((byte[])null!));
        Assert.Throws<ArgumentNullException>(() => Digests.Sha256Hex((string)null!));
    }
}
