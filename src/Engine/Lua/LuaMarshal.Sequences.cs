using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// Lua sequence tables as host lists and arrays. The readers are generic, so the JIT gives each primitive
// element type its own loop: elements are read straight off the table into a pre-sized list or array,
// without boxing and without reflection. Reflective calls reach the same readers through a converter
// delegate cached per target type.
internal static unsafe partial class LuaMarshal
{
    private static readonly ConcurrentDictionary<Type, Func<LuaState, IntPtr, int, object>> SequenceReaders = new();

    private static readonly MethodInfo ReadListBoxedMethod =
        typeof(LuaMarshal).GetMethod(nameof(ReadListBoxed), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly MethodInfo ReadArrayBoxedMethod =
        typeof(LuaMarshal).GetMethod(nameof(ReadArrayBoxed), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// The converter for a sequence target (T[], List&lt;T&gt; or a list interface), made once per type.
    /// Interfaces are filled with a List&lt;T&gt;.
    /// </summary>
    private static Func<LuaState, IntPtr, int, object> SequenceReaderOf(Type target, Type element) =>
        SequenceReaders.GetOrAdd(target, static (t, e) => (t.IsArray ? ReadArrayBoxedMethod : ReadListBoxedMethod)
            .MakeGenericMethod(e).CreateDelegate<Func<LuaState, IntPtr, int, object>>(), element);

    private static object ReadListBoxed<T>(LuaState s, IntPtr l, int idx) => ReadList<T>(s, l, idx);

    private static object ReadArrayBoxed<T>(LuaState s, IntPtr l, int idx) => ReadArray<T>(s, l, idx);

    /// <summary>
    /// A new list with elements 1..#t of the table at <paramref name="idx"/> (raw access, no metamethods), or
    /// with the elements of a list copy.
    /// An element that does not convert fails naming its position (and the argument, for a positive
    /// <paramref name="idx"/>); the stack is left as it was.
    /// </summary>
    public static List<T> ReadList<T>(LuaState s, IntPtr l, int idx)
    {
        if (lua_type(l, idx) != TTable) ThrowBad(l, idx, "table");
        var t = lua_absindex(l, idx);
        var (n, first) = SequenceBounds(s, l, t);
        var list = new List<T>(n);
        CollectionsMarshal.SetCount(list, n);
        Fill(s, l, t, idx, first, CollectionsMarshal.AsSpan(list));
        return list;
    }

    /// <summary>
    /// The elements of the table at <paramref name="idx"/> as <see cref="ReadList{T}"/> reads them, into
    /// <paramref name="buffer"/> (replaced by a larger one when too small); returns the filled part.
    /// </summary>
    public static Span<T> FillSequence<T>(LuaState s, IntPtr l, int idx, ref T[] buffer)
    {
        if (lua_type(l, idx) != TTable) ThrowBad(l, idx, "table");
        var t = lua_absindex(l, idx);
        var (n, first) = SequenceBounds(s, l, t);
        if (buffer.Length < n) buffer = new T[Math.Max(n, buffer.Length * 2)];
        var into = buffer.AsSpan(0, n);
        Fill(s, l, t, idx, first, into);
        return into;
    }

    /// <summary>A new array with elements 1..#t of the table at <paramref name="idx"/>; as <see cref="ReadList{T}"/>.</summary>
    public static T[] ReadArray<T>(LuaState s, IntPtr l, int idx)
    {
        if (lua_type(l, idx) != TTable) ThrowBad(l, idx, "table");
        var t = lua_absindex(l, idx);
        var (n, first) = SequenceBounds(s, l, t);
        if (n == 0) return [];
        var array = new T[n];
        Fill(s, l, t, idx, first, array);
        return array;
    }

    /// <summary>Element count and first key: a list copy holds its elements from key 0, a sequence from 1 to #t.</summary>
    private static (int Count, int First) SequenceBounds(LuaState s, IntPtr l, int t)
    {
        var copied = ListCopyCount(s, l, t);
        return copied >= 0 ? (copied, 0) : (checked((int)lua_rawlen(l, t)), 1);
    }

    /// <summary>Elements are left on the stack in batches of this many and dropped together.</summary>
    private const int FillBatch = 32;

    /// <summary>Element types the native reader converts, numbered as luabridge_read_numbers numbers them.</summary>
    private enum NumberKind
    {
        None = -1,
        Int32,
        Int64,
        Double,
        Single,
    }

    private static NumberKind NumberKindOf<T>() =>
        typeof(T) == typeof(int) ? NumberKind.Int32
        : typeof(T) == typeof(long) ? NumberKind.Int64
        : typeof(T) == typeof(double) ? NumberKind.Double
        : typeof(T) == typeof(float) ? NumberKind.Single
        : NumberKind.None;

    private static void Fill<T>(LuaState s, IntPtr l, int t, int arg, int first, Span<T> into)
    {
        if (into.Length == 0) return;
        if (NumberKindOf<T>() != NumberKind.None) FillNumbers(s, l, t, arg, first, into);
        else FillEach(s, l, t, arg, first, into);
    }

    /// <summary>
    /// Numbers in one native call; an element that does not convert is read again here, so that it fails
    /// with the reason and position the element-wise read gives.
    /// </summary>
    private static void FillNumbers<T>(LuaState s, IntPtr l, int t, int arg, int first, Span<T> into)
    {
        int failed;
        fixed (byte* p = &Unsafe.As<T, byte>(ref MemoryMarshal.GetReference(into))) failed = LuaState.ReadNumbers(l, t, first, into.Length, (int)NumberKindOf<T>(), p);
        if (failed == -1) return;
        if (failed < 0) throw new LuaConversionException("no room on the Lua stack to read a table");
        var top = lua_gettop(l);
        lua_rawgeti(l, t, failed + first);
        ThrowElement(s, l, top, arg, failed + 1, typeof(T));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillEach<T>(LuaState s, IntPtr l, int t, int arg, int first, Span<T> into)
    {
        var top = lua_gettop(l);
        if (lua_checkstack(l, FillBatch) == 0) throw new LuaConversionException("no room on the Lua stack to read a table");
        for (var i = 0; i < into.Length; i++)
        {
            var lt = lua_rawgeti(l, t, i + first);
            if (typeof(T) == typeof(bool))
            {
                if (lt != TBoolean) ThrowElement(s, l, top, arg, i + 1, typeof(T));
                Unsafe.As<T, bool>(ref into[i]) = lua_toboolean(l, -1) != 0;
            }
            else if (typeof(T) == typeof(string) && lt is TString or TNil)
            {
                Unsafe.As<T, string?>(ref into[i]) = lt == TNil ? null : ToText(l, -1);
            }
            else
            {
                try
                {
                    into[i] = (T)ToObject(s, l, -1, typeof(T))!;
                }
                catch (Exception e) when (e is LuaConversionException or OverflowException or ArgumentException)
                {
                    lua_settop(l, top);
                    throw ElementError(e switch
                    {
                        LuaConversionException c => c,
                        OverflowException => OutOfRange(typeof(T)),
                        _ => new LuaConversionException(e.Message),
                    }, arg, i + 1);
                }
            }

            if ((i & (FillBatch - 1)) == FillBatch - 1) lua_settop(l, top);
        }

        lua_settop(l, top);
    }

    /// <summary>Fails for the element on top of the stack with the reason the general conversion gives; the stack goes back to <paramref name="top"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowElement(LuaState s, IntPtr l, int top, int arg, int position, Type element)
    {
        LuaConversionException error;
        try
        {
            ToObject(s, l, -1, element);
            error = new LuaConversionException("cannot convert to " + HostName(element));
        }
        catch (LuaConversionException e)
        {
            error = e;
        }
        catch (OverflowException)
        {
            error = OutOfRange(element);
        }
        finally
        {
            lua_settop(l, top);
        }

        throw ElementError(error, arg, position);
    }

    private static LuaConversionException OutOfRange(Type element) => new("integer out of range for " + HostName(element));

    /// <summary>Names the element, and the argument when the table is one (the way dictionary failures name it).</summary>
    private static LuaConversionException ElementError(LuaConversionException error, int arg, int position)
    {
        error.Within(LuaValueStep.Element(position));
        return arg > 0 ? error.Within(LuaValueStep.Argument(arg)) : error;
    }
}
