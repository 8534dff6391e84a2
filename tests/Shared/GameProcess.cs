using System.Diagnostics;

namespace TestSupport;

/// <summary>The game executable run as a child process (headless, on this checkout's package), as a script author runs it.</summary>
public static class GameProcess
{
    /// <param name="Log">This run's log file (every engine log line; the console shows only some of them).</param>
    public readonly record struct Result(int Code, string Stdout, string Stderr, string Log)
    {
        public string Output => Stdout + Stderr + Log;
    }

    /// <summary>
    /// Runs Game.dll with --headless (unless <paramref name="headless"/> is false: the window) --package PACKAGE
    /// (this checkout's unless given) and --data DATA plus <paramref name="args"/>; fails after the time limit.
    /// </summary>
    public static Result Run(string dataDir, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null,
        int timeoutSeconds = 120, string? packageDir = null, bool headless = true)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Repo.Root,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        if (headless) start.ArgumentList.Add("--headless");
        foreach (var a in new[] { "--package", packageDir ?? Repo.Package, "--data", dataDir }.Concat(args))
            start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment) start.Environment[key] = value;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {timeoutSeconds} s: " + string.Join(' ', args));
        }
        var log = Path.Combine(dataDir, "logs", "engine.log");
        return new Result(process.ExitCode, stdout.Result, stderr.Result, File.Exists(log) ? File.ReadAllText(log) : "");
    }

    /// <summary>Runs one script of tests/lua through --lua.</summary>
    public static Result RunScript(string dataDir, string script, IReadOnlyDictionary<string, string>? environment = null, params string[] extraArgs) =>
        Run(dataDir, extraArgs.Concat(["--lua", Path.Combine(Repo.Root, "tests", "lua", script)]), environment);
}
