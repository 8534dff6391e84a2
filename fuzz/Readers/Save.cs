using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace Fuzz.Readers;

/// <summary>Raised when the progress reader (a script) raises where it promises to take any file.</summary>
public sealed class ScriptFailureException(string message) : Exception(message);

/// <summary>
/// The game's progress file, read by its own script (game/save.lua with core/json.lua) in a plain Lua
/// state. SharpFuzz sees only .NET code, so a line hook feeds the lines the scripts run into the coverage
/// map the same way instrumented code does: the fuzzer is guided by the script's branches too.
/// </summary>
internal static unsafe class Save
{
    public static IEnumerable<FuzzTarget> All()
    {
        yield return new("save", "the game's progress file (read by its script)", Load, FuzzTarget.Nothing);
    }

    private static Lua? _lua;
    private static LuaHookFunction? _hook;

    private static Lua Start()
    {
        var lua = new Lua();
        var scripts = Path.Combine(Harness.RepositoryRoot, "content", "scripts");
        var harness = Path.Combine(AppContext.BaseDirectory, "save_harness.lua");
        lua.OpenLibs();
        lua.GetGlobal("package");
        lua.PushString(Path.Combine(scripts, "?.lua"));
        lua.SetField(-2, "path");
        lua.Pop(1);
        if (lua.DoFile(harness)) throw new InvalidOperationException("The save harness does not load: " + lua.ToString(-1));
        _hook = LineHook;
        lua.SetHook(_hook, LuaHookMask.Line, 0);
        return lua;
    }

    private static void LineHook(IntPtr state, IntPtr ar)
    {
        var line = Marshal.PtrToStructure<LuaDebug>(ar).CurrentLine;
        var map = SharpFuzz.Common.Trace.SharedMem;
        if (map == null) return;
        // Lines of the script as branch points, spread over the map like the instrumented code's own.
        var location = (int)(((uint)line * 2654435761u) >> 16);
        map[location ^ SharpFuzz.Common.Trace.PrevLocation]++;
        SharpFuzz.Common.Trace.PrevLocation = location >> 1;
    }

    private static void Load(byte[] input)
    {
        var lua = _lua ??= Start();
        lua.SetTop(0);
        lua.GetGlobal("fuzz_load");
        lua.PushBuffer(input);
        if (lua.PCall(1, 0, 0) != LuaStatus.OK)
        {
            var message = lua.ToString(-1);
            lua.SetTop(0);
            throw new ScriptFailureException(message);
        }
    }
}
