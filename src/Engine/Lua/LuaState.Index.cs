using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// Member reads and writes on host objects. Scripts read fields and list elements of host results in
// loops, so the instance metatable's __index and __newindex are native entry points, not Lua functions:
// one raw look-up in the type's member table (a method is stored as its function, a readable value as
// the id of its accessor) and, for a value, a direct call of the accessor, all in one crossing. Names
// seen for the first time take the general path, which resolves the member and stores it for the next
// read. Number keys on generic lists go to the typed element functions first.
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
    private void PushMemberEntry(TypeBinding b, int tableRef, delegate* unmanaged[Cdecl]<IntPtr, int> entry)
    {
        lua_pushinteger(L, Key);
        lua_rawgeti(L, RegistryIndex, tableRef);
        lua_pushinteger(L, b.Id);
        lua_pushcclosure(L, entry, 3);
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
        var id = AddAccessor(IntPtr.Zero, accessor);
        SetAccessor(l, tableRef, name, id);
        lua_settop(l, args);
        return accessor.Invoke(this, l);
    }

    /// <summary>(receiver, key): a stored method or value, else the general look-up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int IndexMember(IntPtr l)
    {
        lua_pushvalue(l, 2);
        var t = lua_rawget(l, UpvalueIndex(2));
        if (t == TFunction) return 1;
        if (t == TNumber) return RunAccessor(l, (int)lua_tointegerx(l, -1, null));
        lua_settop(l, 2);
        return InstanceIndex(l);
    }

    /// <summary>(receiver, key, value): a stored setter gets (receiver, value), else the general look-up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int NewIndexMember(IntPtr l)
    {
        lua_pushvalue(l, 2);
        if (lua_rawget(l, UpvalueIndex(2)) == TNumber)
        {
            var id = (int)lua_tointegerx(l, -1, null);
            lua_rotate(l, 2, -1); // (receiver, value, id, key): setters read the value at 2
            return RunAccessor(l, id);
        }

        lua_settop(l, 3);
        return InstanceNewIndex(l);
    }

    private TypeBinding EntryBinding(IntPtr l) => _bindingsById[(int)lua_tointegerx(l, UpvalueIndex(3), null)];

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int IndexEntry(IntPtr l)
    {
        var state = FromKey(lua_tointegerx(l, UpvalueIndex(1), null));
        if (state == null || state._closing) return 0;
        try
        {
            return state.IndexMember(l);
        }
        catch (Exception e)
        {
            return state.Fail(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ElementIndexEntry(IntPtr l)
    {
        var state = FromKey(lua_tointegerx(l, UpvalueIndex(1), null));
        if (state == null || state._closing) return 0;
        try
        {
            return lua_type(l, 2) == TNumber && state.TryGetObject(l, 1, out var list)
                ? state.EntryBinding(l).Elements!.Get(state, l, list)
                : state.IndexMember(l);
        }
        catch (Exception e)
        {
            return state.Fail(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int NewIndexEntry(IntPtr l)
    {
        var state = FromKey(lua_tointegerx(l, UpvalueIndex(1), null));
        if (state == null || state._closing) return 0;
        try
        {
            return state.NewIndexMember(l);
        }
        catch (Exception e)
        {
            return state.Fail(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ElementNewIndexEntry(IntPtr l)
    {
        var state = FromKey(lua_tointegerx(l, UpvalueIndex(1), null));
        if (state == null || state._closing) return 0;
        try
        {
            return lua_type(l, 2) == TNumber && state.TryGetObject(l, 1, out var list)
                ? state.EntryBinding(l).Elements!.Set(state, l, list)
                : state.NewIndexMember(l);
        }
        catch (Exception e)
        {
            return state.Fail(l, e);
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
