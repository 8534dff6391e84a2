using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Physics;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// Small value types (vectors, quaternions, colours, rectangles, offsets, bounds, layer masks) live inside their Lua userdata: the bytes of the value
// follow a two-word header, with no slot in the object table and no box. Pushing one is a Lua allocation
// only, reading one a copy from the userdata, and prepared members change it in place (v.X = 3). Their
// metatables carry typed arithmetic and equality, so a + b, a * 2, 2 * a, -a and a == b run without
// reflection and without a managed allocation. Such userdata need no finaliser.
public sealed unsafe partial class LuaState
{
    private const int ValueMagic = 0x4C42_5654;

    [StructLayout(LayoutKind.Sequential)]
    private struct ValueHeader
    {
        public int Magic;
        public int Kind;
    }

    /// <summary>The value types stored inline, by kind number (index + 1).</summary>
    internal static readonly Type[] InlineValueTypes =
        [typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(UIRect),
         typeof(Color32), typeof(RectOffset), typeof(Bounds), typeof(Engine.Physics.LayerMask)];

    private readonly int[] _valueMetatables = new int[InlineValueTypes.Length + 1];

    /// <summary>The kind number of <typeparamref name="T"/> (0: not stored inline). A constant for the JIT.</summary>
    internal static class InlineValue<T>
    {
        public static readonly int Kind = Array.IndexOf(InlineValueTypes, typeof(T)) + 1;
    }

    private static int KindOf(Type t) => Array.IndexOf(InlineValueTypes, t) + 1;

    /// <summary>Pushes <paramref name="value"/> as an inline value userdata (its type must be stored inline).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PushInline<T>(IntPtr l, T value)
    {
        var kind = InlineValue<T>.Kind;
        var p = NewInline(l, kind, Unsafe.SizeOf<T>());
        Unsafe.WriteUnaligned(p, value);
    }

    /// <summary>Pushes a boxed inline value (a value that reached the bridge as an object).</summary>
    private void PushInlineBoxed(IntPtr l, object boxed, int kind)
    {
        var size = Marshal.SizeOf(InlineValueTypes[kind - 1]);
        var p = NewInline(l, kind, size);
        MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<RawData>(boxed).Data, size).CopyTo(new Span<byte>(p, size));
    }

    private sealed class RawData
    {
        public byte Data;
    }

    private byte* NewInline(IntPtr l, int kind, int size)
    {
        var header = (ValueHeader*)lua_newuserdatauv(l, (nuint)(sizeof(ValueHeader) + size), 0);
        header->Magic = ValueMagic;
        header->Kind = kind;
        var mt = _valueMetatables[kind];
        if (mt == 0) mt = CreateInlineMetatable(kind);
        lua_rawgeti(l, RegistryIndex, mt);
        lua_setmetatable(l, -2);
        return (byte*)(header + 1);
    }

    /// <summary>The address of the value in the userdata at <paramref name="idx"/> when it holds kind <paramref name="kind"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static byte* InlineAt(IntPtr l, int idx, int kind)
    {
        if (lua_type(l, idx) != TUserdata) return null;
        var header = (ValueHeader*)lua_touserdata(l, idx);
        if (lua_rawlen(l, idx) < (ulong)sizeof(ValueHeader) || header->Magic != ValueMagic || header->Kind != kind) return null;
        return (byte*)(header + 1);
    }

    /// <summary>Reads an inline value of <typeparamref name="T"/> at <paramref name="idx"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool TryReadInline<T>(IntPtr l, int idx, out T value)
    {
        var p = InlineAt(l, idx, InlineValue<T>.Kind);
        if (p == null)
        {
            value = default!;
            return false;
        }

        value = Unsafe.ReadUnaligned<T>(p);
        return true;
    }

    internal static bool IsInline(Type t) => KindOf(t) != 0;

    /// <summary>Overwrites the inline value at <paramref name="idx"/> (which must hold a <typeparamref name="T"/>).</summary>
    internal static void WriteInline<T>(IntPtr l, int idx, T value)
    {
        var p = InlineAt(l, idx, InlineValue<T>.Kind);
        if (p == null) throw new LuaConversionException("bad self: " + LuaMarshal.HostName(typeof(T)) + " expected, got " + LuaMarshal.LuaTypeName(l, idx));
        Unsafe.WriteUnaligned(p, value);
    }

    /// <summary>A boxed copy of an inline value at <paramref name="idx"/>, for the general conversion paths.</summary>
    private static bool TryBoxInline(IntPtr l, int idx, out object? value)
    {
        value = null;
        if (lua_type(l, idx) != TUserdata || lua_rawlen(l, idx) < (ulong)sizeof(ValueHeader)) return false;
        var header = (ValueHeader*)lua_touserdata(l, idx);
        if (header->Magic != ValueMagic || header->Kind < 1 || header->Kind > InlineValueTypes.Length) return false;
        var type = InlineValueTypes[header->Kind - 1];
        var size = Marshal.SizeOf(type);
        value = RuntimeHelpers.GetUninitializedObject(type);
        new ReadOnlySpan<byte>(header + 1, size).CopyTo(MemoryMarshal.CreateSpan(ref Unsafe.As<RawData>(value).Data, size));
        return true;
    }

    private int CreateInlineMetatable(int kind)
    {
        var type = InlineValueTypes[kind - 1];
        var top = lua_gettop(L);
        var binding = GetBinding(type);
        lua_rawgeti(L, RegistryIndex, binding.MetatableRef);
        lua_pushnil(L);
        lua_setfield(L, -2, Str("__gc")); // nothing to release: the value is the userdata's own memory
        foreach (var (ev, function) in InlineOperators(type))
        {
            PushFunction(L, function);
            lua_setfield(L, -2, Str(ev));
        }

        lua_settop(L, top);
        return _valueMetatables[kind] = binding.MetatableRef;
    }

    private static IEnumerable<(string Event, HostFunction Function)> InlineOperators(Type type)
    {
        if (type == typeof(Vector2))
            return Arithmetic<Vector2>(static (a, b) => a + b, static (a, b) => a - b, static (a, b) => a * b, static (a, f) => a * f,
                static (a, b) => a / b, static (a, f) => a / f, static a => -a);
        if (type == typeof(Vector3))
            return Arithmetic<Vector3>(static (a, b) => a + b, static (a, b) => a - b, static (a, b) => a * b, static (a, f) => a * f,
                static (a, b) => a / b, static (a, f) => a / f, static a => -a);
        if (type == typeof(Vector4))
            return Arithmetic<Vector4>(static (a, b) => a + b, static (a, b) => a - b, static (a, b) => a * b, static (a, f) => a * f,
                static (a, b) => a / b, static (a, f) => a / f, static a => -a);
        if (type == typeof(Color))
            return Arithmetic<Color>(static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A),
                static (a, b) => new Color(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A), static (a, b) => a * b,
                static (a, f) => new Color(a.R * f, a.G * f, a.B * f, a.A * f),
                static (a, b) => new Color(a.R / b.R, a.G / b.G, a.B / b.B, a.A / b.A),
                static (a, f) => new Color(a.R / f, a.G / f, a.B / f, a.A / f), null);
        if (type == typeof(Quaternion))
            return [("__mul", new InlineBinary<Quaternion>("*", static (a, b) => a * b, null, false)), ("__eq", new InlineEquals<Quaternion>())];
        if (type == typeof(LayerMask))
            return
            [
                ("__bor", new InlineBinary<LayerMask>("|", static (a, b) => a | b, null, false)),
                ("__band", new InlineBinary<LayerMask>("&", static (a, b) => a & b, null, false)),
                ("__bnot", new InlineNegate<LayerMask>(static a => ~a)),
                ("__eq", new InlineEquals<LayerMask>()),
            ];
        if (type == typeof(Color32)) return [("__eq", new InlineEquals<Color32>())];
        if (type == typeof(RectOffset)) return [("__eq", new InlineEquals<RectOffset>())];
        if (type == typeof(Bounds)) return [("__eq", new InlineEquals<Bounds>())];
        return [("__eq", new InlineEquals<UIRect>())];
    }

    private static (string, HostFunction)[] Arithmetic<T>(Func<T, T, T> add, Func<T, T, T> sub, Func<T, T, T> mul, Func<T, float, T> scale,
        Func<T, T, T> div, Func<T, float, T> divScalar, Func<T, T>? negate) where T : IEquatable<T>
    {
        var list = new List<(string, HostFunction)>
        {
            ("__add", new InlineBinary<T>("+", add, null, false)),
            ("__sub", new InlineBinary<T>("-", sub, null, false)),
            ("__mul", new InlineBinary<T>("*", mul, scale, true)),
            ("__div", new InlineBinary<T>("/", div, divScalar, false)),
            ("__eq", new InlineEquals<T>()),
        };
        if (negate != null) list.Add(("__unm", new InlineNegate<T>(negate)));
        return list.ToArray();
    }

    private static LuaConversionException NoInlineOperator(IntPtr l, string op) =>
        new("no operator " + op + " for " + OperandName(l, 1) + " and " + OperandName(l, 2));

    private static string OperandName(IntPtr l, int idx)
    {
        if (lua_type(l, idx) != TUserdata || lua_rawlen(l, idx) < (ulong)sizeof(ValueHeader)) return LuaMarshal.LuaTypeName(l, idx);
        var header = (ValueHeader*)lua_touserdata(l, idx);
        return header->Magic == ValueMagic && header->Kind >= 1 && header->Kind <= InlineValueTypes.Length
            ? LuaMarshal.HostName(InlineValueTypes[header->Kind - 1])
            : LuaMarshal.LuaTypeName(l, idx);
    }

    /// <summary>A binary operator: value op value, value op number and (when it commutes) number op value.</summary>
    private sealed class InlineBinary<T>(string op, Func<T, T, T> both, Func<T, float, T>? scalar, bool commutes) : HostFunction
    {
        public override int Invoke(LuaState s, IntPtr l)
        {
            T result;
            if (TryReadInline<T>(l, 1, out var a))
            {
                if (TryReadInline<T>(l, 2, out var b)) result = both(a, b);
                else if (scalar != null && lua_type(l, 2) == TNumber) result = scalar(a, (float)lua_tonumberx(l, 2, null));
                else throw NoInlineOperator(l, op);
            }
            else if (commutes && scalar != null && lua_type(l, 1) == TNumber && TryReadInline<T>(l, 2, out var right))
            {
                result = scalar(right, (float)lua_tonumberx(l, 1, null));
            }
            else
            {
                throw NoInlineOperator(l, op);
            }

            lua_settop(l, 0);
            s.PushInline(l, result);
            return 1;
        }
    }

    private sealed class InlineNegate<T>(Func<T, T> negate) : HostFunction
    {
        public override int Invoke(LuaState s, IntPtr l)
        {
            if (!TryReadInline<T>(l, 1, out var a)) throw NoInlineOperator(l, "unary");
            lua_settop(l, 0);
            s.PushInline(l, negate(a));
            return 1;
        }
    }

    private sealed class InlineEquals<T> : HostFunction where T : IEquatable<T>
    {
        public override int Invoke(LuaState s, IntPtr l)
        {
            var equal = TryReadInline<T>(l, 1, out var a) && TryReadInline<T>(l, 2, out var b) && a.Equals(b);
            lua_settop(l, 0);
            lua_pushboolean(l, equal ? 1 : 0);
            return 1;
        }
    }
}
