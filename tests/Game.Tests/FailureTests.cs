using System.Text;
using Shared.Formats;
using Engine.Input;

namespace Game.Tests;

/// <summary>What the player sees when the network or the publisher lets the boot down.</summary>
[Collection(BootCollection.Name)]
public sealed class FailureTests(BootFixture fixture)
{
    private const string TagPath = "/config/client_tags/tovn.json";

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
        fixture.Primary.Plan(new Fault { PathPart = "/catalogue/version", Kind = FaultKind.Abort, Times = 1 });
        using var boot = fixture.Boot(fixture.NewDataDir());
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
        Assert.Equal(2, fixture.Primary.Requests.Count(r => r == "POST /catalogue/version"));
        Assert.Equal(0f, boot.RetryAlpha);
    }

    [Fact]
    public async Task First_answer_of_the_race_failing_shows_the_retry_window_and_the_retry_races_again()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
        fixture.Primary.Plan(new Fault { PathPart = TagPath, Kind = FaultKind.Abort, Times = 1 });
        fixture.Secondary.Plan(new Fault { PathPart = TagPath, Kind = FaultKind.Delay, DelayMs = 800, Times = 1 });
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.RunUntil(() => boot.RetryAlpha >= 1, "the retry window");
        boot.RunUntil(() => boot.Count("[CodeUpdater] Tag Respond ") == 2, "the late answer");
        Assert.Equal(1, boot.Count("[CodeUpdater] Tag Accepted "));
        boot.ClickConfirmButton();
        boot.RunToGame();
        Assert.Equal(2, fixture.Primary.Requests.Count(r => r.EndsWith(TagPath)));
        Assert.Equal(2, fixture.Secondary.Requests.Count(r => r.EndsWith(TagPath)));
    }

    [Theory]
    [InlineData(TagPath, "{\"latest_version\": 100, \"below_latest\": \"tovn\"}", "Pull Tag Error")]
    [InlineData("/config/server_url.json", "{\"elsewhere\": {\"catalogue\": \"x\", \"cdn\": \"y\"}}", "Pull Url Error")]
    public async Task No_tag_or_no_server_list_entry_ends_the_boot_at_a_window_without_a_button(string path, string body, string message)
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
        foreach (var front in new[] { fixture.Primary, fixture.Secondary })
            front.Plan(new Fault { PathPart = path, Kind = FaultKind.Answer, Body = Encoding.UTF8.GetBytes(body) });
        using var boot = fixture.Boot(fixture.NewDataDir());
        boot.RunUntil(() => boot.RetryAlpha >= 1, "the shutdown window");
        Assert.Equal("Error", boot.View.errorTitleText!.Text);
        Assert.Equal(message, boot.View.errorInfoText!.Text);
        Assert.False(boot.View.retryConfirmButton!.SceneObject.ActiveSelf);
        boot.Idle();
        Assert.False(boot.Started);
        Assert.DoesNotContain(fixture.Primary.Requests, r => r.Contains("/catalogue/version"));
    }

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
        Assert.Equal(link is not null, boot.View.retryConfirmButton!.SceneObject.ActiveSelf);
        Assert.Equal(GameText.EN["GetCatalogVersion"], boot.View.m_TipStr);
        if (link is not null)
        {
            Assert.Equal("Download", boot.View.retryConfirmButtonText!.Text);
            boot.ClickConfirmButton();
            Assert.Equal([new Uri(link).AbsoluteUri], ((HeadlessSystemServices)SystemServices.Current).OpenedUrls);
            Assert.Equal(1f, boot.RetryAlpha); // the window stays
        }
        boot.Idle();
        Assert.False(boot.Started);
        Assert.DoesNotContain(fixture.Primary.Requests, r => r.Contains("/cdn/"));
    }

    public static TheoryData<string, string> MalformedAnswers => new()
    {
        { "tag", "not json at all" },
        { "server list", "[1, 2, 3]" },
        { "server list", "{\"tovn\": {\"catalogue\": \"http://example.org/catalogue/version\", \"cdn\": \"http://example.org/cdn/\"}}" },
        { "catalogue answer", "{\"id\": \"seven\", \"catalogue\": \"x\"}" },
        { "catalogue", "return {\n  [\"Scripts/main\"] = \"x\",\n  [\"Scripts/main\"] = \"y\",\n}\n" },
        { "digest manifest", "return {\n  [\"main\"] = \"x\",\n  [\"main\"] = \"y\",\n}\n" },
    };

    [Theory]
    [MemberData(nameof(MalformedAnswers))]
    public async Task A_malformed_answer_stops_the_boot_with_an_error_line_and_loses_nothing_stored(string what, string body)
    {
        var data = fixture.NewDataDir();
        await using (var good = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n"))))
        {
            using var first = fixture.Boot(data);
            first.RunToGame();
        }
        var before = Snapshot(data);

        // A new release, so the catalogue and digest manifest are fetched again; one answer is malformed.
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v3\" }\n")));
        var (path, bytes) = what switch
        {
            "tag" => (TagPath, Encoding.UTF8.GetBytes(body)),
            "server list" => ("/config/server_url.json", Encoding.UTF8.GetBytes(body)),
            "catalogue answer" => ("/catalogue/version", Encoding.UTF8.GetBytes(body)),
            "catalogue" => ("/cdn/" + cdn.Build.CatalogueName, Encoding.UTF8.GetBytes(body)),
            _ => ("/cdn/" + cdn.Build.DigestManifestName, new Scrambler(fixture.Settings.ScramblingKey).Apply(Encoding.UTF8.GetBytes(body))),
        };
        foreach (var front in new[] { fixture.Primary, fixture.Secondary })
            front.Plan(new Fault { PathPart = path, Kind = FaultKind.Answer, Body = bytes });
        using var boot = fixture.Boot(data);
        boot.RunUntil(() => boot.Log.Any(l => l.Contains("CodeUpdateException")), "the error line");
        boot.Idle();
        Assert.False(boot.Started);
        Assert.Single(boot.Log, l => l.StartsWith("ERROR CodeUpdateException: ", StringComparison.Ordinal));
        boot.Runtime.Preferences.Save();
        var after = Snapshot(data);
        // A good new catalogue may already be stored when the digest manifest after it is the bad answer.
        var catalogueMayChange = what == "digest manifest";
        var catalogueFile = Digests.StoredName("catalogue.lua");
        foreach (var (file, content) in before.Where(b => !b.Key.EndsWith("preferences.json") && !(catalogueMayChange && b.Key == catalogueFile)))
            Assert.Equal(content, after[file]);
        foreach (var key in new[] { "catalogue.lua", "Scripts/CdnResourceMd5.lua", "greeting" }.Where(k => !(catalogueMayChange && k == "catalogue.lua")))
            Assert.Equal(PrefsOf(before)[key], boot.Pref(key));
    }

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

    private static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal) && !f.Contains("analytics") && !f.Contains("crash_reports"))
            .ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes);

    private static Dictionary<string, string> PrefsOf(Dictionary<string, byte[]> snapshot)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(snapshot["preferences.json"])!.AsObject();
        return json.Where(p => p.Value?["s"] is not null).ToDictionary(p => p.Key, p => p.Value!["s"]!.GetValue<string>());
    }
}
