using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

using Engine;
using Engine.Platform;

/// <summary>
/// The crash-reporting SDK of the desktop build. Once its handler is enabled, every unhandled exception
/// (exceptions that reach the engine's error log from a callback, a routine or a frame system, and
/// exceptions that end a thread) is written as one JSON report file under "crash_reports" in the persistent
/// data directory, with the app id, the scene tag, the scene data and the user id current at that moment.
/// Reports are written atomically; the newest <see cref="MaxReports"/> are kept.
/// </summary>
public static class CrashReportAgent
{
    public const string ReportFolder = "crash_reports";
    public const int MaxReports = 50;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> SceneData = new(StringComparer.Ordinal);
    private static bool _handlerEnabled;
    private static int _sequence;
    private static string _reportDir = "";

    public static bool IsInitialised { get; private set; }

    public static string AppId { get; private set; } = "";

    public static int SceneTag { get; private set; }

    public static string UserId { get; private set; } = "";

    /// <summary>Where reports go (set by <see cref="Init"/>).</summary>
    public static string ReportDirectory => _reportDir;

    /// <summary>The scene data items, by key.</summary>
    public static IReadOnlyDictionary<string, string> Data
    {
        get { lock (Gate) return new Dictionary<string, string>(SceneData); }
    }

    /// <summary>Starts the SDK for an app id; reports go to the running engine's persistent data directory.</summary>
    public static void Init(string appId)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        lock (Gate)
        {
            AppId = appId;
            _reportDir = Path.Combine(EngineRuntime.Current.Paths.PersistentDataDirectory, ReportFolder);
            IsInitialised = true;
        }
    }

    /// <summary>Reports every later unhandled exception (idempotent).</summary>
    public static void EnableExceptionHandler()
    {
        RequireInit();
        lock (Gate)
        {
            if (_handlerEnabled) return;
            _handlerEnabled = true;
        }
        EngineLog.AddReceiver(OnLog);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        Engine.Platform.NativeCrash.Crashing += OnNativeCrash;
    }

    public static void SetSceneTag(int tag)
    {
        RequireInit();
        SceneTag = tag;
    }

    public static void AddSceneData(string key, string value)
    {
        RequireInit();
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (Gate) SceneData[key] = value ?? "";
    }

    public static void RemoveSceneData(string key)
    {
        lock (Gate) SceneData.Remove(key);
    }

    public static void SetUserId(string userId)
    {
        RequireInit();
        UserId = userId ?? "";
    }

    /// <summary>Writes a report for an exception the game caught itself; returns the report path.</summary>
    public static string ReportException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return Write(exception.GetType().FullName ?? "Exception", exception.Message, exception.StackTrace ?? "", "caught");
    }

    /// <summary>Writes a report for a script-side error (name, message and traceback as the script gives them).</summary>
    public static string ReportError(string name, string message, string stackTrace) =>
        Write(name, message, stackTrace, "script");

    /// <summary>Stops reporting and forgets the configuration (tests and engine restarts).</summary>
    public static void Reset()
    {
        EngineLog.RemoveReceiver(OnLog);
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        Engine.Platform.NativeCrash.Crashing -= OnNativeCrash;
        lock (Gate)
        {
            _handlerEnabled = false;
            IsInitialised = false;
            SceneData.Clear();
            AppId = "";
            UserId = "";
            SceneTag = 0;
            _reportDir = "";
        }
    }

    private static void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind != LogKind.Exception) return;
        var colon = message.IndexOf(": ", StringComparison.Ordinal);
        var name = colon > 0 ? message[..colon] : "Exception";
        var text = colon > 0 ? message[(colon + 2)..] : message;
        Write(name, text, stackTrace, "unhandled");
    }

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex)
            Write(ex.GetType().FullName ?? "Exception", ex.Message, ex.StackTrace ?? "", e.IsTerminating ? "fatal" : "unhandled");
    }

    private static void OnNativeCrash(string what) => Write("NativeCrash", what, Environment.StackTrace, "fatal");

    private static string Write(string name, string message, string stackTrace, string kind)
    {
        RequireInit();
        JsonObject report;
        string path;
        lock (Gate)
        {
            var data = new JsonObject();
            foreach (var (k, v) in SceneData) data[k] = v;
            var now = DateTime.UtcNow;
            report = new JsonObject
            {
                ["appId"] = AppId,
                ["kind"] = kind,
                ["time"] = now.ToString("o", CultureInfo.InvariantCulture),
                ["sceneTag"] = SceneTag,
                ["sceneData"] = data,
                ["userId"] = UserId,
                ["exception"] = name,
                ["message"] = message,
                ["stackTrace"] = stackTrace,
                ["os"] = Environment.OSVersion.VersionString,
                ["runtime"] = Environment.Version.ToString(),
            };
            var seq = Interlocked.Increment(ref _sequence);
            path = Path.Combine(_reportDir, $"{now:yyyyMMdd-HHmmss-fff}-{Environment.ProcessId}-{seq:D4}.json");
        }
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(report.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true })));
            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[CrashReport] report could not be written to '{path}': {e.Message}");
        }
        return path;
    }

    private static void Prune()
    {
        var files = Directory.GetFiles(_reportDir, "*.json");
        if (files.Length <= MaxReports) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (var i = 0; i < files.Length - MaxReports; i++)
        {
            try { File.Delete(files[i]); } catch (IOException) { }
        }
    }

    private static void RequireInit()
    {
        if (!IsInitialised) throw new InvalidOperationException("The crash-reporting SDK is not started");
    }
}
