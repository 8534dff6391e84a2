using System.Collections.Concurrent;
using System.Reflection;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// Lua tables of keys and values as host dictionaries.
internal static unsafe partial class LuaMarshal
{
    /// <summary>Plain tables inside plain tables: deeper than this is taken for a table that holds itself.</summary>
    private const int MaxPlainDepth = 100;

    private static readonly ConcurrentDictionary<Type, DictionaryShape?> Shapes = new();

    private static readonly MethodInfo ReadDictionaryBoxedMethod =
        typeof(LuaMarshal).GetMethod(nameof(ReadDictionaryBoxed), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>A dictionary type a Lua table can fill: its key and value types and its typed reader.</summary>
    internal sealed class DictionaryShape(Type key, Type value, Func<LuaState, IntPtr, int, object> read)
    {
        public Type Key { get; } = key;
        public Type Value { get; } = value;
        public Func<LuaState, IntPtr, int, object> Read { get; } = read;
    }

    /// <summary>
    /// The shape when <paramref name="target"/> is Dictionary, IDictionary or IReadOnlyDictionary with a
    /// text or integral key; null otherwise. Cached per type, so asking again does not allocate.
    /// </summary>
    public static DictionaryShape? DictionaryShapeOf(Type target)
    {
        if (!target.IsGenericType || target.IsGenericTypeDefinition) return null;
        var def = target.GetGenericTypeDefinition();
        if (def != typeof(Dictionary<,>) && def != typeof(IDictionary<,>) && def != typeof(IReadOnlyDictionary<,>)) return null;
        return Shapes.GetOrAdd(target, static t => BuildShape(t));
    }

    private static DictionaryShape? BuildShape(Type target)
    {
        var args = target.GetGenericArguments();
        if (!IsKeyType(args[0])) return null;
        var read = ReadDictionaryBoxedMethod.MakeGenericMethod(args).CreateDelegate<Func<LuaState, IntPtr, int, object>>();
        return new DictionaryShape(args[0], args[1], read);
    }

    private static bool IsKeyType(Type t) => t == typeof(string) || !t.IsEnum && Type.GetTypeCode(t) is TypeCode.Int32 or TypeCode.Int64
        or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Byte or TypeCode.SByte or TypeCode.UInt32 or TypeCode.UInt64;

    /// <summary>
    /// Overload fit of a table for a dictionary parameter: a text-keyed one prefers tables without a
    /// first sequence element (above sequences), and is a poor fit for a sequence.
    /// </summary>
    private static int ScoreDictionary(LuaState s, IntPtr l, int idx, Type target)
    {
        var shape = DictionaryShapeOf(target);
        if (shape == null || s.TypeOfTable(l, idx) != null) return 0;
        if (shape.Key != typeof(string)) return 3;
        var first = lua_rawgeti(l, idx, 1);
        Pop(l, 1);
        return first == TNil ? 4 : 1;
    }

    private static object ReadDictionaryBoxed<TKey, TValue>(LuaState s, IntPtr l, int idx) where TKey : notnull =>
        ReadDictionary<TKey, TValue>(s, l, idx);

    /// <summary>
    /// A new dictionary with every entry of the table at <paramref name="idx"/>. Entries are added in key
    /// order, so the dictionary enumerates the same way whatever Lua's hash layout. A key or value that
    /// does not convert fails naming the key and the expected type; the stack is left as it was.
    /// </summary>
    public static Dictionary<TKey, TValue> ReadDictionary<TKey, TValue>(LuaState s, IntPtr l, int idx) where TKey : notnull
    {
        if (lua_type(l, idx) != TTable || s.TypeOfTable(l, idx) != null)
            throw new LuaConversionException("table of " + FriendlyName(typeof(TKey)) + " keys expected, got "
                                             + (lua_type(l, idx) == TTable ? "host type" : LuaTypeName(l, idx))).At(idx);
        try
        {
            return FillDictionary<TKey, TValue>(s, l, lua_absindex(l, idx), 0);
        }
        catch (LuaConversionException e)
        {
            throw e.At(idx);
        }
    }

    /// <summary>Fills from the table at the absolute index <paramref name="t"/>; failures carry the key path only.</summary>
    private static Dictionary<TKey, TValue> FillDictionary<TKey, TValue>(LuaState s, IntPtr l, int t, int depth) where TKey : notnull
    {
        if (lua_checkstack(l, 4) == 0) throw new LuaConversionException("tables nested too deep for the Lua stack");
        var keys = new List<TKey>();
        var values = new List<TValue>();
        var top = lua_gettop(l);
        try
        {
            lua_pushnil(l);
            while (lua_next(l, t) != 0)
            {
                keys.Add(ReadKey<TKey>(l));
                values.Add(ReadEntryValue<TValue>(s, l, depth));
                Pop(l, 1);
            }
        }
        finally
        {
            lua_settop(l, top);
        }

        var keyArray = keys.ToArray();
        var valueArray = values.ToArray();
        if (typeof(TKey) == typeof(string)) Array.Sort((string[])(object)keyArray, valueArray, StringComparer.Ordinal);
        else Array.Sort(keyArray, valueArray);
        var result = new Dictionary<TKey, TValue>(keyArray.Length);
        for (var i = 0; i < keyArray.Length; i++) result.Add(keyArray[i], valueArray[i]);
        return result;
    }

    /// <summary>The key at -2 (a value at -1 above it); never converted in place, which would upset lua_next.</summary>
    private static TKey ReadKey<TKey>(IntPtr l)
    {
        var lt = lua_type(l, -2);
        if (typeof(TKey) == typeof(string))
        {
            if (lt != TString) throw new LuaConversionException("text key expected, got " + TypeName(lt)).Within(KeyStep(l, -2));
            return (TKey)(object)ToText(l, -2)!;
        }

        int ok;
        var v = lt == TNumber ? lua_tointegerx(l, -2, &ok) : (ok = 0);
        if (ok == 0) throw new LuaConversionException("integer key expected, got " + TypeName(lt)).Within(KeyStep(l, -2));
        try
        {
            return IntegerKey<TKey>(v);
        }
        catch (OverflowException)
        {
            throw new LuaConversionException("out of range for " + FriendlyName(typeof(TKey)) + " keys").Within(KeyStep(l, -2));
        }
    }

    private static TKey IntegerKey<TKey>(long v)
    {
        if (typeof(TKey) == typeof(long)) return (TKey)(object)v;
        if (typeof(TKey) == typeof(int)) return (TKey)(object)checked((int)v);
        if (typeof(TKey) == typeof(short)) return (TKey)(object)checked((short)v);
        if (typeof(TKey) == typeof(ushort)) return (TKey)(object)checked((ushort)v);
        if (typeof(TKey) == typeof(byte)) return (TKey)(object)checked((byte)v);
        if (typeof(TKey) == typeof(sbyte)) return (TKey)(object)checked((sbyte)v);
        if (typeof(TKey) == typeof(uint)) return (TKey)(object)checked((uint)v);
        if (typeof(TKey) == typeof(ulong)) return (TKey)(object)unchecked((ulong)v);
        throw new LuaConversionException(FriendlyName(typeof(TKey)) + " cannot be a dictionary key");
    }

    /// <summary>The value at -1 of the entry whose key is at -2.</summary>
    private static TValue ReadEntryValue<TValue>(LuaState s, IntPtr l, int depth)
    {
        try
        {
            if (typeof(TValue) == typeof(object)) return (TValue)ToPlain(s, l, -1, depth + 1)!;
            return Read<TValue>(s, l, -1);
        }
        catch (Exception e) when (e is LuaConversionException or OverflowException or ArgumentException or InvalidCastException)
        {
            // Plain values and tables inside tables already say what went wrong, and where below this key.
            var detailed = e is LuaConversionException && (typeof(TValue) == typeof(object)
                || lua_type(l, -1) == TTable && (SequenceElementType(typeof(TValue)) != null || DictionaryShapeOf(typeof(TValue)) != null));
            var error = detailed
                ? (LuaConversionException)e
                : new LuaConversionException(FriendlyName(typeof(TValue)) + " expected, got " + LuaTypeName(l, -1)
                                             + (lua_type(l, -1) == TNumber ? " " + Describe(l, -1) : string.Empty));
            throw error.Within(KeyStep(l, -2));
        }
    }

    /// <summary>
    /// The value in a plain host form for object-typed dictionary values: integers as long, other numbers
    /// as double, text, booleans, a sequence table (keys 1..n only) as List&lt;object?&gt;, any other table
    /// as Dictionary&lt;string, object?&gt; (text keys only; an empty table too), host types and objects as
    /// themselves, functions as handles.
    /// </summary>
    public static object? ToPlain(LuaState s, IntPtr l, int idx, int depth)
    {
        if (lua_type(l, idx) != TTable) return ToNatural(s, l, idx);
        var type = s.TypeOfTable(l, idx);
        if (type != null) return type;
        if (depth > MaxPlainDepth) throw new LuaConversionException("tables nested more than " + MaxPlainDepth + " deep (a table that holds itself?)");
        idx = lua_absindex(l, idx);
        var n = lua_rawlen(l, idx);
        if (lua_checkstack(l, 4) == 0) throw new LuaConversionException("tables nested too deep for the Lua stack");
        if (!IsSequence(l, idx, n)) return FillDictionary<string, object?>(s, l, idx, depth);

        var list = new List<object?>(checked((int)n));
        for (var i = 1; i <= (int)n; i++)
        {
            lua_rawgeti(l, idx, i);
            try
            {
                list.Add(ToPlain(s, l, -1, depth + 1));
            }
            catch (LuaConversionException e)
            {
                throw e.Within(LuaValueStep.Element(i));
            }
            finally
            {
                Pop(l, 1);
            }
        }

        return list;
    }

    /// <summary>Whether the keys of the table at <paramref name="t"/> are exactly 1..<paramref name="n"/> (n &gt; 0).</summary>
    private static bool IsSequence(IntPtr l, int t, ulong n)
    {
        if (n == 0 || n > int.MaxValue) return false;
        for (var i = 1L; i <= (long)n; i++)
        {
            var present = lua_rawgeti(l, t, i) != TNil;
            Pop(l, 1);
            if (!present) return false;
        }

        ulong count = 0;
        lua_pushnil(l);
        while (lua_next(l, t) != 0)
        {
            count++;
            Pop(l, 1);
        }

        return count == n;
    }

    private static LuaValueStep KeyStep(IntPtr l, int idx) => LuaValueStep.Keyed(lua_type(l, idx) switch
    {
        TString => "'" + ToText(l, idx) + "'",
        TNumber or TBoolean => "[" + Describe(l, idx) + "]",
        var t => "(" + TypeName(t) + ")",
    });

    /// <summary>A type name for messages: generic arguments spelled out, not in metadata form.</summary>
    private static string FriendlyName(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } u) return FriendlyName(u) + "?";
        if (!t.IsGenericType) return HostName(t);
        var name = t.GetGenericTypeDefinition().FullName ?? t.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(FriendlyName)) + ">";
    }
}
