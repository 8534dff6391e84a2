using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// Member reads and writes on host objects. Scripts read fields and call methods of host objects in loops,
// so the instance metatable's __index and __newindex are C functions (Lua/native/luabridge.c), not Lua
// functions: one raw look-up in the type's member table, where a method is stored as its function (and is
// returned without entering managed code) and a readable value as the id of its accessor (called with
// one crossing into managed code). Names seen for the first time take the general path, which resolves
// the member and stores it for the next read. Number keys on generic lists go to the typed element
// functions first.
public sealed unsafe partial class LuaState
{
    /// <summary>
    /// A property or field accessor: a prepared one is a managed function pointer written by the binding
    /// generator, a reflective one a compiled host function. Both run with the receiver (or the type table)
    /// at index 1 and, for a setter, the value at 2, and push what they return on top.
    /// </summary>
    private struct Accessor
    {
        public delegate*<LuaState, IntPtr, int> Prepared;
        public HostFunction? Function;
    }

    private Accessor[] _accessors = new Accessor[64];
    private int _accessorCount = 1; // id 0 is never handed out
    private readonly Dictionary<HostFunction, int> _accessorIds = new(ReferenceEqualityComparer.Instance);

    private int AddAccessor(IntPtr prepared, HostFunction? function)
    {
        if (function != null && _accessorIds.TryGetValue(function, out var known)) return known;
        if (_accessorCount == _accessors.Length) Array.Resize(ref _accessors, _accessors.Length * 2);
        var id = _accessorCount++;
        _accessors[id] = new Accessor { Prepared = (delegate*<LuaState, IntPtr, int>)prepared, Function = function };
        if (function != null) _accessorIds[function] = id;
        return id;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int RunAccessor(IntPtr l, int id)
    {
        ref var a = ref _accessors[id];
        return a.Prepared != null ? a.Prepared(this, l) : a.Function!.Invoke(this, l);
    }

    /// <summary>Pushes an index entry point with its upvalues: the state key, the member table and the binding id.</summary>
    private void PushMemberEntry(TypeBinding b, int tableRef, bool newIndex)
    {
        var entry = b.Elements != null
            ? newIndex ? NativeEntries.ElementNewIndex : NativeEntries.ElementIndex
            : newIndex ? NativeEntries.NewIndex : NativeEntries.Index;
        lua_pushinteger(L, Key);
        lua_rawgeti(L, RegistryIndex, tableRef);
        lua_pushinteger(L, b.Id);
        lua_pushcclosure(L, (delegate* unmanaged[Cdecl]<IntPtr, int>)entry, 3);
    }

    /// <summary>Stores accessor <paramref name="id"/> under <paramref name="name"/> in a member table.</summary>
    private static void SetAccessor(IntPtr l, int tableRef, string name, int id)
    {
        lua_rawgeti(l, RegistryIndex, tableRef);
        PushText(l, name);
        lua_pushinteger(l, id);
        lua_rawset(l, -3);
        Pop(l, 1);
    }

    /// <summary>Stores accessor <paramref name="id"/> as a function under <paramref name="name"/> (type tables call their accessors).</summary>
    private void SetStaticAccessor(int tableRef, string name, int id)
    {
        lua_rawgeti(L, RegistryIndex, tableRef);
        PushText(L, name);
        lua_pushinteger(L, Key);
        lua_pushinteger(L, id);
        lua_pushcclosure(L, &AccessorEntry, 2);
        lua_rawset(L, -3);
        Pop(L, 1);
    }

    /// <summary>Keeps a resolved accessor in its member table for the entry points, then runs it on the first <paramref name="args"/> values.</summary>
    private int CacheAccessorAndRun(IntPtr l, int tableRef, string name, HostFunction accessor, int args)
    {
        if (accessor is LazyFunction lazy) accessor = lazy.Force();
        var id = AddAccessor(IntPtr.Zero, accessor);
        SetAccessor(l, tableRef, name, id);
        lua_settop(l, args);
        return accessor.Invoke(this, l);
    }

    // Called by the native entry points (Lua/native/luabridge.c) with the entry point's upvalues in place.

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int AccessorCallback(IntPtr l, long id)
    {
        var state = FromKey(lua_tointegerx(l, UpvalueIndex(1), null));
        if (state == null || state._closing) return 0;
        try
        {
            return state.RunAccessor(l, (int)id);
        }
        catch (Exception e)
        {
            return state.Fail(l, e);
        }
    }

    /// <summary>(receiver, key, nil): a name not stored yet.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int IndexMissCallback(IntPtr l) => Guarded(l, &IndexMiss);

    /// <summary>(receiver, key, value, nil): a name not stored yet.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int NewIndexMissCallback(IntPtr l) => Guarded(l, &NewIndexMiss);

    /// <summary>(list, number key).</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ElementGetCallback(IntPtr l) => Guarded(l, &ElementGet);

    /// <summary>(list, number key, value).</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ElementSetCallback(IntPtr l) => Guarded(l, &ElementSet);

    /// <summary>Runs <paramref name="body"/> for the state of the running entry point; what it throws becomes a Lua error.</summary>
    private static int Guarded(IntPtr l, delegate*<LuaState, IntPtr, int> body)
    {
        var state = FromKey(lua_tointegerx(l, UpvalueIndex(1), null));
        if (state == null || state._closing) return 0;
        try
        {
            return body(state, l);
        }
        catch (Exception e)
        {
            return state.Fail(l, e);
        }
    }

    private static int IndexMiss(LuaState s, IntPtr l)
    {
        lua_settop(l, 2);
        return s.InstanceIndex(l);
    }

    private static int NewIndexMiss(LuaState s, IntPtr l)
    {
        lua_settop(l, 3);
        return s.InstanceNewIndex(l);
    }

    private static int ElementGet(LuaState s, IntPtr l) =>
        s.TryGetObject(l, 1, out var list) ? s.EntryBinding(l).Elements!.Get(s, l, list) : s.InstanceIndex(l);

    private static int ElementSet(LuaState s, IntPtr l) =>
        s.TryGetObject(l, 1, out var list) ? s.EntryBinding(l).Elements!.Set(s, l, list) : s.InstanceNewIndex(l);

    /// <summary>Pushes a list copy of <paramref name="values"/> in one native call (see <see cref="LuaCopiedAttribute"/>).</summary>
    internal void PushIntListCopy(IntPtr l, ReadOnlySpan<int> values, byte* countName)
    {
        fixed (int* v = values) NativeEntries.luabridge_int_list(l, v, values.Length, countName, _listCopyMetatableRef);
    }

    /// <summary>
    /// Pushes a list copy of <paramref name="count"/> records of integers and integer lists in one native call
    /// (see <c>luabridge_record_list</c>): each record's <paramref name="intFields"/> integers from
    /// <paramref name="ints"/>, its <paramref name="listFields"/> lists' lengths from <paramref name="lengths"/>
    /// and their elements, one list after another, from <paramref name="cells"/>.
    /// </summary>
    internal void PushRecordListCopy(IntPtr l, int count, ReadOnlySpan<IntPtr> names, int intFields, int listFields,
        ReadOnlySpan<int> ints, ReadOnlySpan<int> lengths, ReadOnlySpan<int> cells, byte* countName)
    {
        if (names.Length != intFields + listFields || ints.Length < count * intFields || lengths.Length < count * listFields)
            throw new ArgumentException("The record fields and their values do not agree");
        var total = 0;
        for (var i = 0; i < count * listFields; i++) total += lengths[i];
        if (cells.Length < total) throw new ArgumentException("Fewer list elements than the lengths say");
        if (lua_checkstack(l, 6) == 0) throw new LuaConversionException("no room on the Lua stack to copy a list");
        fixed (IntPtr* n = names)
        fixed (int* i = ints)
        fixed (int* len = lengths)
        fixed (int* c = cells)
            NativeEntries.luabridge_record_list(l, count, intFields, listFields, (byte**)n, i, len, c, countName, _listCopyMetatableRef);
    }

    /// <summary>Reads <paramref name="n"/> number elements of the table at <paramref name="t"/> in one native call (see <c>luabridge_read_numbers</c>).</summary>
    internal static int ReadNumbers(IntPtr l, int t, long first, int n, int kind, void* into) =>
        NativeEntries.luabridge_read_numbers(l, t, first, n, kind, into);

    private TypeBinding EntryBinding(IntPtr l) => _bindingsById[(int)lua_tointegerx(l, UpvalueIndex(3), null)];

    /// <summary>
    /// The native index entry points. The helper gets the Lua API functions it calls from the Lua library
    /// this process loaded, and the managed callbacks above; both sides check that they agree on the table.
    /// </summary>
    private static class NativeEntries
    {
        [StructLayout(LayoutKind.Sequential)]
        private struct Api
        {
            public IntPtr PushValue, RawGet, Type, ToIntegerX, Rotate;
            public IntPtr Accessor, IndexMiss, NewIndexMiss, ElementGet, ElementSet;
            public IntPtr CreateTable, PushInteger, RawSetI, SetField, RawGetI, SetMetatable;
            public IntPtr SetTop, ToNumberX, CheckStack;
        }

        [DllImport("luabridge")] private static extern int luabridge_init(Api* api);
        [DllImport("luabridge")] private static extern IntPtr luabridge_entry(int which);

        // It allocates, and a collection step may run __gc metamethods, so it keeps the GC transition.
        [DllImport("luabridge")] public static extern void luabridge_int_list(IntPtr l, int* values, int n, byte* countName, int metatableRef);

        // As luabridge_int_list: it allocates, so it keeps the GC transition.
        [DllImport("luabridge")] public static extern void luabridge_record_list(IntPtr l, int n, int intFields, int listFields, byte** names,
            int* ints, int* lengths, int* cells, byte* countName, int metatableRef);

        // It calls lua_settop, which the manual lets raise errors (it runs __close), so it keeps the GC transition.
        [DllImport("luabridge")] public static extern int luabridge_read_numbers(IntPtr l, int t, long first, int n, int kind, void* into);

        public static readonly IntPtr Index, NewIndex, ElementIndex, ElementNewIndex;

        static NativeEntries()
        {
            var api = new Api
            {
                PushValue = LuaNative.Export("lua_pushvalue"),
                RawGet = LuaNative.Export("lua_rawget"),
                Type = LuaNative.Export("lua_type"),
                ToIntegerX = LuaNative.Export("lua_tointegerx"),
                Rotate = LuaNative.Export("lua_rotate"),
                Accessor = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, int>)&AccessorCallback,
                IndexMiss = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&IndexMissCallback,
                NewIndexMiss = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&NewIndexMissCallback,
                ElementGet = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ElementGetCallback,
                ElementSet = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ElementSetCallback,
                CreateTable = LuaNative.Export("lua_createtable"),
                PushInteger = LuaNative.Export("lua_pushinteger"),
                RawSetI = LuaNative.Export("lua_rawseti"),
                SetField = LuaNative.Export("lua_setfield"),
                RawGetI = LuaNative.Export("lua_rawgeti"),
                SetMetatable = LuaNative.Export("lua_setmetatable"),
                SetTop = LuaNative.Export("lua_settop"),
                ToNumberX = LuaNative.Export("lua_tonumberx"),
                CheckStack = LuaNative.Export("lua_checkstack"),
            };
            if (luabridge_init(&api) != sizeof(Api))
                throw new InvalidOperationException("The Lua helper library (libluabridge) does not match this engine build.");
            Index = luabridge_entry(0);
            NewIndex = luabridge_entry(1);
            ElementIndex = luabridge_entry(2);
            ElementNewIndex = luabridge_entry(3);
        }
    }

    /// <summary>A static accessor as a Lua function: upvalues are the state key and the accessor id.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int AccessorEntry(IntPtr l)
    {
        var state = FromKey(lua_tointegerx(l, UpvalueIndex(1), null));
        if (state == null || state._closing) return 0;
        try
        {
            return state.RunAccessor(l, (int)lua_tointegerx(l, UpvalueIndex(2), null));
        }
        catch (Exception e)
        {
            return state.Fail(l, e);
        }
    }
}
