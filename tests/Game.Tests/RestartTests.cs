/*
 * Publishes a small Lua release and starts the game as a child process whose downloads pass
 * through the primary front, slowed by planned delays. The first process is killed once three
 * downloads are logged; a second one, started on the same data directory, must finish and run the
 * main script. The stored files and preferences are then compared with the release.
 */
using Shared.Formats;

namespace Game.Tests;

/// <summary>The game executable killed in the middle of the download phase, then started again.</summary>
[Collection(BootCollection.Name)]
public sealed class RestartTests(BootFixture fixture)
{
    [Fact]
    public async Task A_kill_during_the_downloads_leaves_a_store_from_which_the_next_start_completes()
    {
        // Module i returns 10 * i, so the main script's sum is 10 + 20 + ... + 60 = 210, reached
        // only if all six load.
        var modules = Enumerable.Range(1, 6).Select(i => ($"m{i}", $"return {{ n = {i * 10} }}\n")).ToList();
        var main = "local sum = 0\nfor i = 1, 6 do sum = sum + require(\"m\" .. i).n end\n"
                 + "print(\"[main] greeting \" .. require(\"greeting\").text .. \" sum \" .. sum)\n"
                 + "function LuaUpdate() os.exit(0) end\n";
        await using var cdn = await fixture.PublishAsync(BootFixture.Scripts([("main", main), ("greeting", "return { text = \"v2\" }\n"), .. modules]));
        // Each delay is spent on the first matching request, so a file already requested before
        // the kill is not held up again in the second run.
        foreach (var file in cdn.Build.Files)
            fixture.Primary.Plan(new Fault { PathPart = file.CdnName, Kind = FaultKind.Delay, DelayMs = 400, Times = 1 });
        var data = fixture.NewDataDir();

        using (var first = Start(data))
        {
            await first.WaitForAsync(lines => lines.Count(l => l.Contains("[CodeUpdater] Download Success: ")) >= 3, TimeSpan.FromSeconds(60));
            first.Process.Kill(entireProcessTree: true);
            await first.Process.WaitForExitAsync();
            // No output from main shows the kill came before the scripts ran.
            Assert.DoesNotContain(first.Lines, l => l.StartsWith("[info] [main]", StringComparison.Ordinal));
        }

        using var second = Start(data);
        Assert.True(await second.ExitAsync(TimeSpan.FromSeconds(60)) == 0, string.Join("\n", second.Lines));
        Assert.Contains("[info] [main] greeting v2 sum 210", second.Lines);

        // Every file of the release is stored whole, as served, with its preference.
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")))!;
        foreach (var name in new[] { "main", "greeting" }.Concat(modules.Select(m => m.Item1)))
        {
            var file = cdn.File(name);
            // Files are stored under a name derived from the module name, while the preference
            // holds the CDN name.
            var stored = File.ReadAllBytes(Path.Combine(data, "s", Digests.StoredName(name)));
            Assert.Equal(file.Md5, Digests.Md5Hex(stored));
            Assert.Equal(file.CdnName, prefs[name]?["s"]?.GetValue<string>());
        }
    }

    private ChildGame Start(string data) => ChildGame.Start(fixture.PackageDir, "--data", data, "--cdn", fixture.Primary.BaseUrl);
}
