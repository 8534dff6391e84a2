using Engine.Lua;

/// <summary>A script error that reached the host: what the host was running, the Lua message and the Lua traceback.</summary>
/// <param name="Where">What the host was calling, e.g. "the entry script main", "LuaUpdate", "Update of a script component".</param>
/// <param name="Message">The Lua error message.</param>
/// <param name="Traceback">The Lua traceback ("stack traceback:" and its lines), empty when Lua gave none.</param>
/// <param name="InComponent">The error came from a script component's event; the host went on with the others.</param>
public sealed record ScriptFailure(string Where, string Message, string Traceback, bool InComponent)
{
    /// <summary>Message and traceback as one text, the way they are logged.</summary>
    public string Text => Traceback.Length == 0 ? Message : Message + "\n" + Traceback;

    internal static ScriptFailure From(LuaScriptException e, string where) => new(where, e.Message, e.LuaTraceback, false);
}

/// <summary>
/// Where the host tells of script errors: each error that leaves a host call into the scripts (the entry
/// script, the bound callbacks), and each error a script component's event logged. The error itself goes
/// on as before (raised to the caller, or logged); listeners only learn of it.
/// </summary>
public static class ScriptFailures
{
    public static event Action<ScriptFailure>? Raised;

    /// <summary>The entry script is about to run (at the hand-over and after each restart).</summary>
    public static event Action? Starting;

    /// <summary>The entry script ran to its end and the script callbacks are bound (at the hand-over and after each restart).</summary>
    public static event Action? Started;

    /// <summary>
    /// When set, an error that leaves one of the bound callbacks (or the entry script) stops the host from
    /// calling the scripts again until they are restarted, instead of meeting the same error every frame.
    /// </summary>
    public static bool StopScriptsOnError { get; set; }

    internal static void Report(ScriptFailure failure) => Raised?.Invoke(failure);

    internal static void ReportStarting() => Starting?.Invoke();

    internal static void ReportStarted() => Started?.Invoke();
}
