/*
 * Runs the game as a child process with one of two switches and judges it by its console lines,
 * the requests the test CDN received and the files left in the data directory. Offline must skip
 * the network and the update steps altogether, while ignoring CDN code still asks for the version
 * and catalogue but stops before the manifest and scripts. Both end on the packaged v1 scripts
 * without recording a code version.
 */
using System.Text.Json.Nodes;
using Shared.Formats;

namespace Game.Tests;

/// <summary>The offline and ignore-CDN-code switches of the build, in the game executable.</summary>
[Collection(BootCollection.Name)]
public sealed class SwitchTests(BootFixture fixture)
{
    [Fact]
    public async Task Offline_sends_nothing_and_hands_over_at_once_leaving_the_store_alone()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.PackagedScripts);
        var data = fixture.NewDataDir();
        // A file in the code store that belongs to no known script. If the offline start cleaned
        // or rebuilt the store, this one would vanish.
        var kept = Path.Combine(data, "s", Digests.StoredName("unrelated"));
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.WriteAllText(kept, "x");

        using var game = ChildGame.Start(fixture.PackageDir, "--data", data, "--offline");
        Assert.Equal(0, await game.ExitAsync(TimeSpan.FromSeconds(60)));
        var lines = game.Lines;
        Assert.Contains("[info] [main] greeting v1 a 1 b 1", lines);
        Assert.Contains("[info] [Verdo][TA] 发送事件: pre_hotupdate_end", lines);
        // Single also fails on a second match, so the key points that an online update sets before
        // EnterPreload must be absent.
        Assert.Equal("[info] LoadingProgress.SetKeyPoint: EnterPreload", Assert.Single(lines, l => l.Contains("LoadingProgress.SetKeyPoint")));
        Assert.DoesNotContain(lines, l => l.Contains("[Verdo][HttpClient]") || l.Contains("Start Init Tag"));
        Assert.Empty(fixture.Primary.Requests);
        Assert.True(File.Exists(kept));
        var prefsFile = Path.Combine(data, "preferences.json");
        // Passes when no preferences file was written, and otherwise requires that the code
        // version is not in it.
        Assert.False(File.Exists(prefsFile) && JsonNode.Parse(File.ReadAllText(prefsFile))!.AsObject().ContainsKey("HostCodeVersion"));
    }

    [Fact]
    public async Task Ignoring_cdn_code_asks_for_the_catalogue_but_fetches_no_manifest_or_file()
    {
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts(("greeting", "return { text = \"v2\" }\n")));
        var settings = JsonNode.Parse(File.ReadAllText(fixture.SettingsFile))!.AsObject();
        // The switch is set in a copy under a unique name, so the settings file shared by the
        // fixture's other tests stays unchanged.
        settings["ignoreCdnCode"] = true;
        var settingsFile = Path.Combine(fixture.Temp, "ignore-cdn-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(settingsFile, settings.ToJsonString());
        var data = fixture.NewDataDir();

        using var game = ChildGame.Start(fixture.PackageDir, "--data", data, "--settings", settingsFile, "--cdn", fixture.Primary.BaseUrl);
        Assert.Equal(0, await game.ExitAsync(TimeSpan.FromSeconds(60)));
        // The release on the CDN holds v2, so v1 here means that the packaged script ran.
        Assert.Contains("[info] [main] greeting v1 a 1 b 1", game.Lines);
        var requests = fixture.Primary.Requests.ToArray();
        Assert.Contains("POST /catalogue/version", requests);
        Assert.Contains("GET /cdn/" + cdn.Build.CatalogueName, requests);
        Assert.DoesNotContain("GET /cdn/" + cdn.Build.DigestManifestName, requests);
        Assert.DoesNotContain("GET /cdn/" + cdn.File("greeting").CdnName, requests);
        // The begin event is missing although the end event is still sent: the update is passed
        // over, yet the hand-over happens as usual.
        Assert.DoesNotContain(game.Lines, l => l.Contains("pre_hotupdate_begin"));
        Assert.Contains("[info] [Verdo][TA] 发送事件: pre_hotupdate_end", game.Lines);
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")))!.AsObject();
        Assert.False(prefs.ContainsKey("HostCodeVersion"));
    }
}
