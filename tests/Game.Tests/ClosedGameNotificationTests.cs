using System.Collections.Concurrent;
using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// A desktop session of the test's own: a private session bus (dbus-daemon), an X screen (Xvfb on a display
/// number it picks itself) and a real notification daemon (dunst) on both, printing what it shows.
/// There is no service manager on this bus, so the game hands its notifications to its own delivery process.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    private readonly List<Process> _processes = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-session-").FullName;

    public DesktopSession()
    {
        foreach (var tool in new[] { "/usr/bin/dbus-daemon", "/usr/bin/Xvfb", "/usr/bin/dunst", "/usr/bin/dunstctl", "/usr/bin/dbus-send" })
            Assert.True(File.Exists(tool), tool + " is not installed (.ci/run installs dbus-daemon, xvfb and dunst)");
        var bus = Start("/usr/bin/dbus-daemon", ["--session", "--nofork", "--print-address=1", "--address=unix:path=" + Path.Combine(_dir, "bus")], null);
        BusAddress = bus.StandardOutput.ReadLine()?.Trim() ?? throw new InvalidOperationException("dbus-daemon printed no address");
        // -displayfd: the server takes the first free display number itself and writes it to standard output.
        var x = Start("/usr/bin/Xvfb", ["-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp"], null);
        Display = ":" + (x.StandardOutput.ReadLine()?.Trim() ?? throw new InvalidOperationException("Xvfb printed no display"));
        var dunst = Start("/usr/bin/dunst", ["-print"], new() { ["DISPLAY"] = Display, ["DBUS_SESSION_BUS_ADDRESS"] = BusAddress });
        dunst.OutputDataReceived += (_, e) => { if (e.Data is not null) DaemonOutput.Enqueue(e.Data); };
        dunst.BeginOutputReadLine();
        var watch = Stopwatch.StartNew();
        while (!OwnsNotificationsName())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(15) || dunst.HasExited) throw new InvalidOperationException("dunst did not come up on the bus");
            Thread.Sleep(100);
        }
    }

    public string BusAddress { get; }

    public string Display { get; }

    /// <summary>What the daemon printed of the notifications it showed.</summary>
    public ConcurrentQueue<string> DaemonOutput { get; } = new();

    /// <summary>The environment a game of this session runs with.</summary>
    public Dictionary<string, string?> Environment(params (string Name, string Value)[] more)
    {
        var env = new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = BusAddress, ["DISPLAY"] = null };
        foreach (var (name, value) in more) env[name] = value;
        return env;
    }

    /// <summary>Whether the daemon has taken its name on the bus (asked without starting one through bus activation).</summary>
    private bool OwnsNotificationsName()
    {
        var info = new ProcessStartInfo("/usr/bin/dbus-send") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--session", "--print-reply", "--dest=org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus.NameHasOwner", "string:org.freedesktop.Notifications" })
            info.ArgumentList.Add(a);
        info.Environment["DBUS_SESSION_BUS_ADDRESS"] = BusAddress;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output.Contains("true", StringComparison.Ordinal);
    }

    /// <summary>Runs dunstctl on this session's bus.</summary>
    public (int Code, string Output) Ctl(params string[] args)
    {
        var info = new ProcessStartInfo("/usr/bin/dunstctl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DBUS_SESSION_BUS_ADDRESS"] = BusAddress;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Trim());
    }

    /// <summary>The number of notifications on screen.</summary>
    public int Displayed => int.Parse(Ctl("count", "displayed").Output, System.Globalization.CultureInfo.InvariantCulture);

    private Process Start(string file, string[] args, Dictionary<string, string>? env)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new()) info.Environment[k] = v;
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        _processes.Add(p);
        return p;
    }

    public void Dispose()
    {
        foreach (var p in Enumerable.Reverse(_processes))
        {
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            p.Dispose();
        }
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Notifications while the game is closed, through a real session bus and notification daemon: one due
/// after the game quit shows under the game's title, a start before it is due takes it back, and CancelAll
/// (right after Send, and for what was shown while the game was closed) leaves nothing on the desktop.
/// </summary>
[Collection("Desktop session")]
public sealed class ClosedGameNotificationTests : IClassFixture<DesktopSession>, IDisposable
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(90);
    private readonly DesktopSession _session;
    private readonly string _root = Directory.CreateTempSubdirectory("closed-game-").FullName;

    public ClosedGameNotificationTests(DesktopSession session)
    {
        _session = session;
        _session.Ctl("close-all");
        _session.Ctl("history-clear");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private async Task<ChildGame> RunScript(string data, string script, params (string, string)[] env)
    {
        var game = ChildGame.StartWithEnvironment(_session.Environment(env), "--lua", Path.Combine(Repo.Root, "tests", "lua", script), "--package", Repo.Package, "--data", data);
        Assert.Equal(0, await game.ExitAsync(Long));
        return game;
    }

    private bool Showed(string body) => _session.DaemonOutput.Any(l => l.Contains("body: '" + body + "'"));

    private static async Task WaitFor(Func<bool> condition, TimeSpan timeout, Func<string> what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > timeout) throw new TimeoutException(what());
            await Task.Delay(100);
        }
    }

    private static string DeliveryLog(string data)
    {
        var path = Path.Combine(data, "logs", NotificationDelivery.LogFile);
        return File.Exists(path) ? File.ReadAllText(path) : "(no delivery log)";
    }

    [Fact]
    public async Task A_notification_due_after_the_game_quit_shows_under_the_title_and_the_next_CancelAll_closes_it()
    {
        var data = Path.Combine(_root, "data");
        // Due 5 s after it was sent, which is well after this short run has quit.
        await RunScript(data, "notify_after_quit.lua", ("NOTIFY_DELAY", "5"));
        Assert.False(Showed("Your gems are waiting"), "shown before it was due");

        await WaitFor(() => Showed("Your gems are waiting"), TimeSpan.FromSeconds(25), () => "not shown:\n" + DeliveryLog(data) + string.Join("\n", _session.DaemonOutput));
        // Shown by the game's own delivery process (no service manager on this bus), which logs it once the daemon answered.
        await WaitFor(() => DeliveryLog(data).Contains("delivered notification 1 (Gem Garden)"), TimeSpan.FromSeconds(10), () => DeliveryLog(data));
        var printed = string.Join("\n", _session.DaemonOutput);
        Assert.Contains("appname: 'Gem Garden'", printed);
        Assert.DoesNotContain("appname: 'Game'", printed);
        Assert.Equal(1, _session.Displayed);

        // The next start (the game signs in and cancels its notifications) takes it off the screen.
        await RunScript(data, "notify_cancel.lua", ("NOTIFY_CANCEL_ONLY", "1"));
        await WaitFor(() => _session.Displayed == 0, TimeSpan.FromSeconds(10), () => "still on screen: " + _session.Displayed);
    }

    [Fact]
    public async Task A_start_before_it_is_due_takes_the_notification_back_and_the_delivery_shows_nothing()
    {
        var data = Path.Combine(_root, "data");
        await RunScript(data, "notify_after_quit.lua", ("NOTIFY_DELAY", "5"));
        await WaitFor(() => DeliveryLog(data).Contains("delivery of every handed-over notification"), TimeSpan.FromSeconds(10), () => DeliveryLog(data));

        // Started again at once: the notification is the game's again; this run cancels it.
        var again = await RunScript(data, "notify_cancel.lua", ("NOTIFY_CANCEL_ONLY", "1"));
        Assert.Contains("cancelled", again.OutputLines);
        await WaitFor(() => DeliveryLog(data).Contains("taken its notifications back"), TimeSpan.FromSeconds(10), () => DeliveryLog(data));
        await Task.Delay(TimeSpan.FromSeconds(6));
        Assert.False(Showed("Your gems are waiting"), string.Join("\n", _session.DaemonOutput));
        Assert.DoesNotContain("delivered notification", DeliveryLog(data));
    }

    [Fact]
    public async Task CancelAll_right_after_Send_leaves_nothing_on_the_desktop()
    {
        var data = Path.Combine(_root, "data");
        var game = await RunScript(data, "notify_cancel.lua");
        Assert.Contains("sent and cancelled 5", game.OutputLines);
        await WaitFor(() => _session.DaemonOutput.Count(l => l.Contains("body: 'cancelled at once")) == 5, TimeSpan.FromSeconds(10),
            () => string.Join("\n", _session.DaemonOutput));
        await Task.Delay(500);
        Assert.Equal(0, _session.Displayed);
    }
}
