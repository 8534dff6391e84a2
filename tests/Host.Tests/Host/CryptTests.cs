/*
 * Checks the digests and the byte scrambling of Crypt against published vectors, the scrambling
 * key in the settings, and a script in the built package. The digest tests compare lower-case hex
 * text, for bytes in memory and for a file on disk. The scrambling tests depend on applying the
 * same operation twice giving the input back, so one call serves both to scramble and to
 * unscramble.
 */
using System.Text;

namespace Host.Tests;

public sealed class CryptTests : IDisposable
{
    private readonly HostFixture _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // FIPS 180-4 examples; the stored-name rule lower-cases first, so "ABC" is stored as "abc".
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("ABC", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void StoredNamesAreSha256OfTheLowerCasedName(string name, string expected)
    {
        Assert.Equal(expected, Crypt.CryptSHA256String(name));
        // Does not depend on the row: two spellings of one name must share a digest, or a stored
        // file could not be found under the other spelling.
        Assert.Equal(Crypt.CryptSHA256String("Main"), Crypt.CryptSHA256String("main"));
    }

    [Theory]
    // RFC 1321 test suite.
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Md5TextsMatchTheRfcVectorsInMemoryAndOnDisk(string text, string expected)
    {
        var bytes = Encoding.ASCII.GetBytes(text);
        var first = Crypt.CryptMD5Bytes(bytes);
        var path = Path.Combine(_host.Root, "md5.bin");
        // The same bytes go through a file, so the disk variant is held to the same expected
        // digest as the in-memory one.
        File.WriteAllBytes(path, bytes);
        Assert.Equal(expected, first);
        Assert.Equal(expected, Crypt.CryptMD5BytesFromDisk(path));
        Assert.Equal(expected, first); // a later digest call leaves an earlier text alone
    }

    [Fact]
    public void MissingFileDigestRaisesTheReadError() =>
        Assert.Throws<FileNotFoundException>(() => Crypt.CryptMD5BytesFromDisk(Path.Combine(_host.Root, "missing")));

    [Fact]
    public void ScramblingUsesTheSettingsKeyAndIsItsOwnInverse()
    {
        var key = Repo.Settings.ScramblingKey;
        // Zero bytes come out as the key's own characters, which lets the key be read from the
        // result. The length of 65 is one more than the key period, just enough to see it start
        // again.
        var plain = new byte[65];
        var scrambled = Crypt.CryptBytes(plain);
        Assert.All(plain, b => Assert.Equal(0, b)); // the source is untouched
        Assert.Equal((byte)key[0], scrambled[0]);
        Assert.Equal((byte)key[63], scrambled[63]);
        Assert.Equal((byte)key[0], scrambled[64]); // the key position wraps after 64 bytes
        Crypt.CryptBytesInPlace(scrambled);
        Assert.Equal(plain, scrambled);
        Assert.Empty(Crypt.CryptBytes([]));
    }

    [Fact]
    public void PackagedScriptCopiesUnscrambleToTheirSources()
    {
        // The publisher scrambled these with the same settings: Crypt must read what the pipeline wrote.
        var packaged = File.ReadAllBytes(Path.Combine(Repo.Package, "Resources", "main.lua"));
        // The comparison is with the script in the source tree, so editing main.lua without
        // building the package again makes this test fail.
        var source = File.ReadAllBytes(Path.Combine(Repo.Root, "content", "scripts", "main.lua"));
        Crypt.CryptBytesInPlace(packaged);
        Assert.Equal(source, packaged);
    }
}
