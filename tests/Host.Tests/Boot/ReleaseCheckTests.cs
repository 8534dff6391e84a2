/*
 * Tests the checks a downloaded release has to pass: the catalogue must name a digest manifest,
 * the manifest must fit the catalogue, and a content-addressed file must hash to its name.
 * CheckCatalogue looks at the manifest's own entry, CheckManifest at the entries the manifest
 * lists, and CheckContentAddress at the bytes of one file. A check accepts by returning and
 * refuses by throwing CodeUpdateException, so tests for refusals look for a fragment of the
 * message to tell one fault from another.
 */
using System.Security.Cryptography;
using System.Text;

namespace Host.Tests.Boot;

public class ReleaseCheckTests
{
    /// <summary>
    /// These two serve as well-formed digests of 32 hexadecimal digits. The manifest checks here
    /// are given no file contents, so the digests need not belong to anything.
    /// </summary>
    private const string Md5A = "0cc175b9c0f1b6a831c399e269772661";
    private const string Md5B = "92eb5ffee6ae2fec3ad71c777531578f";

    /// <summary>
    /// Catalogue keys carry the "Scripts/" prefix, which manifest names lack. Slashes become
    /// underscores in the values, so "ui/menu" maps to "ui_menu.bin", a single CDN name. The
    /// manifest entry is put in first because CheckCatalogue may require it.
    /// </summary>
    private static Dictionary<string, string> Catalogue(params string[] files)
    {
        var catalogue = new Dictionary<string, string> { ["Scripts/CdnResourceMd5.lua"] = "m.bin" };
        foreach (var f in files) catalogue["Scripts/" + f] = f.Replace('/', '_') + ".bin";
        return catalogue;
    }

    /// <summary>
    /// The order of checks matters in some rows: "ui\menu" also yields a CDN name with a backslash,
    /// yet the expected fault is the file name, so the listed name is judged before its catalogue
    /// value. Each bad name is in the catalogue too, so that it is not refused merely as a file the
    /// catalogue lacks.
    /// </summary>
    public static TheoryData<string, string[], string[], string?> ManifestCases => new()
    {
        // what, catalogue files, manifest "file=digest" entries, the fault named (null: accepted)
        { "fits", ["main", "ui/menu"], ["main=" + Md5A, "ui/menu=" + Md5B], null },
        { "upper-case digests", ["main"], ["main=" + Md5A.ToUpperInvariant()], null },
        // A catalogue entry the manifest does not list is not looked at, whatever it holds.
        { "catalogue entry the manifest does not list", ["main", "ui/menu", "../odd"], ["main=" + Md5A], null },
        { "empty (an HTML page read as a manifest)", ["main"], [], "lists no file" },
        { "file the catalogue lacks", ["main"], ["main=" + Md5A, "extra=" + Md5B], "lists \"extra\"" },
        { "short digest", ["main"], ["main=" + Md5A[..31]], "32 hexadecimal" },
        { "digest not hex", ["main"], ["main=" + Md5A[..31] + "g"], "32 hexadecimal" },
        { "parent segment", ["../main"], ["../main=" + Md5A], "usable file name" },
        { "empty segment", ["ui//menu"], ["ui//menu=" + Md5A], "usable file name" },
        { "backslash", ["ui\\menu"], ["ui\\menu=" + Md5A], "usable file name" },
        { "NUL", ["ma\0in"], ["ma\0in=" + Md5A], "usable file name" },
    };

    [Theory]
    [MemberData(nameof(ManifestCases))]
    public void A_digest_manifest_must_fit_its_catalogue(string what, string[] files, string[] entries, string? fault)
    {
        // ToDictionary throws on a repeated name, so a row that lists a file twice would fail here
        // before reaching the check.
        var manifest = entries.Select(e => e.Split('=')).ToDictionary(p => p[0], p => p[1]);
        var check = () => ReleaseCheck.CheckManifest(manifest, Catalogue(files), "the manifest");
        if (fault is null)
        {
            // Returning without an exception is the whole assertion for an accepted manifest.
            check();
            return;
        }
        var e = Assert.Throws<CodeUpdateException>(check);
        // The row's description goes into the failure message, because the exception text alone
        // would not tell which case failed.
        Assert.True(e.Message.Contains(fault, StringComparison.Ordinal), what + ": " + e.Message);
    }

    [Theory]
    [InlineData("abc.bin", null)]
    [InlineData("sub/abc.bin", "single CDN name")]
    [InlineData("..abc.bin", "single CDN name")]
    [InlineData("abc\\x.bin", "single CDN name")]
    [InlineData("abc\u0001.bin", "single CDN name")]
    public void Catalogue_values_that_are_used_are_single_cdn_names(string cdnName, string? fault)
    {
        var catalogue = Catalogue("main", "unused");
        catalogue["Scripts/main"] = cdnName;
        catalogue["Scripts/unused"] = "sub/../x.bin"; // not listed by the manifest: never looked at
        var manifest = new Dictionary<string, string> { ["main"] = Md5A };
        var checkManifest = () => ReleaseCheck.CheckManifest(manifest, catalogue, "the manifest");
        // The same CDN name is now the value of the manifest's own entry, so both checks are held
        // to one rule for names.
        var manifestEntry = new Dictionary<string, string> { ["Scripts/CdnResourceMd5.lua"] = cdnName };
        var checkCatalogue = () => ReleaseCheck.CheckCatalogue(manifestEntry, "the catalogue", needsManifest: true);
        // Passes even when "Scripts/main" holds a bad name, because this check leaves the values
        // of ordinary entries to CheckManifest, which sees which of them are used.
        ReleaseCheck.CheckCatalogue(catalogue, "the catalogue", needsManifest: true);
        foreach (var check in new[] { checkManifest, checkCatalogue })
        {
            if (fault is null) check();
            else Assert.Contains(fault, Assert.Throws<CodeUpdateException>(check).Message);
        }
    }

    [Fact]
    public void A_catalogue_without_the_manifest_entry_is_refused_unless_cdn_code_is_ignored()
    {
        var catalogue = new Dictionary<string, string> { ["Scripts/main"] = "a.bin" };
        // With the flag set, the message must name the missing entry; the same catalogue passes
        // below once no manifest is needed.
        Assert.Contains("Scripts/CdnResourceMd5.lua", Assert.Throws<CodeUpdateException>(() => ReleaseCheck.CheckCatalogue(catalogue, "the catalogue", true)).Message);
        ReleaseCheck.CheckCatalogue(catalogue, "the catalogue", needsManifest: false);
    }

    [Fact]
    public void Content_addressed_names_must_hash_to_the_bytes_and_other_names_are_not_checked()
    {
        var bytes = Encoding.UTF8.GetBytes("return { v = 1 }");
        // A content address is the SHA-256 of the bytes in hexadecimal, followed by an extension.
        // Either letter case is accepted, as the next two calls show.
        var hex = Convert.ToHexStringLower(SHA256.HashData(bytes));
        ReleaseCheck.CheckContentAddress(hex + ".bin", bytes, "the file");
        ReleaseCheck.CheckContentAddress(hex.ToUpperInvariant() + ".bin", bytes, "the file");
        ReleaseCheck.CheckContentAddress("greeting-v2.bin", bytes, "the file");
        ReleaseCheck.CheckContentAddress(hex, bytes[..^1], "the file"); // no extension: not a content address

        // Works on a copy, since the last assertion still needs the unchanged bytes to cut short.
        var flipped = (byte[])bytes.Clone();
        // Flips a single bit and keeps the length, so a check that compared just sizes would miss
        // it; the cut-off bytes below cover the other kind of damage.
        flipped[3] ^= 0x01;
        Assert.Contains("does not hash to its name", Assert.Throws<CodeUpdateException>(() => ReleaseCheck.CheckContentAddress(hex + ".bin", flipped, "the file")).Message);
        Assert.Throws<CodeUpdateException>(() => ReleaseCheck.CheckContentAddress(hex + ".bin", bytes[..^1], "the file"));
    }
}
