using System.ComponentModel;
using System.Runtime.CompilerServices;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

/// <summary>
/// Asks the binding generator for prepared bindings of <see cref="Type"/>. Put one line per type on a
/// <c>static partial class</c>; the generator adds to that class a <c>Types</c> list and a
/// <c>Register(LuaState)</c> method that hands the list to <see cref="LuaState.AddPreparedBindings"/>.
/// A static class with extension methods listed here also gets its operations on the types they extend.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class LuaBindAttribute : Attribute
{
    public LuaBindAttribute(Type type) => Type = type;

    public Type Type { get; }
}

/// <summary>
/// Marks a static method <c>int Entry(IntPtr L)</c> (<c>[UnmanagedCallersOnly]</c>, Cdecl, at least internal)
/// as the script entry of the static member group named <paramref name="member"/> of its type, in place of the
/// generated one: for the few calls whose arguments and results a general conversion cannot move without
/// allocating (a board read into a reused buffer, a result pushed straight from an analysis). It follows the
/// bridge's convention: arguments from 1, failures through <see cref="LuaBindingSupport.Fail"/>, and it
/// builds its values with <see cref="LuaBindingSupport"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class LuaScriptEntryAttribute(string member) : Attribute
{
    public string Member { get; } = member;
}

/// <summary>
/// The prepared bindings of one host type: native entry points produced ahead of time, each calling its
/// member directly. Built by generated code; the entry points take the Lua state pointer and follow the
/// bridge's convention (on failure they call <see cref="LuaBindingSupport.Fail"/> and return what it returns).
/// </summary>
public sealed class LuaPreparedType
{
    internal readonly List<PreparedMember> Members = new();
    internal readonly List<(Type Target, string Name, IntPtr Entry)> Extensions = new();

    public LuaPreparedType(Type type) => Type = type;

    public Type Type { get; }

    internal IntPtr Constructor { get; private set; }

    /// <summary>A method group; static ones are called with their arguments from 1, instance ones with the receiver at 1.</summary>
    public LuaPreparedType Method(string name, bool isStatic, IntPtr entry)
    {
        Members.Add(new PreparedMember(name, isStatic, entry, IntPtr.Zero, IntPtr.Zero));
        return this;
    }

    /// <summary>
    /// A property or field. The getter and setter are managed function pointers
    /// (<c>delegate*&lt;LuaState, IntPtr, int&gt;</c>), called by the bridge's index entry points, which report
    /// what they throw: the getter with (receiver or type table) on the stack, the setter with (receiver or
    /// type table, value).
    /// </summary>
    public LuaPreparedType Value(string name, bool isStatic, IntPtr getter, IntPtr setter)
    {
        Members.Add(new PreparedMember(name, isStatic, IntPtr.Zero, getter, setter));
        return this;
    }

    public LuaPreparedType Ctor(IntPtr entry)
    {
        Constructor = entry;
        return this;
    }

    /// <summary>An extension operation callable as an instance method of <paramref name="target"/> and its subtypes.</summary>
    public LuaPreparedType Extension(Type target, string name, IntPtr entry)
    {
        Extensions.Add((target, name, entry));
        return this;
    }

    /// <summary>The prepared members: methods, and values with whether scripts can read and assign them.</summary>
    public IEnumerable<(string Name, bool IsStatic, bool IsMethod, bool CanRead, bool CanWrite)> DescribeMembers() =>
        Members.Select(m => (m.Name, m.IsStatic, m.Entry != IntPtr.Zero, m.Getter != IntPtr.Zero, m.Setter != IntPtr.Zero));

    /// <summary>True when scripts can construct the type by calling its type table.</summary>
    public bool HasConstructor => Constructor != IntPtr.Zero;

    /// <summary>Extension operations: the type they appear on and their name.</summary>
    public IEnumerable<(Type Target, string Name)> DescribeExtensions() => Extensions.Select(e => (e.Target, e.Name));

    internal readonly record struct PreparedMember(string Name, bool IsStatic, IntPtr Entry, IntPtr Getter, IntPtr Setter);
}

/// <summary>
/// What generated binding code uses to read arguments, push results and report failures. Not meant for
/// hand-written code: the conventions (receiver at 1, failures through <see cref="Fail"/>) belong to the bridge.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe class LuaBindingSupport
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState StateOf(IntPtr l) =>
        LuaState.FromKey(lua_tointegerx(l, UpvalueIndex(1), null)) ?? throw new ObjectDisposedException(nameof(LuaState));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ArgCount(IntPtr l) => lua_gettop(l);

    public static int Fail(IntPtr l, Exception e)
    {
        var state = LuaState.FromKey(lua_tointegerx(l, UpvalueIndex(1), null));
        return state != null ? state.Fail(l, e) : 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ToInt32(IntPtr l, int idx) => checked((int)LuaMarshal.ReadInt64(l, idx));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ToInt64(IntPtr l, int idx) => LuaMarshal.ReadInt64(l, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToDouble(IntPtr l, int idx) => LuaMarshal.ReadDouble(l, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ToSingle(IntPtr l, int idx) => (float)LuaMarshal.ReadDouble(l, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ToBoolean(IntPtr l, int idx) => LuaMarshal.ReadBoolean(l, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Arg<T>(IntPtr l, int idx)
    {
        if (typeof(T) == typeof(int)) { var v = ToInt32(l, idx); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(long)) { var v = ToInt64(l, idx); return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(bool)) { var v = ToBoolean(l, idx); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(double)) { var v = ToDouble(l, idx); return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(float)) { var v = ToSingle(l, idx); return Unsafe.As<float, T>(ref v); }
        return LuaMarshal.Read<T>(StateOf(l), l, idx);
    }

    /// <summary>
    /// A dictionary parameter: a Lua table becomes a new Dictionary&lt;TKey, TValue&gt; read with the
    /// typed reader; anything else (nil, a host dictionary) converts as for any other parameter.
    /// </summary>
    public static TParam Dictionary<TParam, TKey, TValue>(IntPtr l, int idx) where TParam : class where TKey : notnull
    {
        if (lua_type(l, idx) == TTable) return (TParam)(object)LuaMarshal.ReadDictionary<TKey, TValue>(StateOf(l), l, idx);
        return LuaMarshal.Read<TParam>(StateOf(l), l, idx);
    }

    /// <summary>
    /// A list parameter (List&lt;T&gt; or a list interface): a Lua table becomes a new List&lt;TElement&gt; read
    /// element by element without boxing; anything else (nil, a host list) converts as for any other parameter.
    /// </summary>
    public static TParam List<TParam, TElement>(IntPtr l, int idx) where TParam : class
    {
        if (lua_type(l, idx) == TTable) return (TParam)(object)LuaMarshal.ReadList<TElement>(StateOf(l), l, idx);
        return LuaMarshal.Read<TParam>(StateOf(l), l, idx);
    }

    /// <summary>An array parameter: a Lua table becomes a new TElement[]; anything else converts as usual.</summary>
    public static TElement[] Array<TElement>(IntPtr l, int idx)
    {
        if (lua_type(l, idx) == TTable) return LuaMarshal.ReadArray<TElement>(StateOf(l), l, idx);
        return LuaMarshal.Read<TElement[]>(StateOf(l), l, idx);
    }

    /// <summary>The receiver at index 1 (a class instance).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Self<T>(IntPtr l) where T : class => LuaState.SelfOfCall<T>(l);

    /// <inheritdoc cref="Self{T}(IntPtr)"/>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Self<T>(LuaState state, IntPtr l) where T : class => state.SelfOf<T>(l);

    /// <summary>Fails with the bridge's message when index 1 is not a receiver of <paramref name="type"/>.</summary>
    public static void CheckSelf(IntPtr l, Type type) => StateOf(l).Self(l, type);

    /// <summary>The receiver at index 1 (a value stored in its userdata or a boxed one), changed in place.</summary>
    public static ref T SelfValue<T>(IntPtr l) where T : struct => ref SelfValue<T>(StateOf(l), l);

    /// <inheritdoc cref="SelfValue{T}(IntPtr)"/>
    public static ref T SelfValue<T>(LuaState state, IntPtr l) where T : struct
    {
        if (LuaState.InlineValue<T>.Kind != 0)
        {
            var p = LuaState.InlineAt(l, 1, LuaState.InlineValue<T>.Kind);
            if (p != null) return ref Unsafe.AsRef<T>(p);
        }

        return ref Unsafe.Unbox<T>(state.Self(l, typeof(T)));
    }

    /// <summary>The result of a method marked <c>[return: LuaCopied]</c>: a copy where it has one.</summary>
    public static int PushResultCopy<T>(IntPtr l, T value)
    {
        LuaMarshal.PushResultCopy(StateOf(l), l, value);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Push<T>(IntPtr l, T value)
    {
        if (typeof(T) == typeof(int)) { lua_pushinteger(l, Unsafe.As<T, int>(ref value)); return 1; }
        if (typeof(T) == typeof(long)) { lua_pushinteger(l, Unsafe.As<T, long>(ref value)); return 1; }
        if (typeof(T) == typeof(bool)) { lua_pushboolean(l, Unsafe.As<T, bool>(ref value) ? 1 : 0); return 1; }
        if (typeof(T) == typeof(double)) { lua_pushnumber(l, Unsafe.As<T, double>(ref value)); return 1; }
        if (typeof(T) == typeof(float)) { lua_pushnumber(l, Unsafe.As<T, float>(ref value)); return 1; }
        LuaMarshal.Push(StateOf(l), l, value);
        return 1;
    }

    /// <inheritdoc cref="Push{T}(IntPtr, T)"/>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Push<T>(LuaState state, IntPtr l, T value)
    {
        LuaMarshal.Push(state, l, value);
        return 1;
    }

    /// <summary>How well argument <paramref name="idx"/> fits <typeparamref name="T"/> (0: it does not).</summary>
    public static int Score<T>(IntPtr l, int idx) => LuaMarshal.Score(StateOf(l), l, idx, typeof(T));

    // ----- for hand-written script entries ([LuaScriptEntry]) -----

    /// <summary>
    /// The integers of the sequence at <paramref name="idx"/> (a table's 1..#t, or a list copy's elements), read
    /// in one native call into <paramref name="buffer"/>, which grows when it is too small: reading into a
    /// buffer kept by the caller allocates nothing. Bad elements fail as a list argument's would; nil fails as
    /// the parameter <paramref name="parameter"/> left out (<see cref="ArgumentNullException"/>).
    /// </summary>
    public static Span<int> Int32Sequence(IntPtr l, int idx, ref int[] buffer, string parameter)
    {
        var s = StateOf(l);
        if (lua_type(l, idx) != TTable)
        {
            var list = LuaMarshal.Read<List<int>>(s, l, idx) ?? throw new ArgumentNullException(parameter);
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        }
        return LuaMarshal.FillSequence(s, l, idx, ref buffer);
    }

    /// <summary>A Lua name made once and kept for the life of the process, for <see cref="PushRecordList"/>.</summary>
    public static IntPtr Name(string name) => (IntPtr)LuaState.Str(name);

    /// <summary>
    /// Pushes a list copy (elements from 0, <c>Count</c>) of <paramref name="count"/> records in one native call:
    /// each record a table with the integer fields named first in <paramref name="names"/> (values from
    /// <paramref name="ints"/>, <paramref name="intFields"/> a record) and then list copies of integers under the
    /// other names (lengths from <paramref name="lengths"/>, elements one list after another from
    /// <paramref name="cells"/>). Names come from <see cref="Name"/>.
    /// </summary>
    public static void PushRecordList(IntPtr l, int count, ReadOnlySpan<IntPtr> names, int intFields,
        ReadOnlySpan<int> ints, ReadOnlySpan<int> lengths, ReadOnlySpan<int> cells) =>
        StateOf(l).PushRecordListCopy(l, count, names, intFields, names.Length - intFields, ints, lengths, cells, (byte*)CountName);

    private static readonly IntPtr CountName = (IntPtr)LuaState.Str("Count");

    public static Exception ArgumentCount(string member, int given) =>
        new LuaConversionException("no overload of '" + member + "' takes " + given + " argument(s)");

    public static Exception NoMatch(string member) =>
        new LuaConversionException("no overload of '" + member + "' matches the argument types");

    public static Exception ReadOnly(string member) => new LuaConversionException("'" + member + "' is read-only");
}
