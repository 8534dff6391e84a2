using System.Collections.Concurrent;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Bench.Game;

/// <summary>
/// Live reload, end to end: one game process (headless, embedded publisher, a checkout of its own) runs
/// throughout; each operation saves a changed module and waits until the game prints the value the new
/// module gives, i.e. from the save to the new scripts running: check, publish, code update, restart.
/// Headless frames run back to back; in the window, frames are paced at 60 per second, which adds the
/// frames the code update's requests take (a few tens of milliseconds per answer).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class ReloadBench
{
    private string _root = "";
    private Process? _game;
    private readonly BlockingCollection<string> _lines = new();
    private int _version;

    [GlobalSetup]
    public void Setup()
    {
        var repo = FindRepo();
        _root = Directory.CreateTempSubdirectory("reload-bench-").FullName;
        var package = Path.Combine(repo, "content", "package");
        foreach (var file in Directory.EnumerateFiles(package, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, "content", "package", Path.GetRelativePath(package, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var scripts = Path.Combine(_root, "content", "scripts");
        Directory.CreateDirectory(scripts);
        File.WriteAllText(Path.Combine(scripts, "main.lua"), "print('[bench] ' .. require('gem').v)\nfunction LuaUpdate() end\n");
        Save(0);

        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Game.dll"), "--headless", "--package", Path.Combine(_root, "content", "package"),
                     "--data", Path.Combine(_root, "data") })
            info.ArgumentList.Add(a);
        _game = Process.Start(info)!;
        _game.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Add(e.Data); };
        _game.ErrorDataReceived += (_, _) => { };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        WaitFor("[info] [bench] 0");
    }

    [Benchmark]
    public void SaveToRunning()
    {
        var v = ++_version;
        Save(v);
        WaitFor("[info] [bench] " + v);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_game is { HasExited: false }) _game.Kill(entireProcessTree: true);
        _game?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private void Save(int v)
    {
        var file = Path.Combine(_root, "content", "scripts", "gem.lua");
        File.WriteAllText(file + ".tmp", "return { v = " + v + " }\n");
        File.Move(file + ".tmp", file, overwrite: true);
    }

    private void WaitFor(string line)
    {
        while (_lines.TryTake(out var next, TimeSpan.FromSeconds(30)))
            if (next == line) return;
        throw new TimeoutException("the game did not print " + line);
    }

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TileHost.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("TileHost.slnx not found above " + AppContext.BaseDirectory);
    }
}
