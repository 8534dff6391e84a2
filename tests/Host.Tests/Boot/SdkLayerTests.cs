/*
 * Runs the analytics and crash-report layers against real files in a temporary directory and,
 * where delivery matters, against a loopback HTTP collector. A test creates an engine, initialises
 * the static SDK layer, queues events or raises an exception, drives frames by hand, and then
 * checks the file or the request body that results. Engines created one after another in a test
 * share the directory, which is how one run reads back the queue of the run before. The
 * synchronization context is set to null once a test is done with an engine, so none stays current
 * on the test thread.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Host.Tests.Boot;

/// <summary>The desktop layers of the analytics and crash-reporting SDKs.</summary>
public sealed class SdkLayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every fact and every theory
    /// row gets its own directory, which Dispose removes.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("sdk-").FullName;

    /// <summary>
    /// Every engine made here uses the same persistent directory, so disposing one and calling this
    /// again plays a restart of the program. The caller owns the engine and disposes it.
    /// </summary>
    private EngineRuntime NewEngine() => EngineRuntime.Create(new EngineOptions
    {
        PackageDirectory = _temp,
        PersistentDirectory = Path.Combine(_temp, "persistent"),
        VirtualRealTime = true,
    });

    /// <summary>
    /// Covers delivery across a restart: the first engine meets only refusals, the second one finds
    /// the same two events in the file and delivers them in one post.
    /// </summary>
    [Fact]
    public async Task Events_wait_in_the_queue_file_until_the_endpoint_takes_a_batch()
    {
        // Filled by the server's threads and read by the test thread, hence a concurrent queue.
        var batches = new ConcurrentQueue<string>();
        // Switched by the test thread and read by the server's threads, so both sides go through
        // Volatile.
        var accept = false;
        // Number of requests now inside the handler; the wait between the two engines watches it.
        var inFlight = 0;
        await using var app = await Collector(async context =>
        {
            Interlocked.Increment(ref inFlight);
            try
            {
                // The answer is settled before the body is read. A request that came in while the
                // collector was refusing still gets its 500, even if the flag flips during the
                // read.
                var accepting = Volatile.Read(ref accept);
                using var reader = new StreamReader(context.Request.Body);
                var body = await reader.ReadToEndAsync();
                if (!accepting)
                {
                    // A server error means "try again later": the events must stay queued. The
                    // test with status 400 covers the opposite case.
                    context.Response.StatusCode = 500;
                    return;
                }
                batches.Enqueue(body);
                await context.Response.WriteAsync("{}");
            }
            finally
            {
                // In a finally block because the refusal returns early; a count left above zero
                // would keep the wait below running to its five-second limit.
                Interlocked.Decrement(ref inFlight);
            }
        });
        var url = LoopbackApp.Address(app);

        using (var engine = NewEngine())
        {
            var sdk = AnalyticsSdk.Init(new AnalyticsConfig("0123456789abcdef0123456789abcdef", url) { FlushIntervalSeconds = 0.05f });
            AnalyticsSdk.Login("TA");
            AnalyticsSdk.SetSuperProperties(new Dictionary<string, object?> { ["build"] = "desktop" });
            AnalyticsSdk.Track("pre_request_version");
            AnalyticsSdk.UserAdd(new Dictionary<string, object?> { ["coins"] = 5 });
            // A value that is not a number is rejected at the call and must leave nothing in the
            // queue; the count of 2 below depends on that.
            Assert.Throws<ArgumentException>(() => AnalyticsSdk.UserAdd(new Dictionary<string, object?> { ["coins"] = "five" }));
                        // 30 frames are 0.5 s of frame time and at least 60 ms of sleeping, both
                        // longer than the flush interval of 0.05 s, so a post is due within them.
                        Steps(engine, 30);
            // The two are the tracked event and the accepted UserAdd. Login and SetSuperProperties
            // change later events but queue none themselves.
            Assert.Equal(2, sdk.Pending.Count); // refused: kept
        }
        SynchronizationContext.SetSynchronizationContext(null);

        // A post of the first engine that was still on its way must be refused too, not counted as a batch of the second.
        var quiet = System.Diagnostics.Stopwatch.StartNew();
        var limit = System.Diagnostics.Stopwatch.StartNew();
        // Ends after 200 ms in a row without a request in the handler, since each sighting of one
        // restarts the quiet watch. The second watch caps the whole wait at 5 s.
        while (quiet.ElapsedMilliseconds < 200 && limit.Elapsed < TimeSpan.FromSeconds(5))
        {
            if (Volatile.Read(ref inFlight) != 0) quiet.Restart();
            Thread.Sleep(5);
        }
        // Flipped only after the quiet time. A late post of the first engine accepted here would
        // deliver the same events twice, and the single-batch assertion would fail.
        Volatile.Write(ref accept, true);
        using (var engine = NewEngine())
        {
            var sdk = AnalyticsSdk.Init(new AnalyticsConfig("0123456789abcdef0123456789abcdef", url) { FlushIntervalSeconds = 0.05f });
            // No frame has run yet, so the records can only have come from Init reading the file.
            Assert.Equal(2, sdk.Pending.Count); // read back from the queue file
            RunUntil(engine, () => sdk.PostedBatches == 1, TimeSpan.FromSeconds(10));
            Assert.Empty(sdk.Pending);
            // A drained queue is written as an empty array; the file is not deleted.
            Assert.Equal("[]", File.ReadAllText(sdk.QueuePath));
        }
        SynchronizationContext.SetSynchronizationContext(null);

        // Both events travel in one request body, a JSON array in the order they were queued.
        var batch = Assert.Single(batches);
        var events = JsonNode.Parse(batch)!.AsArray();
        Assert.Equal(["track", "user_add"], events.Select(e => e!["#type"]!.GetValue<string>()));
        Assert.Equal("pre_request_version", events[0]!["#event_name"]!.GetValue<string>());
        // The account comes from Login and "build" from the super properties; both were set before
        // Track, and both survived the trip through the file.
        Assert.Equal("TA", events[0]!["#account_id"]!.GetValue<string>());
        Assert.Equal("desktop", events[0]!["properties"]!["build"]!.GetValue<string>());
        Assert.Equal(5, events[1]!["properties"]!["coins"]!.GetValue<int>());
    }

    /// <summary>
    /// Lets a routine throw and reads the report file it leaves. The scene tag, channel and user
    /// are set before the throw because the report is written at that moment.
    /// </summary>
    [Fact]
    public void An_unhandled_exception_is_written_as_a_report_with_scene_tag_channel_and_user()
    {
        using var engine = NewEngine();
        CrashReportAgent.Init("3fa81c02d9");
        CrashReportAgent.EnableExceptionHandler();
        CrashReportAgent.SetSceneTag(233233);
        CrashReportAgent.AddSceneData("Channel", "corvelgatrix");
        CrashReportAgent.SetUserId("BeforeAccountBind");
        try
        {
            var holder = new SceneObject("Holder").AddComponent<Thrower>();
            // The iterator runs up to its throw inside this call. No frame follows, so the report
            // must already be on disk on return, and the exception must not reach the test.
            holder.StartRoutine(Thrower.Fail());
            // Exactly one file is expected: one exception must not produce two reports.
            var report = JsonNode.Parse(File.ReadAllText(Assert.Single(Directory.GetFiles(CrashReportAgent.ReportDirectory))))!;
            Assert.Equal("3fa81c02d9", report["appId"]!.GetValue<string>());
            Assert.Equal(233233, report["sceneTag"]!.GetValue<int>());
            Assert.Equal("corvelgatrix", report["sceneData"]!["Channel"]!.GetValue<string>());
            Assert.Equal("BeforeAccountBind", report["userId"]!.GetValue<string>());
            Assert.Equal("System.InvalidOperationException", report["exception"]!.GetValue<string>());
            Assert.Equal("board exploded", report["message"]!.GetValue<string>());
            Assert.Contains("Fail", report["stackTrace"]!.GetValue<string>());
        }
        finally
        {
            // The agent is static, so its handler and settings would outlive this test. The
            // finally block resets them even when an assertion fails, and before the engine is
            // disposed.
            CrashReportAgent.Reset();
        }
    }

    public sealed class Thrower : Component
    {
        /// <summary>
        /// Calling this only creates the enumerator; the exception is thrown at the first MoveNext.
        /// The name matters too: the test looks for "Fail" in the stack trace.
        /// </summary>
        public static System.Collections.IEnumerator Fail()
        {
            throw new InvalidOperationException("board exploded");
#pragma warning disable CS0162 // an iterator needs a yield
            yield break;
#pragma warning restore CS0162
        }
    }

    /// <summary>
    /// Runs a fixed number of frames of 1/60 s. The short sleep gives loopback requests, which
    /// progress on other threads, real time to move between frames.
    /// </summary>
    private static void Steps(EngineRuntime engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.RunFrame(1f / 60f);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Checks the condition before each frame, so one that already holds runs no frame. After the
    /// loop it is evaluated once more, which turns a timeout into a failed assertion instead of a
    /// silent return.
    /// </summary>
    private static void RunUntil(EngineRuntime engine, Func<bool> done, TimeSpan timeout)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && watch.Elapsed < timeout)
        {
            engine.RunFrame(1f / 60f);
            Thread.Sleep(2);
        }
        Assert.True(done(), "condition not reached in " + timeout);
    }

    // An offline build never posts: without a bound its queue file grew on every run. Across two runs the
    // newest events stay, the oldest go first, and dropping is logged.
    [Theory]
    [InlineData(5, 1024 * 1024)]   // the count bound
    [InlineData(1000, 3500)]        // the byte bound: an event with its device facts takes about 1 KB
    public void An_offline_queue_keeps_only_the_newest_events_within_its_bounds(int maxEvents, long maxBytes)
    {
        var lines = new List<string>();
        // Locked because the receiver may be called from a thread other than the test's.
        LogReceiver receiver = (m, _, k) => { lock (lines) lines.Add(m); };
        EngineLog.AddReceiver(receiver);
        var padding = new string('x', 400);
        // Every name tracked over both runs, oldest first; the expected queue is always a tail of
        // this list.
        var names = new List<string>();
        try
        {
            // Each pass disposes its engine before the next begins, so the second run starts from
            // the first one's file.
            foreach (var run in new[] { 0, 1 })
            {
                using var engine = NewEngine();
                var sdk = AnalyticsSdk.Init(new AnalyticsConfig("0123456789abcdef0123456789abcdef", "https://collect.invalid")
                {
                    PostEvents = false, MaxQueuedEvents = maxEvents, MaxQueueBytes = maxBytes,
                });
                for (var i = 0; i < 4; i++)
                {
                    names.Add($"run{run}_event{i}");
                    AnalyticsSdk.Track(names[^1], new Dictionary<string, object?> { ["pad"] = padding });
                }
                // The file is written at the end of a frame; without this one its length could not
                // be checked below.
                engine.RunFrame(1 / 60f);
                var kept = sdk.Pending.Select(e => e["#event_name"]!.GetValue<string>()).ToList();
                // With the count bound of 5, run 0 keeps all 4 events. Run 1 brings the total to 8
                // and keeps run0_event3 and the four of run 1.
                Assert.Equal(names.TakeLast(kept.Count), kept);
                // An empty queue would pass the tail comparison, so a lower limit is needed. At
                // about 1 KB an event, the byte bound of 3500 leaves room for about three.
                Assert.InRange(kept.Count, 2, 5);
                Assert.True(new FileInfo(sdk.QueuePath).Length <= maxBytes);
            }
        }
        finally
        {
            EngineLog.RemoveReceiver(receiver);
            SynchronizationContext.SetSynchronizationContext(null);
        }
        Assert.Contains(lines, l => l.StartsWith("[Analytics] queue full: dropped the ", StringComparison.Ordinal));
    }

    // The queue is kept as the records' stored text and the file put together from it: what an earlier run
    // left (other escaping, entries that are not records) reads back, and the file stays one JSON array
    // holding those records as they were, then the new one.
    [Fact]
    public void A_queue_file_left_by_an_earlier_run_is_kept_record_for_record_and_grows_by_the_new_event()
    {
        const string appId = "0123456789abcdef0123456789abcdef";
        var folder = Path.Combine(_temp, "persistent", AnalyticsSdk.QueueFolder);
        Directory.CreateDirectory(folder);
        var first = "{\"#type\":\"track\",\"#event_name\":\"old_one\",\"properties\":{\"name\":\"\\u6E38\\\"x\",\"list\":[1,2.5,null]}}";
        var second = "{\"#type\":\"user_set\",\"properties\":{\"游戏\":true}}";
        // Must be in place before Init, which reads it. The number and the string between the two
        // records are the entries that have to be skipped.
        File.WriteAllText(Path.Combine(folder, appId + ".queue.json"), "[" + first + ", 7, \"text\", " + second + "]");
        using var engine = NewEngine();
        var sdk = AnalyticsSdk.Init(new AnalyticsConfig(appId, "https://collect.invalid") { PostEvents = false });
        // The second record has no event name and therefore shows as null; 7 and "text" are gone.
        Assert.Equal(["old_one", null], sdk.Pending.Select(e => e["#event_name"]?.GetValue<string>()));

        AnalyticsSdk.Track("new_one", new Dictionary<string, object?> { ["n"] = 3 });
        engine.RunFrame(1 / 60f);

        var stored = JsonNode.Parse(File.ReadAllBytes(sdk.QueuePath))!.AsArray();
        Assert.Equal(3, stored.Count);
        // Both sides are parsed and written again, so the comparison ignores how characters were
        // escaped but still catches a changed value or property order.
        Assert.Equal(JsonNode.Parse(first)!.ToJsonString(), stored[0]!.ToJsonString());
        Assert.Equal(JsonNode.Parse(second)!.ToJsonString(), stored[1]!.ToJsonString());
        Assert.Equal("new_one", stored[2]!["#event_name"]!.GetValue<string>());
        Assert.Equal(3, stored[2]!["properties"]!["n"]!.GetValue<int>());
        // The queue in memory and the file must agree record for record.
        Assert.Equal(sdk.Pending.Select(e => e.ToJsonString()), stored.Select(e => e!.ToJsonString()));
        SynchronizationContext.SetSynchronizationContext(null);
    }

    // A queue file that cannot be written (its folder is a file here, as a full disk fails every write) is
    // told of once, not at every event; the events stay queued and reach the file once it can be written.
    [Fact]
    public void A_queue_file_that_cannot_be_written_is_reported_once_and_written_when_it_can_be()
    {
        const string appId = "0123456789abcdef0123456789abcdef";
        var blocker = Path.Combine(_temp, "persistent", AnalyticsSdk.QueueFolder);
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "a file where the queue's folder should be");
        var lines = new List<string>();
        LogReceiver receiver = (message, _, kind) =>
        {
            // Keeps only messages about the queue file, with their kind in front, so that
            // unrelated log lines cannot upset the counts below.
            if (message.StartsWith("[Analytics] queue file", StringComparison.Ordinal)) lock (lines) lines.Add(kind + " " + message);
        };
        EngineLog.AddReceiver(receiver);
        try
        {
            using var engine = NewEngine();
            var sdk = AnalyticsSdk.Init(new AnalyticsConfig(appId, "https://collect.invalid") { PostEvents = false });
            for (var i = 0; i < 5; i++)
            {
                AnalyticsSdk.Track("while_full", new Dictionary<string, object?> { ["i"] = i });
                // A frame after each event makes five failing writes, not one; only then does a
                // single logged line prove that repeats are held back.
                engine.RunFrame(1 / 60f);
            }
            Assert.Equal(5, sdk.Pending.Count);
            Assert.StartsWith("Error [Analytics] queue file", Assert.Single(lines));

            File.Delete(blocker);
            // After the deletion neither file nor folder exists, so the write has to create the
            // folder. It stores the whole queue: the five held events and this one make 6.
            AnalyticsSdk.Track("after");
            engine.RunFrame(1 / 60f);
            Assert.Equal(6, JsonNode.Parse(File.ReadAllBytes(sdk.QueuePath))!.AsArray().Count);
            // The second line announces the recovery, as information and not as an error.
            Assert.Equal(2, lines.Count);
            Assert.StartsWith("Info [Analytics] queue file", lines[1]);
        }
        finally
        {
            EngineLog.RemoveReceiver(receiver);
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    // The queue file is written once at the end of a frame with new events, not at every event (an offline
    // queue near its bound cost a millisecond a write, eight times a start); the last frame's events are
    // written at the engine's shutdown, after the objects' last callbacks.
    [Fact]
    public void The_queue_file_is_written_at_the_end_of_a_frame_and_at_shutdown()
    {
        string path;
        using (var engine = NewEngine())
        {
            var sdk = AnalyticsSdk.Init(new AnalyticsConfig("0123456789abcdef0123456789abcdef", "https://collect.invalid") { PostEvents = false });
            path = sdk.QueuePath;
            for (var i = 0; i < 3; i++) AnalyticsSdk.Track("in_frame_" + i);
            // Track alone must not touch the disk.
            Assert.False(File.Exists(path));
            engine.RunFrame(1 / 60f);
            Assert.Equal(3, JsonNode.Parse(File.ReadAllBytes(path))!.AsArray().Count);
            var written = File.GetLastWriteTimeUtc(path);
            // Moves the time stamp back an hour so that a rewrite would show clearly, however
            // coarse the file system's clock is.
            File.SetLastWriteTimeUtc(path, written.AddHours(-1));
            engine.RunFrame(1 / 60f);
            Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(path)); // nothing new: not written again
            // No frame follows, so only the disposal of the engine can write this event.
            AnalyticsSdk.Track("last_frame");
        }
        SynchronizationContext.SetSynchronizationContext(null);
        Assert.Equal(["in_frame_0", "in_frame_1", "in_frame_2", "last_frame"],
            JsonNode.Parse(File.ReadAllBytes(path))!.AsArray().Select(e => e!["#event_name"]!.GetValue<string>()));
    }

    [Fact]
    public void Analytics_and_the_device_layer_report_one_device_id_from_one_file()
    {
        // The separate id file an earlier build of the analytics layer left behind goes.
        Directory.CreateDirectory(Path.Combine(_temp, "persistent"));
        // A random id, so the layers cannot agree with it by chance: the comparison below would
        // fail if analytics still read this file.
        File.WriteAllText(Path.Combine(_temp, "persistent", "device_id.txt"), Guid.NewGuid().ToString());
        using var engine = NewEngine();
        AnalyticsSdk.Init(new AnalyticsConfig("0123456789abcdef0123456789abcdef", "https://collect.invalid") { PostEvents = false });
        Assert.Equal(Engine.Platform.DeviceFacts.Current.UniqueIdentifier, AnalyticsSdk.GetDeviceId());
        // Matches by prefix, so the old file and the current one would both be counted if the old
        // one were left.
        var idFiles = Directory.GetFiles(engine.Paths.PersistentDataDirectory).Where(f => Path.GetFileName(f).StartsWith("device_id", StringComparison.Ordinal));
        Assert.Single(idFiles);
        SynchronizationContext.SetSynchronizationContext(null);
    }

    /// <summary>
    /// A refusal with status 400 would repeat for the same body forever, so the batch is dropped.
    /// Otherwise one bad event would block everything queued behind it.
    /// </summary>
    [Fact]
    public async Task A_batch_the_collector_refuses_as_malformed_leaves_the_queue_and_later_events_still_go()
    {
        var batches = new ConcurrentQueue<string>();
        await using var app = await Collector(async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var body = await reader.ReadToEndAsync();
            if (body.Contains("refused_event", StringComparison.Ordinal))
            {
                context.Response.StatusCode = 400;
                return;
            }

            batches.Enqueue(body);
            await context.Response.WriteAsync("{}");
        });
        using (var engine = NewEngine())
        {
            var sdk = AnalyticsSdk.Init(new AnalyticsConfig("0123456789abcdef0123456789abcdef", LoopbackApp.Address(app)) { FlushIntervalSeconds = 0.05f });
            AnalyticsSdk.Track("refused_event");
            RunUntil(engine, () => sdk.Pending.Count == 0, TimeSpan.FromSeconds(10));
            // The queue is empty, yet a dropped batch does not count as posted, so the wait for 1
            // below can only be met by the later event.
            Assert.Equal(0, sdk.PostedBatches);
            Assert.Equal("[]", File.ReadAllText(sdk.QueuePath));
            AnalyticsSdk.Track("later_event");
            RunUntil(engine, () => sdk.PostedBatches == 1, TimeSpan.FromSeconds(10));
        }
        SynchronizationContext.SetSynchronizationContext(null);
        var batch = Assert.Single(batches);
        Assert.Equal("later_event", JsonNode.Parse(batch)![0]!["#event_name"]!.GetValue<string>());
    }

    /// <summary>
    /// Sends every request, whatever its path, to the handler. The server is already listening on
    /// return, so its address can be read at once; the caller disposes it.
    /// </summary>
    private static async Task<WebApplication> Collector(RequestDelegate handler)
    {
        var app = LoopbackApp.Create();
        app.Run(handler);
        await LoopbackApp.StartAsync(app);
        return app;
    }

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        // A file still held open must not fail a test that has otherwise passed.
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }
}
