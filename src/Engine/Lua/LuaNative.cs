using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Lua;

/// <summary>
/// Direct entry points of the native Lua 5.4 library that KeraLua ships. KeraLua's own wrappers go through
/// delegates and managed strings; the bridge's hot paths (argument reads, pushes, registry look-ups,
/// protected calls) come here instead. Only the public C API is used.
/// </summary>
/// <remarks>
/// A function is marked <see cref="SuppressGCTransitionAttribute"/> only when the reference manual lists
/// it as raising no errors ("–" in its third field): such a function neither allocates nor runs a
/// metamethod or any other Lua code, so it can never call back into managed code, and skipping the GC
/// transition is safe and halves its cost. Everything else (memory errors "m", errors "e", for example
/// <c>lua_settop</c>, which runs <c>__close</c> when it drops a to-be-closed slot) keeps the transition.
/// </remarks>
internal static unsafe class LuaNative
{
    private const string Lib = "lua54";

    private static IntPtr _library;

    /// <summary>The address of a Lua API function in the library this process loaded, for the C helper's tables.</summary>
    public static IntPtr Export(string name)
    {
        if (_library == IntPtr.Zero) _library = NativeLibrary.Load(Lib, typeof(LuaNative).Assembly, null);
        return NativeLibrary.GetExport(_library, name);
    }

    public const int RegistryIndex = -1000000 - 1000;
    public const int RidxGlobals = 2;
    public const int MultipleResults = -1;
    public const int RefNil = -1;
    public const int NoRef = -2;

    public const int TNone = -1;
    public const int TNil = 0;
    public const int TBoolean = 1;
    public const int TLightUserdata = 2;
    public const int TNumber = 3;
    public const int TString = 4;
    public const int TTable = 5;
    public const int TFunction = 6;
    public const int TUserdata = 7;
    public const int TThread = 8;

    public const int StatusOk = 0;
    public const int MaskReturn = 2;
    public const int GcStep = 5;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_absindex(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rotate(IntPtr L, int idx, int n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isinteger(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_tointegerx(IntPtr L, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int idx1, int idx2);
    [DllImport(Lib), SuppressGCTransition] public static extern ulong lua_rawlen(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, void* p);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawgeti(IntPtr L, int idx, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawget(IntPtr L, int idx);

    // These may allocate (and so run a collection step with __gc metamethods) or run Lua code.
    [DllImport(Lib)] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_checkstack(IntPtr L, int n);
    // Declared with a fixed third argument: the only requests made are the ones taking one int.
    [DllImport(Lib)] public static extern int lua_gc(IntPtr L, int what, int data);
    [DllImport(Lib)] public static extern byte* lua_tolstring(IntPtr L, int idx, nuint* len);
    [DllImport(Lib)] public static extern byte* lua_pushlstring(IntPtr L, byte* s, nuint len);
    // Making and closing a state (lua_newstate takes a lua_Alloc; the panic and warning functions are ours).
    [DllImport(Lib)] public static extern IntPtr lua_newstate(IntPtr allocator, IntPtr ud);
    [DllImport(Lib)] public static extern void lua_close(IntPtr L);
    [DllImport(Lib)] public static extern void luaL_openlibs(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_atpanic(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> panic);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_setwarnf(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, byte*, int, void> warn, IntPtr ud);
    [DllImport(Lib)] public static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    [DllImport(Lib)] public static extern int lua_getglobal(IntPtr L, byte* name);
    [DllImport(Lib)] public static extern void lua_setglobal(IntPtr L, byte* name);
    [DllImport(Lib)] public static extern int lua_getfield(IntPtr L, int idx, byte* k);
    [DllImport(Lib)] public static extern void lua_setfield(IntPtr L, int idx, byte* k);
    [DllImport(Lib)] public static extern int lua_gettable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_settable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_rawseti(IntPtr L, int idx, long n);
    [DllImport(Lib)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib)] public static extern void* lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);
    [DllImport(Lib)] public static extern int lua_setmetatable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_next(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);
    [DllImport(Lib)] public static extern void lua_sethook(IntPtr L, IntPtr f, int mask, int count);
    [DllImport(Lib)] public static extern IntPtr lua_gethook(IntPtr L);
    [DllImport(Lib)] public static extern int lua_gethookmask(IntPtr L);
    [DllImport(Lib)] public static extern int lua_gethookcount(IntPtr L);
    [DllImport(Lib)] public static extern int lua_pushthread(IntPtr L);
    [DllImport(Lib)] public static extern IntPtr lua_tothread(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Lib)] public static extern void luaL_unref(IntPtr L, int t, int r);
    [DllImport(Lib)] public static extern void luaL_where(IntPtr L, int lvl);
    [DllImport(Lib)] public static extern int luaL_loadbufferx(IntPtr L, byte* buff, nuint size, byte* name, byte* mode);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    public static int PCall(IntPtr L, int nargs, int nresults, int errfunc) =>
        lua_pcallk(L, nargs, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);

    public static string? ToText(IntPtr L, int idx)
    {
        nuint len;
        var p = lua_tolstring(L, idx, &len);
        if (p == null) return null;
        return len <= RecentText.MaxBytes ? RecentText.Get(p, (int)len) : System.Text.Encoding.UTF8.GetString(p, checked((int)len));
    }

    /// <summary>
    /// The texts of short Lua strings read lately, so that a script handing the host the same text frame after
    /// frame (a label, a key, a name) costs no new string. Slots are found by the Lua string's address and
    /// checked byte for byte, so a reused address never gives the wrong text. One table per thread.
    /// </summary>
    private static class RecentText
    {
        public const int MaxBytes = 64;
        private const int Slots = 256;

        [ThreadStatic] private static Entry[]? _entries;

        private struct Entry
        {
            public IntPtr Address;
            public byte[] Bytes;
            public string Text;
        }

        public static string Get(byte* p, int len)
        {
            var entries = _entries ??= new Entry[Slots];
            ref var e = ref entries[(int)(((ulong)p >> 3) * 0x9E3779B97F4A7C15UL >> 56)];
            var bytes = new ReadOnlySpan<byte>(p, len);
            if (e.Address == (IntPtr)p && e.Bytes is not null && bytes.SequenceEqual(e.Bytes)) return e.Text;
            var text = System.Text.Encoding.UTF8.GetString(p, len);
            e.Address = (IntPtr)p;
            e.Bytes = bytes.ToArray();
            e.Text = text;
            return text;
        }
    }

    /// <summary>Text of any value without running metamethods or converting it in place.</summary>
    public static string Describe(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case TString:
                return ToText(L, idx) ?? string.Empty;
            case TNumber:
                return lua_isinteger(L, idx) != 0
                    ? lua_tointegerx(L, idx, null).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : lua_tonumberx(L, idx, null).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            case TBoolean:
                return lua_toboolean(L, idx) != 0 ? "true" : "false";
            case TNil:
            case TNone:
                return "nil";
            default:
                return TypeName(lua_type(L, idx));
        }
    }

    public static void PushText(IntPtr L, string s)
    {
        var max = System.Text.Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n;
            fixed (char* c = s) n = System.Text.Encoding.UTF8.GetBytes(c, s.Length, buf, max);
            lua_pushlstring(L, buf, (nuint)n);
        }
        else
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(s);
            fixed (byte* b = bytes) lua_pushlstring(L, b, (nuint)bytes.Length);
        }
    }

    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* b = bytes) lua_pushlstring(L, b, (nuint)bytes.Length);
    }

    /// <summary>A zero-terminated UTF-8 copy of <paramref name="s"/>, for the entry points that take C strings.</summary>
    public static byte[] Z(string s)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(s) + 1];
        System.Text.Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    public static string TypeName(int t) => t switch
    {
        TNone => "no value",
        TNil => "nil",
        TBoolean => "boolean",
        TLightUserdata => "userdata",
        TNumber => "number",
        TString => "string",
        TTable => "table",
        TFunction => "function",
        TUserdata => "userdata",
        TThread => "thread",
        _ => "?",
    };
}
