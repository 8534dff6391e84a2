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
/// The engine log. Every line is echoed to standard output (errors and exceptions to standard error)
/// with its level, and handed to each registered receiver in registration order.
/// </summary>
public static class EngineLog
{
    private static readonly List<LogReceiver> Receivers = new();
    private static readonly object Gate = new();
    private static bool _dispatching;

    /// <summary>When false, lines are not echoed to the console (receivers still get them).</summary>
    public static bool EchoToConsole { get; set; } = true;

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

    public static void Warning(string message) => Write(message, string.Empty, LogKind.Warning);

    public static void Error(string message) => Write(message, CurrentStack(), LogKind.Error);

    public static void Exception(Exception exception) =>
        Write(exception.GetType().FullName + ": " + exception.Message, exception.StackTrace ?? string.Empty, LogKind.Exception);

    public static void Write(string message, string stackTrace, LogKind kind)
    {
        if (EchoToConsole)
        {
            var line = "[" + LevelName(kind) + "] " + message;
            if (kind >= LogKind.Error)
            {
                Console.Error.WriteLine(line);
                if (stackTrace.Length > 0 && kind == LogKind.Exception) Console.Error.WriteLine(stackTrace);
            }
            else
            {
                Console.Out.WriteLine(line);
            }
        }

        LogReceiver[] snapshot;
        lock (Gate)
        {
            if (Receivers.Count == 0) return;
            snapshot = Receivers.ToArray();
        }

        // A receiver that logs must not recurse into the receivers again.
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            foreach (var receiver in snapshot) receiver(message, stackTrace, kind);
        }
        finally
        {
            _dispatching = false;
        }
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
