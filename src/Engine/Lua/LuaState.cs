using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

/// <summary>Yields the bytes of a module's chunk, or null when this resolver does not have the module.</summary>
public delegate byte[]? LuaModuleResolver(string moduleName);

/// <summary>
/// One native Lua 5.4 state with all standard libraries, the module resolvers, the host-type bridge
/// (<c>CLR</c> root table, prepared and reflective bindings) and the handles that point into it.
/// Every member must be used from the thread that created the state; any other thread gets an
/// <see cref="InvalidOperationException"/> instead of touching the native state.
/// </summary>
/// <remarks>
/// <c>print</c> writes one line to <see cref="EngineLog.ScriptPrint"/>. <c>os.exit(code)</c> never ends the
/// process: it calls <see cref="ExitRequested"/> with the code (true or nothing is 0, false is 1) and then
/// raises a Lua error that unwinds the script; when that error reaches the host it arrives as a
/// <see cref="LuaExitException"/>. A script's own <c>pcall</c> can catch it like any other error.
/// </remarks>
public sealed unsafe partial class LuaState : IDisposable
{
    private static readonly object Gate = new();
    private static LuaState?[] _states = new LuaState?[8];

    private readonly int _threadId;
    private readonly List<HostFunction> _functions = new();
    private readonly List<(string Name, LuaModuleResolver Resolver)> _resolvers = new();
    private readonly ConcurrentQueue<int> _releases = new();
    private bool _disposed;
    private Exception? _lastHostException;

    internal readonly IntPtr L;
    internal readonly long Key;
    internal readonly int Id;

    // Registry references of the Lua half of the bridge.
    private readonly int _errorHandlerRef;
    private readonly int _errorRecordMetatableRef;
    private string? _pendingError;
    private readonly Stack<SavedHook> _savedHooks = new();

    /// <summary>The debug hook a thread had before a failing host call borrowed it.</summary>
    private readonly record struct SavedHook(IntPtr Thread, IntPtr Hook, int Mask, int Count);
    private readonly int _instanceRef;
    private readonly int _typeTableRef;
    private readonly int _namespaceRef;
    private readonly int _exitMetatableRef;
    private readonly int _listCopyMetatableRef;

    /// <summary>How many copies of [LuaCopied] objects are being pushed inside one another.</summary>
    internal int CopyDepth;

    public LuaState()
    {
        _threadId = Environment.CurrentManagedThreadId;
        lock (Gate)
        {
            var id = Array.IndexOf(_states, null, 1);
            if (id < 0)
            {
                id = _states.Length;
                Array.Resize(ref _states, _states.Length * 2);
            }

            Id = id;
            _states[id] = this;
        }

        Key = (long)Id << 32;
        MethodCaches.EnsureReady();
        L = OpenNativeState();

        InitObjects();

        // Load the glue with its four host functions, then keep what it returns.
        LoadOrThrow(EmbeddedLua.ReadBytes(typeof(LuaState).Assembly, LuaGlue.ResourceName), LuaGlue.ChunkName);
        PushFunction(new DelegateFunction(static (s, l) => s.HostPrint(l)));
        PushFunction(new DelegateFunction(static (s, l) => s.HostExit(l)));
        PushFunction(new DelegateFunction(static (s, l) => s.HostSearch(l)));
        PushFunction(new DelegateFunction(static (s, l) => s.TakePendingError(l)));
        PushFunction(new DelegateFunction(static (s, l) => s.RestoreHook(l)));
        CallGlue(L, 5, 1);
        lua_getfield(L, -1, Str("raise"));
        RaiseHook.Keep(L);
        _errorHandlerRef = RefField("errorhandler");
        _errorRecordMetatableRef = RefField("errormt");
        _instanceRef = RefField("instance");
        _typeTableRef = RefField("typetable");
        _namespaceRef = RefField("namespace");
        _exitMetatableRef = RefField("exitmt");
        _listCopyMetatableRef = RefField("listcopy");
        lua_settop(L, 0);

        InitTypes();
        ConfineLibraries();
    }

    /// <summary>Called by <c>os.exit(code)</c> before the script is unwound; wire it to the engine's orderly quit.</summary>
    public Action<int>? ExitRequested { get; set; }

    /// <summary>Size in kilobytes of the incremental collection step run by <see cref="Tick"/> (0: one basic step).</summary>
    public int GcStepSizeKB { get; set; }

    /// <summary>Memory in use by the Lua state, in kilobytes.</summary>
    public int MemoryKB
    {
        get
        {
            Enter();
            return lua_gc(L, GcCount, 0);
        }
    }

    public bool IsDisposed => _disposed;

    /// <summary>
    /// The per-frame step: releases handles whose finalisers ran since the last tick, then runs one
    /// incremental collection step of <see cref="GcStepSizeKB"/>.
    /// </summary>
    public void Tick()
    {
        Enter();
        ReleaseQueued();
        lua_gc(L, GcStep, GcStepSizeKB);
    }

    /// <summary>Adds a module resolver; resolvers are asked in the order added, before Lua's own searchers.</summary>
    public void AddResolver(LuaModuleResolver resolver, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        Enter();
        _resolvers.Add((name ?? resolver.Method.Name, resolver));
    }

    /// <summary>Compiles and runs a chunk in the global environment.</summary>
    public void Run(string code, string chunkName) => Run(Encoding.UTF8.GetBytes(code), chunkName);

    /// <inheritdoc cref="Run(string, string)"/>
    public void Run(ReadOnlySpan<byte> code, string chunkName)
    {
        Enter();
        var top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, RegistryIndex, _errorHandlerRef);
            LoadOrThrow(code, chunkName);
            CallOrThrow(0, 0, top + 1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Compiles a chunk without running it: null when it compiles, else Lua's syntax message.</summary>
    public string? CompileError(ReadOnlySpan<byte> code, string chunkName)
    {
        Enter();
        var top = lua_gettop(L);
        try
        {
            return Load(L, code, chunkName) == StatusOk ? null : Describe(L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Runs a chunk and converts its first result (nil when it returns nothing).</summary>
    public T Evaluate<T>(string code, string chunkName = "=evaluate")
    {
        Enter();
        var top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, RegistryIndex, _errorHandlerRef);
            LoadOrThrow(Encoding.UTF8.GetBytes(code), chunkName);
            CallOrThrow(0, 1, top + 1);
            return LuaMarshal.Read<T>(this, L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Reads a global (raw access, no metamethods) converted to <typeparamref name="T"/>.</summary>
    public T GetGlobal<T>(string name)
    {
        Enter();
        var top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, RegistryIndex, RidxGlobals);
            PushText(L, name);
            lua_rawget(L, -2);
            return LuaMarshal.Read<T>(this, L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Sets a global (raw access) from a host value.</summary>
    public void SetGlobal<T>(string name, T value)
    {
        Enter();
        var top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, RegistryIndex, RidxGlobals);
            PushText(L, name);
            LuaMarshal.Push(this, L, value);
            lua_rawset(L, -3);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>The global function <paramref name="name"/>, or null when the global is not a function.</summary>
    public LuaFunction? GetFunction(string name) => GetHandle<LuaFunction>(name, TFunction);

    /// <summary>The global table <paramref name="name"/>, or null when the global is not a table.</summary>
    public LuaTable? GetTable(string name) => GetHandle<LuaTable>(name, TTable);

    private T? GetHandle<T>(string name, int luaType) where T : LuaHandle
    {
        Enter();
        var top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, RegistryIndex, RidxGlobals);
            PushText(L, name);
            return lua_rawget(L, -2) == luaType ? (T)CreateHandle(L, -1, typeof(T)) : null;
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>A new empty Lua table.</summary>
    public LuaTable NewTable()
    {
        Enter();
        lua_createtable(L, 0, 0);
        var t = (LuaTable)CreateHandle(L, -1, typeof(LuaTable));
        Pop(L, 1);
        return t;
    }

    /// <summary>Number of live registry references held by handles (for diagnostics and tests).</summary>
    public int LiveHandleCount { get; private set; }

    /// <summary>Length of the registry's array part: grows only when references are not given back.</summary>
    internal long RegistryLength
    {
        get
        {
            Enter();
            lua_pushvalue(L, RegistryIndex);
            var n = (long)lua_rawlen(L, -1);
            Pop(L, 1);
            return n;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        CheckThread();
        // Under the interrupt gate: another thread may be setting a hook on this state right now.
        lock (_interruptGate)
        {
            _disposed = true;
            _closing = true;
            CloseNativeState();
        }
        lock (Gate) _states[Id] = null;
        _functions.Clear();
        ClearObjects();
    }

    // ----- entry checks -----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Enter()
    {
        if (_disposed) ThrowDisposed();
        if (Environment.CurrentManagedThreadId != _threadId) ThrowWrongThread();
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _threadId) ThrowWrongThread();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void ThrowDisposed() =>
        throw new ObjectDisposedException(nameof(LuaState), "The Lua state has been disposed; its handles can no longer be used.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowWrongThread() =>
        throw new InvalidOperationException(
            "The Lua state belongs to thread " + _threadId + " and was used from thread " + Environment.CurrentManagedThreadId + ".");

    internal bool IsOwnerThread => Environment.CurrentManagedThreadId == _threadId;

    // ----- loading and calling -----

    private static string NormaliseChunkName(string chunkName) =>
        chunkName.Length > 0 && (chunkName[0] == '@' || chunkName[0] == '=') ? chunkName : "@" + chunkName;

    /// <summary>Compiles a chunk and leaves it on the stack, or throws with Lua's syntax message.</summary>
    private void LoadOrThrow(ReadOnlySpan<byte> code, string chunkName)
    {
        var status = Load(L, code, chunkName);
        if (status == StatusOk)
        {
            if (ChunkLoaded is not null) NoteChunk(chunkName, code);
            return;
        }
        var message = Describe(L, -1);
        Pop(L, 1);
        throw new LuaScriptException(message, string.Empty);
    }

    private static int Load(IntPtr l, ReadOnlySpan<byte> code, string chunkName)
    {
        var name = Z(NormaliseChunkName(chunkName));
        byte empty = 0;
        // Text only: a binary chunk is never loaded (hand-made bytecode can break the interpreter).
        var textOnly = stackalloc byte[] { (byte)'t', 0 };
        fixed (byte* c = code)
        fixed (byte* n = name)
        {
            return luaL_loadbufferx(l, c == null ? &empty : c, (nuint)code.Length, n, textOnly);
        }
    }

    /// <summary>Protected call of the function below <paramref name="nargs"/> arguments; a Lua error becomes an exception.</summary>
    internal void CallOrThrow(int nargs, int nresults, int msgh)
    {
        var status = PCall(L, nargs, nresults, msgh);
        if (status != StatusOk) throw TakeError();
    }

    /// <summary>Turns the error value on top of the stack into the bridge exception and pops it.</summary>
    internal Exception TakeError()
    {
        Exception result;
        if (lua_type(L, -1) == TTable && lua_getmetatable(L, -1) != 0)
        {
            lua_rawgeti(L, RegistryIndex, _exitMetatableRef);
            var isExit = lua_rawequal(L, -1, -2) != 0;
            Pop(L, 2);
            if (isExit)
            {
                PushText(L, "code");
                lua_rawget(L, -2);
                var code = (int)lua_tointegerx(L, -1, null);
                Pop(L, 2);
                return new LuaExitException(code);
            }
        }

        string message, traceback = string.Empty;
        Exception? inner = null;
        if (ReadErrorRecord(out var recordMessage, out var recordTraceback, out var raisedForHost))
        {
            message = recordMessage;
            traceback = recordTraceback;
            // The host exception travels with the error only when the bridge raised it for the failing host
            // function: a script that caught it and raised something else (or the same text again) raised
            // an error of its own.
            if (raisedForHost) inner = _lastHostException;
        }
        else
        {
            message = lua_type(L, -1) == TString ? ToText(L, -1) ?? string.Empty : "(error object is a " + TypeName(lua_type(L, -1)) + " value)";
        }
        Pop(L, 1);
        _lastHostException = null;
        result = inner is LuaExitException exit ? exit : new LuaScriptException(message, traceback, inner);
        return result;
    }

    /// <summary>Reads the error record that the message handler made of the error on top of the stack (left there).</summary>
    private bool ReadErrorRecord(out string message, out string traceback, out bool raisedForHost)
    {
        message = traceback = string.Empty;
        raisedForHost = false;
        if (lua_type(L, -1) != TTable || lua_getmetatable(L, -1) == 0) return false;
        lua_rawgeti(L, RegistryIndex, _errorRecordMetatableRef);
        var isRecord = lua_rawequal(L, -1, -2) != 0;
        Pop(L, 2);
        if (!isRecord) return false;
        PushText(L, "message");
        lua_rawget(L, -2);
        message = ToText(L, -1) ?? string.Empty;
        PushText(L, "traceback");
        lua_rawget(L, -3);
        traceback = ToText(L, -1) ?? string.Empty;
        PushText(L, "host");
        lua_rawget(L, -4);
        raisedForHost = lua_toboolean(L, -1) != 0;
        Pop(L, 3);
        return true;
    }

    /// <summary>Pushes the message handler of the host's protected calls (it makes the error record).</summary>
    internal void PushErrorHandler() => lua_rawgeti(L, RegistryIndex, _errorHandlerRef);

    internal void PushListCopyMetatable(IntPtr l) => lua_rawgeti(l, RegistryIndex, _listCopyMetatableRef);

    // ----- host functions -----

    internal static LuaState? FromKey(long key)
    {
        var id = (int)(key >> 32);
        var states = _states;
        return (uint)id < (uint)states.Length ? states[id] : null;
    }

    /// <summary>Pushes a host function as a C closure (no Lua wrapper: it returns the sentinel on failure).</summary>
    /// <remarks>
    /// Host functions may run inside a coroutine: whatever they push for Lua goes onto the calling
    /// thread <paramref name="l"/>, never onto the main thread.
    /// </remarks>
    internal void PushFunction(IntPtr l, HostFunction function)
    {
        var index = _functions.Count;
        _functions.Add(function);
        lua_pushinteger(l, Key | (uint)index);
        lua_pushcclosure(l, &Dispatch, 1);
    }

    internal void PushFunction(HostFunction function) => PushFunction(L, function);

    /// <summary>Pushes a native entry point whose only upvalue is the state key.</summary>
    internal void PushNative(IntPtr l, IntPtr entry)
    {
        lua_pushinteger(l, Key);
        lua_pushcclosure(l, (delegate* unmanaged[Cdecl]<IntPtr, int>)entry, 1);
    }

    /// <summary>Calls a glue function (never expected to fail) with the values on top of the stack.</summary>
    internal static void CallGlue(IntPtr l, int nargs, int nresults)
    {
        if (PCall(l, nargs, nresults, 0) != StatusOk) throw new InvalidOperationException("bridge glue failed: " + Describe(l, -1));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Dispatch(IntPtr l)
    {
        var key = lua_tointegerx(l, UpvalueIndex(1), null);
        var state = FromKey(key);
        if (state == null || state._closing) return 0;
        try
        {
            return state._functions[(int)(key & 0xFFFFFFFF)].Invoke(state, l);
        }
        catch (Exception e)
        {
            return state.Fail(l, e);
        }
    }

    /// <summary>
    /// Ends a failing host function: the message waits in the state, and a return hook on the running
    /// thread raises it as a Lua error once the host function has returned (see <see cref="LuaGlue"/>).
    /// </summary>
    internal int Fail(IntPtr l, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } innerException }) e = innerException;
        var message = e switch
        {
            LuaConversionException => e.Message,
            LuaScriptException => e.Message,
            _ => e.GetType().FullName + ": " + e.Message,
        };
        return Raise(l, message, e);
    }

    /// <summary>
    /// Ends a host function with a Lua error: the message (and the exception it stands for) waits in the
    /// state, and the raise hook raises it on the thread once the host function has returned.
    /// </summary>
    internal int Raise(IntPtr l, string message, Exception? cause = null)
    {
        _pendingError = message;
        _lastHostException = cause;
        lua_settop(l, 0);
        _savedHooks.Push(new SavedHook(l, lua_gethook(l), lua_gethookmask(l), lua_gethookcount(l)));
        lua_sethook(l, RaiseHook.Hook, MaskReturn, 0);
        return 0;
    }

    /// <summary>Called by the glue's raise: gives the thread its own debug hook back.</summary>
    private int RestoreHook(IntPtr l)
    {
        if (_savedHooks.Count == 0 || _savedHooks.Peek().Thread != l)
        {
            lua_sethook(l, IntPtr.Zero, 0, 0);
            return 0;
        }

        var saved = _savedHooks.Pop();
        lua_sethook(l, saved.Hook, saved.Mask, saved.Count);
        return 0;
    }

    /// <summary>
    /// Called by the glue's raise: the pending message with the position of the Lua code that made the
    /// failing call in front (what <c>error(message, 3)</c> would add there).
    /// </summary>
    private int TakePendingError(IntPtr l)
    {
        // Levels from here: 1 the glue's raise, 2 the host function that failed, 3 its caller.
        luaL_where(l, 3);
        var text = (ToText(l, -1) ?? string.Empty) + (_pendingError ?? "host function failed");
        _pendingError = null;
        PushText(l, text);
        return 1;
    }

    private int HostPrint(IntPtr l)
    {
        EngineLog.ScriptPrint(ToText(l, 1) ?? string.Empty);
        return 0;
    }

    private int HostExit(IntPtr l)
    {
        var code = lua_type(l, 1) switch
        {
            TNone or TNil => 0,
            TBoolean => lua_toboolean(l, 1) != 0 ? 0 : 1,
            _ => checked((int)LuaMarshal.ReadInt64(l, 1)),
        };
        lua_settop(l, 0);
        ExitRequested?.Invoke(code);
        lua_pushinteger(l, code);
        return 1;
    }

    private int HostSearch(IntPtr l)
    {
        var name = ToText(l, 1) ?? string.Empty;
        var tried = new StringBuilder();
        foreach (var (resolverName, resolver) in _resolvers)
        {
            var bytes = resolver(name);
            if (bytes != null)
            {
                lua_settop(l, 0);
                if (Load(l, bytes, name) != StatusOk)
                {
                    var message = Describe(l, -1);
                    throw new LuaConversionException("error loading module '" + name + "' from resolver '" + resolverName + "':\n\t" + message);
                }
                if (ChunkLoaded is not null) NoteChunk(name, bytes);

                PushText(l, name);
                return 2;
            }

            if (tried.Length > 0) tried.Append("\n\t");
            tried.Append("no module '").Append(name).Append("' from resolver '").Append(resolverName).Append('\'');
        }

        lua_settop(l, 0);
        if (tried.Length == 0) return 0;
        PushText(l, tried.ToString());
        return 1;
    }

    // ----- handles -----

    /// <summary>Creates a handle of <paramref name="handleType"/> for the value at <paramref name="idx"/>.</summary>
    internal LuaHandle CreateHandle(IntPtr l, int idx, Type handleType)
    {
        var pointer = lua_topointer(l, idx);
        lua_pushvalue(l, idx);
        var reference = luaL_ref(l, RegistryIndex);
        LiveHandleCount++;
        return LuaHandle.Create(handleType, this, reference, pointer);
    }

    internal void Release(int reference)
    {
        if (_disposed) return;
        if (IsOwnerThread)
        {
            luaL_unref(L, RegistryIndex, reference);
            LiveHandleCount--;
        }
        else
        {
            _releases.Enqueue(reference);
        }
    }

    /// <summary>Called from handle finalisers (any thread): the release waits for the next tick.</summary>
    internal void QueueRelease(int reference)
    {
        if (!_disposed) _releases.Enqueue(reference);
    }

    private void ReleaseQueued()
    {
        while (_releases.TryDequeue(out var reference))
        {
            luaL_unref(L, RegistryIndex, reference);
            LiveHandleCount--;
        }
    }

    // ----- small helpers -----

    private static readonly ConcurrentDictionary<string, IntPtr> Strings = new();

    /// <summary>A zero-terminated UTF-8 copy of a constant name, kept for the life of the process.</summary>
    internal static byte* Str(string s) =>
        (byte*)Strings.GetOrAdd(s, static k =>
        {
            var bytes = Z(k);
            var p = Marshal.AllocHGlobal(bytes.Length);
            Marshal.Copy(bytes, 0, p, bytes.Length);
            return p;
        });

    private int RefField(string name)
    {
        lua_getfield(L, -1, Str(name));
        return luaL_ref(L, RegistryIndex);
    }
}

/// <summary>A host function reachable from Lua through the state's dispatcher.</summary>
internal abstract class HostFunction
{
    /// <summary>Runs with the Lua arguments on the stack; returns the number of results pushed.</summary>
    public abstract int Invoke(LuaState state, IntPtr l);
}

internal sealed class DelegateFunction : HostFunction
{
    private readonly Func<LuaState, IntPtr, int> _body;

    public DelegateFunction(Func<LuaState, IntPtr, int> body) => _body = body;

    public override int Invoke(LuaState state, IntPtr l) => _body(state, l);
}
