/*
 * Starts several servers on one PostgreSQL database and checks that they act as one: same answer
 * per device, and a halt that holds for all. FleetTree supplies the built releases, the servers
 * and the store, while the tests act through HTTP or through the Rollouts commands. A change made
 * in the store reaches a running replica only after a moment, so the checks that depend on it poll
 * with Eventually.
 */
using System.Text.Json.Nodes;
using Fleet;
using Publisher.Fleet;

namespace Publisher.Tests;

/// <summary>Two 'serve' replicas sharing one PostgreSQL store: one rollout, one halt.</summary>
[Collection(PostgresCollection.Name)]
[Trait("Category", "SharedStore")]
public sealed class SharedStoreTests(PostgresServer postgres)
{
    [Fact]
    public async Task Two_replicas_give_each_device_the_same_answer_and_a_halt_reached_through_one_stops_both()
    {
        var store = postgres.NewDatabase();
        await using var tree = await FleetTree.CreateAsync(store);
        var a = await tree.StartAsync(new FleetSettings { Store = store, MinSessions = 20 });
        var b = await tree.StartAsync(new FleetSettings { Store = store, MinSessions = 20 });
        Assert.Contains("PostgreSQL 127.0.0.1", a.Fleet.Store.Description);
        using (var shared = tree.OpenStore(store)) Assert.Contains("rolls out to 30 % of devices", Rollouts.SetPercent(tree.Root, shared, 30));

        // The fixed seed yields the same 600 devices in every run, so the share measured below
        // does not vary.
        var devices = new FleetSimulator(tree.Http, a.BaseUrl, 600, seed: 11).Devices;
        // A device that is answered with the first release shows that the replica has read the 30
        // % limit. Comparing the replicas earlier could catch one of them before it knew of the
        // rollout.
        await FleetTree.Eventually(() => devices.Take(50).Any(d => FleetTree.Ask(tree.Http, a.BaseUrl, d).Result == tree.First)
                                         && devices.Take(50).Any(d => FleetTree.Ask(tree.Http, b.BaseUrl, d).Result == tree.First), "both replicas to read the rollout");
        var onA = new Dictionary<string, string>();
        foreach (var d in devices)
        {
            onA[d] = await FleetTree.Ask(tree.Http, a.BaseUrl, d);
            Assert.Equal(onA[d], await FleetTree.Ask(tree.Http, b.BaseUrl, d));
        }

        // Of 600 devices, 150 to 210 may get the second release: 30 % with five points of slack
        // either way.
        Assert.InRange(onA.Values.Count(c => c == tree.Second) / 600.0, 0.25, 0.35);

        // Devices given release 2 by replica A report failing sessions to replica B.
        var given = onA.Where(p => p.Value == tree.Second).Select(p => p.Key).Take(40).ToList();
        using var check = tree.OpenStore(store);
        await FleetTree.Eventually(() => check.Figures(tree.Second, 0).Devices >= given.Count, "replica A's answers in the store");
        var batch = new JsonArray();
        for (var i = 0; i < given.Count; i++)
        {
            batch.Add(FleetSimulator.Event(given[i], "session_start", tree.Second, "s" + i));
            // Every fourth session crashes, i = 0, 4, ... 36, which makes 10 failures in 40
            // sessions. That is above the 20 sessions required before a release is judged.
            batch.Add(FleetSimulator.Event(given[i], "session_end", tree.Second, "s" + i, i % 4 == 0 ? "crash" : "clean"));
        }

        Assert.Equal(200, (await FleetTree.Post(tree.Http, b.BaseUrl, batch.ToJsonString())).Status);
        // Read without polling: the halt must be in the store by the time the post has been
        // answered.
        Assert.Equal(FleetStore.Halted, check.Releases().Single(r => r.Catalogue == tree.Second).State);
        Assert.Single(tree.LogLines(), l => l.StartsWith("rollout halted: ", StringComparison.Ordinal));
        // Replica A did not receive the reports and learns of the halt from the store, hence the
        // wait; replica B is then asked directly.
        await FleetTree.Eventually(() => given.All(d => FleetTree.Ask(tree.Http, a.BaseUrl, d).Result == tree.First), "replica A to stop offering release 2");
        Assert.All(given, d => Assert.Equal(tree.First, FleetTree.Ask(tree.Http, b.BaseUrl, d).Result));
        var figures = check.Figures(tree.Second, 0);
        Assert.Equal(40, figures.Sessions);
        Assert.Equal(10, figures.Failures);
    }

    [Fact]
    public async Task The_commands_work_on_the_shared_store_and_replicas_starting_together_make_its_tables_once()
    {
        var store = postgres.NewDatabase();
        await using var tree = await FleetTree.CreateAsync(store);
        // The three starts are begun before any is awaited, so they overlap on the same new
        // database.
        var servers = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => tree.StartAsync(new FleetSettings { Store = store })));
        using var shared = tree.OpenStore(store);
        Rollouts.SetPercent(tree.Root, shared, 50);
        Rollouts.Halt(tree.Root, shared);
        var status = Rollouts.Status(tree.Root, shared);
        // The newest release comes first: the second is halted and the first is complete.
        Assert.Equal([FleetStore.Halted, FleetStore.Complete], status.Select(s => s.State));
        foreach (var server in servers)
            await FleetTree.Eventually(() => FleetTree.Ask(tree.Http, server.BaseUrl, "anyone").Result == tree.First, "every replica to see the halt");
    }
}
