using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// Making and closing the native state: our own small-block allocator (see the allocator section of
// native/luabridge.c), a panic handler, and the warning channel of Lua's warn().
public sealed unsafe partial class LuaState
{
    private const int GcCount = 3;

    /// <summary>The allocator's pool of this state; freed after the state is closed.</summary>
    private IntPtr _pool;

    private bool _warningsOn;
    private StringBuilder? _warning;

    /// <summary>A new native state on its own pool, with the standard libraries open.</summary>
    private IntPtr OpenNativeState()
    {
        _pool = NativeMemory.luabridge_pool_new();
        if (_pool == IntPtr.Zero) throw new OutOfMemoryException("no memory for a Lua state");
        var l = lua_newstate(NativeMemory.Alloc, _pool);
        if (l == IntPtr.Zero)
        {
            NativeMemory.luabridge_pool_free(_pool);
            _pool = IntPtr.Zero;
            throw new OutOfMemoryException("no memory for a Lua state");
        }

        lua_atpanic(l, &Panic);
        lua_setwarnf(l, &Warn, (IntPtr)Key);
        luaL_openlibs(l);
        return l;
    }

    private void CloseNativeState()
    {
        lua_close(L);
        NativeMemory.luabridge_pool_free(_pool);
        _pool = IntPtr.Zero;
    }

    /// <summary>Bytes the state's small-block pool has taken from the system (blocks in use and free ones).</summary>
    internal long PoolBytes => (long)NativeMemory.luabridge_pool_bytes(_pool);

    /// <summary>An error outside any protected call: Lua ends the process when this returns, so say why first.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Panic(IntPtr l)
    {
        var message = lua_type(l, -1) == TString ? ToText(l, -1) ?? string.Empty : "error object is not a string";
        try
        {
            EngineLog.Error("[Lua] unprotected error, the process ends: " + message);
        }
        catch (Exception)
        {
            // The process ends either way; the line below still reaches the console.
        }

        Console.Error.WriteLine("PANIC: unprotected error in call to Lua API (" + message + ")");
        return 0;
    }

    /// <summary>
    /// warn(...) from scripts: off at start; "@on" and "@off" switch it; the pieces of one warning (all but
    /// the last given with tocont set) make one warning line in the engine log.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Warn(IntPtr ud, byte* message, int tocont)
    {
        var state = FromKey((long)ud);
        if (state == null) return;
        var text = Marshal.PtrToStringUTF8((IntPtr)message) ?? string.Empty;
        if (state._warning == null && tocont == 0 && text.StartsWith('@'))
        {
            if (text == "@on") state._warningsOn = true;
            else if (text == "@off") state._warningsOn = false;
            return;
        }

        if (!state._warningsOn) return;
        (state._warning ??= new StringBuilder()).Append(text);
        if (tocont != 0) return;
        var line = state._warning.ToString();
        state._warning = null;
        try
        {
            EngineLog.Warning("[Lua] warning: " + line);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("[Lua] warning: " + line + " (log: " + e.Message + ")");
        }
    }

    private static class NativeMemory
    {
        [DllImport("luabridge")] public static extern IntPtr luabridge_pool_new();
        [DllImport("luabridge")] public static extern void luabridge_pool_free(IntPtr pool);
        [DllImport("luabridge"), SuppressGCTransition] public static extern nuint luabridge_pool_bytes(IntPtr pool);

        /// <summary>The lua_Alloc function of the helper library.</summary>
        public static readonly IntPtr Alloc = NativeLibrary.GetExport(
            NativeLibrary.Load("luabridge", typeof(LuaState).Assembly, null), "luabridge_alloc");
    }
}
