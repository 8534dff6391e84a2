using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Engine;
using Shared.Formats;
using Engine.Input;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// One headless boot of the real host: engine, UI on the recording backend, the start scene of the package
/// copy, frames stepped at 1/60 s of game time. Collects the engine log.
/// </summary>
public sealed class BootRun : IDisposable
{
    private readonly ConcurrentQueue<string> _log = new();
    private readonly LogReceiver _receiver;
    private readonly Action<CodeUpdateResult> _finished;

    /// <param name="entryScript">A file that replaces the entry script (the host's script run), or null.</param>
    /// <param name="beforeHost">Runs once the engine and its UI are up, before the host starts.</param>
    public BootRun(BootFixture fixture, string persistentDir, string? packageDir = null, string? entryScript = null, Action? beforeHost = null)
    {
        PersistentDir = persistentDir;
        EngineLog.EchoToConsole = false;
        _receiver = (message, stack, kind) => _log.Enqueue(kind >= LogKind.Error ? "ERROR " + message : message);
        EngineLog.AddReceiver(_receiver);
        _finished = result => UpdateResult = result;
        CodeUpdater.Finished += _finished;
        Runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = packageDir ?? fixture.PackageDir,
            PersistentDirectory = persistentDir,
            VirtualRealTime = true,
        });
        UISystem.InstallHeadless(Runtime, 720, 1280);
        beforeHost?.Invoke();
        HostStartup.Configure(Runtime, fixture.Settings, entryScript);
        // Filled in by the previous boot of this process; the tag race answers on a later frame.
        GameCoreConfig.tag = "";
        GameCoreConfig.UrlJson = "";
    }

    public EngineRuntime Runtime { get; }

    /// <summary>What the last code update of this boot brought, once it handed over.</summary>
    public CodeUpdateResult? UpdateResult { get; private set; }

    public string PersistentDir { get; }

    public IReadOnlyList<string> Log => _log.ToArray();

    public InitView View => InitView.Instance ?? throw new InvalidOperationException("no boot screen");

    public bool Started => Log.Any(l => l.StartsWith("[main] greeting", StringComparison.Ordinal));

    public string? MainLine => Log.FirstOrDefault(l => l.StartsWith("[main] greeting", StringComparison.Ordinal));

    public float RetryAlpha => View.retryWindow!.GetComponent<GroupOpacity>()!.Alpha;

    public int Count(string prefix) => Log.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && Runtime.QuitCode is null; i++) Runtime.RunFrame(1f / 60f);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; network answers arrive in real time.</summary>
    public void RunUntil(Func<bool> done, string what, double timeoutSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException($"Waited {timeoutSeconds} s for {what}; log:\n" + string.Join("\n", Log.TakeLast(40)));
            if (Runtime.QuitCode is not null && !done())
                throw new InvalidOperationException($"The game quit before {what}; log:\n" + string.Join("\n", Log.TakeLast(40)));
            Runtime.RunFrame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs to the hand-over (the entry script printed its line).</summary>
    public void RunToGame() => RunUntil(() => Started, "the scripts to start");

    /// <summary>Steps a little while (real time) and checks nothing more happens.</summary>
    public void Idle(double seconds = 0.5)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds && Runtime.QuitCode is null)
        {
            Runtime.RunFrame(1f / 60f);
            Thread.Sleep(2);
        }
    }

    /// <summary>A synthetic touch on the centre of the retry window's button.</summary>
    public void ClickConfirmButton()
    {
        var bounds = View.retryConfirmButton!.SceneObject.RectTransform!.WorldBounds;
        var input = Engine.Input.Input.State;
        input.BeginTouch(0, new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2));
        Step();
        input.EndTouch(0);
        Step();
    }

    public string StoredPath(string logicalName, bool inCodeDir = true) =>
        inCodeDir ? Path.Combine(PersistentDir, "s", Digests.StoredName(logicalName)) : Path.Combine(PersistentDir, Digests.StoredName(logicalName));

    public string Pref(string key) => Runtime.Preferences.GetString(key);

    public void Dispose()
    {
        Runtime.Dispose();
        // The engine made its main-thread context current; the test's own awaits must not post to it.
        SynchronizationContext.SetSynchronizationContext(null);
        EngineLog.RemoveReceiver(_receiver);
        CodeUpdater.Finished -= _finished;
        CrashReportAgent.Reset();
    }
}
