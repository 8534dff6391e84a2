using System.Diagnostics;

namespace Game.Tests.Window;

/// <summary>
/// An X server for the game processes a test starts (Xvfb; windows in the test's own process use
/// VirtualDisplay), on the first free display number, which the server picks and reports itself
/// (-displayfd). Stopped when disposed.
/// </summary>
public sealed class ChildDisplay : IDisposable
{
    private readonly Process _server;

    private ChildDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display, as DISPLAY takes it (":99").</summary>
    public string Name { get; }

    /// <summary>Starts a server with one screen of this size and depth, e.g. "1280x1400x24".</summary>
    public static ChildDisplay Start(string screen)
    {
        var info = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine()?.Trim();
        if (string.IsNullOrEmpty(number))
        {
            Stop(server);
            throw new InvalidOperationException("Xvfb printed no display");
        }
        return new ChildDisplay(server, ":" + number);
    }

    public void Dispose() => Stop(_server);

    private static void Stop(Process server)
    {
        try { if (!server.HasExited) server.Kill(); } catch (InvalidOperationException) { }
        server.WaitForExit(5000);
        server.Dispose();
    }
}
