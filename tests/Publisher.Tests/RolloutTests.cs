/*
 * Checks staged rollouts through direct calls to Rollouts and FleetStore, through running servers
 * asked over HTTP, and through the operator commands. Apart from the test of the share itself, the
 * tests start from FleetTree.CreateAsync, so release 2 is the newest and release 1 is what devices
 * fall back to. They change a rollout through a store or a command on the same tree, and the
 * server picks the change up a little later, hence the polling with Eventually. Posted session
 * reports become the figures in the store, and those figures decide whether a release halts.
 */
using System.Text.Json.Nodes;
using Fleet;
using Publisher.Building;
using Publisher.Fleet;

namespace Publisher.Tests;

/// <summary>Staged rollouts, stored reports and the automatic halt, against real servers on loopback.</summary>
public sealed class RolloutTests
{
    /// <summary>
    /// Needs no server or store: the answer must depend on the device, the release and the
    /// percentage alone, or a device could change release between two requests.
    /// </summary>
    [Fact]
    public void The_share_is_a_stable_draw_per_device_and_release()
    {
        // Device ids of the form the game sends, drawn from a fixed seed: the share of a fresh random draw
        // lies outside ±1 point about once in 500 runs.
        var seeded = new Random(20_000);
        var devices = Enumerable.Range(0, 20_000).Select(_ =>
        {
            var bytes = new byte[16];
            seeded.NextBytes(bytes);
            return new Guid(bytes).ToString("N");
        }).ToList();
        var inA = devices.Where(d => Rollouts.InShare(d, "release-a", 30)).ToHashSet();
        // 30 % of 20,000 devices is 6,000; the range accepts 5,800 to 6,200.
        Assert.InRange(inA.Count / 20_000.0, 0.29, 0.31);
        Assert.All(devices.Take(500), d => Assert.Equal(inA.Contains(d), Rollouts.InShare(d, "release-a", 30)));
        // A wider share keeps every device of the narrower one (growing a rollout takes nobody back).
        Assert.All(inA, d => Assert.True(Rollouts.InShare(d, "release-a", 50)));
        // Another release draws other devices.
        var inB = devices.Where(d => Rollouts.InShare(d, "release-b", 30)).ToHashSet();
        // With independent draws about 30 % of the devices in A are also in B, some 1,800 of
        // 6,000. A draw that ignored the release would give 1.0, and the same devices would go
        // first at each release.
        Assert.InRange(inA.Intersect(inB).Count() / (double)inA.Count, 0.25, 0.35);
        // The ends are exact, not approximate: 0 takes nobody and 100 leaves nobody out.
        Assert.DoesNotContain(devices, d => Rollouts.InShare(d, "release-a", 0));
        Assert.All(devices.Take(100), d => Assert.True(Rollouts.InShare(d, "release-a", 100)));
    }

    [Fact]
    public async Task Without_a_rollout_every_device_gets_the_newest_release_and_a_share_below_100_needs_an_earlier_one()
    {
        await using var tree = await FleetTree.CreateAsync();
        var server = await tree.StartAsync(new FleetSettings());
        Assert.Equal(tree.Second, await FleetTree.Ask(tree.Http, server.BaseUrl, "any"));

        using var store = tree.OpenStore();
        // Release 1 is the only complete one before release 2: after release 2 completes, release 3 falls back to 2.
        Rollouts.SetPercent(tree.Root, store, 100);
        var third = tree.Build("v3");
        // No release is named: the percentage applies to the newest one, here release 3.
        Rollouts.SetPercent(tree.Root, store, 10);
        // The baseline is what devices outside the share get. Release 2 qualifies because it was
        // brought to 100 before release 3 was built.
        Assert.Equal(tree.Second, store.Releases().Single(r => r.Catalogue == third).Baseline);

        // A second workspace with a single release: at 30 % the other devices would have nothing
        // to fall back to, so the call must be refused.
        using var ws = new TestWorkspace();
        new ContentBuilder(_ => { }).Build(new BuildOptions { ScriptsDir = ws.Scripts, OutDir = ws.Out, Settings = ws.Settings });
        using var lonely = FleetStore.Open(ws.Out, null);
        var e = Assert.Throws<PublishException>(() => Rollouts.SetPercent(ws.Out, lonely, 30));
        Assert.Contains("needs an earlier complete release", e.Message);
        // A percentage above 100 is refused with the same exception type.
        Assert.Throws<PublishException>(() => Rollouts.SetPercent(ws.Out, lonely, 101));
    }

    [Fact]
    public async Task A_rollout_at_30_percent_reaches_about_30_percent_of_the_fleet_and_each_device_keeps_its_answer()
    {
        await using var tree = await FleetTree.CreateAsync();
        var server = await tree.StartAsync(new FleetSettings());
        // The store is closed at once; the setting stays in it, and the running server finds it
        // there.
        using (var store = tree.OpenStore()) Rollouts.SetPercent(tree.Root, store, 30);
        var fleet = new FleetSimulator(tree.Http, server.BaseUrl, 2000, seed: 7);
        // Until the server takes up the new percentage, every device gets release 2, so the sign
        // to wait for is a device that gets release 1. At 30 % it is practically impossible that
        // all 40 devices fall inside the share.
        await FleetTree.Eventually(() => FleetTree.Ask(tree.Http, server.BaseUrl, fleet.Devices[0]).Result is var c && (c == tree.First || c == tree.Second) &&
                                         fleet.Devices.Take(40).Any(d => FleetTree.Ask(tree.Http, server.BaseUrl, d).Result == tree.First), "the rollout to reach the server");

        var first = new Dictionary<string, string>();
        foreach (var d in fleet.Devices) first[d] = await fleet.AskAsync(d);
        // The expected number is 600 of 2,000 devices; the range allows 540 to 660.
        var share = first.Values.Count(c => c == tree.Second) / 2000.0;
        Assert.InRange(share, 0.27, 0.33);
        Assert.All(first.Values, c => Assert.Contains(c, new[] { tree.First, tree.Second }));
        // Asked a second time, a device must get the answer it had before.
        foreach (var d in fleet.Devices.Take(500)) Assert.Equal(first[d], await fleet.AskAsync(d));

        // A healthy round of sessions keeps it rolling out.
        var round = await fleet.RoundAsync(1, _ => 0.01);
        // The simulated failure rate is 1 % for both releases, below the 5 % limit that the halt
        // message states under the default settings, so the release must still be rolling
        // afterwards.
        Assert.InRange(round.DevicesByRelease[tree.Second] / 2000.0, 0.27, 0.33);
        using var check = tree.OpenStore();
        Assert.Equal(FleetStore.Rolling, check.Releases().Single(r => r.Catalogue == tree.Second).State);
    }

    [Fact]
    public async Task Forged_failures_halt_nothing_only_served_devices_count_once_per_session_and_within_their_hourly_bound()
    {
        await using var tree = await FleetTree.CreateAsync();
        // A low minimum makes the test strict: if the 200 forged failures counted, they would pass
        // 10 sessions at once and halt the release.
        var server = await tree.StartAsync(new FleetSettings { MinSessions = 10, ReportsPerDeviceHour = 6 });
        using var store = tree.OpenStore();
        Rollouts.SetPercent(tree.Root, store, 100 - 0.01); // nearly everyone, still a rollout
        // Releases() lists the newest first, so index 0 is release 2 here and below.
        await FleetTree.Eventually(() => FleetTree.Ask(tree.Http, server.BaseUrl, "warm").Result == tree.Second && store.Releases()[0].State == FleetStore.Rolling, "the rollout");

        // 200 failures of release 2 from devices the endpoint never served it.
        var forged = new JsonArray();
        for (var i = 0; i < 200; i++)
        {
            forged.Add(FleetSimulator.Event($"forged-{i:000}", "session_start", tree.Second, "s" + i));
            forged.Add(FleetSimulator.Event($"forged-{i:000}", "session_end", tree.Second, "s" + i, "crash"));
        }

        // Reports from devices that were never served are accepted and stored; they are only kept
        // out of the figures.
        Assert.Equal(200, (await FleetTree.Post(tree.Http, server.BaseUrl, forged.ToJsonString())).Status);

        // One served device sends the same session's end many times, and many sessions.
        Assert.Equal(tree.Second, await FleetTree.Ask(tree.Http, server.BaseUrl, "served-1"));
        var flood = new JsonArray
        {
            FleetSimulator.Event("served-1", "session_end", tree.Second, "same", "crash"),
            FleetSimulator.Event("served-1", "session_end", tree.Second, "same", "clean"),
            FleetSimulator.Event("served-1", "session_end", tree.Second, "same", "error"),
        };
        // 30 sessions with ids of their own, which with the three reports above make 33 from one
        // device, against a bound of 6 an hour.
        for (var i = 0; i < 30; i++) flood.Add(FleetSimulator.Event("served-1", "session_end", tree.Second, "other" + i, "crash"));
        Assert.Equal(200, (await FleetTree.Post(tree.Http, server.BaseUrl, flood.ToJsonString())).Status);

        // The second argument is where counting starts. 0 takes in the whole history, while a
        // resumed release is read from its CountedSince.
        var figures = store.Figures(tree.Second, 0);
        // Six reports of served-1 are taken: its first session's one outcome ("crash") and the two repeats
        // that change nothing, then three more sessions; the rest of the hour's reports are kept, not counted.
        Assert.Equal(4, figures.Sessions);
        Assert.Equal(4, figures.Failures);
        // All four counted sessions failed, a rate of 100 %, but four is below the minimum of 10,
        // so the release is not judged yet.
        Assert.Equal(FleetStore.Rolling, store.Releases()[0].State);
        // 200 forged devices with two events each give 400, and served-1 adds 3 + 30. Events that
        // do not count are stored as well.
        Assert.Equal(400 + 33, (int)store.EventCount());
        Assert.All(store.Events("session_end").Where(e => e.Device.StartsWith("forged-", StringComparison.Ordinal)), e => Assert.False(e.Counted));
        await Task.Delay(1200); // a refresh of the server's rollout view judges again
        Assert.Equal(FleetStore.Rolling, store.Releases()[0].State);
        Assert.Equal(tree.Second, await FleetTree.Ask(tree.Http, server.BaseUrl, "served-1"));
    }

    [Fact]
    public async Task A_release_failing_in_15_percent_of_its_sessions_halts_by_itself_and_every_device_gets_the_release_before_it()
    {
        await using var tree = await FleetTree.CreateAsync();
        var server = await tree.StartAsync(new FleetSettings());
        using var store = tree.OpenStore();
        Rollouts.SetPercent(tree.Root, store, 30);
        await FleetTree.Eventually(() => store.Releases()[0].State == FleetStore.Rolling, "the rollout");
        // The store shows the new state as soon as it is written, while the server refreshes its
        // own view only now and then. The pause lets it catch up before the first round.
        await Task.Delay(1100);
        var fleet = new FleetSimulator(tree.Http, server.BaseUrl, 400, seed: 3) { Parallel = 8 };
        var played = 0;
        // About 30 % of 400 devices, some 120, are on release 2. At 50 sessions a rate of 15 %
        // means about 7.5 failures, where 5 % allows 2.5. Ten rounds bound the loop if no halt
        // comes.
        for (var round = 1; round <= 10 && store.Releases()[0].State == FleetStore.Rolling; round++)
        {
            var r = await fleet.RoundAsync(round, c => c == tree.Second ? 0.15 : 0.0);
            // A round in which nobody played release 2 may have no entry for it and then adds 0.
            played += r.SessionsByRelease.GetValueOrDefault(tree.Second);
        }

        var halted = store.Releases().Single(r => r.Catalogue == tree.Second);
        Assert.Equal(FleetStore.Halted, halted.State);
        Assert.StartsWith("halted by the failure rate: ", halted.Reason);
        // Judged from 50 sessions on; the parallel devices of one round add a few sessions beyond that.
        var figures = store.Figures(tree.Second, 0);
        Assert.InRange(figures.Sessions, 50, 140);
        // Figures are what the server counted and played is what the simulator ran, so the halt is
        // bounded from both sides.
        Assert.True(played < 400, $"{played} sessions of the failing release were played before it halted");
        // Single also proves that the halt is announced once, although parallel reports keep
        // arriving after the limit is passed.
        var line = Assert.Single(tree.LogLines(), l => l.StartsWith("rollout halted: ", StringComparison.Ordinal));
        Assert.Contains($"release 2 ({tree.Second}) at 30 %", line);
        // Rollbacks are 0 because the simulated sessions report none. A matching text would be 8
        // failed sessions in 50 finished ones, (16.0 %).
        Assert.Matches(@": \d+ failed sessions and 0 rollbacks in \d+ finished sessions \(\d+\.\d %\) exceed 5 % after at least 50 finished sessions; every device now gets release 1", line);

        // Devices inside the share are asked too: a halt takes release 2 back from those that
        // already had it.
        foreach (var d in fleet.Devices) Assert.Equal(tree.First, await fleet.AskAsync(d));

        // Resumed, it rolls out again and only reports from now on count.
        Rollouts.Resume(tree.Root, store);
        // One device on release 2 is enough, since a halted release is given to nobody.
        await FleetTree.Eventually(() => fleet.Devices.Any(d => fleet.AskAsync(d).Result == tree.Second), "the resumed rollout");
        Assert.Equal(FleetStore.Rolling, store.Releases()[0].State);
        // The earlier sessions stay in the store but lie before CountedSince. If they still
        // counted, the release would be over the limit again straight after resuming.
        Assert.Equal(0, store.Figures(tree.Second, store.Releases()[0].CountedSince).Sessions);
    }

    /// <summary>
    /// Each row is a body and a fragment of the error it must cause. The limits are passed by the
    /// smallest step where they can be: an id of 129 characters against 128, and 501 events against
    /// 500. The last row is an array that is never closed.
    /// </summary>
    public static TheoryData<string, string> BadBatches => new()
    {
        { "{\"not\":\"an array\"}", "body must be a JSON array" },
        { "[1]", "event 1 is not a JSON object" },
        { "[{\"#type\":\"track\",\"#event_name\":\"x\"}]", "lacks \"#distinct_id\"" },
        { "[{\"#type\":\"track\",\"#distinct_id\":\"d\"}]", "lacks \"#event_name\"" },
        { "[{\"#type\":\"track\",\"#distinct_id\":\"d\",\"#event_name\":\"session_start\",\"properties\":{\"session\":\"s\"}}]", "lacks \"catalogue\"" },
        { "[{\"#type\":\"track\",\"#distinct_id\":\"d\",\"#event_name\":\"session_start\",\"properties\":{\"catalogue\":\"c\"}}]", "lacks \"session\"" },
        { "[{\"#type\":\"track\",\"#distinct_id\":\"d\",\"#event_name\":\"session_end\",\"properties\":{\"catalogue\":\"c\",\"session\":\"s\",\"outcome\":\"fine\"}}]", "\"outcome\" must be" },
        { "[{\"#type\":\"track\",\"#distinct_id\":\"d\",\"#event_name\":\"session_end\",\"properties\":{\"catalogue\":7,\"session\":\"s\",\"outcome\":\"clean\"}}]", "\"catalogue\" must be a string" },
        { "[{\"#type\":\"track\",\"#distinct_id\":\"" + new string('d', 129) + "\",\"#event_name\":\"x\"}]", "longer than 128" },
        { "[{\"#type\":\"track\",\"#distinct_id\":\"d\",\"#event_name\":\"x\",\"properties\":[]}]", "\"properties\" must be an object" },
        { "[" + string.Join(",", Enumerable.Repeat("{\"#type\":\"user_set\",\"#distinct_id\":\"d\"}", 501)) + "]", "at most 500 events" },
        { "[{\"#type\":\"track\",\"#distinct_id\":\"d\",\"#event_name\":\"x\"},", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadBatches))]
    public async Task A_bad_batch_is_refused_whole_and_stores_nothing(string body, string reason)
    {
        await using var tree = await FleetTree.CreateAsync();
        var server = await tree.StartAsync(new FleetSettings());
        using var store = tree.OpenStore();
        // A good event first: the bad one after it must take it down too.
        var good = "{\"#type\":\"track\",\"#distinct_id\":\"d\",\"#event_name\":\"level_start\"}";
        // Puts the good event in front by reopening the array: "[1]" becomes "[good,1]". The bad
        // event is then the second one, and the expected message calls it event 1, since numbering
        // starts at 0. A body that is not an array is sent unchanged.
        var withGood = body.StartsWith('[') && body.Length > 2 ? "[" + good + "," + body[1..] : body;
        var (status, text) = await FleetTree.Post(tree.Http, server.BaseUrl, withGood);
        Assert.Equal(400, status);
        Assert.Contains(reason, JsonNode.Parse(text)!["error"]!.GetValue<string>());
        Assert.Equal(0, store.EventCount());
        // The good event alone is accepted, so it was the bad one that sank the batch. The count
        // going to exactly 1 shows that nothing of the refused batch was stored.
        Assert.Equal(200, (await FleetTree.Post(tree.Http, server.BaseUrl, "[" + good + "]")).Status);
        Assert.Equal(1, store.EventCount());
    }

    [Fact]
    public async Task A_batch_over_the_size_bound_is_refused()
    {
        await using var tree = await FleetTree.CreateAsync();
        var server = await tree.StartAsync(new FleetSettings());
        using var store = tree.OpenStore();
        // The padding alone is MaxBytes long, at one byte a character, so the JSON around it
        // pushes the body over the bound. It is otherwise a valid event, which leaves the size as
        // the only ground for refusal.
        var big = "[{\"#type\":\"track\",\"#distinct_id\":\"d\",\"#event_name\":\"x\",\"properties\":{\"pad\":\"" + new string('p', CollectBatch.MaxBytes) + "\"}}]";
        Assert.Equal(413, (await FleetTree.Post(tree.Http, server.BaseUrl, big)).Status);
        Assert.Equal(0, store.EventCount());
    }

    [Fact]
    public async Task Status_lists_every_release_with_its_figures_and_the_commands_report_errors()
    {
        await using var tree = await FleetTree.CreateAsync();
        var server = await tree.StartAsync(new FleetSettings());
        // The command works on the tree while the server runs, as an operator would use it.
        Assert.Equal(0, (await Run("rollout", "--root", tree.Root, "--percent", "50")).Code);
        // Two sessions of release 2 from a device that was given it, one of them failed, and one rollback.
        var device = Enumerable.Range(0, 100).Select(i => "dev" + i).First(d => Rollouts.InShare(d, tree.Second, 50));
        // InShare gives the same draw as the server, so a device picked with it must be given
        // release 2. Having been served is also what makes its reports count.
        await FleetTree.Eventually(() => FleetTree.Ask(tree.Http, server.BaseUrl, device).Result == tree.Second, "the rollout");
        // Session b has an end but no start and still counts, because sessions are counted by
        // their ends. That gives the 2 sessions, 1 failure and 1 rollback expected below.
        var batch = new JsonArray
        {
            FleetSimulator.Event(device, "session_start", tree.Second, "a"),
            FleetSimulator.Event(device, "session_end", tree.Second, "a", "clean"),
            FleetSimulator.Event(device, "session_end", tree.Second, "b", "error"),
            new JsonObject { ["#type"] = "track", ["#distinct_id"] = device, ["#event_name"] = "code_release_rollback", ["properties"] = new JsonObject { ["catalogue"] = tree.Second } },
        };
        Assert.Equal(200, (await FleetTree.Post(tree.Http, server.BaseUrl, batch.ToJsonString())).Status);
        // The record of which device got which release can reach the store after the answer went
        // out, so a status read at once might still show no device.
        using (var store = tree.OpenStore())
            await FleetTree.Eventually(() => store.Figures(tree.Second, 0).Devices >= 1, "the answers to be written");
        var (jsonCode, json) = await Run("status", "--root", tree.Root, "--json");
        Assert.Equal(0, jsonCode);
        var releases = JsonNode.Parse(json)!.AsArray();
        Assert.Equal(2, releases.Count);
        var newest = releases[0]!.AsObject();
        // Compares names and order, so adding, renaming or moving a field of the JSON output fails
        // here.
        Assert.Equal(["id", "catalogue", "percent", "state", "devices", "sessions", "failures", "rollbacks"], newest.Select(p => p.Key).ToArray());
        Assert.Equal(2, newest["id"]!.GetValue<long>());
        Assert.Equal(tree.Second, newest["catalogue"]!.GetValue<string>());
        Assert.Equal(50, newest["percent"]!.GetValue<double>());
        Assert.Equal("rolling-out", newest["state"]!.GetValue<string>());
        Assert.True(newest["devices"]!.GetValue<long>() >= 1);
        Assert.Equal(2, newest["sessions"]!.GetValue<long>());
        Assert.Equal(1, newest["failures"]!.GetValue<long>());
        Assert.Equal(1, newest["rollbacks"]!.GetValue<long>());
        Assert.Equal("complete", releases[1]!["state"]!.GetValue<string>());

        // Like the percentage, the halt goes to the newest release without naming it.
        var (haltCode, halt) = await Run("halt", "--root", tree.Root);
        Assert.Equal(0, haltCode);
        Assert.Contains("is halted; every device gets release 1", halt);
        var (tableCode, table) = await Run("status", "--root", tree.Root);
        Assert.Equal(0, tableCode);
        Assert.Contains("halted", table);
        // The reason tells a halt by an operator from one by the failure rate, whose text starts
        // differently.
        Assert.Contains("halted by hand", table);
        // This device is inside the 50 % share, so getting release 1 proves the halt rather than
        // the draw.
        await FleetTree.Eventually(() => FleetTree.Ask(tree.Http, server.BaseUrl, device).Result == tree.First, "the halt to reach the server");
        var (resumeCode, resume) = await Run("resume", "--root", tree.Root);
        Assert.Equal(0, resumeCode);
        // Resuming keeps the percentage set before the halt.
        Assert.Contains("resumed at 50 %", resume);

        // Three failures that must end in exit code 1 and not in an exception: a percentage out of
        // range, a missing folder and a database that cannot be reached. The one-second timeout
        // keeps the last one short.
        Assert.Equal(1, (await Run("rollout", "--root", tree.Root, "--percent", "150")).Code);
        Assert.Equal(1, (await Run("status", "--root", Path.Combine(tree.Root, "missing"))).Code);
        Assert.Equal(1, (await Run("status", "--root", tree.Root, "--store", "Host=127.0.0.1;Port=1;Database=none;Timeout=1")).Code);
    }

    /// <summary>
    /// Runs a command in this process and returns its exit code with standard output followed by
    /// error output. Because the two are joined, text on the error stream would also break the
    /// parsing of the --json result. The console writers are shared by the whole process, so they
    /// are restored even if Main throws.
    /// </summary>
    private static async Task<(int Code, string Output)> Run(params string[] args)
    {
        var writer = new StringWriter();
        var error = new StringWriter();
        var (savedOut, savedError) = (Console.Out, Console.Error);
        Console.SetOut(writer);
        Console.SetError(error);
        try
        {
            var code = await Program.Main(args);
            return (code, writer.ToString() + error);
        }
        finally
        {
            Console.SetOut(savedOut);
            Console.SetError(savedError);
        }
    }
}
