using System.Diagnostics;

namespace Engine;

/// <summary>Level of an engine log line.</summary>
public enum LogKind
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}

/// <summary>Receives every engine log line: the message, its stack trace (may be empty) and its kind.</summary>
public delegate void LogReceiver(string message, string stackTrace, LogKind kind);

/// <summary>
/// The engine log. Every line goes to the log file (when one is open) and to each registered receiver in
/// registration order. The console sees warnings and errors, the few lines marked as notices and what
/// scripts print; <see cref="Verbose"/> echoes every line, with the stack traces of exceptions.
/// A receiver that throws is reported on standard error and skipped for that line: the other receivers
/// still get it, and the code that logged never sees the failure.
/// </summary>
public static class EngineLog
{
    private static readonly List<LogReceiver> Receivers = new();
    private static readonly object Gate = new();
    private static readonly object ConsoleGate = new();

    // Per thread: a receiver that logs must not recurse into the receivers again, and a transfer thread
    // logging at the same moment as the main thread is not a recursion.
    [ThreadStatic] private static bool _dispatching;

    /// <summary>When false, nothing is echoed to the console (the file and the receivers still get every line).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Echo every line to the console (information lines and exception stack traces included).</summary>
    public static bool Verbose { get; set; }

    /// <summary>
    /// When set, a script's <c>print</c> writes its text alone to standard output, so a script's output can be
    /// piped; otherwise a print is an information line like any other.
    /// </summary>
    public static bool ScriptOutputToStdout { get; set; }

    /// <summary>The file every line is written to, or null.</summary>
    public static LogFile? File { get; set; }

    /// <summary>Adds a receiver; it gets every later line.</summary>
    public static void AddReceiver(LogReceiver receiver)
    {
        lock (Gate) Receivers.Add(receiver);
    }

    public static void RemoveReceiver(LogReceiver receiver)
    {
        lock (Gate) Receivers.Remove(receiver);
    }

    /// <summary>Removes every receiver (used when the engine shuts down and by tests).</summary>
    public static void ClearReceivers()
    {
        lock (Gate) Receivers.Clear();
    }

    public static void Info(string message) => Write(message, string.Empty, LogKind.Info);

    /// <summary>An information line that the console shows even when it is quiet (where things are, what changed).</summary>
    public static void Notice(string message) => Write(message, string.Empty, LogKind.Info, notice: true);

    public static void Warning(string message) => Write(message, string.Empty, LogKind.Warning);

    public static void Error(string message) => Write(message, CurrentStack(), LogKind.Error);

    /// <summary>
    /// Logs an exception. A script error is logged as its Lua message and traceback; the host's stack trace
    /// travels with the line (the file and the receivers get it; the console shows it only when verbose).
    /// </summary>
    public static void Exception(Exception exception) =>
        Write(Describe(exception), exception.StackTrace ?? string.Empty, LogKind.Exception);

    [ThreadStatic] private static bool _writingScriptPrint;

    /// <summary>True while the receivers are told of a line a script printed (on the thread telling them).</summary>
    public static bool WritingScriptPrint => _writingScriptPrint;

    /// <summary>What a script printed.</summary>
    public static void ScriptPrint(string text)
    {
        _writingScriptPrint = true;
        try
        {
            if (EchoToConsole && ScriptOutputToStdout)
            {
                lock (ConsoleGate) Console.Out.WriteLine(text);
                Write(text, string.Empty, LogKind.Info, notice: false, console: false);
                return;
            }
            Write(text, string.Empty, LogKind.Info, notice: true);
        }
        finally
        {
            _writingScriptPrint = false;
        }
    }

    /// <summary>The text an exception is logged with: an error that tells its own (a script error: its message and traceback), else type and message.</summary>
    public static string Describe(Exception exception) => exception switch
    {
        ILoggedError own => own.LogText,
        _ => exception.GetType().FullName + ": " + exception.Message,
    };

    public static void Write(string message, string stackTrace, LogKind kind) => Write(message, stackTrace, kind, notice: false);

    private static void Write(string message, string stackTrace, LogKind kind, bool notice, bool console = true)
    {
        // A script run's standard output belongs to the script: notices stay off it.
        if (console && EchoToConsole && (Verbose || (notice && !ScriptOutputToStdout) || kind >= LogKind.Warning)) Echo(message, stackTrace, kind);
        File?.Write(message, stackTrace, kind);

        LogReceiver[] snapshot;
        lock (Gate)
        {
            if (Receivers.Count == 0) return;
            snapshot = Receivers.ToArray();
        }

        if (_dispatching) return;
        _dispatching = true;
        try
        {
            foreach (var receiver in snapshot)
            {
                try
                {
                    receiver(message, stackTrace, kind);
                }
                catch (Exception e)
                {
                    ReportFailedReceiver(receiver, e);
                }
            }
        }
        finally
        {
            _dispatching = false;
        }
    }

    // Errors and warnings already shown: a failing script component logs the same error every frame, and
    // the console shows it once (the log file and the receivers still get every line).
    private static readonly HashSet<string> Echoed = new(StringComparer.Ordinal);
    private const int MaxRemembered = 512;
    private static bool _toldOfRepeats;

    private static void Echo(string message, string stackTrace, LogKind kind)
    {
        var line = "[" + LevelName(kind) + "] " + message;
        lock (ConsoleGate)
        {
            if (kind >= LogKind.Warning && !Verbose)
            {
                if (Echoed.Contains(message))
                {
                    if (!_toldOfRepeats) Console.Error.WriteLine("[info] (a line already shown is left out when it comes again; the log file has every line)");
                    _toldOfRepeats = true;
                    return;
                }
                if (Echoed.Count >= MaxRemembered) Echoed.Clear();
                Echoed.Add(message);
            }
            if (kind >= LogKind.Error)
            {
                Console.Error.WriteLine(line);
                if (Verbose && stackTrace.Length > 0 && kind == LogKind.Exception) Console.Error.WriteLine(stackTrace);
            }
            else
            {
                Console.Out.WriteLine(line);
            }
        }
    }

    // Not logged through the receivers: the failing one would fail again, and the line would be lost anyway.
    private static void ReportFailedReceiver(LogReceiver receiver, Exception e)
    {
        var text = "[EngineLog] a log receiver (" + receiver.Method.DeclaringType?.Name + "." + receiver.Method.Name + ") failed: "
                   + e.GetType().Name + ": " + e.Message;
        File?.Write(text, e.StackTrace ?? string.Empty, LogKind.Error);
        if (EchoToConsole) lock (ConsoleGate) Console.Error.WriteLine("[error] " + text);
    }

    public static string LevelName(LogKind kind) => kind switch
    {
        LogKind.Info => "info",
        LogKind.Warning => "warning",
        LogKind.Error => "error",
        _ => "exception",
    };

    private static string CurrentStack() => new StackTrace(2, false).ToString();
}

/// <summary>
/// An error that tells the log how to show it, in place of its type name and message (a script error: the
/// script's message and its traceback, which say more than the host's exception type).
/// </summary>
public interface ILoggedError
{
    string LogText { get; }
}
