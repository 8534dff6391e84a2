/*
 * Runs four headless game processes against one publisher on loopback, with release r1 for
 * everyone and r2 for half of the devices. InitializeAsync builds a private package, publishes r1
 * and starts the server; the test then publishes r2, picks devices on both sides of the share and
 * starts each game twice on the same data folder. The second start matters because it reports how
 * the first session ended. Results are read from the fleet store under the CDN root, which the
 * test opens beside the server, and Eventually polls it since events arrive from other processes.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Publisher.Building;
using Publisher.Fleet;
using Publisher.Serving;
using Shared;

namespace Game.Tests;

/// <summary>
/// A few real headless games, each a process of its own with its own device, through a staged rollout
/// against the real publisher: each gets the release its device falls under, and reports its sessions
/// (a kill shows as a crash at the next start).
/// </summary>
public sealed partial class FleetRolloutTests : IAsyncLifetime
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "fleet-games-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// A concurrent queue, because the server's log callback can add lines while the test's own
    /// thread reads them.
    /// </summary>
    private readonly ConcurrentQueue<string> _serverLog = new();
    private PublisherServer _server = null!;
    private BuildSettings _settings = null!;

    private string Package => Path.Combine(_temp, "package");
    private string Root => Path.Combine(_temp, "cdn");
    private string KeyFile => Path.Combine(_temp, "release-signing-key.pem");

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a process can't handle, so a polite stop needs the
    /// libc call. It returns 0 on success.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Signal(int pid, int signal);

    /// <summary>
    /// The order matters: the signing key must be in the settings before they are loaded for
    /// building, and r1 must be published before the server starts. The server's address is known
    /// only once it listens, so settings.json is written a second time at the end.
    /// </summary>
    public async Task InitializeAsync()
    {
        var repoPackage = BootFixture.FindRepoPackage();
        foreach (var folder in new[] { "Scenes", "Resources" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(repoPackage, folder), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(Package, folder, Path.GetRelativePath(Path.Combine(repoPackage, folder), file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, true);
            }
        }

        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(repoPackage, "settings.json")))!.AsObject();
        settings["channelId"] = "applehw";
        settings["bootRequestTimeoutSeconds"] = 5;
        settings["codeSigningPublicKey"] = ReleaseSigner.CreateKeyFile(KeyFile);
        File.WriteAllText(Path.Combine(Package, "settings.json"), settings.ToJsonString());
        _settings = BuildSettings.Load(Path.Combine(Package, "settings.json"));
        // Goes to a folder outside Root, so this build is not among the published releases. Its
        // greeting is "packaged", so a game printing r1 or r2 must have taken its scripts from the
        // publisher.
        new ContentBuilder(_ => { }).Build(new BuildOptions
        {
            ScriptsDir = Scripts("packaged", "packaged"), OutDir = Path.Combine(_temp, "packaged-cdn"), PackageDir = Package, Settings = _settings,
        });

        Publish("r1");
        // Port 0 lets the system choose a free port; BaseUrl carries the one it got.
        _server = await PublisherServer.StartAsync(Root, ["http://127.0.0.1:0"], _serverLog.Enqueue);
        // Both base URLs of the boot race lead to this publisher.
        settings["primaryCdnBaseUrl"] = _server.BaseUrl;
        settings["secondaryCdnBaseUrl"] = _server.BaseUrl;
        File.WriteAllText(Path.Combine(Package, "settings.json"), settings.ToJsonString());
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    /// <summary>Scripts whose entry prints the release's greeting and keeps the game running.</summary>
    private string Scripts(string greeting, string label)
    {
        var dir = Path.Combine(_temp, "scripts-" + label);
        Directory.CreateDirectory(dir);
        foreach (var (name, source) in BootFixture.PackagedScripts) File.WriteAllText(Path.Combine(dir, name + ".lua"), source);
        // The greeting is pasted into a Lua string literal unescaped, so it must hold no quotes or
        // backslashes.
        File.WriteAllText(Path.Combine(dir, "greeting.lua"), $"return {{ text = \"{greeting}\" }}\n");
        File.WriteAllText(Path.Combine(dir, "main.lua"), "print(\"[main] greeting \" .. require(\"greeting\").text)\nfunction LuaUpdate() end\n");
        return dir;
    }

    /// <summary>
    /// Leaves PackageDir unset, unlike the build in InitializeAsync. The returned catalogue name is
    /// what the test later compares with the one in each session event.
    /// </summary>
    private string Publish(string greeting) =>
        new ContentBuilder(_ => { }).Build(new BuildOptions { ScriptsDir = Scripts(greeting, greeting), OutDir = Root, Settings = _settings, SigningKeyFile = KeyFile }).CatalogueName;

    /// <summary>
    /// 100000 seconds is over 27 hours, so within the test a game ends only when it is stopped from
    /// outside.
    /// </summary>
    private ChildGame Start(string data) =>
        ChildGame.StartExactly("--headless", "--verbose", "--package", Package, "--cdn", _server.BaseUrl, "--data", data, "--seconds", "100000");

    [Fact]
    public async Task Games_get_the_release_of_their_share_and_report_clean_sessions_and_a_kill_as_a_crash()
    {
        using var store = FleetStore.Open(Root, null);
        // Read before r2 is published, while r1 is still the newest.
        var first = Rollouts.Newest(Root, store).Catalogue;
        var second = Publish("r2");
        Rollouts.SetPercent(Root, store, 50);
        await Task.Delay(1200); // the server reads the rollout again within a second

        // Four devices: two inside the share, two outside; their ids are set before the first start.
        var candidates = Enumerable.Range(0, 200).Select(i => Guid.NewGuid().ToString("N")).ToList();
        // The share depends on the release as well as the device, so ids can be chosen only once
        // r2 has its name. Indexes 0 and 1 are inside the share, 2 and 3 outside; everything below
        // relies on that order.
        var devices = candidates.Where(d => Rollouts.InShare(d, second, 50)).Take(2)
            .Concat(candidates.Where(d => !Rollouts.InShare(d, second, 50)).Take(2)).ToList();
        var dataDirs = devices.Select(d =>
        {
            var dir = Path.Combine(_temp, "data-" + d[..8]);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, Engine.Platform.DeviceFacts.IdentifierFileName), d);
            return dir;
        }).ToList();
        string Expected(int i) => i < 2 ? second : first;

        // First start of every game; the last one is killed, the others asked to stop.
        var firstRuns = dataDirs.Select(Start).ToList();
        try
        {
            for (var i = 0; i < 4; i++)
            {
                var game = firstRuns[i];
                var greeting = i < 2 ? "r2" : "r1";
                // Waits for any greeting and checks which one afterwards, so a wrong release fails
                // at once with the relevant log lines rather than as a timeout.
                await game.WaitForAsync(l => l.Any(x => x.Contains("[main] greeting ")), TimeSpan.FromSeconds(60));
                Assert.True(game.Lines.Any(x => x.Contains("[main] greeting " + greeting)), $"game {i} should run {greeting}:\n" + string.Join("\n", game.Lines.Where(x => x.Contains("greeting") || x.Contains("CodeUpdater") || x.Contains("Session"))));
                // The start must be stored before the game is stopped, or a quick kill could lose
                // it.
                await Eventually(() => store.Events("session_start").Any(e => e.Device == devices[i]), "the first session_start of game " + i);
            }

            // Signal 15 is SIGTERM; a game stopped by it exits with 128 + 15 = 143, as checked
            // below.
            for (var i = 0; i < 3; i++) Assert.Equal(0, Signal(firstRuns[i].Process.Id, 15));
            firstRuns[3].Process.Kill();
            for (var i = 0; i < 3; i++) Assert.Equal(143, await firstRuns[i].ExitAsync(TimeSpan.FromSeconds(30)));
            await firstRuns[3].ExitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            foreach (var game in firstRuns) game.Dispose();
        }

        // The second start of each posts the end of the first session.
        var secondRuns = dataDirs.Select(Start).ToList();
        try
        {
            for (var i = 0; i < 4; i++)
            {
                var device = devices[i];
                await Eventually(() => store.Events("session_start").Count(e => e.Device == device) >= 2 && store.Events("session_end").Any(e => e.Device == device),
                    "the second start of game " + i);
            }
        }
        finally
        {
            foreach (var game in secondRuns) game.Dispose();
        }

        for (var i = 0; i < 4; i++)
        {
            var starts = store.Events("session_start").Where(e => e.Device == devices[i]).ToList();
            Assert.All(starts, e => Assert.Equal(Expected(i), e.Catalogue));
            Assert.All(starts, e => Assert.True(e.Counted, "a session_start of a served device counts"));
            // Takes the oldest end and the oldest start, so it relies on the store returning
            // events in order of arrival.
            var end = store.Events("session_end").First(e => e.Device == devices[i]);
            Assert.Equal(starts[0].Session, end.Session);
        }

        // Each release has two devices with two starts each, hence at least 4 sessions. Only game
        // 3, on the first release, was killed before a later start could report it, hence 1
        // failure there and 0 on the second.
        var figures = (First: store.Figures(first, 0), Second: store.Figures(second, 0));
        Assert.Equal(0, figures.Second.Failures);
        Assert.Equal(1, figures.First.Failures); // the killed game
        Assert.True(figures.First.Sessions >= 4 && figures.Second.Sessions >= 4, $"{figures}");
        Assert.Contains(_serverLog, l => l.Contains("analytics event(s) stored"));
    }

    private static async Task Eventually(Func<bool> condition, string what)
    {
        // The deadline is looked at only after a failed check, so the condition is tried at least
        // once and a late success still passes. An exception from the condition ends the wait
        // immediately.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("timed out waiting for " + what);
            await Task.Delay(100);
        }
    }
}
