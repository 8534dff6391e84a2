using System.Collections.Concurrent;
using System.Diagnostics;

namespace Game.Tests;

/// <summary>The game executable run as a child process, headless, with its output collected line by line.</summary>
public sealed class ChildGame : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentQueue<string> _stdout = new();

    private ChildGame(Process process)
    {
        Process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            _lines.Enqueue(e.Data);
            _stdout.Enqueue(e.Data);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts "Game.dll --headless --verbose --package PACKAGE ARGS…" with a generous time limit; the console echoes every log line.</summary>
    public static ChildGame Start(string packageDir, params string[] args) =>
        Run([Path.Combine(AppContext.BaseDirectory, "Game.dll"), "--headless", "--verbose", "--package", packageDir, "--seconds", "100000", .. args]);

    /// <summary>Starts "Game.dll ARGS…" as given: the console as a user sees it.</summary>
    public static ChildGame StartExactly(params string[] args) => Run([Path.Combine(AppContext.BaseDirectory, "Game.dll"), .. args]);

    /// <summary>As <see cref="StartExactly"/>, with these environment variables changed (null removes one).</summary>
    public static ChildGame StartWithEnvironment(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Run([Path.Combine(AppContext.BaseDirectory, "Game.dll"), .. args], environment);

    private static ChildGame Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        // Not the desktop session of whoever runs the tests: notifications a test game schedules stay with it.
        info.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return new ChildGame(Process.Start(info)!);
    }

    /// <summary>Lines of standard output alone (standard error left out), in order.</summary>
    public IReadOnlyList<string> OutputLines => _stdout.ToArray();

    public Process Process { get; }

    public IReadOnlyList<string> Lines => _lines.ToArray();

    public async Task WaitForAsync(Func<IReadOnlyList<string>, bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition(Lines))
        {
            if (Process.HasExited) throw new InvalidOperationException("The game exited early:\n" + string.Join("\n", Lines));
            if (watch.Elapsed > timeout) throw new TimeoutException(string.Join("\n", Lines.TakeLast(30)));
            await Task.Delay(20);
        }
    }

    /// <summary>Waits for the game to quit by itself and returns its exit code.</summary>
    public async Task<int> ExitAsync(TimeSpan timeout)
    {
        await Process.WaitForExitAsync().WaitAsync(timeout);
        Process.WaitForExit(); // the output readers have seen every line
        return Process.ExitCode;
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}
