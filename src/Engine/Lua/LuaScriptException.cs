namespace Engine.Lua;

/// <summary>
/// A Lua error that reached the host: the Lua message (with the chunk position Lua put in front of it)
/// and, when the error was a text, the Lua traceback taken where it was raised.
/// </summary>
public class LuaScriptException : Exception, ILoggedError
{
    public LuaScriptException(string luaMessage, string luaTraceback, Exception? inner = null)
        : base(luaMessage, inner)
    {
        LuaTraceback = luaTraceback;
    }

    /// <summary>The Lua stack traceback ("stack traceback:" and its lines), empty when Lua gave none.</summary>
    public string LuaTraceback { get; }

    /// <summary>As the engine log shows it: the message, and the traceback below it.</summary>
    public string LogText => LuaTraceback.Length == 0 ? Message : Message + "\n" + LuaTraceback;

    public override string ToString() =>
        LuaTraceback.Length == 0 ? base.ToString() : base.ToString() + Environment.NewLine + LuaTraceback;
}

/// <summary>
/// Raised at the host boundary when a script called <c>os.exit</c>. The state's exit hook has already been
/// told; the script was unwound by a Lua error so that nothing after <c>os.exit</c> ran.
/// </summary>
public sealed class LuaExitException : LuaScriptException
{
    public LuaExitException(int exitCode)
        : base("os.exit(" + exitCode + ") ended the script", string.Empty)
    {
        ExitCode = exitCode;
    }

    public int ExitCode { get; }
}
