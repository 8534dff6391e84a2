/*
 * Boots the game against two local publisher fronts that are told to misbehave, and checks what
 * the player sees, what is logged and what stays on disk. A test publishes a release, plans its
 * faults or maintenance answer, then starts a boot and steps it until the retry window is up or
 * the game runs. The order matters, because a fault must be planned before the request it is meant
 * to hit. Tests about stored data boot several times on one data directory and compare snapshots
 * or the main script's line, which shows the versions of greeting, a and b that ran.
 */
using System.Text;
using Shared.Formats;
using Engine.Input;

namespace Game.Tests;

/// <summary>What the player sees when the network or the publisher lets the boot down.</summary>
[Collection(BootCollection.Name)]
public sealed class FailureTests(BootFixture fixture)
{
    /// <summary>
    /// Faults use it as a part of the request path, and the assertions use it as the end of a
    /// logged URL or request. It is a constant so that test data attributes can name it.
    /// </summary>
    private const string TagPath = "/config/client_tags/tovn.json";

    /// <summary>
    /// Both fronts are asked for the tag, and the primary's answer is held back for 1.5 seconds, so
    /// the secondary wins. The winner's base URL must then serve the next step too, which is why
    /// the primary may see no request for server_url.
    /// </summary>
    [Fact]
    public async Task Tag_race_takes_the_base_url_that_answers_first()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
        fixture.Primary.Plan(new Fault { PathPart = TagPath, Kind = FaultKind.Delay, DelayMs = 1500 });
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.RunToGame();
        Assert.Contains("[CodeUpdater] Tag Accepted " + fixture.Secondary.BaseUrl + TagPath, boot.Log);
        Assert.Contains("[CodeUpdater] Start Init Url " + fixture.Secondary.BaseUrl + "/config/server_url.json", boot.Log);
        Assert.DoesNotContain(fixture.Primary.Requests, r => r.Contains("server_url"));
    }

    [Fact]
    public async Task A_transport_failure_shows_the_retry_window_and_its_button_runs_the_attempt_again()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
        // Times = 1 uses the fault up on the first request, so the attempt after the click gets a
        // normal answer.
        fixture.Primary.Plan(new Fault { PathPart = "/catalogue/version", Kind = FaultKind.Abort, Times = 1 });
        using var boot = fixture.Boot(fixture.NewDataDir());
        // An alpha of 1 means the window has faded in completely; the tests wait for that before
        // they read its texts or click.
        boot.RunUntil(() => boot.RetryAlpha >= 1, "the retry window");
        Assert.Equal("Error", boot.View.errorTitleText!.Text);
        Assert.Equal("Connection Failed. Please check your network.", boot.View.errorInfoText!.Text);
        Assert.Equal("Retry", boot.View.retryConfirmButtonText!.Text);
        Assert.Equal(GameText.EN["StartGame"], boot.View.m_TipStr);

        // No way on without the player: nothing is sent again while the window waits.
        boot.Idle();
        Assert.Equal(1, fixture.Primary.Requests.Count(r => r == "POST /catalogue/version"));

        boot.ClickConfirmButton();
        boot.ClickConfirmButton(); // a second click while it fades out changes nothing
        boot.RunToGame();
        // One aborted request and one from the retry. A third would mean that the second click had
        // started another attempt.
        Assert.Equal(2, fixture.Primary.Requests.Count(r => r == "POST /catalogue/version"));
        Assert.Equal(0f, boot.RetryAlpha);
    }

    /// <summary>
    /// The primary fails at once while the secondary needs 800 ms, so the first result of the race
    /// is a failure. That failure decides the attempt, even though a good answer is still on its
    /// way.
    /// </summary>
    [Fact]
    public async Task First_answer_of_the_race_failing_shows_the_retry_window_and_the_retry_races_again()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
        fixture.Primary.Plan(new Fault { PathPart = TagPath, Kind = FaultKind.Abort, Times = 1 });
        fixture.Secondary.Plan(new Fault { PathPart = TagPath, Kind = FaultKind.Delay, DelayMs = 800, Times = 1 });
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.RunUntil(() => boot.RetryAlpha >= 1, "the retry window");
        // Waits for the secondary's answer while the window is up, to show that an answer arriving
        // after the decision is logged but not accepted as a second result.
        boot.RunUntil(() => boot.Count("[CodeUpdater] Tag Respond ") == 2, "the late answer");
        Assert.Equal(1, boot.Count("[CodeUpdater] Tag Accepted "));
        boot.ClickConfirmButton();
        boot.RunToGame();
        // Two races with one request to each front make two requests per front.
        Assert.Equal(2, fixture.Primary.Requests.Count(r => r.EndsWith(TagPath)));
        Assert.Equal(2, fixture.Secondary.Requests.Count(r => r.EndsWith(TagPath)));
    }

    /// <summary>
    /// Both documents are valid JSON but lack the entry the boot needs, so asking again would bring
    /// the same result. That is why the window comes without a button here, unlike after a
    /// transport failure.
    /// </summary>
    [Theory]
    [InlineData(TagPath, "{\"latest_version\": 100, \"below_latest\": \"tovn\"}", "Pull Tag Error")]
    [InlineData("/config/server_url.json", "{\"elsewhere\": {\"catalogue\": \"x\", \"cdn\": \"y\"}}", "Pull Url Error")]
    public async Task No_tag_or_no_server_list_entry_ends_the_boot_at_a_window_without_a_button(string path, string body, string message)
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
        // Either front may win the tag race, so both get the same answer. Without a Times value
        // the fault is not limited to one request here.
        foreach (var front in new[] { fixture.Primary, fixture.Secondary })
            front.Plan(new Fault { PathPart = path, Kind = FaultKind.Answer, Body = Encoding.UTF8.GetBytes(body) });
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.RunUntil(() => boot.RetryAlpha >= 1, "the shutdown window");
        Assert.Equal("Error", boot.View.errorTitleText!.Text);
        Assert.Equal(message, boot.View.errorInfoText!.Text);
        Assert.False(boot.View.retryConfirmButton!.SceneObject.ActiveFlag);
        boot.Idle();
        Assert.False(boot.Started);
        // The boot has to end before the catalogue step, so no version request may reach the
        // primary.
        Assert.DoesNotContain(fixture.Primary.Requests, r => r.Contains("/catalogue/version"));
    }

    /// <summary>
    /// The cases vary one thing at a time. The texts may come under data_en or data, and the status
    /// may be missing. A web link brings up the button, while a file: link is dropped and leaves
    /// the window without one. An answer without an action does not count as a server message, so
    /// its title and text give way to the general catalogue error.
    /// </summary>
    [Theory]
    [InlineData("{\"action\": \"notice\", \"data_en\": {\"title\": \"Maintenance\", \"msg\": \"Back soon.\"}}",
        "Maintenance", "Back soon.", null)]
    [InlineData("{\"status\": 202, \"action\": \"update\", \"data\": {\"title\": \"Update\", \"msg\": \"New version.\", \"link\": \"https://example.org/get\"}}",
        "Update", "New version.", "https://example.org/get")]
    [InlineData("{\"action\": \"update\", \"data_en\": {\"title\": \"Update\", \"msg\": \"New version.\", \"link\": \"file:///etc/passwd\"}}",
        "Update", "New version.", null)]
    [InlineData("{\"data_en\": {\"title\": \"T\", \"msg\": \"M\"}}", "Error", "get catalogue error", null)]
    public async Task Shutdown_answers_show_the_server_message(string maintenance, string title, string message, string? link)
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
        cdn.Maintenance(maintenance);
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.RunUntil(() => boot.RetryAlpha >= 1, "the shutdown window");
        Assert.Equal(title, boot.View.errorTitleText!.Text);
        Assert.Equal(message, boot.View.errorInfoText!.Text);
        Assert.Equal(link is not null, boot.View.retryConfirmButton!.SceneObject.ActiveFlag);
        Assert.Equal(GameText.EN["GetCatalogVersion"], boot.View.m_TipStr);
        // With a link the button opens the page instead of retrying. The window stays fully
        // visible after the click, because the game still cannot go on with this version.
        if (link is not null)
        {
            Assert.Equal("Download", boot.View.retryConfirmButtonText!.Text);
            boot.ClickConfirmButton();
            Assert.Equal([new Uri(link).AbsoluteUri], ((HeadlessSystemServices)SystemServices.Current).OpenedUrls);
            Assert.Equal(1f, boot.RetryAlpha); // the window stays
        }
        boot.Idle();
        Assert.False(boot.Started);
        // A shutdown answer comes before the downloads, so nothing may have been requested from
        // the CDN.
        Assert.DoesNotContain(fixture.Primary.Requests, r => r.Contains("/cdn/"));
    }

    /// <summary>Where a bad answer comes from, what it is, and the status it comes with.</summary>
    public static TheoryData<string, string, int> BadAnswers => new()
    {
        { "tag", "not json at all", 200 },
        { "tag", "", 200 },
        { "server list", "[1, 2, 3]", 200 },
        { "server list", "{\"tovn\": {\"catalogue\": \"http://example.org/catalogue/version\", \"cdn\": \"http://example.org/cdn/\"}}", 200 },
        { "catalogue answer", "{\"id\": 7, ", 200 },
        { "catalogue answer", "{\"id\": \"seven\", \"catalogue\": \"x\"}", 200 },
        { "catalogue answer", "<html>busy</html>", 202 },
        { "catalogue answer", "{\"rcode\": 1, \"action\": 5}", 200 },
        { "catalogue answer", "", 500 },
        { "catalogue", "duplicate key", 200 },
        { "catalogue", "flipped name", 200 },
        { "catalogue", "<html>", 200 },
        { "digest manifest", "duplicate key", 200 },
        { "digest manifest", "flipped bit", 200 },
        { "digest manifest", "truncated", 200 },
        { "digest manifest", "<html>", 200 },
        { "digest manifest", "", 200 },
        { "digest manifest", "", 404 },
        { "file", "", 404 },
        { "file", "", 500 },
    };

    /// <summary>
    /// First installs release v2 and takes a snapshot, then offers v3 with one bad answer on the
    /// way. The bad answer must leave the v2 files and preferences as they were, and the retry must
    /// still reach v3.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task A_bad_answer_is_logged_shows_the_retry_window_stores_nothing_and_the_retry_goes_on(string what, string body, int status)
    {
        var data = fixture.NewDataDir();
        await using (var good = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n"))))
        {
            using var first = fixture.Boot(data);
            first.RunToGame();
        }
        // Taken after the block above has disposed the first boot and its publisher, so the
        // snapshot shows what a finished start left behind.
        var before = DataSnapshot.Take(data);

        // A new release, so the catalogue and digest manifest are fetched again; one answer is bad, once.
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v3\" }\n")));
        // The digest manifest is stored scrambled. The duplicate key case has to be scrambled the
        // same way, or it would fail as unreadable text before its repeated key is noticed.
        var scrambler = new Scrambler(fixture.Settings.ScramblingKey);
        var catalogueBytes = File.ReadAllBytes(Path.Combine(cdn.Root, "cdn", cdn.Build.CatalogueName));
        var manifestBytes = File.ReadAllBytes(Path.Combine(cdn.Root, "cdn", cdn.Build.DigestManifestName));
        // Translates the name of the step into the path the fault listens for. The catalogue, the
        // manifest and the file have names that depend on the release, so they are known after
        // publishing and cannot stand in the test data.
        var path = what switch
        {
            "tag" => TagPath,
            "server list" => "/config/server_url.json",
            "catalogue answer" => "/catalogue/version",
            "catalogue" => "/cdn/" + cdn.Build.CatalogueName,
            "digest manifest" => "/cdn/" + cdn.Build.DigestManifestName,
            _ => "/cdn/" + cdn.File("greeting").CdnName,
        };
        // For the catalogue and the manifest, bodies such as "flipped name" are labels for damage
        // done to the real bytes; what matches no label is sent as it stands. The flipped name
        // keeps the catalogue well formed with one wrong file name in it, and "truncated" keeps
        // two thirds, so 900 bytes become 600.
        var bytes = (what, body) switch
        {
            ("catalogue", "duplicate key") => Encoding.UTF8.GetBytes("return {\n  [\"Scripts/main\"] = \"x\",\n  [\"Scripts/main\"] = \"y\",\n}\n"),
            ("catalogue", "flipped name") => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(catalogueBytes).Replace(cdn.File("greeting").CdnName, Flip(cdn.File("greeting").CdnName))),
            ("digest manifest", "duplicate key") => scrambler.Apply("return {\n  [\"main\"] = \"x\",\n  [\"main\"] = \"y\",\n}\n"u8.ToArray()),
            ("digest manifest", "flipped bit") => FlipBit(manifestBytes, manifestBytes.Length / 2),
            ("digest manifest", "truncated") => manifestBytes[..(manifestBytes.Length * 2 / 3)],
            _ => Encoding.UTF8.GetBytes(body),
        };
        foreach (var front in new[] { fixture.Primary, fixture.Secondary })
            front.Plan(new Fault { PathPart = path, Kind = FaultKind.Answer, Status = status, Body = bytes, Times = 1 });

        using var boot = fixture.Boot(data);
        boot.RunUntil(() => boot.RetryAlpha >= 1, "the retry window");
        Assert.Equal("Retry", boot.View.retryConfirmButtonText!.Text);
        Assert.True(boot.View.retryConfirmButton!.SceneObject.ActiveFlag);
        // One line names the step, the URL and the status.
        var failure = Assert.Single(boot.Log, l => l.StartsWith("ERROR [CodeUpdater] ", StringComparison.Ordinal) && l.Contains(" request failed: ", StringComparison.Ordinal));
        Assert.Contains(path + " (status " + status + ")", failure);
        Assert.False(boot.Started);

        // Writes the preferences held in memory to disk, so that the snapshot would also show a
        // value the failed update had changed without saving.
        boot.Runtime.Preferences.Save();
        var after = DataSnapshot.Take(data);
        // The preferences file is left out because other entries in it may change during a boot.
        // The entries that describe the installed code are compared one by one below.
        foreach (var (file, content) in before.Where(b => !b.Key.EndsWith("preferences.json")))
            Assert.Equal(content, after[file]);
        foreach (var key in new[] { "catalogue.lua", "Scripts/CdnResourceMd5.lua", "greeting" })
            Assert.Equal(DataSnapshot.Prefs(before)[key], boot.Pref(key));

        boot.ClickConfirmButton();
        boot.RunToGame();
        // Release v3 changes greeting alone, so a and b still report version 1.
        Assert.Equal("[main] greeting v3 a 1 b 1", boot.MainLine);
    }

    /// <summary>
    /// An endless answer to a boot document and to a script file is cut off at the build setting's limit
    /// (4 MiB and 32 MiB by default): a failed request that names the URL and the limit, the retry window,
    /// and a retry that then goes through. (How much of such an answer the client reads is measured on raw
    /// sockets, where it can be: Engine.Tests' HostileAnswerTests and Host.Tests' HostileAnswerTests.)
    /// </summary>
    [Theory]
    [InlineData("version", 4L * 1024 * 1024)]
    [InlineData("greeting", 32L * 1024 * 1024)]
    public async Task An_endless_answer_is_cut_off_at_its_limit_and_shows_the_retry_window(string what, long limit)
    {
        // The version request is answered by the catalogue service and the greeting file comes
        // from the CDN, so the two cases meet different limits: 4194304 and 33554432 bytes. The
        // number in the log line tells which one was applied.
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n")));
        var path = what == "version" ? "/catalogue/version" : cdn.File("greeting").CdnName;
        var fault = new Fault { PathPart = path, Kind = FaultKind.Endless, Times = 1 };
        fixture.Primary.Plan(fault);
        using var boot = fixture.Boot(fixture.NewDataDir());
        // Up to 32 MiB have to arrive before the limit is reached, so this wait gets its own
        // time-out.
        boot.RunUntil(() => boot.RetryAlpha >= 1, "the retry window", timeoutSeconds: 30);
        Assert.Contains(boot.Log, l => l.StartsWith("ERROR [Verdo][HttpClient] failed to send request to ", StringComparison.Ordinal)
                                       && l.Contains(path, StringComparison.Ordinal) && l.Contains("is larger than the limit of " + limit + " bytes", StringComparison.Ordinal));
        boot.ClickConfirmButton();
        boot.RunToGame();
        Assert.Equal("[main] greeting v2 a 1 b 1", boot.MainLine);
    }

    /// <summary>
    /// The answer is held back for 15 seconds, longer than the 12 seconds the test waits. A window
    /// that shows up in time must therefore come from the client's own time-out and not from the
    /// late answer.
    /// </summary>
    [Fact]
    public async Task A_stalled_request_reaches_the_retry_window_after_the_boot_time_out()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n")));
        fixture.Primary.Plan(new Fault { PathPart = cdn.File("greeting").CdnName, Kind = FaultKind.Delay, DelayMs = 15000, Times = 1 });
        using var boot = fixture.Boot(fixture.NewDataDir());
        var watch = System.Diagnostics.Stopwatch.StartNew();
        boot.RunUntil(() => boot.RetryAlpha >= 1, "the retry window", timeoutSeconds: 12);
        // The lower bound, with one second of slack, shows that the request was given its full
        // time and did not fail early for another reason.
        Assert.InRange(watch.Elapsed.TotalSeconds, BootFixture.BootRequestTimeoutSeconds - 1, 12);
        Assert.Contains(boot.Log, l => l.StartsWith("ERROR [CodeUpdater] Code file greeting request failed: ", StringComparison.Ordinal) && l.Contains("time-out"));
        boot.ClickConfirmButton();
        boot.RunToGame();
        Assert.Equal("[main] greeting v2 a 1 b 1", boot.MainLine);
    }

    /// <summary>
    /// Follows one file through three attempts. The first failure asks the player, the failure
    /// after the click drops the catalogue and manifest, and the third request gets the real file
    /// because the fault was planned for two.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(200)] // a body that does not match its digest
    public async Task A_file_that_keeps_failing_after_the_retry_makes_the_updater_fetch_catalogue_and_manifest_again(int status)
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n")));
        // The body for status 200 is scrambled correctly but holds other text, so it is the digest
        // check that has to refuse it. For 404 the body is empty.
        var body = status == 200 ? new Scrambler(fixture.Settings.ScramblingKey).Apply("os.exit(3)"u8.ToArray()) : [];
        fixture.Primary.Plan(new Fault { PathPart = cdn.File("greeting").CdnName, Kind = FaultKind.Answer, Status = status, Body = body, Times = 2 });
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.RunUntil(() => boot.RetryAlpha >= 1, "the retry window");
        boot.ClickConfirmButton();
        // The second failure does not ask the player again: catalogue and manifest come afresh, then the file.
        boot.RunToGame();
        Assert.Equal("[main] greeting v2 a 1 b 1", boot.MainLine);
        Assert.Contains("ERROR [CodeUpdater] greeting keeps failing; the catalogue and the CDN digest manifest are dropped and fetched again", boot.Log);
        // The counts follow from the steps: two each for version, catalogue and manifest, once at
        // the start and once after the drop, and three for the file, of which two failed.
        Assert.Equal(2, fixture.Primary.Requests.Count(r => r == "POST /catalogue/version"));
        Assert.Equal(2, fixture.Primary.Requests.Count(r => r.EndsWith(cdn.Build.CatalogueName)));
        Assert.Equal(2, fixture.Primary.Requests.Count(r => r.EndsWith(cdn.Build.DigestManifestName)));
        Assert.Equal(3, fixture.Primary.Requests.Count(r => r.EndsWith(cdn.File("greeting").CdnName)));
        // The preference names the catalogue of the release now installed, so it must be set once
        // the update has gone through.
        Assert.Equal(cdn.Build.CatalogueName, boot.Pref("catalogue.lua"));
    }

    [Theory]
    [InlineData(404)] // the file is lost on the CDN
    [InlineData(200)] // the CDN keeps serving a damaged copy
    public async Task A_file_still_failing_after_the_refetch_and_the_confirmed_retry_gives_the_release_up_for_this_start(int status)
    {
        // a comes first and arrives; greeting does not.
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n"), ("a", "return { v = 2 }\n")));
        var body = status == 200 ? new Scrambler(fixture.Settings.ScramblingKey).Apply("os.exit(3)"u8.ToArray()) : [];
        // Four faults cover the whole path: the first try, the confirmed retry, the try after the
        // refetch and the second confirmed retry. With three, the last click would succeed and the
        // release would be installed.
        fixture.Primary.Plan(new Fault { PathPart = cdn.File("greeting").CdnName, Kind = FaultKind.Answer, Status = status, Body = body, Times = 4 });
        var data = fixture.NewDataDir();
        // The block disposes this boot before the next one starts on the same data directory.
        using (var boot = fixture.Boot(data))
        {
            // Counting the logged failures tells the two retry windows apart. The alpha alone
            // would not do, as the first window can still be fully visible just after the click.
            int Failures() => boot.Count("ERROR [CodeUpdater] Code file greeting request failed: ");
            boot.RunUntil(() => Failures() == 1 && boot.RetryAlpha >= 1, "the retry window");
            boot.ClickConfirmButton();
            // Failure 2 fetches catalogue and manifest again; failure 3 asks the player once more.
            boot.RunUntil(() => Failures() == 3 && boot.RetryAlpha >= 1, "the retry window after the refetch");
            boot.ClickConfirmButton();
            boot.RunToGame();
            Assert.Equal(4, Failures());
            // This data directory had no earlier update, so the code in place is the packaged
            // version 1 of all three scripts.
            Assert.Equal("[main] greeting v1 a 1 b 1", boot.MainLine);
            Assert.Contains($"ERROR [CodeUpdater] Gave up on the release {cdn.Build.CatalogueName} for this start, as the retry failed the same way "
                + "(greeting is still missing or wrong after the catalogue and the CDN digest manifest were fetched again); "
                + "the complete code in place runs (the last complete release or the packaged code), and the next start tries again", boot.Log);
            // Neither file may be left in the store, not even a, which arrived intact: a release
            // is taken as a whole or not at all.
            Assert.False(File.Exists(boot.StoredPath("greeting")));
            Assert.False(File.Exists(boot.StoredPath("a")));
            Assert.Equal("", boot.Pref("CodeReleaseBlocked"));
            // The game is told that nothing of the release came in, though a was downloaded.
            Assert.Equal(new CodeUpdateResult(CodeUpdateOutcome.KeptInPlace, cdn.Build.CatalogueName, []) with { Downloaded = boot.UpdateResult!.Downloaded }, boot.UpdateResult);
            // The comparison above borrows the result's own list and so says nothing about its
            // contents; this line checks that it is empty.
            Assert.Empty(boot.UpdateResult.Downloaded);
            // Shows that a really was downloaded, twice over the four attempts, so the empty list
            // above is not just the result of nothing having arrived.
            Assert.Equal(2, boot.Count("[CodeUpdater] Download Success: a"));
        }
        // The analytics event is queued (or already sent) when the start ends.
        Assert.True(fixture.Primary.Collected.Any(b => b.Contains("code_release_abandoned") && b.Contains(cdn.Build.CatalogueName))
            || Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).Where(f => f.Contains("analytics"))
                .Any(f => File.ReadAllText(f).Contains("code_release_abandoned")), "no code_release_abandoned event");
        // The CDN is mended: the next start takes the release.
        using var next = fixture.Boot(data);
        // The four planned faults are used up, so this start gets the same release without
        // trouble. It also shows that giving up held for one start and did not block the release.
        next.RunToGame();
        Assert.Equal("[main] greeting v2 a 2 b 1", next.MainLine);
        // b is the same in the release and the package, so it is not downloaded.
        Assert.Equal(["a", "greeting"], next.UpdateResult!.Downloaded);
    }

    /// <summary>
    /// Installs release 2, interrupts release 3 after b has arrived, and checks that files and
    /// preferences still describe release 2. A mixture such as a 3 with greeting 2 would be code
    /// that was not published together.
    /// </summary>
    [Fact]
    public async Task An_update_cut_off_in_the_middle_leaves_the_last_complete_release_in_place()
    {
        var data = fixture.NewDataDir();
        var v2 = BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n"), ("a", "return { v = 2 }\n"), ("b", "return { v = 2 }\n"));
        await using (var release2 = await fixture.PublishAsync(v2))
        {
            using var first = fixture.Boot(data);
            first.RunToGame();
            Assert.Equal("[main] greeting v2 a 2 b 2", first.MainLine);
        }
        var before = DataSnapshot.Take(data);

        // Release 3 changes all three; the last one queued (greeting) cannot be fetched and the player gives up.
        var v3 = BootFixture.Scripts(("greeting", "return { text = \"v3\" }\n"), ("a", "return { v = 3 }\n"), ("b", "return { v = 3 }\n"));
        await using (var release3 = await fixture.PublishAsync(v3))
        {
            // The abort has no Times limit, so greeting stays out of reach for as long as this
            // boot runs.
            fixture.Primary.Plan(new Fault { PathPart = release3.File("greeting").CdnName, Kind = FaultKind.Abort });
            using var cut = fixture.Boot(data);
            // Waits for b's download as well as the window. Otherwise the boot could be cut off
            // before there was anything new that might have leaked into the installed code.
            cut.RunUntil(() => cut.RetryAlpha >= 1 && cut.Count("[CodeUpdater] Download Success: b") == 1, "a and b fetched, greeting failing");
            cut.Runtime.Preferences.Save();
        }
        var after = DataSnapshot.Take(data);
        foreach (var (file, content) in before.Where(b => !b.Key.EndsWith("preferences.json")))
            Assert.Equal(content, after[file]);
        // The digest entries of a and b matter most here: both files were fetched, but their
        // entries must not move to release 3 before greeting is there too.
        var prefs = DataSnapshot.Prefs(after);
        foreach (var key in new[] { "a", "b", "greeting", "catalogue.lua", "Scripts/CdnResourceMd5.lua" })
            Assert.Equal(DataSnapshot.Prefs(before)[key], prefs[key]);

        // The next boot that gets through switches to release 3 as a whole.
        await using var again = await fixture.PublishAsync(v3);
        using var boot = fixture.Boot(data);
        boot.RunToGame();
        Assert.Equal("[main] greeting v3 a 3 b 3", boot.MainLine);
    }

    /// <summary>
    /// The fault lies in the package and not in an answer from the network, so a retry could not
    /// cure it. The boot goes straight on to the game with the packaged code and logs the reason.
    /// </summary>
    [Fact]
    public async Task A_fault_of_the_update_itself_starts_the_game_with_the_code_in_place()
    {
        // A package whose own digest manifest cannot be read (a key twice): the updater cannot compare.
        var package = Path.Combine(fixture.Temp, "package-" + Guid.NewGuid().ToString("N")[..8]);
        // Works on a copy, because the fixture's package directory is shared with the other boots
        // and must keep its readable manifest.
        foreach (var file in Directory.EnumerateFiles(fixture.PackageDir, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(package, Path.GetRelativePath(fixture.PackageDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Scrambled with the fixture's key, so the updater can read the text and fails on the
        // repeated key "main".
        File.WriteAllBytes(Path.Combine(package, "Resources", "PackageResourceMd5.lua"),
            new Scrambler(fixture.Settings.ScramblingKey).Apply("return {\n  [\"main\"] = \"x\",\n  [\"main\"] = \"y\",\n}\n"u8.ToArray()));
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n")));
        var data = fixture.NewDataDir();
        // Creates the run directly to pass the altered package directory, which fixture.Boot is
        // not given in the other tests.
        using var boot = new BootRun(fixture, data, package);
        boot.RunToGame();
        Assert.Equal("[main] greeting v1 a 1 b 1", boot.MainLine);
        Assert.Contains("ERROR [CodeUpdater] The code update did not complete; the game starts with the code already in place (the last complete update or the packaged code)", boot.Log);
        Assert.Contains(boot.Log, l => l.Contains("The packaged digest manifest cannot be read", StringComparison.Ordinal));
        // The release on offer has a new greeting, but neither the file nor a catalogue name may
        // be stored when the update did not complete.
        Assert.False(File.Exists(boot.StoredPath("greeting")));
        Assert.Equal("", boot.Pref("catalogue.lua"));
    }

    /// <summary>
    /// Changes the first character to a different hex digit, so the name keeps its length and form
    /// but points to another file: "3fa" becomes "0fa" and "0fa" becomes "1fa". The name must not
    /// be empty.
    /// </summary>
    private static string Flip(string hexName) => (hexName[0] == '0' ? '1' : '0') + hexName[1..];

    /// <summary>
    /// Flips one bit in a copy and leaves the caller's array alone; 0x61 becomes 0x65, for example.
    /// The length stays the same, so the damage shows in the content alone. The index must lie
    /// inside the array.
    /// </summary>
    private static byte[] FlipBit(byte[] bytes, int index)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x04;
        return copy;
    }

    /// <summary>
    /// The answer arrives without a transport error and can be unscrambled, so the digest is what
    /// gives it away. The file must be refused before it reaches the store, and the preference for
    /// greeting must stay empty, or a later start could take the file for installed.
    /// </summary>
    [Fact]
    public async Task A_file_whose_digest_differs_from_the_manifest_is_not_stored_and_the_retry_window_shows()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n")));
        var tampered = new Scrambler(fixture.Settings.ScramblingKey).Apply("os.exit(3)"u8.ToArray());
        fixture.Primary.Plan(new Fault { PathPart = cdn.File("greeting").CdnName, Kind = FaultKind.Answer, Body = tampered, Times = 1 });
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.RunUntil(() => boot.RetryAlpha >= 1, "the retry window");
        Assert.Contains(boot.Log, l => l.StartsWith("ERROR [CodeUpdater] Download Rejected: greeting", StringComparison.Ordinal));
        Assert.False(File.Exists(boot.StoredPath("greeting")));
        Assert.Equal("", boot.Pref("greeting"));
        boot.ClickConfirmButton();
        boot.RunToGame();
        Assert.Equal("[main] greeting v2 a 1 b 1", boot.MainLine);
    }
}
