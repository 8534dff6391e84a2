using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// Host objects in Lua: each is a small full userdata holding a slot number into the object table.
// Reference objects keep their identity: a weak-valued Lua table maps slot → userdata, so the same object
// gives the same userdata while that userdata lives. A slot counts the userdata that point at it and is
// freed by the last one's __gc.
public sealed unsafe partial class LuaState
{
    private const int UserdataMagic = 0x4C42_5244;

    /// <summary>
    /// What a new host object counts as in Lua's collection pacing, in bytes. Lua only sees the small
    /// userdata, so without a charge a script that makes many short-lived host objects would run its
    /// cycles as if nothing were allocated, and the objects (held by the slot table until their __gc)
    /// would outlive the managed nursery and be promoted.
    /// </summary>
    private const int HostObjectCharge = 1024;

    /// <summary>Charges are handed to the collector in batches of this many kilobytes.</summary>
    private const int ChargeBatchKB = 32;

    private int _unchargedBytes;

    /// <summary>The runtime type of the last value pushed as plain userdata (see <see cref="LuaMarshal.PushObject"/>).</summary>
    internal Type? LastUserdataType;

    // The binding of the last type pushed, so that runs of one type skip the binding look-up.
    private Type? _lastPushedType;
    private TypeBinding? _lastPushedBinding;

    [StructLayout(LayoutKind.Sequential)]
    private struct UserdataBox
    {
        public int Magic;
        public int Slot;

        /// <summary>Method look-ups so far, counted by the native index entry (see its method caches).</summary>
        public int MethodLookups;

        /// <summary>The owning state's id, so that an instance call finds its receiver without its upvalues.</summary>
        public int StateId;
    }

    private object?[] _objects = new object?[256];
    private int[] _slotUsers = new int[256];
    private readonly Stack<int> _freeSlots = new();
    private int _nextSlot = 1;
    private readonly Dictionary<object, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    private int _objectCacheRef;
    private bool _closing;

    internal readonly List<(object? Target, System.Reflection.EventInfo Event, LuaFunction Function, Delegate Handler)> EventSubscriptions = new();

    /// <summary>Number of host objects currently reachable from Lua (for diagnostics and tests).</summary>
    public int HostObjectCount => _slotOf.Count;

    private void InitObjects()
    {
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        PushText(L, "v");
        lua_setfield(L, -2, Str("__mode"));
        lua_setmetatable(L, -2);
        _objectCacheRef = luaL_ref(L, RegistryIndex);
    }

    private void ClearObjects()
    {
        Array.Clear(_objects);
        _slotOf.Clear();
        foreach (var (target, info, _, handler) in EventSubscriptions)
        {
            try
            {
                info.RemoveEventHandler(target, handler);
            }
            catch (Exception e) when (e is InvalidOperationException or System.Reflection.TargetInvocationException)
            {
                EngineLog.Warning("[Lua] could not remove an event handler at disposal: " + e.Message);
            }
        }

        EventSubscriptions.Clear();
    }

    /// <summary>Pushes a host object as userdata (the same userdata again for a reference object Lua still holds).</summary>
    internal void PushUserdata(IntPtr l, object value)
    {
        // The charge of earlier new objects goes to the collector first, while no slot is half made: a
        // step may run __gc of other userdata, which frees their slots.
        if (_unchargedBytes >= ChargeBatchKB * 1024)
        {
            _unchargedBytes = 0;
            lua_gc(l, GcStep, ChargeBatchKB);
        }

        var type = value.GetType();
        if (type.IsValueType && KindOf(type) is var kind and not 0)
        {
            PushInlineBoxed(l, value, kind);
            return;
        }

        TypeBinding binding;
        if (type == _lastPushedType && _lastPushedBinding!.MetatableRef != NoRef)
        {
            binding = _lastPushedBinding;
        }
        else
        {
            binding = GetBinding(type);
            _lastPushedType = type;
            _lastPushedBinding = binding;
        }
        int slot;
        if (type.IsValueType)
        {
            slot = NewSlot(value);
        }
        else
        {
            // One hash look-up whether the object is known or new.
            ref var known = ref CollectionsMarshal.GetValueRefOrAddDefault(_slotOf, value, out var exists);
            if (!exists)
            {
                known = slot = NewSlot(value);
            }
            else
            {
                slot = known;
                lua_rawgeti(l, RegistryIndex, _objectCacheRef);
                if (lua_rawgeti(l, -1, slot) == TUserdata)
                {
                    lua_rotate(l, -2, 1);
                    Pop(l, 1);
                    return;
                }

                Pop(l, 2);
                _slotUsers[slot]++; // pinned before allocating: a collection step may run the old userdata's __gc
            }
        }

        var identity = !type.IsValueType;
        lua_rawgeti(l, RegistryIndex, _objectCacheRef);
        var box = (UserdataBox*)lua_newuserdatauv(l, (nuint)sizeof(UserdataBox), 0);
        box->Magic = UserdataMagic;
        box->MethodLookups = 0;
        box->StateId = Id;
        box->Slot = slot;
        lua_rawgeti(l, RegistryIndex, binding.MetatableRef);
        lua_setmetatable(l, -2);
        if (identity)
        {
            lua_pushvalue(l, -1);
            lua_rawseti(l, -3, slot);
        }

        lua_rotate(l, -2, 1);
        Pop(l, 1);
    }

    /// <summary>A slot for an object Lua does not hold yet; its charge toward collection pacing is noted.</summary>
    private int NewSlot(object value)
    {
        var slot = AllocateSlot();
        _objects[slot] = value;
        _slotUsers[slot] = 1;
        _unchargedBytes += HostObjectCharge;
        return slot;
    }

    private int AllocateSlot()
    {
        if (_freeSlots.Count > 0) return _freeSlots.Pop();
        var slot = _nextSlot++;
        if (slot >= _objects.Length)
        {
            Array.Resize(ref _objects, _objects.Length * 2);
            Array.Resize(ref _slotUsers, _slotUsers.Length * 2);
        }

        return slot;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int SlotAt(IntPtr l, int idx)
    {
        // A raw length of a box's size and a block address: a full userdata of that size (strings and
        // tables give no address, light userdata no length).
        if (lua_rawlen(l, idx) != (ulong)sizeof(UserdataBox)) return 0;
        var box = (UserdataBox*)lua_touserdata(l, idx);
        if (box == null || box->Magic != UserdataMagic) return 0;
        var slot = box->Slot;
        return (uint)slot < (uint)_nextSlot ? slot : 0;
    }

    /// <summary>The host object of the userdata at <paramref name="idx"/>, if it is one of this state's.</summary>
    internal bool TryGetObject(IntPtr l, int idx, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? value)
    {
        var slot = SlotAt(l, idx);
        if (slot == 0) return TryBoxInline(l, idx, out value);
        value = _objects[slot];
        return value != null;
    }

    /// <summary>The receiver of an instance member call, or a clear error when the call was made with '.' instead of ':'.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal object Self(IntPtr l, Type type)
    {
        var slot = SlotAt(l, 1);
        var o = slot == 0 ? null : _objects[slot];
        if (o != null && (o.GetType() == type || type.IsInstanceOfType(o))) return o;
        if (o == null && TryBoxInline(l, 1, out var inline) && type.IsInstanceOfType(inline)) return inline!;
        throw new LuaConversionException("bad self: " + LuaMarshal.HostName(type) + " expected, got " + LuaMarshal.LuaTypeName(l, 1)
                                         + " (call instance members with ':')");
    }

    /// <summary><see cref="Self"/> for a receiver of class <typeparamref name="T"/>: one type test on the usual path.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T SelfOf<T>(IntPtr l) where T : class
    {
        var slot = SlotAt(l, 1);
        return slot != 0 && _objects[slot] is T self ? self : (T)Self(l, typeof(T));
    }

    /// <summary>
    /// The receiver of a prepared instance call: one native call reads the box, which names the state and
    /// the slot. Anything unusual (no host object there, another type, an inline value) takes the full
    /// check, which also gives the error.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static T SelfOfCall<T>(IntPtr l) where T : class
    {
        var box = (UserdataBox*)MethodCaches.luabridge_object_box(l, 1);
        if (box != null)
        {
            var states = _states;
            if ((uint)box->StateId < (uint)states.Length && states[box->StateId] is { } state
                && (uint)box->Slot < (uint)state._nextSlot && state._objects[box->Slot] is T self)
                return self;
        }

        return LuaBindingSupport.StateOf(l).SelfOf<T>(l);
    }

    private int CollectUserdata(IntPtr l)
    {
        var slot = SlotAt(l, 1);
        if (slot == 0 || _slotUsers[slot] <= 0) return 0;
        if (--_slotUsers[slot] > 0) return 0;
        var o = _objects[slot];
        // One hash look-up in the usual case; the entry goes back if it already names a newer slot.
        if (o != null && _slotOf.Remove(o, out var s) && s != slot) _slotOf[o] = s;
        _objects[slot] = null;
        if (!_closing) _freeSlots.Push(slot);
        return 0;
    }
}
