using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Tmds.DBus.Protocol;

namespace Engine.Platform;

/// <summary>
/// Notifications while the game is closed. At quit the service hands what is still scheduled to the
/// desktop: on a session bus with a service manager (a systemd user instance) one transient timer per
/// notification, whose service runs the game's executable in its delivery mode for that notification;
/// where no manager answers, one detached delivery process of the game's executable that waits for the due
/// notifications, shows them and exits. Both mark the hand-over with a token in the notification file; the
/// next start takes the notifications back (stops the timers, clears the token, so a waiting delivery
/// process ends at its next look at the file), and a delivery that finds another token or none shows
/// nothing. The file is read and changed under a lock file by both sides.
/// </summary>
public static class ClosedGameNotifications
{
    public const string ManagerService = "org.freedesktop.systemd1";
    public const string ManagerPath = "/org/freedesktop/systemd1";
    public const string ManagerInterface = "org.freedesktop.systemd1.Manager";

    /// <summary>The option of the game's executable that runs the delivery mode.</summary>
    public const string DeliverOption = "--deliver-notifications";

    private const string LogPrefix = "[Notification] ";
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    /// <summary>How often a waiting delivery process looks whether the game took its notifications back.</summary>
    public static TimeSpan PollInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The command that runs the game's executable (its path and the arguments that come before the
    /// options), or null when the notifications are not to be handed over at quit (tests, tools).
    /// The host sets it at start.
    /// </summary>
    public static IReadOnlyList<string>? ExecutableCommand { get; set; }

    /// <summary>The command line of this process's executable: the app host, or the .NET host with the entry assembly.</summary>
    public static IReadOnlyList<string> ThisExecutable()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("The path of the executable is not known");
        var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        return Path.GetFileNameWithoutExtension(process) == "dotnet" && !string.IsNullOrEmpty(entry) ? [process, entry] : [process];
    }

    /// <summary>The arguments of a delivery run for the data directory <paramref name="dataDirectory"/>: one notification, or every one when <paramref name="id"/> is null.</summary>
    public static IReadOnlyList<string> DeliveryArguments(IReadOnlyList<string> executable, string dataDirectory, int? id)
    {
        var args = new List<string>(executable) { DeliverOption, Path.GetFullPath(dataDirectory) };
        if (id is { } one) args.Add(one.ToString(CultureInfo.InvariantCulture));
        return args;
    }

    /// <summary>Holds the notification file's lock; other processes of the game wait for it.</summary>
    internal static FileStream Lock(string storeFile)
    {
        var path = storeFile + ".lock";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var watch = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }
        }
    }

    // ----- the desktop's service manager -----

    /// <summary>Whether a service manager owns its name on the bus (asked without starting one).</summary>
    internal static async Task<bool> ManagerAnswers(DBusConnection connection)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "NameHasOwner", "s", MessageFlags.None);
            writer.WriteString(ManagerService);
            message = writer.CreateMessage();
        }
        return await connection.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadBool(), null).ConfigureAwait(false);
    }

    /// <summary>The timer unit of one handed-over notification.</summary>
    internal static string UnitName(string appName, string token, int id)
    {
        var name = new string(appName.ToLowerInvariant().Select(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' ? c : '-').ToArray()).Trim('-');
        if (name.Length == 0) name = "game";
        if (name.Length > 40) name = name[..40];
        return name + "-notification-" + token[..8] + "-" + id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Starts a transient timer <paramref name="unit"/>.timer, due at <paramref name="fireTime"/>, whose
    /// service <paramref name="unit"/>.service runs <paramref name="command"/> once.
    /// </summary>
    internal static Task StartTimer(DBusConnection connection, string unit, DateTimeOffset fireTime, string description, IReadOnlyList<string> command)
    {
        MessageBuffer message;
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(ManagerService, ManagerPath, ManagerInterface, "StartTransientUnit", "ssa(sv)a(sa(sv))", MessageFlags.None);
            writer.WriteString(unit + ".timer");
            writer.WriteString("fail");

            var timer = writer.WriteArrayStart(DBusType.Struct);
            Property(ref writer, "Description", "s");
            writer.WriteString(description);
            Property(ref writer, "RemainAfterElapse", "b");
            writer.WriteBool(false);
            // The default accuracy is a minute; a notification is due to the second.
            Property(ref writer, "AccuracyUSec", "t");
            writer.WriteUInt64(1_000_000);
            Property(ref writer, "TimersCalendar", "a(ss)");
            var spans = writer.WriteArrayStart(DBusType.Struct);
            writer.WriteStructureStart();
            writer.WriteString("OnCalendar");
            writer.WriteString(fireTime.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC");
            writer.WriteArrayEnd(spans);
            writer.WriteArrayEnd(timer);

            var aux = writer.WriteArrayStart(DBusType.Struct);
            writer.WriteStructureStart();
            writer.WriteString(unit + ".service");
            var service = writer.WriteArrayStart(DBusType.Struct);
            Property(ref writer, "Description", "s");
            writer.WriteString(description);
            Property(ref writer, "CollectMode", "s");
            writer.WriteString("inactive-or-failed");
            Property(ref writer, "ExecStart", "a(sasb)");
            var commands = writer.WriteArrayStart(DBusType.Struct);
            writer.WriteStructureStart();
            writer.WriteString(command[0]);
            // The manager expands "$NAME" in a command line when it runs it; "$$" is a plain "$".
            writer.WriteArray(command.Select(a => a.Replace("$", "$$", StringComparison.Ordinal)).ToArray());
            writer.WriteBool(false);
            writer.WriteArrayEnd(commands);
            writer.WriteArrayEnd(service);
            writer.WriteArrayEnd(aux);
            message = writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
        return connection.CallMethodAsync(message);
    }

    /// <summary>Stops a timer that a hand-over started (it may have gone already).</summary>
    internal static Task StopTimer(DBusConnection connection, string unit)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ManagerService, ManagerPath, ManagerInterface, "StopUnit", "ss", MessageFlags.None);
            writer.WriteString(unit + ".timer");
            writer.WriteString("replace");
            message = writer.CreateMessage();
        }
        return connection.CallMethodAsync(message);
    }

    /// <summary>Starts one (name, variant) entry of a property list; the caller writes the value.</summary>
    private static void Property(ref MessageWriter writer, string name, string signature)
    {
        writer.WriteStructureStart();
        writer.WriteString(name);
        writer.WriteSignature(signature);
    }

    /// <summary>Runs a bus call off the main thread and waits for it a few seconds at most.</summary>
    internal static T Wait<T>(Func<Task<T>> call)
    {
        var task = Task.Run(call);
        if (!task.Wait(CallTimeout)) throw new TimeoutException("the bus did not answer within " + CallTimeout.TotalSeconds + " s");
        return task.Result;
    }

    internal static void Wait(Func<Task> call) => Wait(async () =>
    {
        await call().ConfigureAwait(false);
        return true;
    });

    /// <summary>Starts a delivery process of the game's executable that outlives the game: its own session, no terminal, no inherited output.</summary>
    internal static void StartDetached(IReadOnlyList<string> command)
    {
        // The shell puts it in a session of its own in the background and ends at once; the arguments are
        // passed as the shell's parameters, never as shell text.
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(File.Exists("/usr/bin/setsid") || File.Exists("/bin/setsid")
            ? "setsid \"$0\" \"$@\" </dev/null >/dev/null 2>&1 &"
            : "\"$0\" \"$@\" </dev/null >/dev/null 2>&1 &");
        foreach (var a in command) start.ArgumentList.Add(a);
        using var shell = Process.Start(start) ?? throw new InvalidOperationException("the delivery process did not start");
        shell.WaitForExit();
        if (shell.ExitCode != 0) throw new InvalidOperationException("the delivery process did not start (exit code " + shell.ExitCode + ")");
    }

    // ----- the delivery mode -----

    /// <summary>
    /// The delivery mode of the game's executable: shows the handed-over notification <paramref name="id"/>
    /// (a timer's run), or waits for every handed-over one and shows each when it is due (the detached
    /// process), over the session bus; ends when none is left or the game took them back. Writes what it
    /// did to <paramref name="log"/>. Exit code 0, or 1 when no bus or notification service answered.
    /// </summary>
    public static int Deliver(string dataDirectory, int? id, TextWriter log, CancellationToken cancel = default)
    {
        var store = Path.Combine(Path.GetFullPath(dataDirectory), LocalNotificationService.FileName);
        DBusConnection? connection = null;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                TimeSpan wait;
                // A data directory removed meanwhile is not made again by the lock file.
                if (!File.Exists(store))
                {
                    log.WriteLine(LogPrefix + "no notification file in " + dataDirectory + "; nothing to deliver");
                    return 0;
                }
                using (Lock(store))
                {
                    var root = ReadStore(store);
                    var token = root?["closed_game"]?["token"]?.GetValue<string>();
                    if (root is null || token is null)
                    {
                        log.WriteLine(LogPrefix + "the game has taken its notifications back; nothing to deliver");
                        return 0;
                    }
                    var appName = root["closed_game"]?["app_name"]?.GetValue<string>() ?? "";
                    var scheduled = root["scheduled"]?.AsArray() ?? [];
                    var mine = scheduled.Select(n => n!.AsObject())
                        .Where(n => id is null || n["id"]!.GetValue<int>() == id).ToList();
                    if (mine.Count == 0)
                    {
                        log.WriteLine(LogPrefix + "no notification left to deliver");
                        return 0;
                    }
                    var now = DateTimeOffset.Now;
                    var due = mine.Where(n => FireTime(n) <= now.AddMilliseconds(500)).ToList();
                    var silent = (root["channels"]?.AsArray() ?? []).Select(c => c!.AsObject())
                        .Where(c => c["importance"]?.GetValue<int>() == NotificationImportance.None).Select(c => c["id"]?.GetValue<string>()).ToHashSet();
                    foreach (var n in due)
                    {
                        if (silent.Contains(n["channel"]?.GetValue<string>()))
                        {
                            scheduled.Remove(n);
                            AtomicFile.WriteAllText(store, root.ToJsonString());
                            continue;
                        }
                        connection ??= Connect();
                        var title = n["title"]?.GetValue<string>() ?? "";
                        var text = n["text"]?.GetValue<string>() ?? "";
                        var serverId = Wait(() => DBusNotificationPresenter.Notify(connection, appName, title, text, 1));
                        scheduled.Remove(n);
                        var outside = root["shown_outside"] as JsonArray ?? new JsonArray();
                        outside.Add(serverId);
                        root["shown_outside"] = outside;
                        AtomicFile.WriteAllText(store, root.ToJsonString());
                        log.WriteLine(LogPrefix + "delivered notification " + n["id"]!.GetValue<int>() + " (" + title + ") as " + serverId);
                    }
                    if (id is not null && due.Count > 0) return 0;
                    var rest = mine.Except(due).ToList();
                    if (rest.Count == 0) return 0;
                    var next = rest.Min(FireTime) - DateTimeOffset.Now;
                    wait = next < PollInterval ? (next < TimeSpan.Zero ? TimeSpan.Zero : next) : PollInterval;
                }
                cancel.WaitHandle.WaitOne(wait);
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or TimeoutException or DBusExceptionBase or AggregateException or InvalidOperationException or System.Text.Json.JsonException or FormatException)
        {
            var reason = e is AggregateException { InnerException: { } inner } ? inner.Message : e.Message;
            log.WriteLine(LogPrefix + "cannot deliver: " + reason);
            return 1;
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private static DBusConnection Connect()
    {
        var address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        var connection = new DBusConnection(address);
        try
        {
            Wait(async () =>
            {
                await connection.ConnectAsync().ConfigureAwait(false);
                return true;
            });
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static JsonObject? ReadStore(string store) =>
        File.Exists(store) ? JsonNode.Parse(File.ReadAllText(store))?.AsObject() : null;

    private static DateTimeOffset FireTime(JsonObject n) =>
        DateTimeOffset.Parse(n["fire_time"]!.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
}
