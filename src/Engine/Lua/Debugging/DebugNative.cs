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

/// <summary>The debug interface of the Lua C API, and the debugger's line hook in the C helper.</summary>
internal static unsafe class DebugNative
{
    private const string Lua = "lua54";
    private const string Helper = "luabridge";

    public const int HookCall = 0;
    public const int HookReturn = 1;
    public const int HookLine = 2;
    public const int MaskLine = 1 << HookLine;

    [DllImport(Lua)] public static extern int lua_getstack(IntPtr L, int level, LuaDebugRecord* ar);
    [DllImport(Lua)] public static extern int lua_getinfo(IntPtr L, byte* what, LuaDebugRecord* ar);
    [DllImport(Lua)] public static extern byte* lua_getlocal(IntPtr L, LuaDebugRecord* ar, int n);
    [DllImport(Lua)] public static extern byte* lua_setlocal(IntPtr L, LuaDebugRecord* ar, int n);
    [DllImport(Lua)] public static extern byte* lua_getupvalue(IntPtr L, int funcindex, int n);
    [DllImport(Lua)] public static extern byte* lua_setupvalue(IntPtr L, int funcindex, int n);

    [DllImport(Lua)] public static extern void lua_xmove(IntPtr from, IntPtr to, int n);
    [DllImport(Lua)] public static extern void lua_copy(IntPtr L, int fromidx, int toidx);

    /// <summary>Moves the top value into <paramref name="idx"/> (lua_replace, a macro in the C API).</summary>
    public static void lua_replace(IntPtr L, int idx)
    {
        lua_copy(L, -1, idx);
        LuaNative.Pop(L, 1);
    }

    [DllImport(Helper)] public static extern void luabridge_debug_setup(delegate* unmanaged[Cdecl]<IntPtr, LuaDebugRecord*, void> stop, byte* lines, int count);
    [DllImport(Helper)] public static extern void luabridge_debug_every_line(int on);

    private static IntPtr _hook;

    /// <summary>The address of the C line hook (luabridge_debug_hook).</summary>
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
