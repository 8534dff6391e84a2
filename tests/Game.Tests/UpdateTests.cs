/*
 * Boots the game against a local publisher and checks what the code update downloads, stores, logs
 * and shows before the entry script runs. A typical test publishes a set of scripts, boots on a
 * new data directory, runs to the game and then reads the log, preferences, stored files and
 * recorded requests. The main script's line, such as "greeting v2 a 1 b 1", tells which version of
 * each script was really loaded. Tests that need earlier state boot twice on one data directory,
 * disposing the first boot before the second starts. The fixture and some game state are shared,
 * so the tests stay in one xUnit collection, which runs them one at a time.
 */
using Engine;
using Shared.Formats;

namespace Game.Tests;

/// <summary>The code update against the real publisher: what is fetched, where it is stored, what runs.</summary>
[Collection(BootCollection.Name)]
public sealed class UpdateTests(BootFixture fixture)
{
    /// <summary>
    /// The order matters: the list is compared as a sequence with the names logged during one boot.
    /// </summary>
    private static readonly string[] UpdateKeyPoints = ["StartGame", "GetCatalogVersion", "UpdateCatalog", "UpdateCodeMd5", "EnterPreload"];

    [Fact]
    public async Task First_boot_fetches_the_changed_script_and_a_second_boot_fetches_nothing()
    {
        // Only greeting differs from the package; a and b keep their packaged content, so they
        // should be loaded without a download.
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n")));
        var data = fixture.NewDataDir();
        var greeting = cdn.File("greeting");

        using (var boot = fixture.Boot(data))
        {
            // The log is static and may already hold entries from earlier boots in this process,
            // so the check further down skips this many.
            var keyPointsBefore = LoadingProgress.logs.Count;
            boot.RunToGame();
            Assert.Equal("[main] greeting v2 a 1 b 1", boot.MainLine);

            // Only the changed file was fetched; it is stored, as served, under its hashed name.
            Assert.Equal(["Download Start: greeting " + fixture.Primary.BaseUrl + "/cdn/" + greeting.CdnName],
                boot.Log.Where(l => l.StartsWith("[CodeUpdater] Download Start: ", StringComparison.Ordinal) && !l.Contains("Catalogue") && !l.Contains("Md5-File") && !l.Contains("Signature"))
                    .Select(l => l["[CodeUpdater] ".Length..]));
            var stored = File.ReadAllBytes(boot.StoredPath("greeting"));
            Assert.Equal(File.ReadAllBytes(Path.Combine(cdn.Root, "cdn", greeting.CdnName)), stored);
            // The digest is taken over the bytes as served and stored, not over the script's plain
            // text.
            Assert.Equal(greeting.Md5, Digests.Md5Hex(stored));
            Assert.Equal(greeting.CdnName, boot.Pref("greeting"));

            // Catalogue at the top level (scrambled), digest manifest under "s" (as served), the code version.
            var catalogue = File.ReadAllBytes(boot.StoredPath("catalogue.lua", inCodeDir: false));
            // Applying the scrambler to the stored bytes gives back the published catalogue, so
            // the comparison below is with the file exactly as the publisher wrote it.
            new Scrambler(fixture.Settings.ScramblingKey).ApplyInPlace(catalogue);
            Assert.Equal(File.ReadAllBytes(Path.Combine(cdn.Root, "cdn", cdn.Build.CatalogueName)), catalogue);
            Assert.Equal(cdn.Build.CatalogueName, boot.Pref("catalogue.lua"));
            Assert.True(File.Exists(boot.StoredPath("CdnResourceMd5")));
            Assert.Equal(cdn.Build.DigestManifestName, boot.Pref("Scripts/CdnResourceMd5.lua"));
            // The version stored here is what a later boot compares with its own; a difference
            // clears the stored code, as the client version test shows.
            Assert.Equal("1.6.5", boot.Pref("HostCodeVersion"));
            Assert.Equal(cdn.Build.Id.ToString(), boot.Pref("CdnVersion"));

            // Key points in order, the first at 0 s; the last tip and 100 %.
            Assert.Equal(UpdateKeyPoints, LoadingProgress.logs.Skip(keyPointsBefore).Select(p => p.name));
            Assert.Equal(GameText.EN["EnterPreload"], boot.View.m_TipStr);
            Assert.Equal("100%", boot.View.progressText!.Text);
            Assert.Contains(GameText.EN["EnterPreload"], boot.View.loadingText!.Text + boot.View.m_TipStr);
            Assert.True(boot.View.loadingSlider!.ActiveFlag);

            // The animated loading scene placed by the boot screen.
            var loading = SceneObject.Find("LoadingScene")!;
            Assert.Equal(new System.Numerics.Vector3(28, -648, 500), loading.Transform.LocalPosition);
            var track = loading.GetComponentInTree<Engine.Skeleton.SkeletonRenderer>()!.AnimationState!.GetCurrent(0)!;
            Assert.Equal("1", track.Animation.Name);
            Assert.True(track.Loop);
        }

        // The same data directory is used again, so this boot finds the catalogue, manifest and
        // script stored by the first one.
        using (var again = fixture.Boot(data))
        {
            // The server's request list also holds the first boot's downloads; only requests after
            // this point belong to the second.
            var requestsBefore = fixture.Primary.Requests.Count;
            again.RunToGame();
            Assert.Equal("[main] greeting v2 a 1 b 1", again.MainLine);
            Assert.Contains("[CodeUpdater] Cached catalogue is the latest version.", again.Log);
            Assert.Contains("[CodeUpdater] Cached Md5-File is the latest version.", again.Log);
            // This covers the catalogue and the manifest as well as the scripts: with both cached,
            // nothing under /cdn/ is requested.
            Assert.DoesNotContain(fixture.Primary.Requests.Skip(requestsBefore), r => r.Contains("/cdn/"));
            // The loading bar is active after a boot that downloaded a script and stays inactive
            // when there was nothing to fetch.
            Assert.False(again.View.loadingSlider!.ActiveFlag);
        }
    }

    [Fact]
    public async Task Analytics_events_of_the_update_reach_the_collection_endpoint_with_the_account_TA()
    {
        // An entry script that keeps running, so the game stays up until the last batch is posted.
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("main",
            "print(\"[main] greeting \" .. require(\"greeting\").text)\nfunction LuaUpdate() end\n")));
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.RunToGame();
        // Events arrive in batches while the game runs, so reaching the entry script is not
        // enough; the boot is driven on until the batch with the closing event has been received.
        boot.RunUntil(() => fixture.Primary.Collected.Any(b => b.Contains("pre_hotupdate_end")), "the last analytics batch");
        var batches = string.Join("\n", fixture.Primary.Collected);
        // The batches are searched as joined raw text, so an event may arrive in any of them and
        // in any order.
        foreach (var name in new[] { "pre_request_version", "pre_hotupdate_begin", "pre_hotupdate_end", LoadingProgress.ProgressEventName })
            Assert.Contains("\"#event_name\":\"" + name + "\"", batches);
        Assert.Contains("\"#account_id\":\"TA\"", batches);
        Assert.Contains("\"initname\":\"StartGame\"", batches);

        // The hand-over started both services: the crash helper configured its SDK and removed itself.
        Assert.Empty(SceneObject.FindAll<FennorHelper>(includeInactive: true));
        Assert.True(CrashReportAgent.IsInitialised);
        Assert.Equal("applehw", CrashReportAgent.Data["Channel"]);
        Assert.Equal(233233, CrashReportAgent.SceneTag);
        Assert.Equal("BeforeAccountBind", CrashReportAgent.UserId);
        Assert.Equal("TEST", AnalyticsHelper.GetInstance().Env);
    }

    /// <summary>
    /// The text drops the fraction instead of rounding: 0.999 reads "99%" while the bar stands at
    /// 0.999. Values outside 0 to 1 are clamped for both, so 1.5 gives "100%" and a full bar, and
    /// -0.2 gives "0%" and an empty one.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "100%", 1f)]
    [InlineData(-0.2f, "0%", 0f)]
    [InlineData(0.999f, "99%", 0.999f)]
    public async Task Progress_is_limited_to_the_bar_and_written_as_whole_percent(float value, string text, float bar)
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.View.SetLoadingProgessValue(value);
        Assert.Equal(text, boot.View.progressText!.Text);
        Assert.Equal(bar, boot.View.slider!.Value, 5);
    }

    [Fact]
    public async Task Cdn_digest_equal_to_the_packaged_one_takes_the_package_and_drops_a_stale_stored_copy()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
        var data = fixture.NewDataDir();
        // This boot leaves a complete data directory behind, so the stale file written next is the
        // one thing out of place.
        using (var first = fixture.Boot(data)) first.RunToGame();
        // A copy stored by an earlier install, whose preference no longer matches the catalogue.
        var stale = Path.Combine(data, "s", Digests.StoredName("greeting"));
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        // The copy is scrambled and put under the stored name, so it looks like a real stored
        // script. Its text is "old": if it were loaded, the main line would show that instead of
        // v1.
        File.WriteAllBytes(stale, new Scrambler(fixture.Settings.ScramblingKey).Apply("return { text = \"old\" }"u8.ToArray()));

        using var boot = fixture.Boot(data);
        boot.RunToGame();
        Assert.Equal("[main] greeting v1 a 1 b 1", boot.MainLine);
        Assert.Contains("[CodeUpdater] 覆盖安装，删除 persistent 下的旧文件: greeting", boot.Log);
        Assert.False(File.Exists(stale));
        Assert.Equal(0, boot.Count("[CodeUpdater] Download Start: greeting"));
        Assert.False(boot.View.loadingSlider!.ActiveFlag);
    }

    [Fact]
    public async Task Client_version_change_clears_the_stored_code_but_keeps_the_catalogue()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n")));
        var data = fixture.NewDataDir();
        using (var first = fixture.Boot(data))
        {
            // The first boot must finish before the version is overwritten, because the update
            // itself writes the current version to this preference.
            first.RunToGame();
            // As if the code had been stored by an older client.
            first.Runtime.Preferences.SetString("HostCodeVersion", "1.6.4");
            // A file no manifest knows shows that the whole code directory is cleared, not just
            // the scripts listed for this build.
            File.WriteAllText(Path.Combine(data, "s", "left-behind"), "x");
        }

        using var boot = fixture.Boot(data);
        boot.RunToGame();
        Assert.Contains("[CodeUpdater] 版本=1.6.4 包体=1.6.5", boot.Log);
        Assert.False(File.Exists(Path.Combine(data, "s", "left-behind")));
        // The catalogue is stored at the top level of the data directory, outside "s", so it
        // survives the clearing and need not be fetched again.
        Assert.Contains("[CodeUpdater] Cached catalogue is the latest version.", boot.Log);
        // The digest manifest and the changed file lived in "s": both are fetched again.
        Assert.Equal(1, boot.Count("[CodeUpdater] Download Start: Md5-File"));
        Assert.Equal(1, boot.Count("[CodeUpdater] Download Start: greeting"));
        Assert.Equal("[main] greeting v2 a 1 b 1", boot.MainLine);
        Assert.Equal("1.6.5", boot.Pref("HostCodeVersion"));
    }

    [Fact]
    public async Task Three_queued_files_show_0_33_66_and_100_percent_one_download_at_a_time()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(
            ("greeting", "return { text = \"v3\" }\n"), ("a", "return { v = 3 }\n"), ("b", "return { v = 4 }\n")));
        // Queued in the digest manifest's order (a, b, greeting); the second fails once and the third waits for the retry.
        fixture.Primary.Plan(new Fault { PathPart = cdn.File("b").CdnName, Kind = FaultKind.Answer, Status = 500, Times = 1 });
        using var boot = fixture.Boot(fixture.NewDataDir());
        var seen = new List<string>();
        // Records the percentage only when it differs from the last one seen, so polling many
        // times between two changes adds a single entry. A fall back to an earlier value would
        // still show up as an extra entry.
        void Watch()
        {
            var text = boot.View.progressText!.Text;
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
        }

        // Watch runs inside the condition so that the text is sampled at each check. The wait ends
        // when the retry window has fully faded in, because the confirm button is clicked next.
        boot.RunUntil(() => { Watch(); return boot.RetryAlpha >= 1; }, "the retry window for the second file");
        // While the second file waits for its retry, the third must not have been started.
        Assert.Equal(0, boot.Count("[CodeUpdater] Download Start: greeting "));
        boot.ClickConfirmButton();
        boot.RunUntil(() => { Watch(); return boot.Started; }, "the scripts to start");
        // With three files the steps are 0/3, 1/3, 2/3 and 3/3; 33.3 and 66.7 are cut to 33 and
        // 66. The failed attempt adds no step.
        Assert.Equal(["0%", "33%", "66%", "100%"], seen);
        Assert.Equal("[main] greeting v3 a 3 b 4", boot.MainLine);
        // The word boundary keeps "a" and "b" from matching longer names that begin with those
        // letters. Splitting at spaces and taking the third and fourth parts turns a log line
        // into, for example, "Start: a".
        var downloads = boot.Log.Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\[CodeUpdater\] Download (Start|Success): (greeting|a|b)\b"))
            .Select(l => string.Join(' ', l.Split(' ').Skip(2).Take(2)));
        // The failed download of b has a Start without a Success, hence the two Starts in a row;
        // greeting begins only after b has succeeded.
        Assert.Equal(["Start: a", "Success: a", "Start: b", "Start: b", "Success: b", "Start: greeting", "Success: greeting"], downloads);
    }

    [Fact]
    public async Task Upper_case_digests_of_another_publisher_are_compared_without_regard_to_case()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n")));
        // Only quoted strings of exactly 32 lower-case hex digits are changed, which leaves script
        // names alone. The changed text needs a new signature, made here with the fixture's key
        // and valid for one day.
        var catalogue = cdn.Republish(new Scrambler(fixture.Settings.ScramblingKey),
            text => System.Text.RegularExpressions.Regex.Replace(text, "\"([0-9a-f]{32})\"", m => m.Value.ToUpperInvariant()),
            sign: (catalogue, manifest) => ReleaseSignature.Sign(File.ReadAllText(fixture.SigningKeyFile), catalogue, manifest, cdn.Build.Id, DateTimeOffset.UtcNow.AddDays(1)));
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.RunToGame();
        Assert.Equal("[main] greeting v2 a 1 b 1", boot.MainLine);
        // a and b match the package; only greeting is fetched, and its digest is accepted.
        var result = boot.UpdateResult!;
        Assert.Equal((CodeUpdateOutcome.Updated, catalogue), (result.Outcome, result.Catalogue));
        // If case mattered, a and b would no longer match their packaged digests and would be
        // listed here too.
        Assert.Equal(["greeting"], result.Downloaded);
        Assert.DoesNotContain(boot.Log, l => l.StartsWith("ERROR ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_catalogue_entry_the_digest_manifest_does_not_list_is_never_looked_at()
    {
        // The digest manifest decides which scripts are examined. The two entries added below
        // exist only in the catalogue, so their files must be neither requested nor reported as
        // errors.
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n")));
        // Another build's scripts in the catalogue, one with a name this game could not even store.
        var catalogue = cdn.Republish(new Scrambler(fixture.Settings.ScramblingKey), m => m,
            sign: (catalogue, manifest) => ReleaseSignature.Sign(File.ReadAllText(fixture.SigningKeyFile), catalogue, manifest, cdn.Build.Id, DateTimeOffset.UtcNow.AddDays(1)),
            changeCatalogue: c => c.Replace("return {", "return {\n  [\"Scripts/extra/later\"] = \"not-published.bin\",\n  [\"Scripts/../odd\"] = \"sub/x.bin\","));
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.RunToGame();
        Assert.Equal("[main] greeting v2 a 1 b 1", boot.MainLine);
        // Shows that the boot accepted the altered catalogue; otherwise the missing requests below
        // would prove nothing about the extra entries.
        Assert.Equal(catalogue, boot.Pref("catalogue.lua"));
        Assert.DoesNotContain(boot.Log, l => l.StartsWith("ERROR ", StringComparison.Ordinal));
        Assert.DoesNotContain(fixture.Primary.Requests, r => r.Contains("not-published") || r.Contains("x.bin"));
    }
}
