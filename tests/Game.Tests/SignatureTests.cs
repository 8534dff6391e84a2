/*
 * Boots the game against releases that are properly signed, unsigned, signed with another key,
 * altered after signing, replayed or expired, and checks which code runs and what is stored. A
 * refusal test takes a DataSnapshot before the bad release and compares the files with it
 * afterwards; preferences.json is left out because a start writes to it. There are two kinds of
 * refusal: a missing or wrong signature opens the retry window first, while a replayed or expired
 * release is dropped at once and the code in place runs. Release ids count up within one published
 * tree, so tests about age publish into a root of their own.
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
    /// <summary>
    /// Its greeting differs from that of the good release, so the main line would give it away if
    /// it were ever run.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> Evil = BootFixture.Scripts(("greeting", "return { text = \"evil\" }\n"));

    [Fact]
    public async Task A_signed_release_is_verified_and_taken()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n")));
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.RunToGame();
        Assert.Equal("[main] greeting v2 a 1 b 1", boot.MainLine);
        // The signature lies beside the catalogue on the CDN, under the catalogue's name with .sig
        // added.
        Assert.Contains("[CodeUpdater] Signature verified: " + fixture.Primary.BaseUrl + "/cdn/" + cdn.Build.CatalogueName + ".sig", boot.Log);
    }

    /// <summary>
    /// The first text of a row is more than a label: the test compares it whole and by its
    /// beginning and end to choose what to set up, so rewording it changes the case. The second is
    /// a part of the error that the log must show.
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
        // A good v2 is taken first, so there is stored code that the bad release could damage and
        // that can run after the refusal.
        await using (var good = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n"))))
        {
            using var first = fixture.Boot(data);
            first.RunToGame();
        }
        var before = DataSnapshot.Take(data);

        var otherKey = Path.Combine(fixture.Temp, "keys", "other-" + Guid.NewGuid().ToString("N")[..8] + ".pem");
        ReleaseSigner.CreateKeyFile(otherKey);
        // True for the last two rows. Those publish a proper release and alter it; the others are
        // built from Evil with no key or with the wrong one.
        var copiesSignature = how.EndsWith("old signature copied", StringComparison.Ordinal);
        // The copied signature is the genuine one of a good release 3, which is then altered on the CDN.
        await using var cdn = await fixture.PublishAsync(copiesSignature ? BootFixture.Scripts(("greeting", "return { text = \"v3\" }\n")) : Evil,
            how switch { "unsigned" => null, "another key" => otherKey, _ => "" });
        if (copiesSignature)
        {
            // Files on the CDN are scrambled, so a replacement has to be scrambled with the same
            // key before its name and digest are computed.
            var scrambler = new Scrambler(fixture.Settings.ScramblingKey);
            var signature = cdn.Signature;
            if (how.StartsWith("scripts", StringComparison.Ordinal))
            {
                // The greeting script replaced on the CDN, with a manifest and catalogue that fit it.
                var evil = scrambler.Apply("return { text = \"evil\" }\n"u8.ToArray());
                // A script file is named after the SHA-256 of its scrambled bytes, so new content
                // needs a new name.
                var evilName = Digests.Sha256Hex(evil) + ".bin";
                File.WriteAllBytes(Path.Combine(cdn.Root, "cdn", evilName), evil);
                var greeting = cdn.File("greeting");
                // The manifest gets the new MD5 and the catalogue the new file name, so the two
                // agree with the replaced script. The signature callback ignores its arguments and
                // returns the old signature, which leaves that as the only thing that doesn't fit.
                cdn.Republish(scrambler, m => m.Replace(greeting.Md5, Digests.Md5Hex(evil)), (_, _) => signature,
                    c => c.Replace(greeting.CdnName, evilName));
            }
            else
            {
                // The scripts and the manifest stay as they were and the catalogue gains only a
                // Lua comment, so the refusal has to come from the changed bytes of the catalogue.
                cdn.Republish(scrambler, m => m, (_, _) => signature, c => c.Replace("return {", "return { -- changed"));
            }
        }

        using var boot = fixture.Boot(data);
        // Waits until the retry window is fully visible. The scripts must not have started by
        // then, since the boot is waiting for the player.
        boot.RunUntil(() => boot.RetryAlpha >= 1, "the retry window");
        Assert.Contains(boot.Log, l => l.StartsWith("ERROR [CodeUpdater] ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        boot.Idle();
        Assert.False(boot.Started);
        // The greeting file was never requested, so the signature is judged before scripts are
        // downloaded.
        Assert.DoesNotContain(fixture.Primary.Requests, r => r.Contains(cdn.File("greeting").CdnName));
        boot.Runtime.Preferences.Save();
        var after = DataSnapshot.Take(data);
        // Looking up each earlier file in the new snapshot also requires that it still exists.
        foreach (var (file, content) in before.Where(b => !b.Key.EndsWith("preferences.json")))
            Assert.Equal(content, after[file]);
        // Checked on its own because preferences.json is left out of the comparison above: the
        // recorded catalogue must still be that of v2.
        Assert.Equal(DataSnapshot.Prefs(before)["catalogue.lua"], boot.Pref("catalogue.lua"));

        // The retry the player confirms fetches everything again and is refused the same way: no dead end,
        // this start gives the release up and runs the release in place.
        boot.ClickConfirmButton();
        boot.RunToGame();
        Assert.Equal("[main] greeting v2 a 1 b 1", boot.MainLine);
        // The second refusal in one start ends differently from the first: no further window, but
        // a line that gives up the release, with the same reason in it.
        Assert.Contains(boot.Log, l => l.StartsWith("ERROR [CodeUpdater] Gave up on the release ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal)
            && l.EndsWith("the complete code in place runs (the last complete release or the packaged code), and the next start tries again", StringComparison.Ordinal));
        boot.Runtime.Preferences.Save();
        var given = DataSnapshot.Take(data);
        foreach (var (file, content) in before.Where(b => !b.Key.EndsWith("preferences.json")))
            Assert.Equal(content, given[file]);
        Assert.DoesNotContain(fixture.Primary.Requests, r => r.Contains(cdn.File("greeting").CdnName));
    }

    /// <summary>
    /// The same text gives the same scripts and so the same catalogue name, which the replay test
    /// below relies on when it publishes s1 a second time.
    /// </summary>
    private static Dictionary<string, string> Greeting(string text) => BootFixture.Scripts(("greeting", $"return {{ text = \"{text}\" }}\n"));

    [Fact]
    public async Task An_older_validly_signed_release_served_again_is_refused_and_a_republished_old_release_is_taken()
    {
        var data = fixture.NewDataDir();
        // Shared by the releases of this test, so that their ids follow on from each other: s1 is
        // 1, s2 is 2, and s1 published again is 3.
        var tree = Path.Combine(fixture.Temp, "tree-" + Guid.NewGuid().ToString("N")[..8]);
        var oldTree = tree + "-release-1";
        // Publishes a greeting into the tree, checks the id it got, and lets the game take it. The
        // steps at the end give the entry script the frames it needs to quit, so the release
        // leaves its trial before the next start.
        async Task<string> TakeRelease(string greeting, long id)
        {
            await using var cdn = await fixture.PublishAsync(Greeting(greeting), root: tree);
            Assert.Equal(id, cdn.Build.Id);
            using var boot = fixture.Boot(data);
            boot.RunToGame();
            Assert.Equal($"[main] greeting {greeting} a 1 b 1", boot.MainLine);
            boot.Step(3);
            return cdn.Build.CatalogueName;
        }

        var s1Catalogue = await TakeRelease("s1", 1);
        // Has to happen before s2 is published, while the tree still holds release 1 alone with
        // its signature.
        CopyDirectory(tree, oldTree);
        var s2Catalogue = await TakeRelease("s2", 2);
        var before = DataSnapshot.Take(data);

        // Release 1's tree, signature and all, served again (a stale mirror, or someone replaying it).
        await using (var replay = await fixture.PublishAsync(Greeting("s1"), root: oldTree))
        {
            // Id 1 and an empty list of written files show that the publisher changed nothing in
            // the copy, so the game is served the old signature and not a fresh one.
            Assert.Equal(1, replay.Build.Id);
            Assert.Empty(replay.Build.WrittenPaths);
            using var boot = fixture.Boot(data);
            boot.RunToGame();
            Assert.Equal("[main] greeting s2 a 1 b 1", boot.MainLine);
            // Compares the complete list of errors, so a second one of any kind fails the test as
            // well.
            Assert.Equal([$"ERROR [CodeUpdater] The release {s1Catalogue} is signed as release 1, older than the release 2 in place (catalogue {s2Catalogue}); "
                + "it is refused as a replay, nothing of it is stored, and the code in place runs"],
                boot.Log.Where(l => l.StartsWith("ERROR ", StringComparison.Ordinal)));
            // A replay opens no retry window.
            Assert.Equal(0f, boot.RetryAlpha);
            Assert.DoesNotContain(boot.Log, l => l.Contains("Signature verified"));
            boot.Runtime.Preferences.Save();
            var after = DataSnapshot.Take(data);
            foreach (var (file, content) in before.Where(b => !b.Key.EndsWith("preferences.json")))
                Assert.Equal(content, after[file]);
            // Equal file lists mean that nothing was added either, which comparing the old files
            // alone would not show.
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            Assert.Equal(s2Catalogue, boot.Pref("catalogue.lua"));
        }

        // The publisher's deliberate rollback: release 1's scripts published again, as release 3.
        await using var back = await fixture.PublishAsync(Greeting("s1"), root: tree, republish: true);
        Assert.Equal(3, back.Build.Id);
        // The catalogue name is the one refused a moment ago. What makes the release acceptable
        // now is the signed id, 3 against the 2 in place, not its content.
        Assert.Equal(s1Catalogue, back.Build.CatalogueName);
        using (var boot = fixture.Boot(data))
        {
            boot.RunToGame();
            Assert.Equal("[main] greeting s1 a 1 b 1", boot.MainLine);
            Assert.Contains($"[CodeUpdater] Signature verified: {fixture.Primary.BaseUrl}/cdn/{s1Catalogue}.sig", boot.Log);
            Assert.Equal("3", boot.Pref("CodeReleaseSignedId"));
        }
    }

    [Fact]
    public async Task A_release_whose_signature_has_expired_is_refused_without_a_retry_window()
    {
        // Signed 366 days in the past, which is longer than a signature lasts. The key and the
        // content are in order, so age is the only reason to refuse.
        await using var cdn = await fixture.PublishAsync(Greeting("stale"), signedAt: DateTimeOffset.UtcNow.AddDays(-366));
        var data = fixture.NewDataDir();
        using var boot = fixture.Boot(data);
        boot.RunToGame();
        Assert.Equal("[main] greeting v1 a 1 b 1", boot.MainLine);
        // Assert.Single also returns the line it found, so this proves there is just one error and
        // hands it on. The time of expiry varies, hence the checks of the text before and after
        // it.
        var refused = Assert.Single(boot.Log, l => l.StartsWith("ERROR ", StringComparison.Ordinal));
        Assert.StartsWith($"ERROR [CodeUpdater] The signature of the release {cdn.Build.CatalogueName} (release 1) expired at ", refused, StringComparison.Ordinal);
        // Release 0 is what a new data directory has in place: no signed release has been taken
        // yet, so the packaged v1 runs.
        Assert.EndsWith("; it is refused, nothing of it is stored, and the release 0 in place (the packaged code or the last complete release) runs", refused, StringComparison.Ordinal);
        Assert.DoesNotContain(fixture.Primary.Requests, r => r.Contains(cdn.File("greeting").CdnName));
        // No file of the release may be left on disk, even though the game went on to start.
        Assert.False(File.Exists(boot.StoredPath("greeting")));
    }

    [Fact]
    public async Task A_data_directory_of_the_earlier_form_boots_and_then_takes_releases_of_the_current_form()
    {
        var data = fixture.NewDataDir();
        var tree = Path.Combine(fixture.Temp, "tree-" + Guid.NewGuid().ToString("N")[..8]);
        await using (var s1 = await fixture.PublishAsync(Greeting("s1"), root: tree))
        {
            using (var boot = fixture.Boot(data))
            {
                // A normal start stores s1 in the current form first; only then are its signature
                // file and its preferences turned back into the earlier form.
                boot.RunToGame();
                // What an older build left: its signature in the first form, no signed id, a trial open in the old keys.
                File.WriteAllText(boot.StoredPath("catalogue.lua.sig", inCodeDir: false), ReleaseSignature.SignFirstForm(File.ReadAllText(fixture.SigningKeyFile),
                    File.ReadAllBytes(Path.Combine(tree, "cdn", s1.Build.CatalogueName)), File.ReadAllBytes(Path.Combine(tree, "cdn", s1.Build.DigestManifestName))));
            }
            // Edited after the boot has been disposed, so that no running game can write its own
            // values over them.
            var prefs = new Engine.PreferenceStore(Path.Combine(data, "preferences.json"));
            foreach (var key in new[] { "CodeReleaseSignedId", "CodeReleaseWatched", "CodeReleaseWatchedStarts", "CodeReleaseFailedStarts", "CodeReleaseStart" })
                prefs.DeleteKey(key);
            // With the newer keys gone, this one alone says that s1 is on trial, and the next
            // start has to cope with that.
            prefs.SetString("CodeReleaseOnTrial", s1.Build.CatalogueName);
            prefs.Save();
            // s1 is still the published release here, so the start has nothing new to take. It
            // must accept the old signature file without an error and without downloading the
            // signature again.
            using (var old = fixture.Boot(data))
            {
                old.RunToGame();
                Assert.Equal("[main] greeting s1 a 1 b 1", old.MainLine);
                Assert.DoesNotContain(old.Log, l => l.StartsWith("ERROR ", StringComparison.Ordinal));
                Assert.DoesNotContain(old.Log, l => l.Contains("Download Start: Signature"));
            }
        }
        // Published into the same tree and therefore release 2. Taking it writes the signed id
        // that was deleted above.
        await using var s2 = await fixture.PublishAsync(Greeting("s2"), root: tree);
        using var next = fixture.Boot(data);
        next.RunToGame();
        Assert.Equal("[main] greeting s2 a 1 b 1", next.MainLine);
        Assert.Equal("2", next.Pref("CodeReleaseSignedId"));
    }

    /// <summary>
    /// Copies files with their relative paths and creates the target folders as needed, so the
    /// target need not exist beforehand; for oldTree it does not.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
