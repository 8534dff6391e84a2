using Engine;
using Engine.Lua;

/// <summary>
/// Once per process, on a worker thread: a script state of its own with the scripting interface runs
/// ScriptWarmUp.lua, the calls the game makes most, so that their compilation (and the first look-ups of host
/// types) is done while the game boots rather than in the game's first frames on a board.
/// </summary>
internal static class ScriptWarmUp
{
    private static int _started;

    public static void Start(Action<LuaState> registerBindings)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var thread = new Thread(() => Run(registerBindings))
        {
            IsBackground = true,
            Name = "Script warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    private static void Run(Action<LuaState> registerBindings)
    {
        try
        {
            using var lua = new LuaState();
            registerBindings(lua);
            lua.Run(EmbeddedLua.ReadBytes(typeof(ScriptWarmUp).Assembly, "ScriptWarmUp.lua"), "=[host] warm-up");
        }
        catch (Exception e)
        {
            // Only the first calls' speed depends on it.
            EngineLog.Info("[LuaManager] script warm-up skipped: " + e.Message);
        }
    }
}
