using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// The points where a script debugger meets the state: its hook, the message handler of host calls, and the
// text of the chunks loaded. Nothing here runs unless a debugger has asked for it.
public sealed unsafe partial class LuaState
{
    private Action<IntPtr>? _errorObserver;
    private int _plainTracebackRef = NoRef;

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
    /// Called with the erroring thread (the error value at index 1, the failing function's frames intact)
    /// for every script error that reaches a protected call of the host, before its traceback is taken;
    /// null ends it. Not for os.exit nor for an interrupt. Main thread only.
    /// </summary>
    internal void ObserveErrors(Action<IntPtr>? observer)
    {
        Enter();
        _errorObserver = observer;
        if (observer is not null && _plainTracebackRef == NoRef)
        {
            lua_rawgeti(L, RegistryIndex, _tracebackRef);
            _plainTracebackRef = luaL_ref(L, RegistryIndex);
            PushFunction(new DelegateFunction(static (s, l) => s.ObservedTraceback(l)));
            lua_rawseti(L, RegistryIndex, _tracebackRef);
        }
        else if (observer is null && _plainTracebackRef != NoRef)
        {
            lua_rawgeti(L, RegistryIndex, _plainTracebackRef);
            lua_rawseti(L, RegistryIndex, _tracebackRef);
            luaL_unref(L, RegistryIndex, _plainTracebackRef);
            _plainTracebackRef = NoRef;
        }
    }

    private int ObservedTraceback(IntPtr l)
    {
        // An observer's failure must not become an error inside the message handler.
        try
        {
            if (_errorObserver is { } observer && !IsInterrupted && !IsExitValue(l, 1)) observer(l);
        }
        catch (Exception e)
        {
            EngineLog.Warning("[LuaState] the error observer failed: " + e.Message);
        }
        lua_settop(l, 1);
        lua_rawgeti(l, RegistryIndex, _plainTracebackRef);
        lua_pushvalue(l, 1);
        // Level 1 is this function; the traceback starts at the one that raised the error, as before.
        lua_pushinteger(l, 2);
        if (PCall(l, 2, 1, 0) != StatusOk) lua_settop(l, 1);
        return 1;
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
