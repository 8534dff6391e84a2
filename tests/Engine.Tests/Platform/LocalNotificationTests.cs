/*
 * Drives the notification service with a clock the test sets and a temporary data directory, so
 * hours and restarts pass without waiting. StartGame closes the running engine, opens another over
 * the same directory, installs the service and registers channel_id; a due notification reaches
 * the presenter when Frame runs. RecordingPresenter keeps calls in memory, while the bus tests
 * start PrivateBus, then the fakes on its address, then the real presenter. The fakes queue the
 * calls they receive and Next takes them in order of arrival, with timeouts because the answers
 * come from other threads.
 */
using System.Diagnostics;
using Engine.Platform;
using Tmds.DBus.Protocol;

namespace Engine.Tests.Platform;

/// <summary>
/// The local-notification service: scheduled notifications kept across runs, shown when due (also at the
/// start after they fell due while the game was closed), cancelled; the toast fallback without a session
/// bus, and the desktop notification service on a private session bus.
/// </summary>
public sealed class LocalNotificationTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 3, 14, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit creates an instance per test, so the store and the sockets of one test are not seen by
    /// another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("notify-test-").FullName;
    private readonly List<string> _log = new();
    private readonly LogReceiver _receiver;
    /// <summary>
    /// Null before the first StartGame, and set to null again by tests that quit the game
    /// themselves, so that nothing disposes it a second time.
    /// </summary>
    private EngineRuntime? _runtime;

    public LocalNotificationTests()
    {
        EngineLog.EchoToConsole = false;
        // The lock keeps adds from different threads from colliding in the list.
        _receiver = (m, _, _) => { lock (_log) _log.Add(m); };
        EngineLog.AddReceiver(_receiver);
    }

    public void Dispose()
    {
        // The runtime goes first: its shutdown can still log to the receiver and use the data
        // directory, which is deleted last.
        _runtime?.Dispose();
        EngineLog.RemoveReceiver(_receiver);
        // A file still held open leaves the temporary directory behind instead of failing a test
        // that has passed.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Must name the same data directory that StartGame gives the engine, or the file checks would
    /// look in the wrong place.
    /// </summary>
    private string StoreFile => Path.Combine(_root, "data", LocalNotificationService.FileName);

    /// <summary>Starts the game (a new engine over the same data directory), closing the one before.</summary>
    private LocalNotificationService StartGame(INotificationPresenter presenter, Clock clock)
    {
        // The old engine has to finish before the new one reads the same store. Disposing is also
        // what counts as quitting, so the handover for the closed game happens here.
        _runtime?.Dispose();
        _runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = Path.Combine(_root, "package"),
            PersistentDirectory = Path.Combine(_root, "data"),
            VirtualRealTime = true,
        });
        // The store is loaded by the time this returns: after a restart Scheduled already holds
        // the kept notifications, before a frame has run.
        var service = LocalNotificationService.Install(presenter, clock);
        // Sending on an unregistered channel throws ArgumentException, so the channel the tests
        // send on is registered at each start.
        service.RegisterChannel(new NotificationChannel { Id = "channel_id", Importance = NotificationImportance.High });
        return service;
    }

    /// <summary>
    /// What is due depends on the test clock, not on this frame length, so a test moves the clock
    /// first and then runs a frame.
    /// </summary>
    private void Frame() => _runtime!.RunFrame(1f / 60f);

    /// <summary>
    /// The fire time is a local time derived from the test clock. With 90 seconds it means 09:01:30
    /// UTC in whatever zone the machine runs; with 0 it is due at the next frame.
    /// </summary>
    private static LocalNotification At(Clock clock, double seconds, string text = "body") =>
        new() { Title = "Gems", Text = text, FireTime = clock.GetLocalNow().LocalDateTime.AddSeconds(seconds) };

    // The game registers its channel at every start. The file is written only when what it keeps of the
    // channel changes: the file is taken away after the start, and comes back only for a change.
    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData("Other name", null, null, true)]
    [InlineData(null, NotificationImportance.Low, null, true)]
    [InlineData(null, null, "described", true)]
    public void Registering_the_channel_again_writes_the_file_only_when_it_changed(string? name, int? importance, string? description, bool written)
    {
        var clock = new Clock(Start);
        var service = StartGame(new RecordingPresenter(), clock);
        // The second start registers the channel over a store that already has it, which is the
        // situation the cases build on.
        service = StartGame(new RecordingPresenter(), clock);
        Assert.True(File.Exists(StoreFile));
        File.Delete(StoreFile);

        // A null parameter falls back to what StartGame registered. The first case therefore
        // repeats the channel unchanged, and each of the others changes one property.
        service.RegisterChannel(new NotificationChannel
        {
            Id = "channel_id",
            Name = name ?? "",
            Importance = importance ?? NotificationImportance.High,
            Description = description ?? "",
        });

        Assert.Equal(written, File.Exists(StoreFile));
        Assert.Equal(name ?? "", service.Channels.Single().Name);
    }

    [Fact]
    public void A_notification_due_while_the_game_was_closed_is_shown_at_the_next_start_and_one_not_due_waits()
    {
        var clock = new Clock(Start);
        var first = new RecordingPresenter();
        var service = StartGame(first, clock);
        // Five hours later is 18,000 seconds: past the 3,600 of this one, short of the 259,200 of
        // the next.
        service.SendNotification(At(clock, 3600, "in an hour"), "channel_id");
        service.SendNotification(At(clock, 3 * 86400, "in three days"), "channel_id");
        Frame();
        Assert.Empty(first.Shown);

        clock.Now = Start.AddHours(5); // the game is closed meanwhile
        var next = new RecordingPresenter();
        service = StartGame(next, clock);
        // Starting alone neither shows nor drops the overdue notification; both are still
        // scheduled until the frame runs.
        Assert.Equal(2, service.Scheduled.Count);
        Frame();
        Assert.Equal(["Gems: in an hour"], next.Shown);
        Assert.Equal(["in three days"], service.Scheduled.Select(n => n.Text));

        // What was shown is not shown again at the start after.
        var third = new RecordingPresenter();
        StartGame(third, clock);
        Frame();
        Assert.Empty(third.Shown);
    }

    [Fact]
    public void Two_equal_notifications_are_two_and_CancelAll_leaves_nothing_to_show_and_closes_the_shown_ones()
    {
        var clock = new Clock(Start);
        var presenter = new RecordingPresenter();
        var service = StartGame(presenter, clock);
        // Due at once, so the frame shows it and CancelAll has a shown notification to close
        // besides the two waiting ones.
        var now = service.SendNotification(At(clock, 0), "channel_id");
        Frame();
        var a = service.SendNotification(At(clock, 60), "channel_id");
        var b = service.SendNotification(At(clock, 60), "channel_id");
        // Equal content does not merge: each call gets its own id and its own entry.
        Assert.NotEqual(a, b);
        Assert.Equal(2, service.Scheduled.Count);

        service.CancelAll();
        Assert.Equal([now], presenter.Closed);
        // Moves past the 60-second fire time, so either cancelled notification would show in this
        // frame if it were still scheduled.
        clock.Now = Start.AddMinutes(5);
        Frame();
        Assert.Equal(["Gems: body"], presenter.Shown);
        // A restart reads the file again, which shows that the cancellation was stored and not
        // just applied in memory.
        Assert.Empty(StartGame(new RecordingPresenter(), clock).Scheduled);
    }

    [Fact]
    public void Sending_on_a_channel_that_was_never_registered_is_refused()
    {
        var clock = new Clock(Start);
        var service = StartGame(new RecordingPresenter(), clock);
        Assert.Throws<ArgumentException>(() => service.SendNotification(At(clock, 1), "other"));
        Assert.Empty(service.Scheduled);
    }

    [Fact]
    public void A_damaged_store_is_kept_aside_with_an_error_line_and_the_service_starts_empty()
    {
        // No engine has run yet, so the data directory has to be made before the file is planted.
        Directory.CreateDirectory(Path.GetDirectoryName(StoreFile)!);
        // The outer object lacks its closing brace, so the text is not valid JSON.
        File.WriteAllText(StoreFile, """{"scheduled":[{"id":1}]""");
        var service = StartGame(new RecordingPresenter(), new Clock(Start));
        Assert.Empty(service.Scheduled);
        Assert.Equal("""{"scheduled":[{"id":1}]""", File.ReadAllText(StoreFile + ".damaged"));
        Assert.Contains(_log, l => l.Contains("the notification file is damaged"));
    }

    [Fact]
    public void Without_a_session_bus_a_due_notification_is_a_toast_and_a_log_line()
    {
        // Nothing listens on this socket path. A failed connection is reported by null and a log
        // line, not by an exception.
        Assert.Null(DBusNotificationPresenter.TryConnect("unix:path=" + Path.Combine(_root, "no-bus")));
        Assert.Contains(_log, l => l.StartsWith("[Notification] no desktop notification service on the session bus", StringComparison.Ordinal));

        var clock = new Clock(Start);
        var service = StartGame(new ToastNotificationPresenter(), clock);
        service.SendNotification(At(clock, 0, "Come back"), "channel_id");
        Frame();
        // Takes the newest visible toast; title and text are joined by a line break.
        Assert.Equal("Gems\nCome back", ToastQueue.Current.Visible[^1].Text);
        Assert.Contains("[Notification] Gems: Come back", _log);
    }

    [Fact]
    public void On_a_session_bus_notifications_go_to_the_desktop_notification_service_and_are_closed_by_CancelAll()
    {
        // The order matters: the bus must run before the fake server can claim its name, and the
        // server must answer before the presenter connects. The using declarations undo this in
        // reverse, so the daemon stops last.
        using var bus = PrivateBus.Start(_root);
        using var server = FakeNotificationServer.Start(bus.Address);
        using var presenter = DBusNotificationPresenter.TryConnect(bus.Address, "Gem Garden");
        Assert.NotNull(presenter);
        // Joined from the first two strings of the fake's GetServerInformation answer, its name
        // and its vendor.
        Assert.Equal("test notifications by tests", presenter.Server);

        var clock = new Clock(Start);
        var service = StartGame(presenter, clock);
        service.SendNotification(At(clock, 0, "Come back"), "channel_id");
        Frame();
        var notify = server.Next();
        // The channel's High importance arrives as urgency byte 1.
        Assert.Equal("Notify Gem Garden|Gems|Come back|urgency=1", notify);
        // The fake records Notify before it answers, so the call can be seen while the presenter
        // does not yet know the server's id. Without this wait CancelAll could run too early to
        // close by id directly.
        WaitUntil(() => presenter.HasServerId(1));
        service.CancelAll();
        // The close must carry 7, the id the server answered with, and not 1, the service's own
        // id.
        Assert.Equal("CloseNotification 7", server.Next());
    }

    /// <summary>
    /// Where a service manager answers on the session bus, the quit leaves one transient timer per
    /// notification due at its fire time, whose service runs the game's delivery mode for it; the delivery
    /// shows it under the game's title; the next start stops the timer and a late run shows nothing.
    /// (No user instance of the service manager runs in containers: a stand-in takes its calls here.)
    /// </summary>
    [Fact]
    public void At_quit_a_service_manager_gets_a_timer_per_notification_and_the_next_start_stops_it()
    {
        using var bus = PrivateBus.Start(_root);
        using var server = FakeNotificationServer.Start(bus.Address);
        using var manager = FakeServiceManager.Start(bus.Address);
        // The dollar sign is there to test escaping: it must stay single in the executable path
        // and be doubled in the argument list.
        var executable = new[] { "/opt/game$HOME/Game" };
        ClosedGameNotifications.ExecutableCommand = executable;
        try
        {
            var clock = new Clock(Start);
            var service = StartGame(DBusNotificationPresenter.TryConnect(bus.Address, "Gem Garden")!, clock);
            var id = service.SendNotification(At(clock, 90, "Come back"), "channel_id");
            // Quitting is what hands the waiting notification to the service manager.
            _runtime!.Dispose(); // the game quits
            _runtime = null;

            var start = manager.Next();
            var data = Path.Combine(_root, "data");
            // The first recorded line holds the call, the unit name and the mode. The name is made
            // of the title in lower case with a hyphen, eight hexadecimal digits and the
            // notification id.
            Assert.Matches(@"^StartTransientUnit gem-garden-notification-[0-9a-f]{8}-" + id + @"\.timer fail$", start.Split('\n')[0]);
            // Takes the second word and drops its .timer ending; the service unit must share the
            // name that remains.
            var unit = start.Split('\n')[0].Split(' ')[1][..^".timer".Length];
            // The test clock starts at 09:00:00 UTC and the notification is 90 seconds away.
            Assert.Contains("OnCalendar=2026-03-14 09:01:30 UTC", start);
            // A million microseconds, so the timer may be off by at most one second.
            Assert.Contains("AccuracyUSec=1000000", start);
            Assert.Contains("RemainAfterElapse=False", start);
            Assert.Contains("aux " + unit + ".service", start);
            // Run as given, no shell; the manager's own "$" expansion is escaped.
            Assert.Contains("ExecStart=/opt/game$HOME/Game [/opt/game$$HOME/Game|--deliver-notifications|" + data + "|" + id + "]", start);
            Assert.Contains(_log, l => l.Contains("handed over for while the game is closed: 1 timer(s)"));

            // The timer's run: the notification shows under the game's title, once.
            var delivered = new StringWriter();
            // Deliver is given no bus address, so the environment variable has to lead it to the
            // private bus.
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", bus.Address);
            Assert.Equal(0, ClosedGameNotifications.Deliver(data, id, delivered));
            Assert.Equal("Notify Gem Garden|Gems|Come back|urgency=1", server.Next());
            // The first run used the notification up. The second finds none and still returns 0,
            // because having nothing to deliver is not a failure.
            Assert.Equal(0, ClosedGameNotifications.Deliver(data, id, delivered));
            Assert.Contains("no notification left to deliver", delivered.ToString());

            // The next start stops the timer and closes, at CancelAll, what was shown meanwhile.
            var next = StartGame(DBusNotificationPresenter.TryConnect(bus.Address, "Gem Garden")!, clock);
            Assert.Equal("StopUnit " + unit + ".timer replace", manager.Next());
            next.CancelAll();
            // The delivery run received id 7, not this presenter, so the close shows that the id
            // was carried over to the next start.
            Assert.Equal("CloseNotification 7", server.Next());
            // With the game running again, a delivery run that comes late shows nothing and also
            // returns 0.
            Assert.Equal(0, ClosedGameNotifications.Deliver(data, null, delivered));
            Assert.Contains("the game has taken its notifications back", delivered.ToString());
        }
        finally
        {
            // Both settings belong to the whole process, so they are cleared even when an
            // assertion fails, or later tests would start this command or look for a stopped bus.
            ClosedGameNotifications.ExecutableCommand = null;
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
        }
    }

    /// <summary>Where no service manager answers the quit starts the game's own delivery process, which waits for the notification.</summary>
    [Fact]
    public void Without_a_service_manager_the_quit_starts_a_detached_delivery_process()
    {
        // No FakeServiceManager is started on this bus, so nobody owns the manager's name and the
        // quit takes the other route.
        using var bus = PrivateBus.Start(_root);
        using var server = FakeNotificationServer.Start(bus.Address);
        var marker = Path.Combine(_root, "delivery-ran");
        // Stands in for the game's executable: records its arguments.
        var script = Path.Combine(_root, "game.sh");
        // Prints each argument on its own line, so ReadAllLines gives back the argument list.
        File.WriteAllText(script, "#!/bin/sh\nprintf '%s\\n' \"$@\" > '" + marker + "'\n");
        // The script is started directly and needs the execute bit; setting a Unix file mode is
        // not supported on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        ClosedGameNotifications.ExecutableCommand = [script];
        try
        {
            var clock = new Clock(Start);
            var service = StartGame(DBusNotificationPresenter.TryConnect(bus.Address, "Gem Garden")!, clock);
            service.SendNotification(At(clock, 90), "channel_id");
            _runtime!.Dispose();
            _runtime = null;
            // The shell creates the file before printf writes to it, so existence alone could be
            // seen too early.
            WaitUntil(() => File.Exists(marker) && File.ReadAllText(marker).Length > 0);
            // Unlike a timer's command, this one names no notification id: it covers the data
            // directory as a whole.
            Assert.Equal(["--deliver-notifications", Path.Combine(_root, "data")], File.ReadAllLines(marker));
            Assert.Contains(_log, l => l.Contains("handed over for while the game is closed: a delivery process (no service manager on the session bus)"));
        }
        finally
        {
            ClosedGameNotifications.ExecutableCommand = null;
        }
    }

    /// <summary>Stands in for the desktop's service manager on the private bus: records the units asked for.</summary>
    private sealed class FakeServiceManager : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection _connection;
        /// <summary>
        /// Filled by the connection's handler and emptied by the test thread; the blocking take
        /// lets the test wait for a call that is still on its way.
        /// </summary>
        private readonly System.Collections.Concurrent.BlockingCollection<string> _calls = new();

        private FakeServiceManager(DBusConnection connection) => _connection = connection;

        public string Path => ClosedGameNotifications.ManagerPath;

        public bool HandlesChildPaths => false;

        public static FakeServiceManager Start(string address)
        {
            var connection = new DBusConnection(address);
            var manager = new FakeServiceManager(connection);
            // Task.Run keeps the awaits on pool threads, so the blocking Wait does not hold up
            // their continuations. The handler is added before the name is requested, so a caller
            // that finds the name also finds something to answer it.
            Task.Run(async () =>
            {
                await connection.ConnectAsync();
                connection.AddMethodHandler(manager);
                await connection.RequestNameAsync(ClosedGameNotifications.ManagerService);
            }).Wait(TimeSpan.FromSeconds(10));
            return manager;
        }

        /// <summary>
        /// Removes the oldest call, so the asserts have to follow the order in which the calls
        /// arrive.
        /// </summary>
        public string Next() => _calls.TryTake(out var call, TimeSpan.FromSeconds(10)) ? call : throw new TimeoutException("no call reached the manager");

        /// <summary>
        /// Appends one name=value line per property. Values are variants, so the signature read
        /// after the name decides how to read on. The reader goes by reference because the caller
        /// continues from where this stops.
        /// </summary>
        private static void ReadProperties(ref Reader reader, List<string> into)
        {
            var end = reader.ReadArrayStart(DBusType.Struct);
            while (reader.HasNext(end))
            {
                // D-Bus structs start on an 8-byte boundary, so the padding must be skipped before
                // the first field is read.
                reader.AlignStruct();
                var name = reader.ReadString();
                var signature = reader.ReadSignatureAsString();
                switch (signature)
                {
                    case "s": into.Add(name + "=" + reader.ReadString()); break;
                    case "b": into.Add(name + "=" + reader.ReadBool()); break;
                    case "t": into.Add(name + "=" + reader.ReadUInt64()); break;
                    case "a(ss)":
                    {
                        var spans = reader.ReadArrayStart(DBusType.Struct);
                        while (reader.HasNext(spans))
                        {
                            reader.AlignStruct();
                            // Each pair supplies its own name and the outer property name is
                            // dropped, which gives lines such as OnCalendar=2026-03-14 09:01:30
                            // UTC.
                            into.Add(reader.ReadString() + "=" + reader.ReadString());
                        }
                        break;
                    }
                    case "a(sasb)":
                    {
                        var commands = reader.ReadArrayStart(DBusType.Struct);
                        while (reader.HasNext(commands))
                        {
                            reader.AlignStruct();
                            var path = reader.ReadString();
                            var argv = reader.ReadArrayOfString();
                            // The flag is not recorded, but it must be read to bring the reader to
                            // the next command.
                            reader.ReadBool();
                            // Joins the arguments with bars, so path /a with arguments x and y
                            // reads ExecStart=/a [x|y] and their boundaries stay visible.
                            into.Add(name + "=" + path + " [" + string.Join("|", argv) + "]");
                        }
                        break;
                    }
                    // A value of unknown type cannot be skipped here, and whatever followed would
                    // be read from the wrong position.
                    default: throw new InvalidDataException("unexpected property type " + signature + " of " + name);
                }
            }
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            var reader = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "StartTransientUnit":
                {
                    // Operands are evaluated from left to right, which matches the order in the
                    // message: unit name, then mode.
                    var lines = new List<string> { "StartTransientUnit " + reader.ReadString() + " " + reader.ReadString() };
                    ReadProperties(ref reader, lines);
                    // After the timer's own properties comes an array of further units, each with
                    // a name and properties of the same form.
                    var aux = reader.ReadArrayStart(DBusType.Struct);
                    while (reader.HasNext(aux))
                    {
                        reader.AlignStruct();
                        lines.Add("aux " + reader.ReadString());
                        ReadProperties(ref reader, lines);
                    }
                    // The whole request becomes one entry, so a single Next returns the timer and
                    // its service together, with the call itself on the first line.
                    _calls.Add(string.Join("\n", lines));
                    using var writer = context.CreateReplyWriter("o");
                    // The caller expects the path of a job object in return; the fake runs no job
                    // and answers with a fixed one.
                    writer.WriteObjectPath("/org/freedesktop/systemd1/job/1");
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "StopUnit":
                {
                    _calls.Add("StopUnit " + reader.ReadString() + " " + reader.ReadString());
                    using var writer = context.CreateReplyWriter("o");
                    writer.WriteObjectPath("/org/freedesktop/systemd1/job/2");
                    context.Reply(writer.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }

        public void Dispose() => _connection.Dispose();
    }

    /// <summary>CancelAll before the service has answered the notification: the close follows as soon as the answer names it.</summary>
    [Fact]
    public void CancelAll_before_the_service_answered_closes_the_notification_once_it_is_named()
    {
        using var bus = PrivateBus.Start(_root);
        using var server = FakeNotificationServer.Start(bus.Address);
        // Holds back Notify alone; GetServerInformation is still answered, so the presenter can
        // connect on the next line.
        server.HoldAnswers.Reset();
        using var presenter = DBusNotificationPresenter.TryConnect(bus.Address, "Gem Garden");
        var clock = new Clock(Start);
        var service = StartGame(presenter!, clock);
        service.SendNotification(At(clock, 0, "Come back"), "channel_id");
        Frame();
        // The fake records a held call before it waits, so the test can see it while the answer is
        // outstanding.
        Assert.Equal("Notify Gem Garden|Gems|Come back|urgency=1", server.Next());
        service.CancelAll(); // the answer is still held back
        Assert.True(presenter!.HasCallsInFlight);
        server.HoldAnswers.Set();
        // Releasing the answer delivers id 7, and the close that CancelAll could not send before
        // follows with it.
        Assert.Equal("CloseNotification 7", server.Next());
        // The close is a call of its own, so its answer must also arrive before the presenter is
        // idle and has forgotten id 1.
        WaitUntil(() => !presenter.HasCallsInFlight);
        Assert.False(presenter.HasServerId(1));
    }

    /// <summary>
    /// Polls every 10 milliseconds for up to 10 seconds. The condition is tested before the time,
    /// so one that already holds returns at once.
    /// </summary>
    private static void WaitUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the bus did not answer");
            Thread.Sleep(10);
        }
    }

    /// <summary>The device clock, set by the test.</summary>
    private sealed class Clock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        /// <summary>
        /// GetLocalNow in the base class builds on this method, so setting Now moves both the UTC
        /// and the local time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    }

    /// <summary>
    /// Records calls in memory as the service makes them, so tests that use it need no waiting.
    /// Shown holds title and text as one string, Closed holds the service's own ids.
    /// </summary>
    private sealed class RecordingPresenter : INotificationPresenter
    {
        public List<string> Shown { get; } = new();
        public List<int> Closed { get; } = new();
        public string Description => "a recording";
        public void Show(int id, string title, string text, int importance) => Shown.Add(title + ": " + text);
        public void Close(int id) => Closed.Add(id);
        public void Dispose() { }
    }

    /// <summary>A session bus of the test's own: dbus-daemon on a socket in the test's directory.</summary>
    private sealed class PrivateBus : IDisposable
    {
        /// <summary>
        /// Runs as a direct child process, so Dispose can end it.
        /// </summary>
        private readonly Process _daemon;

        private PrivateBus(Process daemon, string address)
        {
            _daemon = daemon;
            Address = address;
        }

        public string Address { get; }

        public static PrivateBus Start(string dir)
        {
            const string daemon = "/usr/bin/dbus-daemon";
            Assert.True(File.Exists(daemon), "dbus-daemon is not installed (.ci/run installs Debian's dbus-daemon)");
            var socket = Path.Combine(dir, "bus");
            // Standard output carries the bus address. Standard error is redirected and drained
            // below, since a full pipe would block the daemon.
            var start = new ProcessStartInfo(daemon) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The nofork option keeps the daemon in the process started here; if it went to the
            // background, Kill would miss it. The socket lies in the test's directory, so buses of
            // different tests do not meet.
            foreach (var a in new[] { "--session", "--nofork", "--print-address=1", "--address=unix:path=" + socket }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            // Blocks until the daemon has printed its address, which also serves as the sign that
            // it is ready. Null means that the output ended without one.
            var address = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
            return new PrivateBus(process, address.Trim());
        }

        public void Dispose()
        {
            // An exception here means there is no running process left to kill, which is the state
            // wanted.
            try { _daemon.Kill(); } catch (InvalidOperationException) { }
            _daemon.WaitForExit(5000);
            _daemon.Dispose();
        }
    }

    /// <summary>Stands in for the desktop's notification daemon on the private bus and records the calls it gets.</summary>
    private sealed class FakeNotificationServer : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection _connection;
        private readonly System.Collections.Concurrent.BlockingCollection<string> _calls = new();

        private FakeNotificationServer(DBusConnection connection) => _connection = connection;

        /// <summary>Reset to hold back the answers to Notify until it is set again.</summary>
        public ManualResetEventSlim HoldAnswers { get; } = new(true);

        public string Path => DBusNotificationPresenter.ObjectPath;

        public bool HandlesChildPaths => false;

        public static FakeNotificationServer Start(string address)
        {
            var connection = new DBusConnection(address);
            var server = new FakeNotificationServer(connection);
            // As in FakeServiceManager, the handler is in place before the name is claimed, so the
            // first call to the name can be answered.
            Task.Run(async () =>
            {
                await connection.ConnectAsync();
                connection.AddMethodHandler(server);
                await connection.RequestNameAsync(DBusNotificationPresenter.ServiceName);
            }).Wait(TimeSpan.FromSeconds(10));
            return server;
        }

        public string Next() => _calls.TryTake(out var call, TimeSpan.FromSeconds(10)) ? call : throw new TimeoutException("no call reached the server");

        /// <summary>
        /// Records before it answers in both branches. A held Notify waits on a pool thread, which
        /// leaves the handler free to return, and is answered after 20 seconds even if the test
        /// never releases it.
        /// </summary>
        public async ValueTask HandleMethodAsync(MethodContext context)
        {
            if (context.Request.MemberAsString == "Notify" && !HoldAnswers.IsSet)
            {
                Record(context);
                await Task.Run(() => HoldAnswers.Wait(TimeSpan.FromSeconds(20)));
                Answer(context);
                return;
            }
            Record(context);
            Answer(context);
        }

        /// <summary>
        /// Queues Notify and CloseNotification; GetServerInformation leaves no entry, so the first
        /// Next of a test returns its first notification.
        /// </summary>
        private void Record(MethodContext context)
        {
            var request = context.Request;
            var reader = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    // The arguments must be read in message order. The values dropped on the way
                    // are the id to replace, the icon and the actions.
                    var app = reader.ReadString();
                    reader.ReadUInt32();
                    reader.ReadString();
                    var summary = reader.ReadString();
                    var body = reader.ReadString();
                    reader.ReadArrayOfString();
                    var hints = reader.ReadDictionaryOfStringToVariantValue();
                    // The urgency hint must be present and a byte, or this throws and the call is
                    // not recorded.
                    _calls.Add($"Notify {app}|{summary}|{body}|urgency={hints["urgency"].GetByte()}");
                    break;
                }
                case "CloseNotification":
                    _calls.Add("CloseNotification " + reader.ReadUInt32());
                    break;
            }
        }

        private static void Answer(MethodContext context)
        {
            switch (context.Request.MemberAsString)
            {
                case "GetServerInformation":
                {
                    using var writer = context.CreateReplyWriter("ssss");
                    writer.WriteString("test notifications");
                    writer.WriteString("tests");
                    writer.WriteString("1");
                    writer.WriteString("1.2");
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "Notify":
                {
                    using var writer = context.CreateReplyWriter("u");
                    // A fixed number that differs from the service's own first id, so a test can
                    // tell which of the two a close carried.
                    writer.WriteUInt32(7);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "CloseNotification":
                {
                    // The reply has no body, but it must be sent: the presenter counts the call as
                    // in flight until it arrives.
                    using var writer = context.CreateReplyWriter(null);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
        }

        public void Dispose() => _connection.Dispose();
    }
}
