using System.Collections;
using System.Runtime.CompilerServices;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

/// <summary>
/// Conversions between Lua values and host values. The generic <see cref="Push{T}"/> and
/// <see cref="Read{T}"/> are specialised by the JIT for the primitive types, so numbers and flags cross
/// without boxing; everything else goes through <see cref="PushObject"/> and <see cref="ToObject"/>.
/// </summary>
/// <remarks>
/// Lua → host: integers to any integral type (range checked; a float with an integral value is
/// accepted), numbers to float and double, strings to string, byte[] (bytes kept, zeros included) and
/// char, integers or names to enumerations, a sequence table to T[], List&lt;T&gt; and the list interfaces,
/// a table of keys and values to Dictionary&lt;K, V&gt;, IDictionary&lt;K, V&gt; and IReadOnlyDictionary&lt;K, V&gt;
/// (K text or integral; V = object takes plain host values, see <see cref="ToPlain"/>), functions to handles and to any delegate type, tables to <see cref="LuaTable"/>, type tables of
/// <c>CLR</c> to <see cref="Type"/>, host userdata to the object (value types unboxed, so copied).
/// Host → Lua: integral types and enumerations as integers (64-bit exact; ulong reinterpreted), floats as
/// numbers, string and byte[] as strings, handles as their values, everything else as userdata.
/// </remarks>
internal static unsafe partial class LuaMarshal
{
    // ----- host → Lua -----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaState s, IntPtr l, T value)
    {
        if (typeof(T).IsValueType && LuaState.InlineValue<T>.Kind != 0) { s.PushInline(l, value); return; }
        if (typeof(T) == typeof(int)) { lua_pushinteger(l, Unsafe.As<T, int>(ref value)); return; }
        if (typeof(T) == typeof(long)) { lua_pushinteger(l, Unsafe.As<T, long>(ref value)); return; }
        if (typeof(T) == typeof(bool)) { lua_pushboolean(l, Unsafe.As<T, bool>(ref value) ? 1 : 0); return; }
        if (typeof(T) == typeof(double)) { lua_pushnumber(l, Unsafe.As<T, double>(ref value)); return; }
        if (typeof(T) == typeof(float)) { lua_pushnumber(l, Unsafe.As<T, float>(ref value)); return; }
        if (typeof(T) == typeof(short)) { lua_pushinteger(l, Unsafe.As<T, short>(ref value)); return; }
        if (typeof(T) == typeof(byte)) { lua_pushinteger(l, Unsafe.As<T, byte>(ref value)); return; }
        if (typeof(T) == typeof(uint)) { lua_pushinteger(l, Unsafe.As<T, uint>(ref value)); return; }
        if (typeof(T) == typeof(ulong)) { lua_pushinteger(l, unchecked((long)Unsafe.As<T, ulong>(ref value))); return; }
        if (typeof(T).IsEnum && EnumValue<T>.TryToInt64(value, out var bits)) { lua_pushinteger(l, bits); return; }
        if (typeof(T) == typeof(string))
        {
            var str = Unsafe.As<T, string?>(ref value);
            if (str == null) lua_pushnil(l);
            else PushText(l, str);
            return;
        }

        if (!typeof(T).IsValueType)
        {
            if (value is LuaHandle h) { h.PushChecked(s, l); return; }
            if (value is null) { lua_pushnil(l); return; }
            if (CopiedType<T>.Plan is { } plan && value.GetType() == typeof(T)) { PushCopy(s, l, plan, value); return; }
        }

        PushObject(s, l, value);
    }

    /// <summary>An enumeration's value as an integer without boxing it (as <see cref="EnumToInt64"/> gives it).</summary>
    private static class EnumValue<T>
    {
        private static readonly TypeCode Code = Type.GetTypeCode(typeof(T));

        public static bool TryToInt64(T value, out long bits)
        {
            bits = Code switch
            {
                TypeCode.SByte => Unsafe.As<T, sbyte>(ref value),
                TypeCode.Byte => Unsafe.As<T, byte>(ref value),
                TypeCode.Int16 => Unsafe.As<T, short>(ref value),
                TypeCode.UInt16 => Unsafe.As<T, ushort>(ref value),
                TypeCode.Int32 => Unsafe.As<T, int>(ref value),
                TypeCode.UInt32 => Unsafe.As<T, uint>(ref value),
                TypeCode.Int64 or TypeCode.UInt64 => Unsafe.As<T, long>(ref value),
                _ => 0,
            };
            return Code is >= TypeCode.SByte and <= TypeCode.UInt64;
        }

        /// <summary>The value of an integer as T, cut to T's underlying type as <see cref="Enum.ToObject(Type, long)"/> cuts it.</summary>
        public static bool TryFromInt64(long bits, out T value)
        {
            value = default!;
            switch (Code)
            {
                case TypeCode.SByte or TypeCode.Byte: { var b = unchecked((byte)bits); value = Unsafe.As<byte, T>(ref b); return true; }
                case TypeCode.Int16 or TypeCode.UInt16: { var b = unchecked((ushort)bits); value = Unsafe.As<ushort, T>(ref b); return true; }
                case TypeCode.Int32 or TypeCode.UInt32: { var b = unchecked((uint)bits); value = Unsafe.As<uint, T>(ref b); return true; }
                case TypeCode.Int64 or TypeCode.UInt64: value = Unsafe.As<long, T>(ref bits); return true;
                default: return false;
            }
        }
    }

    /// <summary>The copy plan of T, found once: a list of records pushes each without the general look-ups.</summary>
    private static class CopiedType<T>
    {
        public static readonly CopyPlan? Plan = typeof(T).IsValueType ? null : CopyPlanOf(typeof(T));
    }

    public static void PushObject(LuaState s, IntPtr l, object? value)
    {
        // Scripts tend to get many objects of one type in a row: the type last found to be plain userdata
        // skips the value-kind tests below.
        if (value != null && value.GetType() == s.LastUserdataType)
        {
            s.PushUserdata(l, value);
            return;
        }

        switch (value)
        {
            case null: lua_pushnil(l); return;
            case string str: PushText(l, str); return;
            case bool b: lua_pushboolean(l, b ? 1 : 0); return;
            case int i: lua_pushinteger(l, i); return;
            case long i: lua_pushinteger(l, i); return;
            case double d: lua_pushnumber(l, d); return;
            case float f: lua_pushnumber(l, f); return;
            case byte[] bytes: PushBytes(l, bytes); return;
            case LuaHandle h: h.PushChecked(s, l); return;
            case Enum e: lua_pushinteger(l, EnumToInt64(e)); return;
            case short i: lua_pushinteger(l, i); return;
            case ushort i: lua_pushinteger(l, i); return;
            case byte i: lua_pushinteger(l, i); return;
            case sbyte i: lua_pushinteger(l, i); return;
            case uint i: lua_pushinteger(l, i); return;
            case ulong i: lua_pushinteger(l, unchecked((long)i)); return;
            case char c: PushText(l, c.ToString()); return;
            case decimal m: lua_pushnumber(l, (double)m); return;
            case nint n: lua_pushinteger(l, n); return;
            case Type t when s.TryPushTypeTable(l, t): return;
            default:
                if (CopyPlanOf(value.GetType()) is { } copy)
                {
                    PushCopy(s, l, copy, value);
                    return;
                }

                // A type object's kind depends on the object, not its runtime type, so it is never remembered.
                if (value is not Type) s.LastUserdataType = value.GetType();
                s.PushUserdata(l, value);
                return;
        }
    }

    private static long EnumToInt64(Enum e) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(e))
            : Convert.ToInt64(e);

    // ----- Lua → host -----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read<T>(LuaState s, IntPtr l, int idx)
    {
        if (typeof(T) == typeof(int)) { var v = checked((int)ReadInt64(l, idx)); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(long)) { var v = ReadInt64(l, idx); return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(bool)) { var v = ReadBoolean(l, idx); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(double)) { var v = ReadDouble(l, idx); return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(float)) { var v = (float)ReadDouble(l, idx); return Unsafe.As<float, T>(ref v); }
        if (typeof(T).IsValueType && LuaState.InlineValue<T>.Kind != 0 && LuaState.TryReadInline<T>(l, idx, out var inline)) return inline;
        // An enumeration given as a number is read without a box; a name takes the general path.
        if (typeof(T).IsEnum && lua_type(l, idx) == TNumber && EnumValue<T>.TryFromInt64(ReadInt64(l, idx), out var member)) return member;
        return (T)ToObject(s, l, idx, typeof(T))!;
    }

    /// <summary>Reads an argument that may be left out (then its default applies).</summary>
    public static T ReadOptional<T>(LuaState s, IntPtr l, int idx, T fallback) =>
        idx > lua_gettop(l) ? fallback : Read<T>(s, l, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ReadInt64(IntPtr l, int idx)
    {
        int ok;
        var v = lua_tointegerx(l, idx, &ok);
        if (ok == 0) ThrowNotInteger(l, idx);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ReadDouble(IntPtr l, int idx)
    {
        int ok;
        var v = lua_tonumberx(l, idx, &ok);
        if (ok == 0) ThrowBad(l, idx, "number");
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ReadBoolean(IntPtr l, int idx)
    {
        if (lua_type(l, idx) != TBoolean) ThrowBad(l, idx, "boolean");
        return lua_toboolean(l, idx) != 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNotInteger(IntPtr l, int idx)
    {
        if (lua_type(l, idx) == TNumber) throw new LuaConversionException("number has no integer representation").At(idx);
        ThrowBad(l, idx, "number");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ThrowBad(IntPtr l, int idx, string expected) =>
        throw new LuaConversionException(expected + " expected, got " + LuaTypeName(l, idx)).At(idx);

    public static string LuaTypeName(IntPtr l, int idx) => TypeName(lua_type(l, idx));

    public static string HostName(Type t) => t.FullName ?? t.Name;

    /// <summary>Converts the Lua value at <paramref name="idx"/> to <paramref name="target"/> or throws.</summary>
    public static object? ToObject(LuaState s, IntPtr l, int idx, Type target)
    {
        var lt = lua_type(l, idx);
        if (lt is TNil or TNone)
        {
            if (!target.IsValueType || Nullable.GetUnderlyingType(target) != null) return null;
            ThrowBad(l, idx, HostName(target));
        }

        var underlying = Nullable.GetUnderlyingType(target);
        if (underlying != null) target = underlying;

        if (target == typeof(object)) return ToNatural(s, l, idx);

        if (target.IsEnum)
        {
            if (lt == TString) return Enum.Parse(target, ToText(l, idx)!, ignoreCase: false);
            return Enum.ToObject(target, ReadInt64(l, idx));
        }

        switch (Type.GetTypeCode(target))
        {
            case TypeCode.Boolean: return ReadBoolean(l, idx);
            case TypeCode.Int32: return checked((int)ReadInt64(l, idx));
            case TypeCode.Int64: return ReadInt64(l, idx);
            case TypeCode.Double: return ReadDouble(l, idx);
            case TypeCode.Single: return (float)ReadDouble(l, idx);
            case TypeCode.Int16: return checked((short)ReadInt64(l, idx));
            case TypeCode.UInt16: return checked((ushort)ReadInt64(l, idx));
            case TypeCode.Byte: return checked((byte)ReadInt64(l, idx));
            case TypeCode.SByte: return checked((sbyte)ReadInt64(l, idx));
            case TypeCode.UInt32: return checked((uint)ReadInt64(l, idx));
            case TypeCode.UInt64: return unchecked((ulong)ReadInt64(l, idx));
            case TypeCode.Decimal: return (decimal)ReadDouble(l, idx);
            case TypeCode.Char:
                if (lt == TNumber) return checked((char)ReadInt64(l, idx));
                var cs = lt == TString ? ToText(l, idx)! : null;
                if (cs is { Length: 1 }) return cs[0];
                ThrowBad(l, idx, "one-character string");
                return null;
            case TypeCode.String:
                if (lt is TString or TNumber) return ToText(l, idx);
                if (lt == TUserdata && s.TryGetObject(l, idx, out var so) && so is string) return so;
                ThrowBad(l, idx, "string");
                return null;
        }

        if (target == typeof(byte[]) && lt == TString) return ToBytes(l, idx);

        if (typeof(LuaHandle).IsAssignableFrom(target))
        {
            if (LuaHandle.IsFunctionHandle(target))
            {
                if (lt != TFunction) ThrowBad(l, idx, "function");
            }
            else if (lt != TTable)
            {
                ThrowBad(l, idx, "table");
            }

            if (target == typeof(LuaHandle)) target = lt == TFunction ? typeof(LuaFunction) : typeof(LuaTable);
            return s.CreateHandle(l, idx, target);
        }

        if (lt == TUserdata && s.TryGetObject(l, idx, out var obj))
        {
            if (target.IsInstanceOfType(obj)) return obj;
            if (target == typeof(byte[]) && obj is ByteBuffer buffer) return buffer.Storage; // by reference: changes reach the script
            ThrowBad(l, idx, HostName(target));
        }

        if (lt == TFunction && typeof(Delegate).IsAssignableFrom(target) && target != typeof(Delegate) && target != typeof(MulticastDelegate))
            return LuaDelegates.Create(target, (LuaFunction)s.CreateHandle(l, idx, typeof(LuaFunction)));

        if (lt == TTable)
        {
            if (target == typeof(Type))
            {
                var t = s.TypeOfTable(l, idx);
                if (t != null) return t;
                ThrowBad(l, idx, "host type");
            }

            if (CopyPlanOf(target) is { } copy) return copy.Read(s, l, idx);

            var element = SequenceElementType(target);
            if (element != null) return SequenceReaderOf(target, element)(s, l, idx);

            var shape = DictionaryShapeOf(target);
            if (shape != null) return shape.Read(s, l, idx);
        }

        if (DictionaryShapeOf(target) != null) ThrowBad(l, idx, "table");
        ThrowBad(l, idx, HostName(target));
        return null;
    }

    /// <summary>The value in its most natural host form, for parameters of type object.</summary>
    public static object? ToNatural(LuaState s, IntPtr l, int idx)
    {
        switch (lua_type(l, idx))
        {
            case TNil:
            case TNone:
                return null;
            case TBoolean:
                return lua_toboolean(l, idx) != 0;
            case TNumber:
                return lua_isinteger(l, idx) != 0 ? (object)lua_tointegerx(l, idx, null) : (object)lua_tonumberx(l, idx, null);
            case TString:
                return ToText(l, idx);
            case TTable:
                return (object?)s.TypeOfTable(l, idx) ?? s.CreateHandle(l, idx, typeof(LuaTable));
            case TFunction:
                return s.CreateHandle(l, idx, typeof(LuaFunction));
            case TUserdata:
                if (s.TryGetObject(l, idx, out var o)) return o;
                break;
        }

        ThrowBad(l, idx, "value with a host form");
        return null;
    }

    public static byte[] ToBytes(IntPtr l, int idx)
    {
        nuint len;
        var p = lua_tolstring(l, idx, &len);
        var bytes = new byte[checked((int)len)];
        new ReadOnlySpan<byte>(p, bytes.Length).CopyTo(bytes);
        return bytes;
    }

    /// <summary>The element type when <paramref name="target"/> can be filled from a Lua sequence.</summary>
    public static Type? SequenceElementType(Type target)
    {
        if (target.IsArray && target.GetArrayRank() == 1) return target.GetElementType();
        if (!target.IsGenericType) return null;
        var def = target.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
            || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>))
            return target.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// How well the Lua value fits <paramref name="target"/> (0: not at all); overloads with the highest
    /// total win, the first declared on a tie.
    /// </summary>
    public static int Score(LuaState s, IntPtr l, int idx, Type target)
    {
        var lt = lua_type(l, idx);
        var underlying = Nullable.GetUnderlyingType(target);
        if (lt is TNil or TNone) return !target.IsValueType || underlying != null ? 2 : 0;
        if (underlying != null) target = underlying;
        if (target == typeof(object)) return 1;
        var code = Type.GetTypeCode(target);
        switch (lt)
        {
            case TBoolean:
                return code == TypeCode.Boolean ? 4 : 0;
            case TNumber:
                if (target.IsEnum) return 3;
                var isInt = lua_isinteger(l, idx) != 0;
                switch (code)
                {
                    case TypeCode.Int64: return isInt ? 5 : 1;
                    case TypeCode.Int32: case TypeCode.Int16: case TypeCode.Byte: case TypeCode.SByte:
                    case TypeCode.UInt16: case TypeCode.UInt32: case TypeCode.UInt64:
                        return isInt ? 4 : 1;
                    case TypeCode.Double: return isInt ? 3 : 5;
                    case TypeCode.Single: case TypeCode.Decimal: return isInt ? 2 : 4;
                    case TypeCode.String: return 1;
                    case TypeCode.Char: return 1;
                    default: return 0;
                }
            case TString:
                if (code == TypeCode.String) return 5;
                if (target == typeof(byte[])) return 3;
                if (code == TypeCode.Char) return 2;
                if (target.IsEnum) return 1;
                return 0;
            case TTable:
                if (target == typeof(LuaTable) || target == typeof(LuaHandle)) return 5;
                if (target == typeof(Type)) return s.TypeOfTable(l, idx) != null ? 5 : 0;
                if (SequenceElementType(target) != null) return 3;
                if (CopyPlanOf(target) != null) return 3;
                return ScoreDictionary(s, l, idx, target);
            case TFunction:
                if (target == typeof(LuaFunction) || target == typeof(LuaHandle)) return 5;
                if (typeof(LuaFunction).IsAssignableFrom(target)) return 4;
                return typeof(Delegate).IsAssignableFrom(target) && target != typeof(Delegate) ? 3 : 0;
            case TUserdata:
                if (!s.TryGetObject(l, idx, out var o)) return 0;
                if (o.GetType() == target) return 6;
                if (target == typeof(byte[]) && o is ByteBuffer) return 5;
                return target.IsInstanceOfType(o) ? 4 : 0;
            default:
                return 0;
        }
    }
}
