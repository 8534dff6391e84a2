/*
 * Checks that the updater takes a release only when its signature fits the public key in the
 * boot's settings. The refusal cases first install a good v2, snapshot the data directory, then
 * publish a bad release and boot again on the same data. The boot must stop at the retry window
 * with the expected reason, start no scripts and leave the stored v2 as it was. Bad releases are
 * made either by signing differently at publishing or by altering a signed release on the CDN and
 * putting its old signature back.
 */
using Publisher.Building;
using Shared.Formats;

namespace Game.Tests;

/// <summary>
/// Signed releases: the boots of these tests hold a public key in their settings, so a release without a
/// valid signature by it is refused before anything of it is stored.
/// </summary>
[Collection(BootCollection.Name)]
public sealed class SignatureTests(BootFixture fixture)
{
    private static readonly IReadOnlyDictionary<string, string> Evil = BootFixture.Scripts(("greeting", "return { text = \"evil\" }\n"));

    [Fact]
    public async Task A_signed_release_is_verified_and_taken()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n")));
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.RunToGame();
        Assert.Equal("[main] greeting v2 a 1 b 1", boot.MainLine);
        Assert.Contains("[CodeUpdater] Signature verified: " + fixture.Primary.BaseUrl + "/cdn/" + cdn.Build.CatalogueName + ".sig", boot.Log);
    }

    /// <summary>
    /// The first value picks how the release is spoiled and is matched by its text in the test:
    /// "old signature copied" at the end and "scripts" at the start choose branches. Rewording a
    /// case can therefore change what it tests.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "unsigned", "is not signed" },
        { "another key", "does not match" },
        { "scripts and manifest replaced, old signature copied", "does not match" },
        { "catalogue changed, old signature copied", "does not match" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_release_without_a_valid_signature_is_refused_and_nothing_of_it_is_stored(string how, string reason)
    {
        var data = fixture.NewDataDir();
        await using (var good = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n"))))
        {
            using var first = fixture.Boot(data);
            first.RunToGame();
        }
        // Taken after the first boot is disposed, so it holds what that boot left on disk.
        var before = DataSnapshot.Take(data);

        var otherKey = Path.Combine(fixture.Temp, "keys", "other-" + Guid.NewGuid().ToString("N")[..8] + ".pem");
        // A valid key of the right kind that the boot does not know, so this case fails on the
        // match and not on a malformed signature.
        ReleaseSigner.CreateKeyFile(otherKey);
        var copiesSignature = how.EndsWith("old signature copied", StringComparison.Ordinal);
        // The copied signature is the genuine one of a good release 3, which is then altered on the CDN.
        await using var cdn = await fixture.PublishAsync(copiesSignature ? BootFixture.Scripts(("greeting", "return { text = \"v3\" }\n")) : Evil,
            how switch { "unsigned" => null, "another key" => otherKey, _ => "" });
        if (copiesSignature)
        {
            var scrambler = new Scrambler(fixture.Settings.ScramblingKey);
            // Read before Republish, which is then handed this old value instead of signing the
            // altered content.
            var signature = cdn.Signature;
            if (how.StartsWith("scripts", StringComparison.Ordinal))
            {
                // The greeting script replaced on the CDN, with a manifest and catalogue that fit it.
                var evil = scrambler.Apply("return { text = \"evil\" }\n"u8.ToArray());
                var evilName = Digests.Sha256Hex(evil) + ".bin";
                File.WriteAllBytes(Path.Combine(cdn.Root, "cdn", evilName), evil);
                var greeting = cdn.File("greeting");
                // The digest in the manifest and the file name in the catalogue are both changed
                // to fit the evil script. The release is then consistent in itself, and only the
                // signature can give it away.
                cdn.Republish(scrambler, m => m.Replace(greeting.Md5, Digests.Md5Hex(evil)), (_, _) => signature,
                    c => c.Replace(greeting.CdnName, evilName));
            }
            else
            {
                // Changes the catalogue alone and leaves the manifest text as it is, which shows
                // that the signature covers the catalogue too.
                cdn.Republish(scrambler, m => m, (_, _) => signature, c => c.Replace("return {", "return { -- changed"));
            }
        }

        using var boot = fixture.Boot(data);
        boot.RunUntil(() => boot.RetryAlpha >= 1, "the retry window");
        Assert.Contains(boot.Log, l => l.StartsWith("ERROR [CodeUpdater] ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        // Gives the boot further time after the retry window appears, so a late start of the
        // scripts would be caught below.
        boot.Idle();
        Assert.False(boot.Started);
        Assert.DoesNotContain(fixture.Primary.Requests, r => r.Contains(cdn.File("greeting").CdnName));
        // Writes the preferences held in memory to disk, so the snapshot shows what this boot
        // would leave behind.
        boot.Runtime.Preferences.Save();
        var after = DataSnapshot.Take(data);
        // The preferences file may differ, so it is left out here and its catalogue entry is
        // compared on its own below. A stored file that had been deleted fails as well, because
        // the lookup in the second snapshot throws.
        foreach (var (file, content) in before.Where(b => !b.Key.EndsWith("preferences.json")))
            Assert.Equal(content, after[file]);
        Assert.Equal(DataSnapshot.Prefs(before)["catalogue.lua"], boot.Pref("catalogue.lua"));
    }
}
