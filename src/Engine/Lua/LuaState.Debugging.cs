using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// The points where a script debugger meets the state: its hook, the message handler of host calls, and the
// text of the chunks loaded. Nothing here runs unless a debugger has asked for it.
public sealed unsafe partial class LuaState
{
    /// <summary>Told of every chunk compiled by the host (chunk name and text), while set.</summary>
    internal Action<string, byte[]>? ChunkLoaded;

    /// <summary>The main Lua thread of the state.</summary>
    internal IntPtr MainThread => L;

    /// <summary>
    /// Sets a debug hook with <paramref name="mask"/> on the main thread, or with mask 0 removes it if it is
    /// still the one set; from any thread. A state being closed, or one whose scripts are being interrupted,
    /// is left alone.
    /// </summary>
    internal void SetDebugHook(IntPtr hook, int mask)
    {
        lock (_interruptGate)
        {
            if (_disposed || _closing || _interruptReason is not null) return;
            if (mask != 0) lua_sethook(L, hook, mask, 0);
            else if (lua_gethook(L) == hook) lua_sethook(L, IntPtr.Zero, 0, 0);
        }
    }

    /// <summary>
    /// Pops the function on top of <paramref name="l"/> and makes it the message handler of the host's
    /// protected calls (see <see cref="PushErrorHandler"/>), for a debugger that wraps the handler to see
    /// errors where they are raised. Main thread only.
    /// </summary>
    internal void SetErrorHandler(IntPtr l)
    {
        Enter();
        lua_rawseti(l, RegistryIndex, _errorHandlerRef);
    }

    /// <summary>True when the value at <paramref name="idx"/> is the error os.exit unwinds with.</summary>
    internal bool IsExitValue(IntPtr l, int idx)
    {
        if (lua_type(l, idx) != TTable || lua_getmetatable(l, idx) == 0) return false;
        lua_rawgeti(l, RegistryIndex, _exitMetatableRef);
        var isExit = lua_rawequal(l, -1, -2) != 0;
        Pop(l, 2);
        return isExit;
    }

    private void NoteChunk(string chunkName, ReadOnlySpan<byte> code) => ChunkLoaded?.Invoke(NormaliseChunkName(chunkName), code.ToArray());
}
