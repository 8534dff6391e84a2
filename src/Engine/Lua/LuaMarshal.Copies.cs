using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

/// <summary>
/// Marks a class whose instances cross to scripts as copies, the way value types do: a script gets a Lua
/// table of the public readable properties and fields, and reads it without crossing back into the host.
/// Lists and arrays of numbers, flags, texts, enumerations or other copied types among them become list
/// copies: tables with the elements at 0 .. n − 1 (as host lists are indexed) and <c>Count</c> (lists) or
/// <c>Length</c> (arrays), whose <c>#</c> is that count. A host list of a copied type that is not inside a
/// copy stays a host list, so that asking for its <c>Count</c> copies nothing; each element read gives a
/// new copy, as a value type's would. A table given back where the host expects the type becomes a new instance (its
/// parameterless constructor, then every writable member the table has); a list copy given back where a
/// list is expected becomes a list of its elements.
/// </summary>
/// <remarks>
/// <para>For records that the host builds for a script and does not look at again, such as analysis results
/// that a script reads whole: reading a field of a copy costs what reading a Lua table costs, where a host
/// object costs a call into the host per read. A copy does not follow later changes on either side.</para>
/// <para>On a method's return value (<c>[return: LuaCopied]</c>) it makes the result itself cross as a
/// copy: a list or array of copy elements becomes a list copy, made whole in the call, with no host list
/// behind it. For results that scripts read whole, where a host list would cost a host object per call
/// and a call into the host per element read. Both the prepared and the reflective path honour it.</para>
/// </remarks>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.ReturnValue, Inherited = false)]
public sealed class LuaCopiedAttribute : Attribute
{
}

// Copies of [LuaCopied] records and of the lists inside them.
internal static unsafe partial class LuaMarshal
{
    /// <summary>Copied objects inside copied objects: deeper than this is taken for an object that holds itself.</summary>
    private const int MaxCopyDepth = 32;

    /// <summary>How a type crosses by copy: pushing a new table, and reading a table back.</summary>
    internal sealed class CopyPlan(Action<LuaState, IntPtr, object> push, Func<LuaState, IntPtr, int, object> read)
    {
        public Action<LuaState, IntPtr, object> Push { get; } = push;
        public Func<LuaState, IntPtr, int, object> Read { get; } = read;
    }

    private static readonly ConcurrentDictionary<Type, CopyPlan?> CopyPlans = new();

    /// <summary>The copy plan of a [LuaCopied] class; null for every other type.</summary>
    public static CopyPlan? CopyPlanOf(Type type) => CopyPlans.GetOrAdd(type, static t => BuildCopyPlan(t));

    private static bool IsCopied(Type t) => t.IsClass && t.IsDefined(typeof(LuaCopiedAttribute), false);

    /// <summary>Element types a list copy can hold: plain values and copied records.</summary>
    private static bool IsCopyElement(Type e) =>
        e.IsPrimitive || e.IsEnum || e == typeof(string) || e == typeof(decimal) || IsCopied(e);

    /// <summary>The element type when <paramref name="t"/> (an array or list) crosses as a list copy, else null.</summary>
    private static Type? ListCopyElementOf(Type t) =>
        (t.IsArray ? t.GetElementType() : SequenceElementType(t) ?? ListElementOf(t)) is { } e && IsCopyElement(e) ? e : null;

    private static CopyPlan? BuildCopyPlan(Type type) =>
        IsCopied(type) ? new CopyPlan(CompileRecordPush(type), CompileRecordRead(type)) : null;

    /// <summary>E when <paramref name="type"/> implements IList&lt;E&gt; exactly once.</summary>
    private static Type? ListElementOf(Type type)
    {
        Type? element = null;
        foreach (var i in type.GetInterfaces())
        {
            if (!i.IsGenericType || i.GetGenericTypeDefinition() != typeof(IList<>)) continue;
            if (element != null) return null;
            element = i.GetGenericArguments()[0];
        }

        return element;
    }

    private static IEnumerable<MemberInfo> CopiedMembers(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(static p => p.GetIndexParameters().Length == 0 && p.GetGetMethod() != null && !p.PropertyType.IsByRefLike)
            .Cast<MemberInfo>()
            .Concat(type.GetFields(BindingFlags.Public | BindingFlags.Instance));

    private static Type MemberType(MemberInfo m) => m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType;

    private static readonly MethodInfo PushValueMethod = typeof(LuaMarshal).GetMethod(nameof(Push))!;
    private static readonly MethodInfo PushListCopyMethod = typeof(LuaMarshal).GetMethod(nameof(PushListCopy), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo SetFieldMethod = typeof(LuaMarshal).GetMethod(nameof(SetField), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo BeginRecordMethod = typeof(LuaMarshal).GetMethod(nameof(BeginRecord), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// (state, L, object) → a new table with one field per member, each pushed with its own typed push (no
    /// boxing); list members of copy elements become list copies, copied members copies of their own.
    /// </summary>
    private static Action<LuaState, IntPtr, object> CompileRecordPush(Type type)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var l = Expression.Parameter(typeof(IntPtr), "l");
        var o = Expression.Parameter(typeof(object), "o");
        var x = Expression.Variable(type, "x");
        var members = CopiedMembers(type).ToList();
        var body = new List<Expression>
        {
            Expression.Assign(x, Expression.Convert(o, type)),
            Expression.Call(BeginRecordMethod, s, l, Expression.Constant(members.Count)),
        };
        foreach (var m in members)
        {
            var t = MemberType(m);
            Expression value = m is PropertyInfo p ? Expression.Property(x, p) : Expression.Field(x, (FieldInfo)m);
            var element = ListCopyElementOf(t);
            body.Add(element != null
                ? Expression.Call(PushListCopyMethod.MakeGenericMethod(element), s, l, Expression.Convert(value, typeof(object)), Expression.Constant(t.IsArray))
                : Expression.Call(PushValueMethod.MakeGenericMethod(t), s, l, value));
            body.Add(Expression.Call(SetFieldMethod, l, Expression.Constant((IntPtr)LuaState.Str(m.Name))));
        }

        return Expression.Lambda<Action<LuaState, IntPtr, object>>(Expression.Block(new[] { x }, body), s, l, o).Compile();
    }

    private static void BeginRecord(LuaState s, IntPtr l, int fields)
    {
        if (lua_checkstack(l, 4) == 0) throw new LuaConversionException("no room on the Lua stack to copy an object");
        lua_createtable(l, 0, fields);
    }

    /// <summary>Pushes a copy by its plan; copies inside copies are counted, so that an object that holds itself fails clearly.</summary>
    public static void PushCopy(LuaState s, IntPtr l, CopyPlan plan, object value)
    {
        if (s.CopyDepth >= MaxCopyDepth)
            throw new LuaConversionException("copied objects nested more than " + MaxCopyDepth + " deep (an object that holds itself?)");
        s.CopyDepth++;
        try
        {
            plan.Push(s, l, value);
        }
        finally
        {
            s.CopyDepth--;
        }
    }

    private static void SetField(IntPtr l, IntPtr name) => lua_setfield(l, -2, (byte*)name);

    private static readonly ConcurrentDictionary<Type, Action<LuaState, IntPtr, object>?> ResultCopies = new();

    /// <summary>
    /// Pushes the result of a method marked <c>[return: LuaCopied]</c>: a list or array of copy elements as
    /// a list copy, a copied record as its copy. Anything else (nil included) crosses as it would unmarked.
    /// </summary>
    public static void PushResultCopy<T>(LuaState s, IntPtr l, T value)
    {
        if (value is not null && ResultCopies.GetOrAdd(value.GetType(), static t => ResultCopyOf(t)) is { } push)
        {
            push(s, l, value);
            return;
        }

        Push(s, l, value);
    }

    private static Action<LuaState, IntPtr, object>? ResultCopyOf(Type type)
    {
        if (CopyPlanOf(type) is { } plan) return (s, l, o) => PushCopy(s, l, plan, o);
        if (ListCopyElementOf(type) is not { } element) return null;
        var push = PushListCopyMethod.MakeGenericMethod(element).CreateDelegate<Action<LuaState, IntPtr, object?, bool>>();
        var isArray = type.IsArray;
        return (s, l, o) => push(s, l, o, isArray);
    }

    private static readonly IntPtr CountName = (IntPtr)LuaState.Str("Count");
    private static readonly IntPtr LengthName = (IntPtr)LuaState.Str("Length");

    /// <summary>Pushes a list copy of <paramref name="value"/> (a List&lt;E&gt;, an E[] or another IList&lt;E&gt;), or nil.</summary>
    private static void PushListCopy<TElement>(LuaState s, IntPtr l, object? value, bool isArray)
    {
        ReadOnlySpan<TElement> items;
        IList<TElement>? other = null;
        switch (value)
        {
            case List<TElement> list:
                items = CollectionsMarshal.AsSpan(list);
                break;
            case TElement[] array when array.GetType() == typeof(TElement[]):
                items = array;
                break;
            case IList<TElement> list:
                items = default;
                other = list;
                break;
            default:
                lua_pushnil(l);
                return;
        }

        if (lua_checkstack(l, 3) == 0) throw new LuaConversionException("no room on the Lua stack to copy a list");
        if (typeof(TElement) == typeof(int) && other == null)
        {
            var ints = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<TElement, int>(ref MemoryMarshal.GetReference(items)), items.Length);
            s.PushIntListCopy(l, ints, (byte*)(isArray ? LengthName : CountName));
            return;
        }

        var n = other?.Count ?? items.Length;
        lua_createtable(l, Math.Max(n - 1, 0), 2);
        for (var i = 0; i < n; i++)
        {
            Push(s, l, other != null ? other[i] : items[i]);
            lua_rawseti(l, -2, i);
        }

        lua_pushinteger(l, n);
        lua_setfield(l, -2, (byte*)(isArray ? LengthName : CountName));
        s.PushListCopyMetatable(l);
        lua_setmetatable(l, -2);
    }

    /// <summary>When the table at <paramref name="t"/> is a list copy, its element count; else -1.</summary>
    private static int ListCopyCount(LuaState s, IntPtr l, int t)
    {
        if (lua_getmetatable(l, t) == 0) return -1;
        s.PushListCopyMetatable(l);
        var isCopy = lua_rawequal(l, -1, -2) != 0;
        Pop(l, 2);
        if (!isCopy) return -1;
        PushText(l, "Count");
        if (lua_rawget(l, t) != TNumber)
        {
            Pop(l, 1);
            PushText(l, "Length");
            lua_rawget(l, t);
        }

        int ok;
        var n = lua_tointegerx(l, -1, &ok);
        Pop(l, 1);
        if (ok == 0 || n < 0) throw new LuaConversionException("list copy without a valid Count");
        return checked((int)n);
    }

    /// <summary>(state, L, idx) → a new instance with the writable members the table at idx has.</summary>
    private static Func<LuaState, IntPtr, int, object> CompileRecordRead(Type type)
    {
        var ctor = type.GetConstructor(Type.EmptyTypes);
        var create = ctor == null ? null : Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
        var setters = new List<(string Name, Type Type, Action<object, object?> Set)>();
        foreach (var m in CopiedMembers(type))
        {
            if (m is PropertyInfo { CanWrite: false } || m is PropertyInfo p && p.GetSetMethod() == null) continue;
            if (m is FieldInfo { IsInitOnly: true } or FieldInfo { IsLiteral: true }) continue;
            var target = Expression.Parameter(typeof(object), "o");
            var value = Expression.Parameter(typeof(object), "v");
            var t = MemberType(m);
            var access = m is PropertyInfo pi ? Expression.Property(Expression.Convert(target, type), pi) : Expression.Field(Expression.Convert(target, type), (FieldInfo)m);
            setters.Add((m.Name, t, Expression.Lambda<Action<object, object?>>(Expression.Assign(access, Expression.Convert(value, t)), target, value).Compile()));
        }

        return (s, l, idx) =>
        {
            if (create == null) throw new LuaConversionException("'" + HostName(type) + "' has no public parameterless constructor to copy a table into");
            if (lua_type(l, idx) != TTable) ThrowBad(l, idx, HostName(type));
            var t = lua_absindex(l, idx);
            if (lua_checkstack(l, 2) == 0) throw new LuaConversionException("no room on the Lua stack to read a table");
            var result = create();
            foreach (var (name, memberType, set) in setters)
            {
                PushText(l, name);
                if (lua_rawget(l, t) == TNil)
                {
                    Pop(l, 1);
                    continue;
                }

                try
                {
                    set(result, ToObject(s, l, -1, memberType));
                }
                catch (Exception e) when (e is LuaConversionException or OverflowException or ArgumentException)
                {
                    throw (e as LuaConversionException ?? new LuaConversionException(e.Message)).Within(LuaValueStep.Keyed("'" + name + "'")).At(idx);
                }
                finally
                {
                    Pop(l, 1);
                }
            }

            return result;
        };
    }
}
