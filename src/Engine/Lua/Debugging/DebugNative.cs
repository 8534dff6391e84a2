using System.Runtime.InteropServices;

namespace Engine.Lua.Debugging;

/// <summary>Lua 5.4's activation record (lua_Debug), as the C API fills it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct LuaDebugRecord
{
    public int Event;
    public byte* Name;
    public byte* NameWhat;
    public byte* What;
    public byte* Source;
    public nuint SourceLength;
    public int CurrentLine;
    public int LineDefined;
    public int LastLineDefined;
    public byte UpvalueCount;
    public byte ParameterCount;
    public byte IsVararg;
    public byte IsTailCall;
    public ushort FirstTransferred;
    public ushort TransferredCount;
    public fixed byte ShortSource[60];
    private IntPtr _callInfo;
}

/// <summary>The debug interface of the Lua C API, and the debugger's hook in the C helper.</summary>
internal static unsafe class DebugNative
{
    private const string Lua = "lua54";
    private const string Helper = "luabridge";

    public const int HookCall = 0;
    public const int HookReturn = 1;
    public const int HookLine = 2;
    public const int MaskCall = 1;
    public const int MaskLine = 1 << HookLine;

    /// <summary>Call, return and line events: what a thread runs with until its next call or return decides.</summary>
    public const int MaskUndecided = MaskCall | LuaNative.MaskReturn | MaskLine;

    /// <summary>Every line (stepping, a pause), and calls, through which resumed coroutines get the hook.</summary>
    public const int MaskEveryLine = MaskCall | MaskLine;

    /// <summary>The modes of the C hook (luabridge_debug_mode).</summary>
    public const int ModeOff = 0;
    public const int ModeBreakpoints = 1;
    public const int ModeEveryLine = 2;

    [DllImport(Lua)] public static extern int lua_getstack(IntPtr L, int level, LuaDebugRecord* ar);
    [DllImport(Lua)] public static extern int lua_getinfo(IntPtr L, byte* what, LuaDebugRecord* ar);
    [DllImport(Lua)] public static extern byte* lua_getlocal(IntPtr L, LuaDebugRecord* ar, int n);
    [DllImport(Lua)] public static extern byte* lua_setlocal(IntPtr L, LuaDebugRecord* ar, int n);
    [DllImport(Lua)] public static extern byte* lua_getupvalue(IntPtr L, int funcindex, int n);
    [DllImport(Lua)] public static extern byte* lua_setupvalue(IntPtr L, int funcindex, int n);
    [DllImport(Lua)] public static extern IntPtr lua_tocfunction(IntPtr L, int idx);
    [DllImport(Lua)] private static extern IntPtr luaL_newstate();

    [DllImport(Lua)] public static extern void lua_xmove(IntPtr from, IntPtr to, int n);
    [DllImport(Lua)] public static extern void lua_copy(IntPtr L, int fromidx, int toidx);

    /// <summary>Moves the top value into <paramref name="idx"/> (lua_replace, a macro in the C API).</summary>
    public static void lua_replace(IntPtr L, int idx)
    {
        lua_copy(L, -1, idx);
        LuaNative.Pop(L, 1);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Api
    {
        public IntPtr GetStack, GetInfo, SetHook, GetHookMask, ToCFunction, ToThread, GetLocal, GetUpvalue, SetTop;
        public IntPtr Stop, HoldsBreakpoint;
        public IntPtr Resume, Close, Wrapped;
    }

    [DllImport(Helper)] private static extern int luabridge_debug_init(Api* api);
    [DllImport(Helper)] public static extern void luabridge_debug_lines(byte* lines, int count);
    [DllImport(Helper)] public static extern void luabridge_debug_mode(int mode);
    [DllImport(Helper)] public static extern void luabridge_debug_forget();

    private static bool _initialised;

    /// <summary>
    /// Hands the C hook the Lua API, the debugger's two entry points (a line that may stop; whether a
    /// function holds a breakpoint) and the coroutine library's resuming functions. Once per process.
    /// </summary>
    public static void Init(delegate* unmanaged[Cdecl]<IntPtr, LuaDebugRecord*, void> stop, delegate* unmanaged[Cdecl]<IntPtr, LuaDebugRecord*, int> holdsBreakpoint)
    {
        if (_initialised) return;
        var api = new Api
        {
            GetStack = LuaNative.Export("lua_getstack"),
            GetInfo = LuaNative.Export("lua_getinfo"),
            SetHook = LuaNative.Export("lua_sethook"),
            GetHookMask = LuaNative.Export("lua_gethookmask"),
            ToCFunction = LuaNative.Export("lua_tocfunction"),
            ToThread = LuaNative.Export("lua_tothread"),
            GetLocal = LuaNative.Export("lua_getlocal"),
            GetUpvalue = LuaNative.Export("lua_getupvalue"),
            SetTop = LuaNative.Export("lua_settop"),
            Stop = (IntPtr)stop,
            HoldsBreakpoint = (IntPtr)holdsBreakpoint,
        };
        // The library's C functions are the same in every state: read them from a state of our own, which no
        // script can have changed.
        var l = luaL_newstate();
        if (l == IntPtr.Zero) throw new OutOfMemoryException("no Lua state for the debugger's set-up");
        try
        {
            LuaNative.luaL_openlibs(l);
            LuaNative.lua_getglobal(l, LuaState.Str("coroutine"));
            LuaNative.lua_getfield(l, -1, LuaState.Str("resume"));
            api.Resume = lua_tocfunction(l, -1);
            LuaNative.lua_getfield(l, -2, LuaState.Str("close"));
            api.Close = lua_tocfunction(l, -1);
            LuaNative.lua_getfield(l, -3, LuaState.Str("wrap"));
            LuaNative.lua_getglobal(l, LuaState.Str("print"));
            if (LuaNative.PCall(l, 1, 1, 0) == LuaNative.StatusOk) api.Wrapped = lua_tocfunction(l, -1);
        }
        finally
        {
            LuaNative.lua_close(l);
        }
        if (luabridge_debug_init(&api) != sizeof(Api))
            throw new InvalidOperationException("The Lua helper library (libluabridge) does not match this engine build.");
        _initialised = true;
    }

    private static IntPtr _hook;

    /// <summary>The address of the C hook (luabridge_debug_hook).</summary>
    public static IntPtr Hook
    {
        get
        {
            if (_hook == IntPtr.Zero)
                _hook = NativeLibrary.GetExport(NativeLibrary.Load(Helper, typeof(DebugNative).Assembly, null), "luabridge_debug_hook");
            return _hook;
        }
    }

    public static string? Text(byte* s) => s == null ? null : Marshal.PtrToStringUTF8((IntPtr)s);
}
