using System.Globalization;
using Engine.Platform;

namespace Game;

/// <summary>
/// The executable's delivery mode, run by the desktop while the game is closed:
/// <c>--deliver-notifications DATA_DIR [ID]</c> shows the handed-over notification ID (a timer's run) or
/// waits for every handed-over one (the detached process), then exits. What it did is appended to
/// logs/notifications.log in the data directory.
/// </summary>
public static class NotificationDelivery
{
    public const string LogFile = "notifications.log";
    private const long MaxLogBytes = 256 * 1024;

    public static int Run(string[] args)
    {
        if (args.Length is < 1 or > 2 || (args.Length == 2 && !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out _)))
        {
            Console.Error.WriteLine("usage: " + ClosedGameNotifications.DeliverOption + " DATA_DIR [ID]");
            return GameLauncher.ExitStartFailed;
        }
        var data = Path.GetFullPath(args[0]);
        int? id = args.Length == 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : null;
        using var log = OpenLog(data);
        log.WriteLine("delivery " + (id is null ? "of every handed-over notification" : "of notification " + id));
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; stop.Cancel(); });
        return ClosedGameNotifications.Deliver(data, id, log, stop.Token);
    }

    /// <summary>The console and the delivery log of the data directory (started afresh when it has grown large).</summary>
    private static TextWriter OpenLog(string data)
    {
        // A data directory that is gone (removed since the hand-over) is not made again for a log.
        if (!Directory.Exists(data)) return new BothWriter(null);
        try
        {
            var dir = Path.Combine(data, GameLauncher.LogFolder);
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, LogFile);
            var append = !File.Exists(path) || new FileInfo(path).Length < MaxLogBytes;
            var file = new StreamWriter(path, append) { AutoFlush = true };
            return new BothWriter(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new BothWriter(null);
        }
    }

    /// <summary>The console, and the delivery log when there is one (disposing closes the log only).</summary>
    private sealed class BothWriter(StreamWriter? file) : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void WriteLine(string? value)
        {
            Console.Out.WriteLine(value);
            file?.WriteLine(DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + value);
        }

        public override void Write(char value)
        {
            Console.Out.Write(value);
            file?.Write(value);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) file?.Dispose();
            base.Dispose(disposing);
        }
    }
}
