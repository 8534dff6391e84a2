using System.Diagnostics;
using Engine;
using Engine.Lua;
using Publisher;
using Publisher.Building;

namespace Game;

/// <summary>
/// Live reload of the scripts in a run with the embedded publisher. A saved change under the scripts
/// folder is checked (every script must compile), published to the embedded CDN at once, and brought into
/// the running game through the code update, after which the scripts restart on the scene as their first
/// start found it (<see cref="ScriptRestart"/>); the window stays. A script that does not compile is shown on the error screen and nothing is published:
/// the last good scripts keep running until the file is fixed.
/// </summary>
internal sealed class LiveReload : IFrameSystem, IDisposable
{
    /// <summary>Editors save in several steps (temporary file, rename); changes this close together are one save.</summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(40);

    private readonly EngineRuntime _runtime;
    private readonly EmbeddedPublisher _publisher;
    private readonly ErrorScreen _errors;
    private readonly ScriptRestart _restart;
    private readonly FileSystemWatcher _watcher;
    private readonly LuaState _compiler = new();
    private readonly object _gate = new();
    private long _changedAt = -1;
    private long _reloadSavedAt = -1;
    private ScriptFailure? _shownCompileError;

    public LiveReload(EngineRuntime runtime, EmbeddedPublisher publisher, ErrorScreen errors, ScriptRestart restart)
    {
        _runtime = runtime;
        _publisher = publisher;
        _errors = errors;
        _restart = restart;
        _watcher = new FileSystemWatcher(publisher.ScriptsDirectory)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += OnChanged;
        _watcher.Created += OnChanged;
        _watcher.Deleted += OnChanged;
        _watcher.Renamed += OnChanged;
        _watcher.EnableRaisingEvents = true;
        ScriptFailures.Started += OnScriptsStarted;
        runtime.AddSystem(FramePhase.Input, this);
    }

    /// <summary>Milliseconds from the last reloaded save to the new scripts running, once one has run.</summary>
    public double? LastReloadMilliseconds { get; private set; }

    /// <summary>How many reloads have restarted the scripts.</summary>
    public int Reloads { get; private set; }

    private void OnChanged(object sender, FileSystemEventArgs e)
    {
        // Lua sources, and folders (a renamed or removed folder takes its scripts along).
        if (!e.FullPath.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) && Path.HasExtension(e.FullPath)) return;
        lock (_gate) _changedAt = Stopwatch.GetTimestamp();
    }

    public void RunPhase(FramePhase phase)
    {
        long changedAt;
        lock (_gate)
        {
            if (_changedAt < 0 || Stopwatch.GetElapsedTime(_changedAt) < Settle) return;
            // An update under way finishes first; the change is picked up after it.
            if (ScriptReload.Running || !_restart.HasStarted) return;
            changedAt = _changedAt;
            _changedAt = -1;
        }
        Reload(changedAt);
    }

    private void Reload(long changedAt)
    {
        var broken = FirstCompileError();
        if (broken is not null)
        {
            EngineLog.Warning("[Reload] " + broken.Message + " (the running scripts stay until it is fixed)");
            _shownCompileError = broken;
            _errors.Show(broken, replace: true);
            return;
        }
        if (_shownCompileError is not null && _errors.Failure == _shownCompileError) _errors.Dismiss();
        _shownCompileError = null;

        BuildResult build;
        try
        {
            build = _publisher.Republish();
        }
        catch (Exception e) when (e is PublishException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[Reload] the scripts could not be published: " + e.Message);
            return;
        }
        // Against what runs, not only against the last publish: a publish the running game did not take
        // (an update still under way, a refused release) is brought in by the next save even when that save
        // leaves the scripts as published, and a save that restores the running scripts changes nothing.
        var inPlace = _runtime.Preferences.GetString(CodeUpdater.catalogueFileName);
        if (build.CatalogueName == inPlace) return;

        var changed = build.Files.Where(f => f.Change != FileChange.Unchanged).Select(f => f.FileName).Concat(build.RemovedFiles).ToList();
        EngineLog.Notice(changed.Count > 0
            ? "[Reload] published " + string.Join(", ", changed) + "; updating the running game"
            : "[Reload] the published scripts differ from the running ones; updating the running game");
        _reloadSavedAt = changedAt;
        if (!ScriptReload.Start(_restart.RemoveScriptObjects)) EngineLog.Warning("[Reload] a code update is still under way; the change waits for the next save");
    }

    /// <summary>The first script under the folder that does not compile, as Lua reports it.</summary>
    private ScriptFailure? FirstCompileError()
    {
        var root = _publisher.ScriptsDirectory;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(root, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ScriptFailure("reading the scripts", e.Message, "", false);
        }
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            string source;
            try
            {
                source = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new ScriptFailure("reading " + relative, e.Message, "", false);
            }
            var error = CompileError(source, relative);
            if (error is not null) return new ScriptFailure("loading " + relative, error, "", false);
        }
        return null;
    }

    /// <summary>Lua's message when <paramref name="source"/> does not compile, else null.</summary>
    internal string? CompileError(string source, string chunkName)
    {
        _compiler.SetGlobal("__source", source);
        _compiler.SetGlobal("__chunk", "@" + chunkName);
        return _compiler.Evaluate<string?>("local _, e = load(__source, __chunk, 't') return e");
    }

    private void OnScriptsStarted()
    {
        if (_reloadSavedAt < 0) return;
        var ms = Stopwatch.GetElapsedTime(_reloadSavedAt).TotalMilliseconds;
        _reloadSavedAt = -1;
        LastReloadMilliseconds = ms;
        Reloads++;
        EngineLog.Notice($"[Reload] the new scripts run, {ms:0} ms after the save");
    }

    public void Dispose()
    {
        _watcher.Dispose();
        ScriptFailures.Started -= OnScriptsStarted;
        _runtime.RemoveSystem(FramePhase.Input, this);
        _compiler.Dispose();
    }
}
